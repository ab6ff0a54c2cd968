/*
 * Puts a poker table into a known state and gives tests short builders and readers for it. The
 * constructor stores the own player's records and the room row first and enters room 1 after that,
 * because the table screen is loaded on entry. A test then builds notifications with Enter, Begin,
 * Deal, Bet and the like, hands them to Feed, and reads the outcome from Logic's records or from
 * the screen's nodes. Logic and the data stores are singletons, so they are state shared with the
 * code under test.
 */
using Game.Tests.Net.Msg;
using msg;
using Nebrix.Engine;
using static Game.Tests.Net.Msg.FakeGameServer;

namespace Game.Tests.CardTable;

/// <summary>
/// A game scene with the own player (id 10) holding chips, a room row of blind 100 and the table screen loaded;
/// server notifications are fed straight to the table logic, commands read from the message layer's pending record.
/// </summary>
public abstract class TableFixture : MsgFixture
{
    protected const int Self = 10;
    protected TexasLogic Logic => TexasLogic.Instance;
    protected GameTexas Table => Logic.m_GameTexas!;

    protected TableFixture(int blind = 100, int chips = 1000)
    {
        DataPlayerInfo.Instance.Set(new PlayerInfo { PID = Self, strNickname = "me", nHeadType = 101 });
        DataFortune.Instance.Set(new Fortune { nCoin = 5000 });
        SetChips(chips);
        GameConfig.Manager.Instance.texas_room["room1"] = new GameConfig.texas_room { key = "room1", id = 1, blind = blind };
        Logic.EnterRoom(1);
        Assert.NotNull(Logic.m_GameTexas);
        Host.Frame();
    }

    /// <summary>
    /// Turns "fold=Fold it" into a table line with key fold and English text "Fold it". The text
    /// starts after the first equals sign, so it may hold further ones; the Chinese columns get
    /// fixed fillers.
    /// </summary>
    protected static void LoadTexts(string table, params string[] rows) =>
        LanLogic.Instance.m_config!.allParseFunc[table](rows.Select(r => "key====" + r.Split('=')[0] + ";;;;cn====c;;;;tc====t;;;;en====" + r[(r.IndexOf('=') + 1)..] + ";;;;id====").ToArray());

    protected static void SetChips(int chips) =>
        DataItem.Instance.Set(new Item { PID = Self, allItem = { new OneItem { strID = "item_coin", count = 3 }, new OneItem { strID = "item_chip", count = chips } } });

    /// <summary>
    /// The notifications travel in one message body, so the table logic receives them as one batch.
    /// Feeding them one by one is not the same: a lone event is animated, several together are not.
    /// </summary>
    protected void Feed(params TexasNtf[] ntfs)
    {
        var body = new AllMsgS2C();
        body.allTexasNtf.AddRange(ntfs);
        Logic.HandleNtf_texasntf(Notify(IDMsg.texasNtf, body));
    }

    /// <summary>Players by id and server seat; the own player is one of them when listed.</summary>
    protected static TexasNtf Enter(params (int pid, int pos)[] players)
    {
        // The lists run in parallel: index i of each one describes the same player. Amounts follow
        // from the id, so player 22 brings 2200 coins and 1100 chips.
        var e = new TexasNtf_enterTable();
        foreach (var (pid, pos) in players)
        {
            e.allPID.Add(pid);
            e.allPos.Add(pos);
            e.allPlayer.Add(new PlayerInfo { PID = pid, strNickname = "p" + pid, nHeadType = 1 });
            e.allFortune.Add(new Fortune { PID = pid, nCoin = 100 * pid });
            e.allItem.Add(new Item { PID = pid, allItem = { new OneItem { strID = "item_chip", count = 50 * pid } } });
        }
        return new TexasNtf { enterTable = e };
    }

    protected static TexasNtf Begin(int little, int big) => new() { beginRound = new TexasNtf_beginRound { pos_littleBlind = little, pos_bigBlind = big } };

    protected static TexasNtf Deal(string stage, params (int pid, string cards)[] hands)
    {
        var d = new TexasNtf_distCard { strRoundType = stage };
        foreach (var (pid, cards) in hands) d.allPlayerCard.Add(new PlayerCard { PID = pid, cInfo = Cards.Parse(cards) });
        return new TexasNtf { distCard = d };
    }

    /// <summary>
    /// The chips are the amount added by this bet, not the total put in; now is the stack left
    /// afterwards.
    /// </summary>
    protected static TexasNtf Bet(int pid, int chips, string type, int now = 0) => new() { bet = new TexasNtf_bet { PID = pid, chipBeted = chips, strType = type, chipNow = now } };
    protected static TexasNtf Fold(int pid) => new() { fold = new TexasNtf_fold { PID = pid } };
    protected static TexasNtf Check(int pid) => new() { check = new TexasNtf_check { PID = pid } };
    protected static TexasNtf Turn(int pid, int minBet, int raises = 0) => new() { nextTurn = new TexasNtf_nextTurn { PID = pid, nMinBet = minBet, nRaiseCount = raises } };
    /// <summary>
    /// The ids given are the players who remain at the table after the hand.
    /// </summary>
    protected static TexasNtf End(params int[] stay)
    {
        var e = new TexasNtf_endRound();
        foreach (var pid in stay) e.allPlayer.Add(new PlayerInfo { PID = pid });
        return new TexasNtf { endRound = e };
    }

    /// <summary>
    /// Takes the local seat, where 0 is the own player, not the server's seat number.
    /// </summary>
    protected Transform Seat(int local) => Table.m_allHead[local]!;
    protected Transform Holder(int local) => Table.m_allCard[local]!;
    protected static bool Active(Transform t, string path) => t.Find(path)!.SceneObject.ActiveSelf;
    protected static string TextAt(Transform t, string path) => t.Find(path)!.SceneObject.GetComponent<TextHelper>()!.text;
    /// <summary>
    /// Throws for a player without a record, so check the map first where a player may be gone.
    /// </summary>
    protected int LocalSeat(int pid) => Logic.m_map_pid_info[pid].m_seatID;

    /// <summary>The table command waiting for its reply, or null.</summary>
    protected TexasCmd? PendingCmd =>
        Msg.m_allSendRecord.TryGetValue(IDMsg.texasCmd, out var r) ? r.m_msgC2S.allMsg.texasCmd : null;

    protected void ReplyCmd() => Msg.OnNetData(Packet(Reply(IDMsg.texasCmd)));
}
