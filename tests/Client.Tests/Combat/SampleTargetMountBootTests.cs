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
        var things = MainCityModule.instance.thingsContainer;
        // the enemies in the hero's reach by the search's order (weight, then distance), as each focus is taken
        List<(uint id, int weight, float dis)> Enemies() => things.dicCharacters.Values.OfType<FightCharacter>()
            .Where(c => !c.isDead && c.IsAlive && things.IsCharacterCanAttacked(c))
            .Select(c => (c.id, weight: FightControl.GetSelectTargetGrade(c, 0), dis: BattleTools.GetDistanceFor2D(hero.cacheTransform.Position, c.cacheTransform.Position)))
            .OrderByDescending(e => e.weight).ThenBy(e => e.dis).ToList();
        var taken = new List<(uint id, List<(uint id, int weight, float dis)> enemies)>();
        void OnLua(string name, object? body)
        {
            if (name == NoticeConst.CHANGE_SELECT_TARGET_BY_ID && Convert.ToUInt32(body) is var id and not 0) taken.Add((id, Enemies()));
        }
        Assert.True(f.Host.StepUntil(() => Enemies().Count(e => e.dis <= BattleTools.searchTargetRangeBySkill) >= 3, 3000, 60),
            "three enemies in reach\n" + boot.Log());
        // a round of switching starts from no focus (the tour's fight may have left one)
        hero.useSkillHelpControl!.SetFocusCharacter(0);
        LuaFacade.Sent += OnLua;
        PointerInput.injected = true;
        try
        {
            for (int i = 0; i < 3; i++)
            {
                PointerClicks.Click(f, Button("BtnChangeTarget"), 5);
                uint id = hero.useSkillHelpControl!.focusTargetId;
                Assert.NotEqual(0u, id);
                Assert.Equal(i + 1, taken.Count);
                Assert.Equal(id, taken[i].id);
                Assert.Equal(id, ring.selectedId);
                var eff = ring.m_lastEff!;
                Assert.True(eff.IsAlive && eff.GameObject.ActiveInHierarchy, "the ring is shown");
                // the ring's bundle loads on the first selection
                Assert.True(f.Host.StepUntil(() => eff.GameObject.GetComponentsInChildren<MeshRenderer>(false).Length > 0, 300, 20), boot.Log());
                var target = things.GetCharacter(id)!;
                var at = eff.Transform.Position - target.cacheTransform.Position;
                Assert.True(new Vector2(at.X, at.Z).Length() < 0.1f && MathF.Abs(at.Y) < 0.5f, $"the ring stands at the target's feet: {at}");
            }
            // each press takes the first enemy in reach not taken yet: three different ones, none beyond the reach
            var before = new HashSet<uint>();
            foreach (var (id, enemies) in taken)
            {
                var next = enemies.First(e => e.dis <= BattleTools.searchTargetRangeBySkill && !before.Contains(e.id));
                Assert.True(next.id == id, $"took {id}, the next in reach is {next.id}: " + string.Join(", ", enemies.Select(e => $"{e.id} w{e.weight} {e.dis:F1}m")));
                before.Add(id);
            }
            Assert.Equal(3, before.Count);

            PointerClicks.Click(f, Button("m_mountBtn"), 5);
            Assert.True(hero.isOnMounts, boot.Log());
            Assert.Equal(1, Count("tip: " + "已上马 Mounted"));
            PointerClicks.Click(f, Button("m_mountBtn"), 5);
            Assert.False(hero.isOnMounts);
            Assert.Equal(1, Count("tip: " + "已下马 Dismounted"));
        }
        finally
        {
            LuaFacade.Sent -= OnLua;
            PointerInput.Reset();
        }
        Assert.DoesNotContain(f.Lines, l => l.Contains("Exception"));
    }
}
