/*
 * Checks what the platform bridges answer and which host calls they make. PlatformWorld supplies a
 * host that records each call with target, method and arguments and returns what a test puts into
 * Answers; it also gives access to the log lines and the application's quit flag. Most tests get
 * an Android bridge from the helper below, run operations on it and compare the recorded calls.
 * The rest cover the gallery origin, the game's JSON config, and the iOS and WebGL bridges, which
 * are constructed directly.
 */
using Client;

namespace Client.Tests.Platform;

public class HostBridgeTests
{
    /// <summary>
    /// The activity flag is set before the bridge is made, and the calls recorded during creation
    /// are cleared, so a test sees only the calls it causes. The caller owns the returned world and
    /// disposes it.
    /// </summary>
    static (PlatformWorld w, IBridge b) Android(bool sdkLogin, bool activity = true)
    {
        var w = new PlatformWorld();
        w.Host.HasActivity = activity;
        var b = w.Bridge(RuntimePlatform.Android, sdkLogin).bridge!;
        w.Host.Calls.Clear();
        return (w, b);
    }

    [Fact]
    public void Without_the_SDK_helper_SDK_operations_answer_defaults_and_call_nothing()
    {
        var (w, b) = Android(sdkLogin: false);
        using (w)
        {
            // The defaults are not uniform: the main channel is "gm" and the app id -1, while the
            // other texts are empty and the flags false.
            Assert.Equal("gm", b.getMainChannel());
            Assert.Equal(-1, b.getAppID());
            Assert.Equal("", b.getValue("has_show_exit_dialog"));
            Assert.Equal("", b.getSubChannel());
            Assert.Equal("", b.getUserID());
            Assert.Equal("", b.getAppInfo());
            Assert.False(b.isInitSDK());
            Assert.False(b.isLogined());
            Assert.False(b.isFunctionSupported(3));
            // These operations return nothing, so the empty call list below is the only sign that
            // they did not reach the host.
            b.login("{}"); b.deal("{}"); b.callOtherFunction(2, "x"); b.submitExtendData("{}"); b.setOnCallbackInfo("o", "f");
            Assert.Empty(w.Host.Calls);
            Assert.DoesNotContain(w.Host.Calls, c => c.target == "sdk");
        }
    }

    [Fact]
    public void Device_operations_work_through_the_activity_and_the_game_helper_without_SDK_login()
    {
        var (w, b) = Android(sdkLogin: false);
        using (w)
        {
            b.copyText("abc");
            b.savePicture("/tmp/p.png", "saved");
            b.applyPermission("mic");
            b.checkPermissionsRejectState("mic");
            b.openGallery();
            b.takePhoto();
            // The names are compared in order, so this list must follow the calls above. Copying
            // and saving go to the game helper, the other four to the activity itself.
            Assert.Equal(["game.copyTextToClipboard", "game.savePicture", "activity.requestPermissions",
                "activity.checkPermissionsRejectState", "activity.openGallery", "activity.takePhoto"], w.Host.Names());
            // The game helper gets the activity as its first argument, ahead of the operation's
            // own values.
            Assert.Equal("activity", w.Host.Calls[0].args[0]!.ToString());
            Assert.Equal("abc", w.Host.Calls[0].args[1]);
            Assert.Equal(["activity", "/tmp/p.png", "saved"], w.Host.Calls[1].args.Select(a => a!.ToString()));
            Assert.Equal(false, w.Host.Calls[4].args[0]); // no request origin set
        }
    }

    /// <summary>
    /// Each row holds the host method's name, the operation to run and the arguments the host must
    /// receive. The rows that pass "ignored" expect an empty list: the bridge drops that parameter.
    /// </summary>
    public static TheoryData<string, Action<IBridge>, object?[]> SdkCalls => new()
    {
        { "login", b => b.login("L"), ["L"] },
        { "logout", b => b.logout("O"), ["O"] },
        { "switchAccount", b => b.switchAccount("S"), ["S"] },
        { "exit", b => b.exit("E"), ["E"] },
        { "deal", b => b.deal("D"), ["D"] },
        { "share", b => b.share("H"), ["H"] },
        { "callOtherFunction", b => b.callOtherFunction(7, "C"), [7, "C"] },
        { "submitExtendData", b => b.submitExtendData("X"), ["X"] },
        { "setOnCallbackInfo", b => b.setOnCallbackInfo("obj", "fn"), ["obj", "fn"] },
        { "getValue", b => b.getValue("k"), ["k"] },
        { "getAppInfo", b => b.getAppInfo("ignored"), [] },
        { "getMainChannel", b => b.getMainChannel("ignored"), [] },
        { "getAppID", b => b.getAppID("ignored"), [] },
        { "isFunctionSupported", b => b.isFunctionSupported(4), [4] },
    };

    [Theory, MemberData(nameof(SdkCalls))]
    public void Under_SDK_login_each_SDK_operation_calls_the_SDK_helper_with_its_arguments(string method, Action<IBridge> op, object?[] args)
    {
        var (w, b) = Android(sdkLogin: true);
        using (w)
        {
            op(b);
            // Exactly one call may be recorded, so an operation that first asked the host
            // something else would fail here.
            var call = Assert.Single(w.Host.Calls);
            Assert.Equal(("sdk", method), (call.target, call.method));
            Assert.Equal(args, call.args);
        }
    }

    [Fact]
    public void SDK_answers_come_from_the_host()
    {
        var (w, b) = Android(sdkLogin: true);
        using (w)
        {
            // Answers are keyed "target.method" and are set after the bridge was made, so the
            // bridge has to ask the host at the time of the call.
            w.Host.Answers["sdk.getMainChannel"] = "apel-tha";
            w.Host.Answers["sdk.getAppID"] = 42;
            w.Host.Answers["sdk.isLogined"] = true;
            Assert.Equal(("apel-tha", 42, true), (b.getMainChannel(), b.getAppID(), b.isLogined()));
        }
    }

    /// <summary>
    /// The SDK's exit needs both the sdkQuit argument and SDK login, so lacking either one leads to
    /// killAppProcess on the activity. In the last row there is neither login nor activity, and the
    /// engine is asked to quit.
    /// </summary>
    [Theory]
    [InlineData(true, true, true, "sdk.exit")]
    [InlineData(false, true, true, "activity.killAppProcess")]
    [InlineData(true, false, true, "activity.killAppProcess")]
    [InlineData(true, false, false, "")]
    public void Quit_takes_the_SDK_exit_else_the_process_kill_else_the_engine(bool sdkQuit, bool sdkLogin, bool activity, string hostCall)
    {
        var (w, b) = Android(sdkLogin, activity);
        using (w)
        {
            b.quit(sdkQuit);
            Assert.Equal(hostCall == "" ? [] : new List<string> { hostCall }, w.Host.Names());
            // The engine's quit is requested only when no host call was made, never in addition to
            // one.
            Assert.Equal(hostCall == "", w.App.IsQuitRequested);
        }
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    public void The_gallery_flag_is_true_only_for_origin_1(int from, bool flag)
    {
        using var w = new PlatformWorld();
        var control = w.Bridge(RuntimePlatform.Android);
        control.OpenGallery(from);
        // Calls made while the bridge was created are not cleared here, so the call is picked by
        // its method name.
        Assert.Equal(flag, w.Host.Calls.Single(c => c.method == "openGallery").args[0]);
    }

    [Theory]
    [InlineData("")]
    [InlineData("[1,2]")]
    [InlineData("{broken")]
    public void A_game_json_that_is_no_object_answers_none_each_time_with_an_error_each_time(string json)
    {
        var (w, b) = Android(sdkLogin: false);
        using (w)
        {
            b.setConfigJson(json);
            Assert.Null(b.getJsonConfig());
            Assert.Null(b.getJsonConfig());
            // Two requests give two error lines, so a failed parse is not remembered and the text
            // is tried again each time.
            Assert.Equal(2, w.Lines().Count(l => l == "getJsonConfig Error"));
            b.setConfigJson("""{"sdk_url":"http://h/","app_id":12}""");
            // The JSON number 12 comes back as a double, hence 12.0.
            Assert.Equal(12.0, b.getJsonConfig()!["app_id"]); // parsed again, then kept
            // Once a parse has succeeded its result stays: the later "{}" does not replace it, and
            // sdk_url is still found.
            b.setConfigJson("{}");
            Assert.Equal("http://h/", b.getJsonConfig()!["sdk_url"]);
        }
    }

    [Fact]
    public void The_fixed_answer_bridges_answer_as_listed()
    {
        // The bridges below are not made by this world; it is needed for the log lines and the
        // quit flag.
        using var w = new PlatformWorld();
        IBridge ios = new IOSBrige(), web = new WebGLBrige();
        foreach (var b in new[] { ios, web })
        {
            Assert.Equal(("", "", "", "", ""), (b.getValue("k"), b.getAppInfo(), b.getUserID(), b.getSubChannel(), b.getMainChannel()));
            Assert.Equal((false, false, false, false), (b.isInitSDK(), b.isLogined(), b.isFunctionSupported(1), b.checkPermissionsRejectState("p")));
            Assert.True(b.checkPermission("p"));
            // Here the app id is 0, unlike the -1 of the Android bridge without SDK login.
            Assert.Equal(0, b.getAppID());
            Assert.Null(b.getAppJsonInfo());
            b.setConfigJson("""{"main_channel":"qe-cn"}""");
            Assert.Equal("qe-cn", b.getJsonConfig()!["main_channel"]);
        }
        Assert.Equal((0, -1), (ios.getSdkVersion(), web.getSdkVersion()));
        // On WebGL these operations leave a log line. Lines are compared whole, so the one for
        // callOtherFunction holds the number 9 but not the text "x".
        web.deal("D1");
        web.callOtherFunction(9, "x");
        Assert.Contains("WebGLBrige.deal :: D1", w.Lines());
        Assert.Contains("WebGLBrige.callOtherFunction :: 9", w.Lines());
        Assert.Equal(("", ""), (((WebGLBrige)web).getAppTag(), ((WebGLBrige)web).getCodeVersionUrl()));
        Assert.True(WebGLBrige.IsIosFirstTouched());
        // The iOS bridge quits through the engine even when sdkQuit is false.
        ios.quit(false);
        Assert.True(w.App.IsQuitRequested);
    }
}
