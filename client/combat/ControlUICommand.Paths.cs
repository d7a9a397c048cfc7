/*
 * Turns an admitted skill wish into a request through the proxy, a wish queued on the helper, a
 * tip or a silent drop. Separate routes serve normal attacks, skills by button or id, and aimed
 * releases. Each asks the skill data whether the skill may go, and settles focus and range before
 * sending. A queued wish comes back through the command's handlers from the helper's late step, so
 * its checks run again from the start.
 */
using System.Numerics;
using Engine;

namespace Client;

public partial class ControlUICommand
{
    /// <summary>Path A: the normal attack with its combo id; at empty air it may swing locally without a request.</summary>
    void WantKeyUseNormalSkill(HeroCharacter hero, UseSkillHelpControl help, SkillItemData cfg, int srcSkillId)
    {
        uint targetId = help.fightTargetId;
        var target = targetId == 0 ? null : FightControl.GetFightRole(targetId);
        // Without a target the combo restarts, so a swing at empty air or a first hit on a newly
        // found enemy uses the bare source id.
        if (target == null) help.normalComboIndex = 0;
        // Combo steps lie 100 apart: source id 1001 at index 2 gives 1201.
        int comboId = srcSkillId + help.normalComboIndex * 100;
        if (!SkillData.ExcuteSkill(comboId, false, 0f, 1f))
        {
            // Queues the source id, not the combo id, because the replay adds the offset again
            // from the index of that moment.
            help.SetWaitSkillId(srcSkillId, null);
            return;
        }
        if (target == null)
        {
            float r = GameDataManager.Inst.playerBaseData.autoSelectDis;
            target = SearchPosNearestEnemy(hero.cacheTransform.LocalPosition, r * r, help.lastFocusTargetGroupType);
        }
        if (target != null)
        {
            help.SetFocusCharacter(target.id);
            // The range check takes the source id while the request carries the combo id. On false
            // nothing is sent, but the enemy stays focused.
            if (help.CheckAndAIToUseSkill(srcSkillId, true, 0.8f, false)) ControlProxy?.SendUseSkill(comboId, target.id, 0, false);
            return;
        }
        if (!cfg.canAttackNull)
        {
            Tip(NoTargetTip);
            return;
        }
        if (!SkillData.ExcuteNullNormalSkill())
        {
            help.SetWaitSkillId(srcSkillId, null);
            return;
        }
        SkillData.ExcuteSkill(comboId, true, 0.05f, SkillData.gongSuRate);
        if (hero.isOnMounts)
        {
            if (hero.info is CCharacterInfo_Fight_Hero record) record.m_mounts = 0;
            hero.SetAvatarCell(AvatarCellType.mounts, 0);
            SkillData.ChangeMountState(false);
        }
        // Aims useDistance ahead along the facing: from (10, 0, 5) facing +Z with distance 3, the
        // aim is (10, 0, 8).
        var forward = Vector3.Transform(Vector3.UnitZ, hero.cacheTransform.Rotation);
        var aim = hero.cacheTransform.LocalPosition + forward * cfg.useDistance;
        hero.skillControl?.UseSkill(comboId, null, false, aim, Vector3.Zero, 0, 1f);
        // Empties the queue so that a wish still waiting is not replayed after this local swing.
        help.SetWaitSkillId(0, null);
    }

    /// <summary>Path B: a skill by button or by id.</summary>
    void WantUseSkill(HeroCharacter hero, UseSkillHelpControl help, SkillItemData cfg, int skillId, bool isAuto)
    {
        // True means go, despite the method's name; on false it has already tipped, queued or
        // dropped the wish.
        if (!Refusal(hero, help, skillId, null)) return;
        int pet = cfg.isPetArraySkill ? cfg.skillArrayIndex : 0;
        uint targetId = help.fightTargetId;
        if (targetId == 0 && cfg.needRunTo) targetId = FocusNearest(hero, help);
        var target = targetId == 0 ? null : FightControl.GetFightRole(targetId);
        // A wish by id also takes the range check when the skill has a use distance; a button
        // press takes it only with needRunTo.
        bool runTo = cfg.needRunTo || (isAuto && cfg.useDistance > 0f);
        if (target != null && runTo && !help.CheckAndAIToUseSkill(skillId, true, 0.8f, false)) return;
        switch (cfg.targetType)
        {
            case SkillTargetType.To_Target:
                if (target != null) ControlProxy?.SendUseSkill(skillId, targetId, pet, false);
                else Tip(NoTargetTip);
                break;
            case SkillTargetType.To_Position:
                // The aim stays at the hero when there is no target, or when a moveToTarget skill
                // is already within 1 unit of it.
                var aim = hero.cacheTransform.LocalPosition;
                if (target != null)
                {
                    if (cfg.moveToTarget && Vector3.Distance(hero.cacheTransform.Position, target.cacheTransform.Position) > 1f)
                    {
                        // a target whose approach point finds no navigation mesh gets no request
                        if (!ApproachPoint(hero, target, out aim)) return;
                    }
                    else if (!cfg.moveToTarget) aim = target.cacheTransform.Position;
                }
                if (cfg.moveDis < 0f && target == null) return;
                ControlProxy?.SendUseSkill(skillId, targetId, aim, pet);
                break;
            case SkillTargetType.To_Direction:
                // Turns the hero before sending, because the request takes its angle from the
                // hero's facing.
                if (target != null) hero.LookAtPosition(target.cacheTransform.Position, false, 0f);
                ControlProxy?.SendUseSkill(skillId, targetId, pet, true);
                break;
            case SkillTargetType.To_Self:
                ControlProxy?.SendUseSkill(skillId, targetId, pet, true);
                break;
        }
    }

    /// <summary>Path C: an aimed release at a point.</summary>
    void WantUseSkill(HeroCharacter hero, UseSkillHelpControl help, SkillItemData cfg, int skillId, Vector3 aim, SkillDragReleaseInfo drag)
    {
        // The point is settled before the skill data is asked, so one without a navigation
        // position is neither tipped nor queued.
        if (!NavPathUtils.SampleNavPosition(aim, out aim, -1, 20f)) return;
        if (cfg.moveToTarget && !RayToward(hero.cacheTransform.Position, ref aim)) return;
        if (!Refusal(hero, help, skillId, drag)) return;
        int pet = cfg.isPetArraySkill ? cfg.skillArrayIndex : 0;
        uint targetId = help.fightTargetId;
        switch (cfg.targetType)
        {
            case SkillTargetType.To_Target:
                if (targetId == 0 && cfg.needRunTo) targetId = FocusNearest(hero, help);
                if (targetId != 0 && cfg.needRunTo && !help.CheckAndAIToUseSkill(skillId, true, 0.8f, false)) return;
                if (targetId == 0) Tip(NoTargetTip);
                else ControlProxy?.SendUseSkill(skillId, targetId, pet, false);
                break;
            case SkillTargetType.To_Position:
                var target = targetId == 0 ? null : FightControl.GetFightRole(targetId);
                if (target == null) targetId = 0;
                else
                {
                    // The target id goes along only if the target lies within useDistance and
                    // within the larger of radius and width, measured from the hero or the aim.
                    // With useDistance 10, radius 3 and width 5, a distance of 4 keeps the id and
                    // 6 clears it; the request at the point goes out either way.
                    var from = cfg.willMove && !cfg.moveFirst ? hero.cacheTransform.Position : aim;
                    float d = BattleTools.GetDistanceFor2D(target.cacheTransform.Position, from);
                    if (d > cfg.useDistance || (d > cfg.guideData.radius && d > cfg.guideData.width)) targetId = 0;
                }
                ControlProxy?.SendUseSkill(skillId, targetId, aim, pet);
                break;
            case SkillTargetType.To_Direction:
                if (cfg.shapeGuide) hero.LookAtPosition(aim, false, 0f);
                ControlProxy?.SendUseSkill(skillId, targetId, pet, true);
                break;
            case SkillTargetType.To_Self:
                ControlProxy?.SendUseSkill(skillId, targetId, pet, true);
                break;
        }
    }

    /// <summary>True when the skill data lets the skill go now; else the tip or the queue.</summary>
    static bool Refusal(HeroCharacter hero, UseSkillHelpControl help, int skillId, SkillDragReleaseInfo? drag)
    {
        if (hero.isDead) return false;
        if (SkillData.ExcuteSkill(skillId, false, 0f, 1f)) return true;
        var item = SkillData.GetSkillItem(skillId);
        // Too little combat power gives a tip and no queue entry. Other refusals queue the skill,
        // unless it is the one now running, which would otherwise repeat itself.
        if (item != null && !item.isEnoughCombatPower) Tip(CombatPowerTip);
        else if (hero.skillControl?.CurRuningSkillId != skillId) help.SetWaitSkillId(skillId, drag);
        return false;
    }

    static uint FocusNearest(HeroCharacter hero, UseSkillHelpControl help)
    {
        // The limit is a squared distance: 225 is a radius of 15 units.
        var near = SearchPosNearestEnemy(hero.cacheTransform.Position, 225f, help.lastFocusTargetGroupType);
        if (near == null) return 0;
        help.SetFocusCharacter(near.id);
        // Read back rather than taken from the found enemy, because the focus call turns a dead or
        // missing one into 0.
        return help.focusTargetId;
    }

    /// <summary>The point 1 unit off the target toward the hero, snapped, then cut by a navigation ray from the hero.</summary>
    static bool ApproachPoint(HeroCharacter hero, FightCharacter target, out Vector3 aim)
    {
        var tp = target.cacheTransform.Position;
        var toHero = hero.cacheTransform.Position - tp;
        // With the hero at (0, 0, 0) and the target at (5, 0, 0) this gives (4, 0, 0). The caller
        // ensures more than 1 unit between them, so the vector has a length to normalize.
        aim = tp + Vector3.Normalize(toHero);
        if (!NavPathUtils.SampleNavPosition(aim, out aim, -1, 20f)) return false;
        return RayToward(hero.cacheTransform.Position, ref aim);
    }

    /// <summary>
    /// Leaves the aim as it is when there is no navigation mesh or the ray meets nothing; otherwise
    /// moves it to the snapped hit point. On false the aim must not be used.
    /// </summary>
    static bool RayToward(Vector3 from, ref Vector3 aim)
    {
        var nav = EngineHost.Current?.NavMesh;
        if (nav == null || !nav.Raycast(from, aim, out var hit, NavPathUtils.areaMask)) return true;
        return NavPathUtils.SampleNavPosition(hit.position, out aim, -1, 20f);
    }

    /// <summary>The registry's nearest enemy of the highest search weight within the squared distance.</summary>
    public static FightCharacter? SearchPosNearestEnemy(Vector3 position, float maxDistSqr, int lastFocusTargetGroupType) =>
        MainCityModule.instance is { IsAlive: true } m ? m.thingsContainer.SearchPosNearestEnemy(position, maxDistSqr, 0, lastFocusTargetGroupType) : null;

}
