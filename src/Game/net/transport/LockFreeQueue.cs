namespace Nebrix.Network;

/// <summary>
/// A bounded ring queue. Despite its name it takes no lock and is safe for one thread only;
/// nothing in the game uses it.
/// </summary>
public class LockFreeQueue<T>
{
    int head;
    int tail;
    readonly T?[] items;
    readonly int capacity;

    public LockFreeQueue() : this(64) { }

    public LockFreeQueue(int capacity)
    {
        this.capacity = Math.Max(capacity, 1);
        items = new T?[this.capacity];
    }

    public int Count => tail - head;
    public bool IsEmpty => head == tail;
    public bool IsFull => Count >= capacity;

    public void Clear()
    {
        head = 0;
        tail = 0;
    }

    /// <summary>Waits 1 ms at a time while the queue is full.</summary>
    public void Enqueue(T item)
    {
        while (IsFull) Thread.Sleep(1);
        items[tail % capacity] = item;
        tail++;
    }

    public T? Dequeue()
    {
        if (IsEmpty) return default;
        var item = items[head % capacity];
        items[head % capacity] = default;
        head++;
        return item;
    }
}
