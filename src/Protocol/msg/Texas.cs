using System.ComponentModel;
using ProtoBuf;

namespace msg;

// Texas hold'em commands and table events.

/// <summary>One card.</summary>
[ProtoContract(Name = "CardInfo")]
public class CardInfo
{
    /// <summary>Suit code: 0 heart, 1 diamond, 2 club, 3 spade (0 and 1 drawn red, 2 and 3 black).</summary>
    [ProtoMember(1, Name = "nT", IsRequired = true)]
    public int nT { get; set; }

    /// <summary>Card number 1 to 13, 1 being the ace.</summary>
    [ProtoMember(2, Name = "num", IsRequired = true)]
    public int num { get; set; }
}

/// <summary>The cards of one player.</summary>
[ProtoContract(Name = "PlayerCard")]
public class PlayerCard
{
    /// <summary>Owner's player id.</summary>
    [ProtoMember(1, Name = "PID", IsRequired = true)]
    public int PID { get; set; }

    /// <summary>The cards, in dealing order.</summary>
    [ProtoMember(2, Name = "cInfo")]
    public List<CardInfo> cInfo { get; set; } = new();

    /// <summary>Hand-type name of the bull card game; not read by the card table.</summary>
    [DefaultValue("")]
    [ProtoMember(3, Name = "strNiuType")]
    public string strNiuType { get; set; } = "";
}

/// <summary>Command envelope: part texasCmd.</summary>
[ProtoContract(Name = "TexasCmd")]
public class TexasCmd
{
    /// <summary>Bet, call or raise.</summary>
    [ProtoMember(2, Name = "bet")]
    public TexasCmd_bet? bet { get; set; }

    /// <summary>Check.</summary>
    [ProtoMember(3, Name = "check")]
    public TexasCmd_check? check { get; set; }

    /// <summary>Fold.</summary>
    [ProtoMember(4, Name = "fold")]
    public TexasCmd_fold? fold { get; set; }

    /// <summary>Show the own cards after the hand.</summary>
    [ProtoMember(5, Name = "showCard")]
    public TexasCmd_showCard? showCard { get; set; }
}

[ProtoContract(Name = "TexasCmd_bet")]
public class TexasCmd_bet
{
    /// <summary>Own player id (PlayerLogic.GetPID).</summary>
    [ProtoMember(1, Name = "PID")]
    public int PID { get; set; }

    /// <summary>Chips to put in; the client sends it only when the player holds at least that many chips.</summary>
    [ProtoMember(2, Name = "nChip")]
    public int nChip { get; set; }

    /// <summary>Never filled by the client; the server names the kind of bet in its TexasNtf_bet.</summary>
    [DefaultValue("")]
    [ProtoMember(3, Name = "strType")]
    public string strType { get; set; } = "";
}

[ProtoContract(Name = "TexasCmd_check")]
public class TexasCmd_check
{
    /// <summary>Own player id.</summary>
    [ProtoMember(1, Name = "PID")]
    public int PID { get; set; }
}

[ProtoContract(Name = "TexasCmd_fold")]
public class TexasCmd_fold
{
    /// <summary>Own player id.</summary>
    [ProtoMember(1, Name = "PID")]
    public int PID { get; set; }
}

[ProtoContract(Name = "TexasCmd_showCard")]
public class TexasCmd_showCard
{
    /// <summary>Own player id.</summary>
    [ProtoMember(1, Name = "PID")]
    public int PID { get; set; }
}

/// <summary>One table event.</summary>
[ProtoContract(Name = "TexasNtf")]
public class TexasNtf
{
    /// <summary>A hand begins.</summary>
    [ProtoMember(1, Name = "beginRound")]
    public TexasNtf_beginRound? beginRound { get; set; }

    /// <summary>Cards are dealt for a betting stage.</summary>
    [ProtoMember(2, Name = "distCard")]
    public TexasNtf_distCard? distCard { get; set; }

    /// <summary>Cards are opened; not read by the client.</summary>
    [ProtoMember(8, Name = "openCard")]
    public TexasNtf_openCard? openCard { get; set; }

    /// <summary>Result of the hand.</summary>
    [ProtoMember(9, Name = "result")]
    public TexasNtf_result? result { get; set; }

    /// <summary>The hand ends.</summary>
    [ProtoMember(10, Name = "endRound")]
    public TexasNtf_endRound? endRound { get; set; }

    /// <summary>A player is to act.</summary>
    [ProtoMember(13, Name = "nextTurn")]
    public TexasNtf_nextTurn? nextTurn { get; set; }

    /// <summary>A player shows cards.</summary>
    [ProtoMember(14, Name = "showCard")]
    public TexasNtf_showCard? showCard { get; set; }

    /// <summary>A player bets.</summary>
    [ProtoMember(21, Name = "bet")]
    public TexasNtf_bet? bet { get; set; }

    /// <summary>A player checks.</summary>
    [ProtoMember(22, Name = "check")]
    public TexasNtf_check? check { get; set; }

    /// <summary>A player folds.</summary>
    [ProtoMember(23, Name = "fold")]
    public TexasNtf_fold? fold { get; set; }

    /// <summary>Players at the table.</summary>
    [ProtoMember(101, Name = "enterTable")]
    public TexasNtf_enterTable? enterTable { get; set; }

    /// <summary>A player leaves.</summary>
    [ProtoMember(102, Name = "leaveTable")]
    public TexasNtf_leaveTable? leaveTable { get; set; }
}

[ProtoContract(Name = "TexasNtf_beginRound")]
public class TexasNtf_beginRound
{
    /// <summary>Players of the hand.</summary>
    [ProtoMember(1, Name = "allPlayer")]
    public List<PlayerInfo> allPlayer { get; set; } = new();

    /// <summary>Their wealth records.</summary>
    [ProtoMember(2, Name = "allFortune")]
    public List<Fortune> allFortune { get; set; } = new();

    /// <summary>Their item records.</summary>
    [ProtoMember(3, Name = "allItem")]
    public List<Item> allItem { get; set; } = new();

    /// <summary>Their seats; not read by the client.</summary>
    [ProtoMember(4, Name = "allPos")]
    public List<int> allPos { get; set; } = new();

    /// <summary>Seat of the small blind.</summary>
    [ProtoMember(5, Name = "pos_littleBlind")]
    public int pos_littleBlind { get; set; }

    /// <summary>Seat of the big blind.</summary>
    [ProtoMember(6, Name = "pos_bigBlind")]
    public int pos_bigBlind { get; set; }
}

[ProtoContract(Name = "TexasNtf_distCard")]
public class TexasNtf_distCard
{
    /// <summary>The dealt cards, one entry per owner.</summary>
    [ProtoMember(1, Name = "allPlayerCard")]
    public List<PlayerCard> allPlayerCard { get; set; } = new();

    /// <summary>Betting stage: "preFlop", "flop", "turn" or "river" (the table logic's constants).</summary>
    [DefaultValue("")]
    [ProtoMember(2, Name = "strRoundType")]
    public string strRoundType { get; set; } = "";
}

/// <summary>Not read by the client.</summary>
[ProtoContract(Name = "TexasNtf_openCard")]
public class TexasNtf_openCard
{
    /// <summary>Player id (spelled in lower case).</summary>
    [ProtoMember(1, Name = "pid")]
    public int pid { get; set; }

    /// <summary>Opened cards.</summary>
    [ProtoMember(2, Name = "allPlayerCard")]
    public List<PlayerCard> allPlayerCard { get; set; } = new();
}

[ProtoContract(Name = "TexasNtf_result")]
public class TexasNtf_result
{
    /// <summary>Players of the result.</summary>
    [ProtoMember(1, Name = "allPID")]
    public List<int> allPID { get; set; } = new();

    /// <summary>Each player's chips after the hand.</summary>
    [ProtoMember(2, Name = "allChipNow")]
    public List<int> allChipNow { get; set; } = new();

    /// <summary>Each player's chip change in this hand.</summary>
    [ProtoMember(3, Name = "allChipChanged")]
    public List<int> allChipChanged { get; set; } = new();

    /// <summary>Players whose cards are shown to everyone.</summary>
    [ProtoMember(4, Name = "allForceShowCardPID")]
    public List<int> allForceShowCardPID { get; set; } = new();

    /// <summary>Winners; not read by the client.</summary>
    [ProtoMember(5, Name = "allWinPID")]
    public List<int> allWinPID { get; set; } = new();
}

[ProtoContract(Name = "TexasNtf_endRound")]
public class TexasNtf_endRound
{
    /// <summary>Players at the end of the hand.</summary>
    [ProtoMember(1, Name = "allPlayer")]
    public List<PlayerInfo> allPlayer { get; set; } = new();
}

[ProtoContract(Name = "TexasNtf_enterTable")]
public class TexasNtf_enterTable
{
    /// <summary>Ids of the players at the table.</summary>
    [ProtoMember(1, Name = "allPID")]
    public List<int> allPID { get; set; } = new();

    /// <summary>Their player records.</summary>
    [ProtoMember(2, Name = "allPlayer")]
    public List<PlayerInfo> allPlayer { get; set; } = new();

    /// <summary>Their wealth records.</summary>
    [ProtoMember(3, Name = "allFortune")]
    public List<Fortune> allFortune { get; set; } = new();

    /// <summary>Their item records.</summary>
    [ProtoMember(4, Name = "allItem")]
    public List<Item> allItem { get; set; } = new();

    /// <summary>Their seats.</summary>
    [ProtoMember(5, Name = "allPos")]
    public List<int> allPos { get; set; } = new();
}

[ProtoContract(Name = "TexasNtf_nextTurn")]
public class TexasNtf_nextTurn
{
    /// <summary>Player to act.</summary>
    [ProtoMember(1, Name = "PID")]
    public int PID { get; set; }

    /// <summary>Betting stage; not read by the client.</summary>
    [DefaultValue("")]
    [ProtoMember(2, Name = "strRoundType")]
    public string strRoundType { get; set; } = "";

    /// <summary>Raise count shown with the turn.</summary>
    [ProtoMember(3, Name = "nRaiseCount")]
    public int nRaiseCount { get; set; }

    /// <summary>Minimum bet for the acting player.</summary>
    [ProtoMember(4, Name = "nMinBet")]
    public int nMinBet { get; set; }
}

[ProtoContract(Name = "TexasNtf_bet")]
public class TexasNtf_bet
{
    /// <summary>Betting player.</summary>
    [ProtoMember(1, Name = "PID")]
    public int PID { get; set; }

    /// <summary>Chips put in by this bet.</summary>
    [ProtoMember(2, Name = "chipBeted")]
    public int chipBeted { get; set; }

    /// <summary>Kind of bet: "call", "raise" or "allIn".</summary>
    [DefaultValue("")]
    [ProtoMember(3, Name = "strType")]
    public string strType { get; set; } = "";

    /// <summary>The player's chips left.</summary>
    [ProtoMember(4, Name = "chipNow")]
    public int chipNow { get; set; }

    /// <summary>Not read by the client.</summary>
    [ProtoMember(5, Name = "minBet")]
    public int minBet { get; set; }
}

[ProtoContract(Name = "TexasNtf_leaveTable")]
public class TexasNtf_leaveTable
{
    /// <summary>The player concerned.</summary>
    [ProtoMember(1, Name = "PID")]
    public int PID { get; set; }
}

[ProtoContract(Name = "TexasNtf_check")]
public class TexasNtf_check
{
    /// <summary>The player concerned.</summary>
    [ProtoMember(1, Name = "PID")]
    public int PID { get; set; }
}

[ProtoContract(Name = "TexasNtf_showCard")]
public class TexasNtf_showCard
{
    /// <summary>The player concerned.</summary>
    [ProtoMember(1, Name = "PID")]
    public int PID { get; set; }
}

[ProtoContract(Name = "TexasNtf_fold")]
public class TexasNtf_fold
{
    /// <summary>The player concerned.</summary>
    [ProtoMember(1, Name = "PID")]
    public int PID { get; set; }
}
