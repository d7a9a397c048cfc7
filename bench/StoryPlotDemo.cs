using Client;
using Engine;
using Engine.Raylib;

namespace Bench;

/// <summary>
/// The default run in a window up to the sample town plot: after the scripts' map tour the local server hands over
/// the task that starts it. Screenshots of its white-screen line, of the town after its camera glide and of the walking
/// village elder, and two of the town's video a second apart; without a display the same run goes headless and only reports.
/// </summary>
sealed class StoryPlotDemo : IBenchmark
{
    public string Name => "story-plot";

    public void Run(string[] args)
    {
        string prefix = args.Length > 0 ? args[0] : "story-plot";
        var root = Path.Combine(Path.GetTempPath(), "story-plot-" + Guid.NewGuid().ToString("N")[..8]);
        AppPaths.ApplyArguments(["--persistent", Path.Combine(root, "persistent"), "--data", Path.Combine(root, "data"), "--package", Path.Combine(root, "package")]);
        var options = LaunchOptions.Parse([], out _)!;
        LaunchOptions.Current = options;
        var window = RaylibBackend.TryCreate(1280, 720, "story-plot");
        IBackend backend = window != null ? window : new HeadlessBackend { Paced = false };
        try
        {
            using var host = new EngineHost(new SystemClock(), backend);
            var gameServer = Tools.GameServerLogin.StartDemoAsync().GetAwaiter().GetResult();
            GameServerAddress.url = gameServer.Url;
            var resourceServer = App.Program.Boot(host, options);
            try
            {
                var logic = StoryModuleLogic.ins;
                Frames(host, () => logic.RunningStory?.storyId == 1001, 30000);
                float start = Time.RealtimeSinceStartup;
                Console.WriteLine("story-plot: plot 1001 started by its task");
                Frames(host, () => Time.RealtimeSinceStartup - start > 0.8f, 3000);
                Shot(window, host, prefix + "-dialog.png");
                var cam = GameVars.mainCamera!;
                Console.WriteLine($"story-plot: camera at {cam.Transform.Position} turned {cam.Transform.EulerAngles}");
                // the line lasts 2 s, the glide 1.5 s after it
                Frames(host, () => Time.RealtimeSinceStartup - start > 3.7f, 3000);
                Shot(window, host, prefix + "-camera.png");
                Console.WriteLine($"story-plot: camera at {cam.Transform.Position} turned {cam.Transform.EulerAngles}");
                // then the village elder, a story character, walks up to the hero
                Frames(host, () => Time.RealtimeSinceStartup - start > 5.2f, 3000);
                Shot(window, host, prefix + "-elder.png");
                Console.WriteLine($"story-plot: the elder at {StoryCityModule.ins?.GetObject(21)?.Transform.Position}");
                // last the town's video: two pictures a second apart
                Frames(host, () => Video()?.isPlaying == true && Video()!.frame >= 10, 3000);
                Shot(window, host, prefix + "-video1.png");
                long first = Video()!.frame;
                float shown = Time.RealtimeSinceStartup;
                Frames(host, () => Time.RealtimeSinceStartup - shown > 1f, 3000);
                Shot(window, host, prefix + "-video2.png");
                Console.WriteLine($"story-plot: video pictures {first} and {Video()?.frame} of {Video()?.url}");
                Frames(host, () => !logic.isRuning, 3000);
                Console.WriteLine($"story-plot: ended after {Time.RealtimeSinceStartup - start:F1} s");
            }
            finally
            {
                resourceServer?.DisposeAsync().AsTask().GetAwaiter().GetResult();
                gameServer.DisposeAsync().AsTask().GetAwaiter().GetResult();
                GameServerAddress.url = "";
            }
        }
        finally
        {
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }

    static VideoPlayer? Video() =>
        ModuleManager.instance.dicModules.TryGetValue(StoryWindows.videoPlayer, out var m) ? ((StoryVideoPlayerUI)m).videoPlayer : null;

    static void Frames(EngineHost host, Func<bool> until, int max)
    {
        for (int i = 0; i < max && !until(); i++)
        {
            host.RunFrame();
            // the loader's reads and the server's answers run on other threads
            if (host.Backend is HeadlessBackend) Thread.Sleep(1);
        }
        if (!until()) throw new TimeoutException("story-plot: no progress after " + max + " frames");
    }

    static void Shot(RaylibBackend? window, EngineHost host, string file)
    {
        if (window == null) return;
        window.RequestScreenshot(file);
        host.RunFrame();
        Console.WriteLine($"story-plot: screenshot {file}");
    }
}
