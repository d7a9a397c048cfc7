using System.Numerics;
using Engine;

namespace Client.Tests.World.Navigation;

/// <summary>
/// The exact shortest way over a navigation mesh in the ground plane, by its own reckoning: the free space is the
/// union of the polygons, bounded by the edges no other polygon shares; a shortest way bends only at the boundary's
/// reflex corners, so Dijkstra over the visibility graph of those corners (and the two ends) finds it.
/// </summary>
sealed class VisibilityReference
{
    readonly NavMeshData data;
    readonly List<(Vector2 a, Vector2 b)> border = new();
    readonly List<Vector2> corners = new();
    readonly List<int>[] seen;
    // border edges by grid cell, for the crossing tests
    readonly float cell, minX, minZ;
    readonly int gw, gh;
    readonly List<int>[] grid;
    int stamp;
    readonly int[] mark;

    public VisibilityReference(NavMeshData data)
    {
        this.data = data;
        var count = new Dictionary<(int, int), int>();
        foreach (var poly in data.Polygons)
            for (int k = 0; k < poly.Length; k++)
            {
                var key = (Math.Min(poly[k], poly[(k + 1) % poly.Length]), Math.Max(poly[k], poly[(k + 1) % poly.Length]));
                count[key] = count.GetValueOrDefault(key) + 1;
            }
        // border edges keep the polygon's turn, so that the inside is known at each corner
        var next = new Dictionary<int, List<int>>();
        var prev = new Dictionary<int, List<int>>();
        foreach (var poly in data.Polygons)
        {
            bool ccw = Area(poly) > 0;
            for (int k = 0; k < poly.Length; k++)
            {
                int a = poly[k], b = poly[(k + 1) % poly.Length];
                if (count[(Math.Min(a, b), Math.Max(a, b))] != 1) continue;
                if (!ccw) (a, b) = (b, a);
                border.Add((P(a), P(b)));
                (next.TryGetValue(a, out var n) ? n : next[a] = new()).Add(b);
                (prev.TryGetValue(b, out var q) ? q : prev[b] = new()).Add(a);
            }
        }
        foreach (var (v, outs) in next)
        {
            // a reflex corner of the free space turns right (clockwise) along the border; pinches count too
            if (!prev.TryGetValue(v, out var ins)) continue;
            bool reflex = outs.Count > 1 || ins.Count > 1;
            foreach (int i in ins) foreach (int o in outs) if (Cross(P(v) - P(i), P(o) - P(v)) < -1e-7f) reflex = true;
            if (reflex) corners.Add(P(v));
        }
        var lo = new Vector2(float.MaxValue); var hi = new Vector2(float.MinValue);
        foreach (var (a, b) in border) { lo = Vector2.Min(lo, Vector2.Min(a, b)); hi = Vector2.Max(hi, Vector2.Max(a, b)); }
        minX = lo.X - 1; minZ = lo.Y - 1;
        cell = 4f;
        gw = (int)((hi.X - minX) / cell) + 2; gh = (int)((hi.Y - minZ) / cell) + 2;
        grid = new List<int>[gw * gh];
        for (int i = 0; i < grid.Length; i++) grid[i] = new List<int>();
        for (int i = 0; i < border.Count; i++) foreach (int c in Cells(border[i].a, border[i].b)) grid[c].Add(i);
        mark = new int[border.Count];
        seen = new List<int>[corners.Count];
        for (int i = 0; i < corners.Count; i++)
        {
            seen[i] = new List<int>();
            for (int j = 0; j < i; j++) if (Visible(corners[i], corners[j])) { seen[i].Add(j); seen[j].Add(i); }
        }
    }

    Vector2 P(int v) => new(data.Vertices[v].X, data.Vertices[v].Z);
    static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    float Area(int[] poly)
    {
        float a = 0;
        for (int k = 0; k < poly.Length; k++) a += Cross(P(poly[k]), P(poly[(k + 1) % poly.Length]));
        return a;
    }

    IEnumerable<int> Cells(Vector2 a, Vector2 b)
    {
        int x0 = (int)((MathF.Min(a.X, b.X) - minX) / cell), x1 = (int)((MathF.Max(a.X, b.X) - minX) / cell);
        int z0 = (int)((MathF.Min(a.Y, b.Y) - minZ) / cell), z1 = (int)((MathF.Max(a.Y, b.Y) - minZ) / cell);
        for (int z = Math.Max(z0, 0); z <= Math.Min(z1, gh - 1); z++)
            for (int x = Math.Max(x0, 0); x <= Math.Min(x1, gw - 1); x++) yield return z * gw + x;
    }

    /// <summary>The segment crosses no border edge, and its middle lies in a polygon.</summary>
    public bool Visible(Vector2 p, Vector2 q)
    {
        stamp++;
        foreach (int c in Cells(p, q))
            foreach (int i in grid[c])
            {
                if (mark[i] == stamp) continue;
                mark[i] = stamp;
                if (Crosses(p, q, border[i].a, border[i].b)) return false;
                if (LeavesAt(p, q, border[i].a) || LeavesAt(p, q, border[i].b)) return false;
            }
        var m = (p + q) * 0.5f;
        return Inside(m) && Inside(Vector2.Lerp(p, q, 0.25f)) && Inside(Vector2.Lerp(p, q, 0.75f));
    }

    // through a border vertex between its ends, the segment must be inside on both sides of it
    bool LeavesAt(Vector2 p, Vector2 q, Vector2 v)
    {
        var d = q - p;
        float len = d.Length();
        if (len < 1e-6f) return false;
        float t = Vector2.Dot(v - p, d) / (len * len);
        if (t * len < 1e-2f || (1 - t) * len < 1e-2f || MathF.Abs(Cross(d, v - p)) / len > 1e-4f) return false;
        var step = d / len * 2e-3f;
        return !Inside(v - step) || !Inside(v + step);
    }

    // a proper crossing, or the segment running into the border edge's inside from an end point of it
    static bool Crosses(Vector2 p, Vector2 q, Vector2 a, Vector2 b)
    {
        const float e = 1e-5f;
        float d1 = Cross(b - a, p - a), d2 = Cross(b - a, q - a), d3 = Cross(q - p, a - p), d4 = Cross(q - p, b - p);
        float s1 = (b - a).Length() * (q - p).Length();
        return (d1 > e * s1 && d2 < -e * s1 || d1 < -e * s1 && d2 > e * s1) && (d3 > e * s1 && d4 < -e * s1 || d3 < -e * s1 && d4 > e * s1);
    }

    bool Inside(Vector2 x)
    {
        foreach (var poly in data.Polygons)
        {
            float s = Math.Sign(Area(poly));
            bool all = true;
            for (int k = 0; k < poly.Length && all; k++)
                if (Cross(P(poly[(k + 1) % poly.Length]) - P(poly[k]), x - P(poly[k])) * s < -1e-5f) all = false;
            if (all) return true;
        }
        return false;
    }

    /// <summary>The shortest length in the ground plane from a to b; +∞ when b cannot be reached.</summary>
    public float Shortest(Vector2 a, Vector2 b)
    {
        if (Visible(a, b)) return Vector2.Distance(a, b);
        int n = corners.Count;
        var dist = new float[n];
        var done = new bool[n];
        var heap = new PriorityQueue<int, float>();
        for (int i = 0; i < n; i++)
        {
            dist[i] = float.PositiveInfinity;
            if (Visible(a, corners[i])) { dist[i] = Vector2.Distance(a, corners[i]); heap.Enqueue(i, dist[i]); }
        }
        var toEnd = new float[n];
        for (int i = 0; i < n; i++) toEnd[i] = Visible(corners[i], b) ? Vector2.Distance(corners[i], b) : float.PositiveInfinity;
        float best = float.PositiveInfinity;
        while (heap.TryDequeue(out int u, out float d))
        {
            if (done[u] || d > dist[u]) continue;
            if (d >= best) break;
            done[u] = true;
            best = MathF.Min(best, d + toEnd[u]);
            foreach (int v in seen[u])
            {
                float nd = d + Vector2.Distance(corners[u], corners[v]);
                if (nd < dist[v]) { dist[v] = nd; heap.Enqueue(v, nd); }
            }
        }
        return best;
    }
}
