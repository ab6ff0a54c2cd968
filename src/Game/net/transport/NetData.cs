using System.Globalization;
using System.Text.Json;
using msg;

namespace Net;

/// <summary>One packet in either direction: its payload (packet kind and body) and its envelope.</summary>
public class NetData
{
    /// <summary>Width of the length field and of the packet kind.</summary>
    public static readonly int s_bytes_msgLen = FrameCodec.LengthFieldSize;
    public static readonly int s_maxMsgLen = FrameCodec.LengthBound;
    public static readonly int s_minMsgLen = FrameCodec.MinLength;

    /// <summary>The payload: packet kind and body.</summary>
    public MemoryStream data_stream;
    /// <summary>The envelope sent, or the one decoded.</summary>
    public object? MsgMain;
    /// <summary>The packet kind.</summary>
    public IDMsg MsgID;

    public NetData() => data_stream = new MemoryStream();

    // Received packets are decoded straight from the receive buffer and keep no payload of their own.
    static readonly MemoryStream s_noPayload = new(Array.Empty<byte>(), writable: false);

    internal NetData(IDMsg kind, object envelope)
    {
        data_stream = s_noPayload;
        MsgID = kind;
        MsgMain = envelope;
    }

    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "proto : id {0} msg: {1}", MsgID,
            MsgMain == null ? "nil" : JsonSerializer.Serialize(MsgMain, MsgMain.GetType()));
}

/// <summary>Makes the payload of an outgoing packet.</summary>
public static class NetDataBuilder
{
    public const int TATAL_BYTE_LENGTH = 5120;
    static int sMsgSequence = 1;

    /// <summary>A packet whose stream holds the 2-byte big-endian kind and the encoding of <paramref name="themsg"/>.</summary>
    public static NetData Build<T>(IDMsg idmsg, T themsg) where T : class
    {
        _ = sMsgSequence;
        var data = new NetData { MsgID = idmsg, MsgMain = themsg };
        var kind = new byte[FrameCodec.KindSize];
        FrameCodec.WriteInt16(kind, (int)idmsg);
        data.data_stream.Write(kind, 0, kind.Length);
        ProtocolModel.Instance.Serialize(data.data_stream, themsg);
        data.data_stream.Position = 0;
        return data;
    }
}

/// <summary>Decodes an incoming packet by its packet kind; the client knows responses and notifies only.</summary>
public static class NetDataDecoder
{
    public delegate object? del_serialize(Stream stream);

    public static readonly Dictionary<int, del_serialize> s_dictParser = new();
    static readonly Dictionary<int, Func<ReadOnlyMemory<byte>, object?>> s_bodyParsers = new()
    {
        [(int)IDMsg.s2c] = static b => ProtocolModel.Instance.Deserialize<MsgS2C>(b),
        [(int)IDMsg.notify] = static b => ProtocolModel.Instance.Deserialize<NotifyS2C>(b),
    };

    // Filled before first use so that no two threads ever fill it at once (tests decode in parallel).
    static NetDataDecoder() => InitParser();

    public static void InitParser()
    {
        s_dictParser[(int)IDMsg.s2c] = s => Parse<MsgS2C>(s);
        s_dictParser[(int)IDMsg.notify] = s => Parse<NotifyS2C>(s);
    }

    static T? Parse<T>(Stream stream) where T : class
    {
        if (stream is MemoryStream ms && ms.TryGetBuffer(out var seg))
        {
            int at = (int)ms.Position;
            return ProtocolModel.Instance.Deserialize<T>(seg.AsMemory(at, seg.Count - at));
        }
        return ProtocolModel.Instance.Deserialize<T>(stream);
    }

    /// <summary>
    /// Reads the kind from the payload and decodes the rest into <see cref="NetData.MsgMain"/>. False, after a
    /// log line, for a packet that must be dropped: no kind, an unknown kind, a body that does not decode, or
    /// an envelope without its head or body.
    /// </summary>
    public static bool Decode(NetData data)
    {
        var stream = data.data_stream;
        Span<byte> kindBytes = stackalloc byte[FrameCodec.KindSize];
        if (stream.Read(kindBytes) < FrameCodec.KindSize)
        {
            Log.Error("cant parse id");
            return false;
        }
        int kind = FrameCodec.ReadInt16(kindBytes);
        if (s_dictParser.Count == 0) InitParser();
        if (!s_dictParser.TryGetValue(kind, out var parse))
        {
            Log.Error("not find nid " + kind.ToString(CultureInfo.InvariantCulture));
            return false;
        }
        if (!parseChecked(kind, stream, static (s, p) => p(s), parse, out var envelope)) return false;
        data.MsgMain = envelope;
        data.MsgID = (IDMsg)kind;
        return true;
    }

    /// <summary>
    /// The same checks as <see cref="Decode(NetData)"/> on a payload read off the wire (kind and body), decoded
    /// where it lies: null, after a log line, for a packet that must be dropped. The payload may be reused
    /// once this returns.
    /// </summary>
    public static NetData? Decode(ReadOnlyMemory<byte> payload)
    {
        if (payload.Length < FrameCodec.KindSize)
        {
            Log.Error("cant parse id");
            return null;
        }
        int kind = FrameCodec.ReadInt16(payload.Span);
        if (!s_bodyParsers.TryGetValue(kind, out var parse))
        {
            Log.Error("not find nid " + kind.ToString(CultureInfo.InvariantCulture));
            return null;
        }
        if (!parseChecked(kind, payload[FrameCodec.KindSize..], static (b, p) => p(b), parse, out var envelope)) return null;
        return new NetData((IDMsg)kind, envelope!);
    }

    static bool parseChecked<TIn, TParser>(int kind, TIn input, Func<TIn, TParser, object?> run, TParser parser, out object? envelope)
    {
        try
        {
            envelope = run(input, parser);
        }
        catch (Exception e)
        {
            Log.Error("bad msg body " + kind.ToString(CultureInfo.InvariantCulture) + " " + e.GetType().Name + ": " + e.Message);
            envelope = null;
            return false;
        }
        if (!EnvelopeCodec.IsComplete(envelope))
        {
            Log.Error("drop msg without head or allMsg " + kind.ToString(CultureInfo.InvariantCulture));
            return false;
        }
        return true;
    }
}
