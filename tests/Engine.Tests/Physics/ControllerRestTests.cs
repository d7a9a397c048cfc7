using System.Numerics;
using Engine;

namespace Engine.Tests.Physics;

/// <summary>
/// Controllers sleep in the physics step while the world holds no dynamic body (nothing there can touch them), and
/// wake when one comes. A walk, its queries, its triggers and a ball dropped on a walker give the same answers either
/// way: the same scene is played once with nothing dynamic about and once with a dynamic body far off, which keeps
/// every controller awake as before.
/// </summary>
public sealed class ControllerRestTests : IDisposable
{
    readonly EngineHost host = EngineHost.CreateHeadless();
    public void Dispose() => host.Dispose();

    sealed class Log : Component, ITriggerListener, ICollisionListener
    {
        public readonly List<string> Events = new();
        public void OnTriggerEnter(Collider other) => Events.Add("enter " + other.GameObject.Name);
        public void OnTriggerExit(Collider other) => Events.Add("exit " + other.GameObject.Name);
        public void OnCollisionEnter(Collision collision) => Events.Add("hit " + collision.gameObject.Name);
    }

    // the ball's place at every physics step (a frame holds one or two: the steps, not the frames, line up across plays)
    sealed class Track : Component
    {
        public readonly List<string> Steps = new();
        protected override void FixedUpdate() { if (Steps.Count < 50) Steps.Add($"ball {Steps.Count} {Transform.Position}"); }
    }

    static GameObject Box(string name, Vector3 pos, Vector3 size, bool trigger = false)
    {
        var go = new GameObject(name);
        go.Transform.Position = pos;
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = trigger;
        return go;
    }

    static CharacterController Walker(string name, Vector3 feet)
    {
        var go = new GameObject(name);
        go.Transform.Position = feet;
        return go.AddComponent<CharacterController>();
    }

    int AwakeControllers() => host.Physics.RawWorld.RigidBodies.Count(b => b.IsActive && b.Tag is CharacterController);

    // the scene's answers, frame by frame: positions, flags, queries, events; then a ball dropped on a walker
    List<string> Play(out int awakeBeforeBall, out int awakeWithBall)
    {
        var made = new List<GameObject>();
        var ground = Box("ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        var zone = Box("zone", new Vector3(4, 1, 0), new Vector3(2, 2, 2), trigger: true);
        var zoneLog = zone.AddComponent<Log>();
        var a = Walker("a", new Vector3(0, 0.1f, 0));
        var b = Walker("b", new Vector3(3.5f, 0.1f, 0.6f));   // in a's lane: a runs into it and slides by
        var aLog = a.GameObject.AddComponent<Log>();
        made.AddRange([ground, zone, a.GameObject, b.GameObject]);
        var record = new List<string>();
        var hits = new RaycastHit[4];
        for (int i = 0; i < 60; i++)
        {
            a.Move(new Vector3(0.15f, -0.05f, 0f));
            if (i < 40) b.Move(new Vector3(-0.02f, -0.05f, 0.005f));
            host.Step(1 / 30f);
            record.Add($"{i} a {a.Transform.Position} {a.collisionFlags} b {b.Transform.Position} {b.collisionFlags}");
            // the fast ray down, the tree's ray, and a capsule cast, each across the walkers' spots
            var above = a.Transform.Position + new Vector3(0, 5, 0);
            bool down = host.Physics.Raycast(above, -Vector3.UnitY, out var hit, 20f);
            int n = host.Physics.RaycastNonAlloc(b.Transform.Position + new Vector3(-3, 1, 0), Vector3.UnitX, hits, 6f);
            bool cast = host.Physics.CapsuleCast(new Vector3(-2, 0.5f, 0.3f), new Vector3(-2, 1.5f, 0.3f), 0.3f, Vector3.UnitX, out var side, 12f);
            record.Add($"  down {down} {hit.collider?.GameObject.Name} {hit.distance} ray {n} {(n > 0 ? hits[0].collider.GameObject.Name + " " + hits[0].distance : "")} cast {cast} {side.collider?.GameObject.Name} {side.distance}");
        }
        awakeBeforeBall = AwakeControllers();
        var ball = new GameObject("ball");
        ball.Transform.Position = b.Transform.Position + new Vector3(0.1f, 4f, 0f);
        ball.AddComponent<SphereCollider>().radius = 0.3f;
        ball.AddComponent<Rigidbody>();
        var ballLog = ball.AddComponent<Log>();
        var track = ball.AddComponent<Track>();
        made.Add(ball);
        awakeWithBall = -1;
        for (int i = 0; i < 40; i++)
        {
            host.Step(1 / 30f);
            if (i == 1) awakeWithBall = AwakeControllers();
        }
        Assert.Equal(50, track.Steps.Count);
        record.AddRange(track.Steps);
        record.Add("zone " + string.Join(", ", zoneLog.Events));
        record.Add("a " + string.Join(", ", aLog.Events));
        record.Add("ball " + string.Join(", ", ballLog.Events));
        foreach (var go in made) EngineObject.DestroyImmediate(go);
        return record;
    }

    [Fact]
    public void Controllers_asleep_with_nothing_dynamic_about_give_the_answers_of_awake_ones()
    {
        var asleep = Play(out int awakeBefore, out int awakeWithBall);
        Assert.Equal(0, awakeBefore);
        Assert.Equal(2, awakeWithBall);   // the ball's coming wakes them

        var far = Box("far ground", new Vector3(500, -0.5f, 500), new Vector3(4, 1, 4));
        var crate = Box("crate", new Vector3(500, 0.5f, 500), new Vector3(1, 1, 1));
        crate.AddComponent<Rigidbody>().useGravity = false;
        var awake = Play(out int keptAwake, out _);
        Assert.Equal(2, keptAwake);

        Assert.Equal(awake, asleep);
        // what the scene went through: b stood in the zone, a crossed it and met b on the way, the ball landed on b
        Assert.Equal(["zone enter b, enter a, exit a, enter ball", "a enter zone, exit zone", "ball hit b, enter zone"], awake.TakeLast(3));
        Assert.Contains(awake, r => r.Contains("Sides", StringComparison.Ordinal));
        Assert.Contains(awake, r => r.Contains("down True a", StringComparison.Ordinal));
        Assert.Contains(awake, r => r.Contains("cast True b", StringComparison.Ordinal));
        EngineObject.DestroyImmediate(far);
        EngineObject.DestroyImmediate(crate);
    }
}
