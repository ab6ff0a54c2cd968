/*
 * Puts the game server under load and failure: too many connections, an accept that fails, too
 * many new accounts, floods of requests and a client that does not read. Most of this runs through
 * RawClient against a TestServer with lowered limits or default ones, while the accept tests call
 * GameServer.AcceptLoopAsync directly with an accept function that throws. Several checks read the
 * captured log, so the capture starts before the server or loop that writes to it.
 */
using System.Net;
using System.Net.Sockets;
using msg;
using Nebrix.Server.Tcp;
using Net;

namespace Nebrix.Server.Tests;

/// <summary>Bounded load: the session cap, new accounts per connection, quiet logs under a flood, and who counts as not reading.</summary>
public class LimitTests
{
    /// <summary>
    /// The server returns seq as inSeq in its reply, which lets the pipelining test match replies
    /// to requests.
    /// </summary>
    static byte[] heartbeat(int seq) => EnvelopeCodec.EncodeFrame(IDMsg.c2s, new MsgC2S
    {
        head = new HeadC2S { ID = IDMsg.heartBeat, seq = seq, logdir = "" },
        allMsg = new AllMsgC2S(),
    })!;

    [Fact]
    public async Task Connections_over_the_session_cap_are_closed_at_once_and_taken_again_when_one_ends()
    {
        using var log = Log.Capture();
        await using var server = await TestServer.StartAsync(configure: o => o.MaxSessions = 3);
        var open = new List<RawClient>();
        for (int i = 0; i < 3; i++) open.Add((await RawClient.LoginAsync(server.Port, "acc_cap_" + i)).client);

        await using var over = await RawClient.ConnectAsync(server.Port);
        for (int i = 0; i < 250 && !over.Disconnected; i++) await Task.Delay(20);
        Assert.True(over.Disconnected, "a connection over the cap stayed open");
        Assert.True(log.Contains(LogLevel.Warning, "refused a connection: 3 sessions are open"));
        foreach (var c in open) Assert.Equal("", (await c.RequestAsync(IDMsg.heartBeat)).head.ErrDesc);

        await open[0].DisposeAsync();
        // The server notices the closed connection a little later. Without this wait, of at most
        // about 5 seconds, the new login could still meet a full server.
        for (int i = 0; i < 250 && server.Handle.SessionCount > 2; i++) await Task.Delay(20);
        var (late, _) = await RawClient.LoginAsync(server.Port, "acc_cap_late");
        await using var __ = late;
        // The first client was already disposed above, to free its slot.
        foreach (var c in open.Skip(1)) await c.DisposeAsync();
    }

    [Fact]
    public async Task An_accept_that_keeps_failing_is_retried_with_growing_pauses_and_few_log_lines()
    {
        using var log = Log.Capture();
        int tries = 0;
        ValueTask<TcpClient> failing(CancellationToken _)
        {
            Interlocked.Increment(ref tries);
            throw new SocketException((int)SocketError.TooManyOpenSockets);
        }
        using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(1));
        // The loop has to return normally when the token ends it after a second. If the pause
        // doubles from 10 ms, the tries fall at 0, 10, 30, 70, 150, 310 and 630 ms, and the next
        // would come at 1,270 ms, after the end.
        await GameServer.AcceptLoopAsync(failing, _ => { }, new LogLimiter("accept"), cts.Token);
        // 10, 20, 40 ... ms: about seven tries in a second, where a loop without pauses makes thousands.
        Assert.InRange(tries, 2, 12);
        // At least one line is required too, so that a failing accept does not go unreported.
        Assert.InRange(log.Lines.Count(l => l.Text.Contains("accept failed", StringComparison.Ordinal)), 1, 12);
    }

    [Fact]
    public async Task A_stop_that_lands_between_the_loop_check_and_the_accept_ends_the_loop_quietly()
    {
        using var log = Log.Capture();
        using var cts = new CancellationTokenSource();
        // What a listener stopped under a running loop throws: the stop cancels the token, then the accept fails.
        ValueTask<TcpClient> stopped(CancellationToken _)
        {
            // The token is cancelled before the throw, so the loop can tell this exception from a
            // real accept failure by looking at the token.
            cts.Cancel();
            throw new InvalidOperationException("Not listening. You must call the Start() method before calling this method.");
        }
        await GameServer.AcceptLoopAsync(stopped, _ => { }, new LogLimiter("accept"), cts.Token);
        Assert.DoesNotContain(log.Lines, l => l.Text.Contains("accept failed", StringComparison.Ordinal));
    }

    [Fact]
    public async Task One_connection_creates_a_few_accounts_then_only_logs_in_to_existing_ones()
    {
        await using var server = await TestServer.StartAsync();
        await using var c = await RawClient.ConnectAsync(server.Port);
        for (int i = 0; i < 3; i++) Assert.Equal("", (await c.LoginAsync("acc_mint_" + i)).head.ErrDesc);
        Assert.Equal("too many new accounts on this connection", (await c.LoginAsync("acc_mint_3")).head.ErrDesc);
        Assert.Equal(3, server.Handle.PlayerCount);
        // Accounts that exist still log in on it, and another connection may create one.
        Assert.Equal("", (await c.LoginAsync("acc_mint_0")).head.ErrDesc);
        // The name refused above works on a new connection, so the limit belongs to the connection
        // and not to the name.
        var (other, _) = await RawClient.LoginAsync(server.Port, "acc_mint_3");
        await using var _ = other;
        Assert.Equal(4, server.Handle.PlayerCount);
    }

    [Fact]
    public async Task A_flood_of_refused_requests_writes_a_few_log_lines_and_counts_the_rest()
    {
        using var log = Log.Capture();
        await using var server = await TestServer.StartAsync();
        var (c, _) = await RawClient.LoginAsync(server.Port, "acc_flood_log");
        await using var _ = c;
        const int Refusals = 300;
        // All requests are sent before any reply is read. Each of the 300 must still get its own
        // reply, as the limit is on log lines, of which at most 60 may appear.
        for (int i = 0; i < Refusals; i++)
            await c.SendAsync(IDMsg.getOneEmail, new AllMsgC2S { getOneEmail = new GetOneEmail { id = "none" } });
        for (int i = 0; i < Refusals; i++) Assert.Equal("no such mail", (await c.ReplyAsync(IDMsg.getOneEmail))!.head.ErrDesc);
        int lines = log.Lines.Count(l => l.Text.Contains("refused:", StringComparison.Ordinal));
        Assert.InRange(lines, 1, Refusals / 5);

        // The next window tells how many were left out.
        await Task.Delay(1100);
        // One more refusal after the pause gives the log an occasion to report what it left out.
        await c.RequestAsync(IDMsg.getOneEmail, new AllMsgC2S { getOneEmail = new GetOneEmail { id = "none" } });
        Assert.Contains(log.Lines, l => l.Text.Contains("more session", StringComparison.Ordinal) && l.Text.Contains("lines left out", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_client_that_pipelines_thousands_of_requests_and_reads_normally_gets_every_reply()
    {
        await using var server = await TestServer.StartAsync();
        using var tcp = new TcpClient();
        await tcp.ConnectAsync(IPAddress.Loopback, server.Port);
        var stream = tcp.GetStream();
        const int Beats = 5000;
        var all = new MemoryStream();
        for (int i = 0; i < Beats; i++) all.Write(heartbeat(i));
        // The write is not awaited before reading. The server's replies could otherwise fill the
        // buffers in both directions, with each side waiting for the other to read.
        var send = stream.WriteAsync(all.ToArray()).AsTask();

        var cutter = new FrameCutter();
        var buffer = new byte[16384];
        int replies = 0;
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        while (replies < Beats)
        {
            int n = await stream.ReadAsync(buffer, timeout.Token);
            Assert.True(n > 0, "closed after " + replies + " replies");
            cutter.Push(buffer.AsSpan(0, n));
            // One read may bring many frames or only part of one; the cutter keeps an unfinished
            // frame until the next push.
            while (cutter.Next(out var payload, out _) == FrameStatus.Complete)
            {
                Assert.Equal(DecodeStatus.Ok, EnvelopeCodec.DecodePayload(payload, out _, out var envelope, out _));
                // Both counts start at 0, so a lost, repeated or reordered reply breaks the match
                // at once.
                Assert.Equal(replies, ((MsgS2C)envelope!).head.inSeq);
                replies++;
            }
        }
        await send;
    }

    [Fact]
    public async Task A_client_that_never_reads_is_closed_and_the_others_go_on()
    {
        using var log = Log.Capture();
        await using var server = await TestServer.StartAsync(configure: o => o.WriteTimeout = TimeSpan.FromSeconds(1));
        var (good, _) = await RawClient.LoginAsync(server.Port, "acc_reads");
        await using var _ = good;

        // A small receive buffer makes the unread replies back up to the server sooner, where the
        // write timeout of one second applies.
        using var deaf = new TcpClient { ReceiveBufferSize = 4096 };
        await deaf.ConnectAsync(IPAddress.Loopback, server.Port);
        var frame = EnvelopeCodec.EncodeFrame(IDMsg.c2s, new MsgC2S
        {
            head = new HeadC2S { ID = IDMsg.login, logdir = "" },
            allMsg = new AllMsgC2S { loginC2S = new LoginC2S { strDID = "acc_deaf" } },
        })!;
        var flood = Task.Run(async () =>
        {
            try
            {
                var stream = deaf.GetStream();
                for (int i = 0; i < 20_000; i++) await stream.WriteAsync(frame);
            }
            catch (Exception)
            {
                // Closed by the server: the point of the test.
            }
        });
        for (int i = 0; i < 600 && !log.Contains(LogLevel.Warning, "does not read its replies"); i++) await Task.Delay(50);
        Assert.True(log.Contains(LogLevel.Warning, "does not read its replies"));
        Assert.Equal("", (await good.RequestAsync(IDMsg.heartBeat)).head.ErrDesc);
        // Closing the socket makes a write that is still pending fail, so the flood task is sure
        // to end.
        deaf.Close();
        await flood;
    }
}
