using ConfigData;

namespace Client;

/// <summary>The avatar cell table: one entry per "EquipDisplayInfo" row, by the row's id.</summary>
public class Config_AvatarCellInfo
{
    public static Dictionary<int, Config_AvatarCellInfo> dicCellInfo = new();

    public int id;
    public EquipDisplayInfo info;

    public Config_AvatarCellInfo(EquipDisplayInfo info)
    {
        id = info.id;
        this.info = info;
    }

    public static Config_AvatarCellInfo? GetCellInfo(int id) => dicCellInfo.TryGetValue(id, out var c) ? c : null;

    /// <summary>Builds the table from the "EquipDisplayInfo" cache (empty when that table is not cached).</summary>
    public static void Init()
    {
        var table = new Dictionary<int, Config_AvatarCellInfo>();
        var rows = ConfigManager.GetConfigData_Dic_EquipDisplayInfo();
        if (rows != null)
            foreach (var (key, row) in rows) table[key] = new Config_AvatarCellInfo(row);
        dicCellInfo = table;
    }

    public static int CheckAndGetWingDispId(int job, int sexType, int wingItemCfgId) => wingItemCfgId;

    public static int CheckAndGetMountsDispId(uint roleId, bool isUIModel, int job, int sexType, int mountsItemCfgId) =>
        isUIModel
            ? DisplayId((int)AvatarCellType.mounts, mountsItemCfgId, sexType, job, 0, 0, 0)
            : LuaConfigHelp.GetAvatarDisplayIdByRoleId(roleId, (int)AvatarCellType.mounts);

    public static int CheckAndGetJobValidHairDispId(int job, int sexType, int hairId) =>
        DisplayId((int)AvatarCellType.hair, hairId, sexType, job, 0, 0, 0);

    public static int CheckAndGetJobValidClothDispId(int job, int sexType, int clothId, int advance) =>
        DisplayId((int)AvatarCellType.body, clothId, sexType, job, 0, 0, advance);

    public static int CheckAndGetJobValidWeaponDispId(int job, int sexType, int weaponItemCfgId, int weaponResID, int strongMaster, int advance) =>
        DisplayId((int)AvatarCellType.weapon, weaponItemCfgId, sexType, job, weaponResID, strongMaster, advance);

    static int DisplayId(int type, int cfgId, int sex, int job, int weaponResID, int strongMaster, int advance) =>
        LuaConfigHelp.GetAvatarDisplayId(type, cfgId, sex, job, weaponResID, strongMaster, advance);
}
