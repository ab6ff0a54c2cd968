using msg;
using Nebrix.Server.Rules.Texas;
using Nebrix.Server.Store;

namespace Nebrix.Server.Rules;

/// <summary>A human's seat at a card table; kept in memory while the server runs.</summary>
internal sealed class Seat
{
    public required int RoomId;
    public required CardTable Table;
    public required TexasPlayer Player;
    /// <summary>Chips the player held on sitting down: only what is above them goes back into coins on leaving.</summary>
    public int ChipsAtSeating;
    /// <summary>The chip count last written to the player's record from the table.</summary>
    public int SyncedChips;
    /// <summary>Coins turned into chips at this table (buy-ins at the start of hands).</summary>
    public long CoinsBoughtIn;
}

/// <summary>One five-seat table of a card room, with its dealer.</summary>
internal sealed class CardTable
{
    public required TexasTable Game;
    /// <summary>No human at the table (robots alone do not keep it).</summary>
    public bool Empty => !Game.HasHumans;
}

internal sealed partial class GameWorld
{
    readonly Dictionary<int, List<CardTable>> _rooms = new();
    readonly Dictionary<int, Seat> _seats = new();

    Seat? seatOf(int pid) => _seats.TryGetValue(pid, out var s) ? s : null;

    void enterRoom(IClient client, PlayerRecord p, RoomInfo? req, Outcome o)
    {
        if (req == null || req.strRoom != House.RoomTexas) throw new Refused("unknown room kind");
        var room = _t.Room(req.nRoomId);
        if (room == null) throw new Refused("no such room");
        var seat = seatOf(p.Pid);
        if (seat != null && seat.RoomId != req.nRoomId) throw new Refused(House.RoomTexas, (int)IDError.enterRoom_inOtherRoom);
        var now = _clock();
        if (seat == null)
        {
            if (p.Coins < room.coinMin) throw new Refused("not enough coin for this room");
            if (room.coinMax >= 0 && p.Coins > room.coinMax) throw new Refused("too many coins for this room");
            if (!_rooms.TryGetValue(room.id, out var tables)) _rooms[room.id] = tables = new List<CardTable>();
            var table = tables.FirstOrDefault(t => t.Game.HasFreeSeat);
            if (table == null) tables.Add(table = newTable(room));
            var player = new TexasPlayer { Pid = p.Pid, Robot = false, Info = playerInfo(p), Stack = p.ItemCount(House.ItemChip) };
            table.Game.Sit(player, now);
            seat = new Seat { RoomId = room.id, Table = table, Player = player, ChipsAtSeating = player.Stack, SyncedChips = player.Stack };
            _seats[p.Pid] = seat;
            // A seating counts as one hand played for the missions.
            p.TexasPlays++;
            changed(p);
            var mission = new AllMsgS2C();
            mission.allMission.AddRange(missions(p));
            o.Notices.Add((client, IDMsg.ntfMission, mission));
        }
        o.Body.roomInfo = new RoomInfo { strRoom = House.RoomTexas, nRoomId = room.id };
        o.Body.fortune = fortune(p);
        o.Body.item = tableItems(p, seat.Player.Stack);
        var game = seat.Table.Game;
        if (game.InHand)
        {
            // A table entry makes the client drop the hand under way: during a hand only the player who comes
            // in gets it, with what the hand has shown so far; the others get it when the hand ends.
            var body = new AllMsgS2C();
            body.allTexasNtf.Add(game.EntryNtf());
            body.allTexasNtf.AddRange(game.CatchUp(p.Pid));
            o.Notices.Add((client, IDMsg.texasNtf, body));
        }
        else
        {
            broadcastTable(seat.Table, game.EntryNtf(), o);
        }
        flushTable(seat.Table, o, null);
        ensureTexasTicker();
    }

    void leaveRoom(PlayerRecord p, RoomInfo? req, Outcome o)
    {
        var seat = seatOf(p.Pid);
        o.Body.roomInfo = new RoomInfo { strRoom = House.RoomTexas, nRoomId = seat?.RoomId ?? req?.nRoomId ?? 0 };
        if (seat == null) return;
        _seats.Remove(p.Pid);
        seat.Table.Game.Leave(p.Pid, _clock());
        cashOut(p, seat, o);
        o.Body.fortune = fortune(p);
        o.Body.item = items(p);
        flushTable(seat.Table, o, null);
        if (seat.Table.Empty && _rooms.TryGetValue(seat.RoomId, out var tables)) tables.Remove(seat.Table);
    }

    void texasCmd(PlayerRecord p, TexasCmd? cmd, Outcome o)
    {
        var seat = seatOf(p.Pid);
        if (seat == null) throw new Refused("not seated");
        int parts = cmd == null ? 0 : (cmd.bet != null ? 1 : 0) + (cmd.check != null ? 1 : 0) + (cmd.fold != null ? 1 : 0) + (cmd.showCard != null ? 1 : 0);
        if (cmd == null || parts == 0) throw new Refused("no command");
        if (parts > 1) throw new Refused("one command at a time");
        if (cmd.bet != null && cmd.bet.nChip <= 0) throw new Refused("bad bet");
        int named = cmd.bet?.PID ?? cmd.check?.PID ?? cmd.fold?.PID ?? cmd.showCard?.PID ?? 0;
        if (named != 0 && named != p.Pid) throw new Refused("not your player id");
        string? refused = seat.Table.Game.Act(p.Pid, cmd, _clock());
        if (refused != null) throw new Refused(refused);
        flushTable(seat.Table, o, null);
    }

    void broadcastTable(CardTable table, TexasNtf ntf, Outcome o)
    {
        foreach (var h in table.Game.Humans)
        {
            if (!_online.TryGetValue(h.Pid, out var c)) continue;
            var body = new AllMsgS2C();
            body.allTexasNtf.Add(ntf);
            o.Notices.Add((c, IDMsg.texasNtf, body));
        }
    }
}
