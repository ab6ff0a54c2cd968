using System.Buffers;

namespace Net;

/// <summary>
/// A reusable growable byte buffer that the Protocol Buffers encoder writes into; a frame is built in
/// it with its header first, so sending a message copies its bytes once.
/// </summary>
public sealed class FrameWriter : IBufferWriter<byte>
{
    byte[] _buffer;
    int _written;

    public FrameWriter(int capacity = FrameCodec.MaxFrameSize) => _buffer = new byte[Math.Max(capacity, 16)];

    public int WrittenCount => _written;
    public byte[] Buffer => _buffer;
    public ReadOnlySpan<byte> WrittenSpan => _buffer.AsSpan(0, _written);
    public Span<byte> WrittenSpanMutable => _buffer.AsSpan(0, _written);

    public void Reset() => _written = 0;

    public void Advance(int count)
    {
        if (count < 0 || _written + count > _buffer.Length) throw new ArgumentOutOfRangeException(nameof(count));
        _written += count;
    }

    public Memory<byte> GetMemory(int sizeHint = 0)
    {
        Ensure(sizeHint);
        return _buffer.AsMemory(_written);
    }

    public Span<byte> GetSpan(int sizeHint = 0)
    {
        Ensure(sizeHint);
        return _buffer.AsSpan(_written);
    }

    void Ensure(int sizeHint)
    {
        int need = Math.Max(sizeHint, 1);
        if (_buffer.Length - _written >= need) return;
        int size = Math.Max(_buffer.Length * 2, _written + need);
        Array.Resize(ref _buffer, size);
    }
}
