using msg;

namespace Nebrix.Server.Rules.Texas;

/// <summary>One player at a table: a human (stack mirrored into the player's chip item) or a robot.</summary>
internal sealed class TexasPlayer
{
    public required int Pid;
    public required bool Robot;
    public required PlayerInfo Info;
    public int Pos;
    public int Stack;

    // The current hand.
    public bool InHand;
    public bool Folded;
    public bool AllIn;
    public bool Acted;
    /// <summary>The bet to match when the player last acted in this betting stage.</summary>
    public int ActedAt;
    /// <summary>Left the table during the hand: folded, chips already returned, seat freed at the end of the hand.</summary>
    public bool Left;
    public bool Shown;
    public int StreetBet;
    public int TotalBet;
    public int StartStack;
    public readonly List<CardInfo> Hole = new();

    public bool Live => InHand && !Folded;
    public bool CanAct => Live && !AllIn;

    public void ResetHand()
    {
        InHand = Folded = AllIn = Acted = Left = Shown = false;
        StreetBet = TotalBet = StartStack = ActedAt = 0;
        Hole.Clear();
    }
}

/// <summary>A table event for everyone at the table (<see cref="To"/> 0) or for one player only.</summary>
internal readonly record struct TableEvent(int To, TexasNtf Ntf);

/// <summary>What a table needs of the world around it.</summary>
internal interface ITexasHost
{
    /// <summary>A human is connected (offline humans sit hands out).</summary>
    bool IsPresent(int pid);
    /// <summary>A human's stack is below the big blind at the start of a hand: chips bought from coins; the new stack.</summary>
    int TopUp(int pid, int stack);
    Fortune FortuneOf(TexasPlayer p);
    Item ItemOf(TexasPlayer p);
}

internal enum TablePhase { Waiting, Betting, Result }

/// <summary>
/// The dealer of one five-seat hold'em table: seats, blinds, the deal, the turn order, the bets with side
/// pots, the showdown. It knows nothing of sockets or the store: it is driven by <see cref="Sit"/>,
/// <see cref="Leave"/>, <see cref="Act"/> and <see cref="Step"/> with the server time, and leaves what the
/// clients are to see in <see cref="Outbox"/>.
/// </summary>
/// <remarks>
/// No-limit betting on amounts alone: a call; an opening bet of at least the big blind; a raise by at least the
/// last full bet or raise of the stage (the big blind counts as the first one); an all-in of any size. An all-in
/// that raises by less than that is no full raise: it does not re-open the betting, so a player who has acted
/// since the last full raise and faces less than a full raise more may only call or fold (the turn then shows
/// the raise counter at its limit, which greys the client's raise buttons). At most <see cref="MaxRaises"/> full
/// bets and raises per betting stage, as the client's raise counter shows.
/// Hole cards go to their owner only; the others get the entry without cards, and the cards of a player shown
/// at the end are sent again, to everyone, just before they are shown.
/// </remarks>
internal sealed class TexasTable
{
    public const int Seats = House.SeatsPerTable;
    /// <summary>Bets and raises per betting stage (the client disables its raise buttons at this count).</summary>
    public const int MaxRaises = 3;

    static readonly string[] s_robotNames = { "Ace", "Bolt", "Comet", "Dart", "Echo", "Flint", "Gale", "Hawk", "Iris", "Jade" };

    readonly ITexasHost _host;
    readonly TexasTableOptions _opt;
    readonly Func<List<CardInfo>> _newDeck;
    readonly Func<int> _newRobotPid;
    readonly TexasPlayer?[] _seats = new TexasPlayer?[Seats];

    public readonly int RoomId;
    public readonly int SmallBlind;
    public readonly int BigBlind;
    public readonly int MaxChip;
    readonly int _robotCoins;

    public readonly List<TableEvent> Outbox = new();
    /// <summary>Humans taken off the table at the start of a hand because they cannot pay the big blind.</summary>
    public readonly List<TexasPlayer> ForcedOut = new();

    public TablePhase Phase { get; private set; } = TablePhase.Waiting;
    public string Street { get; private set; } = "";
    public IReadOnlyList<CardInfo> Board => _board;

    readonly List<CardInfo> _board = new();
    List<CardInfo> _deck = new();
    int _button = -1;
    int _actor = -1;
    int _currentBet;
    /// <summary>Size of the last full bet or raise in this stage: the least a raise may add.</summary>
    int _minRaise;
    int _raises;
    int _sbPos, _bbPos;
    DateTime _dueAt;
    DateTime _nextHandAt;
    DateTime _robotsAt;
    bool _entryPending;

    public TexasTable(int roomId, GameConfig.texas_room room, TexasTableOptions options, ITexasHost host,
        Func<List<CardInfo>> newDeck, Func<int> newRobotPid)
    {
        RoomId = roomId;
        BigBlind = Math.Max(2, room.blind);
        // The client shows the little blind as half the blind (integer division).
        SmallBlind = BigBlind / 2;
        MaxChip = Math.Max(BigBlind, room.maxChip);
        _robotCoins = Math.Max(0, room.coinMin);
        _opt = options;
        _host = host;
        _newDeck = newDeck;
        _newRobotPid = newRobotPid;
    }

    public IEnumerable<TexasPlayer> Players => _seats.Where(s => s != null)!;
    public IEnumerable<TexasPlayer> Humans => Players.Where(p => !p.Robot && !p.Left);
    public bool HasHumans => Humans.Any();
    public bool HasFreeSeat => _seats.Any(s => s == null);
    public bool InHand => Phase != TablePhase.Waiting;
    public TexasPlayer? Find(int pid) => Players.FirstOrDefault(p => p.Pid == pid && !p.Left);
    public TexasPlayer? Actor => _actor >= 0 ? _seats[_actor] : null;
    public DateTime DueAt => Phase == TablePhase.Waiting ? _nextHandAt : _dueAt;

    /// <summary>Chips to call for a player.</summary>
    public int ToCall(TexasPlayer p) => Math.Max(0, _currentBet - p.StreetBet);

    /// <summary>
    /// Whether the player may raise: not yet acted in this stage, or facing at least a full raise more than
    /// when last acting (short all-ins count together).
    /// </summary>
    public bool MayRaise(TexasPlayer p) => !p.Acted || _currentBet - p.ActedAt >= _minRaise;

    // ---------- seats ----------

    /// <summary>Seats a human at the lowest free seat; false when the table is full.</summary>
    public bool Sit(TexasPlayer p, DateTime now)
    {
        int pos = Array.IndexOf(_seats, null);
        if (pos < 0) return false;
        p.Pos = pos;
        p.ResetHand();
        _seats[pos] = p;
        if (!p.Robot)
        {
            if (_robotsAt < now) _robotsAt = now + _opt.RobotJoinDelay;
            var first = now + _opt.FirstHandDelay;
            if (_nextHandAt < first) _nextHandAt = first;
            // Joining during a hand: the others learn of the new seat when the hand is over, since a table
            // entry makes the client forget the hand under way.
            if (InHand) _entryPending = true;
        }
        return true;
    }

    /// <summary>A player leaves: folded when in the hand, seat kept until the hand ends; otherwise freed now.</summary>
    public void Leave(int pid, DateTime now)
    {
        var p = Find(pid);
        if (p == null) return;
        if (InHand && p.InHand)
        {
            p.Left = true;
            if (Phase == TablePhase.Betting && !p.Folded)
            {
                bool wasActor = _actor == p.Pos;
                p.Folded = true;
                emit(0, new TexasNtf { fold = new TexasNtf_fold { PID = pid } });
                if (wasActor || Players.Count(x => x.Live) <= 1) advance(now);
            }
        }
        else
        {
            _seats[p.Pos] = null;
        }
        emit(0, new TexasNtf { leaveTable = new TexasNtf_leaveTable { PID = pid } });
    }

    /// <summary>Everyone seated (but those who left during the hand), as the client's table entry.</summary>
    public TexasNtf EntryNtf()
    {
        var e = new TexasNtf_enterTable();
        foreach (var p in Players.Where(p => !p.Left))
        {
            e.allPID.Add(p.Pid);
            e.allPlayer.Add(p.Info);
            e.allFortune.Add(fortuneOf(p));
            e.allItem.Add(itemOf(p));
            e.allPos.Add(p.Pos);
        }
        return new TexasNtf { enterTable = e };
    }

    /// <summary>
    /// What a player who comes back to the table during a hand needs after the table entry: the start of the
    /// hand, the own cards, the board so far and whose turn it is.
    /// </summary>
    public List<TexasNtf> CatchUp(int pid)
    {
        var list = new List<TexasNtf>();
        if (!InHand) return list;
        list.Add(beginNtf());
        list.Add(holeNtf(pid));
        if (_board.Count >= 3) list.Add(boardNtf(TexasLogicRounds.Flop, _board.Take(3)));
        if (_board.Count >= 4) list.Add(boardNtf(TexasLogicRounds.Turn, _board.Skip(3).Take(1)));
        if (_board.Count >= 5) list.Add(boardNtf(TexasLogicRounds.River, _board.Skip(4).Take(1)));
        if (Phase == TablePhase.Betting && Actor is { } a) list.Add(turnNtf(a));
        return list;
    }

    // ---------- the clock ----------

    /// <summary>Runs what is due at this time: robots joining, a new hand, a robot's move, a timed-out turn, the end of a hand.</summary>
    public void Step(DateTime now)
    {
        switch (Phase)
        {
            case TablePhase.Waiting:
                if (HasHumans && now >= _robotsAt) addRobots();
                if (now >= _nextHandAt) startHand(now);
                break;
            case TablePhase.Betting:
                if (now >= _dueAt && Actor is { } a)
                {
                    if (a.Robot) robotMove(a, now);
                    else if (ToCall(a) == 0) apply(a, Move.Check, 0, now);
                    else apply(a, Move.Fold, 0, now);
                }
                break;
            case TablePhase.Result:
                if (now >= _dueAt) endHand(now);
                break;
        }
    }

    void addRobots()
    {
        int robots = Players.Count(p => p.Robot);
        bool added = false;
        while (robots < _opt.Robots && HasFreeSeat)
        {
            int pid = _newRobotPid();
            var robot = new TexasPlayer
            {
                Pid = pid,
                Robot = true,
                Info = new PlayerInfo { PID = pid, strNickname = s_robotNames[(pid & int.MaxValue) % s_robotNames.Length], nHeadType = 101 + (pid & int.MaxValue) % 11 },
                Stack = MaxChip,
            };
            int pos = Array.IndexOf(_seats, null);
            robot.Pos = pos;
            _seats[pos] = robot;
            robots++;
            added = true;
        }
        if (added) emit(0, EntryNtf());
    }

    // ---------- a hand ----------

    void startHand(DateTime now)
    {
        foreach (var p in Players) p.ResetHand();
        foreach (var p in Players.ToList())
        {
            if (p.Robot)
            {
                if (p.Stack < BigBlind) p.Stack = MaxChip;
                continue;
            }
            if (!_host.IsPresent(p.Pid)) continue;
            if (p.Stack < BigBlind) p.Stack = _host.TopUp(p.Pid, p.Stack);
            if (p.Stack < BigBlind)
            {
                _seats[p.Pos] = null;
                ForcedOut.Add(p);
                emit(0, new TexasNtf { leaveTable = new TexasNtf_leaveTable { PID = p.Pid } });
            }
        }
        var dealt = Players.Where(p => p.Stack >= BigBlind && (p.Robot || _host.IsPresent(p.Pid))).ToList();
        if (dealt.Count < 2 || dealt.All(p => p.Robot))
        {
            _nextHandAt = now + _opt.HandPause;
            return;
        }
        foreach (var p in dealt)
        {
            p.InHand = true;
            p.StartStack = p.Stack;
        }
        _button = nextPos(_button, p => p.InHand);
        if (dealt.Count == 2)
        {
            _sbPos = _button;
            _bbPos = nextPos(_button, p => p.InHand);
        }
        else
        {
            _sbPos = nextPos(_button, p => p.InHand);
            _bbPos = nextPos(_sbPos, p => p.InHand);
        }
        post(_seats[_sbPos]!, SmallBlind);
        post(_seats[_bbPos]!, BigBlind);
        _currentBet = BigBlind;
        _minRaise = BigBlind;
        _raises = 0;
        _board.Clear();
        _deck = _newDeck();
        Street = TexasLogicRounds.PreFlop;
        Phase = TablePhase.Betting;
        emit(0, beginNtf());

        // Two rounds of one card each, from the small blind on.
        for (int round = 0; round < 2; round++)
        {
            int pos = _sbPos;
            for (int i = 0; i < dealt.Count; i++)
            {
                _seats[pos]!.Hole.Add(draw());
                pos = nextPos(pos, p => p.InHand);
            }
        }
        foreach (var p in Players.Where(p => !p.Robot)) emit(p.Pid, holeNtf(p.Pid));

        var first = nextPos(_bbPos, p => p.CanAct);
        if (first < 0 || !needsAction(_seats[first]!)) { closeStreet(now); return; }
        beginTurn(_seats[first]!, now);
    }

    void post(TexasPlayer p, int blind)
    {
        int chips = Math.Min(blind, p.Stack);
        p.Stack -= chips;
        p.StreetBet += chips;
        p.TotalBet += chips;
        if (p.Stack == 0) p.AllIn = true;
    }

    CardInfo draw()
    {
        if (_deck.Count == 0) _deck = _newDeck();
        var c = _deck[0];
        _deck.RemoveAt(0);
        return c;
    }

    TexasNtf beginNtf()
    {
        var b = new TexasNtf_beginRound { pos_littleBlind = _sbPos, pos_bigBlind = _bbPos };
        foreach (var p in Players.Where(p => p.InHand))
        {
            b.allPlayer.Add(p.Info);
            b.allFortune.Add(fortuneOf(p));
            b.allItem.Add(itemOf(p));
            b.allPos.Add(p.Pos);
        }
        return new TexasNtf { beginRound = b };
    }

    /// <summary>The first deal as one player sees it: the own two cards, the other players' entries empty.</summary>
    TexasNtf holeNtf(int viewer)
    {
        var d = new TexasNtf_distCard { strRoundType = TexasLogicRounds.PreFlop };
        foreach (var p in Players.Where(p => p.InHand))
        {
            var pc = new PlayerCard { PID = p.Pid };
            if (p.Pid == viewer || p.Shown) pc.cInfo.AddRange(p.Hole.Select(copy));
            d.allPlayerCard.Add(pc);
        }
        return new TexasNtf { distCard = d };
    }

    static TexasNtf boardNtf(string round, IEnumerable<CardInfo> cards)
    {
        var pc = new PlayerCard();
        pc.cInfo.AddRange(cards.Select(copy));
        var d = new TexasNtf_distCard { strRoundType = round };
        d.allPlayerCard.Add(pc);
        return new TexasNtf { distCard = d };
    }

    /// <summary>The real hole cards of players about to be shown, for everyone (the client shows the cards it was dealt).</summary>
    static TexasNtf revealNtf(IEnumerable<TexasPlayer> shown)
    {
        var d = new TexasNtf_distCard { strRoundType = TexasLogicRounds.PreFlop };
        foreach (var p in shown)
        {
            var pc = new PlayerCard { PID = p.Pid };
            pc.cInfo.AddRange(p.Hole.Select(copy));
            d.allPlayerCard.Add(pc);
        }
        return new TexasNtf { distCard = d };
    }

    static CardInfo copy(CardInfo c) => new() { nT = c.nT, num = c.num };

    TexasNtf turnNtf(TexasPlayer p) => new()
    {
        nextTurn = new TexasNtf_nextTurn { PID = p.Pid, strRoundType = Street, nRaiseCount = MayRaise(p) ? _raises : MaxRaises, nMinBet = ToCall(p) },
    };

    void beginTurn(TexasPlayer p, DateTime now)
    {
        _actor = p.Pos;
        _dueAt = now + (p.Robot ? _opt.RobotThinkTime : _opt.TurnTime);
        emit(0, turnNtf(p));
    }

    bool needsAction(TexasPlayer p) => p.CanAct && (!p.Acted || p.StreetBet < _currentBet);

    // ---------- moves ----------

    enum Move { Fold, Check, Bet }

    /// <summary>A human's command; the refusal text, or null when it was carried out.</summary>
    public string? Act(int pid, TexasCmd cmd, DateTime now)
    {
        var p = Find(pid);
        if (p == null) return "not seated";
        if (cmd.showCard != null) return showCards(p);
        if (Phase != TablePhase.Betting || _actor != p.Pos) return "not your turn";
        if (cmd.fold != null) return apply(p, Move.Fold, 0, now);
        if (cmd.check != null)
        {
            if (ToCall(p) > 0) return "cannot check: " + ToCall(p) + " to call";
            return apply(p, Move.Check, 0, now);
        }
        if (cmd.bet == null) return "no command";
        int chips = cmd.bet.nChip;
        if (chips <= 0) return "bad bet";
        if (chips > p.Stack) return "not enough chips";
        int toCall = ToCall(p);
        bool allIn = chips == p.Stack;
        if (chips < toCall && !allIn) return "bet below the call of " + toCall;
        if (toCall == 0 && chips < BigBlind && !allIn) return "bet below the blind of " + BigBlind;
        if (chips > toCall)
        {
            if (_raises >= MaxRaises) return "no more raises in this round";
            if (!MayRaise(p)) return "no raise: an all-in below a full raise does not re-open the betting; call or fold";
            if (chips - toCall < _minRaise && !allIn) return "raise below the minimum of " + (toCall + _minRaise);
        }
        return apply(p, Move.Bet, chips, now);
    }

    string? showCards(TexasPlayer p)
    {
        if (Phase != TablePhase.Result || !p.InHand || p.Shown || p.Hole.Count == 0) return "nothing to show";
        p.Shown = true;
        emit(0, revealNtf(new[] { p }));
        emit(0, new TexasNtf { showCard = new TexasNtf_showCard { PID = p.Pid } });
        // The deal resets everyone's own hand label; those already shown get it back by showing again (the
        // others would lose their show-card panel with it, so they keep the two-card label).
        foreach (var h in Players.Where(h => !h.Robot && !h.Left && h.Shown && h != p))
            emit(h.Pid, new TexasNtf { showCard = new TexasNtf_showCard { PID = h.Pid } });
        return null;
    }

    void robotMove(TexasPlayer r, DateTime now)
    {
        int toCall = ToCall(r);
        if (toCall == 0) apply(r, Move.Check, 0, now);
        else if (toCall <= _opt.RobotCallLimitBlinds * BigBlind) apply(r, Move.Bet, Math.Min(toCall, r.Stack), now);
        else apply(r, Move.Fold, 0, now);
    }

    string? apply(TexasPlayer p, Move move, int chips, DateTime now)
    {
        switch (move)
        {
            case Move.Fold:
                p.Folded = true;
                emit(0, new TexasNtf { fold = new TexasNtf_fold { PID = p.Pid } });
                break;
            case Move.Check:
                p.Acted = true;
                p.ActedAt = _currentBet;
                emit(0, new TexasNtf { check = new TexasNtf_check { PID = p.Pid } });
                break;
            case Move.Bet:
                int toCall = ToCall(p);
                p.Stack -= chips;
                p.StreetBet += chips;
                p.TotalBet += chips;
                p.Acted = true;
                string kind = chips > toCall ? "raise" : "call";
                int raisedBy = p.StreetBet - _currentBet;
                if (raisedBy > 0)
                {
                    // Only a full raise sets the next minimum and counts; a short all-in just lifts the call.
                    if (raisedBy >= _minRaise)
                    {
                        _minRaise = raisedBy;
                        _raises++;
                    }
                    _currentBet = p.StreetBet;
                }
                p.ActedAt = _currentBet;
                if (p.Stack == 0)
                {
                    p.AllIn = true;
                    kind = "allIn";
                }
                emit(0, new TexasNtf { bet = new TexasNtf_bet { PID = p.Pid, chipBeted = chips, strType = kind, chipNow = p.Stack, minBet = _currentBet } });
                break;
        }
        advance(now);
        return null;
    }

    /// <summary>After a move: the next player's turn, the next stage, or the end of the hand.</summary>
    void advance(DateTime now)
    {
        if (Players.Count(p => p.Live) <= 1)
        {
            finish(now, showdown: false);
            return;
        }
        int from = _actor >= 0 ? _actor : _bbPos;
        int next = nextPos(from, needsAction);
        if (next >= 0)
        {
            beginTurn(_seats[next]!, now);
            return;
        }
        closeStreet(now);
    }

    void closeStreet(DateTime now)
    {
        while (true)
        {
            if (Street == TexasLogicRounds.River)
            {
                finish(now, showdown: true);
                return;
            }
            foreach (var p in Players)
            {
                p.StreetBet = 0;
                p.Acted = false;
                p.ActedAt = 0;
            }
            _currentBet = 0;
            _minRaise = BigBlind;
            _raises = 0;
            dealStreet();
            // With at most one player able to bet, the board is dealt out without more turns.
            if (Players.Count(p => p.CanAct) < 2) continue;
            int first = nextPos(_button, p => p.CanAct);
            beginTurn(_seats[first]!, now);
            return;
        }
    }

    void dealStreet()
    {
        if (Street == TexasLogicRounds.PreFlop)
        {
            Street = TexasLogicRounds.Flop;
            var cards = new[] { draw(), draw(), draw() };
            _board.AddRange(cards);
            emit(0, boardNtf(Street, cards));
        }
        else
        {
            Street = Street == TexasLogicRounds.Flop ? TexasLogicRounds.Turn : TexasLogicRounds.River;
            var card = draw();
            _board.Add(card);
            emit(0, boardNtf(Street, new[] { card }));
        }
    }

    // ---------- the end of a hand ----------

    void finish(DateTime now, bool showdown)
    {
        _actor = -1;
        var hand = Players.Where(p => p.InHand).ToList();
        var live = hand.Where(p => p.Live).ToList();
        var winners = new HashSet<int>();
        var shown = new List<TexasPlayer>();
        if (showdown && live.Count >= 2)
        {
            shown = live;
            foreach (var p in shown) p.Shown = true;
            emit(0, revealNtf(shown));
            // The deal above resets the own hand label of everyone else who held cards; their own show puts it back.
            foreach (var p in hand.Where(p => !p.Robot && !p.Left && !p.Shown)) emit(p.Pid, new TexasNtf { showCard = new TexasNtf_showCard { PID = p.Pid } });
        }
        foreach (var (amount, eligible) in pots(hand))
        {
            List<TexasPlayer> best;
            if (eligible.Count == 1) best = eligible;
            else
            {
                var ranks = eligible.ToDictionary(p => p, p => Helper_texas.CalcHandRank(p.Hole.Concat(_board).ToList()));
                var top = ranks.Values.Max();
                best = eligible.Where(p => ranks[p].CompareTo(top) == 0).ToList();
            }
            // Odd chips go to the winners nearest the button's left.
            best = best.OrderBy(p => (p.Pos - _button - 1 + Seats) % Seats).ToList();
            int share = amount / best.Count, odd = amount % best.Count;
            for (int i = 0; i < best.Count; i++)
            {
                int won = share + (i < odd ? 1 : 0);
                if (best[i].Left) continue;
                best[i].Stack += won;
                if (eligible.Count > 1 || won > best[i].TotalBet) winners.Add(best[i].Pid);
            }
        }
        var r = new TexasNtf_result();
        foreach (var p in hand)
        {
            r.allPID.Add(p.Pid);
            r.allChipNow.Add(p.Stack);
            r.allChipChanged.Add(p.Stack - p.StartStack);
        }
        r.allForceShowCardPID.AddRange(shown.Select(p => p.Pid));
        r.allWinPID.AddRange(hand.Where(p => winners.Contains(p.Pid)).Select(p => p.Pid));
        emit(0, new TexasNtf { result = r });
        Phase = TablePhase.Result;
        _dueAt = now + _opt.ResultTime;
    }

    /// <summary>Main pot and side pots: each level of what live players put in, with the players who may win it.</summary>
    static List<(int amount, List<TexasPlayer> eligible)> pots(List<TexasPlayer> hand)
    {
        var list = new List<(int, List<TexasPlayer>)>();
        var live = hand.Where(p => p.Live).ToList();
        if (live.Count == 0) return list;
        var levels = live.Select(p => p.TotalBet).Distinct().OrderBy(x => x).ToList();
        int below = 0;
        for (int i = 0; i < levels.Count; i++)
        {
            int level = levels[i];
            bool last = i == levels.Count - 1;
            int amount = hand.Sum(p => Math.Max(0, (last ? p.TotalBet : Math.Min(p.TotalBet, level)) - below));
            // What folded players put in above the last live level goes to that level too (clamped above).
            var eligible = live.Where(p => p.TotalBet >= level).ToList();
            if (amount > 0) list.Add((amount, eligible));
            below = level;
        }
        return list;
    }

    void endHand(DateTime now)
    {
        var end = new TexasNtf_endRound();
        end.allPlayer.AddRange(Players.Where(p => !p.Left).Select(p => p.Info));
        emit(0, new TexasNtf { endRound = end });
        foreach (var p in Players.ToList())
        {
            if (p.Left) _seats[p.Pos] = null;
            p.ResetHand();
        }
        Phase = TablePhase.Waiting;
        Street = "";
        _board.Clear();
        _nextHandAt = now + _opt.HandPause;
        if (_entryPending)
        {
            _entryPending = false;
            emit(0, EntryNtf());
        }
    }

    // ---------- helpers ----------

    /// <summary>The next seat after pos (clockwise, wrapping) whose player matches; -1 when none.</summary>
    int nextPos(int pos, Func<TexasPlayer, bool> match)
    {
        for (int k = 1; k <= Seats; k++)
        {
            int i = ((pos + k) % Seats + Seats) % Seats;
            if (_seats[i] is { } p && match(p)) return i;
        }
        return -1;
    }

    Fortune fortuneOf(TexasPlayer p) => p.Robot ? new Fortune { PID = p.Pid, nCoin = _robotCoins } : _host.FortuneOf(p);

    Item itemOf(TexasPlayer p)
    {
        if (!p.Robot) return _host.ItemOf(p);
        var item = new Item { PID = p.Pid };
        item.allItem.Add(new OneItem { strID = House.ItemChip, count = p.Stack });
        return item;
    }

    void emit(int to, TexasNtf ntf) => Outbox.Add(new TableEvent(to, ntf));
}

/// <summary>The betting stages as the client names them.</summary>
internal static class TexasLogicRounds
{
    public const string PreFlop = "preFlop";
    public const string Flop = "flop";
    public const string Turn = "turn";
    public const string River = "river";
}
