using Game.Tests.Net.Msg;
using Nebrix.Engine;

namespace Game.Tests.Screens.Features;

/// <summary>
/// The message-layer scene (pinned UTC clock, fresh holders) with the shipped configuration and English texts,
/// a fixed-advance font, and helpers to show a feature screen and to run game time.
/// </summary>
public abstract class FeatureFixture : MsgFixture
{
    protected FeatureFixture()
    {
        FontLibrary.Default = Font.CreateFixed("fixed", 0.5f);
        Assert.True(GameConfig.Manager.Instance.LoadAll());
        LanLogic.Instance.m_config = null;
        LanLogic.Instance.m_lan = LanLogic.lan_en;
        FeatureFx.s_coinBurst = null;
        FeatureFx.s_topCoinTarget = null;
        FeatureFx.s_widgetTip = null;
    }

    protected static GameConfig.Manager Cfg => GameConfig.Manager.Instance;

    protected static string Lan(string key) => LanLogic.Instance.Get(key);

    /// <summary>Shows a screen and runs frames of game time until its show has ended.</summary>
    protected T ShowAndSettle<T>(UI key) where T : UIBase
    {
        UIManager.Instance.ShowUI(key, null, null);
        for (int i = 0; i < 200 && UIManager.Instance.GetUIInfo(key)!.m_status != UIInfo.Status.isNormal; i++) Host.Frame();
        Assert.Equal(UIInfo.Status.isNormal, UIManager.Instance.GetUIInfo(key)!.m_status);
        return Assert.IsAssignableFrom<T>(UIManager.Instance.GetUI(key));
    }

    /// <summary>Runs frames of game time until the condition holds (the loopback server answers in real time).</summary>
    protected bool GameFramesUntil(Func<bool> done, int timeoutMs = 5000)
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (sw.ElapsedMilliseconds < timeoutMs)
        {
            Host.Frame();
            if (done()) return true;
            Thread.Sleep(1);
        }
        return done();
    }

    protected static string Text(Transform root, string path) => root.Find(path)!.SceneObject.GetComponent<Text>()!.Value;

    protected static bool Active(Transform root, string path) => root.Find(path)!.SceneObject.ActiveSelf;

    protected static void Click(Transform root, string path) => root.Find(path)!.SceneObject.GetComponent<Button>()!.OnClick.Invoke();
}
