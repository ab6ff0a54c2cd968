/*
 * Drives the in-level display directly, without playing a level. Counter tests call its setters
 * and ask Tween whether the text node is shaking; the guide test clicks through the steps and
 * counts the finishing callback. The pause test sets the sub-scene and level status by hand, opens
 * the prompt, and calls the callbacks held by DlgCommonHelper instead of clicking the prompt's
 * buttons. Host.Run moves time on, so its lengths must fit the shake, the click lock and the
 * countdown.
 */
using Nebrix.Engine;

namespace Game.Tests.Screens.Lobby;

/// <summary>The in-level display: counters, the pause prompt and the four-step guide.</summary>
public class InLevelDisplayTests : LobbyFixture
{
    UINebrix showDisplay() => ShowAndSettle<UINebrix>(UI.UINebrix);

    static Transform text(UINebrix d, string counter) => d.m_area!.Find(counter + "/text")!;

    [Theory]
    [InlineData("heart")]
    [InlineData("score")]
    [InlineData("cadan")]
    public void A_counter_shows_the_value_and_shakes_only_when_it_changes(string counter)
    {
        var d = showDisplay();
        Action<int> set = counter switch { "heart" => d.OnSetHeart, "score" => d.OnSetScore, _ => d.OnSetCadan };
        var node = text(d, counter);
        Assert.Equal("0", TextOf(node));
        set(0);
        // The counter already shows 0, so setting 0 again is no change and starts no shake.
        Assert.False(Tween.IsTweening(node));
        set(7);
        Assert.Equal("7", TextOf(node));
        Assert.True(Tween.IsTweening(node));
        // Long enough for the shake to end, after which the scale must be back at exactly one.
        Host.Run(1.2f);
        Assert.False(Tween.IsTweening(node));
        Assert.Equal(System.Numerics.Vector3.One, node.LocalScale);
        set(7);
        Assert.False(Tween.IsTweening(node));
        // A new value while shaking replaces the shake.
        set(8);
        // Stops partway through the shake, so that the next value arrives while a tween is still
        // running.
        Host.Run(0.3f);
        set(9);
        // Kill returns how many tweens it ended on the node; 2 would mean that the shake for 8 was
        // still running beside the one for 9.
        Assert.Equal(1, Tween.Kill(node));
    }

    [Fact]
    public void The_guide_walks_boss_heart_score_graze_and_only_the_target_advances_it()
    {
        var d = showDisplay();
        int finished = 0;
        d.ShowGuide(() => finished++);
        var guide = d.m_trGuide!;
        Assert.True(Shown(guide));
        // Four steps share two target nodes: the player node is moved onto the heart, score and
        // graze counters in turn. A null place means that the position is not compared.
        var steps = new (string target, string key, Transform? at)[]
        {
            ("boss", "tips_nebrix_guide_boss", null),
            ("player", "tips_nebrix_guide_heart", d.m_trHeart),
            ("player", "tips_nebrix_guide_score", d.m_trScore),
            ("player", "tips_nebrix_guide_cadan", d.m_trCadan),
        };
        foreach (var (target, key, at) in steps)
        {
            var t = guide.Find(target)!;
            Assert.True(Shown(t));
            // Only one of the two targets may be visible at a time.
            Assert.False(Shown(guide.Find(target == "boss" ? "player" : "boss")));
            Assert.Equal(LanLogic.Instance.Get(key), TextOf(guide.Find("tips/text")));
            if (at != null)
            {
                Assert.Equal(at.Position.X, t.Position.X, 3);
                Assert.Equal(at.Position.Y, t.Position.Y, 3);
            }
            // A press beside the target replays the wrong-click animation and stays on the step.
            Host.Click(new System.Numerics.Vector2(40, 40));
            // Also waits out the click lock, which would otherwise swallow the press on the target
            // below.
            Host.Run(0.6f);
            Assert.True(Shown(t));
            Assert.Equal(UINebrix.s_wrongClick, t.SceneObject.GetComponent<AnimatorHelper>()!.m_savedAnim);
            Assert.Equal(LanLogic.Instance.Get(key), TextOf(guide.Find("tips/text")));
            Assert.Equal(0, finished);
            Click(t.Find("btn")!);
        }
        Assert.False(Shown(guide));
        Assert.Equal(1, finished);
    }

    [Theory]
    [InlineData("back", "cancel")]
    [InlineData("button", "close")]
    [InlineData("button", "confirm")]
    public void The_pause_prompt_pauses_and_resumes_after_the_countdown_or_exits(string how, string answer)
    {
        var d = showDisplay();
        // The prompt acts on a running level, so that state is set up before either way of opening
        // it.
        global::Nebrix.Shell.APP.s_subScene = Consts.SubScene_nebrix;
        NebrixLogic.Instance.m_status = NebrixLogic.EStatus.levelPlaying;
        if (how == "back") d.OnBack();
        else Click(d.Transform.Find("btnClose")!);
        Assert.True(NebrixLogic.Instance.IsPaused);
        Assert.Equal(NebrixLogic.EStatus.levelPause, NebrixLogic.Instance.m_status);
        // The prompt's texts and callbacks are read from the helper's parameters: right confirms,
        // left cancels, and closing has its own callback.
        var p = Singleton<DlgCommonHelper>.Instance.m_param;
        Assert.Equal(2, p.m_btnCount);
        Assert.Equal(LanLogic.Instance.Get("tips_quite_game"), p.m_desc);
        if (answer == "confirm")
        {
            p.m_cbRight!();
            Assert.Equal(NebrixLogic.EAction.exit, NebrixLogic.Instance.m_action);
            // Back to the lobby: the display goes.
            Host.Run(1.5f);
            Assert.Equal(Consts.SubScene_main, global::Nebrix.Shell.APP.s_subScene);
            Assert.False(UIManager.Instance.IsVisible(UI.UINebrix));
            return;
        }
        (answer == "cancel" ? p.m_cbLeft : p.m_cbClose)!();
        // Without a widget root the list is empty, so the check fails with a clear message instead
        // of a null reference.
        var running = (global::Tools.Widget.GetRoot()?.SceneObject.GetComponentsInChildren<WidgetCountdown>(true) ?? new List<WidgetCountdown>())
            .Where(w => !w.IsDestroyed).Select(w => w.m_countDown);
        Assert.Contains(2, running);
        // The countdown starts at 2: after 1 second the level is still paused, and after 2.5
        // seconds in all it runs again.
        Host.Run(1f);
        Assert.True(NebrixLogic.Instance.IsPaused);
        Host.Run(1.5f);
        Assert.False(NebrixLogic.Instance.IsPaused);
        Assert.Equal(NebrixLogic.EStatus.levelPlaying, NebrixLogic.Instance.m_status);
    }
}
