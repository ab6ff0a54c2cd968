namespace Net;

/// <summary>
/// Byte ring buffer of the connection, one per direction. Grows in 2048-byte steps, never past its upper
/// capacity, and never shrinks; each public read, peek, write and length query takes the (re-entrant) lock.
/// </summary>
public class CirculeBuffer
{
    public const int INITCAPACITY = 8192;
    public const int INCREMENTSIZE = 2048;

    readonly object mSyncObj = new();
    byte[] mBuffer;
    int mCurrentCapacity;
    int mLength;
    readonly bool mExpandable;
    readonly int mUppderCapacity;
    int mReadPos;
    int mWritePos;

    public CirculeBuffer() : this(INITCAPACITY, true, -1) { }
    public CirculeBuffer(int capacity) : this(capacity, true, -1) { }
    public CirculeBuffer(int capacity, bool expandable) : this(capacity, expandable, -1) { }

    public CirculeBuffer(int capacity, bool expandable, int maxCapacity)
    {
        if (capacity < 0) capacity = INITCAPACITY;
        if (expandable && maxCapacity != -1 && maxCapacity < capacity)
        {
            expandable = false;
            maxCapacity = -1;
        }
        mBuffer = new byte[capacity];
        mCurrentCapacity = capacity;
        mExpandable = expandable;
        mUppderCapacity = maxCapacity;
    }

    public int Length
    {
        get { lock (mSyncObj) return mLength; }
    }

    public int WritePos => mWritePos;
    public int ReadPos => mReadPos;
    public int CurrentCapacity => mCurrentCapacity;
    public byte[] GetBuffer() => mBuffer;
    public bool IsFull() => mLength == mCurrentCapacity;
    public bool IsEmpty() => mLength == 0;

    /// <summary>Forgets everything held; takes no lock (main thread only).</summary>
    public void Reset()
    {
        mLength = 0;
        mReadPos = 0;
        mWritePos = 0;
    }

    static bool BadArgs(byte[]? array, int offset, int count) =>
        array == null || offset < 0 || count < 0 || array.Length - offset < count;

    /// <summary>Copies up to <paramref name="count"/> of the oldest bytes without removing them.</summary>
    public int Peek(byte[] dest, int offset, int count)
    {
        if (BadArgs(dest, offset, count)) return 0;
        lock (mSyncObj)
        {
            int n = Math.Min(count, Length);
            CopyOut(dest, offset, n);
            return n;
        }
    }

    /// <summary>As <see cref="Peek"/>, and removes the bytes copied.</summary>
    public int Read(byte[] dest, int offset, int count)
    {
        if (BadArgs(dest, offset, count)) return 0;
        lock (mSyncObj)
        {
            int n = Math.Min(count, Length);
            ReadInternal(dest, offset, n);
            return n;
        }
    }

    /// <summary>Appends <paramref name="count"/> bytes, growing first when allowed; a buffer that cannot take them throws.</summary>
    public int Write(byte[] src, int offset, int count)
    {
        if (BadArgs(src, offset, count)) return 0;
        lock (mSyncObj)
        {
            ExpandBufferIfNeed(Length + count);
            if (mCurrentCapacity < Length + count) throw new InvalidOperationException("Buffer full, can't write any more.");
            WriteInternal(src, offset, count);
            return count;
        }
    }

    void CopyOut(byte[] dest, int offset, int n)
    {
        if (n <= 0) return;
        if (mReadPos < mWritePos)
        {
            Buffer.BlockCopy(mBuffer, mReadPos, dest, offset, n);
        }
        else
        {
            int first = Math.Min(n, mCurrentCapacity - mReadPos);
            Buffer.BlockCopy(mBuffer, mReadPos, dest, offset, first);
            if (n > first) Buffer.BlockCopy(mBuffer, 0, dest, offset + first, n - first);
        }
    }

    protected void ReadInternal(byte[] buffer, int offset, int count)
    {
        CopyOut(buffer, offset, count);
        mReadPos = (mReadPos + count) % mCurrentCapacity;
        mLength -= count;
        if (mLength == 0)
        {
            mReadPos = 0;
            mWritePos = 0;
        }
    }

    protected void WriteInternal(byte[] src, int offset, int count)
    {
        if (count <= 0) return;
        if (mWritePos < mReadPos)
        {
            Buffer.BlockCopy(src, offset, mBuffer, mWritePos, count);
        }
        else
        {
            int first = Math.Min(count, mCurrentCapacity - mWritePos);
            Buffer.BlockCopy(src, offset, mBuffer, mWritePos, first);
            if (count > first) Buffer.BlockCopy(src, offset + first, mBuffer, 0, count - first);
        }
        mWritePos = (mWritePos + count) % mCurrentCapacity;
        mLength += count;
    }

    /// <summary>
    /// Grows in whole steps to hold <paramref name="minSize"/> bytes. An upper capacity is a bound: the last
    /// step stops at it, and a size past it is not grown for at all (the write then fails as full).
    /// </summary>
    protected void ExpandBufferIfNeed(int minSize)
    {
        if (!mExpandable || mCurrentCapacity >= minSize) return;
        if (mUppderCapacity != -1 && minSize > mUppderCapacity) return;
        int steps = (minSize - mCurrentCapacity + INCREMENTSIZE - 1) / INCREMENTSIZE;
        int size = mCurrentCapacity + steps * INCREMENTSIZE;
        if (mUppderCapacity != -1 && size > mUppderCapacity) size = mUppderCapacity;
        var bigger = new byte[size];
        int held = mLength;
        CopyOut(bigger, 0, held);
        mBuffer = bigger;
        mCurrentCapacity = bigger.Length;
        mReadPos = 0;
        mLength = held;
        mWritePos = held % mCurrentCapacity;
    }
}
