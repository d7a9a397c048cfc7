/*
 * Boots the whole sample game against a demo server, casts one skill by clicking its button, and
 * follows the bolt frame by frame to see that its glow effect is there from the start. The order
 * matters: the hero must stand still, then a target is chosen, then the skill is pressed.
 */
using System.Numerics;
using Engine;
using Tools;

namespace Client.Tests.Combat;

/// <summary>The sample bolt's glow, on the first cast of a run: the booted game in the field, the skill button pressed.</summary>
public class SampleBoltGlowBootTests
{
    [Fact]
    public async Task The_first_bolt_of_a_run_carries_its_glow_while_it_flies()
    {
        await using var server = await GameServerLogin.StartDemoAsync(rules: new FightRules { AggroRange = 0 });
        using var boot = new SampleGameBoot(server.Url);
        var f = boot.Fx;
        var hero = boot.PlayInField();
        Assert.True(f.Host.StepUntil(() => !hero.isMoving, 600, 60), boot.Log());
        // An empty pool proves that the glow has not been loaded yet, so the cast really tests the
        // first load.
        Assert.Equal(0, EffectManager.ins.PoolCount("loop"));

        PointerClicks.Click(f, PointerClicks.Shown("BtnChangeTarget"));
        Assert.NotNull(FightControl.GetFightRole(UseSkillHelpControl.Of(hero).focusTargetId));
        var at = PointerClicks.CentreOf(PointerClicks.Shown("SkillNode/skillUseNode_3"));
        PointerInput.Set(0, at, true);
        // A frame between press and release lets the game see the button go down.
        f.Host.Step(1f / 30);
        PointerInput.Set(0, at, false);
        var things = MainCityModule.instance!.thingsContainer;
        BulletThing? bolt = null;
        Assert.True(f.Host.StepUntil(() => (bolt = things.dicLocalBullets.Values.FirstOrDefault()) != null, 300, 60), boot.Log());

        // Gives null for a dead bolt or one without the effect; SingleOrDefault throws if a bolt
        // carries two.
        EffectThing? Glow() => bolt!.IsAlive
            ? bolt.GameObject.GetComponentsInChildren<EffectThing>().SingleOrDefault(e => (string)e.GetCacheKey() == "loop") : null;
        // every frame of the flight: the glow is on the bullet, made and shown, from the bullet's first frame on
        var start = bolt!.Transform.Position;
        int frames = 0, shown = 0;
        float flown = 0;
        var missing = new List<string>();
        // Looks before stepping, so the bolt's first frame is included. The limit of 300 frames
        // ends the loop if the bolt never dies.
        while (bolt.IsAlive && frames < 300)
        {
            var glow = Glow();
            if (glow is { isLoaded: true, effectObj.ActiveInHierarchy: true }) shown++;
            else missing.Add($"frame {frames}: {(glow == null ? "no glow" : "glow not loaded")}");
            flown = MathF.Max(flown, Vector3.Distance(start, bolt.Transform.Position));
            f.Host.Step(1f / 30);
            frames++;
        }
        // Guards the next check: a bolt that vanished at once would have no missing frames and
        // pass without having flown.
        Assert.True(flown > 1f, $"the bolt flew {flown}");
        Assert.True(missing.Count == 0, $"{shown} of {frames} frames with the glow; " + string.Join(", ", missing) + "\n" + boot.Log());
    }
}
