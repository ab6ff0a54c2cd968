/*
 * Drives Helper's jumps between login, lobby, card table and shooter, and checks the order in
 * which screens hide, the sub-scene changes and callbacks run. A test shows the starting screens,
 * starts one jump and then advances host time, because a jump waits for screens to hide and does
 * not finish within the call. State is read from the static sub-scene, the screen manager and the
 * room logics. Bad starting points and refused entries are covered too, through the log and the
 * tip dialog.
 */
using Nebrix.Engine;

namespace Game.Tests.Nav;

/// <summary>Jumps between sub-scenes through the real screen manager, the screens pointed at test templates.</summary>
public sealed class NavigationTests : NavFixture
{
    /// <summary>
    /// Takes frames at 60 a second, so the default 90 is 1.5 seconds and 30 is half a second.
    /// </summary>
    void settle(int frames = 90) => Host.Run(frames / 60f);

    [Fact]
    public void From_the_login_the_lobby_jump_calls_back_after_the_login_screen_hid_with_the_lobby_current()
    {
        ShowAndSettle(UI.UILogin);
        // Stays null until the callback runs, so a callback that never came cannot pass for a
        // sub-scene number.
        int? subSceneInCallback = null;
        bool loginHiddenInCallback = false;
        Helper.JumpToMain(() =>
        {
            subSceneInCallback = global::Nebrix.Shell.APP.s_subScene;
            loginHiddenInCallback = !Mgr.IsVisible(UI.UILogin);
        });
        // Right after the call the sub-scene is still the login: it changes only once the login
        // screen has hidden.
        Assert.Equal(Consts.SubScene_login, global::Nebrix.Shell.APP.s_subScene);
        settle();
        Assert.Equal(Consts.SubScene_main, subSceneInCallback);
        Assert.True(loginHiddenInCallback);
        Assert.True(Mgr.IsVisible(UI.UIMain));
        Assert.True(Mgr.IsVisible(UI.UITop));
        // The record runs from oldest to newest and keeps the login as the entry before the lobby.
        Assert.Equal(new[] { Consts.SubScene_login, Consts.SubScene_main }, global::Nebrix.Shell.APP.Get_subSceneRecord());
    }

    /// <summary>
    /// Both starts are refused, with different messages: the lobby itself is a bad sub-scene to
    /// leave, and 9 is not known at all. No callback, screen or sub-scene change follows.
    /// </summary>
    [Theory]
    [InlineData(Consts.SubScene_main, "bad subscene 2")]
    [InlineData(9, "bad jump")]
    public void A_lobby_jump_from_the_lobby_or_an_unknown_sub_scene_only_logs(int from, string error)
    {
        global::Nebrix.Shell.APP.s_subScene = from;
        using var log = Log.Capture();
        bool called = false;
        Helper.JumpToMain(() => called = true);
        settle();
        Assert.True(log.Contains(LogLevel.Error, error));
        Assert.False(called);
        Assert.False(Mgr.IsVisible(UI.UIMain));
        Assert.Equal(from, global::Nebrix.Shell.APP.s_subScene);
    }

    [Fact]
    public void Leaving_the_card_table_hides_the_bar_leaves_the_table_and_plays_the_lobby_music()
    {
        global::Nebrix.Shell.APP.s_subScene = Consts.SubScene_texas;
        ShowAndSettle(UI.UIPlay);
        var audio = new RecordingAudioDevice();
        // Set after the table screen has settled, so the recorded calls come from the jump.
        Audio.Use(audio);
        bool called = false;
        Helper.JumpToMain(() =>
        {
            called = true;
            // Checked inside the callback to fix the order: the table has been left by the time
            // the caller is told.
            Assert.Equal(new[] { "LeaveRoom" }, TexasLogic.Instance.m_rooms);
        });
        settle();
        Assert.True(called);
        Assert.False(Mgr.IsVisible(UI.UIPlay));
        Assert.Equal(Consts.SubScene_main, global::Nebrix.Shell.APP.s_subScene);
        Assert.Contains("music play audio/loop/lob_bg loop", audio.Calls);
    }

    [Fact]
    public void Re_entering_a_card_table_from_the_login_hides_the_login_screen_and_takes_the_curtain_down()
    {
        ShowAndSettle(UI.UILogin);
        ShowAndSettle(UI.UIMain);
        ShowAndSettle(UI.UISwitchScene);
        bool called = false;
        Helper.onReceiveEnterRoom(null, () => called = true);
        // Half a second is enough for the table to show and the login to hide, but the curtain is
        // still up. The lobby screen stays visible beneath, unlike in the shooter jump.
        settle(30);
        Assert.True(called);
        Assert.True(Mgr.IsVisible(UI.UIPlay));
        Assert.False(Mgr.IsVisible(UI.UILogin));
        Assert.True(Mgr.IsVisible(UI.UIMain));
        Assert.True(Mgr.IsVisible(UI.UISwitchScene));
        // Brings the total to three seconds, by which time the curtain must be gone.
        Host.Run(2.5f);
        Assert.False(Mgr.IsVisible(UI.UISwitchScene));
    }

    /// <summary>
    /// Code 10 with "texas" shows the tip, code 10 with "jdbp" only logs an error, and code 3 does
    /// neither. The curtain comes down in all three; a null error means the log is not checked.
    /// </summary>
    [Theory]
    [InlineData(10, "texas", true, null)]
    [InlineData(10, "jdbp", false, "dealError_enterRoom jdbp")]
    [InlineData(3, "texas", false, null)]
    public void A_refused_entry_takes_the_curtain_down_and_tells_only_a_seat_at_another_card_table(int iderr, string err, bool toast, string? error)
    {
        ShowAndSettle(UI.UISwitchScene);
        using var log = Log.Capture();
        Helper.dealError_enterRoom(iderr, err);
        settle(60);
        Assert.False(Mgr.IsVisible(UI.UISwitchScene));
        Assert.Equal(toast, Mgr.IsVisible(UI.DlgCommonTip));
        if (toast)
        {
            var tip = (DlgCommonTip)Mgr.GetUI(UI.DlgCommonTip)!;
            // The message has a "<1>" placeholder that takes the translated name of the room, so
            // the expected text is built the same way.
            string expected = LanLogic.Instance.Get("tips_error_player_in_room").Replace("<1>", LanLogic.Instance.Get("ui_texas"));
            Assert.Equal(expected, tip.m_curParm?.m_desc);
        }
        if (error != null) Assert.True(log.Contains(LogLevel.Error, error));
    }

    [Fact]
    public void In_an_editor_mode_the_shooter_jump_from_the_login_places_the_room_and_starts_no_level()
    {
        GameSetting.Instance = new GameSetting { m_editorWindow = EditWindow.pointImageWindow };
        try
        {
            ShowAndSettle(UI.UILogin);
            ShowAndSettle(UI.UIMain);
            bool called = false;
            Helper.JumpToNebrix(3, NebrixLogic.mode.areana, () => called = true);
            // The mode is set within the call, while the sub-scene waits for the screens to hide.
            Assert.Equal(NebrixLogic.mode.areana, NebrixLogic.Instance.m_mode);
            Assert.Equal(Consts.SubScene_login, global::Nebrix.Shell.APP.s_subScene);
            settle();
            Assert.True(called);
            Assert.Equal(Consts.SubScene_nebrix, global::Nebrix.Shell.APP.s_subScene);
            Assert.True(NebrixLogic.Instance.IsInRoom());
            Assert.False(Mgr.IsVisible(UI.UILogin));
            Assert.False(Mgr.IsVisible(UI.UIMain));
            Assert.True(Mgr.IsVisible(UI.UINebrix));
            // The room is entered but the status is still none, which shows that no level was
            // started.
            Assert.Equal(NebrixLogic.EStatus.none, NebrixLogic.Instance.m_status);
        }
        finally
        {
            NebrixLogic.Instance.LeaveRoom();
            GameSetting.Reset();
        }
    }
}
