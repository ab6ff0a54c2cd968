/*
 * Fixes the protocol's bytes on the wire. Whole envelopes go through EnvelopeCodec.EncodeFrame,
 * are compared with hex text, and come back through FrameCutter and DecodePayload; single records
 * go through the protobuf-net serializer directly. A reflection test holds the message classes in
 * the msg namespace to the rules that those bytes depend on, and random envelopes widen the round
 * trip beyond the tables. Decoded messages are compared with the sent ones as JSON, so a
 * difference that JSON does not show has to be caught by the hex.
 */
using System.Collections;
using System.ComponentModel;
using System.Reflection;
using msg;
using Net;
using ProtoBuf;
using static Game.Tests.Net.NetTestUtil;

namespace Game.Tests.Net;

public class ProtocolEncodingTests
{
    /// <summary>
    /// The time stamp 300 needs two varint bytes, ac 02: 0x2c is 44, plus 2 times 128. The zero seq
    /// and PID and the empty logdir are set on purpose, to show that they are still written.
    /// </summary>
    static MsgC2S Heartbeat() => new()
    {
        head = new HeadC2S { ID = IDMsg.heartBeat, seq = 0, timeStamp = 300, PID = 0, logdir = "" },
        allMsg = new AllMsgC2S(),
    };

    /// <summary>
    /// The logdir is left unset here and still appears in the frame as 32 00, an empty string.
    /// </summary>
    static MsgC2S LoginRequest()
    {
        var body = new AllMsgC2S { loginC2S = new LoginC2S { strDID = "d1", timeZone = 8 } };
        // This list travels under a high field number: the tag c2 3e decodes to 66 + 62 * 128 =
        // 8002, which is field 1000 with wire type 2, followed by the eight letters.
        body.allFilled.Add("loginc2s");
        return new MsgC2S { head = new HeadC2S { ID = IDMsg.login, seq = 1, timeStamp = 300, PID = 0 }, allMsg = body };
    }

    /// <summary>
    /// The error code sameNickname is 11 and shows up as 38 0b in the frame, with the text "taken"
    /// behind it.
    /// </summary>
    static MsgS2C ErrorReply() => new()
    {
        head = new HeadS2C { ID = IDMsg.modifyPlayerInfo, seq = 5, inSeq = 1, inTimeStamp = 300, PID = 7, IDErr = (int)IDError.sameNickname, ErrDesc = "taken" },
        allMsg = new AllMsgS2C(),
    };

    /// <summary>
    /// The negative change is deliberate: -5 as an int32 is sign-extended to 64 bits and fills ten
    /// varint bytes, fb ff and so on up to 01.
    /// </summary>
    static NotifyS2C FortuneNotify() => new()
    {
        head = new HeadS2C { ID = IDMsg.ntfFortune, seq = 2, PID = 7 },
        allMsg = new AllMsgS2C { fortune = new Fortune { nCoin = 1500, nCoinChange = -5, strReason = "ad" } },
    };

    /// <summary>Whole frames: length, kind, body, byte for byte.</summary>
    public static TheoryData<string, IDMsg, object, string> Frames => new()
    {
        { "heartbeat request", IDMsg.c2s, Heartbeat(),
            "00 11 00 01  0a 0b 08 0d 10 00 18 ac 02 20 00 32 00  12 00" },
        { "login request", IDMsg.c2s, LoginRequest(),
            "00 24 00 01  0a 0b 08 10 10 01 18 ac 02 20 00 32 00  12 13 3a 06 0a 02 64 31 18 08 c2 3e 08 6c 6f 67 69 6e 63 32 73" },
        { "reply with an error text", IDMsg.s2c, ErrorReply(),
            "00 1c 00 02  0a 16 08 23 10 05 18 01 20 ac 02 30 07 38 0b 42 05 74 61 6b 65 6e 4a 00  12 00" },
        { "notify", IDMsg.notify, FortuneNotify(),
            "00 2a 00 03  0a 10 08 13 10 02 18 00 20 00 30 07 38 00 42 00 4a 00  12 14 1a 12 08 dc 0b 10 fb ff ff ff ff ff ff ff ff 01 52 02 61 64" },
    };

    /// <summary>
    /// A frame is a two-byte big-endian length, a two-byte kind and the body, and the length counts
    /// the kind but not itself. For the heartbeat 00 11 is 17: 2 bytes of kind and 15 of body. The
    /// login's 00 24 is 36, so 34 bytes of body. Changing a message above means working out its
    /// length again.
    /// </summary>
    [Theory]
    [MemberData(nameof(Frames))]
    public void Frame_bytes_are_exact_and_decode_back(string name, IDMsg kind, object message, string hex)
    {
        var expected = Bytes(hex);
        // The switch picks the overload by the runtime type, since the table holds the messages as
        // plain objects. A type it does not list gives null and fails the next check under the
        // row's name.
        byte[]? frame = message switch
        {
            MsgC2S m => EnvelopeCodec.EncodeFrame(kind, m),
            MsgS2C m => EnvelopeCodec.EncodeFrame(kind, m),
            NotifyS2C m => EnvelopeCodec.EncodeFrame(kind, m),
            _ => null,
        };
        Assert.True(frame != null, name);
        // Comparing hex text instead of arrays makes a failure readable as bytes.
        Assert.Equal(Hex(expected), Hex(frame));

        var cutter = new FrameCutter();
        // The expected bytes are decoded, not the encoded ones, so the decoding half is tested
        // against the table itself.
        cutter.Push(expected);
        Assert.Equal(FrameStatus.Complete, cutter.Next(out var payload, out _));
        Assert.Equal(DecodeStatus.Ok, EnvelopeCodec.DecodePayload(payload, out int decodedKind, out var envelope, out _));
        // The kind comes back as a plain number, hence the cast.
        Assert.Equal((int)kind, decodedKind);
        Assert.Equal(Json(message), Json(envelope));
    }

    /// <summary>
    /// The same body as in the first frame without its four leading bytes: 2 + 11 for the head and
    /// 2 for the empty allMsg, which is written although it has no content.
    /// </summary>
    [Fact]
    public void Heartbeat_body_is_the_fifteen_bytes_with_every_required_field()
    {
        Assert.Equal("0a 0b 08 0d 10 00 18 ac 02 20 00 32 00 12 00", Hex(Encode(Heartbeat())));
    }

    /// <summary>Labels on the wire: required always, optional only when not default, repeated never packed.</summary>
    public static TheoryData<string, object, string> Records => new()
    {
        { "required PID 0 is written, empty optionals are not", new PlayerInfo { PID = 0 }, "08 00" },
        { "nickname and head type when set", new PlayerInfo { PID = 3, strNickname = "a", nHeadType = 2 }, "08 03 12 01 61 18 02" },
        { "field number 1 is never used", new ModifyPlayerInfo { strNickname = "a" }, "12 01 61" },
        { "required false is written", new LoginS2C { needReEnter = false }, "08 00" },
        { "slot 1 only", new SaveData { nVersionData1 = 1, saveData1 = "x" }, "08 01 12 01 78" },
        { "unread mail has no field 5", new OneEmail_simple { id = "m", isReaded = false }, "0a 01 6d" },
        { "read mail has field 5", new OneEmail_simple { id = "m", isReaded = true }, "0a 01 6d 28 01" },
        { "level start report", new NebrixReq { nLevel = 3, isBeginPlay = true }, "08 03 38 01" },
        { "level 0 start report", new NebrixReq { nLevel = 0, isBeginPlay = true }, "38 01" },
        { "earlier-day rankings under 12 and 14", new NebrixAreanaInfo { allRank_day2 = { new OneRank { nValue = 1 } }, allRank_day3 = { new OneRank { nValue = 2 } } }, "62 02 10 01 72 02 10 02" },
        { "check command", new TexasCmd { check = new TexasCmd_check { PID = 7 } }, "1a 02 08 07" },
        { "bet command without a type", new TexasCmd { bet = new TexasCmd_bet { PID = 7, nChip = 100 } }, "12 04 08 07 10 64" },
        { "heart ace still carries suit 0", new CardInfo { nT = 0, num = 1 }, "08 00 10 01" },
        { "repeated int32 not packed", new TexasNtf_result { allPID = { 1, 2 } }, "08 01 08 02" },
        { "negative int32 takes ten bytes", new TexasNtf_result { allChipChanged = { -1 } }, "18 ff ff ff ff ff ff ff ff ff 01" },
        { "empty event message", new ZDKPNtf { race1Finished = new ZDKPNtf_race1Finished() }, "22 00" },
        { "default wealth writes nothing", new Fortune(), "" },
        { "repeated strings in order", new ModifyEmail { allReaded = { "a", "b" }, allDelete = { "c" } }, "0a 01 61 0a 01 62 12 01 63" },
        { "pairs write their required defaults", new Pair_n_str(), "08 00 12 00" },
        { "optional bytes when present", new HeadC2S { ID = IDMsg.login, logdir = "", extBytes = new byte[] { 9 } }, "08 10 10 00 18 00 20 00 32 00 a2 06 01 09" },
    };

    /// <summary>
    /// Each row is encoded, compared and decoded again. A row with empty hex expects zero bytes,
    /// which must still decode to a message full of defaults.
    /// </summary>
    [Theory]
    [MemberData(nameof(Records))]
    public void Record_encodes_as_the_wire_rules_say(string name, object record, string hex)
    {
        var ms = new MemoryStream();
        // The non-generic entry takes the type from the object, as the rows hold many different
        // classes.
        Serializer.NonGeneric.Serialize(ms, record);
        // The row name and the actual bytes go into the message, so a failing row can be told from
        // the others without a debugger.
        Assert.True(Hex(Bytes(hex)) == Hex(ms.ToArray()), name + ": " + Hex(ms.ToArray()));
        // The stream stands at its end after writing; without the rewind the decoder would see no
        // bytes.
        ms.Position = 0;
        var back = Serializer.NonGeneric.Deserialize(record.GetType(), ms);
        Assert.Equal(Json(record), Json(back));
    }

    [Fact]
    public void Decoding_skips_unknown_fields_and_absence_gives_defaults()
    {
        // field 9 varint, field 15 string, field 2 = 7, field 20 fixed32, field 21 fixed64: only 2 is known
        var room = Serializer.Deserialize<RoomInfo>(Bytes("48 05 7a 02 41 42 10 07 a5 01 01 02 03 04 a9 01 01 02 03 04 05 06 07 08").AsSpan());
        // Field 2 lies between unknown fields of four wire types, so 7 comes out only if the
        // varint and the string before it are skipped by their right lengths.
        Assert.Equal(7, room.nRoomId);
        Assert.Equal("", room.strRoom);

        // Zero bytes are a complete message: strings come back empty, numbers 0 and flags false.
        var mission = Serializer.Deserialize<OneMission>(ReadOnlySpan<byte>.Empty);
        Assert.Equal(("", 0, false), (mission.strMissionID, mission.nFinished, mission.bRewarded));

        var area = Serializer.Deserialize<NebrixAreanaInfo>(ReadOnlySpan<byte>.Empty);
        // Absence looks different for the two kinds of member: a repeated one is an empty list, a
        // single message is null.
        Assert.Empty(area.allRank);
        Assert.Null(area.selfRank);
    }

    [Fact]
    public void Packed_input_and_ids_outside_the_enumeration_still_decode()
    {
        // 0a 02 01 02 is field 1 as one block of two varints. The writer produces 08 01 08 02 for
        // the same list, so the reader has to accept both forms.
        var result = Serializer.Deserialize<TexasNtf_result>(Bytes("0a 02 01 02").AsSpan());
        Assert.Equal(new[] { 1, 2 }, result.allPID);

        // e7 07 is 103 + 7 * 128 = 999, which is no declared id. The number must survive the
        // decoding instead of causing an error.
        var head = Serializer.Deserialize<HeadS2C>(Bytes("08 e7 07").AsSpan());
        Assert.Equal(999, (int)head.ID);

        // the compiled model of the codec agrees
        Assert.Equal(DecodeStatus.Ok, EnvelopeCodec.DecodePayload(Bytes("00 03 0a 03 08 e7 07 12 04 1a 02 10 05"), out _, out var envelope, out _));
        // The payload starts with the kind, as the length has already been cut off. 00 03 is
        // notify, which makes the envelope a NotifyS2C; 1a 02 10 05 inside allMsg is fortune with
        // nCoinChange 5.
        var notify = (NotifyS2C)envelope!;
        Assert.Equal(999, (int)notify.head.ID);
        Assert.Equal(5, notify.allMsg.fortune!.nCoinChange);
    }

    /// <summary>
    /// Found by reflection, so a new message class is covered without being listed. Ordinal sorting
    /// keeps the order of reported faults stable.
    /// </summary>
    static readonly Type[] s_messageTypes = typeof(MsgC2S).Assembly.GetTypes()
        .Where(t => t.Namespace == "msg" && t.IsClass && t.GetCustomAttribute<ProtoContractAttribute>() != null)
        .OrderBy(t => t.Name, StringComparer.Ordinal).ToArray();

    [Fact]
    public void Every_message_type_follows_the_construction_rules()
    {
        // These totals fail when a message class is added or removed, and guard against a filter
        // that silently finds nothing.
        Assert.Equal(105, s_messageTypes.Length);
        Assert.Equal(2, s_messageTypes.Count(t => t.GetProperties().Length == 0));
        // Faults are collected and asserted once at the end, so one run shows the whole list.
        var faults = new List<string>();
        foreach (var type in s_messageTypes)
        {
            var instance = Activator.CreateInstance(type)!;
            foreach (var p in type.GetProperties())
            {
                var member = p.GetCustomAttribute<ProtoMemberAttribute>();
                string where = type.Name + "." + p.Name;
                // The remaining checks read the attribute, so a property without one is reported
                // and left.
                if (member == null) { faults.Add(where + " is not on the wire"); continue; }
                if (member.Name != p.Name) faults.Add(where + " wire name " + member.Name);
                // A packed list would change the bytes: the table expects 08 01 08 02 for two
                // values, one tag for each.
                if (member.IsPacked) faults.Add(where + " packed");
                if (member.DataFormat != DataFormat.Default) faults.Add(where + " data format " + member.DataFormat);
                if (!p.CanRead || !p.CanWrite) faults.Add(where + " not read-write");
                object? value = p.GetValue(instance);
                // True only when the declared default is the empty string; a missing attribute
                // gives null and so false.
                bool defaultEmpty = p.GetCustomAttribute<DefaultValueAttribute>()?.Value is "";
                if (p.PropertyType == typeof(string))
                {
                    // Strings must start as "" and not null, so callers can read an unset one
                    // without a null check.
                    if (!"".Equals(value)) faults.Add(where + " does not start empty");
                    // The declared default is what keeps an unset optional string off the wire; a
                    // required one is written even when empty, so it is exempt.
                    if (!member.IsRequired && !defaultEmpty) faults.Add(where + " lacks its empty default");
                }
                if (value is IList list && list.Count != 0) faults.Add(where + " list not empty");
                // A list must exist from the start so that callers can add to it directly. A
                // nullable value type is generic as well and would be reported here.
                if (p.PropertyType.IsGenericType && value == null) faults.Add(where + " list missing");
                // Sub-messages, and byte arrays too, must start as null, because null is how
                // absence is told from an empty message.
                if (p.PropertyType.IsClass && p.PropertyType != typeof(string) && !p.PropertyType.IsGenericType && value != null)
                    faults.Add(where + " message present at start");
            }
            // Every type encodes, decodes and prints as JSON from its defaults.
            var ms = new MemoryStream();
            Serializer.NonGeneric.Serialize(ms, instance);
            ms.Position = 0;
            Serializer.NonGeneric.Deserialize(type, ms);
            Assert.False(string.IsNullOrEmpty(Json(instance)));
        }
        Assert.Empty(faults);
    }

    [Fact]
    public void Ids_print_as_their_protocol_names()
    {
        Assert.Equal("getADReward", IDMsg.getADReward.ToString());
        Assert.Equal(44, Enum.GetValues<IDMsg>().Length);
        // An id that is not declared must stay undeclared; decoding accepts such numbers, but they
        // have no name.
        Assert.False(Enum.IsDefined(typeof(IDMsg), 404));
        // JSON shows the id by name, not as 13. The slice takes 17 characters, exactly the length
        // of the expected text, so the other header fields do not matter.
        Assert.Equal("{\"ID\":\"heartBeat\"", Json(new HeadC2S { ID = IDMsg.heartBeat })[..17]);
        // The same 11 that the error frame above carries as 0b.
        Assert.Equal(11, (int)IDError.sameNickname);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Random_envelopes_round_trip(int randomSeed)
    {
        // A fixed seed makes a failure repeatable. Each seed gives 200 rounds of three envelopes,
        // 600 messages.
        var random = new Random(randomSeed);
        for (int i = 0; i < 200; i++)
        {
            // The three types draw from the same generator, so changing their order or number
            // changes the messages that follow.
            foreach (var type in new[] { typeof(MsgC2S), typeof(MsgS2C), typeof(NotifyS2C) })
            {
                var message = RandomMessages.Make(type, random);
                var ms = new MemoryStream();
                Serializer.NonGeneric.Serialize(ms, message);
                ms.Position = 0;
                var back = Serializer.NonGeneric.Deserialize(type, ms);
                Assert.Equal(Json(message), Json(back));
            }
        }
    }
}
