/*
 * Reuses objects through one queue per exact run-time type: RecoverObject files an object under
 * its own type, and CreateObject takes the oldest of the requested type or builds one with the
 * parameterless constructor.
 */
namespace Client;

/// <summary>Idle plain objects by run-time type, oldest first. Objects are not reset either way.</summary>
public class GeneralObjectPool
{
    public Dictionary<Type, Queue<object>> maps = new();

    public object CreateObject(Type type)
    {
        if (maps.TryGetValue(type, out var q) && q.Count > 0) return q.Dequeue();
        return Activator.CreateInstance(type)!;
    }

    public T CreateObject<T>() where T : new() => (T)CreateObject(typeof(T));

    public void RecoverObject(object obj)
    {
        // Keyed by run-time type, so a derived object is not handed out for its base type.
        var type = obj.GetType();
        if (!maps.TryGetValue(type, out var q)) maps[type] = q = new Queue<object>();
        q.Enqueue(obj);
    }

    public void ClearAllPool(Action<object>? callback = null)
    {
        foreach (var q in maps.Values)
            while (q.Count > 0)
            {
                var o = q.Dequeue();
                // Without a callback the items are only dropped, whereas ClearPool passes them to
                // PoolDisposal.
                callback?.Invoke(o);
            }
        maps.Clear();
    }

    public void ClearPool(Type type, Action<object>? callback = null)
    {
        if (!maps.TryGetValue(type, out var q)) return;
        while (q.Count > 0)
        {
            var o = q.Dequeue();
            if (callback != null) callback(o);
            else PoolDisposal.Dispose(o);
        }
    }
}
