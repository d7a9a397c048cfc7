/*
 * Advances a character by one kind of motion per frame: a running straight move comes first, then
 * an enabled motion curve, then plain gravity. A straight move returns the distance it did not
 * need on arrival, which the caller can spend on the next leg through UpdateGoOnPhysics after
 * starting a new move. Straight moves and gravity both end in MoveAndApplyGravity, which shares
 * the accumulated curGravity between frames.
 */
using System.Numerics;
using Engine;

namespace Client;

/// <summary>A skill's motion curve: displacement v·t + ½(a + g)·t², then v grows by (a + g)·t.</summary>
public class MotionUtils
{
    public bool enable;
    public Vector3 speedVec, accSpeedVec, gravityVec;

    public Vector3 Update(float t)
    {
        var acc = accSpeedVec + gravityVec;
        // Uses the speed from before this step, so it must run before the update below. With speed
        // 10, total acceleration -10 and t 0.1, the displacement is 0.95 and the speed becomes 9.
        var d = speedVec * t + 0.5f * acc * t * t;
        speedVec += acc * t;
        return d;
    }

    public void Clear()
    {
        enable = false;
        speedVec = accSpeedVec = gravityVec = Vector3.Zero;
    }
}

/// <summary>A character moved through its character controller: straight moves, a motion curve, or gravity.</summary>
public class PhysicCharacter : BaseCharacter
{
    public Vector3 curGravity;
    public Vector3 physicMoveEndPos;
    public float physicMoveSpeed;
    /// <summary>
    /// Set on arrival only; StopPhysicMove leaves it alone, so a cancelled move does not pass for a
    /// finished one.
    /// </summary>
    public bool isPhysicMoveDone;
    public bool isPhysicsMove;
    public bool enableAutoGravity = true;
    public readonly MotionUtils motionUtils = new();

    public virtual bool stateCanApplyGravity => true;

    public void StartPhysicMove(Vector3 position, float speed)
    {
        physicMoveEndPos = position;
        physicMoveSpeed = speed;
        isPhysicMoveDone = false;
        isPhysicsMove = true;
    }

    public virtual void StopPhysicMove() => isPhysicsMove = false;

    public void ClearAllMotion()
    {
        StopPhysicMove();
        motionUtils.Clear();
    }

    /// <summary>One step; the distance left over past the end point when the straight move ended now, else −1.</summary>
    public virtual float UpdatePhysics()
    {
        if (isPhysicsMove)
        {
            float r = UpdatePosMove();
            isPhysicMoveDone = r >= 0;
            if (r >= 0) isPhysicsMove = false;
            return r;
        }
        if (motionUtils.enable)
        {
            var cc = characterController;
            var d = motionUtils.Update(Time.DeltaTime);
            // The curve is expressed in the character's own axes, hence the rotation into world
            // space.
            if (cc != null) cc.Move(Vector3.Transform(d, cc.Transform.Rotation));
            return -1f;
        }
        applyGravity();
        return -1f;
    }

    /// <summary>Continues the straight move by exactly <paramref name="dis"/>; −1 when none runs.</summary>
    public virtual float UpdateGoOnPhysics(float dis)
    {
        if (!isPhysicsMove) return -1f;
        float r = UpdatePosMove(dis);
        isPhysicMoveDone = r >= 0;
        if (r >= 0) isPhysicsMove = false;
        return r;
    }

    public float UpdatePosMove() => UpdatePosMove(physicMoveSpeed * Time.DeltaTime);

    public float UpdatePosMove(float moveDistance)
    {
        var offset = physicMoveEndPos - cacheTransform.Position;
        // Arrival is judged on the ground plane only; height is left to gravity and the
        // controller.
        offset.Y = 0;
        float a = offset.Length();
        float result, step;
        // At speed 5 and a 0.1 s frame the budget is 0.5: a target 0.3 away gives step 0.3 and
        // returns 0.2. An exact hit returns 0, which still counts as arrived.
        if (a <= moveDistance) { result = moveDistance - a; step = a; }
        else { result = -1f; step = moveDistance; }
        var dir = a <= 0.00001f ? Vector3.Zero : offset / a;
        MoveAndApplyGravity(dir * step);
        return result;
    }

    public void applyGravity()
    {
        if (enableAutoGravity && stateCanApplyGravity) MoveAndApplyGravity(Vector3.Zero);
    }

    public void MoveAndApplyGravity(Vector3 move)
    {
        var cc = characterController;
        if (cc == null) { cacheTransform.Position += move; return; }
        // A grounded character with next to no movement skips the controller call, so gravity does
        // not build up while it stands.
        if (move.LengthSquared() <= 0.00001f && cc.isGrounded) return;
        curGravity += BattleTools.gravity * Time.DeltaTime;
        cc.Move(move + curGravity);
        // Landing clears the accumulated fall, so the next drop starts from zero.
        if (cc.isGrounded) curGravity = Vector3.Zero;
    }

    /// <summary>Nothing on "Ground" within 1 below a point 0.5 above the feet.</summary>
    public bool inAir => !Engine.Physics.Raycast(cacheTransform.Position + new Vector3(0, 0.5f, 0), -Vector3.UnitY, 1f,
        Layers.Mask(BattleTools.layer_Ground));
}
