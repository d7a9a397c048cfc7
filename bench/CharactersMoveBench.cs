using System.Diagnostics;
using System.Numerics;
using Client;
using Engine;

namespace Bench;

/// <summary>
/// characters-move: 300 characters walking navigation paths on the field map, headless; the per-frame cost of
/// their movement and placement (the whole engine frame) in wall and main-thread CPU time, and the bytes allocated
/// per frame once they walk.
/// <c>--no-controller</c> moves them without character controllers (the movers and probes alone); <c>--collide</c>
/// lets the walkers' controllers meet each other, as characters do in the game.
/// </summary>
public sealed class CharactersMoveBench : IBenchmark
{
    public string Name => "characters-move";

    const int Count = 300;
    const float Dt = 1 / 30f;

    public void Run(string[] args)
    {
        // the same walk once before, thrown away: the runtime compiles the frame's hot code to its final tier while it
        // runs, and figures of code still half compiled depend on how busy the machine is
        Walk(args, report: false);
        Walk(args, report: true);
    }

    void Walk(string[] args, bool report)
    {
        using var host = EngineHost.CreateHeadless();
        WorldQueriesBench.LoadField();
        Engine.Physics.IgnoreLayerCollision(GameLayer.CHARACTER, GameLayer.COLLIDER_WITH_WALL);
        if (!args.Contains("--collide")) Engine.Physics.IgnoreLayerCollision(GameLayer.CHARACTER, GameLayer.CHARACTER);
        var mesh = host.NavMesh!;
        var rng = new Random(7);
        Vector3 RandomPoint()
        {
            var min = mesh.BoundsMin; var max = mesh.BoundsMax;
            for (; ; )
            {
                var p = new Vector3(min.X + rng.NextSingle() * (max.X - min.X), 0, min.Z + rng.NextSingle() * (max.Z - min.Z));
                if (NavPathUtils.SampleNavPosition(p, out var s, -1, 2f)) return s;
            }
        }

        var walkers = new DummyCharacter[Count];
        var paths = new NavMeshPath[Count];
        for (int i = 0; i < Count; i++)
        {
            var go = new GameObject("walker" + i) { Layer = GameLayer.CHARACTER };
            if (!args.Contains("--no-controller")) go.AddComponent<CharacterController>();
            var c = go.AddComponent<DummyCharacter>();
            c.info = new CCharacterInfo_Fight { id = (uint)(10000 + i), type = CharacterType.Monster, moveSpeed = 5 };
            var p = RandomPoint();
            c.SetPosition(p.X, p.Z);
            c.Init();
            walkers[i] = c;
            paths[i] = new NavMeshPath();
        }

        int repaths = 0;
        void Keep()
        {
            for (int i = 0; i < Count; i++)
            {
                var c = walkers[i];
                if (c.moveControl.isMoving) continue;
                if (NavPathUtils.FindPath(c.cacheTransform.Position, RandomPoint(), paths[i], -1, 10f))
                {
                    c.moveControl.StartMoveByPath(paths[i]);
                    repaths++;
                }
            }
        }

        for (int f = 0; f < 120; f++) { Keep(); host.Step(Dt); }
        if (!report)
        {
            for (int f = 0; f < 900; f++) { Keep(); host.Step(Dt); }
            return;
        }
        ThreadCpuTime.NowMs();   // its first call loads the library: not in the first frame's figures

        const int frames = 900;
        var times = new double[frames];
        var cpu = new double[frames];
        long allocated = 0;
        int moving = 0;
        for (int f = 0; f < frames; f++)
        {
            Keep();
            long before = GC.GetAllocatedBytesForCurrentThread();
            double c0 = ThreadCpuTime.NowMs();
            long t0 = Stopwatch.GetTimestamp();
            host.Step(Dt);
            times[f] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            cpu[f] = ThreadCpuTime.NowMs() - c0;
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            moving += walkers.Count(w => w.moveControl.isMoving);
        }
        // where the time goes: the movers alone, the ground and area probes alone
        long m0 = Stopwatch.GetTimestamp();
        for (int k = 0; k < 30; k++) foreach (var c in walkers) c.moveControl.Update();
        double moversMs = Stopwatch.GetElapsedTime(m0).TotalMilliseconds / 30;
        long g0 = Stopwatch.GetTimestamp();
        for (int k = 0; k < 30; k++) foreach (var c in walkers) NavPathUtils.GetArea(c.cacheTransform.Position);
        double areaMs = Stopwatch.GetElapsedTime(g0).TotalMilliseconds / 30;
        long p0 = Stopwatch.GetTimestamp();
        for (int k = 0; k < 30; k++) foreach (var c in walkers) c.characterController?.Move(Vector3.Zero);
        double ccMs = Stopwatch.GetElapsedTime(p0).TotalMilliseconds / 30;
        foreach (var c in walkers) c.moveControl.Stop();
        host.Step(Dt, 10);
        long s0 = Stopwatch.GetTimestamp();
        host.Step(Dt, 30);
        double standMs = Stopwatch.GetElapsedTime(s0).TotalMilliseconds / 30;
        long w0 = Stopwatch.GetTimestamp();
        for (int k = 0; k < 30; k++) foreach (var c in walkers) c.characterController?.Move(new Vector3(0.05f, -0.01f, 0));
        double ccMove = Stopwatch.GetElapsedTime(w0).TotalMilliseconds / 30;
        Console.WriteLine($"  standing frame {standMs:F3} ms; 300 real controller moves {ccMove:F3} ms");
        Array.Sort(times);
        Array.Sort(cpu);
        Console.WriteLine($"  parts per frame: movers {moversMs:F3} ms, area probes {areaMs:F3} ms, controller moves {ccMs:F3} ms");
        Console.WriteLine($"characters-move: {Count} walkers, {frames} frames of {Dt * 1000:F1} ms, {repaths} paths started");
        Console.WriteLine($"  frame (movement, physics, placement): mean {times.Average():F3} ms, median {times[frames / 2]:F3} ms, p95 {times[frames * 95 / 100]:F3} ms");
        Console.WriteLine($"  main-thread CPU a frame: mean {cpu.Average():F3} ms, median {cpu[frames / 2]:F3} ms, p95 {cpu[frames * 95 / 100]:F3} ms");
        Console.WriteLine($"  walking per frame: {moving / (double)frames:F0} of {Count}");
        Console.WriteLine($"  allocated in the frame: {allocated} bytes in {frames} frames, {allocated / (double)frames:F1} per frame (path starts excluded)");
    }
}
