/*
 * Checks character controllers on the loaded field map inside a headless engine host. The host
 * field is created first and the constructor then loads the map. Each test places a body relative
 * to the ground height that GroundY finds, steps the host by Dt and measures the height again
 * where the body ended.
 */
using System.Numerics;
using Client.Tests.Characters;
using Engine;

namespace Client.Tests.World.Collision;

/// <summary>Controllers on the field's ground: out of it when sunk in, and down onto it under SimpleMove.</summary>
public sealed class FieldControllerTests : IDisposable
{
    const float Dt = 1 / 30f;
    readonly EngineHost host = EngineHost.CreateHeadless();

    public FieldControllerTests() => FieldMap.Load();

    public void Dispose() => host.Dispose();

    float GroundY(float x, float z)
    {
        // Casts down from y = 200 over 400 units, so ground from 200 to -200 is found; a miss
        // fails here.
        Assert.True(host.Physics.Raycast(new Vector3(x, 200, z), -Vector3.UnitY, out var hit, 400, Layers.Mask("Ground")));
        return hit.point.Y;
    }

    [Fact]
    public void A_walker_put_one_and_a_half_metres_into_the_ground_walks_on_it()
    {
        var walker = FieldMap.Walker<DummyCharacter>(new CCharacterInfo_Fight { id = 1, type = CharacterType.Monster, moveSpeed = 5 }, 148.85f, 118.52f);
        var t = walker.cacheTransform;
        t.Position = new Vector3(148.85f, GroundY(148.85f, 118.52f) - 1.5f, 118.52f);
        walker.StartPhysicMove(new Vector3(152, 0, 118.52f), 3);
        for (int i = 0; i < 30; i++) host.Step(Dt);
        var p = t.Position;
        Assert.InRange(p.Y - GroundY(p.X, p.Z), -0.01f, 0.15f);
        Assert.True(p.X > 150f, $"did not walk: {p}");
        Assert.True(walker.characterController!.isGrounded);
    }

    [Fact]
    public void SimpleMove_brings_a_controller_3_7_above_the_ground_down_in_under_a_second()
    {
        var go = new GameObject("faller") { Layer = GameLayer.CHARACTER };
        go.Transform.Position = new Vector3(140.66f, GroundY(140.66f, 118.23f) + 3.7f, 118.23f);
        var cc = go.AddComponent<CharacterController>();
        host.Step(Dt);
        int landed = -1;
        for (int i = 0; i < 120 && landed < 0; i++)
            if (cc.SimpleMove(new Vector3(1, 0, 0))) landed = i;
        // landed is the index of the first grounded step, or -1, which fails. A free fall of 3.7
        // at 9.81 takes about 0.87 s, or 26 steps.
        Assert.InRange(landed, 20, 30);
        var p = go.Transform.Position;
        Assert.InRange(p.Y - GroundY(p.X, p.Z), -0.01f, 0.15f);
    }
}
