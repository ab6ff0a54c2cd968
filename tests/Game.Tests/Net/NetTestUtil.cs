/*
 * Shared helpers for the network tests: hex and protobuf conversion, a polling loop, and a real
 * TCP peer on the loopback address. PumpUntil drives code that makes progress when it is pumped,
 * such as a connection's Update, on the test's own thread. LoopbackServer starts listening in its
 * constructor, and its read and send methods fetch the client through Accept, so a test need not
 * accept first.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using ProtoBuf;

namespace Game.Tests.Net;

static class NetTestUtil
{
    /// <summary>
    /// Empty pieces are dropped, so extra spaces can set groups apart: "00 11  0a" gives three
    /// bytes, and an empty string gives an empty array.
    /// </summary>
    public static byte[] Bytes(string hex) =>
        hex.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(h => byte.Parse(h, NumberStyles.HexNumber, CultureInfo.InvariantCulture)).ToArray();

    public static string Hex(ReadOnlySpan<byte> bytes) => string.Join(" ", bytes.ToArray().Select(b => b.ToString("x2", CultureInfo.InvariantCulture)));

    public static byte[] Encode<T>(T message) where T : class
    {
        var ms = new MemoryStream();
        Serializer.Serialize(ms, message);
        return ms.ToArray();
    }

    /// <summary>
    /// Serializes by the runtime type, so two messages held as object can be compared by content.
    /// </summary>
    public static string Json(object? value) => value == null ? "null" : JsonSerializer.Serialize(value, value.GetType());

    /// <summary>Calls <paramref name="step"/> until <paramref name="done"/> holds or the time is up.</summary>
    public static bool PumpUntil(Action step, Func<bool> done, int timeoutMs = 5000)
    {
        var sw = Stopwatch.StartNew();
        while (sw.ElapsedMilliseconds < timeoutMs)
        {
            step();
            if (done()) return true;
            Thread.Sleep(2);
        }
        // One last check for a condition that came true during the final sleep.
        return done();
    }
}

/// <summary>A loopback listener on a free port that accepts one client.</summary>
sealed class LoopbackServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, so tests do not collide; Port reads the chosen one
    /// back once the listener has started.
    /// </summary>
    readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    Socket? _client;

    public LoopbackServer() => _listener.Start();

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    public Socket Accept(int timeoutMs = 5000)
    {
        // The first client is kept, so later calls return at once with the same socket.
        if (_client != null) return _client;
        var task = _listener.AcceptSocketAsync();
        if (!task.Wait(timeoutMs)) throw new TimeoutException("no client");
        _client = task.Result;
        _client.NoDelay = true;
        return _client;
    }

    /// <summary>Reads what has arrived within <paramref name="waitMs"/>.</summary>
    public byte[] ReadAvailable(int waitMs = 200)
    {
        var socket = Accept();
        var got = new List<byte>();
        var sw = Stopwatch.StartNew();
        var buf = new byte[65536];
        while (sw.ElapsedMilliseconds < waitMs)
        {
            // Poll takes microseconds: 10,000 is 10 ms, so the time limit is checked again soon
            // even when nothing arrives.
            if (socket.Poll(10_000, SelectMode.SelectRead))
            {
                // Readable with nothing available means the peer has closed, so the loop ends
                // early with what it has.
                int n = socket.Available == 0 ? 0 : socket.Receive(buf);
                if (n == 0) break;
                got.AddRange(buf.AsSpan(0, n).ToArray());
            }
        }
        return got.ToArray();
    }

    /// <summary>Reads exactly <paramref name="count"/> bytes.</summary>
    public byte[] ReadExactly(int count, int timeoutMs = 5000)
    {
        var socket = Accept();
        // The limit applies to a single Receive, not to the whole read.
        socket.ReceiveTimeout = timeoutMs;
        var buf = new byte[count];
        int done = 0;
        while (done < count)
        {
            int n = socket.Receive(buf, done, count - done, SocketFlags.None);
            if (n == 0) throw new IOException("closed");
            done += n;
        }
        return buf;
    }

    public void Send(byte[] bytes) => Accept().Send(bytes);

    /// <summary>Whether the client has closed its end (reading gives the end of the stream).</summary>
    public bool SeesEndOfStream(int waitMs = 2000)
    {
        var socket = Accept();
        var buf = new byte[4096];
        var sw = Stopwatch.StartNew();
        while (sw.ElapsedMilliseconds < waitMs)
        {
            // Nothing to read yet is no proof of an open or closed end, so the loop tries again
            // until the time is up.
            if (!socket.Poll(20_000, SelectMode.SelectRead)) continue;
            try
            {
                // Data still in the pipe is read and thrown away, because the end of the stream
                // comes after it. A socket error, such as a reset, counts as closed too.
                if (socket.Receive(buf) == 0) return true;
            }
            catch (SocketException)
            {
                return true;
            }
        }
        return false;
    }

    public void Dispose()
    {
        // An error from closing the client is swallowed so that the listener is still stopped.
        try { _client?.Close(); } catch (Exception) { }
        _listener.Stop();
    }
}
