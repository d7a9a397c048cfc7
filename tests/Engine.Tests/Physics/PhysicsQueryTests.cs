/*
 * Checks the raycasts and capsule casts of a headless engine host, partly against small scenes
 * whose distances can be worked out by hand, partly by comparing two cast methods on seeded random
 * scenes. xUnit builds a new instance of the class for a test, so the host is created first, then
 * the layers are named, the test builds its scene, and Dispose ends the host. Scene objects are
 * not passed to the host: creating them is enough for host.Physics to find them. No test steps a
 * frame, so a query has to see poses, layers and enabled flags written just before it.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Physics;

public sealed class PhysicsQueryTests : IDisposable
{
    /// <summary>
    /// A field initializer runs before the constructor body, so the host exists by the time the
    /// layers are named and the first GameObject is created.
    /// </summary>
    readonly EngineHost host = EngineHost.CreateHeadless();
    const int GroundLayer = 8, WallLayer = 9;

    /// <summary>
    /// The objects take their layer by number while the queries build masks by name, so both names
    /// must be set before Layers.Mask is called.
    /// </summary>
    public PhysicsQueryTests()
    {
        Layers.SetName(GroundLayer, "Ground");
        Layers.SetName(WallLayer, "Wall");
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The position is the centre and the size is the full edge length, so a face lies half a size
    /// away: a box at z = 5 that is 1 deep has its front at 4.5. The expected distances below rest
    /// on this.
    /// </summary>
    static GameObject Box(string name, Vector3 pos, Vector3 size, int layer)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = pos;
        go.AddComponent<BoxCollider>().size = size;
        return go;
    }

    [Fact]
    public void Ray_reports_the_nearest_hit_on_the_masked_layers_only()
    {
        // Centred at -0.5 and 1 high, the ground has its top exactly at y = 0, which is the height
        // the downward probe expects.
        Box("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), GroundLayer);
        var wall = Box("wall", new Vector3(0, 2, 5), new Vector3(4, 4, 1), WallLayer);
        Box("far wall", new Vector3(0, 2, 8), new Vector3(4, 4, 1), WallLayer);

        Assert.True(host.Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out var hit, 100, Layers.Mask("Wall")));
        Assert.Same(wall, hit.gameObject);
        Assert.Equal(4.5f, hit.distance, 3);
        Assert.Equal(new Vector3(0, 0, -1), hit.normal);
        Assert.Equal(4.5f, hit.point.Z, 3);

        // The ray runs level at y = 1, above the ground, and both walls in its way are off the
        // mask, so nothing is left to hit.
        Assert.False(host.Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out _, 100, Layers.Mask("Ground")));
        // A range of 4 ends half a unit before the wall's front face at 4.5, so the range has to
        // cut off a hit the mask would allow.
        Assert.False(host.Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out _, 4f, Layers.Mask("Wall")));

        // the ground probe of the characters: from high above, down onto "Ground"
        Assert.True(host.Physics.Raycast(new Vector3(3, 1000, 3), Vector3.UnitY * -1, out var g, 2000, Layers.Mask("Ground")));
        Assert.Equal(0f, g.point.Y, 3);
        Assert.Equal(1000f, g.distance, 2);
    }

    [Fact]
    public void All_hits_of_a_ray_come_nearest_first_and_keep_the_nearest_when_the_buffer_is_short()
    {
        // Built from far to near: i = 0 stands at z = 11 and i = 4 at z = 3. Creation order is
        // thus the reverse of the expected order, and results returned unsorted would fail. The
        // fronts lie 0.25 before the centres, the nearest at 2.75 and the next at 4.75.
        for (int i = 0; i < 5; i++) Box("w" + i, new Vector3(0, 1, 3 + 2 * (4 - i)), new Vector3(4, 4, 0.5f), WallLayer);
        Box("ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40), GroundLayer);
        var hits = new RaycastHit[30];
        int n = host.Physics.RaycastNonAlloc(new Vector3(0, 1, 0), Vector3.UnitZ, hits, 100, Layers.Mask("Wall"));
        Assert.Equal(5, n);
        for (int i = 1; i < n; i++) Assert.True(hits[i - 1].distance < hits[i].distance);
        Assert.Equal(2.75f, hits[0].distance, 3);

        var two = new RaycastHit[2];
        // A mask of -1 has all bits set and takes in the ground too, but the level ray at y = 1
        // passes above it. Five walls compete for two places, so the return value is the number
        // written, not the number in the way, and the two farthest-built walls must not fill the
        // buffer.
        Assert.Equal(2, host.Physics.RaycastNonAlloc(new Vector3(0, 1, 0), Vector3.UnitZ, two, 100, -1));
        Assert.Equal(2.75f, two[0].distance, 3);
        Assert.Equal(4.75f, two[1].distance, 3);
    }

    [Fact]
    public void Capsule_casts_respect_masks_and_report_every_hit_nearest_first()
    {
        Box("ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40), GroundLayer);
        var near = Box("near", new Vector3(0, 1, 4), new Vector3(4, 2, 1), WallLayer);
        Box("far", new Vector3(0, 1, 10), new Vector3(4, 2, 1), WallLayer);
        // The points are the centres of the end spheres, so with radius 0.5 the capsule reaches
        // from y = 0.1 to 2.1 and starts just clear of the ground. Its front is 0.5 ahead of the
        // axis: the near face at 3.5 is met after 3, the far one at 9.5 after 9.
        Vector3 p1 = new(0, 0.6f, 0), p2 = new(0, 1.6f, 0);

        Assert.True(host.Physics.CapsuleCast(p1, p2, 0.5f, Vector3.UnitZ, out var hit, 20, Layers.Mask("Wall")));
        Assert.Same(near, hit.gameObject);
        Assert.Equal(3f, hit.distance, 2);
        Assert.True(hit.normal.Z < -0.99f);

        var hits = new RaycastHit[30];
        int n = host.Physics.CapsuleCastNonAlloc(p1, p2, 0.5f, Vector3.UnitZ, hits, 20, Layers.Mask("Wall"));
        Assert.Equal(2, n);
        Assert.Equal(3f, hits[0].distance, 2);
        Assert.Equal(9f, hits[1].distance, 2);
        // The first contact comes after 3, so a cast of 2.5 finds nothing. The buffer still holds
        // the earlier hits; only the returned count tells how many entries are valid.
        Assert.Equal(0, host.Physics.CapsuleCastNonAlloc(p1, p2, 0.5f, Vector3.UnitZ, hits, 2.5f, Layers.Mask("Wall")));
        // the ground touches the capsule's path from the start only when it is on the mask
        Assert.Equal(0, host.Physics.CapsuleCastNonAlloc(p1, p2, 0.5f, Vector3.UnitZ, hits, 20, 0));
    }

    [Fact]
    public void Queries_see_poses_written_by_code_in_the_same_frame_and_skip_disabled_colliders()
    {
        var box = Box("box", new Vector3(0, 0, 5), Vector3.One, WallLayer);
        Assert.True(host.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 100));
        Assert.Equal(4.5f, hit.distance, 3);

        // Moved straight after a query has already used the old pose, so an answer kept from that
        // query would give 4.5 again instead of 8.5.
        box.Transform.Position = new Vector3(0, 0, 9);
        Assert.True(host.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 100));
        Assert.Equal(8.5f, hit.distance, 3);

        var parent = new GameObject("parent");
        box.Transform.SetParent(parent.Transform);
        // The parent's move carries the box from z = 9 to -11, behind the ray's start. The box's
        // own transform is not written here, so the change has to reach its collider through the
        // hierarchy.
        parent.Transform.Position = new Vector3(0, 0, -20);
        Assert.False(host.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 100));
        parent.Transform.Position = Vector3.Zero;

        // With the parent back at zero the box is in the ray's way again, so the misses that
        // follow come from the disabled collider and then from the inactive object. The hit
        // between them shows that enabling brings the collider back.
        box.GetComponent<BoxCollider>()!.enabled = false;
        Assert.False(host.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 100));
        box.GetComponent<BoxCollider>()!.enabled = true;
        Assert.True(host.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 100));
        box.SetActive(false);
        Assert.False(host.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 100));
    }

    [Fact]
    public void Colliders_below_a_moved_or_turned_parent_follow_it_in_the_next_query_of_their_layer()
    {
        // a rig like the follow camera's: a collider-free root, an arm with a box of its own, a collider-free wrist,
        // and below it a box with a body
        var rig = new GameObject("rig");
        var arm = new GameObject("arm");
        arm.Transform.SetParent(rig.Transform, false);
        arm.Transform.LocalPosition = new Vector3(0, 0, 2);
        var own = arm.AddComponent<BoxCollider>();
        own.size = Vector3.One;
        // The offset lifts the arm's box to y = 3, out of the way of the rays at y = 0 that look
        // for the tip.
        own.center = new Vector3(0, 3, 0);
        var wrist = new GameObject("wrist");
        wrist.Transform.SetParent(arm.Transform, false);
        var tip = Box("tip", Vector3.Zero, Vector3.One, WallLayer);
        tip.Transform.SetParent(wrist.Transform, false);
        tip.Transform.LocalPosition = new Vector3(0, 0, 3);
        tip.AddComponent<Rigidbody>().isKinematic = true;
        Box("other", new Vector3(40, 0, 0), Vector3.One, GroundLayer);   // a collider of another layer, never moved
        // Returns -1 for a miss, which cannot be mistaken for a distance, so one equality check
        // covers both outcomes.
        float Along(Vector3 from, Vector3 dir, int mask) => host.Physics.Raycast(from, dir, out var h, 100, mask) ? h.distance : -1f;
        int wall = Layers.Mask("Wall");

        // The local offsets add up along the chain: arm 2 plus tip 3 puts the tip's centre at z =
        // 5 and its front at 4.5.
        Assert.Equal(4.5f, Along(Vector3.Zero, Vector3.UnitZ, wall), 3);
        rig.Transform.Position = new Vector3(0, 0, 1);   // two moves before a query: the second counts
        rig.Transform.Position = new Vector3(0, 0, 4);
        // This query on the other layer comes between the move and the first wall query on
        // purpose: it must not use up the pending move. The tip is then expected at 4 + 5 = 9,
        // with its front at 8.5.
        Assert.Equal(39.5f, Along(Vector3.Zero, Vector3.UnitX, Layers.Mask("Ground")), 3);
        Assert.Equal(8.5f, Along(Vector3.Zero, Vector3.UnitZ, wall), 3);
        Assert.Equal(5.5f, Along(new Vector3(0, 3, 0), Vector3.UnitZ, ~0), 3);   // the arm's own box moved too

        rig.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);   // turned: the tip now lies along +x
        // The quarter turn about Y takes +z to +x around the rig at (0, 0, 4), so the tip's centre
        // is now at (5, 0, 4). The old direction must miss, and the new one meets the face after
        // 4.5.
        Assert.Equal(-1f, Along(new Vector3(0, 0, 4), Vector3.UnitZ, wall));
        Assert.Equal(4.5f, Along(new Vector3(0, 0, 4), Vector3.UnitX, wall), 3);

        // Only the arm is written, so the tip has to be refreshed from a change halfway up: 10 + 3
        // = 13 along x, less half a box.
        arm.Transform.LocalPosition = new Vector3(0, 0, 10);   // a move in the middle of the chain
        Assert.Equal(12.5f, Along(new Vector3(0, 0, 4), Vector3.UnitX, wall), 3);
    }

    [Fact]
    public void Moves_reach_each_collider_and_body_of_an_object_after_others_on_it_left_or_came_back()
    {
        var go = Box("pair", new Vector3(0, 0, 5), Vector3.One, WallLayer);
        var low = go.GetComponent<BoxCollider>()!;
        var high = go.AddComponent<BoxCollider>();
        high.size = Vector3.One;
        // The two boxes share one object but lie 3 apart in height, so the ray at y = 0 can meet
        // only the first and the ray at y = 3 only the second.
        high.center = new Vector3(0, 3, 0);
        float Low() => host.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var h, 100) ? h.distance : -1f;
        float High() => host.Physics.Raycast(new Vector3(0, 3, 0), Vector3.UnitZ, out var h, 100) ? h.distance : -1f;

        // The first collider leaves before the move, and the second must still follow to z = 9.
        // Once re-enabled, the first has to follow the next move as well, with both fronts at
        // 11.5.
        low.enabled = false;
        go.Transform.Position = new Vector3(0, 0, 9);
        Assert.Equal((-1f, 8.5f), (Low(), High()));

        low.enabled = true;
        go.Transform.Position = new Vector3(0, 0, 12);
        Assert.Equal(11.5f, Low(), 3);
        Assert.Equal(11.5f, High(), 3);

        // a kinematic body takes both colliders; moved, then gone, the colliders still follow the object
        var rb = go.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        go.Transform.Position = new Vector3(0, 0, 7);
        Assert.Equal(6.5f, Low(), 3);
        Assert.Equal(6.5f, High(), 3);
        // Body and second collider go together before the move, so the remaining collider must
        // follow the object by itself to 9.5 while the disabled one stays out of the results.
        rb.Enabled = false;
        high.enabled = false;
        go.Transform.Position = new Vector3(0, 0, 10);
        Assert.Equal(9.5f, Low(), 3);
        Assert.Equal(-1f, High());
    }

    [Fact]
    public void A_mover_waiting_on_its_layer_is_current_for_a_query_on_that_layer_or_after_a_layer_change()
    {
        Box("ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40), GroundLayer);
        var wall = Box("wall", new Vector3(0, 1, 5), Vector3.One, WallLayer);
        Assert.True(host.Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out var hit, 100, Layers.Mask("Wall")));

        wall.Transform.Position = new Vector3(0, 1, 9);
        // A query on another layer while the wall's move is still pending. The wall query after it
        // must find the new front at 8.5, not the old one at 4.5.
        Assert.True(host.Physics.Raycast(new Vector3(3, 100, 3), -Vector3.UnitY, out _, 200, Layers.Mask("Ground")));
        Assert.True(host.Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out hit, 100, Layers.Mask("Wall")));
        Assert.Equal(8.5f, hit.distance, 3);

        wall.Transform.Position = new Vector3(0, 1, 12);
        // The layer changes after the move and before any query, so both changes are pending at
        // once. The wall must turn up at its new place under the new layer's bit and be gone from
        // the old mask.
        wall.Layer = 12;
        Assert.True(host.Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out hit, 100, 1 << 12));
        Assert.Equal(11.5f, hit.distance, 3);
        Assert.False(host.Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out _, 100, Layers.Mask("Wall")));
    }

    [Fact]
    public void Mesh_collider_takes_the_object_scale_and_rejects_bad_indices()
    {
        var verts = new[] { new Vector3(-1, 0, -1), new Vector3(1, 0, -1), new Vector3(1, 0, 1), new Vector3(-1, 0, 1) };
        var go = new GameObject("mesh") { Layer = GroundLayer };
        // The quad spans -1 to 1, so a scale of 10 stretches it to ±10. The probe at x = z = 8
        // hits only if the scale is applied, and the one at x = 12 passes outside the edge.
        go.Transform.LocalScale = new Vector3(10, 1, 10);
        go.Transform.Position = new Vector3(0, 2, 0);
        go.AddComponent<MeshCollider>().sharedMesh = new PhysicsMesh(verts, [0, 2, 1, 0, 3, 2]);
        Assert.True(host.Physics.Raycast(new Vector3(8, 100, 8), -Vector3.UnitY, out var hit, 200, Layers.Mask("Ground")));
        Assert.Equal(2f, hit.point.Y, 3);
        Assert.False(host.Physics.Raycast(new Vector3(12, 100, 0), -Vector3.UnitY, out _, 200));

        // Four vertices allow the indices 0 to 3, so 4 is one too many. The second case has valid
        // indices, but two of them do not make a triangle.
        var e = Assert.Throws<ArgumentException>(() => new PhysicsMesh(verts, [0, 1, 4]));
        Assert.Contains("out of range", e.Message);
        Assert.Throws<ArgumentException>(() => new PhysicsMesh(verts, [0, 1]));
    }

    [Theory]
    [InlineData(0f, -1f, 0f, 1f)]     // down along the axis: the leading sphere on faces, edges and corners
    [InlineData(0f, 1f, 0f, 1f)]      // up from below the ground
    [InlineData(0f, -1f, 0f, 0f)]     // a sphere
    [InlineData(0.6f, -0.8f, 0f, 1f)] // across and down
    [InlineData(1f, 0f, 0.3f, 1f)]    // across, over the bumps
    public void Capsule_casts_on_a_bumpy_mesh_agree_with_the_narrow_phase_of_every_triangle(float dx, float dy, float dz, float half)
    {
        // a 6 × 6 grid of uneven cells, triangles both ways round
        var verts = new List<Vector3>();
        var rng = new Random(3);
        for (int z = 0; z <= 6; z++) for (int x = 0; x <= 6; x++) verts.Add(new Vector3(x * 0.7f, rng.NextSingle() * 0.6f, z * 0.7f));
        var idx = new List<int>();
        for (int z = 0; z < 6; z++) for (int x = 0; x < 6; x++)
        {
            // Corner a is (x, z), b is one step along x, c one along z and d both; a row holds 7
            // vertices for 6 cells. Even cells are split along b–c and odd ones along a–d, and all
            // the triangles wind to face up.
            int a = z * 7 + x, b = a + 1, c = a + 7, d = c + 1;
            if (((x + z) & 1) == 0) idx.AddRange([a, c, b, b, c, d]); else idx.AddRange([a, d, b, a, c, d]);
        }
        var go = new GameObject("bumps") { Layer = GroundLayer };
        go.AddComponent<MeshCollider>().sharedMesh = new PhysicsMesh(verts.ToArray(), idx.ToArray());
        var dir = Vector3.Normalize(new Vector3(dx, dy, dz));
        var hits = new RaycastHit[64];
        int compared = 0;
        for (float x = 0.3f; x < 4f; x += 0.37f)
            for (float z = 0.3f; z < 4f; z += 0.41f)
            {
                // start clear of the ground: above it, below it for the upward cast, among the bumps across
                float y = dy > 0f ? -0.5f - half - 0.3f : dy < 0f ? 0.6f + half + 0.3f + rng.NextSingle() * 0.5f : half + 0.5f + rng.NextSingle() * 0.2f;
                var c = new Vector3(x, y, z);
                var p1 = c - new Vector3(0, half, 0);
                var p2 = c + new Vector3(0, half, 0);
                bool found = host.Physics.CapsuleCast(p1, p2, 0.25f, dir, out var hit, 3f);
                int n = host.Physics.CapsuleCastNonAlloc(p1, p2, 0.25f, dir, hits, 3f);
                // a start touching the ground is the narrow phase's call either way: compare clear starts only
                if (n > 0 && hits[0].distance < 0.01f) continue;
                // The first entry of the buffer is the reference for the single-hit cast: both
                // must agree on whether there is a hit, then on distance, normal (within about 6
                // degrees) and point.
                int first = n > 0 ? 0 : -1;
                Assert.Equal(first >= 0, found);
                if (!found) continue;
                compared++;
                Assert.Equal(hits[first].distance, hit.distance, 2e-3f);
                Assert.True(Vector3.Dot(hits[first].normal, hit.normal) > 0.995f, $"normal {hit.normal} against {hits[first].normal} at {c}");
                Assert.True(Vector3.Distance(hits[first].point, hit.point) < 0.02f, $"point {hit.point} against {hits[first].point} at {c}");
            }
        // Misses and touching starts are skipped, so without this floor the test could pass having
        // compared nothing.
        Assert.True(compared > 20, $"{compared} hits compared");
    }

    [Theory]
    [InlineData(1f, 0f, 0f, 0.5f)]     // across, as a character walks
    [InlineData(0.7f, 0f, -0.7f, 0.5f)]
    [InlineData(0f, -1f, 0f, 0.5f)]    // down onto tops
    [InlineData(0f, 1f, 0f, 0.5f)]     // up into bottoms
    [InlineData(0.6f, -0.8f, 0f, 0.5f)]
    [InlineData(0.8f, 0f, 0.5f, 0f)]   // a sphere
    public void Capsule_casts_among_upright_capsules_agree_with_the_narrow_phase(float dx, float dy, float dz, float half)
    {
        // a crowd of standing figures of different sizes, and one leaning (left to the narrow phase)
        var rng = new Random(11);
        for (int i = 0; i < 24; i++)
        {
            var go = new GameObject("figure " + i) { Layer = WallLayer };
            go.Transform.Position = new Vector3(rng.NextSingle() * 6f, rng.NextSingle() * 2f - 1f, rng.NextSingle() * 6f);
            if (i == 0) go.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.6f);
            var cc = go.AddComponent<CapsuleCollider>();
            cc.radius = 0.2f + rng.NextSingle() * 0.3f;
            // The height is at least twice the radius, so the straight part is between 0 and 1.5
            // long and a figure may be nearly a sphere.
            cc.height = cc.radius * 2f + rng.NextSingle() * 1.5f;
        }
        var dir = Vector3.Normalize(new Vector3(dx, dy, dz));
        var hits = new RaycastHit[64];
        int compared = 0;
        for (float x = -1.5f; x < 7f; x += 0.43f)
            for (float z = -1.5f; z < 7f; z += 0.47f)
            {
                // Figures reach at most 1.25 from a centre between -1 and 1, so they stay within
                // ±2.25. Vertical casts start at ±3.5 and extend 0.8 from there, which leaves them
                // clear at 2.7; level casts start among the figures' heights.
                float y = dy > 0f ? -3.5f : dy < 0f ? 3.5f : rng.NextSingle() * 2f - 1f;
                var c = new Vector3(x, y, z);
                var p1 = c - new Vector3(0, half, 0);
                var p2 = c + new Vector3(0, half, 0);
                bool found = host.Physics.CapsuleCast(p1, p2, 0.3f, dir, out var hit, 6f, Layers.Mask("Wall"));
                int n = host.Physics.CapsuleCastNonAlloc(p1, p2, 0.3f, dir, hits, 6f, Layers.Mask("Wall"));
                // a start touching a figure is the narrow phase's call either way: compare clear starts only
                if (n > 0 && hits[0].distance < 0.01f) continue;
                Assert.Equal(n > 0, found);
                if (!found) continue;
                compared++;
                Assert.Same(hits[0].gameObject, hit.gameObject);
                Assert.Equal(hits[0].distance, hit.distance, 2e-3f);
                Assert.True(Vector3.Dot(hits[0].normal, hit.normal) > 0.995f, $"normal {hit.normal} against {hits[0].normal} at {c}");
                // side by side the two touch along a line: any point of it will do, so its height is not compared
                var apart = hits[0].point - hit.point;
                if (MathF.Abs(hit.normal.Y) < 1e-3f) apart.Y = 0f;
                Assert.True(apart.Length() < 0.02f, $"point {hit.point} against {hits[0].point} at {c}");
            }
        Assert.True(compared > 20, $"{compared} hits compared");
    }
}
