using System.Numerics;
using Engine;
using Tools;

namespace Client.Tests.Combat;

/// <summary>
/// The combat controls' Target and Mount buttons in the booted sample game, clicked as a player clicks them: Target
/// focuses the nearest enemies in turn and rings each at its feet with the enemy ring model; Mount puts the hero on
/// its horse and takes it off again, each with a word on screen.
/// </summary>
public class SampleTargetMountBootTests
{
    static GameObject Button(string name) =>
        ModuleManager.instance.dicModules[ControlUI.MODULE_NAME].Transform.FindDeep(name)!.GameObject;

    [Fact]
    public async Task Target_focuses_the_nearest_enemies_in_turn_with_the_ring_and_mount_rides_and_dismounts_with_a_word()
    {
        await using var server = await GameServerLogin.StartDemoAsync();
        using var boot = new SampleGameBoot(server.Url);
        var f = boot.Fx;
        int Count(string line) { lock (f.Lines) return f.Lines.Count(l => l.Contains(line)); }
        Assert.True(f.Host.StepUntil(() => Count("MapTour: auto-fight on") == 1, 20000, 90), boot.Log());
        // the player takes over, so the tour's fight does not move the focus
        AppFacade.instance!.SendNotification(ControlUICommand.CONTROL_CHANGE_JGGOLE_POINT_POS, new Vector3(0, 1, 0));
        f.Host.Step(1f / 30f, 3);
        AppFacade.instance!.SendNotification(ControlUICommand.CONTROL_CHANGE_JGGOLE_POINT_POS, Vector3.Zero);
        f.Host.Step(1f / 30f, 30);
        Assert.False(AutoFightRobot.ins.IsAutoFightUse);

        var hero = MainCityModule.GetHero()!;
        var ring = ((GameSceneLogic)MainCityModule.instance!.sceneLogic!).m_heroInterationLogic;
        var focused = new List<uint>();
        PointerInput.injected = true;
        try
        {
            for (int i = 0; i < 3; i++)
            {
                PointerClicks.Click(f, Button("BtnChangeTarget"), 5);
                uint id = hero.useSkillHelpControl!.focusTargetId;
                Assert.NotEqual(0u, id);
                focused.Add(id);
                Assert.Equal(id, ring.selectedId);
                var eff = ring.m_lastEff!;
                Assert.True(eff.IsAlive && eff.GameObject.ActiveInHierarchy, "the ring is shown");
                // the ring's bundle loads on the first selection
                Assert.True(f.Host.StepUntil(() => eff.GameObject.GetComponentsInChildren<MeshRenderer>(false).Length > 0, 300, 20), boot.Log());
                var target = MainCityModule.instance.thingsContainer.GetCharacter(id)!;
                var at = eff.Transform.Position - target.cacheTransform.Position;
                Assert.True(new Vector2(at.X, at.Z).Length() < 0.1f && MathF.Abs(at.Y) < 0.5f, $"the ring stands at the target's feet: {at}");
            }
            Assert.NotEqual(focused[0], focused[1]);
            Assert.NotEqual(focused[1], focused[2]);

            PointerClicks.Click(f, Button("m_mountBtn"), 5);
            Assert.True(hero.isOnMounts, boot.Log());
            Assert.Equal(1, Count("tip: " + "已上马 Mounted"));
            PointerClicks.Click(f, Button("m_mountBtn"), 5);
            Assert.False(hero.isOnMounts);
            Assert.Equal(1, Count("tip: " + "已下马 Dismounted"));
        }
        finally { PointerInput.Reset(); }
        Assert.DoesNotContain(f.Lines, l => l.Contains("Exception"));
    }
}
