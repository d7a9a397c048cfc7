using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;

namespace Engine;

/// <summary>Receives trigger overlaps of the colliders on its object (called in the physics step).</summary>
public interface ITriggerListener
{
    void OnTriggerEnter(Collider other) { }
    void OnTriggerStay(Collider other) { }
    void OnTriggerExit(Collider other) { }
}

/// <summary>Receives the start of a contact between a collider of its object and another one.</summary>
public interface ICollisionListener
{
    void OnCollisionEnter(Collision collision);
}

public readonly record struct ContactPoint(Vector3 point, Vector3 normal, Collider thisCollider, Collider otherCollider);

/// <summary>A contact as seen by one side: the other collider, its object, points and relative velocity.</summary>
public sealed class Collision
{
    public Collider collider { get; }
    public GameObject gameObject => collider.GameObject;
    public Transform transform => collider.Transform;
    public Rigidbody? rigidbody => collider.attachedRigidbody;
    /// <summary>The other object's velocity minus this one's.</summary>
    public Vector3 relativeVelocity { get; }
    public ContactPoint[] contacts { get; }
    public int contactCount => contacts.Length;

    internal Collision(Collider other, Vector3 relativeVelocity, ContactPoint[] contacts)
    {
        collider = other;
        this.relativeVelocity = relativeVelocity;
        this.contacts = contacts;
    }
}

public sealed partial class PhysicsWorld
{
    sealed class TriggerPair { public Collider A = null!, B = null!; public int Stamp; }

    readonly Dictionary<long, int> contactCounts = new();
    readonly List<(Arbiter arbiter, Collider a, Collider b, Vector3 va, Vector3 vb)> begun = new();
    readonly Dictionary<long, TriggerPair> triggerPairs = new();
    List<(int kind, Collider a, Collider b)> triggerEvents = new();
    List<(int kind, Collider a, Collider b)> deliveringTriggers = new();   // the events being delivered: no copy a step
    bool delivering;
    readonly List<IDynamicTreeProxy> overlapBuffer = new();
    readonly List<long> goneKeys = new();
    readonly Stack<TriggerPair> freePairs = new();
    readonly List<Collider> exitOthers = new();      // the other sides of overlaps a collider leaving ended   // pairs that ended, for the next overlap to begin

    TriggerPair NewPair(Collider a, Collider b)
    {
        var pair = freePairs.Count > 0 ? freePairs.Pop() : new TriggerPair();
        pair.A = a; pair.B = b; pair.Stamp = 0;
        return pair;
    }

    void FreePair(TriggerPair pair)
    {
        pair.A = pair.B = null!;
        freePairs.Push(pair);
    }
    Action<Arbiter>? onBegin, onEnd;
    int triggerStamp;

    static long PairKey(Collider a, Collider b)
    {
        int x = a.InstanceId, y = b.InstanceId;
        if (x > y) (x, y) = (y, x);
        return ((long)x << 32) | (uint)y;
    }

    static Collider? ColliderOfBody(RigidBody body) =>
        body.Tag switch { Collider c => c, Rigidbody rb when rb.colliders.Count > 0 => rb.colliders[0], _ => null };

    void Watch(RigidBody body)
    {
        onBegin ??= OnBegin;
        onEnd ??= OnEnd;
        body.BeginCollide += onBegin;
        body.EndCollide += onEnd;
    }

    // Jitter raises both events on each of the two bodies; a pair of colliders counts its shape contacts.
    void OnBegin(Arbiter arb)
    {
        var a = ColliderOfBody(arb.Body1);
        var b = ColliderOfBody(arb.Body2);
        if (a == null || b == null || ReferenceEquals(a, b)) return;
        foreach (var e in begun) if (ReferenceEquals(e.arbiter, arb)) return;
        long key = PairKey(a, b);
        contactCounts.TryGetValue(key, out int n);
        contactCounts[key] = n + 1;
        // velocities are read here, before the solver resolves the impact
        if (n == 0) begun.Add((arb, a, b, arb.Body1.Velocity, arb.Body2.Velocity));
    }

    void OnEnd(Arbiter arb)
    {
        var a = ColliderOfBody(arb.Body1);
        var b = ColliderOfBody(arb.Body2);
        if (a == null || b == null) return;
        long key = PairKey(a, b);
        if (!contactCounts.TryGetValue(key, out int n)) return;
        if (n <= 1) contactCounts.Remove(key); else contactCounts[key] = n - 1;
    }

    void DeliverCollisions()
    {
        if (begun.Count == 0) return;
        var list = begun.ToArray();
        begun.Clear();
        foreach (var (arb, a, b, va, vb) in list)
        {
            if (!a.IsAlive || !b.IsAlive) continue;
            var points = ContactsOf(arb, a, b);
            var forA = new Collision(b, vb - va, points);
            var flipped = new ContactPoint[points.Length];
            for (int i = 0; i < points.Length; i++) flipped[i] = new ContactPoint(points[i].point, -points[i].normal, b, a);
            var forB = new Collision(a, va - vb, flipped);
            Notify(a.GameObject, forA);
            Notify(b.GameObject, forB);
        }
    }

    static ContactPoint[] ContactsOf(Arbiter arb, Collider a, Collider b)
    {
        if (arb.Handle.IsZero) return Array.Empty<ContactPoint>();
        ref var data = ref arb.Handle.Data;
        var result = new List<ContactPoint>(4);
        Vector3 p1 = arb.Body1.Position;
        void Take(in ContactData.Contact c, uint mask, uint usage)
        {
            if ((usage & mask) == 0) return;
            result.Add(new ContactPoint(p1 + (Vector3)c.RelativePosition1, c.Normal, a, b));
        }
        uint u = data.UsageMask;
        Take(data.Contact0, ContactData.MaskContact0, u);
        Take(data.Contact1, ContactData.MaskContact1, u);
        Take(data.Contact2, ContactData.MaskContact2, u);
        Take(data.Contact3, ContactData.MaskContact3, u);
        return result.ToArray();
    }

    static void Notify(GameObject go, Collision c)
    {
        for (int i = 0; i < go.ComponentCount; i++)
        {
            if (go.GetComponentAt(i) is not ICollisionListener l || go.GetComponentAt(i) is not { IsActiveAndEnabled: true }) continue;
            try { l.OnCollisionEnter(c); } catch (Exception e) { Log.Exception(e); }
        }
    }

    // ---- triggers ----

    // A trigger overlaps a collider when their layers collide and one side moves (a rigidbody or a controller).
    void UpdateTriggers()
    {
        if (triggers.Count == 0 && triggerPairs.Count == 0) return;
        int stamp = ++triggerStamp;
        // nothing here calls out (the events go at the end): the list holds still
        for (int ti = 0; ti < triggers.Count; ti++)
        {
            var t = triggers[ti];
            if (t.world != this) continue;
            foreach (var shape in t.shapes)
            {
                overlapBuffer.Clear();
                var box = shape.WorldBoundingBox;
                world.DynamicTree.Query(overlapBuffer, box);
                foreach (var proxy in overlapBuffer)
                {
                    var o = OwnerOf(proxy);
                    if (o == null || ReferenceEquals(o, t) || !LayersCollide(t, o)) continue;
                    if (t.attached != null && ReferenceEquals(t.attached, o.attached)) continue;
                    if (t.attached == null && o.attached == null && t is not CharacterController && o is not CharacterController) continue;
                    long key = PairKey(t, o);
                    if (triggerPairs.TryGetValue(key, out var pair) && pair.Stamp == stamp) continue;
                    if (!Overlaps(shape, (RigidBodyShape)proxy)) continue;
                    if (pair == null) { triggerPairs[key] = pair = NewPair(t, o); triggerEvents.Add((0, t, o)); }
                    else triggerEvents.Add((1, pair.A, pair.B));
                    pair.Stamp = stamp;
                }
            }
        }
        goneKeys.Clear();
        foreach (var (key, pair) in triggerPairs)
            if (pair.Stamp != stamp) { goneKeys.Add(key); triggerEvents.Add((2, pair.A, pair.B)); }
        foreach (var k in goneKeys)
            if (triggerPairs.Remove(k, out var gone)) FreePair(gone);
        DeliverTriggers();
    }

    static bool Overlaps(RigidBodyShape a, RigidBodyShape b)
    {
        var ba = a.RigidBody; var bb = b.RigidBody;
        return NarrowPhase.Overlap(a, b, ba.Orientation, bb.Orientation, ba.Position, bb.Position);
    }

    void DeliverTriggers()
    {
        // listeners may add events while these go out: they wait in the other list (for the next step, should a
        // listener step the physics itself)
        if (triggerEvents.Count == 0 || delivering) return;
        delivering = true;
        var list = triggerEvents;
        triggerEvents = deliveringTriggers;
        deliveringTriggers = list;
        try
        {
            foreach (var (kind, a, b) in list)
            {
                if (!a.IsAlive || !b.IsAlive) continue;
                NotifyTrigger(a.GameObject, kind, b);
                NotifyTrigger(b.GameObject, kind, a);
            }
        }
        finally { list.Clear(); delivering = false; }
    }

    static void NotifyTrigger(GameObject go, int kind, Collider other)
    {
        for (int i = 0; i < go.ComponentCount; i++)
        {
            var comp = go.GetComponentAt(i);
            if (comp is not ITriggerListener l || !comp.IsActiveAndEnabled) continue;
            try
            {
                if (kind == 0) l.OnTriggerEnter(other);
                else if (kind == 1) l.OnTriggerStay(other);
                else l.OnTriggerExit(other);
            }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    /// <summary>
    /// A collider leaving the world ends its overlaps: the other side hears the exit at once if it is alive. All of
    /// them end before any exit goes out, as a listener may take another collider out meanwhile (and come back here).
    /// </summary>
    void DropTriggerPairs(Collider c)
    {
        if (triggerPairs.Count == 0) return;
        goneKeys.Clear();
        foreach (var (key, pair) in triggerPairs)
            if (ReferenceEquals(pair.A, c) || ReferenceEquals(pair.B, c)) goneKeys.Add(key);
        // the others wait at the end of a list that calls from the listeners add to and take back off
        int start = exitOthers.Count;
        foreach (var k in goneKeys)
            if (triggerPairs.Remove(k, out var pair))
            {
                exitOthers.Add(ReferenceEquals(pair.A, c) ? pair.B : pair.A);
                FreePair(pair);
            }
        goneKeys.Clear();
        int end = exitOthers.Count;
        try
        {
            for (int i = start; i < end; i++)
            {
                var other = exitOthers[i];
                if (other.IsAlive && c.IsAlive && other.GameObject != null) NotifyTrigger(other.GameObject, 2, c);
            }
        }
        finally { exitOthers.RemoveRange(start, exitOthers.Count - start); }
    }
}
