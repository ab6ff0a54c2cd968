using System.Text.Json;
using System.Text.Json.Serialization;

namespace Nebrix.Content;

/// <summary>
/// The build's switch board, read from the built-in JSON asset "data/GameSetting" on first use.
/// A release asset has its test switches forced to safe values as it loads.
/// </summary>
public class GameSetting
{
    public enum Platform { ios = 0, huawei = 1, googlePlay = 2, mi = 3, itch = 4, taptap = 5 }

    public enum APP { s1 = 0, r1 = 1 }

    /// <summary>Entry of the server table: 0 the release server, the others development machines.</summary>
    public enum ServerType { release = 0, local = 1, dev2 = 2, dev3 = 3, dev4 = 4, dev5 = 5, dev6 = 6 }

    /// <summary>Host of one server-table entry, as the asset names it.</summary>
    public class ServerHost
    {
        public ServerType m_type;
        /// <summary>Game-server host (TCP); also the file-server host unless <see cref="m_fileHost"/> is set.</summary>
        public string m_strHost = "";
        /// <summary>File-server host of a development entry; empty: the game host.</summary>
        public string m_fileHost = "";
    }

    /// <summary>Store pages per store and application id.</summary>
    public class StorePages
    {
        public string m_googlePlay_r1 = "";
        public string m_googlePlay_s1 = "";
        public string m_itch_r1 = "";
        public string m_taptap_r1 = "";
    }

    public const string AssetPath = "data/GameSetting";
    public const string LocalResVersionKey = "localResVersion";

    static GameSetting? s_instance;

    public Platform m_platForm = Platform.ios;
    public string m_version = "";
    public int m_nResVersion;
    public APP m_APP = APP.r1;
    public bool m_release = true;
    public bool m_logNet = true;
    public string m_uid = "";
    public int m_testUID;
    public bool m_debugNet;
    public bool m_bundleMode;
    public int m_divideBossLife = 1;
    public int m_testLevel = -1;
    public bool m_godMode;
    public bool m_testADMob;
    public bool m_bFakeAccount;
    public ServerType m_serverType = ServerType.local;
    public bool m_unlockAll;
    public EditWindow m_editorWindow = EditWindow.none;
    /// <summary>Hosts of the server table (deployment settings); entries missing here use the built-in hosts.</summary>
    public List<ServerHost> m_servers = new();
    public StorePages m_storePages = new();

    static readonly JsonSerializerOptions s_json = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new JsonStringEnumConverter(allowIntegerValues: true) },
    };

    /// <summary>The loaded settings; loads them on first use; null (logged) when there are none.</summary>
    public static GameSetting? Instance
    {
        get
        {
            if (s_instance == null) s_load();
            return s_instance;
        }
        set => s_instance = value;
    }

    /// <summary>Forgets the loaded settings; the next access loads them again.</summary>
    public static void Reset() => s_instance = null;

    static GameSetting() => GameState.Register(Reset);

    public static void s_load()
    {
        if (s_instance == null)
        {
            s_instance = s_parse(GameConfig.ConfigText.BuiltIn(AssetPath));
            Log.Info("using GameSetting " + AssetPath);
        }
        if (s_instance == null)
        {
            Log.Error("no gamesetting");
            return;
        }
        s_apply(s_instance);
    }

    public static void s_load(bool useOrigin)
    {
        if (useOrigin)
        {
            s_instance = s_parse(GameConfig.ConfigText.BuiltIn(AssetPath));
            Log.Info("using GameSetting " + AssetPath);
        }
        if (s_instance == null) Log.Error("s_load is null " + (useOrigin ? "True" : "False"));
        s_load();
    }

    /// <summary>Reads settings from their JSON text; null (logged) when the text is missing or not a settings object.</summary>
    public static GameSetting? s_parse(string? json)
    {
        if (json == null) return null;
        try
        {
            var setting = JsonSerializer.Deserialize<GameSetting>(json, s_json);
            if (setting == null) Log.Error("gamesetting: not an object");
            return setting;
        }
        catch (JsonException e)
        {
            Log.Error("gamesetting: bad json: " + e.Message);
            return null;
        }
    }

    /// <summary>The load-time rules: trimming, release forcing, sane divisor, then the summary line.</summary>
    public static void s_apply(GameSetting s)
    {
        s.m_uid = (s.m_uid ?? "").Trim();
        s.m_version = (s.m_version ?? "").Trim();
        s.m_servers ??= new();
        s.m_storePages ??= new();
        if (s.m_release)
        {
            s.m_divideBossLife = 1;
            s.m_testADMob = false;
            s.m_testLevel = -1;
            s.m_bundleMode = true;
            s.m_bFakeAccount = false;
            s.m_serverType = ServerType.release;
            s.m_unlockAll = false;
            s.m_editorWindow = EditWindow.none;
            s.m_uid = "";
            s.m_testUID = 0;
        }
        // The boss life is divided by it: 0 or less would crash or give a boss without life.
        if (s.m_divideBossLife < 1)
        {
            Log.Warning("gamesetting m_divideBossLife " + s.m_divideBossLife + " is below 1, using 1");
            s.m_divideBossLife = 1;
        }
        Log.Info(string.Format("gamesetting platform {0} version {1} release {2}",
            s.m_platForm, s.m_version, s.m_release ? "True" : "False"));
    }

    /// <summary>The local resource version: the stored one, but never below the built-in one.</summary>
    public static int GetLocalResVersion()
    {
        int stored = Prefs.GetInt(LocalResVersionKey, 0);
        int builtIn = Instance?.m_nResVersion ?? 0;
        return Math.Max(stored, builtIn);
    }

    /// <summary>Stores the local resource version; written out at the store's next save.</summary>
    public static void SetLocalResVersion(int n) => Prefs.SetInt(LocalResVersionKey, n);
}
