/*
 * Checks how Host.Step, StepUntil and Run move the clock, and when posted work and component hooks
 * run within a frame. HostTest supplies the host; small nested components record what they see
 * from inside a frame. Time advances by the amounts given to Step, so expected values can be
 * worked out exactly.
 */
using Engine;

namespace Engine.Tests.Core;

public class ClockTests : HostTest
{
    [Fact]
    public void Manual_steps_move_scaled_unscaled_and_real_time()
    {
        Assert.Equal(30, Time.TargetFrameRate);
        Time.TimeScale = 2f;
        // Three steps of 0.1 at scale 2 give 0.3 unscaled and 0.6 scaled seconds.
        host.Step(0.1f, 3);
        Assert.Equal(3, Time.FrameCount);
        Assert.Equal(0.1f, Time.UnscaledDeltaTime, 5);
        Assert.Equal(0.2f, Time.DeltaTime, 5);
        Assert.Equal(0.6f, Time.ScaledTime, 4);
        Assert.Equal(0.3f, Time.UnscaledTime, 4);
        Assert.Equal(0.3f, Time.RealtimeSinceStartup, 4);
        Time.TimeScale = 0f;
        host.Step(1f);
        Assert.Equal(0f, Time.DeltaTime);
        Assert.Equal(1.3f, Time.RealtimeSinceStartup, 4);   // real time moves regardless of the scale
    }

    [Fact]
    public void Delta_time_reads_the_fixed_step_inside_physics_steps()
    {
        var seen = new List<float>();
        new GameObject("p").AddComponent<Physics>().Seen = seen;
        Time.FixedDeltaTime = 0.05f;
        // A 0.1 frame holds two fixed steps of 0.05, and each must read 0.05 rather than the
        // frame's 0.1.
        host.Step(0.1f);
        Assert.Equal(new[] { 0.05f, 0.05f }, seen);
    }

    class Physics : Component
    {
        public List<float> Seen = new();
        protected override void FixedUpdate() => Seen.Add(Time.DeltaTime);
    }

    [Fact]
    public void Step_until_stops_when_the_predicate_holds_or_at_the_cap()
    {
        Assert.True(host.StepUntil(() => Time.FrameCount >= 5));
        Assert.Equal(5, Time.FrameCount);
        // The predicate can't hold, so all ten steps run and the frame count goes from 5 to 15.
        Assert.False(host.StepUntil(() => false, maxSteps: 10));
        Assert.Equal(15, Time.FrameCount);
    }

    [Fact]
    public void Step_until_waits_for_work_posted_from_another_thread()
    {
        bool done = false;
        // The sleep makes the post arrive while StepUntil is already stepping; the five-second
        // wall limit keeps a lost post from hanging the test.
        var t = new Thread(() => { Thread.Sleep(30); MainThreadQueue.Post(() => done = true); });
        t.Start();
        Assert.True(host.StepUntil(() => done, maxSteps: 100_000, maxWallSeconds: 5));
        t.Join();
    }

    [Fact]
    public void The_main_thread_queue_is_drained_before_per_frame_hooks()
    {
        var order = new List<string>();
        new GameObject("u").AddComponent<Probe>().Order = order;
        // Posted after the probe was created, yet it must still run ahead of the probe's Update.
        MainThreadQueue.Post(() => order.Add("posted"));
        host.Step(0.01f);
        Assert.Equal(new[] { "posted", "update" }, order);
    }

    class Probe : Component
    {
        public List<string> Order = new();
        protected override void Update() => Order.Add("update");
    }
}

public class RunLoopTests : HostTest
{
    class Quitter : Component
    {
        int updates;
        /// <summary>
        /// The request comes from inside the third update, so that frame still counts: 5 earlier
        /// frames plus 3 make 8.
        /// </summary>
        protected override void Update() { if (++updates == 3) Host.RequestQuit(); }
    }

    [Fact]
    public void Run_counts_frames_and_ends_early_on_a_quit_request()
    {
        host.Run(5);
        Assert.Equal(5, Time.FrameCount);
        Assert.Equal(5 / 30f, Time.RealtimeSinceStartup, 4);   // each frame advances the manual clock by 1/target rate
        new GameObject("q").AddComponent<Quitter>();
        host.Run(100);
        Assert.True(host.QuitRequested);
        Assert.Equal(8, Time.FrameCount);   // the quitter's third frame was the last
    }
}
