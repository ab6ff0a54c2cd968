using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;

namespace Nebrix.Core;

/// <summary>
/// The desktop's stand-in for the phone's plug-in class: it answers every call the game makes from this
/// machine (device id, country, language) and plays the asynchronous ones (rewarded video, sign-in) by
/// posting their callbacks to the root component on a later frame, so each flow can be played here.
/// </summary>
public sealed class DesktopPlugin : IPlatformPlugin
{
    /// <summary>How a shown video ends on this desktop.</summary>
    public enum AdOutcome { Watched, Cancelled, NotLoaded }

    /// <summary>File in the writable folder that keeps this install's device id.</summary>
    public const string DeviceIdFile = "device_id";

    public AdOutcome m_adOutcome = AdOutcome.Watched;

    readonly Func<CultureInfo> m_culture;
    bool m_adReady;
    string? m_deviceId, m_deviceIdFolder;

    // Callbacks posted from inside the main-thread queue would run in that same pass: they wait here for the
    // world's frame system, which hands them to the queue of the next frame.
    readonly List<string> m_deferred = new();
    World? m_pumpWorld;

    static readonly Regex s_deviceIdShape = new("^[0-9a-f]{32}$", RegexOptions.CultureInvariant);

    /// <param name="culture">Source of the language and country; the user's interface culture by default.</param>
    public DesktopPlugin(Func<CultureInfo>? culture = null) => m_culture = culture ?? (() => CultureInfo.CurrentUICulture);

    /// <summary>It answers the phone plug-in's calls, sign-in included.</summary>
    public PluginPlatform Platform => PluginPlatform.Android;

    public string Call(string method, string content)
    {
        switch (method)
        {
            case "ADMOB_init":
                m_adReady = true;
                Log.Info("desktop ads ready");
                return "";
            case "ADMOB_isLoaded":
                return isLoaded() ? "true" : "false";
            case "ADMOB_showRewardAD":
                post(!isLoaded() ? SDKManager.ADMOB_NOTLOADED
                    : m_adOutcome == AdOutcome.Watched ? SDKManager.ADMOB_VIDEO_END
                    : SDKManager.ADMOB_VIDEO_ENDFAIL, "desktop");
                return "";
            case SDKManager.GMS_login:
                signIn();
                return "";
            case SDKManager.GetUDID:
                return DeviceId();
            case SDKManager.GetCountry:
                return country(culture());
            case SDKManager.GetLanguage:
                return language(culture());
            case SDKManager.FB_logEvent:
                Log.Info("analytics event " + content);
                return "";
            default:
                Log.Warning("desktop plug-in has no method " + method);
                return "";
        }
    }

    bool isLoaded() => m_adReady && m_adOutcome != AdOutcome.NotLoaded && buildHasVideos();

    // An itch build has no video service (its death dialog sends the player to the store for one), so the
    // stand-in has none there either: every place that offers a video answers alike.
    static bool buildHasVideos() => GameSetting.Instance?.m_platForm != GameSetting.Platform.itch;

    CultureInfo culture()
    {
        try { return m_culture() ?? CultureInfo.InvariantCulture; }
        catch (Exception e)
        {
            Log.Error("desktop culture " + e.Message);
            return CultureInfo.InvariantCulture;
        }
    }

    /// <summary>Two-letter language of the culture; the invariant culture counts as English.</summary>
    static string language(CultureInfo c) => c.Name.Length == 0 ? "en" : c.TwoLetterISOLanguageName;

    /// <summary>Two-letter region of a specific culture; empty when the culture names none.</summary>
    static string country(CultureInfo c)
    {
        if (c.Name.Length == 0 || c.IsNeutralCulture) return "";
        try { return new RegionInfo(c.Name).TwoLetterISORegionName; }
        catch (ArgumentException) { return ""; }
    }

    // ---------- sign-in ----------

    void signIn()
    {
        var s = GameSetting.Instance;
        // A desktop has no platform account: one stands in for it on development builds or when asked for.
        bool allowed = s != null && (s.m_bFakeAccount || !s.m_release);
        if (!allowed)
        {
            post(SDKManager.GMS_loginCancel, "no desktop account on this build");
            return;
        }
        string account = AccountId();
        if (account.Length == 0) post(SDKManager.GMS_loginCancel, "no device id");
        else post(SDKManager.GMS_loginOK, "playerid=" + account);
    }

    /// <summary>The desktop's stand-in account id: derived from the device id, so it is as stable; empty without one.</summary>
    public string AccountId()
    {
        string device = DeviceId();
        if (device.Length == 0) return "";
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes("desktop account|" + device));
        return "desktop" + Convert.ToHexStringLower(hash)[..24];
    }

    // ---------- device id ----------

    /// <summary>
    /// This install's device id: 32 hex digits made once and kept in the writable folder (user-only), so it
    /// survives restarts. The file is read forgiving letter case and white space around the id. A file that
    /// still does not read is kept under a new name, with an error in the log, before a new id is made: the
    /// old id's progress stays reachable. Empty text (logged) when the folder cannot be read or written, or
    /// the unreadable file cannot be set aside: nothing is ever written over it.
    /// </summary>
    public string DeviceId()
    {
        string folder;
        try { folder = AppPaths.WritableFolder; }
        catch (Exception e)
        {
            Log.Error("device id: no writable folder " + e.Message);
            return "";
        }
        if (m_deviceId != null && m_deviceIdFolder == folder) return m_deviceId;

        string path = Path.Combine(folder, DeviceIdFile);
        try
        {
            if (File.Exists(path))
            {
                string stored = File.ReadAllText(path).Trim().ToLowerInvariant();
                if (s_deviceIdShape.IsMatch(stored))
                {
                    AppPaths.RestrictToUser(path);
                    return keep(stored, folder);
                }
                string aside = setAside(path);
                Log.Error("device id file does not hold a device id; it was kept as " + Path.GetFileName(aside)
                    + " and a new id is made: the progress of the old id is on the server under that id");
            }
            string made = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
            writePrivate(path, made);
            Log.Info("device id made " + LogMask.Mask(made));
            return keep(made, folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("device id: " + e.Message + "; no device id this run");
            return "";
        }
    }

    /// <summary>Renames the file beside itself, never over another; throws when it cannot.</summary>
    static string setAside(string path)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string aside = path + ".bad-" + stamp;
        for (int n = 2; File.Exists(aside); n++) aside = path + ".bad-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        File.Move(path, aside, overwrite: false);
        return aside;
    }

    string keep(string id, string folder)
    {
        m_deviceId = id;
        m_deviceIdFolder = folder;
        return id;
    }

    /// <summary>Written whole or not at all, readable by the user only.</summary>
    static void writePrivate(string path, string text)
    {
        string temp = path + ".tmp";
        if (File.Exists(temp)) File.Delete(temp);
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = AppPaths.UserOnlyFile;
        using (var file = new FileStream(temp, options))
        {
            file.Write(Encoding.ASCII.GetBytes(text));
            file.Flush(flushToDisk: true);
        }
        // Never over an id that is there: a file that appeared meanwhile wins.
        File.Move(temp, path, overwrite: false);
    }

    // ---------- callbacks ----------

    /// <summary>Delivers the callback at the start of the next frame (never in the frame of the call).</summary>
    void post(string name, string parameter)
    {
        string text = name + "|" + parameter;
        var world = World.Current;
        int frame = Time.FrameCount;
        world.Post(() =>
        {
            if (Time.FrameCount != frame) deliver(text);
            else defer(world, text);
        });
    }

    void defer(World world, string text)
    {
        m_deferred.Add(text);
        if (m_pumpWorld == world) return;
        m_pumpWorld = world;
        world.AddFrameSystem(_ => pump(world));
    }

    void pump(World world)
    {
        if (m_deferred.Count == 0 || world != m_pumpWorld) return;
        var texts = m_deferred.ToArray();
        m_deferred.Clear();
        world.Post(() =>
        {
            foreach (var text in texts) deliver(text);
        });
    }

    static void deliver(string text)
    {
        var app = AppRoot.Current;
        if (app == null || !app.IsAlive())
        {
            Log.Warning("no root for plug-in callback " + text.Split('|')[0]);
            return;
        }
        app.HandleOSFunc(text);
    }
}
