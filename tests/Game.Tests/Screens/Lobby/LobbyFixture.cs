using System.Numerics;
using Game.Tests.Shooter;
using msg;
using Nebrix.Engine;

namespace Game.Tests.Screens.Lobby;

/// <summary>
/// The game scene with the built-in tables (from the shooter fixture) and stand-in records,
/// a pinned device clock in UTC and a fixed-advance font.
/// </summary>
public abstract class LobbyFixture : ShooterFixture
{
    protected static readonly DateTime Start = new(2026, 1, 1, 0, 1, 40, DateTimeKind.Utc);
    protected DateTime Now = Start;

    protected LobbyFixture()
    {
        Options = Options with { UtcNow = () => Now, Zone = TimeZoneInfo.Utc };
        FontLibrary.Default = Font.CreateFixed("fixed", 0.5f);
        // Signed in today: the lobby's dialogs after login stay shut unless a test wants them.
        var today = FeatureFx.LocalToday();
        DataSigninInfo.Instance.Set(new SigninInfo { year = today.Year, month = today.Month, day = today.Day });
    }

    protected static UIManager Mgr_ => UIManager.Instance;

    protected int UnixNow => global::Tools.Time.GetUnixTime_client();

    /// <summary>Shows a screen and runs frames until its show has ended.</summary>
    protected T ShowAndSettle<T>(UI key) where T : UIBase
    {
        Mgr_.ShowUI(key, null, null);
        for (int i = 0; i < 120 && Mgr_.GetUIInfo(key)!.m_status != UIInfo.Status.isNormal; i++) Host.Frame();
        Assert.Equal(UIInfo.Status.isNormal, Mgr_.GetUIInfo(key)!.m_status);
        return (T)Mgr_.GetUI(key)!;
    }

    protected static string TextOf(Transform? node) => node?.SceneObject.GetComponent<TextHelper>()?.text ?? "<none>";

    protected static bool Shown(Transform? node) => node != null && node.SceneObject.ActiveInHierarchy;

    protected Vector2 ScreenPoint(Transform t) =>
        global::Nebrix.Shell.APP.Instance!.m_trCanvas.SceneObject.GetComponent<Canvas>()!.WorldToScreenPoint(t.Position);

    /// <summary>Clicks a button where it is drawn, then waits out the click lock.</summary>
    protected void Click(Transform button)
    {
        Host.Click(ScreenPoint(button));
        Host.Run(0.6f);
    }

    protected static bool Pending(IDMsg id) => MsgManager.Instance.m_allSendRecord.ContainsKey(id);

    protected static MsgC2S Sent(IDMsg id) => MsgManager.Instance.m_allSendRecord[id].m_msgC2S;

    /// <summary>The server's answer to a pending request, as the network pump delivers it.</summary>
    protected static void Answer(IDMsg id, AllMsgS2C? body = null, string err = "") =>
        MsgManager.Instance.OnNetData(new global::Net.NetData
        {
            MsgID = IDMsg.s2c,
            MsgMain = new MsgS2C { head = new HeadS2C { ID = id, ErrDesc = err }, allMsg = body ?? new AllMsgS2C() },
        });
}
