namespace Client;

/// <summary>The multi-language label's process-wide text table (key to text).</summary>
public static class UIMultiLanguage
{
    public static Dictionary<string, string> dicLanguage = new();

    /// <summary>The text under the key, or empty text.</summary>
    public static string GetText(string key) => dicLanguage.TryGetValue(key, out var v) ? v : "";
}
