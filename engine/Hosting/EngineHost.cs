using System.Diagnostics;

namespace Engine;

/// <summary>
/// Runs the engine: owns the scenes, the frame clock, the hook lists, the tasks and the draw list of one
/// world, and steps frames in a fixed order:
/// main-thread queue → scene loads → before-first-frame → physics steps (0..n) → per frame → tasks →
/// animation sampling → late → audio → end-of-frame waits → deferred destroys → draw (into <see cref="DrawList"/>,
/// the world's camera passes last) → present.
/// Inside each hook phase (physics step, per frame, late, draw) components run by their class's <see cref="FrameSlot"/>:
/// input → timers → network → scripts → world (the default) → hero → other characters → camera → interface, and within one slot in the
/// order they joined (<see cref="HookOrder"/>).
/// The last host created is <see cref="Current"/>, which <c>new GameObject()</c> and <see cref="Time"/> use.
/// Tests: <c>using var host = EngineHost.CreateHeadless(); host.Step(1/30f);</c>
/// </summary>
public sealed class EngineHost : IDisposable
{
    public static EngineHost? Current { get; private set; }

    readonly List<Component> startQueue = new();
    readonly List<(EngineObject obj, double at)> destroyQueue = new();
    readonly List<EngineObject> destroyNow = new();
    readonly List<IDisposable> owned = new();
    internal readonly HookLoop Loop;
    internal readonly TaskScheduler Tasks = new();

    PhysicsWorld? physics;

    public FrameClock Clock { get; }
    /// <summary>This world's physics, made on first use (colliders and rigid bodies register on enable).</summary>
    public PhysicsWorld Physics => physics ??= new PhysicsWorld();
    /// <summary>The navigation mesh of the loaded map (set by the map's scene load; none before).</summary>
    public NavMesh? NavMesh { get; set; }
    public IBackend Backend { get; }
    public SceneSet Scenes { get; }
    /// <summary>This frame's draw commands (filled in the draw phase, kept until the next draw phase).</summary>
    public DrawList DrawList { get; } = new();
    /// <summary>Animators and legacy animations, sampled each frame.</summary>
    public AnimationSystem Animation { get; } = new();
    /// <summary>Renderers, particles, lights and render settings; turned into camera passes in the draw phase.</summary>
    public RenderWorld Render { get; } = new();
    /// <summary>Audio sources and listeners; silent until a device is set.</summary>
    public AudioSystem Audio { get; } = new();
    /// <summary>Raised in the draw phase after the list was cleared, before the components' draw hooks.</summary>
    public event Action<DrawList>? Drawing;
    public bool IsDisposed { get; private set; }
    /// <summary>The exceptions of component hooks and the error lines logged inside this host's frames.</summary>
    public HookFaults Faults { get; } = new();
    /// <summary>Set by <see cref="RequestQuit"/>; run loops end after the current frame.</summary>
    public bool QuitRequested { get; private set; }
    /// <summary>True when a run loop should stop: quit requested or the window closed.</summary>
    public bool ShouldStop => QuitRequested || Backend.CloseRequested;

    /// <summary>The live components whose <paramref name="hook"/> (a frame hook) runs in this host, in the order a pass runs them.</summary>
    public IReadOnlyList<Component> HookOrder(Hook hook) => hook switch
    {
        Hook.FixedUpdate => Loop.InOrder(HookLoop.Fixed).ToList(),
        Hook.Update => Loop.InOrder(HookLoop.Frame).ToList(),
        Hook.LateUpdate => Loop.InOrder(HookLoop.Late).ToList(),
        Hook.Draw => Loop.InOrder(HookLoop.Paint).ToList(),
        _ => throw new ArgumentException($"{hook} is not a frame hook", nameof(hook)),
    };

    /// <summary>Asks the run loop to end after this frame (the application service's quit calls this).</summary>
    public void RequestQuit() => QuitRequested = true;

    public EngineHost(IClock clock, IBackend backend, string firstScene = "Main")
    {
        Clock = new FrameClock(clock);
        Loop = new HookLoop(Faults);
        Backend = backend;
        Animation.Undrawn = backend is HeadlessBackend;
        Scenes = new SceneSet(this, firstScene);
        Current = this;
    }

    /// <summary>A host with a manual clock and no window.</summary>
    public static EngineHost CreateHeadless(string firstScene = "Main") => new(new ManualClock(), new HeadlessBackend(), firstScene);

    public ManualClock? ManualClock => Clock.Source as ManualClock;

    /// <summary>Makes this host the one that static facades and new objects use.</summary>
    public void MakeCurrent() => Current = this;

    /// <summary>Advances the manual clock by <paramref name="dt"/> seconds (real time too) and runs one frame.</summary>
    public void Step(float dt)
    {
        var mc = ManualClock ?? throw new InvalidOperationException("Step needs a host with a ManualClock");
        mc.Step(dt);
        RunFrame();
    }

    /// <summary>Steps <paramref name="frames"/> frames of <paramref name="dt"/> seconds.</summary>
    public void Step(float dt, int frames)
    {
        for (int i = 0; i < frames; i++) Step(dt);
    }

    /// <summary>
    /// Steps frames of <paramref name="dt"/> (default 1/30 s) until <paramref name="done"/> is true, for work
    /// that truly waits on a thread, the network or a file. Gives up after <paramref name="maxSteps"/> frames
    /// or <paramref name="maxWallSeconds"/> of wall time; returns whether the predicate came true.
    /// </summary>
    public bool StepUntil(Func<bool> done, int maxSteps = 10_000, double maxWallSeconds = 10, float dt = 1f / 30f)
    {
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < maxSteps; i++)
        {
            if (done()) return true;
            if (sw.Elapsed.TotalSeconds > maxWallSeconds) return false;
            Step(dt);
            // let other threads make progress once frames alone have not sufficed
            if (i > 20) Thread.Sleep(1);
        }
        return done();
    }

    /// <summary>Runs one frame at the clock's current time.</summary>
    public void RunFrame()
    {
        if (IsDisposed) throw new ObjectDisposedException(nameof(EngineHost));
        Current = this;
        Faults.BeginFrame();
        try { RunFramePhases(); }
        finally { Faults.EndFrame(); }
    }

    void RunFramePhases()
    {
        Clock.BeginFrame();
        MainThreadQueue.Drain();
        Scenes.RunPendingLoads();
        physics?.RunReleases();
        RunStarts();
        while (Clock.NextFixedStep()) { Loop.RunFixed(); StepPhysics(); }
        RunStarts();
        Loop.RunFrame();
        Tasks.RunFrame(Clock);
        Animation.Sample(Clock.FrameDelta);
        Loop.RunLate();
        Audio.Tick(Clock.UnscaledDeltaTime);
        Tasks.RunEndOfFrame(Clock);
        RunDestroys();
        DrawList.Clear();
        try { Drawing?.Invoke(DrawList); } catch (Exception e) { Log.Exception(e); }
        Loop.RunDraw(DrawList);
        Render.Build(this, DrawList.World);
        Backend.Present(DrawList, Clock);
    }

    /// <summary>Runs frames until the backend reports a close, or <paramref name="frames"/> frames ran (0: no limit).</summary>
    public void Run(int frames = 0)
    {
        var mc = ManualClock;
        for (int i = 0; frames <= 0 || i < frames; i++)
        {
            if (ShouldStop) break;
            if (mc != null) mc.Step(1.0 / Math.Max(1, Clock.TargetFrameRate));
            RunFrame();
        }
    }

    /// <summary>The physics step, after the components' fixed-step hooks.</summary>
    void StepPhysics() => physics?.Step(Clock.FixedDeltaTime);

    internal void QueueStart(Component c) => startQueue.Add(c);

    void RunStarts()
    {
        // Start hooks may add components; those start in the same pass
        for (int i = 0; i < startQueue.Count; i++) startQueue[i].RunStart();
        startQueue.Clear();
    }

    internal void QueueDestroy(EngineObject obj, float delay)
    {
        if (delay <= 0f)
        {
            if (obj.destroyQueued) return;
            obj.destroyQueued = true;
            destroyNow.Add(obj);
        }
        else destroyQueue.Add((obj, Clock.ScaledTime + delay));
    }

    void RunDestroys()
    {
        for (int i = destroyQueue.Count - 1; i >= 0; i--)
        {
            var (obj, at) = destroyQueue[i];
            if (at > Clock.ScaledTime + 1e-9) continue;
            destroyQueue.RemoveAt(i);
            QueueDestroy(obj, 0f);
        }
        // destroy hooks may queue more destroys; they run in this pass too
        for (int i = 0; i < destroyNow.Count; i++)
        {
            var o = destroyNow[i];
            o.destroyQueued = false;
            if (!o.destroyed)
            {
                try { o.DestroyNow(); } catch (Exception e) { Log.Exception(e); }
            }
        }
        destroyNow.Clear();
    }

    /// <summary>Hands this host something that ends with it: disposed at <see cref="Dispose"/>, last first, after the objects.</summary>
    public void Own(IDisposable ownedByHost)
    {
        if (!owned.Contains(ownedByHost)) owned.Add(ownedByHost);
    }

    /// <summary>Destroys every object of every scene (destroy hooks run), ends what it owns and stops being current.</summary>
    public void Dispose()
    {
        if (IsDisposed) return;
        var prev = Current;
        Current = this;
        foreach (var s in new[] { Scenes.ActiveScene, Scenes.KeptScene })
            foreach (var go in s.GetRootGameObjects()) EngineObject.DestroyImmediate(go);
        Transform.MovedPhysics.RemoveAll(t => ReferenceEquals(t.GameObject.Host, this));
        for (int i = owned.Count - 1; i >= 0; i--)
        {
            try { owned[i].Dispose(); } catch (Exception e) { Log.Exception(e); }
        }
        owned.Clear();
        IsDisposed = true;
        Audio.Dispose();
        physics?.Dispose();
        Backend.Dispose();
        Current = ReferenceEquals(prev, this) ? null : prev;
        if (HookFaults.Strict && Faults.Unexpected() is { Count: > 0 } bad) throw new HookFaultException(bad);
    }
}
