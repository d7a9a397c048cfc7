using System.Numerics;
using Engine;

namespace Engine.Tests.Physics;

/// <summary>
/// A controller turned by code where it stands is posed as one made there with that turn: the same box, the same hits
/// of rays on it, and the next walk at it stops where it stops at the fresh one. Turns about the upright axis, tilts
/// and turns with the capsule off the pivot (the turn moves it) alike.
/// </summary>
public sealed class ControllerPoseTests : IDisposable
{
    readonly EngineHost host = EngineHost.CreateHeadless();
    public void Dispose() => host.Dispose();

    static readonly Vector3 Feet = new(3.25f, 0.5f, -1.75f);

    static CharacterController Stand(string name, Vector3 feet, Vector3 center, Quaternion? turn = null)
    {
        var go = new GameObject(name);
        go.Transform.Position = feet;
        go.Transform.Rotation = turn ?? Quaternion.Identity;
        var cc = go.AddComponent<CharacterController>();
        cc.center = center;
        return cc;
    }

    readonly record struct Seen(Vector3 min, Vector3 max, Vector3 side, Vector3 sideNormal, Vector3 top, float walkedTo);

    // the capsule as queries see it: its box, a ray from the side and one from above, and a walk at it along +x
    static Seen Look(CharacterController cc)
    {
        var b = cc.bounds;
        var mid = b.center;
        Assert.True(Engine.Physics.Raycast(mid - new Vector3(5f, 0.3f, 0.2f), Vector3.UnitX, out var side, 10f));
        Assert.True(Engine.Physics.Raycast(mid + new Vector3(0.1f, 5f, -0.05f), -Vector3.UnitY, out var top, 10f));
        var walker = Stand("walker", new Vector3(mid.X - 4f, Feet.Y, mid.Z + 0.3f), new Vector3(0f, 1f, 0f));
        walker.Move(new Vector3(8f, 0f, 0f));
        float to = walker.Transform.Position.X;
        walker.GameObject.SetActive(false);
        return new Seen(b.min, b.max, side.point, side.normal, top.point, to);
    }

    [Theory]
    [InlineData(0f, 1f, 1.1f, 0f, 0f)]      // about the upright axis
    [InlineData(0f, 1f, 2.9f, 0f, 0f)]
    [InlineData(0f, 1f, 0.7f, 0.2f, 0f)]    // tilted too: the centre above the pivot goes aside
    [InlineData(0f, 0f, 0f, 0f, 0.4f)]      // about its centre: rolled (its x part zero), the capsule in place
    [InlineData(0f, 0f, 0f, 0.3f, 0f)]      // pitched (its z part zero)
    [InlineData(1.5f, 1f, 1.1f, 0f, 0f)]    // off the pivot: the turn carries the capsule round it
    public void A_controller_turned_where_it_stands_is_seen_as_one_made_there_turned(float offX, float offY, float yaw, float pitch, float roll)
    {
        var center = new Vector3(offX, offY, 0f);
        var turn = Quaternion.CreateFromYawPitchRoll(yaw, pitch, roll);

        var turned = Stand("turned", Feet, center);
        Look(turned);   // posed upright first
        turned.Transform.Rotation = turn;
        var seenTurned = Look(turned);
        turned.GameObject.SetActive(false);

        // built with the turn: its box made for it
        var made = Stand("made", Feet, center, turn);
        var seenMade = Look(made);
        Assert.Equal(seenMade, seenTurned);
    }
}
