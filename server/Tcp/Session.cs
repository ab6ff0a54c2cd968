using System.Net.Sockets;
using System.Threading.Channels;
using msg;
using Nebrix.Server.Rules;
using Net;

namespace Nebrix.Server.Tcp;

/// <summary>
/// One client connection: a read loop that cuts frames and answers each request, and a write loop fed by
/// a queue, so a slow or silent client only ever stalls itself. Replies wait for room in the queue, which
/// stops the reading of further requests (a client that pipelines many requests and reads normally keeps
/// up); a client whose socket takes no bytes for <see cref="DevServerOptions.WriteTimeout"/>, or that lets
/// notifications pile up, does not read its replies and is closed. Nothing a client sends can end another
/// session or the server.
/// </summary>
internal sealed class Session : IClient
{
    /// <summary>Replies queued and not yet written before the reading of requests waits.</summary>
    const int MaxQueuedReplies = 256;
    /// <summary>Notifications queued and not yet written; a client that lets more pile up is closed.</summary>
    const int MaxQueuedNotices = 1024;
    /// <summary>Frames that cannot be used (bad length, bad body, not a request) before the connection is closed.</summary>
    const int MaxBadFrames = 16;

    readonly TcpClient _tcp;
    readonly NetworkStream _stream;
    readonly GameServer _server;
    readonly Channel<(byte[] Frame, bool Reply)> _out = Channel.CreateUnbounded<(byte[], bool)>(new UnboundedChannelOptions { SingleReader = true });
    readonly SemaphoreSlim _replySlots = new(MaxQueuedReplies, MaxQueuedReplies);
    readonly CancellationTokenSource _cts;
    readonly TimeSpan _writeTimeout;
    readonly LogLimiter _log;
    int _queuedNotices;
    int _seq;
    int _closed;
    int _badFrames;
    long _lastSeenTicks;

    public Session(int id, TcpClient tcp, GameServer server, TimeSpan writeTimeout, CancellationToken serverToken)
    {
        SessionId = id;
        _writeTimeout = writeTimeout > TimeSpan.Zero ? writeTimeout : TimeSpan.FromSeconds(10);
        _log = new LogLimiter("session " + id);
        _tcp = tcp;
        _tcp.NoDelay = true;
        _stream = tcp.GetStream();
        _server = server;
        _cts = CancellationTokenSource.CreateLinkedTokenSource(serverToken);
        Touch();
    }

    public int SessionId { get; }
    public int Pid { get; set; }
    public int AccountsCreated { get; set; }
    /// <summary>Rate-limited log lines of this session (refused requests, dropped frames).</summary>
    internal LogLimiter Limited => _log;
    public DateTime LastSeenUtc => new(Interlocked.Read(ref _lastSeenTicks), DateTimeKind.Utc);
    public bool Closed => Volatile.Read(ref _closed) != 0;

    void Touch() => Interlocked.Exchange(ref _lastSeenTicks, DateTime.UtcNow.Ticks);

    public async Task RunAsync()
    {
        // Runs until it waits for the first reply: no trip through the thread pool's queue, which is long
        // when many clients connect at once.
        var writer = WriteLoopAsync();
        try
        {
            await ReadLoopAsync();
        }
        catch (OperationCanceledException)
        {
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException)
        {
        }
        catch (Exception e)
        {
            Log.Error("server: session " + SessionId + " failed: " + e);
        }
        finally
        {
            Close("connection ended");
            try { await writer; } catch { }
            _server.SessionEnded(this);
        }
    }

    async Task ReadLoopAsync()
    {
        var cutter = new FrameCutter();
        var buffer = new byte[FrameCodec.MaxFrameSize];
        var token = _cts.Token;
        while (!token.IsCancellationRequested)
        {
            int n = await _stream.ReadAsync(buffer, token);
            if (n <= 0) return;
            Touch();
            cutter.Push(buffer.AsSpan(0, n));
            while (true)
            {
                var status = cutter.Next(out var payload, out int length);
                if (status == FrameStatus.Incomplete) break;
                if (status == FrameStatus.BadLength)
                {
                    _log.Warning("server: session " + SessionId + " sent a frame length out of range " + length + "; dropped what it had sent");
                    if (++_badFrames >= MaxBadFrames)
                    {
                        Log.Warning("server: session " + SessionId + " closed after " + _badFrames + " bad frames");
                        return;
                    }
                    break;
                }
                var (used, handled) = OnPayload(payload);
                if (handled != null) await handled;
                if (!used && ++_badFrames >= MaxBadFrames)
                {
                    Log.Warning("server: session " + SessionId + " closed after " + _badFrames + " bad frames");
                    return;
                }
            }
        }
    }

    /// <summary>Decodes one frame and starts its handling (awaited before the next frame); false when it was dropped.</summary>
    (bool Used, Task? Handled) OnPayload(ReadOnlyMemory<byte> payload)
    {
        // Decoded at once: the payload is valid only until the cutter is fed again.
        var status = EnvelopeCodec.DecodePayload(payload, out int kind, out object? envelope, out string? error);
        if (status != DecodeStatus.Ok)
        {
            _log.Warning("server: session " + SessionId + " dropped a frame (" + status + ", kind " + kind + (error == null ? "" : ", " + error) + ")");
            return (false, null);
        }
        if (envelope is not MsgC2S request)
        {
            _log.Warning("server: session " + SessionId + " dropped a frame of kind " + kind + ": only requests are accepted");
            return (false, null);
        }
        var handled = _server.OnRequest(this, request);
        return (true, handled.IsCompletedSuccessfully ? null : handled);
    }

    async Task WriteLoopAsync()
    {
        var token = _cts.Token;
        try
        {
            while (await _out.Reader.WaitToReadAsync(token))
            {
                while (_out.Reader.TryRead(out var item))
                {
                    using var timeout = CancellationTokenSource.CreateLinkedTokenSource(token);
                    timeout.CancelAfter(_writeTimeout);
                    try
                    {
                        await _stream.WriteAsync(item.Frame, timeout.Token);
                    }
                    catch (OperationCanceledException) when (!token.IsCancellationRequested)
                    {
                        Log.Warning("server: session " + SessionId + " closed: its client does not read its replies (nothing taken for " + _writeTimeout.TotalSeconds + " s)");
                        return;
                    }
                    if (item.Reply) _replySlots.Release();
                    else Interlocked.Decrement(ref _queuedNotices);
                }
            }
        }
        catch (Exception e) when (e is OperationCanceledException or IOException or SocketException or ObjectDisposedException or ChannelClosedException)
        {
        }
        finally
        {
            Close("write ended");
        }
    }

    /// <summary>Queues a reply, waiting while too many replies are unwritten; false when the session is closed.</summary>
    public async ValueTask<bool> SendReplyAsync(byte[] frame)
    {
        if (Closed) return false;
        try
        {
            await _replySlots.WaitAsync(_cts.Token);
        }
        catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException)
        {
            return false;
        }
        return _out.Writer.TryWrite((frame, true));
    }

    /// <summary>Queues a notification without waiting; false when the session is closed or its client lets them pile up (it is then closed).</summary>
    public bool SendFrame(byte[] frame)
    {
        if (Closed) return false;
        if (Interlocked.Increment(ref _queuedNotices) > MaxQueuedNotices)
        {
            Log.Warning("server: session " + SessionId + " closed: its client does not read its replies (" + MaxQueuedNotices + " notifications unread)");
            Close("too slow");
            return false;
        }
        return _out.Writer.TryWrite((frame, false));
    }

    public int NextSeq() => Interlocked.Increment(ref _seq) - 1;

    public void Push(IDMsg id, AllMsgS2C body) => _server.SendNotify(this, id, body);

    public void Kick(string reason)
    {
        Log.Info("server: session " + SessionId + " closed: " + reason);
        Close(reason);
    }

    public void Close(string reason)
    {
        if (Interlocked.Exchange(ref _closed, 1) != 0) return;
        _out.Writer.TryComplete();
        try { _cts.Cancel(); } catch (ObjectDisposedException) { }
        try { _tcp.Close(); } catch { }
    }
}
