using System.Numerics;

namespace Engine.Raylib;

/// <summary>What a pass culls: meshes and skinned figures outside its view frustum (or the part of it its scissor leaves).</summary>
sealed partial class WorldRenderer
{
    // the pass's view frustum: planes (normal, distance) with the inside where the dot is positive
    readonly Vector4[] frustum = new Vector4[6];

    static (int X, int Y, int W, int H) Intersect((int X, int Y, int W, int H) a, (int X, int Y, int W, int H) b)
    {
        int x0 = Math.Max(a.X, b.X), y0 = Math.Max(a.Y, b.Y), x1 = Math.Min(a.X + a.W, b.X + b.W), y1 = Math.Min(a.Y + a.H, b.Y + b.H);
        return (x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    /// <summary>The planes of the part of the view whose normalised x lies in <paramref name="ndc"/>.X..Y and y in Z..W (−1..1: all of it).</summary>
    void SetFrustum(Matrix4x4 viewProjection, Vector4 ndc)
    {
        var m = viewProjection;
        Vector4 c1 = new(m.M11, m.M21, m.M31, m.M41), c2 = new(m.M12, m.M22, m.M32, m.M42),
            c3 = new(m.M13, m.M23, m.M33, m.M43), c4 = new(m.M14, m.M24, m.M34, m.M44);
        frustum[0] = c1 - ndc.X * c4; frustum[1] = ndc.Y * c4 - c1; frustum[2] = c2 - ndc.Z * c4; frustum[3] = ndc.W * c4 - c2;
        frustum[4] = c4 + c3; frustum[5] = c4 - c3;
        for (int i = 0; i < 6; i++)
        {
            float l = new Vector3(frustum[i].X, frustum[i].Y, frustum[i].Z).Length();
            frustum[i] = l > 0 ? frustum[i] / l : new Vector4(0, 0, 0, 1);   // a degenerate plane keeps everything
        }
    }

    /// <summary>Whether the mesh's bounds, placed by <paramref name="m"/> (mesh to world), may show: their sphere meets the frustum.</summary>
    bool InView(Bounds b, in Matrix4x4 m)
    {
        var c = Vector3.Transform(b.center, m);
        float r = b.extents.Length() * Scale(m);
        foreach (var p in frustum)
            if (p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W < -r) return false;
        return true;
    }

    /// <summary>
    /// Whether a skinned figure may show. Each vertex is a blend of its bones' placements of it, so it lies within
    /// the hull of its bones' spheres (each bone's sphere bounds the bind-pose vertices it moves); the figure is out of
    /// view when one frustum plane has every sphere outside it. <paramref name="bones"/> take the mesh to the
    /// renderer's space, <paramref name="world"/> from there on.
    /// </summary>
    bool FigureInView(Engine.Mesh mesh, ReadOnlySpan<Matrix4x4> bones, in Matrix4x4 world)
    {
        var spheres = gpu.BoneSpheres(mesh);
        int n = Math.Min(bones.Length, spheres.Length);
        if (n == 0) return InView(mesh.bounds, world);
        if (placed.Length < n) placed = new Vector4[Math.Max(n, 64)];
        for (int j = 0; j < n; j++)
        {
            var s = spheres[j];
            if (s.W < 0) { placed[j] = new Vector4(0, 0, 0, -1); continue; }
            var m = bones[j] * world;
            placed[j] = new Vector4(Vector3.Transform(new Vector3(s.X, s.Y, s.Z), m), s.W * Scale(m));
        }
        foreach (var p in frustum)
        {
            bool outside = true;
            for (int j = 0; j < n && outside; j++)
            {
                var c = placed[j];
                if (c.W >= 0 && p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W >= -c.W) outside = false;
            }
            if (outside) return false;
        }
        return true;
    }

    Vector4[] placed = [];

    static float Scale(in Matrix4x4 m) => MathF.Sqrt(MathF.Max(new Vector3(m.M11, m.M12, m.M13).LengthSquared(),
        MathF.Max(new Vector3(m.M21, m.M22, m.M23).LengthSquared(), new Vector3(m.M31, m.M32, m.M33).LengthSquared())));
}
