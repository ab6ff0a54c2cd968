using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using msg;
using Net;

namespace Nebrix.Server.Tests;

/// <summary>
/// A bare protocol client over a real loopback socket, built on the shared frame codec and messages:
/// sends requests, waits for replies by message id and keeps every notification.
/// </summary>
public sealed class RawClient : IAsyncDisposable
{
    readonly TcpClient _tcp = new();
    NetworkStream _stream = null!;
    readonly ConcurrentQueue<MsgS2C> _replies = new();
    readonly ConcurrentQueue<NotifyS2C> _notifies = new();
    readonly SemaphoreSlim _arrived = new(0);
    readonly CancellationTokenSource _cts = new();
    Task? _reader;
    int _seq;

    public int Pid { get; private set; }
    public bool Disconnected { get; private set; }

    public static async Task<RawClient> ConnectAsync(int port)
    {
        var c = new RawClient();
        await c._tcp.ConnectAsync(IPAddress.Loopback, port);
        c._tcp.NoDelay = true;
        c._stream = c._tcp.GetStream();
        c._reader = Task.Run(c.readLoop);
        return c;
    }

    /// <summary>Connects and logs in with the account id; fails the test when the login is refused.</summary>
    public static async Task<(RawClient client, MsgS2C reply)> LoginAsync(int port, string account, int timeZone = 0)
    {
        var c = await ConnectAsync(port);
        var reply = await c.LoginAsync(account, timeZone);
        Assert.Equal("", reply.head.ErrDesc);
        return (c, reply);
    }

    public async Task<MsgS2C> LoginAsync(string account, int timeZone = 0)
    {
        var body = new AllMsgC2S { loginC2S = new LoginC2S { strDID = account, timeZone = timeZone, language = "en", platform = "itch", loginChannel = "itch", APP = "r1", APKVersion = "1.0.0" } };
        body.allFilled.Add("loginc2s");
        var reply = await RequestAsync(IDMsg.login, body);
        if (reply.allMsg.playerInfo != null) Pid = reply.allMsg.playerInfo.PID;
        return reply;
    }

    public MsgC2S Envelope(IDMsg id, AllMsgC2S? body = null) => new()
    {
        head = new HeadC2S { ID = id, seq = _seq++, timeStamp = (int)DateTimeOffset.UtcNow.ToUnixTimeSeconds(), PID = Pid, logdir = "" },
        allMsg = body ?? new AllMsgC2S(),
    };

    public async Task SendAsync(IDMsg id, AllMsgC2S? body = null)
    {
        var frame = EnvelopeCodec.EncodeFrame(IDMsg.c2s, Envelope(id, body))!;
        await SendRawAsync(frame);
    }

    public async Task SendRawAsync(byte[] bytes) => await _stream.WriteAsync(bytes);

    /// <summary>Sends a request and waits for the reply that carries its id.</summary>
    public async Task<MsgS2C> RequestAsync(IDMsg id, AllMsgC2S? body = null, int timeoutMs = 5000)
    {
        await SendAsync(id, body);
        return await ReplyAsync(id, timeoutMs) ?? throw new TimeoutException("no reply to " + id);
    }

    public async Task<MsgS2C?> ReplyAsync(IDMsg id, int timeoutMs = 5000)
    {
        var end = DateTime.UtcNow.AddMilliseconds(timeoutMs);
        while (true)
        {
            if (take(_replies, r => r.head.ID == id, out var hit)) return hit;
            var left = end - DateTime.UtcNow;
            if (left <= TimeSpan.Zero || Disconnected) return null;
            await _arrived.WaitAsync(left < TimeSpan.FromMilliseconds(20) ? left : TimeSpan.FromMilliseconds(20));
        }
    }

    public async Task<NotifyS2C?> NotifyAsync(IDMsg id, int timeoutMs = 3000, Func<NotifyS2C, bool>? match = null)
    {
        var end = DateTime.UtcNow.AddMilliseconds(timeoutMs);
        while (true)
        {
            if (take(_notifies, n => n.head.ID == id && (match == null || match(n)), out var hit)) return hit;
            var left = end - DateTime.UtcNow;
            if (left <= TimeSpan.Zero || Disconnected) return null;
            await _arrived.WaitAsync(left < TimeSpan.FromMilliseconds(20) ? left : TimeSpan.FromMilliseconds(20));
        }
    }

    /// <summary>Every notification received and not yet taken.</summary>
    public IReadOnlyList<NotifyS2C> PendingNotifies => _notifies.ToArray();

    static bool take<T>(ConcurrentQueue<T> queue, Func<T, bool> match, out T? hit) where T : class
    {
        lock (queue)
        {
            var all = queue.ToArray();
            hit = all.FirstOrDefault(match);
            if (hit == null) return false;
            queue.Clear();
            bool removed = false;
            foreach (var x in all)
            {
                if (!removed && ReferenceEquals(x, hit))
                {
                    removed = true;
                    continue;
                }
                queue.Enqueue(x);
            }
            return true;
        }
    }

    async Task readLoop()
    {
        var cutter = new FrameCutter();
        var buffer = new byte[16384];
        try
        {
            while (!_cts.IsCancellationRequested)
            {
                int n = await _stream.ReadAsync(buffer, _cts.Token);
                if (n <= 0) break;
                cutter.Push(buffer.AsSpan(0, n));
                while (cutter.Next(out var payload, out _) == FrameStatus.Complete)
                {
                    if (EnvelopeCodec.DecodePayload(payload, out _, out var envelope, out _) != DecodeStatus.Ok) continue;
                    if (envelope is MsgS2C r) lock (_replies) _replies.Enqueue(r);
                    else if (envelope is NotifyS2C ntf) lock (_notifies) _notifies.Enqueue(ntf);
                    _arrived.Release();
                }
            }
        }
        catch (Exception)
        {
        }
        Disconnected = true;
        _arrived.Release();
    }

    public async ValueTask DisposeAsync()
    {
        _cts.Cancel();
        _tcp.Close();
        if (_reader != null) await _reader.ConfigureAwait(false);
    }
}
