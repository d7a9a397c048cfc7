using System.Numerics;

namespace Engine;

/// <summary>
/// Shortest ways where every allowed area costs the same: a shortest way on the ground plane bends only at the
/// reflex corners of the allowed region's border, so A* over those corners (each joined to the corners it sees
/// and can wrap round, found once per corner and kept) gives the exact way. Kept per area mask, a few at a time.
/// </summary>
public sealed partial class NavMesh
{
    sealed class CornerSet
    {
        public int mask;
        public int[] vertex = null!;               // the corner's mesh vertex
        public Vector2[] before = null!, after = null!;   // the border's vertices on either side (pinches: the corner itself)
        public int[]?[] sees = null!;              // corners each one sees and can go on to, found on first use
        public int[] borderStart = null!, border = null!;   // border edges (a, b) by grid cell
        public Vector2[] borderA = null!, borderB = null!;
        public int[] mark = null!;
        public int stamp;
        public int[] component = null!;          // polygons joined over allowed neighbours share one (−1: not allowed)
    }

    readonly CornerSet?[] cornerSets = new CornerSet?[4];
    int cornerSetNext;
    // search state over corners, then the start and the end
    float[] cg = Array.Empty<float>();
    int[] cParent = Array.Empty<int>(), cClosed = Array.Empty<int>();
    int cStampNow;
    readonly PriorityQueue<(int node, int from, float g), float> cOpen = new();
    readonly List<int> cWay = new();

    CornerSet Corners(int areaMask)
    {
        foreach (var s in cornerSets) if (s != null && s.mask == areaMask) return s;
        var set = BuildCorners(areaMask);
        cornerSets[cornerSetNext] = set;
        cornerSetNext = (cornerSetNext + 1) % cornerSets.Length;
        return set;
    }

    CornerSet BuildCorners(int areaMask)
    {
        var ins = new Dictionary<int, List<int>>();
        var outs = new Dictionary<int, List<int>>();
        var edges = new List<(Vector2 a, Vector2 b)>();
        for (int p = 0; p < areas.Length; p++)
        {
            if (!Allowed(areaMask, areas[p])) continue;
            for (int e = polyStart[p]; e < polyStart[p + 1]; e++)
            {
                int nb = neighbour[e];
                if (nb >= 0 && Allowed(areaMask, areas[nb])) continue;
                int a = polyVerts[e], b = polyVerts[NextEdge(p, e)];
                edges.Add((XZ(verts[a]), XZ(verts[b])));
                // counter-clockwise polygons: the allowed side lies to the left of a → b
                (outs.TryGetValue(a, out var o) ? o : outs[a] = new()).Add(b);
                (ins.TryGetValue(b, out var i) ? i : ins[b] = new()).Add(a);
            }
        }
        var vertex = new List<int>();
        var before = new List<Vector2>();
        var after = new List<Vector2>();
        foreach (var (v, from) in ins)
        {
            if (!outs.TryGetValue(v, out var to)) continue;
            var pv = XZ(verts[v]);
            if (from.Count > 1 || to.Count > 1)
            {
                // a pinch: the way may pass it any way round
                vertex.Add(v); before.Add(pv); after.Add(pv);
                continue;
            }
            var a = XZ(verts[from[0]]); var b = XZ(verts[to[0]]);
            if (Cross2(pv - a, b - pv) < -1e-6f * (pv - a).Length() * (b - pv).Length()) { vertex.Add(v); before.Add(a); after.Add(b); }
        }
        var set = new CornerSet
        {
            mask = areaMask, vertex = vertex.ToArray(), before = before.ToArray(), after = after.ToArray(),
            sees = new int[]?[vertex.Count], borderA = new Vector2[edges.Count], borderB = new Vector2[edges.Count], mark = new int[edges.Count],
        };
        set.component = Components(areaMask);
        var count = new int[gridW * gridH + 1];
        for (int i = 0; i < edges.Count; i++)
        {
            set.borderA[i] = edges[i].a; set.borderB[i] = edges[i].b;
            ForCells(edges[i].a, edges[i].b, c => count[c + 1]++);
        }
        for (int i = 1; i < count.Length; i++) count[i] += count[i - 1];
        set.borderStart = (int[])count.Clone();
        set.border = new int[count[^1]];
        for (int i = 0; i < edges.Count; i++) { int k = i; ForCells(edges[i].a, edges[i].b, c => set.border[count[c]++] = k); }
        return set;
    }

    int[] Components(int areaMask)
    {
        var comp = new int[areas.Length];
        Array.Fill(comp, -1);
        var stack = new Stack<int>();
        int next = 0;
        for (int p = 0; p < areas.Length; p++)
        {
            if (comp[p] >= 0 || !Allowed(areaMask, areas[p])) continue;
            comp[p] = next;
            stack.Push(p);
            while (stack.TryPop(out int q))
                for (int e = polyStart[q]; e < polyStart[q + 1]; e++)
                {
                    int nb = neighbour[e];
                    if (nb >= 0 && comp[nb] < 0 && Allowed(areaMask, areas[nb])) { comp[nb] = next; stack.Push(nb); }
                }
            next++;
        }
        return comp;
    }

    static Vector2 XZ(Vector3 v) => new(v.X, v.Z);
    static float Cross2(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    void ForCells(Vector2 a, Vector2 b, Action<int> f)
    {
        int x0 = CellX(MathF.Min(a.X, b.X)), x1 = CellX(MathF.Max(a.X, b.X));
        int z0 = CellZ(MathF.Min(a.Y, b.Y)), z1 = CellZ(MathF.Max(a.Y, b.Y));
        for (int z = z0; z <= z1; z++) for (int x = x0; x <= x1; x++) f(z * gridW + x);
    }

    /// <summary>The segment stays on the allowed areas: it crosses no border edge, and points along it lie on the mesh.</summary>
    bool Sees(CornerSet set, Vector2 p, Vector2 q, int areaMask)
    {
        int stampNow = ++set.stamp;
        if (stampNow == int.MaxValue) { Array.Clear(set.mark); set.stamp = stampNow = 1; }
        int x0 = CellX(MathF.Min(p.X, q.X)), x1 = CellX(MathF.Max(p.X, q.X));
        int z0 = CellZ(MathF.Min(p.Y, q.Y)), z1 = CellZ(MathF.Max(p.Y, q.Y));
        var d = q - p;
        float len = d.Length();
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                // cells the segment's line passes near (a long diagonal skips the rest of its box)
                float cx = minX + (x + 0.5f) * cell - p.X, cz = minZ + (z + 0.5f) * cell - p.Y;
                if (len > 1e-6f && MathF.Abs(Cross2(d, new Vector2(cx, cz))) / len > cell * 0.7072f) continue;
                int c = z * gridW + x;
                for (int i = set.borderStart[c]; i < set.borderStart[c + 1]; i++)
                {
                    int k = set.border[i];
                    if (set.mark[k] == stampNow) continue;
                    set.mark[k] = stampNow;
                    if (Crossing(p, q, set.borderA[k], set.borderB[k])) return false;
                    // through a border corner (no crossing seen): it must stay on the allowed side on both sides of it
                    if (ThroughCorner(p, q, set.borderA[k], areaMask) || ThroughCorner(p, q, set.borderB[k], areaMask)) return false;
                }
            }
        return OnAllowed(Vector2.Lerp(p, q, 0.5f), areaMask) && OnAllowed(Vector2.Lerp(p, q, 0.25f), areaMask)
            && OnAllowed(Vector2.Lerp(p, q, 0.75f), areaMask);
    }

    // the segment passes through border corner v (not at its ends) and leaves the allowed areas there
    bool ThroughCorner(Vector2 p, Vector2 q, Vector2 v, int areaMask)
    {
        var d = q - p;
        float l2 = d.LengthSquared();
        if (l2 < 1e-12f) return false;
        float t = Vector2.Dot(v - p, d) / l2;
        float len = MathF.Sqrt(l2);
        if (t * len < 2e-3f || (1 - t) * len < 2e-3f) return false;
        if (MathF.Abs(Cross2(d, v - p)) / len > 1e-4f) return false;
        var step = d / len * 1e-3f;
        return !OnAllowed(v - step, areaMask) || !OnAllowed(v + step, areaMask);
    }

    // p–q and a–b cross each other properly (touching and running along are no crossing)
    static bool Crossing(Vector2 p, Vector2 q, Vector2 a, Vector2 b)
    {
        float s = 1e-6f * (b - a).Length() * (q - p).Length();
        float d1 = Cross2(b - a, p - a), d2 = Cross2(b - a, q - a);
        if (!(d1 > s && d2 < -s || d1 < -s && d2 > s)) return false;
        float d3 = Cross2(q - p, a - p), d4 = Cross2(q - p, b - p);
        return d3 > s && d4 < -s || d3 < -s && d4 > s;
    }

    bool OnAllowed(Vector2 x, int areaMask)
    {
        if (x.X < minX - cell || x.Y < minZ - cell || x.X > BoundsMax.X + cell || x.Y > BoundsMax.Z + cell) return false;
        int c = CellZ(x.Y) * gridW + CellX(x.X);
        var box = entryBox;
        for (int i = cellStart[c]; i < cellStart[c + 1]; i++)
        {
            int k = i * 8;
            if (x.X < box[k] || x.Y < box[k + 1] || x.X > box[k + 2] || x.Y > box[k + 3]) continue;
            int p = cellPolys[i];
            if (Allowed(areaMask, areas[p]) && ContainsXZ(p, x.X, x.Y)) return true;
        }
        return false;
    }

    // a way arriving at corner k from `from` can bend round it: it touches the border there, not runs into it
    static bool Wraps(CornerSet set, int k, Vector2 from, Vector2 at)
    {
        var a = set.before[k]; var b = set.after[k];
        if (a == at) return true;
        var dir = at - from;
        float s1 = Cross2(dir, a - at), s2 = Cross2(dir, b - at);
        return s1 * s2 >= 0f;
    }

    int[] SeenFrom(CornerSet set, int u, int areaMask)
    {
        if (set.sees[u] is { } known) return known;
        var pu = XZ(verts[set.vertex[u]]);
        var list = new List<int>();
        for (int v = 0; v < set.vertex.Length; v++)
        {
            if (v == u) continue;
            var pv = XZ(verts[set.vertex[v]]);
            if (Wraps(set, v, pu, pv) && Wraps(set, u, pv, pu) && Sees(set, pu, pv, areaMask)) list.Add(v);
        }
        return set.sees[u] = list.ToArray();
    }

    /// <summary>
    /// The exact shortest way from a to b on the ground plane over the allowed areas: its corners (a first, b last)
    /// are added to <paramref name="path"/>. A* over the corners; the legs from a and to b are checked for sight only
    /// when the search reaches them, so the search pays for the few near the way. False when b cannot be reached.
    /// </summary>
    bool ShortestByCorners(Vector3 a, Vector3 b, int areaMask, NavMeshPath path)
    {
        var set = Corners(areaMask);
        int n = set.vertex.Length, start = n, end = n + 1;
        if (cg.Length < n + 2) { cg = new float[n + 2]; cParent = new int[n + 2]; cClosed = new int[n + 2]; cStampNow = 0; }
        if (++cStampNow == int.MaxValue) { Array.Clear(cClosed); cStampNow = 1; }
        Vector2 pa = XZ(a), pb = XZ(b);
        cOpen.Clear();
        cOpen.Enqueue((start, -1, 0f), Vector2.Distance(pa, pb));
        bool found = false;
        while (cOpen.TryDequeue(out var entry, out _))
        {
            var (u, from, g) = entry;
            if (cClosed[u] == cStampNow) continue;
            var pu = u == start ? pa : u == end ? pb : XZ(verts[set.vertex[u]]);
            if ((from == start || u == end) && !Sees(set, from == start ? pa : XZ(verts[set.vertex[from]]), pu, areaMask)) continue;
            cClosed[u] = cStampNow; cg[u] = g; cParent[u] = from;
            if (u == end) { found = true; break; }
            if (u == start)
            {
                cOpen.Enqueue((end, start, Vector2.Distance(pa, pb)), Vector2.Distance(pa, pb));
                for (int v = 0; v < n; v++)
                {
                    var pv = XZ(verts[set.vertex[v]]);
                    if (!Wraps(set, v, pa, pv)) continue;
                    float dv = Vector2.Distance(pa, pv);
                    cOpen.Enqueue((v, start, dv), dv + Vector2.Distance(pv, pb));
                }
                continue;
            }
            float toEnd = g + Vector2.Distance(pu, pb);
            cOpen.Enqueue((end, u, toEnd), toEnd);
            foreach (int v in SeenFrom(set, u, areaMask))
            {
                if (cClosed[v] == cStampNow) continue;
                var pv = XZ(verts[set.vertex[v]]);
                float nd = g + Vector2.Distance(pu, pv);
                cOpen.Enqueue((v, u, nd), nd + Vector2.Distance(pv, pb));
            }
        }
        if (!found) return false;
        cWay.Clear();
        for (int k = cParent[end]; k != start; k = cParent[k]) cWay.Add(k);
        path.Add(a);
        for (int i = cWay.Count - 1; i >= 0; i--) path.Add(verts[set.vertex[cWay[i]]]);
        path.Add(b);
        return true;
    }
}
