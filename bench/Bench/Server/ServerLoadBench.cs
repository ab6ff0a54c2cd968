/*
 * Runs the development server in this process and loads it over loopback with three kinds of
 * client: activeAsync, idleAsync and slowAsync. RunAsync writes the old world, starts the server,
 * warms up, launches one task per client, restarts the server half way and calls report once all
 * tasks have ended. Each client connects through connectAsync and talks over a Link, and writes
 * its figures to its own Stats. The shared Target tells the clients about the restart, so a
 * failure can be put down to it or counted as an error.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text.Json.Nodes;
using msg;
using Nebrix.Server;
using Net;

namespace Nebrix.Bench.Server;

/// <summary>
/// The development server under a mixed load for 30 seconds, in a world of 20,000 players imported from an
/// old players file at the start:
/// 200 active sessions each log in, send a heartbeat every 100 ms and play a level (start, won result, then
/// a save) every 1.25 s, every change in the players' database before its reply goes out;
/// 300 idle players of the world log in and then only send the client's 30 s heartbeat;
/// 20 slow clients pipeline bursts of heartbeats and read their replies at a trickle.
/// Half way the server is stopped and started again on the same folder and port; every client connects
/// again. Goal: no error reply, no lost reply outside the restart, every reply within 100 ms, every
/// acknowledged save still there after the restart, no slow or idle client cut off.
/// </summary>
public sealed class ServerLoadBench : IBenchmark
{
    const int Sessions = 200;
    const int IdleClients = 300;
    const int SlowClients = 20;
    const int WorldPlayers = 20_000;
    static readonly TimeSpan s_duration = TimeSpan.FromSeconds(30);
    static readonly TimeSpan s_restartAfter = TimeSpan.FromSeconds(15);
    static readonly TimeSpan s_heartbeatEvery = TimeSpan.FromMilliseconds(100);
    static readonly TimeSpan s_idleHeartbeatEvery = TimeSpan.FromSeconds(30);
    static readonly TimeSpan s_levelEvery = TimeSpan.FromMilliseconds(1250);
    /// <summary>
    /// A slow client asks for 2,000 replies at once but reads at most 2,048 bytes every 50 ms,
    /// about 40 KB a second, so replies pile up on the way to it.
    /// </summary>
    const int SlowBurst = 2000;
    const int SlowReadBytes = 2048;
    static readonly TimeSpan s_slowReadPause = TimeSpan.FromMilliseconds(50);
    const double GoalMs = 100;
    static readonly TimeSpan s_storm = TimeSpan.FromSeconds(2);

    public string Name => "server-load";

    /// <summary>
    /// The figures of one client. Its task awaits one request at a time, and report reads them only
    /// after the tasks have ended.
    /// </summary>
    sealed class Stats
    {
        public readonly List<(double Ms, bool AfterRestart, IDMsg Id, DateTime At)> Latencies = new();
        public int Errors;
        public string? FirstError;
        /// <summary>
        /// Requests lost to the restart are counted here and not in Errors, so they do not miss the
        /// goal.
        /// </summary>
        public int CutByRestart;
        public int Reconnects;
        public int ClosedByServer;
        public double LoginMs;
        public int SlowReplies;
        /// <summary>
        /// The highest save version whose reply arrived; a save sent but not answered is not in it.
        /// </summary>
        public int AcknowledgedSave;
        /// <summary>
        /// AcknowledgedSave as it stood at the first reconnect, to compare with what the server
        /// then returns.
        /// </summary>
        public int AcknowledgedAtRestart;
        /// <summary>
        /// Stays -1 until the first reconnect, so a session that never came back is told apart from
        /// one whose save version is 0.
        /// </summary>
        public int SaveAfterRestart = -1;
        public readonly List<(IDMsg Id, double Ms)> Slow = new();

        public void Error(string what)
        {
            Interlocked.Increment(ref Errors);
            // Writes only while the field is null, so the first error's text is kept and later
            // ones add to the count alone.
            Interlocked.CompareExchange(ref FirstError, what, null);
        }
    }

    /// <summary>Where the clients connect and whether the server is being restarted.</summary>
    sealed class Target
    {
        public int Port;
        /// <summary>Raised when the restart begins; a request that fails across it was cut by the restart.</summary>
        public volatile int Epoch;
        /// <summary>
        /// The far-future default makes every "after the restart" comparison false until the new
        /// server is up.
        /// </summary>
        public DateTime RestartedAt = DateTime.MaxValue;
        /// <summary>From the restart's start until the new server listens: a connection made then may reach the stopping one.</summary>
        public volatile bool Restarting;
    }

    /// <summary>
    /// Blocks until the run ends, as the benchmark interface is synchronous; a failure comes out as
    /// itself and not wrapped in an AggregateException.
    /// </summary>
    public void Run() => RunAsync().GetAwaiter().GetResult();

    static async Task RunAsync()
    {
        string folder = Path.Combine(Path.GetTempPath(), "nebrix-server-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "players.json"), oldWorld(WorldPlayers));
        // The server is given port 0 and the port it reports goes into target; the restart asks
        // for that same port, so clients need no new address.
        var options = new DevServerOptions { GamePort = 0, EnableHttps = false, DataFolder = folder };
        long s0 = Stopwatch.GetTimestamp();
        var server = await DevServer.StartAsync(options);
        Console.WriteLine($"start with the import of {WorldPlayers:N0} players: {Stopwatch.GetElapsedTime(s0).TotalMilliseconds:F0} ms ({server.PlayerCount:N0} players)");
        var target = new Target { Port = server.GamePort };
        try
        {
            // The first request ever builds the encoders of the messages (a few hundred ms, once per process).
            var warm = new Stats();
            long w0 = Stopwatch.GetTimestamp();
            // The first level is due at once, so the 300 ms session also exercises the level and
            // save messages. Its Stats stay out of the report.
            await activeAsync(target, "bench_warm", DateTime.UtcNow + TimeSpan.FromMilliseconds(300), warm, firstLevelAt: DateTime.UtcNow);
            Console.WriteLine($"warm-up session: {Stopwatch.GetElapsedTime(w0).TotalMilliseconds:F0} ms, first reply {warm.LoginMs:F1} ms, {warm.Errors} errors");

            var active = new Stats[Sessions];
            var idle = new Stats[IdleClients];
            var slow = new Stats[SlowClients];
            var start = DateTime.UtcNow;
            var end = start + s_duration;
            var tasks = new List<Task>();
            for (int i = 0; i < Sessions; i++)
            {
                // s and account are declared inside the loop body, so each task captures its own;
                // capturing i would let tasks see a later value.
                var s = active[i] = new Stats();
                string account = "bench_" + i;
                tasks.Add(Task.Run(() => activeAsync(target, account, end, s)));
            }
            // The stride is 20,000 / 300 = 66 in whole numbers, so the accounts run from world_0
            // to world_19734, all of them in the imported world.
            for (int i = 0; i < IdleClients; i++)
            {
                var s = idle[i] = new Stats();
                // Players of the imported world, spread over it.
                string account = "world_" + (i * (WorldPlayers / IdleClients));
                tasks.Add(Task.Run(() => idleAsync(target, account, end, s)));
            }
            for (int i = 0; i < SlowClients; i++)
            {
                var s = slow[i] = new Stats();
                string account = "slow_" + i;
                tasks.Add(Task.Run(() => slowAsync(target, account, end, s)));
            }

            await Task.Delay(s_restartAfter);
            long r0 = Stopwatch.GetTimestamp();
            // Both marks are set before the stop begins, so a client whose connection breaks
            // because of it already finds them and does not record an error.
            target.Restarting = true;
            target.Epoch++;
            await server.StopAsync();
            double stopMs = Stopwatch.GetElapsedTime(r0).TotalMilliseconds;
            // Assigned to the same variable, so the finally block stops the new server and not the
            // old one.
            server = await DevServer.StartAsync(new DevServerOptions { GamePort = target.Port, EnableHttps = false, DataFolder = folder });
            // Set before Restarting is lowered, so a client that sees the restart as over also
            // sees its time.
            target.RestartedAt = DateTime.UtcNow;
            target.Restarting = false;
            // Measured from r0, so it includes the time to stop.
            double restartMs = Stopwatch.GetElapsedTime(r0).TotalMilliseconds;

            await Task.WhenAll(tasks);
            var elapsed = DateTime.UtcNow - start;
            report(active, idle, slow, elapsed, stopMs, restartMs, server.PlayerCount, start, target.RestartedAt);
        }
        finally
        {
            // The server is stopped first because it works on the folder that is deleted next.
            await server.StopAsync();
            try { Directory.Delete(folder, true); } catch { }
        }
    }

    static string oldWorld(int players)
    {
        var all = new JsonArray();
        // Ids run from 10001 to 30000 for 20,000 players, and NextPlayerId follows at 30001, so a
        // new player gets no id already in use. Levels cycle from 1 to 40.
        for (int i = 0; i < players; i++)
            all.Add(new JsonObject { ["Pid"] = 10001 + i, ["AccountId"] = "world_" + i, ["Nickname"] = "W" + i, ["Coins"] = 3000 + i, ["NextLevel"] = 1 + i % 40 });
        return new JsonObject { ["NextPlayerId"] = 10001 + players, ["NextMailId"] = 1, ["Players"] = all }.ToJsonString();
    }

    /// <summary>
    /// Expects ascending input and picks one element without interpolating: for 200 logins and p =
    /// 0.5 that is index 100, the 101st smallest. The index is held to the last element, and an
    /// empty array gives 0.
    /// </summary>
    static double pct(double[] sorted, double p) => sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)(p * sorted.Length))];

    static string times(double[] sorted) =>
        $"median {pct(sorted, 0.5):F2} ms, 99% {pct(sorted, 0.99):F2} ms, 99.9% {pct(sorted, 0.999):F2} ms, max {(sorted.Length == 0 ? 0 : sorted[^1]):F2} ms";

    static void report(Stats[] active, Stats[] idle, Stats[] slow, TimeSpan elapsed, double stopMs, double restartMs, int players, DateTime start, DateTime restartedAt)
    {
        var everyone = active.Concat(idle).Concat(slow).ToArray();
        var all = everyone.SelectMany(s => s.Latencies).Select(l => l.Ms).OrderBy(x => x).ToArray();
        var mix = active.SelectMany(s => s.Latencies).Select(l => l.Ms).OrderBy(x => x).ToArray();
        var after = active.SelectMany(s => s.Latencies).Where(l => l.AfterRestart).Select(l => l.Ms).OrderBy(x => x).ToArray();
        int errors = everyone.Sum(s => s.Errors);
        string? first = everyone.Select(s => s.FirstError).FirstOrDefault(e => e != null);
        // Takes in the replies of all three client kinds, logins included, so a slow login storm
        // alone can miss the goal.
        int over = all.Count(x => x > GoalMs);
        Console.WriteLine($"{Sessions} active, {IdleClients} idle and {SlowClients} slow clients for {elapsed.TotalSeconds:F1} s: {all.Length} replies ({all.Length / elapsed.TotalSeconds:F0} per second), {errors} errors{(first == null ? "" : " (first: " + first + ")")}");
        Console.WriteLine($"reply time, all clients: {times(all)}; {over} replies over {GoalMs} ms (goal: 0 errors, every reply within {GoalMs} ms)");
        Console.WriteLine($"reply time, the 200-session mix (heartbeats, level results, saves): {times(mix)}");
        Console.WriteLine($"reply time, the mix after the restart: {times(after)}");
        // 520 clients log in within the same few ms at the start and again after the restart; logins are
        // answered one at a time, so those two storms set the tail. The mix between them:
        bool inStorm(DateTime at) => at < start + s_storm || (at > restartedAt && at < restartedAt + s_storm);
        // A reply is placed by the time it arrived. With the new server up at 15.4 s, replies from
        // the first 2 s and from 15.4 to 17.4 s drop out, as do logins at any time.
        var steady = active.SelectMany(s => s.Latencies).Where(l => l.Id != IDMsg.login && !inStorm(l.At)).Select(l => l.Ms).OrderBy(x => x).ToArray();
        Console.WriteLine($"reply time, the mix outside the two login storms ({s_storm.TotalSeconds:F0} s after the start and after the restart): {times(steady)}; {steady.Count(x => x > GoalMs)} over {GoalMs} ms");
        Console.WriteLine("before the players' database (a players file written once a second, no saves in the mix): median 0.5 ms, 99.9% 20-60 ms");
        var slowBy = everyone.SelectMany(s => s.Slow).GroupBy(s => s.Id).Select(g => g.Key + " " + g.Count()).ToArray();
        if (slowBy.Length > 0) Console.WriteLine("over " + GoalMs + " ms by request: " + string.Join(", ", slowBy));
        var logins = active.Select(s => s.LoginMs).OrderBy(x => x).ToArray();
        var idleLogins = idle.Select(s => s.LoginMs).OrderBy(x => x).ToArray();
        Console.WriteLine($"logins, {Sessions} new players at once: median {pct(logins, 0.5):F2} ms, max {logins[^1]:F2} ms; {IdleClients} players of the {WorldPlayers:N0} world: median {pct(idleLogins, 0.5):F2} ms, max {idleLogins[^1]:F2} ms");
        // A session passes when the first login after the restart returned at least the last
        // acknowledged version: 8 against 7 is kept, 6 against 7 is lost, and -1, no reconnect,
        // fails too.
        int kept = active.Count(s => s.SaveAfterRestart >= 0 && s.SaveAfterRestart >= s.AcknowledgedAtRestart);
        Console.WriteLine($"restart: stopped in {stopMs:F0} ms, serving again after {restartMs:F0} ms; {everyone.Sum(s => s.Reconnects)} reconnects, {everyone.Sum(s => s.CutByRestart)} requests cut by it; "
            + $"acknowledged saves found at the next login: {kept} of {Sessions}; {players:N0} players in the store at the end");
        Console.WriteLine($"idle clients closed by the server: {idle.Sum(s => s.ClosedByServer)} of {IdleClients}; slow clients closed: {slow.Sum(s => s.ClosedByServer)} of {SlowClients}, replies they read: {slow.Sum(s => s.SlowReplies):N0}");
        // Requires every active session to have come back and found its saves, besides no errors,
        // no late replies and no cut-off idle or slow clients. Requests cut by the restart are
        // allowed.
        bool met = errors == 0 && over == 0 && kept == Sessions && idle.Sum(s => s.ClosedByServer) == 0 && slow.Sum(s => s.ClosedByServer) == 0;
        Console.WriteLine(met ? "goal met" : "GOAL MISSED");
    }

    /// <summary>Connects and logs in, again after the restart; null when the deadline passed.</summary>
    static async Task<Link?> connectAsync(Target target, string account, DateTime end, Stats stats)
    {
        // Ten seconds for all attempts together, so a server that does not come back ends the
        // client with an error and not an endless loop.
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (true)
        {
            // Read before connecting, so a refusal can be judged by the state in which the attempt
            // began.
            int epoch = target.Epoch;
            // A slow client's small window makes its replies wait in the server.
            var tcp = new TcpClient { NoDelay = true };
            // Set before connecting, because TCP settles how the window is offered during the
            // handshake.
            if (account.StartsWith("slow_", StringComparison.Ordinal)) tcp.ReceiveBufferSize = 4096;
            try
            {
                await tcp.ConnectAsync(IPAddress.Loopback, target.Port);
                var link = new Link(tcp, target);
                var login = await link.RequestAsync(IDMsg.login, new AllMsgC2S { loginC2S = new LoginC2S { strDID = account, language = "en" } }, stats);
                if (login != null)
                {
                    // Goes into the head of every later frame on this link; the login itself is
                    // sent with 0.
                    link.Pid = login.allMsg.playerInfo?.PID ?? 0;
                    // The server's view of the player's save, 0 when it sends none; activeAsync
                    // continues its numbering from here.
                    link.SaveVersion = login.allMsg.saveData?.nVersionData1 ?? 0;
                    return link;
                }
                tcp.Dispose();
                // A login that failed for another reason has already been recorded as an error by
                // RequestAsync, so it is not tried again.
                if (!link.CutByRestart) return null;
            }
            catch (SocketException)
            {
                // Only a refusal before any restart is an error straight away; later ones are
                // retried until the deadline or the end of the run.
                tcp.Dispose();
                // Refused while the server is down for the restart: try again shortly.
                if (epoch == 0 && target.Epoch == 0) { stats.Error("connect refused"); return null; }
            }
            if (DateTime.UtcNow > deadline || DateTime.UtcNow > end)
            {
                stats.Error("could not connect again");
                return null;
            }
            await Task.Delay(20);
        }
    }

    static async Task activeAsync(Target target, string account, DateTime end, Stats stats, DateTime? firstLevelAt = null)
    {
        var link = await connectAsync(target, account, end, stats);
        if (link == null) return;
        // The last entry is the login's, since connectAsync returns right after it and nothing
        // else writes to this Stats.
        stats.LoginMs = stats.Latencies[^1].Ms;
        // A random start within one 1.25 s interval spreads the sessions, so 200 levels do not
        // begin in the same moment.
        var nextLevel = firstLevelAt ?? DateTime.UtcNow + TimeSpan.FromMilliseconds(Random.Shared.Next(0, (int)s_levelEvery.TotalMilliseconds));
        var rng = new Random(account.GetHashCode());
        int saves = link.SaveVersion;
        try
        {
            while (DateTime.UtcNow < end)
            {
                bool ok = await link.RequestAsync(IDMsg.heartBeat, new AllMsgC2S(), stats) != null;
                if (ok && DateTime.UtcNow >= nextLevel)
                {
                    // Steps from the planned time and not from now, so a late level does not push
                    // back the ones after it.
                    nextLevel += s_levelEvery;
                    ok = await link.RequestAsync(IDMsg.nebrixReq, new AllMsgC2S { nebrixReq = new NebrixReq { nLevel = 0, isBeginPlay = true } }, stats) != null;
                    var result = new NebrixReq { nLevel = 0, nScore = rng.Next(1, 5000), isWin = true, time_s = rng.Next(30, 180) };
                    // The result is sent only if the start was answered, and the save only if the
                    // result was; one failure skips the rest and leads to the reconnect check
                    // below.
                    ok = ok && await link.RequestAsync(IDMsg.nebrixReq, new AllMsgC2S { nebrixReq = result }, stats) != null;
                    var save = new SaveData { nVersionData1 = saves + 1, saveData1 = "{\"m_hasJumpTo5Star\":" + (saves & 1) + "}" };
                    // The version advances only once the reply is in, so saves equals the last
                    // acknowledged one and the next save is numbered one above it.
                    if (ok && await link.RequestAsync(IDMsg.setSaveData, new AllMsgC2S { saveData = save }, stats) != null)
                        stats.AcknowledgedSave = ++saves;
                    else ok = false;
                }
                if (!ok)
                {
                    // Any other failure is already in the error count, and the session ends here.
                    if (!link.CutByRestart) return;
                    link.Dispose();
                    stats.Reconnects++;
                    link = await connectAsync(target, account, end, stats);
                    if (link == null) return;
                    // What the store kept of this player's acknowledged saves.
                    if (stats.SaveAfterRestart < 0)
                    {
                        // Only the first reconnect is compared; a later one must not overwrite the
                        // restart's result.
                        stats.AcknowledgedAtRestart = stats.AcknowledgedSave;
                        stats.SaveAfterRestart = link.SaveVersion;
                    }
                    // The server may have stored a save whose reply was cut off. With 7
                    // acknowledged and 8 stored, the login returns 8 and the next save is sent as
                    // 9, so versions keep rising.
                    saves = Math.Max(saves, link.SaveVersion);
                    continue;
                }
                await Task.Delay(s_heartbeatEvery);
            }
        }
        finally
        {
            link?.Dispose();
        }
    }

    static async Task idleAsync(Target target, string account, DateTime end, Stats stats)
    {
        var link = await connectAsync(target, account, end, stats);
        if (link == null) return;
        stats.LoginMs = stats.Latencies[^1].Ms;
        try
        {
            // The first beat falls at random within 30 s of the login and the next one 30 s later,
            // past the end of the run, so a client sends at most one.
            var nextBeat = DateTime.UtcNow + TimeSpan.FromMilliseconds(Random.Shared.Next(0, (int)s_idleHeartbeatEvery.TotalMilliseconds));
            while (DateTime.UtcNow < end)
            {
                // Silent until the next heartbeat: a closed connection shows as the read ending.
                var wait = (nextBeat < end ? nextBeat : end) - DateTime.UtcNow;
                // An overdue beat skips the wait and is sent at once.
                if (wait > TimeSpan.Zero && await link.WaitClosedAsync(wait))
                {
                    if (!reconnectAfterClose(link, target, stats)) return;
                    link.Dispose();
                    link = await connectAsync(target, account, end, stats);
                    if (link == null) return;
                    // nextBeat is kept across a reconnect, so the new connection stays on the old
                    // schedule.
                    continue;
                }
                if (DateTime.UtcNow >= end) return;
                nextBeat += s_idleHeartbeatEvery;
                if (await link.RequestAsync(IDMsg.heartBeat, new AllMsgC2S(), stats) == null)
                {
                    if (!link.CutByRestart) return;
                    link.Dispose();
                    stats.Reconnects++;
                    link = await connectAsync(target, account, end, stats);
                    if (link == null) return;
                }
            }
        }
        finally
        {
            link?.Dispose();
        }
    }

    /// <summary>A connection that ended while idle: expected across the restart, a cut-off otherwise.</summary>
    static bool reconnectAfterClose(Link link, Target target, Stats stats)
    {
        // The epoch differs when the link was made before the restart. A link made while the old
        // server was stopping already has the new epoch, and only Restarting gives it away.
        if (target.Epoch != link.Epoch || target.Restarting)
        {
            stats.Reconnects++;
            return true;
        }
        stats.ClosedByServer++;
        stats.Error("idle connection closed by the server");
        return false;
    }

    /// <summary>Bursts of pipelined heartbeats, the replies read a little at a time with pauses.</summary>
    static async Task slowAsync(Target target, string account, DateTime end, Stats stats)
    {
        var link = await connectAsync(target, account, end, stats);
        if (link == null) return;
        stats.LoginMs = stats.Latencies[^1].Ms;
        try
        {
            while (DateTime.UtcNow < end)
            {
                var (read, closed) = await link.SlowBurstAsync(SlowBurst, SlowReadBytes, s_slowReadPause, end);
                // Added before the check for a close, so replies read before the cut still count.
                stats.SlowReplies += read;
                if (!closed) continue;
                // The same test as in reconnectAfterClose: a close that the restart does not
                // explain is an error and ends this client.
                if (target.Epoch == link.Epoch && !target.Restarting)
                {
                    stats.ClosedByServer++;
                    stats.Error("slow client closed by the server after " + stats.SlowReplies + " replies");
                    return;
                }
                link.Dispose();
                stats.Reconnects++;
                link = await connectAsync(target, account, end, stats);
                if (link == null) return;
            }
        }
        finally
        {
            link?.Dispose();
        }
    }

    /// <summary>One request at a time over the shared frame codec; notifications are skipped.</summary>
    sealed class Link : IDisposable
    {
        readonly TcpClient _tcp;
        readonly NetworkStream _stream;
        readonly Target _target;
        /// <summary>
        /// Lives as long as the link and is fed by all its reading methods, so a frame that arrives
        /// in pieces across two calls is still put together.
        /// </summary>
        readonly FrameCutter _cutter = new();
        readonly byte[] _buffer = new byte[16384];
        int _seq;

        public Link(TcpClient tcp, Target target)
        {
            _tcp = tcp;
            _stream = tcp.GetStream();
            _target = target;
            Epoch = target.Epoch;
        }

        public int Pid;
        public int SaveVersion;
        /// <summary>The restart count when this connection was made.</summary>
        public readonly int Epoch;
        /// <summary>The last request failed because the server restarted under it.</summary>
        public bool CutByRestart;

        public void Dispose() => _tcp.Dispose();

        /// <summary>
        /// Advances the sequence number on every call, so each frame, those of a burst too, has its
        /// own.
        /// </summary>
        byte[] frame(IDMsg id, AllMsgC2S body) => EnvelopeCodec.EncodeFrame(IDMsg.c2s, new MsgC2S
        {
            head = new HeadC2S { ID = id, seq = _seq++, timeStamp = (int)DateTimeOffset.UtcNow.ToUnixTimeSeconds(), PID = Pid, logdir = "" },
            allMsg = body,
        })!;

        bool failedByRestart(Stats stats, string what)
        {
            // Restarting is needed besides the epoch, for links made after the restart began that
            // may have reached the old server.
            if (_target.Epoch != Epoch || _target.Restarting)
            {
                // Callers read this after a null reply to choose between connecting again and
                // giving up.
                CutByRestart = true;
                stats.CutByRestart++;
                return true;
            }
            stats.Error(what);
            return false;
        }

        /// <summary>
        /// Sends one frame and reads until a reply with the same id arrives. Null means the request
        /// failed and the cause is already in stats, either as an error or as cut by the restart.
        /// </summary>
        public async Task<MsgS2C?> RequestAsync(IDMsg id, AllMsgC2S body, Stats stats)
        {
            byte[] bytes = frame(id, body);
            long t0 = Stopwatch.GetTimestamp();
            // One 10 s budget covers the write and all reads together, so a stream of unrelated
            // frames cannot extend it.
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(10));
            try
            {
                await _stream.WriteAsync(bytes, timeout.Token);
                while (true)
                {
                    // Frames already in the cutter are taken before reading the socket; otherwise
                    // the call could wait for bytes it already holds.
                    var status = _cutter.Next(out var payload, out _);
                    if (status == FrameStatus.Complete)
                    {
                        if (EnvelopeCodec.DecodePayload(payload, out _, out var envelope, out _) != DecodeStatus.Ok) continue;
                        // Replies are matched by id and not by sequence number, which works
                        // because one request is outstanding at a time.
                        if (envelope is not MsgS2C reply || reply.head.ID != id) continue;
                        double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                        bool afterRestart = DateTime.UtcNow > _target.RestartedAt;
                        lock (stats) stats.Latencies.Add((ms, afterRestart, id, DateTime.UtcNow));
                        if (ms > GoalMs) lock (stats) stats.Slow.Add((id, ms));
                        // An error reply still has its time recorded above. It returns null with
                        // CutByRestart unset, so the client does not reconnect.
                        if (reply.head.ErrDesc.Length > 0)
                        {
                            stats.Error(id + ": " + reply.head.ErrDesc);
                            return null;
                        }
                        return reply;
                    }
                    if (status == FrameStatus.BadLength)
                    {
                        stats.Error("bad frame from the server");
                        return null;
                    }
                    int n = await _stream.ReadAsync(_buffer, timeout.Token);
                    if (n <= 0)
                    {
                        failedByRestart(stats, id + ": connection closed");
                        return null;
                    }
                    _cutter.Push(_buffer.AsSpan(0, n));
                }
            }
            catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException)
            {
                failedByRestart(stats, id + ": " + e.GetType().Name);
                return null;
            }
            catch (OperationCanceledException)
            {
                // Silence for 10 s is an error even across the restart; only a broken connection
                // can be put down to it.
                stats.Error(id + ": no reply within 10 s");
                return null;
            }
        }

        /// <summary>Waits for the server to close the connection; false when the time passed first.</summary>
        public async Task<bool> WaitClosedAsync(TimeSpan wait)
        {
            using var cts = new CancellationTokenSource(wait);
            try
            {
                while (true)
                {
                    int n = await _stream.ReadAsync(_buffer, cts.Token);
                    if (n <= 0) return true;
                    // Bytes that arrive while idle are kept for the next RequestAsync, which skips
                    // whole frames it did not ask for and stays aligned with the stream.
                    _cutter.Push(_buffer.AsSpan(0, n));
                }
            }
            catch (OperationCanceledException)
            {
                return false;
            }
            catch (Exception e) when (e is IOException or SocketException)
            {
                // A reset connection counts as closed, just like an orderly end of the stream.
                return true;
            }
        }

        /// <summary>Sends a burst of heartbeats, then reads their replies a little at a time; the replies read and whether the connection ended.</summary>
        public async Task<(int Read, bool Closed)> SlowBurstAsync(int count, int readBytes, TimeSpan pause, DateTime end)
        {
            var all = new MemoryStream();
            // All frames are joined first, so the burst goes out in a single write without waiting
            // for any reply.
            for (int i = 0; i < count; i++) all.Write(frame(IDMsg.heartBeat, new AllMsgC2S()));
            int read = 0;
            try
            {
                // Not awaited yet: the replies must be read while the burst is still going out, or
                // full buffers on both sides could leave the write waiting.
                var send = _stream.WriteAsync(all.ToArray()).AsTask();
                var small = new byte[readBytes];
                // Reading may run 2 s past the end, which gives the last burst time to drain.
                while (read < count && DateTime.UtcNow < end + TimeSpan.FromSeconds(2))
                {
                    int n = await _stream.ReadAsync(small);
                    if (n <= 0) return (read, true);
                    // The frames cut below are counted without being decoded, so their ids and
                    // error texts are not checked.
                    _cutter.Push(small.AsSpan(0, n));
                    while (_cutter.Next(out _, out _) == FrameStatus.Complete) read++;
                    await Task.Delay(pause);
                }
                // A write that failed surfaces here and is reported as a closed connection by the
                // catch below.
                await send;
                return (read, false);
            }
            catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException)
            {
                return (read, true);
            }
        }
    }
}
