/*
 * Measures how many protocol frames a second one thread can encode, cut apart and decode. Run
 * times two paths: Codec drives the shared writer, cutter and codec directly, while ClientPath
 * goes through a Manager and carries the bytes from its send buffer to its receive buffer by hand,
 * so no socket takes part. Both run a tenth of their count untimed, collect garbage, time the full
 * count and pass the frames that came out at the far end to Report, which holds the rate against
 * one goal.
 */
using System.Diagnostics;
using System.Globalization;
using msg;
using Net;

namespace Nebrix.Bench.Net;

/// <summary>Encode, frame, cut and decode on one core: the shared codec, and the client's own path through its buffers.</summary>
public sealed class NetCodecBenchmark : IBenchmark
{
    public string Name => "Net codec";

    const double Goal = 1_000_000;

    static MsgC2S Heartbeat() => new()
    {
        head = new HeadC2S { ID = IDMsg.heartBeat, seq = 1234, timeStamp = 1_700_000_000, PID = 100042 },
        allMsg = new AllMsgC2S(),
    };

    static MsgS2C LoginReply()
    {
        var all = new AllMsgS2C
        {
            loginS2C = new LoginS2C { needReEnter = false },
            playerInfo = new PlayerInfo { PID = 100042, strNickname = "Pilot 42", nHeadType = 3 },
            fortune = new Fortune { nCoin = 125_000, nEnergy = 28, nEnergyLastRecoverTime = 1_700_000_000 },
            item = new Item { PID = 100042, allItem = { new OneItem { strID = "item_chip", count = 5000 }, new OneItem { strID = "item_nebrixAreana", count = 2 } } },
            nebrixInfo = new NebrixInfo { lastRewardTime = 1_699_990_000, nNextLevel = 12, allMaxScore = { 900, 1200, 1500, 800, 2100, 3000, 1750, 2200, 1900, 2600, 3100 } },
            signinInfo = new SigninInfo { lastSigninDay = 4, year = 2024, month = 6, day = 7 },
            redPoint = new RedPoint { email = 1 },
            saveData = new SaveData { nVersionData1 = 1, saveData1 = "{\"m_hasJumpTo5Star\":false}" },
        };
        return new MsgS2C { head = new HeadS2C { ID = IDMsg.login, seq = 77, inSeq = 0, inTimeStamp = 1_700_000_000, PID = 100042, timeStamp = 1_700_000_001 }, allMsg = all };
    }

    public void Run()
    {
        Codec("heartbeat request", IDMsg.c2s, Heartbeat(), 2_000_000);
        Codec("login reply", IDMsg.s2c, LoginReply(), 500_000);
        ClientPath("login reply", LoginReply(), 300_000);
    }

    static void Codec<T>(string name, IDMsg kind, T message, int count) where T : class
    {
        var writer = new FrameWriter();
        var cutter = new FrameCutter();
        int size = 0;
        // Only frames that decode with Ok are counted, so a frame that fails to decode lowers the
        // reported rate instead of passing as work done.
        long Loop(int n)
        {
            long decoded = 0;
            for (int i = 0; i < n; i++)
            {
                size = EnvelopeCodec.WriteFrame(writer, kind, message, out _);
                cutter.Push(writer.WrittenSpan);
                while (cutter.Next(out var payload, out _) == FrameStatus.Complete)
                    if (EnvelopeCodec.DecodePayload(payload, out _, out _, out _) == DecodeStatus.Ok) decoded++;
            }
            return decoded;
        }
        // For the heartbeat this is 200,000 untimed frames, so compiling the code and growing the
        // buffers stay out of the figure. It shares the writer and cutter with the timed run.
        Loop(count / 10);
        GC.Collect();
        var sw = Stopwatch.StartNew();
        long done = Loop(count);
        sw.Stop();
        Report($"{name} ({size} bytes), shared codec", done, sw.Elapsed.TotalSeconds);
    }

    /// <summary>Send into the send buffer, move the bytes to the receive buffer, cut, decode and deliver as the client does.</summary>
    static void ClientPath(string name, MsgS2C message, int count)
    {
        var manager = new Manager();
        long delivered = 0;
        manager.SetReceiveCallback(_ => delivered++);
        var send = manager.mConnectInstance.SendBuffer;
        var receive = manager.mConnectInstance.ReceiveBuffer;
        var scratch = new byte[TcpConnection.DEFAULT_MAX_MSG_LEN];
        void Loop(int n)
        {
            for (int i = 0; i < n; i++)
            {
                // The size that Send returns drives both the read and the write, so each pass
                // moves just the frame it has sent.
                int size = manager.Send(IDMsg.s2c, message);
                send.Read(scratch, 0, size);
                receive.Write(scratch, 0, size);
                manager.makePackets();
                manager.processPackets();
            }
        }
        Loop(count / 10);
        // The warm-up went through the same callback; without this reset its deliveries would
        // count in the timed rate.
        delivered = 0;
        GC.Collect();
        var sw = Stopwatch.StartNew();
        Loop(count);
        sw.Stop();
        Report(name + ", client buffers and manager", delivered, sw.Elapsed.TotalSeconds);
    }

    static void Report(string what, long frames, double seconds)
    {
        // 300,000 frames in 0.25 s give 1,200,000 a second, which is met; a rate equal to the goal
        // is not.
        double rate = frames / seconds;
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0}: {1:N0} frames/s ({2:N0} frames in {3:F2} s; goal over {4:N0}: {5})",
            what, rate, frames, seconds, Goal, rate > Goal ? "met" : "not met"));
    }
}
