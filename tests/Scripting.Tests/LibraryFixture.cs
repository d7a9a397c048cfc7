using Scripting.Libraries;

namespace Scripting.Tests;

/// <summary>A state with the host's native libraries and the "bits" library open, and a hex helper in Lua.</summary>
public abstract class LibraryFixture : IDisposable
{
    protected readonly LuaState Lua = new();
    protected readonly List<string> Logged = new();

    /// <summary><paramref name="protocolRules"/>: pb with the game protocol's wire rules, as the client opens it.</summary>
    protected LibraryFixture(bool protocolRules = true)
    {
        Lua.Log = Logged.Add;
        NativeLibraries.OpenAll(Lua, protocolRules);
        Bits.LuaTablePackWrap.Register(Lua);
        Lua.DoString("""
function hex(s)
  if s == nil then return nil end
  local t = {}
  for i = 1, #s do t[i] = string.format("%02X", s:byte(i)) end
  return table.concat(t, " ")
end
function unhex(h)
  return (h:gsub("%s", ""):gsub("..", function(b) return string.char(tonumber(b, 16)) end))
end
""");
    }

    protected object? Eval(string code) => Lua.DoString(code) is { Length: > 0 } r ? r[0] : null;

    protected object?[] EvalAll(string code) => Lua.DoString(code);

    public void Dispose() => Lua.Dispose();
}
