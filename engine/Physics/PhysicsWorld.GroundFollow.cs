using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine;

public sealed partial class PhysicsWorld
{
    // beyond the sweeps' box: a ray that checks a step looks a few thousandths past the capsule
    const float SweptMargin = 0.05f;

    /// <summary>
    /// The open move's reach as a ground follow sees it: true when everything the move can meet is one walkable plane
    /// of triangles below the capsule (capsules that none of its sweeps comes near are left out, and so is whatever
    /// lies out of the sweeps' box <paramref name="sweptMin"/>–<paramref name="sweptMax"/>: no cast or ray of the walk
    /// looks at it). Then the plane, facing up, is <paramref name="normal"/>·p = <paramref name="offset"/>. False when
    /// anything else is in reach, the ground is not one plane, or a cast of the move would leave the gathered box. The
    /// walk is <paramref name="path"/>: from the lower sphere's centre <paramref name="low"/>, up, across, down.
    /// </summary>
    internal bool MoveReachIsPlane(Vector3 sweptMin, Vector3 sweptMax, Vector3 low, in FollowPath path,
        float minGroundY, out Vector3 normal, out float offset)
    {
        normal = Vector3.UnitY;
        offset = 0f;
        if (!moveOpen || !InReach(sweptMin, sweptMax)) return false;
        if (!gathered) GatherReach();
        // the walk's casts take what their own boxes meet, its rays look a few thousandths past the capsule
        var lo = sweptMin - new Vector3(SweptMargin);
        var hi = sweptMax + new Vector3(SweptMargin);
        var horizontal = path.horizontal;
        float clearance = path.radius + path.skin + 1e-3f;
        // the xz band the capsule's sweeps cover: an upright capsule whose box stays out of it is never met
        var bandLo = Vector3.Min(low, low + horizontal) - new Vector3(clearance);
        var bandHi = Vector3.Max(low, low + horizontal) + new Vector3(clearance);
        // the other shapes first (a crowd's neighbours, the common reason to take the sweeps), then the triangles
        var boxes = reach.boxes;
        int count = reach.count;
        for (int i = 0; i < count; i++)
        {
            ref var e = ref boxes[i];
            if (e.kind == MoveReach.Kind.Triangle || !Overlaps(e.min, e.max, lo, hi)) continue;
            if (e.kind != MoveReach.Kind.UprightCapsule) return false;
            if (e.min.X > bandHi.X || e.max.X < bandLo.X || e.min.Z > bandHi.Z || e.max.Z < bandLo.Z) continue;
            if (!path.Misses((CapsuleShape)reach.sources[i].shape, low)) return false;
        }
        bool any = false;
        // about the lower sphere's centre, for precision far from the origin
        for (int i = 0; i < count; i++)
        {
            ref var e = ref boxes[i];
            if (e.kind != MoveReach.Kind.Triangle || !Overlaps(e.min, e.max, lo, hi)) continue;
            ref var t = ref reach.corners[i];
            var n = Vector3.Cross(t.b - t.a, t.c - t.a);
            float nl = n.Length();
            if (!(nl > 1e-9f)) return false;
            n /= nl;
            if (n.Y < 0f) n = -n;
            if (n.Y < minGroundY) return false;
            float d = Vector3.Dot(n, t.a - low);
            if (!any) { normal = n; offset = d; any = true; continue; }
            if (Vector3.DistanceSquared(n, normal) > 1e-10f || MathF.Abs(d - offset) > 1e-5f) return false;
        }
        if (!any) return false;
        offset += Vector3.Dot(normal, low);
        return true;
    }

    /// <summary>
    /// Whether the point <paramref name="p"/> of the reach's plane lies inside one of its triangles by at least
    /// <paramref name="margin"/> (a face, not an edge or a corner, is touched there); with <paramref name="frontUp"/>
    /// only a triangle whose front faces up counts (a ray down meets only fronts). Only triangles whose boxes hold the
    /// point are looked at: the plane's, where the point lies in the sweeps' box.
    /// </summary>
    internal bool MoveReachPlaneHolds(Vector3 p, Vector3 normal, float margin, bool frontUp)
    {
        var boxes = reach.boxes;
        for (int i = 0, count = reach.count; i < count; i++)
        {
            ref var e = ref boxes[i];
            if (e.kind != MoveReach.Kind.Triangle || !Overlaps(e.min, e.max, p - Pad, p + Pad)) continue;
            ref var t = ref reach.corners[i];
            Vector3 a = t.a - p, b = t.b - p, c = t.c - p;
            // the signed distances of p from the three edges, in the plane, all on the inner side
            float s = Vector3.Dot(Vector3.Cross(b - a, c - a), normal) >= 0f ? 1f : -1f;
            if (frontUp && s < 0f) continue;
            if (Inside(a, b, normal, s, margin) && Inside(b, c, normal, s, margin) && Inside(c, a, normal, s, margin)) return true;
        }
        return false;
    }

    // p (the origin) on the inner side of the edge u–v by at least margin
    static bool Inside(Vector3 u, Vector3 v, Vector3 normal, float sign, float margin)
    {
        var edge = v - u;
        float el = edge.Length();
        if (!(el > 1e-9f)) return false;
        // the inward direction in the plane is normal × edge (counter-clockwise about the normal)
        float dist = sign * Vector3.Dot(Vector3.Cross(normal, edge), -u) / el;
        return dist >= margin;
    }
}

/// <summary>
/// A ground follow's walk as its sweeps go: the capsule (axis half-length <see cref="half"/>) up by
/// <see cref="up"/>, across by <see cref="horizontal"/> (its cast a skin further), down by <see cref="down"/> (its cast
/// a skin further); the rays that follow stay within the swept capsules but for a few hundredths.
/// </summary>
internal readonly record struct FollowPath(float radius, float half, float skin, Vector3 horizontal, float up, float down)
{
    // beyond the radii: the few hundredths of the rays that look past the capsule at its landing, and the general
    // solver's early touch where a sweep goes to it
    const float Margin = 0.04f;

    /// <summary>
    /// True when no sweep or ray of the walk from <paramref name="low"/> comes near the capsule: its axis stays further
    /// from the moving capsule's than both radii and a margin, up, across and down. Two upright axes are as far apart
    /// as the root of their horizontal distance squared and their heights' gap squared; a leaning capsule is taken as
    /// the upright one about its axis's middle, wider by the axis's horizontal half-spread.
    /// </summary>
    public bool Misses(CapsuleShape cap, Vector3 low)
    {
        var body = cap.RigidBody;
        var mid = (Vector3)body.Position - low;
        var axis = Vector3.Transform(new Vector3(0f, cap.Length * 0.5f, 0f), (Quaternion)body.Orientation);
        float reach = radius + cap.Radius + new Vector2(axis.X, axis.Z).Length() + Margin;
        float ay = MathF.Abs(axis.Y), b1 = mid.Y - ay, b2 = mid.Y + ay;
        var q = new Vector2(mid.X, mid.Z);
        var h = new Vector2(horizontal.X, horizontal.Z);
        float hl = h.Length();
        var far = hl > 0f ? h * ((hl + skin) / hl) : h;
        // the moving axis runs from 0 to 2·half above low: rising, at the top across, then coming down
        float top = 2f * half;
        return Apart(q.LengthSquared(), Gap(0f, top + up, b1, b2), reach)
            && Apart(SegmentDistanceSquared(q, far), Gap(up, top + up, b1, b2), reach)
            && Apart(Vector2.DistanceSquared(q, h), Gap(up - down - skin, top + up, b1, b2), reach);
    }

    static bool Apart(float h2, float gap, float reach) => h2 + gap * gap > reach * reach;

    // the gap between the heights lo–hi and b1–b2, 0 where they overlap
    static float Gap(float lo, float hi, float b1, float b2) => MathF.Max(0f, MathF.Max(lo - b2, b1 - hi));

    // the squared distance of q from the segment from the origin to e
    static float SegmentDistanceSquared(Vector2 q, Vector2 e)
    {
        float ee = e.LengthSquared();
        float t = ee > 0f ? Math.Clamp(Vector2.Dot(q, e) / ee, 0f, 1f) : 0f;
        return Vector2.DistanceSquared(q, e * t);
    }
}
