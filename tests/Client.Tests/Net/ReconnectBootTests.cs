using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Engine;
using Tools;

namespace Client.Tests.Net;

/// <summary>
/// The sample scripts' connection life in the booted game: a server that goes away (or goes silent, or never answers
/// the login) ends in the prompt, which takes every touch while shown; its button says when reconnecting failed, and
/// brings the hero back onto the map where it was, with one login, once the server is up again.
/// </summary>
public class ReconnectBootTests
{
    static int Count(ClientFixture f, string s) { lock (f.Lines) return f.Lines.Count(l => l.Contains(s)); }

    static string PromptText() =>
        ModuleManager.instance.dicModules["ReconnectUI"].Transform.FindDeep("Message")!.GameObject.GetComponent<Widgets.UILabel>()!.text;

    static string TextOf(string key) => Scripting.LuaState.Main!.DoString($"return Texts.{key}", "text")[0]!.ToString()!;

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

            // modal: the joystick and the ground beside the button are under the prompt, and a click there goes nowhere
            var prompt = ModuleManager.instance.dicModules["ReconnectUI"].Transform;
            var controls = (ControlUI)ModuleManager.instance.dicModules[ControlUI.MODULE_NAME];
            var joystick = PointerClicks.CentreOf(controls.m_tfJoystickNode!.GameObject);
            var beside = PointerClicks.CentreOf(PointerClicks.Shown("Button_Reconnect")) + new Vector2(0, 150);
            foreach (var point in new[] { joystick, beside })
                Assert.True(Widgets.UICamera.Raycast(point)?.Transform.IsChildOf(prompt) == true, $"the prompt is in front at {point}");
            int walks = Count("hero walks to"), steers = Count("hero steers");
            PointerInput.injected = true;
            try
            {
                foreach (var point in new[] { joystick, beside })
                {
                    PointerInput.Set(0, point, true);
                    f.Host.Step(1f / 30);
                    PointerInput.Set(0, point, false);
                    f.Host.Step(1f / 30, 15);
                }
            }
            finally { PointerInput.Reset(); }
            Assert.Equal(walks, Count("hero walks to"));
            Assert.Equal(steers, Count("hero steers"));

            server = GameServerLogin.StartDemoAsync(port).GetAwaiter().GetResult();
            Click(f, "Button_Reconnect");
            Assert.True(f.Host.StepUntil(() => Count("Connection: back on map 1002") == 1, 1200, 30), boot.Log());
            // where the re-entry placed the hero: the auto-fight, going on, may walk it on before this frame
            var placed = Regex.Match(f.Lines.Last(l => l.StartsWith("hero ") && l.Contains(" on map 1002 at (")), @"at \(([-\d.]+), [-\d.]+, ([-\d.]+)\)");
            var at = new Vector2(float.Parse(placed.Groups[1].Value, CultureInfo.InvariantCulture), float.Parse(placed.Groups[2].Value, CultureInfo.InvariantCulture));
            Assert.True(Vector2.Distance(was, at) < 1f, $"hero placed at {at}, was at {was}");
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

    [Fact]
    public async Task A_login_never_answered_shows_the_prompt_within_the_time_out_and_its_retry_logs_in_once()
    {
        await using var server = await GameServerLogin.StartDemoAsync();
        server.On(GameServerLogin.LoginSubmitId, null);
        using var boot = new SampleGameBoot(server.Url);
        var f = boot.Fx;
        Assert.True(f.Host.StepUntil(() => Count(f, "Login: connected") == 1, 12000, 60), boot.Log());
        int frames = 0;
        Assert.True(f.Host.StepUntil(() => { frames++; return Count(f, "Connection: prompt shown") == 1; }, 900, 60), boot.Log());
        // the setting's 10 s, a frame or two over
        Assert.InRange(frames / 30f, 9.5f, 10.5f);
        Assert.Contains("Login: no answer for 10 s", f.Lines);
        Assert.Equal(TextOf("MSG_TIP_LOGIN_TIMEOUT"), PromptText());

        GameServerLogin.Install(server);
        Click(f, "Button_Reconnect");
        Assert.True(f.Host.StepUntil(() => Count(f, "MapTour: entered map 1001") == 1, 3000, 60), boot.Log());
        f.Host.Step(1 / 30f, 60);
        Assert.Equal(1, Count(f, "Login answer"));
        Assert.False(GameObject.Find("Button_Reconnect") is { ActiveInHierarchy: true }, "the prompt is gone");
    }

    [Fact]
    public void Reconnecting_through_a_20_s_outage_says_each_failure_and_logs_in_once_when_the_server_is_back()
    {
        int port = PointerClicks.FreePort();
        var server = GameServerLogin.StartDemoAsync(port).GetAwaiter().GetResult();
        try
        {
            using var boot = new SampleGameBoot(server.Url);
            var f = boot.Fx;
            Assert.True(f.Host.StepUntil(() => Count(f, "MapTour: auto-fight on") == 1, 20000, 90), boot.Log());
            f.Host.Step(1 / 30f, 30);
            int logins = Count(f, "Login answer"), entries = Count(f, "map entered: 1002");
            f.Expect("Socket Receive Error : ");
            f.Expect("Socket Error: ");
            f.Expect("Socket Connect Error : ");
            server.DisposeAsync().AsTask().GetAwaiter().GetResult();
            Assert.True(f.Host.StepUntil(() => Count(f, "Connection: prompt shown") == 1, 600, 30), boot.Log());
            Assert.Equal(TextOf("MSG_TIP_NET_LOST"), PromptText());

            // 20 s of stepped time with the server down: the player presses the button every 4 s
            for (int attempt = 1; attempt <= 5; attempt++)
            {
                Click(f, "Button_Reconnect");
                Assert.True(f.Host.StepUntil(() => Count(f, "Connection: reconnecting failed") == attempt, 300, 30), boot.Log());
                Assert.Equal(TextOf("MSG_TIP_NET_RECONNECT_FAILED"), PromptText());
                f.Host.Step(1 / 30f, 120);
            }
            server = GameServerLogin.StartDemoAsync(port).GetAwaiter().GetResult();
            Click(f, "Button_Reconnect");
            Assert.True(f.Host.StepUntil(() => Count(f, "Connection: back on map 1002") == 1, 1200, 30), boot.Log());
            f.Host.Step(1 / 30f, 90);
            Assert.Equal(1, Count(f, "Login answer") - logins);
            // the fields once again (the tour, fighting on, may then take the hero back to the town)
            Assert.Equal(1, Count(f, "map entered: 1002") - entries);
            Assert.False(GameObject.Find("Button_Reconnect") is { ActiveInHierarchy: true }, "the prompt is gone");
        }
        finally { server.DisposeAsync().AsTask().GetAwaiter().GetResult(); }
    }
}
