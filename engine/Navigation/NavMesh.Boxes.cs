using System.Numerics;

namespace Engine;

/// <summary>
/// Boxes kept beside each grid entry so that the point queries test few polygons: the polygon's own box on the ground
/// plane, and its accept box, outside which <see cref="ContainsXZ"/> cannot pass for any point a cell can hand it.
/// The accept box comes from clipping the polygon's reach (its box widened by two cells) by every edge's half-plane,
/// each moved out by the containment tolerance and by a bound on the float rounding of the test, so a thin or
/// pinched polygon keeps exactly the points its test accepts.
/// </summary>
public sealed partial class NavMesh
{
    // per grid entry, parallel to cellPolys: accept box (x0, z0, x1, z1), then the polygon's box (x0, z0, x1, z1)
    float[] entryBox = null!;
    bool cheapRoads = true;

    /// <summary>
    /// Whether queries take the cheaper roads that give the same answers (the default); false sends every query down
    /// the full road, to compare the two.
    /// </summary>
    public bool CheapRoads
    {
        get => cheapRoads;
        set { if (value != cheapRoads) { cheapRoads = value; BuildEntryBoxes(); } }
    }

    void BuildEntryBoxes()
    {
        int np = areas.Length;
        var all = new Vector4(float.NegativeInfinity, float.NegativeInfinity, float.PositiveInfinity, float.PositiveInfinity);
        var accept = new Vector4[np];
        int most = 0;
        for (int p = 0; p < np; p++) most = Math.Max(most, polyStart[p + 1] - polyStart[p]);
        var clip = new double[4][];
        for (int i = 0; i < 4; i++) clip[i] = new double[most + 8];
        for (int p = 0; p < np; p++) accept[p] = cheapRoads ? AcceptBox(p, clip) : all;
        entryBox = new float[cellPolys.Length * 8];
        for (int i = 0; i < cellPolys.Length; i++)
        {
            int p = cellPolys[i], k = i * 8;
            var a = accept[p];
            var b = cheapRoads ? new Vector4(polyMin[p].X, polyMin[p].Z, polyMax[p].X, polyMax[p].Z) : all;
            entryBox[k] = a.X; entryBox[k + 1] = a.Y; entryBox[k + 2] = a.Z; entryBox[k + 3] = a.W;
            entryBox[k + 4] = b.X; entryBox[k + 5] = b.Y; entryBox[k + 6] = b.Z; entryBox[k + 7] = b.W;
        }
    }

    /// <summary>(x0, z0, x1, z1) holding every point of the polygon's reach that its containment test accepts; empty (x0 > x1) when none.</summary>
    Vector4 AcceptBox(int p, double[][] clip)
    {
        int s = polyStart[p], e = polyStart[p + 1];
        // a cell hands over points within one cell of the polygon's box, the border cells those up to one cell beyond the grid
        double x0 = polyMin[p].X - 2.0 * cell, x1 = polyMax[p].X + 2.0 * cell;
        double z0 = polyMin[p].Z - 2.0 * cell, z1 = polyMax[p].Z + 2.0 * cell;
        double reach = Math.Max(x1 - x0, z1 - z0);
        double[] ax = clip[0], az = clip[1], bx = clip[2], bz = clip[3];
        ax[0] = x0; az[0] = z0; ax[1] = x1; az[1] = z0; ax[2] = x1; az[2] = z1; ax[3] = x0; az[3] = z1;
        int count = 4;
        const double Unit = 1.0 / (1 << 24);
        for (int i = s; i < e && count > 0; i++)
        {
            var a = verts[polyVerts[i]]; var b = verts[polyVerts[i + 1 < e ? i + 1 : s]];
            double ex = (double)b.X - a.X, ez = (double)b.Z - a.Z;
            // the float test's value is within this of the exact one anywhere in the reach
            double slack = 1e-6 + 8 * Unit * (Math.Abs(ex) + Math.Abs(ez)) * reach * (1 + 8 * Unit);
            int m = 0;
            for (int k = 0; k < count; k++)
            {
                int k2 = k + 1 < count ? k + 1 : 0;
                double gp = ex * (az[k] - a.Z) - ez * (ax[k] - a.X) + slack;
                double gq = ex * (az[k2] - a.Z) - ez * (ax[k2] - a.X) + slack;
                if (gp >= 0) { bx[m] = ax[k]; bz[m] = az[k]; m++; }
                if ((gp >= 0) != (gq >= 0))
                {
                    double t = gp / (gp - gq);
                    bx[m] = ax[k] + (ax[k2] - ax[k]) * t; bz[m] = az[k] + (az[k2] - az[k]) * t; m++;
                }
            }
            (ax, bx) = (bx, ax); (az, bz) = (bz, az);
            count = m;
        }
        if (count == 0) return new Vector4(float.PositiveInfinity, float.PositiveInfinity, float.NegativeInfinity, float.NegativeInfinity);
        double lx = double.MaxValue, hx = double.MinValue, lz = double.MaxValue, hz = double.MinValue;
        for (int k = 0; k < count; k++) { lx = Math.Min(lx, ax[k]); hx = Math.Max(hx, ax[k]); lz = Math.Min(lz, az[k]); hz = Math.Max(hz, az[k]); }
        return new Vector4(Down(lx), Down(lz), Up(hx), Up(hz));
    }

    // ---- areas near a point ----

    /// <summary>How far <see cref="AreaNear"/> may look and still read the cells' areas.</summary>
    const float AreaReach = 1f;
    const int NoPolygonNear = -2, MixedAreas = -1;
    // per cell: the one area of every polygon whose box comes within AreaReach of the cell, or one of the two above
    int[] cellArea = null!;

    const int AreaUnread = int.MinValue;

    void BuildCellAreas()
    {
        cellArea = new int[gridW * gridH];
        Array.Fill(cellArea, AreaUnread);
    }

    /// <summary>Read on first use: the one area of the polygons near cell (x, z), <see cref="MixedAreas"/> or <see cref="NoPolygonNear"/>.</summary>
    int CellArea(int x, int z)
    {
        ref int known = ref cellArea[z * gridW + x];
        if (known != AreaUnread) return known;
        // room for the rounding of a closest point on an edge
        float r = AreaReach * 1.01f + 1e-3f;
        int rings = (int)MathF.Ceiling(r / cell);
        float x0 = minX + x * cell - r, x1 = minX + (x + 1) * cell + r, z0 = minZ + z * cell - r, z1 = minZ + (z + 1) * cell + r;
        int area = NoPolygonNear;
        for (int cz = Math.Max(0, z - rings); cz <= Math.Min(gridH - 1, z + rings) && area != MixedAreas; cz++)
            for (int cx = Math.Max(0, x - rings); cx <= Math.Min(gridW - 1, x + rings) && area != MixedAreas; cx++)
            {
                int c = cz * gridW + cx;
                for (int i = cellStart[c]; i < cellStart[c + 1]; i++)
                {
                    int p = cellPolys[i];
                    if (polyMax[p].X < x0 || polyMin[p].X > x1 || polyMax[p].Z < z0 || polyMin[p].Z > z1) continue;
                    if (area == NoPolygonNear) area = areas[p];
                    else if (area != areas[p]) { area = MixedAreas; break; }
                }
            }
        return known = area;
    }

    /// <summary>
    /// The area of the mesh point nearest to <paramref name="position"/> within <paramref name="maxDistance"/> over all
    /// areas, as <see cref="SamplePosition"/> finds it (its mask is 1 shifted by this); −1 when there is none. Where every
    /// polygon near the point's cell has one area, the polygon under the point settles it.
    /// </summary>
    public int AreaNear(Vector3 position, float maxDistance)
    {
        if (cheapRoads && maxDistance >= 0f && maxDistance <= AreaReach && float.IsFinite(position.Y)
            && position.X >= minX && position.Z >= minZ && position.X < minX + gridW * cell && position.Z < minZ + gridH * cell)
        {
            int area = CellArea(CellX(position.X), CellZ(position.Z));
            if (area == NoPolygonNear) return -1;
            if (area >= 0 && FindPolygon(position, -1, out float y) >= 0 && MathF.Abs(y - position.Y) <= maxDistance) return area;
        }
        return SamplePosition(position, out var hit, maxDistance, -1) ? BitOperations.TrailingZeroCount(hit.mask) : -1;
    }

    // rounded outwards with room to spare: a wider box only tests more
    static float Down(double v) => MathF.BitDecrement((float)(v - 1e-5 - 1e-6 * Math.Abs(v)));
    static float Up(double v) => MathF.BitIncrement((float)(v + 1e-5 + 1e-6 * Math.Abs(v)));
}
