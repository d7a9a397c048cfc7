/*
 * Drives coroutines through a headless host and checks when their bodies run and how they end. The
 * test class, its Runner component and the enumerators it starts write to one shared log, so the
 * order of entries shows how frame hooks and task steps interleave. A test starts a task, advances
 * time with host.Step, then inspects the log or the task's IsDone. AsyncOperationTests needs no
 * host and checks completion handlers directly.
 */
using System.Collections;
using Engine;

namespace Engine.Tests.Core;

public class TaskTests : HostTest
{
    readonly List<string> log = new();
    readonly Runner runner;

    /// <summary>
    /// The base class has created the host by the time this body runs, so the runner joins a live
    /// engine. Sharing the log puts its hook entries in sequence with the task entries.
    /// </summary>
    public TaskTests() { runner = new GameObject("runner").AddComponent<Runner>(); runner.Log = log; }

    public class Runner : Component
    {
        /// <summary>
        /// The default list serves a Runner whose Log is not replaced, such as "other" below; its
        /// hooks then stay out of the test's log.
        /// </summary>
        public List<string> Log = new();
        protected override void Update() => Log.Add("Update");
        protected override void LateUpdate() => Log.Add("LateUpdate");
    }

    sealed class Op : AsyncOperation { public void Finish() => Complete(); }

    /// <summary>
    /// Whatever is passed as wait is what the task yields, so one body covers every kind of wait;
    /// null means the next frame.
    /// </summary>
    IEnumerator Yielding(object? wait, string name)
    {
        log.Add(name + ":before");
        yield return wait;
        log.Add(name + ":after");
    }

    [Fact]
    public void Runs_synchronously_to_the_first_wait_then_resumes_next_frame_between_update_and_late()
    {
        runner.StartCoroutine(Yielding(null, "t"));
        Assert.Equal(new[] { "t:before" }, log);
        host.Step(Frame);
        Assert.Equal(new[] { "t:before", "Update", "t:after", "LateUpdate" }, log);
    }

    [Fact]
    public void Scaled_seconds_follow_the_time_scale_and_real_seconds_do_not()
    {
        Time.TimeScale = 0.5f;
        var scaled = runner.StartCoroutine(Yielding(new WaitForSeconds(1f), "s"))!;
        var real = runner.StartCoroutine(Yielding(new WaitForSecondsRealtime(1f), "r"))!;
        // Quarters and eighths are exact in binary, so the sums reach 1 without rounding error and
        // the frame of completion can be asserted.
        host.Step(0.25f, 3);   // 0.75 s real, 0.375 s scaled
        Assert.False(real.IsDone);
        host.Step(0.25f);      // 1 s real
        Assert.True(real.IsDone);
        Assert.False(scaled.IsDone);
        host.Step(0.25f, 4);   // 2 s real, 1 s scaled
        Assert.True(scaled.IsDone);
    }

    [Fact]
    public void Until_and_while_test_their_predicate_once_per_frame()
    {
        bool go = false;
        int asked = 0;
        var until = runner.StartCoroutine(Yielding(new WaitUntil(() => { asked++; return go; }), "u"))!;
        var whileWait = runner.StartCoroutine(Yielding(new WaitWhile(() => !go), "w"))!;
        host.Step(Frame, 3);
        // Three frames give exactly three calls, so starting the task must not test the predicate
        // as well; that would make four.
        Assert.Equal(3, asked);
        Assert.False(until.IsDone || whileWait.IsDone);
        go = true;
        host.Step(Frame);
        Assert.True(until.IsDone && whileWait.IsDone);
    }

    [Fact]
    public void End_of_frame_resumes_after_late_hooks_in_the_same_frame()
    {
        host.Step(Frame);
        log.Clear();
        var r = new GameObject("late").AddComponent<StartsInUpdate>();
        // Set before the next step, because the component's first Update consumes it.
        r.Body = Yielding(WaitForEndOfFrame.Instance, "e");
        host.Step(Frame);   // r starts this frame, its first update starts the task
        Assert.Equal(new[] { "Update", "e:before", "LateUpdate", "e:after" }, log);
    }

    class StartsInUpdate : Component
    {
        public IEnumerator? Body;
        /// <summary>
        /// Body is cleared after use because Update runs every frame and an enumerator can be run
        /// through only once.
        /// </summary>
        protected override void Update() { if (Body != null) { StartCoroutine(Body); Body = null; } }
    }

    [Fact]
    public void Async_operation_wait_resumes_once_it_is_done()
    {
        var op = new Op();
        var t = runner.StartCoroutine(Yielding(op, "o"))!;
        host.Step(Frame, 3);
        Assert.False(t.IsDone);
        op.Finish();
        host.Step(Frame);
        Assert.True(t.IsDone);
        Assert.Contains("o:after", log);
    }

    [Fact]
    public void Nested_enumerator_runs_inside_and_parent_goes_on_when_it_ends()
    {
        IEnumerator Child() { log.Add("child:1"); yield return null; log.Add("child:2"); }
        IEnumerator Parent() { log.Add("parent:1"); yield return Child(); log.Add("parent:2"); yield return null; log.Add("parent:3"); }
        runner.StartCoroutine(Parent());
        // The child starts inside the same StartCoroutine call, without costing a frame. When it
        // ends in the next frame, the parent continues in that same frame, before LateUpdate.
        Assert.Equal(new[] { "parent:1", "child:1" }, log);
        host.Step(Frame);
        Assert.Equal(new[] { "parent:1", "child:1", "Update", "child:2", "parent:2", "LateUpdate" }, log);
        host.Step(Frame);
        Assert.Contains("parent:3", log);
    }

    [Fact]
    public void Waiting_on_another_task_resumes_after_it_ended()
    {
        var child = runner.StartCoroutine(Yielding(new WaitForSeconds(0.1f), "c"))!;
        var parent = runner.StartCoroutine(Yielding(child, "p"))!;
        host.Step(0.05f);
        Assert.False(parent.IsDone);
        // Three steps make 0.15 s, past the 0.1 s wait. The test checks the order of the two
        // endings, not the exact frame.
        host.Step(0.05f, 2);
        Assert.True(child.IsDone);
        Assert.True(parent.IsDone);
        Assert.True(log.IndexOf("c:after") < log.IndexOf("p:after"));
    }

    IEnumerator WithFinally(List<string> into)
    {
        try
        {
            into.Add("open");
            // A wait of 100 s cannot run out here, so "inner closed" can only come from disposal.
            // Disposing the outer iterator does not by itself dispose an enumerator it yielded, so
            // the engine has to close both.
            IEnumerator Inner() { try { yield return new WaitForSeconds(100); } finally { into.Add("inner closed"); } }
            yield return Inner();
        }
        finally { into.Add("closed"); }
    }

    [Fact]
    public void Stopping_a_task_disposes_it_innermost_first()
    {
        var t = runner.StartCoroutine(WithFinally(log))!;
        host.Step(Frame);
        runner.StopCoroutine(t);
        Assert.True(t.IsDone);
        Assert.Equal(new[] { "open", "Update", "LateUpdate", "inner closed", "closed" }, log);
    }

    [Fact]
    public void Destroying_or_deactivating_the_owner_disposes_its_tasks()
    {
        var a = runner.StartCoroutine(WithFinally(log))!;
        var other = new GameObject("other").AddComponent<Runner>();
        var b = other.StartCoroutine(WithFinally(log))!;
        EngineObject.DestroyImmediate(runner.GameObject);
        Assert.True(a.IsDone);
        other.GameObject.SetActive(false);
        Assert.True(b.IsDone);
        // Both tasks were given the test's log, so one "closed" comes from the destroyed owner and
        // one from the deactivated owner.
        Assert.Equal(2, log.Count(l => l == "closed"));
    }

    [Fact]
    public void A_task_may_stop_itself_and_still_runs_its_finally()
    {
        Coroutine? self = null;
        // The stop comes after the first yield because self is assigned only once StartCoroutine
        // has returned; before that it would be null.
        IEnumerator Body() { try { yield return null; runner.StopCoroutine(self); log.Add("after stop"); yield return null; log.Add("never"); } finally { log.Add("closed"); } }
        self = runner.StartCoroutine(Body());
        host.Step(Frame, 3);
        Assert.Contains("closed", log);
        Assert.DoesNotContain("never", log);
    }

    [Fact]
    public void An_exception_ends_the_task_and_runs_its_finally()
    {
        // Registered before the step that raises the fault. The exception must also not escape
        // host.Step, or the test would fail there.
        host.Faults.Expect("InvalidOperationException: task failed");
        IEnumerator Body() { try { yield return null; throw new InvalidOperationException("task failed"); } finally { log.Add("closed"); } }
        var t = runner.StartCoroutine(Body())!;
        host.Step(Frame);
        Assert.True(t.IsDone);
        Assert.Contains("closed", log);
    }

    [Fact]
    public void Starting_on_an_inactive_object_returns_null()
    {
        runner.GameObject.SetActive(false);
        Assert.Null(runner.StartCoroutine(Yielding(null, "x")));
    }
}

public class AsyncOperationTests
{
    sealed class Op : AsyncOperation { public void Finish() => Complete(); }

    [Fact]
    public void A_throwing_completion_handler_does_not_keep_the_others_from_hearing()
    {
        var op = new Op();
        var heard = new List<string>();
        op.Completed += _ => heard.Add("first");
        // Placed in the middle on purpose: a plain multicast call would stop here, and "third"
        // would never be heard.
        op.Completed += _ => throw new InvalidOperationException("boom");
        op.Completed += _ => heard.Add("third");
        op.Finish();
        Assert.True(op.IsDone);
        Assert.Equal(new[] { "first", "third" }, heard);
    }
}
