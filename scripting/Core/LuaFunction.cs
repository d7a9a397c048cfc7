using System.Runtime.CompilerServices;
using Scripting.Binding;
using static Scripting.Core.LuaApi;

namespace Scripting;

/// <summary>A Lua function held by C#; every call is protected and a script error throws <see cref="LuaScriptException"/>.</summary>
public sealed class LuaFunction : LuaRef
{
    internal LuaFunction(LuaState state, int reference) : base(state, reference) { }

    /// <summary>The dotted name it was fetched by, if any: the name of the call in budget and memory errors.</summary>
    public string? Name { get; internal init; }

    /// <summary>Checks the function and its state once and pushes it; gives the stack top before it.</summary>
    int Begin(out LuaState state, int args = 2)
    {
        state = LiveState ?? throw new ObjectDisposedException(nameof(LuaFunction), "the Lua function was released or its state closed");
        state.CheckThread();
        IntPtr L = state.Handle;
        if (lua_checkstack_plain(L, args + 8) == 0) throw new LuaScriptException("Lua stack overflow");
        int top = lua_gettop(L);
        lua_rawgeti_plain(L, RegistryIndex, Reference);
        return top;
    }

    void Finish(LuaState state, int top, int nargs)
    {
        state.ProtectedCall(nargs, 0, Name);
        lua_settop(state.Handle, top);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    public void Call()
    {
        int top = Begin(out var s);
        Finish(s, top, 0);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    public void Call(double a)
    {
        int top = Begin(out var s);
        lua_pushnumber(s.Handle, a);
        Finish(s, top, 1);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    public void Call(double a, double b)
    {
        int top = Begin(out var s);
        lua_pushnumber(s.Handle, a);
        lua_pushnumber(s.Handle, b);
        Finish(s, top, 2);
    }

    public void Call(params object?[]? args)
    {
        args ??= new object?[] { null };
        int top = Begin(out var s, args.Length);
        foreach (var a in args) LuaConvert.Push(s, s.Handle, a);
        Finish(s, top, args.Length);
    }

    /// <summary>Calls with the arguments and returns every result.</summary>
    public object?[] Invoke(params object?[]? args)
    {
        args ??= new object?[] { null };
        int top = Begin(out var s, args.Length);
        foreach (var a in args) LuaConvert.Push(s, s.Handle, a);
        s.ProtectedCall(args.Length, MultRet, Name);
        return s.PopResults(top);
    }

    /// <summary>Calls and converts the first result to <typeparamref name="T"/> (default when absent).</summary>
    public T? Invoke<T>(params object?[]? args)
    {
        args ??= new object?[] { null };
        int top = Begin(out var s, args.Length);
        foreach (var a in args) LuaConvert.Push(s, s.Handle, a);
        s.ProtectedCall(args.Length, 1, Name);
        try { return (T?)LuaConvert.To(s, s.Handle, -1, typeof(T)); }
        finally { lua_settop(s.Handle, top); }
    }
}
