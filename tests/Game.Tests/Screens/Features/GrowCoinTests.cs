/*
 * Follows the idle-coin tree from its fill state to the claim and the flight of its coins. Show
 * writes a claim time lying a given number of seconds back, and the screen derives the coins,
 * their scale and the countdown from it. Two clocks matter: AdvanceClock moves the pinned wall
 * clock that the fill is computed from, while Host.Run plays game time for ticks, typing and
 * flights. The claim test joins both sides, since coins leave at the tap but the tree stays bare
 * only through the claim time in the server's reply.
 */
using msg;
using Nebrix.Engine;
using Game.Tests.Net.Msg;
using static Game.Tests.Net.Msg.FakeGameServer;

namespace Game.Tests.Screens.Features;

/// <summary>The idle-coin tree: coins shown for a fill state, the countdown line, the claim and its refusal.</summary>
public sealed class GrowCoinTests : FeatureFixture
{
    /// <summary>
    /// Period is the time in seconds from a claim to a full tree; Levels is the level at which the
    /// coins reach scale 1.
    /// </summary>
    const int Period = 1000, Levels = 20;

    public GrowCoinTests()
    {
        // Fixed table rows make the amounts easy to work out: 500 plus 100 for each level, so
        // level 10 gives 1500, shown as "1.50K".
        Cfg.idleCoin_main["period"] = new GameConfig.idleCoin_main { key = "period", nValue = Period };
        Cfg.idleCoin_nebrix["initreward"] = new GameConfig.idleCoin_nebrix { key = "initReward", nValue = 500 };
        Cfg.idleCoin_nebrix["everylevelreward"] = new GameConfig.idleCoin_nebrix { key = "everyLevelReward", nValue = 100 };
        Cfg.idleCoin_nebrix["alllevelcount"] = new GameConfig.idleCoin_nebrix { key = "allLevelCount", nValue = Levels };
    }

    UIGrowCoin Show(int secondsSinceClaim, int nextLevel)
    {
        // The fill is given as an age: 500 seconds since the claim with a period of 1000 is half
        // full. This must be set before the screen opens and reads it.
        DataNebrixInfo.Instance.Set(new NebrixInfo { lastRewardTime = UnixNow - secondsSinceClaim, nNextLevel = nextLevel });
        var ui = ShowAndSettle<UIGrowCoin>(UI.UIGrowCoin);
        Host.Frame(3);
        return ui;
    }

    static int ActiveCoins(UIGrowCoin ui) => ui.m_allCoinsInTree.Count(c => c.SceneObject.ActiveSelf);

    /// <summary>
    /// The expected scales follow 0.6 + 0.4 * next level / 20: level 0 gives 0.6, level 5 gives
    /// 0.7, level 20 gives 1.0 and level 40 gives 1.4. Half a period shows 6 of the 12 coins, and
    /// twice the period still shows 12, so the share is capped while the scale is not.
    /// </summary>
    public static TheoryData<int, int, int, float> Fills => new()
    {
        // seconds since the claim, next level, coins shown, coin scale
        { 50, 5, 0, 0f },        // bare for 100 s after a claim
        { 101, 5, 1, 0.7f },     // ratio rounds to 0: still one coin
        { 500, 0, 6, 0.6f },     // half full, smallest coins
        { 2 * Period, Levels, 12, 1.0f },  // full
        { 2 * Period, 2 * Levels, 12, 1.4f }, // the scale is not clamped
    };

    [Theory, MemberData(nameof(Fills))]
    public void The_tree_shows_a_share_of_its_coins_by_the_fill(int since, int nextLevel, int coins, float scale)
    {
        var ui = Show(since, nextLevel);
        Assert.Equal(12, ui.m_allCoinsInTree.Count);
        Assert.Equal(coins, ActiveCoins(ui));
        // The first coins in list order (the lower branch first) are the ones shown.
        Assert.All(ui.m_allCoinsInTree.Take(coins), c => Assert.True(c.SceneObject.ActiveSelf));
        // Compared to three decimals because the scale is a computed float. A bare tree has no
        // shown coin to measure, so its scale is left unchecked.
        if (coins > 0) Assert.Equal(scale, ui.m_allCoinsInTree[0].LocalScale.X, 3);
        Assert.Equal("LV" + nextLevel, Text(ui.m_trNebrix!, "btn/lv"));
    }

    [Fact]
    public void The_line_counts_down_to_full_and_then_shows_the_amount()
    {
        // The longer period leaves 4000 - 275 = 3725 seconds, which is 1 h 2 min 5 s, so the
        // countdown has to include its hour part.
        Cfg.idleCoin_main["period"].nValue = 4000;
        var ui = Show(275, 10); // 3725 s to go; amount 500 + 10 x 100 = 1500
        string desc = Text(ui.m_trNebrix!, "desc_bg/desc");
        Assert.Equal(Lan("ui_desc_idlecoin_notfull").Replace("<1>", global::Tools.Format.FormatTime1(3725)).Replace("<2>", "1.50K"), desc);
        Assert.Contains(Lan("ui_hour"), desc);

        // The once-a-second tick follows the clock.
        AdvanceClock(1);
        Host.Run(1.05f);
        Assert.Equal(Lan("ui_desc_idlecoin_notfull").Replace("<1>", global::Tools.Format.FormatTime1(3724)).Replace("<2>", "1.50K"), Text(ui.m_trNebrix!, "desc_bg/desc"));

        // The claim is now 275 + 1 + 3725 = 4001 seconds old, just past the period, so the next
        // tick swaps the countdown for the full text.
        AdvanceClock(3725);
        Host.Run(1.05f);
        Assert.Equal(Lan("ui_desc_idlecoin_full").Replace("<1>", "1.50K"), Text(ui.m_trNebrix!, "desc_bg/desc"));
    }

    [Fact]
    public void A_tap_within_100_seconds_of_a_claim_is_refused_with_a_toast()
    {
        using var server = new FakeGameServer();
        Connect(server);
        // 99 seconds is the last whole second inside the refusal; the fill table's row of 101
        // seconds shows the first coin.
        var ui = Show(99, 3);
        Click(ui.m_trNebrix!, "btn");
        Assert.Equal(new[] { Lan("tips_nebrix_ignore_time") }, ToastTexts());
        // Gives a request the time to arrive before the list is found empty.
        FramesFor(50);
        Assert.Empty(server.Requests(IDMsg.nebrixReward));
    }

    [Fact]
    public void A_claim_flies_every_shown_coin_to_the_top_bar_and_the_reply_leaves_the_tree_bare()
    {
        using var server = new FakeGameServer();
        server.Script = q => q.head.ID == IDMsg.nebrixReward
            ? new object[] { Reply(IDMsg.nebrixReward, new AllMsgS2C { nebrixInfo = new NebrixInfo { lastRewardTime = UnixNow, nNextLevel = 3 } }) }
            : null;
        Connect(server);
        var target = new System.Numerics.Vector3(1, 2, 0);
        // The flight asks this function for its goal. The fixture clears it for every test, so a
        // test with flying coins supplies its own.
        FeatureFx.s_topCoinTarget = () => target;
        var ui = Show(500, 3);
        Assert.Equal(6, ActiveCoins(ui));

        Click(ui.m_trNebrix!, "btn");
        // No frame has run since the tap: the tree's coins are hidden and their flying copies
        // exist before the server has answered.
        Assert.True(ui.m_isNebrixAnim);
        Assert.Equal(0, ActiveCoins(ui));
        // Copied because the screen empties m_flying when the flight ends, and the copies'
        // destruction is checked after that.
        var flying = ui.m_flying.ToArray();
        Assert.Equal(6, flying.Length);
        Assert.All(flying, f => Assert.True(f.ActiveSelf));

        // Waits for the data as well as the request, as the new claim time arrives only with the
        // reply.
        Assert.True(GameFramesUntil(() => server.Requests(IDMsg.nebrixReward).Count == 1 && DataNebrixInfo.Instance.Get().lastRewardTime == UnixNow));
        // A little more than the one second a flight lasts, so the coins have landed and been
        // destroyed.
        Host.Run(1.1f);
        Assert.All(flying, f => Assert.True(f.IsDestroyed));
        Assert.False(ui.m_isNebrixAnim);
        Assert.Empty(ui.m_flying);
        // The new claim time keeps the tree bare.
        Assert.Equal(0, ActiveCoins(ui));
    }

    [Fact]
    public void The_fly_coins_reach_the_target_in_one_second()
    {
        var target = new System.Numerics.Vector3(3, 4, 0);
        FeatureFx.s_topCoinTarget = () => target;
        var ui = Show(2 * Period, 3);
        // Started directly, so the flight is timed without a server or a claim.
        ui.showGatherCoinAnim();
        var first = ui.m_flying[0];
        float start = System.Numerics.Vector3.Distance(first.Transform.Position, target);
        Host.Run(0.97f);
        // After 0.97 s at most a tenth of the way may be left, which excludes a coin that lags and
        // then jumps. Another 0.1 s passes the full second, and the coin must be gone.
        Assert.True(System.Numerics.Vector3.Distance(first.Transform.Position, target) < start * 0.1f);
        Host.Run(0.1f);
        Assert.True(first.IsDestroyed);
    }

    [Fact]
    public void The_tip_types_both_lines_and_the_help_dialog_shows_them_in_full()
    {
        using var log = Log.Capture();
        var ui = Show(2 * Period, 3);
        string line2 = Lan("tips_help_idleCoin2").Replace("<1>", global::Tools.Format.FormatTime1(Period)).Replace("<2>", "600").Replace("<3>", "1.50K");
        Assert.Equal(line2, UIGrowCoin.tipText2());
        Host.Run(0.5f);
        string partial = Text(ui.m_trArea!, "tips/txt1/text");
        // The typed part is compared with the plain letters, since format marks in the text would
        // make the full length look greater than what is shown.
        Assert.True(partial.Length < global::Tools.Format.RemoveAllTxtFormat(Lan("tips_help_idleCoin1")).Length);
        Host.Run(6f);
        Assert.Equal((Lan("tips_help_idleCoin1"), line2), (Text(ui.m_trArea!, "tips/txt1/text"), Text(ui.m_trArea!, "tips/txt2/text")));
        Assert.False(log.Contains("cant find"));

        var help = ShowAndSettle<DlgHelpIdleCoin>(UI.DlgHelpIdleCoin);
        Assert.Equal((Lan("ui_help"), Lan("tips_help_idleCoin1"), line2),
            (Text(help.m_trArea!, "title/text"), Text(help.m_scrollRect!.Content!, "txt1/text"), Text(help.m_scrollRect!.Content!, "txt2/text")));
    }

    [Fact]
    public void The_mascot_speaks_until_both_lines_are_typed()
    {
        var ui = Show(2 * Period, 3);
        var mascot = ui.m_trArea!.Find("tips")!.GetComponentInChildren<WidgetMascot>(true)!;
        var tongue = mascot.Transform.Find("tongue")!.SceneObject;
        Host.Run(0.5f);
        Assert.True(tongue.ActiveSelf);
        // Still speaking while the second line types.
        Assert.True(GameFramesUntil(() => Text(ui.m_trArea!, "tips/txt1/text") == Lan("tips_help_idleCoin1") && Text(ui.m_trArea!, "tips/txt2/text").Length > 0));
        Assert.True(tongue.ActiveSelf);
        Host.Run(6f);
        Assert.False(tongue.ActiveSelf);
    }
}
