namespace Nebrix.Core;

/// <summary>
/// The bridge to the phone's plug-in class: calls into it by method name, the table of handlers its
/// "name|parameter" callbacks are dispatched to (by lower-cased name), the rewarded-video flow and the
/// platform sign-in.
/// </summary>
public class SDKManager : Singleton<SDKManager>
{
    // Callback names.
    public const string ADMOB_VIDEO_END = "admob_video_end";
    public const string ADMOB_VIDEO_ENDFAIL = "ADMOB_VIDEO_ENDFAIL";
    public const string ADMOB_NOTLOADED = "admob_notLoaded";
    public const string GMS_loginCancel = "GMS_loginCancel";
    public const string GMS_loginOK = "GMS_loginOK";
    public const string FIREBASE_onToken = "FIREBASE_onToken";
    public const string FIREBASE_onMsg = "FIREBASE_onMsg";
    public const string IOSLOGIN_OK = "IOSLOGIN_OK";
    public const string IOSLOGIN_FAILED = "IOSLOGIN_FAILED";
    public const string iosLogin = "iosLogin";

    // Method names.
    public const string GetUDID = "GetUDID";
    public const string GetCountry = "GetCountry";
    public const string GetLanguage = "GetLanguage";
    public const string GMS_login = "GMS_login";
    public const string FB_logEvent = "FB_logEvent";

    /// <summary>The plug-in class on the phone.</summary>
    public const string s_javaClassName = "com.ostrel.nebrix.Export";

    /// <summary>The game above the bridge; registered when the root starts.</summary>
    public static IGameLink? s_game;

    // Methods whose answers and callbacks whose parameters are secrets: logged only masked.
    static readonly HashSet<string> s_secretAnswers = new(StringComparer.Ordinal) { GetUDID };
    static readonly HashSet<string> s_secretCallbacks = new(StringComparer.Ordinal)
    {
        GMS_loginOK.ToLowerInvariant(), FIREBASE_onToken.ToLowerInvariant(),
    };

    const int RecordLimit = 256;

    public readonly Dictionary<string, Action<string>> m_allHandleOSFuncs = new();

    /// <summary>The handle on the plug-in, made on the first call and kept.</summary>
    internal IPlatformPlugin? m_javaClass;

    /// <summary>Recent calls as "method,content" (diagnostics, tests).</summary>
    internal readonly List<string> m_called = new();
    /// <summary>Recent callback texts as received (diagnostics, tests).</summary>
    internal readonly List<string> m_handled = new();
    /// <summary>Answers that take the place of the plug-in's, by method (tests).</summary>
    internal readonly Dictionary<string, string> m_answers = new();

    public SDKManager()
    {
        SetOSFunc(FIREBASE_onToken, p => FireBaseLogic.Instance.OnNewToken(p));
        SetOSFunc(FIREBASE_onMsg, p => FireBaseLogic.Instance.OnFCMMsg(p));
    }

    /// <summary>The plug-in in use; made on first use.</summary>
    public IPlatformPlugin Plugin
    {
        get
        {
            if (m_javaClass != null) return m_javaClass;
            try { m_javaClass = GameOptions.Current.MakePlugin?.Invoke() ?? new DesktopPlugin(); }
            catch (Exception e) { Log.Error("no plug-in " + s_javaClassName + ": " + e.Message); }
            return m_javaClass ??= new DesktopPlugin();
        }
    }

    /// <summary>Replaces the plug-in (another host, tests).</summary>
    public void SetPlugin(IPlatformPlugin plugin) => m_javaClass = plugin;

    /// <summary>Calls the plug-in's method with one text; the answer is text, empty when the call fails.</summary>
    public string CallOSFunc(string method, string content)
    {
        method ??= "";
        content ??= "";
        Log.Info("CallOSFunc " + method + "," + content);
        record(m_called, method + "," + content);
        string answer;
        if (m_answers.TryGetValue(method, out var given)) answer = given ?? "";
        else
        {
            try { answer = Plugin.Call(method, content) ?? ""; }
            catch (Exception e)
            {
                Log.Error("CallOSFunc " + method + " failed: " + e.Message);
                answer = "";
            }
        }
        Log.Info("CallOSFunc android:" + (s_secretAnswers.Contains(method) ? LogMask.Mask(answer) : answer));
        return answer;
    }

    /// <summary>Registers the handler of a callback under its lower-cased name, replacing an earlier one.</summary>
    public void SetOSFunc(string name, Action<string> handler)
    {
        if (string.IsNullOrEmpty(name) || handler == null)
        {
            Log.Error("SetOSFunc without name or handler");
            return;
        }
        m_allHandleOSFuncs[name.ToLowerInvariant()] = handler;
    }

    /// <summary>
    /// Dispatches one plug-in callback "name|parameter" by its lower-cased name. The handler gets the text
    /// between the first and the second "|"; a text without "|" gives it empty text.
    /// </summary>
    public void HandleOSFunc(string content)
    {
        content ??= "";
        record(m_handled, content);
        var parts = content.Split('|');
        string name = parts[0].Trim().ToLowerInvariant();
        string param = parts.Length > 1 ? parts[1] : "";
        Log.Info("HandleOSFunc " + (s_secretCallbacks.Contains(name) ? parts[0] + "|" + LogMask.Mask(param) : content));
        if (!m_allHandleOSFuncs.TryGetValue(name, out var handler))
        {
            Log.Warning("HandleOSFunc no handler for " + name);
            return;
        }
        Log.Info("HandleOSFunc call " + name);
        try { handler(param); }
        catch (Exception e) { Log.Error("HandleOSFunc " + name + " failed: " + e); }
    }

    /// <summary>
    /// Shows a rewarded video: <paramref name="cb"/> when it was watched to the end, <paramref name="cbFail"/>
    /// (may be absent) when it did not complete. Each call replaces the handlers of the one before.
    /// </summary>
    public void ShowAD(Action? cb, Action? cbFail)
    {
        SetOSFunc(ADMOB_VIDEO_END, _ =>
        {
            s_game?.AddStatistic("adOK");
            cb?.Invoke();
        });
        SetOSFunc(ADMOB_VIDEO_ENDFAIL, _ =>
        {
            s_game?.AddStatistic("adUserCancel");
            cbFail?.Invoke();
        });
        var ad = AppRoot.Current != null && AppRoot.Current.IsAlive() ? AppRoot.Current.m_googleAD : null;
        if (ad == null || !ad.IsAlive())
        {
            // No video can come: the caller must not wait for one.
            Log.Error("ShowAD without the root's ad component");
            cbFail?.Invoke();
            return;
        }
        ad.ShowAd();
    }

    /// <summary>
    /// Signs in with the platform's game account; on success the bind id is set and <paramref name="cbok"/>
    /// runs, otherwise <paramref name="cbFail"/>. On a platform without such an account neither runs.
    /// </summary>
    public void SocialLogin(Action? cbok, Action? cbFail)
    {
        switch (Plugin.Platform)
        {
            case PluginPlatform.Android:
                // Registered before the call, so a plug-in that answers at once is heard too.
                SetOSFunc(GMS_loginOK, param =>
                {
                    Log.Info("Authentication  successful " + LogMask.Mask(param));
                    if (!setBindId(playerIdOf(param)))
                    {
                        cbFail?.Invoke();
                        return;
                    }
                    cbok?.Invoke();
                });
                SetOSFunc(GMS_loginCancel, param =>
                {
                    Log.Info("Authentication  failed " + param);
                    cbFail?.Invoke();
                });
                CallOSFunc(GMS_login, "");
                break;
            case PluginPlatform.IPhone:
                Log.Info("Authentication failed");
                Log.Error("no game-account service in this build");
                cbFail?.Invoke();
                break;
            default:
                Log.Info("SocialLogin: no game account on this platform");
                break;
        }
    }

    /// <summary>
    /// The "playerid" of a sign-in's parameter text (items "key=value" joined by ","; an item splits at its
    /// last "="). Read here rather than by the shared parser, whose error line would carry the whole text.
    /// </summary>
    static string playerIdOf(string param)
    {
        string id = "";
        foreach (var item in (param ?? "").Split(','))
        {
            int eq = item.LastIndexOf('=');
            if (eq <= 0) continue;
            string key = item[..eq].Trim(), value = item[(eq + 1)..].Trim();
            if (key.Length > 0 && value.Length > 0 && key == "playerid") id = value;
        }
        return id;
    }

    /// <summary>The bind id: the platform's player id, the build platform's name, "_", the application's name.</summary>
    static bool setBindId(string playerId)
    {
        // Without an id every such player would share one account.
        if (playerId.Length == 0)
        {
            Log.Error("sign-in without playerid");
            return false;
        }
        var s = GameSetting.Instance;
        if (s == null)
        {
            Log.Error("sign-in without settings");
            return false;
        }
        BoundAccount.Instance.m_bindID = playerId + s.m_platForm + "_" + s.m_APP;
        Log.Info("bind id " + LogMask.Mask(BoundAccount.Instance.m_bindID));
        return true;
    }

    static void record(List<string> list, string text)
    {
        if (list.Count >= RecordLimit) list.RemoveRange(0, list.Count - RecordLimit + 1);
        list.Add(text);
    }
}
