/*
 * Changes how a skill's owner may move and face: gravity, steering, walking, speed and direction.
 * Several of these events act once, in Start or the first Update, while turning by steering and
 * the changed speed go on until their time is up. The flags for gravity and free walking are set
 * on the character and not taken back here; the move speed is put back in Done. Events that need a
 * certain kind of owner do nothing for others.
 */
using System.Numerics;
using Engine;

namespace Client;

/// <summary>Sets the owner's automatic gravity.</summary>
public class AEvent_AutoGravity : AEvent_Base
{
    public override bool Update(float sectionTime, float deltaTime)
    {
        // A missing config counts as disabled and turns the gravity off.
        if (shareData?.owner is PhysicCharacter c) c.enableAutoGravity = eventData?.data_AutoGravity?.isEnable == true;
        return false;
    }
}

/// <summary>Puts a character owner onto the navigation mesh.</summary>
public class AEvent_FixedWalkArea : AEvent_Base
{
    public override void Start()
    {
        if (shareData?.owner is BaseCharacter c) FightControl.FixedWalk(c);
    }
}

/// <summary>Lets the hero turn toward its steering direction for a while (0: for the whole section).</summary>
public class AEvent_EnableChangeFace : AEvent_Base
{
    public bool isForbid;
    public float totalTime, duration;

    public override void Start()
    {
        ignoreWaitEnd = true;
        totalTime = 0f;
        duration = eventData?.data_EnableChangeFace?.duration ?? 0f;
        // Update relies on this check when it uses the owner without a null test and casts it to
        // FightCharacter.
        isForbid = shareData?.owner is not (HeroCharacter or FightCharacter { isMain: true });
    }

    public override bool Update(float sectionTime, float deltaTime)
    {
        totalTime += deltaTime;
        // With a duration of 0 the time never runs out, and the event goes on as long as it is
        // updated.
        if (isForbid || (duration > 0f && totalTime >= duration)) return false;
        var t = shareData!.owner!.transform;
        var f = Vector3.Transform(Vector3.UnitZ, t.Rotation);
        var c = ((FightCharacter)shareData.owner).controlDir;
        // Without steering input the facing stays, but the event lives on for later input;
        // normalizing a zero vector would give NaN.
        if (c.LengthSquared() < 1e-10f || f.Length() * c.Length() < 1e-15f) return true;
        // Rounding can push the product of two unit vectors just past 1, where Acos returns NaN.
        float cos = Math.Clamp(Vector3.Dot(Vector3.Normalize(f), Vector3.Normalize(c)), -1f, 1f);
        // Differences of up to 1 degree are left alone; larger ones are turned in a single step,
        // without a tween.
        if (MathF.Acos(cos) * 180f / MathF.PI > 1f) t.LookAt(t.Position + c);
        return true;
    }
}

/// <summary>Lets the owner walk (and fixes its look) during the skill; may stop the current move.</summary>
public class AEvent_EnableFreeMove : AEvent_Base
{
    public override void Start()
    {
        ignoreWaitEnd = true;
        var cfg = eventData?.data_EnableFreeMove;
        if (shareData?.owner is not FightCharacter c || cfg == null) return;
        // Both flags are written each time, so a later entry with other values ends the free walk
        // or the fixed look.
        c.isFreeMoveBySkill = cfg.isEnable == 1;
        c.isLockLookBySkill = cfg.isFixedLook == 1;
        if (cfg.isInterruptedMove == 1) c.StopMove();
    }
}

/// <summary>Changes the owner's move speed for a while; the record's speed returns at the end.</summary>
public class AEvent_ChangeMoveSpeed : AEvent_Base
{
    public float totalTime, durationTime;

    public override void Start()
    {
        ignoreWaitEnd = true;
        totalTime = 0f;
        var cfg = eventData?.data_ChangeMoveSpeed;
        // A missing or non-positive duration becomes endless, so Update doesn't end the event by
        // itself.
        durationTime = cfg?.duration is > 0f and var d ? d : float.MaxValue;
        if (shareData?.owner is not FightCharacter c) return;
        float normal = c.characterInfo?.moveSpeed ?? c.moveSpeed;
        // An absolute speed wins over the ratio. The ratio applies to the record's speed when
        // there is one, so repeated events don't add up: 1.5 on a normal 4 gives 6 each time.
        float speed = cfg?.speed is > 0f and var s ? s : (cfg?.speedRatio ?? 1f) * normal;
        Apply(c, speed);
    }

    public override bool Update(float sectionTime, float deltaTime)
    {
        totalTime += deltaTime;
        return totalTime < durationTime;
    }

    public override void Done()
    {
        // Restores the record's speed, not one remembered in Start; of two overlapping events, the
        // first to end resets the speed for both.
        if (shareData?.owner is FightCharacter c) Apply(c, c.characterInfo?.moveSpeed ?? c.moveSpeed);
        base.Done();
    }

    static void Apply(FightCharacter c, float speed)
    {
        c.UpdateMoveSpeed(speed);
        // While the character can't move, physicMoveSpeed keeps its value and only UpdateMoveSpeed
        // receives the new speed.
        if (c.isCanMove) c.physicMoveSpeed = speed;
    }
}

/// <summary>Lets the owner walk during the skill with a substitute walking animation.</summary>
public class AEvent_WalkAttack : AEvent_Base
{
    public override void Start()
    {
        if (shareData?.owner is not FightCharacter c) return;
        // Set before the config is read, so walking is allowed even when no animation pair is
        // given.
        c.isFreeMoveBySkill = true;
        var cfg = eventData?.data_WalkAttack;
        // a pair already registered in this cast stays as it is
        if (!string.IsNullOrEmpty(cfg?.normalAction) && !string.IsNullOrEmpty(cfg.insteadAction)
            && !c.walkAttakDic.ContainsKey(cfg.normalAction) && !c.attakWalkDic.ContainsKey(cfg.insteadAction))
            c.SetWalkAttack(cfg.normalAction, cfg.insteadAction);
    }
}

/// <summary>Turns the owner toward a point of the cast.</summary>
public class AEvent_ChangeFaceDir : AEvent_Base
{
    public override void Start()
    {
        var cfg = eventData?.data_changeFaceDir;
        var d = fightData;
        if (cfg == null || d == null || shareData?.owner is not { } o) return;
        Vector3 point;
        switch (cfg.faceDir)
        {
            case ChangeDirType.START_POS: point = d.sPosition; break;
            case ChangeDirType.MOVE_POS: point = d.mPosition; break;
            case ChangeDirType.TARGET_ROLE:
                // If the target is gone the facing stays as it is; there is no fallback to the
                // cast's target point.
                if (FightControl.GetFightRole(d.targetId) is not { } t) return;
                point = t.cacheTransform.Position;
                break;
            case ChangeDirType.TARGET_POS: point = d.tPosition; break;
            default:
                Log.Error("AEvent_ChangeFaceDir Config Error with faceDir : " + cfg.faceDir);
                return;
        }
        if (o is BaseCharacter c) c.LookAtPosition(point, cfg.isTween, BattleTools.turnSpeed);
        else
        {
            var p = o.transform.Position;
            // Keeps the owner's own height in the look point, so it turns without tilting; the
            // tween setting applies to characters only.
            o.transform.LookAt(new Vector3(point.X, p.Y, point.Z));
        }
    }
}
