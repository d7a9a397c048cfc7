/*
 * Measures how the game loader copes with a burst of requests, against plain reads of the same
 * files. Run has Prepare write a temporary folder and return the relative paths, passes that list
 * to Measure three times and then to Baseline, and deletes the folder even when a round throws.
 * Measure builds its own headless host and loader for the round and hands the loader to the game
 * code through static GameVars fields, so rounds must run one after another.
 */
using System.Diagnostics;
using Client;
using Client.LoadUtil;
using Engine;

namespace Bench;

/// <summary>
/// 1,000 small files and 50 bundles queued at once on the game loader, frames stepped as fast as the machine
/// allows: frames and wall time to the last callback, the loader's time per frame (the whole frame: nothing
/// else runs), loads in flight per frame, and File.ReadAllBytes of the same bytes for comparison.
/// </summary>
public sealed class ResourcesLoaderBench : IBenchmark
{
    public string Name => "loader";

    const int Files = 1000, Bundles = 50;

    public void Run(string[] args)
    {
        var root = Path.Combine(Path.GetTempPath(), "loader-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(root);
        try
        {
            var paths = Prepare(root);
            for (int round = 1; round <= 3; round++) Measure(root, paths, round);
            Baseline(root, paths);
        }
        finally { Directory.Delete(root, true); }
    }

    static List<string> Prepare(string root)
    {
        var paths = new List<string>();
        // The fixed seed gives the same bytes on every run, so results can be compared.
        var rnd = new Random(1);
        for (int i = 0; i < Files; i++)
        {
            var p = $"Data/file{i}.txt";
            // Sizes run from 200 to 499 bytes and repeat: file 299 has 499, file 300 has 200
            // again.
            var b = new byte[200 + i % 300];
            rnd.NextBytes(b);
            Write(root, p, b);
            paths.Add(p);
        }
        for (int i = 0; i < Bundles; i++)
        {
            var p = $"Texture/UITexture/tex{i}.kbnd";
            Write(root, p, KbndFormat.Write([
                new KbndEntry($"tex{i}", KbndKind.Texture, Tools.Content.Textures.Swatch(32, (i * 5, 100, 200, 255))),
                new KbndEntry("extra", KbndKind.Bytes, new byte[8000]),
            ]));
            paths.Add(p);
        }
        return paths;
    }

    static void Write(string root, string rel, byte[] b)
    {
        var full = Path.Combine(root, rel);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, b);
    }

    static void Measure(string root, List<string> paths, int round)
    {
        using var host = EngineHost.CreateHeadless();
        host.MakeCurrent();
        // These statics outlive the host: what came before is cleared here, and this round's own
        // loader at the end.
        GameVars.commonObj = null;
        GameVars.localCacheAssetPath = "";
        var loader = (GameLoader)LoaderTools.CreateLoader(typeof(GameLoader));
        loader.BaseUrl = root + "/";
        GameVars.loader = loader;
        Log.MinLevel = LogLevel.Error;

        int done = 0, failed = 0;
        var wall = Stopwatch.StartNew();
        // A failed load counts as done too, so the loop below still ends and the report shows the
        // number of failures.
        foreach (var p in paths) loader.Load(p, () => done++, fnLoadError: _ => { failed++; done++; });
        double queueMs = wall.Elapsed.TotalMilliseconds;

        var frameMs = new List<double>();
        var gcFrames = new List<double>();
        var inFlight = new List<int>();
        var frame = Stopwatch.StartNew();
        // The 120 seconds bound the round if a callback never comes.
        while (done < paths.Count && wall.Elapsed.TotalSeconds < 120)
        {
            // Sampled before the step and only while work is queued or loading, so idle frames do
            // not pull the mean down.
            bool pending = loader.queue_LoadDataItem.Count > 0 || loader.loaderArr.Count > 0;
            if (pending) inFlight.Add(loader.curConnect);
            // Generation 0's count also rises with collections of older generations, so a change
            // across the step marks any collection.
            int gc = GC.CollectionCount(0);
            frame.Restart();
            host.Step(1f / 30f);
            double ms = frame.Elapsed.TotalMilliseconds;
            frameMs.Add(ms);
            if (GC.CollectionCount(0) != gc) gcFrames.Add(ms);
        }
        wall.Stop();
        // Sorted in place so that the median and p99 are plain index lookups: of 200 frames, p99
        // is entry 198.
        frameMs.Sort();
        Console.WriteLine($"round {round}: {paths.Count} requests ({Files} files, {Bundles} bundles), {failed} failed");
        Console.WriteLine($"  frames to the last callback: {frameMs.Count}, wall time: {wall.Elapsed.TotalMilliseconds:0.0} ms (queueing {queueMs:0.0} ms)");
        Console.WriteLine($"  loader time per frame: mean {frameMs.Average():0.000} ms, median {frameMs[frameMs.Count / 2]:0.000} ms, p99 {frameMs[(int)(frameMs.Count * 0.99)]:0.000} ms, max {frameMs[^1]:0.000} ms");
        // Except compares by value and merges equal times, so this list serves for a maximum, not
        // for counting frames.
        var noGc = frameMs.Except(gcFrames).ToList();
        Console.WriteLine($"  frames with a collection: {gcFrames.Count} (max {(gcFrames.Count > 0 ? gcFrames.Max() : 0):0.000} ms); max of the others {(noGc.Count > 0 ? noGc.Max() : 0):0.000} ms; frames over 0.5 ms: {frameMs.Count(m => m > 0.5)}");
        Console.WriteLine($"  loads in flight while work waited: min {(inFlight.Count > 0 ? inFlight.Min() : 0)}, mean {(inFlight.Count > 0 ? inFlight.Average() : 0):0.00} over {inFlight.Count} frames");
        GameVars.loader = null;
        GameVars.commonObj = null;
    }

    static void Baseline(string root, List<string> paths)
    {
        var wall = Stopwatch.StartNew();
        long bytes = 0;
        foreach (var p in paths) bytes += File.ReadAllBytes(Path.Combine(root, p)).Length;
        Console.WriteLine($"File.ReadAllBytes of the same {paths.Count} files ({bytes / 1024} KB): {wall.Elapsed.TotalMilliseconds:0.0} ms");
    }
}
