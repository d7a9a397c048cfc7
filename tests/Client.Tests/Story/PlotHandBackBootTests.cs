using System.Numerics;
using Engine;
using Tools;

namespace Client.Tests.Story;

/// <summary>The end of the town plot in the booted sample game: the hero comes back standing and steerable, and the stage after it is the whole picture only while it plays.</summary>
public class PlotHandBackBootTests
{
    [Fact]
    public async Task The_town_plot_hands_the_hero_back_standing_and_steerable_and_the_stage_shows_alone_only_while_it_plays()
    {
        await using var server = await GameServerLogin.StartDemoAsync();
        using var boot = new SampleGameBoot(server.Url);
        var f = boot.Fx;
        Assert.True(f.Host.StepUntil(() => StoryModuleLogic.ins.RunningStory?.storyId == 1001, 12000, 60), boot.Log());
        var hero = MainCityModule.GetHero()!;
        // held during the plot: not walking, not running in place
        f.Host.Step(1 / 30f, 5);
        Assert.False(hero.isMoving);
        Assert.Contains(hero.curAnimationName, new[] { FightCharacter.ActStand, FightCharacter.ActStandIdle });
        Assert.True(hero.stateControl.GetState(EnumState.State_ContControl));

        // the stage after the plot: the map, its names and the controls hidden under the curtain
        Assert.True(f.Host.StepUntil(() => AnimationModuleLogic.ins.runningAniLogic?.animationId == 2001, 900, 60), boot.Log());
        f.Host.Step(1 / 30f, 3);
        var main = GameVars.mainCamera!;
        var ui = GameVars.uiCamera!;
        var controls = (ControlUI)ModuleManager.instance.dicModules[ControlUI.MODULE_NAME];
        Assert.True(AnimationModule.ins!.camera!.Enabled);
        Assert.Equal(0, main.cullingMask);
        Assert.False(ui.Draws(GameLayer.PLAYER_NAME));
        Assert.Equal(GameLayer.HIDE, controls.GameObject.Layer);
        Assert.True(GameObject.Find(StoryModuleLogic.curtainModule)!.ActiveInHierarchy);

        Assert.True(f.Host.StepUntil(() => AnimationModuleLogic.ins.runningAniLogic == null, 400, 60), boot.Log());
        f.Host.Step(1 / 30f, 3);
        Assert.False(AnimationModule.ins!.camera!.Enabled);
        Assert.True(main.Draws(0));
        Assert.True(ui.Draws(GameLayer.PLAYER_NAME));
        Assert.Equal(GameLayer.UI_LAYER, controls.GameObject.Layer);
        Assert.False(GameObject.Find(StoryModuleLogic.curtainModule)?.ActiveInHierarchy ?? false);

        // standing and in the player's hands: the joystick held up walks it, its release stands it again
        Assert.False(hero.isMoving);
        Assert.Contains(hero.curAnimationName, new[] { FightCharacter.ActStand, FightCharacter.ActStandIdle });
        Assert.False(hero.stateControl.GetState(EnumState.State_ContControl));
        var from = hero.Transform.Position;
        try
        {
            AppFacade.instance!.SendNotification(ControlUICommand.CONTROL_CHANGE_JGGOLE_POINT_POS, new Vector3(0, 1, 0));
            f.Host.Step(1 / 30f, 20);
            Assert.True(hero.isMoving);
            Assert.True(Vector3.Distance(from, hero.Transform.Position) > 1f, boot.Log());
        }
        finally { AppFacade.instance!.SendNotification(ControlUICommand.CONTROL_CHANGE_JGGOLE_POINT_POS, Vector3.Zero); }
        f.Host.Step(1 / 30f, 5);
        Assert.False(hero.isMoving);
        Assert.Contains(hero.curAnimationName, new[] { FightCharacter.ActStand, FightCharacter.ActStandIdle });
        Assert.DoesNotContain(f.Lines, l => l.Contains("Exception"));
    }
}
