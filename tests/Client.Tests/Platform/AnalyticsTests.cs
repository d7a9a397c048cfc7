/*
 * Checks the analytics service from channel choice to recorded event: which app id and collector a
 * channel gets, when the service starts, and which properties an event carries. Events end up in
 * the sent list of LocalAnalytics, which the tests read back through ThinkDataManager.sdk.
 * PlatformWorld supplies the surroundings for tests without scripts; ScriptState loads Lua code
 * whose LuaPort functions supply the player's values. Settings and login state live in statics, so
 * a test creates its fixture first and sets them afterwards, before the call that reads them.
 */
using Client;
using Engine;

namespace Client.Tests.Platform;

public class AnalyticsTests
{
    /// <summary>
    /// The key "rix" serves both rix-cn and rix-uwp in the channel test, while "qe-cn" and
    /// "apel-tha" are listed under the full channel name.
    /// </summary>
    static PlatformSettings Settings() => PlatformSettings.Parse("""
        {"analyticsChinaCollector":"https://cn.collector.test/","analyticsSeaCollector":"https://sea.collector.test/",
         "analyticsAppIds":{"rix":"r1","qe-cn":"q1","apel-tha":"a1"}}
        """);

    [Fact]
    public void The_service_starts_once_with_the_first_channels_target_and_records_the_first_launch()
    {
        using var w = new PlatformWorld();
        PlatformSettings.Current = Settings();
        ThinkDataManager.CreateInstrance("gm", "");
        // This second call must change nothing: had it taken effect, the app id would be r1 and
        // not debug-appid, and a second ThinkDataManager object could appear under the common
        // object.
        ThinkDataManager.CreateInstrance("rix-cn", "");
        var sdk = (LocalAnalytics)ThinkDataManager.sdk;
        Assert.Equal(("debug-appid", "https://cn.collector.test"), (sdk.appId, sdk.serverUrl));
        Assert.True(sdk.started && sdk.autoTrack);
        Assert.Equal(sdk.GetDeviceId(), sdk.distinctId);
        Assert.Equal(ThinkDataManager.GetDeviceId(), sdk.distinctId);
        Assert.Equal(["new_device"], sdk.sent.Select(e => e.name));
        var common = GameVars.getCommonObj().Transform;
        Assert.Single(Enumerable.Range(0, common.ChildCount), i => common.GetChild(i).GameObject.Name == "ThinkDataManager");
    }

    /// <summary>
    /// Two rows are easy to confuse: kuon-cn has no app id in the settings and gets an empty one
    /// with the China collector, while zirk-tw falls back to the whole debug target, whose address
    /// has no closing slash.
    /// </summary>
    [Theory]
    [InlineData("rix-cn", "r1", "https://cn.collector.test/")]
    [InlineData("rix-uwp", "r1", "https://cn.collector.test/")]
    [InlineData("qe-cn", "q1", "https://cn.collector.test/")]
    [InlineData("kuon-cn", "", "https://cn.collector.test/")]
    [InlineData("apel-tha", "a1", "https://sea.collector.test/")]
    [InlineData("zirk-tw", "debug-appid", "https://cn.collector.test")]
    public void Each_channel_has_its_app_id_and_collector(string channel, string appId, string url) =>
        Assert.Equal((appId, url), ThinkDataManager.ChannelTarget(channel, Settings()));

    [Fact]
    public void The_first_launch_event_is_sent_once_per_device()
    {
        using var w = new PlatformWorld();
        ThinkDataManager.CreateInstrance("gm", "");
        ClientRuntime.Reset(); // the next run on this device
        ThinkDataManager.CreateInstrance("gm", "");
        // The list belongs to the service started after the reset, so its being empty shows that
        // the first-launch mark outlives the reset.
        Assert.Empty(((LocalAnalytics)ThinkDataManager.sdk).sent);
    }

    [Fact]
    public void Events_before_the_start_are_dropped_with_a_warning_and_later_ones_are_recorded()
    {
        using var w = new PlatformWorld();
        // No service exists yet, so the event is lost rather than kept for later: "early" is
        // missing from the names compared below.
        ThinkDataManager.SendThinkingAnalyticsEvent("early", true);
        Assert.Contains("SendThinkingAnalyticsEvent with not instance!!", w.Lines());
        ThinkDataManager.CreateInstrance("gm", "");
        var sdk = (LocalAnalytics)ThinkDataManager.sdk;
        ThinkDataManager.SendThinkingAnalyticsEvent("plain", false);
        ThinkDataManager.SendThinkingAnalyticsEvent("with", new Dictionary<string, object?> { ["k"] = 3 }, true);
        Assert.Equal(["new_device", "plain", "with"], sdk.sent.Select(e => e.name));
        // Index 2 is "with", because new_device takes index 0 and "plain" index 1.
        Assert.Equal(3, sdk.sent[2].properties["k"]);
        // The number in the log line follows the flag: false is logged as 2, true as 1.
        Assert.Contains("SendThinkingAnalyticsEvent 2 : plain", w.Lines());
        Assert.Contains("SendThinkingAnalyticsEvent 1 : with", w.Lines());
    }

    [Fact]
    public void Dot_names_are_lower_case_and_an_unknown_dot_is_an_error()
    {
        using var w = new PlatformWorld();
        Assert.Equal("start_update_assets_50", ThinkDataManager.GetDotName(EnumPrintDotType.START_UPDATE_ASSETS_50));
        // The cast gives a value outside the enum; the lookup returns the error text as the name
        // and also logs it.
        Assert.Equal("没找到dot变量", ThinkDataManager.GetDotName((EnumPrintDotType)12345));
        Assert.Contains("没找到dot变量", w.Lines());
    }

    [Fact]
    public void Before_login_every_event_carries_an_empty_role_and_zeros()
    {
        using var w = new PlatformWorld();
        var p = new MorvoThinkDataDynamicProp().GetDynamicSuperProperties();
        Assert.False(p.ContainsKey("user_id"));
        Assert.Equal("", p["role_name"]);
        foreach (var key in new[] { "server_id", "role_current_level", "role_current_grade", "role_current_diamond", "role_current_binddiamond",
            "role_current_goldcoin", "role_current_silvercoin", "role_current_title" })
            Assert.Equal(0, p[key]);
        Assert.Equal(("", "gm", ""), (p["register_sub_channel"], p["main_channel"], p["sub_channel"]));
        // Compares the order of the keys as well as their names, so adding or moving a property
        // means changing this list.
        Assert.Equal(["role_name", "server_id", "role_current_level", "role_current_grade", "role_current_diamond", "role_current_binddiamond",
            "role_current_goldcoin", "role_current_silvercoin", "role_current_title", "register_sub_channel", "main_channel", "sub_channel"], p.Keys);
    }

    /// <summary>
    /// The values cover the conversions: a plain number, one too large for 32 bits, a number held
    /// as text and a fraction. The title is left out on purpose, to act as a missing value. An
    /// account of "fail" makes the id function raise an error.
    /// </summary>
    const string Ports = """
        values = { level = 52, total_grade = 123456789012, yuanbao = "300", bangyuan = 4.9, jinbi = 7, yinbi = 8 }
        account = 9001
        function LuaPort_GetAccountId() if account == "fail" then error("no account") end return account end
        function LuaPort_GetPlayerValue(k) return values[k] end
        function LuaPort_GetPlayerSDKSubChannel() return "500210000" end
        """;

    [Fact]
    public void After_login_the_role_values_come_from_the_scripts_as_64_bit_numbers()
    {
        using var s = new ScriptState(Ports);
        var player = GameDataManager.Inst.playerBaseData;
        // Role values are expected from here on; before login the same properties are empty or
        // zero.
        player.isLoginIn = true;
        player.name = "艾琳";
        player.srcServerID = 7;
        ThinkDataManager.CreateInstrance("gm", "");
        ThinkDataManager.SendThinkingAnalyticsEvent("after_login", true);
        var p = ((LocalAnalytics)ThinkDataManager.sdk).sent[^1].properties;
        Assert.Equal(9001, p["user_id"]);
        Assert.Equal(("艾琳", (object)7u), (p["role_name"], p["server_id"]));
        Assert.Equal(52L, p["role_current_level"]);
        Assert.Equal(123456789012L, p["role_current_grade"]);
        Assert.Equal(300L, p["role_current_diamond"]);
        // 4.9 loses its fraction and becomes 4, not 5; likewise the text "300" above arrives as
        // the number 300.
        Assert.Equal(4L, p["role_current_binddiamond"]);
        Assert.Equal(0L, p["role_current_title"]); // a missing value
        Assert.Equal("500210000", p["register_sub_channel"]);
    }

    [Theory]
    [InlineData("0")]
    [InlineData("-3")]
    [InlineData("'fail'")]
    [InlineData("nil")]
    public void An_account_id_of_0_or_less_or_a_failing_one_leaves_user_id_out(string account)
    {
        // The appended line runs after the Ports script and so replaces the account 9001; nil
        // stands for a function that returns no id.
        using var s = new ScriptState(Ports + "\naccount = " + account);
        Assert.False(new MorvoThinkDataDynamicProp().GetDynamicSuperProperties().ContainsKey("user_id"));
    }

    [Fact]
    public void Scripts_without_the_player_ports_give_empty_values_and_no_failure()
    {
        using var s = new ScriptState("-- no ports");
        GameDataManager.Inst.playerBaseData.isLoginIn = true;
        var p = new MorvoThinkDataDynamicProp().GetDynamicSuperProperties();
        Assert.Equal((0L, ""), (p["role_current_level"], p["register_sub_channel"]));
        var report = PrintDotQELK.GetReportData("{\"k\":1}");
        // The report keeps the missing level as null; the default "1" is put in when ActionRecord
        // writes the text.
        Assert.Null(report["role_level"]);
        Assert.Contains("\"role_level\":\"1\"", PrintDotQELK.ActionRecord(24, report)); // a missing value takes the default
    }
}
