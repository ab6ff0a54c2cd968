using System.ComponentModel;
using ProtoBuf;

namespace msg;

// Shooter progress and arena.

/// <summary>Shooter progress: reply part nebrixInfo, stored in DataNebrixInfo; read by the level map, the idle-coin tree, the result dialog, the rate-the-game prompt and the idle-coin rules of the shooter.</summary>
[ProtoContract(Name = "NebrixInfo")]
public class NebrixInfo
{
    /// <summary>Unix seconds of the last idle-coin claim; the idle-coin fill is counted from it.</summary>
    [ProtoMember(1, Name = "lastRewardTime")]
    public int lastRewardTime { get; set; }

    /// <summary>The next level to play; levels with a lower id are cleared.</summary>
    [ProtoMember(2, Name = "nNextLevel")]
    public int nNextLevel { get; set; }

    /// <summary>Best score per cleared level, indexed by level id.</summary>
    [ProtoMember(3, Name = "allMaxScore")]
    public List<int> allMaxScore { get; set; } = new();
}

/// <summary>Level report: part nebrixReq of request nebrixReq.</summary>
[ProtoContract(Name = "NebrixReq")]
public class NebrixReq
{
    /// <summary>Level id.</summary>
    [ProtoMember(1, Name = "nLevel")]
    public int nLevel { get; set; }

    /// <summary>0 at the start; the level's total score in the result.</summary>
    [ProtoMember(2, Name = "nScore")]
    public int nScore { get; set; }

    /// <summary>False at the start; true in the result.</summary>
    [ProtoMember(3, Name = "isWin")]
    public bool isWin { get; set; }

    /// <summary>Result only: play time in seconds.</summary>
    [ProtoMember(4, Name = "time_s")]
    public int time_s { get; set; }

    /// <summary>Result only: number of tries of this level until the win, taken from the local store (and removed from it) when present.</summary>
    [ProtoMember(5, Name = "tryTillWin")]
    public int tryTillWin { get; set; }

    /// <summary>Result only: rewarded videos watched to continue during the run.</summary>
    [ProtoMember(6, Name = "adCount")]
    public int adCount { get; set; }

    /// <summary>True at the start; false in the result.</summary>
    [ProtoMember(7, Name = "isBeginPlay")]
    public bool isBeginPlay { get; set; }
}

/// <summary>Body part nebrixReward; the idle-coin claim request nebrixReward is sent without it.</summary>
[ProtoContract(Name = "NebrixReward")]
public class NebrixReward
{
    /// <summary>Never filled by the client.</summary>
    [ProtoMember(1, Name = "dummy")]
    public int dummy { get; set; }
}

/// <summary>Body part nebrixUseCoinReborn of request nebrixUseCoinReborn; the death dialog.</summary>
[ProtoContract(Name = "NebrixUseCoinReborn")]
public class NebrixUseCoinReborn
{
    /// <summary>Coins paid for the revive.</summary>
    [ProtoMember(1, Name = "coin")]
    public int coin { get; set; }
}

/// <summary>Arena record: reply part nebrixAreanaInfo, stored in DataNebrixAreanaInfo; read by the arena screen and the lobby.</summary>
[ProtoContract(Name = "NebrixAreanaInfo")]
public class NebrixAreanaInfo
{
    /// <summary>Id of the current arena; 0 when there is none; the lobby shows the arena badge while it differs from the id saved locally when the arena was last opened.</summary>
    [ProtoMember(1, Name = "id")]
    public int id { get; set; }

    /// <summary>Current ranking in rank order, the first entry being rank 1 (the arena screen shows at most the first 8).</summary>
    [ProtoMember(2, Name = "allRank")]
    public List<OneRank> allRank { get; set; } = new();

    /// <summary>The player's own entry; when absent the arena screen hides the own row.</summary>
    [ProtoMember(3, Name = "selfRank")]
    public OneRank? selfRank { get; set; }

    /// <summary>Coins in the prize pool.</summary>
    [ProtoMember(4, Name = "coinInPool")]
    public int coinInPool { get; set; }

    /// <summary>The level that an arena run plays.</summary>
    [ProtoMember(5, Name = "levelID")]
    public int levelID { get; set; }

    /// <summary>Ranking of an earlier day (first of the three record pages).</summary>
    [ProtoMember(10, Name = "allRank_day1")]
    public List<OneRank> allRank_day1 { get; set; } = new();

    /// <summary>Ranking of an earlier day (second record page).</summary>
    [ProtoMember(12, Name = "allRank_day2")]
    public List<OneRank> allRank_day2 { get; set; } = new();

    /// <summary>Ranking of an earlier day (third record page).</summary>
    [ProtoMember(14, Name = "allRank_day3")]
    public List<OneRank> allRank_day3 { get; set; } = new();
}

/// <summary>Arena result: part nebrixAreanaResult of request nebrixAreanaResult; the result dialog in arena mode.</summary>
[ProtoContract(Name = "NebrixAreanaResult")]
public class NebrixAreanaResult
{
    /// <summary>Never filled by the client.</summary>
    [ProtoMember(1, Name = "id")]
    public int id { get; set; }

    /// <summary>The run's total score.</summary>
    [ProtoMember(2, Name = "nScore")]
    public int nScore { get; set; }

    /// <summary>Always true when sent.</summary>
    [ProtoMember(3, Name = "isWin")]
    public bool isWin { get; set; }
}

/// <summary>Reply part showTimeInfo; not read by the client.</summary>
[ProtoContract(Name = "ShowTimeInfo")]
public class ShowTimeInfo
{
    /// <summary>Ids of watched shows.</summary>
    [ProtoMember(1, Name = "allWatched")]
    public List<string> allWatched { get; set; } = new();
}

/// <summary>Body part showTimeReq; never filled by the client, and no request sends it.</summary>
[ProtoContract(Name = "ShowTimeReq")]
public class ShowTimeReq
{
    /// <summary>Id of a watched show.</summary>
    [DefaultValue("")]
    [ProtoMember(1, Name = "id_watched")]
    public string id_watched { get; set; } = "";
}
