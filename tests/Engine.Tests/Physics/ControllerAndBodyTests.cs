/*
 * Drives character controllers and rigid bodies through small scenes in a headless host and checks
 * where they end up and which events they hear. Box and Walker build the scene. A controller goes
 * forward only through Move, which takes a displacement and acts at once, while falling bodies and
 * trigger overlaps are followed by host.Step. The log components record callbacks in order, so a
 * test can compare whole sequences. Positions are checked against ranges, since a controller stops
 * a small skin short of what it meets.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Physics;

public sealed class ControllerAndBodyTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each gets its own host, ready before its
    /// first object. The helpers create objects without being handed it.
    /// </summary>
    readonly EngineHost host = EngineHost.CreateHeadless();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// pos is the centre, not the base: the usual ground, 1 high at y = -0.5, has its top at y = 0.
    /// </summary>
    static GameObject Box(Vector3 pos, Vector3 size, Vector3? euler = null)
    {
        var go = new GameObject("box");
        go.Transform.Position = pos;
        if (euler != null) go.Transform.EulerAngles = euler.Value;
        go.AddComponent<BoxCollider>().size = size;
        return go;
    }

    /// <summary>
    /// The object's position is at the feet. The step and slope tests choose values on both sides
    /// of the limits set here: 0.2 and 0.5 around 0.3, 30 and 60 degrees around 45.
    /// </summary>
    CharacterController Walker(Vector3 feet)
    {
        var go = new GameObject("walker");
        go.Transform.Position = feet;
        var cc = go.AddComponent<CharacterController>();
        cc.stepOffset = 0.3f;
        cc.slopeLimit = 45f;
        return cc;
    }

    /// <summary>
    /// The small downward part in each move keeps the controller pressed to the ground, which
    /// isGrounded and following steps down rely on. Callers give only the horizontal part.
    /// </summary>
    static void Walk(CharacterController cc, Vector3 step, int times)
    {
        for (int i = 0; i < times; i++) cc.Move(step + new Vector3(0, -0.05f, 0));
    }

    /// <summary>
    /// Ground type, height of the feet (-0.02 is just under the surface), and whether the
    /// controller also walks.
    /// </summary>
    public static TheoryData<string, float, bool> Placements => new()
    {
        { "box", 0f, true }, { "box", -0.02f, true }, { "mesh", 0f, true }, { "mesh", -0.02f, true },
        // with no step to lift it first, only gravity pulling
        { "box", 0f, false }, { "box", -0.02f, false }, { "mesh", 0f, false }, { "mesh", -0.02f, false },
    };

    /// <summary>
    /// The moves pull down 1.5 units in all, so a controller that lost the ground would end far
    /// below the range. Walking covers 30 × 0.02 = 0.6, from x = 3 to about 3.6.
    /// </summary>
    [Theory, MemberData(nameof(Placements))]
    public void Controller_set_down_touching_or_just_inside_the_ground_stays_on_it(string ground, float feetY, bool walks)
    {
        if (ground == "box") Box(new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        else
        {
            var go = new GameObject("ground");
            // Two triangles without thickness, wound so that their normals point up by the
            // right-hand rule.
            go.AddComponent<MeshCollider>().sharedMesh = new PhysicsMesh(
                [new Vector3(-20, 0, -20), new Vector3(20, 0, -20), new Vector3(-20, 0, 20), new Vector3(20, 0, 20)], [0, 2, 1, 1, 2, 3]);
        }
        var cc = Walker(new Vector3(3, feetY, 3));
        for (int i = 0; i < 30; i++) cc.Move(new Vector3(walks ? 0.02f : 0f, -0.05f, 0));
        Assert.True(cc.isGrounded, $"{ground} at {feetY}: not grounded at {cc.Transform.Position}");
        Assert.InRange(cc.Transform.Position.Y, feetY - 1e-3f, 0.1f);
        if (walks) Assert.True(cc.Transform.Position.X > 3.5f, "it walks on");
    }

    [Fact]
    public void Controller_walking_into_a_wall_stops_before_it_and_slides_along_it()
    {
        Box(new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        Box(new Vector3(0, 2, 3), new Vector3(20, 4, 1));   // wall face at z = 2.5
        var cc = Walker(new Vector3(0, 0.1f, 0));

        // Forty moves ask for 4 units, well past the wall, so the last ones still push against it
        // when the flags are read.
        Walk(cc, new Vector3(0, 0, 0.1f), 40);
        var p = cc.Transform.Position;
        Assert.InRange(p.Z, 1.85f, 2.0f);                    // radius 0.5 plus skin before the face
        Assert.True((cc.collisionFlags & CollisionFlags.Sides) != 0);
        Assert.True(cc.isGrounded);
        Assert.InRange(p.Y, 0f, 0.12f);

        // walking diagonally into it keeps the sideways part
        Walk(cc, new Vector3(0.1f, 0, 0.1f), 30);
        var q = cc.Transform.Position;
        // The 30 moves ask for 3 units sideways; the range lets the slide lose a little, but not
        // stick.
        Assert.InRange(q.X, 2.5f, 3.1f);
        Assert.InRange(q.Z, 1.85f, 2.0f);
    }

    /// <summary>
    /// Fifty moves ask for z = 5, on top of the step. A controller that cannot climb stops its
    /// radius of 0.5 before the face at z = 3.
    /// </summary>
    [Theory]
    [InlineData(0.2f, true)]
    [InlineData(0.5f, false)]
    public void Controller_climbs_a_step_under_its_offset_and_not_above(float stepHeight, bool climbs)
    {
        Box(new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        Box(new Vector3(0, stepHeight / 2, 5), new Vector3(20, stepHeight, 4));   // from z = 3 to 7
        var cc = Walker(new Vector3(0, 0.05f, 0));
        Walk(cc, new Vector3(0, 0, 0.1f), 50);
        var p = cc.Transform.Position;
        if (climbs)
        {
            Assert.True(p.Z > 4.5f, $"stopped at {p}");
            Assert.InRange(p.Y, stepHeight - 0.01f, stepHeight + 0.12f);
            Assert.True(cc.isGrounded);
        }
        else
        {
            Assert.InRange(p.Z, 2.3f, 2.5f);
            Assert.InRange(p.Y, 0f, 0.12f);
        }
    }

    [Theory]
    [InlineData(30f, true)]
    [InlineData(60f, false)]
    public void Controller_walks_up_a_slope_under_its_limit_and_stays_grounded(float angle, bool walksUp)
    {
        Box(new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        // a ramp rising towards +z from z = 2
        float len = 20f, rad = angle * MathF.PI / 180f;
        // Places the lower edge of the ramp's top face at y = 0, z = 2: from there go half the
        // length up the slope, then half the thickness back along the face's normal. For 30
        // degrees this gives y = 5 - 0.433 = 4.567 and z = 2 + 8.66 + 0.25 = 10.91.
        var center = new Vector3(0, MathF.Sin(rad) * len / 2 - MathF.Cos(rad) * 0.5f, 2 + MathF.Cos(rad) * len / 2 + MathF.Sin(rad) * 0.5f);
        Box(center, new Vector3(20, 1, len), new Vector3(-angle, 0, 0));
        var cc = Walker(new Vector3(0, 0.05f, 0));
        int grounded = 0;
        for (int i = 0; i < 60; i++)
        {
            cc.Move(new Vector3(0, -0.05f, 0.1f));
            // The first 30 moves bring it to the ramp; each of the other 30 must end grounded, so
            // a single hop on the way up fails the test.
            if (i >= 30 && cc.isGrounded) grounded++;
        }
        var p = cc.Transform.Position;
        if (walksUp)
        {
            Assert.True(p.Y > 1f, $"did not climb: {p}");
            Assert.Equal(30, grounded);
        }
        else Assert.True(p.Y < 0.35f, $"climbed a {angle} degree slope: {p}");
    }

    sealed class TriggerLog : Component, ITriggerListener
    {
        public readonly List<string> Events = new();
        public void OnTriggerEnter(Collider other) => Events.Add("enter " + other.GameObject.Name);
        public void OnTriggerExit(Collider other) => Events.Add("exit " + other.GameObject.Name);
    }

    [Fact]
    public void Trigger_enter_and_exit_fire_once_per_crossing_on_both_objects()
    {
        var zone = Box(new Vector3(0, 1, 5), new Vector3(4, 2, 2));
        zone.GetComponent<BoxCollider>()!.isTrigger = true;
        var zoneLog = zone.AddComponent<TriggerLog>();
        var cc = Walker(new Vector3(0, 0, 0));
        var walkerLog = cc.GameObject.AddComponent<TriggerLog>();

        // The zone reaches from z = 4 to 6 and each round crosses it out and back, giving four
        // enters and four exits. A step follows each 0.2 move, so the overlap is looked at many
        // times inside the zone and must not be reported again.
        for (int round = 0; round < 2; round++)
        {
            for (int i = 0; i < 50; i++) { cc.Move(new Vector3(0, 0, 0.2f)); host.Step(1 / 30f); }   // through to z = 10
            for (int i = 0; i < 50; i++) { cc.Move(new Vector3(0, 0, -0.2f)); host.Step(1 / 30f); }  // and back
        }
        Assert.Equal(["enter walker", "exit walker", "enter walker", "exit walker", "enter walker", "exit walker", "enter walker", "exit walker"], zoneLog.Events);
        Assert.Equal(4, walkerLog.Events.Count(e => e == "enter box"));
        Assert.Equal(4, walkerLog.Events.Count(e => e == "exit box"));
        // the controller passes through triggers
        Assert.InRange(cc.Transform.Position.Z, -0.01f, 0.01f);
    }

    // a zone that turns another off when something leaves it (a door that shuts behind the player)
    sealed class ShutOnExit : Component, ITriggerListener
    {
        /// <summary>
        /// Switched off from inside a callback, while other exits may still be waiting to go out;
        /// null makes an exit do nothing.
        /// </summary>
        public Collider? Door;
        public void OnTriggerExit(Collider other) { if (Door != null) Door.enabled = false; }
    }

    [Fact]
    public void A_collider_that_leaves_the_world_ends_every_overlap_even_when_an_exit_turns_another_trigger_off()
    {
        // Three triggers share one centre, so the walker is inside all of them and disabling it
        // owes an exit to each.
        var zone = Box(new Vector3(0, 1, 0), new Vector3(4, 2, 4));
        var door = Box(new Vector3(0, 1, 0), new Vector3(3, 2, 3));
        var far = Box(new Vector3(0, 1, 0), new Vector3(5, 2, 5));
        foreach (var t in new[] { zone, door, far }) t.GetComponent<BoxCollider>()!.isTrigger = true;
        zone.AddComponent<ShutOnExit>().Door = door.GetComponent<BoxCollider>();
        var doorLog = door.AddComponent<TriggerLog>();
        var farLog = far.AddComponent<TriggerLog>();
        var cc = Walker(new Vector3(0, 0, 0));
        cc.Move(new Vector3(0, -0.05f, 0));
        host.Step(1 / 30f);
        Assert.Equal(["enter walker"], doorLog.Events);

        cc.enabled = false;   // its exits go out at once; the zone's shuts the door meanwhile
        // Checked before any further step. The door gets exactly one exit although it is switched
        // off during the delivery, and the far trigger still gets its own.
        Assert.Equal(["enter walker", "exit walker"], doorLog.Events);
        Assert.Equal(["enter walker", "exit walker"], farLog.Events);
        host.Step(1 / 30f);
        cc.enabled = true;
        host.Step(1 / 30f);
        Assert.Equal(["enter walker", "exit walker", "enter walker"], farLog.Events);
        // The walker is back, but the door is still disabled and so hears no new enter.
        Assert.Equal(["enter walker", "exit walker"], doorLog.Events);
    }

    sealed class HitLog : Component, ICollisionListener
    {
        public readonly List<Collision> Hits = new();
        public void OnCollisionEnter(Collision collision) => Hits.Add(collision);
    }

    [Fact]
    public void Dynamic_body_falls_comes_to_rest_sleeps_and_hears_the_landing_once()
    {
        var ground = Box(new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var ball = new GameObject("ball");
        ball.Transform.Position = new Vector3(0, 5, 0);
        ball.AddComponent<SphereCollider>().radius = 0.5f;
        var rb = ball.AddComponent<Rigidbody>();
        rb.mass = 2f;
        var log = ball.AddComponent<HitLog>();
        var groundLog = ground.AddComponent<HitLog>();

        // A third of a second of free fall is about 0.55 units, so the ball should be near 4.45
        // and still falling.
        host.Step(1 / 30f, 10);
        Assert.True(ball.Transform.Position.Y < 4.8f && rb.velocity.Y < -1f);
        host.Step(1 / 30f, 200);
        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.55f);
        Assert.True(rb.IsSleeping());
        var hit = Assert.Single(log.Hits);
        Assert.Same(ground, hit.gameObject);
        // Positive although the ball was falling: the velocity is the ground's as seen from the
        // ball. A free fall of 4.5 units ends at about 9.4, well over the 3 asked for.
        Assert.True(hit.relativeVelocity.Y > 3f);
        Assert.NotEmpty(hit.contacts);
        Assert.Single(groundLog.Hits);

        // a push wakes it; without gravity it keeps drifting
        rb.useGravity = false;
        // Acting for 1/30 s on a mass of 2, this force adds about 3.3 to the speed.
        rb.AddForce(new Vector3(200, 0, 0));
        host.Step(1 / 30f, 3);
        Assert.False(rb.IsSleeping());
        Assert.True(rb.velocity.X > 1f);
    }

    [Fact]
    public void Gravity_is_read_and_set_globally_and_layers_can_ignore_each_other()
    {
        Assert.Equal(-9.81f, host.Physics.Gravity.Y, 3);
        host.Physics.Gravity = new Vector3(0, -1, 0);
        Assert.Equal(-1f, Engine.Physics.gravity.Y);

        // Put back to full strength because the drop below counts on it: one second at -1 would
        // take the ball only from 2 to about 1.5, and the last check would fail.
        host.Physics.Gravity = new Vector3(0, -9.81f, 0);
        var ground = Box(new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        ground.Layer = 10;
        var ball = new GameObject("ball") { Layer = 11 };
        ball.Transform.Position = new Vector3(0, 2, 0);
        ball.AddComponent<SphereCollider>();
        ball.AddComponent<Rigidbody>();
        // Called once both colliders exist, so the rule has to hold for objects already in the
        // world.
        host.Physics.IgnoreLayerCollision(10, 11);
        host.Step(1 / 30f, 30);
        Assert.True(ball.Transform.Position.Y < -0.5f, "fell through the ignored layer");
    }
}
