using Engine;
using Tools;

namespace Client.Tests;

/// <summary>The booted town's per-frame hooks run in the frame slots' order, whatever order the boot created them in.</summary>
public class FrameSlotBootTests
{
    [Fact]
    public async Task In_the_town_input_timers_network_scripts_map_hero_characters_camera_and_interface_run_in_that_order()
    {
        await using var server = await GameServerLogin.StartDemoAsync();
        using var boot = new SampleGameBoot(server.Url);
        var f = boot.Fx;
        // the tour sets off from the town
        Assert.True(f.Host.StepUntil(() => f.Lines.Any(l => l.Contains("MapTour: walking to map 1002")), 12000, 60), boot.Log());
        var order = f.Host.HookOrder(Hook.Update).Select(c => c.GetType()).ToList();
        int First<T>() where T : Component
        {
            int i = order.FindIndex(t => typeof(T).IsAssignableFrom(t));
            Assert.True(i >= 0, typeof(T).Name + " has no per-frame hook in the town");
            return i;
        }
        int[] firsts =
        [
            First<Widgets.UICamera>(), First<TickUtils>(), First<GameNetWork>(), First<LuaMain>(), First<MainCityModule>(),
            First<HeroCharacter>(), First<CameraController>(), First<UIPanelMainCity>(),
        ];
        Assert.Equal(firsts.Order(), firsts);
        // the remote characters run after the hero and before the camera, though the map made some of them before it
        Assert.True(First<DummyCharacter>() > First<HeroCharacter>() && order.FindLastIndex(t => t == typeof(DummyCharacter)) < First<CameraController>());
        // a pass runs the slots in order
        var slots = f.Host.HookOrder(Hook.Update).Select(c => c.ComponentType.Slot).ToList();
        Assert.Equal(slots.Order(), slots);
    }
}
