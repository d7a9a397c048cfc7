/*
 * Feeds server map messages to a running client world and checks what they do to the scene.
 * Receive delivers a message straight to its handler, while w.Step and w.StepUntil run the frames
 * that loading and delayed creation need. Most tests first enter a map through EnterBySelfEnter,
 * then look at the character container, the proxy's lists, the navigation mesh or the hero's
 * movement. The area filter test needs no world, as it only calls a static function.
 */
using System.Numerics;
using ConfigData;
using Engine;
using static Client.Tests.Worlds.MapWorld;

namespace Client.Tests.World;

public class MapHandlerTests
{
    /// <summary>
    /// Looked up on every read instead of being kept in a static field, so a test sees the proxy
    /// registered at that moment.
    /// </summary>
    static MainCityModuleProxy Proxy => AppFacade.instance!.GetProxy<MainCityModuleProxy>(MainCityModuleProxy.NAME)!;

    [Fact]
    public void The_players_of_the_entry_come_in_one_batch_with_the_entrances_and_jump_points_after_the_entry()
    {
        using var w = WithMapGroup();
        w.Run("DB.monster = { [501] = { resID = 61 } } DB.monsterRes = { [61] = { modelResID = 1, name = 'Slime' } }");
        var created = new List<uint>();
        // Players 300 and 301 travel inside the entry message itself, so they must be held back
        // until the map has loaded.
        Receive(NetConst.MSG_GC_MAP_SELF_ENTER, SelfEnter(1, Role(300, 6, 6), Role(301, 7, 7)));
        // while the map loads nothing of the message is in the scene
        w.Step();
        Assert.False(w.Module.thingsContainer.ContainCharacter(300));
        BaseSceneLogic.sceneEventDispatcher.AddEventListener(BaseSceneLogic.SceneLogic_Event_AddCharacter, e => created.Add(((CCharacterInfo)e.data!).id));
        Assert.True(w.StepUntil(() => w.Got.Bodies(NoticeConst.SCENE_ENTERMAP_END).Count > 0));

        var t = w.Module.thingsContainer;
        Assert.True(t.ContainCharacter(300) && t.ContainCharacter(301));
        // Ids 1001 and 2001 were not among the roles passed to SelfEnter; the entry creates them
        // beside the players.
        Assert.IsType<PortalCharacter>(t.GetCharacter(1001));
        Assert.IsType<JumpPosCharacter>(t.GetCharacter(2001));
        Assert.Equal(3u, MoveControl.SyncCount);
        Assert.Single(Proxy.jumpLinkHandles);
        Assert.Empty(Proxy.cacheViewPlayers);
    }

    [Fact]
    public void Entering_the_same_map_twice_leaves_one_link_per_jump_point()
    {
        using var w = WithMapGroup();
        EnterBySelfEnter(w, 1);
        // Single throws unless exactly one handle is listed, so it also checks the count.
        int first = Proxy.jumpLinkHandles.Single();
        EnterBySelfEnter(w, 2);   // the same map resource: the scene and its navigation mesh stay
        Assert.False(w.Module.isRealLoaded);
        int second = Proxy.jumpLinkHandles.Single();
        Assert.NotEqual(first, second);
        // RemoveLink returns false for a handle the mesh no longer holds. As the mesh survived the
        // second entry, this shows that the first link was taken out and not just forgotten by the
        // proxy. The next call proves the second link is live, and removes it.
        Assert.False(w.Fx.Host.NavMesh!.RemoveLink(first));
        Assert.True(w.Fx.Host.NavMesh!.RemoveLink(second));
    }

    [Fact]
    public void Seven_arrivals_in_one_frame_give_five_at_once_and_two_last_in_first_out()
    {
        using var w = WithMapGroup();
        w.Run("DB.monster = { [501] = { resID = 61 } } DB.monsterRes = { [61] = { modelResID = 1, name = 'Slime' } }");
        EnterBySelfEnter(w, 1);
        var order = new List<uint>();
        BaseSceneLogic.sceneEventDispatcher.AddEventListener(BaseSceneLogic.SceneLogic_Event_AddCharacter, e => order.Add(((CCharacterInfo)e.data!).id));
        w.Step();
        // This static outlives a single world, so it is reset to keep earlier frames from
        // affecting how the seven arrivals are split.
        MainCityModuleProxy.frameCount = -1;
        var probe = new GameObject("arrivals").AddComponent<Arrivals>();
        probe.ids = [401, 402, 403, 404, 405, 406, 407];
        w.Step();
        // The first five keep their order; 406 and 407 have to wait and are then taken from the
        // end, so 407 comes first.
        Assert.Equal(new uint[] { 401, 402, 403, 404, 405, 407, 406 }, order);
        Assert.Equal(5, probe.createdInFrame);
    }

    /// <summary>Sends the arrivals inside one frame's update and counts what exists at its end.</summary>
    sealed class Arrivals : Component
    {
        public uint[] ids = [];
        /// <summary>
        /// Starts at -1 to tell an Update that never ran from one that created nothing.
        /// </summary>
        public int createdInFrame = -1;
        protected override void Update()
        {
            // The ids are cleared after sending, so later frames do not send the arrivals again.
            if (ids.Length == 0) return;
            foreach (var id in ids) Receive(NetConst.MSG_GC_MAP_ENTER_NTF, new map.EnterNtf { player = Role(id, 5 + id % 5, 6) });
            createdInFrame = ids.Count(id => MainCityModule.instance!.thingsContainer.ContainCharacter(id));
            ids = [];
        }
    }

    /// <summary>
    /// Flag bit n closes area n + 4: 0x8001 has bits 0 and 15 set, so areas 4 and 19 close, giving
    /// 0x8007FFEF. With any of these flags set, areas 20 to 30 are closed too, whereas flags of 0
    /// give -1, every area open. The unchecked casts are needed because these constants exceed
    /// int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData(0u, -1)]
    [InlineData(1u, unchecked((int)0x800FFFEF))]
    [InlineData(0xFFFFu, unchecked((int)0x8000000F))]
    [InlineData(0x8001u, unchecked((int)0x8007FFEF))]
    public void The_area_filter_opens_areas_0_to_3_and_31_and_closes_each_flagged_area(uint flags, int mask)
    {
        Assert.Equal(mask, MainCityModuleProxy.AreaMask(flags));
    }

    [Fact]
    public void A_refused_hero_move_is_logged_and_stops_the_hero()
    {
        using var w = WithMapGroup();
        EnterBySelfEnter(w, 1);
        var hero = MainCityModule.GetHero()!;
        SearchPathRobot.ins.SearchPathToPoint(new Vector3(18, 0, 18), null, SearchPathTargetType.NONE, 0.5f, 0);
        // Both states must be true beforehand, or the checks after the refusal would prove
        // nothing.
        Assert.True(hero.moveControl.isMoving);
        Assert.True(SearchPathRobot.ins.IsAutoMoveUse);
        Receive(NetConst.MSG_GC_MAP_MOVE_NTF, new map.MoveNtf { playerID = 10001, returnCode = 7 });
        // Compares a whole log line, so the text must match exactly, including the full-width
        // colon.
        Assert.Contains("run to fail with code ：7", w.Fx.Lines);
        Assert.False(hero.moveControl.isMoving);
        Assert.False(SearchPathRobot.ins.IsAutoMoveUse);
    }

    [Fact]
    public void A_stop_near_a_remote_character_stops_it_and_a_far_one_walks_it_there()
    {
        using var w = WithMapGroup();
        EnterBySelfEnter(w, 1);
        var t = w.Module.thingsContainer;
        t.CreateCharacter(new CCharacterInfo_Fight { id = 500, type = CharacterType.Monster, pos = new Vector3(6, 0, 6), hp = 5, heroTmpId = 1 });
        var c = (DummyCharacter)t.GetFightRole(500)!;
        // The offsets below start from where the character really stands; the message's y carries
        // the world's Z. A stop 0.4 away leaves it standing, one 3 away makes it walk.
        var at = c.cacheTransform.LocalPosition;
        Receive(NetConst.MSG_GC_MAP_STOP_RUN_NTF, new map.StopRunNtf { playerID = 500, pos = new role.Position { x = at.X + 0.4f, y = at.Z } });
        Assert.False(c.moveControl.isMoving);
        Receive(NetConst.MSG_GC_MAP_STOP_RUN_NTF, new map.StopRunNtf { playerID = 500, pos = new role.Position { x = at.X + 3f, y = at.Z } });
        Assert.True(c.moveControl.isMoving);
    }

    [Fact]
    public void A_server_move_beyond_any_path_puts_the_character_at_the_move_start_on_the_ground()
    {
        using var w = WithMapGroup();
        EnterBySelfEnter(w, 1);
        var t = w.Module.thingsContainer;
        t.CreateCharacter(new CCharacterInfo_Fight { id = 500, type = CharacterType.Monster, pos = new Vector3(6, 0, 6), hp = 5, heroTmpId = 1 });
        var c = (DummyCharacter)t.GetFightRole(500)!;
        var from = new role.Position { x = 7.5f, y = 6.5f };
        // Works out the expected spot up front: the move's start point with its height taken from
        // the ground.
        BattleTools.GetFixYPosition(from, 0f, out var ground);
        Receive(NetConst.MSG_GC_MAP_MOVE_NTF, new map.MoveNtf { playerID = 500, fromPos = from, endPos = new role.Position { x = 5000, y = 5000 }, moveStatus = 1 });
        Assert.False(c.moveControl.isMoving);
        Assert.True(Vector3.Distance(c.cacheTransform.Position, ground) < 1e-3f, $"at {c.cacheTransform.Position}, the start on the ground is {ground}");
        // a reachable target walks from where the character stands, whatever the start says
        Receive(NetConst.MSG_GC_MAP_MOVE_NTF, new map.MoveNtf { playerID = 500, fromPos = new role.Position { x = 5000, y = 5000 }, endPos = new role.Position { x = 9, y = 9 }, moveStatus = 1 });
        Assert.True(c.moveControl.isMoving);
        // No frame has run since the message, so a character that has only begun walking is still
        // here; using the start of 5000 would have moved it.
        Assert.True(Vector3.Distance(c.cacheTransform.Position, ground) < 1e-3f);
    }
}
