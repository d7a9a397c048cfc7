using System.Numerics;

namespace Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// The exact first touch of the running sweep's capsule, in any direction, with a triangle it starts clear of
    /// (farther than its radius, with a hundredth to spare); null when it does not surely start clear. At the first
    /// touch the axis and the triangle are one radius apart between a pair of features: an end sphere and the face, an
    /// edge or a corner; a corner and the side; an edge and the side. The nearest of those touches is the first.
    /// Solved about the axis' middle, for precision far from the origin.
    /// </summary>
    bool? CapsuleTriangleHit(Vector3 wa, Vector3 wb, Vector3 wc, out float lambda, out Vector3 point, out Vector3 normal)
    {
        lambda = 0f; point = default; normal = default;
        float r = sweepRadius;
        var d = sweepDir;
        var m = (sweepP1 + sweepP2) * 0.5f;
        Vector3 a = wa - m, b = wb - m, c = wc - m, s1 = sweepP1 - m, s2 = sweepP2 - m;
        var n = Vector3.Cross(b - a, c - a);
        float nl = n.Length();
        if (!(nl > 1e-9f)) return null;
        n /= nl;
        float h1 = Vector3.Dot(s1 - a, n), h2 = Vector3.Dot(s2 - a, n);
        float clear = r * 1.01f;
        bool apartByPlane = h1 > clear && h2 > clear || h1 < -clear && h2 < -clear;
        if (!apartByPlane && !(SegmentTriangleDistanceSq(s1, s2, a, b, c) > clear * clear)) return null;
        // moving away from the plane with both ends on one side: never nearer
        if (apartByPlane && Vector3.Dot(d, h1 > 0f ? n : -n) >= 0f) return false;

        float best = sweepBest;
        bool found = false;
        Vector3 bestPoint = default, bestNormal = default;
        EndSphere(s1, h1);
        if (s2 != s1) EndSphere(s2, h2);
        var axis = s2 - s1;
        float len = axis.Length();
        if (len > 1e-6f)
        {
            var u = axis / len;
            SideCorner(a); SideCorner(b); SideCorner(c);
            SideEdge(a, b); SideEdge(b, c); SideEdge(c, a);

            // a corner against the side: the corner runs along −d relative to the axis, its distance from the axis line
            // falls to the radius while it lies beside the axis (beyond the ends the end spheres meet it)
            void SideCorner(Vector3 v)
            {
                var w = v - s1;
                var wp = w - Vector3.Dot(w, u) * u;
                var dp = d - Vector3.Dot(d, u) * u;
                float qa = Vector3.Dot(dp, dp);
                if (!(qa > 1e-12f)) return;
                float qb = -Vector3.Dot(wp, dp), qc = Vector3.Dot(wp, wp) - r * r;
                if (!(qc > 0f)) return;
                float disc = qb * qb - qa * qc;
                if (disc < 0f) return;
                float t = (-qb - MathF.Sqrt(disc)) / qa;
                if (t < 0f || t > best) return;
                float along = Vector3.Dot(w - t * d, u);
                if (along < 0f || along > len) return;
                var onAxis = s1 + t * d + along * u;
                var away = onAxis - v;
                float al = away.Length();
                if (!(al > 1e-9f)) return;
                Take(t, v, away / al);
            }

            // an edge against the side: the two lines' distance, measured along their common normal, changes linearly
            // with the move; it falls to the radius where the nearest points of both lie within edge and axis
            void SideEdge(Vector3 p, Vector3 q)
            {
                var e = q - p;
                float el = e.Length();
                if (!(el > 1e-9f)) return;
                var eu = e / el;
                var cn = Vector3.Cross(u, eu);
                float cl = cn.Length();
                if (!(cl > 1e-4f)) return;   // parallel: its corners or the end spheres touch first
                cn /= cl;
                float d0 = Vector3.Dot(s1 - p, cn), dn = Vector3.Dot(d, cn);
                float t;
                if (d0 > r && dn < 0f) t = (r - d0) / dn;
                else if (d0 < -r && dn > 0f) t = (-r - d0) / dn;
                else return;
                if (t > best) return;
                // nearest points of the axis line (moved by t) and the edge line
                var w0 = s1 + t * d - p;
                float bb = Vector3.Dot(u, eu), dd = Vector3.Dot(u, w0), ee = Vector3.Dot(eu, w0);
                float den = 1f - bb * bb;
                if (!(den > 1e-8f)) return;
                float sa = (bb * ee - dd) / den, se = (ee - bb * dd) / den;
                if (sa < 0f || sa > len || se < 0f || se > el) return;
                Take(t, p + se * eu, d0 > 0f ? cn : -cn);
            }
        }
        if (!found) return false;
        lambda = best;
        point = bestPoint + m;
        normal = bestNormal;
        return true;

        // one end's sphere against the face (from its own side), the edges and the corners
        void EndSphere(Vector3 s, float h)
        {
            var ns = h >= 0f ? n : -n;
            float k = -Vector3.Dot(d, ns);
            float ah = MathF.Abs(h);
            if (k > 1e-7f && ah > r)
            {
                float t = (ah - r) / k;
                var q = s + t * d - r * ns;
                float room = -1e-6f * MathF.Max(1f, Vector3.Dot(b - a, b - a) + Vector3.Dot(c - a, c - a));
                if (t <= best && Vector3.Dot(Vector3.Cross(b - a, q - a), n) >= room && Vector3.Dot(Vector3.Cross(c - b, q - b), n) >= room
                    && Vector3.Dot(Vector3.Cross(a - c, q - c), n) >= room)
                {
                    Take(t, q, ns);
                    return;   // a face touch comes before any of its own edges' and corners'
                }
            }
            float ft = float.PositiveInfinity;
            Vector3 fp = default;
            EdgeHit(d, r, a - s, b - s, ref ft, ref fp);
            EdgeHit(d, r, b - s, c - s, ref ft, ref fp);
            EdgeHit(d, r, c - s, a - s, ref ft, ref fp);
            CornerHit(d, r, a - s, ref ft, ref fp);
            CornerHit(d, r, b - s, ref ft, ref fp);
            CornerHit(d, r, c - s, ref ft, ref fp);
            if (!(ft <= best)) return;
            var away = ft * d - fp;
            float al = away.Length();
            Take(ft, fp + s, al > 1e-9f ? away / al : ns);
        }

        void Take(float t, Vector3 p, Vector3 nrm)
        {
            if (t > best || found && t == best) return;
            best = t; bestPoint = p; bestNormal = nrm; found = true;
        }
    }
}
