/*
 * Runs the static helpers of NavPathUtils against a small mesh built in code and compares points,
 * corner counts and log messages with values worked out from its walls. Nearly all tests that need
 * ground call UseSerpentine first, directly or through SevenCornerPath, to put the mesh on the
 * headless host. The helpers keep static state (a mask, a help path and a list for the arrow), so
 * results can carry over from one call to the next. xUnit builds a new instance for each test,
 * which gives each one its own host and an empty log list.
 */
using System.Numerics;
using Client;
using Engine;

namespace Client.Tests.World;

public sealed class NavPathUtilsTests : IDisposable
{
    readonly EngineHost host = EngineHost.CreateHeadless();
    readonly List<string> log = new();

    public NavPathUtilsTests()
    {
        // The event is static, so Dispose must take the handler off again; otherwise messages of
        // later tests would still land in this instance's list.
        Log.MessageReceived += OnLog;
        // -1 has all bits set, so no area is excluded. The field is static, and a value left by an
        // earlier user would otherwise reach these tests.
        NavPathUtils.areaMask = -1;
    }

    public void Dispose()
    {
        Log.MessageReceived -= OnLog;
        host.Dispose();
    }

    void OnLog(LogLevel level, string message, string stack) => log.Add(message);

    /// <summary>A 24 × 10 field with three walls the path must weave between; cells of x ≥ 21 are area 2.</summary>
    void UseSerpentine()
    {
        const int w = 24, d = 10;
        var cells = new byte[w * d];
        for (int z = 0; z < d; z++)
            for (int x = 0; x < w; x++)
            {
                // The walls at x = 5 and x = 17 leave only z = 8 and 9 open, the one at x = 11
                // only z = 0 and 1, so a way from left to right must go up, down and up again.
                bool wall = (x == 5 && z < 8) || (x == 11 && z >= 2) || (x == 17 && z < 8);
                // Cells are stored row by row: x = 5, z = 3 is index 3 * 24 + 5 = 77.
                cells[z * w + x] = wall ? NavMeshBuilder.Blocked : x >= 21 ? (byte)2 : (byte)0;
            }
        host.NavMesh = new NavMesh(NavMeshBuilder.FromGrid(w, d, 1f, Vector3.Zero, cells));
    }

    NavMeshPath SevenCornerPath()
    {
        UseSerpentine();
        var path = new NavMeshPath();
        // The seven corners are the start, bends at (5, 8), (6, 8), (11, 2), (12, 2) and (17, 8),
        // and the end. From (17, 8) the line to z = 9 clears the third wall, so (18, 8) adds no
        // bend.
        Assert.True(NavPathUtils.FindPath(new Vector3(2, 0, 1), new Vector3(23, 0, 9), path, -1, 10));
        Assert.Equal(7, path.cornerCount);
        return path;
    }

    /// <summary>
    /// The end index is inclusive and -1 means the last corner: end 3 gives bound 4, and end 9 is
    /// cut to 7. The count is bound minus start, 7 - 2 = 5 in the last row, or zero when the start
    /// lies past the bound, which is still returned.
    /// </summary>
    [Theory]
    [InlineData(0, -1, 7, 7)]
    [InlineData(0, 3, 4, 4)]
    [InlineData(0, 9, 7, 7)]
    [InlineData(5, 3, 0, 4)]
    [InlineData(2, -1, 5, 7)]
    public void CopyToPathBuffer_copies_from_the_start_index_up_to_the_end_bound(int start, int end, int filled, int bound)
    {
        var path = SevenCornerPath();
        // The list starts with a stale entry, so the row expecting 0 items also proves that it is
        // emptied first.
        var list = new List<Vector3> { Vector3.One };
        Assert.Equal(bound, NavPathUtils.CopyToPathBuffer(path, list, start, end));
        Assert.Equal(filled, list.Count);
        if (filled > 0) Assert.Equal(path.Corners[start], list[0]);
    }

    /// <summary>
    /// 24 is 16 + 8, so bit 4 wins. A result of 0 is ambiguous: the mask 1 gives it, and so do zero
    /// and negative masks.
    /// </summary>
    [Theory]
    [InlineData(16, 4)]
    [InlineData(24, 4)]
    [InlineData(1, 0)]
    [InlineData(0, 0)]
    [InlineData(-8, 0)]
    [InlineData(int.MinValue, 0)]
    [InlineData(int.MaxValue, 30)]
    public void GetMaskAreaFrom2P_is_the_highest_set_bit_of_a_positive_mask(int mask, int expected) =>
        Assert.Equal(expected, NavPathUtils.GetMaskAreaFrom2P(mask));

    [Fact]
    public void FindPath_between_two_points_off_the_mesh_succeeds_on_the_snapped_retry()
    {
        UseSerpentine();
        // The start is 1.5 units left of the mesh and the end 2 units below it, both within the
        // snap range of 3. With null for the path, the result is read from the shared
        // helpsNavMeshPath.
        Assert.True(NavPathUtils.FindPath(new Vector3(-1.5f, 0, 1), new Vector3(2, 0, -2), null, -1, 3));
        Assert.Contains("first search error", log);
        var corners = NavPathUtils.helpsNavMeshPath.Corners;
        Assert.Equal(new Vector3(0, 0, 1), corners[0]);
        Assert.Equal(new Vector3(2, 0, 0), corners[^1]);

        log.Clear();
        Assert.False(NavPathUtils.FindPath(new Vector3(-10, 0, 1), new Vector3(2, 0, 1), null, -1, 3));
        // The start is 10 units from the mesh, beyond the range of 3. The exact list shows that a
        // failed start ends the search before the end point is reported.
        Assert.Equal(["first search error", "NavSearch error Start Postion: (-10.00, 0.00, 1.00)"], log);
        log.Clear();
        Assert.False(NavPathUtils.FindPath(new Vector3(2, 0, 1), new Vector3(30, 0, 1), null, -1, 3));
        Assert.Equal("NavSearch error End Postion: (30.00, 0.00, 1.00)", log[^1]);
        log.Clear();
        // the far end stands in area 2: without it there is no way there
        Assert.False(NavPathUtils.FindPath(new Vector3(2, 0, 1), new Vector3(22, 0, 5), null, ~(1 << 2), 0.5f));
        // x = 22 lies one unit inside area 2, which the mask leaves out, and the nearest allowed
        // ground at x = 21 is outside the range of 0.5.
        Assert.Equal("NavSearch error End Postion: (22.00, 0.00, 5.00)", log[^1]);
    }

    [Fact]
    public void FindPathDis_sums_the_legs_and_fails_with_the_zero_vector_for_an_unsnappable_start()
    {
        UseSerpentine();
        Assert.Equal(-1f, NavPathUtils.FindPathDis(new Vector3(-50, 0, 1), new Vector3(2, 0, 1), out var endPos, -1, 5));
        Assert.Equal(Vector3.Zero, endPos);
        // Both points lie left of the first wall, so the path is one straight leg: 3 along x and 4
        // along z give 5.
        float d = NavPathUtils.FindPathDis(new Vector3(1, 0, 1), new Vector3(4, 0, 5), out endPos, -1, 5);
        Assert.Equal(5f, d, 3);
        Assert.Equal(new Vector3(4, 0, 5), endPos);
    }

    [Fact]
    public void GetJumpPosition_lands_at_most_max_distance_away_or_where_the_edge_stops_it()
    {
        UseSerpentine();
        // open ground: 10 units away with a limit of 4 lands 4 units away on the mesh
        var land = NavPathUtils.GetJumpPosition(new Vector3(12.5f, 0, 9), new Vector3(22.5f, 0, 9), 4);
        Assert.Equal(new Vector3(16.5f, 0, 9), land);
        // into a wall: the shortened goal lies in the wall, so the mesh ray's stop is the landing
        var stop = NavPathUtils.GetJumpPosition(new Vector3(1, 0, 4), new Vector3(11, 0, 4), 4.5f);
        // 1 + 4.5 = 5.5 falls within the wall cell from x = 5 to 6, so the landing is its near
        // face at x = 5.
        Assert.Equal(5f, stop.X, 3);
        Assert.Equal(4f, stop.Z, 3);
        // nowhere near the mesh: no jump
        Assert.Equal(new Vector3(1, 0, 4), NavPathUtils.GetJumpPosition(new Vector3(1, 0, 4), new Vector3(1, 40, 4), 100));
    }

    [Fact]
    public void Rays_areas_and_shared_lists_follow_the_mesh()
    {
        UseSerpentine();
        Assert.Equal(new Vector3(5, 0, 4), NavPathUtils.SampleNavRaycast(new Vector3(1, 0, 4), new Vector3(9, 0, 4)));
        Assert.Equal(new Vector3(3, 0, 4), NavPathUtils.SampleNavRaycast(new Vector3(1, 0, 4), new Vector3(3, 0, 4)));
        // The height of 7 must not survive: on success the ref argument is overwritten with the
        // stop on the mesh, at height 0.
        var target = new Vector3(9, 7, 4);
        Assert.True(NavPathUtils.SampleNavRaycastFix(new Vector3(1, 0.5f, 4), ref target, 0));
        Assert.Equal(new Vector3(5, 0, 4), target);
        Assert.False(NavPathUtils.SampleNavRaycastFix(new Vector3(-40, 0, 4), ref target, 0));

        // GetArea returns a mask, not an index: area 2 gives 4, area 0 gives 1, and 0 means no
        // mesh was found, as for the point 5 units up.
        Assert.Equal(1 << 2, NavPathUtils.GetArea(new Vector3(22, 0, 5)));
        Assert.Equal(1, NavPathUtils.GetArea(new Vector3(2, 0.5f, 5)));
        Assert.Equal(0, NavPathUtils.GetArea(new Vector3(2, 5, 5)));

        var list = NavPathUtils.CalPathByTwoPoint(new Vector3(2, 0, 1), new Vector3(23, 0, 9));
        Assert.Same(NavPathUtils.arrowShowPathList, list);
        Assert.Equal(7, list.Count);
        Assert.Empty(NavPathUtils.CalPathByTwoPoint(new Vector3(-5, 0, 1), new Vector3(23, 0, 9)));
        // The failed query above emptied the shared list, so it is filled again to give the clear
        // below something to remove. The local variable sees all this because it is the same list
        // object.
        NavPathUtils.CalPathByTwoPoint(new Vector3(2, 0, 1), new Vector3(23, 0, 9));
        NavPathUtils.ClearArrowShowPathList();
        Assert.Empty(list);
        Assert.Equal(0, NavPathUtils.arrowHelpsNavMeshPath.cornerCount);

        // The points are random, so only the bounds can be checked: the height stays that of the
        // centre, and the distance is measured in the ground plane.
        for (int i = 0; i < 50; i++)
        {
            var p = NavPathUtils.GetRandomPos(new Vector3(3, 1, 3), 2);
            Assert.Equal(1f, p.Y);
            Assert.True(Vector2.Distance(new(p.X, p.Z), new(3, 3)) <= 2f);
        }
    }

    [Fact]
    public void DrawNavMeshPath_adds_one_red_or_coloured_line_and_moves_its_points()
    {
        var obj = new GameObject("path view");
        NavPathUtils.DrawNavMeshPath([new Vector3(1, 0, 1), new Vector3(4, 0, 5)], obj);
        var line = obj.GetComponent<LineRenderer>()!;
        Assert.Equal(0.1f, line.startWidth);
        Assert.Equal(0.1f, line.endWidth);
        Assert.Equal(Color.red, line.startColor);
        Assert.Equal("Unlit/Color", line.sharedMaterial!.shader.name);
        Assert.Equal(new Vector3(4, 0.1f, 5), line.GetPosition(1));

        // a second call keeps the line and its look, and takes the new points
        NavPathUtils.DrawNavMeshPath(new List<Vector3> { Vector3.Zero, Vector3.One, new(2, 0, 2) }, obj, Color.blue);
        Assert.Single(obj.GetComponents<LineRenderer>());
        Assert.Equal(3, line.positionCount);
        // The list call with a colour lifts points by 0.2, while the call without one and the path
        // overload below lift them by 0.1.
        Assert.Equal(new Vector3(1, 1.2f, 1), line.GetPosition(1));
        // Blue was passed, but the look is set only when the line is first added, so it stays red.
        Assert.Equal(Color.red, line.endColor);

        var other = new GameObject("coloured");
        NavPathUtils.DrawNavMeshPath(new List<Vector3> { Vector3.Zero, Vector3.One }, other, Color.green);
        var coloured = other.GetComponent<LineRenderer>()!;
        Assert.Equal(0.2f, coloured.startWidth);
        Assert.Equal(Color.green, coloured.startColor);
        Assert.Equal(Color.green, coloured.sharedMaterial!.GetColor("_Color"));

        UseSerpentine();
        var path = SevenCornerPath();
        var third = new GameObject("corners");
        NavPathUtils.DrawNavMeshPath(path, third, Color.green);
        var byPath = third.GetComponent<LineRenderer>()!;
        Assert.Equal(7, byPath.positionCount);
        Assert.Equal(path.Corners[3] + new Vector3(0, 0.1f, 0), byPath.GetPosition(3));
    }

    /// <summary>
    /// UseSerpentine is not called here, so the host has no mesh. Each helper must then return its
    /// failure value (false, -1, 0 or the unchanged start) instead of throwing.
    /// </summary>
    [Fact]
    public void Without_a_map_mesh_every_query_fails_quietly()
    {
        Assert.False(NavPathUtils.SampleNavPosition(Vector3.One, out var p, -1, 10));
        Assert.Equal(Vector3.Zero, p);
        Assert.False(NavPathUtils.FindPath(Vector3.Zero, Vector3.One, null, -1, 10));
        Assert.Equal(-1f, NavPathUtils.FindPathDis(Vector3.Zero, Vector3.One, out _, -1, 10));
        Assert.Equal(Vector3.One, NavPathUtils.GetJumpPosition(Vector3.One, new Vector3(5, 1, 1), 2));
        Assert.Equal(0, NavPathUtils.GetArea(Vector3.Zero));
    }
}
