/*
 * Decides whether the hero can cast from where it stands, walks it into range when it can't, and
 * turns button drags into world points and rotations. A check that needs a walk stores the skill
 * in useSkillID, raises isTickSingleSkill and hands TickUseSkill to the path move as its arrival
 * callback. On arrival the check runs again, and only a pass sends the wish to cast; NowUseSkill
 * then starts the skill through the owner's skill control. Stop and the direct casts lower the
 * flag, so a walk still under way ends without casting.
 */
using System.Numerics;
using Engine;

namespace Client;

public partial class UseSkillHelpControl
{
    /// <summary>
    /// Whether the focused target is in reach of the skill; with run-to, out of reach (or forced) the hero walks to
    /// the stop point and casts on arrival.
    /// </summary>
    public bool CheckAndAIToUseSkill(int skillId, bool runTo, float offSet, bool asbRunTo)
    {
        var cfg = PlayerSkillData.GetSkillItemCfg(skillId);
        if (cfg == null) return false;
        if (_focusTargetId == 0) return !cfg.canUseByNoTarget;
        var target = FightControl.GetFightRole(_focusTargetId);
        if (target == null) return false;
        var heroPos = owner.cacheTransform.LocalPosition;
        float d = BattleTools.GetDistanceFor2D(target.cacheTransform.LocalPosition, heroPos);
        bool inReach = d <= cfg.useDistance;
        // For a moveToTarget skill, distance alone is not enough: a nav mesh hit on the straight
        // line counts as out of reach. The tiny offSet then puts the stop point almost on the
        // target (0.06 away for a range of 6), so the walk goes past the obstacle.
        if (inReach && d > 0.1f && cfg.moveToTarget && NavHits(heroPos, target.cacheTransform.LocalPosition, -1))
        {
            inReach = false;
            offSet = 0.01f;
        }
        // A forced run-to continues even in reach, so the method can start a walk and still return
        // true.
        if (!runTo || (inReach && !asbRunTo)) return inReach;
        useSkillID = skillId;
        isTickSingleSkill = true;
        GetTargetForSkill(target.cacheTransform.Position, cfg.useDistance, ref _helpTarget, offSet);
        AIGoToPosition(_helpTarget, TickUseSkill);
        MainCityModule.instance?.touchPanel?.ResetNextHandleT(0.4f);
        return inReach;
    }

    /// <summary>
    /// Without a nav mesh nothing blocks the line, so distance alone decides.
    /// </summary>
    static bool NavHits(Vector3 from, Vector3 to, int areaMask)
    {
        var nav = EngineHost.Current?.NavMesh;
        return nav != null && nav.Raycast(from, to, out _, areaMask);
    }

    /// <summary>
    /// The point activeDis × offSet short of targetPos on the planar line from the hero; a hero standing on the
    /// target's ground point gets the target point itself.
    /// </summary>
    public void GetTargetForSkill(Vector3 targetPos, float activeDis, ref Vector3 result, float offSet)
    {
        var here = owner.cacheTransform.Position;
        var dir = new Vector2(targetPos.X - here.X, targetPos.Z - here.Z);
        float len = dir.Length();
        var unit = len > 1e-6f ? dir / len : Vector2.Zero;
        // With activeDis 5 and offSet 0.8 the point lies 4 short of the target. A hero only 2 away
        // is therefore sent 2 backwards.
        result = new Vector3(targetPos.X - unit.X * activeDis * offSet, targetPos.Y, targetPos.Z - unit.Y * activeDis * offSet);
    }

    /// <summary>
    /// The target may have moved during the walk, so reach is tested afresh; a failed test with a
    /// live target asks for another walk ending here, which makes this a chase.
    /// </summary>
    void TickUseSkill()
    {
        if (isTickSingleSkill && CheckAndAIToUseSkill(useSkillID, true, 0.8f, false))
            AppFacade.instance?.SendNotification(NoticeConst.WANT_USE_SKILL_BY_ID, useSkillID);
    }

    /// <summary>The hero's path move (refused during the global cooldown unless the skill frees moving, or when its state forbids moving).</summary>
    public void AIGoToPosition(Vector3 pos, Action? action)
    {
        TryGoto(owner, pos, action);
        _waitForMove = false;
    }

    /// <summary>
    /// A refused move or a missing path returns before the callback is stored, so arrive is dropped
    /// and the earlier callback stays in place.
    /// </summary>
    static void TryGoto(HeroCharacter hero, Vector3 pos, Action? arrive)
    {
        if (SkillData.isSkilling && !hero.isFreeMoveBySkill) return;
        if (!hero.stateControl.canMove || hero.isDead) return;
        var path = NavPathUtils.helpsNavMeshPath;
        if (!NavPathUtils.FindPath(hero.cacheTransform.Position, pos, path, NavPathUtils.areaMask, 20f))
        {
            Log.Warning("no path to " + pos);
            return;
        }
        hero.moveControl.StartMoveByPath(path);
        hero.moveControl.callFun_Arrive = arrive;
    }

    /// <summary>Follows the focus during a cast while auto fight plays.</summary>
    public void AiRunTo()
    {
        if (_focusTargetId != 0 && FightControl.GetFightRole(_focusTargetId) == null)
        {
            SetFocusCharacter(0);
            SwitchTarget();
        }
        // The focus is read again because SwitchTarget may have changed it.
        var target = _focusTargetId == 0 ? null : FightControl.GetFightRole(_focusTargetId);
        if (target == null) return;
        var cfg = PlayerSkillData.GetSkillItemCfg(owner.skillControl?.CurRuningSkillId ?? 0);
        float use = cfg?.useDistance ?? 0f;
        // The hero stays put within 0.8 of the range but walks to 0.4 of it, so small target
        // movements don't restart the walk. For a range of 10 it moves beyond 8 and stops at 4.
        if (BattleTools.GetDistanceFor2D(owner.cacheTransform.Position, target.cacheTransform.Position) <= 0.8f * use) return;
        GetTargetForSkill(target.cacheTransform.Position, use, ref _helpTarget, 0.4f);
        AIGoToPosition(_helpTarget, TickUseSkill);
    }

    /// <summary>Auto fight: focus the targeter and ask for the auto-fight skill.</summary>
    public void TryToAtteckTartget(FightCharacter? targeter)
    {
        if (targeter == null) return;
        if (targeter.id != _focusTargetId) SetFocusCharacter(targeter.id);
        bool canSkill = owner.stateControl.canReleaseSkill;
        int id = SkillData.AutoFightSkillID(!canSkill);
        if (id <= 0) return;
        // While the hero can't release skills, only a pet array skill goes through; any other
        // choice drops the focus.
        if (!canSkill && PlayerSkillData.GetSkillItemCfg(id)?.isPetArraySkill != true)
        {
            SetFocusCharacter(0);
            return;
        }
        AppFacade.instance?.SendNotification(NoticeConst.WANT_USE_SKILL_BY_ID, id);
    }

    /// <summary>
    /// Clears only the pending cast; the movement itself goes on.
    /// </summary>
    public void Stop()
    {
        useSkillID = 0;
        useSkillTargetId = 0;
        isTickSingleSkill = false;
    }

    public void UseSkillByNet(int skillId, uint targetId)
    {
        isTickSingleSkill = false;
        NowUseSkill(skillId, targetId, Vector3.Zero);
    }

    public void TestSkillByClient(int skillId, FightCharacter? target, Vector3 pointTarget)
    {
        isTickSingleSkill = false;
        owner.skillControl?.TestStartSkill(skillId, target, pointTarget);
    }

    public bool NowUseSkill(int skillId, uint targetId, Vector3 pointTarget)
    {
        // An id of 0 means the skill already stored in useSkillID.
        if (skillId != 0) useSkillID = skillId;
        // This setter also drops a queued aimed release, and it runs before the checks, so a
        // failed cast empties the queue too.
        _SkillWaitInfo.skillId = 0;
        useSkillTargetId = targetId;
        useSkillPointTarget = pointTarget;
        FightCharacter? target = null;
        // A missing config counts as needing a target. A skill usable without one is cast with a
        // null target even when targetId is given.
        if (PlayerSkillData.GetSkillItemCfg(useSkillID)?.canUseByNoTarget != true)
        {
            target = FightControl.GetFightRole(useSkillTargetId);
            if (target == null) return false;
        }
        var sc = owner.skillControl;
        if (sc == null || !sc.UseSkill(useSkillID, target, false, pointTarget, Vector3.Zero, 0, 1f)) return false;
        if (target != null) owner.LookAtPosition(target.cacheTransform.Position, true, 0f);
        lastUseSkillId = useSkillID;
        // Cleared only after an accepted cast; a failure keeps the id for a later call with 0.
        useSkillID = 0;
        useSkillTargetId = 0;
        return true;
    }

    // ---- aiming a dragged button ----

    /// <summary>The hero's position plus the drag fraction × the skill's range, turned by the main camera's yaw.</summary>
    public static Vector3 CalcSkillDispPos(int skillId, Vector2 dragPosPct)
    {
        var hero = MainCityModule.GetHero();
        if (hero == null) return Vector3.Zero;
        var here = hero.cacheTransform.Position;
        var cfg = PlayerSkillData.GetSkillItemCfg(skillId);
        if (cfg == null) return here;
        var offset = new Vector3(dragPosPct.X * cfg.useDistance, 0f, dragPosPct.Y * cfg.useDistance);
        // SkillKeys.AimAtNearest applies the inverse of this turn and scale, so both must change
        // together. At yaw 0 and range 8, a drag of (0, 0.5) lands 4 along +Z.
        return here + Vector3.Transform(offset, Yaw(CameraYaw()));
    }

    /// <summary>The camera's yaw plus the signed angle of the drag from the screen's up (x ≤ 0 counts negative).</summary>
    public static Quaternion CalcSkillRangeRotate(int skillId, Vector2 dragPosPct)
    {
        if (MainCityModule.GetHero() == null || PlayerSkillData.GetSkillItemCfg(skillId) == null) return Quaternion.Identity;
        float lens = dragPosPct.Length();
        // The clamp keeps rounding from pushing the ratio past 1, where Acos gives NaN. Drag (1,
        // 0) gives 90, (-1, 0) gives -90 and (0, -1) gives -180.
        float a = lens < 1e-15f ? 0f : MathF.Acos(Math.Clamp(dragPosPct.Y / lens, -1f, 1f)) * 180f / MathF.PI;
        if (dragPosPct.X <= 0f) a = -a;
        return Yaw(CameraYaw() + a);
    }

    internal static float CameraYaw()
    {
        var cam = GameVars.mainCamera;
        return cam == null ? 0f : cam.Transform.EulerAngles.Y;
    }

    internal static Quaternion Yaw(float degrees)
    {
        // Borrows the helper object's first child to let the engine convert the angle, then
        // restores its rotation for other users; the helper must have a child.
        var t = BattleTools.GetPointHelpObject(null).Transform.GetChild(0);
        var keep = t.LocalRotation;
        t.LocalEulerAngles = new Vector3(0f, degrees, 0f);
        var q = t.LocalRotation;
        t.LocalRotation = keep;
        return q;
    }
}
