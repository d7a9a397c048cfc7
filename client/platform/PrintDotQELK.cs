/*
 * Reports start-up steps to a collector and role actions to the host SDK. PrintDot fills a form
 * from the bridge's app info and configuration and puts it in a static queue; SendNext posts the
 * front entry, and its answer removes it and starts the next. PrintAction skips the queue:
 * ActionRecord turns the data into JSON, which goes straight to the bridge. GetReportData prepares
 * the role values for such a record.
 */
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using Engine;

namespace Client;

/// <summary>The own collector's dots (a 21-field form post to "game.json"'s "sdk_url" + "dot") and role actions to the host SDK.</summary>
public static class PrintDotQELK
{
    public static bool openLog;
    /// <summary>The current UTC time (replaceable).</summary>
    public static Func<DateTime> UtcNow = SystemUtcNow;
    /// <summary>
    /// A named method, so PlatformServices.Reset can put the default clock back after a
    /// replacement.
    /// </summary>
    internal static DateTime SystemUtcNow() => DateTime.UtcNow;

    /// <summary>
    /// Each name is both the key read from the app info and the form field sent. These twelve and
    /// the nine added in PrintDot make the 21 fields.
    /// </summary>
    static readonly string[] AppFields =
    {
        "sdk_type", "platform", "system_version", "system_model", "system_brand", "phone_uuid",
        "app_name", "app_package", "app_version", "sdk_version", "ad_tracking_id", "install_time",
    };

    /// <summary>Role action members in the order they are sent, with their defaults (null: the current Unix time).</summary>
    static readonly (string name, string? fallback)[] ActionMembers =
    {
        ("age", "0"), ("extras_params", "{}"), ("money", "0"), ("party_id", "0"), ("party_name", ""), ("pro", ""),
        ("role_create_time", null), ("role_id", "0"), ("role_level", "1"), ("role_name", ""), ("server_id", "1"),
        ("server_name", ""), ("sex", ""), ("vip_level", "0"), ("main_task_id", "0"), ("daily_online_time", "0"),
        ("total_online_time", "0"), ("first_recharge_amount", "0"),
        ("first_recharge_time", "0"), ("open_name", ""), ("consume_total_amount", "0"), ("consume_item_name", ""),
        ("consume_item_count", "0"), ("consume_item_typeid", "0"), ("order_id", ""), ("price", "0"), ("currency", ""),
        ("custom_event_name", ""), ("product_id", ""), ("order_time", ""), ("total_recharge", "0"), ("total_grade", "0"),
    };

    /// <summary>Player values the role part takes from the scripts: member ← value name.</summary>
    static readonly (string member, string value)[] RoleValues =
    {
        ("money", "yuanbao"), ("party_id", "faction_id"), ("party_name", "faction_name"), ("pro", "pro"),
        ("role_create_time", "create_time"), ("role_id", "id"), ("role_level", "level"), ("role_name", "name"),
        ("server_id", "srcServerID"), ("server_name", "serverName"), ("sex", "sex"), ("vip_level", "vip_level"),
    };

    public static void PrintDot(EnumPrintDotType dotType)
    {
        var bridge = BridgeControl.Instance?.bridge;
        if (bridge == null || !GameVersion.isUseSdkLogin) return;
        var app = bridge.getAppJsonInfo();
        var config = bridge.getJsonConfig();
        if (app == null || config == null || !config.ContainsKey("sdk_url"))
        {
            if (openLog) Log.Info("PrintDotQELK: no app info or no sdk_url");
            return;
        }
        // The parts are joined without a separator, so "sdk_url" needs its own trailing slash:
        // "base/" gives "base/dot", but "base" gives "basedot".
        var url = BridgeBase.Text(config, "sdk_url") + "dot";
        var post = HttpPostWebRequest.CreatePost();
        foreach (var f in AppFields) post.AddPOSTValue(f, BridgeBase.Text(app, f));
        post.AddPOSTValue("app_id", BridgeBase.Text(config, "app_id"));
        post.AddPOSTValue("main_channel", BridgeBase.Text(config, "main_channel"));
        post.AddPOSTValue("sub_channel", bridge.getSubChannel("") ?? "");
        post.AddPOSTValue("data_type", ((int)dotType).ToString(CultureInfo.InvariantCulture));
        // Taken when the dot is made, so time spent waiting in the queue does not shift it.
        post.AddPOSTValue("time", ConvertUnixTimeStamp(UtcNow()).ToString(CultureInfo.InvariantCulture));
        // Empty fields still go out as "click_type=" and so on, which keeps the form's field set
        // constant.
        post.AddPOSTValue("click_type", "");
        post.AddPOSTValue("user_name", "");
        post.AddPOSTValue("is_register", "");
        post.AddPOSTValue("user_id", "");
        if (openLog) Log.Info("PrintDotQELK: " + url + " " + (int)dotType);
        queue.Enqueue((post, url));
        // A count of 1 means no earlier dot is pending. Otherwise the answer to the dot in front
        // starts the following one.
        if (queue.Count == 1) SendNext();
    }

    // Dots go one at a time so the collector receives them in the order of the start-up steps.
    static readonly Queue<(HttpPostWebRequest post, string url)> queue = new();

    /// <summary>
    /// The front post is only peeked at and stays queued until its answer, which is what lets
    /// PrintDot tell from the count whether sending is under way.
    /// </summary>
    static void SendNext()
    {
        while (queue.Count > 0 && !queue.Peek().post.IsAlive) queue.Dequeue();
        if (queue.Count == 0) return;
        var (post, url) = queue.Peek();
        // The answer comes once, after a success or the third failed attempt. Either way the dot
        // leaves the queue, so a failure delays later dots but does not block them.
        post.SendRequest(url, (ok, _) =>
        {
            Log.Info(string.Format("isOk : {0}", ok));
            // Reset may have cleared the queue while the post was under way; the comparison keeps
            // a late answer from removing another dot's entry.
            if (queue.Count > 0 && queue.Peek().post == post) queue.Dequeue();
            SendNext();
        });
    }

    internal static void Reset() => queue.Clear();

    /// <summary>One role action as a JSON record to the host SDK's "submitExtendData".</summary>
    public static void PrintAction(int actionType, IReadOnlyDictionary<string, object?>? data)
    {
        var bridge = BridgeControl.Instance?.bridge;
        if (bridge == null) return;
        bridge.submitExtendData(ActionRecord(actionType, data));
    }

    public static void PrintAction(int actionType, Scripting.LuaTable? data) => PrintAction(actionType, ScriptTables.ToDictionary(data));

    public static string ActionRecord(int actionType, IReadOnlyDictionary<string, object?>? data)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteNumber("data_type", actionType);
            // The table drives the record, not the data: every listed member is written, and data
            // keys outside the table are ignored.
            foreach (var (name, fallback) in ActionMembers)
            {
                // A null value counts as missing. Without data, "role_level" becomes "1" and
                // "role_create_time" the current Unix seconds. All members are written as strings;
                // only "data_type" is a number.
                var value = data != null && data.TryGetValue(name, out var v) && v != null ? BridgeBase.TextOf(v)
                    : fallback ?? ConvertUnixTimeStamp(UtcNow()).ToString(CultureInfo.InvariantCulture);
                w.WriteString(name, value);
            }
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>The role part of an action record: age and extras, and the player's values once logged in.</summary>
    public static Dictionary<string, object?> GetReportData(string? extras_params)
    {
        var data = new Dictionary<string, object?> { ["age"] = "0", ["extras_params"] = extras_params ?? "{}" };
        // Before login only the two members above are returned, and ActionRecord fills the others
        // with their defaults.
        if (!GameDataManager.Inst.playerBaseData.isLoginIn) return data;
        foreach (var (member, value) in RoleValues) data[member] = ScriptPlayer.Value(value);
        return data;
    }

    /// <summary>Whole seconds since 1970-01-01 00:00 UTC (the time converted to UTC first), fractions dropped.</summary>
    public static long ConvertUnixTimeStamp(DateTime time) =>
        (long)(time.ToUniversalTime() - DateTime.UnixEpoch).TotalSeconds;
}
