/*
 * Drives the script host through whole start-ups in a headless client: order of steps, heartbeats,
 * script tasks, errors, and what happens when the host is disabled or destroyed. Each test makes a
 * ScriptWorld and gives it a package. StartUp is used where the start-up is expected to complete;
 * LoadPackage with AddHost is used where the test steps the frames itself or expects the start-up
 * to stop. Results are read back from script globals through Eval, from the log through Lines, and
 * from the recorded progress marks. Errors a test provokes are announced with Faults.Expect before
 * the frames that raise them.
 */
using Client;
using Engine;

namespace Client.Tests;

public class ScriptHostTests
{
    /// <summary>
    /// Compared as a sequence, so a step that is missing, added or moved fails the first test.
    /// </summary>
    static readonly string[] HostSteps =
    {
        "varn LuaMain.Start", "varn LuaMain.Start LoadLuaZipDone", "varn LuaMain.Start DecodeLuaZip",
        "varn LuaMain.Start DecodeLuaZipCoroutine", "varn LuaMain.Start DecodeLuaZipCoroutine bytes Loaded",
        "varn LuaMain.Start DecodeLuaZipCoroutine bytes Decrypt", "varn LuaMain.Start DecodeLuaZip End",
        "varn LuaMain.Start InitLuaCoroutine start", "varn LuaMain.Start InitLuaCoroutine step 1",
        "varn LuaMain.Start InitLuaCoroutine step End", "varn LuaMain.Start End",
    };

    [Fact]
    public void Sample_package_starts_up_in_order_and_the_heartbeats_follow_Main_Start()
    {
        using var w = new ScriptWorld();
        w.LoadPackage(ScriptPackage.Samples());
        int initDone = 0;
        var host = w.AddHost(() => initDone++);
        Assert.True(w.F.Host.StepUntil(() => initDone > 0, maxSteps: 100));

        // the first scene's loading panel starts its bar at 0 when its own loads end, which may fall in any of these frames
        Assert.Equal(new[] { 0.65f, 0.61f, 0.62f, 0.63f, 0.64f, 0.65f, 0.66f, 0.67f }, w.Progress.Where(p => p != 0f));
        // Keeps the text between "DebugTimeStep: " and the first " \t", then drops the steps that
        // do not belong to the host.
        var steps = w.F.Steps().Select(s => s.Split(" \t")[0]["DebugTimeStep: ".Length..])
            .Where(s => s.StartsWith("varn LuaMain", StringComparison.Ordinal)).ToList();
        Assert.Equal(HostSteps, steps);
        var lines = w.Lines();
        Assert.Contains(lines, l => l.StartsWith("Decode Lua Time \t", StringComparison.Ordinal) && l.EndsWith(", LuaCount: " + (Directory.GetFiles(ScriptPackage.SamplesFolder, "*", SearchOption.AllDirectories).Length + 1))); // the scripts and the schema set
        Assert.Contains("Main.Start debug=false", lines);
        Assert.Same(host, LuaMain.instance);
        Assert.Same(host.luaState, LuaMainState.instance);
        Assert.Null(host.fnInitDone);
        Assert.False(GameVars.loader!.IsLoadedData("Lua.txt")); // released after unpacking

        // Main.Start ran one frame before the completion; every frame since called the heartbeat once
        var before = w.State.Call("GameHeartbeat.Counts");
        w.F.Host.Step(1f / 30, 5);
        var after = w.State.Call("GameHeartbeat.Counts");
        Assert.Equal(5.0, (double)after[0]! - (double)before[0]!);
        Assert.True((double)after[1]! > (double)before[1]!);
        // Still 1 after five more frames: the completion callback does not fire again.
        Assert.Equal(1, initDone);

        // the scripts receive notifications once they set their receiver
        LuaFacade.SendNotification(NoticeConst.START_UP);
        Assert.Contains("Main: START_UP, the scripts take over", w.Lines());
    }

    /// <summary>
    /// Two worlds one after the other. The first has its package loaded before the host exists; the
    /// second only has the file in the streaming assets folder, so the host must load it before
    /// decoding.
    /// </summary>
    [Fact]
    public void A_cached_package_is_decoded_in_the_frame_the_host_starts_and_a_missing_one_is_loaded_first()
    {
        using (var w = new ScriptWorld())
        {
            w.StartUp(ScriptPackage.WithMain(ScriptPackage.MinimalMain));
            var start = DebugTimeStep.debugList.First(d => d.stepName == "varn LuaMain.Start");
            var decode = DebugTimeStep.debugList.First(d => d.stepName == "varn LuaMain.Start DecodeLuaZipCoroutine");
            // Equal frame numbers show that no frame passed between the host's start and the
            // decoding.
            Assert.Equal(start.frame, decode.frame);
        }
        using (var w = new ScriptWorld())
        {
            Directory.CreateDirectory(AppPaths.StreamingAssetsPath);
            File.WriteAllBytes(Path.Combine(AppPaths.StreamingAssetsPath, CustomLuaLoader.PackageName), ScriptPackage.WithMain(ScriptPackage.MinimalMain));
            bool done = false;
            var host = w.AddHost(() => done = true);
            Assert.True(w.F.Host.StepUntil(() => done, maxSteps: 300));
            Assert.True(host.isStart);
        }
    }

    [Fact]
    public void Script_tasks_are_resumed_by_the_host_and_can_be_stopped()
    {
        using var w = new ScriptWorld();
        w.StartUp(ScriptPackage.WithMain(ScriptPackage.MinimalMain));
        w.State.DoString("""
steps = {}
coroutine.start(function() steps[#steps + 1] = "a" coroutine.wait(0.5) steps[#steps + 1] = "b" end)
stopped = coroutine.start(function() coroutine.step(3) steps[#steps + 1] = "never" end)
""");
        // No frame has run since the tasks were started, so "a" shows that a task runs up to its
        // first wait inside coroutine.start.
        Assert.Equal("a", w.Eval("return table.concat(steps, ',')"));
        // Stopped before a frame passes, while its wait of three steps is still whole.
        w.State.DoString("coroutine.stop(stopped)");
        // Four frames of 0.1 s make 0.4 s, short of the 0.5 s wait, but more than the three steps
        // after which the stopped task would have added "never". The three frames further down
        // bring the total to 0.7 s, so "b" appears.
        w.F.Host.Step(0.1f, 4);
        Assert.Equal("a", w.Eval("return table.concat(steps, ',')"));
        w.F.Host.Step(0.1f, 3);
        Assert.Equal("a,b", w.Eval("return table.concat(steps, ',')"));
    }

    [Fact]
    public void No_heartbeat_runs_before_Main_Start()
    {
        using var w = new ScriptWorld();
        // Each function appends its name to one list, so the list holds the order of the calls
        // across phases and frames.
        w.StartUp(ScriptPackage.WithMain("""
Main = {} GameHeartbeat = {}
seen = {}
function Main.Start() seen[#seen + 1] = "start" end
function GameHeartbeat.Update() seen[#seen + 1] = "update" end
function GameHeartbeat.LateUpdate() seen[#seen + 1] = "late" end
function GameHeartbeat.FixedUpdate() end
"""));
        Assert.Equal("start", w.Eval("return seen[1]"));
        Assert.Equal("late", w.Eval("return seen[2]")); // Main.Start runs in the task phase, before the late hooks
        Assert.Equal("update", w.Eval("return seen[3]"));
    }

    [Fact]
    public void A_script_error_in_a_heartbeat_is_logged_once_with_its_traceback_then_counted_and_the_next_frame_calls_again()
    {
        using var w = new ScriptWorld();
        Faults.Expect("Main.lua:4: heartbeat failed");
        w.StartUp(ScriptPackage.WithMain("""
Main = {} GameHeartbeat = {}
calls, lates = 0, 0
function Main.Start() end
local function explode() error("heartbeat failed") end
function GameHeartbeat.Update() calls = calls + 1 explode() end
function GameHeartbeat.LateUpdate() lates = lates + 1 end
function GameHeartbeat.FixedUpdate() end
"""));
        // Taken as a base, since heartbeats may have run during start-up; the count is raised
        // before the error, so failed calls are included.
        double start = (double)w.Eval("return calls")!;
        w.F.Host.Step(1f / 30, 3);
        Assert.Equal(3.0, (double)w.Eval("return calls")! - start);
        // One line although the heartbeat has failed at least three times by now.
        var error = Assert.Single(w.Lines(), l => l.Contains("heartbeat failed"));
        Assert.Contains("stack traceback", error);
        Assert.Contains("explode", error);
        Assert.True((double)w.Eval("return lates")! >= 3); // the late heartbeat is a hook of its own

        // the same error every frame: one line every five seconds with the count
        w.F.Host.Step(1f / 30, 160);
        var lines = w.Lines().Where(l => l.Contains("heartbeat failed")).ToList();
        // At 30 frames a second five seconds are 150 frames, so the 163 frames stepped here pass
        // that mark once and stay short of a second one at 300. That gives the first report plus
        // one summary, and the pattern accepts 140 to 159 repeats.
        Assert.Equal(2, lines.Count);
        Assert.Matches(@"^Main\.lua:4: heartbeat failed … repeated 1[45]\d times$", lines[1]);
    }

    [Fact]
    public void A_native_exception_in_a_bound_method_reaches_the_script_as_a_Lua_error()
    {
        using var w = new ScriptWorld();
        Faults.Expect("LoadPBFile Error proto/missing.pb");
        // Later definitions replace earlier ones in Lua, so these two functions override those of
        // MinimalMain while its other heartbeats stay. The same failing call is made once under
        // pcall and once unprotected.
        w.StartUp(ScriptPackage.WithMain(ScriptPackage.MinimalMain + "\n" + """
function Main.Start()
  local ok, err = pcall(LuaTools.LoadPBFile, "proto/missing.pb")
  caught = tostring(ok) .. " " .. tostring(err)
end
function GameHeartbeat.Update() LuaTools.LoadPBFile("proto/missing.pb") end
"""));
        // The first result of pcall, false, was put in front of the message, so this string shows
        // both that the call failed and why.
        Assert.Contains("false", (string)w.Eval("return caught")!);
        Assert.Contains("LoadPBFile Error proto/missing.pb", (string)w.Eval("return caught")!);
        // Here nothing in the script catches the error, so it has to come out in the log with a
        // traceback.
        w.F.Host.Step(1f / 30, 2);
        Assert.Contains(w.Lines(), l => l.Contains("LoadPBFile Error proto/missing.pb") && l.Contains("stack traceback"));
        Assert.True(w.Host!.isStart); // the host lives on
    }

    [Fact]
    public void A_package_without_Main_Start_never_completes()
    {
        using var w = new ScriptWorld();
        Faults.Expect("\"Main.lua\" defines no Main.Start");
        w.LoadPackage(ScriptPackage.WithMain("GameHeartbeat = {}"));
        bool done = false;
        var host = w.AddHost(() => done = true);
        // past the bindings' registration steps, whose classes a worker reads while frames go on
        Assert.True(w.F.Host.StepUntil(() => w.Lines().Any(l => l.Contains("defines no Main.Start")), maxSteps: 300));
        // More frames after the error, so that a completion arriving late would still be noticed.
        w.F.Host.Step(1f / 30, 20);
        Assert.False(done);
        Assert.False(host.isStart);
    }

    [Fact]
    public void A_script_error_in_Main_lua_stops_the_start_up_there()
    {
        using var w = new ScriptWorld();
        Faults.Expect("Main.lua:1: broken entry");
        // Main.Start is defined before the error is raised, so the start-up must stop because the
        // entry script failed and not because the function is missing.
        w.LoadPackage(ScriptPackage.WithMain("Main = {} function Main.Start() started = true end error('broken entry')"));
        var host = w.AddHost();
        // the start-up reads the bound classes on a worker: frames go on until it reaches the entry
        Assert.True(w.F.Host.StepUntil(() => w.Lines().Any(l => l.Contains("broken entry")), maxSteps: 300));
        w.F.Host.Step(1f / 30, 20);
        Assert.False(host.isStart);
        Assert.DoesNotContain(w.Lines(), l => l.Contains("defines no Main.Start"));
        // In a complete start-up 0.66 follows the second 0.65, as the first test lists; its
        // absence shows that the start-up went no further.
        Assert.DoesNotContain(0.66f, w.Progress);
    }

    [Fact]
    public void Disabling_the_host_re_enables_it_and_reports_once()
    {
        using var w = new ScriptWorld();
        var host = w.StartUp(ScriptPackage.WithMain(ScriptPackage.MinimalMain));
        EngineObject.DestroyImmediate(HttpPostDingDingRobot.CreatePost()); // a robot of its own: reports are sent once per text
        HttpPostDingDingRobot.CreatePost();
        var pending = new List<string>();
        HttpPostDingDingRobot.ReportStarted += pending.Add;
        int before = pending.Count;

        host.Enabled = false;
        // No frame is stepped in between: the host turns itself on again within the assignment.
        // The report still says "enabled: False", so it describes the state before that.
        Assert.True(host.Enabled);
        Assert.True(host.IsActiveAndEnabled);
        Assert.Equal(before + 1, pending.Count);
        Assert.Equal("LuaMain OnDisable activeSelf: True activeInHierarchy: True enabled: False", pending[^1]);

        // Deactivating the object is the second way to disable the host. The component's own flag
        // stays true this time, while both active flags read False in the report.
        host.GameObject.SetActive(false);
        Assert.True(host.GameObject.ActiveSelf);
        Assert.True(host.IsActiveAndEnabled);
        Assert.Equal("LuaMain OnDisable activeSelf: False activeInHierarchy: False enabled: True", pending[^1]);

        // destroying is reported once, as a destruction, and closes the state
        var state = host.luaState!;
        EngineObject.DestroyImmediate(host);
        Assert.Equal("LuaMain OnDestroy", pending[^1]);
        // One report each for the disabling, the deactivation and the destruction; destroying adds
        // no OnDisable report of its own.
        Assert.Equal(before + 3, pending.Count);
        Assert.True(state.IsDisposed);
        Assert.Null(LuaMain.instance);
    }
}
