/*
 * Checks how a host records faults raised in component hooks and what its disposal does with them.
 * Small components throw or log errors from chosen hooks, a headless host steps a few frames, and
 * the tests compare host.Faults.Lines with the expected text. Expect declares a fault by a
 * fragment of its line and has to be called before Dispose, which throws HookFaultException for
 * undeclared faults and for expectations nothing met. Exceptions captures the exception lines
 * logged during a run.
 */
namespace Engine.Tests.Core;

/// <summary>
/// The frame loop runs past a faulty component and tells what failed where: the hook, the component type and its
/// object, repeats counted; a strict host's disposal fails on what the test did not declare.
/// </summary>
public class HookFaultTests
{
    sealed class Faulty : Component
    {
        public int frames;
        protected override void Update() { frames++; throw new InvalidOperationException("bad frame"); }
    }

    sealed class Complains : Component
    {
        protected override void LateUpdate() => Log.Error("no target for the late pass");
    }

    sealed class Grumbles : Component
    {
        protected override void Awake() => Log.Error("woke up cross");
    }

    sealed class Spawner : Component
    {
        protected override void Update()
        {
            // Adding the component here runs the Awake of Grumbles inside this Update, so the
            // error logged afterwards must be credited to Spawner again. The null check limits
            // this to one addition: over two frames Awake logs once and "spawned" is logged twice.
            if (GameObject.GetComponent<Grumbles>() == null) GameObject.AddComponent<Grumbles>();
            Log.Error("spawned");
        }
    }

    sealed class Quits : Component
    {
        protected override void Update()
        {
            // Disabling comes before logging, so the component has already left the loop while its
            // hook is still running. It also means Update runs just once, which is why the
            // expected line has no count.
            Enabled = false;
            Log.Error("gave up");
        }
    }

    static List<string> Exceptions(Action run)
    {
        var got = new List<string>();
        void Take(LogLevel l, string m, string s) { if (l == LogLevel.Exception) got.Add(m); }
        Log.MessageReceived += Take;
        // The finally block unsubscribes even when run throws; otherwise the handler would keep
        // collecting from later runs.
        try { run(); }
        finally { Log.MessageReceived -= Take; }
        return got;
    }

    [Fact]
    public void A_hook_that_throws_every_frame_is_logged_with_its_hook_class_and_object_and_its_repeats_counted()
    {
        var host = EngineHost.CreateHeadless();
        var f = new GameObject("crate").AddComponent<Faulty>();
        var logged = Exceptions(() => host.Step(1f / 30, 12));

        Assert.Equal(12, f.frames);
        // Twelve throws give two log lines, the first in full and a later one marked ×10, so a
        // hook failing each frame does not flood the log. The fault list folds them into one line
        // with the full count, ×12.
        Assert.Equal(new[]
        {
            "InvalidOperationException: bad frame (in Update of Faulty on 'crate')",
            "InvalidOperationException: bad frame (in Update of Faulty on 'crate', ×10)",
        }, logged);
        Assert.Equal(new[] { "Update of Faulty on 'crate': InvalidOperationException: bad frame (×12)" }, host.Faults.Lines);
        host.Faults.Expect("bad frame");
        host.Dispose();
    }

    [Fact]
    public void An_error_line_is_told_with_the_hook_that_logged_it_when_one_hook_runs_inside_another_or_its_component_left_the_loop()
    {
        var host = EngineHost.CreateHeadless();
        new GameObject("well").AddComponent<Spawner>();
        new GameObject("quitter").AddComponent<Quits>();
        host.Step(1f / 30, 2);
        Assert.Equal(new[]
        {
            "Awake of Grumbles on 'well': woke up cross",
            "Update of Spawner on 'well': spawned (×2)",
            "Update of Quits on 'quitter': gave up",
        }, host.Faults.Lines);
        host.Faults.Expect("woke up cross");
        host.Faults.Expect("spawned");
        host.Faults.Expect("gave up");
        host.Dispose();
    }

    /// <summary>
    /// Row one leaves a hook error undeclared and row two declares one that never comes, so both
    /// disposals fail. Row three declares the hook's error by a fragment, and row four has its
    /// expectation met by the coroutine's line, so both pass.
    /// </summary>
    [Theory]
    [InlineData(true, null, "unexpected fault: LateUpdate of Complains on 'npc': no target for the late pass")]
    [InlineData(false, "a fragment nothing logs", "expected fault did not occur: a fragment nothing logs")]
    [InlineData(true, "no target", null)]
    [InlineData(false, "logged by a task", null)]
    public void A_strict_host_fails_its_disposal_on_undeclared_faults_and_on_unmet_expectations(bool complain, string? expect, string? failure)
    {
        var host = EngineHost.CreateHeadless();
        var npc = new GameObject("npc").AddComponent<Complains>();
        npc.Enabled = complain;
        // a task's error line is no fault of a hook, but it meets an expectation
        npc.StartCoroutine(Task());
        static System.Collections.IEnumerator Task() { yield return null; Log.Error("logged by a task"); }
        host.Step(1f / 30, 2);
        // outside a frame an error line is the caller's business, not a fault of the frames
        Log.Error("logged by the test itself");
        if (expect != null) host.Faults.Expect(expect);
        // The exception is recorded instead of thrown, so the same code serves the rows that fail
        // and those that pass, and the last assertion can check that the host is disposed even
        // after Dispose threw.
        var e = Record.Exception(host.Dispose);
        if (failure == null) Assert.Null(e);
        else Assert.Contains(failure, Assert.IsType<HookFaultException>(e).Message);
        Assert.True(host.IsDisposed);
    }
}
