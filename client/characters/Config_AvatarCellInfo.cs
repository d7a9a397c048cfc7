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
}
