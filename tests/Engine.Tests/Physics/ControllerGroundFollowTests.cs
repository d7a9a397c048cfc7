using System.Numerics;
using Engine;

namespace Engine.Tests.Physics;

/// <summary>
/// A controller that follows the ground solves a walk that meets only one plane of walkable ground without its
/// sweeps: every step ends where the sweeps end it, with the same flags; a walk that meets anything else (a wall, a
/// bump, another character, an edge under the feet) takes the sweeps.
/// </summary>
public sealed class ControllerGroundFollowTests : IDisposable
{
    const float Dt = 1 / 30f;
    readonly EngineHost host = EngineHost.CreateHeadless();
    public void Dispose() => host.Dispose();

    // n × n one-unit quads about the origin, turned by pitch and roll (a plane), one corner raised by bump
    static GameObject Ground(int n, float pitch, float roll, Vector2Int? bumpAt = null, float bump = 0f)
    {
        var v = new Vector3[(n + 1) * (n + 1)];
        var turn = Quaternion.CreateFromYawPitchRoll(0.3f, pitch, roll);
        for (int z = 0; z <= n; z++)
            for (int x = 0; x <= n; x++)
            {
                float y = bumpAt is { } b && b.X == x && b.Y == z ? bump : 0f;
                v[z * (n + 1) + x] = Vector3.Transform(new Vector3(x - n / 2f, y, z - n / 2f), turn);
            }
        var idx = new List<int>();
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
            {
                int a = z * (n + 1) + x, b = a + 1, c = a + n + 1, d = c + 1;
                idx.AddRange([a, c, b, b, c, d]);
            }
        var go = new GameObject("ground");
        go.AddComponent<MeshCollider>().sharedMesh = new PhysicsMesh(v, idx.ToArray());
        return go;
    }

    readonly record struct Step(Vector3 position, CollisionFlags flags, bool grounded);

    // a walk of frames along dir under gravity from feet dropped onto the ground, as a remote character walks
    List<Step> Walk(Vector3 feet, Vector3 dir, bool follows, int frames, out CharacterController cc)
    {
        var go = new GameObject("walker");
        go.Transform.Position = feet;
        cc = go.AddComponent<CharacterController>();
        cc.followsGround = follows;
        var steps = new List<Step>();
        var fall = Vector3.Zero;
        for (int i = 0; i < frames; i++)
        {
            fall += new Vector3(0, -9.8f, 0) * Dt;
            cc.Move(dir * 3f * Dt + fall * Dt);
            if (cc.isGrounded) fall = Vector3.Zero;
            steps.Add(new Step(cc.Transform.Position, cc.collisionFlags, cc.isGrounded));
            host.Step(Dt);
        }
        go.SetActive(false);
        return steps;
    }

    // the same walk swept and followed; returns how many of the followed walk's moves took the ground follow
    int SameWalk(Vector3 feet, Vector3 dir, int frames = 60)
    {
        host.Physics.FinishMeshGrids();
        var swept = Walk(feet, dir, false, frames, out var sweeper);
        var followed = Walk(feet, dir, true, frames, out var follower);
        Assert.Equal(0, sweeper.groundFollows);
        for (int i = 0; i < frames; i++)
        {
            Assert.Equal(swept[i].flags, followed[i].flags);
            Assert.Equal(swept[i].grounded, followed[i].grounded);
            Assert.True(Vector3.Distance(swept[i].position, followed[i].position) < 1e-4f,
                $"step {i}: swept {swept[i].position}, followed {followed[i].position}");
        }
        return follower.groundFollows;
    }

    [Theory]
    [InlineData(0f, 0f)]          // level
    [InlineData(0.35f, 0f)]       // about 20° up and down the slope
    [InlineData(-0.2f, 0.45f)]    // a steeper slope, walked across
    public void On_one_plane_of_ground_the_followed_walk_ends_every_step_where_the_sweeps_do(float pitch, float roll)
    {
        Ground(24, pitch, roll);
        var top = Vector3.Transform(new Vector3(0.3f, 0f, -0.2f), Quaternion.CreateFromYawPitchRoll(0.3f, pitch, roll));
        int followed = SameWalk(top + new Vector3(0, 0.4f, 0), Vector3.Normalize(new Vector3(1f, 0, 0.6f)));
        Assert.True(followed > 40, $"{followed} of 60 moves followed the ground");
    }

    [Fact]
    public void A_wall_in_the_way_is_met_by_the_sweeps_and_the_walk_ends_against_it_as_swept()
    {
        Ground(24, 0f, 0f);
        var wall = new GameObject("wall");
        wall.Transform.Position = new Vector3(2.5f, 1f, 0f);
        wall.AddComponent<BoxCollider>().size = new Vector3(0.5f, 2f, 6f);
        int followed = SameWalk(new Vector3(0.1f, 0.3f, 0.1f), Vector3.UnitX);
        Assert.True(followed > 0 && followed < 60, $"{followed} of 60 moves followed the ground");
    }

    [Fact]
    public void A_bump_in_the_ground_and_another_character_on_the_way_are_walked_over_and_around_as_swept()
    {
        // a raised corner makes its quads another plane than the rest of the ground
        Ground(24, 0f, 0f, new Vector2Int(14, 12), 0.25f);
        var other = new GameObject("other");
        other.Transform.Position = new Vector3(3.5f, 0.1f, 0.3f);
        other.AddComponent<CharacterController>();
        int followed = SameWalk(new Vector3(-1.2f, 0.3f, 0.05f), Vector3.UnitX, 90);
        Assert.True(followed > 0 && followed < 90, $"{followed} of 90 moves followed the ground");
    }

    [Theory]
    [InlineData(1.1f, 40)]    // beside the way, nearer than their boxes: none is met, the walk follows the ground
    [InlineData(0.9f, 0)]     // close enough to be brushed: the sweeps slide the walker along them
    public void Characters_standing_along_a_slanting_way_are_left_out_of_the_walk_unless_it_comes_near_them(float aside, int least)
    {
        Ground(24, 0f, 0f);
        var dir = Vector3.Normalize(new Vector3(1f, 0, 0.6f));
        var side = new Vector3(-dir.Z, 0, dir.X);
        var start = new Vector3(-2f, 0.3f, -1.2f);
        // a row on each side, one behind the start, and one above the way (on nothing: its box is in reach)
        for (int k = -1; k <= 8; k++)
            foreach (float s in new[] { aside, -aside })
            {
                var other = new GameObject("other");
                other.Transform.Position = start + dir * k + side * s - new Vector3(0, 0.3f, 0);
                other.AddComponent<CharacterController>();
            }
        var behind = new GameObject("behind");
        behind.Transform.Position = start - dir * 1.1f - new Vector3(0, 0.3f, 0);
        behind.AddComponent<CharacterController>();
        var above = new GameObject("above");
        above.Transform.Position = start + dir * 3f + new Vector3(0, 2.2f, 0);
        above.AddComponent<CharacterController>();
        int followed = SameWalk(start, dir);
        Assert.True(followed >= least && (least > 0 || followed < 50), $"{followed} of 60 moves followed the ground");
    }

    [Fact]
    public void What_stands_beside_the_way_out_of_the_sweeps_reach_leaves_the_walk_to_follow_the_ground()
    {
        Ground(24, 0f, 0f);
        var start = new Vector3(-2f, 0.3f, 0.05f);
        int bare = SameWalk(start, Vector3.UnitX);
        // a crate and a steep slab on both sides, their near faces 0.68 from the walker's axis: inside the box the
        // move gathers, out of every box its casts and rays look at
        var crate = new GameObject("crate");
        crate.Transform.Position = new Vector3(1f, 0.5f, start.Z + 0.68f + 0.25f);
        crate.AddComponent<BoxCollider>().size = new Vector3(1f, 1f, 0.5f);
        var slab = new GameObject("slab");
        float z = start.Z - 0.68f;
        slab.AddComponent<MeshCollider>().sharedMesh = new PhysicsMesh(
            [new(2f, 0f, z), new(3f, 0f, z), new(2f, 1.2f, z - 0.4f), new(3f, 1.2f, z - 0.4f)], [0, 2, 1, 1, 2, 3]);
        Assert.Equal(bare, SameWalk(start, Vector3.UnitX));
        Assert.True(bare > 50, $"{bare} of 60 moves followed the ground");
    }

    readonly record struct Vector2Int(int X, int Y);
}
