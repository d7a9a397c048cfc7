/*
 * Tests the follow camera from its smoothing maths up to whole movements: following, zoom, pitch
 * curve, yaw, rotation volumes, vertical offset, look-at and shake. The maths tests call static
 * functions; the others get a controller from Follow, change it and mostly step frames before
 * reading the camera. Player input changes a target in curZoomData, and the controller's own
 * distance and yAngle ease toward it frame by frame. A test that needs a fixed starting yaw
 * therefore writes both values.
 */
using System.Numerics;
using Client.Tests.Resources;
using Engine;

namespace Client.Tests.Presentation;

/// <summary>
/// The controller is reached through static members such as ins and helpVec3, so camera tests must
/// not run beside others that use the same engine state.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class FollowCameraTests : IDisposable
{
    readonly CameraWorld w = new();
    public void Dispose() => w.Dispose();

    /// <summary>
    /// The second row feeds the first row's position and velocity back in, making two consecutive
    /// frames of one movement. In the third, 4 × 0.5 = 2 limits the distance of 10, so position and
    /// velocity are a fifth of the first row's. The last row takes a step far longer than the
    /// smooth time and still stays short of the target.
    /// </summary>
    [Theory]
    // current, target, velocity, smooth time, max speed, dt → result, velocity
    [InlineData(0f, 10f, 0f, 0.5f, float.PositiveInfinity, 1 / 30f, 0.0795709f, 4.668437f)]
    [InlineData(0.0795709f, 10f, 4.668437f, 0.5f, float.PositiveInfinity, 1 / 30f, 0.2947231f, 8.172865f)]
    [InlineData(0f, 10f, 0f, 0.5f, 4f, 1 / 30f, 0.0159142f, 0.9336874f)]   // the change is limited to speed × smooth time
    [InlineData(9.999f, 10f, 50f, 0.5f, float.PositiveInfinity, 1 / 30f, 10f, 0f)] // overshoot lands on the target, still
    [InlineData(0f, 10f, 0f, 0.08f, float.PositiveInfinity, 1f, 9.934965f, 1.563331f)]
    public void The_spring_follows_the_critically_damped_step(float current, float target, float v, float smooth, float maxSpeed, float dt,
        float expected, float expectedVelocity)
    {
        float r = CameraSmooth.SmoothDamp(current, target, ref v, smooth, maxSpeed, dt);
        Assert.Equal(expected, r, 4);
        Assert.Equal(expectedVelocity, v, 3);
    }

    /// <summary>
    /// From 350 to 10 the plain difference is -340, and one full turn added makes 20. Exactly half
    /// a turn gives +180, not -180. For 725 to 0, two full turns are taken off and -5 remains.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 20f)]
    [InlineData(10f, 350f, -20f)]
    [InlineData(0f, 540f, 180f)]
    [InlineData(725f, 0f, -5f)]
    public void Angles_take_the_shortest_turn(float from, float to, float delta) => Assert.Equal(delta, CameraSmooth.DeltaAngle(from, to), 3);

    [Fact]
    public void The_camera_sits_behind_the_hero_at_the_default_distance_and_follows_it()
    {
        var cc = w.Follow();
        w.Step();
        Assert.Equal(17, cc.distance);
        Assert.Equal(35, cc.xAngle);
        var r = CameraController.Rotation(35, 0);
        // The camera looks at a point 1.5 above the hero's feet and stands 17 behind it along the
        // view direction.
        var expect = new Vector3(10, 1.5f, 20) + CameraController.Back(r) * 17;
        Assert.True(Vector3.Distance(expect, w.Cam.Transform.Position) < 1e-3f);
        Assert.True(w.Cam.Transform.Forward.Y < 0, "positive pitch looks down");
        w.HeroObject.Transform.Position = new Vector3(15, 0, 20);
        w.Step(60);
        Assert.True(Vector3.Distance(new Vector3(15, 1.5f, 20), cc.curTargetPos) < 0.01f);
        Assert.Equal(2 * 17 - 3, CameraController.helpVec3.Z);
        Assert.Equal("Occlusion", Layers.LayerToName(cc.m_triger_box!.Layer));
        Assert.True(cc.m_triger_box_collider!.isTrigger);
    }

    /// <summary>
    /// Each call takes 6.3 off the target distance: 17, 10.7, then 4.4. A third would give -1.9, so
    /// the minimum of 4 has to hold it.
    /// </summary>
    [Fact]
    public void Zoom_plus_two_moves_the_target_6_3_closer_and_never_below_the_minimum()
    {
        var cc = w.Follow();
        cc.ChangeZoomLevel(2);
        Assert.Equal(10.7f, cc.curZoomData.distance, 4);
        Assert.Equal(17, cc.distance);   // eased, not jumped
        w.Step(90);
        Assert.True(MathF.Abs(10.7f - cc.distance) < 0.02f, $"distance {cc.distance}");
        Assert.Equal(35, cc.xAngle);     // equal pitch limits: zooming never changes the pitch
        cc.ChangeZoomLevel(2);
        Assert.InRange(cc.curZoomData.distance, 4.38f, 4.42f);
        cc.ChangeZoomLevel(2);
        Assert.True(cc.curZoomData.distance >= 4f);
    }

    /// <summary>
    /// At either distance limit the exponent has no effect and the pitch equals the matching limit.
    /// With exponent 1 the curve is a straight line: 14.5 is halfway from 4 to 25 and gives 40,
    /// halfway from 20 to 60. Equal distance limits leave no range to divide by, so that case needs
    /// its own answer.
    /// </summary>
    [Theory]
    [InlineData(4f, 25f, 20f, 60f, 1.6f, 4f, 20f)]
    [InlineData(4f, 25f, 20f, 60f, 1.6f, 25f, 60f)]
    [InlineData(4f, 25f, 20f, 60f, 1f, 14.5f, 40f)]
    [InlineData(10f, 10f, 20f, 60f, 1.6f, 30f, 20f)]   // equal distance limits: the minimum pitch
    public void The_pitch_follows_the_distance_curve(float minD, float maxD, float minA, float maxA, float pow, float d, float pitch)
    {
        var cc = w.Follow();
        (cc.minDistance, cc.maxDistance, cc.minXAngle, cc.maxXAngle, cc.powValue) = (minD, maxD, minA, maxA, pow);
        Assert.Equal(pitch, cc.CurvePitch(d), 3);
    }

    /// <summary>
    /// The yaw drag writes the target at once, so no step is needed to read it. With the lock set,
    /// the same call leaves the target at 10 instead of raising it to 20.
    /// </summary>
    [Fact]
    public void Drags_add_to_the_target_yaw_and_stop_the_automatic_rotation_unless_locked()
    {
        var cc = w.Follow();
        cc.SetAutoMoveCamera(true, 0);
        cc.ChangeXAngle(-30);
        Assert.Equal(35, cc.xAngle);
        cc.ChangeYAngle(60 / 6f);
        Assert.Equal(10, cc.curZoomData.yAngle);
        Assert.False(cc.m_isAutoMove);
        cc.isLockYAngle = true;
        cc.ChangeYAngle(10);
        Assert.Equal(10, cc.curZoomData.yAngle);
    }

    /// <summary>
    /// The range 300 to 60 runs through 0, so 30 and the hero's 45 are inside and 200 is outside.
    /// From 200 it is 100 degrees up to 300 but 140 down to 60, which makes 300 the nearer limit.
    /// </summary>
    [Fact]
    public void A_volume_from_300_to_60_eases_toward_the_hero_inside_and_toward_the_nearer_limit_outside()
    {
        var cc = w.Follow();
        var hero = new GameObject("hero body");
        var body = hero.AddComponent<BoxCollider>();
        hero.AddComponent<HeroCharacter>();
        w.HeroObject.Transform.EulerAngles = new Vector3(0, 45, 0);
        cc.SetAutoMoveCamera(true, 0);
        var volume = new GameObject("volume").AddComponent<AutoRotateCamera>();
        (volume.minAngleY, volume.maxAngleY) = (300, 60);
        volume.OnTriggerEnter(new GameObject("other").AddComponent<BoxCollider>());   // not the hero: ignored
        // From 200 the short way to 45 is downward. The volume's pull toward 300 goes upward, so
        // the direction alone shows whether the volume is in effect.
        cc.yAngle = cc.curZoomData.yAngle = 200;
        w.Step(10);
        Assert.True(cc.yAngle < 200, "without the volume the yaw turns toward the hero (45)");

        volume.OnTriggerEnter(body);
        cc.yAngle = cc.curZoomData.yAngle = 30;
        w.Step(150);
        Assert.Equal(45, CameraSmooth.Wrap360(cc.yAngle), 0);

        cc.yAngle = cc.curZoomData.yAngle = 200;
        w.Step(10);
        float yaw = CameraSmooth.Wrap360(cc.yAngle);
        Assert.True(yaw > 200 && yaw < 300, $"turns toward 300, the nearer limit (yaw {yaw})");
    }

    /// <summary>
    /// The yaw of 725 is two turns and 5 degrees. The remaining difference has to be measured
    /// wrapped, as -5; compared as plain numbers, 725 and 0 would never count as close and the
    /// rotation would not end.
    /// </summary>
    [Fact]
    public void A_scripted_rotation_ends_on_the_wrapped_difference_even_whole_turns_apart()
    {
        var cc = w.Follow();
        cc.yAngle = cc.curZoomData.yAngle = 725;   // two turns of drags away
        cc.SetCameraAngleY(0, 0.2f, true);
        w.Step(60);
        Assert.False(cc.m_isManualRotate);
        Assert.True(MathF.Abs(CameraSmooth.DeltaAngle(cc.yAngle, 0)) <= 5);
    }

    /// <summary>
    /// The offset starts at 1.5, so a gap of 5 leads to 6.5 within one step. From there a gap of 1
    /// closes by only 0.2 in the first frame, giving 6.3.
    /// </summary>
    [Fact]
    public void A_vertical_offset_five_away_completes_in_one_frame_and_smaller_ones_ease()
    {
        var cc = w.Follow();
        cc.maxOffsetY = 10;
        cc.SetFollowOffsetY(cc.offsetY + 5, true);
        w.Step();
        Assert.Equal(6.5f, cc.offsetY, 4);
        cc.SetFollowOffsetY(5.5f, true);
        w.Step();
        Assert.Equal(6.3f, cc.offsetY, 3);
    }

    /// <summary>
    /// The end position is 17 behind the origin, the point of the first request; had the second
    /// been taken, the camera would be near (100, 0, 100). The hero then moves away while the
    /// camera must stay exactly still, and only StopLookAtEffect lets following resume.
    /// </summary>
    [Fact]
    public void A_look_at_glides_ignores_a_second_request_and_holds_until_stopped()
    {
        var cc = w.Follow();
        cc.PlayLookAtEffect(0, 0, 0, 0.5f, 1);
        cc.PlayLookAtEffect(100, 0, 100, 0.5f, 1);
        w.Step(30);
        var end = CameraController.Back(CameraController.Rotation(35, 0)) * 17;
        Assert.True(Vector3.Distance(end, w.Cam.Transform.Position) < 0.7f);
        var held = w.Cam.Transform.Position;
        w.HeroObject.Transform.Position = new Vector3(50, 0, 50);
        w.Step(10);
        Assert.Equal(held, w.Cam.Transform.Position);
        cc.StopLookAtEffect();
        w.Step(60);
        Assert.True(Vector3.Distance(new Vector3(50, 1.5f, 50), cc.curTargetPos) < 0.05f);
    }

    [Fact]
    public void The_offset_shake_moves_only_along_the_camera_right_and_up_and_returns_to_rest()
    {
        var cc = w.Follow();
        // The camera must settle first, because rest is the reference for both the movement and
        // the return.
        w.Step(30);
        var rest = w.Cam.Transform.Position;
        cc.cameraShake.StartShake(0.3f, 1, 1, 5, 0, 0, 0);
        // Three frames are 0.1 s, inside the 0.3 s shake. The ten steps further down bring it to
        // about 0.43 s, past its end, when the offset must be exactly zero or the camera would
        // stay displaced.
        w.Step(3);
        var moved = w.Cam.Transform.Position - rest;
        Assert.True(moved.Length() > 0.05f);
        var fwd = w.Cam.Transform.Forward;
        Assert.True(MathF.Abs(Vector3.Dot(moved, fwd)) < 1e-3f, "no shake along the view");
        w.Step(10);
        Assert.False(cc.cameraShake.Enabled);
        Assert.Equal(Vector3.Zero, cc.cameraShake.shakeCameraOffset);
        Assert.True(Vector3.Distance(rest, w.Cam.Transform.Position) < 1e-3f);
    }

    /// <summary>
    /// A null target is a valid request: it clears followTarget and disables the controller.
    /// </summary>
    [Fact]
    public void Following_stops_with_a_null_target_and_the_static_instance_is_the_controller()
    {
        var cc = w.Follow();
        Assert.Same(cc, CameraController.ins);
        cc.SetFollowTarget(null);
        Assert.False(cc.Enabled);
        Assert.Null(cc.followTarget);
    }
}
