using System.Numerics;
using System.Runtime.Intrinsics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>
/// The triangles of a static mesh collider binned in a grid over the ground plane, in world space, so that a
/// controller's move finds the few it can reach without walking the physics tree. Made for one pose of the mesh
/// (the world drops it when the mesh moves), from the mesh's own triangles and that pose alone: safe to make off
/// the main thread while the shapes are in use. Its arrays are rented from <see cref="LargeArrays"/> and given back
/// by <see cref="Release"/> when the world drops it, for the next map's grid.
/// </summary>
internal sealed class MeshGrid
{
    const int TrianglesPerCell = 4;
    // what a query reads of every triangle in a cell, side by side in the cell
    struct Entry { public Vector3 lo, hi; public int triangle, x0, z0; }   // x0, z0: the first cell of the triangle's box

    readonly TriangleShape[] shapes;
    readonly RigidBodyShape[] source;
    readonly JVector position;
    readonly JQuaternion orientation;
    // a triangle's corners side by side: a gather copies them whole
    readonly MoveReach.Corners[] corners;
    // what Jitter's triangle ray test works out of the corners alone, made once: the same floats it makes on every call
    struct RayForm { public float ax, ay, az, e1x, e1y, e1z, e2x, e2y, e2z, nx, ny, nz, inv; }
    readonly RayForm[]? rayForms;   // only for a mesh posed unturned, where the shape's own frame is the world's
    readonly int[] cellStart;
    readonly Entry[] entries;
    readonly float minX, minZ, inv;
    readonly int nx, nz;

    MeshGrid(RigidBodyShape[] source, TriangleShape[] shapes, JVector position, JQuaternion orientation)
    {
        this.source = source;
        this.shapes = shapes;
        this.position = position;
        this.orientation = orientation;
        int n = source.Length;
        corners = LargeArrays.Rent<MoveReach.Corners>(n);
        var lo = LargeArrays.Rent<Vector3>(n);
        var hi = LargeArrays.Rent<Vector3>(n);
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        for (int i = 0; i < n; i++)
        {
            // as TriangleShape.GetWorldVertices, from the mesh data rather than the body
            var t = shapes[i];
            ref readonly var index = ref t.Mesh.Indices[t.Index];
            JVector.Transform(in t.Mesh.Vertices[index.IndexA], in orientation, out var ja);
            JVector.Transform(in t.Mesh.Vertices[index.IndexB], in orientation, out var jb);
            JVector.Transform(in t.Mesh.Vertices[index.IndexC], in orientation, out var jc);
            ref var k = ref corners[i];
            k.a = ja + position; k.b = jb + position; k.c = jc + position;
            lo[i] = Vector3.Min(k.a, Vector3.Min(k.b, k.c));
            hi[i] = Vector3.Max(k.a, Vector3.Max(k.b, k.c));
            min = Vector3.Min(min, lo[i]);
            max = Vector3.Max(max, hi[i]);
        }
        float w = MathF.Max(max.X - min.X, 1e-3f), d = MathF.Max(max.Z - min.Z, 1e-3f);
        // cells about as large as a few triangles; never more cells than triangles (a thin strip of a mesh)
        float cell = MathF.Max(MathF.Sqrt(w * d * TrianglesPerCell / n), 1e-3f);
        while ((long)Math.Max(1, (int)MathF.Ceiling(w / cell)) * Math.Max(1, (int)MathF.Ceiling(d / cell)) > n + 16) cell *= 1.5f;
        minX = min.X; minZ = min.Z; inv = 1f / cell;
        nx = Math.Max(1, (int)MathF.Ceiling(w * inv)); nz = Math.Max(1, (int)MathF.Ceiling(d * inv));
        int cells = nx * nz;
        cellStart = LargeArrays.Rent<int>(cells + 1);
        Array.Clear(cellStart, 0, cells + 1);
        for (int i = 0; i < n; i++)
        {
            Cells(lo[i], hi[i], out int x0, out int z0, out int x1, out int z1);
            for (int z = z0; z <= z1; z++) for (int x = x0; x <= x1; x++) cellStart[z * nx + x + 1]++;
        }
        for (int k = 0; k < nx * nz; k++) cellStart[k + 1] += cellStart[k];
        entries = LargeArrays.Rent<Entry>(cellStart[cells]);
        var fill = LargeArrays.Rent<int>(cells);
        Array.Clear(fill, 0, cells);
        for (int i = 0; i < n; i++)
        {
            Cells(lo[i], hi[i], out int x0, out int z0, out int x1, out int z1);
            for (int z = z0; z <= z1; z++) for (int x = x0; x <= x1; x++)
            {
                int k = z * nx + x;
                entries[cellStart[k] + fill[k]++] = new Entry { lo = lo[i], hi = hi[i], triangle = i, x0 = x0, z0 = z0 };
            }
        }
        LargeArrays.Return(lo);
        LargeArrays.Return(hi);
        LargeArrays.Return(fill);
        if ((Quaternion)orientation == Quaternion.Identity)
        {
            rayForms = LargeArrays.Rent<RayForm>(n);
            for (int i = 0; i < n; i++)
            {
                var t = shapes[i];
                ref readonly var index = ref t.Mesh.Indices[t.Index];
                JVector v0 = t.Mesh.Vertices[index.IndexA], v1 = t.Mesh.Vertices[index.IndexB], v2 = t.Mesh.Vertices[index.IndexC];
                // as JTriangle.RayIntersect: e1 = v0 − v1, e2 = v0 − v2, n = e1 × e2, inv = 1 / |n|²
                ref var f = ref rayForms[i];
                f.ax = v0.X; f.ay = v0.Y; f.az = v0.Z;
                f.e1x = v0.X - v1.X; f.e1y = v0.Y - v1.Y; f.e1z = v0.Z - v1.Z;
                f.e2x = v0.X - v2.X; f.e2y = v0.Y - v2.Y; f.e2z = v0.Z - v2.Z;
                f.nx = f.e1y * f.e2z - f.e1z * f.e2y;
                f.ny = f.e1z * f.e2x - f.e1x * f.e2z;
                f.nz = f.e1x * f.e2y - f.e1y * f.e2x;
                f.inv = 1f / (f.nx * f.nx + f.ny * f.ny + f.nz * f.nz);
            }
        }
    }

    bool released;

    /// <summary>Gives the grid's arrays back for another grid; the world no longer reads this one (main thread).</summary>
    internal void Release()
    {
        if (released) return;
        released = true;
        LargeArrays.Return(corners);
        LargeArrays.Return(entries);
        LargeArrays.Return(cellStart);
        LargeArrays.Return(shapes);
        if (rayForms != null) LargeArrays.Return(rayForms);
    }

    /// <summary>The grid of a collider's triangle shapes at a body pose; null when it has other shapes too.</summary>
    internal static MeshGrid? Build(RigidBodyShape[] shapes, JVector position, JQuaternion orientation)
    {
        var tris = LargeArrays.Rent<TriangleShape>(shapes.Length);
        for (int i = 0; i < shapes.Length; i++)
        {
            if (shapes[i] is not TriangleShape t) { LargeArrays.Return(tris); return null; }
            tris[i] = t;
        }
        return new MeshGrid(shapes, tris, position, orientation);
    }

    /// <summary>Whether the grid was made of these shapes at this pose.</summary>
    internal bool IsFor(RigidBodyShape[] shapes, in JVector position, in JQuaternion orientation) =>
        ReferenceEquals(shapes, source) && (Vector3)this.position == (Vector3)position && (Quaternion)this.orientation == (Quaternion)orientation;

    void Cells(Vector3 min, Vector3 max, out int x0, out int z0, out int x1, out int z1)
    {
        x0 = Math.Clamp((int)MathF.Floor((min.X - minX) * inv), 0, nx - 1);
        z0 = Math.Clamp((int)MathF.Floor((min.Z - minZ) * inv), 0, nz - 1);
        x1 = Math.Clamp((int)MathF.Floor((max.X - minX) * inv), 0, nx - 1);
        z1 = Math.Clamp((int)MathF.Floor((max.Z - minZ) * inv), 0, nz - 1);
    }

    int CellX(float x) => Math.Clamp((int)MathF.Floor((x - minX) * inv), 0, nx - 1);
    int CellZ(float z) => Math.Clamp((int)MathF.Floor((z - minZ) * inv), 0, nz - 1);

    /// <summary>
    /// Appends every triangle whose box meets the box <paramref name="min"/>–<paramref name="max"/>, once each: a
    /// triangle in several cells is taken in the one cell where its box and the query's begin to meet.
    /// </summary>
    internal void Gather(Vector3 min, Vector3 max, Collider owner, MoveReach into)
    {
        Cells(min, max, out int x0, out int z0, out int x1, out int z1);
        // the boxes' test on all lanes at once (the fourth lanes zero on both sides); a lane not a number rejects nothing,
        // as in the test float by float
        var qMin = min.AsVector128();
        var qMax = max.AsVector128();
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                int k = z * nx + x;
                for (int j = cellStart[k], end = cellStart[k + 1]; j < end; j++)
                {
                    ref var e = ref entries[j];
                    // the cell of the boxes' common corner, as cells are monotonic in x and z
                    if (((Math.Max(e.x0, x0) ^ x) | (Math.Max(e.z0, z0) ^ z)) != 0) continue;
                    Vector3 l = e.lo, h = e.hi;
                    if ((Vector128.GreaterThan(l.AsVector128(), qMax) | Vector128.LessThan(h.AsVector128(), qMin)).ExtractMostSignificantBits() != 0) continue;
                    int i = e.triangle;
                    into.AddTriangle(shapes[i], owner, in corners[i], l, h);
                }
            }
    }
    /// <summary>
    /// The nearest hit of a ray straight down from <paramref name="origin"/> within <paramref name="max"/> on the
    /// triangles whose boxes meet the column <paramref name="x0"/>–<paramref name="x1"/>, <paramref name="z0"/>–<paramref name="z1"/>,
    /// each by its shape's own ray test (or, on an unturned mesh, that test's own arithmetic for a ray straight down);
    /// kept in <paramref name="nearest"/> only when nearer than <paramref name="best"/>.
    /// </summary>
    internal void RayDown(in JVector origin, float x0, float z0, float x1, float z1, float max, ref RigidBodyShape? nearest, ref JVector normal, ref float best)
    {
        var down = -JVector.UnitY;
        var forms = rayForms;
        // the ray in the shape's frame, as RigidBodyShape.RayCast takes it there (an unturned rotation changes nothing)
        var local = origin - position;
        for (int z = CellZ(z0), ze = CellZ(z1); z <= ze; z++)
            for (int x = CellX(x0), xe = CellX(x1); x <= xe; x++)
            {
                int k = z * nx + x;
                for (int j = cellStart[k], end = cellStart[k + 1]; j < end; j++)
                {
                    ref var e = ref entries[j];
                    if (e.lo.X > x1 || e.hi.X < x0 || e.lo.Z > z1 || e.hi.Z < z0) continue;
                    // a triangle met in two cells gives the same lambda twice: the first is kept
                    if (forms != null)
                    {
                        if (DownHit(in forms[e.triangle], local, out var n, out float l) && l <= max && l < best) { best = l; nearest = shapes[e.triangle]; normal = n; }
                    }
                    else
                    {
                        var shape = shapes[e.triangle];
                        if (shape.RayCast(origin, down, out var n, out float l) && l <= max && l < best) { best = l; nearest = shape; normal = n; }
                    }
                }
            }
    }

    /// <summary>
    /// Jitter's triangle ray test (back faces culled, edges and corners missed, a hit behind the origin refused) for
    /// the direction (0, −1, 0), float for float: the direction's zero parts only add zeros there, so its products
    /// drop out and the answer is the same to the bit.
    /// </summary>
    static bool DownHit(in RayForm f, JVector o, out JVector normal, out float lambda)
    {
        normal = JVector.Zero;
        lambda = float.MaxValue;
        float dn = -f.ny;   // direction · n
        if (MathF.Abs(dn) < 1e-6f) return false;
        float l = (f.ax - o.X) * f.nx + (f.ay - o.Y) * f.ny + (f.az - o.Z) * f.nz;
        if (l > 0f) return false;   // the back
        l /= dn;
        // the point met, o + l·(0, −1, 0), and v0 less it
        float px = f.ax - o.X, py = f.ay - (o.Y - l), pz = f.az - o.Z;
        float cx = f.e1y * pz - f.e1z * py, cy = f.e1z * px - f.e1x * pz, cz = f.e1x * py - f.e1y * px;
        float u = (cx * f.nx + cy * f.ny + cz * f.nz) * f.inv;
        cx = py * f.e2z - pz * f.e2y; cy = pz * f.e2x - px * f.e2z; cz = px * f.e2y - py * f.e2x;
        float v = (cx * f.nx + cy * f.ny + cz * f.nz) * f.inv;
        if (!(1f - u - v > 0f && v > 0f && u > 0f) || !(l >= 0f)) return false;
        float scale = (float)(-MathHelper.SignBit(dn)) * MathF.Sqrt(f.inv);
        normal = new JVector(f.nx * scale, f.ny * scale, f.nz * scale);
        lambda = l;
        return true;
    }
}
