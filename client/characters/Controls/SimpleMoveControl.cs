/*
 * Moves a physics character corner by corner along a path. Starting a path splits it at a jump
 * point and orders the first leg; Update turns the owner to the current corner and orders the next
 * leg when the physics move is done. The walk ends after the last corner, or earlier when the
 * arrival test passes and the arrival callback stops it. Callbacks last for one walk, since both
 * ways of stopping clear them.
 */
using System.Numerics;
using Engine;

namespace Client;

/// <summary>Walks a physics character that does not fight along a navigation path: no direction moves, reports or jumps.</summary>
public class SimpleMoveControl
{
    public static Vector3 helpVec3;

    public float moveSpeed;
    public PhysicCharacter owner;
    CharacterController? _characterController;
    public Vector3 moveTargetPosition;
    public Action? callFun_Arrive;
    public Func<bool>? callFun_TestArrived;
    public Action<float>? callFun_TargetDisChanged;
    public readonly List<Vector3> pathList = new();
    public readonly List<Vector3> leftPathList = new();
    public readonly List<Vector3> showPathList = new();
    public int pathIndex;
    bool _isMoving;

    public SimpleMoveControl(PhysicCharacter owner) => this.owner = owner;

    /// <summary>
    /// Looked up on first use and kept; a null result is looked up again at the next read.
    /// </summary>
    public CharacterController? characterController => _characterController ??= owner.characterController;
    public bool isMoving => _isMoving;

    /// <summary>Walks the path; one that crosses a jump point ends there.</summary>
    public void StartMoveByPath(NavMeshPath path)
    {
        // Fewer than two corners give no leg to walk, so a walk in progress and its callbacks go
        // on unchanged.
        if (path.cornerCount < 2) return;
        MoveControl.SplitAtJump(path, showPathList, pathList, leftPathList);
        // Corner 0 is the start of the path; NextPostion raises the index first, so the first leg
        // leads to corner 1.
        pathIndex = 0;
        NextPostion();
    }

    public void Update()
    {
        if (!_isMoving || isArrived()) return;
        bool done = owner.isPhysicMoveDone;
        owner.LookAtPosition(moveTargetPosition, true, 0f);
        if (done) NextPostion();
        // NextPostion may just have ended the walk and emptied the list, hence the count check.
        // The callback gets the squared straight-line distance to the last corner: 9 when 3 away.
        if (callFun_TargetDisChanged != null && pathList.Count > 0)
            callFun_TargetDisChanged(Vector3.DistanceSquared(owner.cacheTransform.Position, pathList[^1]));
    }

    /// <summary>
    /// More than a query: when both callbacks are set and the test passes, it runs the arrival
    /// callback before returning true.
    /// </summary>
    public bool isArrived()
    {
        if (callFun_Arrive == null || callFun_TestArrived == null || !callFun_TestArrived()) return false;
        callFun_Arrive();
        return true;
    }

    void NextPostion()
    {
        pathIndex += 1;
        if (pathIndex < pathList.Count)
        {
            _isMoving = true;
            moveTargetPosition = pathList[pathIndex];
            owner.StartPhysicMove(moveTargetPosition, moveSpeed);
            return;
        }
        if (!isArrived() && callFun_Arrive != null)
        {
            var arrive = callFun_Arrive;
            // Cleared before the call, so an arrival check made inside the callback cannot run it
            // a second time.
            callFun_Arrive = null;
            arrive();
        }
        Stop();
    }

    public void Stop()
    {
        owner.StopPhysicMove();
        _isMoving = false;
        ClearCall();
        pathList.Clear();
    }

    /// <summary>A server stop: snaps to the ground point when more than 3 away; the path list stays.</summary>
    public void Stop(role.Position pos)
    {
        MoveControl.SnapToServerStop(owner.cacheTransform, pos);
        owner.StopPhysicMove();
        _isMoving = false;
        ClearCall();
    }

    public void ClearCall()
    {
        callFun_Arrive = null;
        callFun_TestArrived = null;
        callFun_TargetDisChanged = null;
    }

    /// <summary>
    /// The last corner of the walked part, not of the part beyond a jump; zero when the list is
    /// empty.
    /// </summary>
    public Vector3 GetDestination() => pathList.Count > 0 ? pathList[^1] : Vector3.Zero;
    public List<Vector3> GetPathList() => showPathList;
    public int GetPastIndex() => pathIndex;

    /// <summary>
    /// Only moves the rest of a split path into the walking list; the index stays and no leg is
    /// ordered.
    /// </summary>
    public void CopyFromLeftPath()
    {
        pathList.Clear();
        pathList.AddRange(leftPathList);
        leftPathList.Clear();
    }
}
