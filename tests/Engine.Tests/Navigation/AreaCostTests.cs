using System.Numerics;
using Engine;
using static Engine.Tests.Navigation.NavTestMeshes;

namespace Engine.Tests.Navigation;

/// <summary>Paths over areas of different costs against a fine-grid search of the cheapest way.</summary>
public sealed class AreaCostTests
{
    const int Mud = 3, Road = 4;

    // a field with holes, a band of mud across the middle, a road along one side
    static NavMesh CostField()
    {
        var mesh = Field(30, 30, [new(4, 20, 9, 24), new(18, 3, 22, 9), new(24, 18, 27, 28)],
            [(new(0, 12, 26, 17), Mud), (new(0, 26, 30, 30), Road), (new(10, 0, 12, 30), Road)]);
        mesh.SetAreaCost(Mud, 4f);
        mesh.SetAreaCost(Road, 1f);
        mesh.SetAreaCost(0, 2f);
        return mesh;
    }

    // on the line between two areas a way costs the cheaper one
    static float CostAt(NavMesh mesh, float x, float z)
    {
        float best = float.PositiveInfinity;
        foreach (var (ox, oz) in new[] { (0f, 0f), (1e-3f, 0f), (-1e-3f, 0f), (0f, 1e-3f), (0f, -1e-3f) })
        {
            int a = mesh.GetArea(new Vector3(x + ox, 0, z + oz));
            if (a >= 0) best = MathF.Min(best, mesh.GetAreaCost(a));
        }
        return best;
    }

    // the cost of a straight leg, sampled finely
    static float LegCost(NavMesh mesh, Vector2 p, Vector2 q, float spacing = 0.02f)
    {
        float len = Vector2.Distance(p, q);
        int n = Math.Max(1, (int)(len / spacing));
        float sum = 0;
        for (int i = 0; i < n; i++)
        {
            var x = Vector2.Lerp(p, q, (i + 0.5f) / n);
            sum += CostAt(mesh, x.X, x.Y);
        }
        return sum / n * len;
    }

    /// <summary>Dijkstra over a lattice of spacing h with 16 directions, each step costed along its length.</summary>
    static float GridCheapest(NavMesh mesh, Vector2 a, Vector2 b, float h = 0.25f)
    {
        int w = (int)(30 / h) + 1;
        var cost = new float[w * w];
        for (int z = 0; z < w; z++) for (int x = 0; x < w; x++) cost[z * w + x] = CostAt(mesh, x * h, z * h);
        int Node(Vector2 p) => (int)MathF.Round(p.Y / h) * w + (int)MathF.Round(p.X / h);
        var dist = new float[w * w];
        Array.Fill(dist, float.PositiveInfinity);
        var heap = new PriorityQueue<int, float>();
        // the ends join the lattice at their nearest node
        int s = Node(a), t = Node(b);
        var ps = new Vector2(s % w * h, s / w * h); var pt = new Vector2(t % w * h, t / w * h);
        dist[s] = LegCost(mesh, a, ps);
        heap.Enqueue(s, dist[s]);
        (int dx, int dz)[] steps = [(1, 0), (0, 1), (-1, 0), (0, -1), (1, 1), (1, -1), (-1, 1), (-1, -1),
            (2, 1), (1, 2), (-2, 1), (-1, 2), (2, -1), (1, -2), (-2, -1), (-1, -2)];
        while (heap.TryDequeue(out int u, out float d))
        {
            if (d > dist[u]) continue;
            if (u == t) return d + LegCost(mesh, pt, b);
            int ux = u % w, uz = u / w;
            foreach (var (dx, dz) in steps)
            {
                int vx = ux + dx, vz = uz + dz;
                if (vx < 0 || vz < 0 || vx >= w || vz >= w || float.IsInfinity(cost[vz * w + vx])) continue;
                var from = new Vector2(ux * h, uz * h); var to = new Vector2(vx * h, vz * h);
                float c = LegCost(mesh, from, to, h / 4);
                if (float.IsInfinity(c)) continue;
                int v = vz * w + vx;
                if (d + c < dist[v]) { dist[v] = d + c; heap.Enqueue(v, d + c); }
            }
        }
        return float.PositiveInfinity;
    }

    public static TheoryData<float, float, float, float> Pairs => new()
    {
        { 2, 13, 24, 16 },     // both ends in the mud: round by the cheaper ground, not straight through
        { 5, 2, 6, 29 },       // across the mud
        { 1, 28, 29, 27 },     // along the road
        { 2, 2, 28, 10 },      // by the road across, or straight
        { 15, 1, 16, 29 },
        { 28, 1, 1, 29 },
        { 20, 25, 3, 5 },
    };

    [Theory, MemberData(nameof(Pairs))]
    public void The_path_costs_no_more_than_two_percent_over_the_cheapest_way_a_fine_grid_finds(float ax, float az, float bx, float bz)
    {
        var mesh = CostField();
        var path = new NavMeshPath();
        var a = new Vector3(ax, 0, az); var b = new Vector3(bx, 0, bz);
        Assert.True(mesh.CalculatePath(a, b, -1, path));
        var c = path.Corners;
        Assert.Equal(a, c[0]);
        Assert.Equal(b, c[^1]);
        float ours = 0;
        for (int i = 1; i < c.Length; i++)
        {
            ours += LegCost(mesh, new(c[i - 1].X, c[i - 1].Z), new(c[i].X, c[i].Z));
            Assert.False(mesh.Raycast(c[i - 1], c[i], out var hit, -1) && Vector3.Distance(hit.position, c[i]) > 1e-3f, $"leg {i} leaves the mesh at {hit.position}");
        }
        float grid = GridCheapest(mesh, new(ax, az), new(bx, bz));
        Assert.True(ours <= grid * 1.02f, $"path cost {ours} against the grid's {grid}: {string.Join(" ", c.ToArray())}");
    }
}
