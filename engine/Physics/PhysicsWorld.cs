using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>
/// The physics of one host over a Jitter2 world: colliders and rigid bodies register here while they are
/// enabled; <see cref="Step"/> runs in the host's fixed step (bodies move, collisions and triggers are
/// delivered); queries (PhysicsQueries.cs) first sync the poses that code wrote into transforms (PhysicsSync.cs).
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    readonly World world;
    readonly List<Collider> colliders = new();
    readonly List<Rigidbody> rigidbodies = new();
    readonly List<Collider> triggers = new();
    readonly Dictionary<RigidBodyShape, Collider> sharedOwners = new(ReferenceEqualityComparer.Instance);
    readonly int[] ignoreLayers = new int[Layers.Count];
    int syncedStamp = int.MinValue;
    bool disposed;

    internal PhysicsWorld()
    {
        world = new World { Gravity = new JVector(0f, -9.81f, 0f) };
        world.BroadPhaseFilter = new LayerFilter(this);
        world.DynamicTree.Filter = MayCollide;
        InitQueries();
    }

    /// <summary>The underlying Jitter2 world, for measurements that compare against it.</summary>
    public World RawWorld => world;

    public Vector3 Gravity { get => world.Gravity; set => world.Gravity = value; }

    /// <summary>Whether ray and capsule queries report trigger colliders (true by default).</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    public int ColliderCount => colliders.Count;
    public IReadOnlyList<Collider> Colliders => colliders;

    // ---- layers ----

    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        if ((uint)layer1 >= Layers.Count || (uint)layer2 >= Layers.Count)
            throw new ArgumentOutOfRangeException(nameof(layer1), "layers are 0 to 31");
        if (ignore) { ignoreLayers[layer1] |= 1 << layer2; ignoreLayers[layer2] |= 1 << layer1; }
        else { ignoreLayers[layer1] &= ~(1 << layer2); ignoreLayers[layer2] &= ~(1 << layer1); }
    }

    public bool GetIgnoreLayerCollision(int layer1, int layer2) =>
        (uint)layer1 < Layers.Count && (uint)layer2 < Layers.Count && (ignoreLayers[layer1] & (1 << layer2)) != 0;

    /// <summary>The layers that objects on <paramref name="layer"/> collide with.</summary>
    public int CollisionMask(int layer) => (uint)layer < Layers.Count ? ~ignoreLayers[layer] : 0;

    internal bool LayersCollide(Collider a, Collider b) => (ignoreLayers[a.GameObject.Layer] & (1 << b.GameObject.Layer)) == 0;

    // ---- registration ----

    internal void Add(Collider c)
    {
        if (c.world != null || disposed) return;
        c.world = this;
        c.index = colliders.Count;
        colliders.Add(c);
        c.Transform.AddPhysicsRef(c);
        var rb = c.GameObject.GetComponent<Rigidbody>();
        if (rb != null && rb.world == this && CanAttach(c, rb)) { c.attached = rb; rb.colliders.Add(c); }
        Build(c);
    }

    internal void Remove(Collider c)
    {
        if (c.world != this) return;
        Unbuild(c);
        if (c.attached != null) { c.attached.colliders.Remove(c); c.attached = null; }
        SwapRemove(colliders, c.index, static (x, i) => x.index = i);
        c.index = -1;
        c.world = null;
        c.Transform.RemovePhysicsRef(c);
        DropTriggerPairs(c);
    }

    // removes in O(1): the last entry fills the hole and learns its new slot
    static void SwapRemove<T>(List<T> list, int index, Action<T, int> reindex)
    {
        int last = list.Count - 1;
        list[index] = list[last];
        reindex(list[index], index);
        list.RemoveAt(last);
    }

    internal void Rebuild(Collider c)
    {
        if (c.world != this) return;
        Unbuild(c);
        Build(c);
    }

    internal void Add(Rigidbody rb)
    {
        if (rb.world != null || disposed) return;
        rb.world = this;
        rb.index = rigidbodies.Count;
        rigidbodies.Add(rb);
        rb.Transform.AddPhysicsRef(rb);
        var body = world.CreateRigidBody();
        body.Tag = rb;
        body.AffectedByGravity = rb.useGravity;
        Watch(body);
        rb.body = body;
        PoseBody(rb);
        // colliders of the object that were static move onto the body
        var own = rb.GameObject.GetComponents<Collider>();
        foreach (var c in own)
        {
            if (c.world != this || c.attached != null || !CanAttach(c, rb)) continue;
            Unbuild(c);
            c.attached = rb;
            rb.colliders.Add(c);
            Build(c);
        }
        ApplyMotion(rb);
    }

    internal void Remove(Rigidbody rb)
    {
        if (rb.world != this) return;
        var list = rb.colliders.ToArray();
        foreach (var c in list) { Unbuild(c); c.attached = null; Build(c); }
        rb.colliders.Clear();
        if (rb.body != null) world.Remove(rb.body);
        rb.body = null;
        SwapRemove(rigidbodies, rb.index, static (x, i) => x.index = i);
        rb.index = -1;
        rb.world = null;
        rb.Transform.RemovePhysicsRef(rb);
        CountDynamic();
    }

    internal void ApplyMotion(Rigidbody rb)
    {
        var body = rb.body;
        if (body == null) return;
        if (rb.isKinematic) { body.MotionType = MotionType.Kinematic; body.Velocity = JVector.Zero; CountDynamic(); return; }
        body.MotionType = MotionType.Dynamic;
        if (body.Shapes.Count > 0) body.SetMassInertia(rb.mass);
        body.SetActivationState(true);
        CountDynamic();
    }

    // Dynamic bodies in the world. Only they make contacts (Jitter pairs no two bodies of which neither is dynamic),
    // so while there are none a controller's body sleeps in the step: nothing there can touch it, and it costs the
    // step nothing. When the first comes, every controller wakes, as if it had been kept awake all along (see PoseController).
    int dynamicBodies;

    void CountDynamic()
    {
        int n = 0;
        foreach (var rb in rigidbodies)
            if (rb.body is { MotionType: MotionType.Dynamic }) n++;
        bool first = dynamicBodies == 0 && n > 0;
        dynamicBodies = n;
        if (!first) return;
        foreach (var c in colliders)
            if (c.shapes is [ControllerCapsule] && c.body != null) c.body.SetActivationState(true);
    }

    static bool CanAttach(Collider c, Rigidbody rb)
    {
        if (c is not MeshCollider) return c is not CharacterController;
        Log.Warning($"MeshCollider on {c.GameObject.Name}: a rigidbody cannot carry a triangle mesh; it stays static");
        return false;
    }

    void Build(Collider c)
    {
        c.builtScale = c.Transform.LossyScale;
        var rb = c.attached;
        if (rb == null && prebuilds.Count > 0 && c is MeshCollider mc && TakePrebuilt(mc, out var taken) is { } prebuilt)
        {
            prebuilt.Tag = c;
            Watch(prebuilt);
            c.body = prebuilt;
            PoseCollider(c);
            Built(c, taken);
            return;
        }
        var shapes = c.CreateShapes(c.builtScale);
        if (rb?.body != null)
        {
            var offset = c.center * c.builtScale;
            if (offset != Vector3.Zero)
                for (int i = 0; i < shapes.Length; i++) shapes[i] = new TransformedShape(shapes[i], offset);
            if (shapes.Length > 0) rb.body.AddShapes(shapes, MassInertiaUpdateMode.Preserve);
            foreach (var s in shapes) sharedOwners[s] = c;
            if (!rb.isKinematic && rb.body.Shapes.Count > 0) rb.body.SetMassInertia(rb.mass);
            c.body = rb.body;
        }
        else
        {
            var body = world.CreateRigidBody();
            body.Tag = c;
            if (shapes.Length > 0) body.AddShapes(shapes, MassInertiaUpdateMode.Preserve);
            body.MotionType = c.NeedsOwnMotion ? MotionType.Kinematic : MotionType.Static;
            body.AffectedByGravity = false;
            Watch(body);
            c.body = body;
            PoseCollider(c);
        }
        Built(c, shapes);
    }

    void Built(Collider c, RigidBodyShape[] shapes)
    {
        c.shapes = shapes;
        c.syncedVersion = c.Transform.ChainVersion;
        if (c.isTrigger) triggers.Add(c);
        Listed(c);
    }

    void Unbuild(Collider c)
    {
        if (c.isTrigger) triggers.Remove(c);
        var body = c.body;
        if (body == null) return;
        Unlisted(c);
        if (c.attached != null && ReferenceEquals(body, c.attached.body))
        {
            if (c.shapes.Length > 0) body.RemoveShapes(c.shapes, MassInertiaUpdateMode.Preserve);
            foreach (var s in c.shapes) sharedOwners.Remove(s);
            if (!c.attached.isKinematic && body.Shapes.Count > 0) body.SetMassInertia(c.attached.mass);
        }
        else RemoveBody(body);
        c.body = null;
        c.shapes = Array.Empty<RigidBodyShape>();
    }

    /// <summary>The collider a tree proxy belongs to, or null for foreign proxies.</summary>
    internal Collider? OwnerOf(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape s) return null;
        var tag = s.RigidBody.Tag;
        if (tag is Collider c) return c;
        return tag is Rigidbody && sharedOwners.TryGetValue(s, out var owner) ? owner : null;
    }

    /// <summary>One fixed step: poses in, simulate, poses out, then collisions and triggers.</summary>
    public void Step(float dt)
    {
        if (disposed || dt <= 0f) return;
        SyncTransforms();
        world.Step(dt, false);
        for (int i = 0; i < rigidbodies.Count; i++)
        {
            var rb = rigidbodies[i];
            if (rb.isKinematic || rb.body is not { IsActive: true } body) continue;
            var t = rb.Transform;
            t.Position = body.Position;
            t.Rotation = body.Orientation;
            rb.syncedVersion = t.ChainVersion;
        }
        DeliverCollisions();
        UpdateTriggers();
    }

    /// <summary>Whether the world was disposed: it then holds nothing and every query misses.</summary>
    public bool IsDisposed => disposed;

    /// <summary>
    /// Frees the Jitter2 world. Its bodies live in native memory that is freed with it, so every collider and
    /// rigid body still registered first lets go of its body and shapes: nothing can reach that memory afterwards.
    /// </summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (var p in prebuilds.ToArray()) p.Abandon();
        prebuilds.Clear();
        releasing.Clear();
        foreach (var c in colliders)
        {
            c.world = null; c.body = null; c.attached = null; c.index = -1;
            c.listIndex = -1; c.grid?.Release(); c.grid = null; c.gridTask = null; c.gridRefused = false; c.inCells = c.inWide = false;
            c.shapes = Array.Empty<RigidBodyShape>();
            c.Transform.RemovePhysicsRef(c);
        }
        foreach (var rb in rigidbodies)
        {
            rb.world = null; rb.body = null; rb.index = -1;
            rb.colliders.Clear();
            rb.Transform.RemovePhysicsRef(rb);
        }
        colliders.Clear();
        rigidbodies.Clear();
        statics.Clear();
        movers.Clear();
        controllerCells.Clear();
        controllerCount = 0;
        dynamicBodies = 0;
        triggers.Clear();
        sharedOwners.Clear();
        begun.Clear();
        contactCounts.Clear();
        triggerPairs.Clear();
        triggerEvents.Clear();
        foreach (var bucket in pending) bucket.Clear();
        pendingLayers = 0;
        world.Dispose();
    }

    /// <summary>
    /// The pairs the tree keeps for the step: shapes of two bodies, one of them a rigidbody's. A collider's own body is
    /// static or kinematic for all its life (and an inert body static), and two such bodies never make a contact, so
    /// the tree spares itself the pairs of controllers with the ground they walk on. Stable for a proxy's life, as the
    /// tree needs: a body's owner never changes between a rigidbody and anything else.
    /// </summary>
    static bool MayCollide(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (a is not RigidBodyShape sa || b is not RigidBodyShape sb) return true;
        var ba = sa.RigidBody; var bb = sb.RigidBody;
        return !ReferenceEquals(ba, bb) && (ba.Tag is Rigidbody || bb.Tag is Rigidbody);
    }

    sealed class LayerFilter(PhysicsWorld owner) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            // two static bodies never touch (and inert ones touch nothing)
            if (proxyA is RigidBodyShape { RigidBody: var ba } && proxyB is RigidBodyShape { RigidBody: var bb }
                && (ba.MotionType == MotionType.Static && bb.MotionType == MotionType.Static || IsInert(proxyA) || IsInert(proxyB))) return false;
            var a = owner.OwnerOf(proxyA);
            var b = owner.OwnerOf(proxyB);
            if (a == null || b == null) return true;
            if (a.isTrigger || b.isTrigger) return false;
            return owner.LayersCollide(a, b);
        }
    }
}
