/*
 * Receives combat messages from the server and routes them to the map module, the hit code or the
 * character records. RegisterFightHandlers binds each message id to one handler. Several handlers
 * drop their message while Busy is set. Buff messages go through BuffTarget, which finds the
 * record to change and any live character, so that the stored buff list and the visible effects
 * change together. ReqClientFight sends in the other direction, reusing one message object.
 */
using Engine;
using Protocol;

namespace Client;

/// <summary>The combat messages: skill releases and cancellations, cooldown resets, hits, area alerts, buffs, collecting; the fight-mode request.</summary>
public partial class MainCityModuleProxy
{
    /// <summary>
    /// Operation codes for CommonOP.opType: the three collect codes are received in OnCommonOp, and
    /// the fight code is sent by ReqClientFight.
    /// </summary>
    public const uint CollectStart = 20, CollectInterrupt = 21, CollectFinish = 22, OpClientFight = 30;

    /// <summary>
    /// Reused for each request, so ReqClientFight sets both fields before sending.
    /// </summary>
    readonly map.CommonOP fightModeMsg = new();

    void RegisterFightHandlers(GameNetWork net)
    {
        // The type argument must be the message class that belongs to the id beside it.
        net.On<map.ReleaseSkillNewNtf>(NetConst.MSG_GC_MAP_RELEASE_SKILL_NEW_NTF, OnReleaseSkill);
        net.On<map.CancelSkillNtf>(NetConst.MSG_GC_MAP_CANCEL_SKILL_NTF, OnCancelSkill);
        net.On<skill.SkillResetCDRet>(NetConst.MSG_GC_SKILL_RESET_CD_RET, OnResetCD);
        net.On<map.HpChangeNewNtf>(NetConst.MSG_GC_MAP_HP_CHANGE_NEW_NTF, OnHpChange);
        net.On<map.ReleaseAoeNtf>(NetConst.MSG_GC_MAP_RELEASE_AOE_NTF, OnAoeRelease);
        net.On<map.ReleaseAoeAlert>(NetConst.MSG_GC_MAP_RELEASE_AOE_ALERT, OnAoeAlert);
        net.On<role.Buffs>(NetConst.MSG_GC_SELF_BUFF_INFO, OnSelfBuffs);
        net.On<map.AddBuffNtf>(NetConst.MSG_GC_MAP_BUFF_ADD_NTF, OnAddBuff);
        net.On<map.RemoveBuffNtf>(NetConst.MSG_GC_MAP_BUFF_REMOVE_NTF, OnRemoveBuff);
        net.On<map.BuffChangeNtf>(NetConst.MSG_GC_MAP_BUFF_CHANGE_NTF, OnBuffChange);
        net.On<map.SyncValue>(NetConst.MSG_GC_MAP_SYNC_VALUES, OnSyncValue);
        net.On<map.CommonOP>(NetConst.MSG_GC_COMMON_OP, OnCommonOp);
        net.On<map.RaidQueryTargetPosRet>(NetConst.MSG_GC_RAID_QUERY_TARGET_POS_RET, OnRaidTargetPos);
    }

    /// <summary>Where an instance's remaining targets are: the hero walks there (a refusal is ignored).</summary>
    void OnRaidTargetPos(map.RaidQueryTargetPosRet msg)
    {
        if (Busy || msg is not { returnCode: 0, pos: { } pos }) return;
        Module?.Handle_RAID_QUERY_TARGET_POS_RET(pos);
    }

    /// <summary>Another player's values: merged into the cached record, else into the live character (deaths by hit points included).</summary>
    void OnSyncValue(map.SyncValue msg)
    {
        // The hero's own values are not taken from this message.
        if (msg.playerID == HeroId) return;
        CCharacterUtil.SyValueListData(msg, cacheViewPlayers.TryGetValue(msg.playerID, out var rec) ? rec : null);
    }

    void OnReleaseSkill(map.ReleaseSkillNewNtf msg)
    {
        if (Busy) return;
        Module?.Handle_SCENE_MAP_ROLE_RELEASE_SKILL(msg);
    }

    void OnCancelSkill(map.CancelSkillNtf msg)
    {
        if (Busy) return;
        Module?.Handle_SCENE_MAP_ROLE_CANCEL_SKILL(msg);
    }

    void OnResetCD(skill.SkillResetCDRet msg)
    {
        if (Busy) return;
        GameDataManager.Inst.playerSkillData.ClearAllSkillCD();
    }

    void OnHpChange(map.HpChangeNewNtf msg)
    {
        // Hits are dropped when there is no live hero, for instance between maps.
        if (MainCityModule.GetHero() == null) return;
        HitScript.HandlerHitTarget(msg);
    }

    void OnAoeRelease(map.ReleaseAoeNtf msg)
    {
        HitScript.HandlerAoeRelease(msg);
    }

    void OnAoeAlert(map.ReleaseAoeAlert msg)
    {
        // MainCityModule lists this notice among its interests and passes it to the scene logic.
        SendNotification(NoticeConst.SKILL_AOE_ALERT_ADD_TO_SCENE, msg);
    }

    // ---- buffs ----

    void OnSelfBuffs(role.Buffs msg)
    {
        // the decoded record is shared by the connection: keep a copy of its list
        var buffs = new List<role.Buff>(msg.buffs);
        // Once the hero's record exists it takes the buffs directly. Before that they are parked
        // in the player's base data, in the head list for showType 1 and in the fight list for any
        // other value.
        if (heroInfo != null)
        {
            var copy = new role.Buffs { showType = msg.showType };
            copy.buffs.AddRange(buffs);
            heroInfo.UpdateBuffData(copy);
            return;
        }
        var b = GameDataManager.Inst.playerBaseData;
        if (msg.showType == 1) b.tempHeadBuffs = buffs;
        else b.tempFightBuffs = buffs;
    }

    /// <summary>The record a buff message changes, and the live character showing it (null when not in the scene).</summary>
    CCharacterInfo_Fight? BuffTarget(uint id, out FightCharacter? live)
    {
        live = null;
        // The live character wins, then the hero's record, then the cached one. In the last two
        // cases live stays null, so callers change the stored list without touching effects.
        if (!GameScene.instance.isBusy && Fight(id) is { characterInfo: { } rec } c) { live = c; return rec; }
        if (id == HeroId && heroInfo != null) return heroInfo;
        return CachedFight(id);
    }

    static BuffImpactControl? Impacts(FightCharacter? c) => c?.buffImpactControl;

    void OnAddBuff(map.AddBuffNtf msg)
    {
        if (BuffTarget(msg.playerID, out var live) is not { } rec) return;
        AddBuff(rec, live, msg.buffTypeID, msg.endTime);
    }

    static void AddBuff(CCharacterInfo_Fight rec, FightCharacter? live, uint type, ulong endTime)
    {
        // A type already on the list is left as it is, end time included, so its effect is not
        // applied twice.
        if (rec.effectBuffList.Exists(b => b.buffTypeID == type)) return;
        rec.effectBuffList.Add(new role.BuffInfo { buffTypeID = type, endTime = endTime });
        Impacts(live)?.ImpactForEffect((int)type, true);
    }

    void OnRemoveBuff(map.RemoveBuffNtf msg)
    {
        if (BuffTarget(msg.playerID, out var live) is not { } rec) return;
        int i = rec.effectBuffList.FindIndex(b => b.buffTypeID == msg.buffTypeID);
        // Without a stored entry no effect is undone, which keeps each recovery paired with an
        // earlier add.
        if (i < 0) return;
        rec.effectBuffList.RemoveAt(i);
        Impacts(live)?.RecoverForEffect((int)msg.buffTypeID, false);
    }

    void OnBuffChange(map.BuffChangeNtf msg)
    {
        if (BuffTarget(msg.playerID, out var live) is not { } rec) return;
        int removed = rec.effectBuffList.RemoveAll(b => b.buffTypeID == msg.oldBuffTypeID);
        // Effects are undone once per removed entry: two stored entries of the old type give two
        // recoveries, none gives none. The new type is added in either case.
        for (int i = 0; i < removed; i++) Impacts(live)?.RecoverForEffect((int)msg.oldBuffTypeID, false);
        AddBuff(rec, live, msg.newBuffTypeID, msg.endTime);
    }

    // ---- collecting and the fight mode ----

    void OnCommonOp(map.CommonOP msg)
    {
        // Lets through codes 20, 21 and 22 only; a null message or another code, such as 30, ends
        // here.
        if (msg is not { opType: CollectStart or CollectInterrupt or CollectFinish }) return;
        // The unchecked cast keeps the low 32 bits of param1 as the player id and cannot throw on
        // a larger value.
        Module?.Handle_SCENE_PLAYER_COLLECT_STATE_CHANGE(unchecked((uint)msg.param1), (int)msg.opType, msg.param3);
    }

    /// <summary>Tells the server that auto fight was switched on (1) or off (2).</summary>
    public void ReqClientFight(bool isAutoFight)
    {
        if (Busy) return;
        fightModeMsg.opType = OpClientFight;
        fightModeMsg.param1 = isAutoFight ? 1ul : 2ul;
        // Goes out under the same message id that OnCommonOp listens to; the opType tells the uses
        // apart.
        GameNetWork.GetInstance(GameNetWork.NormalKey).Cs_Send(NetConst.MSG_GC_COMMON_OP, fightModeMsg, true);
    }
}
