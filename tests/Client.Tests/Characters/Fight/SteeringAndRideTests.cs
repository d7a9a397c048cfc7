/*
 * Feeds held keys, paths and ride requests to a FighterWorld and checks what characters and
 * listeners make of them. Keys returns a world with a GameInput and a listening mediator, and Ride
 * returns one with a passenger and a mounted partner; both worlds come back open, so the caller
 * must dispose them. Input, the browser flag, the selected text field, the equipment table and the
 * waiting-role hook are static, so tests that change them restore them in a finally block. The
 * remaining tests drive a SimpleMoveControl by hand and query characters by id.
 */
using System.Numerics;
using Engine;
using Facade;

namespace Client.Tests.Characters;

public class SteeringAndRideTests
{
    /// <summary>
    /// Steering and skill notes land in one list in the order they arrive, so a test that counts
    /// entries must not cause the other kind.
    /// </summary>
    sealed class Heard() : Mediator("Heard")
    {
        public readonly List<(string name, object? body)> notes = new();
        public override IEnumerable<string> ListNotificationInterests() => new[] { "PLAYER_EXECUTE_HAND_CONTROL", "WANT_USE_SKILL_BY_ID" };
        public override void HandleNotification(INotification n) => notes.Add((n.Name, n.Body));
    }

    /// <summary>
    /// The listener is registered before GameInput exists, so it can't miss an early note.
    /// </summary>
    static (FighterWorld f, GameInput input, Heard heard) Keys()
    {
        var f = new FighterWorld();
        var heard = new Heard();
        AppFacade.instance!.RegisterMediator(heard);
        var input = new GameObject("input").AddComponent<GameInput>();
        return (f, input, heard);
    }

    /// <summary>
    /// Replaces the held set instead of adding to it, so a call without keys is a full release. It
    /// leaves keysPressed alone.
    /// </summary>
    static void Hold(params int[] keys)
    {
        PointerInput.keysHeld.Clear();
        foreach (var k in keys) PointerInput.keysHeld.Add(k);
    }

    [Fact]
    public void Held_keys_steer_every_frame_and_the_release_reports_zero_once()
    {
        var (f, _, heard) = Keys();
        using var _f = f;
        try
        {
            // Two keys at right angles give a direction of length 1, not 1.41: 1 / sqrt(2) =
            // 0.7071 on X and on Z. Two frames held give two notes.
            Hold(KeyCode.W, KeyCode.D);
            f.Step(2);
            Assert.Equal(2, heard.notes.Count);
            Assert.Equal(0.7071f, UIPanelMainCity.moveDir.X, 4);
            Assert.Equal(0.7071f, UIPanelMainCity.moveDir.Z, 4);
            Hold();
            f.Step();
            Assert.Equal(3, heard.notes.Count);
            Assert.Equal(Vector3.Zero, UIPanelMainCity.moveDir);
            // Idle frames after the release must stay silent; the count holds at 3, two steering
            // notes and one zero.
            f.Step(3);
            Assert.Equal(3, heard.notes.Count);
            // LeftArrow and A both mean left and must count once. Added up they would give (-2,
            // -1), which normalises to about (-0.894, -0.447) instead of equal parts.
            Hold(KeyCode.DownArrow, KeyCode.LeftArrow, KeyCode.A);
            f.Step();
            Assert.Equal(new Vector3(-0.7071f, 0, -0.7071f), UIPanelMainCity.moveDir, new Vec(4));
        }
        finally { PointerInput.Reset(); UIPanelMainCity.moveDir = Vector3.Zero; }
    }

    /// <summary>
    /// Two vectors match when the difference on each axis rounds to zero at the given digits. With
    /// 4 digits, 0.70710678 against 0.7071 differs by about 0.000007 and passes, while 0.0001
    /// fails. The constant hash can't contradict this loose equality.
    /// </summary>
    sealed class Vec(int digits) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => MathF.Round(a.X - b.X, digits) == 0 && MathF.Round(a.Y - b.Y, digits) == 0 && MathF.Round(a.Z - b.Z, digits) == 0;
        public int GetHashCode(Vector3 v) => 0;
    }

    /// <summary>
    /// In this table a skill of 0 means that no request is expected.
    /// </summary>
    [Theory]
    [InlineData(true, false, 105)]
    [InlineData(false, false, 0)]
    [InlineData(true, true, 0)]
    public void Skill_keys_request_the_highest_index_only_in_the_browser_build_and_not_while_typing(bool browser, bool typing, int skill)
    {
        var (f, _, heard) = Keys();
        using var _f = f;
        var skills = GameDataManager.Inst.playerSkillData;
        var slots = skills.skillItemIndexDic;
        // Both slots are filled and both keys go down in one frame, Alpha1 first. The single
        // answer 105 shows that the higher index wins over the order of the presses.
        slots[1] = 101;
        slots[5] = 105;
        GameVars.isWebGLPC = browser;
        var field = typing ? new GameObject("field").AddComponent<Widgets.UIInput>() : null;
        // A selected input field is what counts as typing; the field merely existing is not what
        // is set up here.
        if (field != null) Widgets.UIInput.selection = field;
        try
        {
            PointerInput.keysPressed.AddRange(new[] { KeyCode.Alpha1, KeyCode.Q });
            f.Step();
            // The list can hold steering notes too, so the requests are picked out by name before
            // comparing.
            var asked = heard.notes.Where(n => n.name == "WANT_USE_SKILL_BY_ID").Select(n => (int)n.body!).ToList();
            Assert.Equal(skill == 0 ? new List<int>() : new List<int> { skill }, asked);
        }
        finally { GameVars.isWebGLPC = false; Widgets.UIInput.selection = null; PointerInput.Reset(); }
    }

    [Fact]
    public void A_simple_mover_walks_a_path_and_a_server_stop_near_by_leaves_it_in_place()
    {
        using var f = new FighterWorld();
        f.LoadField();
        var go = new GameObject("npc") { Layer = GameLayer.CHARACTER };
        go.AddComponent<CharacterController>();
        var npc = go.AddComponent<NpcPhysicCharacter>();
        npc.SetPosition(60, 30);
        // This mover is not stepped by the world here: the loop below has to call it and the
        // character's physics itself.
        var mover = new SimpleMoveControl(npc) { moveSpeed = 5 };
        var path = new NavMeshPath();
        Assert.True(NavPathUtils.FindPath(npc.cacheTransform.Position, new Vector3(66, 0, 30), path, -1, 10));
        int arrived = 0;
        mover.callFun_Arrive = () => arrived++;
        mover.StartMoveByPath(path);
        // The cap of 200 turns a mover that never arrives into a failed assertion instead of an
        // endless loop.
        for (int i = 0; i < 200 && mover.isMoving; i++)
        {
            mover.Update();
            float d = npc.UpdatePhysics();
            // A positive result is the part of the step left over at a corner. The mover picks the
            // next leg and the rest is spent on it in the same frame, so corners cost no time. The
            // loop ends at zero or at a negative result.
            while (d > 0) { mover.Update(); d = npc.UpdateGoOnPhysics(d); }
            f.Step();
        }
        Assert.Equal(1, arrived);
        Assert.True(BattleTools.GetDistanceFor2D(npc.cacheTransform.Position, new Vector3(66, 0, 30)) < 0.3f);
        var here = npc.cacheTransform.Position;
        // The y of role.Position carries the world Z. An offset of 2.9 leaves the character
        // exactly where it is, while 3.5 below moves it to the server's point.
        mover.Stop(new role.Position { x = here.X + 2.9f, y = here.Z });
        Assert.Equal(here, npc.cacheTransform.Position);
        mover.Stop(new role.Position { x = here.X - 3.5f, y = here.Z });
        Assert.Equal(here.X - 3.5f, npc.cacheTransform.Position.X, 2);
    }

    /// <summary>
    /// Partner 8 is tied to the equipment row through m_mounts 100101, so the row must be in
    /// dbCache before a ride starts. Passenger 9 wears wing 3, which lets a test see it hidden and
    /// given back.
    /// </summary>
    static (FighterWorld f, DummyCharacter passenger, DummyCharacter partner) Ride(params string[] bones)
    {
        var f = new FighterWorld();
        ConfigManager.dbCache[typeof(ConfigData.EquipDisplayInfo)] = new Dictionary<int, ConfigData.EquipDisplayInfo>
        {
            [100101] = Row(bones),
        };
        var partnerInfo = FighterWorld.Info(8);
        partnerInfo.m_mounts = 100101;
        var partner = f.Make<DummyCharacter>(partnerInfo, null);
        new GameObject("Bip001 Rider").Transform.SetParent(partner.cacheTransform, false);
        // The bone is fetched as the last child, so nothing may be attached between creating it
        // and this line. Its height of 1.5 is the offset the seated passenger must show.
        partner.cacheTransform.GetChild(partner.cacheTransform.ChildCount - 1).LocalPosition = new Vector3(0, 1.5f, 0);
        var info = FighterWorld.Info(9);
        info.m_wing = 3;
        var passenger = f.Make<DummyCharacter>(info, null);
        return (f, passenger, partner);
    }

    /// <summary>
    /// The bone names come from the caller, so a test can leave the rider bone out of the row while
    /// the object still exists on the partner.
    /// </summary>
    static ConfigData.EquipDisplayInfo Row(string[] bones)
    {
        var row = new ConfigData.EquipDisplayInfo { id = 100101, hideWing = 1, body_move_guest = "Ride", body_Stand_guest = "Stand" };
        row.boneName.AddRange(bones);
        return row;
    }

    [Fact]
    public void A_passenger_sits_on_the_rider_bone_without_its_wing_and_control_comes_back_on_getting_off()
    {
        var (f, passenger, partner) = Ride("Bip001 Spine", "Bip001 Rider");
        using var _f = f;
        try
        {
            // Control is taken and the wing removed inside this call, since the partner is already
            // there. The seat position and the action are checked after a frame.
            passenger.moveShareRideControl.EnableShareRide(partner.id);
            Assert.True(passenger.stateControl.GetState(EnumState.State_ContControl));
            Assert.Equal(0, passenger.GetAvatarCell(AvatarCellType.wing));
            f.Step();
            Assert.Equal(partner.cacheTransform.Position + new Vector3(0, 1.5f, 0), passenger.cacheTransform.Position);
            Assert.Equal("Stand", passenger.currentAction);
            passenger.moveShareRideControl.DisableShareRide();
            Assert.False(passenger.stateControl.GetState(EnumState.State_ContControl));
            Assert.Equal(3, passenger.GetAvatarCell(AvatarCellType.wing));
            Assert.False(passenger.moveShareRideControl.m_isEnbale);
        }
        finally { ConfigManager.dbCache.Remove(typeof(ConfigData.EquipDisplayInfo)); }
    }

    [Fact]
    public void A_mount_row_without_a_rider_bone_ends_the_ride_on_the_next_frame()
    {
        var (f, passenger, partner) = Ride("Bip001 Spine");
        using var _f = f;
        try
        {
            // The partner does have a "Bip001 Rider" object, but the row doesn't list it, and the
            // list decides. The request is accepted first, and the next frame drops it and gives
            // control back.
            passenger.moveShareRideControl.EnableShareRide(partner.id);
            Assert.Equal("", passenger.moveShareRideControl.boneRiderName);
            f.Step();
            Assert.False(passenger.moveShareRideControl.m_isEnbale);
            Assert.False(passenger.stateControl.GetState(EnumState.State_ContControl));
        }
        finally { ConfigManager.dbCache.Remove(typeof(ConfigData.EquipDisplayInfo)); }
    }

    [Fact]
    public void A_partner_that_never_comes_waits_once_in_the_queue_never_takes_control_and_times_out()
    {
        var (f, passenger, _) = Ride("Bip001 Spine", "Bip001 Rider");
        using var _f = f;
        var saved = MoveShareRideControl.fnIsWaitingRole;
        // Neither 77 nor 404 is on the map. The hook says that 77 is still expected, which is what
        // lets its request wait.
        MoveShareRideControl.fnIsWaitingRole = id => id == 77;
        try
        {
            var ride = passenger.moveShareRideControl;
            ride.EnableShareRide(77);
            // Repeating the request must not queue the same partner twice.
            ride.EnableShareRide(77);
            Assert.Single(ride.m_cacheQueue);
            Assert.False(passenger.stateControl.GetState(EnumState.State_ContControl));
            ride.EnableShareRide(404);
            Assert.False(passenger.stateControl.GetState(EnumState.State_ContControl));
            // The timeout in seconds becomes frames, with 30 more as a margin for the cut fraction
            // and the clean-up.
            f.Step((int)(ride.partnerWaitTimeOut / FighterWorld.Dt) + 30);
            Assert.Empty(ride.m_cacheQueue);
            Assert.False(ride.m_isEnbale);
            Assert.False(passenger.stateControl.GetState(EnumState.State_ContControl));
            Assert.Contains(f.Lines, l => l.Contains("MoveShareRideControl partner never came: 77"));
        }
        finally
        {
            MoveShareRideControl.fnIsWaitingRole = saved;
            ConfigManager.dbCache.Remove(typeof(ConfigData.EquipDisplayInfo));
        }
    }

    [Fact]
    public void Script_queries_find_map_characters_by_id_template_and_kind()
    {
        using var f = new FighterWorld();
        var hero = f.Hero(7);
        var monster = f.Make<DummyCharacter>(FighterWorld.Info(12, CharacterType.Monster), null);
        // The queries must return the live objects, hence Same and not Equal. An unknown id (99)
        // gives null, and so does a known id asked for as the wrong kind, as with the portal and
        // ani lookups of monster 12.
        Assert.Same(monster, SceneCharacterInfoToLua.GetCharacter(12, true));
        Assert.Same(monster.info, SceneCharacterInfoToLua.GetCharacterInfo(12, false));
        Assert.Same(monster, SceneCharacterInfoToLua.GetFightCharacter(12));
        Assert.Same(hero, SceneCharacterInfoToLua.GetMainCharacter());
        Assert.Same(hero, SceneCharacterInfoToLua.GetCharacterByResId(501));
        Assert.Null(SceneCharacterInfoToLua.GetPortalCharacter(12, true));
        Assert.Null(SceneCharacterInfoToLua.GetCharacter(99, true));
        Assert.Null(SceneCharacterInfoToLua.GetAniCharacter(12));
    }
}
