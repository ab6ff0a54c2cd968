using System.Diagnostics;
using Nebrix.Tests;
using msg;
using Nebrix.Engine;

namespace Game.Tests.Net.Msg;

/// <summary>
/// A fresh game scene on the headless host with fresh message layer, holders and stand-ins, a pinned device
/// clock (UTC) and development settings; the root component pumps the network once per frame.
/// </summary>
public abstract class MsgFixture : GameFixture
{
    protected readonly HeadlessHost Host;
    protected readonly SceneObject Owner;
    /// <summary>The device clock every test starts at: Unix second 1 767 225 700.</summary>
    protected static readonly DateTime Start = new(2026, 1, 1, 0, 1, 40, DateTimeKind.Utc);
    protected DateTime Now = Start;
    protected int QuitCount;

    protected MsgManager Msg => MsgManager.Instance;

    protected MsgFixture()
    {
        Options = new GameOptions
        {
            UtcNow = () => Now,
            Zone = TimeZoneInfo.Utc,
            Quit = () => QuitCount++,
            DeviceModel = () => "TestDevice",
        };
        GameSetting.Instance = new GameSetting
        {
            m_release = false,
            m_serverType = GameSetting.ServerType.local,
            m_platForm = GameSetting.Platform.googlePlay,
            m_APP = GameSetting.APP.r1,
            m_version = "1.2.3",
            m_nResVersion = 7,
        };
        LanLogic.Instance.m_config = new GameConfig.Manager();
        Host = new HeadlessHost();
        GameScene.Build(Options);
        Host.Frame();
        Owner = new SceneObject("test owner");
    }

    /// <summary>Device clock in whole Unix seconds.</summary>
    protected int UnixNow => global::Tools.Time.GetUnixTime_client();

    /// <summary>Moves the device clock (not game time).</summary>
    protected void AdvanceClock(int seconds) => Now = Now.AddSeconds(seconds);

    /// <summary>Runs frames (of no game time, so no timer falls due) until the condition holds or 5 s of real time pass.</summary>
    protected bool FramesUntil(Func<bool> done, int timeoutMs = 5000)
    {
        var sw = Stopwatch.StartNew();
        while (sw.ElapsedMilliseconds < timeoutMs)
        {
            Host.Frame(1, 0f);
            if (done()) return true;
            Thread.Sleep(1);
        }
        return done();
    }

    /// <summary>Runs zero-time frames for a while, for asserting that nothing arrives.</summary>
    protected void FramesFor(int ms) => FramesUntil(() => false, ms);

    /// <summary>Points the configured server kind at the fake server and connects the first time, as the login screen does.</summary>
    private protected void Connect(FakeGameServer server)
    {
        Consts.s_allServerTypeInfo[GameSetting.ServerType.local] = new Consts.ServerTypeInfo { m_strHost = "127.0.0.1", m_nPort = server.Port };
        bool failed = false;
        global::Net.Manager.Instance.Connect("127.0.0.1", server.Port, Msg.OnConnect, () => failed = true, Msg.OnDisconnect, Msg.OnNetData);
        Assert.True(FramesUntil(() => Msg.GetStatus() == MsgManager.Status.connected || failed), "connect");
        Assert.False(failed);
        Assert.True(FramesUntil(() => server.Connections == 1));
    }

    /// <summary>Logs in against a server whose script answers login with the given server time.</summary>
    private protected void LoginOk(FakeGameServer server)
    {
        Msg.Login(_ => { });
        Assert.True(FramesUntil(() => Msg.GetStatus() == MsgManager.Status.logined), "login");
    }

    /// <summary>A script answering login (with a server time) and heartbeats; other requests get nothing.</summary>
    protected static IEnumerable<object>? LoginAndHeartbeat(MsgC2S q) => q.head.ID switch
    {
        IDMsg.login => new object[] { FakeGameServer.Reply(IDMsg.login, timeStamp: 1_800_000_000) },
        IDMsg.heartBeat => new object[] { FakeGameServer.Reply(IDMsg.heartBeat) },
        _ => null,
    };

    protected UILoading? Spinner => UIManager.Instance.GetUI(UI.UILoading) as UILoading;

    protected IReadOnlyCollection<string> WaitKeys => Spinner?.m_allShowed.Keys.ToArray() ?? Array.Empty<string>();

    /// <summary>The toast texts showing or waiting, once the toast screen has had the frames to load and take them.</summary>
    protected string[] ToastTexts()
    {
        Host.Frame(3);
        if (UIManager.Instance.GetUI(UI.DlgCommonTip) is not DlgCommonTip tip) return Array.Empty<string>();
        var all = tip.m_curParm == null ? tip.m_allParams : tip.m_allParams.Prepend(tip.m_curParm);
        return all.Select(p => p.m_desc).ToArray();
    }

    /// <summary>A received packet as the network manager hands it over.</summary>
    protected static global::Net.NetData Packet(object envelope) => new()
    {
        MsgMain = envelope,
        MsgID = envelope is NotifyS2C ? IDMsg.notify : IDMsg.s2c,
    };
}
