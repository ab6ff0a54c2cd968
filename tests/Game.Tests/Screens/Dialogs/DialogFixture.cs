using Game.Tests.Net.Msg;
using msg;
using Nebrix.Engine;

namespace Game.Tests.Screens.Dialogs;

/// <summary>
/// The game scene with the built-in tables and texts, an unconnected message layer (requests stay pending
/// until a test hands their reply in), fresh shooter state and a fixed-advance font.
/// </summary>
public abstract class DialogFixture : MsgFixture
{
    /// <summary>Jumps to the lobby the flow asked for, in order.</summary>
    protected static readonly List<string> Jumps = new();

    protected DialogFixture()
    {
        FontLibrary.Default = Font.CreateFixed("fixed", 0.5f);
        // Layouts are laid out by the canvas pass: clicks need the rendered positions.
        Host.Renderer = new RecordingRenderer();
        Assert.True(GameConfig.Manager.Instance.LoadAll());
        LanLogic.Instance.m_config = null;
        // The flow's jump to the lobby is recorded rather than run.
        Jumps.Clear();
        NebrixLogic.Instance.m_jumpToMain = () => Jumps.Add("JumpToMain");
    }

    protected static string Lan(string key) => LanLogic.Instance.Get(key);

    protected static UIInfo.Status Status(UI key) => UIManager.Instance.GetUIInfo(key)!.m_status;

    protected static T? Screen<T>(UI key) where T : UIBase => UIManager.Instance.GetUI(key) as T;

    /// <summary>Shows a screen and runs frames until its show has ended.</summary>
    protected T Show<T>(UI key) where T : UIBase
    {
        UIManager.Instance.ShowUI(key, null, null);
        for (int i = 0; i < 120 && Status(key) != UIInfo.Status.isNormal; i++) Host.Frame();
        Assert.Equal(UIInfo.Status.isNormal, Status(key));
        return Screen<T>(key)!;
    }

    /// <summary>Runs frames until the screen's hide has ended; false when it did not within 2 s.</summary>
    protected bool UntilHidden(UI key)
    {
        for (int i = 0; i < 120 && Status(key) != UIInfo.Status.none; i++) Host.Frame();
        return Status(key) == UIInfo.Status.none;
    }

    /// <summary>The body of the pending request of an id, or null when none is pending.</summary>
    protected AllMsgC2S? Pending(IDMsg id) => Msg.m_allSendRecord.TryGetValue(id, out var r) ? r.m_msgC2S.allMsg : null;

    /// <summary>Hands in the server's reply to a pending request.</summary>
    protected void Answer(IDMsg id, AllMsgS2C? body = null, string err = "", int idErr = 0) =>
        Msg.OnNetData(Packet(FakeGameServer.Reply(id, body, err, idErr)));

    protected static string TextOf(Transform root, string path) =>
        root.Find(path)?.SceneObject.GetComponent<Text>()?.Value ?? "<no text at " + path + ">";

    /// <summary>Clicks a button as the player does; the click lock of the last click is waited out first.</summary>
    protected void Click(Transform button)
    {
        Host.Run(0.6f);
        var canvas = global::Nebrix.Shell.APP.Instance!.m_trCanvas.SceneObject.GetComponent<Canvas>()!;
        Host.Click(canvas.WorldToScreenPoint(button.Position));
    }

    protected static bool Active(Transform root, string path) => root.Find(path)?.SceneObject.ActiveSelf ?? false;
}
