/*
 * Follows screens through the UIManager: show, activation, animation, hide, and the calls made on
 * the way. A first show copies a template at once but needs two frames to bring it up, while a
 * kept screen needs one. During that time the status, the visible flag and the object's active
 * state change at different moments, so the tests check them separately. Each test first registers
 * a template for a screen id with Use, then drives the manager and the host's frames, and reads
 * the order of events from the Calls list of the test screen. Animated templates leave time to
 * interrupt a show or a hide half way.
 */
using Nebrix.Engine;

namespace Game.Tests.Screens;

public class LifecycleTests : UIFixture
{
    [Fact]
    public void A_first_show_copies_at_once_runs_before_show_a_frame_later_and_activates_on_the_second()
    {
        Use(UI.UILogin, Plain);
        var loaded = new List<UIBase>();
        Mgr.ShowUI(UI.UILogin, loaded.Add, null);

        // The copy exists as soon as ShowUI returns, but it is inactive and has had no call. The
        // status already says showing while IsVisible still says no, so the two must not be used
        // for one another.
        var s = Screen(UI.UILogin)!;
        Assert.Same(App.m_trCanvas.Find("ui"), s.Transform.Parent);
        Assert.False(s.SceneObject.ActiveSelf);
        Assert.Equal((UI.UILogin, Mgr.GetUIInfo(UI.UILogin)), (s.m_uiid, s.m_info));
        Assert.Empty(s.Calls);
        Assert.Equal(UIInfo.Status.isShowing, Status(UI.UILogin));
        Assert.False(Mgr.IsVisible(UI.UILogin));

        Host.Frame();
        // OnBeforeShow comes one frame before activation, and therefore before Awake: an override
        // cannot count on anything Awake sets up.
        Assert.Equal(new[] { "OnBeforeShow" }, s.Calls);
        Assert.True(Mgr.IsVisible(UI.UILogin));
        Assert.False(s.SceneObject.ActiveSelf);
        Assert.Empty(loaded);

        Host.Frame();
        Assert.True(s.SceneObject.ActiveSelf);
        // Activation and the callback fall in the same frame, so the callback gets a screen that
        // is already active.
        Assert.Equal(new UIBase[] { s }, loaded);
        // Without a show animation the show ends at once; the screen's own start code follows the after-load callback.
        Assert.Equal(UIInfo.Status.isNormal, Status(UI.UILogin));
        // Start needs one frame more than Awake, which is why it ends up behind OnAfterShow when
        // nothing is animated.
        Host.Frame();
        Assert.Equal(new[] { "OnBeforeShow", "Awake", "OnAfterShow", "Start" }, s.Calls);
        var rt = s.SceneObject.RectTransform!;
        Assert.Equal((System.Numerics.Vector2.Zero, System.Numerics.Vector2.Zero), (rt.OffsetMin, rt.OffsetMax));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_kept_screen_comes_back_in_one_frame_and_a_destroyed_one_is_copied_again(bool destroyOnHide)
    {
        var info = Use(UI.DlgFreeEnergy, Plain).SetDestroyOnHide(destroyOnHide);
        // This screen is flagged to have a dimmer, which the manager inserts as its first child so
        // that it lies behind the screen's own content.
        Assert.True(info.m_bShowHitbg);
        ShowAndSettle(UI.DlgFreeEnergy);
        var first = Screen(UI.DlgFreeEnergy)!;
        var dimmer = first.Transform.GetChild(0).SceneObject;
        Assert.Equal("dlgbg", dimmer.Name);

        bool hidden = false;
        Mgr.HideUI(UI.DlgFreeEnergy, () => hidden = true);
        // The plain template has no hide animation, so the hide, its callback and the destruction
        // are complete before HideUI returns.
        Assert.True(hidden);
        Assert.Equal(new[] { "OnBeforeShow", "Awake", "OnAfterShow", "OnAfterHide" }, first.Calls);
        Assert.False(first.SceneObject.ActiveSelf);
        Assert.False(Mgr.IsVisible(UI.DlgFreeEnergy));
        Assert.Equal(UIInfo.Status.none, Status(UI.DlgFreeEnergy));
        Assert.Equal(destroyOnHide, first.IsDestroyed);
        Assert.Equal(destroyOnHide ? null : first, Mgr.GetUI(UI.DlgFreeEnergy));

        Mgr.ShowUI(UI.DlgFreeEnergy, null, null);
        if (destroyOnHide)
        {
            // A destroyed screen goes through a first show again: a new copy, no calls yet, two
            // frames to activation and a dimmer of its own.
            var second = Screen(UI.DlgFreeEnergy)!;
            Assert.NotSame(first, second);
            Assert.Same(second, info.m_uiBase);
            Assert.Empty(second.Calls);
            Host.Frame(2);
            Assert.True(second.SceneObject.ActiveSelf);
            var dimmers = second.Transform.Children.Where(c => c.SceneObject.Name == "dlgbg").ToList();
            Assert.Single(dimmers);
            Assert.NotSame(dimmer, dimmers[0].SceneObject);
        }
        else
        {
            // For a kept screen OnBeforeShow runs inside ShowUI itself, which saves the first of
            // the two frames. Its count is already 2 here, before any frame.
            Assert.Equal(2, first.Count("OnBeforeShow"));
            Host.Frame();
            Assert.True(first.SceneObject.ActiveSelf);
            Assert.Same(dimmer, first.Transform.GetChild(0).SceneObject);
            // The dimmer stays with the kept screen, so showing it again must not add a second
            // one.
            Assert.Single(first.Transform.Children, c => c.SceneObject.Name == "dlgbg");
        }
    }

    [Fact]
    public void A_repeated_show_keeps_the_screen_its_place_and_its_one_dimmer_and_runs_the_callback_again()
    {
        Use(UI.DlgFreeEnergy, Anim);
        Use(UI.DlgSetting, Plain);
        int loads = 0;
        ShowAndSettle(UI.DlgFreeEnergy, _ => loads++);
        ShowAndSettle(UI.DlgSetting);
        var s = Screen(UI.DlgFreeEnergy)!;
        var ui = App.m_trCanvas.Find("ui")!;
        Assert.Same(Screen(UI.DlgSetting)!.Transform, ui.GetChild(ui.ChildCount - 1));

        // The screen is already visible, below the settings dialog. Showing it again replays the
        // show and its sound and runs the new callback, but it does not move the screen to the
        // front.
        Mgr.ShowUI(UI.DlgFreeEnergy, _ => loads++, null);
        Host.Frame();
        Assert.Equal(2, loads);
        Assert.Equal(UIInfo.Status.isShowing, Status(UI.DlgFreeEnergy));
        Host.Run(0.5f);
        Assert.Equal(UIInfo.Status.isNormal, Status(UI.DlgFreeEnergy));
        // OnBeforeShow belongs to coming up from hidden and stays at 1, whereas OnAfterShow runs
        // at the end of each show and reaches 2.
        Assert.Equal((1, 2), (s.Count("OnBeforeShow"), s.Count("OnAfterShow")));
        Assert.Single(s.Transform.Children, c => c.SceneObject.Name == "dlgbg");
        Assert.Same(Screen(UI.DlgSetting)!.Transform, ui.GetChild(ui.ChildCount - 1));
        Assert.Equal(new[] { "ui_showUI", "ui_showUI", "ui_showUI" }, Sounds);
    }

    [Fact]
    public void Two_shows_of_a_new_screen_in_one_frame_make_one_copy_and_run_each_callback_once()
    {
        Use(UI.UILogin, Anim);
        var calls = new List<string>();
        Mgr.ShowUI(UI.UILogin, _ => calls.Add("a"), null);
        var s = Screen(UI.UILogin);
        // No frame has passed, so the first show is still pending. The second one has to join the
        // copy already made instead of making another.
        Mgr.ShowUI(UI.UILogin, _ => calls.Add("b"), null);
        Host.Run(1f);
        Assert.Same(s, Screen(UI.UILogin));
        Assert.Single(App.m_trCanvas.Find("ui")!.Children, c => c.SceneObject.GetComponent<TestScreen>() != null);
        // The names are sorted because the order of the two callbacks is not part of what is
        // checked.
        Assert.Equal(new[] { "a", "b" }, calls.OrderBy(c => c));
        Assert.Equal(1, s!.Count("OnBeforeShow"));
        Assert.Equal(UIInfo.Status.isNormal, Status(UI.UILogin));
    }

    [Fact]
    public void The_show_animation_ends_the_show_and_a_hide_during_it_wins()
    {
        Use(UI.UILogin, Anim);
        var info = Mgr.GetUIInfo(UI.UILogin)!;
        Mgr.ShowUI(UI.UILogin, null, null);
        Host.Frame(2);
        var s = Screen(UI.UILogin)!;
        Assert.True(s.SceneObject.ActiveSelf);
        Assert.Equal(UIInfo.Status.isShowing, info.m_status);
        // The status stays at showing until the animation is over, and OnAfterShow is tied to that
        // end. The scale must be back at 1, or the screen would stay at a size from the middle of
        // the animation.
        Host.Run(0.3f);
        Assert.Equal(UIInfo.Status.isNormal, info.m_status);
        Assert.Equal(1, s.Count("OnAfterShow"));
        Assert.Equal(1f, s.Transform.LocalScale.X, 3);

        // Shown again, and hidden while the show animation runs.
        var order = new List<string>();
        Mgr.ShowUI(UI.UILogin, null, _ => order.Add("cbAfterHide"));
        Host.Frame(2);
        Assert.Equal(UIInfo.Status.isShowing, info.m_status);
        // The show animation is still running. The hide takes over the status at once, but the
        // screen stays active and on top until its own animation is done.
        Mgr.HideUI(UI.UILogin, () => order.Add("cb"));
        Assert.Equal(UIInfo.Status.isHiding, info.m_status);
        Assert.True(s.SceneObject.ActiveSelf);
        Assert.Same(s, Mgr.GetTopUI());
        Host.Run(0.5f);
        // Still 1: the interrupted show must not report its end later, which would also set the
        // status back to normal in the middle of the hide.
        Assert.Equal(1, s.Count("OnAfterShow"));
        Assert.Equal(UIInfo.Status.none, info.m_status);
        Assert.False(s.SceneObject.ActiveSelf);
        // The callback given to ShowUI runs before the one given to HideUI.
        Assert.Equal(new[] { "cbAfterHide", "cb" }, order);
        Assert.Equal(new[] { "ui_showUI", "ui_showUI", "ui_hideUI" }, Sounds);
    }

    [Theory]
    [InlineData(Anim)]
    [InlineData(HideOnly)]
    public void A_show_during_a_hide_abandons_the_hide_and_none_of_its_callbacks_run(string template)
    {
        Use(UI.UILogin, template);
        var calls = new List<string>();
        ShowAndSettle(UI.UILogin, null, _ => calls.Add("cbAfterHide of the first show"));
        var s = Screen(UI.UILogin)!;
        Mgr.HideUI(UI.UILogin, () => calls.Add("hide cb"));
        Host.Frame(3);
        // Confirms that the hide is really under way for both templates; a template without a hide
        // animation would already be at none, and the test would prove nothing.
        Assert.Equal(UIInfo.Status.isHiding, Status(UI.UILogin));

        Mgr.ShowUI(UI.UILogin, _ => calls.Add("loaded"), _ => calls.Add("cbAfterHide of the second show"));
        Host.Run(1f);
        // Half a second would have been enough to finish the hide, so after one second its
        // callbacks are gone for good, including the after-hide callback of the first show.
        Assert.Equal(new[] { "loaded" }, calls);
        Assert.Equal(0, s.Count("OnAfterHide"));
        Assert.True(s.SceneObject.ActiveSelf);
        Assert.True(Mgr.IsVisible(UI.UILogin));
        Assert.Equal(UIInfo.Status.isNormal, Status(UI.UILogin));

        // The next hide is a whole one and runs the callbacks the second show gave.
        Mgr.HideUI(UI.UILogin, () => calls.Add("hide cb 2"));
        Host.Run(0.5f);
        Assert.Equal(new[] { "loaded", "cbAfterHide of the second show", "hide cb 2" }, calls);
        Assert.Equal(UIInfo.Status.none, Status(UI.UILogin));
    }

    [Fact]
    public void A_hide_before_the_screen_came_up_ends_at_once_and_the_show_does_not_activate_it()
    {
        Use(UI.UILogin, Anim);
        ShowAndSettle(UI.UILogin);
        // The first round leaves a kept, inactive copy, so the show below takes the short way with
        // its activation pending for the next frame.
        Mgr.HideUI(UI.UILogin, null);
        Host.Run(0.5f);
        var s = Screen(UI.UILogin)!;
        int loads = 0, hides = 0;
        Mgr.ShowUI(UI.UILogin, _ => loads++, null);
        Mgr.HideUI(UI.UILogin, () => hides++);
        // Though this template animates its hide, the callback has run already: a screen that is
        // not active yet has nothing to animate.
        Assert.Equal(1, hides);
        Host.Run(0.5f);
        // The pending activation has to notice the hide. Otherwise the screen would come up a
        // frame later with its status at none.
        Assert.Equal(0, loads);
        Assert.False(s.SceneObject.ActiveSelf);
        Assert.Equal(UIInfo.Status.none, Status(UI.UILogin));
    }

    [Fact]
    public void Hide_of_a_screen_not_visible_and_calls_of_a_visible_one()
    {
        Use(UI.UILogin, Plain);
        bool ran = false;
        // A hide of a screen that is not visible is dropped together with its callback, so code
        // waiting for that callback would never go on.
        Mgr.HideUI(UI.UILogin, () => ran = true);
        Assert.False(ran);

        Action<UIBase> afterHide = _ => { };
        ShowAndSettle(UI.UILogin, null, afterHide);
        ClearSounds();
        UIBase? got = null;
        // On a visible screen CallUI runs the action at once and is no new show: no sound, no
        // change of status, and the after-hide callback stays in place.
        Mgr.CallUI(UI.UILogin, ui => got = ui);
        Assert.Same(Screen(UI.UILogin), got);
        Assert.Empty(Sounds);
        Assert.Same(afterHide, Mgr.GetUIInfo(UI.UILogin)!.m_cbAfterHide);
        Assert.Equal(UIInfo.Status.isNormal, Status(UI.UILogin));

        Mgr.HideUI(UI.UILogin, null);
        got = null;
        // On a hidden screen CallUI shows it first, so the action runs a frame later, when the
        // kept copy is active. The hide before it has cleared the after-hide callback, which keeps
        // it from running a second time.
        Mgr.CallUI(UI.UILogin, ui => got = ui);
        Assert.Null(got);
        Assert.Null(Mgr.GetUIInfo(UI.UILogin)!.m_cbAfterHide);
        Host.Frame();
        Assert.Same(Screen(UI.UILogin), got);
    }

    [Fact]
    public void Unknown_ids_missing_templates_and_templates_without_a_screen_show_nothing()
    {
        using var log = Log.Capture();
        bool ran = false;
        // This id is not registered. Show and hide log an error, the queries answer null or false,
        // and no callback runs.
        Mgr.ShowUI(UI.none, _ => ran = true, null);
        Mgr.CallUI(UI.none, _ => ran = true);
        Mgr.HideUI(UI.none, () => ran = true);
        Assert.True(log.Contains(LogLevel.Error, "ShowUI with path problem none"));
        Assert.True(log.Contains(LogLevel.Error, "HideUI with path problem none"));
        Assert.Null(Mgr.GetUI(UI.none));
        Assert.Null(Mgr.GetUIInfo(UI.none));
        Assert.False(Mgr.IsVisible(UI.none));

        // No template yet under the registered path, and a template whose root is no screen.
        Use(UI.UIFeedback, "test/none-such");
        Use(UI.UIMain, NoBase);
        Mgr.ShowUI(UI.UIFeedback, _ => ran = true, null);
        Mgr.ShowUI(UI.UIMain, _ => ran = true, null);
        Host.Frame(3);
        Assert.False(ran);
        Assert.True(log.Contains(LogLevel.Error, "no template test/none-such"));
        Assert.True(log.Contains(LogLevel.Error, "must have uibase: UIFeedback"));
        Assert.True(log.Contains(LogLevel.Error, "must have uibase: UIMain"));
        Assert.Null(Mgr.GetUI(UI.UIMain));
        // The copy made from the template without a screen must not be left behind in the layer.
        // Destroyed children are passed over, as they may still be listed.
        Assert.DoesNotContain(App.m_trCanvas.Find("bg")!.Children, c => !c.SceneObject.IsDestroyed);
        Assert.False(Mgr.IsVisible(UI.UIFeedback));
    }

    [Fact]
    public void Flagged_screens_report_every_show_and_the_layer_decides_the_show_sound()
    {
        Use(UI.UIMain, Plain);
        Use(UI.DlgNebrixResult, Plain);
        ShowAndSettle(UI.UIMain);
        Assert.Empty(FireBaseLogic.s_events);
        Assert.Empty(Sounds);
        ShowAndSettle(UI.DlgNebrixResult);
        // The repeated show of a visible screen is reported as well, so the events count shows and
        // not screens.
        ShowAndSettle(UI.DlgNebrixResult);
        Assert.Equal(new[] { "ui_DlgNebrixResult", "ui_DlgNebrixResult" }, FireBaseLogic.s_events);
        Mgr.HideUI(UI.UIMain, null);
        // UIMain lies in the bg layer and came up silently, yet its hide does make a sound. The
        // two show sounds both belong to the dialog.
        Assert.Equal(new[] { "ui_showUI", "ui_showUI", "ui_hideUI" }, Sounds);
    }

    [Fact]
    public void The_dimmer_spans_the_canvas_behind_the_topmost_modal_screen_and_takes_the_presses_below()
    {
        Use(UI.DlgFreeEnergy, Plain);
        Use(UI.DlgFreeCoin, Plain);
        ShowAndSettle(UI.DlgFreeEnergy);
        var lower = Screen(UI.DlgFreeEnergy)!;
        int clicks = 0;
        var btn = lower.Transform.Find("btn")!;
        btn.SceneObject.GetComponent<Button>()!.OnClick.AddListener(() => clicks++);
        // The second dialog's button sits elsewhere, so only its dimmer covers the first one's.
        ShowAndSettle(UI.DlgFreeCoin);
        var upper = Screen(UI.DlgFreeCoin)!;
        ((RectTransform)upper.Transform.Find("btn")!).AnchoredPosition = new System.Numerics.Vector2(0, 400);

        var dimmer = (RectTransform)upper.Transform.GetChild(0);
        Assert.Equal("dlgbg", dimmer.SceneObject.Name);
        // The dimmer has the size of the canvas, not of the dialog, so presses beside the dialog
        // are caught too.
        Assert.Equal(Consts.s_setting.m_canvasSize, dimmer.Size);
        var ui = App.m_trCanvas.Find("ui")!;
        Assert.Same(upper.Transform, ui.GetChild(ui.ChildCount - 1));

        Host.Frame();
        Host.Click(ScreenPoint(btn));
        Assert.Equal(0, clicks);
        Mgr.HideUI(UI.DlgFreeCoin, null);
        Host.Frame();
        // The same point is pressed again with the upper dialog gone. That the click now arrives
        // shows that the dimmer, and not a wrong position, held back the first one.
        Host.Click(ScreenPoint(btn));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void The_back_key_goes_to_the_topmost_normal_screen_only()
    {
        Use(UI.UIMain, Plain);
        Use(UI.DlgTuto, Plain);
        Use(UI.UILogin, Plain);
        Use(UI.DlgSetting, Anim);
        ShowAndSettle(UI.UIMain);
        ShowAndSettle(UI.DlgTuto);
        // The key press is handled in the following frame. Both screens are visible, but neither
        // counts as a normal screen, so the key reaches nobody and GetTopUI gives null.
        Host.Back(); Host.Frame();
        Assert.Equal(0, Screen(UI.UIMain)!.Count("OnBack") + Screen(UI.DlgTuto)!.Count("OnBack"));
        Assert.Null(Mgr.GetTopUI());

        ShowAndSettle(UI.UILogin);
        ShowAndSettle(UI.DlgSetting);
        Host.Back(); Host.Frame();
        Assert.Equal((0, 1), (Screen(UI.UILogin)!.Count("OnBack"), Screen(UI.DlgSetting)!.Count("OnBack")));

        // A screen still animating its hide is the top one; one whose activation is pending is not.
        Mgr.HideUI(UI.DlgSetting, null);
        Assert.Same(Screen(UI.DlgSetting), Mgr.GetTopUI());
        Host.Run(0.5f);
        // This dialog is destroyed on hide, so the show below starts with a new copy that needs
        // two frames.
        Assert.Null(Mgr.GetUI(UI.DlgSetting));
        Mgr.ShowUI(UI.DlgSetting, null, null);
        Host.Frame();
        // After one of the two frames the dialog is visible to the manager but not active, so the
        // back key must still go to the login screen beneath it.
        Assert.Same(Screen(UI.UILogin), Mgr.GetTopUI());
        Host.Back(); Host.Frame();
        Assert.Equal(1, Screen(UI.UILogin)!.Count("OnBack"));
    }

    [Fact]
    public void Every_second_the_visible_screens_tick_in_registration_order()
    {
        var order = new List<UI>();
        // Shown on purpose in an order other than the registered one, so that the comparison below
        // can tell the two apart.
        foreach (var key in new[] { UI.DlgCommonTip, UI.UIMain, UI.UILogin })
        {
            Use(key, Plain);
            ShowAndSettle(key);
        }
        Use(UI.UITop, Plain);
        ShowAndSettle(UI.UITop);
        Mgr.HideUI(UI.UITop, null);
        foreach (var key in new[] { UI.UIMain, UI.UITop, UI.UILogin, UI.DlgCommonTip })
            Screen(key)!.Calls.Clear();

        Mgr.OnRepeatTime();
        // UITop is kept but hidden and gets no tick.
        Assert.Equal(new[] { 1, 0, 1, 1 }, new[] { UI.UIMain, UI.UITop, UI.UILogin, UI.DlgCommonTip }.Select(k => Screen(k)!.Count("OnRepeateTime")));
        // The order is read from the manager's table of screens. The loading screen is filtered
        // out so that its own visibility does not matter.
        Assert.Equal(new[] { UI.UIMain, UI.UILogin, UI.DlgCommonTip }, Mgr.m_infos.Values.Where(i => i.m_visible).Select(i => i.m_key).Where(k => k != UI.UILoading));
        // The root's once-a-second repeat drives it.
        Host.Run(1.05f);
        Assert.Equal(2, Screen(UI.UIMain)!.Count("OnRepeateTime"));
    }
}
