/*
 * Starts actions that skip the checks of UseSkill, handles combo keys, and looks after a cast once
 * it runs. The unchecked starters stop a running timeline, fill the shared helpFightData and pass
 * it on to NowStartSkill or Begin. Update then feeds frame time to skTimeLine until the timeline
 * calls its finish callback or StopSkill cuts it short. SkillFinish and StopSkill both clear
 * isRuning, give the owner its normal state back through Reset and report that the hero is done.
 */
using System.Numerics;
using Engine;
using PBFightConfig;

namespace Client;

public partial class SkillControl
{
    /// <summary>Plays a ready record (dummy and fort characters): the owner is placed and turned first.</summary>
    public void NetUseSkill(FightData data)
    {
        var o = owner;
        if (o == null) return;
        // Stopping the timeline directly drops the old cast's finish callback, so no done event or
        // idle animation is sent from here between the two casts.
        if (isRuning) skTimeLine.Stop();
        data.CopyTo(helpFightData);
        o.StopAllState(true);
        var here = o.cacheTransform.Position;
        var s = helpFightData.sPosition;
        // A height of -30000 or lower is not used as a place: only X and Z are compared and set.
        // In both cases a difference of up to 1 unit is left alone.
        if (s.Y <= -30000f)
        {
            if (BattleTools.GetDistanceFor2D(here, s) > 1f) o.SetPosition(s.X, s.Z);
        }
        else if (Vector3.Distance(here, s) > 1f) o.cacheTransform.Position = s;
        o.LookAtEuler(helpFightData.lookEuler);
        NowStartSkill(helpFightData);
    }

    /// <summary>Plays an action id as a plain action; ordinary interrupts leave it alone.</summary>
    public void UseSkillAni(int skillAniId, Vector3 mTarget, Action? fnSkillFinish)
    {
        var o = owner;
        if (o == null) return;
        if (isRuning) skTimeLine.Stop();
        BattleTools.GetDefaultFightData(skillAniId, mTarget.LengthSquared() < 1e-10f ? o.cacheTransform.Position : mTarget, o, helpFightData);
        // A callback given by the caller runs in place of SkillFinish, so at the timeline's own
        // end isRuning and the owner's state stay as they are unless the callback ends the cast,
        // for example through NowFinish.
        StartPlain(RowOrFallback(skillAniId), fnSkillFinish ?? skillFinish);
    }

    /// <summary>Plays the jump action of one map jump segment.</summary>
    public void UseJumpPosSkill(MapJumpPathItemData jumpItem, Action fnSkillFinish)
    {
        var o = owner;
        if (o == null) return;
        // Looked up before anything is stopped, so a missing row throws while the current cast is
        // still intact; no fallback row is tried.
        var row = ConfigManager.GetConfigData_ItemById<PBSkillActInfo>(jumpItem.actionId)
            ?? throw new InvalidOperationException("技能不存在\tskillId:" + jumpItem.actionId);
        if (isRuning) skTimeLine.Stop();
        BattleTools.CoverJumpDataToFightData(jumpItem, o, helpFightData);
        StartPlain(row, fnSkillFinish);
    }

    void StartPlain(PBSkillActInfo? row, Action fnFinish)
    {
        HitScript.ClearTimeOutHit(owner!.id);
        owner!.IsFighting = false;
        // Makes TryInterruptSkill(false) return at once. A forced stop still works, and Reset sets
        // the flag back to true.
        _canInterrupt = false;
        pauseTime = 0f;
        pauseFixedWalk = false;
        isRuning = true;
        Begin(row, helpFightData, fnFinish);
    }

    /// <summary>Plays a skill without checks (test keys, editor tools).</summary>
    public void TestStartSkill(int skillId, FightCharacter? target, Vector3 pointTarget)
    {
        var o = owner;
        if (o == null) return;
        var row = ConfigManager.GetConfigData_ItemById<PBSkillActInfo>(skillId)
            ?? throw new InvalidOperationException("技能不存在\tskillId:" + skillId);
        if (isRuning) skTimeLine.Stop();
        o.ClearWalkAttack();
        var d = helpFightData;
        var here = o.cacheTransform.Position;
        d.skillId = skillId;
        d.launchId = o.id;
        d.sPosition = here;
        d.tPosition = d.mPosition = pointTarget.LengthSquared() < 1e-10f ? here : pointTarget;
        d.lookEuler = o.cacheTransform.EulerAngles;
        d.targetId = 0;
        Begin(row, d, skillFinish);
        // Begin can finish the action before it returns, for example when the row has no sections.
        // curIndexSection is then -1 and the flag has to end up false.
        isRuning = skTimeLine.curIndexSection >= 0;
    }

    /// <summary>Combo input: a window of the running cast for the key, else the key's skill outside a cast.</summary>
    public bool UseSkillByKeyId(int keyId)
    {
        int skillId;
        if (isRuning)
        {
            // Paused time is taken off the clock: at scaled time 12 with 2 seconds paused, t is 10
            // and a window from 9.5 to 10.5 matches. The first match wins.
            float t = Time.ScaledTime - pauseTime;
            ComboInputData? hit = null;
            foreach (var c in skTimeLine.shareActData.comboList)
                if (c.keyID == keyId && c.startTime <= t && t <= c.endTime && c.executeType == 0) { hit = c; break; }
            if (hit == null) return false;
            skillId = (int)hit.param1;
        }
        else if (!dicKeySkill.TryGetValue(keyId, out skillId))
            throw new KeyNotFoundException("no skill for combo key " + keyId);
        return UseSkill(skillId, null, false, Vector3.Zero, Vector3.Zero, 0, 1f);
    }

    // ---- per frame, pause, interrupt, end ----

    /// <summary>Advances the cast by the frame time unless the owner is paused (then the paused time is counted).</summary>
    public void Update()
    {
        if (!isRuning) return;
        if (_isPause) pauseTime += Time.DeltaTime;
        else skTimeLine.Update(Time.DeltaTime);
    }

    public void UpdatePause(bool value)
    {
        // Stored even when no cast runs, because CanUseSkill refuses new casts while it is set.
        _isPause = value;
        if (!isRuning) return;
        skTimeLine.shareActData.effectContainer.PauseAll(value);
    }

    public void TryInterruptSkill(bool mustStop)
    {
        if (!isRuning) return;
        if (!mustStop)
        {
            if (!_canInterrupt) return;
            float cancel = skTimeLine.skActData?.cancelReleaseTime ?? 0f;
            if (cancel > 0f)
            {
                // Skips ahead instead of stopping: at 0.3 with a cancel time of 0.8 the section
                // clock jumps to 0.8, and the next step starts the events passed over. From 0.8
                // on, an ordinary interrupt changes nothing.
                if (skTimeLine.curTime < cancel) skTimeLine.resetToTime(cancel);
                return;
            }
        }
        StopSkill();
        PlayIdle();
    }

    public void StopSkill()
    {
        if (!isRuning) return;
        // Cleared first, so a nested call from the steps below returns at once. Stop also drops
        // the finish callback, which keeps SkillFinish from running as well.
        isRuning = false;
        skTimeLine.Stop();
        if (owner != null) HitScript.FlushTimeOutHit(owner.id);
        Reset();
        TriggerDoneSkill();
    }

    public void SkillFinish()
    {
        isRuning = false;
        if (owner != null) HitScript.FlushTimeOutHit(owner.id);
        Reset();
        // Idle is chosen before the done event goes out, so a cast started by a listener does not
        // have its animation replaced here.
        PlayIdle();
        TriggerDoneSkill();
    }

    public void NowFinish()
    {
        // Calls SkillFinish itself, not the callback stored in the timeline.
        if (isRuning) SkillFinish();
    }

    public void ResetSkillToTime(float t) => skTimeLine.resetToTime(t);

    void PlayIdle()
    {
        if (owner == null) return;
        if (owner.moveControl.isMoving) owner.PlayRun();
        else owner.PlayStand(true);
    }

    void Reset()
    {
        var o = owner;
        _canInterrupt = true;
        if (o == null) return;
        applyAnimationSpeed(o, 1f);
        o.enableAutoGravity = true;
        o.isAvatarShow_Fight = true;
        o.isFreeMoveBySkill = false;
        o.isLockLookBySkill = false;
        // The speed in the character's record wins; without a record the owner keeps its present
        // one.
        float speed = o.characterInfo?.moveSpeed ?? o.moveSpeed;
        o.UpdateMoveSpeed(speed);
        if (o.isPhysicsMove) o.physicMoveSpeed = speed;
        if (IsHero) CameraAnimator.Reset();
    }

    void TriggerDoneSkill()
    {
        if (!IsHero) return;
        if (BaseSceneLogic.sceneEventDispatcher.HasEventListener(MyHeroDoneUseSkill))
            BaseSceneLogic.sceneEventDispatcher.DispatcherEvent(MyHeroDoneUseSkill, null);
        LuaFacade.SendNotification(NoticeConst.EVENT_MY_HERO_DONE_USE_SKILL);
    }
}
