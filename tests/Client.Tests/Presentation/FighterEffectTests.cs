/*
 * Checks what attached effects take from a fighter: the position of its heart and foot bones and
 * the layer of its model. Each test makes a character in a loaded field, then changes its scale or
 * visibility and reads the result from the effect logic or from the effect's own object.
 */
using System.Numerics;
using Client.Tests.Characters;
using ConfigData;
using Engine;

namespace Client.Tests.Presentation;

/// <summary>The effect registry of a real fight character reads its model container: heart height by model scale, display layer.</summary>
public sealed class FighterEffectTests : IDisposable
{
    readonly FighterWorld f = new();

    public FighterEffectTests() => f.LoadField();

    public void Dispose()
    {
        // The config cache is static, so the hero template put there by the bone test would
        // outlive the world and reach later tests.
        ConfigManager.dbCache.Remove(typeof(herotemplate));
        f.Dispose();
    }

    /// <summary>
    /// In the first row 1.5 × 1.2 = 1.8 and the head height plays no part. In the second, a heart
    /// height of 0 counts as not given: 0.7 × 2.5 × 1.2 = 2.1.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 2.5f, 1.8f)]   // the template's heart height × the model scale
    [InlineData(0f, 2.5f, 2.1f)]     // no template heart: 0.7 × the head height × the model scale
    public void The_heart_bone_stands_above_the_root_by_the_model_scale(float heartY, float headY, float above)
    {
        // The key 8 must match the heroTmpId set below, since the character finds its template
        // through that id.
        ConfigManager.dbCache[typeof(herotemplate)] = new Dictionary<int, herotemplate> { [8] = new() { id = 8, heartY = heartY, Scale = 1 } };
        var info = FighterWorld.Info(3, CharacterType.Monster);
        info.heroTmpId = 8;
        info.headY = headY;
        var c = f.Make<DummyCharacter>(info, "hero", 60, 30);
        c.UpdateModelScale(1.2f);
        var logic = c.GetEffectLogic()!;
        var root = c.container!.Transform.Position;
        Assert.Equal(root.Y + above, logic.GetBonePos(EffectLogic.HeartBoneName).Y, 3);
        Assert.Same(c.container.Transform, logic.FindBone(EffectLogic.FootBoneName));
    }

    /// <summary>
    /// The effect takes the body's layer when it is attached and must follow each later change.
    /// Hiding works by layer, so an effect left on its old layer would float visibly where the body
    /// has vanished.
    /// </summary>
    [Fact]
    public void An_effect_on_the_body_is_hidden_with_it_while_a_skill_hides_the_body()
    {
        var c = f.Make<DummyCharacter>(FighterWorld.Info(3, CharacterType.Monster), "hero", 60, 30);
        var bind = BindInfo.Create();
        bind.boneName = "Head";
        var ef = EffectManager.ins.AddEffectToRole("aura", c, bind, -1, true)!;
        Assert.Equal(c.container!.Layer, ef.GameObject.Layer);
        c.isAvatarShow_Fight = false;
        Assert.Equal(Layers.NameToLayer(BattleTools.layer_Hide), ef.GameObject.Layer);
        c.isAvatarShow_Fight = true;
        Assert.Equal(Layers.NameToLayer(BattleTools.layer_Default), ef.GameObject.Layer);
    }
}
