/*
 * Checks the two ways between native code and scripts: notifications sent through LuaFacade, and
 * Lua functions looked up by LuaPort and wrapped by the LuaConfigHelp readers. Small Lua stubs
 * stand in for the game scripts, so each reader's handling of nil, odd numbers, missing functions
 * and script errors can be provoked separately. The lookups depend on the current Lua state, so a
 * state must exist before functions can be found.
 */
using Client;
using Engine;
using Scripting;

namespace Client.Tests;

public class ScriptDoorTests
{
    [Fact]
    public void Notifications_reach_the_receiver_with_as_many_arguments_as_sent()
    {
        using var s = new ScriptState();
        LuaFacade.SendNotification("EARLY"); // no receiver yet: nothing happens, nothing is kept
        s.Lua.DoString("""
got = {}
LuaFacade.fnNotification = function(...)
  local n = select("#", ...)
  local name, body, kind = ...
  got[#got + 1] = name .. ":" .. n .. ":" .. tostring(body) .. ":" .. tostring(kind)
end
""");
        LuaFacade.SendNotification("ONE");
        LuaFacade.SendNotification("TWO", 5);
        LuaFacade.SendNotification("THREE", null, "kind");
        s.Lua.DoString("LuaFacade.SendNotification('FROM_LUA', 'x')");
        // The middle number is select("#"), which counts nil arguments too. ONE arrives with 1
        // argument, while THREE arrives with 3 although its body is null, so a null that was
        // passed differs from one left out.
        Assert.Equal("ONE:1:nil:nil,TWO:2:5:nil,THREE:3:nil:kind,FROM_LUA:2:x:nil", s.Eval("return table.concat(got, ',')"));
    }

    [Fact]
    public void Pooled_lookups_keep_a_miss_while_fresh_lookups_find_late_functions()
    {
        using var f = new ClientFixture();
        // Without a state the lookup gives null and must not record a miss, or the name would stay
        // unresolvable once a state exists.
        Assert.Null(LuaPort.GetPoolLuaFun("LuaPort_Late")); // no state: nothing is cached
        Assert.Empty(LuaPort.luaFuncDic);

        using var state = new LuaMainState();
        state.DoString("function LuaPort_Early() return 1 end");
        Assert.NotNull(LuaPort.GetPoolLuaFun("LuaPort_Early"));
        Assert.Null(LuaPort.GetPoolLuaFun("LuaPort_Late"));
        state.DoString("function LuaPort_Late() return 2 end Nested = { Deep = { Fn = function() return 3 end } }");
        Assert.Null(LuaPort.GetPoolLuaFun("LuaPort_Late")); // the miss stays for the rest of the run
        // GetLuaFun goes to the Lua state again, so it finds the function that the pooled lookup
        // still reports as missing. It also follows dotted paths through nested tables.
        Assert.Equal(2.0, LuaPort.GetLuaFun("LuaPort_Late")!.Invoke()[0]);
        Assert.Equal(3.0, LuaPort.GetLuaFun("Nested.Deep.Fn")!.Invoke()[0]);
        Assert.Null(LuaPort.GetLuaFun("Nested.Deep")); // a table is not a function
    }

    /// <summary>
    /// Minimal versions of the script functions the readers call, over a single table with one row,
    /// id 7. The values are picked for conversion edge cases: halves of both signs, a number held
    /// as text, and a function that returns nil.
    /// </summary>
    const string Ports = """
DB = { skill = { [7] = { cd = 2.5, up = 3.5, down = -2.5, text = "12", name = "Slash" } } }
function LuaPort_GetLuaDBDataByField(name, id, field)
  local t = DB[name] local r = t and t[id]
  return r and r[field]
end
function LuaPort_Get_DBData(name) return DB[name] end
function LuaPort_Get_DBSingleCfg(name, id) local t = DB[name] return t and t[id] end
function LuaPort_GetPlayerSDKSubChannel() return nil end
function LuaPort_GetServerTime() return 1700000000.5 end
function LuaPort_GetSelectTargetSort(kind, addOrder) return kind * 2.9 end
""";

    [Theory]
    [InlineData("cd", 2)]
    [InlineData("up", 4)]
    [InlineData("down", -2)]
    [InlineData("text", 12)]
    [InlineData("missing", 0)]
    public void The_integer_reader_rounds_half_to_even(string field, int expected)
    {
        using var s = new ScriptState(Ports);
        // The cases tell rounding modes apart: 2.5 to 2 rules out rounding halves up, and 3.5 to 4
        // rules out truncation. Numeric text is parsed, and a missing field counts as 0.
        Assert.Equal(expected, LuaConfigHelp.GetLuaConfigIntField("skill", 7, field));
    }

    [Fact]
    public void Readers_give_nothing_zero_or_empty_text_and_warn_only_when_switched_on()
    {
        using var s = new ScriptState(Ports);
        Assert.Equal(2.5f, LuaConfigHelp.GetLuaConfigFloatField("skill", 7, "cd"));
        Assert.Equal("Slash", LuaConfigHelp.GetLuaConfigStringField("skill", 7, "name"));
        Assert.Null(LuaConfigHelp.GetLuaConfigStringField("skill", 8, "name"));
        Assert.NotNull(LuaConfigHelp.GetDBTable("skill"));
        Assert.Equal(1700000000.5, LuaConfigHelp.GetServerTime());
        // This reader truncates, unlike GetLuaConfigIntField, which would round the same 5.8 to 6.
        Assert.Equal(5, LuaConfigHelp.GetSelectTargetSort(2, true)); // 5.8 truncated
        Assert.Equal("", LuaConfigHelp.GetPlayerSDKSubChannel());

        Assert.Null(LuaConfigHelp.GetDBTableSingleConfig("skill", 99));
        Assert.DoesNotContain(s.F.Lines, l => l.Contains("没有找到"));
        // The switch is static and outlives this test, so the finally block turns it off even when
        // an assertion fails.
        LogEnableVars.enableLuaConfigLog = true;
        try
        {
            Assert.Null(LuaConfigHelp.GetDBTableSingleConfig("skill", 99));
            Assert.Equal(0, LuaConfigHelp.GetLuaConfigIntField("skill", 99, "cd"));
        }
        finally { LogEnableVars.enableLuaConfigLog = false; }
        // The two readers word their warnings differently, and each entry must equal a whole log
        // line, brackets included.
        Assert.Contains("[没有找到表名为[skill], id为99的配置", s.F.Lines);
        Assert.Contains("[skill]没有找到id为[99]的配置", s.F.Lines);
    }

    [Fact]
    public void Missing_functions_give_the_callers_text_zero_or_an_error()
    {
        using var s = new ScriptState();
        // With the script function absent, each reader has its own answer: the caller's text,
        // zero, or an InvalidOperationException for the two that cannot do without it.
        Assert.Equal("fallback", LuaConfigHelp.GetUIText("UI_TEXT_UNKNOWN", "fallback"));
        Assert.Equal(0, LuaConfigHelp.GetAvatarDisplayId(1, 2, 3, 4, 5, 6, 7));
        Assert.Throws<InvalidOperationException>(() => LuaConfigHelp.GetDBTable("skill"));
        Assert.Throws<InvalidOperationException>(() => LuaConfigHelp.GetPlayerValueInfo("level"));

        // defined later: the property finds it on its next use
        s.Lua.DoString("function LuaPort_Get_UIText(key) return nil end function LuaPort_GetPlayerValue(k) error('no ' .. k) end");
        // The function now exists and returns nil, which gives empty text. The caller's fallback
        // is used only when the function itself is missing.
        Assert.Equal("", LuaConfigHelp.GetUIText("UI_TEXT_UNKNOWN", "fallback"));
        // An error raised inside the script reaches the caller as a LuaScriptException with its
        // message, distinct from the InvalidOperationException for a missing function.
        var e = Assert.Throws<LuaScriptException>(() => LuaConfigHelp.GetPlayerValueInfo("level"));
        Assert.Contains("no level", e.Message);
    }
}
