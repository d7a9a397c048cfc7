using System.Numerics;

namespace Engine;

public sealed partial class NavMesh
{
    struct Link
    {
        public Vector3 start, end;
        public int startPoly, endPoly, area, next, handle;
        public bool live;
    }

    Link[] links = new Link[4];
    int[] linkHead = null!;
    int linkCount, nextHandle = 1;
    int[] flood = null!;

    /// <summary>How far from the mesh the two ends of a link may be.</summary>
    public const float LinkSnapDistance = 2f;

    /// <summary>
    /// Adds a one-way link from <paramref name="start"/> to <paramref name="end"/> that paths may use; both ends are
    /// put on the mesh within <see cref="LinkSnapDistance"/>. Returns its handle, or 0 when an end is off the mesh.
    /// </summary>
    public int AddLink(Vector3 start, Vector3 end, int area = 0)
    {
        if ((uint)area > NavMeshData.MaxArea) throw new ArgumentOutOfRangeException(nameof(area), "areas are 0 to 31");
        linkHead ??= NewHeads();
        int sp = NearestPolygon(start, LinkSnapDistance, -1, out var s, out _);
        int ep = NearestPolygon(end, LinkSnapDistance, -1, out var e, out _);
        if (sp < 0 || ep < 0) return 0;
        int slot = -1;
        for (int i = 0; i < linkCount; i++) if (!links[i].live) { slot = i; break; }
        if (slot < 0)
        {
            if (linkCount == links.Length) Array.Resize(ref links, links.Length * 2);
            slot = linkCount++;
        }
        links[slot] = new Link { start = s, end = e, startPoly = sp, endPoly = ep, area = area, next = linkHead[sp], handle = nextHandle++, live = true };
        linkHead[sp] = slot;
        return links[slot].handle;
    }

    /// <summary>Removes a link by its handle; false when there is no such link.</summary>
    public bool RemoveLink(int handle)
    {
        if (handle <= 0 || linkHead == null) return false;
        for (int i = 0; i < linkCount; i++)
        {
            if (!links[i].live || links[i].handle != handle) continue;
            int sp = links[i].startPoly;
            if (linkHead[sp] == i) linkHead[sp] = links[i].next;
            else
                for (int j = linkHead[sp]; j >= 0; j = links[j].next)
                    if (links[j].next == i) { links[j].next = links[i].next; break; }
            links[i].live = false;
            return true;
        }
        return false;
    }

    public int LinkCount { get { int n = 0; for (int i = 0; i < linkCount; i++) if (links[i].live) n++; return n; } }

    int[] NewHeads()
    {
        var h = new int[Math.Max(areas.Length, 1)];
        Array.Fill(h, -1);
        return h;
    }

    /// <summary>
    /// Walks the mesh along the ground from <paramref name="sourcePosition"/> towards <paramref name="targetPosition"/> over
    /// the allowed areas. True when an edge stops the way: <c>hit.position</c> is where, <c>hit.normal</c> faces back into
    /// the mesh. False when the target is reached (hit.position is then the target on the mesh). A source off the mesh
    /// is a hit at the source.
    /// </summary>
    public bool Raycast(Vector3 sourcePosition, Vector3 targetPosition, out NavMeshHit hit, int areaMask)
    {
        hit = default;
        // a source on a border starts in the polygon the way leads into
        var way = new Vector3(targetPosition.X - sourcePosition.X, 0f, targetPosition.Z - sourcePosition.Z);
        float wl = way.Length();
        int p = wl > 1e-5f ? FindPolygon(sourcePosition + way * (Math.Min(1e-3f, wl * 0.5f) / wl), areaMask, out _) : -1;
        if (p < 0) p = FindPolygon(sourcePosition, areaMask, out _);
        if (p < 0)
        {
            hit = new NavMeshHit { position = sourcePosition, normal = Vector3.Zero, hit = true };
            return true;
        }
        float sx = sourcePosition.X, sz = sourcePosition.Z, dx = targetPosition.X - sx, dz = targetPosition.Z - sz;
        int prev = -1;
        for (int guard = 0; guard < areas.Length + 1; guard++)
        {
            // the edge through which the segment leaves p, furthest along
            float tExit = float.MaxValue;
            int exitEdge = -1;
            int exitScore = -1;
            int s = polyStart[p], e = polyStart[p + 1];
            for (int i = s; i < e; i++)
            {
                var a = verts[polyVerts[i]]; var b = verts[polyVerts[i + 1 < e ? i + 1 : s]];
                float ex = b.X - a.X, ez = b.Z - a.Z;
                // outward side test: the segment leaves through edges it points out of
                // counter-clockwise: the outward normal of a→b is (ez, -ex); the segment leaves through edges it heads out of
                float outward = dx * ez - dz * ex;
                if (outward <= 1e-12f) continue;
                float t = ((a.X - sx) * ez - (a.Z - sz) * ex) / outward;
                // collinear edges (beside a neighbour's corner) share t: the one holding the crossing point wins
                // through a corner, an edge with a way on beats a border
                int score = !OnEdge(a, b, sx + dx * t, sz + dz * t) ? 0 : neighbour[i] >= 0 && Allowed(areaMask, areas[neighbour[i]]) ? 2 : 1;
                if (t < tExit - 1e-6f || (t <= tExit + 1e-6f && score > exitScore))
                {
                    tExit = t; exitEdge = i; exitScore = score;
                }
            }
            if (exitEdge < 0 || tExit >= 1f)
            {
                var target = new Vector3(targetPosition.X, HeightAt(p, targetPosition.X, targetPosition.Z), targetPosition.Z);
                hit = new NavMeshHit { position = target, distance = Dist2(sx, sz, target), mask = 1 << areas[p], hit = false };
                return false;
            }
            int nb = neighbour[exitEdge];
            if (nb < 0 || nb == prev || !Allowed(areaMask, areas[nb]))
            {
                var a = verts[polyVerts[exitEdge]]; var b = verts[polyVerts[NextEdge(p, exitEdge)]];
                float t = Math.Max(tExit, 0f);
                float x = sx + dx * t, z = sz + dz * t;
                float along = EdgeParam(a, b, x, z);
                var at = a + (b - a) * along;
                var inward = Vector3.Normalize(new Vector3(-(b.Z - a.Z), 0f, b.X - a.X));
                hit = new NavMeshHit { position = at, normal = inward, distance = Dist2(sx, sz, at), mask = 1 << areas[p], hit = true };
                return true;
            }
            prev = p;
            p = nb;
        }
        hit = new NavMeshHit { position = sourcePosition, hit = true };
        return true;
    }

    static bool OnEdge(Vector3 a, Vector3 b, float x, float z)
    {
        float ex = b.X - a.X, ez = b.Z - a.Z, l = ex * ex + ez * ez;
        if (l <= 0f) return false;
        float u = ((x - a.X) * ex + (z - a.Z) * ez) / l;
        return u >= -1e-4f && u <= 1f + 1e-4f;
    }

    static float Dist2(float x, float z, Vector3 p) => MathF.Sqrt((p.X - x) * (p.X - x) + (p.Z - z) * (p.Z - z));

    static float EdgeParam(Vector3 a, Vector3 b, float x, float z)
    {
        float ex = b.X - a.X, ez = b.Z - a.Z, l = ex * ex + ez * ez;
        return l > 0f ? Math.Clamp(((x - a.X) * ex + (z - a.Z) * ez) / l, 0f, 1f) : 0f;
    }

    /// <summary>
    /// The nearest border of the allowed areas around the polygon under <paramref name="sourcePosition"/>: an edge with no
    /// allowed polygon behind it. <c>hit.position</c> is on it, <c>hit.distance</c> the distance on the ground plane,
    /// <c>hit.normal</c> points from the edge towards the source. False when the source is not on the allowed areas.
    /// </summary>
    public bool FindClosestEdge(Vector3 sourcePosition, out NavMeshHit hit, int areaMask)
    {
        hit = default;
        int start = FindPolygon(sourcePosition, areaMask, out _);
        if (start < 0) return false;
        flood ??= new int[areas.Length];
        int st = NextStamp();
        int head = 0, tail = 0;
        flood[tail++] = start;
        seen[start] = st;
        float best = float.MaxValue;
        Vector3 bestPoint = default, bestEdgeNormal = default;
        int bestPoly = start;
        var src = new Vector3(sourcePosition.X, 0f, sourcePosition.Z);
        while (head < tail)
        {
            int p = flood[head++];
            for (int e = polyStart[p]; e < polyStart[p + 1]; e++)
            {
                var a = verts[polyVerts[e]]; var b = verts[polyVerts[NextEdge(p, e)]];
                var a0 = new Vector3(a.X, 0f, a.Z); var b0 = new Vector3(b.X, 0f, b.Z);
                var q = ClosestOnSegment(src, a0, b0);
                float d = Vector3.Distance(src, q);
                int nb = neighbour[e];
                if (nb >= 0 && Allowed(areaMask, areas[nb]))
                {
                    // further borders lie beyond this portal: only worth it while it is nearer than the best
                    if (seen[nb] != st && d < best) { seen[nb] = st; flood[tail++] = nb; }
                    continue;
                }
                if (d < best)
                {
                    best = d;
                    float t = EdgeParam(a, b, q.X, q.Z);
                    bestPoint = a + (b - a) * t;
                    bestEdgeNormal = Vector3.Normalize(new Vector3(-(b.Z - a.Z), 0f, b.X - a.X));
                    bestPoly = p;
                }
            }
        }
        if (best == float.MaxValue) return false;
        var toSource = src - new Vector3(bestPoint.X, 0f, bestPoint.Z);
        var normal = toSource.LengthSquared() > 1e-10f ? Vector3.Normalize(toSource) : bestEdgeNormal;
        hit = new NavMeshHit { position = bestPoint, normal = normal, distance = best, mask = 1 << areas[bestPoly], hit = true };
        return true;
    }
}
