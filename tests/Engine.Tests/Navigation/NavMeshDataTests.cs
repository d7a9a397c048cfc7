/*
 * Checks that navigation data is validated both when it is built from arrays and when it is read
 * back from bytes. Some cases give the constructor malformed polygons; others store a good mesh,
 * overwrite or cut its bytes, and expect loading to throw with a telling message. The overwrites
 * use fixed offsets into the stored layout, so a change of format has to change them too.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Navigation;

public sealed class NavMeshDataTests
{
    /// <summary>
    /// Vertices 0 to 3 are the corners of a 2 × 2 square. 4 is its centre and 5 lies just inside
    /// the edge from 0 to 1, so either one dents an outline that takes it in.
    /// </summary>
    static readonly Vector3[] Square = [new(0, 0, 0), new(2, 0, 0), new(2, 0, 2), new(0, 0, 2), new(1, 0, 1), new(1, 0, 0.2f)];

    public static TheoryData<int[], string> BadPolygons => new()
    {
        { [0, 1, 9], "vertex index 9 is out of range" },
        { [0, 1, 2, 3, 5], "not convex" },
        { [0, 1], "fewer than 3" },
        { [0, 1, 4, 2, 3], "not convex" },
        { [0, 2, 1, 3], "not convex" },
        { [0, 1, 1, 2], "repeats a vertex" },
    };

    [Theory]
    [MemberData(nameof(BadPolygons))]
    public void Bad_polygons_are_a_clear_error(int[] polygon, string message)
    {
        var e = Assert.Throws<NavMeshFormatException>(() => new NavMeshData(Square, [polygon], [0]));
        Assert.Contains(message, e.Message);
    }

    [Theory]
    [InlineData(float.NaN, "not a finite point")]
    [InlineData(float.PositiveInfinity, "not a finite point")]
    [InlineData(-1e30f, "beyond 1000000 from the origin")]
    [InlineData(2e6f, "beyond 1000000 from the origin")]
    public void Stored_navigation_and_collision_meshes_with_a_wild_vertex_are_refused_at_load(float value, string message)
    {
        // the second vertex's y, in each stored form
        var nav = new NavMeshData(Square, [[0, 1, 2, 3]], [0]).ToBytes();
        // Six leading bytes, a 4-byte vertex count, 12 bytes for vertex 0 and 4 for the x of
        // vertex 1 put its y at offset 26.
        BitConverter.GetBytes(value).CopyTo(nav, 6 + 4 + 12 + 4);
        Assert.Contains(message, Assert.Throws<NavMeshFormatException>(() => NavMeshData.FromBytes(nav)).Message);
        var col = new PhysicsMesh(Square, [0, 2, 1]).ToBytes();
        BitConverter.GetBytes(value).CopyTo(col, 8 + 12 + 4);
        var e = Assert.Throws<InvalidDataException>(() => PhysicsMesh.FromBytes("rock", col));
        Assert.Contains("mesh rock: mesh vertex 1", e.Message);
        Assert.Contains(message, e.Message);
        // the limit itself still loads
        BitConverter.GetBytes(NavMeshData.MaxCoordinate).CopyTo(col, 8 + 12 + 4);
        Assert.Equal(NavMeshData.MaxCoordinate, PhysicsMesh.FromBytes("rock", col).Vertices[1].Y);
    }

    [Fact]
    public void Stored_meshes_read_back_and_every_truncation_is_a_clear_error()
    {
        var data = new NavMeshData(Square, [[0, 1, 2, 3]], [7]);
        var bytes = data.ToBytes();
        var back = NavMeshData.FromBytes(bytes);
        Assert.Equal(Square, back.Vertices);
        Assert.Equal([0, 1, 2, 3], back.Polygons[0]);
        Assert.Equal(7, back.Areas[0]);
        for (int cut = 0; cut < bytes.Length; cut++)
            Assert.Throws<NavMeshFormatException>(() => NavMeshData.FromBytes(bytes.AsSpan(0, cut)));

        var area = (byte[])bytes.Clone();
        // The area byte sits 4 bytes after the six vertices: 6 + 4 + 72 + 4 = 86.
        area[6 + 4 + Square.Length * 12 + 4] = 40;
        Assert.Contains("area 40", Assert.Throws<NavMeshFormatException>(() => NavMeshData.FromBytes(area)).Message);
        var huge = (byte[])bytes.Clone();
        BitConverter.GetBytes(int.MaxValue).CopyTo(huge, 6);
        Assert.Contains("truncated", Assert.Throws<NavMeshFormatException>(() => NavMeshData.FromBytes(huge)).Message);
    }

    [Fact]
    public void Clockwise_polygons_are_accepted_and_neighbours_are_found_from_shared_edges()
    {
        // The polygons wind opposite ways, so both run their shared edge from 4 to 1. A straight
        // path with two corners shows they were joined all the same.
        Vector3[] v = [new(0, 0, 0), new(1, 0, 0), new(2, 0, 0), new(0, 0, 1), new(1, 0, 1), new(2, 0, 1)];
        var mesh = new NavMesh(new NavMeshData(v, [[0, 3, 4, 1], [1, 2, 5, 4]], [0, 0]));
        var path = new NavMeshPath();
        Assert.True(mesh.CalculatePath(new Vector3(0.5f, 0, 0.5f), new Vector3(1.5f, 0, 0.5f), -1, path));
        Assert.Equal(2, path.cornerCount);
    }
}
