/*
 * Checks that a hand-written table of messages, the envelope types, the client's message layer and
 * a running development server agree on the IDMsg values. The main test collects the server's real
 * replies, then the parts that the client's request methods fill, and compares both with the table
 * row by row. Differences go into one list that is asserted at the end, so a single run shows them
 * all. A second test sets one envelope part at a time and looks for its name in the dump text.
 * Reflection finds the parts and methods, so new ones are covered without edits here.
 */
using System.Collections;
using System.Reflection;
using Game.Tests.Net.Msg;
using msg;
using Nebrix.Server;

namespace Game.Tests.Net;

/// <summary>
/// Every message id against all the places a message lives: its request and reply parts in the envelopes, the
/// client's request method, the spinner's wait flag, the holders (or the mark that a part is not stored) and the
/// development server's dispatch. A new id fails here, naming what it still lacks, until every place knows it.
/// </summary>
public sealed class MessageTableTests : MsgFixture
{
    /// <summary>
    /// The kind selects the checks. Request must have a client method and the other kinds must not.
    /// Request and ServerOnly need a case in the server's dispatch, Notify must be refused by it,
    /// and Packet is not sent to the server at all.
    /// </summary>
    enum Kind { Packet, Request, ServerOnly, Notify }

    /// <summary>One message: its request part (null: an empty body), every part its reply or notification may carry, and the client's decisions.</summary>
    sealed record Row(IDMsg Id, Kind Kind, string? C2S, string[] S2C, bool Waits, bool Handled);

    /// <summary>
    /// Packet ids carry no parts of their own but still need a row, because the test walks the
    /// whole enum. Their wait flag is checked too and must be off.
    /// </summary>
    static Row Packet(IDMsg id) => new(id, Kind.Packet, null, new string[0], false, false);
    static Row Request(IDMsg id, string? c2s, string[] s2c, bool waits) => new(id, Kind.Request, c2s, s2c, waits, false);
    /// <summary>A request the server answers and the client never sends.</summary>
    static Row ServerOnly(IDMsg id, string? c2s, string[] s2c) => new(id, Kind.ServerOnly, c2s, s2c, false, false);
    /// <summary>
    /// Passing handled as false is also a check: the test then reports a handler that does exist.
    /// </summary>
    static Row Notify(IDMsg id, string[] s2c, bool handled) => new(id, Kind.Notify, null, s2c, false, handled);

    /// <summary>
    /// Called without arguments it gives an empty list, meaning that the reply may carry no part at
    /// all.
    /// </summary>
    static string[] S(params string[] parts) => parts;

    /// <summary>
    /// Built with nameof, as are the other part names in the table, so renaming a part stops the
    /// build instead of leaving a stale string.
    /// </summary>
    const string fortune = nameof(AllMsgS2C.fortune), item = nameof(AllMsgS2C.item);

    /// <summary>
    /// C2S is exact: the client method must fill that part and no other. S2C is an upper limit: a
    /// reply may leave parts out but must not carry one that is missing from the list. Each id may
    /// have one row only, since the test builds a dictionary from the table and a duplicate key
    /// throws.
    /// </summary>
    static readonly Row[] s_table =
    {
        Packet(IDMsg.c2s),
        Packet(IDMsg.s2c),
        Packet(IDMsg.notify),
        Request(IDMsg.heartBeat, null, S(), waits: false),
        Request(IDMsg.login, nameof(AllMsgC2S.loginC2S), S(nameof(AllMsgS2C.loginS2C), nameof(AllMsgS2C.playerInfo), fortune, item, nameof(AllMsgS2C.signinInfo), nameof(AllMsgS2C.nebrixInfo), nameof(AllMsgS2C.saveData), nameof(AllMsgS2C.redPoint), nameof(AllMsgS2C.allMission), nameof(AllMsgS2C.allAnnouncement), nameof(AllMsgS2C.nebrixAreanaInfo), nameof(AllMsgS2C.allEmailSimple)), waits: false),
        Request(IDMsg.enterRoom, nameof(AllMsgC2S.roomInfo), S(nameof(AllMsgS2C.roomInfo), fortune), waits: false),
        Request(IDMsg.leaveRoom, nameof(AllMsgC2S.roomInfo), S(nameof(AllMsgS2C.roomInfo), fortune), waits: false),
        Notify(IDMsg.ntfFortune, S(fortune), handled: true),
        Notify(IDMsg.ntfMission, S(nameof(AllMsgS2C.allMission)), handled: true),
        Notify(IDMsg.ntfItem, S(item), handled: true),
        Request(IDMsg.exchangeChipToCoin, nameof(AllMsgC2S.exchangeChipToCoin), S(fortune, item), waits: true),
        Request(IDMsg.exchangeCoinToItem, nameof(AllMsgC2S.exchangeCoinToItem), S(fortune, item), waits: true),
        Notify(IDMsg.ntfForceLeaveTable, S(nameof(AllMsgS2C.forceLeaveTable)), handled: true),
        Request(IDMsg.initFirebase, nameof(AllMsgC2S.firebase), S(), waits: false),
        ServerOnly(IDMsg.getAllMission, null, S(nameof(AllMsgS2C.allMission))),
        Request(IDMsg.getMissionReward, nameof(AllMsgC2S.getMissionReward), S(fortune, nameof(AllMsgS2C.allMission)), waits: true),
        Request(IDMsg.getRank, null, S(nameof(AllMsgS2C.allRank)), waits: false),
        Request(IDMsg.getSigninReward, null, S(fortune, nameof(AllMsgS2C.signinInfo)), waits: true),
        Request(IDMsg.getADReward, null, S(fortune, nameof(AllMsgS2C.allMission)), waits: true),
        Request(IDMsg.modifyPlayerInfo, nameof(AllMsgC2S.modifyPlayerInfo), S(nameof(AllMsgS2C.playerInfo), fortune), waits: false),
        Request(IDMsg.addStatistic, nameof(AllMsgC2S.addStatistic), S(), waits: false),
        Request(IDMsg.getSaveData, null, S(nameof(AllMsgS2C.saveData)), waits: false),
        Request(IDMsg.setSaveData, nameof(AllMsgC2S.saveData), S(nameof(AllMsgS2C.saveData)), waits: false),
        Request(IDMsg.modifyEmail, nameof(AllMsgC2S.modifyEmail), S(nameof(AllMsgS2C.allEmailSimple), nameof(AllMsgS2C.redPoint)), waits: false),
        Request(IDMsg.getAllEmail, null, S(nameof(AllMsgS2C.allEmailSimple), nameof(AllMsgS2C.redPoint)), waits: false),
        Request(IDMsg.getOneEmail, nameof(AllMsgC2S.getOneEmail), S(nameof(AllMsgS2C.allEmailPack), nameof(AllMsgS2C.redPoint), fortune, item), waits: false),
        Request(IDMsg.feedback, nameof(AllMsgC2S.feedback), S(), waits: false),
        Notify(IDMsg.ntfRedpoint, S(nameof(AllMsgS2C.redPoint)), handled: true),
        ServerOnly(IDMsg.getRedpoint, null, S(nameof(AllMsgS2C.redPoint))),
        Request(IDMsg.refreshEnergy, null, S(fortune), waits: false),
        Request(IDMsg.buyEnergy, nameof(AllMsgC2S.buyEnergy), S(fortune), waits: false),
        Notify(IDMsg.zdkpNtf, S(nameof(AllMsgS2C.allZDKPNtf)), handled: false),
        Request(IDMsg.zdkpCmd, nameof(AllMsgC2S.zdkpCmd), S(), waits: false),
        Notify(IDMsg.jdbpNtf, S(nameof(AllMsgS2C.allJDBPNtf)), handled: false),
        Request(IDMsg.jdbpCmd, nameof(AllMsgC2S.jdbpCmd), S(), waits: false),
        Notify(IDMsg.texasNtf, S(nameof(AllMsgS2C.allTexasNtf), fortune), handled: true),
        Request(IDMsg.texasCmd, nameof(AllMsgC2S.texasCmd), S(), waits: false),
        Request(IDMsg.nebrixReward, null, S(fortune, nameof(AllMsgS2C.nebrixInfo)), waits: true),
        Request(IDMsg.nebrixReq, nameof(AllMsgC2S.nebrixReq), S(fortune, item, nameof(AllMsgS2C.nebrixInfo)), waits: true),
        Request(IDMsg.nebrixUseCoinReborn, nameof(AllMsgC2S.nebrixUseCoinReborn), S(fortune), waits: true),
        Request(IDMsg.nebrixAreanaReq, null, S(nameof(AllMsgS2C.nebrixAreanaInfo)), waits: false),
        Request(IDMsg.nebrixAreanaResult, nameof(AllMsgC2S.nebrixAreanaResult), S(nameof(AllMsgS2C.nebrixAreanaInfo), fortune, item), waits: false),
        Request(IDMsg.nebrixAreanaBegin, null, S(nameof(AllMsgS2C.nebrixAreanaInfo), item), waits: false),
        ServerOnly(IDMsg.showtimeReq, nameof(AllMsgC2S.showTimeReq), S(nameof(AllMsgS2C.showTimeInfo))),
    };

    static bool isRequest(Row r) => r.Kind is Kind.Request or Kind.ServerOnly;

    /// <summary>Names of the set parts of a body (lists count when not empty, allFilled aside).</summary>
    static string[] setParts(object body) => body.GetType().GetProperties()
        .Where(p => p.Name != nameof(AllMsgC2S.allFilled))
        .Where(p => p.GetValue(body) is { } v && v is not ICollection { Count: 0 })
        .Select(p => p.Name).ToArray();

    /// <summary>
    /// Makes a value that setParts counts as set: a list gets one element, because an empty list
    /// would look unset. List&lt;int&gt; becomes a list holding 1, and a list of messages holds one
    /// empty message. Types other than string, int and List need a parameterless constructor or
    /// must be value types.
    /// </summary>
    static object sample(Type t)
    {
        if (t == typeof(string)) return "x";
        if (t == typeof(int)) return 1;
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)Activator.CreateInstance(t)!;
            list.Add(sample(t.GetGenericArguments()[0]));
            return list;
        }
        return Activator.CreateInstance(t)!;
    }

    /// <summary>
    /// The ids the client's request methods send, each with the parts it fills: every public method of the
    /// message layer that takes a reply callback, called with made-up arguments, nothing connected.
    /// </summary>
    Dictionary<IDMsg, (string Method, string[] Parts)> clientRequests()
    {
        var found = new Dictionary<IDMsg, (string, string[])>();
        // DeclaredOnly leaves out inherited methods. Send is excluded because its id and body come
        // from the caller, so it stands for no particular message.
        var methods = typeof(MsgManager).GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)
            .Where(m => m.Name != nameof(MsgManager.Send) && m.GetParameters().Any(p => p.ParameterType == typeof(Action<MsgS2C>)));
        foreach (var m in methods)
        {
            // Cleared before each call, so the records read afterwards belong to this method
            // alone.
            Msg.m_allSendRecord.Clear();
            m.Invoke(Msg, m.GetParameters().Select(p => p.ParameterType == typeof(Action<MsgS2C>) ? (Action<MsgS2C>)(_ => { }) : sample(p.ParameterType)).ToArray());
            // A method that sends nothing adds no entry and shows up later as a missing request
            // method. If two methods send the same id, the one called last is kept.
            foreach (var record in Msg.m_allSendRecord.Values) found[record.m_id] = (m.Name, setParts(record.m_msgC2S.allMsg));
        }
        // Drops the made-up requests so that they do not stay behind as if waiting for replies.
        Msg.m_allSendRecord.Clear();
        return found;
    }

    /// <summary>Each request (a notification id too, which must be refused as one) as the development server answers it.</summary>
    Dictionary<IDMsg, MsgS2C> serverReplies()
    {
        var replies = new Dictionary<IDMsg, MsgS2C>();
        // The ports are left to the system, and GamePort is read back from the running server
        // below. The data goes under the test's temporary folder.
        var server = DevServer.StartAsync(new DevServerOptions
        {
            GamePort = 0,
            FilePort = 0,
            ConfigPort = 0,
            EnableHttps = false,
            DataFolder = Path.Combine(TempFolder, "server-data"),
        }).GetAwaiter().GetResult();
        try
        {
            PlayerLogic.Instance.m_bindID = "1767225600abcd_g_googlePlay_r1";
            // Set by the failure callback, so a refused connection ends the wait below at once and
            // then fails the assertion.
            bool failed = false;
            global::Net.Manager.Instance.Connect("127.0.0.1", server.GamePort, Msg.OnConnect, () => failed = true, Msg.OnDisconnect, Msg.OnNetData);
            Assert.True(FramesUntil(() => Msg.GetStatus() == MsgManager.Status.connected || failed) && !failed, "connect");
            Msg.Login(r => replies[IDMsg.login] = r);
            Assert.True(FramesUntil(() => replies.ContainsKey(IDMsg.login)), "login");
            // Logged out, every request would be refused before the dispatch looks at its id.
            Assert.Equal("", replies[IDMsg.login].head.ErrDesc);
            // Packet ids are envelopes, not requests, and login has already been answered above.
            // ServerOnly and Notify rows are sent as well, directly through Send, since no client
            // method covers them.
            foreach (var row in s_table.Where(r => r.Kind is not Kind.Packet && r.Id != IDMsg.login))
            {
                var body = new AllMsgC2S();
                if (row.C2S != null)
                {
                    var part = typeof(AllMsgC2S).GetProperty(row.C2S)!;
                    // The part is present but empty, so the server may well answer with an error.
                    // That is enough here: the checks ask only whether the id was known and which
                    // parts came back.
                    part.SetValue(body, Activator.CreateInstance(part.PropertyType));
                }
                MsgS2C? reply = null;
                Action<MsgS2C> got = r => reply = r;
                // The same callback fills both callback arguments, so the reply is caught
                // whichever of the two the message layer calls.
                Msg.Send(row.Id, body, got, got);
                // Waits for this reply before the next request goes out, so a reply cannot be
                // filed under the wrong id.
                Assert.True(FramesUntil(() => reply != null), "no reply to " + row.Id);
                replies[row.Id] = reply!;
            }
        }
        finally
        {
            // In the finally block, so a failed assertion above still closes the shared connection
            // and stops the server before the next test uses them.
            global::Net.Manager.Instance.DisConnect();
            server.StopAsync().GetAwaiter().GetResult();
        }
        return replies;
    }

    [Fact]
    public void Every_message_id_is_known_to_every_place_a_message_lives()
    {
        var gaps = new List<string>();
        // Throws on a duplicate id, before any comparison is made.
        var rows = s_table.ToDictionary(r => r.Id);
        foreach (var id in Enum.GetValues<IDMsg>())
            if (!rows.ContainsKey(id)) gaps.Add(id + ": no row in the message table (its parts, its wait flag, its kind)");

        // Every reply part is stored or marked as not stored, exactly one of the two.
        var stored = MsgManager.HolderUpdates.Select(u => u.Part).ToHashSet();
        // Equal answers mean trouble: true and true is a part both stored and marked, false and
        // false is a part in neither set. Only differing answers pass.
        foreach (var p in typeof(AllMsgS2C).GetProperties())
            if (stored.Contains(p.Name) == MsgManager.PartsNotStored.Contains(p.Name))
                gaps.Add("AllMsgS2C." + p.Name + ": " + (stored.Contains(p.Name) ? "both stored and marked as not stored" : "neither stored in a holder (MsgManager.HolderUpdates) nor marked as not stored (MsgManager.PartsNotStored)"));

        // The server first: the client's probe calls leave their frames in the unconnected send buffer.
        var replies = serverReplies();
        var client = clientRequests();
        foreach (var row in s_table)
        {
            if (row.C2S != null && typeof(AllMsgC2S).GetProperty(row.C2S) == null) gaps.Add(row.Id + ": AllMsgC2S has no part " + row.C2S);
            foreach (var part in row.S2C)
            {
                if (typeof(AllMsgS2C).GetProperty(part) == null) gaps.Add(row.Id + ": AllMsgS2C has no part " + part);
                else if (!stored.Contains(part) && !MsgManager.PartsNotStored.Contains(part)) gaps.Add(row.Id + ": its part " + part + " has no data update and no not-stored mark");
            }
            // An id without a configuration entry counts as not waiting, so a row with waits set
            // to true also proves that the id is registered.
            bool waits = Msg.m_allCfg.TryGetValue(row.Id, out var cfg) && cfg.m_isWaiting;
            if (waits != row.Waits) gaps.Add(row.Id + ": the wait flag in MsgManager.registerAll is " + waits + ", the table decides " + row.Waits);
            // When there is no method, sent holds only default values, with null for its name and
            // parts; the uses below are therefore guarded by hasMethod.
            bool hasMethod = client.TryGetValue(row.Id, out var sent);
            if (row.Kind == Kind.Request && !hasMethod) gaps.Add(row.Id + ": no request method in MsgManager");
            if (row.Kind != Kind.Request && hasMethod) gaps.Add(row.Id + ": " + sent.Method + " sends it, the table says the client never does");
            // Expects an empty list when the row names no request part, otherwise exactly that one
            // part. An extra part fails as much as a missing one.
            if (hasMethod && !sent.Parts.SequenceEqual(row.C2S == null ? new string[0] : new[] { row.C2S }))
                gaps.Add(row.Id + ": " + sent.Method + " fills [" + string.Join(", ", sent.Parts) + "], its request part is " + (row.C2S ?? "none"));
            // Works both ways: a missing handler and an unexpected handler are each reported, with
            // the wording chosen by the row.
            if (row.Kind == Kind.Notify && Msg.m_allNotifyHandler.ContainsKey(row.Id) != row.Handled)
                gaps.Add(row.Id + ": " + (row.Handled ? "no notification handler in MsgManager" : "a notification handler the table does not expect"));
        }

        foreach (var (id, reply) in replies)
        {
            // The lookup cannot miss, because the replies are keyed by ids taken from the same
            // table.
            var row = rows[id];
            string err = reply.head.ErrDesc;
            if (isRequest(row) && err.StartsWith("unknown request", StringComparison.Ordinal)) gaps.Add(id + ": no case in the server's dispatch");
            // Compares the whole text, so ntfItem must be answered with exactly "not a request
            // ntfItem". Changing that wording in the server breaks this check, as does changing
            // "unknown request" for the one above.
            if (row.Kind == Kind.Notify && err != "not a request " + id) gaps.Add(id + ": the server does not refuse it as a notification (\"" + err + "\")");
            // Looks in one direction only. If a reply carries fortune and item while the row lists
            // fortune, item is reported; a listed part that is absent from the reply is not.
            foreach (var part in setParts(reply.allMsg).Except(row.S2C))
                gaps.Add(id + ": the server's reply carries " + part + ", not among its reply parts");
        }

        Assert.True(gaps.Count == 0, string.Join("\n", gaps));
    }

    [Fact]
    public void Every_set_part_of_a_body_is_in_its_dump_under_its_name()
    {
        // Pairs each envelope type with its dump function behind a common signature, so one loop
        // body serves both directions.
        foreach (var (type, dump) in new (Type, Func<object, string>)[]
                 {
                     (typeof(AllMsgC2S), b => Msg.getDumpInfo_AllMsgC2S((AllMsgC2S)b)),
                     (typeof(AllMsgS2C), b => Msg.getDumpInfo_AllMsgS2C((AllMsgS2C)b)),
                 })
            foreach (var p in type.GetProperties().Where(p => p.Name != nameof(AllMsgC2S.allFilled)))
            {
                // A fresh body for each part, with nothing else set, so the dump has to begin with
                // the part under test.
                var body = Activator.CreateInstance(type)!;
                object value = sample(p.PropertyType);
                // A card-game notification is dumped by the sub-message it carries.
                string name = p.Name;
                // Applies to a list whose single element has a type name ending in "Ntf". Its
                // first property is filled with an empty message, and the name expected in the
                // dump becomes that property's name instead of the list's.
                if (value is IList { Count: 1 } list && list[0]!.GetType().Name.EndsWith("Ntf", StringComparison.Ordinal))
                {
                    var sub = list[0]!.GetType().GetProperties()[0];
                    sub.SetValue(list[0], Activator.CreateInstance(sub.PropertyType));
                    name = sub.Name;
                }
                p.SetValue(body, value);
                // The leading line break and the trailing colon pin the whole name, so a longer
                // name that merely contains this one does not pass.
                Assert.True(dump(body).StartsWith("\n" + name + ":", StringComparison.Ordinal), type.Name + "." + p.Name + " is not dumped");
            }
    }
}
