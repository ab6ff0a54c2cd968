using System.Diagnostics;
using Game.Tests.Net.Msg;
using Nebrix.Engine;
using Nebrix.Server;

namespace Game.Tests.Screens.Profile;

/// <summary>
/// A logged-in guest against the development server (in-process, free port, plain TCP only), the built-in
/// configuration tables and English texts; helpers to show a screen, press its buttons and read its texts.
/// </summary>
public abstract class ProfileFixture : MsgFixture
{
    protected readonly DevServerHandle Server;
    protected readonly ServerScript Script = new();

    protected ProfileFixture()
    {
        FontLibrary.Default = Font.CreateFixed("fixed", 0.5f);
        Assert.True(GameConfig.Manager.Instance.LoadAll());
        LanLogic.Instance.m_config = null;
        LanLogic.Instance.m_lan = "en";
        Server = DevServer.StartAsync(new DevServerOptions
        {
            GamePort = 0,
            FilePort = 0,
            ConfigPort = 0,
            EnableHttps = false,
            DataFolder = Path.Combine(TempFolder, "server-data"),
            Script = Script,
        }).GetAwaiter().GetResult();
        Consts.s_allServerTypeInfo[GameSetting.ServerType.local] = new Consts.ServerTypeInfo { m_strHost = "127.0.0.1", m_nPort = Server.GamePort };
        PlayerLogic.Instance.m_bindID = "1767225600abcd_g_googlePlay_r1";
        bool failed = false;
        global::Net.Manager.Instance.Connect("127.0.0.1", Server.GamePort, Msg.OnConnect, () => failed = true, Msg.OnDisconnect, Msg.OnNetData);
        Assert.True(FramesUntil(() => Msg.GetStatus() == MsgManager.Status.connected || failed), "connect");
        Msg.Login(_ => { });
        Assert.True(FramesUntil(() => Msg.GetStatus() == MsgManager.Status.logined), "login");
    }

    public override void Dispose()
    {
        if (global::Net.Manager.HasInstance) global::Net.Manager.Instance.DisConnect();
        Server.StopAsync().GetAwaiter().GetResult();
        base.Dispose();
    }

    /// <summary>Runs frames of 1/60 s until the condition holds or 5 s of real time pass.</summary>
    protected bool Until(Func<bool> done, int timeoutMs = 5000)
    {
        var sw = Stopwatch.StartNew();
        while (sw.ElapsedMilliseconds < timeoutMs)
        {
            Host.Frame();
            if (done()) return true;
            Thread.Sleep(1);
        }
        return done();
    }

    protected T Show<T>(UI key) where T : UIBase
    {
        UIManager.Instance.ShowUI(key, null, null);
        Assert.True(Until(() => UIManager.Instance.GetUIInfo(key)!.m_status == UIInfo.Status.isNormal), "show " + key);
        return (T)UIManager.Instance.GetUI(key)!;
    }

    /// <summary>Clicks a button through its listeners (no pointer, no input lock waiting).</summary>
    protected static void Press(Transform root, string path)
    {
        var button = root.Find(path)?.SceneObject.GetComponent<Button>();
        Assert.True(button != null, "no button " + path);
        button!.OnClick.Invoke();
    }

    protected static string TextAt(Transform root, string path)
    {
        var text = root.Find(path)?.SceneObject.GetComponent<Text>();
        Assert.True(text != null, "no text " + path);
        return text!.Value;
    }

    protected static string En(string key) => LanLogic.Instance.Get(key);

    protected static DlgCommon? Box => UIManager.Instance.IsVisible(UI.DlgCommon) ? UIManager.Instance.GetUI(UI.DlgCommon) as DlgCommon : null;

    /// <summary>Waits for the message box, checks its text and presses its confirm button.</summary>
    protected void Confirm(string expectedDesc)
    {
        Assert.True(Until(() => Box?.m_info?.m_status == UIInfo.Status.isNormal), "message box");
        Assert.Equal(expectedDesc, Box!.m_param.m_desc);
        Press(Box.Transform, Box.m_param.m_btnCount == 1 ? "area/one/btnLeft" : "area/two/btnRight");
        // The button's callback runs once the box's hide has ended.
        Assert.True(Until(() => Box == null), "message box hidden");
    }

    /// <summary>Waits until no request is pending.</summary>
    protected void Answered() => Assert.True(Until(() => Msg.m_allSendRecord.Count == 0), "reply");

    protected IReadOnlyList<msg.IDMsg> Sent(msg.IDMsg id) => Script.Received.Select(r => r.Id).Where(i => i == id).ToList();
}
