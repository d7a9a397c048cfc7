using System.Numerics;
using Engine;

namespace Engine.Tests.Navigation;

/// <summary>Grid meshes for the navigation tests, and a visibility-graph reference for shortest paths.</summary>
static class NavTestMeshes
{
    public record struct Rect(float x0, float z0, float x1, float z1);

    /// <summary>A width × depth field of 1-unit cells; cells inside the blocks are left out, cells inside an area rect get that area.</summary>
    public static NavMesh Field(int width, int depth, Rect[] blocks, (Rect rect, byte area)[]? areas = null, Func<float, float, float>? height = null)
    {
        var cells = new byte[width * depth];
        for (int z = 0; z < depth; z++)
            for (int x = 0; x < width; x++)
            {
                float cx = x + 0.5f, cz = z + 0.5f;
                byte a = 0;
                foreach (var (r, area) in areas ?? []) if (Inside(r, cx, cz)) a = area;
                foreach (var b in blocks) if (Inside(b, cx, cz)) a = NavMeshBuilder.Blocked;
                cells[z * width + x] = a;
            }
        return new NavMesh(NavMeshBuilder.FromGrid(width, depth, 1f, Vector3.Zero, cells, height));
    }

    static bool Inside(Rect r, float x, float z) => x > r.x0 && x < r.x1 && z > r.z0 && z < r.z1;

    public static float Length(ReadOnlySpan<Vector3> corners)
    {
        float l = 0;
        for (int i = 1; i < corners.Length; i++) l += Vector2.Distance(new(corners[i - 1].X, corners[i - 1].Z), new(corners[i].X, corners[i].Z));
        return l;
    }

    /// <summary>Shortest ground-plane path from a to b around the blocks: Dijkstra over the blocks' corners.</summary>
    public static float ShortestAround(Vector2 a, Vector2 b, Rect[] blocks)
    {
        var nodes = new List<Vector2> { a, b };
        foreach (var r in blocks) nodes.AddRange([new(r.x0, r.z0), new(r.x1, r.z0), new(r.x1, r.z1), new(r.x0, r.z1)]);
        var dist = Enumerable.Repeat(float.MaxValue, nodes.Count).ToArray();
        var done = new bool[nodes.Count];
        dist[0] = 0;
        for (int it = 0; it < nodes.Count; it++)
        {
            int u = -1;
            for (int i = 0; i < nodes.Count; i++) if (!done[i] && (u < 0 || dist[i] < dist[u])) u = i;
            if (u < 0 || dist[u] == float.MaxValue) break;
            done[u] = true;
            for (int v = 0; v < nodes.Count; v++)
                if (!done[v] && Visible(nodes[u], nodes[v], blocks))
                    dist[v] = MathF.Min(dist[v], dist[u] + Vector2.Distance(nodes[u], nodes[v]));
        }
        return dist[1];
    }

    static bool Visible(Vector2 p, Vector2 q, Rect[] blocks)
    {
        foreach (var r in blocks)
        {
            // clip the segment against the block shrunk a little: touching corners and sides is allowed
            const float e = 1e-3f;
            float t0 = 0, t1 = 1;
            var d = q - p;
            if (!Clip(-d.X, p.X - (r.x0 + e), ref t0, ref t1) || !Clip(d.X, (r.x1 - e) - p.X, ref t0, ref t1) ||
                !Clip(-d.Y, p.Y - (r.z0 + e), ref t0, ref t1) || !Clip(d.Y, (r.z1 - e) - p.Y, ref t0, ref t1)) continue;
            if (t0 < t1) return false;
        }
        return true;
    }

    static bool Clip(float den, float num, ref float t0, ref float t1)
    {
        if (den == 0) return num >= 0;
        float t = num / den;
        if (den < 0) { if (t > t1) return false; if (t > t0) t0 = t; }
        else { if (t < t0) return false; if (t < t1) t1 = t; }
        return true;
    }
}
