using System.Text.Json;
using System.Text.Json.Nodes;
using msg;
using Nebrix.Server.Rules;

namespace Nebrix.Server.Tests;

/// <summary>
/// The hold'em dealer over real sockets: humans as raw clients, a stacked deck, the server clock moved by hand.
/// Room 1: blind 20 (little blind 10), 1000 chips bought in from coins at the first hand.
/// </summary>
public sealed class TexasTests
{
    static readonly TimeSpan FirstHand = TimeSpan.FromSeconds(10);

    /// <summary>Cards as "AH KD 10C 2S" (suits H 0, D 1, C 2, S 3).</summary>
    static List<CardInfo> Cards(string text) => text.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(t =>
    {
        string n = t[..^1];
        int num = n switch { "A" => 1, "J" => 11, "Q" => 12, "K" => 13, _ => int.Parse(n, System.Globalization.CultureInfo.InvariantCulture) };
        return new CardInfo { nT = "HDCS".IndexOf(t[^1]), num = num };
    }).ToList();

    static string Show(IEnumerable<CardInfo> cards) => string.Join(" ", cards.Select(c => c.nT + ":" + c.num));

    static Task<TestServer> StartAsync(string? deck, int robots = 0) => TestServer.StartAsync(configure: o =>
    {
        o.Texas.Robots = robots;
        o.Texas.RandomStart = 7;
        if (deck != null) o.Texas.Deck = n => n == 1 ? Cards(deck) : null;
    });

    static readonly AllMsgC2S Room1 = new() { roomInfo = new RoomInfo { strRoom = "texas", nRoomId = 1 } };

    static async Task<RawClient> SitAsync(TestServer server, string account, int buyChips = 0)
    {
        var (c, _) = await RawClient.LoginAsync(server.Port, account);
        if (buyChips > 0)
        {
            var buy = await c.RequestAsync(IDMsg.exchangeCoinToItem, new AllMsgC2S { exchangeCoinToItem = new ExchangeCoinToItem { itemID = "item_chip", count = buyChips } });
            Assert.Equal("", buy.head.ErrDesc);
        }
        Assert.Equal("", (await c.RequestAsync(IDMsg.enterRoom, Room1)).head.ErrDesc);
        return c;
    }

    /// <summary>The table events a client received, in order, up to and including the first that matches.</summary>
    static async Task<List<TexasNtf>> UntilAsync(RawClient c, Func<TexasNtf, bool> stop, string what)
    {
        var seen = new List<TexasNtf>();
        var end = DateTime.UtcNow.AddSeconds(5);
        while (DateTime.UtcNow < end)
        {
            var n = await c.NotifyAsync(IDMsg.texasNtf, timeoutMs: 200);
            if (n == null) continue;
            foreach (var e in n.allMsg.allTexasNtf)
            {
                seen.Add(e);
                if (stop(e)) return seen;
            }
        }
        throw new TimeoutException("no " + what + " for " + c.Pid + "; saw " + string.Join(", ", seen.Select(describe)));
    }

    static string describe(TexasNtf e) => e.enterTable != null ? "enter" : e.leaveTable != null ? "leave" : e.beginRound != null ? "begin"
        : e.distCard != null ? "deal " + e.distCard.strRoundType : e.bet != null ? "bet " + e.bet.PID : e.check != null ? "check " + e.check.PID
        : e.fold != null ? "fold " + e.fold.PID : e.nextTurn != null ? "turn " + e.nextTurn.PID : e.result != null ? "result"
        : e.endRound != null ? "end" : e.showCard != null ? "show " + e.showCard.PID : "?";

    static Task<List<TexasNtf>> TurnAsync(RawClient c, int pid) => UntilAsync(c, e => e.nextTurn?.PID == pid, "turn of " + pid);

    static async Task CmdAsync(RawClient c, TexasCmd cmd, string error = "")
    {
        var reply = await c.RequestAsync(IDMsg.texasCmd, new AllMsgC2S { texasCmd = cmd });
        if (error == "") Assert.Equal("", reply.head.ErrDesc);
        else Assert.Contains(error, reply.head.ErrDesc);
    }

    static TexasCmd Bet(RawClient c, int chips) => new() { bet = new TexasCmd_bet { PID = c.Pid, nChip = chips } };
    static TexasCmd Check(RawClient c) => new() { check = new TexasCmd_check { PID = c.Pid } };
    static TexasCmd Fold(RawClient c) => new() { fold = new TexasCmd_fold { PID = c.Pid } };
    static TexasCmd ShowCards(RawClient c) => new() { showCard = new TexasCmd_showCard { PID = c.Pid } };

    /// <summary>Two humans at one table, the first hand begun: a (seat 0) is the button and little blind, b the big blind.</summary>
    static async Task<(RawClient a, RawClient b)> HeadsUpAsync(TestServer server)
    {
        var a = await SitAsync(server, "acc_a");
        var b = await SitAsync(server, "acc_b");
        server.Advance(FirstHand);
        await UntilAsync(a, e => e.beginRound != null, "hand start");
        await UntilAsync(b, e => e.beginRound != null, "hand start");
        return (a, b);
    }

    static TexasNtf_result Result(List<TexasNtf> events) => events.Last(e => e.result != null).result!;

    [Fact]
    public async Task A_hand_runs_to_showdown_hole_cards_reach_their_owner_only_and_the_best_hand_takes_the_pot()
    {
        // Dealt a, b, a, b from the little blind, then the board.
        await using var server = await StartAsync("AH KH AD KD 2C 7S 9D JC 3H");
        var a = await SitAsync(server, "acc_a");
        var b = await SitAsync(server, "acc_b");
        await using var da = a;
        await using var db = b;
        server.Advance(FirstHand);

        var startA = await TurnAsync(a, a.Pid);
        var begin = startA.Single(e => e.beginRound != null).beginRound!;
        Assert.Equal((0, 1), (begin.pos_littleBlind, begin.pos_bigBlind));
        Assert.Equal(new[] { a.Pid, b.Pid }, begin.allPlayer.Select(p => p.PID));
        // 1000 chips bought from coins, blinds already taken.
        Assert.Equal(new[] { 990, 980 }, begin.allItem.Select(i => i.allItem.Single(x => x.strID == "item_chip").count));
        Assert.Equal(new[] { 2000, 2000 }, begin.allFortune.Select(f => f.nCoin));

        var dealA = startA.Single(e => e.distCard != null).distCard!;
        Assert.Equal("preFlop", dealA.strRoundType);
        Assert.Equal("0:1 1:1", Show(dealA.allPlayerCard.Single(p => p.PID == a.Pid).cInfo));
        Assert.Empty(dealA.allPlayerCard.Single(p => p.PID == b.Pid).cInfo);
        var startB = await TurnAsync(b, a.Pid);
        var dealB = startB.Single(e => e.distCard != null).distCard!;
        Assert.Equal("0:13 1:13", Show(dealB.allPlayerCard.Single(p => p.PID == b.Pid).cInfo));
        Assert.Empty(dealB.allPlayerCard.Single(p => p.PID == a.Pid).cInfo);
        var turn = startA.Last().nextTurn!;
        Assert.Equal((10, 0), (turn.nMinBet, turn.nRaiseCount));

        await CmdAsync(a, Bet(a, 10));
        var call = (await TurnAsync(b, b.Pid)).Single(e => e.bet != null).bet!;
        Assert.Equal(("call", 10, 980), (call.strType, call.chipBeted, call.chipNow));
        await CmdAsync(b, Check(b));
        var flop = await TurnAsync(b, b.Pid);
        Assert.Equal("2:2 3:7 1:9", Show(flop.Single(e => e.distCard != null).distCard!.allPlayerCard.Single().cInfo));
        await CmdAsync(b, Bet(b, 40));
        var raise = (await TurnAsync(a, a.Pid)).Last(e => e.bet != null).bet!;
        Assert.Equal(("raise", 40), (raise.strType, raise.chipBeted));
        await CmdAsync(a, Bet(a, 40));
        await TurnAsync(b, b.Pid);
        await CmdAsync(b, Check(b));
        await TurnAsync(a, a.Pid);
        await CmdAsync(a, Check(a));
        var river = await TurnAsync(b, b.Pid);
        Assert.Equal("0:3", Show(river.Last(e => e.distCard != null).distCard!.allPlayerCard.Single().cInfo));
        await CmdAsync(b, Check(b));
        await TurnAsync(a, a.Pid);
        await CmdAsync(a, Check(a));

        var end = await UntilAsync(b, e => e.result != null, "result");
        // Both hands are sent to everyone just before they are shown.
        var reveal = end.Single(e => e.distCard != null).distCard!;
        Assert.Equal("0:1 1:1", Show(reveal.allPlayerCard.Single(p => p.PID == a.Pid).cInfo));
        var result = Result(end);
        Assert.Equal(new[] { a.Pid, b.Pid }, result.allPID);
        Assert.Equal(new[] { 1060, 940 }, result.allChipNow);
        Assert.Equal(new[] { 60, -60 }, result.allChipChanged);
        Assert.Equal(new[] { a.Pid, b.Pid }, result.allForceShowCardPID);
        Assert.Equal(new[] { a.Pid }, result.allWinPID);

        server.Advance(TimeSpan.FromSeconds(3));
        var ended = (await UntilAsync(a, e => e.endRound != null, "end of hand")).Last().endRound!;
        Assert.Equal(new[] { a.Pid, b.Pid }, ended.allPlayer.Select(p => p.PID));

        // Leaving turns the chips back into coins: 2000 + 1060; the gain of 60 is announced.
        var left = await a.RequestAsync(IDMsg.leaveRoom, Room1);
        Assert.Equal(3060, left.allMsg.fortune!.nCoin);
        Assert.Equal(0, left.allMsg.item!.allItem.Single(i => i.strID == "item_chip").count);
        var gain = await a.NotifyAsync(IDMsg.ntfFortune);
        Assert.Equal((60, "texas"), (gain!.allMsg.fortune!.nCoinChange, gain.allMsg.fortune.strReason));
        using var file = JsonDocument.Parse(server.Handle.StoredJson());
        var stored = file.RootElement.GetProperty("Players").EnumerateArray().ToDictionary(p => p.GetProperty("Pid").GetInt32());
        Assert.Equal(3060, stored[a.Pid].GetProperty("Coins").GetInt32());
        Assert.Equal(2000, stored[b.Pid].GetProperty("Coins").GetInt32());
        Assert.Equal(940, stored[b.Pid].GetProperty("Items").GetProperty("item_chip").GetInt32());
    }

    [Fact]
    public async Task A_fold_gives_the_pot_without_a_showdown_and_the_winner_may_show_once()
    {
        await using var server = await StartAsync("AH KH AD KD 2C 7S 9D JC 3H");
        var (a, b) = await HeadsUpAsync(server);
        await using var da = a;
        await using var db = b;
        await TurnAsync(a, a.Pid);
        await CmdAsync(a, Bet(a, 100));
        var raised = await TurnAsync(b, b.Pid);
        Assert.Equal(90, raised.Last().nextTurn!.nMinBet);
        await CmdAsync(b, ShowCards(b), "nothing to show");
        await CmdAsync(b, Fold(b));

        var end = await UntilAsync(b, e => e.result != null, "result");
        Assert.DoesNotContain(end, e => e.distCard != null);
        var result = Result(end);
        Assert.Equal(new[] { 1020, 980 }, result.allChipNow);
        Assert.Equal(new[] { 20, -20 }, result.allChipChanged);
        Assert.Empty(result.allForceShowCardPID);
        Assert.Equal(new[] { a.Pid }, result.allWinPID);

        await CmdAsync(a, ShowCards(a));
        var shown = await UntilAsync(b, e => e.showCard != null, "show");
        Assert.Equal("0:1 1:1", Show(shown[^2].distCard!.allPlayerCard.Single().cInfo));
        Assert.Equal(a.Pid, shown[^1].showCard!.PID);
        await CmdAsync(a, ShowCards(a), "nothing to show");
    }

    [Fact]
    public async Task Equal_hands_split_the_pot()
    {
        // Both play the straight on the board.
        await using var server = await StartAsync("2H 2C 3D 3S AH KD QC JS 10H");
        var (a, b) = await HeadsUpAsync(server);
        await using var da = a;
        await using var db = b;
        await TurnAsync(a, a.Pid);
        await CmdAsync(a, Bet(a, 10));
        for (int i = 0; i < 4; i++)
        {
            await TurnAsync(b, b.Pid);
            await CmdAsync(b, Check(b));
            if (i == 0) continue; // the big blind closes the first round
            await TurnAsync(a, a.Pid);
            await CmdAsync(a, Check(a));
        }
        var result = Result(await UntilAsync(a, e => e.result != null, "result"));
        Assert.Equal(new[] { 1000, 1000 }, result.allChipNow);
        Assert.Equal(new[] { 0, 0 }, result.allChipChanged);
        Assert.Equal(2, result.allWinPID.Count);
    }

    [Fact]
    public async Task All_in_players_win_only_the_pots_they_paid_into_and_the_uncalled_rest_goes_back()
    {
        // Seats a 0 (button), b 1 (little blind), c 2 (big blind); dealt b, c, a, b, c, a, then the board.
        await using var server = await StartAsync("KH AH QH KD AD QD 2C 7S 9D JC 3S");
        var a = await SitAsync(server, "acc_a");
        var b = await SitAsync(server, "acc_b", buyChips: 300);
        var c = await SitAsync(server, "acc_c", buyChips: 100);
        await using var da = a;
        await using var db = b;
        await using var dc = c;
        server.Advance(FirstHand);
        var start = await TurnAsync(a, a.Pid);
        Assert.Equal(new[] { 1000, 290, 80 }, start.Single(e => e.beginRound != null).beginRound!.allItem.Select(i => i.allItem[0].count));

        await CmdAsync(a, Bet(a, 1000));
        await TurnAsync(b, b.Pid);
        await CmdAsync(b, Bet(b, 290));
        await TurnAsync(c, c.Pid);
        await CmdAsync(c, Bet(c, 80));

        var end = await UntilAsync(a, e => e.result != null, "result");
        Assert.Equal(new[] { "flop", "turn", "river", "preFlop" }, end.Where(e => e.distCard != null).Select(e => e.distCard!.strRoundType));
        // Nobody can bet any more: the board is dealt out without turns.
        Assert.DoesNotContain(end.SkipWhile(e => e.bet?.PID != c.Pid), e => e.nextTurn != null);
        Assert.Equal(new[] { "allIn", "allIn", "allIn" }, end.Where(e => e.bet != null).Select(e => e.bet!.strType));
        var result = Result(end);
        Assert.Equal(new[] { a.Pid, b.Pid, c.Pid }, result.allPID);
        // c's aces take the main pot of 3 x 100, b's kings the side pot of 2 x 200, a gets the 700 nobody called.
        Assert.Equal(new[] { 700, 400, 300 }, result.allChipNow);
        Assert.Equal(new[] { -300, 100, 200 }, result.allChipChanged);
        Assert.Equal(new[] { b.Pid, c.Pid }, result.allWinPID);
    }

    [Fact]
    public async Task A_human_who_lets_the_turn_run_out_checks_when_free_and_folds_when_facing_a_bet()
    {
        await using var server = await StartAsync("AH KH AD KD 2C 7S 9D JC 3H");
        var (a, b) = await HeadsUpAsync(server);
        await using var da = a;
        await using var db = b;
        await TurnAsync(a, a.Pid);
        await CmdAsync(a, Bet(a, 10));
        await TurnAsync(b, b.Pid);
        server.Advance(TimeSpan.FromSeconds(8));
        await Task.Delay(200);
        Assert.DoesNotContain(b.PendingNotifies, n => n.allMsg.allTexasNtf.Any(e => e.check != null));

        server.Advance(TimeSpan.FromSeconds(1));
        var timedOut = await TurnAsync(b, b.Pid);
        Assert.Equal(b.Pid, timedOut.Single(e => e.check != null).check!.PID);
        Assert.Equal("flop", timedOut.Single(e => e.distCard != null).distCard!.strRoundType);
        server.Advance(TimeSpan.FromSeconds(9));
        await TurnAsync(a, a.Pid);
        await CmdAsync(a, Bet(a, 40));
        await TurnAsync(b, b.Pid);
        server.Advance(TimeSpan.FromSeconds(9));

        var end = await UntilAsync(a, e => e.result != null, "result");
        Assert.Equal(b.Pid, end.Single(e => e.fold != null).fold!.PID);
        Assert.Equal(new[] { 20, -20 }, Result(end).allChipChanged);
        // A late command after the time-out is refused.
        await CmdAsync(b, Check(b), "not your turn");
    }

    [Fact]
    public async Task Invalid_commands_are_refused_with_an_error_and_change_nothing()
    {
        await using var server = await StartAsync("AH KH AD KD 2C 7S 9D JC 3H");
        var (a, b) = await HeadsUpAsync(server);
        var (outsider, _) = await RawClient.LoginAsync(server.Port, "acc_outsider");
        await using var da = a;
        await using var db = b;
        await using var dout = outsider;
        await TurnAsync(a, a.Pid);

        var cases = new (RawClient who, TexasCmd cmd, string error)[]
        {
            (outsider, Check(outsider), "not seated"),
            (b, Check(b), "not your turn"),
            (b, Bet(b, 20), "not your turn"),
            (a, Check(a), "cannot check"),
            (a, Bet(a, 5), "below the call"),
            (a, Bet(a, 5000), "not enough chips"),
            (a, Bet(a, 0), "bad bet"),
            (a, Bet(a, -10), "bad bet"),
            (a, new TexasCmd { fold = new TexasCmd_fold { PID = b.Pid } }, "not your player id"),
            (a, new TexasCmd { check = new TexasCmd_check { PID = a.Pid }, fold = new TexasCmd_fold { PID = a.Pid } }, "one command at a time"),
            (a, new TexasCmd(), "no command"),
            (a, ShowCards(a), "nothing to show"),
        };
        foreach (var (who, cmd, error) in cases) await CmdAsync(who, cmd, error);
        Assert.DoesNotContain(b.PendingNotifies, n => n.allMsg.allTexasNtf.Any(e => e.bet != null || e.fold != null || e.check != null));

        // Three bets and raises a round at most, as the client's raise counter shows.
        await CmdAsync(a, Bet(a, 30));
        await TurnAsync(b, b.Pid);
        await CmdAsync(b, Bet(b, 40));
        var third = (await TurnAsync(a, a.Pid)).Last().nextTurn!;
        Assert.Equal((2, 20), (third.nRaiseCount, third.nMinBet));
        await CmdAsync(a, Bet(a, 40));
        var last = (await TurnAsync(b, b.Pid)).Last().nextTurn!;
        Assert.Equal(3, last.nRaiseCount);
        await CmdAsync(b, Bet(b, 60), "no more raises");
        await CmdAsync(b, Bet(b, 20));
        Assert.Equal("flop", (await UntilAsync(a, e => e.distCard != null, "flop")).Last().distCard!.strRoundType);
    }

    [Fact]
    public async Task A_raise_adds_at_least_the_last_full_bet_or_raise_of_the_round()
    {
        await using var server = await StartAsync("AH KH AD KD 2C 7S 9D JC 3H");
        var (a, b) = await HeadsUpAsync(server);
        await using var da = a;
        await using var db = b;
        await TurnAsync(a, a.Pid);

        // The big blind of 20 is the first full bet: a (10 in) raises to 40 at least.
        await CmdAsync(a, Bet(a, 20), "raise below the minimum of 30");
        await CmdAsync(a, Bet(a, 30));
        await TurnAsync(b, b.Pid);
        await CmdAsync(b, Bet(b, 30), "raise below the minimum of 40");
        // b raises by 80: the next raise adds 80 at least, not one chip.
        await CmdAsync(b, Bet(b, 100));
        Assert.Equal(80, (await TurnAsync(a, a.Pid)).Last().nextTurn!.nMinBet);
        await CmdAsync(a, Bet(a, 81), "raise below the minimum of 160");
        await CmdAsync(a, Bet(a, 159), "raise below the minimum of 160");
        await CmdAsync(a, Bet(a, 160));
        var turn = (await TurnAsync(b, b.Pid)).Last().nextTurn!;
        Assert.Equal((80, 3), (turn.nMinBet, turn.nRaiseCount));
        await CmdAsync(b, Bet(b, 80));

        // A new round starts again from the big blind.
        await TurnAsync(b, b.Pid);
        await CmdAsync(b, Bet(b, 19), "below the blind of 20");
        await CmdAsync(b, Bet(b, 20));
        await TurnAsync(a, a.Pid);
        await CmdAsync(a, Bet(a, 39), "raise below the minimum of 40");
        await CmdAsync(a, Bet(a, 40));
    }

    [Theory]
    // c, the big blind, goes all in for 90 or 100 over a's raise to 60 (a raise of 40): 30 more is short of a
    // full raise and leaves the betting closed to a and b, who have acted; 40 more is a full raise and opens it.
    [InlineData(90, false)]
    [InlineData(100, true)]
    public async Task An_all_in_below_a_full_raise_does_not_reopen_the_betting_to_players_who_have_acted(int cChips, bool reopened)
    {
        await using var server = await StartAsync("KH AH QH KD AD QD 2C 7S 9D JC 3S");
        var a = await SitAsync(server, "acc_a");
        var b = await SitAsync(server, "acc_b");
        var c = await SitAsync(server, "acc_c", buyChips: cChips);
        await using var da = a;
        await using var db = b;
        await using var dc = c;
        server.Advance(FirstHand);
        await TurnAsync(a, a.Pid);
        await CmdAsync(a, Bet(a, 60));
        await TurnAsync(b, b.Pid);
        await CmdAsync(b, Bet(b, 50));
        await TurnAsync(c, c.Pid);
        await CmdAsync(c, Bet(c, cChips - 20));
        var allIn = (await UntilAsync(a, e => e.bet?.PID == c.Pid, "c's all-in")).Last().bet!;
        Assert.Equal(("allIn", cChips), (allIn.strType, allIn.minBet));

        int toCall = cChips - 60;
        var turnA = (await TurnAsync(a, a.Pid)).Last().nextTurn!;
        // A round closed to the player shows the raise counter at its limit, which greys the client's raise buttons.
        Assert.Equal((toCall, reopened ? 2 : 3), (turnA.nMinBet, turnA.nRaiseCount));
        if (reopened)
        {
            await CmdAsync(a, Bet(a, toCall + 39), "raise below the minimum of " + (toCall + 40));
            await CmdAsync(a, Bet(a, toCall + 40));
            // b faces 80 more than when calling 60: a full raise; the three raises of the round are used up.
            var turnB = (await TurnAsync(b, b.Pid)).Last().nextTurn!;
            Assert.Equal((80, 3), (turnB.nMinBet, turnB.nRaiseCount));
            await CmdAsync(b, Bet(b, 80));
        }
        else
        {
            await CmdAsync(a, Bet(a, toCall + 40), "call or fold");
            await CmdAsync(a, Bet(a, toCall));
            var turnB = (await TurnAsync(b, b.Pid)).Last().nextTurn!;
            Assert.Equal((toCall, 3), (turnB.nMinBet, turnB.nRaiseCount));
            await CmdAsync(b, Bet(b, 200), "call or fold");
            await CmdAsync(b, Bet(b, toCall));
        }
        Assert.Equal("flop", (await UntilAsync(b, e => e.distCard?.strRoundType == "flop", "flop")).Last().distCard!.strRoundType);
    }

    [Fact]
    public async Task Leaving_during_the_hand_folds_returns_the_chips_left_and_the_seat_goes_at_the_end()
    {
        await using var server = await StartAsync("AH KH AD KD 2C 7S 9D JC 3H");
        var (a, b) = await HeadsUpAsync(server);
        await using var da = a;
        await using var db = b;
        await TurnAsync(a, a.Pid);

        var left = await a.RequestAsync(IDMsg.leaveRoom, Room1);
        Assert.Equal("", left.head.ErrDesc);
        // 2000 coins after the buy-in, plus the 990 chips left after the little blind.
        Assert.Equal(2990, left.allMsg.fortune!.nCoin);
        Assert.Equal(0, left.allMsg.item!.allItem.Single(i => i.strID == "item_chip").count);
        await CmdAsync(a, Check(a), "not seated");

        var end = await UntilAsync(b, e => e.result != null, "result");
        Assert.Equal(a.Pid, end.Single(e => e.fold != null).fold!.PID);
        Assert.Equal(new[] { -10, 10 }, Result(end).allChipChanged);
        server.Advance(TimeSpan.FromSeconds(3));
        var after = await UntilAsync(b, e => e.endRound != null, "end of hand");
        Assert.Equal(new[] { b.Pid }, after.Last().endRound!.allPlayer.Select(p => p.PID));

        // The hand is over and a is gone: nothing more is dealt to a lone human without robots.
        server.Advance(TimeSpan.FromSeconds(30));
        await Task.Delay(300);
        Assert.DoesNotContain(b.PendingNotifies, n => n.allMsg.allTexasNtf.Any(e => e.beginRound != null));
    }

    [Fact]
    public async Task A_player_who_comes_back_during_the_hand_gets_the_table_the_own_cards_and_the_turn()
    {
        await using var server = await StartAsync("AH KH AD KD 2C 7S 9D JC 3H");
        var (a, b) = await HeadsUpAsync(server);
        await using var db = b;
        await TurnAsync(a, a.Pid);
        await a.DisposeAsync();

        var (again, login) = await RawClient.LoginAsync(server.Port, "acc_a");
        await using var da = again;
        Assert.True(login.allMsg.loginS2C!.needReEnter);
        Assert.Equal("", (await again.RequestAsync(IDMsg.enterRoom, Room1)).head.ErrDesc);
        var back = await TurnAsync(again, again.Pid);
        Assert.Equal(new[] { again.Pid, b.Pid }, back[0].enterTable!.allPID);
        Assert.NotNull(back[1].beginRound);
        var deal = back[2].distCard!;
        Assert.Equal("0:1 1:1", Show(deal.allPlayerCard.Single(p => p.PID == again.Pid).cInfo));
        Assert.Empty(deal.allPlayerCard.Single(p => p.PID == b.Pid).cInfo);
        // The others are not sent a table entry in the middle of the hand.
        Assert.DoesNotContain(b.PendingNotifies, n => n.allMsg.allTexasNtf.Any(e => e.enterTable != null));

        await CmdAsync(again, Bet(again, 10));
        Assert.Equal(again.Pid, (await TurnAsync(b, b.Pid)).Single(e => e.bet != null).bet!.PID);
    }

    [Fact]
    public async Task Chips_that_come_by_mail_while_seated_join_the_stack_and_go_back_into_coins_on_leaving()
    {
        await using var server = await StartAsync(deck: null);
        var (first, _) = await RawClient.LoginAsync(server.Port, "acc_mail");
        await first.DisposeAsync();
        var world = JsonNode.Parse(server.Handle.StoredJson())!;
        await server.Handle.StopAsync();
        world["Players"]![0]!["Mails"]!.AsArray().Add(new JsonObject
        {
            ["Id"] = "chips",
            ["Title"] = "Chips",
            ["Items"] = new JsonArray(new JsonObject { ["Id"] = "item_chip", ["Count"] = 500 }),
        });
        server.ReplaceStore(world.ToJsonString());
        await server.RestartAsync();

        var (c, login) = await RawClient.LoginAsync(server.Port, "acc_mail");
        await using var d = c;
        int coins = login.allMsg.fortune!.nCoin;
        Assert.Equal("", (await c.RequestAsync(IDMsg.enterRoom, Room1)).head.ErrDesc);
        var mail = await c.RequestAsync(IDMsg.getOneEmail, new AllMsgC2S { getOneEmail = new GetOneEmail { id = "chips" } });
        Assert.Equal(500, mail.allMsg.item!.allItem.Single(i => i.strID == "item_chip").count);
        await Task.Delay(200); // a few dealer ticks

        var left = await c.RequestAsync(IDMsg.leaveRoom, Room1);
        Assert.Equal(coins + 500, left.allMsg.fortune!.nCoin);
    }

    [Fact]
    public async Task A_hand_cut_short_by_a_server_stop_costs_nobody_the_chips_bet_in_it()
    {
        await using var server = await StartAsync("AH KH AD KD 2C 7S 9D JC 3H");
        var (a, b) = await HeadsUpAsync(server);
        await TurnAsync(a, a.Pid);
        await CmdAsync(a, Bet(a, 100));
        await TurnAsync(b, b.Pid);
        await a.DisposeAsync();
        await b.DisposeAsync();
        await server.RestartAsync();

        // The chips bought in stay; the bets of the unfinished hand are back.
        foreach (string account in new[] { "acc_a", "acc_b" })
        {
            var (c, login) = await RawClient.LoginAsync(server.Port, account);
            await using var d = c;
            Assert.False(login.allMsg.loginS2C!.needReEnter);
            Assert.Equal(1000, login.allMsg.item!.allItem.Single(i => i.strID == "item_chip").count);
            Assert.Equal(2000, login.allMsg.fortune!.nCoin);
        }
    }

    [Fact]
    public async Task A_player_who_cannot_buy_the_big_blind_is_taken_off_the_table()
    {
        await using var server = await StartAsync(deck: null);
        var a = await SitAsync(server, "acc_a");
        var b = await SitAsync(server, "acc_b");
        await using var da = a;
        await using var db = b;
        // All of a's coins go on arena plays while seated: nothing is left to buy chips with.
        var spent = await a.RequestAsync(IDMsg.exchangeCoinToItem, new AllMsgC2S { exchangeCoinToItem = new ExchangeCoinToItem { itemID = "item_nebrixAreana", count = 15 } });
        Assert.Equal(0, spent.allMsg.fortune!.nCoin);
        server.Advance(FirstHand);

        var forced = await a.NotifyAsync(IDMsg.ntfForceLeaveTable);
        Assert.Equal("texas", forced!.allMsg.forceLeaveTable!.strRoomKind);
        Assert.Equal(a.Pid, (await UntilAsync(b, e => e.leaveTable != null, "leave")).Last().leaveTable!.PID);
        await CmdAsync(a, Check(a), "not seated");
        Assert.False((await a.LoginAsync("acc_a")).allMsg.loginS2C!.needReEnter);
    }

    [Theory]
    // The robot (big blind) faces chips - 10 to call: it checks when free, calls up to four big blinds, folds to more.
    [InlineData(10, "check")]
    [InlineData(90, "call")]
    [InlineData(110, "fold")]
    public async Task A_robot_thinks_then_calls_small_bets_and_folds_to_large_ones(int chips, string expected)
    {
        await using var server = await StartAsync("AH KH AD KD 2C 7S 9D JC 3H", robots: 1);
        var me = await SitAsync(server, "acc_me");
        await using var d = me;
        server.Advance(TimeSpan.FromSeconds(1));
        await UntilAsync(me, e => e.enterTable?.allPID.Count == 2, "robot");
        server.Advance(FirstHand);
        await TurnAsync(me, me.Pid);
        await CmdAsync(me, Bet(me, chips));
        int robot = (await UntilAsync(me, e => e.nextTurn != null, "robot's turn")).Last().nextTurn!.PID;
        Assert.NotEqual(me.Pid, robot);

        server.Advance(TimeSpan.FromSeconds(1));
        await Task.Delay(200);
        Assert.DoesNotContain(me.PendingNotifies, n => n.allMsg.allTexasNtf.Any(e => e.bet != null || e.fold != null || e.check != null));
        server.Advance(TimeSpan.FromSeconds(0.5));
        var move = (await UntilAsync(me, e => e.bet != null || e.fold != null || e.check != null, "robot's move")).Last();
        Assert.Equal(expected, move.fold != null ? "fold" : move.check != null ? "check" : move.bet!.strType);
    }

    [Fact]
    public async Task A_lone_player_plays_against_robots_that_join_and_act_after_their_pause()
    {
        await using var server = await StartAsync(deck: null, robots: 2);
        var me = await SitAsync(server, "acc_me");
        await using var d = me;
        var first = await UntilAsync(me, e => e.enterTable != null, "own entry");
        Assert.Equal(new[] { me.Pid }, first.Last().enterTable!.allPID);

        server.Advance(TimeSpan.FromSeconds(1));
        var withRobots = (await UntilAsync(me, e => e.enterTable != null, "robots")).Last().enterTable!;
        Assert.Equal(3, withRobots.allPID.Count);
        Assert.All(withRobots.allPID.Where(p => p != me.Pid), p => Assert.InRange(p, 1, House.FirstPlayerId - 1));

        server.Advance(FirstHand);
        var events = await UntilAsync(me, e => e.distCard != null, "deal");
        var deal = events.Last().distCard!;
        Assert.Equal(2, deal.allPlayerCard.Single(p => p.PID == me.Pid).cInfo.Count);
        Assert.All(deal.allPlayerCard.Where(p => p.PID != me.Pid), p => Assert.Empty(p.cInfo));

        // Play along: call or check on the own turn, let the robots think otherwise.
        var end = DateTime.UtcNow.AddSeconds(20);
        TexasNtf_result? result = null;
        while (result == null && DateTime.UtcNow < end)
        {
            var n = await me.NotifyAsync(IDMsg.texasNtf, timeoutMs: 300);
            if (n == null)
            {
                server.Advance(TimeSpan.FromSeconds(1.5));
                continue;
            }
            foreach (var e in n.allMsg.allTexasNtf)
            {
                if (e.result != null) result = e.result;
                if (e.nextTurn?.PID != me.Pid) continue;
                int toCall = e.nextTurn.nMinBet;
                await CmdAsync(me, toCall == 0 ? Check(me) : Bet(me, toCall));
            }
        }
        Assert.NotNull(result);
        Assert.Equal(3, result!.allPID.Count);
        Assert.Equal(0, result.allChipChanged.Sum());
    }
}
