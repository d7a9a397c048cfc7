/*
 * Applies the server's movement messages to characters in the live scene, or to cached records
 * while the scene cannot take them, and sends the hero's own move and stop requests.
 * RegisterMoveHandlers binds a handler to each message id and is run by the constructor. Most
 * handlers treat the hero apart, then look for a live fight character and last for a record in
 * cacheViewPlayers, which OnEnterMap later turns into characters. The request methods share
 * lastMove with OnStopRunNtf, so a repeated move is dropped until a stop or a map entry clears it.
 */
using System.Numerics;
using Engine;
using Protocol;

namespace Client;

/// <summary>The movement messages: moves, stops, teleports, corrections, turns, jumps and the area filter; the hero's requests.</summary>
public partial class MainCityModuleProxy
{
    /// <summary>
    /// Made at the first stop request and refilled by later ones, so its position is good only
    /// until the next stop.
    /// </summary>
    map.StopRunNew? stopRunMsg;

    void RegisterMoveHandlers(GameNetWork net)
    {
        net.On<map.MoveNtf>(NetConst.MSG_GC_MAP_MOVE_NTF, OnMoveNtf);
        net.On<map.StopRunNtf>(NetConst.MSG_GC_MAP_STOP_RUN_NTF, OnStopRunNtf);
        net.On<map.MoveToPosNtf>(NetConst.MSG_GC_MAP_MOVE_TO_POS_NTF, OnMoveToPos);
        net.On<map.ForceStopWalk>(NetConst.MSG_GC_MAP_FORCE_STOP_WALK, OnForceStop);
        net.On<map.ForceSynPos>(NetConst.MSG_GC_MAP_FORCE_SYN_POS, OnForceSyn);
        net.On<map.changeAngles>(NetConst.MSG_DOUBLE_CHANGE_ANGLES, OnChangeAngles);
        net.On<map.JumpNtf>(NetConst.MSG_GC_MAP_JUMP_NTF, OnJumpNtf);
        net.On<map.FilterNtf>(NetConst.MSG_GC_MAP_FILTER_NTF, OnFilterNtf);
    }

    /// <summary>
    /// A message position is flat: its x is the world's X and its y the world's Z. Live characters
    /// get their height through GetFixYPosition, while Flat leaves it 0 for the cached records.
    /// </summary>
    static Vector3 Fixed(role.Position p)
    {
        BattleTools.GetFixYPosition(p, 0f, out var v);
        return v;
    }

    static Vector3 Flat(role.Position p) => new(p.x, 0, p.y);
    /// <summary>
    /// An angle of 9999999 or more means that the message carries none, and the facing must then
    /// stay as it is.
    /// </summary>
    static bool Unset(float angle) => angle >= 9999999f;
    static FightCharacter? Fight(uint id) => Module?.thingsContainer.GetFightRole(id);
    /// <summary>
    /// Null for an unknown id and also for a cached record of another kind, so the caller can write
    /// runToPos without a further check.
    /// </summary>
    CCharacterInfo_Fight? CachedFight(uint id) => cacheViewPlayers.TryGetValue(id, out var r) ? r as CCharacterInfo_Fight : null;

    static void Place(BaseCharacter c, role.Position p) => c.SetPosition(p.x, p.y);

    /// <summary>
    /// For the hero this is the answer to a move request. A non-zero return code ends the walk and
    /// the path robot; zero goes on to the same Net_Move as for other characters.
    /// </summary>
    void OnMoveNtf(map.MoveNtf msg)
    {
        if (msg.playerID == HeroId && MainCityModule.GetHero() is { } hero)
        {
            if (!hero.isMoving) hero.StopAllState(true);
            if (msg.returnCode != 0)
            {
                Log.Warning(string.Format("run to fail with code ：{0}", msg.returnCode));
                hero.StopMove();
                SearchPathRobot.ins.StopMove(false);
                return;
            }
            if (msg.endPos != null) Log.Info($"hero move acknowledged to ({msg.endPos.x:0.#}, {msg.endPos.y:0.#})");
        }
        // The live walk needs both ends. If one is null the message can still update a cached
        // record, where each end is stored on its own.
        if (Module is { } m && !GameScene.instance.isBusy && msg.fromPos != null && msg.endPos != null)
        {
            // the start is put on the ground only when the walk reads it
            m.thingsContainer.Net_Move(msg.playerID, new MoveStart(msg.fromPos), Fixed(msg.endPos), (int)msg.moveStatus);
        }
        else if (CachedFight(msg.playerID) is { } rec)
        {
            if (msg.fromPos != null) rec.pos = Flat(msg.fromPos);
            if (msg.endPos != null) rec.runToPos = Flat(msg.endPos);
        }
    }

    void OnStopRunNtf(map.StopRunNtf msg)
    {
        // The hero is not moved here. Only the memory of the last request goes, so the next
        // request is sent even if it repeats the old path.
        if (msg.playerID == HeroId) { lastMove.Forget(); return; }
        if (Fight(msg.playerID) is { } c)
        {
            var here = c.cacheTransform.LocalPosition;
            // A character that is too far from its stop point walks the rest instead of snapping
            // to it: 0.8 away starts a short walk, 0.3 away stops on the spot.
            if (msg.pos != null && BattleTools.GetDistanceFor2D(here, Fixed(msg.pos)) > 0.5f)
                Module!.thingsContainer.Net_Move(msg.playerID, here, Fixed(msg.pos), 0);
            else c.StopMove();
        }
        else if (msg.pos != null && cacheViewPlayers.TryGetValue(msg.playerID, out var rec)) rec.pos = Flat(msg.pos);
    }

    void OnMoveToPos(map.MoveToPosNtf msg)
    {
        bool hasAngle = !Unset(msg.angle);
        float yaw = hasAngle ? BattleTools.GetServerAngleToClient(msg.angle) : 0;
        if (msg.playerID == HeroId)
        {
            var hero = MainCityModule.GetHero();
            if (Busy || hero == null)
            {
                // The record takes the new place and facing while there is no usable hero. Without
                // a position the angle is dropped too.
                if (heroInfo != null && msg.pos != null) { heroInfo.pos = Flat(msg.pos); if (hasAngle) heroInfo.angle = yaw; }
                return;
            }
            // The skill and the walk end before the hero is placed, so that neither carries on
            // from the old spot.
            hero.SkillFinish();
            hero.StopMove();
            if (msg.pos != null) Place(hero, msg.pos);
            if (hasAngle) hero.LookAtEuler(new Vector3(0, yaw, 0));
            return;
        }
        if (Fight(msg.playerID) is { } c)
        {
            c.StopMove();
            if (msg.pos != null) Place(c, msg.pos);
            if (hasAngle) c.LookAtEuler(new Vector3(0, yaw, 0));
        }
        else if (msg.pos != null && cacheViewPlayers.TryGetValue(msg.playerID, out var rec))
        {
            rec.pos = Flat(msg.pos);
            if (hasAngle) rec.angle = yaw;
        }
    }

    void OnForceStop(map.ForceStopWalk msg)
    {
        Force(msg.playerID, msg.pos, false, 0);
    }

    void OnForceSyn(map.ForceSynPos msg)
    {
        Force(msg.playerID, msg.pos, true, msg.synCount);
    }

    /// <summary>
    /// Shared by both corrections. With sync, another character is put exactly at the given
    /// position; without it, the character stops and is shifted only if it is more than 2 away, so
    /// small differences stay unseen.
    /// </summary>
    void Force(uint id, role.Position? pos, bool sync, uint synCount)
    {
        if (id != HeroId)
        {
            if (Fight(id) is { } c)
            {
                c.StopMove();
                if (sync) { if (pos != null) Place(c, pos); }
                else if (pos != null && float.IsFinite(pos.x) && float.IsFinite(pos.y)
                         && BattleTools.GetDistanceFor2D(c.cacheTransform.LocalPosition, Fixed(pos)) > 2f) c.cacheTransform.LocalPosition = Fixed(pos);
            }
            else if (pos != null && cacheViewPlayers.TryGetValue(id, out var rec)) rec.pos = Flat(pos);
            return;
        }
        var hero = MainCityModule.GetHero();
        if (Busy || hero == null)
        {
            if (heroInfo != null && pos != null) heroInfo.pos = Flat(pos);
            return;
        }
        // Taken before the jump test, so the new count holds even when the position is then
        // ignored.
        if (sync) MoveControl.SyncCount = synCount;
        // A jumping hero is judged by its landing point, not by where it is now. A server position
        // 1 away from the landing lets the jump finish; one 3 away breaks off skill and jump, and
        // the hero stops at the server's position.
        if (pos != null && hero.moveControl.GetJumpPos(out var landing))
        {
            if (Vector3.Distance(Fixed(pos), landing) <= 2f) return;
            hero.skillControl?.TryInterruptSkill(true);
            hero.moveControl.BreakJump();
        }
        hero.StopMove();
        if (pos != null) hero.moveControl.Stop(pos);
    }

    void OnChangeAngles(map.changeAngles msg)
    {
        float yaw = BattleTools.GetServerAngleToClient(msg.angles);
        // Id 0 addresses the hero as well.
        if (msg.id == HeroId || msg.id == 0)
        {
            var hero = MainCityModule.GetHero();
            if (Busy || hero == null) { if (heroInfo != null) heroInfo.angle = yaw; }
            else hero.LookAtEuler(new Vector3(0, yaw, 0));
            return;
        }
        if (Fight(msg.id) is { } c) c.LookAtEuler(new Vector3(0, yaw, 0));
        else if (cacheViewPlayers.TryGetValue(msg.id, out var rec)) rec.angle = yaw;
    }

    void OnJumpNtf(map.JumpNtf msg)
    {
        var row = MapConfigUtil.GetMapItemCfg((int)GameDataManager.Inst.playerBaseData.mapId);
        row.jumpItemDic.TryGetValue((int)msg.id, out var jump);
        if (Busy)
        {
            // A jump is not played while the scene is busy: the cached record goes straight to the
            // end of the path's last link.
            if (jump != null && jump.path.Count > 0 && cacheViewPlayers.TryGetValue(msg.playerID, out var rec)) rec.pos = jump.path[^1].linkPos;
            return;
        }
        if (Fight(msg.playerID) is not { } c) return;
        if (msg.playerID == HeroId)
        {
            if (msg.returnCode != 0) { Log.Warning("Jump fail with code : " + msg.returnCode); return; }
            GameDataManager.Inst.playerSkillData.ClearGCD();
        }
        if (jump != null) c.JumpByJumpPos(jump);
    }

    /// <summary>The navigation areas open to the hero: -1 with no flags, else 0x8000000F and the areas 4…19 whose flag is clear.</summary>
    public static int AreaMask(uint excludeFlags)
    {
        if (excludeFlags == 0) return -1;
        uint mask = 0x8000000F;
        // Flag bit b - 4 closes area b. With excludeFlags 1 only area 4 is left out and the mask
        // is 0x800FFFEF; flag bits from 16 up change nothing in the loop.
        for (int b = 4; b <= 19; b++)
            if ((excludeFlags & (1u << (b - 4))) == 0) mask += 1u << b;
        // Bit 31 is set, so the int is negative; unchecked keeps the bits as they are.
        return unchecked((int)mask);
    }

    void OnFilterNtf(map.FilterNtf msg)
    {
        NavPathUtils.areaMask = AreaMask(msg.excludeFlags);
        if (msg.excludeFlags == 0) return;
        var hero = MainCityModule.GetHero();
        var nav = EngineHost.Current?.NavMesh;
        if (hero == null || nav == null) return;
        var at = hero.cacheTransform.Position;
        int area = nav.GetArea(at);
        // Non-zero when the hero stands in an area that is now closed: flags 1 on area 4 give 16 &
        // 16 = 16, on area 5 they give 16 & 32 = 0. The single bit then limits the edge search to
        // that closed area.
        int closed = area < 0 ? 0 : (int)(msg.excludeFlags << 4) & (1 << area);
        if (closed <= 0 || !nav.FindClosestEdge(at, out var hit, closed)) return;
        hero.cacheTransform.Position = hit.position;
        var req = MainCityModule.objectPool.CreateObject<map.MoveReq>();
        req.path.Clear();
        req.synCount = 1;
        req.playerID = HeroId;
        req.mapTypeID = GameDataManager.Inst.playerBaseData.mapId;
        req.pos = new role.Position { x = hit.position.X, y = hit.position.Z };
        // The same point twice makes a path of no length, which only reports the hero's new place.
        req.path.Add(new role.Position { x = hit.position.X, y = hit.position.Z });
        req.path.Add(new role.Position { x = hit.position.X, y = hit.position.Z });
        SendNotification(NoticeConst.CS_SCENE_PLAYER_MOVE, req);
        // The request goes back to the pool, so its path is emptied first. A receiver that keeps
        // the object beyond the notification loses the path.
        req.path.Clear();
        MainCityModule.objectPool.RecoverObject(req);
    }

    /// <summary>The last move request sent; forgotten when the hero stops or a map is entered.</summary>
    readonly SentMove lastMove = new();

    /// <summary>
    /// A request made while Busy is neither sent nor remembered, so the same one can still go out
    /// once the scene is free.
    /// </summary>
    public void Req_PlayerMove(map.MoveReq req)
    {
        if (Busy) return;
        // the same start and path again (a run-in or robot asking each frame, a direction against a wall) tells the server nothing new
        if (lastMove.SameAs(req)) return;
        lastMove.Keep(req);
        GameNetWork.GetInstance(GameNetWork.NormalKey).Cs_Send(NetConst.MSG_CG_MAP_MOVE_REQ, req, true);
    }

    public void Req_PlayerStopMove()
    {
        var hero = MainCityModule.GetHero();
        if (Busy || hero == null) return;
        stopRunMsg ??= new map.StopRunNew();
        // Without this, a move with the same start and path after the stop would count as a repeat
        // and not be sent.
        lastMove.Forget();
        var p = hero.cacheTransform.LocalPosition;
        var pos = stopRunMsg.pos ??= new role.Position();
        pos.x = p.X;
        pos.y = p.Z;
        GameNetWork.GetInstance(GameNetWork.NormalKey).Cs_Send(NetConst.MSG_CG_MAP_STOP_RUN_NEW, stopRunMsg, true);
    }
}
