namespace DevServer;

/// <summary>
/// What the server keeps of what it was sent, for looking at afterwards: the newest items, at most
/// a number of them and a size in all (each item's size given as it comes), the oldest let go first,
/// so no sender can make it hold more. Safe to use from several requests at once.
/// </summary>
internal sealed class NewestKept<T>(int maxCount, long maxSize)
{
    readonly Lock gate = new();
    readonly Queue<(T Item, long Size)> items = new();
    long size;

    public void Add(T item, long itemSize)
    {
        lock (gate)
        {
            items.Enqueue((item, itemSize));
            size += itemSize;
            while (items.Count > maxCount || size > maxSize) size -= items.Dequeue().Size;
        }
    }

    /// <summary>The items kept, oldest first.</summary>
    public T[] ToArray()
    {
        lock (gate) return items.Select(i => i.Item).ToArray();
    }

    public void Clear()
    {
        lock (gate)
        {
            items.Clear();
            size = 0;
        }
    }
}
