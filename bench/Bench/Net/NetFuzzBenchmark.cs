using System.Diagnostics;
using System.Globalization;
using msg;
using Net;

using Game.Tests.Net;
using Nebrix.Engine;

namespace Nebrix.Bench.Net;

/// <summary>
/// One million random and mutated frames through the shared cutter and decoder, and through the game's own
/// packet path (the network manager's step and the message layer's handler); counts what decodes, what is
/// refused, what reached a callback, and any exception that escapes or that a handler threw (goal 0).
/// </summary>
public sealed class NetFuzzBenchmark : IBenchmark
{
    public string Name => "Net fuzz";

    const int Frames = 1_000_000;

    static byte[][] Pool(Random random, int count) => Enumerable.Range(0, count).Select(_ =>
    {
        var kind = (IDMsg)random.Next(1, 4);
        return EnvelopeCodec.EncodeFrame(kind, RandomMessages.Make(EnvelopeCodec.EnvelopeType((int)kind)!, random)) ?? new byte[] { 0, 2, 0, 2 };
    }).ToArray();

    static byte[] Mutate(Random random, byte[][] pool, byte[] scratch, out int length)
    {
        int pick = random.Next(10);
        var source = pool[random.Next(pool.Length)];
        if (pick < 3)
        {
            length = source.Length;
            return source;
        }
        if (pick < 8)
        {
            int n = source.Length;
            Buffer.BlockCopy(source, 0, scratch, 0, n);
            for (int m = random.Next(1, 4); m > 0 && n > 0; m--)
            {
                int at = random.Next(n);
                switch (random.Next(6))
                {
                    case 0: scratch[at] ^= (byte)(1 << random.Next(8)); break;
                    case 1: scratch[at] = (byte)random.Next(256); break;
                    case 2: n = at + random.Next(n - at); break;
                    case 3:
                    {
                        int k = Math.Min(random.Next(1, 8), scratch.Length - n);
                        Buffer.BlockCopy(scratch, at, scratch, at + k, n - at);
                        for (int i = 0; i < k; i++) scratch[at + i] = (byte)random.Next(256);
                        n += k;
                        break;
                    }
                    case 4:
                    {
                        int k = Math.Min(Math.Min(random.Next(1, 16), n - at), scratch.Length - n);
                        Buffer.BlockCopy(scratch, at, scratch, at + k, n - at);
                        n += k;
                        break;
                    }
                    default:
                        if (n >= 2) { scratch[0] = (byte)((n - 2) >> 8); scratch[1] = (byte)(n - 2); }
                        break;
                }
            }
            length = n;
            return scratch;
        }
        length = random.Next(1, 300);
        random.NextBytes(scratch.AsSpan(0, length));
        if (length >= 4 && random.Next(2) == 0)
        {
            scratch[0] = (byte)((length - 2) >> 8);
            scratch[1] = (byte)(length - 2);
            scratch[2] = 0;
            scratch[3] = (byte)random.Next(0, 5);
        }
        return scratch;
    }

    public void Run()
    {
        var random = new Random(1234567);
        var pool = Pool(random, 2000);
        var scratch = new byte[2 * TcpConnection.DEFAULT_MAX_MSG_LEN];

        var cutter = new FrameCutter();
        long ok = 0, refused = 0, badLength = 0, escaped = 0;
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < Frames; i++)
        {
            var frame = Mutate(random, pool, scratch, out int length);
            try
            {
                for (int at = 0; at < length;)
                {
                    int n = Math.Min(length - at, random.Next(1, 512));
                    cutter.Push(frame.AsSpan(at, n));
                    at += n;
                    FrameStatus status;
                    while ((status = cutter.Next(out var payload, out _)) != FrameStatus.Incomplete)
                    {
                        if (status == FrameStatus.BadLength) badLength++;
                        else if (EnvelopeCodec.DecodePayload(payload, out _, out _, out _) == DecodeStatus.Ok) ok++;
                        else refused++;
                    }
                }
            }
            catch (Exception e)
            {
                if (escaped++ == 0) Console.WriteLine("escaped: " + e);
            }
            if (random.Next(2) == 0) cutter.Clear();
        }
        sw.Stop();
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "shared cutter and decoder: {0:N0} frames in {1:F1} s ({2:N0} frames/s): {3:N0} decoded, {4:N0} refused, {5:N0} bad lengths, {6} exceptions escaped (goal 0)",
            Frames, sw.Elapsed.TotalSeconds, Frames / sw.Elapsed.TotalSeconds, ok, refused, badLength, escaped));

        runGamePath(random, pool, scratch);
    }

    /// <summary>
    /// The frames as the game takes them: a game scene on the headless host, the network manager's per-frame
    /// step (at most three frames cut, one packet handed on) and the message layer's handler behind it, as the
    /// login wires it. A request of every id is pending, so a reply reaches its caller's callback and the data
    /// holders as in play. Counts what the handler did and logged.
    /// </summary>
    static void runGamePath(Random random, byte[][] pool, byte[] scratch)
    {
        var host = new HeadlessHost();
        GameConfig.Manager.Instance.LoadAll();
        GameScene.Build();
        host.Frame();
        var manager = Manager.Instance;
        var messages = MsgManager.Instance;
        long handed = 0;
        manager.SetReceiveCallback(d => { handed++; messages.OnNetData(d); });
        var buffer = manager.mConnectInstance.ReceiveBuffer;
        long callbacks = 0, errorCallbacks = 0, escaped = 0;
        int maxPending = 0;
        // Every request id is pending; an answered one is sent again before the next frame.
        var answered = new List<IDMsg>(Enum.GetValues<IDMsg>());
        var logged = new Dictionary<string, int>(StringComparer.Ordinal);
        int handlerFaults = 0;
        void sink(LogLevel level, string text)
        {
            if (text.StartsWith("receive handler error", StringComparison.Ordinal) || text.StartsWith("TryInvokeReceive", StringComparison.Ordinal)
                || text.StartsWith("notify handler", StringComparison.Ordinal))
            {
                if (handlerFaults++ < 3) Console.WriteLine("handler fault: " + text);
            }
            if (level == LogLevel.Info) return;
            string k = level + " " + kind(text);
            logged[k] = logged.GetValueOrDefault(k) + 1;
        }
        Log.AddSink(sink);
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < Frames; i++)
        {
            var frame = Mutate(random, pool, scratch, out int length);
            try
            {
                foreach (var id in answered) messages.Send(id, new AllMsgC2S(), _ => { callbacks++; answered.Add(id); }, _ => { errorCallbacks++; answered.Add(id); });
                answered.Clear();
                // Nothing reads what is sent: it would only pile up.
                if (manager.mConnectInstance.SendBuffer.Length > 1 << 20) manager.mConnectInstance.SendBuffer.Reset();
                buffer.Write(frame, 0, length);
                manager.makePackets();
                manager.processPackets();
                maxPending = Math.Max(maxPending, manager.PendingPackets);
                // The game's frames go on when the network is quiet: let the queue run dry now and then.
                if (random.Next(64) == 0)
                    while (manager.PendingPackets > 0) manager.processPackets();
                // As in the first part, half the frames start on a fresh stream: a cut-short frame would
                // otherwise swallow the frames after it until a bad length clears the buffer.
                if (random.Next(2) == 0) buffer.Reset();
            }
            catch (Exception e)
            {
                if (escaped++ == 0) Console.WriteLine("escaped: " + e);
            }
        }
        sw.Stop();
        Log.RemoveSink(sink);
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "game's packet handler: {0:N0} frames in {1:F1} s ({2:N0} frames/s): {8:N0} packets handed to it, {3:N0} replies reached their callback, {4:N0} their error callback; "
            + "at most {5} packets waiting; {6} exceptions escaped, {7} faults thrown by a handler (goal 0 and 0)",
            Frames, sw.Elapsed.TotalSeconds, Frames / sw.Elapsed.TotalSeconds, callbacks, errorCallbacks, maxPending, escaped, handlerFaults, handed));
        foreach (var (k, n) in logged.OrderByDescending(e => e.Value).Take(16))
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "  logged {0,9:N0}x  {1}", n, k));
    }

    /// <summary>A log line without its numbers and names, to group alike lines.</summary>
    static string kind(string line)
    {
        int cut = line.IndexOfAny(new[] { ':', '\n' });
        string head = cut > 0 ? line[..cut] : line;
        return head.Length > 60 ? head[..60] : head;
    }
}
