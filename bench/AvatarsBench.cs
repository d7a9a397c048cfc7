using System.Diagnostics;
using System.Numerics;
using Client;
using Engine;

namespace Bench;

/// <summary>
/// avatars: 100 complex avatars of the sample figure, each with weapon, wing, hat and hair (every other one on the
/// mount), built, then rebuilt (disposed and made again with the other sword), headless. Rebuilds are spread as the
/// scene creates characters, <c>[per-frame]</c> a frame (5 by default; 100 puts them all in one frame). Reports the
/// avatar work per frame while they build (the requests and the frame that assembles them) against the 8 ms goal,
/// the total, and the frame cost once they stand.
/// </summary>
public sealed class AvatarsBench : IBenchmark
{
    public string Name => "avatars";

    const int Count = 100;
    const float Dt = 1 / 30f;

    public void Run(string[] args)
    {
        int perFrame = args.Length > 0 && int.TryParse(args[0], out var n) && n > 0 ? n : 5;
        using var host = EngineHost.CreateHeadless();
        host.MakeCurrent();
        try
        {
            AvatarSamples.Install();
            var roots = new GameObject[Count];
            for (int i = 0; i < Count; i++)
            {
                roots[i] = new GameObject("container" + i);
                roots[i].Transform.Position = new Vector3(i % 10 * 2f, 0, i / 10 * 2f);
            }
            // warm-up: the first avatars pay for compiling the code paths
            for (int i = 0; i < 10; i++) Build(roots[i], i, AvatarSamples.SwordA).Dispose();
            host.Step(Dt, 3);
            GC.Collect();
            var avatars = new AvatarControlComplex[Count];
            Measure("build", host, perFrame, i => avatars[i] = Build(roots[i], i, AvatarSamples.SwordA));
            Measure("rebuild", host, perFrame, i =>
            {
                avatars[i].Dispose();
                avatars[i] = Build(roots[i], i, AvatarSamples.SwordB);
            });
            int ready = avatars.Count(a => a.isReady && a.dicAvatarCell.Count >= 4);
            var sw = Stopwatch.StartNew();
            host.Step(Dt, 30);
            Console.WriteLine($"avatars: {ready}/{Count} assembled with their cells; standing frame {sw.Elapsed.TotalMilliseconds / 30:F2} ms");
        }
        finally { AvatarSamples.Uninstall(); }
    }

    static AvatarControlComplex Build(GameObject root, int i, int sword)
    {
        var a = (AvatarControlComplex)AvatarControl.Create(true);
        a.objRoot = root;
        a.SetAvatarCell(3, sword);
        a.SetAvatarCell(2, AvatarSamples.Wing);
        a.SetAvatarCell(28, AvatarSamples.Hat);
        if (i % 2 == 1) a.SetAvatarCell(1, AvatarSamples.Horse);
        a.CreateMain(AvatarSamples.HeroModel, "hero", AvatarSamples.Hair);
        a.Play(ActionType.Run);
        return a;
    }

    /// <summary>Runs the work a few avatars a frame; each frame's cost is the requests plus the engine frame after them.</summary>
    static void Measure(string phase, EngineHost host, int perFrame, Action<int> work)
    {
        var frames = new List<double>();
        var sw = new Stopwatch();
        for (int start = 0; start < Count; start += perFrame)
        {
            sw.Restart();
            for (int i = start; i < Math.Min(Count, start + perFrame); i++) work(i);
            host.Step(Dt);
            frames.Add(sw.Elapsed.TotalMilliseconds);
        }
        // one more frame: what the last requests left for the next frame
        sw.Restart();
        host.Step(Dt);
        frames.Add(sw.Elapsed.TotalMilliseconds);
        double worst = frames.Max();
        Console.WriteLine($"avatars {phase}: {Count} avatars, {perFrame} a frame over {frames.Count} frames; total {frames.Sum():F1} ms, " +
            $"worst frame {worst:F2} ms, mean {frames.Average():F2} ms (goal: no frame over 8 ms: {(worst <= 8 ? "met" : "missed")})");
    }
}
