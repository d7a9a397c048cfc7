/*
 * Tests how a story plot runs on the animation stage: when its nodes advance, hold, loop, jump and
 * end, and what that does to the stage and its camera. The tests build small plots, start them by
 * notification or straight through L, and move time with Step. Node times and delays are in
 * milliseconds, while Step takes seconds. The node lines give the order in which nodes were
 * entered; StageOn and runningAniLogic tell whether a plot is still in charge.
 */
using Engine;
using Client.Tests.Resources;
using static Client.Tests.Worlds.AnimationWorld;

namespace Client.Tests.Story;

/// <summary>
/// xUnit runs the tests of one collection one after another. That matters because the event
/// dispatcher and the config cache used here are static and would be shared by parallel tests.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class AnimationPlotTests : IDisposable
{
    readonly AnimationWorld a = new();

    /// <summary>
    /// xUnit makes a new instance of the class for each test case and disposes it afterwards, so no
    /// plot or stage is carried over through this field.
    /// </summary>
    public void Dispose() => a.Dispose();

    int Stops => a.Stops.Count;

    [Fact]
    public void A_negative_time_holds_the_plot_until_the_scripts_jump_then_it_ends_and_the_stage_goes_off()
    {
        // Node 1 has time -1 and waits for a jump; nodes 2 and 3 have time 0 and pass at once.
        // After the jump the plot therefore runs to its end inside the Send, with no Step in
        // between.
        a.With(Plot(5, Node(1, -1), Node(2, 0), Node(3, 0)));
        a.Send(NoticeConst.ANIMATION_MODULE_START_ANIMATION_WITH_ID, 5);
        Assert.True(a.StageOn);
        a.W.Step(3f);
        Assert.Equal(["1"], a.NodeLines);
        Assert.True(L.runningAniLogic!.isRunning);
        a.Send(NoticeConst.ANIMATION_MODULE_NODE_JUMP_BY_NODE_ID, a.Table(2));
        Assert.Equal(["1", "2", "3"], a.NodeLines);
        Assert.Null(L.runningAniLogic);
        Assert.False(a.StageOn);
        // Counting the line, rather than looking for it, also catches an end that is handled
        // twice.
        Assert.Equal(1, a.W.Lines.Count(l => l == "[Animation Module] Quit Story Module Now, Attention, Animation ID : 5"));
    }

    [Fact]
    public void A_delay_shifts_only_the_nodes_own_action_and_stopping_cancels_pending_delays()
    {
        const string dialog = "动画暂时不支持对话，如需支持请联系程序";
        // Node 1 has time 0 and a delay of 500, so node 2 is entered at once while the dialog line
        // of node 1 comes half a second later. Node 2 then holds the plot, which keeps it alive
        // until the delay has run out.
        a.With(Plot(5, Node(1, 0, 4, n => n.delayTime = 500), Node(2, -1), Node(3, 0, 4, n => n.delayTime = 500)));
        L.StartOnAnimation(5, 0);
        Assert.Equal(["1", "2"], a.NodeLines);
        Assert.DoesNotContain(dialog, a.W.Lines);
        a.W.Step(0.6f);
        Assert.Single(a.W.Lines, dialog);
        L.JumpNodeByNodeId(3);                 // the last node: its delayed dialog is pending when the plot ends
        Assert.Null(L.runningAniLogic);
        // The step is longer than the delay of node 3, so a delay that outlived the plot would log
        // the dialog a second time here.
        a.W.Step(0.6f);
        Assert.Single(a.W.Lines, dialog);
    }

    [Fact]
    public void A_loop_counts_for_the_runners_life_and_never_jumps_to_the_first_node()
    {
        // Node 2 jumps to itself three times and is entered 1 + 3 = 4 times before node 3. Node 3
        // asks for five jumps to node 1, none of which is taken, so the plot goes on to node 4.
        a.With(Plot(5, Node(1, 100), Node(2, 100, 3, n => { n.jumpNodeId = 2; n.loopTimes = 3; }),
            Node(3, 100, 3, n => { n.jumpNodeId = 1; n.loopTimes = 5; }), Node(4, 0)));
        L.StartOnAnimation(5, 0);
        a.W.Step(1.5f);
        Assert.Equal(["1", "2", "2", "2", "2", "3", "4"], a.NodeLines);
        a.W.Fx.Lines.Clear();
        // The second start finds the three jumps of node 2 already used up, so the plot runs
        // straight through. Starting a plot again does not renew its loop counts.
        L.StartOnAnimation(5, 0);
        a.W.Step(1f);
        Assert.Equal(["1", "2", "3", "4"], a.NodeLines);
    }

    [Fact]
    public void A_loop_without_count_and_time_logs_and_goes_on()
    {
        // With time 0 and no loopTimes, the jump back would repeat without any time passing and
        // hang the caller. The plot logs this and moves on to node 3.
        a.With(Plot(5, Node(1, 0), Node(2, 0, 3, n => n.jumpNodeId = 1), Node(3, -1)));
        L.StartOnAnimation(5, 0);
        Assert.Equal(["1", "2", "3"], a.NodeLines);
        Assert.Contains("【Animation Module Loop 】Can't over loop with 0 executeTime !! StoryID : 5 NodeId : 2", a.W.Lines);
    }

    [Fact]
    public void A_timed_loop_without_count_jumps_until_stopped()
    {
        a.With(Plot(5, Node(1, 100), Node(2, 100, 3, n => n.jumpNodeId = 2)));
        L.StartOnAnimation(5, 0);
        // Node 2 is entered about every 0.1 s from 0.1 s on, which gives around six lines by 0.55
        // s. The lower bound of five leaves room for how the time falls into frames.
        a.W.Step(0.55f);
        Assert.True(a.NodeLines.Count >= 5);
        a.Send(NoticeConst.ANIMATION_MODULE_STOP_ANIMATION_WITH_ID, 5);
        // The count is taken after the stop, so half a second without a new line shows that the
        // loop's timer went with the plot.
        int n = a.NodeLines.Count;
        a.W.Step(0.5f);
        Assert.Equal(n, a.NodeLines.Count);
        Assert.False(a.StageOn);
    }

    [Fact]
    public void A_jump_to_an_unknown_node_is_ignored_and_the_plot_holds()
    {
        a.With(Plot(5, Node(1, -1), Node(2, 0)));
        L.StartOnAnimation(5, 0);
        a.Send(NoticeConst.ANIMATION_MODULE_NODE_JUMP_BY_NODE_ID, a.Table(99, true));
        Assert.Equal(["1"], a.NodeLines);
        // The unknown id must not end the plot either: node 1 still holds it, and a later valid
        // jump could go on from there.
        Assert.True(L.runningAniLogic!.isRunning);
        Assert.True(a.StageOn);
    }

    [Fact]
    public void A_refused_start_switches_the_stage_off_and_an_unknown_plot_warns()
    {
        a.With(Plot(5, Node(1, -1)), Plot(6));
        // The first argument is the plot and the second the node to start at. The plot exists but
        // the node does not, and the stage must not stay on with nothing running.
        a.Send(NoticeConst.ANIMATION_MODULE_START_ANIMATION_WITH_ID_INDEX, a.Table(5, 42));   // no node 42
        Assert.False(a.StageOn);
        Assert.Null(L.runningAniLogic);
        L.StartOnAnimation(6, 0);                                                              // no nodes
        Assert.False(a.StageOn);
        L.StartOnAnimation(77, 0);
        Assert.Contains("[Animation Module] Play Animation Error : No Such Animation with id : 77", a.W.Lines);
        Assert.False(a.StageOn);
    }

    [Fact]
    public void Starting_at_a_node_sends_the_bus_stop_first_and_restarting_stops_the_running_plot()
    {
        a.With(Plot(5, Node(1, -1), Node(2, -1)));
        var bus = new List<string>();
        // The two listeners write to one list, so the list shows the order of stop and start
        // events, not just that they came.
        AnimationModuleLogic.aniEventDispatcher.AddEventListener(AnimationModuleEvent.ANIMATION_PLOT_STOP_WITH_ID, _ => bus.Add("stop"));
        AnimationModuleLogic.aniEventDispatcher.AddEventListener(AnimationModuleEvent.ANIMATION_PLOT_START_WITH_ID, _ => bus.Add("start"));
        L.StartOnAnimation(5, 0);
        Assert.Equal(["start"], bus);
        bus.Clear();
        // Plot 5 is still held at node 1 here. The new start has to end that run before it enters
        // node 2, or two runs would share one stage.
        a.Send(NoticeConst.ANIMATION_MODULE_START_ANIMATION_WITH_ID_INDEX, a.Table(5, 2));
        Assert.Equal("stop", bus[0]);
        Assert.Equal(1, Stops);                 // the running one ended first
        Assert.Equal(["1", "2"], a.NodeLines);
        Assert.True(a.StageOn);
        a.Send(NoticeConst.ANIMATION_MODULE_QUIT_ANIMATION);
        Assert.False(a.StageOn);
        Assert.Equal(2, Stops);
    }

    [Theory]
    [InlineData(67, -1f)]
    [InlineData(68, -1f)]
    [InlineData(5, 1f)]
    public void The_stage_camera_depth_by_plot(int id, float depth)
    {
        // Plot 9 is started after the plot under test to show that the depth is set again at the
        // next start: after 67 or 68 it goes from -1 back to 1.
        a.With(Plot(id, Node(1, -1)), Plot(9, Node(1, -1)));
        // The id goes in as a string here and as a number below, so the notification has to accept
        // both forms.
        a.Send(NoticeConst.ANIMATION_MODULE_START_ANIMATION_WITH_ID, id.ToString());
        Assert.Equal(depth, a.Stage.camera!.depth);
        a.Send(NoticeConst.ANIMATION_MODULE_START_ANIMATION_WITH_ID, 9);
        Assert.Equal(1f, a.Stage.camera!.depth);
    }

    [Fact]
    public void The_sample_plot_puts_two_characters_on_the_stage_and_cuts_the_camera()
    {
        ConfigManager.dbCache[typeof(ConfigData.herotemplate)] = new Dictionary<int, ConfigData.herotemplate>
        {
            [1] = new() { id = 1, modelId = "wolf", aniId = "hero" },
            [2001] = new() { id = 2001, modelId = "hero", aniId = "hero" },
        };
        var dir = Path.Combine(CoreServices.ConfigTestPackage.SamplesDir, Tools.ConfigPack.SourceFolder);
        // The table is packed from the sample sources and read back through its binary form, so a
        // sample that no longer packs or parses fails here too. Single demands exactly one entry
        // of that name.
        var bytes = Tools.ConfigPack.Tables(dir).Single(t => t.entry == "AnimationPlot.bytes").data;
        var table = ProtoBuf.Serializer.Deserialize<com.fenwo.proto.StoryProto>(new MemoryStream(bytes));
        a.With(table.storys.ToArray());
        a.Send(NoticeConst.ANIMATION_MODULE_START_ANIMATION_WITH_ID, 2001);
        Assert.Equal(2, a.Stage.ThingsContainer.dicCharacters.Count);
        // No time has passed since the start, so the camera must have been placed by a cut and not
        // by a move.
        Assert.Equal(new System.Numerics.Vector3(0, 1.6f, -5.5f), a.Stage.camera!.Transform.Position);
        a.W.Step(2f);                                                 // held at its last node
        Assert.True(a.StageOn);
        Assert.Equal(["1", "2", "3", "4", "5", "6"], a.NodeLines);
    }
}
