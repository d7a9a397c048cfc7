/*
 * Runs Lua code against the bound platform classes and checks the effect from the C# side, or the
 * other way round. ScriptState holds the Lua state and the engine host; Eval returns a script's
 * value, DoString runs statements. The first test covers values, statics and method calls, the
 * second a callback that returns to the script in a later frame.
 */
using Client;
using Engine;
using Tools.Servers;

namespace Client.Tests.Platform;

/// <summary>What the scripts reach of the platform services through the bindings.</summary>
public class PlatformScriptTests
{
    [Fact]
    public void Scripts_reach_the_bridge_the_robot_the_funnel_and_the_analytics()
    {
        using var s = new ScriptState();
        var go = new GameObject("BridgeControl");
        var b = go.AddComponent<BridgeControl>();
        // The platform is chosen before the first step, so the bridge the script meets is the iOS
        // one with its fixed answers.
        b.platform = RuntimePlatform.IPhonePlayer;
        s.F.Host.Step(1f / 30);

        Assert.Equal(true, s.Eval("return BridgeControl.Instance.isInit"));
        Assert.Equal("", s.Eval("return BridgeControl.Instance.bridge:getMainChannel('')"));
        Assert.Equal(true, s.Eval("return BridgeControl.Instance.bridge:checkPermission('p')"));
        s.Lua.DoString("BridgeControl.Instance.fromOpenType = 4");
        Assert.Equal(4, b.fromOpenType);
        Clipboard.SetText("before");
        s.Lua.DoString("BridgeControl.CopyText('from script')");
        Assert.Equal("before", Clipboard.GetText()); // with a bridge the copy is the bridge's (none on iOS)

        s.Lua.DoString("HttpPostDingDingRobot.DingDingRobotURL = 'http://127.0.0.1:9/robot/send?access_token=x'");
        Assert.Equal("http://127.0.0.1:9/robot/send?access_token=x", HttpPostDingDingRobot.DingDingRobotURL);
        // The instance must not exist yet, otherwise the check after CreateInstrance would prove
        // nothing.
        Assert.Equal(false, s.Eval("return ThinkDataManager.isCreate"));
        s.Lua.DoString("ThinkDataManager.CreateInstrance('gm', '')");
        Assert.True(ThinkDataManager.isCreate);
        Assert.Equal("start_game", s.Eval("return ThinkDataManager.GetDotName(EnumPrintDotType.START_GAME)"));
        s.Lua.DoString("PrintDotManager.ins:PrintDot(EnumPrintDotType.START_GAME)");
        Assert.Contains("varn :: Print Dot : start_game", s.F.Lines);
    }

    [Fact]
    public void A_script_form_post_calls_back_into_the_script()
    {
        using var s = new ScriptState();
        using var collector = CollectorScope.Start();
        // The script keeps post and answer as globals so that both survive the chunk and Eval can
        // read the answer later. With $$ only doubled braces are filled in.
        s.Lua.DoString($$"""
            post = HttpPostWebRequest.CreatePost()
            post:AddPOSTValue("role", "10001")
            post:SendRequest("{{collector.S.BaseUrl}}form", function(ok, text) answer = tostring(ok) .. ":" .. text end)
            """);
        // The answer is nil until the callback has run, so frames are stepped until it appears.
        Assert.True(s.F.Host.StepUntil(() => s.Eval("return answer") != null, 3000, 10));
        Assert.Equal("true:ok", s.Eval("return answer"));
        Assert.Equal("role=10001", collector.S.Posts.Single().body);
    }
}
