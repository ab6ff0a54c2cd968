using msg;
using Nebrix.Server.Rules.Texas;
using Nebrix.Server.Store;

namespace Nebrix.Server.Rules;

/// <summary>
/// The hold'em dealer's ties to the world: the players' chips and coins, the notifications, and a ticker
/// that drives the tables' clocks (robots, turn time-outs, the pace between hands).
/// </summary>
internal sealed partial class GameWorld
{
    Timer? _texasTicker;
    int _texasTicking;
    Random? _texasRandom;
    int _handsDealt;
    int _nextRobotPid;

    /// <summary>Deck, pace and robots of the card tables (set before the first request).</summary>
    public TexasTableOptions TexasOptions { get; set; } = new();

    CardTable newTable(GameConfig.texas_room room)
    {
        var host = new TableHost(this);
        var game = new TexasTable(room.id, room, TexasOptions, host, newDeck, newRobotPid);
        host.Game = game;
        return new CardTable { Game = game };
    }

    /// <summary>Robot ids lie below the first player id, so they never meet a real account.</summary>
    int newRobotPid()
    {
        _nextRobotPid = _nextRobotPid % (House.FirstPlayerId - 1) + 1;
        return _nextRobotPid;
    }

    /// <summary>A shuffled deck for the next hand, with the test hook's cards on top.</summary>
    List<CardInfo> newDeck()
    {
        _texasRandom ??= new Random(TexasOptions.RandomStart ?? Random.Shared.Next());
        var deck = new List<CardInfo>(52);
        for (int suit = 0; suit < 4; suit++)
            for (int num = 1; num <= 13; num++)
                deck.Add(new CardInfo { nT = suit, num = num });
        for (int i = deck.Count - 1; i > 0; i--)
        {
            int j = _texasRandom.Next(i + 1);
            (deck[i], deck[j]) = (deck[j], deck[i]);
        }
        var top = TexasOptions.Deck?.Invoke(++_handsDealt);
        if (top == null || top.Count == 0) return deck;
        var stacked = new List<CardInfo>(52);
        foreach (var c in top)
        {
            int at = deck.FindIndex(d => d.nT == c.nT && d.num == c.num);
            if (at < 0) continue; // not a card, or given twice
            stacked.Add(deck[at]);
            deck.RemoveAt(at);
        }
        stacked.AddRange(deck);
        return stacked;
    }

    /// <summary>
    /// Sends what a table has to say: to the request's notifications (after its reply) or, from the ticker,
    /// to the push list. Chips are written back to the players' records first, so every body carries them.
    /// A table's timed events fall due a robot's pause or a turn after the last move at the earliest, so they do
    /// not overtake a move's notifications, which go out right after the move's reply.
    /// </summary>
    void flushTable(CardTable table, Outcome? o, List<(IClient, IDMsg, AllMsgS2C)>? pushes)
    {
        var game = table.Game;
        foreach (var h in game.Humans)
            if (seatOf(h.Pid) is { } seat && _byPid.TryGetValue(h.Pid, out var rec)) syncChips(seat, rec);
        foreach (var gone in game.ForcedOut) forceOut(gone.Pid, o, pushes);
        game.ForcedOut.Clear();
        foreach (var ev in game.Outbox)
        {
            bool seatEvent = ev.Ntf.enterTable != null || ev.Ntf.leaveTable != null;
            foreach (var h in game.Humans)
            {
                if (ev.To != 0 && ev.To != h.Pid) continue;
                if (!_online.TryGetValue(h.Pid, out var c) || !_byPid.TryGetValue(h.Pid, out var rec)) continue;
                var body = new AllMsgS2C();
                body.allTexasNtf.Add(ev.Ntf);
                if (!seatEvent)
                {
                    // The client reads its own chips from its item record: every hand event brings it along.
                    body.item = tableItems(rec, h.Stack);
                    body.fortune = fortune(rec);
                }
                if (o != null) o.Notices.Add((c, IDMsg.texasNtf, body));
                else pushes?.Add((c, IDMsg.texasNtf, body));
            }
        }
        game.Outbox.Clear();
    }

    /// <summary>
    /// Writes the player's chips into the chip item: the stack, plus what the player has bet in a hand not yet
    /// settled, so a hand cut short by a server stop costs nothing. Chips that reached the item some other way
    /// since the last write (a mail) join the stack instead of being overwritten.
    /// </summary>
    void syncChips(Seat seat, PlayerRecord rec)
    {
        int held = rec.ItemCount(House.ItemChip);
        if (held != seat.SyncedChips) seat.Player.Stack = addClamped(seat.Player.Stack, (long)held - seat.SyncedChips);
        var pl = seat.Player;
        int stored = addClamped(pl.Stack, seat.Table.Game.Phase == TablePhase.Betting && pl.InHand && !pl.Left ? pl.TotalBet : 0);
        if (held != stored)
        {
            rec.Items[House.ItemChip] = stored;
            changed();
        }
        seat.SyncedChips = stored;
    }

    /// <summary>The player's item record with the chips at the table (the client's own chips).</summary>
    static Item tableItems(PlayerRecord rec, int stack)
    {
        var item = items(rec);
        foreach (var one in item.allItem)
            if (one.strID == House.ItemChip) one.count = stack;
        return item;
    }

    /// <summary>A player who cannot pay the big blind, even after buying chips, is taken off the table.</summary>
    void forceOut(int pid, Outcome? o, List<(IClient, IDMsg, AllMsgS2C)>? pushes)
    {
        var seat = seatOf(pid);
        if (seat == null || !_byPid.TryGetValue(pid, out var p)) return;
        _seats.Remove(pid);
        cashOut(p, seat, o, pushes);
        Log.Info("server: player " + pid + " taken off the card table: too few chips for the blind");
        if (!_online.TryGetValue(pid, out var c)) return;
        var body = new AllMsgS2C
        {
            forceLeaveTable = new ForceLeaveTable { strRoomKind = House.RoomTexas, strReason = "not enough coin" },
            fortune = fortune(p),
            item = items(p),
        };
        if (o != null) o.Notices.Add((c, IDMsg.ntfForceLeaveTable, body));
        else pushes?.Add((c, IDMsg.ntfForceLeaveTable, body));
    }

    /// <summary>
    /// The chips come off the table: what is above the chips held on sitting down turns back into coins; a
    /// gain over the coins bought in is announced with the reason "texas".
    /// </summary>
    void cashOut(PlayerRecord p, Seat seat, Outcome? o, List<(IClient, IDMsg, AllMsgS2C)>? pushes = null)
    {
        syncChips(seat, p);
        int stack = Math.Max(0, seat.Player.Stack);
        int price = _t.ItemPrice(House.ItemChip);
        int cash = Math.Max(0, stack - seat.ChipsAtSeating);
        if (price > 0 && cash > 0)
        {
            p.Items[House.ItemChip] = stack - cash;
            p.Coins = addClamped(p.Coins, (long)cash * price);
        }
        changed();
        long gain = (price > 0 ? (long)cash * price : 0) - seat.CoinsBoughtIn;
        if (gain <= 0 || !_online.TryGetValue(p.Pid, out var c)) return;
        var body = new AllMsgS2C { fortune = fortune(p, (int)Math.Min(gain, int.MaxValue), House.RoomTexas) };
        if (o != null) o.Notices.Add((c, IDMsg.ntfFortune, body));
        else pushes?.Add((c, IDMsg.ntfFortune, body));
    }

    void ensureTexasTicker()
    {
        if (_texasTicker != null) return;
        var every = TexasOptions.TickInterval > TimeSpan.Zero ? TexasOptions.TickInterval : TimeSpan.FromMilliseconds(50);
        _texasTicker = new Timer(_ => texasTick(), null, every, every);
    }

    /// <summary>One look at the clock for every table. The ticker stops itself while no human at any table is online.</summary>
    void texasTick()
    {
        if (Interlocked.Exchange(ref _texasTicking, 1) != 0) return;
        var pushes = new List<(IClient Target, IDMsg Id, AllMsgS2C Body)>();
        try
        {
            lock (_lock)
            {
                texasStep(pushes);
                bool anyone = _rooms.Values.SelectMany(t => t).Any(t => t.Game.Humans.Any(h => _online.ContainsKey(h.Pid)));
                if (!anyone)
                {
                    _texasTicker?.Dispose();
                    _texasTicker = null;
                }
            }
        }
        catch (Exception e)
        {
            Log.Error("server: card table tick failed: " + e);
        }
        finally
        {
            Volatile.Write(ref _texasTicking, 0);
        }
        foreach (var (target, id, body) in pushes) target.Push(id, body);
    }

    /// <summary>Runs every table's due work at the server time (under the lock).</summary>
    internal void texasStep(List<(IClient, IDMsg, AllMsgS2C)> pushes)
    {
        var now = _clock();
        foreach (var (roomId, tables) in _rooms)
        {
            foreach (var table in tables.ToList())
            {
                table.Game.Step(now);
                flushTable(table, null, pushes);
                if (table.Empty) tables.Remove(table);
            }
        }
    }

    /// <summary>The world as a table sees it.</summary>
    sealed class TableHost(GameWorld world) : ITexasHost
    {
        public TexasTable? Game;

        public bool IsPresent(int pid) => world._online.ContainsKey(pid);

        public int TopUp(int pid, int stack)
        {
            if (Game == null || !world._byPid.TryGetValue(pid, out var p) || world.seatOf(pid) is not { } seat) return stack;
            int price = world._t.ItemPrice(House.ItemChip);
            if (price <= 0) return stack;
            long want = Math.Max(0, Game.MaxChip - stack);
            long buy = Math.Min(want, p.Coins / price);
            if (buy <= 0) return stack;
            p.Coins = (int)(p.Coins - buy * price);
            seat.CoinsBoughtIn += buy * price;
            world.changed();
            Log.Info("server: player " + pid + " bought " + buy + " chips at the card table");
            return (int)(stack + buy);
        }

        public Fortune FortuneOf(TexasPlayer p) =>
            world._byPid.TryGetValue(p.Pid, out var rec) ? fortune(rec) : new Fortune { PID = p.Pid };

        public Item ItemOf(TexasPlayer p)
        {
            if (!world._byPid.TryGetValue(p.Pid, out var rec)) return new Item { PID = p.Pid };
            return tableItems(rec, p.Stack);
        }
    }
}
