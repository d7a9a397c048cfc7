using Engine;
using Engine.Raylib;

namespace App;

/// <summary>
/// The executable: parses the options, picks the backend (a window when a display exists and
/// <c>--headless</c> is not given), starts the engine, boots the client, and runs the frames.
/// </summary>
public static class Program
{
    /// <summary>The client's boot component, added by class name to the root object "Main" when the registry knows it.</summary>
    public const string BootComponent = "LMainApp";

    public static int Main(string[] args)
    {
        var options = LaunchOptions.Parse(args, out var error);
        if (options == null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(LaunchOptions.Usage);
            return 2;
        }
        LaunchOptions.Current = options;
        using var logFile = new LogFileSink(LogPath());

        IBackend backend;
        if (options.Headless) backend = new HeadlessBackend { Paced = true };
        else
        {
            var window = RaylibBackend.TryCreate(1280, 720, "Game");
            if (window == null) { Log.Warning("running headless"); backend = new HeadlessBackend { Paced = true }; }
            else backend = window;
        }

        using var host = new EngineHost(new SystemClock(), backend);
        Boot(host);
        Run(host, options);
        Log.Info($"exit after {Time.FrameCount} frames");
        return 0;
    }

    /// <summary>The app's own drawing, then the client's boot component when the client has one.</summary>
    static void Boot(EngineHost host)
    {
        var main = new GameObject("Main");
        main.AddComponent<StatusLine>();
        try { ComponentRegistry.RegisterAssembly(System.Reflection.Assembly.Load("Client")); }
        catch (Exception e) { Log.Warning("client assembly not loaded: " + e.Message); }
        if (ComponentRegistry.Find(BootComponent) != null) main.AddComponent(BootComponent);
        else Log.Info($"no {BootComponent} component: the engine runs without the client");
    }

    static void Run(EngineHost host, LaunchOptions o)
    {
        // the screenshot is taken of the last frame of a counted run, else one second in
        int shotFrame = o.Screenshot == null ? -1 : o.Frames > 0 ? o.Frames : Math.Max(1, host.Clock.TargetFrameRate);
        for (int frame = 1; o.Frames <= 0 || frame <= o.Frames; frame++)
        {
            if (host.Backend.CloseRequested) break;
            if (frame == shotFrame) host.Backend.RequestScreenshot(o.Screenshot!);
            host.RunFrame();
        }
    }

    /// <summary>The log file in the per-user data folder.</summary>
    static string LogPath() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Game", "client.log");
}
