namespace Nebrix.Core;

/// <summary>
/// The push and analytics service: hands the push token to the game server (right away when logged in,
/// else right after the next login), logs push messages and sends analytics events through the plug-in.
/// </summary>
public class FireBaseLogic : Singleton<FireBaseLogic>
{
    const int EventLimit = 128;

    /// <summary>Recent analytics events, oldest first (diagnostics, tests).</summary>
    internal static readonly List<string> s_events = new();

    static FireBaseLogic() => GameState.Register(s_events.Clear);

    string m_token = "";
    bool m_tokenQueued;

    /// <summary>Handler of "FIREBASE_onToken".</summary>
    public void OnNewToken(string param)
    {
        m_token = param ?? "";
        // Tokens arriving before login collapse into one request carrying the latest.
        if (m_tokenQueued) return;
        m_tokenQueued = true;
        var game = SDKManager.s_game;
        if (game == null)
        {
            Log.Error("push token without a game to send it");
            m_tokenQueued = false;
            return;
        }
        game.CallAction_now_or_afterLogin(() =>
        {
            m_tokenQueued = false;
            sendTokenToServer(m_token);
        });
    }

    public void sendTokenToServer(string token)
    {
        if (string.IsNullOrEmpty(token))
        {
            Log.Warning("empty push token not sent");
            return;
        }
        SDKManager.s_game?.SendInitFirebase(new msg.Firebase { token = token });
    }

    /// <summary>Handler of "FIREBASE_onMsg".</summary>
    public void OnFCMMsg(string param) => Log.Error("OnFCMMsg " + param);

    /// <summary>Sends one analytics event.</summary>
    public void LogEvent(string eventkey)
    {
        eventkey ??= "";
        lock (s_events)
        {
            if (s_events.Count >= EventLimit) s_events.RemoveAt(0);
            s_events.Add(eventkey);
        }
        SDKManager.Instance.CallOSFunc(SDKManager.FB_logEvent, string.Format("key={0}", eventkey));
    }
}
