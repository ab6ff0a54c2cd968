using System.ComponentModel;
using ProtoBuf;

namespace msg;

// Lobby and player records.

/// <summary>A player's public record.</summary>
[ProtoContract(Name = "PlayerInfo")]
public class PlayerInfo
{
    /// <summary>Player id.</summary>
    [ProtoMember(1, Name = "PID", IsRequired = true)]
    public int PID { get; set; }

    /// <summary>Nickname.</summary>
    [DefaultValue("")]
    [ProtoMember(2, Name = "strNickname")]
    public string strNickname { get; set; } = "";

    /// <summary>Avatar kind chosen in the profile dialog.</summary>
    [ProtoMember(3, Name = "nHeadType")]
    public int nHeadType { get; set; }
}

/// <summary>A player's wealth.</summary>
[ProtoContract(Name = "Fortune")]
public class Fortune
{
    /// <summary>Coin balance.</summary>
    [ProtoMember(1, Name = "nCoin")]
    public int nCoin { get; set; }

    /// <summary>Coin change that this record reports (the toast shows it when above 0).</summary>
    [ProtoMember(2, Name = "nCoinChange")]
    public int nCoinChange { get; set; }

    /// <summary>Crystal balance; not read by the client.</summary>
    [ProtoMember(3, Name = "nCrystal")]
    public int nCrystal { get; set; }

    /// <summary>Crystal change; not read by the client.</summary>
    [ProtoMember(4, Name = "nCrystalChange")]
    public int nCrystalChange { get; set; }

    /// <summary>Owner's player id; not read by the client.</summary>
    [ProtoMember(5, Name = "PID")]
    public int PID { get; set; }

    /// <summary>Energy.</summary>
    [ProtoMember(6, Name = "nEnergy")]
    public int nEnergy { get; set; }

    /// <summary>Unix seconds of the last energy recovery; the top bar counts the next recovery from it.</summary>
    [ProtoMember(7, Name = "nEnergyLastRecoverTime")]
    public int nEnergyLastRecoverTime { get; set; }

    /// <summary>Reason word of the change; the toast knows "ad", "signin", "mission", "idleCoin_level", "idleCoin_click", "texas", "email", "zdkp" and "jdbp".</summary>
    [DefaultValue("")]
    [ProtoMember(10, Name = "strReason")]
    public string strReason { get; set; } = "";
}

/// <summary>One item stack.</summary>
[ProtoContract(Name = "OneItem")]
public class OneItem
{
    /// <summary>Item key: the name of an ItemType member ("item_chip", "item_coin", "item_nebrixAreana").</summary>
    [DefaultValue("")]
    [ProtoMember(1, Name = "strID")]
    public string strID { get; set; } = "";

    /// <summary>Number of items.</summary>
    [ProtoMember(2, Name = "count")]
    public int count { get; set; }
}

/// <summary>A player's items.</summary>
[ProtoContract(Name = "Item")]
public class Item
{
    /// <summary>Owner's player id; not read by the client.</summary>
    [ProtoMember(1, Name = "PID")]
    public int PID { get; set; }

    /// <summary>The item stacks.</summary>
    [ProtoMember(2, Name = "allItem")]
    public List<OneItem> allItem { get; set; } = new();

    /// <summary>Reason of the change; read by the ntfItem handler without effect.</summary>
    [DefaultValue("")]
    [ProtoMember(3, Name = "strReason")]
    public string strReason { get; set; } = "";
}

/// <summary>Body part buyEnergy of request buyEnergy; filled by the player facade.</summary>
[ProtoContract(Name = "BuyEnergy")]
public class BuyEnergy
{
    /// <summary>Total coin price: amount times the price of one energy.</summary>
    [ProtoMember(1, Name = "nCoin")]
    public int nCoin { get; set; }

    /// <summary>Energy amount bought.</summary>
    [ProtoMember(2, Name = "nBuy")]
    public int nBuy { get; set; }
}

/// <summary>Body part roomInfo of requests enterRoom and leaveRoom; filled by the room entry of the navigation, and the in-room bar.</summary>
[ProtoContract(Name = "RoomInfo")]
public class RoomInfo
{
    /// <summary>Room kind; the card room's kind is "texas".</summary>
    [DefaultValue("")]
    [ProtoMember(1, Name = "strRoom")]
    public string strRoom { get; set; } = "";

    /// <summary>Room id.</summary>
    [ProtoMember(2, Name = "nRoomId")]
    public int nRoomId { get; set; }
}

/// <summary>Body part loginC2S of request login; filled by the login request.</summary>
[ProtoContract(Name = "LoginC2S")]
public class LoginC2S
{
    /// <summary>The bound account id (PlayerLogic.m_bindID).</summary>
    [DefaultValue("")]
    [ProtoMember(1, Name = "strDID")]
    public string strDID { get; set; } = "";

    /// <summary>The build platform's name (a GameSetting.Platform member name).</summary>
    [DefaultValue("")]
    [ProtoMember(2, Name = "loginChannel")]
    public string loginChannel { get; set; } = "";

    /// <summary>Device UTC offset in whole hours.</summary>
    [ProtoMember(3, Name = "timeZone")]
    public int timeZone { get; set; }

    /// <summary>Country code answered by the Android plug-in's GetCountry.</summary>
    [DefaultValue("")]
    [ProtoMember(4, Name = "country")]
    public string country { get; set; } = "";

    /// <summary>Current language code (LanLogic.GetLan).</summary>
    [DefaultValue("")]
    [ProtoMember(5, Name = "language")]
    public string language { get; set; } = "";

    /// <summary>"deviceModel:{0}" with the device model name cut to its first 10 characters.</summary>
    [DefaultValue("")]
    [ProtoMember(6, Name = "deviceInfo")]
    public string deviceInfo { get; set; } = "";

    /// <summary>The settings asset's resource version as decimal text.</summary>
    [DefaultValue("")]
    [ProtoMember(7, Name = "resVersion")]
    public string resVersion { get; set; } = "";

    /// <summary>The build platform's name again (same value as loginChannel).</summary>
    [DefaultValue("")]
    [ProtoMember(8, Name = "platform")]
    public string platform { get; set; } = "";

    /// <summary>The application id's name (a GameSetting.APP member name).</summary>
    [DefaultValue("")]
    [ProtoMember(9, Name = "APP")]
    public string APP { get; set; } = "";

    /// <summary>The application version text of the settings asset.</summary>
    [DefaultValue("")]
    [ProtoMember(10, Name = "APKVersion")]
    public string APKVersion { get; set; } = "";

    /// <summary>Never filled by the client.</summary>
    [ProtoMember(11, Name = "testUID")]
    public int testUID { get; set; }
}

/// <summary>Reply part loginS2C of request login; read by the login screen.</summary>
[ProtoContract(Name = "LoginS2C")]
public class LoginS2C
{
    /// <summary>True when the player still sits in a room and is sent back to it.</summary>
    [ProtoMember(1, Name = "needReEnter", IsRequired = true)]
    public bool needReEnter { get; set; }

    /// <summary>Kind of that room.</summary>
    [DefaultValue("")]
    [ProtoMember(2, Name = "reEnterRoom")]
    public string reEnterRoom { get; set; } = "";

    /// <summary>Id of that room.</summary>
    [ProtoMember(3, Name = "reEnterRoomId")]
    public int reEnterRoomId { get; set; }
}

/// <summary>Notify part forceLeaveTable of ntfForceLeaveTable; read by the forced-leave handler, which hands a message of room kind "texas" to the card table.</summary>
[ProtoContract(Name = "ForceLeaveTable")]
public class ForceLeaveTable
{
    /// <summary>Kind of the room that the player is removed from.</summary>
    [DefaultValue("")]
    [ProtoMember(1, Name = "strRoomKind")]
    public string strRoomKind { get; set; } = "";

    /// <summary>Reason; not read by the client.</summary>
    [DefaultValue("")]
    [ProtoMember(2, Name = "strReason")]
    public string strReason { get; set; } = "";
}

/// <summary>One entry of the list part allMission, stored in DataMission; read by the free-coin screen.</summary>
[ProtoContract(Name = "OneMission")]
public class OneMission
{
    /// <summary>Mission id (a key of the mission configuration).</summary>
    [DefaultValue("")]
    [ProtoMember(1, Name = "strMissionID")]
    public string strMissionID { get; set; } = "";

    /// <summary>Progress count.</summary>
    [ProtoMember(2, Name = "nFinished")]
    public int nFinished { get; set; }

    /// <summary>The reward has been claimed.</summary>
    [ProtoMember(3, Name = "bRewarded")]
    public bool bRewarded { get; set; }
}

/// <summary>Body part getMissionReward of request getMissionReward.</summary>
[ProtoContract(Name = "GetMissionReward")]
public class GetMissionReward
{
    /// <summary>Mission whose reward is claimed.</summary>
    [DefaultValue("")]
    [ProtoMember(1, Name = "strMissionID")]
    public string strMissionID { get; set; } = "";
}

/// <summary>Body part signinInfo, stored in DataSigninInfo; read by the sign-in dialog and the lobby.</summary>
[ProtoContract(Name = "SigninInfo")]
public class SigninInfo
{
    /// <summary>Number of the last signed day (the seven-day strip uses it modulo 7).</summary>
    [ProtoMember(1, Name = "lastSigninDay")]
    public int lastSigninDay { get; set; }

    /// <summary>Calendar year of the last sign-in (compared with the device's local date).</summary>
    [ProtoMember(2, Name = "year")]
    public int year { get; set; }

    /// <summary>Month (1-12) of the last sign-in.</summary>
    [ProtoMember(3, Name = "month")]
    public int month { get; set; }

    /// <summary>Day of the month of the last sign-in.</summary>
    [ProtoMember(4, Name = "day")]
    public int day { get; set; }
}

/// <summary>Body part getSigninReward; the client sends the getSigninReward request without it.</summary>
[ProtoContract(Name = "GetSigninReward")]
public class GetSigninReward
{
    /// <summary>Never filled by the client.</summary>
    [ProtoMember(1, Name = "signinDay")]
    public int signinDay { get; set; }
}

/// <summary>Body part exchangeChipToCoin of request exchangeChipToCoin.</summary>
[ProtoContract(Name = "ExchangeChipToCoin")]
public class ExchangeChipToCoin
{
    /// <summary>Amount to exchange (the exchange dialog sends its chosen value times 1000).</summary>
    [ProtoMember(1, Name = "count")]
    public int count { get; set; }
}

/// <summary>Body part exchangeCoinToItem of request exchangeCoinToItem.</summary>
[ProtoContract(Name = "ExchangeCoinToItem")]
public class ExchangeCoinToItem
{
    /// <summary>Item key to buy ("item_chip" from the exchange dialog, "item_nebrixAreana" from the arena screen).</summary>
    [DefaultValue("")]
    [ProtoMember(1, Name = "itemID")]
    public string itemID { get; set; } = "";

    /// <summary>Number of items.</summary>
    [ProtoMember(2, Name = "count")]
    public int count { get; set; }

    /// <summary>Reason word; the arena screen sends "nebrixAreana", the exchange dialog leaves it empty.</summary>
    [DefaultValue("")]
    [ProtoMember(3, Name = "reason")]
    public string reason { get; set; } = "";
}

/// <summary>Body part modifyPlayerInfo of request modifyPlayerInfo.</summary>
[ProtoContract(Name = "ModifyPlayerInfo")]
public class ModifyPlayerInfo
{
    /// <summary>New nickname.</summary>
    [DefaultValue("")]
    [ProtoMember(2, Name = "strNickname")]
    public string strNickname { get; set; } = "";

    /// <summary>New avatar kind.</summary>
    [ProtoMember(3, Name = "nHeadType")]
    public int nHeadType { get; set; }
}

/// <summary>Body part addStatistic of request addStatistic.</summary>
[ProtoContract(Name = "AddStatistic")]
public class AddStatistic
{
    /// <summary>Statistic key; the client sends "adStart", "adNotLoaded", "adOK", "adUserCancel", "adNebrix", "adAreana", "nebrix" and "areana".</summary>
    [DefaultValue("")]
    [ProtoMember(1, Name = "strKey")]
    public string strKey { get; set; } = "";
}

/// <summary>Body part firebase of request initFirebase; filled by the push-message service of the application shell.</summary>
[ProtoContract(Name = "Firebase")]
public class Firebase
{
    /// <summary>The device's push-message token.</summary>
    [DefaultValue("")]
    [ProtoMember(1, Name = "token")]
    public string token { get; set; } = "";
}

/// <summary>Server save slots: part saveData of request setSaveData, and reply part saveData stored in DataSaveData; slot 1 is the only one the client uses.</summary>
[ProtoContract(Name = "SaveData")]
public class SaveData
{
    /// <summary>Format version of slot 1.</summary>
    [ProtoMember(1, Name = "nVersionData1")]
    public int nVersionData1 { get; set; }

    /// <summary>Slot 1 text.</summary>
    [DefaultValue("")]
    [ProtoMember(2, Name = "saveData1")]
    public string saveData1 { get; set; } = "";

    /// <summary>Format version of slot 2; not used by the client.</summary>
    [ProtoMember(3, Name = "nVersionData2")]
    public int nVersionData2 { get; set; }

    /// <summary>Slot 2 text; not used by the client.</summary>
    [DefaultValue("")]
    [ProtoMember(4, Name = "saveData2")]
    public string saveData2 { get; set; } = "";

    /// <summary>Format version of slot 3; not used by the client.</summary>
    [ProtoMember(5, Name = "nVersionData3")]
    public int nVersionData3 { get; set; }

    /// <summary>Slot 3 text; not used by the client.</summary>
    [DefaultValue("")]
    [ProtoMember(6, Name = "saveData3")]
    public string saveData3 { get; set; } = "";

    /// <summary>Format version of slot 4; not used by the client.</summary>
    [ProtoMember(7, Name = "nVersionData4")]
    public int nVersionData4 { get; set; }

    /// <summary>Slot 4 text; not used by the client.</summary>
    [DefaultValue("")]
    [ProtoMember(8, Name = "saveData4")]
    public string saveData4 { get; set; } = "";
}

/// <summary>One content item of an announcement.</summary>
[ProtoContract(Name = "OneAnnouncementItem")]
public class OneAnnouncementItem
{
    /// <summary>Template of the item: "txt1" or "txt2".</summary>
    [DefaultValue("")]
    [ProtoMember(1, Name = "prefabKind")]
    public string prefabKind { get; set; } = "";

    /// <summary>The item's text.</summary>
    [DefaultValue("")]
    [ProtoMember(2, Name = "txt")]
    public string txt { get; set; } = "";
}

/// <summary>One entry of the list part allAnnouncement, stored in DataAnnouncement.</summary>
[ProtoContract(Name = "OneAnnouncement")]
public class OneAnnouncement
{
    /// <summary>Announcement id; the key of its local read flag.</summary>
    [DefaultValue("")]
    [ProtoMember(1, Name = "id")]
    public string id { get; set; } = "";

    /// <summary>Address of the header picture, fetched by DownloadImageHelper.</summary>
    [DefaultValue("")]
    [ProtoMember(2, Name = "picURL")]
    public string picURL { get; set; } = "";

    /// <summary>Kind; its caption is the localized text "ui_announcement_" followed by the kind.</summary>
    [DefaultValue("")]
    [ProtoMember(3, Name = "kind")]
    public string kind { get; set; } = "";

    /// <summary>Content items in display order.</summary>
    [ProtoMember(4, Name = "allItem")]
    public List<OneAnnouncementItem> allItem { get; set; } = new();

    /// <summary>Read flag; the holder overwrites it from the local store on every update.</summary>
    [ProtoMember(5, Name = "bReaded")]
    public bool bReaded { get; set; }
}

/// <summary>Mail summary: entries of the list part allEmailSimple and of EmailPack; the mail list is held by DataAllEmail.</summary>
[ProtoContract(Name = "OneEmail_simple")]
public class OneEmail_simple
{
    /// <summary>Mail id; the key by which summaries are merged.</summary>
    [DefaultValue("")]
    [ProtoMember(1, Name = "id")]
    public string id { get; set; } = "";

    /// <summary>Time stamp of the mail in Unix seconds; the list sorts by it and shows the time since.</summary>
    [ProtoMember(2, Name = "timestamp")]
    public int timestamp { get; set; }

    /// <summary>Mail kind: "system" or "feedback".</summary>
    [DefaultValue("")]
    [ProtoMember(3, Name = "kind")]
    public string kind { get; set; } = "";

    /// <summary>Not read by the client.</summary>
    [DefaultValue("")]
    [ProtoMember(4, Name = "ref_id")]
    public string ref_id { get; set; } = "";

    /// <summary>The mail has been read.</summary>
    [ProtoMember(5, Name = "isReaded")]
    public bool isReaded { get; set; }

    /// <summary>Language code; the feedback form fills it.</summary>
    [DefaultValue("")]
    [ProtoMember(6, Name = "lan")]
    public string lan { get; set; } = "";

    /// <summary>Title.</summary>
    [DefaultValue("")]
    [ProtoMember(7, Name = "title")]
    public string title { get; set; } = "";

    /// <summary>Reception time in Unix seconds; the mail detail shows the time since.</summary>
    [ProtoMember(8, Name = "receiveTimestamp")]
    public int receiveTimestamp { get; set; }
}

/// <summary>Mail body.</summary>
[ProtoContract(Name = "OneEmail_detail")]
public class OneEmail_detail
{
    /// <summary>Mail id.</summary>
    [DefaultValue("")]
    [ProtoMember(1, Name = "id")]
    public string id { get; set; } = "";

    /// <summary>Mail text.</summary>
    [DefaultValue("")]
    [ProtoMember(2, Name = "content")]
    public string content { get; set; } = "";

    /// <summary>Attached items.</summary>
    [ProtoMember(3, Name = "allItem")]
    public List<OneItem> allItem { get; set; } = new();
}

/// <summary>A mail with its body: entries of the reply list part allEmailPack, and the part feedback of request feedback.</summary>
[ProtoContract(Name = "EmailPack")]
public class EmailPack
{
    /// <summary>Body.</summary>
    [ProtoMember(1, Name = "email_detail")]
    public OneEmail_detail? email_detail { get; set; }

    /// <summary>Summary.</summary>
    [ProtoMember(2, Name = "email_simple")]
    public OneEmail_simple? email_simple { get; set; }
}

/// <summary>Body part getOneEmail of request getOneEmail.</summary>
[ProtoContract(Name = "GetOneEmail")]
public class GetOneEmail
{
    /// <summary>Id of the mail to open.</summary>
    [DefaultValue("")]
    [ProtoMember(1, Name = "id")]
    public string id { get; set; } = "";
}

/// <summary>Body part modifyEmail of request modifyEmail; the builder has no caller.</summary>
[ProtoContract(Name = "ModifyEmail")]
public class ModifyEmail
{
    /// <summary>Ids of mails to mark read.</summary>
    [ProtoMember(1, Name = "allReaded")]
    public List<string> allReaded { get; set; } = new();

    /// <summary>Ids of mails to delete.</summary>
    [ProtoMember(2, Name = "allDelete")]
    public List<string> allDelete { get; set; } = new();
}

/// <summary>Badge counters: part redPoint, stored in DataRedpoint.</summary>
[ProtoContract(Name = "RedPoint")]
public class RedPoint
{
    /// <summary>Number of unread mails for the lobby's mail badge.</summary>
    [ProtoMember(1, Name = "email")]
    public int email { get; set; }
}

/// <summary>One ranking entry; used by AllRank and by the arena record, read by the arena screen.</summary>
[ProtoContract(Name = "OneRank")]
public class OneRank
{
    /// <summary>The ranked player.</summary>
    [ProtoMember(1, Name = "playerInfo")]
    public PlayerInfo? playerInfo { get; set; }

    /// <summary>The ranked value (score).</summary>
    [ProtoMember(2, Name = "nValue")]
    public int nValue { get; set; }
}

/// <summary>Coin rankings: reply part allRank; not read by the client.</summary>
[ProtoContract(Name = "AllRank")]
public class AllRank
{
    /// <summary>Ranking by total coins.</summary>
    [ProtoMember(1, Name = "allRank_coinAll")]
    public List<OneRank> allRank_coinAll { get; set; } = new();

    /// <summary>Own entry in that ranking.</summary>
    [ProtoMember(2, Name = "selfRank_coinAll")]
    public OneRank? selfRank_coinAll { get; set; }

    /// <summary>Ranking by coins of the day.</summary>
    [ProtoMember(3, Name = "allRank_coinToday")]
    public List<OneRank> allRank_coinToday { get; set; } = new();

    /// <summary>Own entry in that ranking.</summary>
    [ProtoMember(4, Name = "selfRank_coinToday")]
    public OneRank? selfRank_coinToday { get; set; }
}

[ProtoContract(Name = "Pair_n_str")]
public class Pair_n_str
{
    /// <summary>First value.</summary>
    [ProtoMember(1, Name = "first", IsRequired = true)]
    public int first { get; set; }

    /// <summary>Second value.</summary>
    [ProtoMember(2, Name = "second", IsRequired = true)]
    public string second { get; set; } = "";
}

[ProtoContract(Name = "Pair_n_n")]
public class Pair_n_n
{
    /// <summary>First value.</summary>
    [ProtoMember(1, Name = "first", IsRequired = true)]
    public int first { get; set; }

    /// <summary>Second value.</summary>
    [ProtoMember(2, Name = "second", IsRequired = true)]
    public int second { get; set; }
}

[ProtoContract(Name = "Pair_str_str")]
public class Pair_str_str
{
    /// <summary>First value.</summary>
    [ProtoMember(1, Name = "first", IsRequired = true)]
    public string first { get; set; } = "";

    /// <summary>Second value.</summary>
    [ProtoMember(2, Name = "second", IsRequired = true)]
    public string second { get; set; } = "";
}

[ProtoContract(Name = "Pair_str_n")]
public class Pair_str_n
{
    /// <summary>First value.</summary>
    [ProtoMember(1, Name = "first", IsRequired = true)]
    public string first { get; set; } = "";

    /// <summary>Second value.</summary>
    [ProtoMember(2, Name = "second", IsRequired = true)]
    public int second { get; set; }
}
