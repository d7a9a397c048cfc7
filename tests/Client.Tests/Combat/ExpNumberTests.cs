/*
 * Checks where an experience number starts and which tween type it carries. The constructor enters
 * map 1 and steps until the hero has both a controller and an info, because the test reads one
 * height from each. The test then asks the tips manager for a single number and compares its
 * follow point with a position worked out from the hero's own measurements.
 */
using System.Numerics;
using Client.Tests.World;
using Engine;

namespace Client.Tests.Combat;

/// <summary>The hero's experience gains as floating numbers over the hero of an entered map.</summary>
public sealed class ExpNumberTests : IDisposable
{
    readonly MapWorld w = new();

    public ExpNumberTests()
    {
        w.Enter(1);
        // the hero's model loads on the loader's threads
        Assert.True(w.StepUntil(() => MainCityModule.GetHero() is { characterController: not null, info: not null }), "the hero was not made");
        w.Step(2);
    }

    public void Dispose() => w.Dispose();

    [Fact]
    public void An_experience_number_rises_from_the_middle_of_the_heros_controller_plus_half_its_head_height()
    {
        var hero = MainCityModule.GetHero()!;
        float controller = hero.characterController!.height, head = hero.info!.headY;
        Assert.True(controller > 0 && head > 0);
        DamageTipsManager.ins.ShowExpNumber(120);
        Assert.Equal(1, DamageTipsManager.ins.activeCount);
        var scenes = w.Fx.Host.Scenes;
        // Tips are gathered from the active and the kept scene, inactive ones included; Single
        // below then demands exactly one whose follow object is enabled.
        var tips = scenes.ActiveScene.GetRootGameObjects().Concat(scenes.KeptScene.GetRootGameObjects())
            .SelectMany(g => g.GetComponentsInChildren<DamageTips>(true)).ToList();
        var tip = tips.Single(d => d.follow3DObj is { Enabled: true });
        Assert.Equal(DamageTweenType.Exp, tip.tweenType);
        var expected = hero.cacheTransform.Position + new Vector3(0, controller * 0.5f + head * 0.5f, 0);
        Assert.True(Vector3.Distance(expected, tip.follow3DObj!.followPosition) < 1e-4f, $"at {tip.follow3DObj.followPosition}, expected {expected}");
    }
}
