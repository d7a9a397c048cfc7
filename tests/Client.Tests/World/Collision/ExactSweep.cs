/*
 * Works out by brute force where a moving sphere first touches the scene's mesh colliders, as a
 * yardstick for the physics casts. The constructor copies the triangles of the chosen layers into
 * world space once, so later changes to the scene are not seen. Sphere goes through them all and
 * keeps the shortest distance so far, which also shrinks the box used to skip triangles. Triangle
 * tries the face first, then the edges and corners, and Vector3d supplies the double-precision
 * arithmetic.
 */
using System.Numerics;
using Engine;

namespace Client.Tests.World.Collision;

/// <summary>
/// A brute-force reference for casts: every triangle of every enabled mesh collider in world space, and the exact
/// first touch of a sphere moving along a ray (face, edges as cylinders, corners as spheres) in double precision.
/// </summary>
sealed class ExactSweep
{
    readonly List<(Vector3d a, Vector3d b, Vector3d c)> tris = new();

    public ExactSweep(EngineHost host, int layerMask)
    {
        foreach (var mc in host.Physics.Colliders.OfType<MeshCollider>())
        {
            // The object's layer number picks one bit of the mask: layer 3 passes with a mask of
            // 8. Colliders without triangles are skipped.
            if (((layerMask >> mc.GameObject.Layer) & 1) == 0 || mc.Triangles is not { } mesh) continue;
            var t = mc.Transform;
            // Scale comes first, then the centre, which is therefore not scaled, then rotation and
            // position. This runs in single precision; only the result is widened.
            Vector3d W(int i) => new(Vector3.Transform(mesh.Vertices[i] * t.LossyScale + mc.center, t.Rotation) + t.Position);
            for (int i = 0; i < mesh.Indices.Length; i += 3) tris.Add((W(mesh.Indices[i]), W(mesh.Indices[i + 1]), W(mesh.Indices[i + 2])));
        }
    }

    public int TriangleCount => tris.Count;

    /// <summary>How far a sphere of radius r at s travels along the unit d before it touches a triangle; +∞ when it never does within max.</summary>
    public double Sphere(Vector3 s0, Vector3 d0, double r, double max)
    {
        // The direction is brought to length 1 so that the t found below is a distance; Corner
        // relies on this too.
        var s = new Vector3d(s0); var d = new Vector3d(d0).Normalized();
        // Starts at max and only shrinks. A touch at exactly max does not count, as the return
        // asks for less than max.
        double best = max;
        foreach (var (a, b, c) in tris)
        {
            // cheap reject: the triangle's box against the swept sphere's box
            var lo = Vector3d.Min(s, s + d * best) - r; var hi = Vector3d.Max(s, s + d * best) + r;
            // Skips a triangle only if it is wholly beyond the box on some axis. Falling from y =
            // 10 with r = 0.1 and best = 6, the box spans 3.9 to 10.1, so a triangle at y = 3 is
            // passed over.
            if (Math.Max(a.X, Math.Max(b.X, c.X)) < lo.X || Math.Min(a.X, Math.Min(b.X, c.X)) > hi.X
                || Math.Max(a.Y, Math.Max(b.Y, c.Y)) < lo.Y || Math.Min(a.Y, Math.Min(b.Y, c.Y)) > hi.Y
                || Math.Max(a.Z, Math.Max(b.Z, c.Z)) < lo.Z || Math.Min(a.Z, Math.Min(b.Z, c.Z)) > hi.Z) continue;
            best = Math.Min(best, Triangle(s, d, r, a, b, c, best));
        }
        return best < max ? best : double.PositiveInfinity;
    }

    static double Triangle(Vector3d s, Vector3d d, double r, Vector3d a, Vector3d b, Vector3d c, double best)
    {
        var n = Vector3d.Cross(b - a, c - a);
        double nl = n.Length();
        // A triangle with almost no area has no usable normal, and dividing by nl would spoil the
        // result. This also keeps edges of zero length away from Edge.
        if (nl < 1e-12) return best;
        n /= nl;
        double h = Vector3d.Dot(s - a, n);
        if (h < 0) { n = -n; h = -h; }
        double k = -Vector3d.Dot(d, n);
        // The face counts only if the sphere starts clear of the plane and moves towards it; a
        // path parallel to the plane would divide by nearly zero.
        if (h >= r && k > 1e-12)
        {
            // With the centre 3 above the plane, r = 0.5 and k = 1, contact comes after 2.5; q is
            // then the point of the plane that the sphere touches.
            double t = (h - r) / k;
            var q = s + d * t - n * r;
            // No edge or corner can be met before the plane they lie in, so a face touch settles
            // this triangle.
            if (Inside(q, a, b, c, n)) return Math.Min(best, t);
        }
        foreach (var (u, w) in new[] { (a, b), (b, c), (c, a) }) best = Math.Min(best, Edge(s, d, r, u, w));
        foreach (var v in new[] { a, b, c }) best = Math.Min(best, Corner(s, d, r, v));
        return best;
    }

    /// <summary>
    /// The point is inside if it does not lie on the outer side of any edge as seen along n; the
    /// small slack lets points on an edge count.
    /// </summary>
    static bool Inside(Vector3d q, Vector3d a, Vector3d b, Vector3d c, Vector3d n) =>
        Vector3d.Dot(Vector3d.Cross(b - a, q - a), n) >= -1e-12 && Vector3d.Dot(Vector3d.Cross(c - b, q - b), n) >= -1e-12
        && Vector3d.Dot(Vector3d.Cross(a - c, q - c), n) >= -1e-12;

    static double Edge(Vector3d s, Vector3d d, double r, Vector3d u, Vector3d w)
    {
        var e = w - u; double el = e.Length(); e /= el;
        var m = s - u;
        // Taking out the parts along the edge leaves a circle of radius r moving towards a point.
        // Heading straight at an edge 3 away with r = 0.5 gives qa = 1, qb = -3, qc = 8.75, so
        // disc = 0.25 and t = 2.5.
        var mp = m - e * Vector3d.Dot(m, e); var dp = d - e * Vector3d.Dot(d, e);
        double qa = Vector3d.Dot(dp, dp), qb = Vector3d.Dot(mp, dp), qc = Vector3d.Dot(mp, mp) - r * r;
        // Moving along the edge never changes the distance to its line, so only the corners can be
        // met.
        if (qa < 1e-18) return double.PositiveInfinity;
        double disc = qb * qb - qa * qc;
        if (disc < 0) return double.PositiveInfinity;
        double t = (-qb - Math.Sqrt(disc)) / qa;
        // A negative t means that the first contact lies behind the start, or that the sphere
        // already overlaps the line.
        if (t < 0) return double.PositiveInfinity;
        double along = Vector3d.Dot(m + d * t, e);
        // The cylinder ends at the two corners; beyond them Corner decides.
        return along >= 0 && along <= el ? t : double.PositiveInfinity;
    }

    static double Corner(Vector3d s, Vector3d d, double r, Vector3d v)
    {
        var m = s - v;
        // The same equation as in Edge, with the squared term left out because d has length 1.
        double qb = Vector3d.Dot(m, d), qc = Vector3d.Dot(m, m) - r * r, disc = qb * qb - qc;
        if (disc < 0) return double.PositiveInfinity;
        double t = -qb - Math.Sqrt(disc);
        return t >= 0 ? t : double.PositiveInfinity;
    }
}

readonly record struct Vector3d(double X, double Y, double Z)
{
    public Vector3d(Vector3 v) : this(v.X, v.Y, v.Z) { }
    public static Vector3d operator +(Vector3d a, Vector3d b) => new(a.X + b.X, a.Y + b.Y, a.Z + b.Z);
    public static Vector3d operator -(Vector3d a, Vector3d b) => new(a.X - b.X, a.Y - b.Y, a.Z - b.Z);
    public static Vector3d operator -(Vector3d a) => new(-a.X, -a.Y, -a.Z);
    /// <summary>
    /// Takes the number from each component; with the matching plus it widens the swept box by the
    /// radius.
    /// </summary>
    public static Vector3d operator -(Vector3d a, double k) => new(a.X - k, a.Y - k, a.Z - k);
    public static Vector3d operator +(Vector3d a, double k) => new(a.X + k, a.Y + k, a.Z + k);
    public static Vector3d operator *(Vector3d a, double k) => new(a.X * k, a.Y * k, a.Z * k);
    public static Vector3d operator /(Vector3d a, double k) => new(a.X / k, a.Y / k, a.Z / k);
    public static double Dot(Vector3d a, Vector3d b) => a.X * b.X + a.Y * b.Y + a.Z * b.Z;
    public static Vector3d Cross(Vector3d a, Vector3d b) => new(a.Y * b.Z - a.Z * b.Y, a.Z * b.X - a.X * b.Z, a.X * b.Y - a.Y * b.X);
    public static Vector3d Min(Vector3d a, Vector3d b) => new(Math.Min(a.X, b.X), Math.Min(a.Y, b.Y), Math.Min(a.Z, b.Z));
    public static Vector3d Max(Vector3d a, Vector3d b) => new(Math.Max(a.X, b.X), Math.Max(a.Y, b.Y), Math.Max(a.Z, b.Z));
    public double Length() => Math.Sqrt(Dot(this, this));
    /// <summary>
    /// The vector must not be zero: 0 / 0 would make the components NaN.
    /// </summary>
    public Vector3d Normalized() => this / Length();
}
