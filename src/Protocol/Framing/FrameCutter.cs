namespace Net;

/// <summary>
/// Cuts whole frames out of bytes as they arrive in chunks of any size. A length field out of range
/// empties the cutter (the bytes behind it cannot be framed) and is reported once.
/// </summary>
public sealed class FrameCutter
{
    byte[] _buffer;
    int _start;
    int _count;

    public FrameCutter(int capacity = FrameCodec.MaxFrameSize * 2) => _buffer = new byte[Math.Max(capacity, 16)];

    /// <summary>Bytes held that are not yet cut.</summary>
    public int Buffered => _count;

    public void Clear()
    {
        _start = 0;
        _count = 0;
    }

    /// <summary>Appends received bytes. Payloads handed out before stay valid only until this call.</summary>
    public void Push(ReadOnlySpan<byte> data)
    {
        if (data.IsEmpty) return;
        if (_buffer.Length - _start - _count < data.Length)
        {
            if (_count + data.Length <= _buffer.Length)
            {
                Buffer.BlockCopy(_buffer, _start, _buffer, 0, _count);
            }
            else
            {
                var bigger = new byte[Math.Max(_buffer.Length * 2, _count + data.Length)];
                Buffer.BlockCopy(_buffer, _start, bigger, 0, _count);
                _buffer = bigger;
            }
            _start = 0;
        }
        data.CopyTo(_buffer.AsSpan(_start + _count));
        _count += data.Length;
    }

    /// <summary>
    /// Cuts the frame at the head: on Complete, <paramref name="payload"/> is its packet kind and body
    /// (valid until the next <see cref="Push"/>); on BadLength the cutter has been emptied;
    /// <paramref name="length"/> is the length field as read.
    /// </summary>
    public FrameStatus Next(out ReadOnlyMemory<byte> payload, out int length)
    {
        payload = default;
        var status = FrameCodec.Inspect(_buffer.AsSpan(_start, Math.Min(_count, FrameCodec.LengthFieldSize)), _count, out length);
        switch (status)
        {
            case FrameStatus.Complete:
                payload = _buffer.AsMemory(_start + FrameCodec.LengthFieldSize, length);
                _start += FrameCodec.LengthFieldSize + length;
                _count -= FrameCodec.LengthFieldSize + length;
                if (_count == 0) _start = 0;
                break;
            case FrameStatus.BadLength:
                Clear();
                break;
        }
        return status;
    }
}
