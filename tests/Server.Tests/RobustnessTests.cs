/*
 * Runs a real server per test and talks to it over loopback sockets, mostly with one misbehaving
 * client next to a well-behaved one. The good client's heartbeat, answered with an empty ErrDesc,
 * is the proof that the server still works. Closing the offender counts as a correct answer in
 * most places, so the tests accept a failed write or a lost connection there. The later tests
 * cover the script hooks, the replacement of a session by a second login, and pushed
 * notifications.
 */
using System.Diagnostics;
using msg;
using Net;

namespace Nebrix.Server.Tests;

/// <summary>Bad input from one client is answered or dropped without harming another session; the test hooks work.</summary>
public class RobustnessTests
{
    static byte[] frame(int kind, byte[] body) => FrameCodec.Encode((IDMsg)kind, body)!;

    /// <summary>
    /// Each row is a label for the test's name and the raw bytes to send. The first rows are
    /// written by hand because their length field is the thing under test: 0x2E, 0xE0 read high
    /// byte first is 12000, and 0x80, 0x00 is negative as a signed 16-bit number. Rows built with
    /// frame have a correct frame around a bad content.
    /// </summary>
    public static TheoryData<string, byte[]> BadBytes => new()
    {
        { "length 0", new byte[] { 0, 0, 0, 1 } },
        { "length above the frame limit", new byte[] { 0x2E, 0xE0, 0, 1, 1, 2, 3 } },
        { "negative length", new byte[] { 0x80, 0x00, 0, 1 } },
        { "kind only", new byte[] { 0, 1, 0 } },
        { "body that is not an envelope", frame(1, new byte[] { 0xff, 0xff, 0xff, 0x0f, 0x01 }) },
        { "envelope without a body", frame(1, new byte[] { 0x0a, 0x02, 0x08, 0x0d }) },
        { "response kind from a client", frame(2, EnvelopeCodec.EncodeBody(new MsgS2C { head = new HeadS2C { ID = IDMsg.login }, allMsg = new AllMsgS2C() })) },
        { "unknown kind", frame(77, new byte[] { 0x0a, 0x00 }) },
        { "unknown message id", frame(1, new byte[] { 0x0a, 0x0b, 0x08, 0xe7, 0x07, 0x10, 0x00, 0x18, 0x01, 0x20, 0x00, 0x32, 0x00, 0x12, 0x00 }) },
    };

    [Theory]
    [MemberData(nameof(BadBytes))]
    public async Task Bad_frames_from_one_client_leave_the_server_and_other_sessions_working(string what, byte[] bytes)
    {
        await using var server = await TestServer.StartAsync();
        var (good, _) = await RawClient.LoginAsync(server.Port, "acc_good");
        var (bad, _) = await RawClient.LoginAsync(server.Port, "acc_evil");
        // A variable from a deconstruction cannot be declared with using, so a second name takes
        // over the disposal of each client.
        await using var dg = good;
        await using var db = bad;

        try
        {
            for (int i = 0; i < 3; i++) await bad.SendRawAsync(bytes);
        }
        catch (IOException)
        {
            // Closing the offender is an allowed answer; the write then fails on our side.
        }
        var beat = await good.RequestAsync(IDMsg.heartBeat);
        Assert.Equal("", beat.head.ErrDesc);

        // The offender's connection is still usable (or closed), never the server.
        if (!bad.Disconnected)
        {
            try
            {
                // A request that arrives in one read with the bad bytes is dropped with them: ask again.
                MsgS2C? reply = null;
                // Each try waits up to a second and a missing reply comes back as null, so the
                // offender gets about five seconds to answer or be closed.
                for (int i = 0; i < 5 && reply == null && !bad.Disconnected; i++)
                {
                    await bad.SendAsync(IDMsg.heartBeat);
                    reply = await bad.ReplyAsync(IDMsg.heartBeat, 1000);
                }
                Assert.True(reply != null || bad.Disconnected, "the offender's connection neither answers nor is closed");
            }
            catch (Exception e) when (e is IOException || bad.Disconnected)
            {
                // closed while we asked: also allowed
            }
        }
        await using var late = await RawClient.ConnectAsync(server.Port);
        Assert.Equal("", (await late.LoginAsync("acc_late")).head.ErrDesc);
    }

    /// <summary>
    /// Unlike the test above, which also accepts an open connection after three bad frames, this
    /// one demands that twenty lead to a close.
    /// </summary>
    [Fact]
    public async Task A_client_that_keeps_sending_garbage_is_closed()
    {
        await using var server = await TestServer.StartAsync();
        var (good, _) = await RawClient.LoginAsync(server.Port, "acc_good2");
        await using var bad = await RawClient.ConnectAsync(server.Port);
        await using var _ = good;
        try
        {
            for (int i = 0; i < 20; i++) await bad.SendRawAsync(frame(1, new byte[] { 0xff, 0xff, 0xff, 0x0f, 0x01 }));
        }
        catch (IOException)
        {
            // The server may close the connection before all twenty frames are written.
        }
        // The close reaches this side some time after the writes, so it is polled for: 100 rounds
        // of 20 ms, about two seconds.
        for (int i = 0; i < 100 && !bad.Disconnected; i++) await Task.Delay(20);
        Assert.True(bad.Disconnected);
        Assert.Equal("", (await good.RequestAsync(IDMsg.heartBeat)).head.ErrDesc);
    }

    [Fact]
    public async Task A_client_that_stalls_mid_frame_or_never_reads_does_not_slow_the_others()
    {
        await using var server = await TestServer.StartAsync();
        await using var stalled = await RawClient.ConnectAsync(server.Port);
        await stalled.SendRawAsync(new byte[] { 0, 40, 0, 1, 0x0a }); // half a frame, then silence

        // A client that floods requests and never reads its replies.
        using var flooder = new System.Net.Sockets.TcpClient();
        // A bare TcpClient is used so that nothing on this side reads the replies and they pile
        // up.
        await flooder.ConnectAsync(System.Net.IPAddress.Loopback, server.Port);
        var loginFrame = EnvelopeCodec.EncodeFrame(IDMsg.c2s, new MsgC2S
        {
            head = new HeadC2S { ID = IDMsg.login, logdir = "" },
            allMsg = new AllMsgC2S { loginC2S = new LoginC2S { strDID = "acc_flood" } },
        })!;
        // Runs beside the heartbeats, as a write may block once the buffers are full. Every
        // exception is swallowed because closing the socket below is expected to break a write
        // that is under way.
        var flood = Task.Run(async () =>
        {
            try
            {
                var stream = flooder.GetStream();
                for (int i = 0; i < 3000; i++) await stream.WriteAsync(loginFrame);
            }
            catch (Exception)
            {
            }
        });

        var (good, _) = await RawClient.LoginAsync(server.Port, "acc_busy");
        await using var _ = good;
        // Started after the login, so only the twenty heartbeats count towards the five seconds.
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < 20; i++) Assert.Equal("", (await good.RequestAsync(IDMsg.heartBeat)).head.ErrDesc);
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(5), "heartbeats took " + watch.Elapsed);
        // Close comes before the await: a write stuck on full buffers ends only when the socket
        // goes away.
        flooder.Close();
        await flood;
    }

    [Fact]
    public async Task Script_overrides_delays_and_drops_replies_and_records_requests()
    {
        await using var server = await TestServer.StartAsync();
        var (c, _) = await RawClient.LoginAsync(server.Port, "acc_script");
        await using var _ = c;

        // The scripted reply sets no message id, yet the client sees getAllEmail in the head, so
        // the id is filled in after the script has run.
        server.Script.Override(IDMsg.getAllEmail, req => new MsgS2C
        {
            allMsg = new AllMsgS2C { redPoint = new RedPoint { email = 42 } },
        });
        var overridden = await c.RequestAsync(IDMsg.getAllEmail);
        Assert.Equal(42, overridden.allMsg.redPoint!.email);
        Assert.Equal(IDMsg.getAllEmail, overridden.head.ID);
        Assert.Equal(1, (await c.RequestAsync(IDMsg.getAllEmail)).allMsg.redPoint!.email); // once only

        server.Script.Drop(IDMsg.heartBeat);
        await c.SendAsync(IDMsg.heartBeat);
        // Null means that no reply came within 500 ms. The next heartbeat is answered, so a drop
        // is used up by one request.
        Assert.Null(await c.ReplyAsync(IDMsg.heartBeat, 500));
        Assert.NotNull(await c.RequestAsync(IDMsg.heartBeat));

        server.Script.Delay(IDMsg.refreshEnergy, TimeSpan.FromMilliseconds(600));
        var watch = Stopwatch.StartNew();
        await c.RequestAsync(IDMsg.refreshEnergy);
        // The bound lies 50 ms below the scripted 600 ms to leave room for coarse timers.
        Assert.True(watch.ElapsedMilliseconds >= 550, "delay was " + watch.ElapsedMilliseconds);

        // The request has already been answered by now, so WaitFor has to find requests recorded
        // before it was called.
        var seen = await server.Script.WaitFor(IDMsg.refreshEnergy, TimeSpan.FromSeconds(1));
        Assert.Equal(c.Pid, seen!.PlayerId);
        // The dropped heartbeat was recorded all the same.
        Assert.Equal(2, server.Script.Received.Count(r => r.Id == IDMsg.getAllEmail));
        Assert.Equal(2, server.Script.Received.Count(r => r.Id == IDMsg.heartBeat));
    }

    [Fact]
    public async Task A_second_login_of_the_account_closes_the_first_session()
    {
        await using var server = await TestServer.StartAsync();
        var (first, _) = await RawClient.LoginAsync(server.Port, "acc_twice");
        var (second, _) = await RawClient.LoginAsync(server.Port, "acc_twice");
        await using var d1 = first;
        await using var d2 = second;
        // Waits up to a second (50 times 20 ms) for the close to arrive at the first client.
        for (int i = 0; i < 50 && !first.Disconnected; i++) await Task.Delay(20);
        Assert.True(first.Disconnected);
        Assert.Equal("", (await second.RequestAsync(IDMsg.heartBeat)).head.ErrDesc);
    }

    [Fact]
    public async Task A_notification_can_be_pushed_to_an_online_player()
    {
        await using var server = await TestServer.StartAsync();
        var (c, _) = await RawClient.LoginAsync(server.Port, "acc_push");
        await using var _ = c;
        Assert.True(server.Handle.Notify(c.Pid, IDMsg.ntfRedpoint, new AllMsgS2C { redPoint = new RedPoint { email = 7 } }));
        var ntf = await c.NotifyAsync(IDMsg.ntfRedpoint);
        Assert.Equal(7, ntf!.allMsg.redPoint!.email);
        // Exact equality works because the server runs on the test's pinned clock, which moves
        // only when a test sets it.
        Assert.Equal(server.UnixNow, ntf.head.timeStamp);
        // Nobody is logged in under id 123, so Notify reports false instead of throwing.
        Assert.False(server.Handle.Notify(123, IDMsg.ntfRedpoint, new AllMsgS2C()));
    }
}
