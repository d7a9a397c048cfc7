using ConfigData;

namespace Client;

/// <summary>The native multi-language texts, shared with the interface's multi-language labels.</summary>
public static class MultiLanguageManager
{
    public static Dictionary<string, string> dicCache = new();

    /// <summary>
    /// Refills the texts from the cached "MutilLanguageInfo" rows (key to value, a later key wins) and hands the
    /// same map to the interface labels. Does nothing in the map editor mode.
    /// </summary>
    public static void Init()
    {
        if (MainCityModule.isEditorMode) return;
        dicCache.Clear();
        var rows = ConfigManager.GetConfigData_Dic<MutilLanguageInfo>();
        if (rows != null)
            foreach (var row in rows.Values.OrderBy(r => r.id))
                dicCache[row.key] = row.strValue;
        UIMultiLanguage.dicLanguage = dicCache;
    }

    public static string GetValue(string key) => dicCache.TryGetValue(key, out var v) ? v : "";
}
