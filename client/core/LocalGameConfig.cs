using System.Collections;
using System.Text.Json;
using Engine;

namespace Client;

/// <summary>
/// The local JSON configuration file "localGameConfig.txt": texts of the loading and update screens, the end
/// of the store-review period and the role-select scene, read before the scripts run.
/// </summary>
public static class LocalGameConfig
{
    public const string FILE_NAME = "localGameConfig.txt";

    /// <summary>The decoded file; empty until it is read, null when its top level was not an object.</summary>
    public static Dictionary<string, JsonElement>? m_data = new();

    /// <summary>The stored file name of a logical name in the version list (the name itself when it is not listed).</summary>
    public static Func<string, string> storedName = DefaultStoredName;

    static string DefaultStoredName(string name) => AssetVersion.instance.GetMd5Name(name);

    /// <summary>Reads the file: the hot-update cache's copy when there is one, else the application package's.</summary>
    public static IEnumerator LocalGameConfigJson()
    {
        var name = storedName(FILE_NAME);
        var cached = GameVars.localCacheAssetPath + name;
        var url = File.Exists(cached) ? "file://" + cached : GameVars.streamingAssetUrl + name;
        var req = WebRequest.GetText(url).Send();
        yield return req;
        if (req.IsError)
        {
            Log.Error(string.Format("LocalGameConfigJson Erro {0}", req.Error));
            yield break;
        }
        Decode(req.Text ?? "");
    }

    /// <summary>Takes the text as the file's content; malformed JSON is logged and leaves the values as they were.</summary>
    public static void Decode(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text.TrimStart('\uFEFF'));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) { m_data = null; return; }
            var data = new Dictionary<string, JsonElement>();
            foreach (var p in doc.RootElement.EnumerateObject()) data[p.Name] = p.Value.Clone();
            m_data = data;
        }
        catch (JsonException e)
        {
            Log.Error(string.Format("LocalGameConfigJson Erro {0}", e.Message));
        }
    }

    /// <summary>The text under the key; null when the value is not a JSON string; empty text when the key is absent.</summary>
    public static string? GetValue(string key)
    {
        string? value = "";
        if (m_data != null && m_data.TryGetValue(key, out var v))
            value = v.ValueKind == JsonValueKind.String ? v.GetString() : null;
        Log.Info(string.Format("LocalGameConfig : key : {0}, value {1}", key, value));
        return value;
    }

    public static void Reset()
    {
        m_data = new Dictionary<string, JsonElement>();
        storedName = DefaultStoredName;
    }
}
