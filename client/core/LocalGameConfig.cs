using System.Collections;

namespace Client;

/// <summary>The local JSON configuration file "localGameConfig.txt".</summary>
public static class LocalGameConfig
{
    static readonly Dictionary<string, string> values = new();

    public static IEnumerator LocalGameConfigJson()
    {
        yield break;
    }

    public static string GetValue(string key) => values.TryGetValue(key, out var v) ? v : "";
}
