using System.Numerics;
using Engine;
using Tools;
using Widgets;

namespace Client.Tests;

/// <summary>The sample game's own buttons in the booted game: the bag window opens again after the tour closed it, and closes.</summary>
public class SampleHudBootTests
{
    static GameObject Button(string name) =>
        GameObject.Find(name) is { ActiveInHierarchy: true } b ? b : throw new InvalidOperationException("no shown button " + name);

    /// <summary>A press and a release on the button's centre, through the engine's pointer state.</summary>
    static void Click(ClientFixture f, GameObject button)
    {
        var r = button.GetComponent<UIWidget>()!.worldRect;
        var screen = new Vector2(UIScreen.width * 0.5f + (r.x + r.width / 2), UIScreen.height * 0.5f - (r.y + r.height / 2));
        Assert.Same(button, UICamera.Raycast(screen));
        PointerInput.Set(0, screen, true);
        f.Host.Step(1f / 30);
        PointerInput.Set(0, screen, false);
        f.Host.Step(1f / 30);
    }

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
            Click(f, Button("Button_Bag"));
            Assert.Equal(2, Count("SampleWindow: shown"));
            Click(f, Button("Button_Close"));
            Assert.Equal(2, Count("SampleWindow: closed"));
        }
        finally { PointerInput.Reset(); }
    }
}
