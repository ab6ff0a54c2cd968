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

    /// <summary>A packet over a copy of <paramref name="payload"/>.</summary>
    public NetData(ReadOnlySpan<byte> payload)
    {
        var bytes = payload.ToArray();
        data_stream = new MemoryStream(bytes, 0, bytes.Length, writable: false, publiclyVisible: true);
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
        object? envelope;
        try
        {
            envelope = parse(stream);
        }
        catch (Exception e)
        {
            Log.Error("bad msg body " + kind.ToString(CultureInfo.InvariantCulture) + " " + e.GetType().Name + ": " + e.Message);
            return false;
        }
        if (!EnvelopeCodec.IsComplete(envelope))
        {
            Log.Error("drop msg without head or allMsg " + kind.ToString(CultureInfo.InvariantCulture));
            return false;
        }
        data.MsgMain = envelope;
        data.MsgID = (IDMsg)kind;
        return true;
    }
}
