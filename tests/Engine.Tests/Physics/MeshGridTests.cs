using System.Numerics;
using Engine;

namespace Engine.Tests.Physics;

/// <summary>
/// A large static mesh's grid for controller moves is made on a worker; until it is ready the moves read the mesh
/// from the physics tree. Both give the same moves, and a grid is never used for a pose the mesh has left.
/// </summary>
public sealed class MeshGridTests : IDisposable
{
    readonly EngineHost host = EngineHost.CreateHeadless();
    public void Dispose() => host.Dispose();

    // n × n bumpy quads about the object's origin, one unit each: 2 n² triangles, none of them level
    static GameObject Ground(int n, Vector3 position, Quaternion rotation)
    {
        var v = new Vector3[(n + 1) * (n + 1)];
        for (int z = 0; z <= n; z++)
            for (int x = 0; x <= n; x++)
                v[z * (n + 1) + x] = new Vector3(x - n / 2f, 0.15f * MathF.Sin(x * 1.3f) * MathF.Cos(z * 0.9f), z - n / 2f);
        var idx = new List<int>();
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
            {
                int a = z * (n + 1) + x, b = a + 1, c = a + n + 1, d = c + 1;
                idx.AddRange([a, c, b, b, c, d]);
            }
        var go = new GameObject("ground");
        go.Transform.Position = position;
        go.Transform.Rotation = rotation;
        go.AddComponent<MeshCollider>().sharedMesh = new PhysicsMesh(v, idx.ToArray());
        return go;
    }

    static CharacterController Walker(Vector3 feet)
    {
        var go = new GameObject("walker");
        go.Transform.Position = feet;
        return go.AddComponent<CharacterController>();
    }

    public static TheoryData<float, float, float, Vector3> Walks => new()
    {
        { 0f, 0f, 0f, new Vector3(0, -1, 0) },                    // level, at the origin, straight down
        { 5000.5f, -3000.25f, 0.7f, new Vector3(1.9f, -1.2f, 0.8f) },   // far out, turned, along the bumps
        { -12000f, 800f, 2.2f, new Vector3(-0.6f, -1.5f, 2.3f) },
    };

    [Theory, MemberData(nameof(Walks))]
    public void A_move_that_reads_the_mesh_from_the_tree_and_one_that_reads_its_grid_end_on_the_same_spot(float x, float z, float yaw, Vector3 move)
    {
        var origin = new Vector3(x, 3f, z);
        Ground(24, origin, Quaternion.CreateFromYawPitchRoll(yaw, 0.04f, -0.03f));
        var start = origin + new Vector3(0.37f, 0.6f, -0.21f);

        // the first move sets the grid going and reads the mesh from the tree
        var first = Walker(start);
        first.Move(move);
        first.GameObject.SetActive(false);
        host.Physics.FinishMeshGrids();

        var second = Walker(start);
        second.Move(move);
        Assert.True(first.isGrounded);
        Assert.Equal(first.isGrounded, second.isGrounded);
        Assert.Equal(first.Transform.Position, second.Transform.Position);
        Assert.NotEqual(start + move, second.Transform.Position);
    }

    [Fact]
    public void A_mesh_moved_while_its_grid_is_made_or_after_is_met_where_it_is()
    {
        var ground = Ground(40, Vector3.Zero, Quaternion.Identity);
        var cc = Walker(new Vector3(0.3f, 0.5f, 0.2f));
        cc.Move(new Vector3(0, -0.6f, 0));   // sets the grid going for the ground where it is

        foreach (var y in new[] { 0.5f, -0.5f, 0.2f })
        {
            ground.Transform.Position = new Vector3(0, y, 0);
            host.Physics.FinishMeshGrids();   // the one in the making (for the last pose) is done, and dropped
            cc.Transform.Position = new Vector3(0.3f, y + 0.7f, 0.2f);
            for (int i = 0; i < 12; i++) cc.Move(new Vector3(0.02f, -0.1f, 0));
            Assert.True(cc.isGrounded);
            Assert.Equal(GroundAt(cc) + 0.08f, cc.Transform.Position.Y, 0.02f);
        }
    }

    // the ground's height under the walker, the walker aside
    float GroundAt(CharacterController cc)
    {
        cc.GameObject.SetActive(false);
        Assert.True(host.Physics.Raycast(cc.Transform.Position + new Vector3(0, 5, 0), -Vector3.UnitY, out var hit, 20));
        cc.GameObject.SetActive(true);
        return hit.point.Y;
    }
    public static TheoryData<float, float, float> Places => new()
    {
        { 0f, 0f, 0f },
        { 30000.5f, -21000.25f, 0.7f },   // far out, where a float's step is a few thousandths
        { -120000f, 8000f, 2.2f },
    };

    [Theory, MemberData(nameof(Places))]
    public void A_ray_straight_down_answered_from_the_grid_hits_what_the_tree_hits(float x, float z, float yaw)
    {
        var origin = new Vector3(x, 3f, z);
        var first = Ground(48, origin, Quaternion.CreateFromYawPitchRoll(yaw, 0.04f, -0.03f));
        Ground(8, origin + new Vector3(4f, 0.05f, -3f), Quaternion.CreateFromYawPitchRoll(-yaw, 0f, 0.1f));   // meets the first
        var box = new GameObject("crate");
        box.Transform.Position = origin + new Vector3(-6f, 0.3f, 5f);
        box.AddComponent<BoxCollider>().size = new Vector3(2f, 1f, 2f);
        host.Physics.FinishMeshGrids();

        var random = new Random(7);
        var nearest = new RaycastHit[1];
        int hits = 0;
        for (int i = 0; i < 600; i++)
        {
            // over the meshes, round their rims and past them; from high up, now and then too short to reach
            var from = origin + new Vector3((float)random.NextDouble() * 60f - 30f, 1000f, (float)random.NextDouble() * 60f - 30f);
            float reach = i % 7 == 0 ? 996f : 2000f;
            bool tree = host.Physics.RaycastNonAlloc(from, -Vector3.UnitY, nearest, reach) > 0;
            bool grid = host.Physics.Raycast(from, -Vector3.UnitY, out var hit, reach);
            Assert.Equal(tree, grid);
            if (!grid) continue;
            hits++;
            Assert.Equal(nearest[0].point, hit.point);
            Assert.Equal(nearest[0].normal, hit.normal);
            Assert.Equal(nearest[0].distance, hit.distance);
            Assert.Same(nearest[0].collider, hit.collider);
        }
        Assert.InRange(hits, 200, 500);
        // on the first mesh's inner corners and the middles of its edges, where triangles meet: the ground is met there
        // as a hair beside it (the tree is asked a hair beside: its boxes' edges let a ray along them through)
        for (int i = 0; i < 300; i++)
        {
            var from = first.Transform.TransformPoint(new Vector3(random.Next(-47, 48) * 0.5f, 0f, random.Next(-47, 48) * 0.5f)) + new Vector3(0f, 1000f, 0f);
            Assert.True(host.Physics.RaycastNonAlloc(from + new Vector3(1e-4f, 0f, 1e-4f), -Vector3.UnitY, nearest, 2000f) > 0);
            Assert.True(host.Physics.Raycast(from, -Vector3.UnitY, out var hit, 2000f));
            Assert.Equal(nearest[0].distance, hit.distance, 2e-3f);
        }
    }

    public static TheoryData<float, float> UnturnedPlaces => new()
    {
        { 0f, 0f },
        { 30000.5f, -21000.25f },
        { -120000f, 8000f },
    };

    /// <summary>
    /// An unturned mesh answers rays straight down with its own arithmetic for that direction; the same mesh under
    /// the other quaternion of no rotation, (0, 0, 0, −1), takes the shapes' own ray tests. Both meet the same points
    /// with the same normals and distances, on faces, on the edges and corners between triangles (missed there by
    /// both, then met a hair aside) and past the rims.
    /// </summary>
    [Theory, MemberData(nameof(UnturnedPlaces))]
    public void A_ray_straight_down_on_an_unturned_mesh_meets_what_the_shapes_own_test_meets(float x, float z)
    {
        var origin = new Vector3(x, 3f, z);
        var plain = Ground(32, origin, Quaternion.Identity);
        var other = Ground(32, origin, new Quaternion(0f, 0f, 0f, -1f));
        plain.Layer = 8;
        other.Layer = 9;
        Assert.Equal(new Quaternion(0f, 0f, 0f, -1f), other.Transform.Rotation);
        host.Physics.FinishMeshGrids();

        var random = new Random(11);
        int hits = 0;
        for (int i = 0; i < 900; i++)
        {
            // random spots, the vertices, and the middles of the edges (quads' sides and diagonals)
            var from = (i % 3) switch
            {
                0 => origin + new Vector3((float)random.NextDouble() * 40f - 20f, 0f, (float)random.NextDouble() * 40f - 20f),
                1 => origin + new Vector3(random.Next(-17, 18), 0f, random.Next(-17, 18)),
                _ => origin + new Vector3(random.Next(-34, 35) * 0.5f, 0f, random.Next(-34, 35) * 0.5f),
            };
            from.Y = 50f + (float)random.NextDouble();
            float reach = i % 11 == 0 ? 46.9f : 100f;
            bool a = host.Physics.Raycast(from, -Vector3.UnitY, out var ha, reach, 1 << 8);
            bool b = host.Physics.Raycast(from, -Vector3.UnitY, out var hb, reach, 1 << 9);
            Assert.Equal(b, a);
            if (!a) continue;
            hits++;
            Assert.Equal(hb.point, ha.point);
            Assert.Equal(hb.normal, ha.normal);
            Assert.Equal(hb.distance, ha.distance);
            Assert.Same(plain, ha.collider.GameObject);
            Assert.Same(other, hb.collider.GameObject);
        }
        Assert.InRange(hits, 300, 850);
    }

    [Fact]
    public void A_ray_straight_down_meets_a_trigger_or_a_controller_on_the_ground_layers()
    {
        Ground(40, Vector3.Zero, Quaternion.Identity);
        host.Physics.FinishMeshGrids();
        var from = new Vector3(0.3f, 50f, 0.2f);
        Assert.Equal("ground", Down(from)?.GameObject.Name);

        var zone = new GameObject("zone");
        zone.Transform.Position = new Vector3(0, 2f, 0);
        var trigger = zone.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        Assert.Equal("zone", Down(from)?.GameObject.Name);
        host.Physics.QueriesHitTriggers = false;
        Assert.Equal("ground", Down(from)?.GameObject.Name);
        host.Physics.QueriesHitTriggers = true;
        zone.SetActive(false);
        Assert.Equal("ground", Down(from)?.GameObject.Name);

        var walker = Walker(new Vector3(0.3f, 1f, 0.2f));
        Assert.Equal("walker", Down(from)?.GameObject.Name);
        walker.GameObject.SetActive(false);
        Assert.Equal("ground", Down(from)?.GameObject.Name);
    }

    Collider? Down(Vector3 from) => host.Physics.Raycast(from, -Vector3.UnitY, out var hit, 100f) ? hit.collider : null;
}
