/*
 * Runs the queries of a navigation mesh (paths, rays, nearest points, closest edges, links) on
 * small grid fields whose answers can be worked out by hand. Field cuts blocks out of a grid of
 * 1-unit cells and gives rectangles an area number; the area masks passed to the queries hold one
 * bit per area, with -1 for all of them. Path lengths are compared with a separate shortest-path
 * search around the same blocks. One path object is often reused within a test, so each check
 * reads the result of the latest CalculatePath.
 */
using System.Numerics;
using Engine;
using static Engine.Tests.Navigation.NavTestMeshes;

namespace Engine.Tests.Navigation;

public sealed class NavMeshTests
{
    public static TheoryData<float, float, float, float> AroundBlocks => new()
    {
        { 2, 10, 18, 10 },
        { 2, 2, 18, 18 },
        { 9.5f, 1, 10.5f, 19 },
        { 1, 18, 19, 3 },
    };

    /// <summary>
    /// Both the mesh and the reference search are built from these. Their sides lie on whole units
    /// because Field drops whole cells by their centres; a fractional side would make the two
    /// disagree.
    /// </summary>
    static readonly Rect[] Blocks = [new(8, 4, 12, 16), new(3, 12, 6, 19), new(14, 1, 17, 6)];

    [Theory]
    [MemberData(nameof(AroundBlocks))]
    public void A_path_around_obstacles_is_within_five_percent_of_the_shortest(float ax, float az, float bx, float bz)
    {
        var mesh = Field(20, 20, Blocks);
        var path = new NavMeshPath();
        Assert.True(mesh.CalculatePath(new Vector3(ax, 0, az), new Vector3(bx, 0, bz), -1, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        var c = path.Corners;
        Assert.Equal(new Vector3(ax, 0, az), c[0]);
        Assert.Equal(new Vector3(bx, 0, bz), c[^1]);
        // The reference bounds the path from both sides: over 5% longer is a poor route, while
        // shorter by more than rounding means that it cut through a block.
        float shortest = ShortestAround(new(ax, az), new(bx, bz), Blocks);
        float length = Length(c);
        Assert.True(length <= shortest * 1.05f + 1e-3f, $"path {length} against shortest {shortest}: {string.Join(" ", c.ToArray())}");
        Assert.True(length >= shortest - 1e-3f, $"path {length} cuts through a block (shortest {shortest})");
        // every leg stays on the mesh
        for (int i = 1; i < c.Length; i++) Assert.False(mesh.Raycast(c[i - 1], c[i], out var h, -1), $"leg {i} leaves the mesh at {h.position}: {string.Join(" ", c.ToArray())}");
    }

    [Fact]
    public void A_path_across_a_closed_area_fails_and_opens_with_the_area_in_the_mask()
    {
        var mesh = Field(20, 20, [], [(new Rect(0, 9, 20, 11), 3)]);
        var path = new NavMeshPath();
        // All bits but that of area 3, whose band spans the full width and so leaves no way round.
        int noArea3 = ~(1 << 3);
        Assert.False(mesh.CalculatePath(new Vector3(5, 0, 2), new Vector3(5, 0, 18), noArea3, path));
        Assert.Equal(NavMeshPathStatus.PathInvalid, path.status);
        Assert.Equal(0, path.cornerCount);
        Assert.True(mesh.CalculatePath(new Vector3(5, 0, 2), new Vector3(5, 0, 18), -1, path));
        Assert.Equal(2, path.cornerCount);

        // a costly area is walked around when there is a way round
        var detour = Field(20, 20, [], [(new Rect(0, 9, 16, 11), 4)]);
        // The band ends at x = 16, leaving a gap. With other ground at 1 per unit, straight on
        // costs 14 + 2 × 20 = 54, while going by (16, 9) and (16, 11) costs about 13 + 2 + 13 =
        // 28.
        detour.SetAreaCost(4, 20);
        Assert.True(detour.CalculatePath(new Vector3(5, 0, 2), new Vector3(5, 0, 18), -1, path));
        Assert.Contains(path.Corners.ToArray(), p => p.X >= 16);
    }

    [Fact]
    public void A_cost_set_between_paths_counts_for_the_next_path()
    {
        var mesh = Field(20, 20, [], [(new Rect(0, 9, 16, 11), 4)]);
        var path = new NavMeshPath();
        Vector3 a = new(5, 0, 2), b = new(5, 0, 18);
        Assert.True(mesh.CalculatePath(a, b, -1, path));
        Assert.Equal(2, path.cornerCount);
        // Set after a path has already been found on this mesh, so anything kept from that search
        // must not hide the new cost.
        mesh.SetAreaCost(4, 20);
        Assert.True(mesh.CalculatePath(a, b, -1, path));
        Assert.Contains(path.Corners.ToArray(), p => p.X >= 16);
        // another mask in between, then the cost back to one: straight again
        Assert.True(mesh.CalculatePath(a, new Vector3(5, 0, 7), ~(1 << 4), path));
        mesh.SetAreaCost(4, 1);
        Assert.True(mesh.CalculatePath(a, b, -1, path));
        Assert.Equal(2, path.cornerCount);
    }

    [Fact]
    public void A_link_makes_an_impossible_path_possible_and_is_gone_after_removal()
    {
        var mesh = Field(20, 10, [new Rect(8, 0, 12, 10)]);
        var path = new NavMeshPath();
        Vector3 a = new(2, 0, 5), b = new(18, 0, 5);
        Assert.False(mesh.CalculatePath(a, b, -1, path));

        // The block spans the whole depth, so the link is the only way over. Handles are above
        // zero because 0 is the answer when an end is off the mesh, as checked last.
        int handle = mesh.AddLink(new Vector3(7.5f, 0, 2), new Vector3(12.5f, 0, 2));
        Assert.True(handle > 0);
        Assert.True(mesh.CalculatePath(a, b, -1, path));
        var c = path.Corners.ToArray();
        Assert.Contains(new Vector3(7.5f, 0, 2), c);
        Assert.Contains(new Vector3(12.5f, 0, 2), c);
        // one way only
        Assert.False(mesh.CalculatePath(b, a, -1, path));

        // The first removal succeeds; a second with the same handle returns false instead of
        // throwing.
        Assert.True(mesh.RemoveLink(handle));
        Assert.False(mesh.RemoveLink(handle));
        Assert.False(mesh.CalculatePath(a, b, -1, path));
        Assert.Equal(0, mesh.AddLink(new Vector3(50, 0, 50), b));
    }

    [Fact]
    public void A_mesh_ray_stops_at_the_edge_it_cannot_cross()
    {
        var mesh = Field(20, 20, [new Rect(8, 4, 12, 16)], [(new Rect(14, 0, 20, 20), 2)]);
        Assert.True(mesh.Raycast(new Vector3(2, 0, 10), new Vector3(18, 0, 10), out var hit, -1));
        Assert.Equal(8f, hit.position.X, 3);
        Assert.Equal(10f, hit.position.Z, 3);
        // The normal points back towards the start of the ray.
        Assert.Equal(new Vector3(-1, 0, 0), hit.normal);

        // At z = 2 the ray passes beside the block, which starts at z = 4. When nothing stops it,
        // hit holds the end of the ray.
        Assert.False(mesh.Raycast(new Vector3(2, 0, 2), new Vector3(18, 0, 2), out hit, -1));
        Assert.Equal(18f, hit.position.X, 3);
        // an area left out of the mask is an edge too
        Assert.True(mesh.Raycast(new Vector3(2, 0, 2), new Vector3(18, 0, 2), out hit, ~(1 << 2)));
        Assert.Equal(14f, hit.position.X, 3);
        // through a corner shared by four polygons
        Assert.False(mesh.Raycast(new Vector3(1, 0, 1), new Vector3(7, 0, 7), out _, -1));
    }

    [Fact]
    public void Sampling_finds_the_nearest_point_within_the_distance_and_reports_its_area()
    {
        var mesh = Field(20, 20, [new Rect(8, 4, 12, 16)], [(new Rect(0, 0, 4, 20), 5)], (x, z) => x * 0.1f);
        // The ground rises 0.1 per unit of x, so the nearest point is on the block's edge at (8,
        // 0.8, 10). It is √(1 + 1.21) ≈ 1.49 away, heights included, and so within 2.
        Assert.True(mesh.SamplePosition(new Vector3(9, 1.9f, 10), out var hit, 2, -1));
        Assert.Equal(8f, hit.position.X, 3);
        Assert.Equal(0.8f, hit.position.Y, 3);
        Assert.Equal(1 << 0, hit.mask);
        // From the middle of the block both nearer edges are 2 away, beyond the 1.5 allowed.
        Assert.False(mesh.SamplePosition(new Vector3(10, 1, 10), out _, 1.5f, -1));
        Assert.True(mesh.SamplePosition(new Vector3(-3, 0, 10), out hit, 5, -1));
        Assert.Equal(1 << 5, hit.mask);
        // With area 5 masked out the nearest ground starts at x = 4, which is 7 away.
        Assert.False(mesh.SamplePosition(new Vector3(-3, 0, 10), out _, 5, ~(1 << 5)));
        Assert.Equal(5, mesh.GetArea(new Vector3(1, 0.1f, 1)));
        Assert.Equal(-1, mesh.GetArea(new Vector3(10, 1, 10)));
    }

    /// <summary>
    /// The last column tells whether a point is expected. Non-finite input finds nothing, 1e30 is
    /// out of reach of a distance of 5, and 2e9 is found because 1e10 reaches back to the field.
    /// (10, 0, 24) is only 4 past the side.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 0f, 10f, 5f, false)]
    [InlineData(float.PositiveInfinity, 0f, 10f, 5f, false)]
    [InlineData(10f, float.NegativeInfinity, 10f, 5f, false)]
    [InlineData(1e30f, 0f, 10f, 5f, false)]
    [InlineData(-1e30f, 0f, -1e30f, 5f, false)]
    [InlineData(2e9f, 0f, 10f, 1e10f, true)]
    [InlineData(10f, 0f, 24f, 5f, true)]
    [InlineData(-30f, 0f, 10f, float.MaxValue, true)]
    public void Sampling_far_off_or_non_finite_points_answers_without_looping(float x, float y, float z, float distance, bool found)
    {
        var mesh = Field(20, 20, []);
        Assert.Equal(found, mesh.SamplePosition(new Vector3(x, y, z), out var hit, distance, -1));
        if (found) Assert.InRange(hit.position.X, 0, 20);
    }

    [Fact]
    public void The_closest_edge_of_an_area_is_found_from_inside_it()
    {
        var mesh = Field(20, 20, [], [(new Rect(5, 5, 15, 15), 3)]);
        // With only area 3 in the mask its border counts as an edge although the mesh goes on
        // beyond it, and the normal points into the area. A start outside the masked area gives
        // false.
        Assert.True(mesh.FindClosestEdge(new Vector3(7, 0, 10), out var hit, 1 << 3));
        Assert.Equal(5f, hit.position.X, 3);
        Assert.Equal(10f, hit.position.Z, 3);
        Assert.Equal(2f, hit.distance, 3);
        Assert.Equal(new Vector3(1, 0, 0), hit.normal);
        Assert.False(mesh.FindClosestEdge(new Vector3(1, 0, 1), out _, 1 << 3));
        Assert.True(mesh.FindClosestEdge(new Vector3(1, 0, 3), out hit, -1));
        Assert.Equal(0f, hit.position.X, 3);
    }

    [Fact]
    public void Warm_queries_allocate_nothing()
    {
        var mesh = Field(40, 40, [new Rect(8, 4, 12, 30), new Rect(20, 10, 24, 40)]);
        var path = new NavMeshPath();
        void Run()
        {
            for (int i = 0; i < 20; i++)
            {
                mesh.CalculatePath(new Vector3(1 + i, 0, 1), new Vector3(39 - i, 0, 39), -1, path);
                mesh.SamplePosition(new Vector3(10 + i * 0.1f, 0, 10), out _, 5, -1);
                mesh.Raycast(new Vector3(1, 0, 1), new Vector3(30, 0, 20 + i), out _, -1);
                mesh.FindClosestEdge(new Vector3(5 + i, 0, 5), out _, -1);
            }
        }
        // The first run lets buffers grow to the size these queries need; only the identical
        // second run is measured.
        Run();
        long before = GC.GetAllocatedBytesForCurrentThread();
        Run();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
