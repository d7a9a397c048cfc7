using ConfigData;

namespace Client;

/// <summary>Bones hidden per model key and action, from the "BoneVisibleTable" cache.</summary>
public static class Config_AvatarHideBoneInfoManager
{
    /// <summary>Model key (a clip key, or the model path of a model without one) → action name → its hidden bones.</summary>
    public static Dictionary<string, Dictionary<string, AvatarHideBoneInfo>> dic = new();

    /// <summary>Builds the table, then drops the "BoneVisibleTable" cache (also when reading failed).</summary>
    public static void Init()
    {
        try
        {
            var table = new Dictionary<string, Dictionary<string, AvatarHideBoneInfo>>();
            var rows = ConfigManager.GetConfigData_Dic_BoneVisibleTable();
            if (rows != null)
                foreach (var row in rows.Values)
                {
                    if (string.IsNullOrEmpty(row.key)) continue;
                    var acts = table[row.key] = new Dictionary<string, AvatarHideBoneInfo>();
                    Add(acts, row.actName1, row.boneNames1);
                    Add(acts, row.actName2, row.boneNames2);
                    Add(acts, row.actName3, row.boneNames3);
                    Add(acts, row.actName4, row.boneNames4);
                }
            dic = table;
        }
        finally
        {
            ConfigManager.ClearConfig_BoneVisibleTable();
        }
    }

    static void Add(Dictionary<string, AvatarHideBoneInfo> acts, string actName, List<string> bones)
    {
        if (!string.IsNullOrEmpty(actName)) acts[actName] = new AvatarHideBoneInfo { actName = actName, boneNames = new List<string>(bones) };
    }

    /// <summary>The action map of a model key, or null.</summary>
    public static Dictionary<string, AvatarHideBoneInfo>? GetConfig(string? key) =>
        key != null && dic.TryGetValue(key, out var acts) ? acts : null;

    /// <summary>The bones hidden for the model key during the action, or null.</summary>
    public static List<string>? GetHideBones(string key, string actName) =>
        GetConfig(key) is { } acts && acts.TryGetValue(actName, out var info) ? info.boneNames : null;
}
