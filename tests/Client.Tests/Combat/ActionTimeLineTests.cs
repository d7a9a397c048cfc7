/*
 * Plays hand-built rows on the action timeline and checks its clock, its sections and the order of
 * its events. Row, Section and Ev build the data, Play starts it with an optional finish callback,
 * and the recording events write "start type@time" and "done type@time" to the shared log.
 * Register runs in the constructor, so it precedes each test's first Play. Tests then call Update
 * with chosen frame times and compare curTime, the log and the finish count.
 */
using Engine;
using PBFightConfig;
using static Client.Tests.Worlds.TimelineRows;

namespace Client.Tests.Combat;

/// <summary>The fixed steps, sections, triggers and failure paths of the action timeline.</summary>
public sealed class ActionTimeLineTests : IDisposable
{
    readonly ClientFixture fx = new();
    public ActionTimeLineTests() => Register();
    public void Dispose() => fx.Dispose();

    /// <summary>
    /// 1000 / 60 = 16.67 is cut to 16 ms and 1000 / 30 to 33 ms; zero and negative rates take the
    /// 30 row's result.
    /// </summary>
    [Theory]
    [InlineData(30, 0.033f)]
    [InlineData(60, 0.016f)]
    [InlineData(0, 0.033f)]
    [InlineData(-5, 0.033f)]
    public void Step_is_whole_milliseconds_of_the_frame_rate_and_a_bad_rate_counts_as_30(int fps, float step)
    {
        Time.TargetFrameRate = fps;
        var tl = Play(Row(Section(100f)));
        Assert.Equal(step, tl.frameDeltaTime);
    }

    /// <summary>
    /// A 0.5 s frame would hold 15 steps, but five run (0.165 s) and 0.335 s is kept. A 0.02 s
    /// frame is shorter than one step and is kept whole.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 3, 0.001f)]
    [InlineData(0.5f, 5, 0.335f)]
    [InlineData(0.02f, 0, 0.02f)]
    public void A_frame_runs_at_most_five_steps_and_keeps_the_rest(float frame, int steps, float kept)
    {
        Time.TargetFrameRate = 30;
        var tl = Play(Row(Section(100f)));
        tl.Update(frame);
        Assert.Equal(steps * 0.033f, tl.curTime, 4);
        Assert.Equal(kept, tl.bufferDeltaTime, 4);
    }

    [Fact]
    public void Kept_time_stops_growing_under_long_frames()
    {
        Time.TargetFrameRate = 30;
        var tl = Play(Row(Section(100f)));
        // Ten seconds go in, but each update runs five steps, 100 in all or 3.3 s; the kept time
        // stops at MaxBufferTime and the surplus is dropped.
        for (int i = 0; i < 20; i++) tl.Update(0.5f);
        Assert.Equal(ActionTimeLine.MaxBufferTime, tl.bufferDeltaTime);
        Assert.Equal(100 * 0.033f, tl.curTime, 3);
    }

    [Fact]
    public void Rows_without_sections_or_with_empty_open_sections_finish_inside_start()
    {
        int finished = 0;
        Play(Row(), () => finished++);
        // A section of length 0 is open: it ends as soon as nothing in it is pending. All three
        // end within Start, so the callback fires before Play returns and the section index goes
        // back to -1.
        var tl = Play(Row(Section(0f), Section(0f), Section(0f)), () => finished++);
        Assert.Equal(2, finished);
        Assert.Equal(-1, tl.curIndexSection);
    }

    [Fact]
    public void Events_start_when_due_in_list_order_and_a_timed_section_ends_past_its_length()
    {
        int finished = 0;
        var tl = Play(Row(Section(0.1f, Ev(Recorded), Ev(Recorded, 0.05f)), Section(0f, Ev(Recorded))), () => finished++);
        Assert.Equal(new[] { "start 100@0", "done 100@0" }, log);
        // Two steps bring the time to 0.066, past the second event's 0.05, which adds its start
        // and done lines.
        tl.Update(0.066f);
        Assert.Equal(4, log.Count);
        tl.Update(0.033f); // 0.099: not past 0.1 yet
        Assert.Equal(0, finished);
        // At 0.132 the timed section ends, and the open one starts, runs its event and finishes in
        // the same update.
        tl.Update(0.033f);
        Assert.Equal(1, finished);
        Assert.Equal("start 100@0", log[4]);
    }

    [Fact]
    public void An_open_section_waits_for_running_events_unless_they_ignore_the_wait()
    {
        int finished = 0;
        var waiting = Play(Row(Section(0f, Ev(Endless))), () => finished++);
        waiting.Update(0.5f);
        Assert.Equal(0, finished);

        // This event does not hold the open section, so the section ends at once and the event is
        // closed with it, which writes the done line.
        Play(Row(Section(0f, Ev(EndlessIgnoring))), () => finished++);
        Assert.Equal(1, finished);
        Assert.Equal("done 102@0", log[^1]);
    }

    [Fact]
    public void Every_trigger_of_a_requested_id_starts_and_an_unknown_id_starts_none()
    {
        // The event at 0 requests id 7, which has two triggers; the one at 0.03 requests id 8,
        // which has none. Nothing requests id 9.
        var row = Row(Section(1f, Ev(Trigger, 0f, 7), Ev(Trigger, 0.03f, 8)));
        row.triggerList.Add(new PBSkillTrigger { id = 7, eventData = Ev(Recorded, 0.5f) });
        row.triggerList.Add(new PBSkillTrigger { id = 7, eventData = Ev(Recorded, 0.6f) });
        row.triggerList.Add(new PBSkillTrigger { id = 9, eventData = Ev(Recorded, 0.7f) });
        var tl = Play(row);
        // Triggered events start at the request itself, without waiting for their own 0.5 or 0.6
        // time.
        Assert.Contains("start 100@0.5", log);
        Assert.Contains("start 100@0.6", log);
        tl.Update(0.033f);
        Assert.DoesNotContain(log, l => l.Contains("0.7"));
        // Requests are used up even when no trigger carries their id.
        Assert.Empty(tl.shareActData.triggerIdList);
    }

    [Fact]
    public void An_unknown_event_type_is_logged_once_and_skipped()
    {
        // CreateEvent itself throws; within a timeline the failure becomes a log line and the
        // other events go on.
        Assert.Equal("Not Found Event 31", Assert.Throws<InvalidOperationException>(() => SkillManager.ins.CreateEvent(31)).Message);
        int finished = 0;
        var tl = Play(Row(Section(0f, Ev(31), Ev(Recorded, 0.033f))), () => finished++);
        tl.Update(0.033f);
        tl.Update(0.033f);
        Assert.Equal(1, finished);
        Assert.Contains("start 100@0.033", log);
        Play(Row(Section(0f, Ev(31))), () => finished++);
        Assert.Equal(2, finished);
        // Two timelines met the unknown type, yet only one line was written, so the memory of it
        // spans timelines.
        Assert.Single(fx.Lines, l => l == "Not Found Event 31");
    }

    [Fact]
    public void Stop_ends_running_events_pools_them_and_skips_the_callback()
    {
        int finished = 0;
        var tl = Play(Row(Section(5f, Ev(Endless), Ev(Endless, 0.01f))), () => finished++);
        tl.Update(0.033f);
        // Copied first, because Stop empties the live list.
        var running = tl.tickEventList.ToList();
        tl.Stop();
        Assert.Equal(0, finished);
        Assert.Empty(tl.tickEventList);
        Assert.All(running, e => Assert.Null(e.shareData));
        // The next event of this type is the first one stopped, taken back from the pool with its
        // shareData already cleared.
        Assert.Same(running[0], SkillManager.ins.CreateEvent(Endless));
    }

    [Fact]
    public void A_finish_callback_may_restart_the_timeline_and_the_old_update_runs_no_more_steps()
    {
        ActionTimeLine? tl = null;
        int runs = 0;
        var row = Row(Section(0.03f));
        // The callback runs during Update, after Play has returned and tl is set. The run count
        // limits it to one restart.
        tl = Play(row, () => { if (++runs == 1) tl!.Start(); });
        // The first 0.033 step ends the 0.03 section. Were the remaining steps run on the
        // restarted timeline, it would finish again and runs would be 2.
        tl.Update(0.2f);
        Assert.Equal(1, runs);
        Assert.Equal(0, tl.curIndexSection);
        Assert.Equal(0f, tl.curTime);
    }

    [Fact]
    public void A_destroy_request_calls_the_owner_every_step_and_holds_the_section()
    {
        var owner = new DestroyCounter();
        // Built by hand instead of through Play, because the owner and fight data must be in place
        // before Start.
        var tl = new ActionTimeLine { skActData = Row(Section(0.05f)) };
        tl.shareActData.owner = owner;
        tl.shareActData.fightData = new FightData();
        tl.Start();
        tl.shareActData.callDestroyMe = true;
        // 0.132 s is four steps, with one owner call each. Without the request the 0.05 section
        // would have ended on the second step.
        tl.Update(0.132f);
        Assert.Equal(4, owner.calls);
        Assert.Equal(0, tl.curIndexSection);
    }

    /// <summary>
    /// Owner that only counts destroy calls. Its transform is null despite the non-null type, so
    /// rows played with it must not hold events that use the transform.
    /// </summary>
    sealed class DestroyCounter : IFightThing
    {
        public int calls;
        public void OnSkillDestroyMe() => calls++;
        public Transform transform => null!;
        public Transform? FindBone(string name) => null;
        public EffectLogic? GetEffectLogic() => null;
        public CharacterController? characterController => null;
    }
}
