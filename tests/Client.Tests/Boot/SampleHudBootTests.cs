using Engine;
using Tools;

namespace Client.Tests;

/// <summary>The sample game's own buttons in the booted game: the bag window opens again after the tour closed it, and closes.</summary>
public class SampleHudBootTests
{
    [Fact]
    public async Task The_bag_button_reopens_the_sample_window_after_the_tour_closed_it_and_its_close_button_closes_it()
    {
        await using var server = await GameServerLogin.StartDemoAsync();
        using var boot = new SampleGameBoot(server.Url);
        var f = boot.Fx;
        int Count(string line) => f.Lines.Count(l => l.Contains(line));
        Assert.True(f.Host.StepUntil(() => Count("SampleWindow: closed") == 1, 12000, 60), boot.Log());
        PointerInput.injected = true;
        try
        {
            PointerClicks.Click(f, PointerClicks.Shown("Button_Bag"));
            Assert.Equal(2, Count("SampleWindow: shown"));
            PointerClicks.Click(f, PointerClicks.Shown("Button_Close"));
            Assert.Equal(2, Count("SampleWindow: closed"));
        }
        finally { PointerInput.Reset(); }
    }
}
