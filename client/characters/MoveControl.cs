using System.Numerics;
using Engine;

namespace Client;

/// <summary>The common part of the movers: speed, owner, controller and the corner being walked to.</summary>
public class BaseMoveControl
{
    public float moveSpeed;
    public FightCharacter owner;
    protected CharacterController? _characterController;
    public Vector3 moveTargetPosition;

    public BaseMoveControl(FightCharacter owner) => this.owner = owner;

    public CharacterController? characterController => _characterController ??= owner.characterController;

    public virtual void Update() { }
    public virtual void LateUpdate() { }
}

/// <summary>
/// Moves a fight character along navigation paths, in a direction and through jump points; reports the hero's
/// moves to the server and tracks the navigation area under the character.
/// </summary>
public partial class MoveControl : BaseMoveControl
{
    public static uint SyncCount;
    public static Vector3 helpVec3;
    public static float sendMoveByDirInternalTime = -1f;

    public Action? callFun_Arrive;
    public Func<bool>? callFun_TestArrived;
    public Action<float>? callFun_TargetDisChanged;

    public readonly List<Vector3> pathList = new();
    public readonly List<Vector3> leftPathList = new();
    public readonly List<Vector3> showPathList = new();
    public List<MapJumpPathItemData> jumpPath = new();
    public int pathIndex;
    bool _isMoving, _isJumping;
    public bool needCheckJump;
    bool _needNavTurn;
    public bool isMoveByDir;
    int _currArea2P = -1;
    Vector3 _areaReadAt = new(float.NaN);   // where the area was last read, and on which mesh
    NavMesh? _areaReadOn;
    bool _areaPending;   // the area at that point is read when asked for: nobody is told of this owner's changes
    int _currArea;
    public float lastSendMoveByDirTime;

    public MoveControl(FightCharacter owner) : base(owner) { }

    /// <summary>The navigation area (index) under the owner where it was last checked.</summary>
    public int currArea
    {
        get { SettleArea(); return _currArea; }
        set { SettleArea(); _currArea = value; }
    }

    public bool isMoving => _isMoving;
    public bool isJumping => _isJumping;

    PhysicCharacter body => owner;

    public void Ready() => CheckLoadArea(false);

    /// <summary>The per-frame entry: a step, then the physics move, carrying leftover distance past each corner.</summary>
    public static void UpdateMove(MoveControl moveControl, PhysicCharacter character)
    {
        moveControl.Update();
        float d = character.UpdatePhysics();
        while (d > 0)
        {
            moveControl.Update();
            d = character.UpdateGoOnPhysics(d);
        }
    }

    public override void Update()
    {
        if (!_isMoving || isArrived()) return;
        InternalStep();
        CheckLoadArea(true);
    }

    public bool isArrived()
    {
        if (callFun_TestArrived != null && callFun_Arrive != null && callFun_TestArrived())
        {
            callFun_Arrive();
            return true;
        }
        return false;
    }

    void InternalStep()
    {
        if (body.isPhysicMoveDone && !body.isPhysicsMove && !_isJumping) NextPostion();
        if (!_isMoving) return;
        if (!owner.isLockLookBySkill)
            owner.LookAtPosition(moveTargetPosition, true, _needNavTurn ? BattleTools.autoNavSpeed : 0f);
        if (callFun_TargetDisChanged != null && pathList.Count > 0)
            callFun_TargetDisChanged(Vector3.DistanceSquared(owner.cacheTransform.Position, pathList[^1]));
    }

    void NextPostion()
    {
        pathIndex += 1;
        if (pathIndex >= 2) _needNavTurn = true;
        if (pathIndex < pathList.Count)
        {
            _isMoving = true;
            moveTargetPosition = pathList[pathIndex];
            if (!owner.isLockLookBySkill)
                owner.LookAtPosition(moveTargetPosition, true, isMoveByDir ? 0f : BattleTools.autoNavSpeed);
            body.StartPhysicMove(moveTargetPosition, moveSpeed);
            owner.PlayRun();
            return;
        }
        if (!isArrived())
        {
            var arrive = callFun_Arrive;
            callFun_Arrive = null;
            arrive?.Invoke();
            owner.PathOver();
        }
        Stop();
    }

    /// <summary>Walks a navigation path; a path through a jump point ends at it, the rest waits for after the jump.</summary>
    public void StartMoveByPath(NavMeshPath path)
    {
        if (path.cornerCount < 2) return;
        if (WalkingTo(path.Corners[path.cornerCount - 1])) return;   // a run-in that asks each frame: the path in hand serves
        needCheckJump = SplitAtJump(path, showPathList, pathList, leftPathList) > 0;
        _needNavTurn = false;
        isMoveByDir = false;
        SendNetMove(1);
        pathIndex = 0;
        NextPostion();
    }

    public void Stop()
    {
        body.StopPhysicMove();
        if (!_isMoving) return;
        _isMoving = false;
        ClearCall();
        pathList.Clear();
        isMoveByDir = false;
        CheckLoadArea(true);
    }

    /// <summary>A server stop: snaps to the server point when more than 3 away; the path list stays.</summary>
    public void Stop(role.Position pos)
    {
        SnapToServerStop(owner.cacheTransform, pos);
        CheckLoadArea(true);
        body.StopPhysicMove();
        if (!_isMoving) return;
        _isMoving = false;
        ClearCall();
        isMoveByDir = false;
    }

    /// <summary>The whole path into <paramref name="show"/>; up to the first jump point into <paramref name="walk"/>, the part after it into <paramref name="left"/>; the jump point's index (≤ 0: none).</summary>
    public static int SplitAtJump(NavMeshPath path, List<Vector3> show, List<Vector3> walk, List<Vector3> left)
    {
        NavPathUtils.CopyToPathBuffer(path, show, 0, -1);
        int j = MapConfigUtil.CheckPassJumpPos(show, CurrentMapId());
        walk.Clear();
        left.Clear();
        for (int i = 0; i < show.Count; i++)
        {
            if (j <= 0 || i <= j) walk.Add(show[i]);
            else if (i >= j + 2) left.Add(show[i]);
        }
        return j;
    }

    /// <summary>A server stop's placement: onto the ground point under the server point when more than 3 away; a non-finite point is ignored.</summary>
    public static void SnapToServerStop(Transform t, role.Position pos)
    {
        if (!float.IsFinite(pos.x) || !float.IsFinite(pos.y)) return;
        var here = t.Position;
        BattleTools.GetFixYPosition(pos, here.Y, out var q);
        if (BattleTools.GetDistanceFor2D(here, q) > 3f) t.Position = q;
    }

    public void ClearCall()
    {
        callFun_Arrive = null;
        callFun_TestArrived = null;
        callFun_TargetDisChanged = null;
    }

    /// <summary>Whether the owner is already on a plain path walk (no jump ahead) to <paramref name="end"/>.</summary>
    bool WalkingTo(Vector3 end) =>
        _isMoving && !isMoveByDir && !_isJumping && leftPathList.Count == 0 && pathList.Count > 0
        && Vector3.DistanceSquared(pathList[^1], end) < 1e-6f;

    public Vector3 GetDestination() => pathList.Count > 0 ? pathList[^1] : Vector3.Zero;
    public List<Vector3> GetPathList() => showPathList;
    public int GetPastIndex() => pathIndex;

    static int CurrentMapId() => (int)GameDataManager.Inst.playerBaseData.mapId;

    /// <summary>Reads the area under the owner; announces it when it changed (always when not checking).</summary>
    void CheckLoadArea(bool checkChange)
    {
        var at = owner.cacheTransform.Position;
        var mesh = EngineHost.Current?.NavMesh;
        // a mesh's areas never change: from the point of the last read on the same mesh, the area is the one read
        if (checkChange && at == _areaReadAt && ReferenceEquals(mesh, _areaReadOn)) return;
        if (checkChange && !Announces)
        {
            // a change nobody hears of only sets the area: it is read from the same point and mesh when asked for
            _areaReadAt = at;
            _areaReadOn = mesh;
            _areaPending = true;
            return;
        }
        SettleArea();   // an announcement compares with the area of the last check
        _areaReadAt = at;
        _areaReadOn = mesh;
        int a = NavPathUtils.GetArea(mesh, at);
        if (checkChange && a == _currArea2P) return;
        _currArea2P = a;
        _currArea = NavPathUtils.GetMaskAreaFrom2P(a);
        if (owner is HeroCharacter)
        {
            LuaFacade.SendNotification("PLAYER_MAIN_NAV_AREA_CHANGE", _currArea);
            AppFacade.instance?.SendNotification("PLAYER_MAIN_NAV_AREA_CHANGE", _currArea);
        }
        else if (owner.info?.type == CharacterType.Player)
        {
            LuaFacade.SendNotification("OTHER_PLAYER_NAV_AREA_CHANGE", owner.id);
            AppFacade.instance?.SendNotification("OTHER_PLAYER_NAV_AREA_CHANGE", owner.id);
        }
    }

    // the hero's area changes are told, and other players'
    bool Announces => owner is HeroCharacter || owner.info?.type == CharacterType.Player;

    /// <summary>Reads a deferred area: the one under the point of the last check, on that check's mesh.</summary>
    void SettleArea()
    {
        if (!_areaPending) return;
        _areaPending = false;
        int a = NavPathUtils.GetArea(_areaReadOn, _areaReadAt);
        if (a == _currArea2P) return;
        _currArea2P = a;
        _currArea = NavPathUtils.GetMaskAreaFrom2P(a);
    }
}
