using System.Numerics;

namespace Engine;

/// <summary>
/// Builds navigation data from a grid of ground cells: each cell holds an area (0–31) or
/// <see cref="Blocked"/>. Cells of one area merge into rectangles (at most <c>maxMerge</c> cells a side, so
/// polygons stay close to the ground's height); corners of neighbouring rectangles are added along each
/// edge so that neighbours share exact edges.
/// </summary>
public static class NavMeshBuilder
{
    public const byte Blocked = 255;

    /// <param name="cells">area per cell, row-major: index z * width + x</param>
    /// <param name="height">ground height at a world (x, z)</param>
    public static NavMeshData FromGrid(int width, int depth, float cellSize, Vector3 origin, byte[] cells,
        Func<float, float, float>? height = null, int maxMerge = 8)
    {
        if (width <= 0 || depth <= 0 || cells.Length != width * depth) throw new ArgumentException("grid size does not match its cells");
        height ??= (_, _) => origin.Y;
        var taken = new bool[cells.Length];
        var rects = new List<(int x0, int z0, int x1, int z1, byte area)>();
        for (int z = 0; z < depth; z++)
            for (int x = 0; x < width; x++)
            {
                int i = z * width + x;
                if (taken[i] || cells[i] == Blocked) continue;
                byte area = cells[i];
                int w = 1;
                while (x + w < width && w < maxMerge && !taken[i + w] && cells[i + w] == area) w++;
                int d = 1;
                while (z + d < depth && d < maxMerge && RowFree(cells, taken, width, x, z + d, w, area)) d++;
                for (int zz = z; zz < z + d; zz++) for (int xx = x; xx < x + w; xx++) taken[zz * width + xx] = true;
                rects.Add((x, z, x + w, z + d, area));
            }

        var corner = new bool[(width + 1) * (depth + 1)];
        foreach (var r in rects)
        {
            corner[r.z0 * (width + 1) + r.x0] = corner[r.z0 * (width + 1) + r.x1] = true;
            corner[r.z1 * (width + 1) + r.x0] = corner[r.z1 * (width + 1) + r.x1] = true;
        }
        var index = new Dictionary<int, int>();
        var verts = new List<Vector3>();
        int Vertex(int gx, int gz)
        {
            int key = gz * (width + 1) + gx;
            if (index.TryGetValue(key, out int v)) return v;
            float wx = origin.X + gx * cellSize, wz = origin.Z + gz * cellSize;
            verts.Add(new Vector3(wx, height(wx, wz), wz));
            index[key] = verts.Count - 1;
            return verts.Count - 1;
        }
        bool IsCorner(int gx, int gz) => corner[gz * (width + 1) + gx];

        var polys = new int[rects.Count][];
        var areas = new byte[rects.Count];
        var ring = new List<int>();
        for (int k = 0; k < rects.Count; k++)
        {
            var r = rects[k];
            ring.Clear();
            // counter-clockwise in (x, z): along z0, up x1, back along z1, down x0
            for (int x = r.x0; x < r.x1; x++) if (x == r.x0 || IsCorner(x, r.z0)) ring.Add(Vertex(x, r.z0));
            for (int z = r.z0; z < r.z1; z++) if (z == r.z0 || IsCorner(r.x1, z)) ring.Add(Vertex(r.x1, z));
            for (int x = r.x1; x > r.x0; x--) if (x == r.x1 || IsCorner(x, r.z1)) ring.Add(Vertex(x, r.z1));
            for (int z = r.z1; z > r.z0; z--) if (z == r.z1 || IsCorner(r.x0, z)) ring.Add(Vertex(r.x0, z));
            polys[k] = ring.ToArray();
            areas[k] = r.area;
        }
        return new NavMeshData(verts.ToArray(), polys, areas);
    }

    static bool RowFree(byte[] cells, bool[] taken, int width, int x, int z, int w, byte area)
    {
        for (int i = 0; i < w; i++)
        {
            int c = z * width + x + i;
            if (taken[c] || cells[c] != area) return false;
        }
        return true;
    }
}
