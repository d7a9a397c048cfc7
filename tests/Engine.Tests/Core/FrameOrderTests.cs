/*
 * Pins down the order in which a frame calls component hooks, coroutines, posted work and
 * destruction. Components append to a static log; each test steps once or more to get past
 * start-up, clears the log, and compares what the next frame writes. The second class looks inside
 * a single phase, where components run by frame slot and then by joining order, including when
 * components join, leave or throw during a pass.
 */
using System.Collections;
using Engine;

namespace Engine.Tests.Core;

public class FrameOrderTests : HostTest
{
    /// <summary>
    /// Static so the nested components can reach it; it outlives a test, so the test that uses it
    /// clears it first.
    /// </summary>
    static readonly List<string> log = new();

    class Probe : Component
    {
        public bool Doomed;
        protected override void FixedUpdate() => log.Add("physics");
        protected override void Update() => log.Add("update");
        protected override void LateUpdate()
        {
            log.Add("late");
            // Destruction is deferred: the log shows "destroy" after the end-of-frame work and
            // before drawing, so the doomed probe no longer draws and just one "draw" appears.
            if (Doomed) Destroy(this);
        }
        protected override void Draw(DrawList list) => log.Add("draw");
        protected override void OnDestroy() => log.Add("destroy");
    }

    /// <summary>
    /// Resumes twice per frame: once after the updates, which logs "task", and once at the end of
    /// the frame.
    /// </summary>
    IEnumerator Task()
    {
        while (true)
        {
            yield return null;
            log.Add("task");
            yield return WaitForEndOfFrame.Instance;
            log.Add("end of frame");
        }
    }

    [Fact]
    public void One_frame_runs_its_phases_in_the_fixed_order()
    {
        log.Clear();
        var probe = new GameObject("probe").AddComponent<Probe>();
        var drawer = new GameObject("drawer").AddComponent<Probe>();
        probe.StartCoroutine(Task());
        host.Step(0.005f);   // starts; no physics yet
        log.Clear();
        // Set after the first frame, so the probe takes part in one full frame before it goes.
        probe.Doomed = true;
        MainThreadQueue.Post(() => log.Add("posted"));
        host.Step(0.04f);    // two physics steps
        Assert.Equal(new[]
        {
            "posted", "physics", "physics", "physics", "physics",   // two steps for each of the two probes
            "update", "update", "task", "late", "late", "end of frame", "destroy", "draw",
        }, log);
        log.Clear();
        // Too short for another physics step, so no "physics" line is expected.
        host.Step(0.005f);   // the task died with its component; the other probe goes on
        Assert.Equal(new[] { "update", "late", "draw" }, log);
        Assert.True(drawer.IsAlive);
    }

    [Fact]
    public void Start_runs_once_and_frame_hooks_every_frame()
    {
        var counts = new GameObject("c").AddComponent<Counter>();
        host.Step(Frame, 4);
        Assert.Equal((1, 1, 4, 4), (counts.Awakes, counts.Starts, counts.Updates, counts.Lates));
    }

    class Counter : Component
    {
        public int Awakes, Starts, Updates, Lates;
        protected override void Awake() => Awakes++;
        protected override void Start() => Starts++;
        /// <summary>
        /// Start must have run before the first Update, and not again later.
        /// </summary>
        protected override void Update() { Assert.Equal(1, Starts); Updates++; }
        /// <summary>
        /// Each LateUpdate must follow exactly one new Update: on the third frame Updates is 3
        /// while Lates is still 2.
        /// </summary>
        protected override void LateUpdate() { Assert.Equal(Updates, Lates + 1); Lates++; }
    }
}

/// <summary>Inside a phase, components run by their class's frame slot, then in the order they joined.</summary>
public class FrameSlotTests : HostTest
{
    static readonly List<string> log = new();

    class World : Component
    {
        public Action? OnUpdate;
        /// <summary>
        /// The callback runs in the middle of the update pass, which lets a test create, destroy or
        /// throw there.
        /// </summary>
        protected override void Update() { log.Add("world " + GameObject.Name); OnUpdate?.Invoke(); }
        protected override void LateUpdate() => log.Add("world late " + GameObject.Name);
    }

    [FrameSlot(FrameSlot.Input)]
    class Input : Component
    {
        protected override void Update() => log.Add("input " + GameObject.Name);
        protected override void LateUpdate() => log.Add("input late " + GameObject.Name);
    }

    [FrameSlot(FrameSlot.Interface)]
    class Screen : Component
    {
        protected override void Update() => log.Add("interface " + GameObject.Name);
    }

    class Screen2 : Screen { protected override void Update() => log.Add("interface2 " + GameObject.Name); }

    [Fact]
    public void A_component_made_later_in_an_earlier_slot_runs_first_and_one_slot_keeps_the_order_of_joining()
    {
        var b = new GameObject("b").AddComponent<World>();
        new GameObject("s").AddComponent<Screen>();
        new GameObject("c").AddComponent<World>();
        new GameObject("s2").AddComponent<Screen2>(); // a subclass keeps its base's slot
        // Created last, but its slot puts it first in both Update and LateUpdate.
        new GameObject("i").AddComponent<Input>();
        host.Step(Frame);
        log.Clear();
        host.Step(Frame);
        Assert.Equal(new[]
        {
            "input i", "world b", "world c", "interface s", "interface2 s2",
            "input late i", "world late b", "world late c",
        }, log);
        Assert.Equal(new[] { "i", "b", "c", "s", "s2" }, host.HookOrder(Hook.Update).Select(c => c.GameObject.Name));
        // World carries no FrameSlot attribute, so this is the default slot.
        Assert.Equal(FrameSlot.World, b.ComponentType.Slot);
    }

    [Fact]
    public void Joining_a_later_slot_during_a_pass_waits_for_the_next_pass_and_leaving_leaves_no_gap()
    {
        var a = new GameObject("a").AddComponent<World>();
        var gone = new GameObject("gone").AddComponent<Screen>();
        host.Step(Frame);
        a.OnUpdate = () =>
        {
            // Clears itself so the creation and the destruction happen in one frame only.
            a.OnUpdate = null;
            new GameObject("late").AddComponent<Screen>();
            EngineObject.Destroy(gone);
        };
        log.Clear();
        host.Step(Frame);
        // The Interface slot comes after World's, so the new screen could still have been reached
        // in this pass; it must wait regardless.
        Assert.DoesNotContain("interface late", log);
        log.Clear();
        host.Step(Frame);
        // The destroyed screen is gone and the new one runs exactly once, neither skipped nor
        // repeated.
        Assert.Equal(new[] { "world a", "interface late", "world late a" }, log);
    }

    [Fact]
    public void A_fault_names_the_component_of_its_slot()
    {
        new GameObject("w").AddComponent<World>().OnUpdate = () => throw new InvalidOperationException("boom");
        // Puts a component ahead of World in the pass. World is first in its own slot but second
        // overall, so mixing up the two positions would blame the wrong component.
        new GameObject("i").AddComponent<Input>();
        // Declared before stepping, because the callback throws in both frames.
        host.Faults.Expect("boom");
        host.Step(Frame, 2);
        Assert.Contains(host.Faults.Lines, l => l.Contains("World") && l.Contains("'w'") && l.Contains("boom"));
    }
}
