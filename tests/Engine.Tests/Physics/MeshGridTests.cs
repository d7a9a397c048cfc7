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
}
