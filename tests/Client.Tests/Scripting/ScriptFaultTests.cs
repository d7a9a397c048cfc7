/*
 * Checks that a script heartbeat which hangs or eats memory is stopped without stopping the
 * client's frames. Each test calls Child, which starts a separate process for one kind of fault;
 * RunFaulty is the work done there, and it reports through lines on standard output. The tests
 * find those lines by prefix ("updates", "lua bytes", "rss growth kb", "log: "), so the printing
 * and the parsing must change together.
 */
using Client;
using Engine;
using Scripting;

namespace Client.Tests;

/// <summary>
/// The headless client with a faulty "Main.lua": a heartbeat that never returns, and one that fills a table without end.
/// Each runs in a child process (a hang is killed there, and its resident memory is its own).
/// </summary>
public class ScriptFaultTests
{
    /// <summary>
    /// The expected log text spells this out as "0.5 s", and LimitMb as "96 MB"; a new value needs
    /// a new text.
    /// </summary>
    const double Budget = 0.5;
    const long LimitMb = 96;

    const string LoopingMain = """
Main = {} GameHeartbeat = {}
updates, lates = 0, 0
function Main.Start(isDebug) end
function GameHeartbeat.Update(dt, udt) updates = updates + 1 if go then while true do end end end
function GameHeartbeat.LateUpdate() lates = lates + 1 end
function GameHeartbeat.FixedUpdate(dt) end
""";

    /// <summary>
    /// The global table keeps every string reachable, and the appended index makes each one
    /// different, so collecting garbage cannot relieve the limit.
    /// </summary>
    const string FillingMain = """
Main = {} GameHeartbeat = {}
updates, lates = 0, 0
big = {}
function Main.Start(isDebug) end
function GameHeartbeat.Update(dt, udt)
  updates = updates + 1
  while go do big[#big + 1] = string.rep("x", 64) .. #big end
end
function GameHeartbeat.LateUpdate() lates = lates + 1 end
function GameHeartbeat.FixedUpdate(dt) end
""";

    /// <summary>The child: boots the client on the package, runs <paramref name="frames"/> frames and prints what it saw.</summary>
    internal static void RunFaulty(string kind, int frames)
    {
        ScriptSettings.Current = new ScriptSettings { callBudgetSeconds = kind == "loop" ? Budget : 0, memoryLimitMegabytes = LimitMb };
        using var w = new ScriptWorld();
        w.StartUp(ScriptPackage.WithMain(kind == "loop" ? LoopingMain : FillingMain));
        // the fault this child is made to show
        w.F.Expect(kind == "loop" ? "ran longer than" : "not enough memory");
        // Start-up garbage is collected first so that it does not blur the baseline read next.
        w.State.FullCollect();
        long rssBefore = ResidentKb("VmRSS");
        w.Eval("go = true");
        // Start-up frames have already run heartbeats, so only the difference from these counts is
        // printed.
        double updates = (double)w.Eval("return updates")!, lates = (double)w.Eval("return lates")!;
        w.F.Host.Step(1f / 30, frames);
        Console.WriteLine("updates " + ((double)w.Eval("return updates")! - updates) + " lates " + ((double)w.Eval("return lates")! - lates));
        Console.WriteLine("lua bytes " + w.State.MemoryBytes);
        // VmHWM is the peak, so a spike that was released before this line still shows.
        Console.WriteLine("rss growth kb " + (ResidentKb("VmHWM") - rssBefore));
        foreach (var line in w.Lines().Where(l => l.Contains("ran longer") || l.Contains("memory") || l.Contains("repeated")))
            Console.WriteLine("log: " + line.Split('\n')[0]);
    }

    /// <summary>
    /// A line such as "VmRSS:   5120 kB" loses its name and colon, is trimmed and cut at the space,
    /// which leaves 5120.
    /// </summary>
    static long ResidentKb(string field) =>
        long.Parse(File.ReadLines("/proc/self/status").First(l => l.StartsWith(field + ":"))[(field.Length + 1)..].Trim().Split(' ')[0]);

    static List<string> Child(string kind, int frames)
    {
        using var p = ChildProcessEntry.Start("script-fault", kind, frames.ToString());
        // Both pipes are drained while waiting; a child blocked on a full pipe would look like a
        // hang.
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("the client hung:\n" + err.Result);
        }
        Assert.True(p.ExitCode == 0, output.Result + err.Result);
        return output.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries).ToList();
    }

    [Fact]
    public void An_Update_that_never_returns_is_stopped_each_frame_logged_once_and_the_frame_loop_goes_on()
    {
        var lines = Child("loop", 4);
        Assert.Contains("updates 4 lates 4", lines);
        var log = lines.Where(l => l.StartsWith("log: ")).ToList();
        Assert.Equal(new[] { "log: Main.lua:4: GameHeartbeat.Update ran longer than 0.5 s and was stopped (the scripts' time budget)" }, log);
    }

    [Fact]
    public void An_Update_that_fills_a_table_gets_not_enough_memory_and_the_client_stays_under_the_limit()
    {
        var lines = Child("fill", 3);
        Assert.Contains("updates 3 lates 3", lines);
        long luaBytes = long.Parse(lines.Single(l => l.StartsWith("lua bytes ")).Split(' ')[2]);
        // From half the limit, 48 MB, to 96 MB plus 64 KB.
        Assert.InRange(luaBytes, LimitMb << 19, (LimitMb << 20) + (64 << 10)); // C# functions may push a little past it
        long growthKb = long.Parse(lines.Single(l => l.StartsWith("rss growth kb ")).Split(' ')[3]);
        Assert.True(growthKb < LimitMb * 3 / 2 * 1024, "resident memory grew by " + growthKb + " kB"); // the allocator's own overhead on small blocks
        var log = lines.Where(l => l.StartsWith("log: ")).ToList();
        Assert.Equal(new[] { "log: not enough memory in GameHeartbeat.Update (the scripts' memory limit is 96 MB)" }, log);
    }
}
