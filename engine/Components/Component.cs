using System.Collections;

namespace Engine;

/// <summary>
/// A behaviour attached to a scene object. Override the hooks you need; the host calls only the hooks a
/// type overrides (detected once per type). Hook order on one component:
/// <see cref="Awake"/> (inside AddComponent/Instantiate, or when its object first becomes active) →
/// <see cref="OnEnable"/> → <see cref="Start"/> (before its first frame) → each frame
/// <see cref="FixedUpdate"/> (0..n times) / <see cref="Update"/> / <see cref="LateUpdate"/> / <see cref="Draw"/> →
/// <see cref="OnDisable"/> → <see cref="OnDestroy"/>.
/// </summary>
public abstract class Component : EngineObject
{
    GameObject? owner;
    bool enabled = true;
    internal ComponentType? type;
    internal bool awoken, started, startQueued, live;
    internal readonly int[] slots = { -1, -1, -1, -1 };
    internal List<Coroutine>? coroutines;

    public GameObject GameObject => owner ?? throw new InvalidOperationException("component is not attached");
    public Transform Transform => GameObject.Transform;
    public EngineHost Host => GameObject.Host;
    public ComponentType ComponentType => type!;
    public override string Name { get => owner?.Name ?? ""; set { if (owner != null) owner.Name = value; } }

    internal void Attach(GameObject go, ComponentType t) { owner = go; type = t; }

    /// <summary>Disabled components get no frame hooks; their tasks keep running.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value || destroyed) return;
            enabled = value;
            if (owner == null || !awoken || !owner.activeInHierarchy) return;
            if (value) BecameEnabled(); else BecameDisabled();
        }
    }

    internal void SetEnabledRaw(bool value) => enabled = value;

    public bool IsActiveAndEnabled => live;

    // ---- hooks ----
    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    /// <summary>Adds this component's draw commands; runs after destroys, in the draw phase.</summary>
    protected internal virtual void Draw(DrawList list) { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    internal void RunAwake()
    {
        awoken = true;
        if (type!.Has(Hook.Awake)) Safe(Hook.Awake);
    }

    internal void BecameEnabled()
    {
        if (live) return;
        live = true;
        owner!.Transform.HierarchyChanged();
        if (type!.Has(Hook.OnEnable)) Safe(Hook.OnEnable);
        if (!live || destroyed) return;
        if (!started) { if (!startQueued) { startQueued = true; Host.QueueStart(this); } }
        else Host.Loop.Join(this);
    }

    internal void BecameDisabled()
    {
        if (!live) return;
        live = false;
        owner!.Transform.HierarchyChanged();
        Host.Loop.Leave(this);
        if (type!.Has(Hook.OnDisable)) Safe(Hook.OnDisable);
    }

    /// <summary>Run by the host before the first frame hooks of this component.</summary>
    internal void RunStart()
    {
        startQueued = false;
        if (!live || destroyed || started) return;
        started = true;
        if (type!.Has(Hook.Start)) Safe(Hook.Start);
        if (live && !destroyed) Host.Loop.Join(this);
    }

    internal void Safe(Hook hook)
    {
        var faults = HookFaults.Active;
        var mark = faults?.Enter(this, hook) ?? default;
        try
        {
            switch (hook)
            {
                case Hook.Awake: Awake(); break;
                case Hook.OnEnable: OnEnable(); break;
                case Hook.Start: Start(); break;
                case Hook.OnDisable: OnDisable(); break;
                case Hook.OnDestroy: OnDestroy(); break;
            }
        }
        catch (Exception e) { HookFaults.Threw(this, hook, e); }
        finally { faults?.Leave(mark); }
    }

    // ---- tasks ----

    /// <summary>Starts a resumable task; it runs now up to its first wait. Null if this object is inactive.</summary>
    public Coroutine? StartCoroutine(IEnumerator routine)
    {
        if (destroyed || owner == null || !owner.activeInHierarchy)
        {
            Log.Error($"StartCoroutine: {Name} is inactive or destroyed; the task was not started");
            (routine as IDisposable)?.Dispose();
            return null;
        }
        var c = new Coroutine(this, routine);
        (coroutines ??= new()).Add(c);
        Host.Tasks.Add(c);
        c.Advance();
        return c;
    }

    /// <summary>Stops a task and disposes it (its <c>finally</c> blocks run).</summary>
    public void StopCoroutine(Coroutine? c)
    {
        if (c != null && ReferenceEquals(c.Owner, this)) c.Stop();
    }

    public void StopAllCoroutines()
    {
        if (coroutines == null || coroutines.Count == 0) return;
        var all = coroutines.ToArray();
        foreach (var c in all) c.Stop();
        coroutines.Clear();
    }

    internal void CoroutineEnded(Coroutine c) => coroutines?.Remove(c);

    // ---- convenience ----
    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T AddComponent<T>() where T : Component => GameObject.AddComponent<T>();

    // ---- destroy ----

    internal override void DestroyNow()
    {
        if (destroyed) return;
        StopAllCoroutines();
        if (live) BecameDisabled();
        FinishDestroy();
        owner?.DetachComponent(this);
    }

    internal void FinishDestroy()
    {
        if (destroyed) return;
        if (live) { live = false; owner!.Transform.HierarchyChanged(); Host.Loop.Leave(this); }
        if (awoken && type!.Has(Hook.OnDestroy)) Safe(Hook.OnDestroy);
        destroyed = true;
    }
}
