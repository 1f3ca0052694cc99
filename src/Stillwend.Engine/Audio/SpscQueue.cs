namespace Stillwend.Engine.Audio;

/// <summary>
/// A fixed-size single-producer single-consumer ring: the main thread writes, the mixer reads, neither ever waits or
/// allocates.
/// </summary>
internal sealed class SpscQueue<T>
{
    private readonly T[] items;
    private readonly int mask;
    private int head;
    private int tail;

    public SpscQueue(int capacityPowerOfTwo)
    {
        items = new T[capacityPowerOfTwo];
        mask = capacityPowerOfTwo - 1;
    }

    public bool TryEnqueue(in T item)
    {
        int t = tail;
        int next = (t + 1) & mask;
        if (next == Volatile.Read(ref head)) return false;
        items[t] = item;
        Volatile.Write(ref tail, next);
        return true;
    }

    public bool TryDequeue(out T item)
    {
        int h = head;
        if (h == Volatile.Read(ref tail))
        {
            item = default!;
            return false;
        }
        item = items[h];
        items[h] = default!;
        Volatile.Write(ref head, (h + 1) & mask);
        return true;
    }
}
