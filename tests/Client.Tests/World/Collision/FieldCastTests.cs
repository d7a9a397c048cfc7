/*
 * Compares the engine's downward capsule casts on the field map with ExactSweep, which tests each
 * ground triangle. xUnit creates the class anew for each test case, so each has its own host with
 * the field loaded. One test repeats three chosen spots; the other casts from 2500 random ones for
 * each capsule size. Both find the ground by a ray first and start the cast a known height above
 * it.
 */
using System.Numerics;
using Client.Tests.Characters;
using Engine;

namespace Client.Tests.World.Collision;

/// <summary>Casts down onto the field's ground, against the exact sweep of every triangle.</summary>
public sealed class FieldCastTests : IDisposable
{
    readonly EngineHost host = EngineHost.CreateHeadless();
    readonly int ground;

    public FieldCastTests()
    {
        // The host already exists here, because field initialisers run before the constructor's
        // body.
        FieldMap.Load();
        ground = Layers.Mask("Ground");
    }

    public void Dispose() => host.Dispose();

    float GroundY(float x, float z)
    {
        // Goes from y = 200 down to -200; a spot without ground fails the test instead of
        // returning a made-up height.
        Assert.True(host.Physics.Raycast(new Vector3(x, 200, z), -Vector3.UnitY, out var hit, 400, ground), $"no ground at ({x}, {z})");
        return hit.point.Y;
    }

    // a cast that found nothing over ground 3.136 below, one that stopped 4 cm short of the face, one 5 cm past it
    [Theory]
    [InlineData(148.85f, 118.52f, 3.136f)]
    [InlineData(140.66f, 118.23f, 0.122f)]
    [InlineData(159.73f, 75.34f, 2.018f)]
    public void A_thin_cast_down_over_the_flat_field_stops_on_the_face_below(float x, float z, float below)
    {
        const float r = 0.1025f;
        var exact = new ExactSweep(host, ground);
        // The sphere's centre starts at r + below over the ground, so on flat ground it travels
        // just below.
        var s = new Vector3(x, GroundY(x, z) + r + below, z);
        double want = exact.Sphere(s, -Vector3.UnitY, r, 10);
        // With both ends in one point the capsule is a sphere, which is the shape that the exact
        // sweep handles.
        Assert.True(host.Physics.CapsuleCast(s, s, r, -Vector3.UnitY, out var hit, 10, ground), $"no hit from {s}");
        Assert.Equal(want, hit.distance, 1e-3);
        // Checks the spot itself: if the ground were not nearly flat there, the sphere would touch
        // earlier than the listed distance.
        Assert.Equal(want, below, 0.02);
        Assert.True(hit.normal.Y > 0.9f, $"normal {hit.normal}");
    }

    [Theory]
    [InlineData(0.1025f, 0f)]
    [InlineData(0.05f, 0f)]
    [InlineData(0.3f, 0f)]
    [InlineData(0.5f, 0.5f)]   // a character's capsule: the lower sphere leads
    public void Casts_down_anywhere_on_the_field_agree_with_the_exact_sweep(float r, float half)
    {
        var exact = new ExactSweep(host, ground);
        var nav = host.NavMesh!;
        // The fixed seed gives the same spots on each run, so a failure can be repeated.
        var rng = new Random(5);
        int bad = 0, hits = 0;
        var lines = new List<string>();
        for (int i = 0; i < 2500; i++)
        {
            // Keeps one unit away from the bounds, so the offsets by r below stay within them.
            float x = nav.BoundsMin.X + 1 + rng.NextSingle() * (nav.BoundsMax.X - nav.BoundsMin.X - 2);
            float z = nav.BoundsMin.Z + 1 + rng.NextSingle() * (nav.BoundsMax.Z - nav.BoundsMin.Z - 2);
            // over the highest ground within the radius, so that the start is clear
            float top = float.MinValue;
            foreach (var (ox, oz) in new[] { (0f, 0f), (r, 0f), (-r, 0f), (0f, r), (0f, -r) }) top = MathF.Max(top, GroundY(x + ox, z + oz));
            // The lower sphere starts 0.05 to 4.05 clear of the highest sampled ground, normally
            // within the cast's reach of 6.
            var low = new Vector3(x, top + r + 0.05f + rng.NextSingle() * 4f, z);
            double want = exact.Sphere(low, -Vector3.UnitY, r, 6);
            bool found = host.Physics.CapsuleCast(low, low + new Vector3(0, half * 2, 0), r, -Vector3.UnitY, out var hit, 6, ground);
            double got = found ? hit.distance : double.PositiveInfinity;
            if (found) hits++;
            // Agreement means that both miss, or both hit within 1 mm. Misses are compared first,
            // since infinity minus infinity is NaN and would fail the last test.
            if (double.IsInfinity(want) == double.IsInfinity(got) && (double.IsInfinity(want) || Math.Abs(want - got) <= 1e-3)) continue;
            bad++;
            if (lines.Count < 10) lines.Add($"from {low}: exact {want:0.0000}, cast {got:0.0000}");
        }
        Assert.True(bad == 0, $"{bad} casts off the exact sweep:\n" + string.Join("\n", lines));
        // Two casts that both find nothing also agree, so a minimum number of hits shows that
        // ground was really compared.
        Assert.True(hits > 2000, $"{hits} hits");
    }
}
