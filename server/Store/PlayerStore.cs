using System.Globalization;
using System.Text.Json;
using Microsoft.Data.Sqlite;

namespace Nebrix.Server.Store;

/// <summary>A start that must not go on: the data folder is taken, or its store cannot be read.</summary>
public sealed class StoreException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>
/// What a request or a table tick changed, as it was when taken (the records go on changing afterwards),
/// written in one transaction.
/// </summary>
internal sealed class ChangeSet
{
    static readonly JsonSerializerOptions s_json = new();

    /// <summary>Copies of the changed players as they were when taken.</summary>
    public readonly List<(int Pid, string AccountId, PlayerRecord Copy)> Players = new();
    string[]? _records;
    /// <summary>The mail counter and the arena's id, pool and history as JSON; null when unchanged.</summary>
    public string? Meta;
    /// <summary>The running arena's scores were thrown away (a new arena began) before <see cref="Scores"/>.</summary>
    public bool ScoresReset;
    public readonly List<(int Pid, int Score, int Time)> Scores = new();

    public bool IsEmpty => Players.Count == 0 && Meta == null && !ScoresReset && Scores.Count == 0;

    /// <summary>Copied under the world's lock; turned into JSON after it (see <see cref="Records"/>).</summary>
    public void Add(PlayerRecord p) => Players.Add((p.Pid, p.AccountId, p.Copy()));

    /// <summary>
    /// The players' rows, made once: by the request's own thread after it let go of the world's lock, or by
    /// the commit when that comes first.
    /// </summary>
    public string[] Records
    {
        get
        {
            lock (Players)
            {
                if (_records == null)
                {
                    var records = new string[Players.Count];
                    for (int i = 0; i < records.Length; i++) records[i] = JsonSerializer.Serialize(Players[i].Copy, s_json);
                    _records = records;
                }
                return _records;
            }
        }
    }

    public void Add(RankRecord r) => Scores.Add((r.Pid, r.Score, r.Time));

    /// <summary>The world's own rows; the players and the scores have theirs.</summary>
    public void SetMeta(WorldRecord world) => Meta = JsonSerializer.Serialize(new WorldRecord
    {
        NextMailId = world.NextMailId,
        Arena = new ArenaRecord { Id = world.Arena.Id, Pool = world.Arena.Pool, History = world.Arena.History },
    }, s_json);
}

/// <summary>Changes queued for a commit; whoever commits them completes <see cref="Committed"/>.</summary>
internal sealed class PendingCommit(ChangeSet changes)
{
    readonly TaskCompletionSource _done = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public readonly ChangeSet Changes = changes;
    public Task Committed => _done.Task;

    public void Finish(Exception? error)
    {
        if (error == null) _done.TrySetResult();
        else _done.TrySetException(new StoreException(error.Message, error));
    }
}

/// <summary>
/// The players' database "players.db" (SQLite, WAL journal) in the data folder, held by one server at a time
/// through the lock file "server.lock". Each player is one row (the id the primary key, the account id
/// unique, the record as JSON); the arena's scores have their own rows and the rest of the world is a few
/// meta rows. <see cref="Commit"/> returns once the change is in the database: a process killed after that
/// keeps it (a power cut may lose the last moments: the WAL is not synced on every commit).
/// An old "players.json" is imported once and renamed; nothing unreadable is ever overwritten or deleted.
/// </summary>
internal sealed class PlayerStore : IDisposable
{
    public const string DatabaseName = "players.db";
    public const string LegacyFileName = "players.json";
    public const string LockFileName = "server.lock";
    const int SchemaVersion = 1;

    static readonly JsonSerializerOptions s_json = new();
    static readonly JsonSerializerOptions s_jsonIndented = new() { WriteIndented = true };

    readonly FileStream _lock;
    readonly SqliteConnection _db;
    readonly Action<string, string> _move;
    readonly object _writeLock = new();
    readonly object _checkpointLock = new();
    readonly object _queueLock = new();
    List<PendingCommit> _queue = new();
    bool _committing;
    SqliteConnection? _checkpointer;
    SqliteCommand? _upsertPlayer, _upsertMeta, _upsertScore, _clearScores;
    bool _disposed;

    public string Folder { get; }
    public string DatabasePath => Path.Combine(Folder, DatabaseName);

    PlayerStore(string folder, FileStream lockFile, SqliteConnection db, Action<string, string> move)
    {
        Folder = folder;
        _move = move;
        _lock = lockFile;
        _db = db;
    }

    /// <summary>
    /// Takes the data folder (throws <see cref="StoreException"/> when another server holds it), opens or
    /// makes the database and imports an old players file. An unreadable database or players file is set
    /// aside under a new name and the start fails; a set-aside that fails leaves everything as it was and fails too.
    /// </summary>
    /// <param name="move">Renames a file, never over another (tests make it fail).</param>
    public static PlayerStore Open(string folder, Action<string, string>? move = null)
    {
        move ??= (from, to) => File.Move(from, to, overwrite: false);
        folder = Path.GetFullPath(folder);
        PrivateFiles.CreateFolder(folder);
        var lockFile = takeLock(folder);
        SqliteConnection? db = null;
        try
        {
            db = openDatabase(folder, move);
            var store = new PlayerStore(folder, lockFile, db, move);
            store.importLegacy();
            return store;
        }
        catch
        {
            db?.Dispose();
            lockFile.Dispose();
            throw;
        }
    }

    static FileStream takeLock(string folder)
    {
        string path = Path.Combine(folder, LockFileName);
        try
        {
            var options = new FileStreamOptions { Mode = FileMode.OpenOrCreate, Access = FileAccess.ReadWrite, Share = FileShare.None };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = PrivateFiles.UserOnlyFile;
            // The lock lives as long as the handle: the system drops it when the process ends, however it ends.
            var stream = new FileStream(path, options);
            stream.SetLength(0);
            byte[] pid = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n");
            stream.Write(pid);
            stream.Flush();
            return stream;
        }
        catch (IOException e)
        {
            throw new StoreException("another development server is using the data folder " + folder
                + " (its lock file " + LockFileName + " is held); stop that server or give this one another data folder", e);
        }
        catch (UnauthorizedAccessException e)
        {
            throw new StoreException("cannot take the data folder " + folder + ": " + e.Message, e);
        }
    }

    static SqliteConnection openDatabase(string folder, Action<string, string> move)
    {
        string path = Path.Combine(folder, DatabaseName);
        // A journal without its database would be played into a new empty one.
        if (!File.Exists(path) && File.Exists(path + "-wal"))
            throw new StoreException("the players database " + path + " is missing but its journal " + DatabaseName + "-wal is there; move the journal away or put the database back");
        if (!File.Exists(path)) PrivateFiles.CreateEmpty(path);
        else PrivateFiles.RestrictFile(path);
        var db = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWrite,
            Pooling = false,
        }.ToString());
        bool newer = false;
        try
        {
            db.Open();
            exec(db, "PRAGMA journal_mode=WAL");
            exec(db, "PRAGMA synchronous=NORMAL");
            // Checkpoints sync the files: they run beside the writes (see Checkpoint), never inside a commit.
            exec(db, "PRAGMA wal_autocheckpoint=0");
            long version = Convert.ToInt64(scalar(db, "PRAGMA user_version"), CultureInfo.InvariantCulture);
            if (version > SchemaVersion)
            {
                newer = true;
                throw new StoreException("the players database " + path + " is of a newer version (" + version + ") than this server knows; it was left as it is");
            }
            using (var tx = db.BeginTransaction())
            {
                exec(db, """
                    CREATE TABLE IF NOT EXISTS players (pid INTEGER PRIMARY KEY, account_id TEXT NOT NULL UNIQUE, record TEXT NOT NULL);
                    CREATE TABLE IF NOT EXISTS meta (key TEXT PRIMARY KEY, value TEXT NOT NULL);
                    CREATE TABLE IF NOT EXISTS arena_scores (pid INTEGER PRIMARY KEY, score INTEGER NOT NULL, time INTEGER NOT NULL);
                    """, tx);
                exec(db, "PRAGMA user_version=" + SchemaVersion, tx);
                tx.Commit();
            }
            // Every table must read: a damaged file fails here, not at the first request.
            string check = Convert.ToString(scalar(db, "PRAGMA quick_check"), CultureInfo.InvariantCulture) ?? "";
            if (check != "ok") throw new StoreException("the players database is damaged: " + check);
            foreach (string table in new[] { "players", "meta", "arena_scores" }) scalar(db, "SELECT count(*) FROM " + table);
            foreach (string suffix in new[] { "-wal", "-shm" }) PrivateFiles.RestrictFile(path + suffix);
            return db;
        }
        catch (StoreException) when (newer)
        {
            db.Dispose();
            throw;
        }
        catch (Exception e) when (!newer && e is SqliteException or StoreException or InvalidOperationException)
        {
            db.Dispose();
            SqliteConnection.ClearAllPools();
            string aside = setAside(path, move, "-wal", "-shm");
            throw new StoreException("the players database " + path + " is unreadable (" + e.Message + "); it was kept as " + aside
                + ". Start again to begin with an empty store, or put a good copy back", e);
        }
    }

    // ---------- reading ----------

    /// <summary>The stored world. Rows that do not read are logged and given back apart: their ids stay taken.</summary>
    public WorldRecord Load(out List<(int Pid, string AccountId)> unreadable)
    {
        unreadable = new();
        var world = new WorldRecord();
        lock (_writeLock)
        {
            using (var cmd = command("SELECT pid, account_id, record FROM players ORDER BY pid"))
            using (var r = cmd.ExecuteReader())
            {
                while (r.Read())
                {
                    int pid = r.GetInt32(0);
                    string account = r.GetString(1);
                    PlayerRecord? p = null;
                    try
                    {
                        p = JsonSerializer.Deserialize<PlayerRecord>(r.GetString(2), s_json);
                    }
                    catch (JsonException e)
                    {
                        Log.Error("server: stored player " + pid + " does not read (" + e.Message + "); that account cannot log in until it is mended");
                    }
                    if (p == null)
                    {
                        unreadable.Add((pid, account));
                        continue;
                    }
                    p.Pid = pid;
                    p.AccountId = account;
                    Repair(p);
                    world.Players.Add(p);
                }
            }
            string? meta = metaValue("world");
            if (meta != null)
            {
                try
                {
                    var stored = JsonSerializer.Deserialize<WorldRecord>(meta, s_json);
                    if (stored != null)
                    {
                        world.NextMailId = Math.Max(world.NextMailId, stored.NextMailId);
                        world.Arena = stored.Arena ?? new ArenaRecord();
                    }
                }
                catch (JsonException e)
                {
                    Log.Error("server: the stored arena does not read (" + e.Message + "); a new arena starts");
                }
            }
            RepairArena(world.Arena);
            world.Arena.Scores.Clear();
            using (var cmd = command("SELECT pid, score, time FROM arena_scores"))
            using (var r = cmd.ExecuteReader())
                while (r.Read()) world.Arena.Scores.Add(new RankRecord { Pid = r.GetInt32(0), Score = r.GetInt32(1), Time = r.GetInt32(2) });
        }
        int highest = Math.Max(world.Players.Count == 0 ? 0 : world.Players.Max(p => p.Pid), unreadable.Count == 0 ? 0 : unreadable.Max(u => u.Pid));
        world.NextPlayerId = Math.Max(Rules.House.FirstPlayerId, highest + 1);
        return world;
    }

    string? metaValue(string key)
    {
        using var cmd = command("SELECT value FROM meta WHERE key = $k");
        cmd.Parameters.AddWithValue("$k", key);
        return cmd.ExecuteScalar() as string;
    }

    /// <summary>The stored world in the players-file form (for looking at it, and for tests).</summary>
    public string ExportJson()
    {
        var world = Load(out _);
        return JsonSerializer.Serialize(world, s_jsonIndented);
    }

    // ---------- writing ----------

    /// <summary>
    /// Queues changes for the next commit. Called in the order the changes were made (under the world's
    /// lock), so the queue keeps that order; <see cref="CommitQueued"/> then writes them.
    /// </summary>
    public PendingCommit Enqueue(ChangeSet changes)
    {
        var pending = new PendingCommit(changes);
        lock (_queueLock) _queue.Add(pending);
        return pending;
    }

    /// <summary>
    /// Completes once the queued changes are in the database; fails when they could not be written (nothing
    /// of them is then kept). Unless a commit is running (it takes them next), everything queued so far is
    /// written here in one transaction, so a burst of requests shares a commit instead of waiting in line
    /// for one each.
    /// </summary>
    public Task CommitQueued(PendingCommit mine)
    {
        if (!mine.Committed.IsCompleted) writeQueued();
        return mine.Committed;
    }

    void writeQueued()
    {
        while (true)
        {
            List<PendingCommit> batch;
            lock (_queueLock)
            {
                if (_committing || _queue.Count == 0) return;
                _committing = true;
                batch = _queue;
                _queue = new List<PendingCommit>();
            }
            try
            {
                commitBatch(batch);
            }
            finally
            {
                lock (_queueLock) _committing = false;
            }
        }
    }

    void commitBatch(List<PendingCommit> batch)
    {
        lock (_writeLock)
        {
            try
            {
                ObjectDisposedException.ThrowIf(_disposed, this);
                using var tx = _db.BeginTransaction();
                foreach (var pending in batch) write(pending.Changes, tx);
                tx.Commit();
                foreach (var pending in batch) pending.Finish(null);
                return;
            }
            catch (Exception e) when (batch.Count == 1)
            {
                batch[0].Finish(e);
                return;
            }
            catch (Exception)
            {
            }
            // One of them may be what fails: each alone, in order, as if they had come one at a time.
            foreach (var pending in batch)
            {
                try
                {
                    ObjectDisposedException.ThrowIf(_disposed, this);
                    using var tx = _db.BeginTransaction();
                    write(pending.Changes, tx);
                    tx.Commit();
                    pending.Finish(null);
                }
                catch (Exception e)
                {
                    pending.Finish(e);
                }
            }
        }
    }

    void write(ChangeSet changes, SqliteTransaction tx)
    {
        if (changes.Players.Count > 0)
        {
            var up = _upsertPlayer ??= prepared("""
                INSERT INTO players (pid, account_id, record) VALUES ($pid, $account, $record)
                ON CONFLICT (pid) DO UPDATE SET account_id = excluded.account_id, record = excluded.record
                """, "$pid", "$account", "$record");
            up.Transaction = tx;
            var records = changes.Records;
            for (int i = 0; i < records.Length; i++)
            {
                up.Parameters[0].Value = changes.Players[i].Pid;
                up.Parameters[1].Value = changes.Players[i].AccountId;
                up.Parameters[2].Value = records[i];
                up.ExecuteNonQuery();
            }
        }
        if (changes.Meta is { } meta)
        {
            var m = _upsertMeta ??= prepared("INSERT INTO meta (key, value) VALUES ($k, $v) ON CONFLICT (key) DO UPDATE SET value = excluded.value", "$k", "$v");
            m.Transaction = tx;
            m.Parameters[0].Value = "world";
            m.Parameters[1].Value = meta;
            m.ExecuteNonQuery();
        }
        if (changes.ScoresReset)
        {
            var c = _clearScores ??= prepared("DELETE FROM arena_scores");
            c.Transaction = tx;
            c.ExecuteNonQuery();
        }
        if (changes.Scores.Count > 0)
        {
            var s = _upsertScore ??= prepared("""
                INSERT INTO arena_scores (pid, score, time) VALUES ($pid, $score, $time)
                ON CONFLICT (pid) DO UPDATE SET score = excluded.score, time = excluded.time
                """, "$pid", "$score", "$time");
            s.Transaction = tx;
            foreach (var (pid, score, time) in changes.Scores)
            {
                s.Parameters[0].Value = pid;
                s.Parameters[1].Value = score;
                s.Parameters[2].Value = time;
                s.ExecuteNonQuery();
            }
        }
    }

    /// <summary>
    /// Copies the journal into the database on a connection of its own, while requests go on committing
    /// (called from the housekeeping loop); the journal then starts over from its beginning.
    /// </summary>
    public void Checkpoint()
    {
        lock (_checkpointLock)
        {
            if (_disposed) return;
            try
            {
                _checkpointer ??= openCheckpointer();
                exec(_checkpointer, "PRAGMA wal_checkpoint(PASSIVE)");
            }
            catch (SqliteException e)
            {
                Log.Warning("server: players database checkpoint failed: " + e.Message);
            }
        }
    }

    SqliteConnection openCheckpointer()
    {
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DatabasePath, Mode = SqliteOpenMode.ReadWrite, Pooling = false }.ToString());
        c.Open();
        exec(c, "PRAGMA wal_autocheckpoint=0");
        return c;
    }

    SqliteCommand prepared(string sql, params string[] parameters)
    {
        var cmd = _db.CreateCommand();
        cmd.CommandText = sql;
        foreach (string name in parameters) cmd.Parameters.Add(new SqliteParameter { ParameterName = name });
        return cmd;
    }

    SqliteCommand command(string sql)
    {
        var cmd = _db.CreateCommand();
        cmd.CommandText = sql;
        return cmd;
    }

    static void exec(SqliteConnection db, string sql, SqliteTransaction? tx = null)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        cmd.Transaction = tx;
        cmd.ExecuteNonQuery();
    }

    static object? scalar(SqliteConnection db, string sql)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    // ---------- the old players file ----------

    /// <summary>
    /// Imports "players.json" when there is one: every entry that reads becomes a row (one that does not is
    /// skipped with a log line), then the file is renamed. A player id already taken gets a new id; an
    /// account id already there keeps the stored player and skips the entry. A file that does not read at
    /// all is set aside and the start fails.
    /// </summary>
    void importLegacy()
    {
        string path = Path.Combine(Folder, LegacyFileName);
        if (!File.Exists(path)) return;
        WorldRecord file;
        List<PlayerRecord> entries;
        try
        {
            (file, entries) = readLegacy(path);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or StoreException)
        {
            string aside = setAside(path, _move);
            throw new StoreException("the players file " + path + " is unreadable (" + e.Message + "); it was kept as " + aside
                + ". Start again without it, or mend it and put it back", e);
        }

        lock (_writeLock)
        {
            var stored = Load(out var unreadable);
            var pids = new HashSet<int>(stored.Players.Select(p => p.Pid).Concat(unreadable.Select(u => u.Pid)));
            var accounts = new HashSet<string>(stored.Players.Select(p => p.AccountId).Concat(unreadable.Select(u => u.AccountId)), StringComparer.Ordinal);
            int next = Math.Max(stored.NextPlayerId, entries.Count == 0 ? 0 : entries.Max(p => p.Pid) + 1);
            var changes = new ChangeSet();
            foreach (var p in entries)
            {
                if (!accounts.Add(p.AccountId))
                {
                    Log.Error("server: players file: skipped player " + p.Pid + ": account " + AccountMask.Mask(p.AccountId) + " is already taken");
                    continue;
                }
                if (!pids.Add(p.Pid))
                {
                    int old = p.Pid;
                    p.Pid = next++;
                    pids.Add(p.Pid);
                    Log.Warning("server: players file: player id " + old + " was given twice; account " + AccountMask.Mask(p.AccountId) + " is now player " + p.Pid);
                }
                changes.Add(p);
            }
            if (stored.Arena.Id == 0 && file.Arena.Id != 0)
            {
                // A score goes with the player that kept its id.
                var kept = new HashSet<int>(changes.Players.Select(p => p.Pid));
                changes.ScoresReset = true;
                foreach (var r in file.Arena.Scores)
                    if (kept.Contains(r.Pid)) changes.Add(r);
                stored.Arena = file.Arena;
            }
            stored.NextMailId = Math.Max(stored.NextMailId, file.NextMailId);
            changes.SetMeta(stored);

            string done = uniqueName(path + ".imported-" + stamp());
            using var tx = _db.BeginTransaction();
            write(changes, tx);
            try
            {
                _move(path, done);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                tx.Rollback();
                throw new StoreException("cannot rename the imported players file " + path + " (" + e.Message + "); nothing was imported", e);
            }
            try
            {
                tx.Commit();
            }
            catch (SqliteException e)
            {
                try { File.Move(done, path); } catch (Exception) { }
                throw new StoreException("cannot store the players of " + path + ": " + e.Message, e);
            }
            Log.Info("server: imported " + changes.Players.Count + " of " + entries.Count + " readable players from " + LegacyFileName + "; the file is kept as " + Path.GetFileName(done));
        }
    }

    /// <summary>The file's world and its readable players; entries that do not read are logged and left out.</summary>
    static (WorldRecord World, List<PlayerRecord> Players) readLegacy(string path)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new StoreException("not a JSON object");
        var world = new WorldRecord();
        if (root.TryGetProperty(nameof(WorldRecord.NextMailId), out var mail) && mail.TryGetInt32(out int nextMail)) world.NextMailId = nextMail;
        if (root.TryGetProperty(nameof(WorldRecord.Arena), out var arena) && arena.ValueKind == JsonValueKind.Object)
        {
            try
            {
                world.Arena = arena.Deserialize<ArenaRecord>(s_json) ?? new ArenaRecord();
            }
            catch (JsonException e)
            {
                Log.Error("server: players file: the arena does not read (" + e.Message + "); a new arena starts");
            }
        }
        RepairArena(world.Arena);
        var players = new List<PlayerRecord>();
        if (root.TryGetProperty(nameof(WorldRecord.Players), out var list) && list.ValueKind == JsonValueKind.Array)
        {
            int index = 0;
            foreach (var entry in list.EnumerateArray())
            {
                index++;
                PlayerRecord? p = null;
                string why = "not a player";
                try
                {
                    if (entry.ValueKind == JsonValueKind.Object) p = entry.Deserialize<PlayerRecord>(s_json);
                }
                catch (JsonException e)
                {
                    why = e.Message;
                    p = null;
                }
                if (p != null)
                {
                    Repair(p);
                    if (p.Pid <= 0) why = "no player id";
                    else if (p.AccountId.Trim().Length == 0) why = "no account id";
                    else
                    {
                        players.Add(p);
                        continue;
                    }
                }
                Log.Error("server: players file: skipped entry " + index + ": " + why);
            }
        }
        return (world, players);
    }

    // ---------- setting aside ----------

    static string stamp() => DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);

    /// <summary>A name beside <paramref name="wanted"/> that nothing has yet.</summary>
    static string uniqueName(string wanted)
    {
        string name = wanted;
        for (int n = 2; File.Exists(name) || Directory.Exists(name); n++) name = wanted + "-" + n.ToString(CultureInfo.InvariantCulture);
        return name;
    }

    /// <summary>
    /// Renames the file (and its companions, the same suffix after each) to "name.bad-time"; gives the new name.
    /// When that fails, throws: nothing may then be made in the file's place.
    /// </summary>
    static string setAside(string path, Action<string, string> move, params string[] companions)
    {
        string aside = uniqueName(path + ".bad-" + stamp());
        try
        {
            move(path, aside);
            foreach (string c in companions)
                if (File.Exists(path + c)) move(path + c, aside + c);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StoreException("cannot set aside the unreadable " + path + " (" + e.Message + "); it was left as it is and the server does not start");
        }
        Log.Error("server: kept the unreadable " + Path.GetFileName(path) + " as " + Path.GetFileName(aside));
        return aside;
    }

    // ---------- records ----------

    /// <summary>Fills what an older or hand-edited record may lack.</summary>
    internal static void Repair(PlayerRecord p)
    {
        p.Items ??= new();
        p.MaxScores ??= new();
        p.Mails ??= new();
        p.RewardedMissions ??= new();
        p.Statistics ??= new();
        p.Nickname ??= "";
        p.AccountId = p.AccountId?.Trim() ?? "";
        p.PushToken ??= "";
        p.Language ??= "";
        if (p.SaveText is not { Length: 4 }) p.SaveText = new[] { "", "", "", "" };
        if (p.SaveVersion is not { Length: 4 }) p.SaveVersion = new int[4];
        for (int i = 0; i < 4; i++) p.SaveText[i] ??= "";
        p.Mails.RemoveAll(m => m == null);
        foreach (var m in p.Mails)
        {
            m.Items ??= new();
            m.Items.RemoveAll(i => i == null);
            foreach (var i in m.Items) i.Id ??= "";
            m.Id ??= "";
            m.Kind ??= Rules.House.MailSystem;
            m.Title ??= "";
            m.Content ??= "";
            m.Lan ??= "";
        }
    }

    static void RepairArena(ArenaRecord a)
    {
        a.Scores ??= new();
        a.Scores.RemoveAll(s => s == null);
        a.History ??= new();
        a.History.RemoveAll(h => h == null);
        foreach (var day in a.History) day.RemoveAll(s => s == null);
    }

    public void Dispose()
    {
        lock (_checkpointLock)
        lock (_writeLock)
        {
            if (_disposed) return;
            _disposed = true;
            _checkpointer?.Dispose();
            foreach (var c in new[] { _upsertPlayer, _upsertMeta, _upsertScore, _clearScores }) c?.Dispose();
            try
            {
                exec(_db, "PRAGMA wal_checkpoint(TRUNCATE)");
            }
            catch (SqliteException e)
            {
                Log.Warning("server: players database checkpoint at stop failed: " + e.Message);
            }
            _db.Dispose();
            _lock.Dispose();
        }
    }
}
