/*
 * Measures what one headless engine step costs when many components have an Update to run. Run
 * fills the host with Spinner objects, warms it up, then times five rounds of steps and prints the
 * best round's mean.
 */
using System.Diagnostics;
using Engine;

namespace Bench;

/// <summary>One headless frame with 1,000 live components that each have a per-frame hook.</summary>
public sealed class EngineFrameBench : IBenchmark
{
    public string Name => "engine-frame";

    sealed class Spinner : Component
    {
        /// <summary>
        /// Gives Update a small piece of real work, so the figure is mostly the engine's own
        /// dispatch.
        /// </summary>
        public float Angle;
        protected override void Update() => Angle += Time.DeltaTime;
    }

    public void Run(string[] args)
    {
        // A missing or unreadable argument falls back to the default.
        int components = args.Length > 0 && int.TryParse(args[0], out var c) ? c : 1000;
        int frames = args.Length > 1 && int.TryParse(args[1], out var f) ? f : 20_000;
        var wasConsole = Log.ToConsole;
        Log.ToConsole = false;
        using var host = EngineHost.CreateHeadless();
        for (int i = 0; i < components; i++) new GameObject("s" + i).AddComponent<Spinner>();
        for (int i = 0; i < 2_000; i++) host.Step(1f / 30f);   // warm up: starts run, JIT settles

        var best = double.MaxValue;
        long allocated = 0;
        // The time is the best round's, which drops outside disturbance, while the allocation is
        // the last round's. A best of 0.05 ms prints as 50.0 µs.
        for (int round = 0; round < 5; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < frames; i++) host.Step(1f / 30f);
            sw.Stop();
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            best = Math.Min(best, sw.Elapsed.TotalMilliseconds / frames);
        }
        Log.ToConsole = wasConsole;
        Console.WriteLine($"engine-frame: {components} components, best of 5 x {frames} frames: {best * 1000:0.0} µs per frame " +
                          $"({best:0.0000} ms; goal < 0.1 ms), {allocated / (double)frames:0.0} bytes allocated per frame");
    }
}
