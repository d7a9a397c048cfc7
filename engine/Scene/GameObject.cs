namespace Engine;

/// <summary>
/// A scene object: a name, a layer, an active flag, a transform and components.
/// A new object is a root of the active scene of the current <see cref="EngineHost"/>.
/// </summary>
public sealed class GameObject : EngineObject
{
    readonly List<Component> components = new();
    bool activeSelf = true;
    internal bool activeInHierarchy;
    internal Scene? scene;   // set on roots only
    int layer;

    public EngineHost Host { get; }
    public Transform Transform { get; }
    public HideFlags HideFlags { get; set; }

    public GameObject(string name = "GameObject") : this(EngineHost.Current ?? throw new InvalidOperationException("no engine host: create an EngineHost first"), name, true) { }

    /// <summary>Creates the object and adds components of the given types (creation hooks run in order).</summary>
    public GameObject(string name, params Type[] componentTypes) : this(name)
    {
        foreach (var t in componentTypes) AddComponent(t);
    }

    /// <summary>
    /// A template root: in no scene, never active, so its components get no hooks until copied with
    /// <see cref="EngineObject.Instantiate{T}(T, Transform?, bool)"/>. Scene loads leave it alone and
    /// <see cref="Find"/> does not see it. Loaders build templates here, set component fields, then copy them.
    /// </summary>
    public static GameObject CreateTemplate(string name)
    {
        var host = EngineHost.Current ?? throw new InvalidOperationException("no engine host: create an EngineHost first");
        return new GameObject(host, name, false) { IsTemplate = true };
    }

    /// <summary>True for a root made by <see cref="CreateTemplate"/>.</summary>
    public bool IsTemplate { get; private init; }

    internal GameObject(EngineHost host, string name, bool live)
    {
        Host = host;
        Name = name;
        Transform = new Transform(this);
        if (live)
        {
            activeInHierarchy = true;
            host.Scenes.AddRoot(this, host.Scenes.ActiveScene);
        }
    }

    /// <summary>0–31; see <see cref="Layers"/>.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            if ((uint)value >= Layers.Count) throw new ArgumentOutOfRangeException(nameof(value), value, "layers are 0 to 31");
            if (layer == value) return;
            layer = value;
            Transform.LayerChanged();
        }
    }

    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy;

    /// <summary>The scene of this object's root.</summary>
    public Scene? Scene => Transform.Root.GameObject.scene;

    public void SetActive(bool value)
    {
        if (destroyed || activeSelf == value) return;
        activeSelf = value;
        RefreshActive();
    }

    internal void SetActiveSelfRaw(bool value) => activeSelf = value;

    /// <summary>Recomputes the active-in-hierarchy state of this subtree and runs enable/disable hooks where it changed.</summary>
    internal void RefreshActive()
    {
        var p = Transform.Parent;
        bool now = !destroyed && activeSelf && (p is null ? !IsTemplate : p.GameObject.activeInHierarchy);
        if (now == activeInHierarchy) return;
        activeInHierarchy = now;
        if (now)
        {
            for (int i = 0; i < components.Count; i++)
            {
                if (!activeInHierarchy) break;   // a creation hook deactivated the object
                var c = components[i];
                if (!c.awoken) c.RunAwake();
                if (!c.destroyed && c.Enabled && activeInHierarchy) c.BecameEnabled();
            }
        }
        else
        {
            for (int i = 0; i < components.Count; i++)
            {
                var c = components[i];
                c.StopAllCoroutines();
                if (c.awoken && c.Enabled) c.BecameDisabled();
            }
        }
        var children = Transform.children;
        for (int i = 0; i < children.Count; i++) children[i].GameObject.RefreshActive();
    }

    // ---- components ----

    public int ComponentCount => components.Count;
    public Component GetComponentAt(int index) => components[index];

    public T AddComponent<T>() where T : Component => (T)AddComponent(ComponentType.Of(typeof(T)));
    public Component AddComponent(Type type) => AddComponent(ComponentType.Of(type));

    /// <summary>Adds a component by class name through <see cref="ComponentRegistry"/>; null (and an error line) when the name is unknown.</summary>
    public Component? AddComponent(string className)
    {
        var t = ComponentRegistry.Find(className);
        if (t == null) { Log.Error($"AddComponent: no component class named \"{className}\""); return null; }
        return AddComponent(t);
    }

    internal Component AddComponent(ComponentType type)
    {
        if (destroyed) throw new InvalidOperationException($"AddComponent on destroyed object {Name}");
        var c = AttachRaw(type);
        if (activeInHierarchy)
        {
            c.RunAwake();
            if (!c.destroyed && c.Enabled && activeInHierarchy) c.BecameEnabled();
        }
        return c;
    }

    /// <summary>Creates and attaches a component without running hooks (used by cloning).</summary>
    internal Component AttachRaw(ComponentType type)
    {
        var c = type.Create();
        c.Attach(this, type);
        components.Add(c);
        return c;
    }

    internal void DetachComponent(Component c) => components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++) if (components[i] is T t && !components[i].destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        for (int i = 0; i < components.Count; i++)
            if (type.IsInstanceOfType(components[i]) && !components[i].destroyed) return components[i];
        return null;
    }

    /// <summary>By class name through <see cref="ComponentRegistry"/> (subclasses match too).</summary>
    public Component? GetComponent(string className)
    {
        var t = ComponentRegistry.Find(className);
        return t == null ? null : GetComponent(t);
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        for (int i = 0; i < components.Count; i++) if (components[i] is T t && !components[i].destroyed) into.Add(t);
    }

    /// <summary>This object first, then its children depth-first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var children = Transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            var r = children[i].GameObject.GetComponentInChildren<T>(includeInactive);
            if (r != null) return r;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    void CollectInChildren<T>(List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        GetComponents(into);
        var children = Transform.children;
        for (int i = 0; i < children.Count; i++) children[i].GameObject.CollectInChildren(into, includeInactive);
    }

    /// <summary>This object first, then its ancestors.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    // ---- finding ----

    /// <summary>
    /// An active object by name in the loaded scenes (kept objects included), or by path "Root/Child/Leaf"
    /// (a leading '/' requires the first name to be a root). Null when none.
    /// </summary>
    public static GameObject? Find(string nameOrPath)
    {
        var host = EngineHost.Current;
        return host == null || string.IsNullOrEmpty(nameOrPath) ? null : host.Scenes.Find(nameOrPath);
    }

    // ---- destroy ----

    internal override void DestroyNow()
    {
        if (destroyed) return;
        Transform.DestroyNow();
    }

    /// <summary>Destroy hooks of this subtree, then detach. Called through the transform.</summary>
    internal void DestroySubtree(bool detach)
    {
        bool wasActive = activeInHierarchy;
        // disable first so no hook runs on a half-destroyed subtree
        for (int i = components.Count - 1; i >= 0; i--)
        {
            var c = components[i];
            c.StopAllCoroutines();
            if (wasActive && c.awoken && c.Enabled) c.BecameDisabled();
        }
        activeInHierarchy = false;
        var children = Transform.children;
        for (int i = children.Count - 1; i >= 0; i--) children[i].GameObject.DestroySubtree(false);
        for (int i = components.Count - 1; i >= 0; i--) components[i].FinishDestroy();
        components.Clear();
        if (detach) Transform.DetachForDestroy();
        children.Clear();
        destroyed = true;
        Transform.destroyed = true;
    }
}
