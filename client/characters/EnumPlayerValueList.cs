/*
 * Maps the names of dynamic character values to the numeric ids that the scripts assign. The first
 * lookup asks a script function for the id of each listed name and keeps the answers in one shared
 * table; later lookups read only that table. Reset drops it, so the next lookup asks again, which
 * is needed whenever the script state is replaced. Until the scripts define the function, a lookup
 * returns 0 and the next one tries again.
 */
namespace Client;

/// <summary>The names of the dynamic values and their ids, asked once from the scripts.</summary>
public static class EnumPlayerValueList
{
    /// <summary>
    /// The text of each constant is the key passed to the scripts, so it must match their spelling
    /// and case exactly. The constant's own name plays no part in the lookup.
    /// </summary>
    public const string Player_Id = "id", Player_Max_Hp = "maxHp", Player_Level = "level", Player_Job = "pro",
        Player_Name = "name", Player_Sex = "sex", Player_Money = "yuanbao", Player_BindMoney = "bangyuan",
        Player_JinBi = "jinbi", Player_YinBi = "yinbi", Player_VipLevel = "vip_level", Player_CreatTime = "create_time",
        Player_Hp = "hp", Player_Speed = "moveSpeed", Player_Shield = "magic_shield_hp", Player_AdvancePro = "advancePro",
        Player_StrongMaster = "equip_strong_master", Player_TotalGrade = "total_grade",
        Player_ExpeditionTitle = "expeditionTitle", Player_CurServerID = "curServerID", Player_SrcServerID = "srcServerID",
        Player_ServerName = "serverName", Player_Faction_ID = "faction_id", Player_Faction_Name = "faction_name",
        Player_Wing_Id = "wingsSurfaceID", Player_Fashion_Id = "developFashionSurfaceID",
        Player_Weapon_Type_Id = "weapon_type_id", Player_Dress_Type_Id = "dress_type_id",
        Player_Masquerade_Mask = "masqueradeMask", Player_Hair_Id = "developHairSurfaceID",
        Player_Combat_Power = "combatPower", Player_Combat_Power_Max = "combatPowerMax",
        PLAYER_IS_ON_MOUNT = "isOnMounts", PLAYER_MOUNT_FACE_ID = "developMountsSurfaceID",
        PLAYER_CHANGE_MODEL_RES_ID = "change_model_res_id", MONSTER_TRANSFORM_STATE = "transform_state",
        PET_SKIN_ID = "skin", CHARACTER_INVISIBLE = "invisible", CHARACTER_CANNOT_USE_SKILL = "no_skill",
        PLAYER_IS_SHARE_RIDE = "partnerRiderID";

    /// <summary>
    /// The table is filled from this list alone: a constant added above but not here would get id
    /// 0. The order does not matter, because ids are stored by name.
    /// </summary>
    static readonly string[] allNames =
    {
        Player_Id, Player_Max_Hp, Player_Level, Player_Job, Player_Name, Player_Sex, Player_Money, Player_BindMoney,
        Player_JinBi, Player_YinBi, Player_VipLevel, Player_CreatTime, Player_Hp, Player_Speed, Player_Shield,
        Player_AdvancePro, Player_StrongMaster, Player_TotalGrade, Player_ExpeditionTitle, Player_CurServerID,
        Player_SrcServerID, Player_ServerName, Player_Faction_ID, Player_Faction_Name, Player_Wing_Id, Player_Fashion_Id,
        Player_Weapon_Type_Id, Player_Dress_Type_Id, Player_Masquerade_Mask, Player_Hair_Id, Player_Combat_Power,
        Player_Combat_Power_Max, PLAYER_IS_ON_MOUNT, PLAYER_MOUNT_FACE_ID, PLAYER_CHANGE_MODEL_RES_ID,
        MONSTER_TRANSFORM_STATE, PET_SKIN_ID, CHARACTER_INVISIBLE, CHARACTER_CANNOT_USE_SKILL, PLAYER_IS_SHARE_RIDE,
    };

    /// <summary>Name → value id; built on first use, never rebuilt.</summary>
    public static Dictionary<string, uint>? s_dicPbIdName;

    /// <summary>
    /// The same list the table is built from, in its order; reading it does not call the scripts.
    /// </summary>
    public static IReadOnlyList<string> names => allNames;

    /// <summary>The value id of a name; 0 for a name the table does not hold.</summary>
    public static uint GetValueToId(string valueName)
    {
        if (s_dicPbIdName == null)
        {
            // before the scripts define the function every id is 0, and nothing is kept
            using var fn = LuaPort.GetLuaFun("LuaPort_GetValueToId");
            if (fn == null) return 0;
            // Filled as a local and published only after the loop, so an exception from a script
            // call leaves the field null and the next lookup starts over instead of using half a
            // table.
            var table = new Dictionary<string, uint>(allNames.Length);
            foreach (var n in allNames)
            {
                var r = fn.Invoke(n);
                // A call that returns nothing stores 0, and that 0 stays until Reset even if the
                // scripts could answer later.
                table[n] = r.Length > 0 ? PlayerScripts.ToUInt(r[0]) : 0;
            }
            s_dicPbIdName = table;
        }
        // The match is case-sensitive: "maxHp" is found, "maxhp" gives 0. A caller cannot tell an
        // unlisted name from a listed one whose id is 0.
        return s_dicPbIdName.TryGetValue(valueName, out var id) ? id : 0;
    }

    /// <summary>Drops the table (a new script state assigns new ids).</summary>
    public static void Reset() => s_dicPbIdName = null;
}
