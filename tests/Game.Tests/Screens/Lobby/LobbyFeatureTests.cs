/*
 * Tests the lobby's bottom buttons, their marks and the dialogs that open after login. The tests
 * fill the shared data holders, show the lobby through showLobby and then click buttons, update
 * holders or hide screens, checking visibility through the UI manager. Which dialogs open by
 * themselves depends on the sign-in record, the announcements and the last two sub-scenes, so
 * these must be set before the lobby is shown. The fixture starts with today signed in, which
 * keeps the sign-in dialog shut by default.
 */
using msg;
using Nebrix.Engine;

namespace Game.Tests.Screens.Lobby;

/// <summary>The lobby's bottom buttons, their red points and the dialogs that open by themselves after login.</summary>
public class LobbyFeatureTests : LobbyFixture
{
    // The fixture signs in today; this makes the sign-in due again.
    static void notSignedToday() => DataSigninInfo.Instance.Set(new SigninInfo { year = 2025, month = 12, day = 31 });

    // The fixture's root has been in the shooter; a login then the lobby make the last two sub-scenes.
    static void loggedIn()
    {
        // Both assignments count: the lobby has to see the login as the sub-scene just before it.
        global::Nebrix.Shell.APP.s_subScene = Consts.SubScene_login;
        global::Nebrix.Shell.APP.s_subScene = Consts.SubScene_main;
    }

    /// <summary>
    /// By default the level is past the arena's unlock and the last reward is now, so neither the
    /// lock nor the idle-coin mark shows. The extra second gives dialogs that open by themselves
    /// time to appear.
    /// </summary>
    UIMain showLobby(int next = 5)
    {
        DataNebrixInfo.Instance.Set(new NebrixInfo { nNextLevel = next, lastRewardTime = UnixNow });
        var main = ShowAndSettle<UIMain>(UI.UIMain);
        Host.Run(1f);
        return main;
    }

    /// <summary>
    /// Throws on an unknown name, so a misspelt button cannot pass as a hidden one.
    /// </summary>
    static Transform btn(UIMain main, string name) => main.Transform.Find("area/btns/" + name) ?? throw new InvalidOperationException("no " + name);

    /// <summary>
    /// Gives null when the button has no such node; Shown counts null as hidden.
    /// </summary>
    static Transform? redPoint(UIMain main, string name) => btn(main, name).Find("p/redPoint");

    /// <summary>
    /// Polls for up to 60 frames and stops as soon as the screen is visible. A false result
    /// therefore means that it stayed shut for the whole wait, which the locked arena test relies
    /// on.
    /// </summary>
    bool opened(UI key)
    {
        for (int i = 0; i < 60 && !Mgr_.IsVisible(key); i++) Host.Frame();
        return Mgr_.IsVisible(key);
    }

    [Theory]
    [InlineData("btnGrow", UI.UIGrowCoin)]
    [InlineData("btnAnnouncement", UI.DlgAnnouncement)]
    [InlineData("btnEmail", UI.UISelectEmail)]
    [InlineData("btnFeedback", UI.UIFeedback)]
    [InlineData("btnNebrixAreana", UI.UINebrixAreana)]
    [InlineData("btnFreeCoin", UI.UIFreeCoin)]
    [InlineData("btnSignin", UI.DlgSignin)]
    [InlineData("btnTexas", UI.UISelectTexas)]
    public void Each_bottom_button_opens_its_screen(string button, UI screen)
    {
        var main = showLobby();
        // Makes sure that the click, and not the lobby itself, opens the screen.
        Assert.False(Mgr_.IsVisible(screen));
        Click(btn(main, button));
        Assert.True(opened(screen), button + " did not open " + screen);
    }

    [Theory]
    [InlineData("cn")]
    [InlineData("tc")]
    [InlineData("en")]
    public void Bottom_captions_fit_their_buttons_in_every_language(string lan)
    {
        // Set before the lobby is shown, so that its captions are drawn in this language.
        LanLogic.Instance.SetLan(lan);
        var main = showLobby();
        foreach (var (name, _, _) in UIMain.s_bottomButtons)
        {
            var text = btn(main, name).Find("p/text")!.SceneObject.GetComponent<Text>()!;
            var box = text.RectTransform!.Rect;
            // A long caption may wrap at its spaces, but no word is wider than the button and the lines fit its box.
            Assert.True(text.GetPreferredHeight(box.Width) <= box.Height + 0.01f,
                name + " caption \"" + text.Value + "\" is taller than its box in " + lan);
            // The text component serves as the ruler: it is given one word at a time to measure,
            // then gets its whole caption back. A caption without spaces is measured as a single
            // word.
            string whole = text.Value;
            foreach (var word in whole.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                text.Value = word;
                Assert.True(text.GetPreferredWidth() <= box.Width + 0.01f,
                    name + " caption word \"" + word + "\" is wider than its button in " + lan);
            }
            text.Value = whole;
        }
    }

    [Fact]
    public void The_locked_arena_shows_the_unlock_toast_and_an_opened_arena_drops_its_new_mark()
    {
        DataNebrixAreanaInfo.Instance.Set(new NebrixAreanaInfo { id = 7 });
        var main = showLobby(next: 1);
        Assert.True(Shown(btn(main, "btnNebrixAreana").Find("p/lock")));
        // The new mark shows even while the arena is locked.
        Assert.True(Shown(redPoint(main, "btnNebrixAreana")));
        Click(btn(main, "btnNebrixAreana"));
        Assert.False(opened(UI.UINebrixAreana));

        // Past the unlock level the arena opens and remembers the arena id it showed.
        DataNebrixInfo.Instance.Update(new NebrixInfo { nNextLevel = 5, lastRewardTime = UnixNow });
        // The lobby is not shown again here; the holder's Update alone has to remove the lock.
        Assert.False(Shown(btn(main, "btnNebrixAreana").Find("p/lock")));
        Click(btn(main, "btnNebrixAreana"));
        Assert.True(opened(UI.UINebrixAreana));
        // The saved id is what later shows compare with: 7 against 7 gives no mark, 8 against 7
        // brings it back.
        Assert.Equal(7, SaveDataManager.Instance.Get_n_kv(SaveDataManager.Type.nAreanaID, 0));
        Assert.False(Shown(redPoint(main, "btnNebrixAreana")));

        // Later shows keep the mark away until the server names another arena.
        foreach (var (id, marked) in new[] { (7, false), (8, true) })
        {
            // The lobby is hidden before the new id is stored, so the mark comes from showing it
            // again.
            Mgr_.HideUI(UI.UINebrixAreana, null);
            Mgr_.HideUI(UI.UIMain, null);
            Host.Run(1f);
            DataNebrixAreanaInfo.Instance.Set(new NebrixAreanaInfo { id = id });
            main = ShowAndSettle<UIMain>(UI.UIMain);
            Assert.Equal(marked, Shown(redPoint(main, "btnNebrixAreana")));
        }
    }

    [Fact]
    public void The_close_button_asks_before_quitting()
    {
        var main = showLobby();
        Click(main.Transform.Find("btnClose")!);
        Assert.True(opened(UI.DlgCommon));
        var param = DlgCommonHelper.Instance.m_param;
        Assert.Equal(LanLogic.Instance.Get("tips_quite_game"), param.m_desc);
        Assert.Equal(2, param.m_btnCount);
        // Only its presence is checked; calling it would go on to quit.
        Assert.NotNull(param.m_cbRight);
    }

    [Fact]
    public void Red_points_follow_the_holders()
    {
        var main = showLobby();
        // Starting without marks proves that the updates below bring them up.
        Assert.False(Shown(redPoint(main, "btnEmail")));
        Assert.False(Shown(redPoint(main, "btnGrow")));

        DataRedpoint.Instance.Update(new RedPoint { email = 3 });
        Assert.True(Shown(redPoint(main, "btnEmail")));
        Assert.Equal("3", TextOf(redPoint(main, "btnEmail")!.Find("text")));
        DataRedpoint.Instance.Update(new RedPoint { email = 0 });
        Assert.False(Shown(redPoint(main, "btnEmail")));

        // Two announcements give the count 2, and an empty list takes the mark away again.
        DataAnnouncement.Instance.Update(new List<OneAnnouncement> { new() { id = "901" }, new() { id = "902" } });
        Assert.True(Shown(redPoint(main, "btnAnnouncement")));
        Assert.Equal("2", TextOf(redPoint(main, "btnAnnouncement")!.Find("text")));
        DataAnnouncement.Instance.Update(new List<OneAnnouncement>());
        Assert.False(Shown(redPoint(main, "btnAnnouncement")));

        // The idle coins are marked once more than half a period has passed since the last reward.
        int period = GameConfig.Manager.Instance.Get_idleCoin_main("period")!.nValue;
        // The pinned clock makes the border exact. If the period were 7200 seconds, 3600 seconds
        // since the reward would show no mark and 3601 would.
        DataNebrixInfo.Instance.Update(new NebrixInfo { nNextLevel = 5, lastRewardTime = UnixNow - period / 2 });
        Assert.False(Shown(redPoint(main, "btnGrow")));
        DataNebrixInfo.Instance.Update(new NebrixInfo { nNextLevel = 5, lastRewardTime = UnixNow - period / 2 - 1 });
        Assert.True(Shown(redPoint(main, "btnGrow")));
        Assert.Equal("1", TextOf(redPoint(main, "btnGrow")!.Find("text")));

        // Showing the kept lobby again does not subscribe it again.
        int handlers = UserEventManager.Instance.HandlerCount(UserEventType.dataRedpoint);
        Mgr_.HideUI(UI.UIMain, null);
        Host.Run(1f);
        ShowAndSettle<UIMain>(UI.UIMain);
        Assert.Equal(handlers, UserEventManager.Instance.HandlerCount(UserEventType.dataRedpoint));
        DataRedpoint.Instance.Update(new RedPoint { email = 4 });
        // The transform from the first show is still used, which works because the lobby is kept
        // when hidden.
        Assert.Equal("4", TextOf(redPoint(main, "btnEmail")!.Find("text")));
    }

    [Fact]
    public void After_login_the_sign_in_opens_then_the_announcements()
    {
        notSignedToday();
        DataAnnouncement.Instance.Set(new List<OneAnnouncement> { new() { id = "903", bReaded = false } });
        loggedIn();
        showLobby();
        Assert.True(opened(UI.DlgSignin));
        // The two dialogs open one after the other: the announcements wait until the sign-in is
        // hidden.
        Assert.False(Mgr_.IsVisible(UI.DlgAnnouncement));
        Mgr_.HideUI(UI.DlgSignin, null);
        Assert.True(opened(UI.DlgAnnouncement));
    }

    [Fact]
    public void Coming_back_from_a_level_opens_no_dialog()
    {
        notSignedToday();
        DataAnnouncement.Instance.Set(new List<OneAnnouncement> { new() { id = "904", bReaded = false } });
        loggedIn();
        showLobby();
        // Both dialogs are dismissed, but the sign-in is not claimed and so is still due on the
        // way back.
        Mgr_.HideUI(UI.DlgSignin, null);
        Host.Run(1f);
        Mgr_.HideUI(UI.DlgAnnouncement, null);
        Host.Run(1f);
        // A level, then back to the lobby.
        Mgr_.HideUI(UI.UIMain, null);
        Host.Run(1f);
        // The last two sub-scenes are now the shooter and the lobby instead of the login and the
        // lobby, which is what keeps the dialogs shut.
        global::Nebrix.Shell.APP.s_subScene = Consts.SubScene_nebrix;
        global::Nebrix.Shell.APP.s_subScene = Consts.SubScene_main;
        ShowAndSettle<UIMain>(UI.UIMain);
        Host.Run(1f);
        Assert.False(Mgr_.IsVisible(UI.DlgSignin));
        Assert.False(Mgr_.IsVisible(UI.DlgAnnouncement));
    }

    [Fact]
    public void After_login_with_nothing_due_nothing_opens()
    {
        loggedIn();
        showLobby();
        // Gives a dialog time to open, so that the two checks below mean something.
        Host.Run(1f);
        Assert.False(Mgr_.IsVisible(UI.DlgSignin));
        Assert.False(Mgr_.IsVisible(UI.DlgAnnouncement));
    }
}
