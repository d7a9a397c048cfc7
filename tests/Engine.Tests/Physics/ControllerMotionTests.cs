/*
 * Runs a CharacterController through small scenes in a headless engine and checks where it ends
 * up, whether it is grounded, its collision flags and what was logged. A test lays the ground with
 * Ground, adds obstacles with Solid, puts a controller down with Walker, then calls Move or
 * SimpleMove many times over. The constructor hooks Heard to the static log event and Dispose
 * unhooks it, so the warnings list holds only what was logged during one test's life.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Physics;

/// <summary>The character controller on steps, out of solids it was put into, and falling under SimpleMove.</summary>
public sealed class ControllerMotionTests : IDisposable
{
    const float Dt = 1 / 30f;
    readonly EngineHost host = EngineHost.CreateHeadless();
    readonly List<string> warnings = new();

    public ControllerMotionTests() => Log.MessageReceived += Heard;

    public void Dispose()
    {
        Log.MessageReceived -= Heard;
        host.Dispose();
    }

    void Heard(LogLevel level, string message, string _)
    {
        if (level >= LogLevel.Warning) lock (warnings) warnings.Add(message);
    }

    // the corners of a box as triangles wound counter-clockwise seen from outside
    static PhysicsMesh MeshBox(Vector3 size)
    {
        var h = size / 2;
        var v = new Vector3[8];
        // The bits of i choose the signs of x, y and z in turn: corner 5 is binary 101, so +x, -y,
        // +z. The face table below relies on this numbering.
        for (int i = 0; i < 8; i++) v[i] = new Vector3((i & 1) != 0 ? h.X : -h.X, (i & 2) != 0 ? h.Y : -h.Y, (i & 4) != 0 ? h.Z : -h.Z);
        int[] quads = [0, 4, 6, 2, /* -x */ 1, 3, 7, 5, /* +x */ 0, 1, 5, 4, /* -y */ 2, 6, 7, 3, /* +y */ 0, 2, 3, 1, /* -z */ 4, 5, 7, 6 /* +z */];
        var idx = new List<int>();
        // Each face's four corners run round its rim and split along the first-to-third diagonal:
        // +x (1, 3, 7, 5) gives 1, 3, 7 and 1, 7, 5, which both keep the outward winding.
        for (int q = 0; q < quads.Length; q += 4) idx.AddRange([quads[q], quads[q + 1], quads[q + 2], quads[q], quads[q + 2], quads[q + 3]]);
        return new PhysicsMesh(v, idx.ToArray());
    }

    GameObject Solid(string kind, Vector3 center, Vector3 size)
    {
        var go = new GameObject(kind + " solid");
        go.Transform.Position = center;
        if (kind == "box") go.AddComponent<BoxCollider>().size = size;
        else go.AddComponent<MeshCollider>().sharedMesh = MeshBox(size);
        return go;
    }

    // a deep box, or a surface such as a map's ground
    void Ground(string kind)
    {
        // Centred at -5 and 10 high, the box has its top at y = 0, level with the mesh, so the
        // same height ranges serve both kinds.
        if (kind == "box") { Solid(kind, new Vector3(0, -5, 0), new Vector3(40, 10, 40)); return; }
        new GameObject("ground").AddComponent<MeshCollider>().sharedMesh = new PhysicsMesh(
            [new Vector3(-20, 0, -20), new Vector3(20, 0, -20), new Vector3(-20, 0, 20), new Vector3(20, 0, 20)], [0, 2, 1, 1, 2, 3]);
    }

    CharacterController Walker(Vector3 feet, float stepOffset = 0.3f)
    {
        var go = new GameObject("walker");
        go.Transform.Position = feet;
        var cc = go.AddComponent<CharacterController>();
        cc.stepOffset = stepOffset;
        return cc;
    }

    public static TheoryData<string, float, float, float, bool> Steps()
    {
        var data = new TheoryData<string, float, float, float, bool>();
        foreach (var kind in new[] { "box", "mesh" })
            foreach (float move in new[] { 0.02f, 0.1f, 0.3f })
            {
                // Heights lie on both sides of each step offset; 0.45 must stop a controller with
                // offset 0.3 and be climbed with 0.5.
                foreach (var (h, up) in new[] { (0.1f, true), (0.2f, true), (0.28f, true), (0.33f, false), (0.45f, false) }) data.Add(kind, 0.3f, move, h, up);
                foreach (var (h, up) in new[] { (0.2f, true), (0.3f, true), (0.45f, true), (0.55f, false), (0.7f, false) }) data.Add(kind, 0.5f, move, h, up);
            }
        return data;
    }

    [Theory, MemberData(nameof(Steps))]
    public void A_step_is_climbed_by_its_height_whatever_the_length_of_each_move(string kind, float stepOffset, float move, float height, bool climbs)
    {
        Ground(kind);
        Solid(kind, new Vector3(0, height / 2, 5), new Vector3(20, height, 4));   // from z = 3 to 7
        var cc = Walker(new Vector3(0, 0.05f, 0), stepOffset);
        // The count is scaled so that each case walks about 6 units (60 moves of 0.1, 20 of 0.3),
        // ending short of the step's far edge at z = 7. The small downward part keeps the feet
        // pressed to the ground.
        for (int i = 0, n = (int)(6f / move); i < n; i++) cc.Move(new Vector3(0, -0.05f, move));
        var p = cc.Transform.Position;
        if (climbs)
        {
            Assert.True(p.Z > 4.5f, $"stopped at {p}");
            Assert.InRange(p.Y, height - 0.01f, height + 0.12f);
            Assert.True(cc.isGrounded);
        }
        else
        {
            // against the riser, or with the round of its feet under the nose
            Assert.InRange(p.Z, 2.3f, 2.6f);
            Assert.InRange(p.Y, 0f, 0.12f);
        }
    }

    [Theory]
    [InlineData("box")]
    [InlineData("mesh")]
    public void A_controller_sunk_into_the_ground_comes_up_onto_it(string kind)
    {
        Ground(kind);
        var cc = Walker(new Vector3(3, -1.5f, 3));
        for (int i = 0; i < 20; i++) cc.Move(new Vector3(0.05f, -0.05f, 0));
        var p = cc.Transform.Position;
        Assert.True(cc.isGrounded, $"not grounded at {p}");
        Assert.InRange(p.Y, 0f, 0.12f);
        // Twenty moves of 0.05 from x = 3 reach 4 at best, so coming up may cost hardly any of the
        // walk.
        Assert.True(p.X > 3.9f, $"did not walk on: {p}");
        Assert.Empty(warnings);
    }

    [Theory]
    [InlineData("box")]
    [InlineData("mesh")]   // on a map's ground
    public void A_controller_put_inside_a_crate_leaves_it_by_the_nearest_side_and_stays_out(string kind)
    {
        Ground(kind);
        Solid("box", new Vector3(5, 1.5f, 0), new Vector3(3, 3, 3));   // x 3.5 to 6.5, nearest way out +x
        var cc = Walker(new Vector3(5.3f, 0.3f, 0.2f));
        cc.Move(new Vector3(0, -0.05f, 0));
        var p = cc.Transform.Position;
        // The +x face is 1.2 away, against 1.3 for +z. Leaving by it puts the axis at 6.5 plus the
        // 0.5 radius, and z stays near 0.2.
        Assert.InRange(p.X, 6.99f, 7.2f);
        Assert.InRange(p.Z, 0.15f, 0.25f);
        Assert.InRange(p.Y, 0f, 0.4f);
        // walking back into it stops at its face
        for (int i = 0; i < 30; i++) cc.Move(new Vector3(-0.1f, -0.05f, 0));
        Assert.InRange(cc.Transform.Position.X, 6.99f, 7.2f);
        Assert.True((cc.collisionFlags & CollisionFlags.Sides) != 0);
        Assert.Empty(warnings);
    }

    [Fact]
    public void A_controller_wedged_with_no_way_out_stays_put_and_says_so_once()
    {
        Ground("box");
        // a slot narrower than the capsule between two tall walls: out of one is into the other
        Solid("box", new Vector3(-0.8f, 5, 0), new Vector3(1, 10, 4));
        // The inner faces are at x = -0.3 and 0.3, a gap of 0.6 for a capsule 1 wide.
        Solid("box", new Vector3(0.8f, 5, 0), new Vector3(1, 10, 4));
        var cc = Walker(new Vector3(0, 0.1f, 0));
        var flags = cc.Move(new Vector3(0, -0.05f, 0.1f));
        Assert.Equal(CollisionFlags.Sides, flags);
        Assert.False(cc.isGrounded);
        Assert.Equal(new Vector3(0, 0.1f, 0), cc.Transform.Position);
        // A second stuck move is needed to show that the warning is not repeated.
        cc.Move(new Vector3(0, -0.05f, 0.1f));
        Assert.Equal(new Vector3(0, 0.1f, 0), cc.Transform.Position);
        var line = Assert.Single(warnings);
        Assert.Contains("walker: stuck inside a solid", line);
    }

    [Theory]
    [InlineData("box")]
    [InlineData("mesh")]
    public void SimpleMove_falls_faster_every_frame_in_the_air_and_walks_on_after_landing(string kind)
    {
        Ground(kind);
        var cc = Walker(new Vector3(0, 3.7f, 0));
        // SimpleMove takes no time argument; this step gives the engine the frame time that the
        // drops are checked against.
        host.Step(Dt);
        float g = -host.Physics.Gravity.Y;
        var drops = new List<float>();
        int landed = -1;
        for (int i = 0; i < 90; i++)
        {
            float y = cc.Transform.Position.Y;
            bool grounded = cc.SimpleMove(new Vector3(2, 5, 0));
            // The landing frame's drop is recorded too, since landed is set only afterwards. The
            // ground cuts that drop short, so the check of even growth leaves out the last entry.
            if (landed < 0) drops.Add(y - cc.Transform.Position.Y);
            if (grounded && landed < 0) landed = i;
        }
        // free fall from 3.7 takes 0.87 s: 26 frames, and a few for the skin and the last part frame
        Assert.InRange(landed, 24, 28);
        for (int i = 1; i < drops.Count - 1; i++) Assert.Equal(drops[i - 1] + g * Dt * Dt, drops[i], 1e-3f);
        var p = cc.Transform.Position;
        Assert.True(cc.isGrounded);
        Assert.InRange(p.Y, 0f, 0.12f);
        // Sideways speed holds in the air as on the ground: 90 frames of 1/30 s at 2 units a
        // second make 6 units.
        Assert.Equal(90 * Dt * 2f, p.X, 0.05f);
        Assert.Equal(2f, cc.velocity.X, 0.01f);
    }
}
