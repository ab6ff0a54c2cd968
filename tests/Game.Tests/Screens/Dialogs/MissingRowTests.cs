/*
 * Takes configuration rows out of the live tables, runs a screen or a logic call without them and
 * checks what is logged, shown and sent. The tables belong to the shared manager instance, so
 * Without puts the rows back even when an assertion throws. Log capture starts inside the removal
 * and ahead of the call under test, so that its errors are caught. The energy tests repeat the
 * call once the rows are back, which proves that the missing row alone held the offer or the
 * request back.
 */
using msg;
using Nebrix.Engine;

namespace Game.Tests.Screens.Dialogs;

/// <summary>
/// Screens whose configuration row is missing: each logs it and falls back to offering or sending nothing,
/// rather than failing half-drawn or allowing without a limit. Each test puts the rows back as they were.
/// </summary>
public sealed class MissingRowTests : DialogFixture
{
    static GameConfig.Manager Cfg => GameConfig.Manager.Instance;

    /// <summary>Runs <paramref name="act"/> with the rows of <paramref name="keys"/> removed, then puts them back at their places.</summary>
    static void Without<T>(OrderedDictionary<string, T> rows, IEnumerable<string> keys, Action act)
    {
        // ToList reads every row and position before the first removal shifts the indexes; a key
        // that isn't in the table throws here, with nothing removed yet.
        var removed = keys.Select(k => (key: k, at: rows.IndexOf(k), row: rows[k])).OrderBy(r => r.at).ToList();
        foreach (var r in removed) rows.Remove(r.key);
        try { act(); }
        finally
        {
            // Ascending order makes each old index valid again when its turn comes. With b (1) and
            // d (3) taken from a b c d, b goes back at 1 and then d at 3; d first would be out of
            // range in a list of two.
            foreach (var (key, at, row) in removed) rows.Insert(at, key, row);
        }
    }

    /// <summary>
    /// Also true when no error was logged at all, so the tests pair it with a check that the
    /// expected line is there.
    /// </summary>
    static bool NoErrorBut(LogCapture log, string expected) =>
        log.Lines.Where(l => l.Level == LogLevel.Error).All(l => l.Text.Contains(expected, StringComparison.Ordinal));

    [Fact]
    public void Without_a_daily_feedback_limit_no_feedback_is_sent()
    {
        Without(Cfg.rest_rest, new[] { "max_feedback_oneday" }, () =>
        {
            using var log = Log.Capture();
            Assert.Equal(0, EmailLogic.MaxOneDay());
            Assert.False(EmailLogic.Instance.IsFeedbackTodayCount_ok());

            var ui = Show<UIFeedback>(UI.UIFeedback);
            ui.m_inputContent!.SceneObject.GetComponent<InputField>()!.Text = new string('a', 40);
            Click(ui.m_trArea!.Find("btnSend")!);
            // The missing limit counts as 0, so even the first feedback of the day is refused, and
            // the toast names that 0.
            Assert.Equal(new[] { Lan("tips_feedback_toomuch").Replace("<1>", "0") }, ToastTexts());
            Assert.Null(Pending(IDMsg.feedback));
            Assert.True(log.Contains(LogLevel.Error, "no rest_rest max_feedback_oneday"));
        });
    }

    [Theory]
    [InlineData("max_energy")]
    [InlineData("energy_coin")]
    public void Without_an_energy_row_the_purchase_offers_nothing(string missing)
    {
        // Low energy and coins enough: with the rows the purchase is offered.
        DataFortune.Instance.Set(new Fortune { nEnergy = 5, nCoin = 100_000 });
        Without(Cfg.rest_rest, new[] { missing }, () =>
        {
            using var log = Log.Capture();
            PlayerLogic.Instance.BuyEnergy(true, null);
            Host.Frame(3);
            Assert.True(log.Contains(LogLevel.Error, "BuyEnergy no max_energy or energy_coin"));
            Assert.True(NoErrorBut(log, "BuyEnergy no max_energy or energy_coin"));
            Assert.False(UIManager.Instance.IsVisible(UI.DlgCommon));
            Assert.Empty(ToastTexts());
            Assert.Null(Pending(IDMsg.buyEnergy));
        });
        // The same call with the same fortune now opens the dialog, so the silence above came from
        // the missing row.
        PlayerLogic.Instance.BuyEnergy(true, null);
        Host.Frame(3);
        Assert.True(UIManager.Instance.IsVisible(UI.DlgCommon));
    }

    [Theory]
    [InlineData("max_energy")]
    [InlineData("energy_recover_s")]
    public void Without_an_energy_row_the_top_bar_hides_the_countdown_and_asks_for_nothing(string missing)
    {
        // Read up front, because one of the two cases removes this very row.
        int recover = Cfg.rest_rest["energy_recover_s"].nValue;
        DataFortune.Instance.Set(new Fortune { nEnergy = 5, nEnergyLastRecoverTime = UnixNow });
        var top = Show<UITop>(UI.UITop);
        var countdown = top.m_trEnergy!.Find("countdown")!;
        Assert.True(countdown.SceneObject.ActiveSelf);

        // Overdue: with the rows the tick would ask the server to refresh the energy.
        AdvanceClock(recover + 1);
        Without(Cfg.rest_rest, new[] { missing }, () =>
        {
            using var log = Log.Capture();
            // The tick is called by hand, so the hidden countdown is the result of this one pass
            // without the row.
            UIManager.Instance.OnRepeatTime();
            Assert.False(countdown.SceneObject.ActiveSelf);
            Assert.Null(Pending(IDMsg.refreshEnergy));
            // Unlike the purchase, the tick must not log an error for the missing row.
            Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
        });
        UIManager.Instance.OnRepeatTime();
        Assert.True(countdown.SceneObject.ActiveSelf);
        Assert.NotNull(Pending(IDMsg.refreshEnergy));
    }

    [Fact]
    public void An_empty_mission_table_is_logged_and_draws_no_mission_row()
    {
        Without(Cfg.mission_texas, Cfg.mission_texas.Keys.ToArray(), () =>
        {
            using var log = Log.Capture();
            var ui = Show<UIFreeCoin>(UI.UIFreeCoin);
            Assert.True(log.Contains(LogLevel.Error, "no missions of " + Consts.ROOM_TEXAS));
            Assert.True(NoErrorBut(log, "no missions of " + Consts.ROOM_TEXAS));
            Assert.Empty(ui.m_allNode);
            var content = ui.m_scrollRect!.Content!;
            Assert.Null(content.Find(Consts.ROOM_TEXAS));
            // Rows left in the content may exist as long as they are inactive.
            Assert.DoesNotContain(content.Children, c => c.SceneObject.ActiveSelf);
        });
    }

    [Fact]
    public void A_missing_signin_row_is_logged_and_its_cell_shows_no_coins()
    {
        DataSigninInfo.Instance.Set(new SigninInfo { lastSigninDay = 0, year = 2025, month = 12, day = 31 });
        Without(Cfg.signin_signin, new[] { "sign_3" }, () =>
        {
            using var log = Log.Capture();
            var ui = Show<DlgSignin>(UI.DlgSignin);
            Assert.True(log.Contains(LogLevel.Error, "no signin_signin row sign_3"));
            Assert.True(NoErrorBut(log, "no signin_signin row sign_3"));
            // The first child is no day cell and is skipped, and destroyed cells may still be
            // listed. After that, index 2 is day 3 and index 3 is day 4.
            var cells = ui.m_trGrid!.Children.Skip(1).Where(c => !c.SceneObject.IsDestroyed).ToList();
            Assert.Equal(7, cells.Count);
            Assert.Equal("X0", TextOf(cells[2], "coin/coinNum"));
            Assert.Equal(Lan("ui_sigin_day3"), TextOf(cells[2], "bgday/txtDay"));
            // The neighbour keeps its own coins, so the gap neither shifts nor blanks the cells
            // after it.
            var other = Cfg.Get_signin_signin("sign_4")!;
            Assert.Equal("X" + global::Tools.Format.FormatNumber1(other.coin), TextOf(cells[3], "coin/coinNum"));
        });
    }
}
