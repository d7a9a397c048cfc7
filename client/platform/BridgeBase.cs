using System.Text.Json;
using Engine;
using Scripting;

namespace Client;

/// <summary>
/// What the three host bridges share: the "game.json" text, the parsed application and configuration tables,
/// and the relay of SDK answers to the scripts' "quarn_sdk.on_sdk_callback".
/// </summary>
public abstract class BridgeBase
{
    protected string configJson = "";
    protected Dictionary<string, object?>? appInfo, configInfo;
    LuaFunction? luaCallBack;

    /// <summary>Where the script callback is kept once found (the Android bridges share one).</summary>
    protected virtual ref LuaFunction? CallBackSlot => ref luaCallBack;

    public virtual void setConfigJson(string info) => configJson = info ?? "";

    public virtual string getConfig(string data = "")
    {
        Log.Info("getConfig");
        Log.Info("Read game.json :: " + configJson);
        return configJson;
    }

    /// <summary>The error line of a failed "game.json" parse (the fixed-answer bridges write the app-info one).</summary>
    protected virtual string ConfigError => "getJsonConfig Error";

    public Dictionary<string, object?>? getJsonConfig() => Parse("getJsonConfig", getConfig(""), ref configInfo, ConfigError);

    public virtual Dictionary<string, object?>? getAppJsonInfo() =>
        Parse("getAppJsonInfo", ((IBridge)this).getAppInfo(""), ref appInfo, "getAppJsonInfo Error");

    public void callBack(string data)
    {
        Log.Info("callBack201::" + SdkAnswer.Kind(data));
        ref var slot = ref CallBackSlot;
        if (slot == null || !slot.IsAlive) slot = LuaPort.GetLuaFun(LuaPort.quarn_sdk_on_sdk_callback);
        if (slot == null)
        {
            Log.Error("No luaCallBack function with " + LuaPort.quarn_sdk_on_sdk_callback);
            return;
        }
        try { slot.Call(data); }
        catch (LuaScriptException e) { Log.Error(e.Message); }
    }

    /// <summary>Parses a JSON object into a key-value table, kept once parsed; anything else answers null (and parses again next time).</summary>
    protected static Dictionary<string, object?>? Parse(string name, string text, ref Dictionary<string, object?>? stored, string error)
    {
        Log.Info(name);
        if (stored != null) return stored;
        var table = ParseObject(text);
        if (table == null)
        {
            Log.Error(error);
            return null;
        }
        foreach (var (k, v) in table) Log.Info(string.Format("info : {0}", $"[{k}, {v}]"));
        return stored = table;
    }

    /// <summary>A JSON object's members: strings, numbers (double), booleans, null; nested values as their JSON text.</summary>
    public static Dictionary<string, object?>? ParseObject(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return null;
            var table = new Dictionary<string, object?>();
            foreach (var p in doc.RootElement.EnumerateObject())
                table[p.Name] = p.Value.ValueKind switch
                {
                    JsonValueKind.String => p.Value.GetString(),
                    JsonValueKind.Number => p.Value.GetDouble(),
                    JsonValueKind.True => true,
                    JsonValueKind.False => false,
                    JsonValueKind.Null => null,
                    _ => p.Value.GetRawText(),
                };
            return table;
        }
        catch (JsonException) { return null; }
    }

    /// <summary>The text form of a table entry: empty for a missing entry, integral numbers without a fraction.</summary>
    public static string Text(IReadOnlyDictionary<string, object?>? table, string key) =>
        table != null && table.TryGetValue(key, out var v) ? TextOf(v) : "";

    public static string TextOf(object? v) => v switch
    {
        null => "",
        double d when d == Math.Floor(d) && Math.Abs(d) < 1e15 => ((long)d).ToString(System.Globalization.CultureInfo.InvariantCulture),
        IFormattable f => f.ToString(null, System.Globalization.CultureInfo.InvariantCulture),
        bool b => b ? "true" : "false",
        _ => v.ToString() ?? "",
    };
}
