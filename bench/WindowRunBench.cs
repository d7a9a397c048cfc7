using System.Diagnostics;
using Client;
using Engine;
using Engine.Raylib;

namespace Bench;

/// <summary>
/// window-run [FRAMES] [DIR]: the default run in a window as the app makes it (its boot, code warm-up, audio device and
/// local servers, paced at the game's frame rate), in folders of its own, for FRAMES frames (default 1500): the frame
/// rate of each stretch of 250 frames and of all after the first 250, the window's draws and time split, the GL
/// driver's threads' CPU, and a screenshot of each stretch's last frame into DIR (default "."; those frames are not timed).
/// </summary>
sealed class WindowRunBench : IBenchmark
{
    public string Name => "window-run";
    const int Stretch = 250;

    public void Run(string[] args)
    {
        if (AppRuntime.RanInChild()) return;
        int frames = args.Length > 0 && int.TryParse(args[0], out var n) && n > Stretch ? n : 1500;
        string dir = Path.GetFullPath(args.Length > 1 ? args[1] : ".");
        Directory.CreateDirectory(dir);
        var window = RaylibBackend.TryCreate(1280, 720, Name);
        if (window == null) { Console.WriteLine(Name + ": no display (run under xvfb-run)"); return; }
        var root = Path.Combine(Path.GetTempPath(), Name + "-" + Guid.NewGuid().ToString("N")[..8]);
        AppPaths.ApplyArguments(["--persistent", Path.Combine(root, "persistent"), "--data", Path.Combine(root, "data"), "--package", Path.Combine(root, "package")]);
        LaunchOptions.Current = LaunchOptions.Parse([], out _)!;
        Log.ToConsole = false;
        try
        {
            using var host = new EngineHost(new SystemClock(), window);
            host.Audio.UseDevice(RaylibAudioDevice.TryOpen());
            var server = Tools.GameServerLogin.StartDemoAsync().GetAwaiter().GetResult();
            GameServerAddress.url = server.Url;
            var resources = App.Program.Boot(host, LaunchOptions.Current);
            Console.WriteLine($"{Name}: {AppRuntime.Describe()}; {frames} frames");
            try { Drive(host, window, frames, dir); }
            finally
            {
                resources?.DisposeAsync().AsTask().GetAwaiter().GetResult();
                server.DisposeAsync().AsTask().GetAwaiter().GetResult();
            }
        }
        finally
        {
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }

    void Drive(EngineHost host, RaylibBackend window, int frames, string dir)
    {
        var driver = DriverThreads.Now();
        var driverAfter = driver;
        double cpu = 0, cpuAfter = 0, wall = 0, wallAfter = 0;
        int timed = 0, timedAfter = 0;
        RenderStats stats = default;
        for (int f = 1; f <= frames; f++)
        {
            // the last frame of each stretch is shot, and left out of the frame rates
            bool shot = f % Stretch == 0;
            if (shot) window.RequestScreenshot(Path.Combine(dir, $"{Name}-{f}.png"));
            double c0 = ThreadCpuTime.NowMs();
            long t0 = Stopwatch.GetTimestamp();
            host.RunFrame();
            double w = Stopwatch.GetElapsedTime(t0).TotalMilliseconds, c = ThreadCpuTime.NowMs() - c0;
            if (!shot) { wall += w; wallAfter += w; cpu += c; cpuAfter += c; timed++; timedAfter++; }
            if (!shot) continue;
            var now = DriverThreads.Now();
            Console.WriteLine($"{Name} frames {f - Stretch + 1}-{f}: {timed * 1000 / wall:F1} fps, main-thread CPU {cpu / timed:F1} ms a frame; " +
                DriverThreads.PerFrame(driver, now, Stretch));
            driver = now; cpu = wall = 0; timed = 0;
            if (f == Stretch)
            {
                driverAfter = now; cpuAfter = wallAfter = 0; timedAfter = 0;
                window.Stats.Reset();
            }
            stats = window.Stats;
        }
        Console.WriteLine($"{Name} after frame {Stretch}: {timedAfter * 1000 / wallAfter:F1} fps (paced at {host.Clock.TargetFrameRate}), " +
            $"main-thread CPU {cpuAfter / timedAfter:F1} ms a frame; {DriverThreads.PerFrame(driverAfter, DriverThreads.Now(), frames - Stretch)}");
        Console.WriteLine($"{Name} after frame {Stretch}: {stats}");
        Console.WriteLine($"{Name}: screenshots {Path.Combine(dir, Name)}-N.png every {Stretch} frames");
    }
}
