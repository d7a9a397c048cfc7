using System.Numerics;
using Engine;
using Tools;

namespace Client.Tests.Combat;

/// <summary>
/// The sample hero's skills cast from the skill buttons in the booted game, in the field: the bolt (speech, a
/// bullet, a camera shake where it lands), the leap (a camera zoom, a jump onto the target, a shake on landing) and
/// the blade fan's arc, each with its sounds packed; the map's music plays.
/// </summary>
public class SampleSkillBootTests
{
    [Fact]
    public async Task The_bolt_the_leap_and_the_blade_fan_play_their_speech_bullet_shakes_zoom_jump_and_arc()
    {
        await using var server = await GameServerLogin.StartDemoAsync(rules: new FightRules { AggroRange = 0 });
        using var boot = new SampleGameBoot(server.Url);
        var f = boot.Fx;
        var hero = boot.PlayInField();
        Assert.True(f.Host.StepUntil(() => !hero.isMoving, 600, 60), boot.Log());
        // the field's music, which its map row names, plays on its group
        Assert.Contains("MapMusic: Sound/BGM/field.kbnd", f.Lines);
        Assert.True(f.Host.StepUntil(() => SoundManager.GroupSourceOf("Sound/BGM/field.kbnd")?.clip?.name == "field", 300, 30), boot.Log());
        var logic = (GameSceneLogic)MainCityModule.instance!.sceneLogic!;
        var shake = CameraController.ins!.cameraShake;
        float Ground() => BattleTools.GetGroundHeight(hero.cacheTransform.Position.X, hero.cacheTransform.Position.Z);
        void Press(string button)
        {
            var at = PointerClicks.CentreOf(PointerClicks.Shown(button));
            PointerInput.Set(0, at, true);
            f.Host.Step(1f / 30);
            PointerInput.Set(0, at, false);
            f.Host.Step(1f / 30);
        }

        // the bolt: the Target button focuses, the third skill button casts
        PointerClicks.Click(f, PointerClicks.Shown("BtnChangeTarget"));
        var target = FightControl.GetFightRole(UseSkillHelpControl.Of(hero).focusTargetId)!;
        Assert.NotNull(target);
        Press("SkillNode/skillUseNode_3");
        bool bullet = false, shook = false;
        Assert.True(f.Host.StepUntil(() =>
        {
            bullet |= GameObject.Find("Bullet") is { ActiveInHierarchy: true };
            shook |= shake.shakeTime > 0;
            return bullet && shook;
        }, 300, 60), $"bullet {bullet}, shake {shook}: " + boot.Log());
        Assert.True(logic.m_playerDialogLogic.m_dicDialogData.ContainsKey(hero.id), "the hero's speech bubble");
        f.Host.StepUntil(() => !hero.skillControl!.isRuning && shake.shakeTime <= 0, 300, 30);

        // the leap, once its cooldown allows: the camera draws back, the hero rises and lands on its target
        f.Host.Step(1f / 30f, 15);
        bool zoomed = false;
        float highest = 0f;
        shook = false;
        Press("SkillNode/skillUseNode_4");
        Assert.True(f.Host.StepUntil(() =>
        {
            zoomed |= CameraAnimator.instance is { isChangeCamera: true };
            highest = MathF.Max(highest, hero.cacheTransform.Position.Y - Ground());
            shook |= shake.shakeTime > 0;
            return zoomed && shook && !hero.skillControl!.isRuning;
        }, 300, 60), $"zoom {zoomed}, height {highest}, shake {shook}: " + boot.Log());
        Assert.True(highest > 1f, $"the leap rose {highest}");
        Assert.True(f.Host.StepUntil(() => CameraAnimator.instance is not { isChangeCamera: true }, 120, 30), "the camera came back");

        // the blade fan's key aims at the nearest enemy: the hero arcs to the aimed point
        f.Host.Step(1f / 30f, 15);
        highest = 0f;
        PointerInput.keysPressed.Add(SkillKeys.KeyThree);
        Assert.True(f.Host.StepUntil(() =>
        {
            if (hero.skillControl?.CurRuningSkillId == 202000001) highest = MathF.Max(highest, hero.cacheTransform.Position.Y - Ground());
            return highest > 0 && !hero.skillControl!.isRuning;
        }, 300, 60), "the blade fan: " + boot.Log());
        Assert.True(highest > 0.4f, $"the blade fan's arc rose {highest}");
        Assert.DoesNotContain(f.Lines, l => l.Contains("载入失败") || l.Contains("Exception") || l.Contains("不存在"));
    }
}
