/*
 * Checks the frame-rate display against made-up memory figures and fixed frame times, so that the
 * texts can be predicted. The memory sources and the robot text are static on FPSText; the
 * constructor replaces them and Dispose restores them. Each test builds a display on a label and
 * steps 0.1 s frames past its two intervals, 0.6 s for the rate and 1.5 s for memory. Lowering the
 * managed figure between steps plays the part of a garbage collection.
 */
using Client;
using Engine;
using Widgets;

namespace Client.Tests.DevTools;

public class FpsTextTests : IDisposable
{
    readonly ClientFixture f = new();
    readonly Func<(long, long)> managed = FPSText.ManagedMemory, engine = FPSText.EngineMemory;
    readonly string robot = FPSText.robotText;
    /// <summary>
    /// Managed bytes in use, 100 MB at first. The delegate reads the field on each call, so a test
    /// can lower it while the display runs.
    /// </summary>
    long used = 100L << 20;

    public FpsTextTests()
    {
        FPSText.ManagedMemory = () => (used, 200L << 20);
        FPSText.EngineMemory = () => (30L << 20, 40L << 20);
        FPSText.robotText = "Robot Count : 0";
    }

    public void Dispose()
    {
        FPSText.ManagedMemory = managed;
        FPSText.EngineMemory = engine;
        FPSText.robotText = robot;
        f.Dispose();
    }

    (FPSText fps, UILabel label) Display()
    {
        var go = new GameObject("fps");
        // Added before the display, so the label is already on the object when FPSText starts.
        var label = go.AddComponent<UILabel>();
        return (go.AddComponent<FPSText>(), label);
    }

    [Fact]
    public void The_rate_refreshes_every_0_6_s_and_memory_every_1_5_s_and_the_label_shows_memory_as_of_the_last_rate_refresh()
    {
        var (fps, label) = Display();
        f.Host.Step(0.1f, 5);
        Assert.Equal("", fps.fpsText);
        f.Host.Step(0.1f, 1);
        // the first refresh divides by the whole time since start: the last refresh time starts at 0
        Assert.Equal(Rate(6 / Time.RealtimeSinceStartup), fps.fpsText);
        var lines = label.text.Split('\n');
        Assert.Equal(6, lines.Length);
        // The two memory lines are still blank at 0.6 s, because memory is first read at 1.5 s.
        Assert.Equal(new[] { "", "", "GCGap: 0s", "Robot Count : 0", "" }, lines[1..]);
        f.Host.Step(0.1f, 9); // 1.5 s: memory refreshed, the label not yet
        Assert.Equal("Managed: 100.00/200.00 MB", fps.memoryText);
        // The second figure is 100 + 40 = 140: the managed bytes in use are added to the engine's
        // second value.
        Assert.Equal("Engine: 30.00/140.00MB", fps.engineText);
        Assert.Equal("", label.text.Split('\n')[1]);
        f.Host.Step(0.1f, 3); // 1.8 s: the next rate refresh shows them
        // Six frames in 0.6 s give a rate of 10, written as 10.00 with 100.0ms.
        Assert.Equal(Rate(6 / 0.6f), fps.fpsText);
        Assert.Equal("Managed: 100.00/200.00 MB", label.text.Split('\n')[1]);
    }

    static string Rate(float fps) =>
        "FPS: " + fps.ToString("F2", System.Globalization.CultureInfo.InvariantCulture) + "  " + (1000f / fps).ToString("F1", System.Globalization.CultureInfo.InvariantCulture) + "ms";

    [Fact]
    public void The_first_collection_gap_counts_from_start_and_the_next_from_the_last_drop()
    {
        var (fps, _) = Display();
        f.Host.Step(0.1f, 15);
        // The first reading has nothing to be compared with, so it is not a drop and the gap stays
        // 0.
        Assert.Equal("GCGap: 0s", fps.gcText);
        used = 50L << 20;
        f.Host.Step(0.1f, 15);
        float firstDrop = Time.RealtimeSinceStartup;
        // No earlier drop exists, so the gap is the whole time since start.
        Assert.Equal("GCGap: " + firstDrop.ToString("F2", System.Globalization.CultureInfo.InvariantCulture) + "s", fps.gcText);
        used = 20L << 20;
        f.Host.Step(0.1f, 15);
        // The next memory reading comes 15 frames of 0.1 s later and is lower again, hence 1.50 s
        // since the last drop.
        Assert.Equal("GCGap: 1.50s", fps.gcText);
    }

    [Fact]
    public void Disabling_the_display_clears_the_instance_and_stops_the_script_line()
    {
        var (fps, _) = Display();
        Assert.Same(fps, FPSText.instance);
        Assert.True(fps.isActiveFpsShow);
        // Switching off must release the static instance, and switching on must claim it again for
        // the same component.
        fps.Enabled = false;
        Assert.Null(FPSText.instance);
        Assert.False(fps.isActiveFpsShow);
        fps.Enabled = true;
        Assert.Same(fps, FPSText.instance);
    }
}
