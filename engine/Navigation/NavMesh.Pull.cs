using System.Numerics;

namespace Engine;

/// <summary>
/// From the graph's hops to corners: runs of polygons of one area cost between pins (the start, the ends of
/// links, the points where the cost changes, the end), each run pulled tight by the funnel. A run never leaves
/// its polygons, so the string pulling never cuts across a polygon dearer than the way the search chose.
/// </summary>
public sealed partial class NavMesh
{
    int runCount;   // portals of the run being gathered, after its entry point

    void PullHops(Vector3 start, Vector3 end, int areaMask, NavMeshPath path)
    {
        path.Add(start);
        var from = start;
        int cur = -1, at = StartNode;
        runCount = 0;
        foreach (var (node, via) in hops)
        {
            if (via <= -2)
            {
                ref var link = ref links[-2 - via];
                FinishRun(from, link.start, path);
                path.Add(link.end);
                from = link.end;
                cur = link.endPoly;
                at = node;
                continue;
            }
            if (cur >= 0 && via != cur)
            {
                var turn = NodePosition(at, start, end);
                if (areaCost[areas[via]] != areaCost[areas[cur]] || !Cross(cur, via, at, areaMask))
                {
                    FinishRun(from, turn, path);
                    from = turn;
                }
            }
            cur = via;
            at = node;
        }
        FinishRun(from, end, path);
    }

    void FinishRun(Vector3 from, Vector3 to, NavMeshPath path)
    {
        if (portalLeft.Length < runCount + 2) { Array.Resize(ref portalLeft, runCount + 2); Array.Resize(ref portalRight, runCount + 2); }
        // the run's portals were gathered from index 1; an end that lies on a portal has crossed it already (the
        // funnel cannot open from a point on its own portal's line)
        int first = 1, last = runCount;
        while (first <= last && OnSegment(from, portalLeft[first], portalRight[first])) first++;
        while (last >= first && OnSegment(to, portalLeft[last], portalRight[last])) last--;
        int n = 0;
        portalLeft[n] = portalRight[n] = from; n++;
        for (int i = first; i <= last; i++, n++) { portalLeft[n] = portalLeft[i]; portalRight[n] = portalRight[i]; }
        portalLeft[n] = portalRight[n] = to; n++;
        Funnel(n, path);
        runCount = 0;
    }

    static bool OnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        float ex = b.X - a.X, ez = b.Z - a.Z, l2 = ex * ex + ez * ez;
        if (l2 < 1e-12f) return false;
        float cross = ex * (p.Z - a.Z) - ez * (p.X - a.X);
        if (cross * cross > 1e-8f * l2) return false;
        float t = (ex * (p.X - a.X) + ez * (p.Z - a.Z)) / l2;
        return t >= -1e-4f && t <= 1 + 1e-4f;
    }

    /// <summary>
    /// Adds the portals from polygon a into b to the run: their shared edge, or the polygons around the vertex
    /// the way turns on (same cost, allowed); false when neither joins them (the way is pinned there).
    /// </summary>
    bool Cross(int a, int b, int node, int areaMask)
    {
        if (AddPortal(a, b)) return true;
        if (node >= verts.Length) return false;
        float cost = areaCost[areas[a]];
        // round the vertex one way, else the other, at most a dozen polygons
        for (int dir = 0; dir < 2; dir++)
        {
            int p = a, steps = 0, mark = runCount;
            while (steps++ < 12)
            {
                int e = EdgeAt(p, node, dir == 0);
                if (e < 0) break;
                int q = neighbour[e];
                if (q < 0 || q == a || !Allowed(areaMask, areas[q]) || areaCost[areas[q]] != cost) break;
                AddEdge(p, e);
                if (q == b) return true;
                p = q;
            }
            runCount = mark;
        }
        return false;
    }

    // the edge of polygon p that starts at vertex v (leaving it), or the one that ends there
    int EdgeAt(int p, int v, bool leaving)
    {
        for (int e = polyStart[p]; e < polyStart[p + 1]; e++)
        {
            if (leaving && polyVerts[e] == v) return e;
            if (!leaving && polyVerts[NextEdge(p, e)] == v) return e;
        }
        return -1;
    }

    // the shared edge from a into b, taken whole when it runs on over collinear corners
    bool AddPortal(int a, int b)
    {
        int s = polyStart[a], n = polyStart[a + 1] - s;
        for (int k = 0; k < n; k++)
        {
            int e = s + k;
            if (neighbour[e] != b || neighbour[s + (k + n - 1) % n] == b) continue;
            int last = e;
            for (int j = 1; j < n && neighbour[s + (k + j) % n] == b; j++) last = s + (k + j) % n;
            Reserve();
            portalLeft[runCount + 1] = verts[polyVerts[e]];
            portalRight[runCount + 1] = verts[polyVerts[NextEdge(a, last)]];
            runCount++;
            return true;
        }
        return false;
    }

    void AddEdge(int p, int e)
    {
        Reserve();
        portalLeft[runCount + 1] = verts[polyVerts[e]];
        portalRight[runCount + 1] = verts[polyVerts[NextEdge(p, e)]];
        runCount++;
    }

    void Reserve()
    {
        if (portalLeft.Length < runCount + 3) { Array.Resize(ref portalLeft, portalLeft.Length * 2 + 3); Array.Resize(ref portalRight, portalRight.Length * 2 + 3); }
    }
}
