using System.Numerics;
using Engine;

namespace Client;

public partial class MoveControl
{
    static readonly map.MoveReq moveReq = new();
    static readonly List<role.Position> positionPool = new();

    GameObject? _obj;
    public readonly Dictionary<int, GameObject> dicObj = new();

    /// <summary>Walks one reach (1.2 × speed) along the direction; walls ahead and the navigation mesh clamp the target.</summary>
    public void StartMoveByDirection(Vector3 moveDir)
    {
        isMoveByDir = needCheckJump = true;
        _needNavTurn = false;
        leftPathList.Clear();
        pathList.Clear();
        var here = owner.cacheTransform.Position;
        pathList.Add(here);
        float speed = owner.characterInfo?.moveSpeed ?? moveSpeed;
        float reach = speed * 1.2f;
        var target = here + moveDir * reach;
        float len = moveDir.Length();
        var n = len <= 1e-5f ? Vector3.Zero : moveDir / len;
        if (Engine.Physics.Raycast(here, n, out var hit, reach, WallMask) && !LeavesWall(here, n, hit)) target = hit.point;
        target.Y = BattleTools.GetGroundHeightCheck(target.X, target.Z, out var h) ? h : here.Y;
        var mesh = EngineHost.Current?.NavMesh;
        if (mesh != null && mesh.Raycast(pathList[0], target, out var block, NavPathUtils.areaMask))
        {
            if (!NavPathUtils.SampleNavPosition(block.position, out var p, -1, 20f)) return;
            pathList.Add(p);
            ThrottledReport();
            pathList[1] = target;
        }
        else
        {
            if (NavPathUtils.areaMask > 0 && NavPathUtils.FindPath(here, target, NavPathUtils.helpsNavMeshPath, -1, 10f)
                && NavPathUtils.helpsNavMeshPath.cornerCount > 0)
                target = NavPathUtils.helpsNavMeshPath.Corners[^1];
            pathList.Add(target);
            ThrottledReport();
        }
        pathIndex = 0;
        NextPostion();
    }

    static int WallMask => Layers.Mask(BattleTools.layer_ColliderWithWall);
    /// <summary>
    /// A ray that starts on the face of a wall (a run into a cliff ends there) hits it at once whichever way it goes,
    /// with no normal to tell the way. The step leaves the wall when half a metre along it comes no farther from the
    /// walkable mesh than the character stands now; one into the wall goes farther from it and the wall holds it.
    /// </summary>
    static bool LeavesWall(Vector3 here, Vector3 n, in RaycastHit hit)
    {
        if (hit.distance > 1e-3f) return false;
        var mesh = EngineHost.Current?.NavMesh;
        if (mesh == null) return false;
        float Off(Vector3 p) => mesh.SamplePosition(p, out var s, 4f, -1) ? Vector2.Distance(new(p.X, p.Z), new(s.position.X, s.position.Z)) : float.MaxValue;
        float now = Off(here);
        return now < float.MaxValue && Off(here + n * 0.5f) < now + 0.1f;
    }

    void ThrottledReport()
    {
        float interval = SendMoveByDirInterval();
        float now = Time.ScaledTime;
        if (now - lastSendMoveByDirTime > interval)
        {
            SendNetMove(1);
            lastSendMoveByDirTime = now;
        }
    }

    /// <summary>
    /// The configured spacing of direction-move reports ("gameConfig" "sendMoveByDirInternalTime"), read while none is
    /// stored. A configuration without the key gets the touch panel's resend spacing, so a held or blocked direction
    /// is not reported every frame; while the configuration is not there yet, that spacing serves and the key is read again.
    /// </summary>
    public static float SendMoveByDirInterval()
    {
        if (sendMoveByDirInternalTime >= 0) return sendMoveByDirInternalTime;
        using var t = LuaPort.GetLuaFun("LuaPort_Get_DBData") != null ? LuaConfigHelp.GetDBTable("gameConfig") : null;
        if (t == null) return DefaultSendMoveByDirInterval;
        var v = t["sendMoveByDirInternalTime"];
        sendMoveByDirInternalTime = v == null ? DefaultSendMoveByDirInterval : (float)PlayerScripts.ToDouble(v);
        return sendMoveByDirInternalTime;
    }

    public const float DefaultSendMoveByDirInterval = UIPanelMainCity.Next_Need_Handle_DisT;

    /// <summary>The hero's move report: its ground point then the path from <paramref name="startIndex"/>, as "CS_SCENE_PLAYER_MOVE".</summary>
    void SendNetMove(int startIndex)
    {
        if (owner is not HeroCharacter || MainCityModule.isEditorMode) return;
        var b = GameDataManager.Inst.playerBaseData;
        moveReq.synCount = SyncCount;
        moveReq.playerID = b.userId;
        moveReq.mapTypeID = b.mapId;
        BattleTools.GetFixYPosition(owner.cacheTransform.Position, out var p);
        int used = 0;
        var pos = Take(ref used, p);
        moveReq.pos = pos;
        moveReq.path.Add(pos);
        for (int i = Math.Max(startIndex, 0); i < pathList.Count; i++) moveReq.path.Add(Take(ref used, pathList[i]));
        AppFacade.instance?.SendNotification("CS_SCENE_PLAYER_MOVE", moveReq);
        moveReq.path.Clear();
    }

    static role.Position Take(ref int used, Vector3 v)
    {
        if (used == positionPool.Count) positionPool.Add(new role.Position());
        var p = positionPool[used++];
        p.x = v.X;
        p.y = v.Z;
        return p;
    }

    // ---- jumps ----

    /// <summary>Plays a map jump point: its path items one by one, or a jump to its end at once when it has no action.</summary>
    public void ExcuteJump(MapJumpItemData jumpData)
    {
        body.StopPhysicMove();
        if (jumpData.noAction)
        {
            var here = owner.cacheTransform.Position;
            owner.cacheTransform.Position = new Vector3(jumpData.endPos.X, here.Y, jumpData.endPos.Z);
            pathIndex = 1;
            jumpPath = new List<MapJumpPathItemData>();
        }
        else
        {
            pathIndex = -1;
            jumpPath = jumpData.path;
        }
        _isJumping = true;
        NextJumpPostion();
    }

    void NextJumpPostion()
    {
        pathIndex += 1;
        if (pathIndex >= 0 && pathIndex < jumpPath.Count)
        {
            _isMoving = true;
            moveTargetPosition = jumpPath[pathIndex].linkPos;
            owner.UseJumpPosSkill(jumpPath[pathIndex], NextJumpPostion);
            return;
        }
        var arrive = callFun_Arrive;
        callFun_Arrive = null;
        arrive?.Invoke();
        owner.JumpEnd();
        _isMoving = _isJumping = false;
        owner.SkillFinish();
        if (leftPathList.Count == 0) { Stop(); return; }
        _isMoving = true;
        pathIndex = -1;
        CopyFromLeftPath();
        SendNetMove(0);
        NextPostion();
    }

    void CopyFromLeftPath()
    {
        int j = MapConfigUtil.CheckPassJumpPos(leftPathList, CurrentMapId());
        int n = j > 0 ? j + 1 : leftPathList.Count;
        pathList.Clear();
        for (int i = 0; i < n; i++) pathList.Add(leftPathList[i]);
        leftPathList.RemoveRange(0, n);
    }

    /// <summary>Ends a jump where the owner is (a server correction): the owner's jump end runs and the rest of the path is dropped.</summary>
    internal void BreakJump()
    {
        if (!_isJumping) return;
        _isJumping = false;
        jumpPath = new List<MapJumpPathItemData>();
        leftPathList.Clear();
        callFun_Arrive = null;
        owner.CancelJumpItem();
        owner.JumpEnd();
    }

    public bool GetJumpPos(out Vector3 result)
    {
        if (_isJumping && jumpPath.Count > 0) { result = jumpPath[^1].linkPos; return true; }
        result = Vector3.Zero;
        return false;
    }

    /// <summary>The hero standing in a jump point announces it to the scripts.</summary>
    public void CheckMapJumpPos()
    {
        if (owner is not HeroCharacter || _isJumping) return;
        var p = owner.cacheTransform.Position;
        var jump = MapConfigUtil.CheckUseJumpPos(p.X, p.Y, p.Z, CurrentMapId());
        if (jump != null) LuaFacade.SendNotification("MAP_MODULE_ENTER_JUMP_POS", jump.id);
    }

    // ---- debug path lines ----

    public GameObject obj => _obj ??= new GameObject("Test Path Line");

    /// <summary>The hero's path as one line object per segment, odd segments red, even blue.</summary>
    public void DrawRoadLine()
    {
        if (owner is not HeroCharacter) return;
        var parent = owner.cacheTransform.Parent;
        for (int i = 1; i < pathList.Count; i++)
        {
            if (!dicObj.TryGetValue(i, out var line) || !line.IsAlive)
            {
                dicObj[i] = line = new GameObject("Test Path Line");
                line.Transform.SetParent(parent, false);
            }
            var l = line.GetComponent<PathLine>() ?? line.AddComponent<PathLine>();
            l.from = pathList[i - 1];
            l.to = pathList[i];
            l.color = i % 2 == 1 ? new Vector4(1, 0, 0, 1) : new Vector4(0, 0, 1, 1);
        }
    }
}

/// <summary>One debug line segment of a walked path.</summary>
public class PathLine : Component
{
    public Vector3 from, to;
    public Vector4 color;
}
