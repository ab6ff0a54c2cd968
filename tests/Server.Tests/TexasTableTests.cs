using msg;
using Nebrix.Server.Rules;
using Nebrix.Server.Rules.Texas;

namespace Nebrix.Server.Tests;

/// <summary>
/// The hold'em dealer driven directly, without sockets: humans only, stacked or seeded decks, the clock moved by
/// hand. Blind 20 (little blind 10); seat 0 is the first button.
/// </summary>
public sealed class TexasTableTests
{
    const int Pid0 = House.FirstPlayerId;

    sealed class Host : ITexasHost
    {
        public readonly HashSet<int> Offline = new();
        /// <summary>Chips a top-up gives; 0 refuses it (the player cannot buy the blind).</summary>
        public int TopUpTo = 1000;
        public long ToppedUp;

        public bool IsPresent(int pid) => !Offline.Contains(pid);

        public int TopUp(int pid, int stack)
        {
            if (TopUpTo <= stack) return stack;
            ToppedUp += TopUpTo - stack;
            return TopUpTo;
        }

        public Fortune FortuneOf(TexasPlayer p) => new() { PID = p.Pid };
        public Item ItemOf(TexasPlayer p) => new() { PID = p.Pid };
    }

    sealed class Table
    {
        public readonly Host Host = new();
        public readonly TexasTable Game;
        public readonly TexasTableOptions Options = new() { Robots = 0 };
        public DateTime Now = new(2030, 3, 10, 12, 0, 0, DateTimeKind.Utc);
        readonly Queue<List<CardInfo>> _decks = new();
        readonly Random? _shuffle;

        public Table(Random? shuffle = null)
        {
            _shuffle = shuffle;
            Game = new TexasTable(1, new GameConfig.texas_room { id = 1, blind = 20, maxChip = 1000 }, Options, Host, nextDeck, () => 1);
        }

        /// <summary>Humans in seats 0, 1, ... with these stacks.</summary>
        public TexasPlayer[] Seat(params int[] stacks) => stacks.Select(Sit).ToArray();

        int _nextPid = Pid0;

        public TexasPlayer Sit(int stack)
        {
            int pid = _nextPid++;
            var p = new TexasPlayer { Pid = pid, Robot = false, Info = new PlayerInfo { PID = pid }, Stack = stack };
            Assert.True(Game.Sit(p, Now));
            return p;
        }

        /// <summary>The next hand's deck: these cards on top (dealt two each from the little blind, then the board).</summary>
        public void Stack(string top) => _decks.Enqueue(Cards(top));

        List<CardInfo> nextDeck()
        {
            var top = _decks.Count > 0 ? _decks.Dequeue() : new List<CardInfo>();
            var rest = FullDeck().Where(c => !top.Any(t => t.nT == c.nT && t.num == c.num)).ToList();
            if (_shuffle != null)
                for (int i = rest.Count - 1; i > 0; i--)
                {
                    int j = _shuffle.Next(i + 1);
                    (rest[i], rest[j]) = (rest[j], rest[i]);
                }
            return top.Concat(rest).ToList();
        }

        public void Advance(TimeSpan span)
        {
            Now += span;
            Game.Step(Now);
        }

        /// <summary>Waits out the pauses until the next hand is dealt.</summary>
        public void NextHand()
        {
            for (int i = 0; i < 10 && Game.Phase != TablePhase.Betting; i++) Advance(TimeSpan.FromSeconds(10));
            Assert.Equal(TablePhase.Betting, Game.Phase);
        }

        public TexasPlayer Actor => Game.Actor ?? throw new InvalidOperationException("nobody to act");

        /// <summary>The actor's command; the refusal, or null.</summary>
        public string? Do(TexasPlayer p, TexasCmd cmd) => Game.Act(p.Pid, cmd, Now);

        public void Ok(TexasPlayer p, TexasCmd cmd)
        {
            Assert.Same(p, Game.Actor);
            Assert.Null(Do(p, cmd));
        }

        public IEnumerable<TexasNtf> Events => Game.Outbox.Select(e => e.Ntf);
        public TexasNtf_result Result => Events.Last(e => e.result != null).result!;
        public TexasNtf_nextTurn LastTurn => Events.Last(e => e.nextTurn != null).nextTurn!;
    }

    static TexasCmd Bet(int chips) => new() { bet = new TexasCmd_bet { nChip = chips } };
    static readonly TexasCmd Check = new() { check = new TexasCmd_check() };
    static readonly TexasCmd Fold = new() { fold = new TexasCmd_fold() };

    static IEnumerable<CardInfo> FullDeck()
    {
        for (int suit = 0; suit < 4; suit++)
            for (int num = 1; num <= 13; num++)
                yield return new CardInfo { nT = suit, num = num };
    }

    /// <summary>Cards as "AH KD 10C 2S" (suits H 0, D 1, C 2, S 3).</summary>
    static List<CardInfo> Cards(string text) => text.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(t =>
    {
        string n = t[..^1];
        int num = n switch { "A" => 1, "J" => 11, "Q" => 12, "K" => 13, _ => int.Parse(n, System.Globalization.CultureInfo.InvariantCulture) };
        return new CardInfo { nT = "HDCS".IndexOf(t[^1]), num = num };
    }).ToList();

    static string Show(IEnumerable<CardInfo> cards) => string.Join(" ", cards.Select(c => c.nT + ":" + c.num));

    /// <summary>Heads-up (seat 0 the button and little blind) checked and called down to the showdown.</summary>
    static (Table t, TexasPlayer a, TexasPlayer b) CheckedDown(string deck)
    {
        var t = new Table();
        t.Stack(deck);
        var (a, b) = (t.Sit(1000), t.Sit(1000));
        t.NextHand();
        t.Ok(a, Bet(10));
        t.Ok(b, Check);
        for (int street = 0; street < 3; street++)
        {
            t.Ok(b, Check);
            t.Ok(a, Check);
        }
        Assert.Equal(TablePhase.Result, t.Game.Phase);
        return (t, a, b);
    }

    [Theory]
    // a's aces beat b's hole cards alone; the board gives b a straight, or on the river a set.
    [InlineData("AH 7C AD 2D 3S 4H 5C 6D KH")]
    [InlineData("AH QC AD QS 2H 7D 9C JS QD")]
    public void The_board_counts_in_the_showdown(string deck)
    {
        var (t, a, b) = CheckedDown(deck);
        var result = t.Result;
        Assert.Equal(new[] { b.Pid }, result.allWinPID);
        Assert.Equal(new[] { -20, 20 }, result.allChipChanged);
        Assert.Equal((980, 1020), (a.Stack, b.Stack));
    }

    [Fact]
    public void The_odd_chip_of_a_split_goes_to_the_winner_first_left_of_the_button()
    {
        // a (seat 0) is the button, b the little and c the big blind; a and c share the ace-high straight.
        var t = new Table();
        t.Stack("2C 10H 10D 3D 4S 5S AH KD QC JS 9H");
        var (a, b, c) = (t.Sit(1000), t.Sit(1000), t.Sit(1000));
        t.NextHand();
        t.Ok(a, Bet(20));
        t.Ok(b, Bet(10));
        t.Ok(c, Check);
        // Flop: b opens with an odd bet that both call, then folds to a bet on the turn.
        t.Ok(b, Bet(21));
        t.Ok(c, Bet(21));
        t.Ok(a, Bet(21));
        t.Ok(b, Check);
        t.Ok(c, Check);
        t.Ok(a, Bet(20));
        t.Ok(b, Fold);
        t.Ok(c, Bet(20));
        t.Ok(c, Check);
        t.Ok(a, Check);

        // 163 split: 81 each, the odd chip to c (seat 2 comes before seat 0, counting from the button's left).
        var result = t.Result;
        Assert.Equal(new[] { a.Pid, c.Pid }, result.allWinPID);
        Assert.Equal(new[] { 1020, 959, 1021 }, result.allChipNow);
        Assert.Equal(0, result.allChipChanged.Sum());
    }

    [Fact]
    public void Chips_folded_players_bet_above_every_live_player_go_to_the_top_pot()
    {
        // a button, b little blind, c big blind (100 chips), d first to act (150 chips).
        // Dealt b, c, d, a twice: c's aces beat d's kings; a and b fold.
        var t = new Table();
        t.Stack("2C AH KH 3C 7D AD KD 8S 4S 9H JC 5D 6H");
        var (a, b, c, d) = (t.Sit(1000), t.Sit(1000), t.Sit(100), t.Sit(150));
        t.NextHand();
        t.Ok(d, Bet(150));
        t.Ok(a, Bet(150));
        t.Ok(b, Bet(140));
        t.Ok(c, Bet(80));
        // Flop: b bets 300, then leaves while a is to act; a folds. Nobody live has more than d's 150 in.
        t.Ok(b, Bet(300));
        t.Game.Leave(b.Pid, t.Now);
        t.Ok(a, Fold);
        Assert.Equal(TablePhase.Result, t.Game.Phase);

        // Main pot 4 x 100 to c; the side pot of what is above 100 (a 50, b 350, d 50) to d.
        var result = t.Result;
        Assert.Equal(new[] { a.Pid, b.Pid, c.Pid, d.Pid }, result.allPID);
        Assert.Equal(new[] { -150, -450, 300, 300 }, result.allChipChanged);
        Assert.Equal((400, 450), (c.Stack, d.Stack));
    }

    [Fact]
    public void Calls_do_not_count_as_raises_and_the_raise_limit_holds()
    {
        var t = new Table();
        var (a, b, c) = (t.Sit(1000), t.Sit(1000), t.Sit(1000));
        t.NextHand();
        var counts = new List<int>();
        void act(TexasPlayer p, int chips)
        {
            counts.Add(t.LastTurn.nRaiseCount);
            t.Ok(p, Bet(chips));
        }
        act(a, 40);  // raise to 40
        act(b, 30);  // call
        act(c, 40);  // raise to 60
        act(a, 20);  // call
        act(b, 40);  // raise to 80: the third
        act(c, 20);  // call
        Assert.Equal(new[] { 0, 1, 1, 2, 2, 3 }, counts);
        Assert.Equal(3, t.LastTurn.nRaiseCount);
        Assert.Equal("no more raises in this round", t.Do(a, Bet(60)));
        t.Ok(a, Bet(20));
        Assert.Equal("flop", t.Game.Street);
        Assert.Equal(0, t.LastTurn.nRaiseCount);
    }

    [Fact]
    public void Hands_in_a_row_deal_two_fresh_cards_each_and_move_the_button()
    {
        var t = new Table();
        t.Stack("AH KH AD KD 2C 7S 9D JC 3H");
        t.Stack("5S 6S 7C 8C 3H 4D 6H 9S 10D");
        var (a, b) = (t.Sit(1000), t.Sit(1000));
        t.NextHand();
        Assert.Equal("0:1 1:1", Show(a.Hole));
        t.Ok(a, Fold);
        t.Game.Outbox.Clear();

        t.NextHand();
        // The button (and little blind) is b now; b is dealt first.
        var begin = t.Events.Single(e => e.beginRound != null).beginRound!;
        Assert.Equal((1, 0), (begin.pos_littleBlind, begin.pos_bigBlind));
        Assert.Equal(("3:5 2:7", "3:6 2:8"), (Show(b.Hole), Show(a.Hole)));
        Assert.Empty(t.Game.Board);
        var own = t.Game.Outbox.Single(e => e.To == a.Pid && e.Ntf.distCard != null).Ntf.distCard!;
        Assert.Equal("3:6 2:8", Show(own.allPlayerCard.Single(p => p.PID == a.Pid).cInfo));

        t.Ok(b, Bet(10));
        t.Ok(a, Check);
        for (int street = 0; street < 3; street++)
        {
            t.Ok(a, Check);
            t.Ok(b, Check);
        }
        // b's 5 and 7 make a straight with the board's 3, 4 and 6; a has a pair of sixes. The first hand's cards play no part.
        Assert.Equal(new[] { b.Pid }, t.Result.allWinPID);
        Assert.Equal(5, t.Game.Board.Count);
    }

    [Fact]
    public void Offline_players_sit_hands_out_and_keep_their_chips()
    {
        var t = new Table();
        var (a, b, c) = (t.Sit(1000), t.Sit(1000), t.Sit(5));
        t.Host.Offline.Add(c.Pid);
        t.NextHand();
        // c, offline with less than the blind, is neither dealt, nor charged, nor topped up, nor taken off.
        var begin = t.Events.Single(e => e.beginRound != null).beginRound!;
        Assert.Equal(new[] { 0, 1 }, begin.allPos);
        Assert.Equal((5, 0, false), (c.Stack, c.Hole.Count, c.InHand));
        Assert.Empty(t.Game.ForcedOut);
        Assert.Equal(0, t.Host.ToppedUp);
        t.Ok(a, Fold);

        // Back online: topped up and dealt in the next hand.
        t.Host.Offline.Remove(c.Pid);
        t.Game.Outbox.Clear();
        t.NextHand();
        Assert.Equal(new[] { 0, 1, 2 }, t.Events.Single(e => e.beginRound != null).beginRound!.allPos);
        Assert.Equal(2, c.Hole.Count);
        Assert.Equal(995, t.Host.ToppedUp);

        // With one player online no hand is dealt.
        t.Ok(t.Actor, Fold);
        t.Ok(t.Actor, Fold);
        t.Host.Offline.UnionWith(new[] { a.Pid, b.Pid });
        t.Advance(TimeSpan.FromSeconds(3));
        t.Game.Outbox.Clear();
        t.Advance(TimeSpan.FromSeconds(60));
        t.Advance(TimeSpan.FromSeconds(60));
        Assert.Equal(TablePhase.Waiting, t.Game.Phase);
        Assert.DoesNotContain(t.Events, e => e.beginRound != null);
    }

    [Fact]
    public void Chips_are_conserved_over_many_hands_of_random_play()
    {
        var rng = new Random(20300310);
        var t = new Table(new Random(7));
        t.Seat(1000, 600, 300, 45, 1000);
        long brought = 1000 + 600 + 300 + 45 + 1000;
        long carried = 0;
        int hands = 0, showdowns = 0, refused = 0;

        long onTable() => t.Game.Players.Sum(p => (long)p.Stack);

        for (int step = 0; step < 100_000 && hands < 300; step++)
        {
            switch (t.Game.Phase)
            {
                case TablePhase.Waiting:
                    Assert.Equal(brought + t.Host.ToppedUp, onTable() + carried);
                    // Between hands: players drop offline or come back, leave, and new ones sit down.
                    foreach (var p in t.Game.Players.ToList())
                        if (rng.Next(10) == 0 && !t.Host.Offline.Remove(p.Pid)) t.Host.Offline.Add(p.Pid);
                    if (rng.Next(8) == 0 && t.Game.Players.Any())
                    {
                        var p = t.Game.Players.ElementAt(rng.Next(t.Game.Players.Count()));
                        carried += p.Stack;
                        t.Game.Leave(p.Pid, t.Now);
                    }
                    while (t.Game.Players.Count() < 2 || (t.Game.HasFreeSeat && rng.Next(4) == 0))
                    {
                        int stack = rng.Next(1, 1200);
                        brought += stack;
                        t.Sit(stack);
                    }
                    if (t.Game.Players.Count(p => t.Host.IsPresent(p.Pid)) < 2) t.Host.Offline.Clear();
                    t.Host.TopUpTo = rng.Next(5) == 0 ? 0 : 1000;
                    t.Advance(TimeSpan.FromSeconds(10));
                    break;
                case TablePhase.Result:
                    t.Advance(TimeSpan.FromSeconds(3));
                    break;
                case TablePhase.Betting:
                    playHand(t, rng, ref carried, ref refused);
                    break;
            }
            foreach (var gone in t.Game.ForcedOut) carried += gone.Stack;
            t.Game.ForcedOut.Clear();
            if (t.Events.Any(e => e.beginRound != null))
            {
                checkDeal(t);
                hands++;
            }
            if (t.Events.LastOrDefault(e => e.result != null)?.result is { } result)
            {
                Assert.Equal(0, result.allChipChanged.Sum());
                Assert.All(result.allChipNow, n => Assert.True(n >= 0));
                if (result.allForceShowCardPID.Count > 0)
                {
                    showdowns++;
                    Assert.Equal(5, t.Game.Board.Count);
                }
            }
            t.Game.Outbox.Clear();
        }
        Assert.Equal(300, hands);
        Assert.InRange(showdowns, 30, 300);
        Assert.True(refused > 100);
    }

    /// <summary>Every player dealt in holds two cards, and no card is dealt twice.</summary>
    static void checkDeal(Table t)
    {
        var dealt = t.Game.Players.Where(p => p.InHand).ToList();
        Assert.True(dealt.Count >= 2);
        Assert.All(dealt, p => Assert.Equal(2, p.Hole.Count));
        Assert.All(t.Game.Players.Where(p => !p.InHand), p => Assert.Empty(p.Hole));
        var cards = dealt.SelectMany(p => p.Hole).Select(c => (c.nT, c.num)).ToList();
        Assert.Equal(cards.Count, cards.Distinct().Count());
    }

    /// <summary>Random moves, refused ones among them, time-outs and a leave now and then, to the end of the hand.</summary>
    static void playHand(Table t, Random rng, ref long carried, ref int refused)
    {
        for (int moves = 0; t.Game.Phase == TablePhase.Betting; moves++)
        {
            Assert.True(moves < 200, "the hand does not end");
            var p = t.Actor;
            int toCall = t.Game.ToCall(p);
            int roll = rng.Next(100);
            if (roll < 3)
            {
                t.Advance(t.Options.TurnTime);
                continue;
            }
            if (roll < 6)
            {
                var who = t.Game.Players.Where(x => x.InHand && !x.Left).ToList();
                var leaver = who[rng.Next(who.Count)];
                carried += leaver.Stack;
                t.Game.Leave(leaver.Pid, t.Now);
                continue;
            }
            TexasCmd cmd = roll switch
            {
                < 16 => Fold,
                < 45 => toCall == 0 ? Check : Bet(Math.Min(toCall, p.Stack)),
                < 60 => Bet(p.Stack),
                < 85 => Bet(Math.Min(p.Stack, toCall + 20 * (1 + rng.Next(6)))),
                _ => rng.Next(3) switch { 0 => Check, 1 => Bet(rng.Next(-5, p.Stack + 50)), _ => Bet(toCall + rng.Next(1, 30)) },
            };
            var before = t.Game.Players.Select(x => (x.Stack, x.StreetBet, x.TotalBet, x.Folded)).ToList();
            int events = t.Game.Outbox.Count;
            if (t.Do(p, cmd) == null) continue;
            // A refused command changes nothing and tells nobody.
            refused++;
            Assert.Equal(before, t.Game.Players.Select(x => (x.Stack, x.StreetBet, x.TotalBet, x.Folded)).ToList());
            Assert.Equal(events, t.Game.Outbox.Count);
            Assert.Same(p, t.Game.Actor);
        }
    }
}
