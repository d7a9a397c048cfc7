/*
 * Lets Lua for loops walk C# collections. Register installs two global C# functions, one opening
 * an enumerator and one advancing it, then runs a Lua chunk that captures them in locals, clears
 * the globals and defines ilist, idict and each on top of them. Every call of those three opens
 * its own Cursor, so nested loops over one list keep separate positions.
 */
using System.Collections;
using static Scripting.Core.LuaApi;

namespace Scripting.Binding;

/// <summary>
/// Iteration over native collections: <c>for i, v in ilist(list)</c> (C# indexes, from 0),
/// <c>for k, v in idict(dict)</c> and <c>for v in each(enumerable)</c>.
/// </summary>
public static class Iteration
{
    public static void Register(LuaState state)
    {
        IntPtr L = state.Live;
        lua_rawgeti(L, RegistryIndex, 2); // globals
        state.SetFunction("__iter_start", l =>
        {
            object? o = state.Objects.Get(l, 1);
            // The order matters: a Dictionary is also IEnumerable, but only IDictionary's
            // enumerator yields the DictionaryEntry that __iter_next splits into key and value.
            IEnumerator e = o switch
            {
                IDictionary d => d.GetEnumerator(),
                IEnumerable en => en.GetEnumerator(),
                _ => throw new ScriptError("a native collection expected, got " + LuaState.TypeName(lua_type(l, 1))),
            };
            state.Classes.PushObject(l, new Cursor(e));
            return 1;
        }, context: "iteration");
        state.SetFunction("__iter_next", l =>
        {
            var c = (Cursor)state.Objects.Get(l, 1)!;
            // The leading flag marks the end, so ilist can hand on a null element as nil and
            // continue.
            if (!c.Enumerator.MoveNext()) { lua_pushboolean(l, 0); return 1; }
            object? cur = c.Enumerator.Current;
            lua_pushboolean(l, 1);
            if (cur is DictionaryEntry de) { LuaConvert.Push(state, l, de.Key); LuaConvert.Push(state, l, de.Value); return 3; }
            LuaConvert.Push(state, l, cur);
            return 2;
        }, context: "iteration");
        Pop(L, 1);
        state.DoString("""
local start, step = __iter_start, __iter_next
__iter_start, __iter_next = nil, nil
function ilist(list)
  local c, i = start(list), -1
  return function()
    local ok, v = step(c)
    if not ok then return nil end
    i = i + 1
    return i, v
  end
end
function idict(dict)
  local c = start(dict)
  return function()
    local ok, k, v = step(c)
    if ok then return k, v end
  end
end
function each(items)
  local c = start(items)
  return function()
    local ok, v = step(c)
    if ok then return v end
  end
end
""", "=iteration");
    }

    /// <summary>An enumerator handed to a Lua loop.</summary>
    internal sealed class Cursor(IEnumerator enumerator)
    {
        public IEnumerator Enumerator { get; } = enumerator;
    }
}
