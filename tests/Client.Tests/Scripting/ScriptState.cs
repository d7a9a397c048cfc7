using Client;

namespace Client.Tests;

/// <summary>A fresh client run with the client's Lua state made directly (no start-up task) and the bindings registered.</summary>
public sealed class ScriptState : IDisposable
{
    public readonly ClientFixture F = new();
    public readonly LuaMainState Lua;

    public ScriptState(string? script = null)
    {
        Lua = new LuaMainState();
        Scripting.Libraries.NativeLibraries.OpenAll(Lua, protocolRules: true);
        Scripting.Bits.LuaTablePackWrap.Register(Lua);
        Bindings.Register(Lua);
        if (script != null) Lua.DoString(script);
    }

    public object? Eval(string code) => Lua.DoString(code) is { Length: > 0 } r ? r[0] : null;

    public void Dispose()
    {
        Lua.Dispose();
        F.Dispose();
    }
}
