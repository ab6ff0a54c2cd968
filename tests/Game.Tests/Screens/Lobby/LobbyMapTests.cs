/*
 * Drives the lobby map on a headless host and checks node contents, scrolling, selection and the
 * request that starts a level. Tests of the shown screen begin with showLobby, which puts progress
 * and energy into the data singletons and then runs the host until the next level is selected;
 * node then fetches a level's transform. Server traffic is played by hand: Pending and Sent look
 * at a request, Answer delivers its reply, and Host.Run lets scrolling and animations advance.
 * That state sits in singletons which the game code reads too, so it has to be in place before the
 * step that depends on it.
 */
using msg;
using Nebrix.Engine;

namespace Game.Tests.Screens.Lobby;

/// <summary>The lobby's level map: nodes for a given progress, the selected level's card and the level start.</summary>
public class LobbyMapTests : LobbyFixture
{
    /// <summary>
    /// Zero-based index of the first unfinished level: with 3, levels 0 to 2 are done, 3 can be
    /// played and 4 onwards are locked.
    /// </summary>
    const int Next = 3;

    UIMain showLobby(int next = Next, int energy = 5)
    {
        // The data goes in before the show, because the map is built from it. Scores exist for
        // levels 0 and 1 only, so with the default next level 3, level 2 is finished but has no
        // score.
        DataNebrixInfo.Instance.Set(new NebrixInfo { nNextLevel = next, allMaxScore = new List<int> { 100, 200 } });
        DataFortune.Instance.Set(new Fortune { nEnergy = energy });
        var main = ShowAndSettle<UIMain>(UI.UIMain);
        // The centring runs 4 frames after the show and scrolls for half a second before it selects.
        Host.Run(1f);
        return main;
    }

    /// <summary>
    /// A level scrolled far from the view has no node and getLevelTr gives null; throwing here
    /// names the level instead of failing later on a null reference.
    /// </summary>
    static Transform node(UIMain main, int i) => main.getLevelTr(i) ?? throw new InvalidOperationException("no node for level " + i);

    [Fact]
    public void Nodes_show_locked_current_and_done_levels_and_the_next_level_is_selected()
    {
        // Next level 2: every level from 0 to the first locked one lies within the view.
        const int Next = 2;
        // The local Next hides the class constant, so the loop below covers levels 0 to 3: two
        // done, one current, one locked.
        var main = showLobby(Next);
        // This counts slots, not nodes: all 20 levels have an item, although level 19 holds no
        // node further down.
        Assert.Equal(20, main.m_allItems.Count);
        Assert.Equal(Next, main.m_nSelectedLevel);
        for (int i = 0; i <= Next + 1; i++)
        {
            var n = node(main, i);
            Assert.Equal(i > Next, Shown(n.Find("2d/lock")));
            // Labels are one-based, so index 2 reads "3".
            Assert.Equal((i + 1).ToString(), TextOf(n.Find("2d/btn/p/text")));
            // Only the selected level shows its card and start button.
            Assert.Equal(i == Next, Shown(n.Find("2d/select")));
            Assert.Equal(i == Next, Shown(n.Find("2d/btnStart")));
        }
        // Each slot's node comes from the pool of its level's template.
        Assert.Contains(GameConfig.Manager.Instance.Get_nebrix_levels("level_0")!.template, node(main, 0).SceneObject.Name);
        // Slots far from the view hold no node.
        Assert.Null(main.getLevelTr(19));
        var card = node(main, Next).Find("2d/select")!;
        Assert.Equal(LanLogic.Instance.Get("level_level_" + Next), TextOf(card.Find("up/txt")));
        Assert.True(Shown(card.Find("down/desc_notFinished")));
        Assert.False(Shown(card.Find("down/desc_finished")));
        Assert.Equal(LanLogic.Instance.Get("ui_conquer_planet"), TextOf(card.Find("down/desc_notFinished/text")));
        // <1> is the placeholder in the language text; finding it here would mean that the value
        // was never filled in.
        Assert.DoesNotContain("<1>", TextOf(card.Find("down/desc_notFinished/text2")));
    }

    [Fact]
    public void The_wheel_over_the_map_scrolls_it_a_step_at_a_time_and_stops_at_its_ends()
    {
        var main = showLobby();
        var scroll = main.m_scrollRect!;
        var content = scroll.Content!;
        var over = ScreenPoint(scroll.Viewport ?? scroll.SceneObject.RectTransform!);
        float start = content.AnchoredPosition.Y;
        // One notch down must move the content by exactly one ScrollSensitivity. That holds only
        // if the start position is at least one step away from the end, or the clamp would shorten
        // the move.
        Host.Scroll(over, -1); Host.Frame(30);
        Assert.Equal(start + scroll.ScrollSensitivity, content.AnchoredPosition.Y, 1);
        // 100 notches are far more than the map's length, so the position must stop at 1 (top),
        // and at 0 (bottom) for the opposite turn.
        Host.Scroll(over, 100); Host.Frame(30);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);
        Host.Scroll(over, -100); Host.Frame(30);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 3);
    }

    [Theory]
    [InlineData(0, "100")]
    [InlineData(1, "200")]
    // A finished level missing from the best-score list shows 0.
    [InlineData(2, "0")]
    public void A_finished_level_shows_its_best_score(int level, string score)
    {
        var main = showLobby();
        // The level indexes the score list { 100, 200 }: level 1 gives "200", while level 2 lies
        // past its end and gives "0".
        main.onSelectLevel(level);
        Host.Frame(2);
        var n = node(main, level);
        Assert.True(Shown(n.Find("2d/select/down/desc_finished")));
        Assert.Equal(LanLogic.Instance.Get("ui_history_score") + " " + score, TextOf(n.Find("2d/select/down/desc_finished/text")));
        // The other level's card went away with the selection.
        Assert.False(Shown(node(main, Next).Find("2d/select")));
    }

    [Fact]
    public void A_start_sends_the_request_then_spends_energy_jumps_and_counts_the_try()
    {
        ShowAndSettle<UITop>(UI.UITop);
        var main = showLobby();
        // Level 2 is already done, so this replays a finished level. It must be selected first,
        // since only the selected node shows its start button.
        main.onSelectLevel(2);
        Host.Frame(2);
        Click(node(main, 2).Find("2d/btnStart")!);
        Assert.True(Pending(IDMsg.nebrixReq));
        var req = Sent(IDMsg.nebrixReq).allMsg.nebrixReq!;
        Assert.Equal(2, req.nLevel);
        Assert.True(req.isBeginPlay);
        Assert.False(req.isWin);
        // Before the reply nothing may have happened yet: no try is counted and the level screen
        // has not been opened.
        Assert.Empty(SaveDataManager.Instance.Get_nebrixTryTillWin());
        Assert.Equal(UIInfo.Status.none, UIManager.Instance.GetUIInfo(UI.UINebrix)!.m_status);

        Answer(IDMsg.nebrixReq);
        // The energy animation runs first: no jump yet.
        Host.Run(0.8f);
        Assert.Equal(UIInfo.Status.none, UIManager.Instance.GetUIInfo(UI.UINebrix)!.m_status);
        Host.Run(0.7f);
        // The tries are keyed by level index. The count appears within 1.5 s of the reply (0.8 +
        // 0.7), after the energy animation.
        Assert.Equal(1, SaveDataManager.Instance.Get_nebrixTryTillWin()[2]);
        Assert.Equal("nebrix", Sent(IDMsg.addStatistic).allMsg.addStatistic!.strKey);
        // The navigation shows the in-level display, hides the lobby and starts the level.
        Host.Run(1f);
        Assert.True(UIManager.Instance.IsVisible(UI.UINebrix));
        Assert.False(UIManager.Instance.IsVisible(UI.UIMain));
        Assert.Equal(Consts.SubScene_nebrix, global::Nebrix.Shell.APP.s_subScene);
        Assert.Equal(NebrixLogic.mode.normal, NebrixLogic.Instance.m_mode);
        Assert.Equal(2, NebrixLogic.Instance.GetLevelID());
    }

    [Fact]
    public void A_refused_start_leaves_the_lobby_as_it_was()
    {
        var main = showLobby();
        // No level is picked here: showLobby has already selected level 3, and the start applies
        // to the selection.
        main.onClickStart();
        Answer(IDMsg.nebrixReq, err: "no");
        // An accepted start has counted its try after the same 1.5 s, so an empty list at this
        // point shows that the refusal stopped it.
        Host.Run(1.5f);
        Assert.Equal(UIInfo.Status.none, UIManager.Instance.GetUIInfo(UI.UINebrix)!.m_status);
        Assert.Empty(SaveDataManager.Instance.Get_nebrixTryTillWin());
        Assert.True(UIManager.Instance.IsVisible(UI.UIMain));
    }

    [Fact]
    public void A_level_beyond_the_next_one_shows_a_toast_and_sends_nothing()
    {
        var main = showLobby();
        // Level 4 is the first locked one. It can be selected; it is the start that is turned
        // down.
        main.onSelectLevel(Next + 1);
        main.onClickStart();
        Assert.False(Pending(IDMsg.nebrixReq));
        Host.Frame(3);
        var tip = UIManager.Instance.GetUI(UI.DlgCommonTip) as DlgCommonTip;
        Assert.NotNull(tip);
        // The toast names the level to finish first, index 3. The key is written out, so it has to
        // change together with Next.
        string expected = LanLogic.Instance.Get("tips_finish_last_level").Replace("<1>", LanLogic.Instance.Get("level_level_3"));
        // A text may be on show in m_curParm or still waiting in m_allParams, so both are searched
        // and the check does not depend on how far the toast has got.
        Assert.Contains(expected, (tip!.m_curParm == null ? tip.m_allParams : tip.m_allParams.Prepend(tip.m_curParm)).Select(p => p.m_desc));
    }

    [Fact]
    public void Without_energy_the_purchase_comes_first_and_retries_the_start()
    {
        var main = showLobby(energy: 0);
        DataFortune.Instance.Get().nCoin = 100000;
        main.onClickStart();
        Assert.False(Pending(IDMsg.nebrixReq));
        var p = Singleton<DlgCommonHelper>.Instance.m_param;
        Assert.StartsWith(LanLogic.Instance.Get("tips_no_energy"), p.m_desc);
        // The callback is called directly in place of a press on the box's button; it sends the
        // purchase request.
        p.m_cbRight!();
        Assert.True(Pending(IDMsg.buyEnergy));
        // The reply lifts energy from 0 to 30, and the start request then goes out without a
        // second onClickStart.
        Answer(IDMsg.buyEnergy, new AllMsgS2C { fortune = new Fortune { nCoin = 97000, nEnergy = 30 } });
        Assert.True(Pending(IDMsg.nebrixReq));
    }

    /// <summary>
    /// The player types one-based numbers and the result is a zero-based index into 20 levels: "7"
    /// gives 6, and "99" is cut to the last level, 19. Text that is no number, zero or negative
    /// falls back to 0.
    /// </summary>
    [Theory]
    [InlineData("", 0)]
    [InlineData("abc", 0)]
    [InlineData("0", 0)]
    [InlineData("-4", 0)]
    [InlineData("7", 6)]
    [InlineData("20", 19)]
    [InlineData("99", 19)]
    public void Quick_jump_text_is_clamped_to_the_levels(string text, int index) =>
        Assert.Equal(index, UIMain.s_quickJumpIndex(text, 20));

    [Fact]
    public void Quick_buttons_centre_and_select_a_level()
    {
        var main = showLobby();
        var quick = main.m_trArea!.Find("levels/quick")!;
        Click(quick.Find("down")!);
        Host.Run(0.5f);
        Assert.Equal(19, main.m_nSelectedLevel);
        // Nodes exist only near the view, so level 17 having one proves that the map really
        // scrolled to the end and did not just change the selection.
        Assert.NotNull(main.getLevelTr(17));
        // Scrolled away, the top's node went back to its pool.
        Assert.Null(main.getLevelTr(0));
        Click(quick.Find("up")!);
        Host.Run(0.5f);
        Assert.Equal(0, main.m_nSelectedLevel);
        Assert.Null(main.getLevelTr(17));
        Click(quick.Find("middle")!);
        Host.Run(0.5f);
        Assert.Equal(Next, main.m_nSelectedLevel);
    }

    [Fact]
    public void The_jump_panel_opens_jumps_to_the_typed_level_and_closes_on_a_press_outside()
    {
        var main = showLobby();
        var jump = main.m_trArea!.Find("levels/quick/jump")!;
        var panel = jump.Find("jumpPanel")!;
        Assert.False(Shown(panel));
        Assert.Equal(LanLogic.Instance.Get("ui_short_jump") + "<color=#f0f055>[1-20]</color>", TextOf(panel.Find("label")));
        Click(jump);
        Host.Run(0.3f);
        Assert.True(Shown(panel));
        // The lock belongs to the opening of the panel and must be released once the panel is up.
        Assert.False(Helper.IsUILocked("quickJump"));
        panel.Find("InputField")!.SceneObject.GetComponent<InputField>()!.Text = "12";
        Click(panel.Find("btnGreen")!);
        Host.Run(1f);
        // The typed "12" is one-based, hence index 11.
        Assert.Equal(11, main.m_nSelectedLevel);
        Assert.False(Shown(panel));

        Click(jump);
        Host.Run(0.3f);
        Assert.True(Shown(panel));
        // The point must lie outside the panel, as a press inside would not test the closing.
        Host.Click(new System.Numerics.Vector2(40, 40));
        Host.Run(1f);
        Assert.False(Shown(panel));
    }

    [Fact]
    public void Selecting_again_replays_the_selection_and_a_new_level_plays_the_unselect_on_the_old_one()
    {
        var main = showLobby();
        var current = node(main, Next).Find("2d")!.SceneObject.GetComponent<AnimatorHelper>()!;
        Assert.Equal(UIMain.s_selectStart, current.m_savedAnim);
        // Showing the lobby has already left s_selectStart here. Without clearing it the next
        // check would pass even if nothing were replayed.
        current.m_savedAnim = "";
        main.onSelectLevel(Next);
        Assert.Equal(UIMain.s_selectStart, current.m_savedAnim);
        main.onSelectLevel(1);
        Assert.Equal(UIMain.s_unselect, current.m_savedAnim);
        Assert.Equal(UIMain.s_selectStart, node(main, 1).Find("2d")!.SceneObject.GetComponent<AnimatorHelper>()!.m_savedAnim);
    }

    [Fact]
    public void Coming_back_to_the_lobby_rebuilds_the_map_and_selects_the_new_next_level()
    {
        var main = showLobby();
        main.onSelectLevel(0);
        UIManager.Instance.HideUI(UI.UIMain, null);
        Host.Run(1f);
        // Hiding the screen drops the selection; -1 stands for none.
        Assert.Equal(-1, main.m_nSelectedLevel);
        // The progress changes while the lobby is hidden, so the next show has to read it afresh.
        DataNebrixInfo.Instance.Get().nNextLevel = 5;
        ShowAndSettle<UIMain>(UI.UIMain);
        Host.Run(1f);
        Assert.Equal(5, main.m_nSelectedLevel);
        Assert.False(Shown(node(main, 5).Find("2d/lock")));
        Assert.True(Shown(node(main, 6).Find("2d/lock")));
        // Still 20 and not 40: the rebuild must replace the old items, not add to them.
        Assert.Equal(20, main.m_allItems.Count);
    }
}
