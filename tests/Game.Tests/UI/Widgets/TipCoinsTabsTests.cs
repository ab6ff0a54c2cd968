/*
 * Covers the tip, the dismiss components, the coin burst and the tab bar. Pure helpers for width,
 * placement and coin count are checked with tables, while the widgets run in the simulated host,
 * where tests press screen points or let time pass and then read positions and active flags. Tips
 * and coin bursts are made through the shared widget root and looked up there by name. The coins
 * ask a static delegate for their destination, so the tests that show coins set it first and it is
 * reset after each test.
 */
using System.Numerics;
using Game.Tests.Screens;
using Nebrix.Engine;

namespace Game.Tests.Widgets;

public class TipCoinsTabsTests : UIFixture
{
    /// <summary>
    /// The delegate is static and would otherwise hand a later test a target from a scene that is
    /// gone.
    /// </summary>
    public override void Dispose()
    {
        WidgetCoins.s_getTarget = () => null;
        base.Dispose();
    }

    Transform Layer => App.m_trCanvas.Find("ui")!;

    // ---------- tip ----------

    [Theory]
    [InlineData(300, 420, 500)]
    [InlineData(900, 100, 800)]
    [InlineData(620, 540, 620)]
    public void Tip_width_is_the_wider_text_within_500_and_800(float title, float content, float expected) =>
        Assert.Equal(expected, WidgetTip.s_width(title, content, 500, 800));

    /// <summary>
    /// Coordinates have their origin in the middle of a 750 by 1334 canvas, so the edges lie at 375
    /// and 667 on either side. Board positions are centres, hence the 100 for half its height and
    /// 260 for half its width. In the second row a board above would reach 640 + 30 + 200 = 870,
    /// past 667, so it goes below.
    /// </summary>
    public static TheoryData<Rect, bool, Vector2, Vector2> Placements => new()
    {
        // Room above: arrow on the element's top, board above the arrow.
        { new Rect(-50, 0, 100, 40), true, new Vector2(0, 40), new Vector2(0, 40 + 30 + 100) },
        // Near the top: below, from the element's bottom.
        { new Rect(-50, 600, 100, 40), false, new Vector2(0, 600), new Vector2(0, 600 - 30 - 100) },
        // Near the left edge: the arrow keeps 16 inside, the board's left edge too.
        { new Rect(-375, 0, 20, 20), true, new Vector2(-359, 20), new Vector2(-(375 - 260 - 16), 20 + 30 + 100) },
        { new Rect(360, -100, 30, 20), true, new Vector2(359, -80), new Vector2(375 - 260 - 16, -80 + 30 + 100) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Tip_opens_above_when_it_fits_else_below_and_keeps_inside_the_canvas(Rect r, bool above, Vector2 arrow, Vector2 board)
    {
        // The arguments are the element's rectangle, the canvas size, the board size and the gap
        // of 30 that the arrow takes up between element and board.
        var p = WidgetTip.s_place(r, new Vector2(750, 1334), new Vector2(520, 200), 30);
        Assert.Equal((above, arrow, board), (p.above, p.arrow, p.board));
    }

    [Fact]
    public void Tip_is_placed_beside_its_element_a_frame_later_and_a_press_outside_its_board_puts_it_away()
    {
        // At y = 600 the target is close to the canvas top, so the tip has to open below it.
        var target = UIKit.Node("target", Layer, new Vector2(100, 40), new Vector2(0, 600));
        Host.Frame();
        global::Tools.Widget.ShowWidgetTip("Title", "Some content", target);
        var tip = global::Tools.Widget.GetRoot()!.Find("WidgetTip")!.SceneObject.GetComponent<WidgetTip>()!;
        Host.Frame(2);
        // The short texts give the minimum content width of 500, and the board adds 20 to it.
        Assert.Equal(500 + 20, tip.m_rectBoard!.Rect.Width, 1);
        Assert.Equal(500, tip.m_rectContent!.Rect.Width, 1);
        // A negative y scale turns the arrow over, since the tip hangs below its element and the
        // arrow has to point up.
        Assert.Equal(-1, tip.m_rectArrow!.LocalScale.Y);
        // The rectangle's Y is its lower edge, which is where the arrow of a tip below must sit.
        var ui = global::Tools.UI.GetUIRect(target);
        Assert.Equal(ui.Y, tip.m_rectArrow.AnchoredPosition.Y, 1);
        Assert.True(tip.m_rectBoard.AnchoredPosition.Y < ui.Y);

        Host.Click(ScreenPoint(tip.m_rectBoard));
        Host.Frame();
        Assert.True(tip.SceneObject.ActiveSelf);
        Host.Click(new Vector2(5, 5));
        Host.Frame();
        Assert.False(tip.SceneObject.ActiveSelf);

        // The same tip object serves the next call.
        global::Tools.Widget.ShowWidgetTip("T", "C", target);
        Assert.True(tip.SceneObject.ActiveSelf);
        // Inactive widgets are counted too, so a second tip left hidden beside the first would be
        // found.
        Assert.Single(global::Tools.Widget.GetRoot()!.SceneObject.GetComponentsInChildren<WidgetTip>(true));
    }

    [Fact]
    public void A_dismiss_component_keeps_open_on_a_press_inside_any_check_rect_and_hides_or_calls_back_outside()
    {
        var panel = UIKit.Node("panel", Layer, new Vector2(200, 200), new Vector2(-200, 0));
        var extra = UIKit.Node("extra", Layer, new Vector2(100, 100), new Vector2(200, 0));
        Host.Frame();
        var hide = panel.SceneObject.AddComponent<HideSelf>();
        // The second rectangle lies apart from the panel, so a press on it keeps the panel open
        // only if the whole list is checked, not just the panel's own area.
        hide.m_allCheckRect = new RectTransform?[] { panel, extra };
        Host.Click(ScreenPoint(extra));
        Host.Click(ScreenPoint(panel));
        Assert.True(panel.SceneObject.ActiveSelf);
        Host.Click(new Vector2(375, 1200));
        Assert.False(panel.SceneObject.ActiveSelf);

        panel.SceneObject.SetActive(true);
        int hides = 0;
        // Once a callback is set it replaces the default: the press is reported and the panel
        // stays active, so hiding is up to the callback.
        hide.SetOnHide(() => hides++);
        Host.Click(new Vector2(375, 1200));
        Assert.Equal(1, hides);
        Assert.True(panel.SceneObject.ActiveSelf);

        // One registration per object: the component enabled last gets the presses.
        var auto = panel.SceneObject.AddComponent<AutoPosition>();
        int autoHides = 0;
        auto.mOnHide = () => autoHides++;
        Host.Click(new Vector2(375, 1200));
        // Only the newer component hears this press. The first count stays at 1 from the press
        // before.
        Assert.Equal((1, 1), (hides, autoHides));
    }

    // ---------- coins ----------

    [Theory]
    [InlineData(0, 5)]
    [InlineData(999, 5)]
    [InlineData(1000, 10)]
    [InlineData(9999, 10)]
    [InlineData(10000, 15)]
    [InlineData(49999, 15)]
    [InlineData(50000, 20)]
    [InlineData(100000, 25)]
    public void Coin_count_by_amount(int amount, int coins) => Assert.Equal(coins, WidgetCoins.s_getCoinCount(amount));

    /// <summary>
    /// Timeline: the coins jump until 2.5 s, have reached the target by 3.55 s, and the widget is
    /// gone by 3.75 s. The two runs differ only in whether the floor carries the coin tag, which
    /// decides whether the widget makes a collider copy of it.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Coins_jump_for_2_5_s_then_fly_to_where_the_target_is_then_and_the_widget_removes_itself(bool tagged)
    {
        var target = UIKit.Node("coinIcon", Layer, new Vector2(40, 40), new Vector2(-300, 600));
        WidgetCoins.s_getTarget = () => target;
        var screen = UIKit.Node("screen", Layer, new Vector2(600, 600));
        var floor = UIKit.Node("floor", screen, new Vector2(500, 40), new Vector2(0, -200));
        if (tagged) floor.SceneObject.AddComponent<ComponentHelper>().m_tags = new[] { ComponentHelper.TagType.widgetCoin };
        Host.Frame();
        ClearSounds();

        // The last argument is the number of coins itself, not an amount to be passed through
        // s_getCoinCount, which would turn 10 into 5.
        global::Tools.Widget.ShowWidgetCoins(screen, Vector3.Zero, 10);
        var widget = global::Tools.Widget.GetRoot()!.Find("WidgetCoins")!.SceneObject.GetComponent<WidgetCoins>()!;
        Assert.Equal(10, widget.m_allCoins.Count);
        Assert.All(widget.m_allCoins.Values, c => Assert.Equal(-1, c.m_transform.Position.Z));
        var colliders = widget.m_trGenCollider!;
        int copies = Enumerable.Range(0, colliders.ChildCount).Count(i => colliders.GetChild(i).SceneObject.ActiveSelf);
        Assert.Equal(tagged ? 1 : 0, copies);
        Assert.Contains(Sounds, s => s.Contains("coinsCollider") || s.Contains("coin"));
        Assert.Equal(0, widget.m_beginTime, 1);
        Assert.All(widget.m_allCoins.Values, c => Assert.True(c.m_transform.SceneObject.GetComponent<Graphic>()!.IsActiveAndEnabled));
        // Image components under the widget are switched off so that the collider copies do not
        // show, while the coins' own graphics, checked just above, stay on.
        Assert.All(widget.SceneObject.GetComponentsInChildren<Image>(false), i => Assert.False(i.Enabled));

        var start = widget.m_allCoins.Values.First().m_transform.Position;
        Host.Run(1f);
        Assert.NotEqual(start, widget.m_allCoins.Values.First().m_transform.Position);
        // The target moves during the jump, so coins that arrive at its new place cannot have used
        // the position it had when the burst began.
        target.AnchoredPosition = new Vector2(300, 600);
        Host.Run(1.6f);
        // After 2.6 s the jump is over, and -1 marks that; while it runs, m_beginTime holds the
        // time counted from 0.
        Assert.Equal(-1, widget.m_beginTime);
        Host.Run(0.95f);
        Assert.All(widget.m_allCoins.Values, c => Assert.True(Vector3.Distance(c.m_transform.Position, target.Position) < 0.5f));
        Host.Run(0.2f);
        Assert.True(widget.IsDestroyed);
    }

    [Fact]
    public void A_burst_switches_off_every_shown_image_under_the_widget_but_not_the_coins()
    {
        WidgetCoins.s_getTarget = () => null;
        // The prefab is loaded by hand instead of through ShowWidgetCoins, so that images can be
        // put under the widget before Begin switches them off.
        var copy = ResourceManager.Instance.LoadPrefab(global::Tools.Widget.s_pathCoins, global::Tools.Widget.GetRoot()!, true)!;
        copy.SetActive(true);
        var widget = copy.GetComponent<WidgetCoins>()!;
        // Images beside the collider copies: one on the widget's own node, one hidden (left as it is).
        var own = UIKit.Image("mark", widget.m_trP!, new Vector2(10, 10), null, Color.White);
        var hidden = UIKit.Image("hidden", widget.m_trP!, new Vector2(10, 10), null, Color.White);
        hidden.SceneObject.SetActive(false);
        widget.Begin(Layer, Vector3.Zero, 3);
        Assert.False(own.Enabled);
        // The hidden image keeps its enabled flag, because Begin only touches images whose objects
        // are active.
        Assert.True(hidden.Enabled);
        Assert.Equal(3, widget.m_allCoins.Count);
        Assert.All(widget.m_allCoins.Values, c => Assert.True(c.m_transform.SceneObject.GetComponent<Graphic>()!.IsActiveAndEnabled));
    }

    [Fact]
    public void Without_a_top_bar_the_coins_stop_after_their_jump_and_go_with_the_widget()
    {
        WidgetCoins.s_getTarget = () => null;
        using var log = Log.Capture();
        global::Tools.Widget.ShowWidgetCoins(Layer, Vector3.Zero, 5);
        var widget = global::Tools.Widget.GetRoot()!.Find("WidgetCoins")!.SceneObject.GetComponent<WidgetCoins>()!;
        Host.Run(2.6f);
        // ToArray fixes the positions at 2.6 s, just after the jump. A lazy query would be read
        // again at the comparison and always match.
        var at = widget.m_allCoins.Values.Select(c => c.m_transform.Position).ToArray();
        Host.Run(0.5f);
        Assert.Equal(at, widget.m_allCoins.Values.Select(c => c.m_transform.Position).ToArray());
        // This brings the total to 3.7 s: the widget removes itself even though there was no
        // flight, and a missing target must not be logged as an error.
        Host.Run(0.6f);
        Assert.True(widget.IsDestroyed);
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void No_coins_no_widget()
    {
        // With zero coins no widget may be created at all, not even one that would remove itself
        // later.
        global::Tools.Widget.ShowWidgetCoins(Layer, Vector3.Zero, 0);
        Assert.Null(global::Tools.Widget.GetRoot()!.Find("WidgetCoins"));
    }

    // ---------- tabs ----------

    MultiTabs Tabs(out Transform bar)
    {
        // The bar has its tabs under "top" and its pages under "content", matched by index. The
        // component is added last so that it finds both in place.
        bar = UIKit.TabBar(Layer, "tabs", new[] { "a", "b", "c" }, new Vector2(600, 500));
        return bar.SceneObject.AddComponent<MultiTabs>();
    }

    static bool[] Pages(Transform bar) => Enumerable.Range(0, 3).Select(i => bar.Find("content/page" + i)!.SceneObject.ActiveSelf).ToArray();
    static bool[] Marks(Transform bar) => Enumerable.Range(0, 3).Select(i => bar.Find("top/tab" + i + "/selected")!.SceneObject.ActiveSelf).ToArray();

    [Fact]
    public void Tabs_start_unselected_init_selects_quietly_and_a_click_tells_the_callback_before_switching()
    {
        var tabs = Tabs(out var bar);
        Host.Frame();
        Assert.Equal(-1, tabs.m_idx);
        Assert.Equal(new[] { false, false, false }, Pages(bar));
        var heard = new List<(int idx, bool pageShown)>();
        // The callback records whether the new page is already showing when it is called. The
        // value false after the press on the third tab proves that the callback comes before the
        // switch.
        tabs.Init(0, i => heard.Add((i, bar.Find("content/page" + i)!.SceneObject.ActiveSelf)));
        Assert.Empty(heard);
        Assert.Equal(new[] { true, false, false }, Pages(bar));
        Assert.Equal(new[] { true, false, false }, Marks(bar));

        Host.Click(ScreenPoint(bar.Find("top/tab2")!));
        Assert.Equal(new[] { (2, false) }, heard);
        Assert.Equal(new[] { false, false, true }, Pages(bar));
        Assert.Equal(new[] { false, false, true }, Marks(bar));
        Host.Frame(40);
        // Pressing the tab that is already selected must not call the callback again.
        Host.Click(ScreenPoint(bar.Find("top/tab2")!));
        Assert.Single(heard);
        Assert.Equal(2, tabs.m_idx);
    }

    [Fact]
    public void A_second_init_tells_the_first_callback_then_keeps_the_new_one_and_bad_indices_are_logged()
    {
        var tabs = Tabs(out var bar);
        var first = new List<int>();
        var second = new List<int>();
        tabs.Init(0, first.Add);
        // The selection changes while the first callback is still stored, so that one hears about
        // 1. The new callback is put in place only afterwards and hears nothing.
        tabs.Init(1, second.Add);
        Assert.Equal(new[] { 1 }, first);
        Assert.Empty(second);
        using var log = Log.Capture();
        // With three tabs the last valid index is 2. Index 3 is logged, and the selection and
        // pages stay as they were.
        tabs.Init(3, second.Add);
        Assert.True(log.Contains(LogLevel.Error, "bad count 3 3"));
        Assert.Equal(1, tabs.m_idx);
        Assert.Equal(new[] { false, true, false }, Pages(bar));
    }

    [Fact]
    public void Differing_counts_of_tabs_and_pages_are_logged_and_the_bar_works_on()
    {
        var bar = UIKit.TabBar(Layer, "tabs", new[] { "a", "b" }, new Vector2(600, 500));
        // The additional page makes three pages for two tabs.
        UIKit.Stretch("extra", bar.Find("content")!);
        using var log = Log.Capture();
        // The counts are compared as the component is added, so the log capture has to be running
        // before this line.
        var tabs = bar.SceneObject.AddComponent<MultiTabs>();
        Assert.True(log.Contains(LogLevel.Error, "bad count 2 3"));
        // A null callback is accepted; the selection still changes.
        tabs.Init(1, null);
        Assert.Equal(1, tabs.m_idx);
    }
}
