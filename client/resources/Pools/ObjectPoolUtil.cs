namespace Client;

/// <summary>A first-in-first-out pool of idle items of one type, with an optional limit.</summary>
public class ObjectPoolUtil<T> : IDisposable where T : class
{
    public Queue<T> list = new();
    public Func<T>? fnCreateItem;
    public Action<T>? fnClearItem;
    public int maxCacheCount = int.MaxValue;

    public ObjectPoolUtil() { }
    public ObjectPoolUtil(Func<T>? fnCreateItem, Action<T>? fnClearItem = null)
    {
        this.fnCreateItem = fnCreateItem;
        this.fnClearItem = fnClearItem;
    }

    public int Count => list.Count;

    public T CreateObject()
    {
        if (list.Count > 0) return list.Dequeue();
        if (fnCreateItem != null) return fnCreateItem();
        return Activator.CreateInstance<T>();
    }

    /// <summary>False (the item is not kept) when the pool already holds <see cref="maxCacheCount"/> items.</summary>
    public bool RecoverObject(T item)
    {
        if (list.Count >= maxCacheCount) return false;
        list.Enqueue(item);
        return true;
    }

    public void Clear()
    {
        while (list.Count > 0)
        {
            var item = list.Dequeue();
            if (fnClearItem != null) fnClearItem(item);
            else PoolDisposal.Dispose(item);
        }
    }

    public void Dispose() => Clear();
}
