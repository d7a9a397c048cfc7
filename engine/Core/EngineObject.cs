using System.Diagnostics.CodeAnalysis;

namespace Engine;

/// <summary>
/// Base of everything the engine owns (scene objects, transforms, components, assets).
/// A destroyed object compares equal to null through the overloaded <c>==</c>; use <see cref="IsAlive"/>
/// or <see cref="Alive"/> where a plain reference test is wanted. <see cref="Equals(object?)"/> stays a
/// reference test so destroyed objects still work as dictionary keys.
/// </summary>
public abstract class EngineObject
{
    // process-wide by design: ids stay unique across runs
    static int nextId;

    public int InstanceId { get; } = Interlocked.Increment(ref nextId);
    public virtual string Name { get; set; } = "";
    internal bool destroyed;
    internal bool destroyQueued;

    /// <summary>False once the object was destroyed (after the deferred destroy ran, or at once for an immediate one).</summary>
    public bool IsAlive => !destroyed;

    /// <summary>True when <paramref name="obj"/> is a live object.</summary>
    public static bool Alive([NotNullWhen(true)] EngineObject? obj) => obj is not null && !obj.destroyed;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aGone = a is null || a.destroyed, bGone = b is null || b.destroyed;
        if (aGone || bGone) return aGone && bGone;
        return ReferenceEquals(a, b);
    }
    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);
    public override bool Equals(object? obj) => ReferenceEquals(this, obj);
    public override int GetHashCode() => InstanceId;
    public override string ToString() => destroyed ? $"{Name} (destroyed)" : Name;

    /// <summary>Destroys at the end of the current frame (after late hooks and end-of-frame waits).</summary>
    public static void Destroy(EngineObject? obj, float delaySeconds = 0f)
    {
        if (obj is null || obj.destroyed) return;
        var host = obj switch
        {
            GameObject g => g.Host,
            Component c => c.Host,
            Transform t => t.GameObject.Host,
            _ => null,
        };
        if (host == null || host.IsDisposed) { obj.DestroyNow(); return; }   // assets go at once
        host.QueueDestroy(obj, delaySeconds);
    }

    /// <summary>Destroys now: destroy hooks run before this returns.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.destroyed) return;
        obj.DestroyNow();
    }

    /// <summary>Keeps a scene object (the root of its hierarchy) across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject? obj)
    {
        var go = obj switch { GameObject g => g, Component c => c.GameObject, Transform t => t.GameObject, _ => null };
        if (!Alive(go)) return;
        go.Host.Scenes.Keep(go.Transform.Root.GameObject);
    }

    /// <summary>Deep copy of a scene object (with children and components) or of a component's object.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null, bool worldPositionStays = false) where T : EngineObject
        => ObjectCloner.Instantiate(original, parent, worldPositionStays);

    public static T Instantiate<T>(T original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) where T : EngineObject
    {
        var copy = ObjectCloner.Instantiate(original, parent, false);
        var t = copy switch { GameObject g => g.Transform, Component c => c.Transform, Transform tr => tr, _ => null };
        if (t != null) { t.Position = position; t.Rotation = rotation; }
        return copy;
    }

    /// <summary>Runs the destroy of this object now. Implementations set <see cref="destroyed"/>.</summary>
    internal abstract void DestroyNow();
}
