using System.Text.Json;

namespace Nebrix.Content;

/// <summary>Shared constants: layer names, play limits, screen sizes, the server table, sub-scene ids and store pages.</summary>
public static class Consts
{
    public static string s_layer_none = ComponentHelper.LayerNone;
    public static string s_layer_2dPlayer = "2dPlayer";
    public static string s_layer_2dEnemy = "2dEnemy";
    public static string s_layer_2dPlayerBullet = "2dPlayerBullet";
    public static string s_layer_2dEnemyBullet = "2dEnemyBullet";
    public static string s_layer_game2d = "game2d";

    public static _Play s_play = new();

    /// <summary>The server table; filled on the first address request.</summary>
    public static Dictionary<GameSetting.ServerType, ServerTypeInfo> s_allServerTypeInfo = new();

    /// <summary>The UI sizes the root component keeps.</summary>
    public static ScreenSetting s_setting => ScreenSetting.Current;

    public static string apk_version = "";
    public static int res_version;
    public static int config_version;

    public const string ROOM_TEXAS = "texas";

    public const int SubScene_login = 1;
    public const int SubScene_main = 2;
    public const int SubScene_texas = 5;
    public const int SubScene_nebrix = 6;

    /// <summary>The server-configuration record; replaced by the login's server-configuration job.</summary>
    public static BigJson m_bigJson = new();

    // What a login fetched belongs to that run only.
    static Consts() => GameState.Register(() =>
    {
        m_bigJson = new BigJson();
        s_allServerTypeInfo.Clear();
    });

    /// <summary>Ports of every server entry: game server (TCP), file server and configuration record (HTTPS).</summary>
    public const int GamePort = 8002;
    public const int FilePort = 8001;
    public const int ConfigPort = 8003;

    /// <summary>Entries of the server table; 3 and 4 have none.</summary>
    static readonly GameSetting.ServerType[] s_tableTypes =
    {
        GameSetting.ServerType.release, GameSetting.ServerType.local, GameSetting.ServerType.dev2,
        GameSetting.ServerType.dev5, GameSetting.ServerType.dev6,
    };

    /// <summary>Hosts used when the settings name none: the release host is a placeholder, development is this machine.</summary>
    public const string DefaultReleaseHost = "release.nebrix.invalid";
    public const string DefaultDevelopmentHost = "127.0.0.1";

    public class ServerTypeInfo
    {
        /// <summary>Base address of the file server, ending in "/".</summary>
        public string m_fileURL = "";
        public string m_strHost = "";
        public int m_nPort;
        /// <summary>HTTPS port of the server-configuration record.</summary>
        public int m_nConfigPort = ConfigPort;
    }

    public class _Play
    {
        /// <summary>Longest time a pattern may run, in seconds.</summary>
        public float m_maxTime_s = 180;
    }

    public class BigJson
    {
        public BigJson_platform m_platform_all = new();

        /// <summary>Every platform reads the same record.</summary>
        public BigJson_platform GetBigJson_platform(GameSetting.Platform platform) => m_platform_all;

        static readonly JsonSerializerOptions s_json = new() { IncludeFields = true };

        /// <summary>The record of the server's JSON reply; null (logged) when the reply is not such an object.</summary>
        public static BigJson? s_parse(string? json)
        {
            if (string.IsNullOrWhiteSpace(json))
            {
                Log.Error("bigJson: empty reply");
                return null;
            }
            try
            {
                using var doc = JsonDocument.Parse(json);
                if (doc.RootElement.ValueKind != JsonValueKind.Object)
                {
                    Log.Error("bigJson: not an object");
                    return null;
                }
                var record = doc.RootElement.Deserialize<BigJson>(s_json);
                if (record == null) return null;
                record.m_platform_all ??= new BigJson_platform();
                record.m_platform_all.m_apk_version ??= "";
                return record;
            }
            catch (JsonException e)
            {
                Log.Error("bigJson: bad json: " + e.Message);
                return null;
            }
        }
    }

    public class BigJson_platform
    {
        public string m_apk_version = "";
        public int m_resVersion;
    }

    /// <summary>Fills the server table when it is empty, from the settings' hosts.</summary>
    public static void s_init_ServerTypeInfo()
    {
        if (s_allServerTypeInfo.Count > 0) return;
        var hosts = GameSetting.Instance?.m_servers;
        foreach (var type in s_tableTypes)
        {
            var configured = hosts?.LastOrDefault(h => h != null && h.m_type == type);
            string host = configured?.m_strHost?.Trim() ?? "";
            if (host.Length == 0)
                host = type == GameSetting.ServerType.release ? DefaultReleaseHost : DefaultDevelopmentHost;
            // The release server serves its files from the game host.
            string fileHost = type == GameSetting.ServerType.release ? host : configured?.m_fileHost?.Trim() ?? "";
            if (fileHost.Length == 0) fileHost = host;
            s_allServerTypeInfo[type] = new ServerTypeInfo
            {
                m_strHost = host,
                m_nPort = GamePort,
                m_fileURL = "https://" + fileHost + ":" + FilePort + "/",
            };
        }
    }

    static ServerTypeInfo? currentEntry()
    {
        s_init_ServerTypeInfo();
        var setting = GameSetting.Instance;
        if (setting == null)
        {
            Log.Error("no server type: no settings");
            return null;
        }
        if (s_allServerTypeInfo.TryGetValue(setting.m_serverType, out var info)) return info;
        Log.Error("no server type " + setting.m_serverType);
        return null;
    }

    public static string s_getFileUrl() => currentEntry()?.m_fileURL ?? "";
    public static string s_getStrHost() => currentEntry()?.m_strHost ?? "";
    public static int s_getPort() => currentEntry()?.m_nPort ?? 0;
    public static int s_getConfigPort() => currentEntry()?.m_nConfigPort ?? 0;

    /// <summary>Base of the md5 list and bundle downloads of a resource version.</summary>
    public static string s_getResUrl(int nversion) => string.Format("{0}android/{1}/", s_getFileUrl(), nversion);

    /// <summary>Whether the sub-scene is a card game (only the card table is).</summary>
    public static bool IsSubScene_game(int subscene) => subscene == SubScene_texas;

    public static string s_getStoreURL()
    {
        var platform = GameSetting.Instance?.m_platForm ?? GameSetting.Platform.ios;
        switch (platform)
        {
            case GameSetting.Platform.googlePlay: return s_getGooglePlayURL();
            case GameSetting.Platform.itch: return s_getItchURL();
            case GameSetting.Platform.taptap: return s_getTaptapURL();
            default:
                Log.Error("s_getStoreURL " + platform);
                return "";
        }
    }

    public static string s_getGooglePlayURL()
    {
        var s = GameSetting.Instance;
        var app = s?.m_APP ?? GameSetting.APP.r1;
        switch (app)
        {
            case GameSetting.APP.r1: return page(s?.m_storePages.m_googlePlay_r1, "s_getGooglePlayURL ", app);
            case GameSetting.APP.s1: return page(s?.m_storePages.m_googlePlay_s1, "s_getGooglePlayURL ", app);
            default:
                Log.Error("s_getGooglePlayURL " + app);
                return "";
        }
    }

    public static string s_getItchURL()
    {
        var s = GameSetting.Instance;
        var app = s?.m_APP ?? GameSetting.APP.r1;
        if (app == GameSetting.APP.r1) return page(s?.m_storePages.m_itch_r1, "s_getItchURL ", app);
        Log.Error("s_getItchURL " + app);
        return "";
    }

    public static string s_getTaptapURL()
    {
        var s = GameSetting.Instance;
        var app = s?.m_APP ?? GameSetting.APP.r1;
        if (app == GameSetting.APP.r1) return page(s?.m_storePages.m_taptap_r1, "s_getTaptapURL ", app);
        Log.Error("s_getTaptapURL " + app);
        return "";
    }

    static string page(string? configured, string what, GameSetting.APP app)
    {
        string url = configured?.Trim() ?? "";
        if (url.Length == 0) Log.Error(what + app + ": no page in the settings");
        return url;
    }
}
