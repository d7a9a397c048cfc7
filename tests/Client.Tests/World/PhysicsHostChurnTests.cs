using System.Diagnostics;
using System.Numerics;
using Client.Tests.Characters;
using Engine;

namespace Client.Tests.World;

/// <summary>
/// Every host makes and disposes a physics world whose bodies live in native memory. A thousand hosts with
/// walking characters, rigid bodies, triggers and a staged ground mesh, half of them using their objects after
/// the world was disposed, then characters walking the field: in a child process whose allocator unmaps freed
/// blocks, so that any use of freed physics memory ends the child instead of passing unseen.
/// </summary>
public class PhysicsHostChurnTests
{
    const float Dt = 1 / 30f;

    internal static void Churn(int hosts)
    {
        Log.ToConsole = false;
        var slab = Slab(32);
        for (int i = 0; i < hosts; i++)
        {
            using var host = EngineHost.CreateHeadless();
            var ground = new GameObject("ground");
            ground.AddComponent<BoxCollider>().size = new Vector3(40, 1, 40);
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            var walkers = new List<CharacterController>();
            for (int k = 0; k < 3; k++)
            {
                var go = new GameObject("walker" + k);
                go.Transform.Position = new Vector3(k * 2, 0.5f, 0);
                walkers.Add(go.AddComponent<CharacterController>());
            }
            var ball = new GameObject("ball");
            ball.Transform.Position = new Vector3(0, 3, 3);
            ball.AddComponent<SphereCollider>();
            var body = ball.AddComponent<Rigidbody>();
            var zone = new GameObject("zone");
            zone.AddComponent<BoxCollider>().isTrigger = true;
            if (i % 10 == 0)
            {
                // a staged mesh: one taken by its collider, one dropped and released over frames
                var p = host.Physics.PrebuildMesh(slab, Vector3.One, Vector3.Zero, new Vector3(0, -2, 0), Quaternion.Identity);
                while (!p.Step(4)) { }
                var floor = new GameObject("slab");
                floor.Transform.Position = new Vector3(0, -2, 0);
                floor.AddComponent<MeshCollider>().sharedMesh = slab;
                host.Physics.PrebuildMesh(slab, Vector3.One, Vector3.Zero, new Vector3(0, -3, 0), Quaternion.Identity).Dispose();
                if (i % 20 == 0) EngineObject.Destroy(floor);
            }
            for (int f = 0; f < 10; f++)
            {
                foreach (var w in walkers) w.SimpleMove(new Vector3(1.5f, 0, 0.5f));
                host.Step(Dt);
            }
            if (i % 2 == 1)
            {
                // the world goes first (as when a host's physics is dropped on its own): its objects must let go
                host.Physics.Dispose();
                foreach (var w in walkers) { w.Transform.Position += Vector3.UnitX; w.Move(new Vector3(0.2f, -0.1f, 0)); }
                body.velocity = Vector3.One;
                _ = body.velocity + walkers[0].bounds.size;
                Expect(!host.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out _, 10), "a disposed world answered a ray");
                EngineObject.DestroyImmediate(walkers[0].GameObject);
            }
            if (i % 100 == 0) { GC.Collect(); GC.WaitForPendingFinalizers(); }
        }
        Console.Out.WriteLine("hosts done");
        using (var host = EngineHost.CreateHeadless())
        {
            FieldMap.Load();
            var walkers = new DummyCharacter[4];
            for (int k = 0; k < walkers.Length; k++)
                walkers[k] = FieldMap.Walker<DummyCharacter>(new CCharacterInfo_Fight { id = (uint)(k + 1), type = CharacterType.Monster, moveSpeed = 5 }, 120 + k * 3, 100);
            var start = walkers[0].cacheTransform.Position;
            for (int f = 0; f < 300; f++)
            {
                foreach (var w in walkers)
                    if (!w.moveControl.isMoving) w.NetGotoPosition(w.cacheTransform.Position, new Vector3(110 + (f * 7 % 40), 0, 90 + (f * 3 % 30)));
                host.Step(Dt);
            }
            Expect(Vector3.Distance(start, walkers[0].cacheTransform.Position) > 1f, "the walker on the field did not move");
        }
        Console.Out.WriteLine("walked");
    }

    static void Expect(bool ok, string what) { if (!ok) throw new InvalidOperationException(what); }

    // a flat square of 2 n² triangles, past the size that is staged and released over frames
    static PhysicsMesh Slab(int n)
    {
        var v = new List<Vector3>();
        for (int z = 0; z <= n; z++) for (int x = 0; x <= n; x++) v.Add(new Vector3(x - n / 2f, 0, z - n / 2f));
        var idx = new List<int>();
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
            {
                int a = z * (n + 1) + x, b = a + 1, c = a + n + 1, d = c + 1;
                idx.AddRange([a, c, b, b, c, d]);
            }
        return new PhysicsMesh(v.ToArray(), idx.ToArray());
    }

    [Fact]
    public async Task A_thousand_physics_hosts_made_and_disposed_leave_nothing_that_a_later_walk_trips_on()
    {
        var psi = ChildProcessEntry.StartInfo("physics-host-churn", "1000");
        // fixed thresholds: freed physics blocks are unmapped at once, so a late touch faults instead of reading stale data
        psi.Environment["MALLOC_MMAP_THRESHOLD_"] = "65536";
        psi.Environment["MALLOC_PERTURB_"] = "165";
        using var child = Process.Start(psi)!;
        var err = child.StandardError.ReadToEndAsync();
        var output = await child.StandardOutput.ReadToEndAsync();
        Assert.True(child.WaitForExit(240_000), "the child did not end");
        Assert.True(child.ExitCode == 0, $"the child ended with {child.ExitCode}: {output}{await err}");
        Assert.Contains("hosts done", output);
        Assert.Contains("walked", output);
    }
}
