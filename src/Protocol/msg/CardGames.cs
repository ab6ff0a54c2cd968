/*
 * Declares the Protocol Buffers messages of two card games in parallel families, JDBP and ZDKP. In
 * each, a Cmd wrapper carries an action and an Ntf wrapper an event; both have one nullable
 * property per case, and a reader learns the case from which property is not null. ProtocolModel
 * adds these classes to its compiled model because they sit in namespace msg and have
 * ProtoContract; its scan passes over a class lacking either. On the wire a value is known by its
 * field number, not its name, so numbers must stay in step with the peer.
 */
using ProtoBuf;

namespace msg;

// The two further server-run card games; the client only decodes them.

/// <summary>Body part jdbpCmd of request jdbpCmd.</summary>
[ProtoContract(Name = "JDBPCmd")]
public class JDBPCmd
{
    /// <summary>
    /// Field numbers count within one class: bipai is 1 here but 20 in JDBPNtf, and bet is 2 here
    /// but 21 there. Nothing in the class stops two properties from being set at once; both would
    /// be encoded.
    /// </summary>
    [ProtoMember(1, Name = "bipai")]
    public JDBPCmd_bipai? bipai { get; set; }

    [ProtoMember(2, Name = "bet")]
    public JDBPCmd_bet? bet { get; set; }

    [ProtoMember(3, Name = "readyForNextRound")]
    public JDBPCmd_readyForNextRound? readyForNextRound { get; set; }

    [ProtoMember(4, Name = "qipai")]
    public JDBPCmd_qipai? qipai { get; set; }

    [ProtoMember(5, Name = "kanpai")]
    public JDBPCmd_kanpai? kanpai { get; set; }
}

/// <summary>Compare hands with an opponent.</summary>
[ProtoContract(Name = "JDBPCmd_bipai")]
public class JDBPCmd_bipai
{
    /// <summary>
    /// A plain int reads as 0 when its field is missing, so a reader can't tell an absent id from a
    /// sent 0.
    /// </summary>
    [ProtoMember(1, Name = "PID")]
    public int PID { get; set; }

    [ProtoMember(2, Name = "PID_compareTo")]
    public int PID_compareTo { get; set; }

    [ProtoMember(3, Name = "nCoin")]
    public int nCoin { get; set; }
}

/// <summary>Bet coins at a multiple.</summary>
[ProtoContract(Name = "JDBPCmd_bet")]
public class JDBPCmd_bet
{
    [ProtoMember(1, Name = "PID")]
    public int PID { get; set; }

    [ProtoMember(2, Name = "nCoin")]
    public int nCoin { get; set; }

    [ProtoMember(3, Name = "nBeishu")]
    public int nBeishu { get; set; }
}

/// <summary>One event; entry of allJDBPNtf.</summary>
[ProtoContract(Name = "JDBPNtf")]
public class JDBPNtf
{
    [ProtoMember(1, Name = "beginRound")]
    public JDBPNtf_beginRound? beginRound { get; set; }

    [ProtoMember(2, Name = "distCard")]
    public JDBPNtf_distCard? distCard { get; set; }

    /// <summary>
    /// Numbers 3 to 7 have no property here, while ZDKPNtf uses them for its race and banker
    /// events. The decoder skips a field number it doesn't know, so an event sent under one of them
    /// would arrive with all properties null and no error.
    /// </summary>
    [ProtoMember(8, Name = "openCard")]
    public JDBPNtf_openCard? openCard { get; set; }

    [ProtoMember(9, Name = "result")]
    public JDBPNtf_result? result { get; set; }

    [ProtoMember(10, Name = "endRound")]
    public JDBPNtf_endRound? endRound { get; set; }

    [ProtoMember(12, Name = "forceWin")]
    public JDBPNtf_forceWin? forceWin { get; set; }

    [ProtoMember(13, Name = "nextTurn")]
    public JDBPNtf_nextTurn? nextTurn { get; set; }

    [ProtoMember(20, Name = "bipai")]
    public JDBPNtf_bipai? bipai { get; set; }

    [ProtoMember(21, Name = "bet")]
    public JDBPNtf_bet? bet { get; set; }

    [ProtoMember(22, Name = "qipai")]
    public JDBPNtf_qipai? qipai { get; set; }

    [ProtoMember(23, Name = "kanpai")]
    public JDBPNtf_kanpai? kanpai { get; set; }

    /// <summary>
    /// The field key is 101 &lt;&lt; 3 | 2 = 810, which takes two bytes (AA 06); numbers up to 15
    /// fit in one.
    /// </summary>
    [ProtoMember(101, Name = "enterTable")]
    public JDBPNtf_enterTable? enterTable { get; set; }

    [ProtoMember(102, Name = "leaveTable")]
    public JDBPNtf_leaveTable? leaveTable { get; set; }
}

/// <summary>ZhuangPID: the banker's player id.</summary>
[ProtoContract(Name = "JDBPNtf_beginRound")]
public class JDBPNtf_beginRound
{
    /// <summary>
    /// The list starts empty, not null. An empty list leaves nothing on the wire, so a message
    /// without entries still decodes to a list that can be looped over.
    /// </summary>
    [ProtoMember(1, Name = "allPlayer")]
    public List<PlayerInfo> allPlayer { get; set; } = new();

    [ProtoMember(2, Name = "allFortune")]
    public List<Fortune> allFortune { get; set; } = new();

    [ProtoMember(3, Name = "zhuangPID")]
    public int zhuangPID { get; set; }
}

[ProtoContract(Name = "JDBPNtf_enterTable")]
public class JDBPNtf_enterTable
{
    [ProtoMember(1, Name = "allPID")]
    public List<int> allPID { get; set; } = new();

    /// <summary>
    /// Number 2 here but 1 in JDBPNtf_beginRound, where 2 is allFortune; field lines can't be
    /// copied between the two classes without checking their numbers.
    /// </summary>
    [ProtoMember(2, Name = "allPlayer")]
    public List<PlayerInfo> allPlayer { get; set; } = new();

    [ProtoMember(3, Name = "allFortune")]
    public List<Fortune> allFortune { get; set; } = new();

    /// <summary>
    /// ZDKPNtf_enterTable has no such list. Nothing ties the count of this list to that of allPID,
    /// so code that pairs them by index has to check both.
    /// </summary>
    [ProtoMember(4, Name = "allPos")]
    public List<int> allPos { get; set; } = new();
}

[ProtoContract(Name = "JDBPNtf_nextTurn")]
public class JDBPNtf_nextTurn
{
    [ProtoMember(1, Name = "PID")]
    public int PID { get; set; }

    [ProtoMember(2, Name = "nSmallRound")]
    public int nSmallRound { get; set; }

    /// <summary>
    /// A missing field reads as false, so just the turns that open a small round need to send it.
    /// </summary>
    [ProtoMember(3, Name = "isNewSmallRound")]
    public bool isNewSmallRound { get; set; }
}

/// <summary>
/// Holds an id and no amounts; the coin lists are in JDBPNtf_result.
/// </summary>
[ProtoContract(Name = "JDBPNtf_forceWin")]
public class JDBPNtf_forceWin
{
    [ProtoMember(1, Name = "winPID")]
    public int winPID { get; set; }
}

/// <summary>A comparison and its winner; field number 3 is not used.</summary>
[ProtoContract(Name = "JDBPNtf_bipai")]
public class JDBPNtf_bipai
{
    [ProtoMember(1, Name = "PID")]
    public int PID { get; set; }

    [ProtoMember(2, Name = "PID_compareTo")]
    public int PID_compareTo { get; set; }

    /// <summary>
    /// Must stay 4: if it were renumbered to close the gap, a winner sent under 4 would be skipped
    /// and this would read 0.
    /// </summary>
    [ProtoMember(4, Name = "PID_win")]
    public int PID_win { get; set; }

    [ProtoMember(5, Name = "coinNow")]
    public int coinNow { get; set; }

    [ProtoMember(6, Name = "coinBet")]
    public int coinBet { get; set; }
}

/// <summary>
/// Fields 1 to 3 match JDBPCmd_bet number for number, and coinNow is added as 4. In JDBPNtf_bipai
/// coinNow is 5.
/// </summary>
[ProtoContract(Name = "JDBPNtf_bet")]
public class JDBPNtf_bet
{
    [ProtoMember(1, Name = "PID")]
    public int PID { get; set; }

    [ProtoMember(2, Name = "nCoin")]
    public int nCoin { get; set; }

    [ProtoMember(3, Name = "nBeishu")]
    public int nBeishu { get; set; }

    [ProtoMember(4, Name = "coinNow")]
    public int coinNow { get; set; }
}

/// <summary>Body part zdkpCmd of request zdkpCmd.</summary>
[ProtoContract(Name = "ZDKPCmd")]
public class ZDKPCmd
{
    [ProtoMember(1, Name = "qiangZhuang")]
    public ZDKPCmd_qiangZhuang? qiangZhuang { get; set; }

    [ProtoMember(2, Name = "bet")]
    public ZDKPCmd_bet? bet { get; set; }

    [ProtoMember(3, Name = "readyForNextRound")]
    public ZDKPCmd_readyForNextRound? readyForNextRound { get; set; }
}

/// <summary>One event; entry of allZDKPNtf.</summary>
[ProtoContract(Name = "ZDKPNtf")]
public class ZDKPNtf
{
    /// <summary>
    /// Cases that share a name with JDBPNtf share its number too: beginRound 1, distCard 2,
    /// openCard 8, result 9, endRound 10, enterTable 101 and leaveTable 102.
    /// </summary>
    [ProtoMember(1, Name = "beginRound")]
    public ZDKPNtf_beginRound? beginRound { get; set; }

    [ProtoMember(2, Name = "distCard")]
    public ZDKPNtf_distCard? distCard { get; set; }

    [ProtoMember(3, Name = "race1")]
    public ZDKPNtf_race1? race1 { get; set; }

    [ProtoMember(4, Name = "race1Finished")]
    public ZDKPNtf_race1Finished? race1Finished { get; set; }

    [ProtoMember(5, Name = "setBanker")]
    public ZDKPNtf_setBanker? setBanker { get; set; }

    [ProtoMember(6, Name = "race2")]
    public ZDKPNtf_race2? race2 { get; set; }

    [ProtoMember(7, Name = "race2Finished")]
    public ZDKPNtf_race2Finished? race2Finished { get; set; }

    [ProtoMember(8, Name = "openCard")]
    public ZDKPNtf_openCard? openCard { get; set; }

    [ProtoMember(9, Name = "result")]
    public ZDKPNtf_result? result { get; set; }

    [ProtoMember(10, Name = "endRound")]
    public ZDKPNtf_endRound? endRound { get; set; }

    [ProtoMember(101, Name = "enterTable")]
    public ZDKPNtf_enterTable? enterTable { get; set; }

    [ProtoMember(102, Name = "leaveTable")]
    public ZDKPNtf_leaveTable? leaveTable { get; set; }
}

/// <summary>
/// Has no fields, so its presence is the whole message: the sender must assign an instance to
/// race1Finished, as null sends nothing. An empty instance takes two bytes in ZDKPNtf, the key 4
/// &lt;&lt; 3 | 2 = 34 (22 in hex) and a length of 0.
/// </summary>
[ProtoContract(Name = "ZDKPNtf_race1Finished")]
public class ZDKPNtf_race1Finished
{
}

/// <summary>
/// Signals by presence in the same way as ZDKPNtf_race1Finished, under number 7 of ZDKPNtf.
/// </summary>
[ProtoContract(Name = "ZDKPNtf_race2Finished")]
public class ZDKPNtf_race2Finished
{
}

/// <summary>
/// Carries no banker id, unlike JDBPNtf_beginRound with its zhuangPID; in this game the banker
/// comes in an event of its own, ZDKPNtf_setBanker.
/// </summary>
[ProtoContract(Name = "ZDKPNtf_beginRound")]
public class ZDKPNtf_beginRound
{
    [ProtoMember(1, Name = "allPlayer")]
    public List<PlayerInfo> allPlayer { get; set; } = new();

    [ProtoMember(2, Name = "allFortune")]
    public List<Fortune> allFortune { get; set; } = new();
}

[ProtoContract(Name = "ZDKPNtf_enterTable")]
public class ZDKPNtf_enterTable
{
    [ProtoMember(1, Name = "allPID")]
    public List<int> allPID { get; set; } = new();

    [ProtoMember(2, Name = "allPlayer")]
    public List<PlayerInfo> allPlayer { get; set; } = new();

    [ProtoMember(3, Name = "allFortune")]
    public List<Fortune> allFortune { get; set; } = new();
}

/// <summary>
/// Encodes exactly like ZDKPNtf_setBanker and ZDKPNtf_race2. Just the property of ZDKPNtf that
/// holds it tells them apart, so a value put under the wrong one decodes without an error.
/// </summary>
[ProtoContract(Name = "ZDKPNtf_race1")]
public class ZDKPNtf_race1
{
    [ProtoMember(1, Name = "PID")]
    public int PID { get; set; }

    [ProtoMember(2, Name = "nMulti")]
    public int nMulti { get; set; }
}

[ProtoContract(Name = "ZDKPNtf_setBanker")]
public class ZDKPNtf_setBanker
{
    [ProtoMember(1, Name = "PID")]
    public int PID { get; set; }

    [ProtoMember(2, Name = "nMulti")]
    public int nMulti { get; set; }
}

[ProtoContract(Name = "ZDKPNtf_race2")]
public class ZDKPNtf_race2
{
    [ProtoMember(1, Name = "PID")]
    public int PID { get; set; }

    [ProtoMember(2, Name = "nMulti")]
    public int nMulti { get; set; }
}

[ProtoContract(Name = "ZDKPCmd_qiangZhuang")]
public class ZDKPCmd_qiangZhuang
{
    [ProtoMember(1, Name = "PID")]
    public int PID { get; set; }

    [ProtoMember(2, Name = "nMulti")]
    public int nMulti { get; set; }
}

/// <summary>
/// Field 2 is nMulti here but nCoin in JDBPCmd_bet. Both are ints, so bytes of one read as the
/// other would give a wrong meaning and no failure.
/// </summary>
[ProtoContract(Name = "ZDKPCmd_bet")]
public class ZDKPCmd_bet
{
    [ProtoMember(1, Name = "PID")]
    public int PID { get; set; }

    [ProtoMember(2, Name = "nMulti")]
    public int nMulti { get; set; }
}

[ProtoContract(Name = "JDBPNtf_distCard")]
public class JDBPNtf_distCard
{
    [ProtoMember(1, Name = "allPlayerCard")]
    public List<PlayerCard> allPlayerCard { get; set; } = new();
}

/// <summary>
/// A separate type from JDBPNtf_distCard though the two encode alike, so a field added to one
/// doesn't reach the other.
/// </summary>
[ProtoContract(Name = "ZDKPNtf_distCard")]
public class ZDKPNtf_distCard
{
    [ProtoMember(1, Name = "allPlayerCard")]
    public List<PlayerCard> allPlayerCard { get; set; } = new();
}

[ProtoContract(Name = "JDBPNtf_openCard")]
public class JDBPNtf_openCard
{
    [ProtoMember(1, Name = "allPID")]
    public List<int> allPID { get; set; } = new();

    /// <summary>
    /// Entries must not be null: Protocol Buffers has no null element and the serializer throws on
    /// one, which WriteFrame reports as -1.
    /// </summary>
    [ProtoMember(2, Name = "allNiuType")]
    public List<string> allNiuType { get; set; } = new();
}

[ProtoContract(Name = "ZDKPNtf_openCard")]
public class ZDKPNtf_openCard
{
    [ProtoMember(1, Name = "allPID")]
    public List<int> allPID { get; set; } = new();

    [ProtoMember(2, Name = "allNiuType")]
    public List<string> allNiuType { get; set; } = new();
}

[ProtoContract(Name = "JDBPNtf_result")]
public class JDBPNtf_result
{
    [ProtoMember(1, Name = "allPID")]
    public List<int> allPID { get; set; } = new();

    [ProtoMember(2, Name = "allCoinNow")]
    public List<int> allCoinNow { get; set; } = new();

    /// <summary>
    /// Signed, so a loss can be sent as a negative number. Such a value is widened to 64 bits and
    /// takes ten bytes, where 5 takes one.
    /// </summary>
    [ProtoMember(3, Name = "allCoinChanged")]
    public List<int> allCoinChanged { get; set; } = new();
}

[ProtoContract(Name = "ZDKPNtf_result")]
public class ZDKPNtf_result
{
    [ProtoMember(1, Name = "allPID")]
    public List<int> allPID { get; set; } = new();

    [ProtoMember(2, Name = "allCoinNow")]
    public List<int> allCoinNow { get; set; } = new();

    [ProtoMember(3, Name = "allCoinChanged")]
    public List<int> allCoinChanged { get; set; } = new();
}

[ProtoContract(Name = "JDBPNtf_endRound")]
public class JDBPNtf_endRound
{
    /// <summary>
    /// Counts toward the 10236 bytes that a frame's body may hold (10240 less the 4 header bytes);
    /// WriteFrame refuses a longer message.
    /// </summary>
    [ProtoMember(1, Name = "allPlayer")]
    public List<PlayerInfo> allPlayer { get; set; } = new();
}

[ProtoContract(Name = "ZDKPNtf_endRound")]
public class ZDKPNtf_endRound
{
    [ProtoMember(1, Name = "allPlayer")]
    public List<PlayerInfo> allPlayer { get; set; } = new();
}

[ProtoContract(Name = "JDBPCmd_readyForNextRound")]
public class JDBPCmd_readyForNextRound
{
    [ProtoMember(1, Name = "PID")]
    public int PID { get; set; }
}

/// <summary>
/// Has the same single field as JDBPCmd_kanpai and JDBPCmd_readyForNextRound, so the action lies in
/// which property of JDBPCmd is set, not in this content.
/// </summary>
[ProtoContract(Name = "JDBPCmd_qipai")]
public class JDBPCmd_qipai
{
    [ProtoMember(1, Name = "PID")]
    public int PID { get; set; }
}

[ProtoContract(Name = "JDBPCmd_kanpai")]
public class JDBPCmd_kanpai
{
    [ProtoMember(1, Name = "PID")]
    public int PID { get; set; }
}

[ProtoContract(Name = "JDBPNtf_leaveTable")]
public class JDBPNtf_leaveTable
{
    [ProtoMember(1, Name = "PID")]
    public int PID { get; set; }
}

[ProtoContract(Name = "JDBPNtf_qipai")]
public class JDBPNtf_qipai
{
    [ProtoMember(1, Name = "PID")]
    public int PID { get; set; }
}

[ProtoContract(Name = "JDBPNtf_kanpai")]
public class JDBPNtf_kanpai
{
    [ProtoMember(1, Name = "PID")]
    public int PID { get; set; }
}

[ProtoContract(Name = "ZDKPCmd_readyForNextRound")]
public class ZDKPCmd_readyForNextRound
{
    [ProtoMember(1, Name = "PID")]
    public int PID { get; set; }
}

/// <summary>
/// Names one player, where ZDKPNtf_enterTable has a list of ids; several players leaving need one
/// event each.
/// </summary>
[ProtoContract(Name = "ZDKPNtf_leaveTable")]
public class ZDKPNtf_leaveTable
{
    [ProtoMember(1, Name = "PID")]
    public int PID { get; set; }
}
