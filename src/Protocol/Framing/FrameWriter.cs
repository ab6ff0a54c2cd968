namespace Net;

/// <summary>
/// A reusable buffer in which whole frames are built: header first, then the encoder writes the
/// body behind it, so sending a message copies its bytes once.
/// </summary>
public sealed class FrameWriter
{
    readonly MemoryStream _stream;

    public FrameWriter(int capacity = FrameCodec.MaxFrameSize) => _stream = new MemoryStream(Math.Max(capacity, 16));

    public int WrittenCount => (int)_stream.Length;
    /// <summary>The underlying array; its first <see cref="WrittenCount"/> bytes are the frame.</summary>
    public byte[] Buffer => _stream.GetBuffer();
    public ReadOnlySpan<byte> WrittenSpan => _stream.GetBuffer().AsSpan(0, WrittenCount);
    public int Capacity => _stream.Capacity;

    internal MemoryStream Stream => _stream;

    public void Reset() => _stream.SetLength(0);

    /// <summary>Empties the writer and gives back memory grown by an oversized message.</summary>
    public void Trim(int capacity = FrameCodec.MaxFrameSize)
    {
        _stream.SetLength(0);
        if (_stream.Capacity > capacity) _stream.Capacity = capacity;
    }
}
