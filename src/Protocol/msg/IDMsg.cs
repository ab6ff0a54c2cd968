using System.Text.Json.Serialization;
using ProtoBuf;

namespace msg;

/// <summary>Message ids; the first three are also the packet kinds of a frame. A member's name is its text wherever an id is printed.</summary>
[ProtoContract(Name = "IDMsg")]
[JsonConverter(typeof(JsonStringEnumConverter<IDMsg>))]
public enum IDMsg
{
    /// <summary>Packet kind.</summary>
    c2s = 1,
    /// <summary>Packet kind.</summary>
    s2c = 2,
    /// <summary>Packet kind.</summary>
    notify = 3,
    /// <summary>Request; every 30 seconds while logged in.</summary>
    heartBeat = 13,
    /// <summary>Request; login and re-login; reply part loginS2C.</summary>
    login = 16,
    /// <summary>Request; entering a card room (navigation).</summary>
    enterRoom = 17,
    /// <summary>Request; leaving the card room.</summary>
    leaveRoom = 18,
    /// <summary>Notify; fortune toast.</summary>
    ntfFortune = 19,
    /// <summary>Notify; handler does nothing beyond the holder update.</summary>
    ntfMission = 20,
    /// <summary>Notify; handler.</summary>
    ntfItem = 21,
    /// <summary>Request; exchange dialog.</summary>
    exchangeChipToCoin = 22,
    /// <summary>Request; exchange dialog, arena screen.</summary>
    exchangeCoinToItem = 23,
    /// <summary>Notify; forced leave of the card table.</summary>
    ntfForceLeaveTable = 24,
    /// <summary>Request; push-message token after login (application shell).</summary>
    initFirebase = 25,
    /// <summary>None in the client; the client neither sends nor handles it.</summary>
    getAllMission = 30,
    /// <summary>Request; free-coin screen.</summary>
    getMissionReward = 31,
    /// <summary>Request; builder without a caller.</summary>
    getRank = 32,
    /// <summary>Request; sign-in dialog.</summary>
    getSigninReward = 33,
    /// <summary>Request; free-coin screen after a rewarded video.</summary>
    getADReward = 34,
    /// <summary>Request; profile dialog.</summary>
    modifyPlayerInfo = 35,
    /// <summary>Request; statistic keys.</summary>
    addStatistic = 36,
    /// <summary>Request; builder without a caller.</summary>
    getSaveData = 37,
    /// <summary>Request; server save slot 1 (, written).</summary>
    setSaveData = 38,
    /// <summary>Request; builder without a caller.</summary>
    modifyEmail = 39,
    /// <summary>Request; mailbox.</summary>
    getAllEmail = 40,
    /// <summary>Request; mail detail.</summary>
    getOneEmail = 41,
    /// <summary>Request; feedback form.</summary>
    feedback = 42,
    /// <summary>Notify; handler does nothing beyond the holder update.</summary>
    ntfRedpoint = 43,
    /// <summary>None in the client; the client neither sends nor handles it.</summary>
    getRedpoint = 44,
    /// <summary>Request; top bar when its energy countdown ends.</summary>
    refreshEnergy = 45,
    /// <summary>Request; player facade.</summary>
    buyEnergy = 46,
    /// <summary>Notify; no handler: logged and dropped.</summary>
    zdkpNtf = 101,
    /// <summary>Request; builder without a caller.</summary>
    zdkpCmd = 102,
    /// <summary>Notify; no handler: logged and dropped.</summary>
    jdbpNtf = 201,
    /// <summary>Request; builder without a caller.</summary>
    jdbpCmd = 202,
    /// <summary>Notify; card table.</summary>
    texasNtf = 301,
    /// <summary>Request; card table commands.</summary>
    texasCmd = 302,
    /// <summary>Request; idle-coin claim.</summary>
    nebrixReward = 401,
    /// <summary>Request; level start and level result.</summary>
    nebrixReq = 402,
    /// <summary>Request; revive for coins.</summary>
    nebrixUseCoinReborn = 403,
    /// <summary>Request; arena screen start-up.</summary>
    nebrixAreanaReq = 405,
    /// <summary>Request; arena result.</summary>
    nebrixAreanaResult = 406,
    /// <summary>Request; arena run start.</summary>
    nebrixAreanaBegin = 407,
    /// <summary>None in the client; the client neither sends nor handles it.</summary>
    showtimeReq = 501,
}
