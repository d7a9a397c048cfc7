/*
 * Gives the game's message ids names in code and turns an id back into its constant's name for log
 * lines. The reverse table is read by reflection from the constants themselves, so a new ushort
 * constant becomes printable with no second list to edit. GameNetWork.Cs_Send uses that name when
 * it logs a message, and skips the log for ids in the connection's dicIgnoreLog, which
 * MuteMapTraffic fills.
 */
using System.Reflection;

namespace Client;

/// <summary>The message ids native code sends or listens to, and a printable name for every id of the table.</summary>
public static class NetConst
{
    /// <summary>
    /// BuildSendData writes the id as 16 bits, so an id must fit a ushort. Changing a value changes
    /// what goes on the wire; changing a name changes the log text and what scripts see through
    /// NetBindings.
    /// </summary>
    public const ushort CS_TestNet = 0;
    public const ushort SC_TestNet = 1;
    public const ushort RE_TestNet = 2;
    public const ushort MSG_GC_LOGIN_SUBMIT_RET = 1002;
    public const ushort MSG_CG_RAID_QUERY_TARGET_POS = 1427;
    public const ushort MSG_GC_RAID_QUERY_TARGET_POS_RET = 1428;
    public const ushort MSG_GC_SKILL_RESET_CD_RET = 1504;
    public const ushort MSG_GC_MAP_ENTER_NTF = 2002;
    public const ushort MSG_CG_MAP_MOVE_REQ = 2003;
    public const ushort MSG_GC_MAP_MOVE_RET = 2004;
    public const ushort MSG_GC_MAP_MOVE_NTF = 2005;
    public const ushort MSG_GC_MAP_QUIT_NTF = 2006;
    public const ushort MSG_GC_MAP_FILTER_NTF = 2007;
    public const ushort MSG_GC_MAP_SELF_ENTER = 2013;
    public const ushort MSG_GC_MAP_STOP_RUN_NTF = 2019;
    public const ushort MSG_CG_MAP_TOUCH_TRANSFORMER = 2029;
    public const ushort MSG_CG_MAP_TOUCH_POWDER_BARREL = 2030;
    public const ushort MSG_GC_MAP_BUFF_ADD_NTF = 2033;
    public const ushort MSG_GC_MAP_BUFF_REMOVE_NTF = 2034;
    public const ushort MSG_GC_MAP_BUFF_OVERLAP_NTF = 2035;
    public const ushort MSG_GC_MAP_BUFF_CHANGE_NTF = 2036;
    public const ushort MSG_GC_MAP_MOVE_TO_POS_NTF = 2038;
    public const ushort MSG_GC_MAP_SYNC_VALUES = 2040;
    public const ushort MSG_DOUBLE_MAP_REFRESH_OBJ = 2041;
    public const ushort MSG_GC_MAP_JUMP_NTF = 2045;
    public const ushort MSG_GC_MAP_REVIVE_NTF = 2073;
    public const ushort MSG_GC_MAP_RECONNECT = 2075;
    public const ushort MSG_GC_MAP_FORCE_STOP_WALK = 2078;
    public const ushort MSG_GC_MAP_FORCE_SYN_POS = 2079;
    public const ushort MSG_DOUBLE_CHANGE_ANGLES = 2092;
    public const ushort MSG_CG_PLAY_ANIMATION_FINISH = 2098;
    public const ushort MSG_GC_COMMON_OP = 3413;
    public const ushort MSG_CG_MAP_RELEASE_SKILL_NEW = 3450;
    public const ushort MSG_GC_MAP_RELEASE_SKILL_NEW_NTF = 3451;
    public const ushort MSG_GC_MAP_HP_CHANGE_NEW_NTF = 3452;
    public const ushort MSG_GC_SELF_BUFF_INFO = 3453;
    public const ushort MSG_CG_MAP_STOP_RUN_NEW = 3454;
    public const ushort MSG_CG_MAP_CANCEL_SKILL = 3455;
    public const ushort MSG_GC_MAP_CANCEL_SKILL_NTF = 3456;
    public const ushort MSG_GC_MAP_RELEASE_AOE_ALERT = 3459;
    public const ushort MSG_GC_MAP_RELEASE_AOE_NTF = 3460;

    /// <summary>The name given to an id that is not in the table.</summary>
    public const string UnknownName = "没找到协议id变量";

    /// <summary>Ids whose send and receive dumps the map message handlers mute on the normal connection.</summary>
    public static readonly int[] MapIgnoreLogIds = [999, 64106, 64003, 64105, 2005, 2003, 2004, 2040, 1428, 1427];

    /// <summary>
    /// Null until the first lookup, then kept; the map is complete before it is assigned.
    /// </summary>
    static Dictionary<ushort, string>? names;

    /// <summary>The constant name of <paramref name="id"/>, for log lines.</summary>
    public static string GetPbIdStrName(ushort id)
    {
        // 2005 gives "MSG_GC_MAP_MOVE_NTF", while 999 has no constant and gives UnknownName
        // instead of throwing.
        names ??= BuildNames();
        return names.TryGetValue(id, out var n) ? n : UnknownName;
    }

    static Dictionary<ushort, string> BuildNames()
    {
        var map = new Dictionary<ushort, string>();
        // The literal test drops static readonly fields such as MapIgnoreLogIds, and the type test
        // drops the string constants, whose values would fail the cast to ushort. If two constants
        // shared a value, the one enumerated later would win.
        foreach (var f in typeof(NetConst).GetFields(BindingFlags.Public | BindingFlags.Static))
            if (f.IsLiteral && f.FieldType == typeof(ushort)) map[(ushort)f.GetRawConstantValue()!] = f.Name;
        return map;
    }

    /// <summary>Mutes the dumps of <see cref="MapIgnoreLogIds"/> on <paramref name="net"/>.</summary>
    public static void MuteMapTraffic(GameNetWork net)
    {
        // The target is a set, so muting the same connection twice changes nothing.
        foreach (var id in MapIgnoreLogIds) net.dicIgnoreLog.Add(id);
    }
}
