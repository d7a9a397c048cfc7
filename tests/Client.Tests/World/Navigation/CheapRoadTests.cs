using System.Numerics;
using Engine;
using Tools.Packer;

namespace Client.Tests.World.Navigation;

/// <summary>
/// The mesh's cheaper roads against its full ones: the same data loaded twice, one with <see cref="NavMesh.CheapRoads"/>
/// off, asked the same questions at many points, on the field and on small meshes of awkward polygons (slivers, needles,
/// dents within the convexity tolerance, stacked floors, coordinates far from the origin). Every answer is the same to the bit.
/// </summary>
public sealed class CheapRoadTests
{
    static NavMeshData FieldData() => NavMeshData.FromBytes(new Sources(SamplePack.SamplesDir!).Get("gen:map-navmesh:Field"));

    // ordinary unit squares around the odd polygons, so the grid is laid out as on a map
    static NavMeshData WithFloor(Vector3 origin, Vector3[] odd, int[][] oddPolys, int floor = 6)
    {
        var v = new List<Vector3>(); var polys = new List<int[]>();
        for (int z = 0; z < floor; z++)
            for (int x = 0; x < floor; x++)
            {
                int b = v.Count;
                v.AddRange([origin + new Vector3(x + 3, 0, z), origin + new Vector3(x + 4, 0, z), origin + new Vector3(x + 4, 0, z + 1), origin + new Vector3(x + 3, 0, z + 1)]);
                polys.Add([b, b + 1, b + 2, b + 3]);
            }
        int o = v.Count;
        v.AddRange(odd.Select(p => origin + p));
        polys.AddRange(oddPolys.Select(p => p.Select(i => i + o).ToArray()));
        return new NavMeshData(v.ToArray(), polys.ToArray(), new byte[polys.Count]);
    }

    static NavMeshData Odd(string which, Vector3 origin) => which switch
    {
        // a triangle ten long and a thousandth high, and one below it sharing its long edge
        "sliver" => WithFloor(origin, [new(0, 0, 0), new(10, 0, 0), new(5, 0, 1e-3f), new(5, 0.5f, -2)], [[0, 1, 2], [1, 0, 3]]),
        // a needle twenty long and a thousandth wide, clockwise as stored
        "needle" => WithFloor(origin, [new(0, 0, 0), new(0, 0, 20), new(1e-3f, 0, 0)], [[0, 1, 2]]),
        // a square whose bottom edge is dented inwards by a millionth, within the convexity tolerance
        "dent" => WithFloor(origin, [new(0, 0, 0), new(1, 0, 1e-6f), new(2, 0, 0), new(2, 0, 2), new(0, 0, 2)], [[0, 1, 2, 3, 4]]),
        // two floors over the same ground, one exactly on the other, and a ramp crossing them
        "stacked" => WithFloor(origin, [new(0, 0, 0), new(3, 0, 0), new(3, 0, 3), new(0, 0, 3), new(0, 1.5f, 0), new(3, 1.5f, 0), new(3, 1.5f, 3), new(0, 1.5f, 3), new(1, -1, 0), new(2, 3, 0), new(2, 3, 3), new(1, -1, 3)],
            [[0, 1, 2, 3], [0, 1, 2, 3], [4, 5, 6, 7], [8, 9, 10, 11]]),
        // a thousandth-wide triangle beside a long thin one with collinear vertices along its edge
        "tiny" => WithFloor(origin, [new(0, 0, 0), new(1e-3f, 0, 0), new(0, 0, 1e-3f), new(0, 0, 4), new(-1e-4f, 0, 2), new(0, 0, 1e-3f * 2)], [[0, 1, 2], [5, 3, 4]]),
        _ => throw new ArgumentException(which),
    };

    public static TheoryData<string, float> Meshes => new()
    {
        { "sliver", 0f }, { "needle", 0f }, { "dent", 0f }, { "stacked", 0f }, { "tiny", 0f },
        { "sliver", 2000f }, { "needle", 2000f }, { "dent", 2000f }, { "tiny", 2000f }, { "stacked", 250000f },
    };

    [Theory, MemberData(nameof(Meshes))]
    public void Awkward_polygons_give_the_full_answers(string which, float far)
    {
        var data = Odd(which, new Vector3(far, 0, -far * 0.7f));
        Compare(data, Points(data, new Random(which.Length * 7 + (int)far), 6000));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_field_gives_the_full_answers_at_many_points(bool mixedAreas)
    {
        var data = mixedAreas ? MixedAreas(FieldData()) : FieldData();
        Compare(data, Points(data, new Random(3), 40000));
    }

    // some polygons of the field in areas 1 and 2, in runs and alone
    static NavMeshData MixedAreas(NavMeshData data)
    {
        var areas = (byte[])data.Areas.Clone();
        for (int p = 0; p < areas.Length; p += 5) areas[p] = (byte)(p / 5 % 3);
        for (int p = areas.Length / 2; p < areas.Length * 3 / 5; p++) areas[p] = 2;
        return new NavMeshData(data.Vertices, data.Polygons, areas);
    }

    /// <summary>Points spread over the mesh, near its vertices and across its edges by tiny steps, at heights around the floor.</summary>
    static List<Vector3> Points(NavMeshData data, Random rng, int count)
    {
        var pts = new List<Vector3>(count);
        var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
        foreach (var v in data.Vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        float[] steps = [0f, 1e-7f, 1e-6f, 3e-6f, 1e-5f, 1e-4f, 1e-3f, 0.05f];
        float Lift() => rng.Next(4) switch { 0 => 0f, 1 => (rng.NextSingle() - 0.5f) * 0.2f, 2 => (rng.NextSingle() - 0.5f) * 6f, _ => (rng.NextSingle() - 0.5f) * 4.2f };
        while (pts.Count < count)
        {
            var poly = data.Polygons[rng.Next(data.Polygons.Length)];
            int k = rng.Next(poly.Length);
            var a = data.Vertices[poly[k]]; var b = data.Vertices[poly[(k + 1) % poly.Length]];
            var up = new Vector3(0, Lift(), 0);
            switch (rng.Next(4))
            {
                case 0:   // anywhere about the mesh
                    pts.Add(new Vector3(min.X - 1 + rng.NextSingle() * (max.X - min.X + 2), min.Y + rng.NextSingle() * (max.Y - min.Y) + up.Y, min.Z - 1 + rng.NextSingle() * (max.Z - min.Z + 2)));
                    break;
                case 1:   // about a vertex
                {
                    float s = steps[rng.Next(steps.Length)];
                    pts.Add(a + new Vector3((rng.NextSingle() - 0.5f) * 2 * s, 0, (rng.NextSingle() - 0.5f) * 2 * s) + up);
                    break;
                }
                case 2:   // across an edge, a little either side, beyond its ends too
                {
                    float t = rng.NextSingle() * 1.2f - 0.1f, s = steps[rng.Next(steps.Length)] * (rng.Next(2) * 2 - 1);
                    var e = b - a;
                    var n = Vector3.Normalize(new Vector3(e.Z, 0, -e.X));
                    pts.Add(a + e * t + n * s + up);
                    break;
                }
                default:   // inside, on the fan of the first vertex
                {
                    int f = 1 + rng.Next(poly.Length - 2);
                    float u = rng.NextSingle(), v = rng.NextSingle();
                    if (u + v > 1) { u = 1 - u; v = 1 - v; }
                    var p0 = data.Vertices[poly[0]];
                    pts.Add(p0 + (data.Vertices[poly[f]] - p0) * u + (data.Vertices[poly[f + 1]] - p0) * v + up);
                    break;
                }
            }
        }
        return pts;
    }

    static void Compare(NavMeshData data, List<Vector3> pts)
    {
        var cheap = new NavMesh(data);
        var full = new NavMesh(data) { CheapRoads = false };
        Assert.True(cheap.CheapRoads);
        float[] reaches = [0f, 0.3f, 0.999f, 1f, 20f, 200f];
        var fullPath = new NavMeshPath(); var cheapPath = new NavMeshPath();
        int found = 0;
        for (int i = 0; i < pts.Count; i++)
        {
            var p = pts[i];
            string at = $"point {i} ({p.X:R}, {p.Y:R}, {p.Z:R})";
            Assert.True(full.GetArea(p) == cheap.GetArea(p), at + ": the area differs");
            foreach (float reach in reaches)
            {
                bool f = full.SamplePosition(p, out var fh, reach, -1), c = cheap.SamplePosition(p, out var ch, reach, -1);
                Assert.True(f == c && fh.position == ch.position && fh.distance.Equals(ch.distance) && fh.mask == ch.mask,
                    $"{at}, within {reach}: the full road {f} {fh.position} {fh.distance:R}, the cheap one {c} {ch.position} {ch.distance:R}");
                if (f) found++;
                int area = cheap.AreaNear(p, reach);
                Assert.True(area == (f ? BitOperations.TrailingZeroCount(fh.mask) : -1), $"{at}, within {reach}: the area near is {area}, the full road's mask {fh.mask}");
            }
            var q = pts[(i * 7919 + 13) % pts.Count];
            bool fr = full.Raycast(p, q, out var frh, -1), cr = cheap.Raycast(p, q, out var crh, -1);
            Assert.True(fr == cr && frh.position == crh.position && frh.normal == crh.normal, $"{at}: the ray to {q} differs");
            if (i % 4 == 0)
            {
                bool fp = full.CalculatePath(p, q, -1, fullPath), cp = cheap.CalculatePath(p, q, -1, cheapPath);
                Assert.True(fp == cp && fullPath.Corners.SequenceEqual(cheapPath.Corners), $"{at}: the path to {q} differs");
            }
        }
        Assert.True(found > pts.Count, "the points mostly miss the mesh");
    }
}
