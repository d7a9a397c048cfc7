/*
 * Plays one hero from server message to server report. A local server sends a role as an enter
 * notice, the record made from it drives a HeroCharacter on the field map, and the hero walks to
 * the fence, jumps it, returns through the gap, hides and shows. The move requests the server
 * received are checked last. Each leg starts where the one before ended, so the steps cannot be
 * reordered, and both walking and network waits advance only by stepping the host.
 */
using System.Numerics;
using Engine;
using Tools;

namespace Client.Tests.Characters;

public class FieldIntegrationTests
{
    const float Dt = 1 / 30f;

    /// <summary>
    /// Tests the condition before each step, so a finished walk costs no frame. If the step limit
    /// runs out first, the final assert fails; 2000 steps are about 67 seconds of game time.
    /// </summary>
    static void Walk(EngineHost host, Func<bool> done, int maxSteps)
    {
        for (int i = 0; i < maxSteps && !done(); i++) host.Step(Dt);
        Assert.True(done());
    }

    [Fact]
    public void A_hero_from_a_role_message_stands_walks_around_the_fence_jumps_hides_and_reports_its_moves()
    {
        using var w = new CharacterWorld();
        // the enter notice also reaches the map's registry, which dresses its own copy: no cell rows, no loader here
        w.Fx.Expect("EquipDisplayInfo error");
        w.Fx.Expect("SkeletonMovie: no resource loader for AvatarRes/Model/Model_Role/Warrior.kbnd");
        w.Run(FieldMap.MapRow);
        var b = GameDataManager.Inst.playerBaseData;
        // Map 2 matches the key of the script row in FieldMap.MapRow, and the pair of user 7 and
        // map 2 is expected in each move report at the end.
        b.mapId = 2;
        b.userId = 7;
        new MainCityModuleGroup().Init();
        FieldMap.Load();
        FieldMap.AddJumpLink();
        var server = GameServer.StartAsync().GetAwaiter().GetResult();
        try
        {
            var net = GameNetWork.GetInstance(GameNetWork.NormalKey);
            net.Connect(server.Url);
            // Waits for both ends, since the client may be connected before the server lists the
            // session that Single() needs.
            w.Fx.Host.StepUntil(() => net.isConnected && server.Sessions.Count == 1, 3000, 10);

            // the role record arrives from the server as an enter notice
            CCharacterInfo? record = null;
            // Registered before the notice is sent, so it cannot be missed; the handler fills the
            // local variable that the next StepUntil polls.
            net.AddCallBack(NetConst.MSG_GC_MAP_ENTER_NTF,
                e => record = CCharacterUtil.GetCharacterByThineRole(((map.EnterNtf)((NetMsgData)e.data!).data!).player!, null),
                typeof(map.EnterNtf));
            var role = new role.ThinRole { id = 7, objectType = 1, pro = 1, sex = 1, hp = 100, maxHp = 100, speed = 6,
                pos = new role.Position { x = 60, y = 30 }, angle = 0, name = "Hero"u8.ToArray() };
            server.Sessions.Single().SendFrame(NetConst.MSG_GC_MAP_ENTER_NTF, new map.EnterNtf { player = role });
            w.Fx.Host.StepUntil(() => record != null, 3000, 10);
            var info = Assert.IsType<CCharacterInfo_Fight_Hero>(record);

            var go = new GameObject("Hero") { Layer = GameLayer.CHARACTER };
            go.AddComponent<CharacterController>();
            var hero = go.AddComponent<HeroCharacter>();
            hero.info = info;
            hero.SetPosition(info.pos.X, info.pos.Z);
            hero.Init();
            w.Module.hero = hero;
            // Ten frames let the hero settle on the ground before height and inAir are read; the
            // height is then compared to the nearest whole unit.
            w.Fx.Host.Step(Dt, 10);
            Assert.False(hero.inAir);
            Assert.True(BattleTools.GetGroundHeightCheck(60, 30, out var ground));
            Assert.Equal(ground, hero.transform.Position.Y, 0);

            // a tap on the far side of the fence: the path crosses at the jump point
            var path = new NavMeshPath();
            Assert.True(NavPathUtils.FindPath(hero.transform.Position, new Vector3(88, 0, 36), path, -1, 10));
            hero.moveControl.StartMoveByPath(path);
            Assert.True(hero.turnTotalTime > 0);
            Walk(w.Fx.Host, () => !hero.moveControl.isMoving, 2000);
            // The walk stops at the edge of the jump point's circle, radius 2 around (70, 30),
            // with 0.01 to spare.
            Assert.True(BattleTools.GetDistanceFor2D(hero.transform.Position, new Vector3(70, 0, 30)) <= 2.01f, hero.transform.Position + " " + string.Join(";", path.corners) + " " + string.Join(";", hero.moveControl.leftPathList));
            hero.JumpByJumpPos(MapConfigUtil.GetMapItemCfg(2).jumpItemDic[1]);
            Walk(w.Fx.Host, () => !hero.moveControl.isJumping, 600);
            // No new path is given after the landing: the hero goes on with what is left of the
            // first one to (88, 36).
            Walk(w.Fx.Host, () => !hero.moveControl.isMoving, 2000);
            Assert.True(BattleTools.GetDistanceFor2D(hero.transform.Position, new Vector3(88, 0, 36)) < 0.3f);

            // around the fence through its gap, without the jump
            EngineHost.Current!.NavMesh!.RemoveLink(1);
            Assert.True(NavPathUtils.FindPath(hero.transform.Position, new Vector3(60, 0, 40), path, -1, 10));
            // Start and goal lie at Z 36 and 40, so a corner at 51 or more shows that the path
            // goes round through the gap.
            Assert.Contains(path.corners, c => c.Z >= 51);
            hero.moveControl.StartMoveByPath(path);
            Walk(w.Fx.Host, () => !hero.moveControl.isMoving, 3000);
            Assert.True(BattleTools.GetDistanceFor2D(hero.transform.Position, new Vector3(60, 0, 40)) < 0.3f);

            hero.Hide();
            Assert.Equal(GameLayer.HIDE, go.Layer);
            hero.Show();
            Assert.Equal(GameLayer.CHARACTER, go.Layer);

            // three reports: the first path, the rest after the jump, the path around
            w.Fx.Host.StepUntil(() => server.Received.Count(f => f.Id == NetConst.MSG_CG_MAP_MOVE_REQ) >= 3, 3000, 10);
            var moves = server.Received.Where(f => f.Id == NetConst.MSG_CG_MAP_MOVE_REQ)
                .Select(f => Protocol.ProtoCodec.Decode<map.MoveReq>(f.Payload)).ToList();
            // The wait ends at three or more, but exactly three are accepted, so an extra report
            // fails the test.
            Assert.Equal(3, moves.Count);
            Assert.All(moves, m => Assert.Equal((7u, 2u), (m.playerID, m.mapTypeID)));
            Assert.Equal(60f, moves[0].pos!.x, 0);
            Assert.Equal(88f, moves[1].path[^1].x, 1);
            // The message's y is world Z, so 40 is the goal of the last leg.
            Assert.Equal(40f, moves[2].path[^1].y, 1);
        }
        finally
        {
            // Runs after a failed leg too, so that neither the client's connections nor the server
            // outlive the test.
            GameNetWork.ResetAll();
            server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }
}
