using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine;

public sealed partial class PhysicsWorld
{
    readonly List<IDynamicTreeProxy> overlapQuery = new();
    // a solid the running sweep starts touching and moves into: where, and its surface's normal there
    IDynamicTreeProxy? touchProxy;
    Vector3 touchPoint, touchNormal;

    bool StartTouchBlocks(RigidBodyShape shape)
    {
        if (!Contact(shape, sweepP1, sweepP2, sweepRadius, out var pointB, out var normal, out _)) return false;
        // the normal runs from the capsule into the solid
        if (!(Vector3.Dot(normal, sweepDir) > 1e-3f)) return false;
        sweepBest = 0f;
        touchProxy = shape;
        touchPoint = pointB;
        touchNormal = -(Vector3)normal;
        return true;
    }

    /// <summary>Room left between a capsule taken out of a solid and that solid: enough for the next sweep to see it.</summary>
    internal const float PushClearance = 0.005f;

    /// <summary>
    /// How far an upright capsule (sphere centres <paramref name="p1"/> below, <paramref name="p2"/> above) must move
    /// to be <see cref="PushClearance"/> clear of the one solid it touches or sinks deepest into: a triangle pushes it out of its
    /// front (the side its corners run counter-clockwise about, the outside of a mesh), any other shape along its
    /// least way out. Zero when it overlaps nothing on the mask; <paramref name="ignore"/> (its own body) and
    /// triggers are skipped, and so are other characters' capsules, which push nothing. Poses must be synced.
    /// </summary>
    internal Vector3 PushOut(Vector3 p1, Vector3 p2, float radius, int mask, RigidBody? ignore)
    {
        if (disposed) return Vector3.Zero;
        var box = new JBoundingBox(Vector3.Min(p1, p2) - new Vector3(radius), Vector3.Max(p1, p2) + new Vector3(radius));
        queryMask = mask;
        queryIgnore = ignore;
        overlapQuery.Clear();
        world.DynamicTree.Query(overlapQuery, box);
        var best = Vector3.Zero;
        float bestDepth = 0f;
        foreach (var proxy in overlapQuery)
        {
            if (proxy is not RigidBodyShape shape || !Accept(proxy) || IsInert(proxy)) continue;
            if (OwnerOf(proxy) is CharacterController) continue;
            Vector3 push;
            if (shape is TriangleShape tri)
            {
                tri.GetWorldVertices(out var ja, out var jb, out var jc);
                push = TrianglePush(p1, p2, radius, ja, jb, jc);
            }
            else push = ConvexPush(shape, p1, p2, radius);
            float depth = push.LengthSquared();
            if (depth > bestDepth) { bestDepth = depth; best = push; }
        }
        queryIgnore = null;
        overlapQuery.Clear();
        return best;
    }

    static Vector3 TrianglePush(Vector3 p1, Vector3 p2, float r, Vector3 wa, Vector3 wb, Vector3 wc)
    {
        // about the capsule's middle, for precision far from the origin
        var m = (p1 + p2) * 0.5f;
        Vector3 a = wa - m, b = wb - m, c = wc - m, s1 = p1 - m, s2 = p2 - m;
        var n = Vector3.Cross(b - a, c - a);
        float nl = n.Length();
        if (!(nl > 1e-9f)) return Vector3.Zero;
        n /= nl;
        float touch = r + 1e-4f;
        float h1 = Vector3.Dot(s1 - a, n), h2 = Vector3.Dot(s2 - a, n);
        // most triangles near a capsule are the ground it stands a skin above: apart by their plane alone
        if (h1 >= touch && h2 >= touch || h1 <= -touch && h2 <= -touch) return Vector3.Zero;
        if (SegmentTriangleDistanceSq(s1, s2, a, b, c) >= touch * touch) return Vector3.Zero;
        float low = MathF.Min(h1, h2);
        float need = r + PushClearance - low;
        return need > 0f ? n * need : Vector3.Zero;
    }

    static Vector3 ConvexPush(RigidBodyShape shape, Vector3 p1, Vector3 p2, float r)
    {
        if (!Contact(shape, p1, p2, r, out _, out var normal, out float penetration)) return Vector3.Zero;
        if (!(penetration > -1e-4f)) return Vector3.Zero;
        // the normal runs from the capsule into the shape
        return -normal * (penetration + PushClearance);
    }

    /// <summary>
    /// The contact of a capsule (axis <paramref name="p1"/>–<paramref name="p2"/>) with a convex shape: the deepest
    /// (or closest) point on the shape, the normal from the capsule into it and the signed depth. Another capsule is
    /// solved in closed form; the rest, and capsules whose axes meet, by the general solver.
    /// </summary>
    static bool Contact(RigidBodyShape shape, Vector3 p1, Vector3 p2, float r, out Vector3 pointB, out Vector3 normal, out float penetration)
    {
        var body = shape.RigidBody;
        if (shape is CapsuleShape cap)
        {
            CapsuleAxis(cap, out var b1, out var b2);
            if (CapsuleContact.Solve(p1, p2, r, b1, b2, cap.Radius, out _, out pointB, out normal, out penetration)) return true;
        }
        var (center, orientation, half) = CapsulePose(p1, p2);
        var capsule = SupportPrimitives.CreateCapsule(r, half);
        bool found = NarrowPhase.Collision(capsule, shape, orientation, body.Orientation, center, body.Position,
            out _, out var jb, out var jn, out penetration);
        pointB = jb;
        normal = jn;
        return found;
    }

    // a capsule shape's axis in world space (its body's pose; the axis runs along the body's up)
    static void CapsuleAxis(CapsuleShape cap, out Vector3 p1, out Vector3 p2)
    {
        var body = cap.RigidBody;
        var c = (Vector3)body.Position;
        var up = Vector3.Transform(new Vector3(0f, cap.Length * 0.5f, 0f), (Quaternion)body.Orientation);
        p1 = c - up;
        p2 = c + up;
    }

    static float SegmentTriangleDistanceSq(Vector3 s1, Vector3 s2, Vector3 a, Vector3 b, Vector3 c)
    {
        var n = Vector3.Cross(b - a, c - a);
        float h1 = Vector3.Dot(s1 - a, n), h2 = Vector3.Dot(s2 - a, n);
        if (h1 * h2 <= 0f && h1 != h2)
        {
            // the segment crosses the plane: inside the triangle there, they meet
            var x = s1 + (s2 - s1) * (h1 / (h1 - h2));
            if (Vector3.Dot(Vector3.Cross(b - a, x - a), n) >= 0f && Vector3.Dot(Vector3.Cross(c - b, x - b), n) >= 0f
                && Vector3.Dot(Vector3.Cross(a - c, x - c), n) >= 0f) return 0f;
        }
        float best = Vector3.DistanceSquared(s1, ClosestOnTriangle(s1, a, b, c));
        best = MathF.Min(best, Vector3.DistanceSquared(s2, ClosestOnTriangle(s2, a, b, c)));
        best = MathF.Min(best, SegmentSegmentDistanceSq(s1, s2, a, b));
        best = MathF.Min(best, SegmentSegmentDistanceSq(s1, s2, b, c));
        best = MathF.Min(best, SegmentSegmentDistanceSq(s1, s2, c, a));
        return best;
    }

    static float SegmentSegmentDistanceSq(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2)
    {
        CapsuleContact.ClosestPoints(p1, q1, p2, q2, out var c1, out var c2);
        return Vector3.DistanceSquared(c1, c2);
    }
}
