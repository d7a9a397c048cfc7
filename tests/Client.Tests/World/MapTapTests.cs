/*
 * Drives the map by pointer and by held direction, and reads the results from the hero, the camera
 * and the network send queue. MapTapTests adds an interface camera, then feeds pointer states and
 * steps frames, so that a widget, a monster or the ground gets the touch. MoveRequestRateTests
 * bypasses the pointer and sets the static direction of the city panel, then counts the queued
 * messages over time. Both clear the queue after entering the map, so counts start from zero.
 */
using System.Numerics;
using ConfigData;
using Client.LoadUtil;
using Engine;
using Widgets;

namespace Client.Tests.World;

/// <summary>
/// Taps and drags on the map through the interface camera, as the window delivers them: the touch panel hears only
/// what no widget in front took.
/// </summary>
public sealed class MapTapTests : IDisposable
{
    readonly MapWorld w = new();
    readonly HeroCharacter hero;
    readonly CameraController cam;

    public MapTapTests()
    {
        new MainCityModuleGroup().Init();
        w.Enter(1);
        w.Step(10);   // the follow camera takes its place behind the hero in the frames after entry
        var eye = new GameObject("UICamera") { Layer = GameLayer.UI_LAYER };
        var c = eye.AddComponent<Camera>();
        c.cullingMask = 1 | (1 << GameLayer.UI_LAYER);   // the panel sits on the map module's layer here
        c.orthographic = true;
        eye.AddComponent<UICamera>();
        UICamera.input = new EngineUIInput();
        hero = MainCityModule.GetHero()!;
        cam = w.Module.cameraController!;
        var net = GameNetWork.GetInstance(GameNetWork.NormalKey);
        net.cacheSendQueue.Clear();
        // One frame runs with the interface camera and its input in place before a test presses
        // anything.
        w.Step();
    }

    public void Dispose()
    {
        // The pointer state is static and would outlive this world, leaving the next test with a
        // finger still down.
        PointerInput.Reset();
        w.Dispose();
    }

    static int MoveRequests() =>
        GameNetWork.GetInstance(GameNetWork.NormalKey).cacheSendQueue.Count(f => BitConverter.ToUInt16(f.ToArray(), 0) == NetConst.MSG_CG_MAP_MOVE_REQ);

    /// <summary>
    /// Projects a spot 3 along X and 2 along Z from the hero onto the screen. A walk there is
    /// expected to end near (15, 14), which puts the hero at about (12, 12) after entry. Call it
    /// before the hero moves or the camera turns, as both change the result.
    /// </summary>
    Vector2 GroundPoint()
    {
        var at = Camera.main!.WorldToScreenPoint(hero.cacheTransform.Position + new Vector3(3, 0, 2));
        return new Vector2(at.X, at.Y);
    }

    /// <summary>A 100 × 100 button in front of the panel, centred on a screen point; counts its clicks.</summary>
    static (GameObject go, List<int> clicks) Button(Vector2 screen)
    {
        var go = new GameObject("Btn") { Layer = GameLayer.UI_LAYER };
        var world = UICamera.ScreenToWorld(screen);
        go.Transform.Position = new Vector3(world, 0);
        // The size has to be set before ResizeToWidget below, which fits the collider to the
        // widget.
        go.AddComponent<UIWidget>().SetDimensions(100, 100);
        go.GetComponent<UIWidget>()!.depth = 10;
        go.AddComponent<UIBoxCollider>().ResizeToWidget();
        var clicks = new List<int>();
        UIEventListener.Get(go).onClick = _ => clicks.Add(Time.FrameCount);
        return (go, clicks);
    }

    /// <summary>
    /// Sets one pointer state and runs a frame so that it is handled. True then false at one point
    /// makes a tap; repeated true at shifting points makes a drag.
    /// </summary>
    void Press(Vector2 at, bool down)
    {
        PointerInput.Set(0, at, down);
        w.Step();
    }

    [Fact]
    public void A_tap_on_the_ground_walks_the_hero_there_and_reports_the_move()
    {
        var target = GroundPoint();
        Press(target, true);
        Press(target, false);
        Assert.True(hero.moveControl.isMoving);
        Assert.True(MoveRequests() > 0);
        var end = hero.moveControl.GetDestination();
        Assert.InRange(end.X, 14, 16);
        Assert.InRange(end.Z, 13, 15);
    }

    [Fact]
    public void A_tap_during_a_basic_attack_walks_after_it_and_taps_off_screen_or_under_no_control_do_nothing()
    {
        var point = GroundPoint();
        // A negative Y lies outside the screen, so OnClick refuses the point and returns false.
        Assert.False(UIPanelMainCity.OnClick(new Vector2(point.X, -4)));
        hero.stateControl.SetState(EnumState.State_ContControl, true);
        Assert.False(UIPanelMainCity.OnClick(point));
        hero.stateControl.SetState(EnumState.State_ContControl, false);
        Assert.False(hero.moveControl.isMoving);

        var skills = GameDataManager.Inst.playerSkillData;
        skills.m_globleCDTime = Time.RealtimeSinceStartup + 0.5f;   // casting: the walk waits for the cast
        // The tap is accepted although the hero stands still: waitForMove keeps the walk pending
        // until the half second of cooldown is over, and is cleared once he moves.
        Assert.True(UIPanelMainCity.OnClick(point));
        var help = hero.useSkillHelpControl!;
        Assert.True(help.waitForMove);
        Assert.False(hero.moveControl.isMoving);
        Assert.True(w.StepUntil(() => hero.moveControl.isMoving, 60));
        Assert.False(help.waitForMove);
        var end = hero.moveControl.GetDestination();
        Assert.InRange(end.X, 14, 16);
        Assert.InRange(end.Z, 13, 15);
    }

    [Fact]
    public void A_press_and_release_between_two_frames_is_one_tap()
    {
        var target = GroundPoint();
        // The press exists only in the list of states between frames; by the time the frame runs
        // the pointer is already up. Without this entry the frame would see no press at all.
        PointerInput.statesBetween.Add(new Pointer(0, target, true));
        PointerInput.Set(0, target, false);
        w.Step();
        Assert.True(hero.moveControl.isMoving);
        Assert.Empty(PointerInput.statesBetween);

        var (_, clicks) = Button(new Vector2(100, 100));
        PointerInput.statesBetween.Add(new Pointer(0, new Vector2(100, 100), true));
        PointerInput.statesBetween.Add(new Pointer(0, new Vector2(100, 100), false));
        // Both halves of the tap are queued and the final state is up as well. The repeated
        // release must not count as a second click.
        PointerInput.Set(0, new Vector2(100, 100), false);
        w.Step(2);
        Assert.Single(clicks);
    }

    [Fact]
    public void A_click_on_a_widget_in_front_never_walks_the_hero_and_its_drag_never_turns_the_camera()
    {
        var target = GroundPoint();
        // The button covers the very ground point that would otherwise make the hero walk, so a
        // touch that leaks through shows up as a move or a request.
        var (_, clicks) = Button(target);
        Press(target, true);
        Press(target, false);
        Assert.Single(clicks);
        Assert.False(hero.moveControl.isMoving);
        Assert.Equal(0, MoveRequests());

        float yaw = cam.curZoomData.yAngle;
        Press(target, true);
        for (int i = 1; i <= 6; i++) Press(target + new Vector2(10 * i, 0), true);
        Press(target + new Vector2(60, 0), false);
        Assert.Equal(yaw, cam.curZoomData.yAngle);
        Assert.False(hero.moveControl.isMoving);
    }

    [Fact]
    public void A_drag_on_the_map_turns_the_camera_and_does_not_walk()
    {
        var from = GroundPoint();
        float yaw = cam.curZoomData.yAngle;
        Press(from, true);
        // Six frames of 10 pixels each make a 60 pixel drag, which is expected to turn the yaw by
        // 10. The release after it must not be taken for a tap.
        for (int i = 1; i <= 6; i++) Press(from + new Vector2(10 * i, 0), true);
        Press(from + new Vector2(60, 0), false);
        Assert.Equal(yaw + 10f, cam.curZoomData.yAngle, 3);
        Assert.False(hero.moveControl.isMoving);
    }

    [Fact]
    public void A_tap_on_a_monster_focuses_it_and_puts_the_enemy_ring_on_it()
    {
        // With the script answering true for each id, the monster counts as attackable, which is
        // why the ring expected below is "foe" and not "friend".
        w.Run("function LuaPort_CheckCanBeAttack(id) return true end");
        ConfigManager.dbCache[typeof(EffectInfo)] = new Dictionary<int, EffectInfo>
        {
            [18] = new() { id = 18, imgId = "friend" },
            [19] = new() { id = 19, imgId = "foe" },
        };
        foreach (var name in new[] { "friend", "foe" })
        {
            var template = new GameObject(name);
            template.SetActive(false);
            // The loader finds the effect under its converted URL, so the key must be built just
            // as the client builds it.
            w.Loader.data[LoaderTools.ConvertUrl(UrlManager.GetEffectPath(name))] = template;
        }
        var things = w.Module.thingsContainer;
        things.CreateCharacter(new CCharacterInfo_Fight { id = 500, type = CharacterType.Monster, pos = hero.cacheTransform.Position + new Vector3(2, 0, 3), hp = 5, maxHp = 5, heroTmpId = 1 });
        var wolf = things.GetFightRole(500)!;
        w.Step(2);
        // Aims 0.9 above the monster's feet, so that the ray meets its body and not the ground
        // beside it.
        var at = Camera.main!.WorldToScreenPoint(wolf.cacheTransform.Position + new Vector3(0, 0.9f, 0));
        Press(new Vector2(at.X, at.Y), true);
        Press(new Vector2(at.X, at.Y), false);
        Assert.Equal(500u, hero.useSkillHelpControl!.focusTargetId);
        var ring = ((GameSceneLogic)w.Module.sceneLogic!).m_heroInterationLogic;
        Assert.Equal(500u, ring.selectedId);
        Assert.Equal("Effect/foe.kbnd", ring.m_lastEff!.bundleName);
        Assert.True(ring.m_lastEff.Transform.IsChildOf(wolf.Transform), $"the ring stands at {ring.m_lastEff.Transform.Position}, the monster at {wolf.cacheTransform.Position}; root {wolf.GetEffectLogic()?.rootTrans?.Name ?? "none"}, container {wolf.container?.Name ?? "none"}");
        Assert.False(hero.moveControl.isMoving);
    }
}

/// <summary>How often the hero's moves go to the server while the player steers: the configured spacing, no repeats.</summary>
public sealed class MoveRequestRateTests : IDisposable
{
    readonly MapWorld w = new();
    readonly HeroCharacter hero;

    public MoveRequestRateTests()
    {
        MainCityModuleProxy.heroInfo!.moveSpeed = 6;   // the server's record of a walking hero
        new MainCityModuleGroup().Init();
        w.Enter(1);
        w.Step(10);
        hero = MainCityModule.GetHero()!;
        Net.cacheSendQueue.Clear();
    }

    public void Dispose()
    {
        // These fields are static; a direction left set would steer the hero of the next test.
        UIPanelMainCity.moveDir = Vector3.Zero;
        UIPanelMainCity.isKeyMove = false;
        w.Dispose();
    }

    static GameNetWork Net => GameNetWork.GetInstance(GameNetWork.NormalKey);

    /// <summary>
    /// Picks the queued frames by the id in their first two bytes. Only move requests are decoded;
    /// for another id the list holds blank entries, so just its count means something.
    /// </summary>
    static List<map.MoveReq> Sent(ushort id = NetConst.MSG_CG_MAP_MOVE_REQ) => Net.cacheSendQueue
        .Select(f => f.ToArray()).Where(b => BitConverter.ToUInt16(b, 0) == id)
        .Select(b => id == NetConst.MSG_CG_MAP_MOVE_REQ ? Protocol.ProtoCodec.Decode<map.MoveReq>(b.AsSpan(10).ToArray()) : new map.MoveReq()).ToList();

    [Fact]
    public void A_held_direction_is_reported_once_per_interval_and_its_release_once()
    {
        Assert.Equal(MoveControl.DefaultSendMoveByDirInterval, MoveControl.SendMoveByDirInterval());   // the sample's kind of configuration has no key
        UIPanelMainCity.moveDir = new Vector3(-1, 0, 0);
        // counted from the first report, so a slow start of the hero under load does not shorten the window
        Assert.True(w.StepUntil(() => Sent().Count > 0, 300), "the held direction is never reported");
        // The list starts with the time of the first report and gains at most one entry per frame.
        // Its length therefore equals the number of requests only if no frame sent two.
        var at = new List<float> { Time.ScaledTime };
        for (int i = 0; i < 45; i++)                                                    // 1.5 s more held, across the open yard
        {
            int before = Sent().Count;
            w.Step();
            if (Sent().Count > before) at.Add(Time.ScaledTime);
        }
        int moves = Sent().Count;
        Assert.Equal(at.Count, moves);
        // That is the first report plus two or three more in the 1.5 s.
        Assert.InRange(moves, 3, 4);
        for (int i = 1; i < at.Count; i++)
            Assert.True(at[i] - at[i - 1] >= MoveControl.DefaultSendMoveByDirInterval - 1e-3f, $"reports {at[i - 1]:0.000} and {at[i]:0.000} s closer than the interval");
        Assert.True(hero.moveControl.isMoving);
        UIPanelMainCity.moveDir = Vector3.Zero;
        w.Step(5);
        Assert.Equal(moves, Sent().Count);
        // The queue still holds the whole run, so a single stop message also shows that none was
        // sent while the direction was held.
        Assert.Single(Sent(NetConst.MSG_CG_MAP_STOP_RUN_NEW));
    }

    [Fact]
    public void A_direction_pushed_against_a_wall_is_not_sent_again()
    {
        UIPanelMainCity.moveDir = new Vector3(0, 0, 1);                                 // up the screen: the yard's north wall
        Vector3 last;
        int still = 0;
        // Waits for 30 frames in a row with less than a millimetre of movement; a single larger
        // step sets the count back to 0. The limit of 900 frames ends the loop if the hero never
        // settles, and the check on still then fails.
        for (int i = 0; i < 900 && still < 30; i++)
        {
            last = hero.cacheTransform.Position;
            w.Step();
            still = Vector3.Distance(last, hero.cacheTransform.Position) < 1e-3f ? still + 1 : 0;
        }
        Assert.Equal(30, still);
        int before = Sent().Count;
        w.Step(60);                                                                     // 2 s against the wall
        var after = Sent();
        Assert.True(hero.cacheTransform.Position.Z is > 20 and <= 23.01f, $"the wall stops the hero, at {hero.cacheTransform.Position}");
        Assert.True(after.Count - before <= 1, $"{after.Count - before} requests in 2 s against the wall");
        // Compares neighbours over the whole run, the approach to the wall included.
        for (int i = 1; i < after.Count; i++) Assert.False(MoveRequests.Same(after[i - 1], after[i]), $"request {i} repeats the one before");
    }
}
