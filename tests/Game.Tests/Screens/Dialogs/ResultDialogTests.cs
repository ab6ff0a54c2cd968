/*
 * Builds a finished play out of real components, opens the result dialog on it and checks the
 * report it sends, the scores it draws and the way out. The usual path is Play, then Open, which
 * sends the report, then Accept, which answers it, and UntilExitShown, which runs frames until the
 * exit button appears. onClickSkip shortens the animation and may come before or after the answer.
 * The play, the level and the mode live in shared managers, so Play has to run before Open.
 */
using msg;
using Nebrix.Engine;

namespace Game.Tests.Screens.Dialogs;

/// <summary>
/// The fixture's room and level state are set in the constructor, so each test starts in a paused
/// level 4 and adds its own play.
/// </summary>
public class ResultDialogTests : DialogFixture
{
    readonly GameNebrix m_room;
    const int Level = 4;

    public ResultDialogTests()
    {
        m_room = new SceneObject("game_nebrix").AddComponent<GameNebrix>();
        NebrixLogic.Instance.m_nLevelID = Level;
        NebrixLogic.Instance.m_status = NebrixLogic.EStatus.levelPause;
    }

    /// <summary>A finished play: deaths, pickup score, grazes and the pattern clock standing at the play time.</summary>
    void Play(int deaths, int score, int grazes, float seconds)
    {
        // The scores aren't passed to the dialog: they sit on these components, and NebrixManager
        // works out the total from them.
        var ship = new SceneObject("ship").AddComponent<PlayerBehaviour>();
        ship.m_dieCount = deaths;
        ship.m_score = score;
        var cadan = new SceneObject("cadan").AddComponent<PlayerCadanBehaviour>();
        cadan.m_count = grazes;
        Host.Frame();
        // No frame runs between start and stop, so the clock stands exactly at the given seconds.
        NebrixManager.Instance.StartUpdate(false, seconds);
        NebrixManager.Instance.StopUpdate();
    }

    /// <summary>
    /// A missing key throws here instead of giving a 0 that could match by chance.
    /// </summary>
    static int Cfg(string key) => GameConfig.Manager.Instance.Get_idleCoin_nebrix(key)!.nValue;

    DlgNebrixResult Open(NebrixLogic.mode mode = NebrixLogic.mode.normal)
    {
        NebrixLogic.Instance.m_mode = mode;
        return Show<DlgNebrixResult>(UI.DlgNebrixResult);
    }

    /// <summary>
    /// The reply must match the request the mode sent: nebrixReq in normal mode, nebrixAreanaResult
    /// in the arena.
    /// </summary>
    void Accept(NebrixLogic.mode mode = NebrixLogic.mode.normal) =>
        Answer(mode == NebrixLogic.mode.normal ? IDMsg.nebrixReq : IDMsg.nebrixAreanaResult);

    /// <summary>Game seconds until the exit button shows; -1 when not within 10 s.</summary>
    float UntilExitShown(DlgNebrixResult dlg)
    {
        // The button is tested before each frame, so one that already shows gives 0, and the last
        // result possible is 599 / 60, about 9.98 s. Callers therefore check for >= 0, or > 0
        // where the animation has to take time.
        for (int i = 0; i < 600; i++)
        {
            if (dlg.m_trBtn!.SceneObject.ActiveSelf) return i / 60f;
            Host.Frame();
        }
        return -1;
    }

    /// <summary>
    /// Level 4 reads the fifth best score, index 4. It counts as passed only when the next level is
    /// above 4: the second and last rows both hold 50 and differ just in that, giving a record and
    /// a first time. The fourth row has a list too short to hold index 4, which also counts as a
    /// first time.
    /// </summary>
    public static TheoryData<int[], int, int, string> Records => new()
    {
        // best scores held, next level, the play's pickup score, record text shown
        { new[] { 0, 0, 0, 0, 0 }, 4, 100, "txtFirstTime" },
        { new[] { 9, 9, 9, 9, 50 }, 5, 100, "txtBreakRecord" },
        { new[] { 9, 9, 9, 9, 10_000 }, 5, 100, "txtNormal" },
        { new[] { 9, 9 }, 5, 100, "txtFirstTime" },
        { new[] { 9, 9, 9, 9, 50 }, 4, 100, "txtFirstTime" },
    };

    [Theory, MemberData(nameof(Records))]
    public void The_record_text_compares_the_play_with_the_best_of_the_level(int[] best, int next, int score, string node)
    {
        DataNebrixInfo.Instance.Set(new NebrixInfo { nNextLevel = next, allMaxScore = best.ToList() });
        Play(0, score, 0, 200);
        var dlg = Open();
        Accept();
        dlg.onClickSkip();
        Assert.True(UntilExitShown(dlg) >= 0);
        var txts = dlg.m_trDesc!.Find("txts")!;
        // Comparing the whole list of active children also proves that the other two texts are
        // hidden.
        Assert.Equal(new[] { node }, txts.Children.Where(c => c.SceneObject.ActiveSelf).Select(c => c.SceneObject.Name));
        string expected = node switch
        {
            "txtNormal" => Lan("tips_nebrixResult_normal"),
            "txtBreakRecord" => Lan("tips_nebrixResult_breakRecord").Replace("<1>", Cfg("improveReward").ToString(System.Globalization.CultureInfo.InvariantCulture)),
            _ => Lan("tips_nebrixResult_firstTime").Replace("<1>", global::Tools.Format.FormatNumber1(Cfg("improveReward")))
                .Replace("<2>", global::Tools.Format.FormatNumber1(Cfg("everyLevelReward")))
                .Replace("<3>", global::Tools.Format.FormatTime1(GameConfig.Manager.Instance.Get_idleCoin_main("period")!.nValue)),
        };
        Assert.Equal(expected, TextOf(txts, node));
        // The expected text is built from the language table, so a placeholder left unfilled would
        // appear on both sides and pass the comparison above.
        Assert.DoesNotContain("<", expected);
    }

    [Fact]
    public void The_rows_and_bars_show_the_scores_of_the_play()
    {
        DataNebrixInfo.Instance.Set(new NebrixInfo { nNextLevel = 5, allMaxScore = new() { 0, 0, 0, 0, 30 } });
        Play(deaths: 2, score: 40, grazes: 7, seconds: 37.6f);
        var mgr = NebrixManager.Instance;
        // Each death costs 10, so two take 20 off: 40 + 7 - 20 = 27, plus whatever the play time
        // gives.
        int band = mgr.GetPlayTimeScore(), total = 40 + band + 7 - 20;
        Assert.Equal(total, mgr.GetTotalScore());
        var dlg = Open();
        // Nothing shows before the server has answered.
        Host.Run(1f);
        Assert.False(dlg.m_trUp!.SceneObject.ActiveSelf);
        Accept();
        // Strictly above 0, since without a skip the rows need time to count up.
        Assert.True(UntilExitShown(dlg) > 0);
        var stat = dlg.m_trUp.Find("statistic")!;
        string F(int n) => global::Tools.Format.FormatNumber1(n);
        Assert.Equal((Lan("ui_die_count"), "2", F(-20)), (TextOf(stat, "die/desc"), TextOf(stat, "die/number"), TextOf(stat, "die/scoren")));
        Assert.Equal(("40", "40"), (TextOf(stat, "score/number"), TextOf(stat, "score/scoren")));
        Assert.Equal(("7", "7"), (TextOf(stat, "cadan/number"), TextOf(stat, "cadan/scoren")));
        // The 37.6 s are cut to 37, not rounded to 38.
        Assert.Equal((global::Tools.Format.FormatTime_only_s(37), F(band)), (TextOf(stat, "time/number"), TextOf(stat, "time/scoren")));
        Assert.Equal((Lan("ui_total_score"), F(total)), (TextOf(stat, "total/desc"), TextOf(stat, "total/number")));
        Assert.Equal(Lan("ui_score"), TextOf(stat, "cadan/score"));
        Assert.All(stat.Children, c => Assert.True(c.SceneObject.ActiveSelf));
        var bar = dlg.m_trBar!;
        Assert.Equal(Lan("ui_history_score") + " 30", TextOf(bar, "text1"));
        Assert.Equal(Lan("ui_now_score") + " " + total, TextOf(bar, "text2"));
        // The bars are scaled to the larger score, here the present one, which fills bar2. If the
        // time gave 33, the total would be 60 and the history bar 30 / 60 = 0.5.
        Assert.Equal(30f / total, bar.Find("bar1")!.SceneObject.GetComponent<Image>()!.FillAmount, 3);
        Assert.Equal(1f, bar.Find("bar2")!.SceneObject.GetComponent<Image>()!.FillAmount, 3);
        Assert.False(Active(dlg.m_area!, "btnSkip"));
    }

    [Fact]
    public void Skipping_at_once_leaves_only_the_pause_before_the_total()
    {
        Play(1, 40, 3, 20);
        var dlg = Open();
        // The skip comes before the answer and must still hold once the answer arrives.
        dlg.onClickSkip();
        Accept();
        float t = UntilExitShown(dlg);
        // Counted from the answer, this allows about 27 to 39 frames at 60 per second.
        Assert.InRange(t, 0.45f, 0.65f);
    }

    [Fact]
    public void A_total_of_0_leaves_the_now_bar_empty()
    {
        Play(5, 0, 0, 100_000);
        // Checked first, because the empty bar means nothing unless the play really totals 0.
        Assert.Equal(0, NebrixManager.Instance.GetTotalScore());
        var dlg = Open();
        Accept();
        dlg.onClickSkip();
        Assert.True(UntilExitShown(dlg) >= 0);
        // An exact 0 also rules out NaN, which dividing 0 by 0 would give.
        Assert.Equal(0f, dlg.m_trBar!.Find("bar2")!.SceneObject.GetComponent<Image>()!.FillAmount);
        Assert.Equal(Lan("ui_now_score") + " 0", TextOf(dlg.m_trBar, "text2"));
    }

    [Fact]
    public void Normal_mode_reports_the_level_with_the_video_revives_and_the_tries_once()
    {
        Play(1, 40, 3, 20.5f);
        m_room.m_adCount = 2;
        SaveDataManager.Instance.Set_nebrixTryTillWin(new Dictionary<int, int> { [Level] = 6, [1] = 2 });
        int winSeq = TellPlayerMark.Instance.m_winSeq;
        Open();
        // The report is already pending when the dialog opens, with no skip or answer needed.
        var req = Pending(IDMsg.nebrixReq)?.nebrixReq;
        Assert.NotNull(req);
        // The 20.5 s are reported as 20, and the 2 and the 6 come from the room's m_adCount and
        // the saved tries of level 4.
        Assert.Equal((Level, NebrixManager.Instance.GetTotalScore(), true, 20, false, 2, 6),
            (req!.nLevel, req.nScore, req.isWin, req.time_s, req.isBeginPlay, req.adCount, req.tryTillWin));
        Assert.Null(Pending(IDMsg.nebrixAreanaResult));
        // Reporting the win removes the entry of level 4 and leaves that of level 1 alone.
        Assert.Equal(new Dictionary<int, int> { [1] = 2 }, SaveDataManager.Instance.Get_nebrixTryTillWin());
        Assert.Equal(winSeq + 1, TellPlayerMark.Instance.m_winSeq);

        // A later win of the same level without new starts sends no try count.
        Accept();
        // The dialog must be fully hidden before it is opened again, so that the second opening
        // builds a new report.
        UIManager.Instance.HideUI(UI.DlgNebrixResult, null);
        Assert.True(UntilHidden(UI.DlgNebrixResult));
        Open();
        Assert.Equal(0, Pending(IDMsg.nebrixReq)!.nebrixReq!.tryTillWin);
    }

    [Fact]
    public void Arena_mode_reports_the_arena_result_and_shows_no_record_text()
    {
        Play(0, 40, 3, 20);
        var dlg = Open(NebrixLogic.mode.areana);
        var result = Pending(IDMsg.nebrixAreanaResult)?.nebrixAreanaResult;
        // With no pending result both values are null, and the comparison fails instead of
        // throwing.
        Assert.Equal((NebrixManager.Instance.GetTotalScore(), true), (result?.nScore, result?.isWin));
        Assert.Null(Pending(IDMsg.nebrixReq));
        Accept(NebrixLogic.mode.areana);
        dlg.onClickSkip();
        Assert.True(UntilExitShown(dlg) >= 0);
        Assert.False(dlg.m_trDesc!.SceneObject.ActiveSelf);
        Assert.True(dlg.m_trBar!.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData("score", "ui_score", "tips_nebrix_guide_score")]
    [InlineData("cadan", "ui_cadan", "tips_nebrix_guide_cadan")]
    [InlineData("time", "ui_help", "")]
    public void An_info_button_tells_what_its_row_counts(string row, string title, string content)
    {
        var tips = new List<(string, string)>();
        // The tip hook is static and would leak into later tests, so it is kept here and put back
        // in the finally block.
        var keep = DlgNebrixResult.s_showTip;
        DlgNebrixResult.s_showTip = (t, c, _) => tips.Add((t, c));
        try
        {
            Play(1, 40, 3, 20);
            var dlg = Open();
            Accept();
            dlg.onClickSkip();
            Assert.True(UntilExitShown(dlg) >= 0);
            Click(dlg.m_trUp!.Find("statistic/" + row + "/btnInfo")!);
            // The time row has no fixed text: an empty content in the data means the description
            // comes from NebrixManager.
            string expected = content == "" ? NebrixManager.Instance.GetPlayTimeDesc() : Lan(content);
            Assert.Equal(new[] { (Lan(title), expected) }, tips);
        }
        finally { DlgNebrixResult.s_showTip = keep; }
    }

    [Fact]
    public void A_refused_report_still_offers_the_exit()
    {
        Play(0, 40, 3, 20);
        var dlg = Open();
        // The reply carries no body, only an error text and code, so the dialog must get to its
        // exit without any server data.
        Answer(IDMsg.nebrixReq, null, "refused", 3);
        Assert.True(UntilExitShown(dlg) >= 0);
    }

    [Fact]
    public void Exit_hides_the_dialog_then_leaves_the_level()
    {
        Play(0, 40, 3, 20);
        var dlg = Open();
        Accept();
        dlg.onClickSkip();
        Assert.True(UntilExitShown(dlg) >= 0);
        Click(dlg.m_trBtn!);
        Assert.Equal(Lan("ui_exit"), TextOf(dlg.m_trBtn!, "p/text"));
        // The click alone must not leave the level; the jump is recorded only once the dialog has
        // finished hiding.
        Assert.Empty(Jumps);
        Assert.True(UntilHidden(UI.DlgNebrixResult));
        Assert.Equal(NebrixLogic.EAction.exit, NebrixLogic.Instance.m_action);
        Assert.Equal(new[] { "JumpToMain" }, Jumps);
    }
}
