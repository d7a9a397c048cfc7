/*
 * Checks the parts that move or alter the main camera: shake, field of view, scripted move,
 * distance tween and cull mask. CameraWorld supplies the camera and steps the frames, and Follow
 * adds the follow camera that several of these parts work on. Their effects are temporary, so the
 * tests look both at the value while a part runs and at what is restored once it ends. Screen
 * size, log hook and animator reset are static, which is why the class belongs to the engine
 * collection.
 */
using System.Numerics;
using Client.Tests.Resources;
using Engine;

namespace Client.Tests.Presentation;

/// <summary>
/// Tests of one xUnit collection do not run in parallel with each other, so they can share the
/// engine's static state.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class CameraMovesTests : IDisposable
{
    readonly CameraWorld w = new();
    public void Dispose() => w.Dispose();

    [Fact]
    public void The_level_shake_runs_minus_b_zero_plus_b_and_leaves_no_offset_while_the_camera_is_placed()
    {
        var cc = w.Follow();
        // The camera settles first; otherwise its own approach would be measured as part of the
        // shake.
        w.Step(30);
        var rest = w.Cam.Transform.Position;
        cc.cameraShakeExpend.StartShaking(2, 0.5f);
        var seen = new List<float>();
        for (int i = 0; i < 5; i++)
        {
            w.Step();
            seen.Add(cc.cameraShakeExpend.shakeInfo.X);
            var d = w.Cam.Transform.Position - rest;
            Assert.Equal(seen[^1], d.Y, 4);
            Assert.Equal(seen[^1], d.Z, 4);
        }
        // Level 2 gives b = 0.02. The offset changes every frame and repeats after four, so the
        // fifth value equals the first.
        Assert.Equal(new[] { -0.02f, 0f, 0.02f, 0f, -0.02f }, seen.Select(v => MathF.Round(v, 4)));
        w.Step(30);
        Assert.False(cc.cameraShakeExpend.isShaking);
        Assert.True(Vector3.Distance(rest, w.Cam.Transform.Position) < 1e-4f);
    }

    [Fact]
    public void The_level_shake_does_not_pile_up_while_nothing_places_the_camera()
    {
        w.Cam.Transform.Position = new Vector3(1, 2, 3);
        var shake = w.Cam.GameObject.AddComponent<CameraShakeExpend>();
        shake.StartShaking(3, 10);
        for (int i = 0; i < 41; i++)
        {
            w.Step();
            // Level 3 moves each axis by at most 0.03, so the distance may not pass about 0.052,
            // the diagonal over three axes plus a little rounding room.
            Assert.True(Vector3.Distance(new Vector3(1, 2, 3), w.Cam.Transform.Position) <= 0.0301f * MathF.Sqrt(3));
        }
        shake.StopShake();
        Assert.Equal(new Vector3(1, 2, 3), w.Cam.Transform.Position);
    }

    [Fact]
    public void Shaking_at_level_zero_only_stops_the_running_shake()
    {
        var shake = w.Cam.GameObject.AddComponent<CameraShakeExpend>();
        shake.StartShaking(2, 10);
        w.Step(3);
        shake.StartShaking(0, 1);
        Assert.False(shake.isShaking);
        Assert.Equal(Vector3.Zero, w.Cam.Transform.Position);
    }

    /// <summary>
    /// The expected fields fit a 16:9 reference: 1024 by 768 is 1.333 wide, and 30 * 1.778 / 1.333
    /// = 40. At 1440 by 720 the screen is wider than that and the field stays at 30; with
    /// autoDestroy set, the component then removes itself.
    /// </summary>
    [Theory]
    [InlineData(1024, 768, false, 40f, true)]
    [InlineData(1440, 720, false, 30f, true)]
    [InlineData(1440, 720, true, 30f, false)]
    public void A_narrow_screen_widens_the_field_of_view(int width, int height, bool autoDestroy, float field, bool stays)
    {
        PointerInput.screenWidth = width;
        PointerInput.screenHeight = height;
        w.Cam.fieldOfView = 30;
        var fv = w.Cam.GameObject.AddComponent<CameraFieldView>();
        fv.autoDestroy = autoDestroy;
        w.Step();
        Assert.Equal(field, w.Cam.fieldOfView, 3);
        Assert.Equal(stays, w.Cam.GameObject.GetComponent<CameraFieldView>() != null);
        if (!stays) return;
        // A field set later is widened by the same rate: at 4/3, 45 becomes 60.
        fv.fieldOfView = 45;
        Assert.Equal(45 * fv.m_rate, w.Cam.fieldOfView, 3);
    }

    [Fact]
    public void The_camera_move_takes_an_absolute_yaw_where_the_follow_camera_adds()
    {
        var cc = w.Follow();
        cc.curZoomData.yAngle = 30;
        // The follow camera adds, 30 + 90 = 120, and the camera move starts from that 120. The
        // same call on the move then sets 90 outright.
        cc.ChangeYAngle(90);
        Assert.Equal(120, cc.curZoomData.yAngle);
        cc.minDistance = 6;
        cc.AddCameraMove();
        var move = w.Cam.GameObject.GetComponent<CameraMove>()!;
        move.InitCameraMove();
        Assert.False(cc.Enabled);
        Assert.Equal(6, move.minDistance);
        Assert.Equal(120, move.GetZoomYAngle());
        move.ChangeYAngle(90);
        Assert.Equal(90, move.GetZoomYAngle());
        move.DestoryCameraMove();
        // The follow camera is checked after a step, once the removal of the camera move has taken
        // effect.
        w.Step();
        Assert.True(cc.Enabled);
        Assert.Null(w.Cam.GameObject.GetComponent<CameraMove>());
    }

    [Fact]
    public void Without_a_follow_camera_the_camera_move_logs_and_changes_nothing()
    {
        var lines = new List<string>();
        void Hook(LogLevel l, string m, string _) => lines.Add(m);
        // The log event is static, so the hook is taken off in the finally block, or it would go
        // on collecting lines from later tests.
        Log.MessageReceived += Hook;
        try { w.Cam.GameObject.AddComponent<CameraMove>().InitCameraMove(); }
        finally { Log.MessageReceived -= Hook; }
        Assert.Contains("<color=#ffff00ff>cameraController is null:</color>\n", lines);
    }

    [Fact]
    public void Two_distance_tweens_keep_the_first_saved_distance_and_the_restore_returns_to_it()
    {
        var cc = w.Follow();
        var anim = w.Cam.GameObject.AddComponent<CameraAnimator>();
        Assert.False(anim.Enabled);
        anim.StartTween(8, 0.2f);
        w.Step(10);
        Assert.Equal(8, cc.distance, 3);
        Assert.False(cc.isTweenZoom);
        // The second tween starts from 8. If it saved its own start, the reset below would return
        // to 8 and not to the 17 from before the first tween.
        anim.StartTween(5, 0.2f);
        w.Step(10);
        Assert.Equal(5, cc.distance, 3);
        CameraAnimator.Reset();
        Assert.Equal(17, cc.distance);
        Assert.Equal(35, cc.xAngle);
        Assert.True(cc.isTweenZoom);
        Assert.False(anim.isChangeCamera);
        CameraAnimator.Reset();   // nothing tweened: nothing happens
        Assert.Equal(17, cc.distance);
    }

    /// <summary>
    /// At half time the linear curve gives 0.5, quad in gives 0.5 * 0.5 = 0.25, and quad out gives
    /// 1 - 0.25 = 0.75. Ease 4 is checked at its end, where it must arrive at 1.
    /// </summary>
    [Theory]
    [InlineData(1, 0.5f, 0.5f)]
    [InlineData(5, 0.5f, 0.25f)]   // quad in
    [InlineData(6, 0.5f, 0.75f)]   // quad out
    [InlineData(4, 1f, 1f)]
    public void Ease_numbers_pick_the_curves(int ease, float t, float k) => Assert.Equal(k, CameraTween.Evaluate(ease, t, 1), 3);

    [Fact]
    public void Cull_mask_switches_by_layer_name()
    {
        w.Cam.cullingMask = -1;
        int bit = 1 << Layers.NameToLayer("Occlusion");
        CameraCullMask.CameraCullLayer(w.Cam, "Occlusion");
        Assert.Equal(0, w.Cam.cullingMask & bit);
        // The repeated call shows that the layer is cleared and not toggled: a toggle would bring
        // the bit back.
        CameraCullMask.CameraCullLayer(w.Cam, "Occlusion");
        Assert.Equal(~bit, w.Cam.cullingMask);
        CameraCullMask.CameraAddLayer(w.Cam, "Occlusion");
        Assert.Equal(-1, w.Cam.cullingMask);
        CameraCullMask.CameraOnlyLayer(w.Cam, "Occlusion");
        Assert.Equal(bit, w.Cam.cullingMask);
    }
}
