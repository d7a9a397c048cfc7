/*
 * Plays the race mode in a real window and records it in screenshots and console lines. Run boots
 * the client against local servers, waits for a log line that marks the end of the map tour, opens
 * the mode through the Lua state, and then clicks the gather and close buttons. Progress is read
 * from log lines and from the static race managers, while the Frames overloads keep the engine
 * running. Click tries the system pointer first and falls back to simulated input.
 */
using System.Diagnostics;
using System.Numerics;
using Client;
using Engine;
using Engine.Raylib;
using Widgets;

namespace Bench;

/// <summary>
/// The sample client in a window: after the map tour the scripts open the race mode (RaceMode.Open), the battle runs
/// on its own in the window's texture; screenshots of the fight, after a click on the gather button, and the close.
/// </summary>
public sealed class RaceDemo : IBenchmark
{
    public string Name => "race-demo";

    public void Run(string[] args)
    {
        string prefix = args.Length > 0 ? args[0] : "race";
        var root = Path.Combine(Path.GetTempPath(), "race-demo-" + Guid.NewGuid().ToString("N")[..8]);
        AppPaths.ApplyArguments(["--persistent", Path.Combine(root, "persistent"), "--data", Path.Combine(root, "data"), "--package", Path.Combine(root, "package")]);
        var options = LaunchOptions.Parse([], out _)!;
        LaunchOptions.Current = options;
        LogEnableVars.enableAllLogLevels = true;
        var lines = new List<string>();
        // The list is shared with Seen below, and both take the same lock because messages may be
        // logged from other threads.
        Log.MessageReceived += (_, m, _) => { lock (lines) lines.Add(m); };
        // The window title is the benchmark's name, which Click later uses to find the window.
        var window = RaylibBackend.TryCreate(1280, 720, Name);
        if (window == null) { Console.WriteLine("race-demo: no display"); return; }
        try
        {
            // Declared inside the try block, so the host is disposed before the temporary folder
            // is deleted.
            using var host = new EngineHost(new SystemClock(), window);
            var gameServer = Tools.GameServerLogin.StartDemoAsync().GetAwaiter().GetResult();
            GameServerAddress.url = gameServer.Url;
            var resourceServer = App.Program.Boot(host, options);
            try
            {
                // Searches the whole log so far, so a line written before the wait began also
                // counts.
                bool Seen(string s) { lock (lines) return lines.Any(l => l.StartsWith(s, StringComparison.Ordinal)); }
                Frames(host, () => Seen("MapTour: tapped the ground"), 4000);
                Frames(host, 30);
                Scripting.LuaState.Main!.DoString("RaceMode.Open()", "race-demo");
                Frames(host, 150);
                // The stage must have opened within the 150 frames above.
                var stage = RaceMirrorFightModule.ins ?? throw new InvalidOperationException("race-demo: the stage did not open");
                int fighters = stage.m_things!.dicCharacters.Count;
                Shot(window, host, prefix + "-fight.png");
                Console.WriteLine($"race-demo: {fighters} fighters, numbers alive {RaceMirrorFightDamageTipsManager.ins.activeCount}, coin bursts {RaceMirrorFightDamageTipsManager.ins.activeCoinCount}");
                Frames(host, () => RaceMirrorFightDamageTipsManager.ins.activeCoinCount > 0, 900);
                Shot(window, host, prefix + "-coins.png");
                int bursts = RaceMirrorFightDamageTipsManager.ins.activeCoinCount;
                // Gathering counts as done when fewer tips remain than there were bursts. With no
                // bursts the count could never fall below zero, hence the second condition.
                Click(host, "Button_Gather", () => RaceMirrorFightDamageTipsManager.ins.coinTipsList.Count < bursts || bursts == 0);
                Frames(host, 40);
                Console.WriteLine($"race-demo: gathered: {bursts} bursts before, {RaceMirrorFightDamageTipsManager.ins.activeCoinCount} after");
                Shot(window, host, prefix + "-gathered.png");
                // Held before closing, since the stage is gone afterwards and the texture's
                // release could not be checked through it.
                var tex = stage.renderTexture;
                Click(host, "Button_Close", () => RaceMirrorFightModule.ins == null);
                Frames(host, 5);
                Console.WriteLine($"race-demo: closed: stage {(RaceMirrorFightModule.ins == null ? "gone" : "still open")}, texture released {!tex.IsCreated()}");
            }
            finally
            {
                // The resource server may be null; the game server always exists here.
                resourceServer?.DisposeAsync().AsTask().GetAwaiter().GetResult();
                gameServer.DisposeAsync().AsTask().GetAwaiter().GetResult();
            }
        }
        finally
        {
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }

    static void Shot(RaylibBackend window, EngineHost host, string file)
    {
        window.RequestScreenshot(file);
        // The request comes first, so that this frame is there to serve it.
        host.RunFrame();
        Console.WriteLine("race-demo: screenshot " + file);
    }

    /// <summary>A real pointer click on the named button (xdotool), else the same press through the interface's input.</summary>
    void Click(EngineHost host, string button, Func<bool> done)
    {
        var w = GameObject.Find(button)?.GetComponent<UIWidget>() ?? throw new InvalidOperationException("no " + button);
        var r = w.worldRect;
        // Converts from an origin at the centre with y upwards to one at the top left with y
        // downwards. On a 1280x720 screen a 100x40 button at (400, -300) has its centre at x = 640
        // + 400 + 50 = 1090 and y = 360 - (-300 + 20) = 640.
        float x = Camera.ScreenWidth / 2f + r.x + r.width / 2, y = Camera.ScreenHeight / 2f - (r.y + r.height / 2);
        try
        {
            // The tool finds the window by title, and the pauses keep the button down long enough
            // for running frames to notice both press and release.
            using var p = Process.Start(new ProcessStartInfo("xdotool", $"search --sync --name {Name} mousemove --window %1 {x:0} {y:0} sleep 0.3 mousedown 1 sleep 0.3 mouseup 1")
                { UseShellExecute = false, RedirectStandardError = true });
            if (p != null)
            {
                // Frames must go on running while the tool works in its own process, as the click
                // is only handled by them.
                var sw = Stopwatch.StartNew();
                while (!done() && sw.Elapsed.TotalSeconds < 10) host.RunFrame();
                p.WaitForExit(5000);
                if (done()) { Console.WriteLine($"race-demo: {button} clicked with the real pointer"); return; }
            }
        }
        catch (System.ComponentModel.Win32Exception) { }
        // Reached when the tool could not be started or its click had no effect in time. Press and
        // release get a frame each, so the interface sees two separate states, and the previous
        // input is put back afterwards.
        var input = new ManualUIInput();
        var prev = UICamera.input;
        UICamera.input = input;
        input.Down(x, y); host.RunFrame();
        input.Up(); host.RunFrame();
        UICamera.input = prev;
        Frames(host, done, 60);
        Console.WriteLine($"race-demo: {button} clicked through the interface's input");
    }

    static void Frames(EngineHost host, int n) { for (int i = 0; i < n; i++) host.RunFrame(); }

    /// <summary>
    /// The condition is tested before each frame, so nothing runs if it already holds. Reaching the
    /// maximum returns silently; callers that depend on the condition must check it themselves.
    /// </summary>
    static void Frames(EngineHost host, Func<bool> until, int max)
    {
        for (int i = 0; i < max && !until(); i++) host.RunFrame();
    }
}
