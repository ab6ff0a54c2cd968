using msg;

namespace Net;

/// <summary>Outcome of decoding the payload of one frame.</summary>
public enum DecodeStatus
{
    Ok,
    /// <summary>Fewer than the two bytes of the packet kind.</summary>
    NoKind,
    /// <summary>A packet kind without an envelope type.</summary>
    UnknownKind,
    /// <summary>The body is not a valid encoding of its envelope.</summary>
    BadBody,
    /// <summary>The envelope decoded but lacks its head or its body.</summary>
    NoHeadOrBody,
}

/// <summary>
/// Protocol Buffers encoding of envelopes into frames and back, shared by the client and the
/// development server. Nothing here throws on bad input: failures come back as results.
/// </summary>
public static class EnvelopeCodec
{
    /// <summary>
    /// Builds the whole frame of <paramref name="message"/> in <paramref name="writer"/> (which is reset
    /// first). Returns the frame size, or -1 with <paramref name="error"/> set when the message cannot be
    /// encoded or its body does not fit a frame; the writer is then left empty.
    /// </summary>
    public static int WriteFrame<T>(FrameWriter writer, IDMsg kind, T message, out string? error) where T : class
    {
        writer.Reset();
        error = null;
        if (message == null)
        {
            error = "no message";
            return -1;
        }
        var stream = writer.Stream;
        Span<byte> header = stackalloc byte[FrameCodec.HeaderSize];
        stream.Write(header);
        try
        {
            ProtocolModel.Instance.Serialize(stream, message);
        }
        catch (Exception e)
        {
            error = e.GetType().Name + ": " + e.Message;
            writer.Reset();
            return -1;
        }
        int body = writer.WrittenCount - FrameCodec.HeaderSize;
        if (body > FrameCodec.MaxBodySize)
        {
            error = "body of " + body + " bytes does not fit a frame (at most " + FrameCodec.MaxBodySize + ")";
            writer.Reset();
            return -1;
        }
        FrameCodec.WriteHeader(writer.Buffer, kind, body);
        return writer.WrittenCount;
    }

    /// <summary>The frame of <paramref name="message"/> as a new array; null when it cannot be framed.</summary>
    public static byte[]? EncodeFrame<T>(IDMsg kind, T message) where T : class
    {
        var writer = new FrameWriter(256);
        return WriteFrame(writer, kind, message, out _) < 0 ? null : writer.WrittenSpan.ToArray();
    }

    /// <summary>The Protocol Buffers encoding of a message, without any framing.</summary>
    public static byte[] EncodeBody<T>(T message) where T : class
    {
        var stream = new MemoryStream();
        ProtocolModel.Instance.Serialize(stream, message);
        return stream.ToArray();
    }

    /// <summary>Decodes one message; false with <paramref name="error"/> set when the bytes are not one.</summary>
    public static bool TryDecode<T>(ReadOnlyMemory<byte> body, out T? message, out string? error) where T : class
    {
        try
        {
            message = ProtocolModel.Instance.Deserialize<T>(body);
            error = null;
            return message != null;
        }
        catch (Exception e)
        {
            message = null;
            error = e.GetType().Name + ": " + e.Message;
            return false;
        }
    }

    /// <summary>Whether a decoded envelope has both its head and its body (both are required on the wire).</summary>
    public static bool IsComplete(object? envelope) => envelope switch
    {
        MsgC2S m => m.head != null && m.allMsg != null,
        MsgS2C m => m.head != null && m.allMsg != null,
        NotifyS2C m => m.head != null && m.allMsg != null,
        _ => envelope != null,
    };

    /// <summary>The envelope type that a packet kind carries, or null for another kind.</summary>
    public static Type? EnvelopeType(int kind) => kind switch
    {
        (int)IDMsg.c2s => typeof(MsgC2S),
        (int)IDMsg.s2c => typeof(MsgS2C),
        (int)IDMsg.notify => typeof(NotifyS2C),
        _ => null,
    };

    /// <summary>
    /// Decodes the payload of a frame (packet kind and body) into its envelope. <paramref name="kind"/>
    /// is the packet kind as read (signed 16-bit), 0 when fewer than two bytes came.
    /// </summary>
    public static DecodeStatus DecodePayload(ReadOnlyMemory<byte> payload, out int kind, out object? envelope, out string? error)
    {
        envelope = null;
        error = null;
        kind = 0;
        if (payload.Length < FrameCodec.KindSize) return DecodeStatus.NoKind;
        kind = FrameCodec.ReadInt16(payload.Span);
        return DecodeBody(kind, payload[FrameCodec.KindSize..], out envelope, out error);
    }

    /// <summary>Decodes the body of a frame of packet kind <paramref name="kind"/>.</summary>
    public static DecodeStatus DecodeBody(int kind, ReadOnlyMemory<byte> body, out object? envelope, out string? error)
    {
        envelope = null;
        error = null;
        bool ok;
        switch (kind)
        {
            case (int)IDMsg.c2s: ok = TryDecode(body, out MsgC2S? q, out error); envelope = q; break;
            case (int)IDMsg.s2c: ok = TryDecode(body, out MsgS2C? r, out error); envelope = r; break;
            case (int)IDMsg.notify: ok = TryDecode(body, out NotifyS2C? n, out error); envelope = n; break;
            default: return DecodeStatus.UnknownKind;
        }
        if (!ok) return DecodeStatus.BadBody;
        return IsComplete(envelope) ? DecodeStatus.Ok : DecodeStatus.NoHeadOrBody;
    }
}
