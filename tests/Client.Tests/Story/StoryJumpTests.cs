/*
 * Checks that a story jump notice, sent while only animation plot 5 runs, cancels that plot's
 * delayed nodes solely when its second argument is true.
 */
using Engine;
using Client.Tests.Resources;
using static Client.Tests.Worlds.AnimationWorld;

namespace Client.Tests.Story;

[Collection(EngineCollection.Name)]
public sealed class StoryJumpTests : IDisposable
{
    const string Dialog = "动画暂时不支持对话，如需支持请联系程序";
    readonly AnimationWorld a = new();

    public void Dispose() => a.Dispose();

    /// <summary>
    /// True drops the pending node, so its dialog line is not logged; false and a missing flag both
    /// leave it to run once.
    /// </summary>
    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    [InlineData(null, 1)]
    public void The_story_jump_cancels_the_animation_plots_delayed_nodes_only_when_asked(bool? clear, int dialogs)
    {
        var city = new GameObject("StoryCityModule").AddComponent<StoryCityModule>();
        city.moduleName = StoryCityModule.MODULE_NAME;
        city.TriggerModuleAwake();
        city.RegisterMediator();
        a.With(Plot(5, Node(1, 0, 4, n => n.delayTime = 500), Node(2, -1)));
        L.StartOnAnimation(5, 0);
        Assert.DoesNotContain(Dialog, a.W.Lines);
        // no story plot runs: the jump itself does nothing, the flag still reaches the animation plot
        a.Send(NoticeConst.STORY_MODULE_NODE_JUMP_BY_NODE_ID, clear is { } c ? a.Table(1, c) : a.Table(1));
        // 0.6 s passes the node's 500 ms delay, so a node that was not cancelled has run by now.
        a.W.Step(0.6f);
        Assert.Equal(dialogs, a.W.Lines.Count(l => l == Dialog));
        Assert.True(L.runningAniLogic!.isRunning);
    }
}
