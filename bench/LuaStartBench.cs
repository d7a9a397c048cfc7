/*
 * Times the building of a script state step by step and prints a table. Run prepares the engine,
 * the schema bytes and the sample folder once, outside the timing, then calls Once for the cold
 * run and again for each warm round. Once builds a fresh state and returns its times in the order
 * of Phases.
 */
using System.Diagnostics;
using Client;
using Engine;
using Scripting;

namespace Bench;

/// <summary>
/// The script host's start-up as <c>LuaMain</c> makes it: state, libraries, bindings, delegate adapters and
/// the sample "Main.lua", phase by phase; the first run in this process (cold) and the best of later runs (warm).
/// Then <c>pb.load</c> of the packed descriptor set.
/// </summary>
public sealed class LuaStartBench : IBenchmark
{
    public string Name => "lua-start";

    /// <summary>
    /// Each position is the index passed to Mark in Once; pb.load stays last because the start row
    /// sums the first five.
    /// </summary>
    static readonly string[] Phases = { "state", "libraries", "bindings", "delegates", "Main.lua", "pb.load" };

    public void Run(string[] args)
    {
        int rounds = args.Length > 0 ? int.Parse(args[0]) : 10;
        using var engine = EngineHost.CreateHeadless();
        AppFacade.Reset();
        string samples = SamplesFolder();
        byte[] schema = Tools.Packer.ProtoSchemaSet.Build(Tools.Packer.ProtoSchemaSet.ProtoDir
            ?? throw new DirectoryNotFoundException("protocol/proto"));
        new LuaFileLoader { RootFolder = samples };

        var cold = Once(schema);
        // ToList runs the rounds here, once; a lazy query would run them again for each Min below.
        var warm = Enumerable.Range(0, rounds).Select(_ => Once(schema)).ToList();
        Console.WriteLine($"{"phase",-10} {"cold ms",9} {"warm ms",9}");
        for (int i = 0; i < Phases.Length; i++)
            Console.WriteLine($"{Phases[i],-10} {cold[i],9:F1} {warm.Min(w => w[i]),9:F1}");
        // The warm figure is the best whole run, not the sum of the best phases: runs of 3+4 and
        // 4+2 ms give 6, not 5.
        Console.WriteLine($"{"start",-10} {cold.Take(5).Sum(),9:F1} {warm.Min(w => w.Take(5).Sum()),9:F1}   (all but pb.load; descriptor set {schema.Length / 1024.0:F0} KB)");
    }

    static double[] Once(byte[] schema)
    {
        var t = new double[Phases.Length];
        var sw = Stopwatch.StartNew();
        // Restarting the watch makes each slot hold its own phase only.
        void Mark(int i) { t[i] = sw.Elapsed.TotalMilliseconds; sw.Restart(); }

        using var state = new LuaMainState();
        Mark(0);
        Scripting.Libraries.NativeLibraries.OpenAll(state);
        Mark(1);
        Bindings.Register(state);
        Scripting.Binding.Iteration.Register(state);
        Scripting.Bits.LuaTablePackWrap.Register(state);
        Mark(2);
        Scripting.Binding.DelegateFactory.Init(Bindings.DelegateTypes.Concat(NetBindings.DelegateTypes).Distinct().ToArray());
        // Counted in the delegates phase, together with Init.
        state.Start();
        Mark(3);
        state.DoFile("Main.lua");
        Mark(4);
        state.SetGlobal("schema", schema);
        // The inner parentheses cut the call to one result, as the one-element pattern requires.
        if (state.DoString("return (pb.load(schema))") is not [true])
            throw new InvalidOperationException("pb.load refused the descriptor set");
        Mark(5);
        return t;
    }

    static string SamplesFolder()
    {
        // Climbs from the program's folder to the root; the nearest match wins.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            string candidate = Path.Combine(d.FullName, "samples", "lua");
            if (Directory.Exists(candidate)) return candidate;
        }
        throw new DirectoryNotFoundException("samples/lua");
    }
}
