using Engine;
using Engine.Raylib;

namespace Bench;

/// <summary>Frame stepping for the window demos that drive the booted game: a count, a condition, a screenshot.</summary>
static class DemoFrames
{
    public static void Frames(EngineHost host, int n)
    {
        for (int i = 0; i < n; i++) host.RunFrame();
    }

    /// <summary>Runs frames until <paramref name="done"/>; after <paramref name="max"/> frames it fails naming the demo and what never came.</summary>
    public static void Until(string demo, EngineHost host, Func<bool> done, string what, int max = 6000)
    {
        for (int i = 0; i < max; i++)
        {
            if (done()) return;
            host.RunFrame();
        }
        throw new TimeoutException(demo + ": no " + what);
    }

    public static void Shot(string demo, EngineHost host, RaylibBackend window, string path)
    {
        window.RequestScreenshot(path);
        host.RunFrame();
        Console.WriteLine(demo + ": screenshot " + path);
    }
}
