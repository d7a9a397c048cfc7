using Engine;

namespace Client.LoadUtil;

/// <summary>
/// A cached load result. Engine assets (not bundles) also carry a weak reference, so that the collect cycle can drop
/// the strong one and let the unload step free what nothing else uses.
/// </summary>
public class AssetReference
{
    public object? data;
    public WeakReference<object>? weakRef;
    public bool isAutoGC;

    public static AssetReference Create(object? obj)
    {
        var r = new AssetReference { data = obj };
        if (obj is EngineObject)
        {
            r.weakRef = new WeakReference<object>(obj);
            r.isAutoGC = true;
        }
        return r;
    }

    public object? GetData() => data;

    /// <summary>True: keep only the weak reference. False: take the strong one back from it.</summary>
    public void SwitchWaitGC(bool wait)
    {
        if (wait) { data = null; return; }
        if (weakRef != null && weakRef.TryGetTarget(out var t)) data = t;
    }

    /// <summary>The result is gone: collected, or an engine object that was destroyed.</summary>
    public bool IsNull()
    {
        if (weakRef == null) return data == null;
        if (!weakRef.TryGetTarget(out var t)) return true;
        return t is EngineObject eo && !eo.IsAlive;
    }

    /// <summary>The result whether the entry waits for collection or not (the unload step reads it).</summary>
    internal object? Peek() => data ?? (weakRef != null && weakRef.TryGetTarget(out var t) ? t : null);
}

/// <summary>Arguments of a loader's events: for a failure the error text, else nothing.</summary>
public class EventLoaderArgs : EventArgs
{
    public object? eventData;

    public EventLoaderArgs(object? eventData = null) => this.eventData = eventData;
}
