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
        sweepPre = AcceptSweep;
        sweepPost = r =>
        {
            // overlaps at the start are no hits of a query; a controller's sweep is stopped at once by a solid it
            // starts touching and moves into (else it would pass into it); nor is one behind a triangle hit solved here
            if (!(r.Lambda > 0f || r.Normal.LengthSquared() > 0f))
                return queryIgnore != null && r.Entity is RigidBodyShape shape && StartTouchBlocks(shape);
            if (r.Lambda > sweepBest) return false;
            sweepBest = r.Lambda;
            return true;
        };
    }

    // The running sweep: its capsule axis, radius, unit direction and the nearest accepted hit so far.
    Vector3 sweepP1, sweepP2, sweepDir;
    float sweepRadius, sweepBest;
    // The narrow phase stops short of the exact time of impact by its tolerance: prune with room to spare.
    const float SweepPruneMargin = 0.02f;

    // a sweep along the capsule's own axis meets triangles with its leading sphere, and an upright capsule meets
    // upright capsules (characters): both solved exactly here, the nearest such hit kept in solved*
    bool sweepAxial, sweepUpright;

    /// <summary>Sets up the running sweep: the capsule, its unit direction and how far it may go.</summary>
    void BeginSweep(Vector3 p1, Vector3 p2, float radius, Vector3 dir, float maxDistance)
    {
        sweepP1 = p1; sweepP2 = p2; sweepDir = dir; sweepRadius = radius;
        sweepBest = MathF.Min(maxDistance, 1e6f);
        var axis = p2 - p1;
        float tiny = 1e-10f * MathF.Max(axis.LengthSquared(), 1e-12f);
        sweepAxial = Vector3.Cross(axis, dir).LengthSquared() <= tiny;
        sweepUpright = axis.X * axis.X + axis.Z * axis.Z <= tiny;
        touchProxy = null;
    }
    IDynamicTreeProxy? solvedProxy;
    Vector3 solvedPoint, solvedNormal;
    float solvedLambda;

    bool AcceptSweep(IDynamicTreeProxy proxy)
    {
        if (!Accept(proxy)) return false;
        bool? hit;
        float lambda;
        Vector3 point, normal;
        if (proxy is TriangleShape tri)
        {
            tri.GetWorldVertices(out var ja, out var jb, out var jc);
            if (!CanReach(ja, jb, jc)) return false;
            if (!sweepAxial) return true;
            hit = LeadingSphereHit(ja, jb, jc, out lambda, out point, out normal);
        }
        else if (proxy is CapsuleShape cap && sweepUpright) hit = UprightCapsuleHit(cap, out lambda, out point, out normal);
        else return true;
        // null: not surely apart at the start, or not a case solved here (the narrow phase decides); false: no hit
        if (hit == null) return true;
        if (hit == true && !(lambda > sweepBest))
        {
            sweepBest = solvedLambda = lambda;
            solvedProxy = proxy;
            solvedPoint = point;
            solvedNormal = normal;
        }
        return false;
    }

    /// <summary>
    /// The exact first touch of the sweeping capsule (upright) with an upright capsule it starts clear of; null when
    /// <paramref name="cap"/> leans or they are not surely apart at the start. Two upright capsules are as far apart as
    /// their axes' horizontal distance and the gap between their heights make together; over the sweep that distance
    /// squared is convex, so its first fall to the radii's sum is the first root, regime by regime of the height gap.
    /// </summary>
    bool? UprightCapsuleHit(CapsuleShape cap, out float lambda, out Vector3 point, out Vector3 normal)
    {
        lambda = 0f; point = default; normal = default;
        if (cap.RigidBody is not { } body) return null;
        var up = Vector3.Transform(Vector3.UnitY, (Quaternion)body.Orientation);
        if (cap.Length > 0f && MathF.Abs(up.Y) < 0.99999f) return null;
        var cb = (Vector3)body.Position;
        float hb = cap.Length * 0.5f, rb = cap.Radius, reach = sweepRadius + rb;
        float ya1 = MathF.Min(sweepP1.Y, sweepP2.Y), ya2 = MathF.Max(sweepP1.Y, sweepP2.Y), yb1 = cb.Y - hb, yb2 = cb.Y + hb;
        var mid = (sweepP1 + sweepP2) * 0.5f;
        var h0 = new Vector2(mid.X - cb.X, mid.Z - cb.Z);
        var dh = new Vector2(sweepDir.X, sweepDir.Z);
        float dy = sweepDir.Y;
        // the height gap is above − top (a over b), bottom − below (a under b), or 0 while the heights overlap
        float Gap(float t) => MathF.Max(0f, MathF.Max(ya1 + t * dy - yb2, yb1 - ya2 - t * dy));
        float g0 = Gap(0f);
        if (h0.LengthSquared() + g0 * g0 <= reach * reach * 1.0201f) return null;
        float end = sweepBest + SweepPruneMargin;
        Span<float> cuts = stackalloc float[4];
        int nc = 0;
        cuts[nc++] = 0f;
        if (MathF.Abs(dy) > 1e-9f)
        {
            float tu = (yb2 - ya1) / dy, tv = (yb1 - ya2) / dy;
            if (tu > 0f && tu < end) cuts[nc++] = tu;
            if (tv > 0f && tv < end) cuts[nc++] = tv;
            if (nc == 3 && cuts[2] < cuts[1]) (cuts[1], cuts[2]) = (cuts[2], cuts[1]);
        }
        cuts[nc++] = end;
        for (int i = 0; i + 1 < nc; i++)
        {
            float s = cuts[i], e = cuts[i + 1], m = (s + e) * 0.5f;
            // the gap on this stretch is c + k t
            float c = 0f, k = 0f;
            if (ya1 + m * dy - yb2 > 0f) { c = ya1 - yb2; k = dy; }
            else if (yb1 - ya2 - m * dy > 0f) { c = yb1 - ya2; k = -dy; }
            float qa = dh.LengthSquared() + k * k, qb = 2f * (Vector2.Dot(h0, dh) + c * k), qc = h0.LengthSquared() + c * c - reach * reach;
            float t;
            if (qa < 1e-12f) { if (!(qb < 0f)) continue; t = -qc / qb; }
            else
            {
                float disc = qb * qb - 4f * qa * qc;
                if (disc < 0f) continue;
                t = (-qb - MathF.Sqrt(disc)) / (2f * qa);
            }
            if (t < s || t > e) continue;
            if (t > sweepBest) return false;
            float yA = ya1 + t * dy, yA2 = ya2 + t * dy;
            // the nearest points of the two axes at the touch
            float pa, pb;
            if (yA - yb2 > 0f) { pa = yA; pb = yb2; }
            else if (yb1 - yA2 > 0f) { pa = yA2; pb = yb1; }
            else pa = pb = (MathF.Max(yA, yb1) + MathF.Min(yA2, yb2)) * 0.5f;
            var onA = new Vector3(mid.X + t * sweepDir.X, pa, mid.Z + t * sweepDir.Z);
            var onB = new Vector3(cb.X, pb, cb.Z);
            var n = onA - onB;
            float nl = n.Length();
            if (!(nl > 1e-9f)) return null;
            normal = n / nl;
            point = onB + normal * rb;
            lambda = t;
            return true;
        }
        return false;
    }

    /// <summary>
    /// The exact hit of the sweep's leading sphere (the axis end ahead) on a triangle the whole capsule starts clear
    /// of by its triangle's plane; null when it does not start clear that way. Solved about the sphere's start, so
    /// that map coordinates in the hundreds keep their precision: the face, then every edge and corner, the nearest.
    /// </summary>
    bool? LeadingSphereHit(Vector3 wa, Vector3 wb, Vector3 wc, out float lambda, out Vector3 point, out Vector3 normal)
    {
        lambda = 0f; point = default; normal = default;
        float r = sweepRadius;
        var d = sweepDir;
        bool leadsWith2 = Vector3.Dot(sweepP2 - sweepP1, d) >= 0f;
        var s = leadsWith2 ? sweepP2 : sweepP1;
        Vector3 a = wa - s, b = wb - s, c = wc - s;
        var n = Vector3.Cross(b - a, c - a);
        float nl = n.Length();
        if (!(nl > 1e-9f)) return null;
        n /= nl;
        var wound = n;   // the corners run counter-clockwise about this one
        float h1 = Vector3.Dot(sweepP1 - s - a, n), h2 = Vector3.Dot(sweepP2 - s - a, n);
        if (h1 < 0f) { n = -n; h1 = -h1; h2 = -h2; }
        if (!(h1 > r * 1.01f && h2 > r * 1.01f)) return null;
        float hs = leadsWith2 ? h2 : h1;
        float k = -Vector3.Dot(d, n);
        if (!(k > 1e-7f)) return false;   // parallel to the plane or leaving it
        float best = float.PositiveInfinity;
        Vector3 bestPoint = default;
        float lf = (hs - r) / k;
        var q = lf * d - r * n;
        // inside the face, by the side of each edge (a hair's room: a touch on an edge is the same touch), the
        // plane's first touch is the triangle's; else an edge or a corner is touched first
        float room = -1e-6f * MathF.Max(1f, Vector3.Dot(b - a, b - a) + Vector3.Dot(c - a, c - a));
        if (Vector3.Dot(Vector3.Cross(b - a, q - a), wound) >= room && Vector3.Dot(Vector3.Cross(c - b, q - b), wound) >= room
            && Vector3.Dot(Vector3.Cross(a - c, q - c), wound) >= room)
        {
            lambda = lf; point = q + s; normal = n;
            return true;
        }
        EdgeHit(d, r, a, b, ref best, ref bestPoint);
        EdgeHit(d, r, b, c, ref best, ref bestPoint);
        EdgeHit(d, r, c, a, ref best, ref bestPoint);
        CornerHit(d, r, a, ref best, ref bestPoint);
        CornerHit(d, r, b, ref best, ref bestPoint);
        CornerHit(d, r, c, ref best, ref bestPoint);
        if (float.IsPositiveInfinity(best)) return false;
        lambda = best;
        var centre = best * d;
        var away = centre - bestPoint;
        normal = away.LengthSquared() > 1e-12f ? Vector3.Normalize(away) : n;
        point = bestPoint + s;
        return true;
    }

    // a sphere leaving the origin along d against the cylinder round the edge u–w
    static void EdgeHit(Vector3 d, float r, Vector3 u, Vector3 w, ref float best, ref Vector3 point)
    {
        var e = w - u;
        float el = e.Length();
        if (!(el > 1e-9f)) return;
        var eu = e / el;
        var m = -u;
        var md = m - Vector3.Dot(m, eu) * eu;
        var dd = d - Vector3.Dot(d, eu) * eu;
        float qa = Vector3.Dot(dd, dd);
        if (!(qa > 1e-12f)) return;
        float qb = Vector3.Dot(md, dd), qc = Vector3.Dot(md, md) - r * r;
        float disc = qb * qb - qa * qc;
        if (disc < 0f) return;
        float l = (-qb - MathF.Sqrt(disc)) / qa;
        if (l < 0f || l >= best) return;
        float t = Vector3.Dot(m + l * d, eu);
        if (t < 0f || t > el) return;
        best = l;
        point = u + t * eu;
    }

    static void CornerHit(Vector3 d, float r, Vector3 v, ref float best, ref Vector3 point)
    {
        var m = -v;
        float qb = Vector3.Dot(m, d), qc = Vector3.Dot(m, m) - r * r;
        float disc = qb * qb - qc;
        if (disc < 0f) return;
        float l = -qb - MathF.Sqrt(disc);
        if (l < 0f || l >= best) return;
        best = l;
        point = v;
    }

    // the exact hit of the running sweep on a triangle: along the axis by its leading sphere, else (or not apart by
    // the plane) by every pair of features; null when not surely apart at the start. Controller moves solve all their
    // sweeps so; the public cast leaves the sideways ones to the narrow phase.
    bool? TriangleHit(Vector3 a, Vector3 b, Vector3 c, out float lambda, out Vector3 point, out Vector3 normal)
    {
        if (sweepAxial && LeadingSphereHit(a, b, c, out lambda, out point, out normal) is { } hit) return hit;
        return CapsuleTriangleHit(a, b, c, out lambda, out point, out normal);
    }

    /// <summary>
    /// False when the sweeping capsule cannot touch the triangle before the nearest hit so far: a cheap bound
    /// that spares the exact solvers and the narrow phase the ground triangles around the one the capsule meets first.
    /// </summary>
    bool CanReach(Vector3 wa, Vector3 wb, Vector3 wc)
    {
        // about the axis' middle, for precision far from the origin
        var m = (sweepP1 + sweepP2) * 0.5f;
        Vector3 a = wa - m, b = wb - m, c = wc - m;
        var n = Vector3.Cross(b - a, c - a);
        float nl = n.Length();
        if (!(nl > 1e-9f)) return true;
        n /= nl;
        float limit = sweepBest + SweepPruneMargin;
        float h1 = Vector3.Dot(sweepP1 - m - a, n), h2 = Vector3.Dot(sweepP2 - m - a, n);
        float dn = Vector3.Dot(sweepDir, n);
        // the least distance from the triangle's plane of any axis point over the sweep
        float across = 0f;
        if (h1 > 0f && h2 > 0f) across = MathF.Max(0f, MathF.Min(h1, h2) + MathF.Min(dn, 0f) * limit);
        else if (h1 < 0f && h2 < 0f) across = MathF.Max(0f, MathF.Min(-h1, -h2) - MathF.Max(dn, 0f) * limit);
        float reach = sweepRadius * sweepRadius * 1.001f;
        // too far off the plane already (the ground under a level walk, above a lift): no need of the rest
        if (across * across > reach) return false;
        // the least distance along the plane from the triangle of any axis point over the sweep
        var v = -ClosestOnTriangle(Vector3.Zero, a, b, c);
        var half = (sweepP2 - sweepP1) * 0.5f;
        float inPlane = (v - Vector3.Dot(v, n) * n).Length() - (half - Vector3.Dot(half, n) * n).Length();
        float drift = (sweepDir - dn * n).Length();
        float along = MathF.Max(0f, inPlane - drift * limit);
        return across * across + along * along <= reach;
    }

    // closest point of a triangle to p (Ericson, Real-Time Collision Detection 5.1.5)
    static Vector3 ClosestOnTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        Vector3 ab = b - a, ac = c - a, ap = p - a;
        float d1 = Vector3.Dot(ab, ap), d2 = Vector3.Dot(ac, ap);
        if (d1 <= 0f && d2 <= 0f) return a;
        var bp = p - b;
        float d3 = Vector3.Dot(ab, bp), d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0f && d4 <= d3) return b;
        float vc = d1 * d4 - d3 * d2;
        if (vc <= 0f && d1 >= 0f && d3 <= 0f) return a + d1 / (d1 - d3) * ab;
        var cp = p - c;
        float d5 = Vector3.Dot(ab, cp), d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0f && d5 <= d6) return c;
        float vb = d5 * d2 - d1 * d6;
        if (vb <= 0f && d2 >= 0f && d6 <= 0f) return a + d2 / (d2 - d6) * ac;
        float va = d3 * d6 - d5 * d4;
        if (va <= 0f && d4 - d3 >= 0f && d5 - d6 >= 0f) return b + (d4 - d3) / (d4 - d3 + (d5 - d6)) * (c - b);
        float denom = 1f / (va + vb + vc);
        return a + ab * (vb * denom) + ac * (vc * denom);
    }

    bool Accept(IDynamicTreeProxy proxy)
    {
        var c = OwnerOf(proxy);
        if (c == null || ((queryMask >> c.GameObject.Layer) & 1) == 0) return false;
        if (c.isTrigger && (queryIgnore != null || !QueriesHitTriggers)) return false;
        return queryIgnore == null || !ReferenceEquals(c.body, queryIgnore);
    }

    /// <summary>The nearest hit of a ray on the layers of <paramref name="layerMask"/> within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = -1) =>
        Raycast(origin, direction, out hit, maxDistance, layerMask, null);

    /// <summary>As the public ray; with <paramref name="ignore"/> (a controller's own body) that body and every trigger are skipped.</summary>
    internal bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, RigidBody? ignore)
    {
        hit = default;
        float len = direction.Length();
        if (disposed || !(len > 1e-12f) || !(maxDistance > 0f)) return false;
        SyncTransforms(layerMask);
        JVector dir = direction / len;
        queryMask = layerMask;
        queryIgnore = ignore;
        float max = MathF.Min(maxDistance, float.MaxValue);
        bool found;
        Collider? owner;
        JVector normal;
        float lambda;
        if (ignore == null && IsDown(dir) && DownRay(origin, max, layerMask, out found, out owner, out normal, out lambda))
        {
            // as the tree's ray below, once more a hair aside
            if (!found) DownRay(origin + Nudge(dir), max, layerMask, out found, out owner, out normal, out lambda);
        }
        else
        {
            found = world.DynamicTree.RayCast(origin, dir, max, rayPre, null, out var proxy, out normal, out lambda);
            // a ray exactly along an edge shared by two triangles misses both: try once more a hair aside
            if (!found) found = world.DynamicTree.RayCast(origin + Nudge(dir), dir, max, rayPre, null, out proxy, out normal, out lambda);
            owner = found ? OwnerOf(proxy!) : null;
        }
        queryIgnore = null;
        if (!found) return false;
        hit = new RaycastHit(origin + (Vector3)dir * lambda, normal, lambda, owner!);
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
        if (disposed || results.Length == 0 || !(len > 1e-12f) || !(maxDistance > 0f)) return 0;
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
        if (disposed || !(len > 1e-12f) || !(maxDistance > 0f) || !(radius > 0f)) return false;
        SyncTransforms(layerMask);
        var (center, orientation, half) = CapsulePose(point1, point2);
        JVector dir = direction / len;
        queryMask = layerMask;
        queryIgnore = ignore;
        BeginSweep(point1, point2, radius, dir, maxDistance);
        solvedProxy = null;
        bool found = world.DynamicTree.SweepCastCapsule(radius, half, orientation, center, dir, sweepBest,
            sweepPre, sweepPost, out var proxy, out _, out var pointB, out var normal, out float lambda);
        queryIgnore = null;
        if (solvedProxy != null && (!found || solvedLambda <= lambda))
        {
            hit = new RaycastHit(solvedPoint, solvedNormal, solvedLambda, OwnerOf(solvedProxy)!);
            solvedProxy = null;
            return true;
        }
        solvedProxy = null;
        if (!found) return false;
        if (ReferenceEquals(proxy, touchProxy)) { pointB = touchPoint; normal = -touchNormal; }
        touchProxy = null;
        hit = new RaycastHit(pointB, SurfaceNormal(normal, dir), lambda, OwnerOf(proxy!)!);
        return true;
    }

    /// <summary>Every hit of a capsule cast into <paramref name="results"/>, nearest first. Shapes it starts inside report distance 0.</summary>
    public int CapsuleCastNonAlloc(Vector3 point1, Vector3 point2, float radius, Vector3 direction, RaycastHit[] results, float maxDistance, int layerMask = -1)
    {
        float len = direction.Length();
        if (disposed || results.Length == 0 || !(len > 1e-12f) || !(maxDistance > 0f) || !(radius > 0f)) return 0;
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
