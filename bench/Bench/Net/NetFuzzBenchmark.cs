using System.Diagnostics;
using System.Globalization;
using msg;
using Net;

using Game.Tests.Net;

namespace Nebrix.Bench.Net;

/// <summary>
/// One million random and mutated frames through the shared cutter and decoder, and through the
/// client's manager; counts what decodes, what is refused, and any exception that escapes (must be 0).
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

        var manager = new Manager();
        long delivered = 0;
        escaped = 0;
        manager.SetReceiveCallback(d => { if (EnvelopeCodec.IsComplete(d.MsgMain)) delivered++; });
        var buffer = manager.mConnectInstance.ReceiveBuffer;
        sw.Restart();
        for (int i = 0; i < Frames; i++)
        {
            var frame = Mutate(random, pool, scratch, out int length);
            try
            {
                buffer.Write(frame, 0, length);
                manager.makePackets();
                manager.processPackets();
                while (manager.PendingPackets > 2) manager.processPackets();
            }
            catch (Exception e)
            {
                if (escaped++ == 0) Console.WriteLine("escaped: " + e);
            }
        }
        sw.Stop();
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "client manager: {0:N0} frames in {1:F1} s ({2:N0} frames/s): {3:N0} delivered whole, {4} exceptions escaped (goal 0)",
            Frames, sw.Elapsed.TotalSeconds, Frames / sw.Elapsed.TotalSeconds, delivered, escaped));
    }
}
