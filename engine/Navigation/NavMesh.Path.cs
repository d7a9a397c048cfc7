using System.Numerics;

namespace Engine;

public sealed partial class NavMesh
{
    // search state per polygon, valid where searchStamp[p] == stamp
    float[] gCost = null!;
    int[] parent = null!, via = null!, searchStamp = null!, closedStamp = null!;
    Vector3[] nodePos = null!;
    float[] heapKey = null!;
    int[] heapPoly = null!;
    int heapCount, stamp;
    // the corridor of the last search and its portals
    int[] corridor = null!, corridorVia = null!;
    Vector3[] portalLeft = null!, portalRight = null!;
    const int ViaStart = int.MinValue;

    void InitSearch()
    {
        int n = Math.Max(areas.Length, 1);
        gCost = new float[n]; parent = new int[n]; via = new int[n]; searchStamp = new int[n]; closedStamp = new int[n];
        nodePos = new Vector3[n];
        heapKey = new float[n * 2]; heapPoly = new int[n * 2];
        corridor = new int[n]; corridorVia = new int[n];
        portalLeft = new Vector3[n + 2]; portalRight = new Vector3[n + 2];
    }

    /// <summary>
    /// The cheapest path between two points that stand on the mesh (inside a polygon's outline, within the vertical
    /// tolerance) over the allowed areas, lengths weighted by the area costs. A* over polygons finds whether the end
    /// is reachable and a first corridor; pulled tight, it is the answer when it runs straight at the least cost.
    /// Otherwise the point graph (NavMesh.Graph.cs) searches below that corridor's cost, and its way is pulled run by
    /// run of one cost. False (status invalid, no corners) when an end is off the mesh or cannot be reached.
    /// </summary>
    public bool CalculatePath(Vector3 sourcePosition, Vector3 targetPosition, int areaMask, NavMeshPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.ClearCorners();
        int sp = FindPolygon(sourcePosition, areaMask, out float sy);
        int ep = FindPolygon(targetPosition, areaMask, out float ey);
        if (sp < 0 || ep < 0) return false;
        var start = new Vector3(sourcePosition.X, sy, sourcePosition.Z);
        var end = new Vector3(targetPosition.X, ey, targetPosition.Z);
        bool uniform = UniformCost(areaMask, out float minCost);
        if (uniform && LinkCount == 0)
        {
            // one cost and no links: the shortest way over the border's corners, straight when in sight
            var set = Corners(areaMask);
            if (set.component[sp] != set.component[ep]) return false;
            if (Sees(set, XZ(start), XZ(end), areaMask)) { path.Add(start); path.Add(end); }
            else if (!ShortestByCorners(start, end, areaMask, path)) return false;
            path.status = NavMeshPathStatus.PathComplete;
            return true;
        }
        if (!Search(sp, start, ep, end, areaMask)) return false;
        int n = BuildCorridor(ep);
        StringPull(start, end, n, path);
        path.status = NavMeshPathStatus.PathComplete;
        if (uniform)
        {
            var c = path.Corners;
            float length = 0f;
            for (int i = 1; i < c.Length; i++) length += Vector2.Distance(XZ(c[i - 1]), XZ(c[i]));
            if (length <= Vector2.Distance(XZ(start), XZ(end)) * StraightEnough) return true;
            RefineByCorners(start, end, n, areaMask, length, path);
            return true;
        }
        // a corridor of one cost bounds the search: its pulled path is a way of that cost
        float bound = float.PositiveInfinity, cost = areaCost[areas[corridor[0]]];
        for (int i = 1; i < n && cost >= 0f; i++) if (corridorVia[i] < 0 || areaCost[areas[corridor[i]]] != cost) cost = -1f;
        if (cost > 0f)
        {
            float length = 0f;
            var c = path.Corners;
            for (int i = 1; i < c.Length; i++) length += Vector3.Distance(c[i - 1], c[i]);
            bound = length * cost * 1.0001f;
        }
        if (SearchGraph(sp, start, ep, end, areaMask, minCost, bound))
        {
            path.ClearCorners();
            PullHops(start, end, areaMask, path);
            path.status = NavMeshPathStatus.PathComplete;
        }
        return true;
    }

    Vector3[] kept = new Vector3[16];

    /// <summary>
    /// Replaces the pulled corridor by the exact shortest way, leg by leg between the corridor's links (the polygon
    /// search chose them); a leg that is not found (it is not shorter) leaves the corridor's path as it was.
    /// </summary>
    void RefineByCorners(Vector3 start, Vector3 end, int n, int areaMask, float length, NavMeshPath path)
    {
        int crossings = 0;
        for (int i = 1; i < n; i++) if (corridorVia[i] <= -2) crossings++;
        if (crossings == 0)
        {
            if (kept.Length < path.count) kept = new Vector3[path.buffer.Length];
            int count = path.count;
            Array.Copy(path.buffer, kept, count);
            path.count = 0;
            if (!ShortestByCorners(start, end, areaMask, path))
            {
                Array.Copy(kept, path.buffer, count);
                path.count = count;
            }
            return;
        }
        if (kept.Length < path.buffer.Length) kept = new Vector3[path.buffer.Length];
        int was = path.count;
        Array.Copy(path.buffer, kept, was);
        path.count = 0;
        var from = start;
        bool ok = true;
        for (int i = 1; i <= n && ok; i++)
        {
            if (i < n && corridorVia[i] > -2) continue;
            var to = i < n ? links[-2 - corridorVia[i]].start : end;
            ok = ShortestByCorners(from, to, areaMask, path);
            if (i < n) { from = links[-2 - corridorVia[i]].end; path.Add(from); }
        }
        if (!ok) { Array.Copy(kept, path.buffer, was); path.count = was; }
    }

    bool UniformCost(int areaMask, float cost)
    {
        for (int a = 0; a < 32; a++) if (Allowed(areaMask, a) && areaCost[a] != cost) return false;
        return true;
    }

    /// <summary>A path of the least cost this close to the straight line is taken as the shortest.</summary>
    const float StraightEnough = 1.0005f;

    float MinCost(int areaMask)
    {
        if (costsKnown && costsMask == areaMask) return costsMin;
        float m = float.MaxValue;
        for (int a = 0; a < 32; a++) if (Allowed(areaMask, a)) m = MathF.Min(m, areaCost[a]);
        costsMin = m;
        costsUniform = UniformCost(areaMask, m);
        costsMask = areaMask;
        costsKnown = true;
        return m;
    }

    // the least cost of the last mask asked for and whether its areas all cost that; forgotten when a cost is set
    bool costsKnown, costsUniform;
    int costsMask;
    float costsMin;

    /// <summary>Whether the allowed areas all cost the same, and that cost.</summary>
    bool UniformCost(int areaMask, out float cost)
    {
        cost = MinCost(areaMask);
        return costsUniform;
    }

    bool Search(int sp, Vector3 start, int ep, Vector3 end, int areaMask)
    {
        if (++stamp == int.MaxValue) { Array.Clear(searchStamp); Array.Clear(closedStamp); stamp = 1; }
        heapCount = 0;
        float minCost = MinCost(areaMask);
        Open(sp, -1, ViaStart, start, 0f, Vector3.Distance(start, end) * minCost);
        while (heapCount > 0)
        {
            int p = Pop();
            if (closedStamp[p] == stamp) continue;
            closedStamp[p] = stamp;
            if (p == ep) return true;
            float g = gCost[p];
            var from = nodePos[p];
            float cost = areaCost[areas[p]];
            for (int e = polyStart[p]; e < polyStart[p + 1]; e++)
            {
                int nb = neighbour[e];
                if (nb < 0 || closedStamp[nb] == stamp || !Allowed(areaMask, areas[nb])) continue;
                var a = verts[polyVerts[e]]; var b = verts[polyVerts[NextEdge(p, e)]];
                var at = PortalPoint(from, end, a, b);
                float ng = g + Vector3.Distance(from, at) * cost;
                if (nb == ep) ng += Vector3.Distance(at, end) * areaCost[areas[nb]];
                if (searchStamp[nb] == stamp && ng >= gCost[nb]) continue;
                Open(nb, p, e, at, ng, ng + (nb == ep ? 0f : Vector3.Distance(at, end) * minCost));
            }
            for (int l = linkHead[p]; l >= 0; l = links[l].next)
            {
                ref var link = ref links[l];
                int nb = link.endPoly;
                if (closedStamp[nb] == stamp || !Allowed(areaMask, link.area) || !Allowed(areaMask, areas[nb])) continue;
                float ng = g + Vector3.Distance(from, link.start) * cost + Vector3.Distance(link.start, link.end) * areaCost[link.area];
                if (nb == ep) ng += Vector3.Distance(link.end, end) * areaCost[areas[nb]];
                if (searchStamp[nb] == stamp && ng >= gCost[nb]) continue;
                Open(nb, p, -2 - l, link.end, ng, ng + (nb == ep ? 0f : Vector3.Distance(link.end, end) * minCost));
            }
        }
        return false;
    }

    // Where a path from `from` towards `end` would cross the portal a–b: the crossing when the straight line
    // passes through it, else the nearer end, pulled in slightly.
    static Vector3 PortalPoint(Vector3 from, Vector3 end, Vector3 a, Vector3 b)
    {
        float dx = end.X - from.X, dz = end.Z - from.Z;
        float ex = b.X - a.X, ez = b.Z - a.Z;
        float den = dx * ez - dz * ex;
        float t;
        if (MathF.Abs(den) > 1e-9f) t = ((a.X - from.X) * dz - (a.Z - from.Z) * dx) / den;
        else t = 0.5f;
        t = Math.Clamp(t, 0.05f, 0.95f);
        return a + (b - a) * t;
    }

    void Open(int p, int par, int v, Vector3 pos, float g, float f)
    {
        searchStamp[p] = stamp;
        gCost[p] = g; parent[p] = par; via[p] = v; nodePos[p] = pos;
        if (heapCount == heapKey.Length)
        {
            Array.Resize(ref heapKey, heapKey.Length * 2);
            Array.Resize(ref heapPoly, heapPoly.Length * 2);
        }
        int i = heapCount++;
        while (i > 0)
        {
            int up = (i - 1) >> 1;
            if (heapKey[up] <= f) break;
            heapKey[i] = heapKey[up]; heapPoly[i] = heapPoly[up]; i = up;
        }
        heapKey[i] = f; heapPoly[i] = p;
    }

    int Pop()
    {
        int top = heapPoly[0];
        float key = heapKey[--heapCount];
        int poly = heapPoly[heapCount];
        int i = 0;
        while (true)
        {
            int c = 2 * i + 1;
            if (c >= heapCount) break;
            if (c + 1 < heapCount && heapKey[c + 1] < heapKey[c]) c++;
            if (heapKey[c] >= key) break;
            heapKey[i] = heapKey[c]; heapPoly[i] = heapPoly[c]; i = c;
        }
        heapKey[i] = key; heapPoly[i] = poly;
        return top;
    }

    int BuildCorridor(int ep)
    {
        int n = 0;
        for (int p = ep; p >= 0; p = parent[p]) n++;
        if (n > corridor.Length) { Array.Resize(ref corridor, n); Array.Resize(ref corridorVia, n); }
        int i = n;
        for (int p = ep; p >= 0; p = parent[p]) { i--; corridor[i] = p; corridorVia[i] = via[p]; }
        return n;
    }

    /// <summary>Funnel over the corridor's portals; an off-mesh link ends one funnel at its start and begins the next at its end.</summary>
    void StringPull(Vector3 start, Vector3 end, int n, NavMeshPath path)
    {
        path.Add(start);
        var from = start;
        int first = 0;
        for (int i = 1; i <= n; i++)
        {
            if (i < n && corridorVia[i] >= 0) continue;
            // portals of corridor[first..i-1], then the segment's end
            int count = 0;
            portalLeft[count] = from; portalRight[count] = from; count++;
            for (int k = first + 1; k < i; k++)
            {
                int e = corridorVia[k], p = corridor[k - 1];
                portalLeft[count] = verts[polyVerts[e]];
                portalRight[count] = verts[polyVerts[NextEdge(p, e)]];
                count++;
            }
            Vector3 to = i < n ? links[-2 - corridorVia[i]].start : end;
            portalLeft[count] = to; portalRight[count] = to; count++;
            Funnel(count, path);
            if (i < n)
            {
                var link = links[-2 - corridorVia[i]];
                path.Add(link.end);
                from = link.end;
                first = i;
            }
        }
    }

    static float TriArea2(Vector3 a, Vector3 b, Vector3 c) => (c.X - a.X) * (b.Z - a.Z) - (b.X - a.X) * (c.Z - a.Z);

    void Funnel(int count, NavMeshPath path)
    {
        Vector3 apex = portalLeft[0], left = portalLeft[0], right = portalRight[0];
        int apexIndex = 0, leftIndex = 0, rightIndex = 0;
        for (int i = 1; i < count; i++)
        {
            var l = portalLeft[i]; var r = portalRight[i];
            if (TriArea2(apex, right, r) >= 0f)
            {
                if (Same(apex, right) || TriArea2(apex, left, r) < 0f) { right = r; rightIndex = i; }
                else
                {
                    path.Add(left);
                    apex = left; apexIndex = leftIndex;
                    left = right = apex; leftIndex = rightIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }
            if (TriArea2(apex, left, l) <= 0f)
            {
                if (Same(apex, left) || TriArea2(apex, right, l) > 0f) { left = l; leftIndex = i; }
                else
                {
                    path.Add(right);
                    apex = right; apexIndex = rightIndex;
                    left = right = apex; leftIndex = rightIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }
        }
        path.Add(portalLeft[count - 1]);
    }

    static bool Same(Vector3 a, Vector3 b) => MathF.Abs(a.X - b.X) < 1e-6f && MathF.Abs(a.Z - b.Z) < 1e-6f;
}
