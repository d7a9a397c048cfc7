using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>
/// The queries of one controller move: what the move can reach is gathered once from the tree (a box around all of
/// its sweeps), then its casts and rays run over that short list, triangles and upright capsules solved exactly.
/// A cast or ray that leaves the box goes to the tree instead.
/// </summary>
public sealed partial class PhysicsWorld
{
    enum ReachKind : byte { Triangle, UprightCapsule, Other }

    struct Reachable
    {
        public RigidBodyShape shape;
        public ReachKind kind;
        public Vector3 a, b, c;   // a triangle's corners in world space
    }

    Reachable[] reach = new Reachable[64];
    int reachCount;
    JBoundingBox reachBox;
    int reachMask;
    RigidBody? reachIgnore;
    bool moveOpen, gathered;

    struct ReachSink(PhysicsWorld owner) : ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy item) => owner.Gather(item);
    }

    /// <summary>
    /// Opens a move's queries: gathers what lies in the box on <paramref name="mask"/>, other than
    /// <paramref name="ignore"/> (the controller's own body) and triggers. Poses must be synced.
    /// </summary>
    internal void BeginMove(Vector3 min, Vector3 max, int mask, RigidBody? ignore)
    {
        reachCount = 0;
        moveOpen = !disposed;
        gathered = false;
        reachBox = new JBoundingBox(min, max);
        reachMask = mask;
        reachIgnore = ignore;
    }

    // on the move's first cast or ray: a move that casts nothing queries nothing
    void GatherReach()
    {
        gathered = true;
        queryMask = reachMask;
        queryIgnore = reachIgnore;
        var sink = new ReachSink(this);
        world.DynamicTree.Query(ref sink, in reachBox);
        queryIgnore = null;
    }

    /// <summary>Closes the move's queries and lets go of what they held.</summary>
    internal void EndMove()
    {
        Array.Clear(reach, 0, reachCount);
        reachCount = 0;
        reachIgnore = null;
        moveOpen = false;
    }

    void Gather(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape shape || IsInert(proxy) || !Accept(proxy)) return;
        if (reachCount == reach.Length) Array.Resize(ref reach, reach.Length * 2);
        ref var e = ref reach[reachCount++];
        e.shape = shape;
        e.a = e.b = e.c = default;
        if (shape is TriangleShape tri)
        {
            e.kind = ReachKind.Triangle;
            tri.GetWorldVertices(out var ja, out var jb, out var jc);
            e.a = ja; e.b = jb; e.c = jc;
        }
        else e.kind = shape is CapsuleShape ? ReachKind.UprightCapsule : ReachKind.Other;
    }

    bool InReach(Vector3 min, Vector3 max) =>
        min.X >= reachBox.Min.X && min.Y >= reachBox.Min.Y && min.Z >= reachBox.Min.Z
        && max.X <= reachBox.Max.X && max.Y <= reachBox.Max.Y && max.Z <= reachBox.Max.Z;

    /// <summary>The nearest hit of the move's capsule swept along the unit <paramref name="dir"/>, as <see cref="CapsuleCast"/> with its own body ignored.</summary>
    internal bool MoveCast(Vector3 p1, Vector3 p2, float radius, Vector3 dir, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        if (!moveOpen || !(maxDistance > 0f) || !(radius > 0f)) return false;
        var end = dir * maxDistance;
        var lo = Vector3.Min(p1, p2) - new Vector3(radius) + Vector3.Min(end, Vector3.Zero);
        var hi = Vector3.Max(p1, p2) + new Vector3(radius) + Vector3.Max(end, Vector3.Zero);
        if (!InReach(lo, hi)) return CapsuleCast(p1, p2, radius, dir, out hit, maxDistance, reachMask, reachIgnore);
        if (!gathered) GatherReach();

        var (center, orientation, half) = CapsulePose(p1, p2);
        sweepP1 = p1; sweepP2 = p2; sweepDir = dir; sweepRadius = radius;
        sweepBest = MathF.Min(maxDistance, 1e6f);
        var axis = p2 - p1;
        sweepAxial = Vector3.Cross(axis, dir).LengthSquared() <= 1e-10f * MathF.Max(axis.LengthSquared(), 1e-12f);
        sweepUpright = axis.X * axis.X + axis.Z * axis.Z <= 1e-10f * MathF.Max(axis.LengthSquared(), 1e-12f);
        var support = SupportPrimitives.CreateCapsule(radius, half);
        JVector jdir = dir;
        touchProxy = null;
        queryIgnore = reachIgnore;
        RigidBodyShape? solved = null, swept = null;
        float solvedAt = float.PositiveInfinity, sweptAt = float.PositiveInfinity;
        Vector3 solvedP = default, solvedN = default, sweptP = default, sweptN = default;
        for (int i = 0; i < reachCount; i++)
        {
            ref var e = ref reach[i];
            bool? exact = null;
            float lambda = 0f;
            Vector3 point = default, normal = default;
            if (e.kind == ReachKind.Triangle)
            {
                if (!CanReach(e.a, e.b, e.c)) continue;
                exact = TriangleHit(e.a, e.b, e.c, out lambda, out point, out normal);
            }
            else if (e.kind == ReachKind.UprightCapsule && sweepUpright) exact = UprightCapsuleHit((CapsuleShape)e.shape, out lambda, out point, out normal);
            if (exact == false) continue;
            if (exact == true)
            {
                if (lambda > sweepBest) continue;
                sweepBest = solvedAt = lambda;
                solved = e.shape; solvedP = point; solvedN = normal;
                continue;
            }
            // the narrow phase decides; overlaps at the start count only as a solid the sweep starts touching and moves into
            if (!e.shape.Sweep(support, orientation, center, jdir, out _, out var pointB, out var sweepNormal, out float l)) continue;
            if (!(l > 0f || ((Vector3)sweepNormal).LengthSquared() > 0f))
            {
                if (!StartTouchBlocks(e.shape)) continue;
                l = 0f; pointB = touchPoint; sweepNormal = -touchNormal;
            }
            else if (l > sweepBest) continue;
            sweepBest = sweptAt = l;
            swept = e.shape; sweptP = pointB; sweptN = SurfaceNormal(sweepNormal, jdir);
        }
        queryIgnore = null;
        touchProxy = null;
        if (solved != null && solvedAt <= sweptAt)
        {
            hit = new RaycastHit(solvedP, solvedN, solvedAt, OwnerOf(solved)!);
            return true;
        }
        if (swept == null) return false;
        hit = new RaycastHit(sweptP, sweptN, sweptAt, OwnerOf(swept)!);
        return true;
    }

    /// <summary>The nearest hit of a ray along the unit <paramref name="dir"/> within the move's reach, as <see cref="Raycast(Vector3, Vector3, out RaycastHit, float, int)"/> with its own body ignored.</summary>
    internal bool MoveRay(Vector3 origin, Vector3 dir, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        if (!moveOpen || !(maxDistance > 0f)) return false;
        var end = origin + dir * maxDistance;
        if (!InReach(Vector3.Min(origin, end), Vector3.Max(origin, end))) return Raycast(origin, dir, out hit, maxDistance, reachMask, reachIgnore);
        if (!gathered) GatherReach();
        RigidBodyShape? nearest = null;
        float best = maxDistance;
        Vector3 bestNormal = default;
        JVector o = origin, jd = dir;
        for (int i = 0; i < reachCount; i++)
        {
            ref var e = ref reach[i];
            float lambda;
            Vector3 normal;
            if (e.kind == ReachKind.Triangle)
            {
                if (!RayTriangle(origin, dir, e.a, e.b, e.c, out lambda, out normal)) continue;
            }
            else
            {
                if (!e.shape.RayCast(o, jd, out var jn, out lambda) || lambda < 0f) continue;
                normal = jn;
            }
            if (lambda > best || nearest != null && lambda == best) continue;
            best = lambda; nearest = e.shape; bestNormal = normal;
        }
        if (nearest == null) return false;
        hit = new RaycastHit(origin + dir * best, bestNormal, best, OwnerOf(nearest)!);
        return true;
    }

    /// <summary>
    /// A ray on a triangle's front (the side its corners run counter-clockwise about), edges included so that a ray
    /// along an edge two triangles share hits one; the normal faces the ray.
    /// </summary>
    static bool RayTriangle(Vector3 origin, Vector3 dir, Vector3 wa, Vector3 wb, Vector3 wc, out float lambda, out Vector3 normal)
    {
        lambda = 0f; normal = default;
        // about the ray's origin, for precision far from the origin
        Vector3 a = wa - origin, b = wb - origin, c = wc - origin;
        var n = Vector3.Cross(b - a, c - a);
        float dn = Vector3.Dot(dir, n);
        if (!(dn < 0f)) return false;   // the back, or along the plane
        float h = Vector3.Dot(a, n);
        if (h > 0f) return false;       // the origin behind the plane
        lambda = h / dn;
        var p = lambda * dir;
        float room = -1e-6f * n.LengthSquared();
        if (Vector3.Dot(Vector3.Cross(b - a, p - a), n) < room || Vector3.Dot(Vector3.Cross(c - b, p - b), n) < room
            || Vector3.Dot(Vector3.Cross(a - c, p - c), n) < room) return false;
        normal = Vector3.Normalize(n);
        return true;
    }
}
