/*
 * Runs Lua snippets against the C# classes bound into a script state and checks both directions:
 * values set in C# are read with Eval, and changes made with DoString are checked on the C#
 * objects. Each test creates its own ScriptState and disposes it at the end.
 */
using Client;
using Engine;
using Scripting;

namespace Client.Tests;

public class BindingsTests
{
    [Fact]
    public void The_boot_object_settings_and_facade_are_reachable_from_the_scripts()
    {
        using var s = new ScriptState();
        var mask = new GameObject("mask");
        var app = ClientBoot.CreateFirstScene(LanguageType.tw_tw, mask);
        s.F.Host.Step(1f / 30, 2);

        Assert.Equal("tw_tw", s.Eval("return LMainApp.Instatce.languageType"));
        // The enum reaches Lua as a number, and Lua numbers come back as doubles, hence the cast;
        // languageType above carries the name as a string.
        Assert.Equal((double)LanguageType.tw_tw, s.Eval("return LMainApp.Instatce.languageArea"));
        s.Lua.DoString("LMainApp.Instatce.languageArea = LanguageType.en_en");
        Assert.Equal(LanguageType.en_en, app.languageArea);
        s.Lua.DoString("LMainApp.Instatce:HideMask()");
        Assert.Null(app.maskObj);
        Assert.Equal(true, s.Eval("return LMainApp.Instatce.bridgeControl ~= nil"));

        Assert.Equal(GameVersion.platform, s.Eval("return GameVersion.platform"));
        Assert.Equal(false, s.Eval("return GameVars.isDebug"));
        Assert.Equal(30.0, s.Eval("return GameVars.defaultFrameRate"));
        s.Lua.DoString("LogEnableVars.enableLuaConfigLog = true");
        Assert.True(LogEnableVars.enableLuaConfigLog);
        // The flag is static and would outlast this test, so it is switched off again.
        LogEnableVars.enableLuaConfigLog = false;
        s.Lua.DoString("DebugTimeStep.AddStep('varn from the scripts')");
        Assert.Equal("varn from the scripts", DebugTimeStep.debugList[^1].stepName);

        // Two names are registered and one is removed through a Lua table, so B_FROM_LUA shows
        // that only the listed name goes.
        AppFacade.instance!.RegisterMultiCommand(typeof(TestMonoModuleCommand), new[] { "A_FROM_LUA", "B_FROM_LUA" });
        s.Lua.DoString("AppFacade.instance:RemoveMultiCommand({ 'A_FROM_LUA' })");
        Assert.False(AppFacade.instance.HasCommand("A_FROM_LUA"));
        Assert.True(AppFacade.instance.HasCommand("B_FROM_LUA"));
    }

    [Fact]
    public void Bad_arguments_to_bound_members_are_Lua_errors_naming_the_member()
    {
        using var s = new ScriptState();
        // 'x' cannot be converted to a number. The failure has to surface as a script error whose
        // text holds the member's name, so a script writer can find the call.
        var e = Assert.Throws<LuaScriptException>(() => s.Lua.DoString("CsInfoToLuaUtil.UintAandB('x', 1)"));
        Assert.Contains("UintAandB", e.Message);
        Assert.Equal("table", s.Eval("return type(LuaTools.NewLuaTable())"));
    }
}
