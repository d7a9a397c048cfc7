using System.Numerics;

namespace Engine;

/// <summary>
/// A loaded navigation mesh and its queries. Area masks are bit sets of areas (−1: all). Neighbours across
/// shared edges are found at load; one-way links can be added and removed at run time. Queries reuse the
/// mesh's own storage (main thread only): once warm they allocate nothing.
/// Partial files: NavMesh.Path.cs (path search), NavMesh.Graph.cs (the point graph of exact paths),
/// NavMesh.Pull.cs (its corners), NavMesh.Edges.cs (rays, closest edge, links), NavMesh.Boxes.cs (the grid entries' boxes
/// and the cells' areas that let point queries test few polygons).
/// </summary>
public sealed partial class NavMesh
{
    /// <summary>How far above or below a polygon a point may be and still stand on it.</summary>
    public const float VerticalTolerance = 2f;

    readonly Vector3[] verts;
    readonly int[] polyStart;      // polygon p has vertices polyVerts[polyStart[p] .. polyStart[p + 1])
    readonly int[] polyVerts;
    readonly int[] neighbour;      // per polygon edge (same index as polyVerts): the polygon across it, or -1
    readonly byte[] areas;
    readonly Vector3[] centers;
    readonly Vector3[] polyMin, polyMax;    // boxes of the polygons
    readonly float[] areaCost = new float[32];

    // grid over the ground plane: each cell lists the polygons whose box overlaps it
    readonly float minX, minZ, cell;
    readonly int gridW, gridH;
    readonly int[] cellStart, cellPolys;
    readonly int[] seen;           // visit stamps per polygon
    int seenStamp;

    public NavMeshData Data { get; }
    public int PolygonCount => areas.Length;
    public Vector3 BoundsMin { get; }
    public Vector3 BoundsMax { get; }

    public NavMesh(NavMeshData data)
    {
        Data = data;
        verts = data.Vertices;
        int np = data.Polygons.Length;
        areas = data.Areas;
        polyStart = new int[np + 1];
        for (int p = 0; p < np; p++) polyStart[p + 1] = polyStart[p] + data.Polygons[p].Length;
        polyVerts = new int[polyStart[np]];
        centers = new Vector3[np];
        polyMin = new Vector3[np];
        polyMax = new Vector3[np];
        for (int p = 0; p < np; p++)
        {
            var src = data.Polygons[p];
            // store every polygon counter-clockwise in (x, z)
            bool flip = SignedArea(src) < 0;
            var c = Vector3.Zero;
            for (int k = 0; k < src.Length; k++)
            {
                int v = flip ? src[src.Length - 1 - k] : src[k];
                polyVerts[polyStart[p] + k] = v;
                c += verts[v];
            }
            centers[p] = c / src.Length;
            polyMin[p] = new Vector3(float.MaxValue); polyMax[p] = new Vector3(float.MinValue);
            foreach (int v in src) { polyMin[p] = Vector3.Min(polyMin[p], verts[v]); polyMax[p] = Vector3.Max(polyMax[p], verts[v]); }
        }
        neighbour = BuildNeighbours();
        Array.Fill(areaCost, 1f);
        seen = new int[np];

        var bmin = new Vector3(float.MaxValue); var bmax = new Vector3(float.MinValue);
        foreach (var v in verts) { bmin = Vector3.Min(bmin, v); bmax = Vector3.Max(bmax, v); }
        if (np == 0) { bmin = bmax = Vector3.Zero; }
        BoundsMin = bmin; BoundsMax = bmax;
        minX = bmin.X; minZ = bmin.Z;
        float w = MathF.Max(bmax.X - bmin.X, 1e-3f), h = MathF.Max(bmax.Z - bmin.Z, 1e-3f);
        cell = MathF.Max(MathF.Sqrt(w * h / Math.Max(np, 1)) * 2f, 0.5f);
        gridW = Math.Clamp((int)(w / cell) + 1, 1, 1024);
        gridH = Math.Clamp((int)(h / cell) + 1, 1, 1024);
        cell = MathF.Max(w / gridW, h / gridH) * 1.0001f;
        (cellStart, cellPolys) = BuildGrid();
        BuildEntryBoxes();
        BuildCellAreas();
        InitSearch();
        linkHead = NewHeads();
    }

    float SignedArea(int[] poly)
    {
        double a = 0;
        for (int k = 0; k < poly.Length; k++)
        {
            var p = verts[poly[k]]; var q = verts[poly[(k + 1) % poly.Length]];
            a += (double)p.X * q.Z - (double)q.X * p.Z;
        }
        return (float)a;
    }

    int[] BuildNeighbours()
    {
        var result = new int[polyVerts.Length];
        Array.Fill(result, -1);
        var edges = new Dictionary<long, int>(polyVerts.Length);
        for (int p = 0; p < areas.Length; p++)
            for (int e = polyStart[p]; e < polyStart[p + 1]; e++)
            {
                int a = polyVerts[e], b = polyVerts[NextEdge(p, e)];
                long key = ((long)Math.Min(a, b) << 32) | (uint)Math.Max(a, b);
                if (edges.Remove(key, out int other))
                {
                    result[e] = EdgePoly(other);
                    result[other] = p;
                }
                else edges[key] = e;
            }
        return result;
    }

    int EdgePoly(int edge)
    {
        int lo = 0, hi = areas.Length - 1;
        while (lo < hi) { int mid = (lo + hi + 1) / 2; if (polyStart[mid] <= edge) lo = mid; else hi = mid - 1; }
        return lo;
    }

    int NextEdge(int p, int e) => e + 1 < polyStart[p + 1] ? e + 1 : polyStart[p];

    (int[] start, int[] polys) BuildGrid()
    {
        var counts = new int[gridW * gridH + 1];
        void Each(int p, Action<int> f)
        {
            float x0 = float.MaxValue, x1 = float.MinValue, z0 = float.MaxValue, z1 = float.MinValue;
            for (int e = polyStart[p]; e < polyStart[p + 1]; e++)
            {
                var v = verts[polyVerts[e]];
                x0 = MathF.Min(x0, v.X); x1 = MathF.Max(x1, v.X); z0 = MathF.Min(z0, v.Z); z1 = MathF.Max(z1, v.Z);
            }
            int cx0 = CellX(x0), cx1 = CellX(x1), cz0 = CellZ(z0), cz1 = CellZ(z1);
            for (int z = cz0; z <= cz1; z++) for (int x = cx0; x <= cx1; x++) f(z * gridW + x);
        }
        for (int p = 0; p < areas.Length; p++) Each(p, c => counts[c + 1]++);
        for (int i = 1; i < counts.Length; i++) counts[i] += counts[i - 1];
        var list = new int[counts[^1]];
        var fill = (int[])counts.Clone();
        for (int p = 0; p < areas.Length; p++) { int pp = p; Each(p, c => list[fill[c]++] = pp); }
        return (counts, list);
    }

    int CellX(float x) => Math.Clamp((int)((x - minX) / cell), 0, gridW - 1);
    int CellZ(float z) => Math.Clamp((int)((z - minZ) / cell), 0, gridH - 1);

    static bool Allowed(int areaMask, int area) => ((areaMask >> area) & 1) != 0;

    // ---- areas ----

    public void SetAreaCost(int area, float cost)
    {
        if ((uint)area > NavMeshData.MaxArea) throw new ArgumentOutOfRangeException(nameof(area), "areas are 0 to 31");
        areaCost[area] = cost >= 1f ? cost : 1f;
        costsKnown = false;
    }

    public float GetAreaCost(int area) => (uint)area <= NavMeshData.MaxArea ? areaCost[area] : 1f;

    public int GetPolygonArea(int polygon) => areas[polygon];

    // ---- polygons ----

    public int PolygonVertexCount(int p) => polyStart[p + 1] - polyStart[p];
    public Vector3 PolygonVertex(int p, int k) => verts[polyVerts[polyStart[p] + k]];
    public int PolygonNeighbour(int p, int k) => neighbour[polyStart[p] + k];

    bool ContainsXZ(int p, float x, float z)
    {
        int s = polyStart[p], e = polyStart[p + 1];
        for (int i = s; i < e; i++)
        {
            var a = verts[polyVerts[i]]; var b = verts[polyVerts[i + 1 < e ? i + 1 : s]];
            if ((b.X - a.X) * (z - a.Z) - (b.Z - a.Z) * (x - a.X) < -1e-6f) return false;
        }
        return true;
    }

    /// <summary>Height of polygon p under (x, z), from the fan of triangles around its first vertex.</summary>
    float HeightAt(int p, float x, float z)
    {
        int s = polyStart[p], e = polyStart[p + 1];
        var a = verts[polyVerts[s]];
        for (int i = s + 1; i + 1 < e; i++)
        {
            var b = verts[polyVerts[i]]; var c = verts[polyVerts[i + 1]];
            float d = (b.X - a.X) * (c.Z - a.Z) - (c.X - a.X) * (b.Z - a.Z);
            if (MathF.Abs(d) < 1e-12f) continue;
            float u = ((b.X - x) * (c.Z - z) - (c.X - x) * (b.Z - z)) / d;
            float v = ((c.X - x) * (a.Z - z) - (a.X - x) * (c.Z - z)) / d;
            float w = 1f - u - v;
            if (u >= -1e-4f && v >= -1e-4f && w >= -1e-4f) return u * a.Y + v * b.Y + w * c.Y;
        }
        return centers[p].Y;
    }

    /// <summary>The allowed polygon that (x, z) lies in whose surface is nearest in height, within the tolerance; −1 when none.</summary>
    internal int FindPolygon(Vector3 pos, int areaMask, out float y)
    {
        y = pos.Y;
        if (areas.Length == 0) return -1;
        if (pos.X < minX - cell || pos.Z < minZ - cell || pos.X > BoundsMax.X + cell || pos.Z > BoundsMax.Z + cell) return -1;
        int c = CellZ(pos.Z) * gridW + CellX(pos.X);
        int best = -1;
        float bestDy = VerticalTolerance;
        float x = pos.X, z = pos.Z;
        var box = entryBox;
        for (int i = cellStart[c]; i < cellStart[c + 1]; i++)
        {
            int k = i * 8;
            if (x < box[k] || z < box[k + 1] || x > box[k + 2] || z > box[k + 3]) continue;
            int p = cellPolys[i];
            if (!Allowed(areaMask, areas[p]) || !ContainsXZ(p, x, z)) continue;
            float h = HeightAt(p, pos.X, pos.Z);
            float dy = MathF.Abs(h - pos.Y);
            if (dy <= bestDy) { bestDy = dy; best = p; y = h; }
        }
        return best;
    }

    /// <summary>The closest point of polygon p to pos (3D), and its distance.</summary>
    Vector3 ClosestPoint(int p, Vector3 pos, out float dist)
    {
        if (ContainsXZ(p, pos.X, pos.Z))
        {
            var q = new Vector3(pos.X, HeightAt(p, pos.X, pos.Z), pos.Z);
            dist = MathF.Abs(q.Y - pos.Y);
            return q;
        }
        int s = polyStart[p], e = polyStart[p + 1];
        var best = verts[polyVerts[s]];
        float bd = float.MaxValue;
        for (int i = s; i < e; i++)
        {
            var q = ClosestOnSegment(pos, verts[polyVerts[i]], verts[polyVerts[i + 1 < e ? i + 1 : s]]);
            float d = Vector3.DistanceSquared(q, pos);
            if (d < bd) { bd = d; best = q; }
        }
        dist = MathF.Sqrt(bd);
        return best;
    }

    static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float l = ab.LengthSquared();
        float t = l > 0f ? Math.Clamp(Vector3.Dot(p - a, ab) / l, 0f, 1f) : 0f;
        return a + ab * t;
    }

    /// <summary>
    /// The nearest point of the mesh (on the allowed areas) within <paramref name="maxDistance"/> of
    /// <paramref name="sourcePosition"/>; the search widens ring by ring around the point's cell.
    /// </summary>
    public bool SamplePosition(Vector3 sourcePosition, out NavMeshHit hit, float maxDistance, int areaMask)
    {
        hit = default;
        if (areas.Length == 0 || !(maxDistance >= 0f) || !float.IsFinite(sourcePosition.X) || !float.IsFinite(sourcePosition.Z)) return false;
        int p = NearestPolygon(sourcePosition, maxDistance, areaMask, out var point, out float dist);
        if (p < 0) return false;
        hit = new NavMeshHit { position = point, distance = dist, mask = 1 << areas[p], hit = true, normal = Vector3.UnitY };
        return true;
    }

    internal int NearestPolygon(Vector3 pos, float maxDistance, int areaMask, out Vector3 point, out float dist)
    {
        point = default;
        dist = float.MaxValue;
        if (!float.IsFinite(pos.X) || !float.IsFinite(pos.Y) || !float.IsFinite(pos.Z)) return -1;
        // most points stand on the mesh: the polygon under them bounds the search at once
        int best = FindPolygon(pos, areaMask, out float y);
        point = best >= 0 ? new Vector3(pos.X, y, pos.Z) : default;
        dist = best >= 0 ? MathF.Abs(y - pos.Y) : float.MaxValue;
        if (best >= 0 && dist > maxDistance) { best = -1; dist = float.MaxValue; }
        if (best >= 0 && dist <= 1e-6f) return best;
        float limit = MathF.Min(dist, maxDistance);
        // a point far off the grid searches from the border cell beside it (ring indices stay far from overflow)
        float px = Math.Clamp((pos.X - minX) / cell, -1f, gridW), pz = Math.Clamp((pos.Z - minZ) / cell, -1f, gridH);
        int cx = (int)MathF.Floor(px), cz = (int)MathF.Floor(pz);
        int reach = (int)MathF.Min(MathF.Ceiling(limit / cell) + 1, Math.Max(gridW, gridH) + 2);
        int stamp = NextStamp();
        var box = entryBox;
        if (best >= 0) seen[best] = stamp;   // the polygon under the point: its closest point is the one found
        for (int ring = 0; ring <= reach; ring++)
        {
            // the nearest unseen cell of this ring is at least (ring - 1) cells away
            if ((ring - 1) * cell > limit) break;
            for (int z = cz - ring; z <= cz + ring; z++)
            {
                if (z < 0 || z >= gridH) continue;
                bool edgeRow = z == cz - ring || z == cz + ring;
                for (int x = cx - ring; x <= cx + ring; x += edgeRow ? 1 : Math.Max(1, 2 * ring))
                {
                    if (x < 0 || x >= gridW) continue;
                    float ex = MathF.Max(0f, MathF.Max(minX + x * cell - pos.X, pos.X - (minX + (x + 1) * cell)));
                    float ez = MathF.Max(0f, MathF.Max(minZ + z * cell - pos.Z, pos.Z - (minZ + (z + 1) * cell)));
                    if (ex * ex + ez * ez > limit * limit) continue;
                    int c = z * gridW + x;
                    for (int i = cellStart[c]; i < cellStart[c + 1]; i++)
                    {
                        // a polygon whose box is beyond the limit on the ground plane is beyond it in space too
                        int k = i * 8 + 4;
                        float bx = MathF.Max(0f, MathF.Max(box[k] - pos.X, pos.X - box[k + 2]));
                        float bz = MathF.Max(0f, MathF.Max(box[k + 1] - pos.Z, pos.Z - box[k + 3]));
                        if (bx * bx + bz * bz > limit * limit) continue;
                        int p = cellPolys[i];
                        if (seen[p] == stamp) continue;
                        seen[p] = stamp;
                        if (!Allowed(areaMask, areas[p]) || BoxDistanceSq(p, pos) > limit * limit) continue;
                        var q = ClosestPoint(p, pos, out float d);
                        if (d <= limit && d < dist) { dist = d; point = q; best = p; limit = d; }
                    }
                }
            }
        }
        return best;
    }

    float BoxDistanceSq(int p, Vector3 pos)
    {
        var d = Vector3.Max(Vector3.Zero, Vector3.Max(polyMin[p] - pos, pos - polyMax[p]));
        return d.LengthSquared();
    }

    int NextStamp()
    {
        if (++seenStamp == int.MaxValue) { Array.Clear(seen); seenStamp = 1; }
        return seenStamp;
    }

    /// <summary>The area of the polygon under a point (within the vertical tolerance), or −1.</summary>
    public int GetArea(Vector3 position) => FindPolygon(position, -1, out _) is int p and >= 0 ? areas[p] : -1;
}
