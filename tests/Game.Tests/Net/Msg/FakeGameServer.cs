using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using msg;
using Net;

namespace Game.Tests.Net.Msg;

/// <summary>
/// A scripted game server on a loopback port: it cuts the client's frames with the shared codec, keeps every
/// request it received (with the index of the connection it came on), answers through an optional script and
/// sends whatever the test pushes to the newest connection.
/// </summary>
sealed class FakeGameServer : IDisposable
{
    public sealed record Received(int Connection, MsgC2S Request);

    readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    readonly List<Socket> _sockets = new();
    readonly ConcurrentQueue<Received> _received = new();
    readonly CancellationTokenSource _stop = new();
    readonly object _sendLock = new();

    /// <summary>Answers of a request (replies or notifications); null or empty: none. Runs on the server's thread.</summary>
    public volatile Func<MsgC2S, IEnumerable<object>?>? Script;

    public FakeGameServer()
    {
        _listener.Start();
        _ = Task.Run(acceptLoop);
    }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    public int Connections { get { lock (_sockets) return _sockets.Count; } }

    public IReadOnlyList<Received> All => _received.ToArray();

    public IReadOnlyList<MsgC2S> Requests(IDMsg id) => All.Where(r => r.Request.head.ID == id).Select(r => r.Request).ToArray();

    async Task acceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            Socket socket;
            try { socket = await _listener.AcceptSocketAsync(_stop.Token); }
            catch (Exception) { return; }
            socket.NoDelay = true;
            int index;
            lock (_sockets)
            {
                _sockets.Add(socket);
                index = _sockets.Count - 1;
            }
            _ = Task.Run(() => readLoop(socket, index));
        }
    }

    void readLoop(Socket socket, int index)
    {
        var cutter = new FrameCutter();
        var buffer = new byte[16384];
        try
        {
            while (!_stop.IsCancellationRequested)
            {
                int n = socket.Receive(buffer);
                if (n <= 0) return;
                cutter.Push(buffer.AsSpan(0, n));
                while (cutter.Next(out var payload, out _) == FrameStatus.Complete)
                {
                    if (EnvelopeCodec.DecodePayload(payload, out _, out var envelope, out _) != DecodeStatus.Ok) continue;
                    if (envelope is not MsgC2S request) continue;
                    _received.Enqueue(new Received(index, request));
                    var answers = Script?.Invoke(request);
                    if (answers == null) continue;
                    foreach (var a in answers) sendOn(socket, a);
                }
            }
        }
        catch (Exception)
        {
            // The client closed this connection.
        }
    }

    /// <summary>Sends a reply (MsgS2C) or a notification (NotifyS2C) on the newest connection.</summary>
    public void Push(object envelope)
    {
        Socket socket;
        lock (_sockets) socket = _sockets[^1];
        sendOn(socket, envelope);
    }

    void sendOn(Socket socket, object envelope)
    {
        byte[] frame = envelope switch
        {
            MsgS2C r => EnvelopeCodec.EncodeFrame(IDMsg.s2c, r)!,
            NotifyS2C n => EnvelopeCodec.EncodeFrame(IDMsg.notify, n)!,
            _ => throw new ArgumentException("not an envelope"),
        };
        lock (_sendLock) socket.Send(frame);
    }

    public static MsgS2C Reply(IDMsg id, AllMsgS2C? body = null, string err = "", int idErr = 0, int timeStamp = 0) =>
        new() { head = new HeadS2C { ID = id, ErrDesc = err, IDErr = idErr, timeStamp = timeStamp }, allMsg = body ?? new AllMsgS2C() };

    public static NotifyS2C Notify(IDMsg id, AllMsgS2C body) => new() { head = new HeadS2C { ID = id }, allMsg = body };

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        lock (_sockets)
            foreach (var s in _sockets)
            {
                try { s.Close(); } catch (Exception) { }
            }
    }
}
