using System.Numerics;
using Engine;
using Tools;

namespace Client.Tests.World;

/// <summary>
/// The booted sample game from the town's start: a joystick held in one direction for 30 s, as a player would, never
/// takes the hero off the ground; the map's edge holds it, or a gate carries it into the next map. A character that
/// got below the floor all the same is put back on the ground.
/// </summary>
public class MapEdgeBootTests
{
    [Theory]
    [InlineData(0f, false)]
    [InlineData(45f, false)]
    [InlineData(90f, false)]
    [InlineData(135f, false)]
    [InlineData(180f, false)]
    [InlineData(225f, false)]
    // west along the road: through the town's west gate, whose pad lies where the run ends
    [InlineData(270f, true)]
    [InlineData(315f, false)]
    public async Task A_joystick_held_for_30_seconds_keeps_the_hero_on_the_ground_or_carries_it_through_a_gate(float screenDegrees, bool throughGate)
    {
        await using var server = await GameServerLogin.StartDemoAsync(rules: new FightRules { AggroRange = 0 });
        using var boot = new SampleGameBoot(server.Url);
        var f = boot.Fx;
        bool Seen(string line) { lock (f.Lines) return f.Lines.Contains(line); }
        Assert.True(f.Host.StepUntil(() => Seen("MapTour: walking to map 1002"), 9000, 60), boot.Log());

        // a finger on the joystick, 60 pixels off its centre, held there: the player takes over from the tour
        var centre = PointerClicks.CentreOf(PointerClicks.Shown("m_GoJoystickNode"));
        float a = screenDegrees * MathF.PI / 180f;
        var finger = centre + new Vector2(MathF.Sin(a), -MathF.Cos(a)) * 60f;
        PointerInput.Set(0, finger, true);
        try { Hold(boot, f, finger, throughGate, Seen); }
        finally { PointerInput.Reset(); }
    }

    static void Hold(SampleGameBoot boot, ClientFixture f, Vector2 finger, bool throughGate, Func<string, bool> Seen)
    {
        var maps = new HashSet<int>();
        for (int frame = 0; frame < 900; frame++)
        {
            f.Host.Step(1f / 30f);
            if (MainCityModule.GetHero() is not { } hero || GameScene.instance.isBusy) continue;
            var p = hero.cacheTransform.Position;
            maps.Add(MainCityModule.GetCurrentMapId());
            Assert.True(p.Y > -0.5f, $"the hero fell to {p} on map {MainCityModule.GetCurrentMapId()} at frame {frame}:\n" + boot.Log());
        }
        PointerInput.Set(0, finger, false);
        // a gate reached in the last frames finishes its map change
        Assert.True(f.Host.StepUntil(() => MainCityModule.GetHero() != null && !GameScene.instance.isBusy, 900, 60), boot.Log());
        maps.Add(MainCityModule.GetCurrentMapId());
        Assert.True(Seen("MapTour: handed over to the player"), boot.Log());
        Assert.True(f.Host.StepUntil(() => UIPanelMainCity.moveDir == Vector3.Zero, 30, 10), $"the released joystick still steers {UIPanelMainCity.moveDir}");
        var last = MainCityModule.GetHero()!.cacheTransform.Position;
        var size = MainCityModule.GetCurrentMapId() == (int)GameServerMap.TownMapId ? new Vector2(96, 96) : new Vector2(160, 128);
        Assert.InRange(last.X, 0f, size.X);
        Assert.InRange(last.Z, 0f, size.Y);
        Assert.DoesNotContain(f.Lines, l => l.Contains("NavSearch error") || l.Contains("no path") || l.Contains("Exception"));
        Assert.Equal(throughGate, maps.Contains((int)GameServerMap.FieldMapId));
    }

    [Fact]
    public async Task A_character_below_the_floor_is_put_back_on_the_nearest_ground_with_a_warning_naming_it()
    {
        await using var server = await GameServerLogin.StartDemoAsync(rules: new FightRules { AggroRange = 0 });
        using var boot = new SampleGameBoot(server.Url);
        var f = boot.Fx;
        var things = () => MainCityModule.instance!.thingsContainer;
        Assert.True(f.Host.StepUntil(() => MainCityModule.GetHero() != null
            && things().dicCharacters.Values.Any(c => c.info?.type == CharacterType.Monster), 9000, 60), boot.Log());
        Scripting.LuaState.Main!.DoString("MapTour.Update = function() end", "player");
        var hero = MainCityModule.GetHero()!;
        var goblin = things().dicCharacters.Values.First(c => c.info?.type == CharacterType.Monster);

        // the hero dropped past the town's south edge, a goblin sunk through the ground
        hero.cacheTransform.Position = new Vector3(48, -300, -6);
        var g = goblin.cacheTransform.Position;
        goblin.cacheTransform.Position = g with { Y = -40 };
        f.Host.Step(1f / 30f, 2);

        var back = hero.cacheTransform.Position;
        Assert.InRange(back.X, 46f, 50f);
        Assert.InRange(back.Y, -0.1f, 0.5f);
        Assert.InRange(back.Z, 0f, 3f);
        Assert.True(Vector2.Distance(new(g.X, g.Z), new(goblin.cacheTransform.Position.X, goblin.cacheTransform.Position.Z)) < 1.5f);
        Assert.InRange(goblin.cacheTransform.Position.Y, -0.1f, 2f);
        Assert.Contains(f.Lines, l => l.StartsWith("FloorGuard: 艾琳 (10001) was below the map's floor at (48"));
        Assert.Contains(f.Lines, l => l.StartsWith($"FloorGuard: Goblin ({goblin.id}) was below the map's floor"));

        // and it walks on from there
        hero.GotoPosition(new Vector3(48, 0, 30), null, null, null);
        Assert.True(f.Host.StepUntil(() => !hero.isMoving && hero.cacheTransform.Position.Z > 29, 900, 60), boot.Log());
        Assert.DoesNotContain(f.Lines, l => l.Contains("NavSearch error") || l.Contains("Exception"));
    }
}
