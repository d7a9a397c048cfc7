/*
 * Turns the server's skill messages into actions of the characters in the map. A release first
 * settles the hero's pending request, covering refusal and cooldown, when the caster is the hero
 * or its summon; it may then hand the cast to a pet, and OnNetUseSkillById aims and plays it.
 * Cancel answers concern the hero alone, while collect states apply to any fighter and play as
 * skills too. The helper's isMsgSending flag links a request to its answer, so each answer to the
 * hero has to clear it.
 */
using System.Numerics;
using Engine;

namespace Client;

// The server's skill traffic in the scene: releases, cancellations and collecting.
public partial class MainCityModule
{
    /// <summary>The target point and the move point of the last remote skill use.</summary>
    Vector3 netSkillTarget, netSkillMove;

    static PlayerSkillData SkillData => GameDataManager.Inst.playerSkillData;

    /// <summary>The server's answer to a release request, or another character's release.</summary>
    public void Handle_SCENE_MAP_ROLE_RELEASE_SKILL(map.ReleaseSkillNewNtf msg)
    {
        var caster = thingsContainer.GetFightRole(msg.playerID);
        if (caster == null) return;
        int skillId = (int)msg.skillTypeID;
        // Null for an unknown skill; the uses below allow for that, with array index 0 as the
        // fallback.
        var row = PlayerSkillData.GetSkillItemCfg(skillId);
        var hero = GetHero();
        if (caster == hero && hero != null)
        {
            var help = UseSkillHelpControl.Of(hero);
            // Cleared before the return code is checked, so a refusal also ends the wait for an
            // answer.
            help.isMsgSending = false;
            if (msg.returnCode != 0) { Refused(help, msg.returnCode, skillId); return; }
            // Recorded before the two notifications go out, so their listeners find the skill
            // already executed.
            SkillData.ExcuteSkill(skillId, true, 0f, msg.rate);
            SendNotification(NoticeConst.CONTROL_MODULE_SKILL_CD);
            SendNotification(NoticeConst.SKILL_MODULE_TRIGGER_COMBO);
        }
        else if (caster.characterInfo?.masterId is { } master && master != 0 && master == GameDataManager.Inst.playerBaseData.userId
                 && GetHero() is { } owner)
        {
            // The caster's master is the player, so the waiting flag sits on the hero's helper and
            // not on the summon's.
            var help = UseSkillHelpControl.Of(owner);
            help.isMsgSending = false;
            if (msg.returnCode != 0) { Refused(help, msg.returnCode, skillId); return; }
            // Other summon skills leave the hero's skill data alone. Array skills are recorded
            // with rate 0 and send no combo notification.
            if (row?.isPetArraySkill == true)
            {
                SkillData.ExcuteSkill(skillId, true, 0f, 0f);
                SendNotification(NoticeConst.CONTROL_MODULE_SKILL_CD);
            }
        }
        // From here on the created pet is the caster, so turning, aiming and animation apply to it
        // and not to the summoner. When no pet can be made, nothing is played.
        if (caster.info?.type != CharacterType.Pet && msg.petTypeID != 0)
        {
            FightCharacter? pet = thingsContainer.CreateArrayViewPet(caster.id, (int)msg.petTypeID, msg.targetPos, (int)msg.petSkinID, row?.skillArrayIndex ?? 0);
            if (pet == null) return;
            caster = pet;
        }
        OnNetUseSkillById(skillId, caster, msg.targetID, msg.targetPos, msg.movePos, msg.targetAngle, (int)msg.playID, msg.rate);
    }

    /// <summary>A refused release of the hero or its summon: logged; out of reach the hero runs in and tries again.</summary>
    static void Refused(UseSkillHelpControl help, uint code, int skillId)
    {
        // Only code 1 leads to an action; 2, 3 and 4 are just logged, and any other code passes
        // silently.
        switch (code)
        {
            case 1:
                Log.Warning("释法失败：距离过远！");
                help.CheckAndAIToUseSkill(skillId, true, 0.6f, true);
                break;
            case 2:
            case 3:
                Log.Warning("释法失败：技能cd中！");
                break;
            case 4:
                Log.Warning("释法失败：技能需要一个目标！");
                break;
        }
    }

    /// <summary>Plays a skill the server released for a caster.</summary>
    public void OnNetUseSkillById(int skillId, FightCharacter? caster, uint targetId, role.Position? targetPos, role.Position? movePos,
        float targetAngle, int playId, float rate)
    {
        if (caster == null) return;
        var hero = GetHero();
        bool isHero = hero != null && caster == hero;
        // The hero's target becomes the focus only while the robot has none, so a focus already
        // chosen is kept.
        if (targetId != 0 && isHero && AutoFightRobot.ins.focusTargetId == 0) UseSkillHelpControl.Of(hero!).SetFocusCharacter(targetId);
        var target = thingsContainer.GetFightRole(targetId);
        // Casting dismounts. The record and the visible cell are both set to 0 so that they agree.
        if (caster.isRide)
        {
            if (caster.characterInfo is CCharacterInfo_Fight_Hero rec) rec.m_mounts = 0;
            caster.SetAvatarCell(AvatarCellType.mounts, 0);
        }
        var row = PlayerSkillData.GetSkillItemCfg(skillId);
        // A missing row counts as a skill that forbids moving, because null is not true.
        if (row?.canMove != true) caster.moveControl.Stop();
        if (row?.targetType == SkillTargetType.To_Direction)
        {
            // A turn in progress is ended first, as it could otherwise overwrite the angle set
            // here. Only the y angle changes; x and z are kept.
            caster.ClearLookTween(false);
            var e = caster.cacheTransform.LocalEulerAngles;
            caster.cacheTransform.LocalEulerAngles = new Vector3(e.X, BattleTools.GetServerAngleToClient(targetAngle), e.Z);
        }
        else if (targetPos != null)
        {
            BattleTools.GetFixYPosition(targetPos, out netSkillTarget);
            // A caster still running under a skill that allows movement keeps its heading; a
            // standing one turns to the target.
            if (!caster.moveControl.isMoving) caster.LookAtPosition(netSkillTarget, false, 0f);
        }
        else netSkillTarget = targetId != 0 && target != null ? target.cacheTransform.LocalPosition : caster.cacheTransform.LocalPosition;
        if (movePos != null)
        {
            BattleTools.GetFixYPosition(movePos, out var m);
            // Raises the fixed point by the skin offset.
            netSkillMove = m + new Vector3(0, ThingsContainer.heroSkinOff, 0);
        }
        // Client pets use animation ids ten times as large: 1203 becomes 12030, and 0 stays 0.
        if (caster.info?.type == CharacterType.Pet_Client) playId *= 10;
        caster.skillControl?.UseSkill(skillId, target, false, netSkillTarget, netSkillMove, playId, rate);
        if (isHero) UseSkillHelpControl.Of(hero!).SkillWaitInfo.skillId = 0;
    }

    /// <summary>The server's answer to the auto-fight robot's target query: walk to the point it gives.</summary>
    public void Handle_RAID_QUERY_TARGET_POS_RET(role.Position pos)
    {
        AutoFightRobot.ins.IsServerAutoMoveTargetPos = true;
        // The server's y is the map's z, so (120, 45) becomes (120, 0, 45).
        SearchPathRobot.ins.SearchPathToMapPoint((int)GameDataManager.Inst.playerBaseData.mapId, new Vector3(pos.x, 0, pos.y), null, 0, 2f, null, 0);
    }

    /// <summary>The server's answer to the hero's cancel request.</summary>
    public void Handle_SCENE_MAP_ROLE_CANCEL_SKILL(map.CancelSkillNtf msg)
    {
        var hero = GetHero();
        // Answers about other characters are ignored, and so is any answer while there is no hero.
        if (hero == null || thingsContainer.GetFightRole(msg.playerID) != hero) return;
        UseSkillHelpControl.Of(hero).isMsgSending = false;
        switch (msg.returnCode)
        {
            case 0:
                // Only an accepted cancel interrupts the skill and clears the shared cooldown;
                // codes 10 and 20 are logged and the skill runs on.
                hero.skillControl?.TryInterruptSkill(false);
                SkillData.ClearGCD();
                break;
            case 10: Log.Warning("技能终止失败：没有在释放中的技能or与在释放中的技能对不上"); break;
            case 20: Log.Warning("技能终止失败：该技能无法被终止！"); break;
        }
    }

    /// <summary>Collecting: 20 starts the collect skill at the target, 21 interrupts it, 22 plays the finish.</summary>
    public void Handle_SCENE_PLAYER_COLLECT_STATE_CHANGE(uint playerId, int state, uint targetId)
    {
        var c = thingsContainer.GetFightRole(playerId);
        if (c == null) return;
        switch (state)
        {
            case 20:
                Vector3 aim;
                // Resume passes target 0 when it does not know the target. If no character has the
                // id, the aim is one unit ahead: at (3, 0, 4) facing +Z it is (3, 0, 5).
                if (thingsContainer.GetCharacter(targetId) is { } t) aim = t.cacheTransform.LocalPosition;
                else
                {
                    var fwd = Vector3.Transform(Vector3.UnitZ, c.cacheTransform.Rotation);
                    aim = c.cacheTransform.LocalPosition + fwd;
                }
                // A rider skips the collect skill, and likewise the finish below.
                if (!c.isRide) c.skillControl?.UseSkill(PlayerSkillData.collectSkillId, null, false, aim, Vector3.Zero, 0, 1f);
                break;
            case 21:
                // The running skill must be a collect skill, so a late interruption does not break
                // off a fight skill.
                if (c.skillControl is { isRuning: true } sc && PlayerSkillData.IsCollectSkill(sc.CurRuningSkillId)) sc.TryInterruptSkill(true);
                break;
            case 22:
                // The finish is a skill of its own and is given no target, so both points are
                // zero.
                if (!c.isRide) c.skillControl?.UseSkill(PlayerSkillData.collectFinishSkillId, null, false, Vector3.Zero, Vector3.Zero, 0, 1f);
                break;
        }
    }
}
