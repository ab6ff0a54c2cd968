/*
 * Drives the arena screen frame by frame with replies handed in by the test, and checks both what
 * it draws and what its start and help buttons set off. A test fills the data holders with Hold,
 * opens the screen, then reads node texts or passes replies in through Answer. Hold has to come
 * before Open, because the first drawing reads the holders without waiting for a reply. The static
 * hooks for jumping, buying energy and showing help are replaced by recorders that append to
 * m_calls, and Dispose puts the earlier ones back.
 */
using Game.Tests.Net.Msg;
using msg;
using Nebrix.Engine;

namespace Game.Tests.Screens.Dialogs;

public class ArenaScreenTests : DialogFixture
{
    /// <summary>
    /// Lies outside the ids from 1001 up that Ranks hands out, so a list holds the player only
    /// where mePlace puts them.
    /// </summary>
    const int Me = 77;
    readonly List<string> m_calls = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so these three capture the hooks as they
    /// were before the recorders replace them.
    /// </summary>
    readonly Action<int, NebrixLogic.mode, Action?> m_jump = UINebrixAreana.s_jumpToNebrix;
    readonly Action<bool, Action?> m_buy = UINebrixAreana.s_buyEnergy;
    readonly Action<string, string> m_help = UINebrixAreana.s_showHelp;

    public ArenaScreenTests()
    {
        DataPlayerInfo.Instance.Set(new PlayerInfo { PID = Me, strNickname = "me" });
        // With energy at 5 a start is not diverted into the energy purchase; tests of that path
        // set it to 0 themselves.
        DataFortune.Instance.Set(new Fortune { nCoin = 0, nEnergy = 5 });
        // Level and mode are joined into one entry, such as "jump 6 areana", so a single
        // comparison covers both.
        UINebrixAreana.s_jumpToNebrix = (level, mode, cb) => { m_calls.Add("jump " + level + " " + mode); cb?.Invoke(); };
        // Grants one energy before calling back, so the start that continues in the callback finds
        // the purse refilled.
        UINebrixAreana.s_buyEnergy = (_, cb) => { m_calls.Add("buyEnergy"); DataFortune.Instance.Get().nEnergy = 1; cb?.Invoke(); };
        UINebrixAreana.s_showHelp = (title, body) => m_calls.Add(title + "|" + body);
    }

    /// <summary>
    /// The hooks are static: left in place, the recorders would go on catching calls in later
    /// tests.
    /// </summary>
    public override void Dispose()
    {
        UINebrixAreana.s_jumpToNebrix = m_jump;
        UINebrixAreana.s_buyEnergy = m_buy;
        UINebrixAreana.s_showHelp = m_help;
        base.Dispose();
    }

    static OneRank Rank(int pid, int score) =>
        new() { playerInfo = new PlayerInfo { PID = pid, strNickname = "p" + pid, nHeadType = 1 }, nValue = score };

    /// <summary>
    /// Place i gets id 1000 + i and score 5000 - i, so place 1 is "p1001" with 4999 and the list is
    /// already sorted by falling score. A mePlace gives that place the id Me instead; the default 0
    /// matches nothing, as places start at 1.
    /// </summary>
    static List<OneRank> Ranks(int count, int mePlace = 0) =>
        Enumerable.Range(1, count).Select(i => Rank(i == mePlace ? Me : 1000 + i, 5000 - i)).ToList();

    /// <summary>
    /// Replaces both holders outright: the plays left are the count of the item ItemKey, not a
    /// field of the arena info.
    /// </summary>
    static void Hold(int plays, NebrixAreanaInfo info)
    {
        DataItem.Instance.Set(new Item { allItem = { new OneItem { strID = UINebrixAreana.ItemKey, count = plays } } });
        DataNebrixAreanaInfo.Instance.Set(info);
    }

    UINebrixAreana Open() => Show<UINebrixAreana>(UI.UINebrixAreana);

    static Transform Current(UINebrixAreana ui) => ui.m_scrollRect_current!.Content!;
    static Transform Record(UINebrixAreana ui) => ui.m_scrollRect_record!.Content!;

    /// <summary>The live rows of a ranking list (its template and rows going away left out).</summary>
    static List<Transform> Rows(Transform rank) =>
        rank.Find("rankOther")!.Children.Skip(1).Where(c => c.SceneObject.ActiveSelf && !c.SceneObject.IsDestroyed).ToList();

    /// <summary>
    /// Names come in sibling order, so comparing with an array checks the order of the nodes as
    /// well as which are active.
    /// </summary>
    static string[] Shown(Transform rank) =>
        rank.Children.Where(c => c.SceneObject.ActiveSelf).Select(c => c.SceneObject.Name).ToArray();

    /// <summary>
    /// The table holds a percentage of the pool, and the cast cuts the fraction off: a share of 15
    /// on a pool of 90 is 13.5 and gives 13.
    /// </summary>
    static int Reward(int place, int pool) =>
        (int)(GameConfig.Manager.Instance.Get_nebrix_misc("areana_reward_" + place)!.value * pool / 100f);

    [Fact]
    public void At_show_the_plays_pool_and_top_8_come_from_the_holders_with_the_own_reward()
    {
        // Ten entries exceed the eight rows drawn, and the own score 4998 agrees with place 2
        // (5000 - 2). No reply is handed in here, so what appears can only come from the holders.
        Hold(3, new NebrixAreanaInfo { allRank = Ranks(10, mePlace: 2), selfRank = Rank(Me, 4998), coinInPool = 1000, levelID = 6 });
        var ui = Open();
        var cur = Current(ui);
        Assert.Equal(Lan("ui_left_time").Replace("<1>", "3"), TextOf(cur, "play/text"));
        Assert.Equal("X" + global::Tools.Format.FormatNumber1(1000), TextOf(cur, "play/pool/txtCoin"));
        Assert.Equal(Lan("ui_reward_pool"), TextOf(cur, "play/pool/txtPool"));
        Assert.False(Active(cur, "play/textForAnim"));
        var rank = cur.Find("rank")!;
        Assert.Equal(new[] { "rankOther", "spliter", "rankSelf" }, Shown(rank));
        var rows = Rows(rank);
        Assert.Equal(8, rows.Count);
        Assert.Equal(("1", "p1001", "4999"), (TextOf(rows[0], "order"), TextOf(rows[0], "name"), TextOf(rows[0], "coin")));
        // Rank names the own entry "p77"; the replacement lets the row pass with either that name
        // or the nickname "me".
        Assert.Equal("me", TextOf(rows[1], "name").Replace("p77", "me"));
        var self = rank.Find("rankSelf")!;
        Assert.Equal("2", TextOf(self.GetChild(0), "order"));
        // Place 2 selects both the order shown and the share used for the reward text.
        Assert.Equal(Lan("tips_nebrixAreana_selfRank1").Replace("<1>", "2").Replace("<2>", Reward(2, 1000).ToString()), TextOf(self, "desc"));
    }

    /// <summary>
    /// An empty list hides the own row even though selfRank is set, and without a selfRank the
    /// splitter goes too. The order "-1" also switches on the own-row checks in the test.
    /// </summary>
    public static TheoryData<int, bool, string[], string> Rankings => new()
    {
        // entries, own entry held, own place in the list (0: not in it), nodes shown, own order
        { 0, true, new[] { "emptyRank" }, "" },
        { 5, false, new[] { "rankOther" }, "" },
        { 12, true, new[] { "rankOther", "spliter", "rankSelf" }, "-1" },
    };

    [Theory, MemberData(nameof(Rankings))]
    public void The_current_ranking_shows_empty_text_no_own_row_or_an_unranked_own_row(int count, bool self, string[] shown, string place)
    {
        // With 12 entries the player stands 10th: outside the shown 8.
        Hold(1, new NebrixAreanaInfo { allRank = Ranks(count, mePlace: count == 12 ? 10 : 0), selfRank = self ? Rank(Me, 10) : null, coinInPool = 500 });
        var rank = Current(Open()).Find("rank")!;
        Assert.Equal(shown, Shown(rank));
        // Five entries give 5 rows and twelve give 8. With none, Rows is not called and both sides
        // are 0.
        Assert.Equal(System.Math.Min(count, 8), count == 0 ? 0 : Rows(rank).Count);
        // Place 10 is in the list but beyond the rows drawn, so it counts as unranked: the order
        // becomes a text and the description gets -1.
        if (place == "-1")
        {
            var own = rank.Find("rankSelf")!;
            Assert.Equal(Lan("ui_not_in_rank"), TextOf(own.GetChild(0), "order"));
            Assert.Equal(Lan("tips_nebrixAreana_selfRank2").Replace("<1>", "-1"), TextOf(own, "desc"));
        }
    }

    [Fact]
    public void The_arena_reply_redraws_everything_with_the_record_page_and_later_changes_redraw()
    {
        // Empty info makes the first drawing blank, so the rows checked below must come from the
        // reply.
        Hold(0, new NebrixAreanaInfo());
        var ui = Open();
        Assert.NotNull(Pending(IDMsg.nebrixAreanaReq));
        // Taken before the reply on purpose: the redraw has to fill this same node, not swap it
        // for another.
        var record = Record(ui);
        // Day 2 is left out to show that a missing list gives the empty text, while the nine
        // entries of day 1 are cut to eight.
        Answer(IDMsg.nebrixAreanaReq, new AllMsgS2C
        {
            nebrixAreanaInfo = new NebrixAreanaInfo { allRank = Ranks(3), coinInPool = 90, allRank_day1 = Ranks(9), allRank_day3 = Ranks(2) },
        });
        Host.Frame();
        Assert.Equal(0, ui.m_selectedTab);
        Assert.Equal(3, Rows(Current(ui).Find("rank")!).Count);
        Assert.Equal(8, Rows(record.Find("rank1")!).Count);
        Assert.Equal(new[] { "emptyRank" }, Shown(record.Find("rank2")!));
        Assert.Equal(2, Rows(record.Find("rank3")!).Count);
        Assert.Equal(Lan("ui_before_day_2"), TextOf(record, "title_rank2/text"));
        Assert.Equal((true, false), (Active(ui.m_multiTabs!, "content/tab1"), Active(ui.m_multiTabs!, "content/tab2")));
        Click(ui.m_multiTabs!.Find("top/btn2")!);
        Assert.Equal((false, true), (Active(ui.m_multiTabs!, "content/tab1"), Active(ui.m_multiTabs!, "content/tab2")));
        Assert.Equal(Lan("ui_record"), TextOf(ui.m_multiTabs!, "top/btn2/selected/text"));

        // An item change redraws the plays left.
        Msg.OnNetData(Packet(FakeGameServer.Notify(IDMsg.ntfItem, new AllMsgS2C
        {
            item = new Item { allItem = { new OneItem { strID = UINebrixAreana.ItemKey, count = 4 } } },
        })));
        // The test runs no frame after the packet, so the text must be redrawn while the
        // notification is handled.
        Assert.Equal(Lan("ui_left_time").Replace("<1>", "4"), TextOf(Current(ui), "play/text"));
    }

    [Fact]
    public void Start_with_a_play_left_begins_then_jumps_to_the_arena_level_and_hides()
    {
        Hold(1, new NebrixAreanaInfo { levelID = 6 });
        var ui = Open();
        // This reply has no body, and the held info stays: the jump below still goes to level 6.
        Answer(IDMsg.nebrixAreanaReq);
        Click(Current(ui).Find("play/btnStart")!);
        Assert.NotNull(Pending(IDMsg.nebrixAreanaBegin));
        Answer(IDMsg.nebrixAreanaBegin);
        Host.Frame();
        // The accepted begin first plays the "-1" animation for the spent play. The jump waits for
        // it, which is why no call is recorded until the 1.2 seconds have run.
        Assert.True(Active(Current(ui), "play/textForAnim"));
        Assert.Equal("-1", TextOf(Current(ui), "play/textForAnim"));
        Assert.Empty(m_calls);
        Host.Run(1.2f);
        Assert.Equal(new[] { "jump 6 areana" }, m_calls);
        Assert.True(UntilHidden(UI.UINebrixAreana));
    }

    [Fact]
    public void Start_through_the_real_navigation_enters_the_shooter_in_arena_mode()
    {
        // Puts the captured hook back over the constructor's recorder, so the jump really changes
        // the scene.
        UINebrixAreana.s_jumpToNebrix = m_jump;
        int before = APP.s_subScene;
        try
        {
            Hold(1, new NebrixAreanaInfo { levelID = 1 });
            var ui = Open();
            Answer(IDMsg.nebrixAreanaReq);
            Click(Current(ui).Find("play/btnStart")!);
            Answer(IDMsg.nebrixAreanaBegin);
            Host.Run(1.5f);
            Assert.True(UntilHidden(UI.UINebrixAreana));
            Assert.Equal(Consts.SubScene_nebrix, APP.s_subScene);
            Assert.Equal(NebrixLogic.mode.areana, NebrixLogic.Instance.m_mode);
            Assert.True(NebrixLogic.Instance.IsInRoom());
            Assert.Equal(1, NebrixLogic.Instance.m_nLevelID);
        }
        finally
        {
            // In the finally block because the room and s_subScene are static state: a failed
            // assertion would otherwise leave later tests inside the shooter.
            NebrixLogic.Instance.LeaveRoom();
            APP.s_subScene = before;
        }
    }

    /// <summary>
    /// Energy is the same in both cases, so only the coins decide whether an exchange is sent.
    /// </summary>
    public static TheoryData<int, int, string> Purchases => new()
    {
        // coins, energy, what follows the confirm
        { 10_000, 5, "exchange" },
        { 0, 5, "" },
    };

    [Theory, MemberData(nameof(Purchases))]
    public void Without_plays_the_confirm_buys_two_when_the_coins_suffice(int coins, int energy, string follows)
    {
        DataFortune.Instance.Set(new Fortune { nCoin = coins, nEnergy = energy });
        Hold(0, new NebrixAreanaInfo { levelID = 2 });
        var ui = Open();
        Answer(IDMsg.nebrixAreanaReq);
        ui.onClickBtnStart();
        Host.Frame(3);
        var box = Screen<DlgCommon>(UI.DlgCommon)!;
        int price = GameConfig.Manager.Instance.Get_item_main(UINebrixAreana.ItemKey)!.priceOfCoin;
        // The confirm offers two plays at once, so the text names twice the table price and the
        // count 2.
        Assert.Equal(Lan("tips_areana_time_notEnough").Replace("<1>", (price * 2).ToString()).Replace("<2>", "2"), box.m_param.m_desc);
        Assert.Null(Pending(IDMsg.nebrixAreanaBegin));
        // Calls the confirm's right-hand callback directly, without waiting for the box to be
        // clickable.
        box.m_param.m_cbRight!();
        var buy = Pending(IDMsg.exchangeCoinToItem)?.exchangeCoinToItem;
        if (follows == "")
        {
            Assert.Null(buy);
            return;
        }
        Assert.Equal((UINebrixAreana.ItemKey, 2, "nebrixAreana"), (buy!.itemID, buy.count, buy.reason));
        // The accepted exchange leads straight on to the begin request, with no second press of
        // start.
        Answer(IDMsg.exchangeCoinToItem);
        Assert.NotNull(Pending(IDMsg.nebrixAreanaBegin));
    }

    [Fact]
    public void Without_energy_the_energy_purchase_comes_first()
    {
        DataFortune.Instance.Set(new Fortune { nCoin = 0, nEnergy = 0 });
        // Two plays are held, so energy is the only thing standing in the way of the start.
        Hold(2, new NebrixAreanaInfo());
        var ui = Open();
        ui.onClickBtnStart();
        Assert.Equal(new[] { "buyEnergy" }, m_calls);
        // The recorder calls back at once, so the begin request is already pending when the click
        // handler returns.
        Assert.NotNull(Pending(IDMsg.nebrixAreanaBegin));
    }

    [Fact]
    public void The_rules_fill_in_the_price_and_the_reward_shares()
    {
        Hold(2, new NebrixAreanaInfo());
        Open().onClickBtnHelp();
        var call = Assert.Single(m_calls);
        Assert.StartsWith(Lan("ui_title_arean_desc") + "|" + Lan("tips_nebrixAreana_help1") + "\n\n", call);
        // The shares come from the same table rows that Reward reads, here shown as percentages
        // instead of amounts.
        for (int place = 1; place <= 3; place++)
            Assert.Contains(GameConfig.Manager.Instance.Get_nebrix_misc("areana_reward_" + place)!.value + "%", call);
        // Placeholders are written like "<1>", so a leftover "<" would mean one was not filled in.
        Assert.DoesNotContain("<", call);
    }
}
