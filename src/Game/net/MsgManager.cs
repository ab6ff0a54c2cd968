using System.Collections;
using System.Reflection;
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

    /// <summary>
    /// The body parts the data holders keep, each with its store step; every other part is in
    /// <see cref="PartsNotStored"/>. A new part of <see cref="AllMsgS2C"/> goes into one of the two.
    /// </summary>
    internal static readonly (string Part, Action<AllMsgS2C> Store)[] HolderUpdates =
    {
        (nameof(AllMsgS2C.playerInfo), static m => { if (m.playerInfo != null) DataPlayerInfo.Instance.Update(m.playerInfo); }),
        (nameof(AllMsgS2C.signinInfo), static m => { if (m.signinInfo != null) DataSigninInfo.Instance.Update(m.signinInfo); }),
        (nameof(AllMsgS2C.nebrixInfo), static m => { if (m.nebrixInfo != null) DataNebrixInfo.Instance.Update(m.nebrixInfo); }),
        (nameof(AllMsgS2C.nebrixAreanaInfo), static m => { if (m.nebrixAreanaInfo != null) DataNebrixAreanaInfo.Instance.Update(m.nebrixAreanaInfo); }),
        (nameof(AllMsgS2C.saveData), static m => { if (m.saveData != null) DataSaveData.Instance.Update(m.saveData); }),
        (nameof(AllMsgS2C.fortune), static m => { if (m.fortune != null) DataFortune.Instance.Update(m.fortune); }),
        (nameof(AllMsgS2C.item), static m => { if (m.item != null) DataItem.Instance.Update(m.item); }),
        (nameof(AllMsgS2C.redPoint), static m => { if (m.redPoint != null) DataRedpoint.Instance.Update(m.redPoint); }),
        (nameof(AllMsgS2C.allEmailPack), static m =>
        {
            if (m.allEmailPack == null || m.allEmailPack.Count == 0) return;
            DataAllEmail.Instance.Modify(new[] { m.allEmailPack[0]?.email_simple });
        }),
        (nameof(AllMsgS2C.allMission), static m => { if (m.allMission is { Count: > 0 }) DataMission.Instance.Update(m.allMission); }),
        (nameof(AllMsgS2C.allAnnouncement), static m => { if (m.allAnnouncement is { Count: > 0 }) DataAnnouncement.Instance.Update(m.allAnnouncement); }),
        // After the packs: a whole list replaces what the first pack merged.
        (nameof(AllMsgS2C.allEmailSimple), static m => { if (m.allEmailSimple is { Count: > 0 }) DataAllEmail.Instance.Update(m.allEmailSimple); }),
    };

    /// <summary>Body parts no holder keeps: read by the callback or handler that gets them, or not read at all.</summary>
    internal static readonly IReadOnlySet<string> PartsNotStored = new HashSet<string>(StringComparer.Ordinal)
    {
        nameof(AllMsgS2C.loginS2C), nameof(AllMsgS2C.roomInfo), nameof(AllMsgS2C.allRank), nameof(AllMsgS2C.multiPlayerInfo),
        nameof(AllMsgS2C.allSavedInfo), nameof(AllMsgS2C.allZDKPNtf), nameof(AllMsgS2C.allJDBPNtf), nameof(AllMsgS2C.allTexasNtf),
        nameof(AllMsgS2C.forceLeaveTable), nameof(AllMsgS2C.showTimeInfo), nameof(AllMsgS2C.allFilled),
    };

    public void updateData(AllMsgS2C allmsg)
    {
        if (allmsg == null) return;
        foreach (var (_, store) in HolderUpdates) store(allmsg);
    }

    // ---------- debug dumps ----------

    static readonly JsonSerializerOptions s_json = new() { IncludeFields = true };

    static string toJson(object? value) => value == null ? "null" : JsonSerializer.Serialize(value, value.GetType(), s_json);

    public string getDumpInfo_HeadC2S(HeadC2S head) => toJson(head);

    public string getDumpInfo_HeadS2C(HeadS2C head) => toJson(head);

    public string getDumpInfo_AllMsgC2S(AllMsgC2S allmsg) => allmsg == null ? "" : dumpParts(allmsg, s_c2sParts);

    public string getDumpInfo_AllMsgS2C(AllMsgS2C allmsg) => allmsg == null ? "" : dumpParts(allmsg, s_s2cParts);

    /// <summary>Identifying fields a dump shows only masked, by the part type that holds them.</summary>
    static readonly Dictionary<Type, string> s_maskedFields = new()
    {
        [typeof(LoginC2S)] = nameof(LoginC2S.strDID),
        [typeof(Firebase)] = nameof(Firebase.token),
    };

    static readonly PropertyInfo[] s_c2sParts = dumpedParts(typeof(AllMsgC2S));
    static readonly PropertyInfo[] s_s2cParts = dumpedParts(typeof(AllMsgS2C));

    /// <summary>Every part of a body in declaration order, so a new field is dumped without an edit; allFilled is bookkeeping.</summary>
    static PropertyInfo[] dumpedParts(Type body) => body.GetProperties()
        .Where(static p => p.CanRead && p.GetIndexParameters().Length == 0 && p.Name != nameof(AllMsgC2S.allFilled))
        .OrderBy(static p => p.MetadataToken)
        .ToArray();

    /// <summary>
    /// One line per set part: its name and JSON. Empty lists are left out; a list of card-game notifications
    /// (each entry carries one sub-message) gives one line per set sub-message instead.
    /// </summary>
    static string dumpParts(object body, PropertyInfo[] parts)
    {
        var sb = new StringBuilder();
        foreach (var p in parts)
        {
            object? value = p.GetValue(body);
            if (value is IList list)
            {
                if (list.Count == 0) continue;
                if (isNotificationList(p.PropertyType)) { entries(sb, list); continue; }
            }
            part(sb, p.Name, value);
        }
        return sb.ToString();
    }

    static bool isNotificationList(Type t) =>
        t.IsGenericType && t.GetGenericArguments()[0].Name.EndsWith("Ntf", StringComparison.Ordinal);

    static void part(StringBuilder sb, string name, object? value)
    {
        if (value == null) return;
        string text = s_maskedFields.TryGetValue(value.GetType(), out var field) ? masked(value, field) : toJson(value);
        sb.Append('\n').Append(name).Append(':').Append(text);
    }

    /// <summary>One line per set property of each entry.</summary>
    static void entries(StringBuilder sb, IList list)
    {
        foreach (var entry in list)
        {
            if (entry == null) continue;
            foreach (var p in entry.GetType().GetProperties())
            {
                if (!p.CanWrite || p.GetIndexParameters().Length != 0) continue;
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
