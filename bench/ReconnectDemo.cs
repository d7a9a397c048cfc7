using System.Diagnostics;
using System.Numerics;
using Client;
using Engine;
using Engine.Raylib;

namespace Bench;

/// <summary>
/// reconnect [DIR] [CYCLES]: the sample game in a window (the real boot) against a local game server that this
/// benchmark kills in the fields and starts again on the same port: the lost-connection prompt is clicked with real
/// X pointer events (XTest) and the hero comes back where it was. Screenshots of the prompt and after; each cycle
/// prints managed memory, threads and open sockets.
/// </summary>
sealed class ReconnectDemo : IBenchmark
{
    public string Name => "reconnect";

    public void Run(string[] args)
    {
        string dir = Path.GetFullPath(args.Length > 0 ? args[0] : ".");
        int cycles = args.Length > 1 ? int.Parse(args[1]) : 1;
        Directory.CreateDirectory(dir);
        var window = RaylibBackend.TryCreate(1280, 720, "reconnect");
        if (window == null) { Console.WriteLine("reconnect: no display (run under xvfb-run)"); return; }
        using var pointer = XTestPointer.TryOpen();
        if (pointer == null) { Console.WriteLine("reconnect: no XTest on this display"); return; }
        var root = Path.Combine(Path.GetTempPath(), "reconnect-" + Guid.NewGuid().ToString("N")[..8]);
        AppPaths.ApplyArguments(["--persistent", Path.Combine(root, "persistent"), "--data", Path.Combine(root, "data"), "--package", Path.Combine(root, "package")]);
        var options = LaunchOptions.Parse([], out _)!;
        LaunchOptions.Current = options;
        LogEnableVars.enableAllLogLevels = true;
        Log.ToConsole = false;
        var lines = new List<string>();
        Log.MessageReceived += (_, m, _) => { lock (lines) lines.Add(m); };
        int Count(string s) { lock (lines) return lines.Count(l => l.StartsWith(s, StringComparison.Ordinal)); }
        try
        {
            using var host = new EngineHost(new SystemClock(), window);
            var server = Tools.GameServerLogin.StartDemoAsync().GetAwaiter().GetResult();
            int port = server.Port;
            GameServerAddress.url = server.Url;
            var resources = App.Program.Boot(host, options);
            try
            {
                Until(host, () => Count("MapTour: auto-fight on") > 0, "fight");
                Frames(host, 60);
                // where the window sits on the display: move the pointer and read where the window saw it
                pointer.Move(640, 360);
                Frames(host, 5);
                var offset = (PointerInput.pointers.Count > 0 ? PointerInput.pointers[0].Position : new Vector2(640, 360)) - new Vector2(640, 360);
                for (int c = 1; c <= cycles; c++)
                {
                    server.DisposeAsync().AsTask().GetAwaiter().GetResult();
                    Until(host, () => Count("Connection: prompt shown") >= c, "prompt");
                    Frames(host, 10);
                    if (c == 1) Shot(host, window, Path.Combine(dir, "reconnect-prompt.png"));
                    server = Tools.GameServerLogin.StartDemoAsync(port).GetAwaiter().GetResult();
                    var button = GameObject.Find("Button_Reconnect")!.Transform;
                    var screen = new Vector2(Widgets.UIScreen.width * 0.5f + button.Position.X, Widgets.UIScreen.height * 0.5f - button.Position.Y);
                    pointer.Move((int)MathF.Round(screen.X - offset.X), (int)MathF.Round(screen.Y - offset.Y));
                    Frames(host, 3);
                    pointer.Button(true);
                    Frames(host, 2);
                    pointer.Button(false);
                    Until(host, () => Count("Connection: back on map") >= c, "reconnection");
                    Frames(host, 60);
                    if (c == 1) Shot(host, window, Path.Combine(dir, "reconnect-after.png"));
                    string lost;
                    lock (lines) lost = lines.Last(l => l.StartsWith("Connection: lost", StringComparison.Ordinal));
                    var at = MainCityModule.GetHero()!.cacheTransform.Position;
                    GC.Collect();
                    Console.WriteLine($"reconnect: cycle {c}: {lost}; hero now at ({at.X:F1}, {at.Z:F1}); auto-fight {AutoFightRobot.ins.IsAutoFightUse}; " +
                        $"managed {GC.GetTotalMemory(true) / 1048576.0:F1} MB, threads {Process.GetCurrentProcess().Threads.Count}, sockets {Sockets()}");
                }
            }
            finally
            {
                lock (lines) File.WriteAllLines(Path.Combine(dir, "reconnect.log"), lines);
                resources?.DisposeAsync().AsTask().GetAwaiter().GetResult();
                server.DisposeAsync().AsTask().GetAwaiter().GetResult();
            }
        }
        finally
        {
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }

    static int Sockets()
    {
        try { return new DirectoryInfo("/proc/self/fd").GetFileSystemInfos().Count(f => f.LinkTarget?.StartsWith("socket:") == true); }
        catch (IOException) { return -1; }
    }

    static void Frames(EngineHost host, int n) => DemoFrames.Frames(host, n);
    static void Until(EngineHost host, Func<bool> done, string what, int max = 9000) => DemoFrames.Until("reconnect", host, done, what, max);
    static void Shot(EngineHost host, RaylibBackend window, string path) => DemoFrames.Shot("reconnect", host, window, path);
}
