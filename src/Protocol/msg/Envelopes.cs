using System.ComponentModel;
using ProtoBuf;

namespace msg;

// Envelopes, headers and bodies of every exchange with the game server.

/// <summary>Request envelope; packet kind 1.</summary>
[ProtoContract(Name = "MsgC2S")]
public class MsgC2S
{
    /// <summary>Null only in a received envelope that lacked it, which the network manager drops.</summary>
    [ProtoMember(1, Name = "head", IsRequired = true)]
    public HeadC2S head { get; set; } = null!;

    /// <summary>Null only in a received envelope that lacked it, which the network manager drops.</summary>
    [ProtoMember(2, Name = "allMsg", IsRequired = true)]
    public AllMsgC2S allMsg { get; set; } = null!;
}

[ProtoContract(Name = "MsgS2C")]
public class MsgS2C
{
    /// <summary>Null only in a received envelope that lacked it, which the network manager drops.</summary>
    [ProtoMember(1, Name = "head", IsRequired = true)]
    public HeadS2C head { get; set; } = null!;

    /// <summary>Null only in a received envelope that lacked it, which the network manager drops.</summary>
    [ProtoMember(2, Name = "allMsg", IsRequired = true)]
    public AllMsgS2C allMsg { get; set; } = null!;
}

[ProtoContract(Name = "NotifyS2C")]
public class NotifyS2C
{
    /// <summary>Null only in a received envelope that lacked it, which the network manager drops.</summary>
    [ProtoMember(1, Name = "head", IsRequired = true)]
    public HeadS2C head { get; set; } = null!;

    /// <summary>Null only in a received envelope that lacked it, which the network manager drops.</summary>
    [ProtoMember(2, Name = "allMsg", IsRequired = true)]
    public AllMsgS2C allMsg { get; set; } = null!;
}

/// <summary>Request header; built by the message layer's send step, for every request.</summary>
[ProtoContract(Name = "HeadC2S")]
public class HeadC2S
{
    /// <summary>The request's message id.</summary>
    [ProtoMember(1, Name = "ID", IsRequired = true)]
    public IDMsg ID { get; set; }

    /// <summary>The message layer's sequence counter: 0 for the first request after start, one more for each request sent, never reset (also not on reconnect).</summary>
    [ProtoMember(2, Name = "seq", IsRequired = true)]
    public int seq { get; set; }

    /// <summary>Device clock in whole Unix seconds when the request is sent; also the start of its 10-second time-out.</summary>
    [ProtoMember(3, Name = "timeStamp", IsRequired = true)]
    public int timeStamp { get; set; }

    /// <summary>The player id (PlayerLogic.GetPID); 0 until the first player record has arrived.</summary>
    [ProtoMember(4, Name = "PID", IsRequired = true)]
    public int PID { get; set; }

    /// <summary>Always the empty text.</summary>
    [ProtoMember(6, Name = "logdir", IsRequired = true)]
    public string logdir { get; set; } = "";

    /// <summary>Never filled by the client.</summary>
    [DefaultValue("")]
    [ProtoMember(7, Name = "codeid")]
    public string codeid { get; set; } = "";

    /// <summary>Never filled.</summary>
    [ProtoMember(100, Name = "extBytes")]
    public byte[]? extBytes { get; set; }

    /// <summary>Never filled.</summary>
    [DefaultValue("")]
    [ProtoMember(101, Name = "extJson")]
    public string extJson { get; set; } = "";
}

/// <summary>Response and notify header.</summary>
[ProtoContract(Name = "HeadS2C")]
public class HeadS2C
{
    /// <summary>Response: the id of the request it answers (the only key by which the reply is matched); notify: the notify's id.</summary>
    [ProtoMember(1, Name = "ID", IsRequired = true)]
    public IDMsg ID { get; set; }

    /// <summary>Not read by the client.</summary>
    [ProtoMember(2, Name = "seq", IsRequired = true)]
    public int seq { get; set; }

    /// <summary>Not read by the client.</summary>
    [ProtoMember(3, Name = "inSeq", IsRequired = true)]
    public int inSeq { get; set; }

    /// <summary>Not read by the client.</summary>
    [ProtoMember(4, Name = "inTimeStamp", IsRequired = true)]
    public int inTimeStamp { get; set; }

    /// <summary>Not read by the client.</summary>
    [ProtoMember(6, Name = "PID", IsRequired = true)]
    public int PID { get; set; }

    /// <summary>Error id (IDError), 0 for none; read by the callbacks that react to one error (profile, room entry, exchange, revive).</summary>
    [ProtoMember(7, Name = "IDErr", IsRequired = true)]
    public int IDErr { get; set; }

    /// <summary>Error text; empty on success. A response with a non-empty text runs the request's error callback and stores nothing; a failed login shows the error text as a toast.</summary>
    [ProtoMember(8, Name = "ErrDesc", IsRequired = true)]
    public string ErrDesc { get; set; } = "";

    /// <summary>Not read by the client.</summary>
    [ProtoMember(9, Name = "logdir", IsRequired = true)]
    public string logdir { get; set; } = "";

    /// <summary>Not read by the client.</summary>
    [DefaultValue("")]
    [ProtoMember(10, Name = "codeid")]
    public string codeid { get; set; } = "";

    /// <summary>Server clock in whole Unix seconds; the login reply's value sets the server-time offset (Tools.Time.SetUnixTimer_server).</summary>
    [ProtoMember(11, Name = "timeStamp")]
    public int timeStamp { get; set; }

    /// <summary>Not read by the client.</summary>
    [ProtoMember(100, Name = "extBytes")]
    public byte[]? extBytes { get; set; }

    /// <summary>Not read by the client.</summary>
    [DefaultValue("")]
    [ProtoMember(101, Name = "extJson")]
    public string extJson { get; set; } = "";
}

/// <summary>Request body.</summary>
[ProtoContract(Name = "AllMsgC2S")]
public class AllMsgC2S
{
    /// <summary>Never filled by the client.</summary>
    [ProtoMember(1, Name = "playerInfo")]
    public PlayerInfo? playerInfo { get; set; }

    /// <summary>Never filled.</summary>
    [ProtoMember(6, Name = "fortune")]
    public Fortune? fortune { get; set; }

    /// <summary>Login (16).</summary>
    [ProtoMember(7, Name = "loginC2S")]
    public LoginC2S? loginC2S { get; set; }

    /// <summary>Never filled.</summary>
    [ProtoMember(8, Name = "allSavedInfoKey")]
    public List<string> allSavedInfoKey { get; set; } = new();

    /// <summary>EnterRoom (17), leaveRoom (18).</summary>
    [ProtoMember(9, Name = "roomInfo")]
    public RoomInfo? roomInfo { get; set; }

    /// <summary>ZdkpCmd (102).</summary>
    [ProtoMember(10, Name = "zdkpCmd")]
    public ZDKPCmd? zdkpCmd { get; set; }

    /// <summary>GetMissionReward (31).</summary>
    [ProtoMember(11, Name = "getMissionReward")]
    public GetMissionReward? getMissionReward { get; set; }

    /// <summary>Never filled.</summary>
    [ProtoMember(12, Name = "getSigninReward")]
    public GetSigninReward? getSigninReward { get; set; }

    /// <summary>ModifyPlayerInfo (35).</summary>
    [ProtoMember(13, Name = "modifyPlayerInfo")]
    public ModifyPlayerInfo? modifyPlayerInfo { get; set; }

    /// <summary>AddStatistic (36).</summary>
    [ProtoMember(14, Name = "addStatistic")]
    public AddStatistic? addStatistic { get; set; }

    /// <summary>JdbpCmd (202).</summary>
    [ProtoMember(15, Name = "jdbpCmd")]
    public JDBPCmd? jdbpCmd { get; set; }

    /// <summary>TexasCmd (302).</summary>
    [ProtoMember(16, Name = "texasCmd")]
    public TexasCmd? texasCmd { get; set; }

    /// <summary>Never filled.</summary>
    [ProtoMember(17, Name = "item")]
    public Item? item { get; set; }

    /// <summary>ExchangeChipToCoin (22).</summary>
    [ProtoMember(18, Name = "exchangeChipToCoin")]
    public ExchangeChipToCoin? exchangeChipToCoin { get; set; }

    /// <summary>ExchangeCoinToItem (23).</summary>
    [ProtoMember(19, Name = "exchangeCoinToItem")]
    public ExchangeCoinToItem? exchangeCoinToItem { get; set; }

    /// <summary>NebrixReq (402).</summary>
    [ProtoMember(30, Name = "nebrixReq")]
    public NebrixReq? nebrixReq { get; set; }

    /// <summary>Never filled.</summary>
    [ProtoMember(31, Name = "nebrixReward")]
    public NebrixReward? nebrixReward { get; set; }

    /// <summary>SetSaveData (38).</summary>
    [ProtoMember(32, Name = "saveData")]
    public SaveData? saveData { get; set; }

    /// <summary>InitFirebase (25).</summary>
    [ProtoMember(33, Name = "firebase")]
    public Firebase? firebase { get; set; }

    /// <summary>NebrixUseCoinReborn (403).</summary>
    [ProtoMember(34, Name = "nebrixUseCoinReborn")]
    public NebrixUseCoinReborn? nebrixUseCoinReborn { get; set; }

    /// <summary>Never filled.</summary>
    [ProtoMember(35, Name = "showTimeReq")]
    public ShowTimeReq? showTimeReq { get; set; }

    /// <summary>ModifyEmail (39).</summary>
    [ProtoMember(36, Name = "modifyEmail")]
    public ModifyEmail? modifyEmail { get; set; }

    /// <summary>GetOneEmail (41).</summary>
    [ProtoMember(37, Name = "getOneEmail")]
    public GetOneEmail? getOneEmail { get; set; }

    /// <summary>Feedback (42).</summary>
    [ProtoMember(38, Name = "feedback")]
    public EmailPack? feedback { get; set; }

    /// <summary>NebrixAreanaResult (406).</summary>
    [ProtoMember(39, Name = "nebrixAreanaResult")]
    public NebrixAreanaResult? nebrixAreanaResult { get; set; }

    /// <summary>BuyEnergy (46).</summary>
    [ProtoMember(40, Name = "buyEnergy")]
    public BuyEnergy? buyEnergy { get; set; }

    /// <summary>Names of the filled parts: the login request adds "loginc2s", the two room requests add "roomInfo"; every other request leaves it empty.</summary>
    [ProtoMember(1000, Name = "allFilled")]
    public List<string> allFilled { get; set; } = new();
}

/// <summary>Response and notify body.</summary>
[ProtoContract(Name = "AllMsgS2C")]
public class AllMsgS2C
{
    /// <summary>Stored in DataPlayerInfo.</summary>
    [ProtoMember(1, Name = "playerInfo")]
    public PlayerInfo? playerInfo { get; set; }

    /// <summary>Not read by the client.</summary>
    [ProtoMember(2, Name = "multiPlayerInfo")]
    public List<PlayerInfo> multiPlayerInfo { get; set; } = new();

    /// <summary>Stored in DataFortune; the ntfFortune handler also reads it.</summary>
    [ProtoMember(3, Name = "fortune")]
    public Fortune? fortune { get; set; }

    /// <summary>Read by the login reply callback.</summary>
    [ProtoMember(4, Name = "loginS2C")]
    public LoginS2C? loginS2C { get; set; }

    /// <summary>Not read by the client.</summary>
    [ProtoMember(5, Name = "roomInfo")]
    public RoomInfo? roomInfo { get; set; }

    /// <summary>Not read by the client.</summary>
    [ProtoMember(8, Name = "allSavedInfo")]
    public List<Pair_str_str> allSavedInfo { get; set; } = new();

    /// <summary>Not read by the client.</summary>
    [ProtoMember(10, Name = "allZDKPNtf")]
    public List<ZDKPNtf> allZDKPNtf { get; set; } = new();

    /// <summary>Stored in DataMission when not empty.</summary>
    [ProtoMember(11, Name = "allMission")]
    public List<OneMission> allMission { get; set; } = new();

    /// <summary>Not read by the client.</summary>
    [ProtoMember(12, Name = "allRank")]
    public AllRank? allRank { get; set; }

    /// <summary>Stored in DataSigninInfo.</summary>
    [ProtoMember(13, Name = "signinInfo")]
    public SigninInfo? signinInfo { get; set; }

    /// <summary>Not read by the client.</summary>
    [ProtoMember(14, Name = "allJDBPNtf")]
    public List<JDBPNtf> allJDBPNtf { get; set; } = new();

    /// <summary>Read by the card table's notify handler.</summary>
    [ProtoMember(15, Name = "allTexasNtf")]
    public List<TexasNtf> allTexasNtf { get; set; } = new();

    /// <summary>Stored in DataItem; the ntfItem handler also reads it.</summary>
    [ProtoMember(16, Name = "item")]
    public Item? item { get; set; }

    /// <summary>Stored in DataNebrixInfo.</summary>
    [ProtoMember(31, Name = "nebrixInfo")]
    public NebrixInfo? nebrixInfo { get; set; }

    /// <summary>Stored in DataSaveData.</summary>
    [ProtoMember(32, Name = "saveData")]
    public SaveData? saveData { get; set; }

    /// <summary>Read by the forced-leave handler.</summary>
    [ProtoMember(33, Name = "forceLeaveTable")]
    public ForceLeaveTable? forceLeaveTable { get; set; }

    /// <summary>Stored in DataAnnouncement when not empty.</summary>
    [ProtoMember(34, Name = "allAnnouncement")]
    public List<OneAnnouncement> allAnnouncement { get; set; } = new();

    /// <summary>Not read by the client.</summary>
    [ProtoMember(35, Name = "showTimeInfo")]
    public ShowTimeInfo? showTimeInfo { get; set; }

    /// <summary>Replaces the mail list in DataAllEmail when not empty.</summary>
    [ProtoMember(36, Name = "allEmailSimple")]
    public List<OneEmail_simple> allEmailSimple { get; set; } = new();

    /// <summary>The summary of the first pack is merged into DataAllEmail when not empty; the mail-detail screen reads the packs.</summary>
    [ProtoMember(37, Name = "allEmailPack")]
    public List<EmailPack> allEmailPack { get; set; } = new();

    /// <summary>Stored in DataRedpoint.</summary>
    [ProtoMember(38, Name = "redPoint")]
    public RedPoint? redPoint { get; set; }

    /// <summary>Stored in DataNebrixAreanaInfo.</summary>
    [ProtoMember(39, Name = "nebrixAreanaInfo")]
    public NebrixAreanaInfo? nebrixAreanaInfo { get; set; }

    /// <summary>Not read by the client.</summary>
    [ProtoMember(1000, Name = "allFilled")]
    public List<string> allFilled { get; set; } = new();
}
