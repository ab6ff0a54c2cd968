using System.Collections;
using System.Globalization;
using msg;

namespace Nebrix.Network;

// Connection and login state: the login request, actions held back until it is answered, the heartbeat
// and the reconnect after a request has timed out.
public partial class MsgManager
{
    /// <summary>Seconds between two heartbeats while logged in.</summary>
    public const float HeartBeatSeconds = 30;

    /// <summary>The device's model name as the login reports it.</summary>
    static string deviceModel() =>
        GameOptions.Current.DeviceModel?.Invoke() ?? System.Runtime.InteropServices.RuntimeInformation.OSDescription;

    public void OnConnect() => m_status = Status.connected;

    /// <summary>A lost connection is noticed only through the time-out check.</summary>
    public void OnDisconnect() { }

    public void CallAction_now_or_afterLogin(Action act)
    {
        if (act == null) return;
        if (m_status == Status.logined) act();
        else m_actionAfterLogin.Add(act);
    }

    /// <summary>The login request part as this device fills it.</summary>
    internal static LoginC2S buildLoginC2S()
    {
        var setting = GameSetting.Instance;
        string platform = (setting?.m_platForm ?? GameSetting.Platform.ios).ToString();
        string model = deviceModel() ?? "";
        if (model.Length > 10) model = model.Substring(0, 10);
        return new LoginC2S
        {
            strDID = BoundAccount.Instance.m_bindID ?? "",
            loginChannel = platform,
            timeZone = Tools.Time.GetTimeZone_n(),
            country = SDKManager.Instance.CallOSFunc("GetCountry", "") ?? "",
            language = LanLogic.Instance.GetLan(),
            deviceInfo = "deviceModel:" + model,
            resVersion = (setting?.m_nResVersion ?? 0).ToString(CultureInfo.InvariantCulture),
            platform = platform,
            APP = (setting?.m_APP ?? GameSetting.APP.r1).ToString(),
            APKVersion = setting?.m_version ?? "",
        };
    }

    public void Login(Action<MsgS2C> onReceiveData)
    {
        var c2s = new AllMsgC2S { loginC2S = buildLoginC2S() };
        c2s.allFilled.Add("loginc2s");
        m_status = Status.beforeLogin;
        Send(IDMsg.login, c2s, reply =>
        {
            int serverTime = reply.head.timeStamp;
            // A reply without the server's clock must not set the offset to minus the device time.
            if (serverTime > 0) Tools.Time.SetUnixTimer_server(serverTime);
            else Log.Warning("login reply without server time, time offset kept");
            try { onReceiveData?.Invoke(reply); }
            catch (Exception e) { Log.Error("login callback " + e); }
            m_status = Status.logined;
            var actions = m_actionAfterLogin.ToArray();
            m_actionAfterLogin.Clear();
            foreach (var act in actions)
            {
                try { act(); }
                catch (Exception e) { Log.Error("action after login " + e); }
            }
            beginSendHeartBeat();
        }, reply => s_view?.ShowTip(reply.head.ErrDesc));
    }

    public void beginSendHeartBeat()
    {
        TimerManager.Instance.StopTimer(m_timer_heartBeat);
        m_timer_heartBeat = TimerManager.Instance.AddTimer(HeartBeatSeconds, () =>
        {
            if (m_status == Status.logined) HeartBeat(null);
            return HeartBeatSeconds;
        }, null);
    }

    public void HeartBeat(Action<MsgS2C>? onReceiveData) => Send(IDMsg.heartBeat, new AllMsgC2S(), onReceiveData, null);

    /// <summary>Connects to the game server of the configured server kind and waits for the result.</summary>
    public IEnumerator try_connect()
    {
        m_status = Status.beforeConnect;
        Net.Manager.Instance.Connect(Consts.s_getStrHost(), Consts.s_getPort(),
            () => m_status = Status.connected,
            () => m_status = Status.disConnect,
            OnDisconnect, OnNetData);
        while (m_status == Status.beforeConnect) yield return null;
        switch (m_status)
        {
            case Status.connected:
                yield break;
            case Status.disConnect:
                s_view?.ShowNoNetwork(quit);
                yield break;
            default:
                Log.Error("error status " + m_status);
                yield break;
        }
    }

    static void quit() => (GameOptions.Current.Quit ?? EngineExt.ExitApp)();

    /// <summary>
    /// Takes over the pending requests (heartbeats dropped), connects and logs in again, then sends them
    /// again in the order they were first sent.
    /// </summary>
    public IEnumerator co_reconnect()
    {
        var list = m_allSendRecord.Values
            .Where(static r => r.m_id != IDMsg.heartBeat)
            .OrderBy(static r => r.m_msgC2S.head.seq)
            .ToList();
        m_allSendRecord.Clear();
        Net.Manager.Instance.DisConnect();
        yield return null;

        yield return try_connect();
        if (m_status != Status.connected) yield break;

        Login(_ =>
        {
            if (AppRoot.s_subScene == Consts.SubScene_texas) s_view?.JumpToMain();
        });
        while (m_status != Status.logined) yield return null;

        s_view?.ClearWaits();
        foreach (var r in list) Send(r.m_id, r.m_msgC2S.allMsg, r.m_onReceiveData, r.m_onError);
    }
}
