/*
 * Checks that click handlers added through LuaUIEventListener send a guide notice before the Lua
 * function runs, while a handler put in with SetEvent_OnClick sends none. Clicks are raised
 * directly with UICamera.Notify, and the results are read from a Lua counter and the recorded
 * script notices.
 */
using Client;
using Engine;
using Scripting;
using Widgets;

namespace Client.Tests;

public class LuaListenerTests
{
    [Fact]
    public void The_guide_notice_goes_out_before_each_added_click_and_not_for_a_set_one()
    {
        using var w = new UiWorld();
        var lua = w.lua;
        lua.DoString("calls = 0 function onClick(go) calls = calls + 1 end function boom(go) error('after the notice') end");
        var go = new GameObject("BtnOk");
        LuaUIEventListener.AddEvent_OnClick(go, lua.GetFunction("onClick")!, "");
        LuaUIEventListener.AddEvent_OnClick(go, lua.GetFunction("onClick")!, "");
        Assert.NotNull(go.GetComponent<UIBoxCollider>());
        UICamera.Notify(go, r => r.OnClick());
        Assert.Equal(2L, Convert.ToInt64(lua.GetGlobal("calls")));
        // Adding the same function twice keeps both entries, so one click gives two calls and two
        // notices.
        Assert.Equal(2, w.ScriptNotices().Count(n => n == NoticeConst.GUIDE_MODULE_CHECK_IS_CLICK));

        // a handler that fails still had its notice sent first
        w.ClearScriptNotices();
        var bad = new GameObject("BtnBad");
        LuaUIEventListener.AddEvent_OnClick(bad, lua.GetFunction("boom")!, "");
        UICamera.Notify(bad, r => r.OnClick());
        Assert.Equal(new[] { NoticeConst.GUIDE_MODULE_CHECK_IS_CLICK }, w.ScriptNotices());

        w.ClearScriptNotices();
        LuaUIEventListener.SetEvent_OnClick(go, lua.GetFunction("onClick")!, "");
        UICamera.Notify(go, r => r.OnClick());
        // Setting replaces both added handlers: the count goes from 2 to 3, not to 5.
        Assert.Equal(3L, Convert.ToInt64(lua.GetGlobal("calls")));
        Assert.Empty(w.ScriptNotices());
    }
}
