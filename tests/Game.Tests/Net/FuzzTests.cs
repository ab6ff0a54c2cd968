/*
 * Feeds seeded random input to the receiving side. Pool encodes random envelopes, and NextFrame
 * returns one of them unchanged, a mutated copy or plain noise. One test pushes the result in
 * small chunks through FrameCutter and DecodePayload; the other writes it to a Manager's receive
 * buffer and calls makePackets, then processPackets. Single outcomes aren't predicted, only the
 * totals are checked, and the fixed seeds make a failing run repeatable.
 */
using msg;
using Net;

namespace Game.Tests.Net;

/// <summary>Random and mutated frames through the cutter, the decoder and the manager: nothing may throw.</summary>
public class FuzzTests
{
    /// <summary>Valid frames of random envelopes, made once; mutations start from them.</summary>
    internal static byte[][] Pool(Random random, int count) => Enumerable.Range(0, count).Select(_ =>
    {
        var kind = (IDMsg)random.Next(1, 4);
        // If the random envelope can't be encoded, a frame holding just the kind 2 takes its
        // place, so the pool has no null entries.
        return EnvelopeCodec.EncodeFrame(kind, RandomMessages.Make(EnvelopeCodec.EnvelopeType((int)kind)!, random)) ?? new byte[] { 0, 2, 0, 2 };
    }).ToArray();

    /// <summary>
    /// Picks 0 to 2 return a pool frame as it is, 3 to 7 mutate a copy, and 8 and 9 make noise. The
    /// first case returns the pool's own array, so callers must not write to it.
    /// </summary>
    internal static byte[] NextFrame(Random random, byte[][] pool)
    {
        int pick = random.Next(10);
        var source = pool[random.Next(pool.Length)];
        if (pick < 3) return source;
        if (pick < 8)
        {
            var bytes = source.ToList();
            for (int m = random.Next(1, 4); m > 0 && bytes.Count > 0; m--)
            {
                int at = random.Next(bytes.Count);
                switch (random.Next(6))
                {
                    case 0: bytes[at] ^= (byte)(1 << random.Next(8)); break;
                    case 1: bytes[at] = (byte)random.Next(256); break;
                    // Next excludes its bound, so at least one byte stays and the list can't run
                    // empty: with 10 bytes and at 4, it removes 0 to 5.
                    case 2: bytes.RemoveRange(at, random.Next(bytes.Count - at)); break;
                    case 3: bytes.InsertRange(at, Enumerable.Range(0, random.Next(1, 8)).Select(_ => (byte)random.Next(256))); break;
                    // ToArray is needed because the inserted bytes come from the same list, which
                    // must not change while it is being read.
                    case 4: bytes.InsertRange(at, bytes.Skip(at).Take(random.Next(1, 16)).ToArray()); break;
                    default:
                        // keep the header consistent with the mutated body, so the decoder sees it
                        if (bytes.Count >= 2) { bytes[0] = (byte)((bytes.Count - 2) >> 8); bytes[1] = (byte)(bytes.Count - 2); }
                        break;
                }
            }
            return bytes.ToArray();
        }
        var noise = new byte[random.Next(1, 300)];
        random.NextBytes(noise);
        if (noise.Length >= 4 && random.Next(2) == 0)
        {
            // Gives half of the noise a matching length so that it gets past the cutter: 299 bytes
            // have a payload of 297, written as 01 29.
            noise[0] = (byte)((noise.Length - 2) >> 8);
            noise[1] = (byte)(noise.Length - 2);
            noise[2] = 0;
            // Kinds 0 to 4 cover the three that Pool uses and one on either side.
            noise[3] = (byte)random.Next(0, 5);
        }
        return noise;
    }

    [Fact]
    public void Random_and_mutated_frames_never_throw_out_of_the_cutter_and_decoder()
    {
        var random = new Random(20240607);
        var pool = Pool(random, 400);
        var cutter = new FrameCutter();
        int ok = 0, bad = 0;
        for (int i = 0; i < 30000; i++)
        {
            var frame = NextFrame(random, pool);
            for (int at = 0; at < frame.Length;)
            {
                int n = Math.Min(frame.Length - at, random.Next(1, 64));
                cutter.Push(frame.AsSpan(at, n));
                at += n;
                FrameStatus status;
                // After BadLength the cutter is empty, so the next call returns Incomplete and the
                // loop ends.
                while ((status = cutter.Next(out var payload, out _)) != FrameStatus.Incomplete)
                {
                    if (status == FrameStatus.BadLength) { bad++; continue; }
                    if (EnvelopeCodec.DecodePayload(payload, out _, out _, out _) == DecodeStatus.Ok) ok++;
                    else bad++;
                }
            }
            // half of the frames are judged alone, the others run on in one stream
            if (random.Next(2) == 0) cutter.Clear();
        }
        // the mix must really reach both sides
        Assert.InRange(ok, 3000, 30000);
        // The upper bound exceeds the number of rounds because one mutated frame can yield several
        // results.
        Assert.InRange(bad, 3000, 60000);
    }

    [Fact]
    public void Random_and_mutated_frames_never_throw_out_of_the_manager()
    {
        var random = new Random(77);
        var pool = Pool(random, 200);
        var manager = new Manager();
        int delivered = 0;
        manager.SetReceiveCallback(d =>
        {
            delivered++;
            Assert.NotNull(d.MsgMain);
            Assert.True(EnvelopeCodec.IsComplete(d.MsgMain));
        });
        var buffer = manager.mConnectInstance.ReceiveBuffer;
        for (int i = 0; i < 10000; i++)
        {
            var frame = NextFrame(random, pool);
            buffer.Write(frame, 0, frame.Length);
            manager.makePackets();
            manager.processPackets();
        }
        // Up to three frames are cut per round but one is delivered, so a backlog can remain. The
        // round limit stops the loop when a leftover frame never gets its missing bytes.
        for (int i = 0; i < 10000 && (buffer.Length > 3 || manager.PendingPackets > 0); i++)
        {
            manager.makePackets();
            manager.processPackets();
        }
        Assert.InRange(delivered, 300, 10000);
    }
}
