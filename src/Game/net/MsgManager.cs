using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using msg;

namespace Nebrix.Network;

/// <summary>
/// The message layer between the game and the network manager: sends requests with their headers, keeps one
/// pending record per message id until its reply comes back, stores the records of replies and notifications
/// in the data holders before any callback runs, and hands notifications to their handlers. Replies are
/// matched by message id alone, as the server expects. Main thread only.
/// </summary>
public partial class MsgManager : Singleton<MsgManager>
{
    public enum Status
    {
        none = 0,
        beforeConnect = 1,
        connected = 2,
        beforeLogin = 3,
        logined = 4,
        disConnect = 5,
    }

    /// <summary>One pending request: its envelope as sent and the caller's callbacks.</summary>
    public class SendRecord
    {
        public IDMsg m_id;
        public MsgC2S m_msgC2S = null!;
        public Action<MsgS2C>? m_onReceiveData;
        public Action<MsgS2C>? m_onError;

        public void TryInvokeReceive(MsgS2C msgs2c)
        {
            if (m_onReceiveData == null) return;
            try { m_onReceiveData(msgs2c); }
            catch (Exception e) { Log.Error("TryInvokeReceive " + m_id + " " + e); }
        }

        public void TryInvokeError(MsgS2C msgs2c)
        {
            if (m_onError == null) return;
            try { m_onError(msgs2c); }
            catch (Exception e) { Log.Error("TryInvokeError " + m_id + " " + e); }
        }
    }

    /// <summary>Per-message setting: whether the network-wait spinner shows while a request is pending.</summary>
    public struct Cfg
    {
        public IDMsg m_id;
        public bool m_isWaiting;

        public Cfg(IDMsg id, bool isWaiting)
        {
            m_id = id;
            m_isWaiting = isWaiting;
        }

        public static Cfg s_getDefaultCfg() => new(IDMsg.c2s, false);
    }

    /// <summary>A pending request is taken as lost once its header is more than this many seconds old.</summary>
    public const int TimeoutSeconds = 10;
    /// <summary>Prefix of the spinner's wait key of a request.</summary>
    public const string WaitKeyPrefix = "msg_";

    int m_seq;
    Status m_status = Status.none;
    int m_timer_heartBeat;
    internal readonly Dictionary<IDMsg, SendRecord> m_allSendRecord = new();
    internal readonly Dictionary<IDMsg, Action<NotifyS2C>> m_allNotifyHandler = new();
    readonly List<Action> m_actionAfterLogin = new();
    internal readonly Dictionary<IDMsg, Cfg> m_allCfg = new();

    /// <summary>Time-out checks run so far (diagnostics and tests).</summary>
    internal int m_repeatCount;

    public MsgManager() => registerAll();

    /// <summary>What the player is shown of the messages; the screens register it when the game starts.</summary>
    public static IMsgView? s_view;

    /// <summary>A card room's own handlers: its notifications and the server's forced leave from a room of its kind.</summary>
    public sealed record Room(string Kind, IDMsg NotifyId, Action<NotifyS2C> OnNotify, Action<ForceLeaveTable> OnForceLeave);

    // Wiring, not state: the rooms register once when the game starts and every message layer made after takes them.
    static readonly Dictionary<string, Room> s_rooms = new(StringComparer.Ordinal);

    /// <summary>Registers (or replaces) a card room's handlers, in the message layer of now and every later one.</summary>
    public static void RegisterRoom(Room room)
    {
        s_rooms[room.Kind] = room;
        if (HasInstance) Instance.fillNotifyHandlers();
    }

    internal int Seq => m_seq;
    internal Status CurrentStatus { get => m_status; set => m_status = value; }
    internal int HeartBeatTimer => m_timer_heartBeat;

    public Status GetStatus() => m_status;

    public void registerAll()
    {
        foreach (var id in new[]
                 {
                     IDMsg.getADReward, IDMsg.getSigninReward, IDMsg.getMissionReward, IDMsg.exchangeChipToCoin,
                     IDMsg.exchangeCoinToItem, IDMsg.nebrixReward, IDMsg.nebrixReq, IDMsg.nebrixUseCoinReborn,
                 })
            m_allCfg[id] = new Cfg(id, true);

        fillNotifyHandlers();
    }

    void fillNotifyHandlers()
    {
        m_allNotifyHandler.Clear();
        foreach (var room in s_rooms.Values) m_allNotifyHandler[room.NotifyId] = room.OnNotify;
        m_allNotifyHandler[IDMsg.ntfFortune] = HandleNtf_ntfFortune;
        m_allNotifyHandler[IDMsg.ntfItem] = HandleNtf_ntfItem;
        m_allNotifyHandler[IDMsg.ntfMission] = HandleNtf_doNothing;
        m_allNotifyHandler[IDMsg.ntfRedpoint] = HandleNtf_doNothing;
        m_allNotifyHandler[IDMsg.ntfForceLeaveTable] = HandleNtf_forceLeaveTable;
    }

    bool isWaiting(IDMsg id) => m_allCfg.TryGetValue(id, out var cfg) && cfg.m_isWaiting;

    static string waitKey(IDMsg id) => WaitKeyPrefix + id;

    // ---------- sending ----------

    /// <summary>
    /// Sends request <paramref name="idmsg"/> with body <paramref name="c2s"/>; returns its sequence number, or -1
    /// when one of the same id is still pending or the request cannot be framed (then nothing is kept).
    /// </summary>
    public int Send(IDMsg idmsg, AllMsgC2S c2s, Action<MsgS2C>? onReceiveData, Action<MsgS2C>? onError)
    {
        if (m_allSendRecord.ContainsKey(idmsg))
        {
            Log.Error("resend msg " + idmsg);
            return -1;
        }
        bool waiting = isWaiting(idmsg);
        var msgC2S = new MsgC2S
        {
            allMsg = c2s ?? new AllMsgC2S(),
            head = new HeadC2S
            {
                ID = idmsg,
                seq = m_seq,
                timeStamp = Tools.Time.GetUnixTime_client(),
                PID = DataPlayerInfo.Instance.Get().PID,
                logdir = "",
            },
        };
        // A request the framing refuses would never be answered: keeping it would block its id and, after
        // the time-out, be resent for ever.
        if (Net.Manager.Instance.Send(IDMsg.c2s, msgC2S) < 0)
        {
            Log.Error("send msg refused " + idmsg);
            return -1;
        }
        m_seq++;
        m_allSendRecord[idmsg] = new SendRecord { m_id = idmsg, m_msgC2S = msgC2S, m_onReceiveData = onReceiveData, m_onError = onError };
        if (Consts.s_setting.m_debugNet)
            Log.Info("send " + idmsg + ":" + getDumpInfo_AllMsgC2S(msgC2S.allMsg) + "\n" + getDumpInfo_HeadC2S(msgC2S.head));
        if (waiting)
        {
            string key = waitKey(idmsg);
            s_view?.ShowWait(key);
        }
        return msgC2S.head.seq;
    }

    // ---------- receiving ----------

    /// <summary>Receive callback of the connection: one decoded response or notification.</summary>
    public void OnNetData(Net.NetData recvdata)
    {
        switch (recvdata?.MsgMain)
        {
            case MsgS2C reply when recvdata.MsgID == IDMsg.s2c:
                onReply(reply);
                break;
            case NotifyS2C ntf when recvdata.MsgID == IDMsg.notify:
                onNotify(ntf);
                break;
            default:
                Log.Error("receive bad packet " + (recvdata == null ? "null" : recvdata.MsgID.ToString()));
                break;
        }
    }

    void onReply(MsgS2C reply)
    {
        if (reply.head == null || reply.allMsg == null)
        {
            Log.Error("receive msg without head or body");
            return;
        }
        IDMsg id = reply.head.ID;
        bool hasError = !string.IsNullOrEmpty(reply.head.ErrDesc);
        if (Consts.s_setting.m_debugNet)
        {
            Log.Info("s2c " + id + ":" + getDumpInfo_AllMsgS2C(reply.allMsg) + "\n" + getDumpInfo_HeadS2C(reply.head));
            if (hasError) Log.Error("s2c" + id + " with error:" + reply.head.ErrDesc);
        }
        if (!m_allSendRecord.TryGetValue(id, out var record))
        {
            Log.Error("receive msg error  " + id);
            return;
        }
        bool waiting = isWaiting(id);
        if (!hasError)
        {
            updateData(reply.allMsg);
            record.TryInvokeReceive(reply);
        }
        else
        {
            record.TryInvokeError(reply);
        }
        // Only this record: a reconnect started meanwhile may have taken it over already.
        if (m_allSendRecord.TryGetValue(id, out var now) && ReferenceEquals(now, record)) m_allSendRecord.Remove(id);
        if (waiting) s_view?.HideWait(waitKey(id));
    }

    void onNotify(NotifyS2C ntf)
    {
        if (ntf.head == null || ntf.allMsg == null)
        {
            Log.Error("receive notify without head or body");
            return;
        }
        IDMsg id = ntf.head.ID;
        if (Consts.s_setting.m_debugNet)
            Log.Info("ntf " + id + ":" + getDumpInfo_AllMsgS2C(ntf.allMsg) + "\n" + getDumpInfo_HeadS2C(ntf.head));
        if (!m_allNotifyHandler.TryGetValue(id, out var handler))
        {
            Log.Error("unhandled notify msg " + id);
            return;
        }
        updateData(ntf.allMsg);
        try { handler(ntf); }
        catch (Exception e) { Log.Error("notify handler " + id + " " + e); }
    }

    // ---------- time-out ----------

    /// <summary>Once a second: a request pending more than 10 seconds starts the reconnect.</summary>
    public void OnRepeatTime()
    {
        m_repeatCount++;
        int now = Tools.Time.GetUnixTime_client();
        SendRecord? late = null;
        foreach (var record in m_allSendRecord.Values)
        {
            if (now - record.m_msgC2S.head.timeStamp <= TimeoutSeconds) continue;
            late = record;
            break;
        }
        if (late == null) return;
        m_status = Status.disConnect;
        Log.Error("start reconnect " + toJson(late.m_msgC2S.head));
        var app = AppRoot.Current;
        if (app == null || !app.IsAlive())
        {
            Log.Error("no root to reconnect on");
            return;
        }
        app.StartCoroutine(co_reconnect());
    }

    // ---------- holders ----------

    public void updateData(AllMsgS2C allmsg)
    {
        if (allmsg == null) return;
        updateData_playerInfo(allmsg);
        updateData_sigin(allmsg);
        updateData_nebrixInfo(allmsg);
        updateData_nebrixAreanaInfo(allmsg);
        updateData_saveData(allmsg);
        updateData_fortune(allmsg);
        updateData_item(allmsg);
        updateData_redpoint(allmsg);
        updateData_emailpack(allmsg);
        updateData_mission(allmsg);
        updateData_announcement(allmsg);
        updateData_allEmail(allmsg);
    }

    static void updateData_playerInfo(AllMsgS2C m) { if (m.playerInfo != null) DataPlayerInfo.Instance.Update(m.playerInfo); }
    static void updateData_sigin(AllMsgS2C m) { if (m.signinInfo != null) DataSigninInfo.Instance.Update(m.signinInfo); }
    static void updateData_nebrixInfo(AllMsgS2C m) { if (m.nebrixInfo != null) DataNebrixInfo.Instance.Update(m.nebrixInfo); }
    static void updateData_nebrixAreanaInfo(AllMsgS2C m) { if (m.nebrixAreanaInfo != null) DataNebrixAreanaInfo.Instance.Update(m.nebrixAreanaInfo); }
    static void updateData_saveData(AllMsgS2C m) { if (m.saveData != null) DataSaveData.Instance.Update(m.saveData); }
    static void updateData_fortune(AllMsgS2C m) { if (m.fortune != null) DataFortune.Instance.Update(m.fortune); }
    static void updateData_item(AllMsgS2C m) { if (m.item != null) DataItem.Instance.Update(m.item); }
    static void updateData_redpoint(AllMsgS2C m) { if (m.redPoint != null) DataRedpoint.Instance.Update(m.redPoint); }

    static void updateData_emailpack(AllMsgS2C m)
    {
        if (m.allEmailPack == null || m.allEmailPack.Count == 0) return;
        DataAllEmail.Instance.Modify(new[] { m.allEmailPack[0]?.email_simple });
    }

    static void updateData_mission(AllMsgS2C m) { if (m.allMission is { Count: > 0 }) DataMission.Instance.Update(m.allMission); }
    static void updateData_announcement(AllMsgS2C m) { if (m.allAnnouncement is { Count: > 0 }) DataAnnouncement.Instance.Update(m.allAnnouncement); }
    static void updateData_allEmail(AllMsgS2C m) { if (m.allEmailSimple is { Count: > 0 }) DataAllEmail.Instance.Update(m.allEmailSimple); }

    // ---------- debug dumps ----------

    static readonly JsonSerializerOptions s_json = new() { IncludeFields = true };

    static string toJson(object? value) => value == null ? "null" : JsonSerializer.Serialize(value, value.GetType(), s_json);

    public string getDumpInfo_HeadC2S(HeadC2S head) => toJson(head);

    public string getDumpInfo_HeadS2C(HeadS2C head) => toJson(head);

    public string getDumpInfo_AllMsgC2S(AllMsgC2S allmsg)
    {
        var sb = new StringBuilder();
        if (allmsg == null) return "";
        part(sb, "playerInfo", allmsg.playerInfo);
        part(sb, "fortune", allmsg.fortune);
        if (allmsg.loginC2S != null) part(sb, "loginC2S", masked(allmsg.loginC2S, "strDID"));
        part(sb, "roomInfo", allmsg.roomInfo);
        part(sb, "zdkpCmd", allmsg.zdkpCmd);
        part(sb, "getMissionReward", allmsg.getMissionReward);
        part(sb, "getSigninReward", allmsg.getSigninReward);
        part(sb, "modifyPlayerInfo", allmsg.modifyPlayerInfo);
        part(sb, "addStatistic", allmsg.addStatistic);
        part(sb, "jdbpCmd", allmsg.jdbpCmd);
        part(sb, "texasCmd", allmsg.texasCmd);
        part(sb, "item", allmsg.item);
        part(sb, "exchangeChipToCoin", allmsg.exchangeChipToCoin);
        part(sb, "exchangeCoinToItem", allmsg.exchangeCoinToItem);
        part(sb, "nebrixReq", allmsg.nebrixReq);
        part(sb, "nebrixReward", allmsg.nebrixReward);
        part(sb, "saveData", allmsg.saveData);
        if (allmsg.firebase != null) part(sb, "firebase", masked(allmsg.firebase, "token"));
        part(sb, "nebrixUseCoinReborn", allmsg.nebrixUseCoinReborn);
        part(sb, "showTimeReq", allmsg.showTimeReq);
        part(sb, "modifyEmail", allmsg.modifyEmail);
        part(sb, "getOneEmail", allmsg.getOneEmail);
        part(sb, "feedback", allmsg.feedback);
        part(sb, "nebrixAreanaResult", allmsg.nebrixAreanaResult);
        part(sb, "buyEnergy", allmsg.buyEnergy);
        if (allmsg.allSavedInfoKey is { Count: > 0 }) part(sb, "allSavedInfoKey", allmsg.allSavedInfoKey);
        return sb.ToString();
    }

    public string getDumpInfo_AllMsgS2C(AllMsgS2C allmsg)
    {
        var sb = new StringBuilder();
        if (allmsg == null) return "";
        part(sb, "fortune", allmsg.fortune);
        part(sb, "item", allmsg.item);
        part(sb, "playerInfo", allmsg.playerInfo);
        part(sb, "loginS2C", allmsg.loginS2C);
        part(sb, "roomInfo", allmsg.roomInfo);
        part(sb, "allRank", allmsg.allRank);
        part(sb, "signinInfo", allmsg.signinInfo);
        part(sb, "nebrixInfo", allmsg.nebrixInfo);
        part(sb, "saveData", allmsg.saveData);
        part(sb, "redPoint", allmsg.redPoint);
        part(sb, "nebrixAreanaInfo", allmsg.nebrixAreanaInfo);
        listPart(sb, "allEmailSimple", allmsg.allEmailSimple);
        listPart(sb, "allEmailPack", allmsg.allEmailPack);
        listPart(sb, "multiPlayerInfo", allmsg.multiPlayerInfo);
        listPart(sb, "allMission", allmsg.allMission);
        listPart(sb, "allSavedInfo", allmsg.allSavedInfo);
        listPart(sb, "allAnnouncement", allmsg.allAnnouncement);
        entries(sb, allmsg.allZDKPNtf);
        entries(sb, allmsg.allJDBPNtf);
        entries(sb, allmsg.allTexasNtf);
        part(sb, "forceLeaveTable", allmsg.forceLeaveTable);
        return sb.ToString();
    }

    static void part(StringBuilder sb, string name, object? value)
    {
        if (value == null) return;
        sb.Append('\n').Append(name).Append(':').Append(value as string ?? toJson(value));
    }

    static void listPart<T>(StringBuilder sb, string name, List<T>? list)
    {
        if (list is { Count: > 0 }) part(sb, name, list);
    }

    /// <summary>One line per set property of each entry: the card-game notifications carry one sub-message each.</summary>
    static void entries<T>(StringBuilder sb, List<T>? list) where T : class
    {
        if (list == null) return;
        var props = typeof(T).GetProperties().Where(static p => p.CanWrite && p.GetIndexParameters().Length == 0).ToArray();
        foreach (var entry in list)
        {
            if (entry == null) continue;
            foreach (var p in props)
            {
                object? v = p.GetValue(entry);
                if (v != null) part(sb, p.Name, v);
            }
        }
    }

    /// <summary>The part as JSON text with one identifying field shown only masked (its length and last characters).</summary>
    static string masked(object value, string field)
    {
        var node = JsonSerializer.SerializeToNode(value, value.GetType(), s_json) as JsonObject;
        if (node == null) return "null";
        if (node[field] is JsonValue v && v.TryGetValue(out string? text)) node[field] = LogMask.Mask(text);
        return node.ToJsonString();
    }
}
