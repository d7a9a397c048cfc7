/*
 * Drives the story plots through a StoryWorld: a test logs in with a plot table, sends trigger
 * events over the story bus, steps the clock, then reads the logged node lines, the recorded
 * notices and the state of the StoryModuleLogic singleton. Login has to come before the trigger,
 * because it builds the runners that listen. Times in a plot are milliseconds while Step takes
 * seconds. The second class plays a plot from the packed sample tables instead of a hand-made one.
 */
using System.Numerics;
using com.fenwo.proto;
using Engine;
using Client.Tests.Resources;
using static Client.Tests.Worlds.StoryWorld;

namespace Client.Tests.Story;

/// <summary>
/// The runners and preferences are static state, so the shared collection keeps these tests from
/// running in parallel with others in it. xUnit builds a new instance, and so a new StoryWorld, for
/// each test case.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class StoryPlotTests : IDisposable
{
    readonly StoryWorld w = new();
    static StoryModuleLogic M => StoryModuleLogic.ins;

    public void Dispose() => w.Dispose();

    [Fact]
    public void Nodes_start_at_the_sum_of_the_times_before_them_and_the_plot_ends_after_the_last()
    {
        // The starts are running sums: node 1 at 0, node 2 at 1000, node 3 at 1000 + 0 = 1000, and
        // the end at 1000 + 0 + 2000 = 3000 ms. The steps below land just before and just after
        // those points.
        w.Login(Table(Plot(7, Task(500, 1), 1000, 0, 2000)));
        w.Bus(StoryEventConst.TRIGGER_TASK_START, 500L);
        Assert.Equal(["执行节点 id : 1"], w.NodeLines);
        Assert.True(M.isRuning);
        Assert.Equal(7, M.RunningStory!.storyId);
        w.Step(0.9f);
        Assert.Single(w.NodeLines);
        w.Step(0.2f);                            // 1.1 s: nodes 2 and 3 together
        Assert.Equal(3, w.NodeLines.Count);
        w.Step(1.8f);                            // 2.9 s
        Assert.True(M.isRuning);
        w.Step(0.2f);                            // 3.1 s
        Assert.False(M.isRuning);
        Assert.Equal(1, w.Count(NoticeConst.STORY_PLAY_END_WITH_STORYID));
        Assert.Equal(1, w.Count(NoticeConst.STORY_MODULE_CALL_BACK_NOTIFY_SERVER));
    }

    [Fact]
    public void Story_mode_holds_the_hero_and_opens_the_curtain_until_the_end()
    {
        w.Login(Table(Plot(7, Task(500, 1), 1000)));
        // The task id is sent as text here, and as a long or an int in other tests; the trigger
        // has to match it in each form.
        w.Bus(StoryEventConst.TRIGGER_TASK_START, "500");
        Assert.True(w.Hero.stateControl.GetState(EnumState.State_ContControl));
        var open = Assert.IsType<ModuleParams>(w.Notices.First(n => n.name == NoticeConst.HANDLE_MODULE).body);
        Assert.Equal(("StoryMuBuDialogUI", ModuleParams.act_Open), (open.moduleName, open.action));
        Assert.Equal(7, w.Notices.First(n => n.name == NoticeConst.STORY_PLAY_START_WITH_STORYID).body);
        w.Step(1.1f);
        Assert.False(w.Hero.stateControl.GetState(EnumState.State_ContControl));
        var close = Assert.IsType<ModuleParams>(w.Notices.Last(n => n.name == NoticeConst.HANDLE_MODULE).body);
        Assert.Equal(ModuleParams.act_Close, close.action);
        // Counted over the whole run, start and end together.
        Assert.Equal(2, w.Count(NoticeConst.CS_PLAYER_STOP_MOVE));
    }

    [Fact]
    public void The_end_switches_the_maps_things_root_back_on()
    {
        w.Login(Table(Plot(7, Task(500, 1), 1000)));
        var things = MainCityModule.instance!.thingsContainer.thingContainer!.GameObject;
        w.Bus(StoryEventConst.TRIGGER_TASK_START, 500);
        // Switched off after the start, so that only the end of the plot can account for the root
        // being active again.
        MainCityModule.instance.SetThingContainerActive(false);
        w.Step(1.1f);
        Assert.False(M.isRuning);
        Assert.True(things.ActiveSelf);
    }

    [Fact]
    public void All_zero_times_run_every_node_and_end_within_the_start()
    {
        // The sums stay 0, so the three nodes and the end fall due inside the Bus call; no Step
        // follows, and the asserts would fail if the runner waited for a frame.
        w.Login(Table(Plot(3, Task(1, 1), 0, 0, 0)));
        w.Bus(StoryEventConst.TRIGGER_TASK_START, 1);
        Assert.Equal(3, w.NodeLines.Count);
        Assert.False(M.isRuning);
        Assert.Equal(1, w.Count(NoticeConst.STORY_PLAY_END_WITH_STORYID));
    }

    [Fact]
    public void The_started_list_and_the_last_end_go_to_the_user_preferences()
    {
        // Set before the login, which then works from this list. Starting plot 7 appends it and
        // writes the list back without the unreadable piece: "3,x,5" becomes "3,5,7".
        PlayerPrefs.SetString("42_oldStoryId", "3,x,5");   // a piece that is no number is skipped
        w.Login(Table(Plot(7, Task(500, 1), 0), Plot(5, Task(501, 1), 0)));
        Assert.Equal(5, M.GetOldStoryId());
        w.Bus(StoryEventConst.TRIGGER_TASK_START, 500);
        Assert.Equal("3,5,7", PlayerPrefs.GetString("42_oldStoryId"));
        Assert.Equal(7, PlayerPrefs.GetInt("42_finishStoryId"));
        w.Bus(StoryEventConst.TRIGGER_TASK_START, 501);    // started before: the list stays
        Assert.Equal("3,5,7", PlayerPrefs.GetString("42_oldStoryId"));
        // Plot 5 is a replay: the list still ends in 7, but the finished id and oldStoryId follow
        // the plot that was just played.
        Assert.Equal(5, PlayerPrefs.GetInt("42_finishStoryId"));
        Assert.Equal(5, M.oldStoryId);
    }

    [Theory]
    [InlineData("", -1)]
    [InlineData("3,5,9", 9)]
    [InlineData("7", 7)]
    public void The_last_started_plot_is_read_fresh(string stored, int expected)
    {
        w.Login(Table());
        // Written after the login, so a value remembered from the login would give the wrong
        // answer; the last id of the stored list is expected.
        PlayerPrefs.SetString("42_oldStoryId", stored);
        Assert.Equal(expected, M.GetOldStoryId());
    }

    [Fact]
    public void Started_before_asks_of_one_plot_or_of_a_list_with_zeros_skipped()
    {
        PlayerPrefs.SetString("42_oldStoryId", "3");
        w.Login(Table());
        // A list asks whether all its non-zero ids have been started, so one with nothing left to
        // check, or null, is true. { 3, 12 } fails on 12. The single-id overload does not skip
        // zero: 0 alone is false.
        Assert.True(M.GetStoryHasTrigger(new List<int> { 0, 0 }));
        Assert.True(M.GetStoryHasTrigger((List<int>?)null));
        Assert.False(M.GetStoryHasTrigger(new List<int> { 3, 12 }));
        Assert.True(M.GetStoryHasTrigger(new List<int> { 3, 0 }));
        Assert.False(M.GetStoryHasTrigger(0));
        Assert.True(M.GetStoryHasTrigger(3));
    }

    [Fact]
    public void A_skip_while_a_node_waits_cancels_the_timer_and_the_callback_fires_once()
    {
        // Nodes 1, 2 and 3 start at 0 ms and node 3 then holds for 1000 ms, so the skip comes with
        // a timer pending. The 4 s step goes past the 3000 ms at which the plot would have ended,
        // so a surviving timer would add node lines or a second end.
        w.Login(Table(Plot(7, Task(500, 1), 0, 0, 1000, 1000, 1000)));
        w.Bus(StoryEventConst.TRIGGER_TASK_START, 500);
        Assert.Equal(3, w.NodeLines.Count);
        M.SkipCurrStory();
        Assert.False(M.isRuning);
        w.Step(4f);
        Assert.Equal(3, w.NodeLines.Count);
        Assert.Equal(1, w.Count(NoticeConst.STORY_PLAY_END_WITH_STORYID));
        Assert.Equal(1, w.Count(NoticeConst.STORY_MODULE_CALL_BACK_NOTIFY_SERVER));
    }

    [Fact]
    public void A_close_fires_no_callback_and_a_replay_in_the_same_login_none_either_until_the_login_test()
    {
        // A click trigger is used because it can start the same plot repeatedly; a task trigger
        // fires once only.
        w.Login(Table(Plot(7, Click(9, 2), 1000)));
        w.Bus(StoryEventConst.TRIGGER_CLICK_OBJECT, new UID(9, 2));
        w.Bus(StoryEventConst.CLOSE_STORY_PLOT);
        Assert.False(M.isRuning);
        Assert.Equal(0, w.Count(NoticeConst.STORY_MODULE_CALL_BACK_NOTIFY_SERVER));
        w.Bus(StoryEventConst.TRIGGER_CLICK_OBJECT, new UID(9, 2));
        // The replay runs to its natural end here, yet the callback stays held back by the earlier
        // close.
        w.Step(1.1f);
        Assert.Equal(0, w.Count(NoticeConst.STORY_MODULE_CALL_BACK_NOTIFY_SERVER));
        M.OnLoginTest();
        w.Bus(StoryEventConst.TRIGGER_CLICK_OBJECT, new UID(9, 2));
        // The plot has one node, so a jump to 5 goes past its end and delivers the callback within
        // the call, without a step.
        M.GetStory(7)!.JumpNode(5);
        Assert.Equal(1, w.Count(NoticeConst.STORY_MODULE_CALL_BACK_NOTIFY_SERVER));
    }

    [Fact]
    public void A_start_while_another_plot_runs_is_dropped_and_a_plot_without_a_trigger_logs()
    {
        var broken = Plot(9, Task(1, 1), 0);
        // A trigger type with no matching trigger class: the login logs it and still builds the
        // other plots, as the rest of the test shows.
        broken.trigger = new TriggerProto { triggerType = 7 };
        w.Login(Table(Plot(7, Task(500, 1), 1000), Plot(8, Task(501, 1), 1000), broken));
        Assert.Contains("[SingleStoryLogic storyTrigger] unknow story trigger type !!", w.Lines);
        w.Bus(StoryEventConst.TRIGGER_TASK_START, 500);
        // Refused because plot 7 runs, but the trigger counts as fired all the same, which is why
        // the same event does nothing at the end of the test.
        w.Bus(StoryEventConst.TRIGGER_TASK_START, 501);
        M.onStartWithPlot(8);
        Assert.Equal(7, M.RunningStory!.storyId);
        Assert.Single(w.NodeLines);
        w.Step(1.1f);
        // No plot in the table has this id; the call must leave the module idle.
        M.onStartWithPlot(99);
        Assert.False(M.isRuning);
        w.Bus(StoryEventConst.TRIGGER_TASK_START, 501);   // the task trigger already fired once
        Assert.False(M.isRuning);
    }

    [Fact]
    public void A_second_login_rebuilds_the_runners_without_doubling_the_start_handling()
    {
        // The zero time matters: plot 7 is over before the Bus call returns, so a start handler
        // registered twice would play it twice. With a longer plot the second start would be
        // refused as already running and the doubling would stay hidden.
        var table = Table(Plot(7, Task(500, 1), 0));
        w.Login(table);
        var first = M.GetStory(7);
        StoryModuleLogic.OnLogin();
        Assert.NotSame(first, M.GetStory(7));
        w.Bus(StoryEventConst.TRIGGER_TASK_START, 500);
        Assert.Equal(1, w.Count(NoticeConst.STORY_PLAY_START_WITH_STORYID));
        Assert.Single(w.NodeLines);
    }

    [Fact]
    public void A_login_without_a_plot_table_logs_and_builds_no_runner()
    {
        // Called directly instead of through w.Login, so no plot table has been supplied.
        StoryModuleLogic.OnLogin();
        Assert.Contains("db error StoryPlot", w.Lines);
        Assert.Empty(M.storyList);
    }
}

[Collection(EngineCollection.Name)]
public sealed class StorySampleTests : IDisposable
{
    readonly StoryWorld w = new();

    public void Dispose() => w.Dispose();

    [Fact]
    public void The_sample_main_city_plot_starts_on_its_task_and_runs_its_nodes()
    {
        // The tables are packed from the sample sources at run time, so a change to the sample
        // plot's times or nodes has to be matched by the numbers below.
        var dir = Path.Combine(CoreServices.ConfigTestPackage.SamplesDir, Tools.ConfigPack.SourceFolder);
        var bytes = Tools.ConfigPack.Tables(dir).Single(t => t.entry == "StoryPlot.bytes").data;
        var table = ProtoBuf.Serializer.Deserialize<StoryProto>(new MemoryStream(bytes));
        w.Login(table);
        w.Bus(StoryEventConst.TRIGGER_TASK_START, 10001L);
        Assert.True(StoryModuleLogic.ins.isRuning);
        var open = w.Notices.Select(n => n.body).OfType<ModuleParams>().Single(p => p.moduleName == StoryWindows.blackScreen);
        // Index 2 of the black screen's data array is its text.
        Assert.Equal("主城的钟声响起……", ((object[])open.data!)[2]);
        w.Step(5.9f);
        Assert.True(StoryModuleLogic.ins.isRuning);   // 2 + 1.5 + 2.5 s
        w.Step(0.2f);
        // last the town's video, which the plot waits for
        var video = w.Notices.Select(n => n.body).OfType<ModuleParams>().Single(p => p.moduleName == StoryWindows.videoPlayer);
        Assert.Equal("town", video.data);
        // 6.1 + 4.1 = 10.2 s in total, with the plot still running; by 10.5 s it must be over.
        w.Step(4.1f);
        Assert.True(StoryModuleLogic.ins.isRuning);
        w.Step(0.3f);                                 // each node's timer fires on a frame: a frame or so late
        Assert.False(StoryModuleLogic.ins.isRuning);
        Assert.Equal(8, w.NodeLines.Count);           // the interface node first, then the seven of the show
    }
}
