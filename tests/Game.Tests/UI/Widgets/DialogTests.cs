/*
 * Drives the settings, help and tutorial dialogs through a simulated host and checks what a player
 * would see, hear and have stored. A test opens a dialog, steps frames until it has settled, then
 * sets sliders or presses screen points and reads back texts, active flags, sounds, log lines and
 * saved values. Sounds accumulate, so tests that count clicks clear them after opening the dialog.
 * The level tests must set the sub-scene and play status before the dialog opens, because opening
 * is the moment at which a level is paused.
 */
using System.Numerics;
using Game.Tests.Screens;
using Nebrix.Engine;

namespace Game.Tests.Widgets;

public class DialogTests : UIFixture
{
    /// <summary>
    /// The tables must load and the language must be English before a dialog opens, because the
    /// tests compare English texts such as "Settings". SetLan does not count as a stored choice:
    /// the language test below still finds tc marked after it.
    /// </summary>
    public DialogTests()
    {
        Assert.True(GameConfig.Manager.Instance.LoadAll());
        LanLogic.Instance.SetLan("en");
        Host.Frame(2);
    }

    DlgSetting OpenSettings()
    {
        ShowAndSettle(UI.DlgSetting);
        Host.Frame();
        return (DlgSetting)Mgr.GetUI(UI.DlgSetting)!;
    }

    /// <summary>
    /// A missing row or slider gives null here, which the ! only hides from the compiler, so a
    /// wrong row name surfaces as a null reference at the caller.
    /// </summary>
    static Slider SliderOf(DlgSetting dlg, string row) => dlg.Transform.FindComponent<Slider>("area/layout/" + row + "/slider")!;
    static string Text(Transform t, string path) => t.FindComponent<TextHelper>(path)!.text;
    int Clicks => Sounds.Count(s => s.Contains("once_click") || s.Contains("click"));

    [Fact]
    public void Settings_show_the_saved_volumes_and_store_new_ones_with_at_most_one_click_per_61_frames()
    {
        AudioManager.Instance!.SetBGM_volume(40);
        AudioManager.Instance.SetSound_volume(70);
        var dlg = OpenSettings();
        Assert.Equal("40", Text(dlg.Transform, "area/layout/bgm/count"));
        Assert.Equal("70", Text(dlg.Transform, "area/layout/sound/count"));
        Assert.Equal(40f, SliderOf(dlg, "bgm").Value);
        Assert.Equal("Music", Text(dlg.Transform, "area/layout/bgm/txt"));
        Assert.Equal("Settings", Text(dlg.Transform, "area/title/text"));
        Assert.StartsWith("apk:", Text(dlg.Transform, "area/crc"));
        ClearSounds();

        // A fraction is cut off, not rounded: 12.7 is stored and shown as 12, where rounding would
        // give 13. The default of -1 lies outside the volumes used, so a value that was never
        // saved cannot pass for one. The volume is saved although no click sounds.
        SliderOf(dlg, "bgm").Value = 12.7f;
        Assert.Equal(12, SaveDataManager.Instance.Get_n_kv(SaveDataManager.Type.volume_bgm, -1));
        Assert.Equal("12", Text(dlg.Transform, "area/layout/bgm/count"));
        Assert.Equal(0, Clicks);

        // The first click can come once the run is past frame 60.
        Host.Frame(61);
        // The change to 55 clicks, and 56 in the same frame stays silent. After 60 more frames 57
        // is still silent, which leaves the count at 1; one further frame makes 61, so 58 clicks
        // again and the count is 2.
        SliderOf(dlg, "sound").Value = 55;
        SliderOf(dlg, "sound").Value = 56;
        Host.Frame(60);
        SliderOf(dlg, "sound").Value = 57;
        Assert.Equal(1, Clicks);
        Host.Frame(1);
        SliderOf(dlg, "sound").Value = 58;
        Assert.Equal(2, Clicks);
        Assert.Equal(58, AudioManager.Instance.GetSound_volume());
        Assert.Equal("58", Text(dlg.Transform, "area/layout/sound/count"));
    }

    [Fact]
    public void Without_a_stored_language_tc_is_marked_pressing_it_clicks_and_en_asks_then_stores_and_quits()
    {
        var dlg = OpenSettings();
        var btns = dlg.Transform.Find("area/layout/lan/btns")!;
        // The flags come in the order cn, tc, en, so only the middle one may be true.
        Assert.Equal(new[] { false, true, false }, new[] { "cn", "tc", "en" }.Select(c => btns.Find("btn" + c + "/selected")!.SceneObject.ActiveSelf));
        ClearSounds();
        Host.Click(ScreenPoint(btns.Find("btntc")!));
        Assert.Equal(1, Clicks);
        Assert.False(Mgr.IsVisible(UI.DlgCommon));

        Host.Frame(40);
        Host.Click(ScreenPoint(btns.Find("btnen")!));
        // The confirmation box needs some frames to open, and its text and buttons are used only
        // after that. The cap of 60 keeps a box that does not settle from hanging the test.
        for (int i = 0; i < 60 && Status(UI.DlgCommon) != UIInfo.Status.isNormal; i++) Host.Frame();
        var box = (DlgCommon)Mgr.GetUI(UI.DlgCommon)!;
        Assert.StartsWith("The new language takes effect", Text(box.Transform, "area/desc"));
        // Capturing starts before the right button is pressed, so that the quit request it leads
        // to is among the captured lines.
        using var log = Log.Capture();
        Host.Frame(40);
        Host.Click(ScreenPoint(box.Transform.Find("area/two/btnRight")!));
        Host.Frame(30);
        Assert.Equal("en", SaveDataManager.Instance.Get_str_kv(SaveDataManager.Type.lan, ""));
        Assert.True(log.Contains(LogLevel.Info, "application quit requested"));
    }

    [Fact]
    public void Settings_opened_in_a_level_pause_it_and_play_resumes_after_a_countdown_of_2()
    {
        // Both the shooter's sub-scene and a running level are set up first; the next test shows
        // that the status alone does not lead to a pause.
        global::Nebrix.Shell.APP.s_subScene = Consts.SubScene_nebrix;
        var logic = NebrixLogic.Instance;
        logic.m_status = NebrixLogic.EStatus.levelPlaying;
        var dlg = OpenSettings();
        Assert.Equal(NebrixLogic.EStatus.levelPause, logic.m_status);

        Mgr.HideUI(UI.DlgSetting, null);
        // Hiding takes several frames. The countdown is looked for only once the dialog is gone,
        // and the level must stay paused until that countdown has run out.
        for (int i = 0; i < 60 && Mgr.GetUI(UI.DlgSetting).IsAlive(); i++) Host.Frame();
        var countdown = Assert.Single(global::Tools.Widget.GetRoot()!.SceneObject.GetComponentsInChildren<WidgetCountdown>(true), w => !w.IsDestroyed);
        Assert.Equal(2, countdown.m_countDown);
        // The run stops at 1.9 s, just short of the 2 s countdown, where the level must still be
        // paused. Another 0.3 s brings it to 2.2 s, past the end.
        Host.Run(1.9f);
        Assert.Equal(NebrixLogic.EStatus.levelPause, logic.m_status);
        Host.Run(0.3f);
        Assert.Equal(NebrixLogic.EStatus.levelPlaying, logic.m_status);
        Assert.True(countdown.IsDestroyed);
    }

    [Fact]
    public void Settings_outside_the_shooter_leave_the_play_status_alone()
    {
        // The status is the same as in the test before and only the sub-scene differs, so a change
        // of status here would mean that the dialog ignores which scene it is in.
        global::Nebrix.Shell.APP.s_subScene = Consts.SubScene_main;
        NebrixLogic.Instance.m_status = NebrixLogic.EStatus.levelPlaying;
        OpenSettings();
        Assert.Equal(NebrixLogic.EStatus.levelPlaying, NebrixLogic.Instance.m_status);
        Mgr.HideUI(UI.DlgSetting, null);
        Host.Frame(30);
        Assert.Equal(NebrixLogic.EStatus.levelPlaying, NebrixLogic.Instance.m_status);
        Assert.Empty(global::Tools.Widget.GetRoot()!.SceneObject.GetComponentsInChildren<WidgetCountdown>(true));
    }

    [Fact]
    public void A_long_help_text_fits_the_scroll_content_in_the_same_call()
    {
        // The sentence has 26 characters with its trailing space, so 200 copies give 5200, enough
        // to outgrow the viewport.
        string desc = string.Concat(Enumerable.Repeat("A long line of help text. ", 200));
        DlgHelp.ShowSelf("Title", "short");
        for (int i = 0; i < 60 && Status(UI.DlgHelp) != UIInfo.Status.isNormal; i++) Host.Frame();
        var dlg = (DlgHelp)Mgr.GetUI(UI.DlgHelp)!;
        Assert.Equal("Title", Text(dlg.Transform, "area/title/text"));
        var content = dlg.m_scrollRect!.Content!;
        float before = content.Rect.Height;
        // No frame runs between this call and the checks, so Init itself has to bring the
        // content's height up to date; leaving that to the next frame's layout would fail here.
        dlg.Init("Title", desc);
        Assert.True(content.Rect.Height > dlg.m_scrollRect.Viewport!.Rect.Height, "content " + content.Rect.Height);
        Assert.True(content.Rect.Height > before);
    }

    [Fact]
    public void The_tutorial_overlay_runs_its_callback_on_the_highlighted_button_and_hides_its_children()
    {
        ShowAndSettle(UI.DlgTuto);
        var tuto = DlgTuto.GetSelf()!;
        Assert.All(Children(tuto), c => Assert.False(c.ActiveSelf));
        int called = 0;
        tuto.ShowForceClick(Vector3.Zero, true, () => called++);
        Assert.True(tuto.Transform.Find("btnBG")!.SceneObject.ActiveSelf);
        var glow2 = tuto.Transform.FindComponent<AnimatorHelper>("forceClick/effect_forceClick/glow02")!;
        // This press lands away from the highlighted button: it sets off the "warn" animation on
        // the glow and must leave the callback uncalled.
        Host.Click(new Vector2(40, 40));
        Assert.Equal("warn", glow2.m_savedAnim);
        Assert.Equal(0, called);
        Host.Frame(40);
        Host.Click(ScreenPoint(tuto.Transform.Find("forceClick/btn")!));
        Assert.Equal(1, called);
        Assert.All(Children(tuto), c => Assert.False(c.ActiveSelf));
        // Only the children are switched off after the press; the overlay's own object stays
        // active.
        Assert.True(tuto.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_tutorial_overlay_hides_its_children_when_it_starts_not_when_it_is_made()
    {
        // Stays null unless the load callback runs, which tells "not called" apart from "no
        // children". ToArray takes the flags at that moment; a lazy query would read them later,
        // after the start has hidden the children.
        bool[]? atLoad = null;
        ShowAndSettle(UI.DlgTuto, ui => atLoad = Children(ui).Select(c => c.ActiveSelf).ToArray());
        Assert.NotNull(atLoad);
        Assert.Contains(true, atLoad!);
        Assert.All(Children(DlgTuto.GetSelf()!), c => Assert.False(c.ActiveSelf));
    }

    [Fact]
    public void A_highlight_asked_for_as_the_overlay_first_loads_outlives_its_start()
    {
        // The request is made in the load callback, before the overlay's start hides its children.
        // The start must notice it and leave the press blocker and the highlight shown.
        ShowAndSettle(UI.DlgTuto, ui => ((DlgTuto)ui).ShowForceClick(Vector3.Zero, true, null));
        var tuto = DlgTuto.GetSelf()!;
        Assert.True(tuto.Transform.Find("btnBG")!.SceneObject.ActiveSelf);
        Assert.True(tuto.Transform.Find("forceClick")!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The dimmer is also a child of the dialog, but it is left out by name because its state does
    /// not follow the hiding that these tests check.
    /// </summary>
    static IEnumerable<SceneObject> Children(UIBase ui) =>
        Enumerable.Range(0, ui.Transform.ChildCount).Select(i => ui.Transform.GetChild(i).SceneObject).Where(o => o.Name != UIBase.s_dimmerName);
}
