using System.Collections;
using Engine;

namespace Engine.Tests.Core;

public class FrameOrderTests : HostTest
{
    static readonly List<string> log = new();

    class Probe : Component
    {
        public bool Doomed;
        protected override void FixedUpdate() => log.Add("physics");
        protected override void Update() => log.Add("update");
        protected override void LateUpdate()
        {
            log.Add("late");
            if (Doomed) Destroy(this);
        }
        protected override void Draw(DrawList list) => log.Add("draw");
        protected override void OnDestroy() => log.Add("destroy");
    }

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
        probe.Doomed = true;
        MainThreadQueue.Post(() => log.Add("posted"));
        host.Step(0.04f);    // two physics steps
        Assert.Equal(new[]
        {
            "posted", "physics", "physics", "physics", "physics",   // two steps for each of the two probes
            "update", "update", "task", "late", "late", "end of frame", "destroy", "draw",
        }, log);
        log.Clear();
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
        protected override void Update() { Assert.Equal(1, Starts); Updates++; }
        protected override void LateUpdate() { Assert.Equal(Updates, Lates + 1); Lates++; }
    }
}
