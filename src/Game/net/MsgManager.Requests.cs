/*
 * Builds a fresh request body for a server call, usually with one part set, and passes it to Send
 * with the caller's callbacks; also turns notifications into toasts or room calls. Send keeps one
 * pending record per message id, so a repeat before the reply is refused with -1 and its callbacks
 * never run; only AddStatistic waits for its id to be free. The record is removed after the
 * reply's callback returns, so resending the same id directly from that callback is refused too.
 * The notification handlers run from onNotify, after the data holders are updated.
 */
using msg;

namespace Nebrix.Network;

// One method per request kind, the statistics queue and the notification handlers.
public partial class MsgManager
{
    /// <summary>
    /// Runs fill at once on a new body, so no two requests share one; without fill the body goes
    /// out with no part set.
    /// </summary>
    static AllMsgC2S body(Action<AllMsgC2S>? fill = null)
    {
        var c2s = new AllMsgC2S();
        fill?.Invoke(c2s);
        return c2s;
    }

    public void EnterRoom(RoomInfo roomInfo, Action<MsgS2C>? onReceiveData, Action<MsgS2C>? onError)
    {
        var c2s = body(b => b.roomInfo = roomInfo);
        // The room requests also list the part's name in allFilled, which the debug dumps leave
        // out as bookkeeping.
        c2s.allFilled.Add("roomInfo");
        Send(IDMsg.enterRoom, c2s, onReceiveData, onError);
    }

    public void LeaveRoom(RoomInfo roomInfo, Action<MsgS2C>? onReceiveData)
    {
        var c2s = body(b => b.roomInfo = roomInfo);
        c2s.allFilled.Add("roomInfo");
        // With no error callback, an error reply only clears the pending record, and onReceiveData
        // is not called.
        Send(IDMsg.leaveRoom, c2s, onReceiveData, null);
    }

    public void TexasCmd(TexasCmd cmd, Action<MsgS2C>? onReceiveData) =>
        Send(IDMsg.texasCmd, body(b => b.texasCmd = cmd), onReceiveData, null);

    public void ZDKPCmd(ZDKPCmd cmd, Action<MsgS2C>? onReceiveData) =>
        Send(IDMsg.zdkpCmd, body(b => b.zdkpCmd = cmd), onReceiveData, null);

    public void JDBPCmd(JDBPCmd cmd, Action<MsgS2C>? onReceiveData) =>
        Send(IDMsg.jdbpCmd, body(b => b.jdbpCmd = cmd), onReceiveData, null);

    /// <summary>
    /// A null id is sent as an empty string. registerAll marks this message as waiting, so the
    /// spinner shows until the reply is handled.
    /// </summary>
    public void GetMissionReward(string rewardid, Action<MsgS2C>? onReceiveData) =>
        Send(IDMsg.getMissionReward, body(b => b.getMissionReward = new GetMissionReward { strMissionID = rewardid ?? "" }), onReceiveData, null);

    /// <summary>
    /// No data holder keeps allRank, so onReceiveData is the only place to read the ranking from
    /// the reply.
    /// </summary>
    public void GetAllRank(Action<MsgS2C>? onReceiveData) => Send(IDMsg.getRank, body(), onReceiveData, null);

    public void GetSigninReward(Action<MsgS2C>? onReceiveData) => Send(IDMsg.getSigninReward, body(), onReceiveData, null);

    public void GetADReward(Action<MsgS2C>? onReceiveData) => Send(IDMsg.getADReward, body(), onReceiveData, null);

    /// <summary>A taken nickname is told as a toast; other errors end the wait silently.</summary>
    public void ModifyPlayerInfo(ModifyPlayerInfo info, Action<MsgS2C>? onReceiveData) =>
        Send(IDMsg.modifyPlayerInfo, body(b => b.modifyPlayerInfo = info), onReceiveData, reply =>
        {
            // The language key is built from the enum member's name, giving "error_sameNickname";
            // renaming the member would break the lookup.
            if (reply.head.IDErr == (int)IDError.sameNickname)
                s_view?.ShowTip(LanLogic.Instance.Get("error_" + IDError.sameNickname));
        });

    public void ExchangeToCoin(int count, Action<MsgS2C>? onReceiveData, Action<MsgS2C>? onError) =>
        Send(IDMsg.exchangeChipToCoin, body(b => b.exchangeChipToCoin = new ExchangeChipToCoin { count = count }), onReceiveData, onError);

    public void ExchangeCoinToItem(ExchangeCoinToItem changeCoinToItem, Action<MsgS2C>? onReceiveData) =>
        Send(IDMsg.exchangeCoinToItem, body(b => b.exchangeCoinToItem = changeCoinToItem), onReceiveData, null);

    public void addStatistic(string strkey, Action<MsgS2C>? onReceiveData) =>
        Send(IDMsg.addStatistic, body(b => b.addStatistic = new AddStatistic { strKey = strkey ?? "" }), onReceiveData, null);

    /// <summary>Sends the statistic as soon as no other one is pending, so none is ever refused.</summary>
    public void AddStatistic(string strkey, Action<MsgS2C>? onReceiveData)
    {
        // Checks by frame timer instead of sending now: 1 keeps the timer waiting while a
        // statistic is pending, 0 ends it after the send. With two queued, the first to run sends
        // and registers its record, so the other finds the id taken and waits for that reply.
        TimerManager.Instance.AddFrameTimer(1, () =>
        {
            if (m_allSendRecord.ContainsKey(IDMsg.addStatistic)) return 1;
            addStatistic(strkey, onReceiveData);
            return 0;
        }, null);
    }

    public void SendGetSaveData(Action<MsgS2C>? onReceiveData) => Send(IDMsg.getSaveData, body(), onReceiveData, null);

    /// <summary>
    /// Returns Send's result, the sequence number or -1, so the caller can tell whether the save
    /// went out.
    /// </summary>
    public int SendSetSaveData(SaveData saveData, Action<MsgS2C>? onReceiveData) =>
        Send(IDMsg.setSaveData, body(b => b.saveData = saveData), onReceiveData, null);

    public void SendRefreshEnergy(Action<MsgS2C>? onReceiveData) => Send(IDMsg.refreshEnergy, body(), onReceiveData, null);

    public void SendBuyEnergy(BuyEnergy buy, Action<MsgS2C>? onReceiveData) =>
        Send(IDMsg.buyEnergy, body(b => b.buyEnergy = buy), onReceiveData, null);

    public void SendNebrixReq(NebrixReq nebrixReq, Action<MsgS2C>? onReceiveData) =>
        Send(IDMsg.nebrixReq, body(b => b.nebrixReq = nebrixReq), onReceiveData, null);

    public void SendNebrixReward(Action<MsgS2C>? onReceiveData) => Send(IDMsg.nebrixReward, body(), onReceiveData, null);

    public void SendNebrixUseCoinReborn(NebrixUseCoinReborn usecoin, Action<MsgS2C>? onReceiveData) =>
        Send(IDMsg.nebrixUseCoinReborn, body(b => b.nebrixUseCoinReborn = usecoin), onReceiveData, null);

    public void SendInitFirebase(Firebase firebase, Action<MsgS2C>? onReceiveData) =>
        Send(IDMsg.initFirebase, body(b => b.firebase = firebase), onReceiveData, null);

    public void SendGetOneEmail(GetOneEmail getOneEmail, Action<MsgS2C>? onReceiveData) =>
        Send(IDMsg.getOneEmail, body(b => b.getOneEmail = getOneEmail), onReceiveData, null);

    public void SendModifyEmail(ModifyEmail modifyEmail, Action<MsgS2C>? onReceiveData) =>
        Send(IDMsg.modifyEmail, body(b => b.modifyEmail = modifyEmail), onReceiveData, null);

    /// <summary>
    /// A non-empty allEmailSimple in the reply replaces the held mail list before the callback
    /// runs; an empty one leaves the old list in place.
    /// </summary>
    public void SendGetAllEmail(Action<MsgS2C>? onReceiveData) => Send(IDMsg.getAllEmail, body(), onReceiveData, null);

    public void SendFeedback(EmailPack feedback, Action<MsgS2C>? onReceiveData) =>
        Send(IDMsg.feedback, body(b => b.feedback = feedback), onReceiveData, null);

    public void SendNebrixAreanaBegin(Action<MsgS2C>? onReceiveData) => Send(IDMsg.nebrixAreanaBegin, body(), onReceiveData, null);

    public void SendNebrixAreanaReq(Action<MsgS2C>? onReceiveData) => Send(IDMsg.nebrixAreanaReq, body(), onReceiveData, null);

    public void SendNebrixAreanaResult(NebrixAreanaResult result, Action<MsgS2C>? onReceiveData) =>
        Send(IDMsg.nebrixAreanaResult, body(b => b.nebrixAreanaResult = result), onReceiveData, null);

    // ---------- notification handlers ----------

    /// <summary>Text key of a coin-change reason, and the key of the game's name where the text names one.</summary>
    static readonly Dictionary<string, (string Text, string? Game)> s_fortuneReasons = new(StringComparer.Ordinal)
    {
        ["ad"] = ("tips_fortune_ad", null),
        ["signin"] = ("tips_fortune_signin", null),
        ["mission"] = ("tips_fortune_mission", null),
        ["idleCoin_level"] = ("tips_fortune_default", null),
        ["idleCoin_click"] = ("tips_fortune_default", null),
        ["texas"] = ("tips_fortune_game", "ui_texas"),
        ["email"] = ("tips_fortune_game", "ui_texas"),
        ["zdkp"] = ("tips_fortune_game", "ui_zdkp"),
        ["jdbp"] = ("tips_fortune_game", "ui_jdbp"),
    };

    /// <summary>The coin-change toast text of a fortune, or null when it tells nothing.</summary>
    internal static string? fortuneText(Fortune? fortune)
    {
        // Only gains are told: a change of 0 or below gives null, as does a missing reason.
        if (fortune == null || fortune.nCoinChange <= 0 || string.IsNullOrEmpty(fortune.strReason)) return null;
        // An unlisted reason gives no toast, so a new one needs an entry in the table; the match
        // is case-sensitive.
        if (!s_fortuneReasons.TryGetValue(fortune.strReason, out var keys)) return null;
        string text = LanLogic.Instance.Get(keys.Text);
        // For "texas" with a change of 80, <2> becomes the text of ui_texas, then <1> becomes 80
        // as FormatNumber1 writes it.
        if (keys.Game != null) text = text.Replace("<2>", LanLogic.Instance.Get(keys.Game));
        return text.Replace("<1>", Tools.Format.FormatNumber1(fortune.nCoinChange));
    }

    public void HandleNtf_ntfFortune(NotifyS2C ntf)
    {
        // Only the toast is made here; onNotify has already stored the fortune through updateData.
        string? text = fortuneText(ntf?.allMsg?.fortune);
        if (text == null) return;
        s_view?.ShowTip(text);
    }

    /// <summary>
    /// Empty but needed: onNotify returns before updateData when an id has no handler, so without
    /// this entry the items would not be stored.
    /// </summary>
    public void HandleNtf_ntfItem(NotifyS2C ntf) { }

    public void HandleNtf_doNothing(NotifyS2C ntf) { }

    public void HandleNtf_forceLeaveTable(NotifyS2C ntf)
    {
        var info = ntf?.allMsg?.forceLeaveTable;
        if (info == null)
        {
            Log.Error("error HandleNtf_forceLeaveTable");
            return;
        }
        // A null kind is looked up as "" because the dictionary throws on a null key. A kind no
        // room registered is ignored.
        if (s_rooms.TryGetValue(info.strRoomKind ?? "", out var room)) room.OnForceLeave(info);
    }

    /// <summary>Developer aid: the toast of an 80-coin change from a rewarded video, nothing stored.</summary>
    public void test_HandleNtf_ntfFortune()
    {
        // Calling the handler directly skips onNotify and its updateData, so DataFortune keeps its
        // value; only nCoinChange and strReason affect the toast.
        var ntf = new NotifyS2C
        {
            head = new HeadS2C { ID = IDMsg.ntfFortune },
            allMsg = new AllMsgS2C { fortune = new Fortune { nCoin = 100, nCoinChange = 80, nCrystal = 0, nCrystalChange = 0, strReason = "ad" } },
        };
        HandleNtf_ntfFortune(ntf);
    }
}
