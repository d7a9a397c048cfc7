/*
 * Draws the marquee, a pop notice and five stacked notices in a real 1280 × 720 window and saves a
 * screenshot. The two attributes skip their tests when DISPLAY is empty, since a window cannot
 * open there. The assertions cover only the file and its size; how the tips look is for a person
 * to judge from the image.
 */
using Engine.Raylib;
using StbImageSharp;

namespace Client.Tests.Ui;

/// <summary>The tips drawn in a real window (run under Xvfb; skipped without a display).</summary>
public class SystemTipWindowTests
{
    public sealed class DisplayFactAttribute : FactAttribute
    {
        public DisplayFactAttribute()
        {
            if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) Skip = "no display: run under xvfb-run";
        }
    }

    public sealed class DisplayTheoryAttribute : TheoryAttribute
    {
        public DisplayTheoryAttribute()
        {
            if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) Skip = "no display: run under xvfb-run";
        }
    }

    [DisplayFact]
    public void A_marquee_a_pop_notice_and_stacked_notices_are_drawn()
    {
        var window = RaylibBackend.TryCreate(1280, 720, "tips");
        Assert.NotNull(window);
        using var t = new SysTipWorld(window);
        SysTipWorld.Send("SHOW_NEW_SYS_TIP", "[ffd040]Server notice:[-] the arena opens at 20:00, gather at the city gate!");
        t.Step(6f, 1f / 30f);
        SysTipWorld.Send("SHOW_NEW_SYS_POP_TIP", "Your bag is full");
        foreach (var s in new[] { "Gold +1200", "Experience +3500", "[40ff60]Rare gem[-] x1", "Honor +20", "Guild points +5" })
            SysTipWorld.Send("SHOW_NEW_POP_TIP", new object[] { s, true });
        // At 1.6 s all five notices are visible together: the last began at 1.2 s and the first
        // starts fading at 1.8 s.
        t.Step(1.6f, 1f / 30f);
        var shot = Path.Combine(Environment.GetEnvironmentVariable("TIP_SCREENSHOT_DIR") ?? t.w.fx.Root, "system-tips.png");
        window!.RequestScreenshot(shot);
        // The request is carried out while a frame is drawn, so one more frame must run before the
        // file can exist.
        t.Step(1f / 30f, 1f / 30f);
        Assert.True(File.Exists(shot));
        var img = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        Assert.Equal((1280, 720), (img.Width, img.Height));
    }
}
