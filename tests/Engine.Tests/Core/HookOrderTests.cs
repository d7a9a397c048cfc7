/*
 * Pins down when component hooks run: at creation, in each frame, on enabling and on destruction.
 * Recorder components write "tag:Hook" lines into one list shared through the static
 * Recorder.Shared, and the tests compare that list after stepping the host. Many tests clear the
 * list after setup so that only the hooks of interest remain. Step lengths are chosen around the
 * 0.02 s physics step, to include or leave out FixedUpdate.
 */
using Engine;

namespace Engine.Tests.Core;

public class HookOrderTests : HostTest
{
    readonly List<string> log = new();
    /// <summary>
    /// The test framework builds a new instance for each test, so each test starts with its own
    /// empty list behind the static field.
    /// </summary>
    public HookOrderTests() { Recorder.Shared = log; }
    /// <summary>
    /// The base is disposed first, so a hook that runs during that disposal still has a list to
    /// write to.
    /// </summary>
    public override void Dispose() { base.Dispose(); Recorder.Shared = null; }

    /// <summary>
    /// The tag is set after AddComponent returns. On an active object Awake and OnEnable have run
    /// by then and are logged with an empty tag; on an inactive one they come later and carry the
    /// tag.
    /// </summary>
    Recorder Add(string tag, GameObject? go = null)
    {
        go ??= new GameObject(tag);
        var r = go.AddComponent<Recorder>();
        r.Tag = tag;
        return r;
    }

    [Fact]
    public void Creation_runs_inside_AddComponent_and_start_before_the_first_frame_hook()
    {
        var go = new GameObject("a");
        go.AddComponent<Recorder>();   // Tag is set after creation: awake and enable carry the empty tag
        Assert.Equal(new[] { ":Awake", ":OnEnable" }, log);
        log.Clear();
        host.Step(0.01f);   // shorter than the physics step: no physics step
        Assert.Equal(new[] { ":Start", ":Update", ":LateUpdate" }, log);
    }

    [Fact]
    public void Late_hooks_run_after_every_per_frame_hook()
    {
        Add("a"); Add("b"); Add("c");
        log.Clear();
        // This frame gets Start out of the way. The two steps add up to 0.01 s, below the physics
        // step, so the next frame logs nothing but Update and LateUpdate.
        host.Step(0.005f); log.Clear();
        host.Step(0.005f);
        Assert.Equal(new[] { "a:Update", "b:Update", "c:Update", "a:LateUpdate", "b:LateUpdate", "c:LateUpdate" }, log);
    }

    /// <summary>
    /// The counts are whole physics steps of 0.02 s: 0.1 / 0.02 gives 5, and a 2 s frame is cut to
    /// 1/3 s, where 0.333 / 0.02 is 16.7 and gives 16.
    /// </summary>
    [Theory]
    [InlineData(0.01f, 0)]     // short frame: no step yet
    [InlineData(0.02f, 1)]
    [InlineData(0.1f, 5)]      // long frame: several steps, all before the per-frame hook
    [InlineData(2f, 16)]       // capped at the maximum frame time (1/3 s)
    public void Physics_steps_follow_scaled_time(float dt, int steps)
    {
        Add("p");
        log.Clear();
        host.Step(dt);
        Assert.Equal(steps, log.Count(l => l == "p:FixedUpdate"));
        int firstUpdate = log.IndexOf("p:Update");
        // With no physics step FindLastIndex returns -1, so the comparison also holds for the
        // first row.
        Assert.True(log.FindLastIndex(l => l == "p:FixedUpdate") < firstUpdate);
        Assert.True(log.IndexOf("p:Start") < firstUpdate);
    }

    [Fact]
    public void Physics_steps_accumulate_across_short_frames()
    {
        Add("p"); log.Clear();
        host.Step(0.015f);
        Assert.DoesNotContain("p:FixedUpdate", log);
        host.Step(0.015f);   // 0.03 s passed: one step
        Assert.Single(log, l => l == "p:FixedUpdate");
    }

    [Fact]
    public void Disable_and_enable_stop_and_resume_frame_hooks()
    {
        var r = Add("r");
        host.Step(Frame); log.Clear();
        r.Enabled = false;
        host.Step(Frame);
        Assert.Equal(new[] { "r:OnDisable" }, log);
        log.Clear();
        r.Enabled = true;
        host.Step(0.01f);
        // FixedUpdate is filtered out because time left over from the earlier steps may complete a
        // physics step here. Start is absent: it does not run again on enabling.
        Assert.Equal(new[] { "r:OnEnable", "r:Update", "r:LateUpdate" }, log.Where(l => !l.EndsWith("FixedUpdate")));
    }

    [Fact]
    public void Inactive_object_defers_creation_until_activated()
    {
        var parent = new GameObject("parent");
        parent.SetActive(false);
        var child = new GameObject("child");
        child.Transform.SetParent(parent.Transform);
        // The child is active itself but its parent is not, and that is enough to hold back its
        // creation hooks.
        Add("c", child);
        Assert.Empty(log);
        host.Step(Frame);
        Assert.Empty(log);
        parent.SetActive(true);
        // No step lies between SetActive and this check, so the hooks run inside the call.
        Assert.Equal(new[] { "c:Awake", "c:OnEnable" }, log);
        log.Clear();
        parent.SetActive(false);
        Assert.Equal(new[] { "c:OnDisable" }, log);
    }

    [Fact]
    public void Component_added_during_a_frame_starts_before_its_first_frame_hook()
    {
        var adder = new GameObject("adder").AddComponent<AddOnUpdate>();
        host.Step(0.01f);
        Assert.NotNull(adder.Added);
        // The text "LateUpdate" also ends with "Update", hence the second condition. A late hook
        // in the frame of the addition is thus allowed, an Update is not.
        Assert.DoesNotContain(log, l => l.EndsWith("Update") && !l.EndsWith("LateUpdate"));   // joins from the next frame
        host.Step(0.01f);
        Assert.True(log.IndexOf(":Start") < log.IndexOf(":Update"));
    }

    class AddOnUpdate : Component
    {
        public Recorder? Added;
        protected override void Update() { Added ??= GameObject.AddComponent<Recorder>(); }
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame()
    {
        var victim = Add("v");
        var killer = new GameObject("k").AddComponent<DestroyOnUpdate>();
        killer.Target = victim.GameObject;
        host.Step(0.01f);
        // the victim still got its late hook in the frame it was destroyed
        Assert.Equal(new[] { "v:Start", "v:Update", "v:LateUpdate", "v:OnDisable", "v:OnDestroy" }, log.Skip(2));
        // The engine's == reports a destroyed object as null although the reference still points
        // to it, which is why IsAlive can be read from victim below.
        Assert.True(victim.GameObject == null);
        Assert.True(victim == null);
        Assert.False(victim!.IsAlive);
        Assert.False(EngineObject.Alive(victim));
    }

    class DestroyOnUpdate : Component
    {
        public GameObject? Target;
        protected override void Update()
        {
            EngineObject.Destroy(Target);
            Assert.True(Target != null);   // still alive until the end of the frame
        }
    }

    [Fact]
    public void DestroyImmediate_runs_hooks_now_and_children_go_too()
    {
        var root = new GameObject("root");
        var child = new GameObject("child");
        child.Transform.SetParent(root.Transform);
        Add("r", root); Add("c", child);
        log.Clear();
        EngineObject.DestroyImmediate(root);
        // Disabling passes through the whole tree from the root down before anything is destroyed;
        // destruction then goes from the child up to the root.
        Assert.Equal(new[] { "r:OnDisable", "c:OnDisable", "c:OnDestroy", "r:OnDestroy" }, log);
        Assert.True(child == null);
        Assert.Empty(host.Scenes.ActiveScene.GetRootGameObjects());
    }

    [Fact]
    public void Destroying_one_component_keeps_the_object()
    {
        var r = Add("r");
        var go = r.GameObject;
        EngineObject.Destroy(r);
        host.Step(Frame);
        Assert.True(r == null);
        Assert.True(go != null);
        // Assert.Null tests the reference itself, so the lookup must return a real null and not a
        // destroyed component.
        Assert.Null(go.GetComponent<Recorder>());
    }

    [Fact]
    public void Destroy_with_delay_waits_scaled_time()
    {
        var go = new GameObject("timed");
        EngineObject.Destroy(go, 0.5f);
        // Both steps are below the 1/3 s frame cap and count in full: 0.25 s is short of the
        // delay, and 0.55 s in total is past it.
        host.Step(0.25f);
        Assert.True(go.IsAlive);
        host.Step(0.3f);
        Assert.False(go.IsAlive);
    }

    [Fact]
    public void A_throwing_hook_is_logged_and_the_frame_goes_on()
    {
        host.Faults.Expect("boom");
        new GameObject("bad").AddComponent<Throws>();
        // This component is created after the throwing one and so updates after it; its Update
        // line shows that the loop carried on past the exception.
        var r = Add("ok");
        var errors = new List<string>();
        void Hook(LogLevel l, string m, string s) { if (l == LogLevel.Exception) errors.Add(m); }
        Log.MessageReceived += Hook;
        try { host.Step(0.01f); }
        finally { Log.MessageReceived -= Hook; }
        Assert.Contains("ok:Update", log);
        Assert.Contains(errors, e => e.Contains("boom"));
    }

    class Throws : Component { protected override void Update() => throw new InvalidOperationException("boom"); }

    [Fact]
    public void Only_overridden_hooks_are_detected()
    {
        var t = ComponentType.Of<Throws>();
        Assert.True(t.Has(Hook.Update));
        Assert.False(t.Has(Hook.LateUpdate));
        Assert.False(t.Has(Hook.Awake));
        Assert.True(ComponentType.Of<Recorder>().Has(Hook.FixedUpdate));
    }
}
