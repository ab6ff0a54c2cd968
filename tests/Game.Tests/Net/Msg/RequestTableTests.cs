/*
 * Checks what MsgManager records when one of its request methods is called. xUnit passes each row
 * of Cases to the theory, which makes the call on the inherited Msg, takes the single entry from
 * m_allSendRecord and compares its id, body, callbacks and wait state with the row. A second test
 * fixes the keys of m_allCfg and m_allNotifyHandler. The two overlap: the eight rows whose last
 * column is true are the eight ids in that key list, so making a request wait, or stop waiting,
 * means changing both.
 */
using msg;

namespace Game.Tests.Net.Msg;

/// <summary>Every request method against the id, the body part, allFilled, the error callback and the wait it makes.</summary>
public sealed class RequestTableTests : MsgFixture
{
    /// <summary>
    /// The rows pass this very instance in, so Assert.Same can prove that the record holds the
    /// caller's delegate and not a wrapper around it.
    /// </summary>
    static readonly Action<MsgS2C> s_ok = _ => { };
    static readonly Action<MsgS2C> s_err = _ => { };

    /// <summary>
    /// None expects a null m_onError and Caller expects s_err itself. Fixed expects a callback that
    /// the request method supplies, since those calls take no error argument; it is checked for
    /// presence, not identity.
    /// </summary>
    public enum ErrorCb { None, Caller, Fixed }

    /// <summary>
    /// Columns after the name and the call: id, name of the one body part (null when the body stays
    /// empty), entries of allFilled, kind of error callback, and whether the request waits. The
    /// ExchangeToCoin row, for example, expects the part exchangeChipToCoin, an empty allFilled,
    /// s_err as error callback and a wait.
    /// </summary>
    public static TheoryData<string, Action<MsgManager>, IDMsg, string?, string[], ErrorCb, bool> Cases => new()
    {
        { "EnterRoom", m => m.EnterRoom(new RoomInfo { strRoom = "texas", nRoomId = 1 }, s_ok, s_err), IDMsg.enterRoom, "roomInfo", new[] { "roomInfo" }, ErrorCb.Caller, false },
        { "LeaveRoom", m => m.LeaveRoom(new RoomInfo(), s_ok), IDMsg.leaveRoom, "roomInfo", new[] { "roomInfo" }, ErrorCb.None, false },
        { "TexasCmd", m => m.TexasCmd(new TexasCmd(), s_ok), IDMsg.texasCmd, "texasCmd", new string[0], ErrorCb.None, false },
        { "ZDKPCmd", m => m.ZDKPCmd(new ZDKPCmd(), s_ok), IDMsg.zdkpCmd, "zdkpCmd", new string[0], ErrorCb.None, false },
        { "JDBPCmd", m => m.JDBPCmd(new JDBPCmd(), s_ok), IDMsg.jdbpCmd, "jdbpCmd", new string[0], ErrorCb.None, false },
        { "GetMissionReward", m => m.GetMissionReward("m1", s_ok), IDMsg.getMissionReward, "getMissionReward", new string[0], ErrorCb.None, true },
        { "GetAllRank", m => m.GetAllRank(s_ok), IDMsg.getRank, null, new string[0], ErrorCb.None, false },
        { "GetSigninReward", m => m.GetSigninReward(s_ok), IDMsg.getSigninReward, null, new string[0], ErrorCb.None, true },
        { "GetADReward", m => m.GetADReward(s_ok), IDMsg.getADReward, null, new string[0], ErrorCb.None, true },
        { "ModifyPlayerInfo", m => m.ModifyPlayerInfo(new ModifyPlayerInfo { strNickname = "n" }, s_ok), IDMsg.modifyPlayerInfo, "modifyPlayerInfo", new string[0], ErrorCb.Fixed, false },
        { "ExchangeToCoin", m => m.ExchangeToCoin(5, s_ok, s_err), IDMsg.exchangeChipToCoin, "exchangeChipToCoin", new string[0], ErrorCb.Caller, true },
        { "ExchangeCoinToItem", m => m.ExchangeCoinToItem(new ExchangeCoinToItem(), s_ok), IDMsg.exchangeCoinToItem, "exchangeCoinToItem", new string[0], ErrorCb.None, true },
        { "addStatistic", m => m.addStatistic("adOK", s_ok), IDMsg.addStatistic, "addStatistic", new string[0], ErrorCb.None, false },
        { "SendGetSaveData", m => m.SendGetSaveData(s_ok), IDMsg.getSaveData, null, new string[0], ErrorCb.None, false },
        { "SendSetSaveData", m => m.SendSetSaveData(new SaveData(), s_ok), IDMsg.setSaveData, "saveData", new string[0], ErrorCb.None, false },
        { "SendRefreshEnergy", m => m.SendRefreshEnergy(s_ok), IDMsg.refreshEnergy, null, new string[0], ErrorCb.None, false },
        { "SendBuyEnergy", m => m.SendBuyEnergy(new BuyEnergy { nBuy = 2, nCoin = 20 }, s_ok), IDMsg.buyEnergy, "buyEnergy", new string[0], ErrorCb.None, false },
        { "SendNebrixReq", m => m.SendNebrixReq(new NebrixReq(), s_ok), IDMsg.nebrixReq, "nebrixReq", new string[0], ErrorCb.None, true },
        { "SendNebrixReward", m => m.SendNebrixReward(s_ok), IDMsg.nebrixReward, null, new string[0], ErrorCb.None, true },
        { "SendNebrixUseCoinReborn", m => m.SendNebrixUseCoinReborn(new NebrixUseCoinReborn(), s_ok), IDMsg.nebrixUseCoinReborn, "nebrixUseCoinReborn", new string[0], ErrorCb.None, true },
        { "SendInitFirebase", m => m.SendInitFirebase(new Firebase { token = "t" }, s_ok), IDMsg.initFirebase, "firebase", new string[0], ErrorCb.None, false },
        { "SendGetOneEmail", m => m.SendGetOneEmail(new GetOneEmail { id = "e" }, s_ok), IDMsg.getOneEmail, "getOneEmail", new string[0], ErrorCb.None, false },
        { "SendModifyEmail", m => m.SendModifyEmail(new ModifyEmail(), s_ok), IDMsg.modifyEmail, "modifyEmail", new string[0], ErrorCb.None, false },
        { "SendGetAllEmail", m => m.SendGetAllEmail(s_ok), IDMsg.getAllEmail, null, new string[0], ErrorCb.None, false },
        { "SendFeedback", m => m.SendFeedback(new EmailPack(), s_ok), IDMsg.feedback, "feedback", new string[0], ErrorCb.None, false },
        { "SendNebrixAreanaBegin", m => m.SendNebrixAreanaBegin(s_ok), IDMsg.nebrixAreanaBegin, null, new string[0], ErrorCb.None, false },
        { "SendNebrixAreanaReq", m => m.SendNebrixAreanaReq(s_ok), IDMsg.nebrixAreanaReq, null, new string[0], ErrorCb.None, false },
        { "SendNebrixAreanaResult", m => m.SendNebrixAreanaResult(new NebrixAreanaResult(), s_ok), IDMsg.nebrixAreanaResult, "nebrixAreanaResult", new string[0], ErrorCb.None, false },
        { "HeartBeat", m => m.HeartBeat(s_ok), IDMsg.heartBeat, null, new string[0], ErrorCb.None, false },
        { "Login", m => m.Login(s_ok), IDMsg.login, "loginC2S", new[] { "loginc2s" }, ErrorCb.Fixed, false },
    };

    /// <summary>Names of the body parts that are set (lists count when not empty, allFilled aside).</summary>
    static string[] setParts(AllMsgC2S body) => typeof(AllMsgC2S).GetProperties()
        .Where(p => p.Name != nameof(AllMsgC2S.allFilled))
        .Where(p => p.GetValue(body) is { } v && v is not System.Collections.ICollection { Count: 0 })
        .Select(p => p.Name).ToArray();

    /// <summary>
    /// The name argument serves to label the case in the test output. Msg must start with an empty
    /// send record, or the single-entry check below fails before anything else is compared.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_request_method_sends_its_id_with_its_one_part(string name, Action<MsgManager> call, IDMsg id, string? part, string[] allFilled, ErrorCb error, bool waits)
    {
        // The lambda is the one place where a row touches the manager; the checks below read the
        // state this call leaves behind.
        call(Msg);
        var record = Assert.Single(Msg.m_allSendRecord.Values);
        Assert.Equal(id, record.m_id);
        // The id is held twice, on the record and in the request header, so both copies are
        // compared with the row.
        Assert.Equal(id, record.m_msgC2S.head.ID);
        // Comparing the whole list of set parts also catches a stray second part, not just a
        // missing one. A null part expects an empty list.
        Assert.Equal(part == null ? new string[0] : new[] { part }, setParts(record.m_msgC2S.allMsg));
        // The names in allFilled need not match the property name in case: Login sets loginC2S but
        // lists "loginc2s".
        Assert.Equal(allFilled, record.m_msgC2S.allMsg.allFilled);
        // The login keeps its own steps around the caller's callback.
        if (id == IDMsg.login) Assert.NotNull(record.m_onReceiveData);
        else Assert.Same(s_ok, record.m_onReceiveData);
        switch (error)
        {
            case ErrorCb.None: Assert.Null(record.m_onError); break;
            case ErrorCb.Caller: Assert.Same(s_err, record.m_onError); break;
            case ErrorCb.Fixed: Assert.NotNull(record.m_onError); break;
        }
        // An id without an entry in m_allCfg makes TryGetValue return false, which counts as not
        // waiting, so such rows carry false.
        Assert.Equal(waits, Msg.m_allCfg.TryGetValue(id, out var cfg) && cfg.m_isWaiting);
        // The wait key is "msg_" followed by the enum name, for example "msg_getADReward". A
        // request that does not wait must leave no key at all.
        Assert.Equal(waits ? new[] { "msg_" + id } : new string[0], WaitKeys);
    }

    [Fact]
    public void The_waiting_table_holds_exactly_the_eight_reward_and_level_ids()
    {
        // The sequences are compared element by element, so the order in which the keys enumerate
        // counts as well as their presence.
        Assert.Equal(
            new[] { IDMsg.getADReward, IDMsg.getSigninReward, IDMsg.getMissionReward, IDMsg.exchangeChipToCoin, IDMsg.exchangeCoinToItem, IDMsg.nebrixReward, IDMsg.nebrixReq, IDMsg.nebrixUseCoinReborn },
            Msg.m_allCfg.Keys);
        // The same comparison for the notification handlers: adding, removing or reordering a
        // handler has to be repeated in this list.
        Assert.Equal(
            new[] { IDMsg.texasNtf, IDMsg.ntfFortune, IDMsg.ntfItem, IDMsg.ntfMission, IDMsg.ntfRedpoint, IDMsg.ntfForceLeaveTable },
            Msg.m_allNotifyHandler.Keys);
        // The default configuration carries the id c2s and does not wait.
        Assert.Equal((IDMsg.c2s, false), (MsgManager.Cfg.s_getDefaultCfg().m_id, MsgManager.Cfg.s_getDefaultCfg().m_isWaiting));
    }
}
