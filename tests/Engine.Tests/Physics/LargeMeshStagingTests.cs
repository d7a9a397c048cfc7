/*
 * Follows a large mesh collider from shapes prepared through PrebuildMesh and repeated Step calls
 * to a release that runs while ReleasingCount is above zero. A collider that matches an open
 * prebuild takes it over, which closes it; one that does not match builds a body of its own. The
 * raw world's body count, compared with a baseline read before the mesh goes in, tells the two
 * apart, and downward rays through Hits show which collider queries see.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Physics;

/// <summary>Large static meshes built ahead over frames and released over frames.</summary>
public sealed class LargeMeshStagingTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no case sees bodies or
    /// releases left by another.
    /// </summary>
    readonly EngineHost host = EngineHost.CreateHeadless();
    public void Dispose() => host.Dispose();

    // a flat ground of n × n quads facing up, from (0, 0, 0) to (n, 0, n): 2 n² triangles
    static PhysicsMesh Grid(int n)
    {
        // Vertices go row by row along x, so (x, z) sits at z * (n + 1) + x. Grid(32) has 33 × 33
        // = 1089 of them and 2048 triangles.
        var v = new Vector3[(n + 1) * (n + 1)];
        for (int z = 0; z <= n; z++) for (int x = 0; x <= n; x++) v[z * (n + 1) + x] = new Vector3(x, 0, z);
        var idx = new List<int>();
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
            {
                int a = z * (n + 1) + x, b = a + 1, c = a + n + 1, d = c + 1;
                // The order a, c, b gives a normal of +Z × +X = +Y, so both triangles of a quad
                // face the rays and bodies that come from above.
                idx.AddRange([a, c, b, b, c, d]);
            }
        return new PhysicsMesh(v, idx.ToArray()) { Name = "grid" };
    }

    static MeshPrebuild Ready(MeshPrebuild p)
    {
        // a budget of nothing still adds a batch a call: the shapes come in over several calls
        int calls = 0;
        // Step returns true once the prebuild is ready; the time limit turns one that never
        // finishes into a failure instead of a hang.
        Assert.True(SpinWait.SpinUntil(() => { calls++; return p.Step(0); }, TimeSpan.FromSeconds(20)), "prebuild never got ready");
        Assert.True(calls > 2, "expected the shapes to arrive over several steps, got " + calls);
        return p;
    }

    /// <summary>
    /// The ray starts 10 above the spot and is 20 long, so it finds surfaces from 10 above to 10
    /// below it.
    /// </summary>
    bool Hits(Vector3 at, out RaycastHit hit) => host.Physics.Raycast(at + new Vector3(0, 10, 0), -Vector3.UnitY, out hit, 20);

    GameObject Ground(PhysicsMesh mesh, Vector3 position, Vector3 scale)
    {
        var go = new GameObject("ground");
        // The pose and scale are set before the mesh is assigned, so the collider already has them
        // when it looks for a prebuild to match.
        go.Transform.Position = position;
        go.Transform.LocalScale = scale;
        go.AddComponent<MeshCollider>().sharedMesh = mesh;
        return go;
    }

    [Fact]
    public void A_prebuilt_mesh_is_unseen_until_its_collider_takes_it_over()
    {
        var mesh = Grid(32);
        int bodies = host.Physics.RawWorld.RigidBodies.Count;
        var p = Ready(host.Physics.PrebuildMesh(mesh, Vector3.One, Vector3.Zero, new Vector3(5, 0, 0), Quaternion.Identity));
        Assert.False(Hits(new Vector3(10, 0, 10), out _), "a query saw the prebuilt body before any collider had it");

        var ground = Ground(mesh, new Vector3(5, 0, 0), Vector3.One);
        var mc = ground.GetComponent<MeshCollider>()!;
        Assert.True(p.IsClosed);
        Assert.Equal(bodies + 1, host.Physics.RawWorld.RigidBodies.Count);   // taken over, not built again
        Assert.True(Hits(new Vector3(10, 0, 10), out var hit));
        Assert.Same(mc, hit.collider);
        Assert.Equal(0f, hit.point.Y, 3);
        Assert.False(Hits(new Vector3(2, 0, 10), out _));   // the pose is the object's: x from 5 to 37

        // a dynamic body lands on it and rests
        var ball = new GameObject("ball");
        ball.Transform.Position = new Vector3(20, 3, 20);
        ball.AddComponent<SphereCollider>().radius = 0.5f;
        ball.AddComponent<Rigidbody>();
        host.Step(1 / 30f, 60);
        // A ball of radius 0.5 resting on a ground at height 0 has its centre near 0.5.
        Assert.InRange(ball.Transform.Position.Y, 0.4f, 0.6f);

        // moved by code, it follows
        ground.Transform.Position = new Vector3(5, 2, 0);
        // No step comes between the move and this ray: the query has to see the new pose at once.
        Assert.True(Hits(new Vector3(10, 0, 10), out hit));
        Assert.Equal(2f, hit.point.Y, 3);
        p.Dispose();   // closed already: nothing to release
        Assert.Equal(0, host.Physics.ReleasingCount);
    }

    [Theory]
    [InlineData(2f, 0f)]   // another scale
    [InlineData(1f, 1f)]   // another centre
    public void A_collider_that_differs_builds_its_own_and_the_untaken_prebuild_leaves_over_frames(float scale, float centerX)
    {
        var mesh = Grid(32);
        int bodies = host.Physics.RawWorld.RigidBodies.Count;
        var p = Ready(host.Physics.PrebuildMesh(mesh, Vector3.One, Vector3.Zero, Vector3.Zero, Quaternion.Identity));
        var go = new GameObject("ground");
        go.Transform.LocalScale = new Vector3(scale);
        var mc = go.AddComponent<MeshCollider>();
        // The centre is set before the mesh, so the collider cannot match the prebuild at centre
        // zero in between.
        mc.center = new Vector3(centerX, 0, 0);
        mc.sharedMesh = mesh;
        Assert.False(p.IsClosed);
        // Two more than the baseline: the untaken prebuild's body and the collider's own.
        Assert.Equal(bodies + 2, host.Physics.RawWorld.RigidBodies.Count);
        // The spot lies on the ground in both cases: x runs from 0 to 64 at scale 2, and from 1 to
        // 33 with the centre at 1.
        Assert.True(Hits(new Vector3(10, 0, 10), out var hit));
        Assert.Same(mc, hit.collider);

        p.Dispose();
        Assert.Equal(1, host.Physics.ReleasingCount);
        Assert.True(host.StepUntil(() => host.Physics.ReleasingCount == 0, 200));
        Assert.Equal(bodies + 1, host.Physics.RawWorld.RigidBodies.Count);
        Assert.True(Hits(new Vector3(10, 0, 10), out hit));
        Assert.Same(mc, hit.collider);
    }

    [Fact]
    public void A_destroyed_large_mesh_is_gone_for_queries_and_bodies_at_once_and_leaves_the_world_over_frames()
    {
        int bodies = host.Physics.RawWorld.RigidBodies.Count;
        var ground = Ground(Grid(40), Vector3.Zero, Vector3.One);
        var ball = new GameObject("ball");
        ball.Transform.Position = new Vector3(20, 2, 20);
        ball.AddComponent<SphereCollider>().radius = 0.5f;
        var rb = ball.AddComponent<Rigidbody>();
        // The ball must be asleep before the ground goes, or the fall below would not show that
        // the removal wakes it.
        Assert.True(host.StepUntil(rb.IsSleeping, 600));
        Assert.InRange(ball.Transform.Position.Y, 0.4f, 0.6f);
        Assert.True(Hits(new Vector3(5, 0, 5), out _));

        EngineObject.DestroyImmediate(ground);
        Assert.False(Hits(new Vector3(5, 0, 5), out _));
        Assert.Equal(1, host.Physics.ReleasingCount);

        // the ball that slept on it wakes and does not keep touching what is left of it
        host.Step(1 / 30f, 30);
        // Its centre was near 0.5, so it has fallen more than 1.5 in these 30 steps, through the
        // place where the ground was.
        Assert.True(ball.Transform.Position.Y < -1f, "the ball rests on a released ground at " + ball.Transform.Position.Y);
        Assert.True(host.StepUntil(() => host.Physics.ReleasingCount == 0, 200));
        Assert.Equal(bodies + 1, host.Physics.RawWorld.RigidBodies.Count);   // the ball's only
    }

    [Fact]
    public void A_prebuild_waits_for_a_release_in_progress_and_a_collider_enabled_early_finishes_it_at_once()
    {
        var old = Ground(Grid(40), Vector3.Zero, Vector3.One);
        EngineObject.DestroyImmediate(old);
        var mesh = Grid(32);
        var p = host.Physics.PrebuildMesh(mesh, Vector3.One, Vector3.Zero, Vector3.Zero, Quaternion.Identity);
        // The host is not stepped here, so the release cannot owe its end to passing frames.
        Assert.True(SpinWait.SpinUntil(() => p.Step(0.5), TimeSpan.FromSeconds(20)));
        Assert.Equal(0, host.Physics.ReleasingCount);   // its steps finished the release first

        var early = host.Physics.PrebuildMesh(mesh, Vector3.One, Vector3.Zero, Vector3.Zero, Quaternion.Identity);
        var ground = Ground(mesh, Vector3.Zero, Vector3.One);   // takes the first open one: the ready prebuild
        Assert.True(p.IsClosed);
        Assert.False(early.IsClosed);
        var second = Ground(mesh, Vector3.Zero, Vector3.One);   // takes the other before it is ready
        Assert.True(early.IsClosed);
        Assert.True(Hits(new Vector3(10, 0, 10), out var hit));
        // Both grounds lie at the same height, so the ray may report either one.
        Assert.True(hit.collider == ground.GetComponent<MeshCollider>() || hit.collider == second.GetComponent<MeshCollider>());
        EngineObject.DestroyImmediate(ground);
        Assert.True(Hits(new Vector3(10, 0, 10), out hit));
        // With the first ground destroyed, only the collider that took the unready prebuild can
        // answer, which shows that its shapes are in place.
        Assert.Same(second.GetComponent<MeshCollider>(), hit.collider);
    }
}
