/*
 * Checks the wire framing at two levels: the codecs on their own, then a Manager fed through its
 * buffers. A frame is a signed two-byte length, high byte first, then a payload of a two-byte kind
 * and a protobuf envelope; the length counts the payload only. FramingTests encodes with
 * EnvelopeCodec or FrameCodec and takes the bytes apart again with FrameCutter and DecodePayload.
 * NetManagerTests writes frames into the receive buffer and calls makePackets before
 * processPackets, collecting what reaches the receive callback. Cutters and managers are created
 * inside the tests, so no stream state carries over between them.
 */
using msg;
using Net;
using Nebrix.Engine;
using static Game.Tests.Net.NetTestUtil;

namespace Game.Tests.Net;

public class FramingTests
{
    /// <summary>
    /// The sequence number also drives the body, so replies differ in more than the head: 1 gives
    /// needReEnter false and the nickname p1.
    /// </summary>
    static MsgS2C Reply(int seq, string err = "") => new()
    {
        head = new HeadS2C { ID = IDMsg.login, seq = seq, ErrDesc = err },
        allMsg = new AllMsgS2C { loginS2C = new LoginS2C { needReEnter = seq % 2 == 0 }, playerInfo = new PlayerInfo { PID = seq, strNickname = "p" + seq } },
    };

    static NotifyS2C Notify(int seq) => new()
    {
        head = new HeadS2C { ID = IDMsg.ntfItem, seq = seq },
        allMsg = new AllMsgS2C { item = new Item { allItem = { new OneItem { strID = "item_chip", count = seq } } } },
    };

    static byte[] Stream(params byte[][] frames) => frames.SelectMany(f => f).ToArray();

    /// <summary>
    /// The body of MaxBodySize zeros sits between short frames, so cuts fall inside the largest
    /// frame as well as around it. It is no real envelope, which is fine because the tests using
    /// this list only cut frames and compare payload bytes.
    /// </summary>
    static byte[][] SomeFrames() => new[]
    {
        EnvelopeCodec.EncodeFrame(IDMsg.s2c, Reply(1))!,
        EnvelopeCodec.EncodeFrame(IDMsg.notify, Notify(2))!,
        EnvelopeCodec.EncodeFrame(IDMsg.s2c, Reply(3, "no"))!,
        FrameCodec.Encode(IDMsg.s2c, new byte[FrameCodec.MaxBodySize])!,
        EnvelopeCodec.EncodeFrame(IDMsg.notify, Notify(4))!,
    };

    /// <summary>
    /// The hex is the start of a stream. With one byte the length can't be read yet and comes back
    /// as 0; 27 fe is 10238, the largest length allowed, and is Incomplete only because no payload
    /// follows. A length out of range is reported as soon as its two bytes are there, and it is
    /// handed back as read: 80 00 gives -32768, not 32768.
    /// </summary>
    [Theory]
    [InlineData("00", FrameStatus.Incomplete, 0)]
    [InlineData("00 00", FrameStatus.BadLength, 0)]
    [InlineData("00 01", FrameStatus.Incomplete, 1)]
    [InlineData("00 01 00", FrameStatus.Complete, 1)]
    [InlineData("27 fe", FrameStatus.Incomplete, 10238)]
    [InlineData("27 ff", FrameStatus.BadLength, 10239)]
    [InlineData("2e e0", FrameStatus.BadLength, 12000)]
    [InlineData("80 00", FrameStatus.BadLength, -32768)]
    [InlineData("ff ff", FrameStatus.BadLength, -1)]
    public void The_length_field_is_signed_and_limited_to_1_to_10238(string head, FrameStatus status, int length)
    {
        var bytes = Bytes(head);
        Assert.Equal(status, FrameCodec.Inspect(bytes, bytes.Length, out int read));
        Assert.Equal(length, read);
    }

    [Fact]
    public void Encoding_refuses_a_body_that_does_not_fit_a_frame()
    {
        Assert.Equal(FrameCodec.MaxFrameSize, FrameCodec.Encode(IDMsg.c2s, new byte[FrameCodec.MaxBodySize])!.Length);
        // One byte over the limit gives null rather than a cut-off frame.
        Assert.Null(FrameCodec.Encode(IDMsg.c2s, new byte[FrameCodec.MaxBodySize + 1]));
        // An x takes one byte in UTF-8, so 10300 of them exceed the largest payload of 10238
        // before any field overhead is added.
        var big = new MsgC2S { head = new HeadC2S { ID = IDMsg.feedback }, allMsg = new AllMsgC2S { feedback = new EmailPack { email_detail = new OneEmail_detail { content = new string('x', 10300) } } } };
        var writer = new FrameWriter();
        Assert.Equal(-1, EnvelopeCodec.WriteFrame(writer, IDMsg.c2s, big, out var error));
        Assert.Contains("does not fit", error);
        Assert.Equal(0, writer.WrittenCount);
    }

    /// <summary>A type the protocol model does not know: serializing it throws.</summary>
    sealed class NotAMessage { public int x = 1; }

    [Fact]
    public void Encoding_failures_leave_the_writer_empty_with_the_reason()
    {
        var writer = new FrameWriter();
        var good = new MsgC2S { head = new HeadC2S { ID = IDMsg.heartBeat }, allMsg = new AllMsgC2S() };
        // Fills the writer first. Otherwise the count of 0 after the failure below would hold even
        // if a failed write left old bytes behind.
        Assert.True(EnvelopeCodec.WriteFrame(writer, IDMsg.c2s, good, out _) > 0);

        // The type argument is spelled out because a bare null gives the compiler nothing to infer
        // it from.
        Assert.Equal(-1, EnvelopeCodec.WriteFrame<MsgC2S>(writer, IDMsg.c2s, null!, out var none));
        Assert.Equal("no message", none);
        Assert.Equal(0, writer.WrittenCount);

        Assert.True(EnvelopeCodec.WriteFrame(writer, IDMsg.c2s, good, out _) > 0);
        Assert.Equal(-1, EnvelopeCodec.WriteFrame(writer, IDMsg.c2s, new NotAMessage(), out var thrown));
        Assert.False(string.IsNullOrEmpty(thrown));
        Assert.Equal(0, writer.WrittenCount);
        // EncodeFrame has no error text to return, so the same failure shows up as null and still
        // doesn't throw.
        Assert.Null(EnvelopeCodec.EncodeFrame(IDMsg.c2s, new NotAMessage()));

        // The writer is still good for the next frame.
        int size = EnvelopeCodec.WriteFrame(writer, IDMsg.c2s, good, out var error);
        Assert.Null(error);
        // Comparing with a separately encoded frame shows that no bytes of the failed attempt are
        // left in front of the new ones.
        Assert.Equal(EnvelopeCodec.EncodeFrame(IDMsg.c2s, good), writer.WrittenSpan.ToArray());
        Assert.Equal(size, writer.WrittenCount);
    }

    [Fact]
    public void A_stream_split_at_every_byte_boundary_gives_the_same_frames()
    {
        var frames = SomeFrames();
        var stream = Stream(frames);
        // The cutter hands over payloads without their length field, so the first two bytes of
        // each frame are left out of the expected hex.
        var expected = frames.Select(f => Hex(f.AsSpan(2))).ToList();
        // Both ends are included: at 0 and at stream.Length one of the two chunks is empty, and
        // pushing it must change nothing.
        for (int split = 0; split <= stream.Length; split++)
        {
            var cutter = new FrameCutter(64);
            var got = new List<string>();
            foreach (var chunk in new[] { stream[..split], stream[split..] })
            {
                // Frames are drained after each push, since one chunk can complete several of
                // them. Turning a payload into hex at once means the later comparison doesn't
                // depend on how long the cutter keeps that memory valid.
                cutter.Push(chunk);
                while (cutter.Next(out var payload, out _) == FrameStatus.Complete) got.Add(Hex(payload.Span));
            }
            Assert.True(expected.SequenceEqual(got), "split at " + split);
            // Catches a cutter that yields the right frames but keeps stray bytes, which would
            // shift whatever is pushed next.
            Assert.Equal(0, cutter.Buffered);
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(1000)]
    public void Random_chunk_sizes_give_the_same_frames(int maxChunk)
    {
        var frames = SomeFrames();
        var stream = Stream(frames.Concat(frames).ToArray());
        // The seed is the chunk limit, so a failing case repeats with the same cuts.
        var random = new Random(maxChunk);
        var cutter = new FrameCutter();
        var got = new List<string>();
        for (int at = 0; at < stream.Length;)
        {
            // The upper bound of Next is exclusive, so chunks run from 1 to maxChunk bytes; with
            // maxChunk 1 the stream arrives byte by byte. Min keeps the last chunk inside the
            // stream.
            int n = Math.Min(stream.Length - at, random.Next(1, maxChunk + 1));
            cutter.Push(stream.AsSpan(at, n));
            at += n;
            while (cutter.Next(out var payload, out _) == FrameStatus.Complete) got.Add(Hex(payload.Span));
        }
        Assert.Equal(frames.Concat(frames).Select(f => Hex(f.AsSpan(2))), got);
    }

    [Fact]
    public void A_bad_length_empties_the_cutter_and_framing_starts_again_with_new_bytes()
    {
        var good = EnvelopeCodec.EncodeFrame(IDMsg.notify, Notify(9))!;
        var cutter = new FrameCutter();
        // 2e e0 reads as 12000. After a bad length there is no telling where the next frame
        // starts, so the good frame in the same push is thrown away too.
        cutter.Push(Stream(Bytes("2e e0 00 02 01 02"), good));
        Assert.Equal(FrameStatus.BadLength, cutter.Next(out _, out int length));
        Assert.Equal(12000, length);
        Assert.Equal(0, cutter.Buffered);
        // The same frame has to be pushed again, as its first copy went with the bad bytes. It now
        // starts at an empty buffer and is cut normally.
        cutter.Push(good);
        Assert.Equal(FrameStatus.Complete, cutter.Next(out var payload, out _));
        Assert.Equal(DecodeStatus.Ok, EnvelopeCodec.DecodePayload(payload, out _, out var envelope, out _));
        Assert.Equal(9, ((NotifyS2C)envelope!).head.seq);
    }

    /// <summary>
    /// The hex is a payload without its length: two bytes of kind, then protobuf fields. 0a opens
    /// field 1, the head, and 12 opens field 2, the body; a following 00 means present but empty.
    /// In 0a 05 08 01 the head claims five bytes and only two follow, and 08 01 sends field 1 as a
    /// number instead of a message, so both fail to parse.
    /// </summary>
    public static TheoryData<string, string, DecodeStatus> BadPayloads => new()
    {
        { "one byte", "00", DecodeStatus.NoKind },
        { "kind 7", "00 07 0a 00 12 00", DecodeStatus.UnknownKind },
        { "negative kind", "80 02", DecodeStatus.UnknownKind },
        { "no head", "00 02 12 00", DecodeStatus.NoHeadOrBody },
        { "no body", "00 03 0a 00", DecodeStatus.NoHeadOrBody },
        // The server decodes requests through here: each envelope kind needs both of its parts.
        { "request with a head and no body", "00 01 0a 00", DecodeStatus.NoHeadOrBody },
        { "request with a body and no head", "00 01 12 00", DecodeStatus.NoHeadOrBody },
        { "response with a head and no body", "00 02 0a 00", DecodeStatus.NoHeadOrBody },
        { "notification with a body and no head", "00 03 12 00", DecodeStatus.NoHeadOrBody },
        { "truncated head", "00 02 0a 05 08 01", DecodeStatus.BadBody },
        { "wrong wire type", "00 02 08 01 12 00", DecodeStatus.BadBody },
    };

    [Theory]
    [MemberData(nameof(BadPayloads))]
    public void Bad_payloads_are_reported_not_thrown(string name, string hex, DecodeStatus status)
    {
        Assert.True(status == EnvelopeCodec.DecodePayload(Bytes(hex), out _, out var envelope, out _), name);
        // With NoHeadOrBody the bytes did parse and only one part is missing, so nothing is
        // asserted about the envelope there. The other statuses must hand back null.
        if (status != DecodeStatus.NoHeadOrBody) Assert.Null(envelope);
    }
}

/// <summary>
/// Drives a Manager without a connection: Arrive plays the part of a socket read, and one Frame
/// call plays one game frame.
/// </summary>
public class NetManagerTests
{
    static byte[] Frame<T>(IDMsg kind, T envelope) where T : class => EnvelopeCodec.EncodeFrame(kind, envelope)!;

    static NotifyS2C Notify(int seq) => new() { head = new HeadS2C { ID = IDMsg.ntfMission, seq = seq }, allMsg = new AllMsgS2C() };

    /// <summary>
    /// The callback has to be set before packets are processed; the list then keeps deliveries in
    /// the order they came.
    /// </summary>
    static (Manager manager, List<NetData> got) NewManager()
    {
        var manager = new Manager();
        var got = new List<NetData>();
        manager.SetReceiveCallback(got.Add);
        return (manager, got);
    }

    static void Arrive(Manager manager, byte[] bytes) => manager.mConnectInstance.ReceiveBuffer.Write(bytes, 0, bytes.Length);

    /// <summary>
    /// Cutting comes first, so bytes that have just arrived can be delivered in the same call. The
    /// other Frame overload encodes an envelope and has nothing to do with this one.
    /// </summary>
    static void Frame(Manager manager)
    {
        manager.makePackets();
        manager.processPackets();
    }

    /// <summary>
    /// Per call up to three frames are cut and one packet is delivered. Five frames arrive: the
    /// first call cuts 3 and delivers 1, leaving 2 pending; the second cuts the other 2 and
    /// delivers 1, leaving 3 pending and the buffer empty. Three more calls deliver the rest, and
    /// the sixth finds nothing and must not deliver anything twice.
    /// </summary>
    [Fact]
    public void Three_frames_are_cut_per_frame_and_one_packet_is_delivered()
    {
        var (manager, got) = NewManager();
        Arrive(manager, Enumerable.Range(1, 5).SelectMany(i => Frame(IDMsg.notify, Notify(i))).ToArray());
        Frame(manager);
        Assert.Single(got);
        Assert.Equal(2, manager.PendingPackets);
        Frame(manager);
        Assert.Equal(2, got.Count);
        Assert.Equal(3, manager.PendingPackets);
        Assert.Equal(0, manager.mConnectInstance.ReceiveBuffer.Length);
        Frame(manager);
        Frame(manager);
        Frame(manager);
        Frame(manager);
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, got.Select(d => ((NotifyS2C)d.MsgMain!).head.seq));
        Assert.All(got, d => Assert.Equal(IDMsg.notify, d.MsgID));
    }

    [Fact]
    public void A_frame_split_over_two_reads_is_cut_once_its_last_byte_arrived()
    {
        var (manager, got) = NewManager();
        var frame = Frame(IDMsg.s2c, new MsgS2C { head = new HeadS2C { ID = IDMsg.getRank }, allMsg = new AllMsgS2C() });
        // Holds back the last byte only, so the length field is complete and the frame is short by
        // the least possible amount.
        Arrive(manager, frame[..^1]);
        Frame(manager);
        Assert.Empty(got);
        Arrive(manager, frame[^1..]);
        Frame(manager);
        Assert.Equal(IDMsg.getRank, ((MsgS2C)Assert.Single(got).MsgMain!).head.ID);
    }

    [Fact]
    public void Three_bytes_left_after_a_frame_wait_for_the_next_frame()
    {
        var (manager, got) = NewManager();
        using var log = Log.Capture();
        Arrive(manager, Frame(IDMsg.notify, Notify(1)).Concat(NetTestUtil.Bytes("00 01 00")).ToArray());
        manager.makePackets();
        // 00 01 00 is a whole frame with a payload of one byte, yet a remainder of three bytes is
        // not cut in the call that cut the frame before it.
        Assert.Equal(3, manager.mConnectInstance.ReceiveBuffer.Length);
        // The second call takes the three bytes. One payload byte can't hold the two-byte kind, so
        // makePackets itself logs the error and queues nothing.
        manager.makePackets();
        Assert.Equal(0, manager.mConnectInstance.ReceiveBuffer.Length);
        Assert.True(log.Contains(LogLevel.Error, "cant parse id"));
    }

    [Theory]
    [InlineData("00 00 00 02 01", "length of msg not right 0")]
    [InlineData("80 00 00 02 01", "length of msg not right -32768")]
    [InlineData("2e e0 00 02 01", "length of msg not right 12000")]
    public void A_bad_length_empties_the_receive_buffer(string hex, string line)
    {
        var (manager, got) = NewManager();
        using var log = Log.Capture();
        // A valid frame follows the bad length to show that the whole buffer is dropped, not just
        // the offending header.
        Arrive(manager, NetTestUtil.Bytes(hex).Concat(Frame(IDMsg.notify, Notify(1))).ToArray());
        Frame(manager);
        Assert.Empty(got);
        Assert.Equal(0, manager.mConnectInstance.ReceiveBuffer.Length);
        Assert.True(log.Contains(LogLevel.Info, line));
        // the connection goes on with the next bytes that arrive
        Arrive(manager, Frame(IDMsg.notify, Notify(2)));
        Frame(manager);
        Assert.Single(got);
    }

    /// <summary>
    /// Frames whose length is right but whose payload can't be used, each with the log text
    /// expected. In 00 04 00 02 0a 05 the kind is 2 and the head claims five bytes with none
    /// following. The last entry wraps an encoded head by hand as field 1; the pattern with var h
    /// matches whatever Encode returns and only names the result, and the single length byte is
    /// enough while the head stays under 128 bytes.
    /// </summary>
    public static TheoryData<string, byte[], string> Dropped => new()
    {
        { "request kind from the server", Frame(IDMsg.c2s, new MsgC2S { head = new HeadC2S { ID = IDMsg.login }, allMsg = new AllMsgC2S() }), "not find nid 1" },
        { "one payload byte", NetTestUtil.Bytes("00 01 00"), "cant parse id" },
        { "body that does not decode", NetTestUtil.Bytes("00 04 00 02 0a 05"), "bad msg body 2" },
        { "reply without head", NetTestUtil.Bytes("00 04 00 02 12 00"), "drop msg without head or allMsg 2" },
        { "notify without body", FrameCodec.Encode(IDMsg.notify, NetTestUtil.Encode(new HeadS2C()) is var h ? new byte[] { 0x0a, (byte)h.Length }.Concat(h).ToArray() : null)!, "drop msg without head or allMsg 3" },
    };

    [Theory]
    [MemberData(nameof(Dropped))]
    public void Packets_that_cannot_be_delivered_are_dropped_with_a_log_line(string name, byte[] frame, string line)
    {
        var (manager, got) = NewManager();
        using var log = Log.Capture();
        // The good frame behind the bad one must still come through, which shows that only the bad
        // frame was taken out of the stream. Two calls are enough even if the dropped packet uses
        // up one delivery turn.
        Arrive(manager, frame.Concat(Frame(IDMsg.notify, Notify(5))).ToArray());
        Frame(manager);
        Frame(manager);
        Assert.True(log.Contains(LogLevel.Error, line), name);
        Assert.Equal(5, ((NotifyS2C)Assert.Single(got).MsgMain!).head.seq);
    }

    [Fact]
    public void A_throwing_receive_handler_is_logged_and_the_next_packet_still_comes()
    {
        var manager = new Manager();
        int calls = 0;
        // Only the first call throws, so a count of 2 proves both that the exception stayed inside
        // processPackets and that the callback is still in use.
        manager.SetReceiveCallback(d => { calls++; if (calls == 1) throw new InvalidOperationException("boom"); });
        using var log = Log.Capture();
        Arrive(manager, Frame(IDMsg.notify, Notify(1)).Concat(Frame(IDMsg.notify, Notify(2))).ToArray());
        Frame(manager);
        Frame(manager);
        Assert.Equal(2, calls);
        Assert.True(log.Contains(LogLevel.Error, "receive handler error notify"));
    }

    [Fact]
    public void Send_frames_into_the_send_buffer_and_refuses_what_does_not_fit()
    {
        var manager = new Manager();
        var buffer = manager.mConnectInstance.SendBuffer;
        var request = new MsgC2S { head = new HeadC2S { ID = IDMsg.heartBeat, seq = 20000, timeStamp = 1700000000 }, allMsg = new AllMsgC2S() };
        var body = NetTestUtil.Encode(request);
        Assert.Equal(20, body.Length);
        Assert.Equal(24, manager.Send(IDMsg.c2s, request));
        var written = new byte[24];
        // Reading the 24 bytes also empties the send buffer, which the length checks after the
        // refused sends rely on.
        buffer.Read(written, 0, 24);
        // 00 16 is 22, the two bytes of kind plus the body of 20; 00 01 is the kind c2s. With the
        // two length bytes that makes the 24 returned by Send.
        Assert.Equal("00 16 00 01", NetTestUtil.Hex(written.AsSpan(0, 4)));
        Assert.Equal(body, written[4..]);

        using var log = Log.Capture();
        // The text alone is below the 10238 limit, but the tags and lengths of the nested messages
        // plus the head push the payload over it.
        var big = new MsgC2S { head = new HeadC2S { ID = IDMsg.feedback }, allMsg = new AllMsgC2S { feedback = new EmailPack { email_detail = new OneEmail_detail { content = new string('x', 10230) } } } };
        Assert.Equal(-1, manager.Send(IDMsg.c2s, big));
        Assert.Equal(0, buffer.Length);
        Assert.True(log.Contains(LogLevel.Error, "send refused c2s feedback"));

        // An envelope without head and body is refused as well, though it would be small enough.
        Assert.Equal(-1, manager.Send(IDMsg.c2s, new MsgC2S()));
        Assert.Equal(0, buffer.Length);

        // the largest body that fits still goes in whole
        big.allMsg.feedback.email_detail.content = new string('x', 10200);
        int size = manager.Send(IDMsg.c2s, big);
        Assert.InRange(size, 10200, FrameCodec.MaxFrameSize);
        // The buffer holds exactly the size returned, so the frame was neither cut short nor mixed
        // with bytes of the refused sends.
        Assert.Equal(size, buffer.Length);
    }

    [Fact]
    public void NetData_prints_its_kind_and_envelope_as_json()
    {
        var data = NetDataBuilder.Build(IDMsg.c2s, new MsgC2S { head = new HeadC2S { ID = IDMsg.getADReward }, allMsg = new AllMsgC2S() });
        Assert.StartsWith("proto : id c2s msg: {\"head\":{\"ID\":\"getADReward\"", data.ToString());
        // Without an envelope ToString prints nil instead of failing.
        Assert.Equal("proto : id c2s msg: nil", new NetData { MsgID = IDMsg.c2s }.ToString());
        // the built payload is the kind and the body
        Assert.Equal(0x00, data.data_stream.ReadByte());
        // The kind c2s is 1, high byte first. The stream must be handed over positioned at its
        // start for these reads to work.
        Assert.Equal(0x01, data.data_stream.ReadByte());
    }
}
