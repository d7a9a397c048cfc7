/*
 * Holds the table of avatar cells by display id and chooses which display id a character should
 * wear. Init fills the table from configuration and GetAvatarCellInfo reads it. The choosers do
 * not consult the table: they return the given id or ask the scripts through LuaConfigHelp.
 */
using ConfigData;

namespace Client;

/// <summary>The avatar cell table: one cell description per "EquipDisplayInfo" row, by display id; and the display-id choosers.</summary>
public static class Config_AvatarCellInfo
{
    /// <summary>
    /// Stored with the current ClientRun, so a new run has to call Init for its own table.
    /// </summary>
    public static Dictionary<int, AvatarCellInfo> dicCellInfo { get => ClientRun.Current.loaders.cellInfo; set => ClientRun.Current.loaders.cellInfo = value; }

    public static AvatarCellInfo? GetAvatarCellInfo(int id) => dicCellInfo.TryGetValue(id, out var c) ? c : null;

    /// <summary>Builds the table from the "EquipDisplayInfo" cache (empty when that table is not cached).</summary>
    public static void Init()
    {
        // Filled locally and assigned at the end, so a row that throws leaves the previous table
        // in place.
        var table = new Dictionary<int, AvatarCellInfo>();
        var rows = ConfigManager.GetConfigData_Dic_EquipDisplayInfo();
        if (rows != null)
            foreach (var (key, row) in rows) table[key] = AvatarCellInfo.FromRow(row);
        dicCellInfo = table;
    }

    /// <summary>
    /// A non-zero id is returned as it is; only 0 asks the scripts, by sex and job.
    /// </summary>
    public static int CheckAndGetAniJobValidWeaponDispId(int job, int sexType, int weaponItemCfgId) =>
        weaponItemCfgId != 0 ? weaponItemCfgId : DisplayId((int)AvatarCellType.weapon, 0, sexType, job, 0, 0, 0);

    public static int CheckAndGetAniJobValidClothDispId(int job, int sexType, int clothId) =>
        clothId != 0 ? clothId : DisplayId((int)AvatarCellType.body, 0, sexType, job, 0, 0, 0);

    public static int CheckAndGetJobValidHatDispId(int job, int hatItemCfgId) => hatItemCfgId;

    /// <summary>
    /// Job and sex have no effect, and 0 stays 0.
    /// </summary>
    public static int CheckAndGetWingDispId(int job, int sexType, int wingItemCfgId) => wingItemCfgId;

    /// <summary>
    /// For a scene model only roleId counts, which is why the record builders pass 0 for the rest.
    /// </summary>
    public static int CheckAndGetMountsDispId(uint roleId, bool isUIModel, int job, int sexType, int mountsItemCfgId) =>
        isUIModel
            ? DisplayId((int)AvatarCellType.mounts, mountsItemCfgId, sexType, job, 0, 0, 0)
            : LuaConfigHelp.GetAvatarDisplayIdByRoleId(roleId, (int)AvatarCellType.mounts);

    /// <summary>
    /// Unlike the Ani choosers, this sends non-zero ids through the scripts as well.
    /// </summary>
    public static int CheckAndGetJobValidHairDispId(int job, int sexType, int hairId) =>
        DisplayId((int)AvatarCellType.hair, hairId, sexType, job, 0, 0, 0);

    public static int CheckAndGetJobValidClothDispId(int job, int sexType, int clothId, int advance) =>
        DisplayId((int)AvatarCellType.body, clothId, sexType, job, 0, 0, advance);

    public static int CheckAndGetJobValidWeaponDispId(int job, int sexType, int weaponItemCfgId, int weaponResID, int strongMaster, int advance) =>
        DisplayId((int)AvatarCellType.weapon, weaponItemCfgId, sexType, job, weaponResID, strongMaster, advance);

    /// <summary>
    /// Takes sex before job, while the choosers take job first. All are ints, so a swap would
    /// compile unnoticed.
    /// </summary>
    static int DisplayId(int type, int cfgId, int sex, int job, int weaponResID, int strongMaster, int advance) =>
        LuaConfigHelp.GetAvatarDisplayId(type, cfgId, sex, job, weaponResID, strongMaster, advance);
}
