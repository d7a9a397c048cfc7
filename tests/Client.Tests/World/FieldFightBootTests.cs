using System.Numerics;
using Engine;
using Tools;

namespace Client.Tests.World;

/// <summary>
/// The booted sample game in the field against the demo server: the hero's strikes lower a goblin's bar hit by hit,
/// the goblins strike back, the hero falls, the scripts' prompt asks for the revival and the hero stands again.
/// </summary>
public class FieldFightBootTests
{
    static FightCharacter NearestMonster(HeroCharacter hero) =>
        MainCityModule.instance!.thingsContainer.dicCharacters.Values.OfType<FightCharacter>()
            .Where(c => c.info?.type == CharacterType.Monster && !c.isDead)
            .OrderBy(c => Vector3.Distance(c.cacheTransform.Position, hero.cacheTransform.Position)).First();

    [Fact]
    public async Task Each_strike_shows_with_the_goblins_bar_already_lowered_and_the_third_kills_it()
    {
        await using var server = await GameServerLogin.StartDemoAsync();
        using var boot = new SampleGameBoot(server.Url);
        var f = boot.Fx;
        var hero = boot.PlayInField();
        var things = MainCityModule.instance!.thingsContainer;
        var heads = ((GameSceneLogic)MainCityModule.instance.sceneLogic!).m_head3DLogic;
        var goblin = NearestMonster(hero);
        Assert.Equal(GameServerSkill.MonsterHp, ((CCharacterInfo_Fight)goblin.info!).maxHp);
        var bar = ((UICharacterHeadPanelHp)heads.GetCharacterHeadPanel(goblin.id)!).m_barHp!;
        Assert.Equal(1f, bar.value);

        // the bar as each hit is shown (the hit event reaches the panel, then this listener)
        var atHits = new List<(float bar, double hp, bool dead)>();
        BaseSceneLogic.sceneEventDispatcher.AddEventListener(HitScript.SkillHitEvent, e =>
        {
            if (e.data is map.HpChangeNewNtf h && h.playerID == goblin.id)
                atHits.Add((bar.value, ((CCharacterInfo_Fight)goblin.info!).hp, h.dead));
        });
        // up to the goblin, then the normal attack key, pressed as a player would until the goblin falls
        var near = goblin.cacheTransform.Position;
        hero.GotoPosition(near + Vector3.Normalize(hero.cacheTransform.Position - near) * 1.5f, null, null, null);
        Assert.True(f.Host.StepUntil(() => !hero.isMoving, 600, 60), boot.Log());
        for (int press = 0; press < 120 && atHits.Count < 3; press++)
        {
            PointerInput.keysPressed.Add(SkillKeys.KeyOne);
            f.Host.Step(1 / 30f);
            f.Host.StepUntil(() => atHits.Count > 0 && atHits[^1].dead, 15, 60);
        }
        Assert.True(atHits.Count == 3, $"{atHits.Count} hits: " + boot.Log());
        // the killing hit comes before its value 0, which kills the goblin
        Assert.Equal([180d, 60d, 60d], atHits.Select(h => h.hp));
        Assert.Equal(0.6f, atHits[0].bar, 3);
        Assert.Equal(0.2f, atHits[1].bar, 3);
        Assert.Equal([false, false, true], atHits.Select(h => h.dead));
        Assert.True(f.Host.StepUntil(() => goblin.isDead, 60, 60), boot.Log());
        Assert.False(hero.isDead);
        Assert.DoesNotContain(f.Lines, l => l.Contains("Exception") || l.Contains("技能配置不存在"));
    }

    [Fact]
    public async Task Shadow_step_at_the_focused_enemy_dashes_the_hero_up_to_it()
    {
        // goblins that let the hero come (and stay out of the way)
        await using var server = await GameServerLogin.StartDemoAsync(rules: new FightRules { AggroRange = 0 });
        using var boot = new SampleGameBoot(server.Url);
        var f = boot.Fx;
        var hero = boot.PlayInField();
        Assert.True(f.Host.StepUntil(() => !hero.isMoving, 600, 60), boot.Log());
        // the Target button focuses the nearest enemy, Shadow Step's key dashes at it
        PointerClicks.Click(f, PointerClicks.Shown("BtnChangeTarget"));
        var target = FightControl.GetFightRole(UseSkillHelpControl.Of(hero).focusTargetId)!;
        Assert.NotNull(target);
        Assert.InRange(Flat(hero.cacheTransform.Position, target.cacheTransform.Position), 2.5f, 12f);
        PointerInput.keysPressed.Add(SkillKeys.KeyTwo);
        Assert.True(f.Host.StepUntil(() => hero.skillControl!.isRuning, 60, 30), boot.Log());
        Assert.True(f.Host.StepUntil(() => !hero.skillControl!.isRuning, 120, 30), boot.Log());
        // a step short of the target (which may have walked on a little meanwhile)
        Assert.InRange(Flat(hero.cacheTransform.Position, target.cacheTransform.Position), 0.3f, 2.5f);
        Assert.DoesNotContain(f.Lines, l => l.Contains("Exception"));
    }

    static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new(a.X, a.Z), new(b.X, b.Z));

    [Fact]
    public async Task The_goblins_strike_the_hero_down_and_the_prompts_button_revives_it_where_it_fell()
    {
        // goblins that notice the hero at once and fell it in three strikes
        var rules = new FightRules { AggroRange = 30, MonsterDamage = 300, AttackSeconds = 1 };
        await using var server = await GameServerLogin.StartDemoAsync(rules: rules);
        using var boot = new SampleGameBoot(server.Url);
        var f = boot.Fx;
        var hero = boot.PlayInField();
        var heroHits = new List<long>();
        BaseSceneLogic.sceneEventDispatcher.AddEventListener(HitScript.SkillHitEvent, e =>
        {
            if (e.data is map.HpChangeNewNtf h && h.playerID == hero.id) heroHits.Add(h.changeHp);
        });

        Assert.True(f.Host.StepUntil(() => hero.isDead, 30000, 30), $"hero hp {hero.characterInfo?.hp}, hits {heroHits.Count}: " + boot.Log());
        Assert.Equal([-300L, -300L, -300L], heroHits);
        Assert.Equal(0, hero.characterInfo!.hp);
        Assert.Equal(0d, Convert.ToDouble(Scripting.LuaState.Main!.DoString("return Player.hp", "hp")[0]));
        Assert.Contains("Relive: the hero fell", f.Lines);
        var at = hero.cacheTransform.Position;
        f.Host.Step(1 / 30f, 5);
        Assert.Equal("Dead", hero.avatarControl?.curAnimationName);

        // the prompt's button asks the server, whose revival brings the hero back with full health where it fell
        PointerClicks.Click(f, PointerClicks.Shown("Button_Relive"));
        Assert.True(f.Host.StepUntil(() => !hero.isDead, 300, 60), boot.Log());
        Assert.Equal(860, hero.characterInfo!.hp);
        Assert.True(Vector2.Distance(new(at.X, at.Z), new(hero.cacheTransform.Position.X, hero.cacheTransform.Position.Z)) < 1.5f, $"fell at {at}, stands at {hero.cacheTransform.Position}");
        Assert.True(f.Host.StepUntil(() => f.Lines.Contains("Relive: the hero is back"), 30, 60), boot.Log());
        f.Host.Step(1 / 30f, 3);
        Assert.False(GameObject.Find("Button_Relive") is { ActiveInHierarchy: true }, "the prompt closed");
        Assert.Equal(3, heroHits.Count);

        // and it walks again
        var to = hero.cacheTransform.Position + new Vector3(3, 0, 0);
        hero.GotoPosition(to, null, null, null);
        Assert.True(f.Host.StepUntil(() => hero.isMoving, 30, 60), boot.Log());
        Assert.DoesNotContain(f.Lines, l => l.Contains("Exception"));
    }
}
