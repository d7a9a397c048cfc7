using System.Diagnostics;
using Scripting;

namespace Bench;

/// <summary>
/// One C# class used from a Lua loop through our binding and through NLua's, in alternating rounds (the best round
/// of each counts): a method call, a property get and set, a field get and set. Reports NLua's time ÷ ours per
/// kind of call, then the three heartbeat calls. Args: [calls per loop, default 3,000,000].
/// </summary>
public sealed class LuaBindingBench : IBenchmark
{
    public sealed class Target
    {
        public int field;
        public int Prop { get; set; }
        public int Inc(int n) { field += n; return field; }
    }

    public string Name => "lua-binding";

    public void Run(string[] args)
    {
        int calls = args.Length > 0 ? int.Parse(args[0]) : 3_000_000;
        var kinds = new (string Label, string Body)[]
        {
            ("method call o:Inc(1)", "o:Inc(1)"),
            ("property get o.Prop", "x = o.Prop"),
            ("property set o.Prop = i", "o.Prop = i"),
            ("field get o.field", "x = o.field"),
            ("field set o.field = i", "o.field = i"),
        };

        using var ours = new LuaState();
        ours.Classes.Register<Target>();
        ours.SetGlobal("target", new Target());
        using var nlua = new NLua.Lua();
        nlua["target"] = new Target();

        Console.WriteLine($"{"",-26} {"ours",10} {"NLua",10}  NLua ÷ ours (goal 5x or more)");
        foreach (var (label, body) in kinds)
        {
            string loop = $"local o, x = target for i = 1, {calls} do {body} end";
            var runs = new Action[] { () => ours.DoString(loop), () => nlua.DoString(loop) };
            var best = new double[runs.Length];
            Array.Fill(best, double.MaxValue);
            foreach (var r in runs) r(); // warm up
            for (int round = 0; round < 5; round++) // alternating rounds: the machine is shared
                for (int k = 0; k < runs.Length; k++)
                {
                    var sw = Stopwatch.StartNew();
                    runs[k]();
                    best[k] = Math.Min(best[k], sw.Elapsed.TotalSeconds);
                }
            Console.WriteLine($"{label,-26} {best[0] * 1e9 / calls,7:F0} ns {best[1] * 1e9 / calls,7:F0} ns  {best[1] / best[0]:F1}x");
        }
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
