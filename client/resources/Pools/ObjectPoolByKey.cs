namespace Client;

/// <summary>An item that knows the key it is pooled under.</summary>
public interface ICacheObject
{
    object GetCacheKey();
    void SetCacheKey(object key);
}

/// <summary>
/// Idle items filed by the key each carries, oldest first. A key's list may reach <see cref="maxCacheCount"/> + 1:
/// an item is refused only once the list holds more than the limit.
/// </summary>
public class ObjectPoolByKey<T> : IDisposable where T : class, ICacheObject
{
    public Dictionary<object, List<T>> dicCache = new();
    public Func<object, T?>? fnCreateItem;
    public Action<T>? fnClearTitem;
    public int maxCacheCount = int.MaxValue;

    public int Count => dicCache.Count;

    public T? CreateObject(object key)
    {
        if (dicCache.TryGetValue(key, out var items))
        {
            while (items.Count > 0)
            {
                var item = items[0];
                items.RemoveAt(0);
                if (!PoolDisposal.IsGone(item)) return item;
            }
        }
        return Create(key);
    }

    public virtual T? Create(object key)
    {
        var item = fnCreateItem != null ? fnCreateItem(key) : Activator.CreateInstance<T>();
        item?.SetCacheKey(key);
        return item;
    }

    public bool RecoverObject(T? item)
    {
        if (item == null || PoolDisposal.IsGone(item)) return false;
        var key = item.GetCacheKey();
        if (!dicCache.TryGetValue(key, out var items)) dicCache[key] = items = new List<T>();
        if (items.Contains(item)) return true;
        if (items.Count > maxCacheCount) return false;
        items.Add(item);
        return true;
    }

    public void ClearPool()
    {
        foreach (var items in dicCache.Values)
            while (items.Count > 0)
            {
                var item = items[0];
                items.RemoveAt(0);
                fnClearTitem?.Invoke(item);
            }
        dicCache.Clear();
    }

    public void Dispose() => ClearPool();
}
