/*
 * Tests the on-screen controls used for editing and testing: joystick, skill buttons, map entries,
 * monster points and debug markers. Small nested worlds build the needed objects, hand them to the
 * component and step a frame so that it starts. Tests then send pointer input through the host or
 * call the handlers directly, and read positions, started skills, notices or log lines. Several
 * settings are static, such as the editor mode, the skill ids and the pointer list, so the worlds
 * undo them in Dispose. The xUnit collection keeps its tests from running beside one another.
 */
using System.Numerics;
using Client.Tests.Characters;
using Client.Tests.Combat;
using Client.Tests.PlayerData;
using Client.Tests.Resources;
using Engine;
using PBFightConfig;
using Widgets;

namespace Client.Tests.DevTools;

/// <summary>The editor joystick, its skill buttons, map entries, monster points and the debug registry.</summary>
[Collection(EngineCollection.Name)]
public sealed class EditorControlsTests
{
    /// <summary>An interface with the joystick: area 400 × 400 around the base at (−400, −150), knob at the base.</summary>
    sealed class JoystickWorld : IDisposable
    {
        public readonly UiWorld W = new();
        public readonly EditorContorUI Ui;
        public readonly Transform Node, Point;
        /// <summary>
        /// Interface coordinates start at the screen centre with y up, while pointer coordinates
        /// start at the top left with y down. The base at (-400, -150) is therefore at pixel (240,
        /// 510).
        /// </summary>
        public static readonly Vector2 BaseScreen = new(640 - 400, 360 + 150);

        public JoystickWorld()
        {
            var go = new GameObject("EditorContorUI") { Layer = GameLayer.UI_LAYER };
            go.Transform.SetParent(W.root.Transform, false);
            var area = UIFactory.AddSprite(go, "JoystickArea", -400, -150, 400, 400, "20202080", 1);
            area.GameObject.AddComponent<UIBoxCollider>();
            Node = UIFactory.AddSprite(go, "JoystickNode", -400, -150, 180, 180, "404040ff", 2).Transform;
            // Placed off centre at (30, 10) so that a test can tell that the component moves the
            // knob to zero at start.
            Point = UIFactory.AddSprite(Node.GameObject, "JoystickPoint", 30, 10, 60, 60, "ffffffff", 3).Transform;
            Ui = go.AddComponent<EditorContorUI>();
            (Ui.m_tfJoystickArea, Ui.m_tfJoystickNode, Ui.m_tfJoystickPoint) = (area.Transform, Node, Point);
            // The parts are assigned above before this first frame, so they are there when the
            // component starts.
            Step();
        }

        public void Step(int n = 1) => W.fx.Host.Step(1f / 30f, n);

        /// <summary>Moves the pointer (both the interface input and the engine's pointer list) to an offset from the base.</summary>
        public void Pointer(float dx, float dy, bool down)
        {
            // The offset is given with y up, as in the interface, so it is negated for the screen.
            var at = BaseScreen + new Vector2(dx, -dy);
            W.input.Set(0, at.X, at.Y, down);
            PointerInput.Set(0, at, down);
            Step();
        }

        public void Dispose()
        {
            // The pointer list is static and would otherwise leave a finger down for the next
            // test.
            PointerInput.Reset();
            W.Dispose();
        }
    }

    [Fact]
    public void The_editor_views_five_buttons_stand_apart_on_the_screen_and_the_loading_word_shows_while_there_is_no_hero()
    {
        using var w = new UiWorld();
        var ui = EditorControlsView.Create(w.root.GameObject);
        w.fx.Host.Step(1f / 30f);
        var rects = new[] { ui.btn1, ui.btn2, ui.btn3, ui.btn4, ui.btn5 }.Select(b => b!.GetComponent<UIWidget>()!.worldRect).ToList();
        for (int i = 0; i < rects.Count; i++)
        {
            var a = rects[i];
            // World rectangles are measured from the screen centre, so the limits are half the
            // width and height to either side.
            Assert.True(a.x >= -UIScreen.width / 2f && a.x + a.width <= UIScreen.width / 2f && a.y >= -UIScreen.height / 2f && a.y + a.height <= UIScreen.height / 2f, $"button {i + 1} on the screen: {a}");
            for (int j = i + 1; j < rects.Count; j++)
            {
                var b = rects[j];
                // Two rectangles are apart if a gap separates them on at least one axis; edges
                // that just touch count as apart.
                bool apart = a.x + a.width <= b.x || b.x + b.width <= a.x || a.y + a.height <= b.y || b.y + b.height <= a.y;
                Assert.True(apart, $"buttons {i + 1} and {j + 1} overlap: {a} and {b}");
            }
        }
        Assert.True(ui.loadingHint!.ActiveSelf, "the loading word shows while there is no hero");
    }

    /// <summary>
    /// The press at (40, 30) is 50 from the base and is taken as it is. The drag to (300, 400) is
    /// 500 away and is shortened to 90 along the same line, which gives (54, 72).
    /// </summary>
    [Fact]
    public void The_knob_follows_a_press_and_a_drag_within_90_and_the_release_recentres()
    {
        using var j = new JoystickWorld();
        Assert.Equal(Vector3.Zero, j.Point.LocalPosition);
        j.Pointer(40, 30, true);
        Assert.True(j.Ui.m_isJoyPress);
        Assert.Equal(new Vector3(40, 30, 0), j.Point.LocalPosition);
        // The knob's upward part becomes z, because the direction is meant for the ground plane
        // and its height stays 0.
        Assert.Equal(new Vector3(40, 0, 30), j.Ui.movDir);
        j.Pointer(60, 30, true);   // drag starts past 4 px
        j.Pointer(300, 400, true);
        var knob = j.Point.LocalPosition;
        Assert.Equal(90f, knob.Length(), 3);
        Assert.Equal(0.6f, knob.X / 90, 3);   // along (300, 400)
        // Dragging beyond the limit leaves the base where it is; a press that begins beyond it
        // moves the base.
        Assert.Equal(new Vector3(-400, -150, 0), j.Node.LocalPosition);
        j.Pointer(300, 400, false);
        Assert.False(j.Ui.m_isJoyPress);
        Assert.Equal(Vector3.Zero, j.Point.LocalPosition);
        Assert.Equal(Vector3.Zero, j.Ui.movDir);
    }

    [Fact]
    public void A_press_farther_than_90_from_the_base_moves_the_base_under_the_finger()
    {
        using var j = new JoystickWorld();
        // The press is about 151 from the base, beyond 90. The base goes to (-400 + 150, -150 -
        // 20) = (-250, -170), and the knob is centred on it.
        j.Pointer(150, -20, true);
        Assert.Equal(new Vector3(-250, -170, 0), j.Node.LocalPosition);
        Assert.Equal(Vector3.Zero, j.Point.LocalPosition);
        // Calls the release handler directly; the base has to return home, or the next press would
        // be measured from the moved place.
        j.Ui.OnJoystickAreaPress(null, false);
        Assert.Equal(new Vector3(-400, -150, 0), j.Node.LocalPosition);
    }

    [Fact]
    public void The_touch_nearest_the_base_wins_and_the_mouse_counts_only_without_touches()
    {
        using var j = new JoystickWorld();
        // Pointer 0 stands for the mouse and is not pressed, yet its position is returned while no
        // touch exists.
        PointerInput.Set(0, new Vector2(5, 5), false);
        Assert.Equal(new Vector3(5, 5, 0), j.Ui.GetJoystickTouchPos());
        PointerInput.Set(2, JoystickWorld.BaseScreen + new Vector2(300, 0), true);
        // Its squared distance from the base is 20² + 10² = 500, against 300² = 90000 for the
        // other touch, so it wins although it was added later.
        PointerInput.Set(3, JoystickWorld.BaseScreen + new Vector2(20, 10), true);
        Assert.Equal(new Vector3(JoystickWorld.BaseScreen + new Vector2(20, 10), 0), j.Ui.GetJoystickTouchPos());
        PointerInput.pointers.RemoveAll(p => p.Id == 3);
        PointerInput.Set(2, JoystickWorld.BaseScreen + new Vector2(20000, 0), true);   // 4e8 px² away: too far
        // The far touch is refused, and the mouse does not step in for it, because a touch is
        // still present.
        Assert.Equal(Vector3.Zero, j.Ui.GetJoystickTouchPos());
    }

    /// <summary>
    /// The result is the camera's right times jx plus its forward times jz, flattened to the ground
    /// and brought to length 1. The camera's downward tilt of -0.5 must not show, and neither must
    /// the push: 5 and 90 both give length 1.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 1f, 1f, 0f, 0f)]     // camera along +z: right stays right
    [InlineData(0f, 0f, 90f, 0f, 1f, 0f, 0f, 1f)]    // straight up
    [InlineData(0f, 0f, -90f, 1f, 0f, -1f, 0f, 0f)]  // camera along +x: down goes to −x
    [InlineData(0f, 0f, 5f, 0f, -1f, 0f, 0f, -1f)]   // camera looking back (−z): up goes to −z
    public void The_joystick_direction_is_turned_into_the_camera_ground_frame(float jx, float jy, float jz, float cx, float cz, float ex, float ey, float ez)
    {
        var dir = EditorContorUI.ControlDirection(new Vector3(jx, jy, jz), new Vector3(cx, -0.5f, cz));
        Assert.Equal(ex, dir.X, 4);
        Assert.Equal(ey, dir.Y, 4);
        Assert.Equal(ez, dir.Z, 4);
    }

    /// <summary>
    /// Looking straight down, the camera's forward has no ground part, and normalizing a zero
    /// vector would give NaN. The method must still return a usable direction.
    /// </summary>
    [Fact]
    public void A_camera_looking_straight_down_still_gives_a_direction()
    {
        var dir = EditorContorUI.ControlDirection(new Vector3(90, 0, 0), -Vector3.UnitY);
        Assert.Equal(1f, dir.X, 4);
        Assert.Equal(0f, dir.Z, 4);
    }

    [Fact]
    public void A_joystick_pushed_along_one_axis_moves_the_hero_and_the_drag_end_stops_it()
    {
        using var f = new FighterWorld();
        f.LoadField();
        // The hero starts at z = 30, so a push along +z can be seen as a larger z.
        var hero = f.Hero(7, 60, 30);
        var ui = new GameObject("EditorContorUI").AddComponent<EditorContorUI>();
        ui.m_tfJoystickNode = new GameObject("node").Transform;
        ui.m_tfJoystickPoint = new GameObject("point").Transform;
        ui.m_tfJoystickPoint.SetParent(ui.m_tfJoystickNode, false);
        f.Step();
        // Sets the knob and the direction by hand, as a drag would leave them, so no pointer input
        // is needed. The x part is exactly 0, which covers a push along a single axis.
        ui.m_tfJoystickPoint.LocalPosition = new Vector3(0, 90, 0);
        ui.movDir = new Vector3(0, 0, 90);
        f.Step(3);
        Assert.True(hero.isMoving);
        Assert.True(hero.cacheTransform.Position.Z > 30);
        ui.OnJoystickPointDragEnd(null);
        Assert.Equal(Vector3.Zero, ui.movDir);
        Assert.False(hero.isMoving);
    }

    /// <summary>A hero with a skill control, two skills bound to keys 0 and 1, and the five buttons.</summary>
    sealed class ButtonWorld : IDisposable
    {
        public readonly HeroWorld W = new();
        public readonly EditorContorUI Ui;
        public readonly Dictionary<int, PBSkillActInfo> Rows = new();

        public ButtonWorld()
        {
            // The buttons react in this mode alone; the switch is static, so Dispose turns it off
            // again.
            MainCityModule.isEditorMode = true;
            W.Hero.skillControl = new SkillControl(W.Hero);
            Rows[11] = TimelineRows.Row(TimelineRows.Section(0.2f));
            Rows[12] = TimelineRows.Row(TimelineRows.Section(0.2f));
            ConfigManager.dbCache[typeof(PBSkillActInfo)] = Rows;
            // The position in the array is the key. Keys 0 and 1 have skills with rows, 0 means no
            // skill, and 99 is an id without a row.
            GameInput.skillIds = [11, 12, 0, 99, 0];
            Ui = new GameObject("EditorContorUI").AddComponent<EditorContorUI>();
            (Ui.btn1, Ui.btn2, Ui.btn3, Ui.btn4, Ui.btn5) = (new GameObject("b1"), new GameObject("b2"), new GameObject("b3"), new GameObject("b4"), new GameObject("b5"));
            // Cooldowns in seconds, by button: 2 s for the first and none for the others.
            Ui.cd = [2, 0, 0, 0, 0];
            W.Fx.Host.Step(1f / 30f, 2);
        }

        /// <summary>
        /// Clears the recorded skill id before the click, so a result of 0 means that this click
        /// started nothing and not that an old id was left over.
        /// </summary>
        public int Started(int key)
        {
            var sc = W.Hero.skillControl!;
            sc.helpFightData.skillId = 0;
            Ui.OnClickBtn(key switch { 0 => Ui.btn1, 1 => Ui.btn2, 2 => Ui.btn3, 3 => Ui.btn4, _ => Ui.btn5 });
            return sc.helpFightData.skillId;
        }

        public void Dispose()
        {
            MainCityModule.isEditorMode = false;
            GameInput.skillIds = [];
            W.Dispose();
        }
    }

    [Fact]
    public void A_button_with_a_2_s_cooldown_ignores_a_second_click_within_2_s_and_one_with_0_never()
    {
        using var b = new ButtonWorld();
        Assert.Equal(11, b.Started(0));
        // Two frames of 0.5 s make 1 s, still within the cooldown. The two frames of 0.6 s further
        // down bring the total to 2.2 s, past it.
        b.W.Fx.Host.Step(0.5f, 2);
        Assert.Equal(0, b.Started(0));
        b.W.Fx.Host.Step(0.6f, 2);
        Assert.Equal(11, b.Started(0));
        Assert.Equal(12, b.Started(1));
        Assert.Equal(12, b.Started(1));
        Assert.Equal(0, b.Started(2));   // no skill on the key
        b.Ui.OnClickBtn(new GameObject("other"));
        // Key 2 was clicked too, but without a skill it leaves no cooldown entry.
        Assert.Equal([0, 1], b.Ui.cdDics.Keys.Order());   // other objects are not buttons
    }

    [Fact]
    public void Buttons_do_nothing_outside_the_editor_test_mode_and_a_missing_skill_row_is_logged()
    {
        using var b = new ButtonWorld();
        MainCityModule.isEditorMode = false;
        Assert.Equal(0, b.Started(0));
        // The mode is checked before the cooldown is noted, so a refused click does not block a
        // later one.
        Assert.Empty(b.Ui.cdDics);
        MainCityModule.isEditorMode = true;
        // Key 3 leads to skill id 99, which has no row: nothing starts and the id is logged.
        Assert.Equal(0, b.Started(3));
        Assert.Contains(b.W.Fx.Lines, l => l.Contains("技能不存在\tskillId:99"));
    }

    /// <summary>
    /// A click sends the notice for map 1002 while the hero is on 1001. The current map and the id
    /// 0 send nothing.
    /// </summary>
    [Theory]
    [InlineData(1002, true)]
    [InlineData(1001, false)]   // the current map
    [InlineData(0, false)]
    public void A_map_entry_click_asks_for_a_switch_only_to_another_map(int mapId, bool asks)
    {
        using var w = new UiWorld();
        GameDataManager.Inst.playerBaseData.mapId = 1001;
        var notices = new NoticeLog(NoticeConst.SERVER_CHANGE_MAP_TO_MAP_ID);
        AppFacade.instance!.RegisterMediator(notices);
        var entry = UIFactory.AddButton(w.root.GameObject, "Map", "map", 0, 0, 160, 50).AddComponent<SceneItem>();
        entry.mapId = mapId;
        w.fx.Host.Step(1f / 30f, 2);
        // The button is centred at (0, 0) of the interface, which is the middle of the 1280 by 720
        // screen.
        w.input.Down(640, 360);
        w.fx.Host.Step(1f / 30f);
        w.input.Up();
        w.fx.Host.Step(1f / 30f, 2);
        Assert.Equal(asks ? new[] { ((string, object?))(NoticeConst.SERVER_CHANGE_MAP_TO_MAP_ID, mapId) } : [], notices.seen);
    }

    [Fact]
    public void Ground_clicks_place_scaled_markers_and_the_points_are_logged()
    {
        using var f = new FighterWorld();
        f.LoadField();
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.isMain = true;
        cam.Transform.Position = new Vector3(60, 40, 30);
        // The target is 0.001 off the vertical, because a view exactly along the up axis leaves
        // the camera's turn undefined.
        cam.Transform.LookAt(new Vector3(60, 0, 30.001f));
        // Given a layer and a collider on purpose, so that the checks below can show both being
        // neutralized on the marker.
        var monster = new GameObject("monster") { Layer = Layers.NameToLayer("Character") };
        monster.AddComponent<BoxCollider>();
        var points = new GameObject("points").AddComponent<AutoMonsterPoint>();
        points.monster = monster;
        f.Step();
        points.DrawPoints();
        // Without markers the point text is empty, followed by the closing "Done".
        Assert.Equal(["", "Done"], f.Lines.TakeLast(2));
        PointerInput.Set(0, new Vector2(640, 360), false);
        try
        {
            points.OnClick();
            PointerInput.Set(0, new Vector2(-5, 360), false);
            points.OnClick();   // outside the screen
        }
        finally { PointerInput.Reset(); }
        // Single shows that the click at x = -5 added no marker.
        var m = Assert.Single(points.monsters);
        Assert.Same(points.Transform, m.Transform.Parent);
        Assert.Equal(new Vector3(250), m.Transform.LocalScale);
        Assert.Equal(0, m.Layer);
        Assert.False(m.GetComponent<BoxCollider>()!.enabled);
        Assert.Equal(60f, m.Transform.Position.X, 1);
        var p = m.Transform.Position;
        points.DrawPoints();
        // "Done" is the last line again, so the points are in the one before it.
        var line = f.Lines[^2];
        Assert.StartsWith("x:" + p.X.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\ty:", line);
        Assert.EndsWith("\n", line);
    }

    [Fact]
    public void The_debug_registry_makes_one_marker_per_id_and_deletes_it()
    {
        using var fx = new ClientFixture();
        var scene = new GameObject("x").AddComponent<TmpDebugScene>();
        Assert.Same(scene, TmpDebugScene.instance);
        Assert.Equal("debugscene", scene.GameObject.Name);
        // The largest unsigned 64-bit number, which a signed or floating-point id could not hold
        // exactly.
        var role = scene.GetRole(18446744073709551615);
        Assert.Equal("18446744073709551615", role.GameObject.Name);
        Assert.Same(role, scene.GetRole(18446744073709551615));
        scene.DelRole(18446744073709551615);
        // An id without a marker must be accepted quietly.
        scene.DelRole(5);
        // The marker is checked after a frame, once its destruction has been carried out.
        fx.Host.Step(1f / 30f);
        Assert.False(role.IsAlive);
        Assert.Empty(scene.dic);
        Assert.Matches(@"^\d+\t.+:$", TmpDebugRole.GetID());
    }
}
