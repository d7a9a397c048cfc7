using Client;
using Engine;

namespace Bench;

/// <summary>
/// fight-field [DIR]: the booted sample game in a window (as the app runs it: the real boot and its code warm-up, the
/// local servers), the tour's walk from the town into the fields and the auto-fight there until no enemy is left.
/// Times every frame of the map change and of the fight in wall time (the window's frame pacing included) and tells
/// what the slowest ones did: the world's draws, the interface's, the swap, the GPU objects made, method compilation,
/// collections and the log lines they wrote (loads). A screenshot of the fight into DIR (default "."); the log
/// beside it.
/// </summary>
sealed class FightFieldDemo : IBenchmark
{
    public string Name => "fight-field";
    const string Switch = "map switch 1001 -> 1002", Arrived = "hero 10001 on map 1002", FightOff = "MapTour: auto-fight off";
    /// <summary>The fight's frame the screenshot is taken in (it is left out of the figures).</summary>
    const int ShotFrame = 150;

    public void Run(string[] args)
    {
        if (AppRuntime.RanInChild()) return;
        BootedWindowDemo.Run(Name, args, Drive);
    }

    void Drive(BootedWindowDemo d)
    {
        Console.WriteLine($"{Name}: {AppRuntime.Describe()}; times in ms");
        DemoFrames.Until(Name, d.Host, () => d.Count(Switch) > 0, "map change to the fields", 12000);
        var load = new FrameLog(d.Window, () => d.LineCount);
        while (d.Count(Arrived) == 0)
        {
            if (load.Entries.Count == 3000) throw new TimeoutException(Name + ": the hero never arrived on the fields");
            load.Frame(d.Host.RunFrame);
        }
        Report("map change", load, d);
        var fight = new FrameLog(d.Window, () => d.LineCount);
        d.Window.Stats.Reset();
        var driver0 = DriverThreads.Now();
        string shot = Path.Combine(d.Dir, Name + ".png");
        while (d.Count(FightOff) == 0)
        {
            if (fight.Entries.Count == 9000) throw new TimeoutException(Name + ": the auto-fight never ended");
            if (fight.Entries.Count == ShotFrame) { d.Window.RequestScreenshot(shot); fight.Frame(d.Host.RunFrame, counted: false); continue; }
            fight.Frame(d.Host.RunFrame);
        }
        Report("fight", fight, d);
        Console.WriteLine($"{Name} fight: {d.Window.Stats}");
        Console.WriteLine($"{Name} fight: {DriverThreads.PerFrame(driver0, DriverThreads.Now(), fight.Entries.Count)}");
        Console.WriteLine($"{Name}: {d.Last(FightOff)}; screenshot {shot}");
    }

    void Report(string phase, FrameLog log, BootedWindowDemo d)
    {
        Console.WriteLine($"{Name} {phase}: {log.Summary()}");
        log.PrintWorst(5, d.Lines);
    }
}
