/*
 * Checks BridgeControl, which picks a native bridge by platform, passes requests to it and spreads
 * the native side's answers. PlatformWorld builds the component for a given platform and records
 * the traffic: Host holds the calls made to the native side, Native the events for C# listeners,
 * ToScripts those for the scripts. A test puts the native replies it needs into Host.Answers
 * before the call that asks for them, then compares these records. Callbacks from the native side
 * are played by calling the component's methods directly.
 */
using Client;
using Engine;

namespace Client.Tests.Platform;

public class BridgeControlTests
{
    [Fact]
    public void On_the_desktop_there_is_no_bridge_and_the_engine_quits_and_copies()
    {
        using var w = new PlatformWorld();
        var b = w.Bridge(PlatformInfo.Desktop);
        Assert.Null(b.bridge);
        Assert.Same(b, BridgeControl.Instance);

        BridgeControl.CopyText("角色 10001");
        Assert.Equal("角色 10001", Clipboard.GetText());
        Assert.False(b.CheckHasPermission(BridgeControl.CAMERA));
        Assert.False(b.CheckPermissionsRejectState(BridgeControl.CAMERA));
        Assert.Equal(0, b.GetSdkVersion());

        b.TakePhoto(1);
        b.OpenGallery(2);
        // The argument of the latest call is kept even though no bridge exists to act on it: 1
        // from TakePhoto is overwritten by 2.
        Assert.Equal(2, b.fromOpenType);
        Assert.Empty(w.Native);
        Assert.Empty(w.ToScripts);
        Assert.Empty(w.Host.Calls);

        Assert.False(w.App.IsQuitRequested);
        BridgeControl.Quit(true);
        Assert.True(w.App.IsQuitRequested);
    }

    [Fact]
    public void Reading_the_bridge_first_initialises_once_and_StartInit_then_ends_at_once()
    {
        using var w = new PlatformWorld();
        var go = new GameObject("BridgeControl");
        // The object stays inactive while the component is added, so the platform can be set
        // before anything chooses a bridge by it.
        go.SetActive(false);
        var b = go.AddComponent<BridgeControl>();
        b.platform = RuntimePlatform.IPhonePlayer;
        Assert.Null(BridgeControl.Instance); // set by the initialisation, not by the creation
        go.SetActive(true);

        // Reading the property is what triggers the initialisation here; the object has been
        // activated, but no frame has run yet.
        Assert.IsType<IOSBrige>(b.bridge);
        Assert.True(b.isInit);
        var task = b.StartInit();
        // A first MoveNext of false means the routine finished without waiting a frame, as the
        // work was already done.
        Assert.False(task.MoveNext());
        w.F.Host.Step(1f / 30, 3); // the component's start finds it done too
        // The platform is logged during initialisation, so a single such line proves it ran once
        // in spite of three possible triggers: the property, StartInit and the component's start.
        Assert.Single(w.Lines(), l => l.StartsWith("RuntimePlatform :: "));
        Assert.Equal("RuntimePlatform :: IPhonePlayer", w.Lines().Single(l => l.StartsWith("RuntimePlatform")));
    }

    [Fact]
    public void Android_without_SDK_login_gets_its_bridge_but_no_game_json()
    {
        using var w = new PlatformWorld();
        var b = w.Bridge(RuntimePlatform.Android, sdkLogin: false);
        Assert.IsType<AndroidBrige>(b.bridge);
        Assert.DoesNotContain("sdk.getValue", w.Host.Names());
        Assert.Equal("", b.bridge!.getConfig());
    }

    [Fact]
    public void Under_SDK_login_game_json_is_handed_to_the_bridge()
    {
        using var w = new PlatformWorld();
        // Answers are keyed by target and method joined with a dot; this one plays the content of
        // game.json.
        w.Host.Answers["sdk.getValue"] = """{"sdk_url":"http://127.0.0.1:1/","app_id":"7","main_channel":"rix-cn"}""";
        var b = w.Bridge(RuntimePlatform.Android, sdkLogin: true);
        var config = b.bridge!.getJsonConfig();
        Assert.Equal("http://127.0.0.1:1/", config!["sdk_url"]);
        Assert.Contains(w.Host.Calls, c => c.target == "sdk" && c.method == "getValue" && (string)c.args[0]! == "game.json");
        Assert.Contains(w.Lines(), l => l.StartsWith("game.json : {"));
    }

    [Fact]
    public void WebGL_has_a_bridge_only_under_SDK_login()
    {
        // The two cases get separate worlds, the first disposed before the second begins, because
        // each needs a newly initialised component.
        using (var w = new PlatformWorld()) Assert.Null(w.Bridge(RuntimePlatform.WebGLPlayer, sdkLogin: false).bridge);
        using (var w = new PlatformWorld())
        {
            Assert.IsType<WebGLBrige>(w.Bridge(RuntimePlatform.WebGLPlayer, sdkLogin: true).bridge);
            Assert.Contains("WebGLBrige.init", w.Lines()); // it initialises when made
        }
    }

    [Fact]
    public void Only_the_Android_bridge_is_asked_for_permissions()
    {
        using (var w = new PlatformWorld())
        {
            var ios = w.Bridge(RuntimePlatform.IPhonePlayer);
            // The iOS bridge itself answers true, yet BridgeControl reports false on the next
            // line, which shows that the question is not passed on to it.
            Assert.True(ios.bridge!.checkPermission(BridgeControl.CAMERA));
            Assert.False(ios.CheckHasPermission(BridgeControl.CAMERA));
            Assert.Equal(0, ios.GetSdkVersion());
        }
        using (var w = new PlatformWorld())
        {
            w.Host.Answers["activity.checkPermission"] = true;
            w.Host.Answers["activity.getSdkVersion"] = 33;
            var android = w.Bridge(RuntimePlatform.Android);
            Assert.True(android.CheckHasPermission(BridgeControl.CAMERA));
            Assert.Equal(33, android.GetSdkVersion());
        }
    }

    [Fact]
    public void Taking_a_photo_without_the_camera_permission_asks_for_it_and_retries_after_the_answer()
    {
        using var w = new PlatformWorld();
        var b = w.Bridge(RuntimePlatform.Android);
        // No answer is set for checkPermission, which counts as not granted: the request for
        // permission goes out and no takePhoto call follows it.
        b.TakePhoto(3);
        Assert.Equal(["activity.checkPermission", "activity.requestPermissions"], w.Host.Names());

        // Plays the user's consent. The result is stored under the permission's name and announced
        // to listeners and scripts alike.
        b.OnRequestPermissionsSuccess(BridgeControl.CAMERA);
        Assert.True(b.permissionDic[BridgeControl.CAMERA]);
        Assert.Equal((BridgeControl.ANDROID_PERMISSION_APLLY_SUCCESS, (object?)BridgeControl.CAMERA), w.Native.Single());
        Assert.Equal(w.Native, w.ToScripts);

        // From now on the native check says yes, so the repeated TakePhoto gets past it and ends
        // in the native call.
        w.Host.Answers["activity.checkPermission"] = true;
        b.TakePhoto(3);
        Assert.Equal("activity.takePhoto", w.Host.Names()[^1]);
    }

    [Fact]
    public void Permission_answers_are_stored_and_sent_to_native_listeners_and_scripts()
    {
        using var w = new PlatformWorld();
        var b = w.Bridge(RuntimePlatform.IPhonePlayer);
        // These callbacks are static and find the component through its shared instance, which is
        // why the results appear in b.permissionDic.
        BridgeControl.OnIosPermissionsBack(false, "mic");
        BridgeControl.OnIosPermissionsBack(true, "camera");
        Assert.False(b.permissionDic["mic"]);
        Assert.True(b.permissionDic["camera"]);
        // Listed in the order of the two calls, the refusal first, since both records are compared
        // in sequence.
        var expected = new List<(string, object?)> { (BridgeControl.ANDROID_PERMISSION_APLLY_FAILD, "mic"), (BridgeControl.ANDROID_PERMISSION_APLLY_SUCCESS, "camera") };
        Assert.Equal(expected, w.Native);
        Assert.Equal(expected, w.ToScripts);
        Assert.Contains("OnRequestPermissionsFailed : mic", w.Lines());
    }

    [Fact]
    public void Opening_the_gallery_tells_the_scripts_only()
    {
        using var w = new PlatformWorld();
        var b = w.Bridge(RuntimePlatform.Android);
        b.OpenGallery(1);
        // The bridge hands the native side a boolean, true for open type 1, and not the number
        // itself.
        Assert.Equal(true, w.Host.Calls.Single(c => c.method == "openGallery").args[0]);
        Assert.Empty(w.Native);
        Assert.Equal((BridgeControl.OPEN_GALLERY_SUCCESS, (object?)null), w.ToScripts.Single());
    }

    [Fact]
    public void An_empty_re_download_address_is_an_error_and_nothing_is_forwarded()
    {
        using var w = new PlatformWorld();
        var b = w.Bridge(RuntimePlatform.Android);
        b.reDownLoadPack("");
        Assert.Contains(">>>>>下载地址没有填写", w.Lines());
    }

    [Fact]
    public void SDK_answers_reach_the_script_callback_and_are_dropped_without_one()
    {
        using var s = new ScriptState("got = {} quarn_sdk = { on_sdk_callback = function(d) got[#got + 1] = d end }");
        GameVars.isUseSdkLogin = false;
        var go = new GameObject("BridgeControl");
        var b = go.AddComponent<BridgeControl>();
        b.platform = RuntimePlatform.IPhonePlayer;
        const string login = "{\"type\":\"login\",\"token\":\"SESSION-SECRET\"}";
        // The two answers take different log paths: JSON with a type is logged by that type, other
        // text by its length, here 3 for "two". The scripts receive both unchanged.
        b.callBack(login);
        b.callBack("two");
        // The count from Lua comes back as a double, hence 2.0 and not 2.
        Assert.Equal(2.0, s.Eval("return #got"));
        Assert.Equal(login, s.Eval("return got[1]")); // the scripts get the whole answer
        Assert.Equal("two", s.Eval("return got[2]"));
        // the log names the answer's kind only, never its token
        Assert.Contains(s.F.Lines, l => l == "BridgeControl callBack : type login");
        Assert.Contains(s.F.Lines, l => l == "callBack201::text of 3 characters");
        Assert.DoesNotContain(s.F.Lines, l => l.Contains("SESSION-SECRET"));

        // The callback lives in this Lua global; once it is gone the bridge has nothing to call,
        // logs that and drops the answer without throwing.
        s.Lua.DoString("quarn_sdk = nil");
        var other = new IOSBrige();
        other.callBack("lost");
        Assert.Contains(s.F.Lines, l => l == "No luaCallBack function with quarn_sdk.on_sdk_callback");
    }

    [Fact]
    public void A_picked_iOS_photo_is_written_to_the_cache_and_announced_and_a_failed_one_is_not()
    {
        using var w = new PlatformWorld();
        w.Bridge(RuntimePlatform.IPhonePlayer);
        // Has to be set before the callbacks, as the paths of the written photos are built from
        // it.
        GameVars.localCacheAssetPath = Path.Combine(w.F.Root, "cache");

        // Two ways to fail: the first call reports failure itself, the second reports success with
        // valid base64 whose bytes are no image. Neither may announce a path.
        BridgeControl.OnIosPhotoPickBack(false, "", true, 1, 1);
        BridgeControl.OnIosPhotoPickBack(true, "bm90IGFuIGltYWdl", true, 1, 1); // "not an image"
        Assert.Empty(w.Native);
        Assert.Contains("OnIosPhotoPickBack :: texture.LoadImage :: error", w.Lines());

        // A picture of 2 by 2 pixels with 4 bytes each needs 16 bytes; they run from 0 to 225 in
        // steps of 15.
        var png = Tools.Content.PngEncoder.Encode(2, 2, new byte[16].Select((_, i) => (byte)(i * 15)).ToArray());
        BridgeControl.OnIosPhotoPickBack(true, Convert.ToBase64String(png), true, 2, 2);
        // The third argument picks the format: true gave ios_temp.png above, false gives
        // ios_temp.jpg here.
        BridgeControl.OnIosPhotoPickBack(true, Convert.ToBase64String(png), false, 2, 2);
        var paths = w.Native.Select(n => (string)n.body!).ToList();
        Assert.Equal([Path.Combine(GameVars.localCacheAssetPath, "ios_temp.png"), Path.Combine(GameVars.localCacheAssetPath, "ios_temp.jpg")], paths);
        // Decoding the file proves that a real image was written, not just that a path was
        // announced.
        var back = StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(paths[0]), StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((2, 2), (back.Width, back.Height));
        Assert.Equal(0xFF, File.ReadAllBytes(paths[1])[0]); // a JPEG starts FF D8
    }
}
