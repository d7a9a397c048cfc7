using Engine;
using Tools;

namespace Client.Tests.Story;

/// <summary>The whole boot over the packed samples with the demo game server: the server's task starts the town's plot.</summary>
public class SamplePlotBootTests
{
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
        Assert.True(f.Host.StepUntil(() => StoryModuleLogic.ins.RunningStory?.storyId == 1001, 12000, 60), boot.Log());
        Assert.Contains("Tasks: TASK_MODULE_ADD_TASK 10001", f.Lines);
        // the first node's white screen with its line, the scripts' curtain under it
        f.Host.Step(1 / 30f, 10);
        var screen = GameObject.Find(StoryWindows.blackScreen)!;
        Assert.True(screen.ActiveInHierarchy);
        Assert.Equal("主城的钟声响起……", screen.GetComponent<StoryBlackScreenUI>()!.m_label_content!.text);
        Assert.True(GameObject.Find(StoryModuleLogic.curtainModule)!.ActiveInHierarchy);

        Assert.True(f.Host.StepUntil(() => !StoryModuleLogic.ins.isRuning, 600, 60), boot.Log());
        Assert.True(f.Host.StepUntil(() => Volatile.Read(ref ends) == 1, 300, 60), boot.Log());
        f.Host.Step(1 / 30f, 60);
        Assert.Equal(1, Volatile.Read(ref ends));
        Assert.DoesNotContain(f.Lines, l => l.Contains("Exception"));
    }
}
