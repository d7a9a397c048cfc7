using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Engine;
using Tools;

namespace Client.Tests.Net;

/// <summary>
/// The sample scripts' connection life in the booted game: a server that goes away (or goes silent) ends in the
/// prompt, and its button brings the hero back onto the map where it was once the server is up again.
/// </summary>
public class ReconnectBootTests
{
    static void Click(ClientFixture f, string name)
    {
        PointerInput.injected = true;
        try { PointerClicks.Click(f, PointerClicks.Shown(name)); }
        finally { PointerInput.Reset(); }
    }

    [Fact]
    public void A_server_killed_in_the_fields_ends_in_the_prompt_and_its_button_brings_the_hero_back_where_it_was()
    {
        // synchronous throughout: the script state answers only the thread that made it
        int port = PointerClicks.FreePort();
        var server = GameServerLogin.StartDemoAsync(port).GetAwaiter().GetResult();
        try
        {
            using var boot = new SampleGameBoot(server.Url);
            var f = boot.Fx;
            int Count(string s) => f.Lines.Count(l => l.Contains(s));
            Assert.True(f.Host.StepUntil(() => Count("MapTour: auto-fight on") == 1, 20000, 90), boot.Log());
            f.Host.Step(1 / 30f, 30);

            // the connection drops under the client's receive
            f.Expect("Socket Receive Error : ");
            f.Expect("Socket Error: ");
            server.DisposeAsync().AsTask().GetAwaiter().GetResult();
            Assert.True(f.Host.StepUntil(() => Count("Connection: prompt shown") == 1, 600, 30), boot.Log());
            Assert.False(AutoFightRobot.ins.IsAutoFightUse, "auto-fight waits while disconnected");
            var lost = Regex.Match(f.Lines.Last(l => l.Contains("Connection: lost")), @"map (\d+) at \(([-\d.]+), ([-\d.]+)\)");
            Assert.Equal("1002", lost.Groups[1].Value);
            var was = new Vector2(float.Parse(lost.Groups[2].Value, CultureInfo.InvariantCulture), float.Parse(lost.Groups[3].Value, CultureInfo.InvariantCulture));

            server = GameServerLogin.StartDemoAsync(port).GetAwaiter().GetResult();
            Click(f, "Button_Reconnect");
            Assert.True(f.Host.StepUntil(() => Count("Connection: back on map 1002") == 1, 1200, 30), boot.Log());
            var hero = MainCityModule.GetHero()!;
            var at = hero.cacheTransform.Position;
            Assert.True(Vector2.Distance(was, new Vector2(at.X, at.Z)) < 1f, $"hero at {at}, was at {was}");
            Assert.True(AutoFightRobot.ins.IsAutoFightUse, "auto-fight goes on");
            Assert.False(GameObject.Find("Button_Reconnect") is { ActiveInHierarchy: true }, "the prompt is gone");
        }
        finally { server.DisposeAsync().AsTask().GetAwaiter().GetResult(); }
    }

    [Fact]
    public async Task A_server_that_stops_answering_the_heartbeat_is_noticed_within_the_timeout()
    {
        await using var server = await GameServerLogin.StartDemoAsync();
        using var boot = new SampleGameBoot(server.Url);
        var f = boot.Fx;
        Assert.True(f.Host.StepUntil(() => MainCityModule.GetHero() != null, 12000, 60), boot.Log());
        // the heartbeat goes unanswered from now on; the connection itself stays open
        server.On(GameServerLogin.HeartbeatId, null);
        int frames = 0;
        Assert.True(f.Host.StepUntil(() => { frames++; return f.Lines.Any(l => l.Contains("Connection: no answer for 15 s")); }, 900, 60), boot.Log());
        // the setting's 15 s of silence, give or take the heartbeat's 5 s
        Assert.InRange(frames / 30f, 10f, 21f);
        Assert.True(f.Host.StepUntil(() => f.Lines.Any(l => l.Contains("Connection: prompt shown")), 60, 30), boot.Log());
    }
}
