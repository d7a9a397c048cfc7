using System.Numerics;
using Engine;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Tests.Physics;

/// <summary>
/// The closed-form contact of two capsules against the general penetration solver it stands in for, on a table of
/// poses; and a controller walking into a crowd it stands inside of, as the move sees it.
/// </summary>
public sealed class CapsuleContactTests
{
    // a1, a2, ra, b1, b2, rb: axis ends and radii
    public static TheoryData<string, Vector3, Vector3, float, Vector3, Vector3, float> Poses => new()
    {
        { "upright side by side, shallow", new(0, 0.5f, 0), new(0, 1.5f, 0), 0.5f, new(0.9f, 0.5f, 0.1f), new(0.9f, 1.5f, 0.1f), 0.5f },
        { "upright, deep overlap", new(0, 0.5f, 0), new(0, 1.5f, 0), 0.5f, new(0.15f, 0.5f, -0.1f), new(0.15f, 1.5f, -0.1f), 0.5f },
        { "upright, one higher, ends overlap", new(0, 0.5f, 0), new(0, 1.5f, 0), 0.5f, new(0.3f, 1.9f, 0.2f), new(0.3f, 2.9f, 0.2f), 0.4f },
        { "one above the other, ends only", new(0, 0.5f, 0), new(0, 1.5f, 0), 0.5f, new(0.2f, 2.2f, 0), new(0.2f, 3.2f, 0), 0.5f },
        { "crossing at right angles", new(0, 0, -1), new(0, 0, 1), 0.3f, new(-1, 0.4f, 0), new(1, 0.4f, 0), 0.3f },
        { "crossing, slanted", new(-1, -1, 0), new(1, 1, 0.2f), 0.4f, new(0.3f, -0.8f, -1), new(-0.2f, 0.9f, 1), 0.25f },
        { "end against side", new(0, 0, 0), new(0, 1, 0), 0.3f, new(0.5f, 1.2f, -1), new(0.5f, 1.2f, 1), 0.3f },
        { "parallel, leaning", new(0, 0, 0), new(1, 1, 0), 0.5f, new(0.3f, 0.1f, 0.6f), new(1.3f, 1.1f, 0.6f), 0.5f },
        { "parallel, offset along the axis", new(0, 0, 0), new(0, 2, 0), 0.4f, new(0.5f, 1.5f, 0), new(0.5f, 3.5f, 0), 0.4f },
        { "just touching", new(0, 0.5f, 0), new(0, 1.5f, 0), 0.5f, new(1.0f, 0.5f, 0), new(1.0f, 1.5f, 0), 0.5f },
        { "apart", new(0, 0.5f, 0), new(0, 1.5f, 0), 0.5f, new(1.6f, 0.7f, 0.4f), new(1.6f, 1.7f, 0.4f), 0.5f },
        { "sphere-like against capsule", new(0.2f, 1, 0.1f), new(0.2f, 1, 0.1f), 0.5f, new(0.5f, 0, 0), new(0.5f, 2, 0), 0.4f },
        { "two sphere-like", new(0, 1, 0), new(0, 1, 0), 0.5f, new(0.4f, 1.3f, 0.2f), new(0.4f, 1.3f, 0.2f), 0.3f },
        { "far from the origin", new(400, 10.5f, -300), new(400, 11.5f, -300), 0.5f, new(400.6f, 10.8f, -299.7f), new(400.6f, 11.8f, -299.7f), 0.5f },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void Matches_the_general_solver(string pose, Vector3 a1, Vector3 a2, float ra, Vector3 b1, Vector3 b2, float rb)
    {
        Assert.True(CapsuleContact.Solve(a1, a2, ra, b1, b2, rb, out var pa, out var pb, out var n, out float depth), pose);
        var (ca, oa, ha) = Pose(a1, a2);
        var (cb, ob, hb) = Pose(b1, b2);
        var sa = SupportPrimitives.CreateCapsule(ra, ha);
        var sb = SupportPrimitives.CreateCapsule(rb, hb);
        Assert.True(NarrowPhase.Collision(sa, sb, oa, ob, ca, cb, out var ja, out var jb, out var jn, out float jd), pose);

        Assert.True(Vector3.Dot(n, jn) > 0.9995f, $"{pose}: normal {n} against {(Vector3)jn}");
        Assert.True(MathF.Abs(depth - jd) < 2e-3f, $"{pose}: depth {depth} against {jd}");
        Assert.Equal(depth, Vector3.Dot(pa - pb, n), 3e-4f);
        // each point on its own capsule's surface
        Assert.Equal(ra, Distance(pa, a1, a2), 3e-4f);
        Assert.Equal(rb, Distance(pb, b1, b2), 3e-4f);
        // side by side the points are not one pair (any along the common stretch); elsewhere the solver's
        if (Vector3.Cross(a2 - a1, b2 - b1).LengthSquared() > 1e-6f || a1 == a2 || b1 == b2)
        {
            Assert.True(Vector3.Distance(pa, ja) < 5e-3f, $"{pose}: point on A {pa} against {(Vector3)ja}");
            Assert.True(Vector3.Distance(pb, jb) < 5e-3f, $"{pose}: point on B {pb} against {(Vector3)jb}");
        }
    }

    [Theory]
    [InlineData(0f)]                // the same axis
    [InlineData(0.3f)]              // one above the other on one line
    public void Leaves_axes_that_meet_to_the_general_solver(float rise)
    {
        Assert.False(CapsuleContact.Solve(new(0, 0, 0), new(0, 1, 0), 0.5f, new(0, rise, 0), new(0, 1 + rise, 0), 0.5f, out _, out _, out _, out _));
        // crossing axes
        Assert.False(CapsuleContact.Solve(new(-1, 0, 0), new(1, 0, 0), 0.5f, new(0, 0, -1), new(0, 0, 1), 0.5f, out _, out _, out _, out _));
    }

    // Jitter's capsule stands along its local y: the rotation from y onto the axis, about the axis' middle
    static (JVector center, JQuaternion orientation, float half) Pose(Vector3 p1, Vector3 p2)
    {
        var axis = p2 - p1;
        float l = axis.Length();
        var rot = Quaternion.Identity;
        if (l > 1e-6f)
        {
            var a = axis / l;
            float dot = Vector3.Dot(Vector3.UnitY, a);
            rot = dot < -0.99999f ? Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI)
                : Quaternion.Normalize(new Quaternion(Vector3.Cross(Vector3.UnitY, a), 1f + dot));
        }
        return ((p1 + p2) * 0.5f, rot, l * 0.5f);
    }

    [Theory]
    [InlineData(0.4f, true)]    // B stood on A's axis, overlapping it by half its length: every way out is across
    [InlineData(0.795f, true)]
    [InlineData(0.8f, false)]   // end to end: a way out along the axis is as short as one across
    public void Stacked_capsules_are_taken_apart_across_their_axis(float rise, bool stacked)
    {
        Vector3 a1 = new(3, 0.5f, -2), a2 = new(3, 1.3f, -2), b1 = a1 + new Vector3(0, rise, 0), b2 = a2 + new Vector3(0, rise, 0);
        Assert.Equal(stacked, CapsuleContact.Stacked(a1, a2, b1, b2));
        Assert.Equal(stacked, CapsuleContact.Stacked(b1, b2, a1, a2));
        // a hundredth off the line: the axes give the normal
        Assert.False(CapsuleContact.Stacked(a1, a2, b1 + new Vector3(0.01f, 0, 0), b2 + new Vector3(0.01f, 0, 0)));
        Assert.True(CapsuleContact.Solve(a1, a2, 0.5f, b1 + new Vector3(0.01f, 0, 0), b2 + new Vector3(0.01f, 0, 0), 0.5f, out _, out _, out var n, out _));
        Assert.Equal(Vector3.UnitX, n);
        if (!stacked) return;
        var (ca, oa, ha) = Pose(a1, a2);
        var (cb, ob, hb) = Pose(b1, b2);
        // the general solver gives up on these (so a move sees nothing to block it), or finds a way out across
        if (!NarrowPhase.Collision(SupportPrimitives.CreateCapsule(0.5f, ha), SupportPrimitives.CreateCapsule(0.5f, hb), oa, ob, ca, cb,
            out _, out _, out var jn, out float jd)) return;
        Assert.Equal(0f, ((Vector3)jn).Y, 1e-3f);
        Assert.Equal(1f, jd, 2e-3f);
    }

    static float Distance(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float l2 = ab.LengthSquared();
        float t = l2 > 0f ? Math.Clamp(Vector3.Dot(p - a, ab) / l2, 0f, 1f) : 0f;
        return Vector3.Distance(p, a + ab * t);
    }
}

/// <summary>A controller's move among controllers it stands inside of or right beside, as the crowd of a map meets them.</summary>
public sealed class ControllerOverlapTests : IDisposable
{
    readonly EngineHost host = EngineHost.CreateHeadless();
    public void Dispose() => host.Dispose();

    static CharacterController Stand(Vector3 feet, string name)
    {
        var go = new GameObject(name);
        go.Transform.Position = feet;
        return go.AddComponent<CharacterController>();
    }

    public static TheoryData<string, Vector3, Vector3, Vector3> Moves => new()
    {
        // the other's feet from the mover's, the move, where the mover ends (from where it was)
        { "inside, into it: held", new(0.6f, 0, 0), new(0.5f, 0, 0), Vector3.Zero },
        { "inside, away: free", new(0.6f, 0, 0), new(-0.5f, 0, 0), new(-0.5f, 0, 0) },
        { "inside, along its side: slides off", new(0.6f, 0, 0.3f), new(0, 0, -0.5f), new(0, 0, -0.5f) },
        { "a hair beside, across: free", new(1.004f, 0, 0), new(0, 0, 0.5f), new(0, 0, 0.5f) },
        { "a hair beside, away: free", new(1.004f, 0, 0), new(-0.5f, 0, 0), new(-0.5f, 0, 0) },
        { "on the same spot, standing: stays", Vector3.Zero, new(0, -0.1f, 0), Vector3.Zero },
        { "on the same spot, walking: leaves it", Vector3.Zero, new(0.5f, 0, 0), new(0.5f, 0, 0) },
    };

    [Theory, MemberData(nameof(Moves))]
    public void Moves_out_of_or_beside_another_controller(string name, Vector3 other, Vector3 move, Vector3 end)
    {
        var ground = new GameObject("ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().size = new Vector3(40, 1, 40);
        var start = new Vector3(2, 0.08f, 3);
        Stand(start + other, "other");
        var mover = Stand(start, "mover");
        mover.Move(new Vector3(0, -0.01f, 0));   // set down where it stands: the moves below start from rest
        var rest = mover.Transform.Position;
        mover.Move(move);
        var at = mover.Transform.Position - rest;
        Assert.True(Vector3.Distance(at, end) < 2e-3f, $"{name}: moved {at}, not {end}");
    }
}
