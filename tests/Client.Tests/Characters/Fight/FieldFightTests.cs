/*
 * Plays a short field scene over a real connection: a local GameServer sends move, value and
 * revive messages, the callbacks registered here turn them into calls on the characters, and the
 * test steps frames and watches the result. Everything waits on the test's own thread, with
 * StepUntil running the host until a condition holds or its limit is reached. The connection and
 * the callbacks must be in place before the first frame is sent, and the finally block shuts the
 * server down even when a check fails.
 */
using System.Numerics;
using Engine;
using Tools;

namespace Client.Tests.Characters;

public class FieldFightTests
{
    /// <summary>
    /// Server positions are flat, so their y becomes the world's Z and the height is looked up by
    /// GetFixYPosition.
    /// </summary>
    static Vector3 Ground(role.Position p)
    {
        BattleTools.GetFixYPosition(new Vector3(p.x, 0, p.y), out var v);
        return v;
    }

    [Fact]
    public void Server_moves_walk_players_and_monsters_smoothly_one_dies_and_revives_while_the_hero_walks()
    {
        using var f = new FighterWorld();
        GameDataManager.Inst.playerBaseData.mapId = 2;
        f.LoadField();
        // the engine's frames stay on this thread
        var server = GameServer.StartAsync().GetAwaiter().GetResult();
        try
        {
        var net = GameNetWork.GetInstance(GameNetWork.NormalKey);
        net.Connect(server.Url);
        // Both ends are awaited, because Single() below throws while the server has not yet listed
        // the session.
        f.W.Fx.Host.StepUntil(() => net.isConnected && server.Sessions.Count == 1, 3000, 10);
        var session = server.Sessions.Single();

        // what the map handlers do with these messages, reduced to the characters' side
        net.AddCallBack(NetConst.MSG_GC_MAP_MOVE_NTF, e =>
        {
            // An id that belongs to no DummyCharacter is passed over without an error.
            var m = (map.MoveNtf)((NetMsgData)e.data!).data!;
            (FightControl.GetFightRole(m.playerID) as DummyCharacter)?.NetGotoPosition(Ground(m.fromPos!), Ground(m.endPos!));
        }, typeof(map.MoveNtf));
        net.AddCallBack(NetConst.MSG_GC_MAP_SYNC_VALUES, e =>
            CCharacterUtil.SyValueListData((map.SyncValue)((NetMsgData)e.data!).data!, null), typeof(map.SyncValue));
        net.AddCallBack(NetConst.MSG_GC_MAP_REVIVE_NTF, e =>
            FightControl.GetFightRole(((map.ReviveNtf)((NetMsgData)e.data!).data!).player!.id)?.ToAlive(), typeof(map.ReviveNtf));

        var hero = f.Hero(7, 60, 30);
        var wolf = f.Make<DummyCharacter>(FighterWorld.Info(21, CharacterType.Monster, 4), "hero", 64, 34);
        var bear = f.Make<DummyCharacter>(FighterWorld.Info(22, CharacterType.Monster, 4), "hero", 66, 26);
        var other = f.Make<DummyCharacter>(FighterWorld.Info(23, CharacterType.Player, 5), "idle", 58, 36);
        var movers = new[] { wolf, bear, other };
        // These are X and Z pairs in the same order as movers; the loops rely on the shared index.
        var ends = new[] { (64f, 40f), (70f, 22f), (54f, 40f) };
        for (int i = 0; i < movers.Length; i++)
        {
            var p = movers[i].cacheTransform.Position;
            session.SendFrame(NetConst.MSG_GC_MAP_MOVE_NTF, new map.MoveNtf
            {
                playerID = movers[i].id, fromPos = new role.Position { x = p.X, y = p.Z },
                endPos = new role.Position { x = ends[i].Item1, y = ends[i].Item2 },
            });
        }
        // The hero walks by a local call and is moving at once, while the others start only when
        // their messages arrive.
        hero.GotoPosition(new Vector3(62, 0, 36), null, null, null);
        Assert.True(hero.isMoving);
        f.W.Fx.Host.StepUntil(() => movers.All(m => m.isMoving), 3000, 10);
        Assert.True(movers.All(m => m.isMoving));

        var last = movers.Select(m => m.cacheTransform.Position).ToArray();
        float worst = 0;
        // The cap of 300 frames turns a walker that gets stuck into a failed distance check
        // instead of an endless loop.
        for (int frame = 0; frame < 300 && (movers.Any(m => m.isMoving) || hero.isMoving); frame++)
        {
            f.Step();
            for (int i = 0; i < movers.Length; i++)
            {
                var now = movers[i].cacheTransform.Position;
                // A ratio of 1 is one full frame's walk at moveSpeed. The largest ratio over all
                // walkers is kept: above 1.01 someone jumped ahead, below 0.5 nobody really
                // walked.
                worst = MathF.Max(worst, BattleTools.GetDistanceFor2D(now, last[i]) / (movers[i].moveSpeed * FighterWorld.Dt));
                last[i] = now;
            }
        }
        Assert.InRange(worst, 0.5f, 1.01f);
        for (int i = 0; i < movers.Length; i++)
            Assert.True(BattleTools.GetDistanceFor2D(movers[i].cacheTransform.Position, new Vector3(ends[i].Item1, 0, ends[i].Item2)) < 0.3f);
        Assert.True(BattleTools.GetDistanceFor2D(hero.cacheTransform.Position, new Vector3(62, 0, 36)) < 0.3f);
        // The stand comes shortly after a stop, so a few more frames pass before the clip names
        // are read.
        f.Step(3);
        Assert.Equal("Stand", wolf.curAnimationName);
        Assert.Equal("Stand_Idle", other.curAnimationName);

        // the player dies by its hit points and comes back on the revive notice
        var sync = new map.SyncValue { playerID = other.id, attribs = CharacterWorld.Attrib(("hp", 0)) };
        session.SendFrame(NetConst.MSG_GC_MAP_SYNC_VALUES, sync);
        f.W.Fx.Host.StepUntil(() => other.isDead, 3000, 10);
        Assert.Equal("Dead", other.curAnimationName);
        // A dead player gets no clean-up, so it keeps its id and the revive notice can still find
        // it.
        Assert.Null(other.deadClearControl);
        session.SendFrame(NetConst.MSG_GC_MAP_REVIVE_NTF, new map.ReviveNtf { player = new role.ThinRole { id = other.id } });
        f.W.Fx.Host.StepUntil(() => !other.isDead, 3000, 10);
        Assert.Equal("Stand", other.curAnimationName);
        }
        finally { server.DisposeAsync().AsTask().GetAwaiter().GetResult(); }
    }
}
