using msg;

namespace Net;

/// <summary>What the first bytes of a stream say about the frame at its head.</summary>
public enum FrameStatus
{
    /// <summary>Not all of the frame has arrived yet.</summary>
    Incomplete,
    /// <summary>A whole frame is there.</summary>
    Complete,
    /// <summary>The length field is out of range; nothing after it can be trusted.</summary>
    BadLength,
}

/// <summary>
/// The frame of the game-server connection, shared by the client and the development server:
/// a 2-byte big-endian length L counting what follows it, then a 2-byte big-endian packet kind
/// (1 request, 2 response, 3 notify) and the Protocol Buffers body. A whole frame is at most
/// 10240 bytes, so L lies in 1..10238.
/// </summary>
public static class FrameCodec
{
    /// <summary>Width of the length field, and of the packet kind.</summary>
    public const int LengthFieldSize = 2;
    public const int KindSize = 2;
    /// <summary>Largest whole frame, length field included (the connection's scratch size).</summary>
    public const int MaxFrameSize = 10240;
    public const int MinLength = 1;
    public const int MaxLength = MaxFrameSize - LengthFieldSize;
    /// <summary>The older, looser bound on the length; <see cref="MaxLength"/> is the stricter one.</summary>
    public const int LengthBound = 64512;
    /// <summary>Largest Protocol Buffers body a frame can carry.</summary>
    public const int MaxBodySize = MaxLength - KindSize;
    /// <summary>Bytes before the body: length field and packet kind.</summary>
    public const int HeaderSize = LengthFieldSize + KindSize;

    public static bool IsValidLength(int length) => length >= MinLength && length <= LengthBound && length <= MaxLength;

    /// <summary>A signed 16-bit big-endian value; lengths and kinds are read this way, so 0x8000 and up are negative.</summary>
    public static short ReadInt16(ReadOnlySpan<byte> source) => (short)((source[0] << 8) | source[1]);

    /// <summary>The low 16 bits of <paramref name="value"/>, big-endian.</summary>
    public static void WriteInt16(Span<byte> dest, int value)
    {
        dest[0] = (byte)(value >> 8);
        dest[1] = (byte)value;
    }

    /// <summary>
    /// Looks at the head of a stream: <paramref name="head"/> holds its first bytes (at least two for
    /// an answer other than Incomplete), <paramref name="available"/> how many bytes the stream holds
    /// in all. <paramref name="length"/> is the length field as read (signed), or 0 when unknown.
    /// </summary>
    public static FrameStatus Inspect(ReadOnlySpan<byte> head, int available, out int length)
    {
        length = 0;
        if (available < LengthFieldSize || head.Length < LengthFieldSize) return FrameStatus.Incomplete;
        length = ReadInt16(head);
        if (!IsValidLength(length)) return FrameStatus.BadLength;
        return available < length + LengthFieldSize ? FrameStatus.Incomplete : FrameStatus.Complete;
    }

    /// <summary>Writes the 4 header bytes of a frame whose body is <paramref name="bodyLength"/> bytes long.</summary>
    public static void WriteHeader(Span<byte> dest, IDMsg kind, int bodyLength)
    {
        WriteInt16(dest, bodyLength + KindSize);
        WriteInt16(dest[LengthFieldSize..], (int)kind);
    }

    /// <summary>
    /// Frames <paramref name="body"/> into <paramref name="dest"/>; returns the frame size, or -1 when
    /// the body is too long for a frame or <paramref name="dest"/> too short (nothing is written then).
    /// </summary>
    public static int Encode(IDMsg kind, ReadOnlySpan<byte> body, Span<byte> dest)
    {
        if (body.Length > MaxBodySize || dest.Length < HeaderSize + body.Length) return -1;
        WriteHeader(dest, kind, body.Length);
        body.CopyTo(dest[HeaderSize..]);
        return HeaderSize + body.Length;
    }

    /// <summary>The frame of <paramref name="body"/> as a new array; null when the body is too long.</summary>
    public static byte[]? Encode(IDMsg kind, ReadOnlySpan<byte> body)
    {
        if (body.Length > MaxBodySize) return null;
        var frame = new byte[HeaderSize + body.Length];
        Encode(kind, body, frame);
        return frame;
    }
}
