/*
 * Moves a skill's owner in four ways: straight to a planned point, through phases of speed and
 * acceleration, homing on a target, or in a ballistic jump. Start reads the config and sets the
 * state that Update uses up step by step, so it has to run first; Update returns true while the
 * move goes on. The straight move gives MoveThing a world direction, the phases and the jump give
 * it owner-local steps, and homing writes the transform itself.
 */
using System.Numerics;

namespace Client;

/// <summary>A straight move from the cast's start to its move position, by speed or by duration.</summary>
public class AEvent_MoveToDestination : AEvent_Base
{
    public float speed, totalTime;
    public Vector3 forward;
    Vector3 end;

    public override void Start()
    {
        var d = fightData!;
        var cfg = eventData?.data_MoveToDestination;
        Vector3 a = d.sPosition, b = d.mPosition;
        end = b;
        float d2 = BattleTools.GetDistanceFor2D(a, b), d3 = Vector3.Distance(a, b);
        totalTime = cfg?.duration ?? 0f;
        speed = cfg?.speed ?? 0f;
        // A speed above 0 wins over the configured duration: 10 units at speed 5 take 2 seconds.
        // Otherwise the duration sets the speed from the horizontal distance: 6 units in 2 seconds
        // give 3.
        if (speed > 0f) totalTime = d3 / speed;
        // without speed and duration the move lands at once
        else speed = totalTime > 0f ? d2 / totalTime : 0f;
        // Start and end at the same place give a zero direction, which avoids dividing by 0.
        forward = d3 > 1e-5f ? (b - a) / d3 : Vector3.Zero;
    }

    public override bool Update(float sectionTime, float deltaTime)
    {
        totalTime -= deltaTime;
        // A step that runs past the end time goes to the end point instead of moving a full step:
        // with 0.5 seconds and steps of 0.2 this is the third one. The second test catches a move
        // without speed whose time is exactly 0, as when the first step has no length.
        if (totalTime < 0f || (speed <= 0f && totalTime <= 0f))
        {
            if (shareData?.owner is { } o) o.transform.LocalPosition = end;
            return false;
        }
        MoveThing(forward * deltaTime * speed, false, true);
        return totalTime > 0f;
    }
}

/// <summary>Motion phases of set speed and acceleration in owner-local axes.</summary>
public class AEvent_MoveBySpeed : AEvent_Base
{
    public List<PBFightConfig.EItem_MoveBySpeed> items = new();
    public MotionUtils motion = new();
    public float cDuration;
    public int inx;

    public override void Start()
    {
        items.Clear();
        if (eventData?.data_MoveBySpeed is { } cfg) items.AddRange(cfg.items);
        motion.Clear();
        // NextItem advances before it reads, so -1 makes the first call load item 0.
        inx = -1;
        NextItem();
    }

    bool NextItem()
    {
        inx++;
        // Leaves the index at the item count, which Update reads as "no phases left".
        if (inx >= items.Count) return false;
        var it = items[inx];
        motion.speedVec = new Vector3(it.speedX, it.speedY, it.speedZ);
        motion.accSpeedVec = new Vector3(it.accSpeedX, it.accSpeedY, it.accSpeedZ);
        cDuration = it.duration;
        return true;
    }

    public override bool Update(float sectionTime, float deltaTime)
    {
        if (inx >= items.Count) return deltaTime <= 0f;
        float left = deltaTime;
        // Splits the step at phase borders so that no time is lost between phases: with phases of
        // 0.1 and 0.3 seconds, a step of 0.25 spends 0.1 in the first and 0.15 in the second.
        while (left > 0f)
        {
            float take = MathF.Min(left, cDuration);
            left -= take;
            cDuration -= take;
            var move = motion.Update(take);
            if (shareData != null) shareData.speedVec = motion.speedVec;
            MoveThing(move, true, true);
            // The small tolerance absorbs rounding left by the subtraction. Once the last phase
            // ends, the rest of the step is dropped.
            if (cDuration <= 1e-7f && !NextItem()) return false;
        }
        return true;
    }

    public override void Done()
    {
        // Clears the shared speed, so that conditions such as Condition_Drop don't take a finished
        // move for a fall.
        if (shareData != null) shareData.speedVec = Vector3.Zero;
        base.Done();
    }
}

/// <summary>Homes on the target's heart (or the last known point) at a set speed.</summary>
public class AEvent_MoveToTarget : AEvent_Base
{
    public float speed;
    public Vector3 cacheTargetPos;

    public override void Start()
    {
        speed = eventData?.data_MoveToTarget?.speed ?? 0f;
        // Gives the move a goal from the start, in case the target is never found; Update
        // overwrites it while the target exists.
        cacheTargetPos = fightData?.tPosition ?? Vector3.Zero;
    }

    public override bool Update(float sectionTime, float deltaTime)
    {
        var o = shareData?.owner;
        if (o == null) return false;
        if (fightData is { targetId: > 0 } d && FightControl.GetFightRole(d.targetId) is { } target) cacheTargetPos = HeartOf(target);
        var p = o.transform.Position;
        var point = cacheTargetPos;
        float dist = Vector3.Distance(point, p);
        // Also guards the division by the distance below.
        if (dist <= 0.001f) return false;
        if (o is BaseCharacter c)
        {
            // Characters turn only about the vertical axis, so the height difference is left out;
            // other owners look straight at the point, pitch included.
            var flat = new Vector3(point.X - p.X, 0f, point.Z - p.Z);
            if (flat.LengthSquared() > 1e-10f) c.LookAtPosition(p + Vector3.Normalize(flat), false, 0f);
        }
        else o.transform.LookAt(point);
        var move = (point - p) / dist * speed * deltaTime;
        if (move.Length() > dist) move = Vector3.Normalize(move) * dist;
        float w = o is IArrivalWidth b ? b.arrivalWidth : 0f;
        // Arrival counts the owner's width and the reach of this step: at speed 10, a step of 0.05
        // and a width of 0.3 it happens from 0.8 away. The owner is then put on the point itself,
        // not at the edge of the width.
        if (dist <= w + speed * deltaTime)
        {
            o.transform.LocalPosition = point;
            return false;
        }
        o.transform.Position += move;
        return true;
    }

    /// <summary>The target's "__HeartBone" point, else its position.</summary>
    public static Vector3 HeartOf(FightCharacter t)
    {
        var logic = t.GetEffectLogic();
        return logic?.rootTrans != null ? logic.GetBonePos(EffectLogic.HeartBoneName) : t.cacheTransform.Position;
    }
}

/// <summary>Owners that arrive within a width of their target (bullets).</summary>
public interface IArrivalWidth
{
    float arrivalWidth { get; }
}

/// <summary>A ballistic jump in owner-local axes, optionally aimed at the cast's move position.</summary>
public class AEvent_Jump : AEvent_Base
{
    public MotionUtils motionUtils = new();
    public float downSpeedScale, upSpeedScale, maxMoveDis;
    bool toTarget;

    public override void Start()
    {
        var cfg = eventData?.data_Jump;
        motionUtils.Clear();
        motionUtils.speedVec = BattleTools.ConvertPVec3ToVec3(cfg?.speedVec);
        float g = cfg?.gravity ?? 0f;
        // A configured gravity of 0 counts as unset and takes the general value.
        motionUtils.gravityVec = new Vector3(0f, g != 0f ? g : BattleTools.gravity.Y, 0f);
        downSpeedScale = cfg?.downSpeedScale is > 0f and var ds ? ds : 1f;
        upSpeedScale = cfg?.upSpeedScale is > 0f and var us ? us : 1f;
        maxMoveDis = 0f;
        toTarget = cfg?.jumpToTarget == true;
        var o = shareData?.owner;
        // An aimed jump without a target id keeps its configured speed, but maxMoveDis stays 0, so
        // Update lets only the vertical part through.
        if (!toTarget || fightData is not { targetId: > 0 } d || o == null) return;
        var P = o.transform.Position;
        var L = new Vector3(d.mPosition.X, BattleTools.GetGroundHeight(d.mPosition.X, d.mPosition.Z), d.mPosition.Z);
        float gm = MathF.Abs(motionUtils.gravityVec.Y), v = motionUtils.speedVec.Y;
        float D = BattleTools.GetDistanceFor2D(L, P);
        maxMoveDis = D;
        // The peak lies v²/2g above the start; taking off the landing point's relative height
        // leaves the fall, and T is rise time plus fall time. With v and g at 10 and level ground,
        // the peak is 5, each half takes 1 second, and 6 units of distance need a forward speed of
        // 3. A landing point above the peak makes this negative, and the clamp then leaves the
        // rise time alone.
        float under = 2f * (v * v / (2f * gm) - (L.Y - P.Y)) / gm;
        float T = v / gm + MathF.Sqrt(MathF.Max(0f, under));
        // The forward speed lies on the owner's local Z axis, so the turn toward the landing point
        // below is what aims the jump.
        motionUtils.speedVec = new Vector3(0f, v, T > 0f ? D / T : 0f);
        if (o is BaseCharacter c)
        {
            c.ClearLookTween(false);
            c.LookAtPosition(L, false, 0f);
        }
        else if (D > 0f) o.transform.LookAt(new Vector3(L.X, P.Y, L.Z));
    }

    public override bool Update(float sectionTime, float deltaTime)
    {
        var o = shareData?.owner;
        if (o == null) return false;
        // Scaling the step time changes how long rise and fall last, not the speeds they are
        // computed with: an up scale of 2 makes a rise of 1 second take half a second.
        float scale = motionUtils.speedVec.Y < 0f ? downSpeedScale : upSpeedScale;
        var move = motionUtils.Update(scale * deltaTime);
        if (toTarget)
        {
            var flat = new Vector2(move.X, move.Z);
            float c = flat.Length(), before = maxMoveDis;
            maxMoveDis -= c;
            // Spends the horizontal distance still allowed: with 0.5 left, a step of 0.8 is cut to
            // 0.5 and later ones to 0. The vertical part is untouched, so the owner drops straight
            // down instead of passing the landing point.
            float len = MathF.Max(0f, maxMoveDis >= 0f ? c : before);
            var cut = c > 1e-9f ? flat / c * len : Vector2.Zero;
            move = new Vector3(cut.X, move.Y, cut.Y);
            if (maxMoveDis < 0f) maxMoveDis = 0f;
        }
        MoveThing(move, true, true);
        // No ground test while rising; otherwise a jump that starts on the ground would end in its
        // first step.
        if (motionUtils.speedVec.Y >= 0f) return true;
        var p = o.transform.Position;
        float ground = BattleTools.GetGroundHeight(p.X, p.Z);
        bool landed = p.Y - ground <= BattleTools.onGroundHeight || o.characterController is { isGrounded: true };
        if (!landed) return true;
        // Without a controller the owner may have sunk below the ground in this step, so it is set
        // exactly on it.
        if (o.characterController == null) o.transform.Position = new Vector3(p.X, ground, p.Z);
        return false;
    }
}
