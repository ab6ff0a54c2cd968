using System.Net.Sockets;
using System.Threading.Channels;
using msg;
using Nebrix.Server.Rules;
using Net;

namespace Nebrix.Server.Tcp;

/// <summary>
/// One client connection: a read loop that cuts frames and answers each request, and a write loop fed by
/// a bounded queue, so a slow or silent client only ever stalls itself. Nothing a client sends can
/// end another session or the server.
/// </summary>
internal sealed class Session : IClient
{
    /// <summary>Frames waiting to go out; a client that lets this many pile up is closed.</summary>
    const int MaxQueuedFrames = 1024;
    /// <summary>Frames that cannot be used (bad length, bad body, not a request) before the connection is closed.</summary>
    const int MaxBadFrames = 16;

    readonly TcpClient _tcp;
    readonly NetworkStream _stream;
    readonly GameServer _server;
    readonly Channel<byte[]> _out = Channel.CreateBounded<byte[]>(new BoundedChannelOptions(MaxQueuedFrames)
    {
        SingleReader = true,
        FullMode = BoundedChannelFullMode.Wait,
    });
    readonly CancellationTokenSource _cts;
    int _seq;
    int _closed;
    int _badFrames;
    long _lastSeenTicks;

    public Session(int id, TcpClient tcp, GameServer server, CancellationToken serverToken)
    {
        SessionId = id;
        _tcp = tcp;
        _tcp.NoDelay = true;
        _stream = tcp.GetStream();
        _server = server;
        _cts = CancellationTokenSource.CreateLinkedTokenSource(serverToken);
        Touch();
    }

    public int SessionId { get; }
    public int Pid { get; set; }
    public DateTime LastSeenUtc => new(Interlocked.Read(ref _lastSeenTicks), DateTimeKind.Utc);
    public bool Closed => Volatile.Read(ref _closed) != 0;

    void Touch() => Interlocked.Exchange(ref _lastSeenTicks, DateTime.UtcNow.Ticks);

    public async Task RunAsync()
    {
        var writer = Task.Run(WriteLoopAsync);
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
                    Log.Warning("server: session " + SessionId + " sent a frame length out of range " + length + "; dropped what it had sent");
                    if (++_badFrames >= MaxBadFrames)
                    {
                        Log.Warning("server: session " + SessionId + " closed after " + _badFrames + " bad frames");
                        return;
                    }
                    break;
                }
                if (!OnPayload(payload) && ++_badFrames >= MaxBadFrames)
                {
                    Log.Warning("server: session " + SessionId + " closed after " + _badFrames + " bad frames");
                    return;
                }
            }
        }
    }

    /// <summary>Decodes and handles one frame; false when it was dropped.</summary>
    bool OnPayload(ReadOnlyMemory<byte> payload)
    {
        // Decoded at once: the payload is valid only until the cutter is fed again.
        var status = EnvelopeCodec.DecodePayload(payload, out int kind, out object? envelope, out string? error);
        if (status != DecodeStatus.Ok)
        {
            Log.Warning("server: session " + SessionId + " dropped a frame (" + status + ", kind " + kind + (error == null ? "" : ", " + error) + ")");
            return false;
        }
        if (envelope is not MsgC2S request)
        {
            Log.Warning("server: session " + SessionId + " dropped a frame of kind " + kind + ": only requests are accepted");
            return false;
        }
        _server.OnRequest(this, request);
        return true;
    }

    async Task WriteLoopAsync()
    {
        var token = _cts.Token;
        try
        {
            while (await _out.Reader.WaitToReadAsync(token))
            {
                while (_out.Reader.TryRead(out var frame))
                {
                    using var timeout = CancellationTokenSource.CreateLinkedTokenSource(token);
                    timeout.CancelAfter(TimeSpan.FromSeconds(10));
                    await _stream.WriteAsync(frame, timeout.Token);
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

    /// <summary>Queues a frame; false when the session is closed or its client does not keep up (it is then closed).</summary>
    public bool SendFrame(byte[] frame)
    {
        if (Closed) return false;
        if (_out.Writer.TryWrite(frame)) return true;
        Log.Warning("server: session " + SessionId + " closed: its client does not read its replies");
        Close("too slow");
        return false;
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
