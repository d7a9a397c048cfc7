using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>One hit of a ray or a shape cast.</summary>
public readonly record struct RaycastHit(Vector3 point, Vector3 normal, float distance, Collider collider)
{
    public Transform transform => collider.Transform;
    public GameObject gameObject => collider.GameObject;
    public Rigidbody? rigidbody => collider.attachedRigidbody;
}

public sealed partial class PhysicsWorld
{
    int queryMask = -1;
    RigidBody? queryIgnore;   // set by controller sweeps: skip their own body and every trigger
    DynamicTree.RayCastFilterPre rayPre = null!;
    DynamicTree.SweepCastFilterPre sweepPre = null!;
    DynamicTree.SweepCastFilterPost sweepPost = null!;
    readonly List<IDynamicTreeProxy> queryBuffer = new();

    // Queries never allocate: the filters are made once and read the mask from a field.
    void InitQueries()
    {
        rayPre = Accept;
        sweepPre = Accept;
        sweepPost = r => r.Lambda > 0f || r.Normal.LengthSquared() > 0f;
    }

    bool Accept(IDynamicTreeProxy proxy)
    {
        var c = OwnerOf(proxy);
        if (c == null || ((queryMask >> c.GameObject.Layer) & 1) == 0) return false;
        if (c.isTrigger && (queryIgnore != null || !QueriesHitTriggers)) return false;
        return queryIgnore == null || !ReferenceEquals(c.body, queryIgnore);
    }

    /// <summary>The nearest hit of a ray on the layers of <paramref name="layerMask"/> within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = -1)
    {
        hit = default;
        float len = direction.Length();
        if (!(len > 1e-12f) || !(maxDistance > 0f)) return false;
        SyncTransforms(layerMask);
        JVector dir = direction / len;
        queryMask = layerMask;
        queryIgnore = null;
        float max = MathF.Min(maxDistance, float.MaxValue);
        if (!world.DynamicTree.RayCast(origin, dir, max, rayPre, null, out var proxy, out var normal, out float lambda))
        {
            // a ray exactly along an edge shared by two triangles misses both: try once more a hair aside
            JVector aside = origin + Nudge(dir);
            if (!world.DynamicTree.RayCast(aside, dir, max, rayPre, null, out proxy, out normal, out lambda)) return false;
        }
        hit = new RaycastHit(origin + (Vector3)dir * lambda, normal, lambda, OwnerOf(proxy!)!);
        return true;
    }

    static Vector3 Nudge(Vector3 dir)
    {
        var u = Vector3.Normalize(Vector3.Cross(dir, MathF.Abs(dir.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX));
        var v = Vector3.Cross(dir, u);
        return u * 1.3e-4f + v * 0.7e-4f;
    }

    /// <summary>Every hit of a ray into <paramref name="results"/>, nearest first; the nearest ones win when it overflows.</summary>
    public int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = -1)
    {
        float len = direction.Length();
        if (results.Length == 0 || !(len > 1e-12f) || !(maxDistance > 0f)) return 0;
        SyncTransforms(layerMask);
        JVector o = origin, dir = direction / len;
        queryMask = layerMask;
        queryIgnore = null;
        queryBuffer.Clear();
        world.DynamicTree.Query(queryBuffer, o, dir);
        int count = 0;
        foreach (var proxy in queryBuffer)
        {
            if (proxy is not RigidBodyShape shape || !Accept(proxy)) continue;
            if (!shape.RayCast(o, dir, out var normal, out float lambda) || lambda > maxDistance || lambda < 0f) continue;
            count = Insert(results, count, new RaycastHit(origin + (Vector3)dir * lambda, normal, lambda, OwnerOf(proxy)!));
        }
        return count;
    }

    /// <summary>
    /// The nearest hit of a capsule (sphere centres <paramref name="point1"/>, <paramref name="point2"/>) moved along
    /// <paramref name="direction"/>; the distance is how far it travels. Pass a finite distance: sweeps are bounded.
    /// </summary>
    public bool CapsuleCast(Vector3 point1, Vector3 point2, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask = -1) =>
        CapsuleCast(point1, point2, radius, direction, out hit, maxDistance, layerMask, null);

    internal bool CapsuleCast(Vector3 point1, Vector3 point2, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, RigidBody? ignore)
    {
        hit = default;
        float len = direction.Length();
        if (!(len > 1e-12f) || !(maxDistance > 0f) || !(radius > 0f)) return false;
        SyncTransforms(layerMask);
        var (center, orientation, half) = CapsulePose(point1, point2);
        JVector dir = direction / len;
        queryMask = layerMask;
        queryIgnore = ignore;
        bool found = world.DynamicTree.SweepCastCapsule(radius, half, orientation, center, dir, MathF.Min(maxDistance, 1e6f),
            sweepPre, sweepPost, out var proxy, out _, out var pointB, out var normal, out float lambda);
        queryIgnore = null;
        if (!found) return false;
        hit = new RaycastHit(pointB, SurfaceNormal(normal, dir), lambda, OwnerOf(proxy!)!);
        return true;
    }

    /// <summary>Every hit of a capsule cast into <paramref name="results"/>, nearest first. Shapes it starts inside report distance 0.</summary>
    public int CapsuleCastNonAlloc(Vector3 point1, Vector3 point2, float radius, Vector3 direction, RaycastHit[] results, float maxDistance, int layerMask = -1)
    {
        float len = direction.Length();
        if (results.Length == 0 || !(len > 1e-12f) || !(maxDistance > 0f) || !(radius > 0f)) return 0;
        SyncTransforms(layerMask);
        maxDistance = MathF.Min(maxDistance, 1e6f);
        var (center, orientation, half) = CapsulePose(point1, point2);
        JVector dir = direction / len;
        var support = SupportPrimitives.CreateCapsule(radius, half);
        var ext = Vector3.Abs(point2 - point1) * 0.5f + new Vector3(radius);
        var end = (Vector3)center + (Vector3)dir * maxDistance;
        var box = new JBoundingBox(Vector3.Min((Vector3)center, end) - ext, Vector3.Max((Vector3)center, end) + ext);
        queryMask = layerMask;
        queryIgnore = null;
        queryBuffer.Clear();
        world.DynamicTree.Query(queryBuffer, box);
        int count = 0;
        foreach (var proxy in queryBuffer)
        {
            if (proxy is not RigidBodyShape shape || !Accept(proxy)) continue;
            if (!shape.Sweep(support, orientation, center, dir, out _, out var pointB, out var normal, out float lambda)) continue;
            if (lambda > maxDistance || lambda < 0f) continue;
            count = Insert(results, count, new RaycastHit(pointB, SurfaceNormal(normal, dir), lambda, OwnerOf(proxy)!));
        }
        return count;
    }

    static (JVector center, JQuaternion orientation, float half) CapsulePose(Vector3 p1, Vector3 p2)
    {
        var axis = p2 - p1;
        float l = axis.Length();
        var rot = Quaternion.Identity;
        if (l > 1e-6f)
        {
            var a = axis / l;
            var cross = Vector3.Cross(Vector3.UnitY, a);
            float dot = Vector3.Dot(Vector3.UnitY, a);
            rot = dot < -0.99999f ? Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI)
                : Quaternion.Normalize(new Quaternion(cross, 1f + dot));
        }
        return ((p1 + p2) * 0.5f, rot, l * 0.5f);
    }

    // Sweeps report the normal along the motion; callers want the surface's, facing back.
    static Vector3 SurfaceNormal(JVector sweepNormal, JVector dir)
    {
        Vector3 n = sweepNormal;
        float l = n.Length();
        return l > 1e-6f ? -n / l : -(Vector3)dir;
    }

    static int Insert(RaycastHit[] results, int count, in RaycastHit hit)
    {
        if (count == results.Length && hit.distance >= results[count - 1].distance) return count;
        int i = count < results.Length ? count : count - 1;
        while (i > 0 && results[i - 1].distance > hit.distance) { results[i] = results[i - 1]; i--; }
        results[i] = hit;
        return count < results.Length ? count + 1 : count;
    }
}
