/*
 * Ends short plots and checks what their finish callback does, by backType, and what a skip
 * request from the scripts does. A test logs in with a table holding plot 7, then fires its click
 * trigger with the matching UID. A plot of duration 0 ends inside that click, so its results can
 * be read without stepping the clock. The module group is initialised before the login in each
 * test.
 */
using System.Numerics;
using com.fenwo.proto;
using Client.Tests.Resources;
using static Client.Tests.Worlds.StoryWorld;

namespace Client.Tests.Story;

[Collection(EngineCollection.Name)]
public sealed class StoryCallbackTests : IDisposable
{
    readonly StoryWorld w = new();
    static StoryModuleLogic M => StoryModuleLogic.ins;

    public StoryCallbackTests() => new StoryModuleGroup().Init();

    public void Dispose() => w.Dispose();

    /// <summary>
    /// Fills in the callback on the plot it is given and returns the same object, so it can wrap
    /// Plot inside Table.
    /// </summary>
    static SingleStoryProto Back(SingleStoryProto plot, int backType, int continueTaskId = 0, params float[] heroPos)
    {
        plot.callback = new FinishCallBackProto { backType = backType, continueTaskId = continueTaskId };
        plot.callback.heroPos.AddRange(heroPos);
        return plot;
    }

    static int Queued => GameNetWork.GetInstance(GameNetWork.NormalKey).cacheSendQueue.Count;

    [Fact]
    public void A_plot_telling_the_server_sends_2098_once_per_login()
    {
        w.Login(Table(Back(Plot(7, Click(9, 2), 0), 5)));
        int before = Queued;
        w.Bus(StoryEventConst.TRIGGER_CLICK_OBJECT, new UID(9, 2));
        w.Bus(StoryEventConst.TRIGGER_CLICK_OBJECT, new UID(9, 2));
        Assert.Equal(2, w.Count(NoticeConst.STORY_PLAY_END_WITH_STORYID));
        // The plot ends twice, but the second end queues nothing, so the queue grows by one.
        Assert.Equal(before + 1, Queued);
    }

    [Fact]
    public void A_walk_back_stops_the_hero_and_the_scripts_continue_the_task()
    {
        using var lua = new LuaMainState();
        lua.Start();
        lua.DoString("continued = {} function LuaPort_ContinueTaskByTaskID(id) continued[#continued + 1] = id end", "story");
        // Callback type 3 continues task 12, and 5, 0, 5 is the hero's walk-back point.
        w.Login(Table(Back(Plot(7, Click(9, 2), 0), 3, 12, 5, 0, 5)));
        w.Hero.moveControl.Stop();
        w.Bus(StoryEventConst.TRIGGER_CLICK_OBJECT, new UID(9, 2));
        Assert.Equal(12.0, lua.DoString("return continued[1]", "story")[0]);
        Assert.False(w.Hero.stateControl.GetState(EnumState.State_ContControl));
    }

    [Fact]
    public void The_scripts_skip_only_a_running_plot()
    {
        w.Login(Table(Plot(7, Click(9, 2), 1000)));
        // No plot runs yet, so this request must not produce an end notice.
        AppFacade.instance!.SendNotification(NoticeConst.STORY_SKIP_CURR_STORY_TO_CS);
        Assert.Equal(0, w.Count(NoticeConst.STORY_PLAY_END_WITH_STORYID));
        w.Bus(StoryEventConst.TRIGGER_CLICK_OBJECT, new UID(9, 2));
        AppFacade.instance!.SendNotification(NoticeConst.STORY_SKIP_CURR_STORY_TO_CS);
        Assert.False(M.isRuning);
        Assert.Equal(1, w.Count(NoticeConst.STORY_PLAY_END_WITH_STORYID));
    }
}
