/*
 * Measures two costs of the script host, sharing one headless engine and one resource loader. Run
 * installs the loader first, because both parts hand over their scripts by storing an encrypted
 * zip in its data under the package's converted address. Heartbeats starts a real host from a tiny
 * script and subtracts frames without script calls from frames with them. Decoding then times the
 * unpacking of generated scripts. Both keep the best of five rounds and throw when the script
 * calls or entries do not add up.
 */
using System.Diagnostics;
using System.Text;
using Client;
using Client.LoadUtil;
using Engine;

namespace Bench;

/// <summary>
/// The script host: the three heartbeat calls per frame as the host makes them (engine frames with the host
/// running, less the same frames with its heartbeats off), and unpacking a 5,000-entry script package.
/// </summary>
public sealed class LuaHostBench : IBenchmark
{
    public string Name => "lua-host";

    const string Main = """
Main = {} GameHeartbeat = {}
function Main.Start(isDebug) end
calls = 0
function GameHeartbeat.Update(dt, udt) calls = calls + 1 end
function GameHeartbeat.LateUpdate() calls = calls + 1 end
function GameHeartbeat.FixedUpdate(dt) calls = calls + 1 end
""";

    static byte[] Package(IEnumerable<(string, byte[])> files)
    {
        var ms = new MemoryStream();
        ms.Write(Tools.Packer.Packages.Zip(files));
        EncryptUtil.Encrypt(ms);
        return ms.ToArray();
    }

    public void Run(string[] args)
    {
        int frames = args.Length > 0 ? int.Parse(args[0]) : 200_000;
        using var engine = EngineHost.CreateHeadless();
        AppFacade.Reset();
        GameVars.loader = (GameLoader)LoaderTools.CreateLoader(typeof(GameLoader));
        Heartbeats(engine, frames);
        Decoding(5000);
    }

    static void Heartbeats(EngineHost engine, int frames)
    {
        GameVars.loader!.data[LoaderTools.ConvertUrl(CustomLuaLoader.PackageName)] = Package(new[] { ("Main.lua", Encoding.UTF8.GetBytes(Main)) });
        var host = new GameObject("LMainApp").AddComponent<LuaMain>();
        // Set by the host's callback. StepUntil also returns when its limits run out, so the flag
        // decides whether the start succeeded.
        bool done = false;
        host.fnInitDone = () => done = true;
        // the binding groups are read on a worker: on a loaded machine the start takes frames of wall time, not a count
        engine.StepUntil(() => done, maxSteps: 100_000, maxWallSeconds: 60);
        if (!done) throw new InvalidOperationException("the script host did not start within 60 s");
        // Stepping by exactly the fixed interval gives each frame one FixedUpdate, which the exact
        // call count below relies on.
        float dt = Time.FixedDeltaTime; // one physics step per frame

        // the best round of wall time, and of the main thread's CPU time (what a loaded machine's waits leave out)
        (double wall, double cpu) Measure(bool heartbeats)
        {
            host.isStart = heartbeats;
            double best = double.MaxValue, bestCpu = double.MaxValue;
            for (int round = 0; round < 5; round++)
            {
                double c0 = ThreadCpuTime.NowMs();
                var sw = Stopwatch.StartNew();
                for (int i = 0; i < frames; i++) engine.Step(dt);
                best = Math.Min(best, sw.Elapsed.TotalSeconds);
                bestCpu = Math.Min(bestCpu, ThreadCpuTime.NowMs() - c0);
            }
            // Seconds and milliseconds both become microseconds per frame. The two minima are kept
            // separately and may come from different rounds.
            return (best * 1e6 / frames, bestCpu * 1e3 / frames);
        }
        Measure(true); // warm up
        var (off, offCpu) = Measure(false);
        // Drops the calls counted during the warm-up, so only the next Measure is checked.
        host.luaState!.SetGlobal("calls", 0);
        var (on, onCpu) = Measure(true);
        double calls = (double)host.luaState.GetGlobal("calls")!;
        // Three calls a frame over five rounds: 200,000 frames must give exactly 3,000,000. A
        // missed heartbeat would make the measured cost look too low.
        if (calls != 3.0 * 5 * frames) throw new InvalidOperationException($"{calls} heartbeat calls, expected {3 * 5 * frames}");
        Console.WriteLine($"frame with heartbeats: {on:F3} µs, without: {off:F3} µs; the three heartbeats: {on - off:F3} µs per frame (goal under 2 µs)");
        Console.WriteLine($"main-thread CPU: frame with heartbeats {onCpu:F3} µs, without {offCpu:F3} µs; the three heartbeats: {onCpu - offCpu:F3} µs per frame");
        EngineObject.DestroyImmediate(host.GameObject);
    }

    static void Decoding(int entries)
    {
        // The fixed seed gives the same scripts on every run, so timings can be compared.
        var rng = new Random(7);
        // The list is made once with ToList because it is read twice, for the plain size and for
        // the package. A lazy sequence would draw new random numbers on the second pass, and the
        // two sizes would describe different scripts.
        var files = Enumerable.Range(0, entries).Select(i =>
        {
            var sb = new StringBuilder("-- generated script ").Append(i).Append('\n');
            // Gives 10 to 49 lines a script; n is drawn once, before the loop.
            for (int line = 0, n = 10 + rng.Next(40); line < n; line++)
                sb.Append("local v").Append(line).Append(" = { id = ").Append(rng.Next()).Append(", name = \"n").Append(line).Append("\" }\n");
            return ($"game/mod{i / 100}/script{i}.lua", Encoding.UTF8.GetBytes(sb.ToString()));
        }).ToList();
        long plain = files.Sum(f => (long)f.Item2.Length);
        byte[] package = Package(files);
        double best = double.MaxValue;
        for (int round = 0; round < 5; round++)
        {
            // Each round stores the package again and takes a new loader, outside the timed span,
            // so the entry count below belongs to this round's decoding alone.
            GameVars.loader!.data[LoaderTools.ConvertUrl(CustomLuaLoader.PackageName)] = package;
            var loader = new CustomLuaLoader();
            var sw = Stopwatch.StartNew();
            loader.DecodeLuaZip();
            best = Math.Min(best, sw.Elapsed.TotalSeconds);
            if (loader.dicLuaFile.Count != entries) throw new InvalidOperationException("entries lost");
        }
        Console.WriteLine($"decoding {entries} entries ({package.Length / 1024.0 / 1024:F2} MB packed, {plain / 1024.0 / 1024:F2} MB of scripts): {best * 1000:F1} ms");
    }
}
