/*
 * Follows the start-up dots from PrintDotManager to their three outlets: a form post to the
 * collector, the analytics SDK and the host's submitExtendData call. Device scripts the fake
 * host's answers and creates the bridge, and must run before a dot is printed. What leaves the
 * client is then read from the collector's posts, from LocalAnalytics or from the host's recorded
 * calls. Channel, sub-channel, build switch and the old-user mark decide which outlets are used.
 */
using System.Text.Json;
using Client;
using Engine;
using Tools.Servers;

namespace Client.Tests.Platform;

public class FunnelTests
{
    /// <summary>
    /// The order matters: the posted form is compared with this list as a sequence, not as a set.
    /// </summary>
    static readonly string[] FieldOrder =
    {
        "sdk_type", "platform", "system_version", "system_model", "system_brand", "phone_uuid", "app_name", "app_package",
        "app_version", "sdk_version", "ad_tracking_id", "install_time", "app_id", "main_channel", "sub_channel", "data_type",
        "time", "click_type", "user_name", "is_register", "user_id",
    };

    /// <summary>An Android device under SDK login whose "game.json" points at the collector.</summary>
    static BridgeControl Device(PlatformWorld w, string sdkUrl, string mainChannel = "qe-cn", string subChannel = "500210000")
    {
        // app_id is a JSON number here, yet the form must carry it as the text "1007".
        w.Host.Answers["sdk.getValue"] = JsonSerializer.Serialize(new Dictionary<string, object> { ["sdk_url"] = sdkUrl, ["app_id"] = 1007, ["main_channel"] = mainChannel });
        // Fields left out here, such as system_model, must still be posted, with an empty value.
        w.Host.Answers["sdk.getAppInfo"] = """{"sdk_type":"qelk","platform":"android","system_version":"14","phone_uuid":"u-1","app_version":"1.2.3","install_time":1700000000}""";
        w.Host.Answers["sdk.getMainChannel"] = mainChannel;
        w.Host.Answers["sdk.getSubChannel"] = subChannel;
        return w.Bridge(RuntimePlatform.Android, sdkLogin: true);
    }

    [Fact]
    public void A_dot_posts_the_21_fields_in_order_to_the_collector_once_per_run()
    {
        using var w = new PlatformWorld();
        using var collector = CollectorScope.Start();
        Device(w, collector.S.BaseUrl);
        // Fixes the clock so that the time field is known. The 900 milliseconds must be dropped,
        // not rounded up, which gives 1798488000.
        PrintDotQELK.UtcNow = () => new DateTime(2026, 12, 28, 20, 0, 0, 900, DateTimeKind.Utc);

        PrintDotManager.ins.PrintDot(EnumPrintDotType.START_GAME);
        // The second START_GAME is logged but not posted, so three calls make three log lines and
        // two posts.
        PrintDotManager.ins.PrintDot(EnumPrintDotType.START_GAME);
        PrintDotManager.ins.PrintDot(EnumPrintDotType.SHOW_LOADING_WINDOW);
        Assert.True(w.F.Host.StepUntil(() => w.Lines().Count(l => l == "isOk : True") >= 2, 3000, 10));
        // Frames beyond the second success would let an unwanted third post arrive.
        w.F.Host.Step(1f / 30, 5);

        Assert.Equal(2, collector.S.Posts.Count);
        Assert.All(collector.S.Posts, p => Assert.Equal("/dot", p.path));
        var form = collector.S.Posts[0].Form();
        Assert.Equal(FieldOrder, form.Select(f => f.Key));
        var v = form.ToDictionary(f => f.Key, f => f.Value);
        Assert.Equal(("qelk", "android", "14", "", "u-1", "1.2.3", "1700000000"), (v["sdk_type"], v["platform"], v["system_version"], v["system_model"], v["phone_uuid"], v["app_version"], v["install_time"]));
        Assert.Equal(("1007", "qe-cn", "500210000", "100", "1798488000"), (v["app_id"], v["main_channel"], v["sub_channel"], v["data_type"], v["time"]));
        Assert.Equal(("", "", "", ""), (v["click_type"], v["user_name"], v["is_register"], v["user_id"]));
        Assert.Equal("300", collector.S.Posts[1].Form().Single(f => f.Key == "data_type").Value);
        Assert.Equal(2, w.Lines().Count(l => l == "isOk : True"));
        Assert.Equal(3, w.Lines().Count(l => l.StartsWith("varn :: Print Dot : ")));
        Assert.Contains("varn :: Print Dot : show_loading_window", w.Lines());
    }

    [Fact]
    public void A_device_marked_old_user_sends_no_dot_but_logs_each()
    {
        using var w = new PlatformWorld();
        using var collector = CollectorScope.Start();
        PlayerPrefs.SetString(PrintDotManager.OldUserKey, "1");
        // This channel has analytics switched on for ordinary users, so the silence checked below
        // comes from the old-user mark and not from the channel.
        Device(w, collector.S.BaseUrl, mainChannel: "rix-cn");
        PrintDotManager.ins.PrintDot(EnumPrintDotType.START_GAME);
        PrintDotManager.ins.PrintDot(EnumPrintDotType.START_INIT_LUA);
        w.F.Host.Step(1f / 30, 20);
        Assert.False(PrintDotManager.ins.m_needDot);
        Assert.Empty(collector.S.Posts);
        // The new_device event is let through; the mark holds back the dots, not that event.
        Assert.DoesNotContain(((LocalAnalytics)ThinkDataManager.sdk).sent, e => e.name != "new_device");
        Assert.Equal(["varn :: Print Dot : start_game", "varn :: Print Dot : start_init_lua"], w.Lines().Where(l => l.StartsWith("varn :: Print Dot")));
    }

    [Fact]
    public void Without_sdk_url_no_collector_dot_is_made()
    {
        using var w = new PlatformWorld();
        var b = Device(w, "x");
        // Replaces the configuration Device supplied with one that has no sdk_url, leaving no
        // collector to post to.
        b.bridge!.setConfigJson("""{"app_id":1}""");
        PrintDotManager.ins.PrintDot(EnumPrintDotType.START_GAME);
        Assert.Empty(b.GameObject.GetComponentsInChildren<HttpPostWebRequest>(true)); // posts are made under the bridge
    }

    /// <summary>
    /// Either condition suffices: a listed channel with the switch off, or the switch on with an
    /// unlisted channel. Only the first case has neither.
    /// </summary>
    [Theory]
    [InlineData(false, "qe-cn", false)]
    [InlineData(false, "rix-cn", true)]
    [InlineData(false, "apel-tha", true)]
    [InlineData(true, "qe-cn", true)]
    public void Analytics_dots_follow_the_build_switch_or_the_channel_list(bool buildSwitch, string channel, bool analytics)
    {
        using var w = new PlatformWorld();
        GameVersion.isOpenShuShu = buildSwitch;
        Device(w, "http://127.0.0.1:9/", channel);
        PrintDotManager.ins.PrintDot(EnumPrintDotType.START_GAME);
        Assert.Equal(analytics, PrintDotManager.ins.m_needShuShuDot);
        Assert.Equal(analytics, ThinkDataManager.isCreate);
        var local = (LocalAnalytics)ThinkDataManager.sdk;
        Assert.Equal(analytics, local.sent.Any(e => e.name == "start_game"));
        // Pins the length of the channel list, so adding or removing a channel means changing this
        // number too.
        Assert.Equal(16, PrintDotManager.ShuShuChannels.Length);
    }

    /// <summary>
    /// Both parts must match: the channel apel-tha and one of the sub-channels 500210000 or
    /// 500220000. The last case has a good sub-channel under the wrong channel.
    /// </summary>
    [Theory]
    [InlineData("apel-tha", "500210000", true)]
    [InlineData("apel-tha", "500220000", true)]
    [InlineData("apel-tha", "500230000", false)]
    [InlineData("rix-cn", "500210000", false)]
    public void Role_actions_reach_the_SDK_only_for_the_one_channel(string channel, string sub, bool sent)
    {
        using var w = new PlatformWorld();
        Device(w, "http://127.0.0.1:9/", channel, sub);
        // Creating the bridge already makes host calls; they are cleared so that only those of the
        // action are examined.
        w.Host.Calls.Clear();
        // With null the report data comes filled with defaults, such as role_level "1" and age
        // "0", which are checked below.
        var data = PrintDotQELK.GetReportData(null);
        data["custom_event_name"] = "load_resource";
        PrintDotManager.ins.PrintApelAction(24, data);
        var calls = w.Host.Calls.Where(c => c.method == "submitExtendData").ToList();
        Assert.Equal(sent ? 1 : 0, calls.Count);
        if (!sent) return;
        var root = JsonDocument.Parse((string)calls[0].args[0]!).RootElement;
        Assert.Equal(JsonValueKind.Number, root.GetProperty("data_type").ValueKind);
        Assert.Equal(24, root.GetProperty("data_type").GetInt32());
        Assert.Equal(("0", "{}", "1", "1", "load_resource"), (root.GetProperty("age").GetString(), root.GetProperty("extras_params").GetString(),
            root.GetProperty("role_level").GetString(), root.GetProperty("server_id").GetString(), root.GetProperty("custom_event_name").GetString()));
        Assert.Equal(33, root.EnumerateObject().Count());
        // Skipping one member relies on data_type being written first: it is the sole number, and
        // the other 32 members are strings.
        Assert.All(root.EnumerateObject().Skip(1), m => Assert.Equal(JsonValueKind.String, m.Value.ValueKind));
    }

    [Fact]
    public void Unix_time_stamps_drop_fractions_and_convert_local_time_first()
    {
        // 999 milliseconds past the epoch is still second 0.
        Assert.Equal(0L, PrintDotQELK.ConvertUnixTimeStamp(new DateTime(1970, 1, 1, 0, 0, 0, 999, DateTimeKind.Utc)));
        var local = new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Local);
        // The expected value is computed from the same local time, so the check holds in whatever
        // time zone the machine uses.
        Assert.Equal(new DateTimeOffset(local).ToUnixTimeSeconds(), PrintDotQELK.ConvertUnixTimeStamp(local));
    }

    [Fact]
    public void The_hot_updates_load_actions_carry_their_event_name()
    {
        using var w = new PlatformWorld();
        Device(w, "http://127.0.0.1:9/", "apel-tha", "500220000");
        w.Host.Calls.Clear();
        // PrintLoadAction takes just the event name; the checks below show that it sends action
        // number 24 itself, one call per name and in call order.
        foreach (var name in new[] { "load_resource", "load_loading", "load_finish" }) PrintDotManager.ins.PrintLoadAction(name);
        var sent = w.Host.Calls.Where(c => c.method == "submitExtendData")
            .Select(c => JsonDocument.Parse((string)c.args[0]!).RootElement).ToList();
        Assert.Equal(["load_resource", "load_loading", "load_finish"], sent.Select(r => r.GetProperty("custom_event_name").GetString()));
        Assert.All(sent, r => Assert.Equal(24, r.GetProperty("data_type").GetInt32()));
    }
}
