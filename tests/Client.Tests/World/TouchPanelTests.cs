/*
 * Drives the map's touch panel frame by frame and checks what it does to the hero and the camera.
 * The tests write a direction into the static UIPanelMainCity.moveDir, or feed presses, drags,
 * keys and mouse values, then step the host so that the panel reacts in its frame update. Moves
 * and stops are counted through a mediator that listens for their two notices, while turns and
 * zooms are read from the camera's curZoomData. The constructor builds the field, hero and camera
 * before each test, and Dispose clears the static steering values, which outlive the world.
 */
using System.Numerics;
using Client.Tests.Characters;
using Engine;
using Facade;

namespace Client.Tests.World;

/// <summary>The map touch panel on a real field map: direction moves, their resend and stop, camera turns and pinch zoom.</summary>
public sealed class TouchPanelTests : IDisposable
{
    /// <summary>
    /// Records the move and stop notices by name in order of arrival, so a test can assert how
    /// often the panel sent each one and not merely that it did.
    /// </summary>
    sealed class Counter() : Mediator("TouchPanelCounter")
    {
        public readonly List<string> Got = new();
        public override IEnumerable<string> ListNotificationInterests() => [NoticeConst.PLAYER_EXECUTE_HAND_CONTROL, NoticeConst.CS_PLAYER_STOP_MOVE];
        public override void HandleNotification(INotification n) => Got.Add(n.Name);
        public int Count(string name) => Got.Count(g => g == name);
    }

    readonly CharacterWorld w = new(new ManualClock());
    readonly Counter got = new();
    readonly HeroCharacter hero;
    readonly UIPanelMainCity panel;
    readonly CameraController cam;

    public TouchPanelTests()
    {
        w.Run(FieldMap.MapRow);
        // The player's map and user ids are set before the map loads; user id 7 is the id given to
        // the hero below.
        GameDataManager.Inst.playerBaseData.mapId = 2;
        GameDataManager.Inst.playerBaseData.userId = 7;
        FieldMap.Load();
        hero = FieldMap.Walker<HeroCharacter>(new CCharacterInfo_Fight_Hero { id = 7, type = 1, moveSpeed = 6, hp = 10 }, 20, 20);
        // The hero is entered both as the module's hero and under its id in things, so that
        // lookups by either route find the same character.
        w.Module.hero = hero;
        w.Module.things[7] = hero;
        cam = new GameObject("cam").AddComponent<CameraController>();
        w.Module.cameraController = cam;
        panel = w.Module.touchPanel!;
        AppFacade.instance!.RegisterMediator(got);
        // Two frames pass with no direction set, so a test starts with a panel and camera that
        // have already been updated.
        w.Fx.Host.Step(0.05f, 2);
    }

    /// <summary>
    /// moveDir and isKeyMove are static: a direction left over from a failed test would steer the
    /// hero of the next one. The mediator is removed while the facade of this world is still there,
    /// before the world itself goes.
    /// </summary>
    public void Dispose()
    {
        UIPanelMainCity.moveDir = Vector3.Zero;
        UIPanelMainCity.isKeyMove = false;
        AppFacade.instance?.RemoveMediator(got.MediatorName);
        w.Dispose();
    }

    int Moves => got.Count(NoticeConst.PLAYER_EXECUTE_HAND_CONTROL);

    [Fact]
    public void A_held_direction_moves_once_then_every_half_second_and_a_release_stops_once()
    {
        // The length of 3 is deliberate: the panel writes the direction back normalised, which the
        // length check below confirms.
        UIPanelMainCity.moveDir = new Vector3(0, 0, 3);
        // The first frame moves at 0.1 s, and the frames at 0.2 and 0.3 s add nothing. Of the next
        // four frames, the one at 0.6 s is 0.5 s after that move and sends the second.
        w.Fx.Host.Step(0.1f, 3);
        Assert.Equal(1, Moves);
        Assert.True(hero.moveControl.isMoving);
        Assert.Equal(1f, UIPanelMainCity.moveDir.Length(), 4);
        w.Fx.Host.Step(0.1f, 4);                      // 0.5 s after the move: due again
        Assert.Equal(2, Moves);
        UIPanelMainCity.moveDir = new Vector3(1, 0, 0);   // a new angle moves at once
        w.Fx.Host.Step(0.05f);
        Assert.Equal(3, Moves);
        // Angles are counted from +Z towards +X, so (1, 0, 0) gives 90 degrees.
        Assert.Equal(90f, panel.lastAngle, 2);
        Assert.Equal(new Vector3(1, 0, 0), hero.controlDir, new Vec3Near());

        UIPanelMainCity.moveDir = Vector3.Zero;
        // Five frames without a direction must still yield a single stop, so the stop belongs to
        // the change from moving to released and not to the idle state.
        w.Fx.Host.Step(0.05f, 5);
        Assert.Equal(1, got.Count(NoticeConst.CS_PLAYER_STOP_MOVE));
        Assert.False(UIPanelMainCity.isKeyMove);
        Assert.Equal(Vector3.Zero, hero.controlDir);
        Assert.False(hero.moveControl.isMoving);
    }

    [Fact]
    public void Steering_still_moves_after_a_scene_load_resets_the_time_since_load()
    {
        w.Fx.Host.Step(0.5f, 40);                       // 20 s into the first scene
        // The module, hero and camera are carried across the load. The panel therefore keeps
        // whatever times it remembered at about 20 s, while the time since load starts again near
        // zero.
        foreach (var go in new[] { w.Module.GameObject, hero.GameObject, cam.GameObject }) EngineObject.DontDestroyOnLoad(go);
        SceneManager.LoadScene("Next");
        w.Fx.Host.Step(0.05f, 2);
        UIPanelMainCity.moveDir = new Vector3(0, 0, 1);
        // Two frames of 0.05 s stay well inside the half-second resend interval, so exactly one
        // move is expected.
        w.Fx.Host.Step(0.05f, 2);
        Assert.Equal(1, Moves);
    }

    [Fact]
    public void The_direction_follows_the_camera_and_no_control_state_drops_the_move()
    {
        cam.SetFollowTarget(hero.cacheTransform);
        // Both the current angle and the stored target are set, so the camera is at 90 degrees at
        // once and does not have to turn there over several frames.
        cam.yAngle = cam.curZoomData.yAngle = 90f;
        w.Fx.Host.Step(0.05f);                              // the camera turns in its late step
        UIPanelMainCity.moveDir = new Vector3(0, 0, 1);     // up the screen = the camera's forward
        w.Fx.Host.Step(0.05f);
        Assert.Equal(90f, panel.lastAngle, 1);

        // Losing control while the direction is still held clears isKeyMove. The later release
        // then finds no steering to end and sends no stop notice.
        hero.stateControl.SetState(EnumState.State_ContControl, true);
        w.Fx.Host.Step(0.05f);
        Assert.False(UIPanelMainCity.isKeyMove);
        UIPanelMainCity.moveDir = Vector3.Zero;
        w.Fx.Host.Step(0.05f);
        Assert.Equal(0, got.Count(NoticeConst.CS_PLAYER_STOP_MOVE));
    }

    [Fact]
    public void Horizontal_pinch_zooms_vertical_does_not_and_a_steering_pinch_or_the_zoom_switch_off_turns()
    {
        string name = panel.GameObject.Name;
        cam.DirectChangeZoomLevel(20f, false);
        float d0 = cam.curZoomData.distance, yaw0 = cam.curZoomData.yAngle;
        float perStep = (cam.maxDistance - cam.minDistance) * cam.zoomSpeed;
        // Two fingers go down on the panel itself, at x = 100 and x = 200. In the drags that
        // follow the second finger moves and the first stays put.
        panel.OnPress(true, new Vector2(100, 100), new Vector2(200, 100), name, name);
        // The fingers do move further apart here, but only vertically, and the distance must stay
        // exactly the same.
        panel.OnDrag(new Vector2(0, 40), 1, new Vector2(200, 140), 2);
        Assert.Equal(d0, cam.curZoomData.distance);
        panel.OnDrag(new Vector2(16, 0), 1, new Vector2(216, 140), 2);      // 16 px apart: ChangeZoomLevel(2)
        float d1 = cam.curZoomData.distance;
        Assert.Equal(Math.Max(cam.minDistance, d0 - 2 * perStep), d1, 4);
        Assert.True(d1 < d0);
        Assert.Equal(yaw0, cam.curZoomData.yAngle);

        // While the hero is being steered, a second finger's drag is a camera turn. 12 px turn it
        // by 2 degrees, so 6 px make one degree, and the distance is untouched.
        UIPanelMainCity.moveDir = new Vector3(1, 0, 0);
        panel.OnDrag(new Vector2(12, 0), 1, new Vector2(228, 140), 2);
        Assert.Equal(d1, cam.curZoomData.distance, 4);
        Assert.Equal(yaw0 + 2f, cam.curZoomData.yAngle, 4);
        UIPanelMainCity.moveDir = Vector3.Zero;

        // With zooming switched off the same gesture turns the camera even without steering: 30 px
        // add 5 degrees to the 2 from before, which makes 7.
        cam.zoomSwitch = false;
        panel.OnDrag(new Vector2(30, 0), 1, new Vector2(258, 140), 2);
        Assert.Equal(d1, cam.curZoomData.distance, 4);
        Assert.Equal(yaw0 + 7f, cam.curZoomData.yAngle, 4);
        // the follow camera's pitch comes from its distance: a vertical drag leaves it
        float pitch1 = cam.xAngle;
        panel.OnDrag(new Vector2(0, 30), 0, new Vector2(100, 130), 1);
        Assert.Equal(pitch1, cam.xAngle, 4);
    }

    [Fact]
    public void Over_the_map_the_right_button_or_left_alt_turns_the_camera_and_the_wheel_zooms_it()
    {
        float yaw = cam.curZoomData.yAngle;
        // Plays one frame with the given mouse movement and wheel turn, then zeroes both, because
        // they are per-frame amounts and would otherwise count again in the next step.
        void Frame(Vector2 mouse, float wheel = 0)
        {
            PointerInput.mouseDelta = mouse;
            PointerInput.scrollDelta = wheel;
            w.Fx.Host.Step(0.05f);
            PointerInput.mouseDelta = Vector2.Zero;
            PointerInput.scrollDelta = 0;
        }
        try
        {
            Frame(new Vector2(60, 0));                                  // no button held: the mouse only moves
            Assert.Equal(yaw, cam.curZoomData.yAngle);
            PointerInput.secondaryDown = true;
            Frame(new Vector2(60, 0));
            Assert.Equal(yaw + 6f, cam.curZoomData.yAngle, 4);           // the horizontal mouse axis: a tenth per pixel
            PointerInput.secondaryDown = false;
            // Alt replaces the button, which has just been released. -30 px take 3 degrees off the
            // 6 gained before, leaving yaw + 3.
            PointerInput.keysHeld.Add(KeyCode.LeftAlt);
            Frame(new Vector2(-30, 0));
            Assert.Equal(yaw + 3f, cam.curZoomData.yAngle, 4);
            // The lock holds the angle although Alt is still down and the mouse moves 100 px. It
            // stays on for the rest of the test, and the wheel zooms regardless.
            cam.isLockYAngle = true;
            Frame(new Vector2(100, 0));
            Assert.Equal(yaw + 3f, cam.curZoomData.yAngle, 4);
            PointerInput.keysHeld.Clear();

            cam.DirectChangeZoomLevel(20f, false);
            // One forward notch is worth two zoom steps, hence the factor 2; the expected distance
            // below is capped at minDistance.
            float d0 = cam.curZoomData.distance, step = (cam.maxDistance - cam.minDistance) * cam.zoomSpeed * 2;
            Frame(Vector2.Zero, 1);
            Assert.Equal(Math.Max(cam.minDistance, d0 - step), cam.curZoomData.distance, 4);
            float zoomedIn = cam.curZoomData.distance;
            Frame(Vector2.Zero, -3);                                    // any backward turn: two steps out
            Assert.True(cam.curZoomData.distance > zoomedIn);
        }
        finally { PointerInput.Reset(); }
    }

    [Theory]
    [InlineData("keys")]
    [InlineData("arrows")]
    [InlineData("joystick")]
    public void The_hero_walks_up_the_screen_by_keys_and_by_a_joystick_drag_and_stops_on_release(string how)
    {
        // The two input routes are set up here: the control group for the joystick notice and a
        // GameInput component for the held keys.
        new ControlUIGroup().Init();
        var input = new GameObject("input").AddComponent<GameInput>();
        var from = hero.cacheTransform.Position;
        try
        {
            // The joystick notice carries the knob in screen axes, so up is y = 1, unlike moveDir,
            // where up is z = 1.
            if (how == "joystick") w.Module.SendNotification(ControlUICommand.CONTROL_CHANGE_JGGOLE_POINT_POS, new Vector3(0, 1, 0));
            else PointerInput.keysHeld.Add(how == "keys" ? KeyCode.W : KeyCode.UpArrow);
            // Thirty frames of 1/30 s make one second, so at speed 6 the hero can cover about 6
            // units. The lower bound of 3 leaves room for a slow start.
            w.Fx.Host.Step(1f / 30f, 30);
            var moved = hero.cacheTransform.Position - from;
            Assert.InRange(moved.Z, 3f, 6.5f);                // up the screen: the camera's forward, at 6 units a second
            Assert.InRange(moved.X, -0.3f, 0.3f);
            Assert.True(hero.moveControl.isMoving);

            if (how == "joystick") w.Module.SendNotification(ControlUICommand.CONTROL_CHANGE_JGGOLE_POINT_POS, Vector3.Zero);
            else PointerInput.keysHeld.Clear();
            w.Fx.Host.Step(1f / 30f, 3);
            Assert.False(hero.moveControl.isMoving);
            Assert.Equal(1, got.Count(NoticeConst.CS_PLAYER_STOP_MOVE));
        }
        finally
        {
            PointerInput.Reset();
            EngineObject.Destroy(input.GameObject);
        }
    }

    [Fact]
    public void The_panel_is_a_screen_covering_widget_under_the_interface_root_and_goes_with_the_map_module()
    {
        var root = new GameObject("UI Root").AddComponent<Widgets.UIRoot>();
        GameVars.uiRoot = root;
        // The panel from the constructor was made without an interface root and hangs under the
        // module. This second one is created after uiRoot is set and must attach there instead.
        var onRoot = UIPanelMainCity.Create(w.Module);
        Assert.Equal("UIPanelMainCity", onRoot.GameObject.Name);
        Assert.Same(root.Transform, onRoot.Transform.Parent);
        var widget = onRoot.GameObject.GetComponent<Widgets.UIWidget>()!;
        Assert.Equal((2000, 1200), (widget.width, widget.height));
        Assert.Equal(new Vector3(2000, 1200, 0), onRoot.GameObject.GetComponent<Widgets.UIBoxCollider>()!.size);
        Assert.Same(w.Module.Transform, panel.Transform.Parent);     // made before there was a root

        // This panel is not a child of the module, so destroying the module's object does not take
        // it along through the hierarchy; the module has to remove the panel it refers to. The
        // frame after it lets the destruction take effect.
        w.Module.touchPanel = onRoot;
        EngineObject.Destroy(w.Module.GameObject);
        w.Fx.Host.Step(0.05f);
        Assert.False(onRoot.IsAlive);
    }

    /// <summary>
    /// Compares vectors within a thousandth of a unit to absorb rounding. Nearly equal vectors must
    /// share a hash code, and since no hash of the components can promise that, it is constant.
    /// </summary>
    sealed class Vec3Near : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-3f;
        public int GetHashCode(Vector3 v) => 0;
    }
}
