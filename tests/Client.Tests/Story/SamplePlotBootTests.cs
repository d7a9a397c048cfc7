using Engine;
using Tools;

namespace Client.Tests.Story;

/// <summary>The whole boot over the packed samples with the demo game server: the server's task starts the town's plot.</summary>
public class SamplePlotBootTests
{
    sealed class Heard(params string[] names) : Facade.Mediator("SamplePlotHeard")
    {
        public readonly List<string> Got = new();
        public override IEnumerable<string> ListNotificationInterests() => names;
        public override void HandleNotification(Facade.INotification n) => Got.Add(n.Name);
    }

    [Fact]
    public async Task The_task_the_server_hands_over_in_the_town_plays_the_sample_plot_once_and_reports_its_end()
    {
        await using var server = await GameServerLogin.StartDemoAsync();
        int ends = 0;
        server.On(NetConst.MSG_CG_PLAY_ANIMATION_FINISH, (_, frame) =>
        {
            if (Protocol.ProtoCodec.Decode<role.playAnimation>(frame.Payload).id == 1001) Interlocked.Increment(ref ends);
        });
        using var boot = new SampleGameBoot(server.Url);
        var f = boot.Fx;
        var main = GameVars.mainCamera ?? Camera.main!;
        int story = Layers.NameToLayer(BattleTools.layer_Story);
        Assert.Equal(GameLayer.STORY_PLOT, story);
        Assert.True(f.Host.StepUntil(() => StoryModuleLogic.ins.RunningStory?.storyId == 1001, 12000, 60), boot.Log());
        Assert.Contains("Tasks: TASK_MODULE_ADD_TASK 10001", f.Lines);
        // the first node's white screen with its line, the scripts' curtain under it
        f.Host.Step(1 / 30f, 10);
        var screen = GameObject.Find(StoryWindows.blackScreen)!;
        Assert.True(screen.ActiveInHierarchy);
        Assert.Equal("主城的钟声响起……", screen.GetComponent<StoryBlackScreenUI>()!.m_label_content!.text);
        Assert.True(GameObject.Find(StoryModuleLogic.curtainModule)!.ActiveInHierarchy);
        // the plot's interface node hides the window containers: the combat controls leave the interface camera's
        // layers (no touch reaches them, nothing draws), the curtain and the white screen stay
        var controls = (ControlUI)ModuleManager.instance.dicModules[ControlUI.MODULE_NAME];
        Assert.Equal(GameLayer.HIDE, controls.GameObject.Layer);
        Assert.NotEqual(GameLayer.HIDE, screen.Layer);
        Assert.NotEqual(GameLayer.HIDE, GameObject.Find(StoryModuleLogic.curtainModule)!.Layer);
        // no skill key acts, and overhead names are off the interface camera
        var requests = new Heard(NoticeConst.WANT_USE_SKILL_BY_KEY);
        AppFacade.instance!.RegisterMediator(requests);
        PointerInput.keysPressed.Add(SkillKeys.KeyOne);
        f.Host.Step(1 / 30f);
        AppFacade.instance.RemoveMediator(requests.MediatorName);
        Assert.Empty(requests.Got);
        Assert.False(GameVars.uiCamera!.Draws(GameLayer.PLAYER_NAME));
        Assert.Equal(0, SceneCharacterHead3DLogic.TfUIElementNode.GameObject.GetComponent<WorldSpacePanelDrawer>()!.lastWidgetCount);

        // story mode: the main camera sees the story layer but not "Default"
        main = GameVars.mainCamera!;
        Assert.True(main.Draws(story));
        Assert.False(main.Draws(0));
        Assert.True(main.Draws(GameLayer.CHARACTER) && main.Draws(GameLayer.GROUND));

        // the village elder, made from the sample hero-template row, shows its body model on the story layer and walks
        Assert.True(f.Host.StepUntil(() => StoryCityModule.ins?.GetObject(21) != null, 600, 60), boot.Log());
        var elder = (FightCharacter)StoryCityModule.ins!.GetObject(21)!;
        var born = elder.Transform.Position;
        Assert.True(f.Host.StepUntil(() => elder.avatarControl is AvatarControlComplex { isReady: true }, 300, 60), boot.Log());
        var body = ((AvatarControlComplex)elder.avatarControl!).curAvatarMain!;
        Assert.True(body.Transform.IsChildOf(elder.container!.Transform));
        var skin = elder.container!.GetComponentsInChildren<SkinnedMeshRenderer>();
        Assert.NotEmpty(skin);
        Assert.All(skin, r => Assert.Equal(story, r.GameObject.Layer));
        Assert.DoesNotContain(f.Lines, l => l.Contains("载入失败") && l.Contains("AvatarRes"));
        f.Host.Step(1 / 30f, 20);
        Assert.True(elder.isMoving, "the elder walks");
        Assert.NotEqual(born, elder.Transform.Position);

        Assert.True(f.Host.StepUntil(() => !StoryModuleLogic.ins.isRuning, 600, 60), boot.Log());
        // out of story mode: the story layer hidden; "Default" again once the stage the scripts play next is off
        Assert.False(main.Draws(story));
        Assert.True(f.Host.StepUntil(() => main.Draws(0), 400, 60), boot.Log());
        Assert.Equal(GameLayer.UI_LAYER, controls.GameObject.Layer);
        Assert.True(GameVars.uiCamera!.Draws(GameLayer.PLAYER_NAME));
        Assert.True(f.Host.StepUntil(() => Volatile.Read(ref ends) == 1, 300, 60), boot.Log());
        f.Host.Step(1 / 30f, 60);
        Assert.Equal(1, Volatile.Read(ref ends));
        Assert.DoesNotContain(f.Lines, l => l.Contains("Exception"));
    }

    [Fact]
    public async Task After_the_town_plot_the_scripts_open_the_stage_module_and_play_the_sample_animation_plot_to_its_stop()
    {
        await using var server = await GameServerLogin.StartDemoAsync();
        using var boot = new SampleGameBoot(server.Url);
        var f = boot.Fx;
        // the runner reads its table on first use: not before the stage exists
        Assert.True(f.Host.StepUntil(() => AnimationModule.ins != null && AnimationModuleLogic.ins.runningAniLogic?.animationId == 2001, 15000, 90), boot.Log());
        Assert.True(StoryModuleLogic.ins.RunningStory == null);
        var stage = AnimationModule.ins!;
        Assert.Same(stage, ModuleManager.instance.dicModules["AnimationModule"]);
        Assert.True(stage.camera!.Enabled);
        f.Host.Step(1 / 30f, 10);
        var things = stage.ThingsContainer;
        var elder = things.GetCharacter(21)!;
        var wolf = things.GetCharacter(22)!;
        Assert.Equal(AnimationThingsContainer.AnimationLayer, elder.GameObject.Layer);
        Assert.Same(things.thingContainer, wolf.Transform.Parent);
        Assert.True(stage.camera.Draws(AnimationThingsContainer.AnimationLayer));
        // the scripts stop it after its hold: the stage switches off and empties
        Assert.True(f.Host.StepUntil(() => AnimationModuleLogic.ins.runningAniLogic == null, 400, 60), boot.Log());
        Assert.False(stage.camera.Enabled);
        f.Host.Step(1 / 30f, 2);
        Assert.Empty(things.dicCharacters);
        Assert.DoesNotContain(f.Lines, l => l.Contains("Exception") || l.Contains("No Such Animation"));
    }
}
