using System.Numerics;

namespace Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// The open move's reach as a ground follow sees it: true when everything the move can meet is one walkable plane
    /// of triangles below the capsule (upright capsules too far aside to be met are left out). Then the plane, facing
    /// up, is <paramref name="normal"/>·p = <paramref name="offset"/>. False when anything else is in reach, the ground
    /// is not one plane, or a cast of the move would leave the gathered box.
    /// </summary>
    internal bool MoveReachIsPlane(Vector3 sweptMin, Vector3 sweptMax, Vector3 low, Vector3 horizontal, float clearance,
        float minGroundY, out Vector3 normal, out float offset)
    {
        normal = Vector3.UnitY;
        offset = 0f;
        if (!moveOpen || !InReach(sweptMin, sweptMax)) return false;
        if (!gathered) GatherReach();
        // the xz band the capsule's sweeps cover: an upright capsule whose box stays out of it is never met
        var bandLo = Vector3.Min(low, low + horizontal) - new Vector3(clearance);
        var bandHi = Vector3.Max(low, low + horizontal) + new Vector3(clearance);
        // the other shapes first (a crowd's neighbours, the common reason to take the sweeps), then the triangles
        for (int i = 0; i < reachCount; i++)
        {
            ref var e = ref reach[i];
            if (e.kind == ReachKind.Triangle) continue;
            if (e.kind != ReachKind.UprightCapsule) return false;
            if (e.min.X > bandHi.X || e.max.X < bandLo.X || e.min.Z > bandHi.Z || e.max.Z < bandLo.Z) continue;
            return false;
        }
        bool any = false;
        // about the lower sphere's centre, for precision far from the origin
        for (int i = 0; i < reachCount; i++)
        {
            ref var e = ref reach[i];
            if (e.kind != ReachKind.Triangle) continue;
            var n = Vector3.Cross(e.b - e.a, e.c - e.a);
            float nl = n.Length();
            if (!(nl > 1e-9f)) return false;
            n /= nl;
            if (n.Y < 0f) n = -n;
            if (n.Y < minGroundY) return false;
            float d = Vector3.Dot(n, e.a - low);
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
    /// only a triangle whose front faces up counts (a ray down meets only fronts).
    /// </summary>
    internal bool MoveReachPlaneHolds(Vector3 p, Vector3 normal, float margin, bool frontUp)
    {
        for (int i = 0; i < reachCount; i++)
        {
            ref var e = ref reach[i];
            if (e.kind != ReachKind.Triangle) continue;
            Vector3 a = e.a - p, b = e.b - p, c = e.c - p;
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
