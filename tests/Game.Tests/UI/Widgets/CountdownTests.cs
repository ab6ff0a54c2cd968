/*
 * Checks the countdown widget: the number it shows, its tick sounds, its callback and the input
 * lock it holds while it runs. The lock is the canvas raycaster being disabled, which InputOn
 * reads. Some tests send the "moveout" animation event by hand to step the count without running
 * frames, others let the animation or plain time carry it to the end. The remaining ones cover
 * counts below 1, two countdowns at once and a widget destroyed early.
 */
using Game.Tests.Screens;
using Nebrix.Engine;

namespace Game.Tests.Widgets;

public class CountdownTests : UIFixture
{
    bool InputOn => App.m_trCanvas.SceneObject.GetComponent<GraphicRaycaster>()!.Enabled;

    /// <summary>
    /// Inactive widgets are included and destroyed ones filtered out, so an empty list means that
    /// no countdown is left.
    /// </summary>
    static List<WidgetCountdown> Widgets() =>
        global::Tools.Widget.GetRoot()!.SceneObject.GetComponentsInChildren<WidgetCountdown>(true).Where(w => !w.IsDestroyed).ToList();

    static string Shown(WidgetCountdown w) => w.Transform.FindComponent<TextHelper>("p/text")!.text;

    int Ticks => Sounds.Count(s => s.Contains("game_timeout1"));

    [Fact]
    public void Each_moveout_counts_one_down_and_the_last_runs_the_callback_then_releases_the_lock()
    {
        int called = 0;
        // The assertion inside the callback fixes the order: the input is still locked while the
        // callback runs and comes back only afterwards.
        global::Tools.Widget.ShowWidgetCountdown(3, () => { called++; Assert.False(InputOn); });
        var w = Assert.Single(Widgets());
        Assert.Equal("WidgetCountdown", w.SceneObject.Name);
        Assert.Equal("3", Shown(w));
        Assert.False(InputOn);
        // The first tick belongs to the show itself. A count of 3 therefore ticks for 3, 2 and 1,
        // and the last moveout adds none.
        Assert.Equal(1, Ticks);
        var anim = w.Transform.FindComponent<AnimatorHelper>("p")!;
        Assert.Equal("one", anim.GetAnimator()!.GetCurrentAnimatorStateInfo(0).Name);

        anim.OnEvent("moveout:1");
        Assert.Equal(("2", 2), (Shown(w), Ticks));
        anim.OnEvent("moveout:1");
        Assert.Equal(("1", 3), (Shown(w), Ticks));
        Assert.Equal(0, called);
        Assert.False(InputOn);

        anim.OnEvent("moveout:1");
        Assert.Equal(1, called);
        Assert.True(InputOn);
        Assert.True(w.IsDestroyed);
        Assert.Equal(3, Ticks);
    }

    [Fact]
    public void A_countdown_of_4_ends_on_its_animation_after_about_four_seconds_and_blocks_clicks_meanwhile()
    {
        int clicks = 0, done = 0;
        var btn = UIKit.Button(App.m_trCanvas.Find("ui")!, "b", "b", new System.Numerics.Vector2(300, 120));
        btn.OnClick.AddListener(() => clicks++);
        global::Tools.Widget.ShowWidgetCountdown(4, () => done++);
        // Each number lasts about a second, so at 3.5 s the 1 is showing and the click is still
        // blocked; at 4.2 s the countdown has ended.
        Host.Run(3.5f);
        Host.Click(ScreenPoint(btn.Transform));
        Assert.Equal((0, 0), (clicks, done));
        Assert.Equal("1", Shown(Widgets()[0]));
        Host.Run(0.7f);
        Assert.Equal(1, done);
        Assert.Equal(4, Ticks);
        Assert.Empty(Widgets());
        Host.Click(ScreenPoint(btn.Transform));
        Assert.Equal(1, clicks);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-2)]
    public void A_count_below_1_is_only_logged(int count)
    {
        using var log = Log.Capture();
        int called = 0;
        global::Tools.Widget.ShowWidgetCountdown(count, () => called++);
        Host.Frame(3);
        // The logged error contains the rejected count, such as "-2", and the input is never left
        // locked.
        Assert.True(log.Contains(LogLevel.Error, count.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        Assert.Equal(0, called);
        Assert.True(InputOn);
        Assert.Empty(Widgets());
        Assert.Equal(0, Ticks);
    }

    [Fact]
    public void Two_countdowns_share_the_lock_and_the_first_to_end_releases_it()
    {
        global::Tools.Widget.ShowWidgetCountdown(1, () => { });
        global::Tools.Widget.ShowWidgetCountdown(2, () => { });
        var (a, b) = (Widgets()[0], Widgets()[1]);
        // The lock is not counted per widget: the countdown of 1 ends at its first moveout and
        // turns the input on while the countdown of 2 is still alive.
        a.Transform.FindComponent<AnimatorHelper>("p")!.OnEvent("moveout:1");
        Assert.True(InputOn);
        Assert.False(b.IsDestroyed);
    }

    [Fact]
    public void A_bare_countdown_without_its_animation_still_ends_and_releases_the_lock()
    {
        int done = 0;
        // This object has no "p" child and so no animation events; the count of 2 has to end by
        // time alone, within 2.1 s.
        var bare = new SceneObject("WidgetCountdown", global::Tools.Widget.GetRoot()).AddComponent<WidgetCountdown>();
        bare.Begin(2, () => done++);
        Assert.False(InputOn);
        Host.Run(2.1f);
        Assert.Equal(1, done);
        Assert.True(InputOn);
        Assert.True(bare.IsDestroyed);
    }

    [Fact]
    public void A_countdown_taken_away_mid_count_gives_the_input_back()
    {
        global::Tools.Widget.ShowWidgetCountdown(4, () => { });
        // Destroying the widget skips the normal end of the count, so the lock has to be released
        // by its removal.
        SceneObject.Destroy(Widgets()[0].SceneObject);
        Host.Frame();
        Assert.True(InputOn);
    }
}
