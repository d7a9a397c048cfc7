using System.Numerics;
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
    // a triangle's corners side by side: a gather reads them together
    struct Corners { public Vector3 a, b, c; }
    readonly Corners[] corners;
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
        corners = LargeArrays.Rent<Corners>(n);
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
    internal void Gather(Vector3 min, Vector3 max, Collider owner, ref PhysicsWorld.Reachable[] into, ref int count)
    {
        Cells(min, max, out int x0, out int z0, out int x1, out int z1);
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                int k = z * nx + x;
                for (int j = cellStart[k], end = cellStart[k + 1]; j < end; j++)
                {
                    ref var e = ref entries[j];
                    Vector3 l = e.lo, h = e.hi;
                    if (l.X > max.X || h.X < min.X || l.Y > max.Y || h.Y < min.Y || l.Z > max.Z || h.Z < min.Z) continue;
                    // the cell of the boxes' common corner, as cells are monotonic in x and z
                    if (Math.Max(e.x0, x0) != x || Math.Max(e.z0, z0) != z) continue;
                    if (count == into.Length) Array.Resize(ref into, into.Length * 2);
                    int i = e.triangle;
                    ref readonly var t = ref corners[i];
                    into[count++] = new PhysicsWorld.Reachable
                    {
                        shape = shapes[i], owner = owner, kind = PhysicsWorld.ReachKind.Triangle, a = t.a, b = t.b, c = t.c, min = l, max = h,
                    };
                }
            }
    }
    /// <summary>
    /// The nearest hit of a ray straight down from <paramref name="origin"/> within <paramref name="max"/> on the
    /// triangles whose boxes meet the column <paramref name="x0"/>–<paramref name="x1"/>, <paramref name="z0"/>–<paramref name="z1"/>,
    /// each by its shape's own ray test; kept in <paramref name="nearest"/> only when nearer than <paramref name="best"/>.
    /// </summary>
    internal void RayDown(in JVector origin, float x0, float z0, float x1, float z1, float max, ref RigidBodyShape? nearest, ref JVector normal, ref float best)
    {
        var down = -JVector.UnitY;
        for (int z = CellZ(z0), ze = CellZ(z1); z <= ze; z++)
            for (int x = CellX(x0), xe = CellX(x1); x <= xe; x++)
            {
                int k = z * nx + x;
                for (int j = cellStart[k], end = cellStart[k + 1]; j < end; j++)
                {
                    ref var e = ref entries[j];
                    if (e.lo.X > x1 || e.hi.X < x0 || e.lo.Z > z1 || e.hi.Z < z0) continue;
                    var shape = shapes[e.triangle];
                    // a triangle met in two cells gives the same lambda twice: the first is kept
                    if (shape.RayCast(origin, down, out var n, out float l) && l <= max && l < best) { best = l; nearest = shape; normal = n; }
                }
            }
    }
}
