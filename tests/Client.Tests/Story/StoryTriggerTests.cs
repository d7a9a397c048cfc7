/*
 * Checks when the task, move and click triggers of a plot start it and when they hold back. Each
 * test logs in with a small table, sets the map, the hero's place or the stored list of started
 * plots, sends events and reads whether a plot runs or which start and end notices were recorded.
 * Since a start is refused while another plot runs, the plots' lengths matter: a time of 0 frees
 * the module at once, a longer one keeps it busy.
 */
using System.Numerics;
using Engine;
using Client.Tests.Resources;
using static Client.Tests.Worlds.StoryWorld;

namespace Client.Tests.Story;

[Collection(EngineCollection.Name)]
public sealed class StoryTriggerTests : IDisposable
{
    readonly StoryWorld w = new();
    static StoryModuleLogic M => StoryModuleLogic.ins;

    public void Dispose() => w.Dispose();

    [Fact]
    public void A_task_end_trigger_limited_to_a_map_fires_there_once()
    {
        // Of the task triggers here, kind 3 answers the end event and kind 1 the start event. The
        // refused event on map 1002 must not use up the trigger, because the same event has to
        // fire later on map 1001.
        w.Login(Table(Plot(7, Task(500, 3, limitMap: 1001), 0)));
        w.MapId = 1002;
        w.Bus(StoryEventConst.TRIGGER_TASK_END, 500);
        w.Bus(StoryEventConst.TRIGGER_TASK_END, "not a number");
        Assert.Equal(0, w.Count(NoticeConst.STORY_PLAY_START_WITH_STORYID));
        w.MapId = 1001;
        w.Bus(StoryEventConst.TRIGGER_TASK_START, 500);   // the wrong kind of task event
        w.Bus(StoryEventConst.TRIGGER_TASK_END, 500);
        w.Bus(StoryEventConst.TRIGGER_TASK_END, 500);
        Assert.Equal(1, w.Count(NoticeConst.STORY_PLAY_START_WITH_STORYID));
    }

    [Theory]
    [InlineData(5f, false)]
    [InlineData(4.99f, true)]
    public void A_move_trigger_fires_only_inside_its_distance(float distance, bool fires)
    {
        // The limit is exclusive: at x = 15 the hero is exactly 5 from the centre and nothing
        // starts, at 14.99 it does.
        w.Login(Table(Plot(7, Move(new Vector3(10, 0, 10), 5, 0), 1000)));
        w.HeroAt(new Vector3(10 + distance, 0, 10));
        Assert.Equal(fires, M.isRuning);
    }

    [Fact]
    public void A_move_trigger_on_another_map_or_without_a_hero_does_nothing()
    {
        w.Login(Table(Plot(7, Move(new Vector3(10, 0, 10), 5, 0, map: 1002), 1000)));
        w.HeroAt(new Vector3(10, 0, 10));
        Assert.False(M.isRuning);
        // The map is made to match first, so that the missing hero is the only thing left to stop
        // the trigger; the move event is then sent by hand.
        w.MapId = 1002;
        MainCityModule.instance!.hero = null;
        w.Bus(StoryEventConst.TRIGGER_PLYAER_MOVE);
        Assert.False(M.isRuning);
    }

    [Fact]
    public void A_move_trigger_refused_while_another_plot_runs_listens_again_after_its_time()
    {
        // Plot 1 lasts 3 s, and the move trigger's time of 10 s counts from when it fired, even
        // though the start was refused. At 4 s the module is idle but the trigger still silent; at
        // 4 + 6.2 = 10.2 s it listens again.
        w.Login(Table(Plot(1, Task(500, 1), 3000), Plot(7, Move(new Vector3(10, 0, 10), 5, 10), 1000)));
        w.Bus(StoryEventConst.TRIGGER_TASK_START, 500);
        w.HeroAt(new Vector3(10, 0, 10));                  // fired, refused: plot 1 runs
        Assert.Equal(1, M.RunningStory!.storyId);
        w.Step(4f);
        w.HeroAt(new Vector3(10, 0, 11));
        Assert.False(M.isRuning);                          // silent until 10 s after it fired
        w.Step(6.2f);
        w.HeroAt(new Vector3(10, 0, 11));
        Assert.Equal(7, M.RunningStory!.storyId);
    }

    [Fact]
    public void A_played_move_plot_with_no_time_is_silent_and_the_login_rearm_listens_around_its_own_centre()
    {
        // Stored before the login, which finds plot 7 already played and leaves its trigger
        // without a listener; OnLoginTest is what arms it.
        PlayerPrefs.SetString("42_oldStoryId", "7");
        w.Login(Table(Plot(7, Move(new Vector3(30, 0, 30), 5, 0), 1000)));
        var trigger = (MoveStoryTrigger)M.GetStory(7)!.storyTrigger!;
        Assert.False(StoryModuleLogic.stroyEventDispatcher.HasEventListener(StoryEventConst.TRIGGER_PLYAER_MOVE));
        M.OnLoginTest();
        Assert.Equal(new Vector3(30, 0, 30), trigger.helpPos);
        // The origin lies about 42 from the centre (30, 0, 30), far outside the radius of 5,
        // whereas (31, 0, 30) is 1 away. A circle wrongly placed at the origin would fire on the
        // first move.
        w.HeroAt(Vector3.Zero);                            // the map's origin is not the circle
        Assert.False(M.isRuning);
        w.HeroAt(new Vector3(31, 0, 30));
        Assert.True(M.isRuning);
    }

    [Fact]
    public void A_played_move_plot_marked_minus_one_delivers_only_its_end_when_it_was_the_last_started()
    {
        // Plot 7 is the last in the stored list, so a trigger marked -1 brings its end notice and
        // callback without a start or a node being played.
        PlayerPrefs.SetString("42_oldStoryId", "7");
        w.Login(Table(Plot(7, Move(new Vector3(10, 0, 10), 5, -1), 1000)));
        M.OnLoginTest();
        w.HeroAt(new Vector3(10, 0, 10));
        Assert.Empty(w.NodeLines);
        Assert.Equal(0, w.Count(NoticeConst.STORY_PLAY_START_WITH_STORYID));
        Assert.Equal(1, w.Count(NoticeConst.STORY_PLAY_END_WITH_STORYID));
        Assert.Equal(1, w.Count(NoticeConst.STORY_MODULE_CALL_BACK_NOTIFY_SERVER));
    }

    [Fact]
    public void A_click_trigger_waits_for_its_earlier_plots_and_keeps_listening()
    {
        // The last argument of Click names plot 12 as one that must have been played. Both plots
        // take no time, so the second click on the right object finds the module idle and starts
        // plot 7 again.
        w.Login(Table(Plot(12, Task(500, 1), 0), Plot(7, Click(9, 2, 12), 0)));
        w.Bus(StoryEventConst.TRIGGER_CLICK_OBJECT, new UID(9, 2));
        Assert.Equal(0, w.Count(NoticeConst.STORY_PLAY_START_WITH_STORYID));
        w.Bus(StoryEventConst.TRIGGER_TASK_START, 500);   // plot 12 plays
        w.Bus(StoryEventConst.TRIGGER_CLICK_OBJECT, new UID(9, 3));
        w.Bus(StoryEventConst.TRIGGER_CLICK_OBJECT, new UID(9, 2));
        w.Bus(StoryEventConst.TRIGGER_CLICK_OBJECT, new UID(9, 2));
        Assert.Equal([12, 7, 7], w.Notices.Where(n => n.name == NoticeConst.STORY_PLAY_START_WITH_STORYID).Select(n => (int)n.body!));
    }

    [Fact]
    public void The_story_switch_off_refuses_every_start()
    {
        // A static switch shared with other tests, hence the finally that puts it back.
        GameVars.isShieldStory = true;
        try
        {
            w.Login(Table(Plot(7, Click(9, 2), 0)));
            w.Bus(StoryEventConst.TRIGGER_CLICK_OBJECT, new UID(9, 2));
            Assert.Equal(0, w.Count(NoticeConst.STORY_PLAY_START_WITH_STORYID));
        }
        finally { GameVars.isShieldStory = false; }
    }
}
