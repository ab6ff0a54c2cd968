using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using msg;
using Nebrix.Server;
using Net;

namespace Nebrix.Bench.Server;

/// <summary>
/// 200 concurrent loopback sessions against the development server for 30 seconds: each logs in, then
/// sends a heartbeat every 100 ms and plays a level (start, won result, then a save) every 1.25 s. Every
/// change is in the players' database before its reply goes out.
/// Goal: no error reply, no lost reply, every reply within 100 ms.
/// </summary>
public sealed class ServerLoadBench : IBenchmark
{
    const int Sessions = 200;
    static readonly TimeSpan s_duration = TimeSpan.FromSeconds(30);
    static readonly TimeSpan s_heartbeatEvery = TimeSpan.FromMilliseconds(100);
    static readonly TimeSpan s_levelEvery = TimeSpan.FromMilliseconds(1250);
    const double GoalMs = 100;

    public string Name => "server-load";

    sealed class Stats
    {
        public readonly List<double> Latencies = new();
        public int Errors;
        public string? FirstError;
        public double LoginMs;
        public readonly List<(IDMsg Id, double Ms)> Slow = new();

        public void Error(string what)
        {
            Interlocked.Increment(ref Errors);
            Interlocked.CompareExchange(ref FirstError, what, null);
        }
    }

    public void Run() => RunAsync().GetAwaiter().GetResult();

    static async Task RunAsync()
    {
        string folder = Path.Combine(Path.GetTempPath(), "nebrix-server-bench-" + Guid.NewGuid().ToString("N"));
        var server = await DevServer.StartAsync(new DevServerOptions
        {
            GamePort = 0,
            EnableHttps = false,
            DataFolder = folder,
        });
        try
        {
            // The first request ever builds the encoders of the messages (a few hundred ms, once per process).
            var warm = new Stats();
            long w0 = Stopwatch.GetTimestamp();
            await sessionAsync(server.GamePort, "bench_warm", DateTime.UtcNow + TimeSpan.FromMilliseconds(300), warm, firstLevelAt: DateTime.UtcNow);
            Console.WriteLine($"warm-up session: {Stopwatch.GetElapsedTime(w0).TotalMilliseconds:F0} ms, first reply {warm.LoginMs:F1} ms, {warm.Errors} errors");

            var stats = new Stats[Sessions];
            var start = DateTime.UtcNow;
            var end = start + s_duration;
            var tasks = new Task[Sessions];
            for (int i = 0; i < Sessions; i++)
            {
                stats[i] = new Stats();
                int n = i;
                tasks[i] = Task.Run(() => sessionAsync(server.GamePort, "bench_" + n, end, stats[n]));
            }
            await Task.WhenAll(tasks);
            var elapsed = DateTime.UtcNow - start;

            var all = stats.SelectMany(s => s.Latencies).OrderBy(x => x).ToArray();
            int errors = stats.Sum(s => s.Errors);
            string? first = stats.Select(s => s.FirstError).FirstOrDefault(e => e != null);
            double pct(double p) => all.Length == 0 ? 0 : all[Math.Min(all.Length - 1, (int)(p * all.Length))];
            int over = all.Count(x => x > GoalMs);
            Console.WriteLine($"{Sessions} sessions for {elapsed.TotalSeconds:F1} s: {all.Length} replies ({all.Length / elapsed.TotalSeconds:F0} per second), {errors} errors{(first == null ? "" : " (first: " + first + ")")}");
            Console.WriteLine($"reply time: median {pct(0.5):F2} ms, 99% {pct(0.99):F2} ms, 99.9% {pct(0.999):F2} ms, max {(all.Length == 0 ? 0 : all[^1]):F2} ms; {over} replies over {GoalMs} ms (goal: 0 errors, every reply within {GoalMs} ms)");
            Console.WriteLine("before the players' database (a players file written once a second, no saves in the mix): median 0.5 ms, 99.9% 20-60 ms");
            var slow = stats.SelectMany(s => s.Slow).GroupBy(s => s.Id).Select(g => g.Key + " " + g.Count()).ToArray();
            if (slow.Length > 0) Console.WriteLine("over " + GoalMs + " ms by request: " + string.Join(", ", slow));
            var logins = stats.Select(s => s.LoginMs).OrderBy(x => x).ToArray();
            Console.WriteLine($"logins (all {Sessions} at once): median {logins[logins.Length / 2]:F2} ms, max {logins[^1]:F2} ms");
            Console.WriteLine(errors == 0 && over == 0 ? "goal met" : "GOAL MISSED");
        }
        finally
        {
            await server.StopAsync();
            try { Directory.Delete(folder, true); } catch { }
        }
    }

    static async Task sessionAsync(int port, string account, DateTime end, Stats stats, DateTime? firstLevelAt = null)
    {
        using var tcp = new TcpClient { NoDelay = true };
        try
        {
            await tcp.ConnectAsync(IPAddress.Loopback, port);
        }
        catch (Exception e)
        {
            stats.Error("connect: " + e.Message);
            return;
        }
        var link = new Link(tcp.GetStream());
        var login = await link.RequestAsync(IDMsg.login, new AllMsgC2S { loginC2S = new LoginC2S { strDID = account, language = "en" } }, stats);
        if (login == null) return;
        stats.LoginMs = stats.Latencies[^1];
        link.Pid = login.allMsg.playerInfo?.PID ?? 0;

        var nextLevel = firstLevelAt ?? DateTime.UtcNow + TimeSpan.FromMilliseconds(Random.Shared.Next(0, (int)s_levelEvery.TotalMilliseconds));
        var rng = new Random(account.GetHashCode());
        int saves = 0;
        while (DateTime.UtcNow < end)
        {
            if (await link.RequestAsync(IDMsg.heartBeat, new AllMsgC2S(), stats) == null) return;
            if (DateTime.UtcNow >= nextLevel)
            {
                nextLevel += s_levelEvery;
                if (await link.RequestAsync(IDMsg.nebrixReq, new AllMsgC2S { nebrixReq = new NebrixReq { nLevel = 0, isBeginPlay = true } }, stats) == null) return;
                var result = new NebrixReq { nLevel = 0, nScore = rng.Next(1, 5000), isWin = true, time_s = rng.Next(30, 180) };
                if (await link.RequestAsync(IDMsg.nebrixReq, new AllMsgC2S { nebrixReq = result }, stats) == null) return;
                var save = new SaveData { nVersionData1 = ++saves, saveData1 = "{\"m_hasJumpTo5Star\":" + (saves & 1) + "}" };
                if (await link.RequestAsync(IDMsg.setSaveData, new AllMsgC2S { saveData = save }, stats) == null) return;
            }
            await Task.Delay(s_heartbeatEvery);
        }
    }

    /// <summary>One request at a time over the shared frame codec; notifications are skipped.</summary>
    sealed class Link
    {
        readonly NetworkStream _stream;
        readonly FrameCutter _cutter = new();
        readonly byte[] _buffer = new byte[16384];
        int _seq;

        public Link(NetworkStream stream) => _stream = stream;
        public int Pid;

        public async Task<MsgS2C?> RequestAsync(IDMsg id, AllMsgC2S body, Stats stats)
        {
            var request = new MsgC2S
            {
                head = new HeadC2S { ID = id, seq = _seq++, timeStamp = (int)DateTimeOffset.UtcNow.ToUnixTimeSeconds(), PID = Pid, logdir = "" },
                allMsg = body,
            };
            byte[] frame = EnvelopeCodec.EncodeFrame(IDMsg.c2s, request)!;
            long t0 = Stopwatch.GetTimestamp();
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(10));
            try
            {
                await _stream.WriteAsync(frame, timeout.Token);
                while (true)
                {
                    var status = _cutter.Next(out var payload, out _);
                    if (status == FrameStatus.Complete)
                    {
                        if (EnvelopeCodec.DecodePayload(payload, out _, out var envelope, out _) != DecodeStatus.Ok) continue;
                        if (envelope is not MsgS2C reply || reply.head.ID != id) continue;
                        double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                        stats.Latencies.Add(ms);
                        if (ms > GoalMs) stats.Slow.Add((id, ms));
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
                        stats.Error("connection closed");
                        return null;
                    }
                    _cutter.Push(_buffer.AsSpan(0, n));
                }
            }
            catch (Exception e)
            {
                stats.Error(id + ": " + e.GetType().Name);
                return null;
            }
        }
    }
}
