using Engine;
using Engine.Raylib;

namespace App;

/// <summary>
/// The executable: parses the options, picks the backend (a window when a display exists and
/// <c>--headless</c> is not given), starts the engine, boots the client, and runs the frames.
/// </summary>
public static class Program
{
    const string LogAllSwitch = "--log-all";

    public static int Main(string[] args)
    {
        // --data, --persistent and --package pick the folders; --log-all keeps every log level (a shipped build
        // logs errors and exceptions only); the rest are launch options
        var rest = AppPaths.ApplyArguments(args).ToList();
        Client.LogEnableVars.enableAllLogLevels = rest.RemoveAll(a => a == LogAllSwitch) > 0;
        var options = LaunchOptions.Parse(rest, out var error);
        if (options == null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(LaunchOptions.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(HelpText.Text);
            return 0;
        }
        LaunchOptions.Current = options;
        using var logFile = LogFileSink.OpenDefault();

        IBackend backend;
        if (options.Headless) backend = new HeadlessBackend { Paced = true };
        else
        {
            var window = RaylibBackend.TryCreate(1280, 720, "Game");
            if (window == null) { Log.Warning("running headless"); backend = new HeadlessBackend { Paced = true }; }
            else backend = window;
        }

        using var host = new EngineHost(new SystemClock(), backend);
        // sound through the window's audio device when it opens; silent (same timing) otherwise
        if (backend is RaylibBackend) host.Audio.UseDevice(RaylibAudioDevice.TryOpen());
        // the local game server in-process unless --server names one (the editor test mode runs offline)
        var gameServer = options.ServerUrl == null && !options.Editor ? Tools.GameServerLogin.StartDemoAsync().GetAwaiter().GetResult() : null;
        Client.GameServerAddress.url = options.ServerUrl ?? gameServer?.Url ?? "";
        var resourceServer = Boot(host, options);
        try { Run(host, options); }
        finally
        {
            resourceServer?.DisposeAsync().AsTask().GetAwaiter().GetResult();
            gameServer?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
        Log.Info($"exit after {Time.FrameCount} frames");
        return 0;
    }

    /// <summary>
    /// The app's own status line (kept across scene loads), then the client's boot entry point, which builds
    /// the first scene with the boot object. The client's component classes are registered by name first,
    /// so templates and module tables find them. Returns the in-process resource server, if one was started.
    /// </summary>
    public static Tools.Servers.ResourceServer? Boot(EngineHost host, LaunchOptions options)
    {
        var status = new GameObject("AppStatus") { HideFlags = HideFlags.HideAndDontSave };
        status.AddComponent<StatusLine>();
        EngineObject.DontDestroyOnLoad(status);
        ComponentRegistry.RegisterAssembly(typeof(Client.ClientBoot).Assembly);
        CodeWarmup.Start(typeof(Client.ClientBoot).Assembly);
        // the scripts' first calls of each C# member run interpreted until the member is compiled off this thread;
        // the members the sample tour calls are compiled there as soon as their classes are read
        Scripting.Binding.ThunkCompiler.InBackground = true;
        Scripting.Binding.ThunkCompiler.CompileAhead(CodeWarmup.BindingOrder());
        // The desktop build updates from the resource server: the local one in-process unless --resources names one.
        Client.GameVersion.isHotUpdate = true;
        var server = Tools.Servers.DemoResources.Start(options.ResourcesUrl, Client.GameVersion.isAssetBundleEncrypt, out var url);
        // a cached app record may name the address of an earlier run: this run's server stands in for it
        Client.GameVars.launchResUrl = url;
        if (options.Editor) Client.ClientBoot.CreateEditorScene();
        else Client.ClientBoot.CreateFirstScene();
        return server;
    }

    static void Run(EngineHost host, LaunchOptions o)
    {
        // the screenshot is taken of the last frame of a counted run, else one second in
        int shotFrame = o.Screenshot == null ? -1 : o.Frames > 0 ? o.Frames : Math.Max(1, host.Clock.TargetFrameRate);
        for (int frame = 1; o.Frames <= 0 || frame <= o.Frames; frame++)
        {
            if (host.ShouldStop || Application.IsQuitRequested) break;
            if (frame == shotFrame) host.Backend.RequestScreenshot(o.Screenshot!);
            host.RunFrame();
        }
    }

}
