using static Scripting.Core.LuaApi;

namespace Scripting.Libraries;

/// <summary>Helpers for the host's native libraries: a library table left on the stack, and its registration.</summary>
internal static class LibraryTable
{
    /// <summary>Stores the table on top of the stack as <c>package.loaded[name]</c> (and as a global when given), leaving it there.</summary>
    public static void Publish(LuaState s, string name, string? global)
    {
        IntPtr L = s.Handle;
        s.PushByName("package.loaded");
        lua_pushvalue(L, -2);
        RawSetField(L, -2, name);
        Pop(L, 1);
        if (global != null)
        {
            lua_pushvalue(L, -1);
            s.PlaceTop(global);
        }
    }

    /// <summary>
    /// Pushes a table whose every function raises a clear error naming itself: for libraries this host
    /// cannot offer. Real functions may be set on it afterwards.
    /// </summary>
    public static void PushUnavailable(LuaState s, string library)
    {
        s.DoString("""
local name = ...
_UNAVAILABLE_LIB = setmetatable({}, { __index = function(t, k)
  if type(k) ~= "string" then return nil end
  local f = function() error(name .. "." .. k .. " is not available in this client", 2) end
  rawset(t, k, f)
  return f
end })
""".Replace("local name = ...", "local name = " + Quote(library)), "=" + library);
        s.PushByName("_UNAVAILABLE_LIB");
        s.DoString("_UNAVAILABLE_LIB = nil");
    }

    static string Quote(string s) => "\"" + s.Replace("\\", "\\\\").Replace("\"", "\\\"") + "\"";
}
