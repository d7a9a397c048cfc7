using Scripting.Binding;
using static Scripting.Core.LuaApi;

namespace Scripting;

/// <summary>A Lua function held by C#; every call is protected and a script error throws <see cref="LuaScriptException"/>.</summary>
public sealed class LuaFunction : LuaRef
{
    internal LuaFunction(LuaState state, int reference) : base(state, reference) { }

    /// <summary>The dotted name it was fetched by, if any: the name of the call in budget and memory errors.</summary>
    public string? Name { get; internal init; }

    int Begin(int args = 2)
    {
        if (!IsAlive) throw new ObjectDisposedException(nameof(LuaFunction), "the Lua function was released or its state closed");
        var state = State;
        state.CheckThread();
        IntPtr L = state.Handle;
        if (lua_checkstack(L, args + 8) == 0) throw new LuaScriptException("Lua stack overflow");
        int top = lua_gettop(L);
        Push(L);
        return top;
    }

    void Finish(int top, int nargs)
    {
        State.ProtectedCall(nargs, 0, Name);
        lua_settop(State.Handle, top);
    }

    public void Call()
    {
        int top = Begin();
        Finish(top, 0);
    }

    public void Call(double a)
    {
        int top = Begin();
        lua_pushnumber(State.Handle, a);
        Finish(top, 1);
    }

    public void Call(double a, double b)
    {
        int top = Begin();
        lua_pushnumber(State.Handle, a);
        lua_pushnumber(State.Handle, b);
        Finish(top, 2);
    }

    public void Call(params object?[]? args)
    {
        args ??= new object?[] { null };
        int top = Begin(args.Length);
        foreach (var a in args) LuaConvert.Push(State, State.Handle, a);
        Finish(top, args.Length);
    }

    /// <summary>Calls with the arguments and returns every result.</summary>
    public object?[] Invoke(params object?[]? args)
    {
        args ??= new object?[] { null };
        int top = Begin(args.Length);
        foreach (var a in args) LuaConvert.Push(State, State.Handle, a);
        State.ProtectedCall(args.Length, MultRet, Name);
        return State.PopResults(top);
    }

    /// <summary>Calls and converts the first result to <typeparamref name="T"/> (default when absent).</summary>
    public T? Invoke<T>(params object?[]? args)
    {
        args ??= new object?[] { null };
        int top = Begin(args.Length);
        foreach (var a in args) LuaConvert.Push(State, State.Handle, a);
        State.ProtectedCall(args.Length, 1, Name);
        try { return (T?)LuaConvert.To(State, State.Handle, -1, typeof(T)); }
        finally { lua_settop(State.Handle, top); }
    }
}
