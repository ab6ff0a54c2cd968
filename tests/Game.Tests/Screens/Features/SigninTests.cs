/*
 * Checks the sign-in dialog from a sign-in record to what the player sees. A test stores a
 * SigninInfo in the shared DataSigninInfo holder, shows the dialog, and reads the seven cells back
 * as one string of marks. The claim tests also connect a FakeGameServer whose Script answers the
 * reward request, then run frames until the reply has been handled. The record must be stored
 * before the dialog is shown, and the script set before the button is clicked.
 */
using Game.Tests.Net.Msg;
using msg;
using Nebrix.Engine;
using static Game.Tests.Net.Msg.FakeGameServer;

namespace Game.Tests.Screens.Features;

/// <summary>The sign-in dialog: the marks of the cycle for a held state, the button's two roles and the claim.</summary>
public sealed class SigninTests : FeatureFixture
{
    // The fixture's device clock reads 1 January 2026 (UTC zone).
    static SigninInfo State(int lastDay, int year, int month = 1, int day = 1) => new() { lastSigninDay = lastDay, year = year, month = month, day = day };

    /// <summary>
    /// Stores the record first, so the dialog's first drawing already uses it.
    /// </summary>
    DlgSignin Show(SigninInfo state)
    {
        DataSigninInfo.Instance.Set(state);
        return ShowAndSettle<DlgSignin>(UI.DlgSignin);
    }

    /// <summary>
    /// The grid's first child is not counted as a cell, and destroyed children are filtered out so
    /// that a redraw cannot leave old cells in the count.
    /// </summary>
    static List<Transform> Cells(DlgSignin ui) => ui.m_trGrid!.Children.Skip(1).Where(c => !c.SceneObject.IsDestroyed).ToList();

    /// <summary>Each cell as "s" (claimed), "n" (unclaimed) or "-" (no mark), with "*" for the selected cell.</summary>
    static string Marks(DlgSignin ui) => string.Join(" ", Cells(ui).Select(c =>
        (Active(c, "isSigned") ? "s" : Active(c, "notSigned") ? "n" : "-") + (Active(c, "select") ? "*" : "")));

    /// <summary>
    /// With 3 days claimed, a record of today selects cell 3 as claimed, while an older one selects
    /// cell 4 as unclaimed. The cycle is seven days long: 7 from yesterday starts again at cell 1,
    /// and 10 signed today draws as 10 - 7 = 3 claimed cells.
    /// </summary>
    public static TheoryData<int, int, int, string, bool> States => new()
    {
        // last signed day, its year, its day, marks, signed today
        { 0, 2025, 31, "n* - - - - - -", false },
        { 3, 2026, 1, "s s s* - - - -", true },
        { 6, 2025, 31, "s s s s s s n*", false },
        { 7, 2026, 1, "s s s s s s s*", true },
        { 7, 2025, 31, "n* - - - - - -", false },
        // the same day and month of another year is not today
        { 3, 2025, 1, "s s s n* - - -", false },
        { 10, 2026, 1, "s s s* - - - -", true },
    };

    [Theory, MemberData(nameof(States))]
    public void The_cells_mark_the_claimed_days_and_select_today(int lastDay, int year, int day, string marks, bool signed)
    {
        // Day 31 stands for 31 December, the day before the fixture's clock; day 1 gets month 1.
        var ui = Show(State(lastDay, year, day == 31 ? 12 : 1, day));
        Assert.Equal(7, Cells(ui).Count);
        Assert.Equal(marks, Marks(ui));
        Assert.Equal(signed, ui.isSignedToday());
        Assert.Equal(Lan(signed ? "ui_exit2" : "ui_get_reward"), Text(ui.m_trArea!, "btnBlue/p/text"));
    }

    [Fact]
    public void Each_cell_shows_its_day_and_coins_from_the_table()
    {
        var ui = Show(State(0, 2025, 31, 12));
        var cells = Cells(ui);
        for (int i = 1; i <= 7; i++)
        {
            var row = Cfg.Get_signin_signin("sign_" + i)!;
            Assert.Equal("X" + global::Tools.Format.FormatNumber1(row.coin), Text(cells[i - 1], "coin/coinNum"));
            Assert.Equal(Lan("ui_sigin_day" + i), Text(cells[i - 1], "bgday/txtDay"));
            var icon = cells[i - 1].Find("icon")!.SceneObject.GetComponent<SpriteHelper>()!;
            // The table holds the sprite as atlas and image name joined by a bar, so the two
            // helper fields are joined the same way to compare.
            Assert.Equal(row.sprite, icon.m_allAtlasName[0] + "|" + icon.m_allImageName[0]);
            Assert.NotNull(icon.SceneObject.GetComponent<Image>()!.Sprite);
        }
        Assert.Equal(Lan("ui_signin"), Text(ui.m_trArea!, "title/text"));
        // A literal here pins the number format itself, which the loop above only compares with
        // the same formatter.
        Assert.Equal("X1.00K", Text(cells[6], "coin/coinNum"));
    }

    [Fact]
    public void A_claim_redraws_from_the_reply_bursts_coins_at_the_claimed_cell_and_the_button_then_closes()
    {
        using var server = new FakeGameServer();
        server.Script = q => q.head.ID == IDMsg.getSigninReward
            ? new object[] { Reply(IDMsg.getSigninReward, new AllMsgS2C { signinInfo = State(3, 2026) }) }
            : null;
        Connect(server);
        var ui = Show(State(2, 2025, 31, 12));
        Assert.Equal("s s n* - - - -", Marks(ui));
        // Taken before the click, because the reply redraws the cells.
        var claimed = Cells(ui)[2].Position;

        Click(ui.m_trArea!, "btnBlue");
        Assert.True(GameFramesUntil(() => FeatureFx.s_bursts.Count > 0));
        Assert.Single(server.Requests(IDMsg.getSigninReward));
        var burst = Assert.Single(FeatureFx.s_bursts);
        // Ten coins must burst from where the third cell stood, the day being claimed.
        Assert.Equal((10, claimed), (burst.count, burst.at));
        Assert.Equal("s s s* - - - -", Marks(ui));
        Assert.Equal(Lan("ui_exit2"), Text(ui.m_trArea!, "btnBlue/p/text"));

        Host.Frame(40); // past the click lock
        Click(ui.m_trArea!, "btnBlue");
        Assert.True(GameFramesUntil(() => !UIManager.Instance.IsVisible(UI.DlgSignin)));
    }

    [Fact]
    public void A_reply_after_the_dialog_closed_plays_no_burst_and_a_refusal_keeps_the_claim_button()
    {
        using var server = new FakeGameServer();
        // Holds back the second reply: the script waits on it for up to five seconds, and a
        // timeout yields no reply.
        var answer = new ManualResetEventSlim();
        server.Script = q => q.head.ID == IDMsg.getSigninReward
            ? new object[] { Reply(IDMsg.getSigninReward, err: "refused") }
            : null;
        Connect(server);
        var ui = Show(State(2, 2025, 31, 12));
        Click(ui.m_trArea!, "btnBlue");
        // An empty send record means the refusal has been handled, so the checks below see its
        // outcome.
        Assert.True(GameFramesUntil(() => Msg.m_allSendRecord.Count == 0));
        Assert.Empty(FeatureFx.s_bursts);
        Assert.Equal(Lan("ui_get_reward"), Text(ui.m_trArea!, "btnBlue/p/text"));
        Assert.Equal("s s n* - - - -", Marks(ui));

        // The second answer waits until the dialog has gone.
        server.Script = q => q.head.ID == IDMsg.getSigninReward && answer.Wait(5000)
            ? new object[] { Reply(IDMsg.getSigninReward, new AllMsgS2C { signinInfo = State(3, 2026) }) }
            : null;
        Host.Frame(40);
        Click(ui.m_trArea!, "btnBlue");
        ui.Close();
        Assert.True(GameFramesUntil(() => !UIManager.Instance.IsVisible(UI.DlgSignin)));
        answer.Set();
        // The record is stored although the dialog has gone; only the burst depends on the dialog.
        Assert.True(GameFramesUntil(() => DataSigninInfo.Instance.Get().lastSigninDay == 3 && Msg.m_allSendRecord.Count == 0));
        // Two more frames give a late burst the chance to show up before the list is checked.
        Host.Frame(2);
        Assert.Empty(FeatureFx.s_bursts);
    }
}
