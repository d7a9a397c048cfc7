/*
 * Measures NavMesh.CalculatePath against VisibilityReference, which works out the shortest
 * ground-plane length from the same mesh data. Random pairs of points are drawn from the polygons
 * and put to both, and the path's length divided by the reference's is collected as a ratio. Pairs
 * the reference cannot connect must fail in the mesh too and do not count towards the thousand
 * ratios. The seeds are constant, so a failing pair comes back on the next run.
 */
using System.Numerics;
using Engine;
using Tools.Packer;
using Xunit.Abstractions;

namespace Client.Tests.World.Navigation;

/// <summary>Paths against the exact shortest way (a visibility graph of the mesh's own), on the field and on grids with holes.</summary>
public sealed class ExactPathTests(ITestOutputHelper output)
{
    static NavMeshData FieldData() => NavMeshData.FromBytes(new Sources(SamplePack.SamplesDir!).Get("gen:map-navmesh:Field"));

    /// <summary>A grid with rectangular holes of many sizes, some touching or overlapping.</summary>
    static NavMeshData Holes(int seed)
    {
        const int w = 60, d = 60;
        var rng = new Random(seed);
        var cells = new byte[w * d];
        for (int b = 0; b < 28; b++)
        {
            // The upper bound of Next is exclusive, so sizes run from 1 to 8 and origins from 0 to
            // 57. A hole of 8 at x = 57 would end at 65 and is cut at the grid's edge.
            int x0 = rng.Next(w - 2), z0 = rng.Next(d - 2), bw = 1 + rng.Next(8), bd = 1 + rng.Next(8);
            for (int z = z0; z < Math.Min(d, z0 + bd); z++) for (int x = x0; x < Math.Min(w, x0 + bw); x++) cells[z * w + x] = NavMeshBuilder.Blocked;
        }
        return NavMeshBuilder.FromGrid(w, d, 1f, Vector3.Zero, cells);
    }

    static Vector3 RandomPoint(NavMeshData data, Random rng)
    {
        var poly = data.Polygons[rng.Next(data.Polygons.Length)];
        // a point of the fan triangle round the first corner, spread over the polygon
        int k = 1 + rng.Next(poly.Length - 2);
        float u = rng.NextSingle(), v = rng.NextSingle();
        // Folds the outer half of the square back into the triangle: u = 0.8, v = 0.7 becomes 0.2
        // and 0.3. Without it, points could fall outside the polygon.
        if (u + v > 1) { u = 1 - u; v = 1 - v; }
        var a = data.Vertices[poly[0]]; var b = data.Vertices[poly[k]]; var c = data.Vertices[poly[k + 1]];
        return a + (b - a) * u + (c - a) * v;
    }

    static float Length2D(ReadOnlySpan<Vector3> c)
    {
        float l = 0;
        // Height is left out because the reference measures in the ground plane as well.
        for (int i = 1; i < c.Length; i++) l += Vector2.Distance(new(c[i - 1].X, c[i - 1].Z), new(c[i].X, c[i].Z));
        return l;
    }

    public static TheoryData<string> Meshes => new() { "field", "holes 1", "holes 2" };

    [Theory, MemberData(nameof(Meshes))]
    public void Paths_between_a_thousand_random_pairs_are_within_a_percent_of_the_shortest(string which)
    {
        var data = which == "field" ? FieldData() : Holes(which == "holes 1" ? 11 : 23);
        var mesh = new NavMesh(data);
        var exact = new VisibilityReference(data);
        var rng = new Random(4);
        var path = new NavMeshPath();
        var ratios = new List<float>();
        var worst = "";
        int unreachable = 0;
        // The limit of 4000 tries ends the loop on a mesh with too few connected pairs; the count
        // check after it then fails.
        for (int i = 0; ratios.Count < 1000 && i < 4000; i++)
        {
            var a = RandomPoint(data, rng); var b = RandomPoint(data, rng);
            float shortest = exact.Shortest(new(a.X, a.Z), new(b.X, b.Z));
            bool found = mesh.CalculatePath(a, b, -1, path);
            if (float.IsPositiveInfinity(shortest)) { Assert.False(found, $"a path from {a} to {b}, which are not connected"); unreachable++; continue; }
            Assert.True(found, $"no path from {a} to {b} (shortest {shortest})");
            var c = path.Corners;
            Assert.Equal(new Vector2(a.X, a.Z), new Vector2(c[0].X, c[0].Z));
            Assert.Equal(new Vector2(b.X, b.Z), new Vector2(c[^1].X, c[^1].Z));
            // For ends closer than a thousandth, rounding would swamp the quotient, so the ratio
            // is taken as 1.
            float ratio = shortest > 1e-3f ? Length2D(c) / shortest : 1f;
            Assert.True(ratio >= 0.999f, $"path from {a} to {b} of {Length2D(c)} is shorter than the shortest {shortest}: it leaves the mesh");
            // Must run before the ratio is added, since it is compared with the largest of the
            // earlier ones.
            if (ratios.Count == 0 || ratio > ratios.Max()) worst = $"{a} to {b}: {Length2D(c)} against {shortest}";
            ratios.Add(ratio);
            // every leg within the free space (along its border is within)
            for (int k = 1; k < c.Length; k++)
                Assert.True(exact.Visible(new(c[k - 1].X, c[k - 1].Z), new(c[k].X, c[k].Z)), $"leg {k} leaves the mesh: {string.Join(" ", c.ToArray())}");
        }
        Assert.Equal(1000, ratios.Count);
        ratios.Sort();
        // Index 989 of 1000 sorted values leaves ten above it, so up to ten pairs may exceed 1
        // percent, but none may exceed 3.
        float p99 = ratios[989], max = ratios[^1];
        output.WriteLine("worst " + worst);
        output.WriteLine($"{which}: median {ratios[500]:0.00000}, p99 {p99:0.00000}, max {max:0.00000}; {unreachable} pairs unconnected");
        Assert.True(p99 <= 1.01f && max <= 1.03f, $"{which}: p99 {p99:0.0000}, max {max:0.0000} ({worst}); {unreachable} pairs unconnected");
    }
}
