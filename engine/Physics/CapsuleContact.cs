using System.Numerics;

namespace Engine;

/// <summary>
/// Two capsules' contact in closed form, from the closest points of their axes: what the general penetration solver
/// finds for them (deepest points, normal from the first into the second, signed depth), without its iterations.
/// </summary>
public static class CapsuleContact
{
    /// <summary>
    /// The contact of capsule A (axis <paramref name="a1"/>–<paramref name="a2"/>, radius <paramref name="ra"/>) with
    /// capsule B. Overlapping: the deepest point of each inside the other; apart: the closest points. The normal runs
    /// from A into B and <c>dot(pointA − pointB, normal)</c> is the penetration (negative when apart). False when the
    /// axes (nearly) meet, where the normal is no longer given by them: the general solver decides then.
    /// </summary>
    public static bool Solve(Vector3 a1, Vector3 a2, float ra, Vector3 b1, Vector3 b2, float rb,
        out Vector3 pointA, out Vector3 pointB, out Vector3 normal, out float penetration)
    {
        pointA = pointB = normal = default;
        penetration = 0f;
        // about A's middle, for precision far from the origin
        var m = (a1 + a2) * 0.5f;
        ClosestPoints(a1 - m, a2 - m, b1 - m, b2 - m, out var qa, out var qb);
        var v = qb - qa;
        float d = v.Length();
        if (!(d > 1e-4f * (ra + rb))) return false;
        normal = v / d;
        penetration = ra + rb - d;
        pointA = qa + normal * ra + m;
        pointB = qb - normal * rb + m;
        return true;
    }

    /// <summary>
    /// Whether two capsules stand on one line, overlapping along it by more than a hair, where <see cref="Solve"/> gives
    /// no normal: every least way out is square to the line, none nearer than another (the general solver gives up
    /// or picks one of them at random). A move along the line never goes into the other along a way out.
    /// </summary>
    public static bool Stacked(Vector3 a1, Vector3 a2, Vector3 b1, Vector3 b2)
    {
        var m = (a1 + a2) * 0.5f;
        a1 -= m; a2 -= m; b1 -= m; b2 -= m;
        var ea = a2 - a1;
        float la = ea.Length(), lb = Vector3.Distance(b1, b2);
        if (!(la > 1e-4f) || !(lb > 1e-4f)) return false;
        var u = ea / la;
        // both of B's ends on A's line
        float t1 = Vector3.Dot(b1 - a1, u), t2 = Vector3.Dot(b2 - a1, u);
        float reach = 1e-4f * MathF.Max(la, lb);
        if (Vector3.Distance(b1, a1 + u * t1) > reach || Vector3.Distance(b2, a1 + u * t2) > reach) return false;
        // overlapping along the line: a way out along it is longer than one across by that overlap
        return MathF.Min(la, MathF.Max(t1, t2)) - MathF.Max(0f, MathF.Min(t1, t2)) > 1e-3f;
    }

    /// <summary>
    /// The closest points of segments p1–q1 and p2–q2 (Ericson, Real-Time Collision Detection 5.1.9). Parallel
    /// segments side by side are nearest all along their common stretch: its middle is taken.
    /// </summary>
    public static void ClosestPoints(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        Vector3 d1 = q1 - p1, d2 = q2 - p2, r = p1 - p2;
        float a = Vector3.Dot(d1, d1), e = Vector3.Dot(d2, d2), f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= 1e-12f && e <= 1e-12f) { c1 = p1; c2 = p2; return; }
        if (a <= 1e-12f) { s = 0f; t = Math.Clamp(f / e, 0f, 1f); }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= 1e-12f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
            else
            {
                float b = Vector3.Dot(d1, d2), denom = a * e - b * b;
                if (!(denom > 1e-6f * a * e))
                {
                    // parallel: the middle of the stretch where they lie side by side, if they do
                    float t0 = -c / a, t1 = (b - c) / a;
                    float lo = MathF.Max(0f, MathF.Min(t0, t1)), hi = MathF.Min(1f, MathF.Max(t0, t1));
                    if (lo <= hi)
                    {
                        s = (lo + hi) * 0.5f;
                        c1 = p1 + d1 * s;
                        t = Math.Clamp(Vector3.Dot(c1 - p2, d2) / e, 0f, 1f);
                        c2 = p2 + d2 * t;
                        return;
                    }
                    s = 0f;
                }
                else s = Math.Clamp((b * f - c * e) / denom, 0f, 1f);
                t = (b * s + f) / e;
                if (t < 0f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1f) { t = 1f; s = Math.Clamp((b - c) / a, 0f, 1f); }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }
}
