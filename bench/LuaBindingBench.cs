using System.Diagnostics;
using Scripting;

namespace Bench;

/// <summary>
/// A trivial C# method called from a Lua loop through our compiled binding and through NLua's reflection
/// binding, in alternating rounds (the best round of each counts), plus the three heartbeat calls.
/// </summary>
public sealed class LuaBindingBench : IBenchmark
{
    /// <summary>A class with a public field: member lookups go through the property-aware index function.</summary>
    public sealed class Target
    {
        public int total;
        public int Inc(int n) { total += n; return total; }
    }

    /// <summary>A class with methods only: its method table is the index table itself.</summary>
    public sealed class MethodsOnly
    {
        int total;
        public int Inc(int n) { total += n; return total; }
    }

    public string Name => "lua-binding";

    public void Run(string[] args)
    {
        int calls = args.Length > 0 ? int.Parse(args[0]) : 3_000_000;
        string loop = $"local o = target for i = 1, {calls} do o:Inc(1) end";

        var ours = new LuaState();
        ours.Classes.Register<Target>().Register<MethodsOnly>();
        ours.SetGlobal("target", new Target());
        var oursMethods = new LuaState();
        oursMethods.Classes.Register<MethodsOnly>();
        oursMethods.SetGlobal("target", new MethodsOnly());
        var nlua = new NLua.Lua();
        nlua["target"] = new Target();

        var runs = new (string Label, Action Run)[]
        {
            ("ours (class with a field)", () => ours.DoString(loop)),
            ("ours (methods-only class)", () => oursMethods.DoString(loop)),
            ("NLua", () => nlua.DoString(loop)),
        };
        var best = new double[runs.Length];
        Array.Fill(best, double.MaxValue);
        foreach (var r in runs) r.Run(); // warm up
        for (int round = 0; round < 7; round++) // alternating rounds: the machine is shared
            for (int k = 0; k < runs.Length; k++)
            {
                var sw = Stopwatch.StartNew();
                runs[k].Run();
                best[k] = Math.Min(best[k], sw.Elapsed.TotalSeconds);
            }
        for (int k = 0; k < runs.Length; k++)
            Console.WriteLine($"{runs[k].Label}: {calls / best[k] / 1e6:F2} M calls/s ({best[k] * 1e9 / calls:F0} ns per call)");
        Console.WriteLine($"ratio: {best[2] / best[0]:F1}x NLua with a field, {best[2] / best[1]:F1}x methods-only (goal 5x)");
        ours.Dispose();
        oursMethods.Dispose();
        nlua.Dispose();
        Heartbeats();
    }

    static void Heartbeats()
    {
        using var hb = new LuaState();
        hb.DoString("GameHeartbeat = { Update = function(dt, udt) end, LateUpdate = function() end, FixedUpdate = function(dt) end }");
        using var u = hb.GetFunction("GameHeartbeat.Update")!;
        using var l = hb.GetFunction("GameHeartbeat.LateUpdate")!;
        using var f = hb.GetFunction("GameHeartbeat.FixedUpdate")!;
        const int frames = 1_000_000;
        double best = double.MaxValue;
        for (int round = 0; round < 4; round++)
        {
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < frames; i++) { u.Call(0.033, 0.033); l.Call(); f.Call(0.02); }
            best = Math.Min(best, sw.Elapsed.TotalSeconds);
        }
        Console.WriteLine($"heartbeats: {best * 1e6 / frames:F3} µs per frame (three protected calls; goal under 2 µs)");
    }
}
