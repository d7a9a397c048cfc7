/*
 * Starts the sample game twice, with and without the debug option, and checks which developer aids
 * come with it. The option is read from static launch options, so the debug test sets it before
 * the boot and restores it afterwards. Both tests wait for the hero, by which time the console and
 * the frame-rate display have been set up or left out.
 */
using Engine;
using Tools;

namespace Client.Tests.DevTools;

/// <summary>The developer switch in the booted sample game: the debug switch stays on, F2 opens the console, the frame-rate display shows.</summary>
public class DeveloperSwitchBootTests
{
    [Fact]
    public async Task A_debug_run_has_the_console_on_F2_and_the_frame_rate_display_and_a_player_run_has_neither()
    {
        await using var server = await GameServerLogin.StartDemoAsync();
        var saved = LaunchOptions.Current;
        LaunchOptions.Current = saved with { Debug = true };
        try
        {
            // Declared inside the try, so the game is disposed before the finally block puts the
            // launch options back.
            using var boot = new SampleGameBoot(server.Url);
            var f = boot.Fx;
            Assert.True(f.Host.StepUntil(() => MainCityModule.GetHero() != null, 12000, 60), boot.Log());
            Assert.True(GameVars.isDebug);
            var console = GameVars.getCommonObj().GetComponent<ConsoleDebuger>();
            Assert.NotNull(console);
            // The console is present but closed until its key is pressed.
            Assert.False(console!.AllowDebugging);
            // the interface camera takes the same key for the selected widget: both see it
            PointerInput.keysPressed.Add(ConsoleDebuger.KeyF2);
            f.Host.Step(1 / 30f);
            PointerInput.keysPressed.Clear();
            Assert.True(console.AllowDebugging);
            // Thirty frames of 1/30 s make one second, longer than the 0.6 s after which the
            // display writes its rate.
            f.Host.Step(1 / 30f, 30);
            Assert.True(FPSText.instance is { isActiveFpsShow: true });
            Assert.StartsWith("FPS: ", FPSText.instance!.label!.text);
        }
        finally { LaunchOptions.Current = saved; }
    }

    [Fact]
    public async Task A_player_run_clears_the_debug_switch_and_adds_no_console()
    {
        await using var server = await GameServerLogin.StartDemoAsync();
        using var boot = new SampleGameBoot(server.Url);
        Assert.True(boot.Fx.Host.StepUntil(() => MainCityModule.GetHero() != null, 12000, 60), boot.Log());
        // The hero exists by now, so start-up has passed the point where the switch is cleared.
        Assert.False(GameVars.isDebug);
        Assert.Null(GameVars.getCommonObj().GetComponent<ConsoleDebuger>());
        Assert.Null(FPSText.instance);
    }
}
