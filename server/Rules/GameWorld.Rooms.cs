using msg;
using Nebrix.Engine;
using Nebrix.Server.Store;

namespace Nebrix.Server.Rules;

/// <summary>A player's seat at a card table; kept in memory while the server runs.</summary>
internal sealed class Seat
{
    public required int RoomId;
    public required CardTable Table;
    public required int Pos;
}

/// <summary>One five-seat table of a card room. No hand is dealt: players are seated and see each other.</summary>
internal sealed class CardTable
{
    public readonly int[] Pids = new int[House.SeatsPerTable];
    public bool Empty => Pids.All(p => p == 0);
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
        if (seat == null)
        {
            if (p.Coins < room.coinMin) throw new Refused("not enough coin for this room");
            if (room.coinMax >= 0 && p.Coins > room.coinMax) throw new Refused("too many coins for this room");
            if (!_rooms.TryGetValue(room.id, out var tables)) _rooms[room.id] = tables = new List<CardTable>();
            var table = tables.FirstOrDefault(t => t.Pids.Contains(0));
            if (table == null) tables.Add(table = new CardTable());
            int pos = Array.IndexOf(table.Pids, 0);
            table.Pids[pos] = p.Pid;
            seat = new Seat { RoomId = room.id, Table = table, Pos = pos };
            _seats[p.Pid] = seat;
            // Without a dealer a seating counts as one hand played for the missions.
            p.TexasPlays++;
            changed();
            var mission = new AllMsgS2C();
            mission.allMission.AddRange(missions(p));
            o.Notices.Add((client, IDMsg.ntfMission, mission));
        }
        o.Body.roomInfo = new RoomInfo { strRoom = House.RoomTexas, nRoomId = room.id };
        o.Body.fortune = fortune(p);
        o.Body.item = items(p);
        broadcastTable(seat.Table, tableEntry(seat.Table), o);
    }

    void leaveRoom(PlayerRecord p, RoomInfo? req, Outcome o)
    {
        var seat = seatOf(p.Pid);
        o.Body.roomInfo = new RoomInfo { strRoom = House.RoomTexas, nRoomId = seat?.RoomId ?? req?.nRoomId ?? 0 };
        if (seat == null) return;
        seat.Table.Pids[seat.Pos] = 0;
        _seats.Remove(p.Pid);
        if (seat.Table.Empty && _rooms.TryGetValue(seat.RoomId, out var tables)) tables.Remove(seat.Table);
        var ntf = new TexasNtf { leaveTable = new TexasNtf_leaveTable { PID = p.Pid } };
        broadcastTable(seat.Table, ntf, o);
    }

    void texasCmd(PlayerRecord p, TexasCmd? cmd, Outcome o)
    {
        if (seatOf(p.Pid) == null) throw new Refused("not seated");
        if (cmd == null || (cmd.bet == null && cmd.check == null && cmd.fold == null && cmd.showCard == null)) throw new Refused("no command");
        if (cmd.bet != null && cmd.bet.nChip <= 0) throw new Refused("bad bet");
        // No hand is dealt on this server: the command is acknowledged and changes nothing.
        Log.Info("server: table command from player " + p.Pid + " acknowledged (no hand under way)");
    }

    TexasNtf tableEntry(CardTable table)
    {
        var e = new TexasNtf_enterTable();
        for (int pos = 0; pos < table.Pids.Length; pos++)
        {
            if (table.Pids[pos] == 0 || !_byPid.TryGetValue(table.Pids[pos], out var x)) continue;
            e.allPID.Add(x.Pid);
            e.allPlayer.Add(playerInfo(x));
            e.allFortune.Add(fortune(x));
            e.allItem.Add(items(x));
            e.allPos.Add(pos);
        }
        return new TexasNtf { enterTable = e };
    }

    void broadcastTable(CardTable table, TexasNtf ntf, Outcome o)
    {
        foreach (int pid in table.Pids)
        {
            if (pid == 0 || !_online.TryGetValue(pid, out var c)) continue;
            var body = new AllMsgS2C();
            body.allTexasNtf.Add(ntf);
            o.Notices.Add((c, IDMsg.texasNtf, body));
        }
    }
}
