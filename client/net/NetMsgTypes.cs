/*
 * Links message ids to the protocol class that describes their payload, as one table built once
 * and exposed read-only. It holds no logic: a caller looks up an id from NetConst and gets the
 * Type to use with it. The link runs one way only, because several ids may share a class, so an id
 * cannot be recovered from a type.
 */
namespace Client;

/// <summary>The message type of each table id that carries one; listeners register these with their ids.</summary>
public static class NetMsgTypes
{
    /// <summary>
    /// Some NetConst ids have no entry: the three test ids, MSG_CG_RAID_QUERY_TARGET_POS and
    /// MSG_GC_MAP_MOVE_RET. The indexer throws KeyNotFoundException for those, so use TryGetValue
    /// when the id may be one of them. Shared classes are map.SelfEnter, for 2013 and 2075, and
    /// map.TouchPowderBarrel, for 2029 and 2030; changing either affects both of its messages.
    /// Entries are set by index, so listing an id twice would silently keep the later type.
    /// </summary>
    public static readonly IReadOnlyDictionary<ushort, Type> ById = new Dictionary<ushort, Type>
    {
        [NetConst.MSG_GC_LOGIN_SUBMIT_RET] = typeof(login.LoginSubmitRet),
        [NetConst.MSG_GC_RAID_QUERY_TARGET_POS_RET] = typeof(map.RaidQueryTargetPosRet),
        [NetConst.MSG_GC_SKILL_RESET_CD_RET] = typeof(skill.SkillResetCDRet),
        [NetConst.MSG_GC_MAP_ENTER_NTF] = typeof(map.EnterNtf),
        [NetConst.MSG_CG_MAP_MOVE_REQ] = typeof(map.MoveReq),
        [NetConst.MSG_GC_MAP_MOVE_NTF] = typeof(map.MoveNtf),
        [NetConst.MSG_GC_MAP_QUIT_NTF] = typeof(map.QuitNtf),
        [NetConst.MSG_GC_MAP_FILTER_NTF] = typeof(map.FilterNtf),
        [NetConst.MSG_GC_MAP_SELF_ENTER] = typeof(map.SelfEnter),
        [NetConst.MSG_GC_MAP_STOP_RUN_NTF] = typeof(map.StopRunNtf),
        [NetConst.MSG_CG_MAP_TOUCH_TRANSFORMER] = typeof(map.TouchPowderBarrel),
        [NetConst.MSG_CG_MAP_TOUCH_POWDER_BARREL] = typeof(map.TouchPowderBarrel),
        [NetConst.MSG_GC_MAP_BUFF_ADD_NTF] = typeof(map.AddBuffNtf),
        [NetConst.MSG_GC_MAP_BUFF_REMOVE_NTF] = typeof(map.RemoveBuffNtf),
        [NetConst.MSG_GC_MAP_BUFF_OVERLAP_NTF] = typeof(map.BuffOverlapNtf),
        [NetConst.MSG_GC_MAP_BUFF_CHANGE_NTF] = typeof(map.BuffChangeNtf),
        [NetConst.MSG_GC_MAP_MOVE_TO_POS_NTF] = typeof(map.MoveToPosNtf),
        [NetConst.MSG_GC_MAP_SYNC_VALUES] = typeof(map.SyncValue),
        [NetConst.MSG_DOUBLE_MAP_REFRESH_OBJ] = typeof(map.Refresh),
        [NetConst.MSG_GC_MAP_JUMP_NTF] = typeof(map.JumpNtf),
        [NetConst.MSG_GC_MAP_REVIVE_NTF] = typeof(map.ReviveNtf),
        [NetConst.MSG_GC_MAP_RECONNECT] = typeof(map.SelfEnter),
        [NetConst.MSG_GC_MAP_FORCE_STOP_WALK] = typeof(map.ForceStopWalk),
        [NetConst.MSG_GC_MAP_FORCE_SYN_POS] = typeof(map.ForceSynPos),
        [NetConst.MSG_DOUBLE_CHANGE_ANGLES] = typeof(map.changeAngles),
        [NetConst.MSG_CG_PLAY_ANIMATION_FINISH] = typeof(role.playAnimation),
        [NetConst.MSG_GC_COMMON_OP] = typeof(map.CommonOP),
        [NetConst.MSG_CG_MAP_RELEASE_SKILL_NEW] = typeof(map.ReleaseSkillNewReq),
        [NetConst.MSG_GC_MAP_RELEASE_SKILL_NEW_NTF] = typeof(map.ReleaseSkillNewNtf),
        [NetConst.MSG_GC_MAP_HP_CHANGE_NEW_NTF] = typeof(map.HpChangeNewNtf),
        [NetConst.MSG_GC_SELF_BUFF_INFO] = typeof(role.Buffs),
        [NetConst.MSG_CG_MAP_STOP_RUN_NEW] = typeof(map.StopRunNew),
        [NetConst.MSG_CG_MAP_CANCEL_SKILL] = typeof(map.CancelSkillReq),
        [NetConst.MSG_GC_MAP_CANCEL_SKILL_NTF] = typeof(map.CancelSkillNtf),
        [NetConst.MSG_GC_MAP_RELEASE_AOE_ALERT] = typeof(map.ReleaseAoeAlert),
        [NetConst.MSG_GC_MAP_RELEASE_AOE_NTF] = typeof(map.ReleaseAoeNtf),
    };
}
