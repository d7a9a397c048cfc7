using ConfigData;

namespace Client;

/// <summary>Bones hidden per model key and action, from the "BoneVisibleTable" cache.</summary>
public static class Config_AvatarHideBoneInfoManager
{
    /// <summary>Model key → action name → the bones hidden during that action.</summary>
    public static Dictionary<string, Dictionary<string, List<string>>> dicHideBone = new();

    /// <summary>Builds the table, then drops the "BoneVisibleTable" cache (also when reading failed).</summary>
    public static void Init()
    {
        try
        {
            var table = new Dictionary<string, Dictionary<string, List<string>>>();
            var rows = ConfigManager.GetConfigData_Dic_BoneVisibleTable();
            if (rows != null)
                foreach (var row in rows.Values)
                {
                    if (string.IsNullOrEmpty(row.key)) continue;
                    if (!table.TryGetValue(row.key, out var acts)) table[row.key] = acts = new Dictionary<string, List<string>>();
                    Add(acts, row.actName1, row.boneNames1);
                    Add(acts, row.actName2, row.boneNames2);
                    Add(acts, row.actName3, row.boneNames3);
                    Add(acts, row.actName4, row.boneNames4);
                }
            dicHideBone = table;
        }
        finally
        {
            ConfigManager.ClearConfig_BoneVisibleTable();
        }
    }

    static void Add(Dictionary<string, List<string>> acts, string actName, List<string> bones)
    {
        if (!string.IsNullOrEmpty(actName)) acts[actName] = new List<string>(bones);
    }

    /// <summary>The bones hidden for the model key during the action, or null.</summary>
    public static List<string>? GetHideBones(string key, string actName) =>
        dicHideBone.TryGetValue(key, out var acts) && acts.TryGetValue(actName, out var bones) ? bones : null;
}
