using System.Numerics;
using Engine;

namespace Engine.Tests.Physics;

/// <summary>
/// A controller's move meets the other controllers where they stand now, in a crowd spread over a large map (far
/// more ground cells than the world keeps buckets for) and in a crowd packed into one spot, as they are moved about.
/// </summary>
public sealed class ControllerCrowdTests : IDisposable
{
    readonly EngineHost host = EngineHost.CreateHeadless();
    public void Dispose() => host.Dispose();

    static CharacterController Stand(Vector3 feet, string name)
    {
        var go = new GameObject(name);
        go.Transform.Position = feet;
        return go.AddComponent<CharacterController>();
    }

    // a probe set 3 units short of the spot along +x walks 6: where it stops
    static float ProbeStop(CharacterController probe, Vector3 spot)
    {
        probe.Transform.Position = spot - new Vector3(3f, 0f, 0f);
        probe.Move(new Vector3(6f, 0f, 0f));
        return probe.Transform.Position.X - spot.X;
    }

    const float Touch = -(0.5f + 0.5f + 0.08f);   // two radii and a skin short of the other's axis

    [Theory]
    [InlineData(200, 400f, 7)]   // spread out: most cells share a bucket with others
    [InlineData(60, 3f, 11)]     // packed into one or two cells, one on another
    public void Moves_meet_each_controller_where_it_was_last_put_and_nothing_where_it_was_before(int count, float spread, int seed)
    {
        var rng = new Random(seed);
        Vector3 Spot() => new((rng.NextSingle() - 0.5f) * spread, 0f, (rng.NextSingle() - 0.5f) * spread);
        var crowd = new CharacterController[count];
        for (int i = 0; i < count; i++) crowd[i] = Stand(Spot(), "c" + i);
        var probe = Stand(new Vector3(0, 50, 0), "probe");
        var lone = new Vector3(5000f, 0f, 5000f);

        for (int round = 0; round < 3; round++)
        {
            // each one in turn: alone at a spot far off, then back in the crowd somewhere new
            for (int i = 0; i < count - 3; i += Math.Max(1, count / 20))
            {
                var c = crowd[i];
                var was = c.Transform.Position;
                c.Transform.Position = lone;
                Assert.Equal(Touch, ProbeStop(probe, lone), 2e-3f);
                bool alone = crowd.All(o => o == c || Vector3.Distance(o.Transform.Position, was) > 8f);
                if (alone) Assert.True(ProbeStop(probe, was) > 2.9f, $"met controller {i} where it had been");
                c.Transform.Position = Spot();
            }
            // a controller taken out of the world is met no more (the last three, one a round)
            var gone = crowd[count - 1 - round];
            gone.enabled = false;
            gone.Transform.Position = lone;
            Assert.True(ProbeStop(probe, lone) > 2.9f, "met a disabled controller");
            gone.Transform.Position = Spot();
        }
    }

    public static TheoryData<float, float> FarOut => new()
    {
        { 1e30f, -1e30f }, { float.NaN, 0f }, { float.PositiveInfinity, 3f }, { 2e9f, 2e9f }, { -4e8f, 1e12f },
    };

    [Theory, MemberData(nameof(FarOut))]
    public void A_controller_put_far_out_or_nowhere_leaves_the_others_moves_as_they_were(float x, float z)
    {
        var stray = Stand(new Vector3(x, 0f, z), "stray");
        var other = Stand(new Vector3(x, 0f, z + 0.5f), "another stray");
        var post = Stand(new Vector3(10f, 0f, 0f), "post");
        var probe = Stand(new Vector3(0, 50, 0), "probe");
        Assert.Equal(Touch, ProbeStop(probe, post.Transform.Position), 2e-3f);
        if (float.IsFinite(x)) stray.Move(new Vector3(1f, 0f, 1f));   // a move from out there ends (what it meets does not matter)
        stray.Transform.Position = new Vector3(20f, 0f, 0f);
        Assert.Equal(Touch, ProbeStop(probe, stray.Transform.Position), 2e-3f);
        other.enabled = false;
        Assert.Equal(Touch, ProbeStop(probe, post.Transform.Position), 2e-3f);
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0f, 1f)]
    [InlineData(-0.6f, 0.8f)]
    public void A_controller_walked_in_steps_is_met_where_each_step_left_it_by_a_short_move_from_ahead(float dx, float dz)
    {
        var dir = new Vector3(dx, 0f, dz);
        var start = new Vector3(0.3f, 0f, 0.3f);
        var walker = Stand(start, "walker");
        var probe = Stand(new Vector3(0, 50, 0), "probe");
        for (int i = 0; i < 20; i++)
        {
            probe.Transform.Position = new Vector3(0, 50, 0);
            walker.Move(dir * 0.6f);   // most steps keep to the cells it was in
            var at = walker.Transform.Position;
            Assert.Equal(0.6f * (i + 1), Vector3.Dot(at - start, dir), 1e-3f);
            // a move box that meets the walker where it is now, not where the step began
            probe.Transform.Position = at + dir * 1.2f;
            probe.Move(-dir * 0.5f);
            Assert.Equal(-Touch, Vector3.Dot(probe.Transform.Position - at, dir), 2e-3f);
        }
    }
}
