using System.Text.Json;

namespace Client;

/// <summary>
/// What the log may say of an SDK answer: its kind, never its content (answers carry session tokens).
/// A JSON object's kind is its first "type", "kind", "event", "action", "method", "cmd" or "code" member; else "object".
/// </summary>
public static class SdkAnswer
{
    static readonly string[] KindKeys = { "type", "kind", "event", "action", "method", "cmd", "code" };

    public static string Kind(string? data)
    {
        if (string.IsNullOrEmpty(data)) return "empty";
        try
        {
            using var doc = JsonDocument.Parse(data);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return root.ValueKind.ToString().ToLowerInvariant();
            foreach (var key in KindKeys)
                if (root.TryGetProperty(key, out var v) && v.ValueKind is JsonValueKind.String or JsonValueKind.Number)
                    return key + " " + Clip(v.ToString());
            return "object";
        }
        catch (JsonException) { return "text of " + data.Length + " characters"; }
    }

    // a kind is a short name; anything longer is content
    static string Clip(string s) => s.Length <= 32 ? s : s[..32] + "…";
}
