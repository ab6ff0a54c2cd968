/*
 * Runs TcpConnection and Manager against a real loopback peer and checks what is sent, read,
 * logged and reported. Nothing moves until Update is called, so tests pump it, through PumpUntil
 * where they must wait for the network. ScriptedConnection replaces single socket calls to bring
 * about failures that a loopback socket would not produce on demand. A typical test connects
 * through Connected, installs a hook, fills the send buffer, pumps once and then compares the
 * Counts, the captured log and the bytes the server received.
 */
using System.Net;
using System.Net.Sockets;
using msg;
using Net;
using Nebrix.Engine;
using static Game.Tests.Net.NetTestUtil;

namespace Game.Tests.Net;

/// <summary>A connection whose socket calls a test can script.</summary>
sealed class ScriptedConnection : TcpConnection
{
    /// <summary>
    /// Counts the calls to ResolveHost, including those answered by the hook, so a test can show
    /// that an address skipped the lookup.
    /// </summary>
    public int Resolves;
    /// <summary>
    /// A hook left null falls through to the base method. Tests install or clear hooks on a live
    /// connection, so the connect itself can run on the real calls.
    /// </summary>
    public Func<string, IPAddress[]>? Resolve;
    public Func<Socket, bool>? Poll;
    public Func<Socket, byte[], int, int, int>? SendHook;
    public Func<Socket, byte[], int, int, int>? ReceiveHook;

    protected internal override IPAddress[] ResolveHost(string host)
    {
        Resolves++;
        return Resolve != null ? Resolve(host) : base.ResolveHost(host);
    }

    protected internal override bool PollError(Socket socket) => Poll != null ? Poll(socket) : base.PollError(socket);

    protected internal override int SendSome(Socket socket, byte[] buffer, int offset, int size) =>
        SendHook != null ? SendHook(socket, buffer, offset, size) : base.SendSome(socket, buffer, offset, size);

    protected internal override int ReceiveSome(Socket socket, byte[] buffer, int offset, int size) =>
        ReceiveHook != null ? ReceiveHook(socket, buffer, offset, size) : base.ReceiveSome(socket, buffer, offset, size);
}

public class TcpConnectionTests
{
    /// <summary>
    /// Counts callbacks instead of noting that they happened, so a report made twice is caught as
    /// well as one that is missing.
    /// </summary>
    sealed class Counts
    {
        public int Ok, Fail, Lost;
        /// <summary>
        /// Each read builds a new delegate, but they all raise the counter of this one object.
        /// </summary>
        public Action OnOk => () => Ok++;
        public Action OnFail => () => Fail++;
        public Action OnLost => () => Lost++;
    }

    /// <summary>
    /// Connects and hands back the counters. The type parameter lets a test pass its scripted
    /// connection or a plain one.
    /// </summary>
    static (T conn, Counts counts) Connected<T>(LoopbackServer server, T conn) where T : TcpConnection
    {
        var counts = new Counts();
        conn.BeginConnect("127.0.0.1", server.Port, counts.OnOk, counts.OnFail, counts.OnLost);
        // Waits for either outcome, so a refused connect fails on the next line instead of running
        // into the timeout.
        Assert.True(PumpUntil(() => conn.Update(), () => counts.Ok + counts.Fail > 0));
        Assert.Equal(1, counts.Ok);
        // Accepting here leaves the server socket ready, so later reads do not spend time waiting
        // for the client.
        server.Accept();
        return (conn, counts);
    }

    /// <summary>
    /// Writes raw bytes into the send buffer, past the codec, so a test can leave a frame
    /// incomplete.
    /// </summary>
    static void Put(TcpConnection conn, string hex)
    {
        var bytes = Bytes(hex);
        conn.SendBuffer.Write(bytes, 0, bytes.Length);
    }

    /// <summary>
    /// The seq makes two frames differ in their bytes, so a test can tell which one arrived.
    /// </summary>
    static byte[] HeartbeatFrame(int seq) => EnvelopeCodec.EncodeFrame(IDMsg.c2s,
        new MsgC2S { head = new HeadC2S { ID = IDMsg.heartBeat, seq = seq }, allMsg = new AllMsgC2S() })!;

    [Fact]
    public void Requests_go_out_one_frame_per_pump_and_replies_come_back_through_the_manager()
    {
        using var server = new LoopbackServer();
        using var log = Log.Capture();
        var manager = new Manager();
        var counts = new Counts();
        var got = new List<NetData>();
        manager.Connect("127.0.0.1", server.Port, counts.OnOk, counts.OnFail, counts.OnLost, got.Add);
        Assert.True(PumpUntil(manager.Update, () => counts.Ok == 1));
        Assert.True(log.Contains(LogLevel.Info, "connect to 127.0.0.1 " + server.Port));
        Assert.True(log.Contains(LogLevel.Info, "connect is complete"));
        server.Accept();

        var first = new MsgC2S { head = new HeadC2S { ID = IDMsg.getAllEmail, seq = 1 }, allMsg = new AllMsgC2S() };
        var second = new MsgC2S { head = new HeadC2S { ID = IDMsg.getOneEmail, seq = 2 }, allMsg = new AllMsgC2S { getOneEmail = new GetOneEmail { id = "m1" } } };
        // Both requests are queued before the first pump, so the test can show that one pump does
        // not send them together.
        int n1 = manager.Send(IDMsg.c2s, first);
        int n2 = manager.Send(IDMsg.c2s, second);
        manager.Update();
        // ReadAvailable collects for 200 ms, so a second frame sent by the same pump would show up
        // here and break the equality.
        Assert.Equal(EnvelopeCodec.EncodeFrame(IDMsg.c2s, first), server.ReadAvailable());
        manager.Update();
        Assert.Equal(EnvelopeCodec.EncodeFrame(IDMsg.c2s, second), server.ReadAvailable());
        Assert.Equal(0, manager.mConnectInstance.SendBuffer.Length);

        var reply = new MsgS2C { head = new HeadS2C { ID = IDMsg.getOneEmail, seq = 9 }, allMsg = new AllMsgS2C { allEmailPack = { new EmailPack { email_detail = new OneEmail_detail { id = "m1", content = "hello" } } } } };
        var notify = new NotifyS2C { head = new HeadS2C { ID = IDMsg.ntfRedpoint }, allMsg = new AllMsgS2C { redPoint = new RedPoint { email = 2 } } };
        // Both frames leave in one send, so the manager has to cut them apart even if they arrive
        // together.
        server.Send(EnvelopeCodec.EncodeFrame(IDMsg.s2c, reply)!.Concat(EnvelopeCodec.EncodeFrame(IDMsg.notify, notify)!).ToArray());
        // Waits for both messages, whether one pump delivers them or several; their order is
        // checked below.
        Assert.True(PumpUntil(manager.Update, () => got.Count == 2));
        Assert.Equal(Json(reply), Json(got[0].MsgMain));
        Assert.Equal(Json(notify), Json(got[1].MsgMain));
        Assert.Equal((0, 0), (counts.Fail, counts.Lost));
    }

    [Fact]
    public void A_refused_connect_reaches_the_failure_callback_on_a_later_pump()
    {
        int port;
        // The listener is gone once the using ends, so its port was free a moment ago and refuses
        // the connect.
        using (var gone = new LoopbackServer()) port = gone.Port;
        using var log = Log.Capture();
        var conn = new TcpConnection();
        var counts = new Counts();
        conn.BeginConnect("127.0.0.1", port, counts.OnOk, counts.OnFail, counts.OnLost);
        // The failure must not arrive inside BeginConnect; it is Update that delivers it.
        Assert.Equal(0, counts.Fail);
        Assert.True(PumpUntil(() => conn.Update(), () => counts.Fail == 1));
        Assert.Equal(0, counts.Ok);
        // After a failed connect Update returns false, which tells the caller that there is
        // nothing to pump.
        Assert.False(conn.Update());
        Assert.False(conn.IsConnected());
    }

    [Fact]
    public void Host_names_are_resolved_and_addresses_are_not()
    {
        using var server = new LoopbackServer();
        var byAddress = new ScriptedConnection();
        Connected(server, byAddress);
        Assert.Equal(0, byAddress.Resolves);

        using var server2 = new LoopbackServer();
        // The name is answered by the hook, so the test needs no DNS. The IPv4 address comes
        // first, the one the listener is bound to.
        var byName = new ScriptedConnection { Resolve = _ => new[] { IPAddress.Loopback, IPAddress.IPv6Loopback } };
        var counts = new Counts();
        byName.BeginConnect("game.test", server2.Port, counts.OnOk, counts.OnFail, null);
        // The server does not accept here: the system completes the connect in the listener's
        // backlog.
        Assert.True(PumpUntil(() => byName.Update(), () => counts.Ok == 1));
        Assert.Equal(1, byName.Resolves);

        using var log = Log.Capture();
        var nowhere = new ScriptedConnection { Resolve = _ => Array.Empty<IPAddress>() };
        var failed = new Counts();
        nowhere.BeginConnect("nowhere.test", 1, failed.OnOk, failed.OnFail, null);
        // An empty lookup result is reported inside BeginConnect, without a pump, unlike a refused
        // connect.
        Assert.Equal(1, failed.Fail);
        Assert.True(log.Contains(LogLevel.Error, "connect with eror: "));
        // An empty host fails before the lookup: the failure count rises to 2 while Resolves stays
        // at 1.
        nowhere.BeginConnect("", 1, failed.OnOk, failed.OnFail, null);
        Assert.Equal(2, failed.Fail);
        Assert.Equal(1, nowhere.Resolves);
    }

    [Fact]
    public void A_second_connect_replaces_the_first_and_reports_once()
    {
        using var server = new LoopbackServer();
        var conn = new TcpConnection();
        var first = new Counts();
        var second = new Counts();
        conn.BeginConnect("127.0.0.1", server.Port, first.OnOk, first.OnFail, null);
        // Started before any pump, so the first attempt has not reported yet and must stay silent
        // from here on.
        conn.BeginConnect("127.0.0.1", server.Port, second.OnOk, second.OnFail, null);
        Assert.True(PumpUntil(() => conn.Update(), () => second.Ok == 1));
        // Twenty more pumps over at least 40 ms give the replaced attempt time for a late
        // callback, which the counts would show.
        for (int i = 0; i < 20; i++) { conn.Update(); Thread.Sleep(2); }
        Assert.Equal((0, 0, 1, 0), (first.Ok, first.Fail, second.Ok, second.Fail));
    }

    [Fact]
    public void Waiting_bytes_are_read_at_most_10240_per_pump()
    {
        using var server = new LoopbackServer();
        var (conn, _) = Connected(server, new TcpConnection());
        server.Send(new byte[15000]);
        // The step is empty on purpose: pumping here would read early, and the limit shows only if
        // the full 15000 bytes are waiting.
        Assert.True(PumpUntil(() => { }, () => conn.ClientTcp!.Available == 15000));
        conn.Update();
        // The first pump stops at 10240 and the second takes the other 4760. Both portions stay in
        // ReceiveBuffer, as the connection itself does not cut frames.
        Assert.Equal(10240, conn.ReceiveBuffer.Length);
        conn.Update();
        Assert.Equal(15000, conn.ReceiveBuffer.Length);
    }

    [Fact]
    public void Only_whole_frames_leave_the_send_buffer()
    {
        using var server = new LoopbackServer();
        var (conn, _) = Connected(server, new TcpConnection());
        using var log = Log.Capture();
        // One byte is half a length field, so the frame size is not known yet and nothing may be
        // sent.
        Put(conn, "00");
        conn.Update();
        Assert.True(log.Contains(LogLevel.Info, "network! data in buffer is less than 2 bytes."));
        // The buffer now holds 00 05 and four more bytes. A length of 5 needs 7 bytes in total, so
        // the 6 present are not enough; the log line ends with the length and the bytes present,
        // "5 6".
        Put(conn, "05 00 01 02 03");
        conn.Update();
        Assert.True(log.Contains(LogLevel.Info, "network! data in buffer is not a whole one.5 6"));
        // The server must not see the first part of an unfinished frame.
        Assert.Empty(server.ReadAvailable(50));
        // The seventh byte completes the frame, which then leaves in one piece, length field
        // included.
        Put(conn, "04");
        conn.Update();
        Assert.Equal("00 05 00 01 02 03 04", Hex(server.ReadExactly(7)));
    }

    [Fact]
    public void A_would_block_poll_failure_keeps_pumping_and_another_reports_a_lost_connection()
    {
        using var server = new LoopbackServer();
        var conn = new ScriptedConnection();
        var (_, counts) = Connected(server, conn);
        using var log = Log.Capture();
        // WouldBlock from the poll is logged but does not stop the pump: the same Update still
        // sends the waiting frame and returns true.
        conn.Poll = _ => throw new SocketException((int)SocketError.WouldBlock);
        var frame = HeartbeatFrame(1);
        conn.SendBuffer.Write(frame, 0, frame.Length);
        Assert.True(conn.Update());
        Assert.Equal(frame, server.ReadExactly(frame.Length));
        Assert.True(log.Contains(LogLevel.Error, "update error: "));
        Assert.Equal(0, counts.Lost);

        // Any other socket error ends the pump at once and reports a lost connection.
        conn.Poll = _ => throw new SocketException((int)SocketError.ConnectionReset);
        Assert.False(conn.Update());
        Assert.Equal(1, counts.Lost);
        // A thrown poll error reports the loss without closing the socket, in contrast to the case
        // below.
        Assert.True(conn.IsConnected());

        // A poll that returns true takes the other path: the loss is reported again, and this time
        // the connection is closed and its buffers emptied, so the frame just written is dropped.
        conn.Poll = _ => true;
        conn.SendBuffer.Write(frame, 0, frame.Length);
        Assert.False(conn.Update());
        Assert.Equal(2, counts.Lost);
        Assert.False(conn.IsConnected());
        Assert.Equal(0, conn.SendBuffer.Length);
    }

    [Fact]
    public void A_send_that_fails_before_any_byte_moved_loses_only_that_frame()
    {
        using var server = new LoopbackServer();
        var conn = new ScriptedConnection();
        var (_, counts) = Connected(server, conn);
        using var log = Log.Capture();
        // Fails before a byte has reached the peer, so the stream still stands at a frame
        // boundary.
        conn.SendHook = (_, _, _, _) => throw new SocketException((int)SocketError.ConnectionAborted);
        var lost = HeartbeatFrame(1);
        var next = HeartbeatFrame(2);
        conn.SendBuffer.Write(lost, 0, lost.Length);
        conn.SendBuffer.Write(next, 0, next.Length);
        // The pump takes the first frame out of the buffer and loses it; the second stays queued
        // behind it.
        conn.Update();
        Assert.True(log.Contains(LogLevel.Error, "write with error0: "));
        Assert.True(conn.IsConnected());
        conn.SendHook = null;
        conn.Update();
        // The next frame arrives whole and first, which shows that no piece of the lost one went
        // out and that it is not sent again.
        Assert.Equal(next, server.ReadExactly(next.Length));
        Assert.Equal(0, counts.Lost);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_send_that_fails_part_way_through_a_frame_disconnects(bool timeout)
    {
        using var server = new LoopbackServer();
        // A short limit keeps the WouldBlock case, where sending is retried until the time is up,
        // from slowing the test.
        var conn = new ScriptedConnection { m_ioTimeoutMs = 100 };
        var (_, counts) = Connected(server, conn);
        using var log = Log.Capture();
        int calls = 0;
        // The first call really sends three bytes; from the second on, calls is above 0 and the
        // hook throws. WouldBlock leads to the timeout message, ConnectionReset to the immediate
        // error.
        conn.SendHook = (s, b, o, n) => calls++ == 0
            ? s.Send(b, o, 3, SocketFlags.None)
            : throw new SocketException((int)(timeout ? SocketError.WouldBlock : SocketError.ConnectionReset));
        var frame = HeartbeatFrame(1);
        conn.SendBuffer.Write(frame, 0, frame.Length);
        // With part of a frame sent, the peer would read the start of the next frame as the rest
        // of this one. Closing is the way to keep the stream from going out of step.
        Assert.False(conn.Update());
        Assert.True(log.Contains(LogLevel.Error, timeout ? "write with error1: Timeout." : "write with error0: "));
        Assert.True(log.Contains(LogLevel.Error, "disconnect after 3 of " + frame.Length + " bytes sent"));
        Assert.Equal(1, counts.Lost);
        Assert.False(conn.IsConnected());
        // the peer sees the three bytes and then the end of the stream, never a completed bad frame
        Assert.Equal(frame[..3], server.ReadExactly(3));
        // The three bytes must be read first, since the end of the stream comes after them.
        Assert.True(server.SeesEndOfStream());
    }

    [Fact]
    public void A_send_that_never_gets_through_times_out_without_closing()
    {
        using var server = new LoopbackServer();
        var conn = new ScriptedConnection { m_ioTimeoutMs = 100 };
        var (_, counts) = Connected(server, conn);
        using var log = Log.Capture();
        // Every attempt would block, so no byte leaves and the send gives up after the 100 ms set
        // above.
        conn.SendHook = (_, _, _, _) => throw new SocketException((int)SocketError.WouldBlock);
        var frame = HeartbeatFrame(1);
        conn.SendBuffer.Write(frame, 0, frame.Length);
        conn.Update();
        Assert.True(log.Contains(LogLevel.Error, "write with error1: Timeout."));
        // The same timeout as in the part-way test, but with 0 bytes sent the peer is still in
        // step, so the connection stays open and no loss is reported.
        Assert.True(conn.IsConnected());
        Assert.Equal(0, counts.Lost);
    }

    [Fact]
    public void A_receive_that_fails_after_reading_part_disconnects()
    {
        using var server = new LoopbackServer();
        var conn = new ScriptedConnection();
        var (_, counts) = Connected(server, conn);
        using var log = Log.Capture();
        int calls = 0;
        // Two bytes are really read, then the next call throws, which leaves the read at 2 of 10.
        conn.ReceiveHook = (s, b, o, n) => calls++ == 0
            ? s.Receive(b, o, 2, SocketFlags.None)
            : throw new SocketException((int)SocketError.ConnectionReset);
        server.Send(new byte[10]);
        // All ten bytes must be waiting before the pump, because the amount available gives the 10
        // in the log message.
        Assert.True(PumpUntil(() => { }, () => conn.ClientTcp!.Available == 10));
        Assert.False(conn.Update());
        Assert.True(log.Contains(LogLevel.Error, "receive with error: "));
        Assert.True(log.Contains(LogLevel.Error, "disconnect after 2 of 10 bytes read"));
        Assert.Equal(1, counts.Lost);
        Assert.False(conn.IsConnected());
        // The two bytes already read are discarded with the connection, so no later reader meets
        // the start of a broken frame.
        Assert.Equal(0, conn.ReceiveBuffer.Length);
    }

    [Fact]
    public void Disconnect_empties_both_buffers_and_forgets_the_client()
    {
        using var server = new LoopbackServer();
        var (conn, counts) = Connected(server, new TcpConnection());
        // An unfinished frame is queued so that the send buffer has something to lose.
        Put(conn, "00 05");
        conn.ReceiveBuffer.Write(new byte[3], 0, 3);
        using var log = Log.Capture();
        conn.Disconnect();
        // Closing a healthy connection must not run into the error path, which would log this
        // text.
        Assert.False(log.Contains("disconnect error: "));
        Assert.Equal((0, 0), (conn.SendBuffer.Length, conn.ReceiveBuffer.Length));
        Assert.Null(conn.ClientTcp);
        Assert.False(conn.Update());
        Assert.True(server.SeesEndOfStream());
        // A disconnect that the caller asks for is not reported as a lost connection.
        Assert.Equal(0, counts.Lost);
        // Disposing after a disconnect must not throw, though the client is already gone.
        conn.Dispose();
    }
}
