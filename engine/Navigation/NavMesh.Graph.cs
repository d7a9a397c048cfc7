using System.Numerics;

namespace Engine;

/// <summary>
/// The point graph behind exact paths: every mesh vertex and a few points along every shared edge are nodes, and
/// any two nodes on one polygon's outline are joined straight across it at that polygon's area cost. A search over
/// it does not commit to a side of an obstacle early (a polygon search does, and string pulling cannot recover);
/// its path gives the corridor that the funnel then pulls tight.
/// </summary>
public sealed partial class NavMesh
{
    // nodes 0..verts.Length-1 are the vertices, then the points along shared edges
    Vector3[] gPos = null!;   // made by the first search over areas of different costs
    int[] nodePolyStart = null!, nodePolys = null!;     // polygons each node lies on
    int[] polyNodeStart = null!, polyNodes = null!;     // nodes on each polygon's outline
    int[] nodeEdge = null!;                             // for an edge point: the polygon edge it lies on; −1 for a vertex
    int graphNodes;

    // search state: graph nodes, then the start, the end and one node per link end
    float[] ng = null!;
    int[] nParent = null!, nVia = null!, nStamp = null!, nClosed = null!;
    float[] nHeapKey = null!;
    int[] nHeap = null!;
    int nHeapCount, nStampNow;
    readonly List<(int node, int via)> hops = new();

    int StartNode => graphNodes;
    int EndNode => graphNodes + 1;
    int LinkNode(int link) => graphNodes + 2 + link;

    void BuildGraph()
    {
        int np = areas.Length;
        var pos = new List<Vector3>(verts);
        var edgeOf = new List<int>(Enumerable.Repeat(-1, verts.Length));
        var perPoly = new List<int>[np];
        for (int p = 0; p < np; p++)
        {
            perPoly[p] = new List<int>();
            for (int e = polyStart[p]; e < polyStart[p + 1]; e++) perPoly[p].Add(polyVerts[e]);
        }
        for (int p = 0; p < np; p++)
            for (int e = polyStart[p]; e < polyStart[p + 1]; e++)
            {
                int nb = neighbour[e];
                if (nb < p) continue;   // a border, or done from the other side
                var a = verts[polyVerts[e]]; var b = verts[polyVerts[NextEdge(p, e)]];
                int k = Math.Clamp((int)MathF.Ceiling(Vector3.Distance(a, b) / EdgePointSpacing) - 1, 1, 6);
                for (int i = 1; i <= k; i++)
                {
                    perPoly[p].Add(pos.Count);
                    perPoly[nb].Add(pos.Count);
                    edgeOf.Add(e);
                    pos.Add(Vector3.Lerp(a, b, i / (float)(k + 1)));
                }
            }
        gPos = pos.ToArray();
        nodeEdge = edgeOf.ToArray();
        graphNodes = gPos.Length;
        polyNodeStart = new int[np + 1];
        for (int p = 0; p < np; p++) polyNodeStart[p + 1] = polyNodeStart[p] + perPoly[p].Count;
        polyNodes = new int[polyNodeStart[np]];
        var count = new int[graphNodes + 1];
        for (int p = 0; p < np; p++)
        {
            perPoly[p].CopyTo(polyNodes, polyNodeStart[p]);
            foreach (int n in perPoly[p]) count[n + 1]++;
        }
        for (int i = 1; i <= graphNodes; i++) count[i] += count[i - 1];
        nodePolyStart = (int[])count.Clone();
        nodePolys = new int[count[graphNodes]];
        for (int p = 0; p < np; p++) foreach (int n in perPoly[p]) nodePolys[count[n]++] = p;
        GrowSearch(graphNodes + 2 + links.Length);
    }

    /// <summary>Spacing of the graph's points along shared edges (at most six an edge).</summary>
    const float EdgePointSpacing = 0.5f;

    void GrowSearch(int n)
    {
        if (ng != null && ng.Length >= n) return;
        ng = new float[n]; nParent = new int[n]; nVia = new int[n]; nStamp = new int[n]; nClosed = new int[n];
        nHeapKey = new float[n * 2]; nHeap = new int[n * 2];
        nStampNow = 0;
    }

    Vector3 NodePosition(int n, Vector3 start, Vector3 end) =>
        n < graphNodes ? gPos[n] : n == StartNode ? start : n == EndNode ? end : links[n - graphNodes - 2].end;

    /// <summary>
    /// The cheapest way over the point graph from start (in polygon sp) to end (in ep); the hops land in
    /// <see cref="hops"/>, first to last, each with the polygon it crosses (or −2 − link for a link).
    /// Nodes whose estimate passes <paramref name="bound"/> (a cost already reached) are not expanded.
    /// </summary>
    bool SearchGraph(int sp, Vector3 start, int ep, Vector3 end, int areaMask, float minCost, float bound)
    {
        if (graphNodes == 0) BuildGraph();
        GrowSearch(graphNodes + 2 + links.Length);
        // an end on a polygon's edge is reached from the polygons across it too (up to two such edges: a corner)
        int ep2 = -1, ep3 = -1;
        for (int e = polyStart[ep]; e < polyStart[ep + 1]; e++)
            if (neighbour[e] >= 0 && OnSegment(end, verts[polyVerts[e]], verts[polyVerts[NextEdge(ep, e)]]))
            {
                if (ep2 < 0) ep2 = neighbour[e]; else ep3 = neighbour[e];
            }
        if (++nStampNow == int.MaxValue) { Array.Clear(nStamp); Array.Clear(nClosed); nStampNow = 1; }
        nHeapCount = 0;
        NOpen(StartNode, -1, -1, 0f, Vector3.Distance(start, end) * minCost);
        while (nHeapCount > 0)
        {
            int u = NPop();
            if (nClosed[u] == nStampNow) continue;
            nClosed[u] = nStampNow;
            if (u == EndNode) { CollectHops(); return true; }
            float g = ng[u];
            var at = NodePosition(u, start, end);
            if (u == StartNode)
            {
                // a start on a polygon's edge stands in the polygon across it too
                Expand(sp, u, at, g);
                for (int e = polyStart[sp]; e < polyStart[sp + 1]; e++)
                    if (neighbour[e] >= 0 && OnSegment(start, verts[polyVerts[e]], verts[polyVerts[NextEdge(sp, e)]])) Expand(neighbour[e], u, at, g);
            }
            else if (u >= graphNodes + 2) Expand(links[u - graphNodes - 2].endPoly, u, at, g);
            else for (int i = nodePolyStart[u]; i < nodePolyStart[u + 1]; i++) Expand(nodePolys[i], u, at, g);
        }
        return false;

        void Expand(int p, int u, Vector3 at, float g)
        {
            if (!Allowed(areaMask, areas[p])) return;
            float c = areaCost[areas[p]];
            for (int i = polyNodeStart[p]; i < polyNodeStart[p + 1]; i++)
            {
                int v = polyNodes[i];
                if (v == u || nClosed[v] == nStampNow) continue;
                Relax(v, u, p, g + Vector3.Distance(at, gPos[v]) * c, gPos[v]);
            }
            if (p == ep || p == ep2 || p == ep3) Relax(EndNode, u, p, g + Vector3.Distance(at, end) * c, end);
            for (int l = linkHead[p]; l >= 0; l = links[l].next)
            {
                ref var link = ref links[l];
                if (!Allowed(areaMask, link.area) || !Allowed(areaMask, areas[link.endPoly])) continue;
                float lg = g + Vector3.Distance(at, link.start) * c + Vector3.Distance(link.start, link.end) * areaCost[link.area];
                Relax(LinkNode(l), u, -2 - l, lg, link.end);
            }
        }

        void Relax(int v, int u, int via, float g, Vector3 pos)
        {
            if (nClosed[v] == nStampNow || (nStamp[v] == nStampNow && g >= ng[v])) return;
            float f = g + Vector3.Distance(pos, end) * minCost;
            if (f > bound) return;
            NOpen(v, u, via, g, f);
        }
    }

    void CollectHops()
    {
        hops.Clear();
        for (int n = EndNode; nParent[n] >= 0; n = nParent[n]) hops.Add((n, nVia[n]));
        hops.Reverse();
    }

    void NOpen(int n, int parentNode, int via, float g, float f)
    {
        nStamp[n] = nStampNow;
        ng[n] = g; nParent[n] = parentNode; nVia[n] = via;
        if (nHeapCount == nHeapKey.Length)
        {
            Array.Resize(ref nHeapKey, nHeapKey.Length * 2);
            Array.Resize(ref nHeap, nHeap.Length * 2);
        }
        int i = nHeapCount++;
        while (i > 0)
        {
            int up = (i - 1) >> 1;
            if (nHeapKey[up] <= f) break;
            nHeapKey[i] = nHeapKey[up]; nHeap[i] = nHeap[up]; i = up;
        }
        nHeapKey[i] = f; nHeap[i] = n;
    }

    int NPop()
    {
        int top = nHeap[0];
        float key = nHeapKey[--nHeapCount];
        int node = nHeap[nHeapCount];
        int i = 0;
        while (true)
        {
            int c = 2 * i + 1;
            if (c >= nHeapCount) break;
            if (c + 1 < nHeapCount && nHeapKey[c + 1] < nHeapKey[c]) c++;
            if (nHeapKey[c] >= key) break;
            nHeapKey[i] = nHeapKey[c]; nHeap[i] = nHeap[c]; i = c;
        }
        nHeapKey[i] = key; nHeap[i] = node;
        return top;
    }
}
