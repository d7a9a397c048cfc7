using System.Diagnostics;
using System.Numerics;
using Client;
using Engine;
using Engine.Raylib;

namespace Bench;

/// <summary>
/// reconnect [DIR] [CYCLES]: the sample game in a window (the real boot) against a local game server that this
/// benchmark kills in the fields and starts again on the same port: the lost-connection prompt is clicked with real
/// X pointer events (XTest): clicks beside it go nowhere, a click while the server is still down says reconnecting
/// failed, and once the server is back one click brings the hero back where it was, with one login. Screenshots of the
/// prompt, the failure and after; each cycle prints managed memory, threads and open sockets.
/// </summary>
sealed class ReconnectDemo : IBenchmark
{
    public string Name => "reconnect";

    public void Run(string[] args) =>
        BootedWindowDemo.Run(Name, args, d => Drive(d, args.Length > 1 ? int.Parse(args[1]) : 1));

    static void Drive(BootedWindowDemo d, int cycles)
    {
        var (host, window, pointer) = (d.Host, d.Window, d.Pointer);
        int port = d.Server.Port;
        Until(host, () => d.Count("MapTour: auto-fight on") > 0, "fight");
        Frames(host, 60);
        // where the window sits on the display: move the pointer and read where the window saw it
        pointer.Move(640, 360);
        Frames(host, 5);
        var offset = (PointerInput.pointers.Count > 0 ? PointerInput.pointers[0].Position : new Vector2(640, 360)) - new Vector2(640, 360);
        for (int c = 1; c <= cycles; c++)
        {
            d.Server.DisposeAsync().AsTask().GetAwaiter().GetResult();
            Until(host, () => d.Count("Connection: prompt shown") >= c, "prompt");
            Frames(host, 10);
            if (c == 1) Shot(host, window, Path.Combine(d.Dir, "reconnect-prompt.png"));
            var button = GameObject.Find("Button_Reconnect")!.Transform;
            var screen = new Vector2(Widgets.UIScreen.width * 0.5f + button.Position.X, Widgets.UIScreen.height * 0.5f - button.Position.Y);
            void Click(Vector2 at)
            {
                pointer.Move((int)MathF.Round(at.X - offset.X), (int)MathF.Round(at.Y - offset.Y));
                Frames(host, 3);
                pointer.Button(true);
                Frames(host, 2);
                pointer.Button(false);
                Frames(host, 3);
            }
            // modal: clicks on the ground beside the box and on the joystick go nowhere
            int walks = d.Count("hero walks to"), steers = d.Count("hero steers");
            Click(screen + new Vector2(0, 150));
            Click(new Vector2(170, 560));
            Frames(host, 20);
            Console.WriteLine($"reconnect: cycle {c}: clicks beside the prompt: walks {d.Count("hero walks to") - walks}, steers {d.Count("hero steers") - steers}");
            // the server is still down: reconnecting fails and says so
            int failed = d.Count("Connection: reconnecting failed");
            Click(screen);
            Until(host, () => d.Count("Connection: reconnecting failed") > failed, "the failure");
            Frames(host, 10);
            Console.WriteLine($"reconnect: cycle {c}: {d.Last("Connection: prompt says")}");
            if (c == 1) Shot(host, window, Path.Combine(d.Dir, "reconnect-failed.png"));
            int logins = d.Count("Login answer");
            d.Server = Tools.GameServerLogin.StartDemoAsync(port).GetAwaiter().GetResult();
            Click(screen);
            Until(host, () => d.Count("Connection: back on map") >= c, "reconnection");
            Frames(host, 60);
            Console.WriteLine($"reconnect: cycle {c}: \"Login answer\" {d.Count("Login answer") - logins} after the server came back");
            if (c == 1) Shot(host, window, Path.Combine(d.Dir, "reconnect-after.png"));
            var at = MainCityModule.GetHero()!.cacheTransform.Position;
            GC.Collect();
            Console.WriteLine($"reconnect: cycle {c}: {d.Last("Connection: lost")}; hero now at ({at.X:F1}, {at.Z:F1}); auto-fight {AutoFightRobot.ins.IsAutoFightUse}; " +
                $"managed {GC.GetTotalMemory(true) / 1048576.0:F1} MB, threads {Process.GetCurrentProcess().Threads.Count}, sockets {Sockets()}");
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
