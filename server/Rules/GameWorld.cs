using msg;
using Nebrix.Server.Store;

namespace Nebrix.Server.Rules;

/// <summary>A connected client as the rules see it.</summary>
internal interface IClient
{
    int SessionId { get; }
    /// <summary>The logged-in player's id; 0 before the login.</summary>
    int Pid { get; set; }
    /// <summary>Sends a notification; never blocks (a client that cannot keep up is closed).</summary>
    void Push(IDMsg id, AllMsgS2C body);
    /// <summary>Closes the connection (another login took the account).</summary>
    void Kick(string reason);
    /// <summary>Accounts this connection has created.</summary>
    int AccountsCreated { get; set; }
}

/// <summary>The result of one request: the reply body or an error, and notifications to send after the reply.</summary>
internal sealed class Outcome
{
    public readonly AllMsgS2C Body = new();
    public int ErrId;
    public string ErrDesc = "";
    public readonly List<(IClient Target, IDMsg Id, AllMsgS2C Body)> Notices = new();
    public bool Failed => ErrDesc.Length > 0;
}

/// <summary>A refused request: its text goes to <see cref="HeadS2C.ErrDesc"/>.</summary>
internal sealed class Refused : Exception
{
    public readonly int ErrId;
    public Refused(string desc, int errId = 0) : base(desc) => ErrId = errId;
}

/// <summary>
/// Every player, the arena and the card rooms, and the rules that answer the requests. One lock guards
/// it all; a request takes it for a few microseconds, so sessions never wait on each other for long.
/// Prices and rewards are always computed here from the tables, never taken from the request.
/// </summary>
internal sealed partial class GameWorld
{
    readonly object _lock = new();
    readonly Tables _t;
    readonly PlayerStore _store;
    readonly Func<DateTime> _clock;
    readonly WorldRecord _world;
    readonly Dictionary<string, PlayerRecord> _byAccount = new(StringComparer.Ordinal);
    readonly Dictionary<int, PlayerRecord> _byPid = new();
    readonly Dictionary<int, IClient> _online = new();
    /// <summary>Accounts whose stored row does not read: kept, never replaced by a new player.</summary>
    readonly HashSet<string> _unreadableAccounts = new(StringComparer.Ordinal);

    // What changed since the last commit.
    readonly HashSet<PlayerRecord> _changedPlayers = new();
    readonly HashSet<RankRecord> _changedScores = new();
    /// <summary>Players seated at a card table at the last commit or since: the tables change their chips and coins.</summary>
    readonly HashSet<int> _seatedSinceCommit = new();
    bool _tablesChanged, _metaChanged, _scoresReset;
    /// <summary>1 while the store refuses writes (set by whichever request learns it first).</summary>
    int _storeFailing;

    public GameWorld(Tables tables, PlayerStore store, Func<DateTime> clock)
    {
        _t = tables;
        _store = store;
        _clock = clock;
        _world = store.Load(out var unreadable);
        foreach (var p in _world.Players)
        {
            _byPid[p.Pid] = p;
            _byAccount[p.AccountId] = p;
        }
        foreach (var (_, account) in unreadable) _unreadableAccounts.Add(account);
        // The records live in the maps; the list is the stored form only.
        _world.Players.Clear();
        Log.Info("server: " + _byPid.Count + " players in " + store.DatabasePath);
    }

    public Tables Tables => _t;

    /// <summary>Server clock in whole Unix seconds.</summary>
    public int Now => (int)new DateTimeOffset(DateTime.SpecifyKind(_clock(), DateTimeKind.Utc)).ToUnixTimeSeconds();

    public int PlayerCount { get { lock (_lock) return _byPid.Count; } }

    /// <summary>Writes what changed outside a request (the card tables' clocks) now; false when the store refused it.</summary>
    public bool Flush()
    {
        PendingCommit? pending;
        lock (_lock) pending = takeChanges();
        return pending == null || commitAsync(pending).AsTask().GetAwaiter().GetResult();
    }

    /// <summary>
    /// Everything changed since the last take, as it is now (under the world lock), queued for the store's
    /// next commit; null when nothing changed. Queued under the world lock, commits keep the order of the
    /// changes while the next request is already being worked out.
    /// </summary>
    PendingCommit? takeChanges()
    {
        if (_tablesChanged)
        {
            foreach (int pid in _seats.Keys) _seatedSinceCommit.Add(pid);
            foreach (int pid in _seatedSinceCommit)
                if (_byPid.TryGetValue(pid, out var p)) _changedPlayers.Add(p);
        }
        _seatedSinceCommit.Clear();
        foreach (int pid in _seats.Keys) _seatedSinceCommit.Add(pid);
        if (_changedPlayers.Count == 0 && _changedScores.Count == 0 && !_metaChanged && !_scoresReset)
        {
            _tablesChanged = false;
            return null;
        }
        var changes = new ChangeSet { ScoresReset = _scoresReset };
        foreach (var p in _changedPlayers) changes.Add(p);
        foreach (var r in _changedScores) changes.Add(r);
        if (_metaChanged) changes.SetMeta(_world);
        _changedPlayers.Clear();
        _changedScores.Clear();
        _tablesChanged = _metaChanged = _scoresReset = false;
        return _store.Enqueue(changes);
    }

    /// <summary>
    /// Waits until taken changes are committed (outside the world lock, and without holding a thread while
    /// another request's commit writes them). What a client is told has happened is in the store before the
    /// reply leaves. On failure the changes are marked again and go with the next commit.
    /// </summary>
    async ValueTask<bool> commitAsync(PendingCommit pending)
    {
        var changes = pending.Changes;
        bool ok;
        try
        {
            // The JSON of the rows is made here, beside other requests, unless the commit got to it first.
            _ = changes.Records;
            await _store.CommitQueued(pending);
            if (Interlocked.Exchange(ref _storeFailing, 0) != 0) Log.Info("server: the players database is written again");
            ok = true;
        }
        catch (Exception e)
        {
            if (Interlocked.Exchange(ref _storeFailing, 1) == 0) Log.Error("server: cannot write the players database (" + e.Message + "); requests that change anything are refused until it works again");
            ok = false;
        }
        if (!ok)
        {
            lock (_lock)
            {
                foreach (var (pid, _, _) in changes.Players)
                    if (_byPid.TryGetValue(pid, out var p)) _changedPlayers.Add(p);
                if (changes.Meta != null) _metaChanged = true;
                var scores = _world.Arena.Scores;
                if (changes.ScoresReset)
                {
                    _scoresReset = true;
                    foreach (var r in scores) _changedScores.Add(r);
                }
                foreach (var (pid, _, _) in changes.Scores)
                    if (scores.FirstOrDefault(r => r.Pid == pid) is { } r) _changedScores.Add(r);
            }
        }
        return ok;
    }

    /// <summary>Folds the database's journal into it, beside the requests (housekeeping).</summary>
    public void Checkpoint() => _store.Checkpoint();

    /// <summary>The world as stored, in the players-file form.</summary>
    public string StoredJson()
    {
        lock (_lock) return _store.ExportJson();
    }

    /// <summary>A request waiting for its turn at the world.</summary>
    sealed class Job(IClient client, MsgC2S request)
    {
        public readonly IClient Client = client;
        public readonly MsgC2S Request = request;
        public readonly Outcome Outcome = new();
        public PendingCommit? Pending;
        public readonly TaskCompletionSource Ruled = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }

    readonly object _jobsLock = new();
    List<Job> _jobs = new();
    bool _ruling;

    /// <summary>Answers one request. Never throws: a failing rule becomes an error reply.</summary>
    public async ValueTask<Outcome> HandleAsync(IClient client, MsgC2S request)
    {
        // A heartbeat reads and changes nothing: it does not queue for the world (clients send many).
        if (request.head.ID == IDMsg.heartBeat) return new Outcome();
        var job = new Job(client, request);
        lock (_jobsLock) _jobs.Add(job);
        ruleQueued();
        await job.Ruled.Task;
        var outcome = job.Outcome;
        if (job.Pending != null && !await commitAsync(job.Pending) && !outcome.Failed)
            outcome = new Outcome { ErrDesc = "server error: the change could not be stored" };
        // An error reply carries nothing else, and its notifications are void.
        if (outcome.Failed) outcome.Notices.Clear();
        return outcome;
    }

    /// <summary>
    /// Works out the queued requests one after another, in the order they came, unless another thread is
    /// already at it (that one takes them too). A burst of requests is then answered by one thread in a row
    /// instead of a thread per request each blocked on the world's lock, which would starve the thread pool
    /// that reads the sockets.
    /// </summary>
    void ruleQueued()
    {
        while (true)
        {
            List<Job> batch;
            lock (_jobsLock)
            {
                if (_ruling || _jobs.Count == 0) return;
                _ruling = true;
                batch = _jobs;
                _jobs = new List<Job>();
            }
            try
            {
                foreach (var job in batch)
                {
                    try
                    {
                        lock (_lock) rule(job);
                        job.Ruled.TrySetResult();
                    }
                    catch (Exception e)
                    {
                        // Fails that request's session as before; the others in the batch go on.
                        job.Ruled.TrySetException(e);
                    }
                }
            }
            finally
            {
                lock (_jobsLock) _ruling = false;
            }
        }
    }

    /// <summary>One request's rules and the changes they made (under the world lock).</summary>
    void rule(Job job)
    {
        IDMsg id = job.Request.head.ID;
        var outcome = job.Outcome;
        try
        {
            dispatch(job.Client, id, job.Request.allMsg, outcome);
        }
        catch (Refused r)
        {
            outcome.ErrDesc = r.Message;
            outcome.ErrId = r.ErrId;
        }
        catch (Exception e)
        {
            Log.Error("server: request " + id + " failed: " + e);
            outcome.ErrDesc = "server error";
            outcome.ErrId = 0;
        }
        job.Pending = takeChanges();
    }

    /// <summary>A session ended: the player goes offline (a card-room seat is kept for the re-entry).</summary>
    public void Disconnected(IClient client)
    {
        lock (_lock)
        {
            if (client.Pid != 0 && _online.TryGetValue(client.Pid, out var c) && c == client) _online.Remove(client.Pid);
        }
    }

    public bool IsOnline(int pid)
    {
        lock (_lock) return _online.ContainsKey(pid);
    }

    /// <summary>Sends a notification to a player when online (tests, tools).</summary>
    public bool PushTo(int pid, IDMsg id, AllMsgS2C body)
    {
        IClient? c;
        lock (_lock) _online.TryGetValue(pid, out c);
        c?.Push(id, body);
        return c != null;
    }

    void dispatch(IClient client, IDMsg id, AllMsgC2S body, Outcome o)
    {
        int now = Now;
        if (id == IDMsg.login)
        {
            login(client, body.loginC2S, now, o);
            return;
        }
        if (!Enum.IsDefined(id)) throw new Refused("unknown request " + (int)id);
        if (isNotification(id)) throw new Refused("not a request " + id);

        var p = client.Pid != 0 && _byPid.TryGetValue(client.Pid, out var found) ? found : null;
        if (p == null) throw new Refused("not logged in");
        regenEnergy(p, now);

        switch (id)
        {
            case IDMsg.refreshEnergy: o.Body.fortune = fortune(p); break;
            case IDMsg.buyEnergy: buyEnergy(p, body.buyEnergy, now, o); break;
            case IDMsg.modifyPlayerInfo: modifyPlayerInfo(p, body.modifyPlayerInfo, o); break;
            case IDMsg.exchangeChipToCoin: exchangeChipToCoin(p, body.exchangeChipToCoin, o); break;
            case IDMsg.exchangeCoinToItem: exchangeCoinToItem(p, body.exchangeCoinToItem, o); break;
            case IDMsg.getSigninReward: signin(client, p, now, o); break;
            case IDMsg.getADReward: adReward(client, p, now, o); break;
            case IDMsg.getMissionReward: missionReward(client, p, body.getMissionReward, o); break;
            case IDMsg.getAllMission: o.Body.allMission.AddRange(missions(p)); break;
            case IDMsg.getRank: o.Body.allRank = coinRanking(p); break;
            case IDMsg.addStatistic: statistic(p, body.addStatistic); break;
            case IDMsg.initFirebase: pushToken(p, body.firebase); break;
            case IDMsg.getSaveData: o.Body.saveData = saveData(p); break;
            case IDMsg.setSaveData: setSaveData(p, body.saveData, o); break;
            case IDMsg.getRedpoint: o.Body.redPoint = redPoint(p); break;
            case IDMsg.showtimeReq: o.Body.showTimeInfo = new ShowTimeInfo(); break;

            case IDMsg.getAllEmail: allMail(p, o); break;
            case IDMsg.getOneEmail: oneMail(client, p, body.getOneEmail, now, o); break;
            case IDMsg.modifyEmail: modifyMail(p, body.modifyEmail, o); break;
            case IDMsg.feedback: feedback(p, body.feedback, now, o); break;

            case IDMsg.nebrixReq: nebrixReq(client, p, body.nebrixReq, now, o); break;
            case IDMsg.nebrixReward: idleReward(client, p, now, o); break;
            case IDMsg.nebrixUseCoinReborn: revive(p, body.nebrixUseCoinReborn, o); break;
            case IDMsg.nebrixAreanaReq: o.Body.nebrixAreanaInfo = arenaInfo(p, now); break;
            case IDMsg.nebrixAreanaBegin: arenaBegin(p, now, o); break;
            case IDMsg.nebrixAreanaResult: arenaResult(p, body.nebrixAreanaResult, now, o); break;

            case IDMsg.enterRoom: enterRoom(client, p, body.roomInfo, o); break;
            case IDMsg.leaveRoom: leaveRoom(p, body.roomInfo, o); break;
            case IDMsg.texasCmd: texasCmd(p, body.texasCmd, o); break;
            case IDMsg.zdkpCmd:
            case IDMsg.jdbpCmd:
                throw new Refused("no such game on this server");
            default:
                throw new Refused("unknown request " + id);
        }
    }

    static bool isNotification(IDMsg id) => id is IDMsg.c2s or IDMsg.s2c or IDMsg.notify or IDMsg.ntfFortune
        or IDMsg.ntfMission or IDMsg.ntfItem or IDMsg.ntfForceLeaveTable or IDMsg.ntfRedpoint
        or IDMsg.zdkpNtf or IDMsg.jdbpNtf or IDMsg.texasNtf;

    /// <summary>A card table changed chips or coins of players seated there (or just taken off).</summary>
    void changed() => _tablesChanged = true;

    void changed(PlayerRecord p) => _changedPlayers.Add(p);

    void arenaChanged(bool scoresReset = false)
    {
        _metaChanged = true;
        if (!scoresReset) return;
        _scoresReset = true;
        _changedScores.Clear();
    }

    void scoreChanged(RankRecord r) => _changedScores.Add(r);

    int nextMailId()
    {
        _metaChanged = true;
        return _world.NextMailId++;
    }

    // ---- records as messages ------------------------------------------------------------------

    static PlayerInfo playerInfo(PlayerRecord p) => new() { PID = p.Pid, strNickname = p.Nickname, nHeadType = p.Head };

    static Fortune fortune(PlayerRecord p, int change = 0, string reason = "") => new()
    {
        PID = p.Pid,
        nCoin = p.Coins,
        nCoinChange = change,
        nEnergy = p.Energy,
        nEnergyLastRecoverTime = p.EnergyLastRecover,
        strReason = reason,
    };

    static Item items(PlayerRecord p, string reason = "")
    {
        var item = new Item { PID = p.Pid, strReason = reason };
        foreach (string id in new[] { House.ItemChip, House.ItemArena })
            item.allItem.Add(new OneItem { strID = id, count = p.ItemCount(id) });
        foreach (var kv in p.Items)
            if (kv.Key != House.ItemChip && kv.Key != House.ItemArena) item.allItem.Add(new OneItem { strID = kv.Key, count = kv.Value });
        return item;
    }

    NebrixInfo nebrixInfo(PlayerRecord p)
    {
        var info = new NebrixInfo { lastRewardTime = p.LastIdleReward, nNextLevel = p.NextLevel };
        info.allMaxScore.AddRange(p.MaxScores);
        return info;
    }

    static SigninInfo signinInfo(PlayerRecord p) => new()
    {
        lastSigninDay = p.SigninDays,
        year = p.SigninYear,
        month = p.SigninMonth,
        day = p.SigninDay,
    };

    static SaveData saveData(PlayerRecord p) => new()
    {
        nVersionData1 = p.SaveVersion[0], saveData1 = p.SaveText[0],
        nVersionData2 = p.SaveVersion[1], saveData2 = p.SaveText[1],
        nVersionData3 = p.SaveVersion[2], saveData3 = p.SaveText[2],
        nVersionData4 = p.SaveVersion[3], saveData4 = p.SaveText[3],
    };

    static RedPoint redPoint(PlayerRecord p) => new() { email = p.Mails.Count(m => !m.IsRead) };

    /// <summary>Notification of a coin change with its reason (the client's toast), after the reply.</summary>
    void noticeFortune(IClient client, PlayerRecord p, int change, string reason, Outcome o)
    {
        if (change == 0) return;
        o.Notices.Add((client, IDMsg.ntfFortune, new AllMsgS2C { fortune = fortune(p, change, reason) }));
    }

    // ---- purse ---------------------------------------------------------------------------------

    static int addClamped(int value, long add) => (int)Math.Clamp(value + add, 0, int.MaxValue);

    static void pay(PlayerRecord p, long price, string what)
    {
        if (price < 0) throw new Refused("bad price");
        if (p.Coins < price) throw new Refused("not enough coin for " + what);
        p.Coins = (int)(p.Coins - price);
    }

    static void addItem(PlayerRecord p, string id, long count)
    {
        p.Items[id] = addClamped(p.ItemCount(id), count);
    }

    /// <summary>The player's local calendar day from the time zone of the last login.</summary>
    static DateTime localDate(PlayerRecord p, int now) =>
        DateTimeOffset.FromUnixTimeSeconds(now).UtcDateTime.AddHours(Math.Clamp(p.TimeZoneHours, -12, 14)).Date;

    static int dayNumber(DateTime date) => (int)(date - DateTime.UnixEpoch).TotalDays;
}
