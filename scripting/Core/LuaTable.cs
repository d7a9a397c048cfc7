using Scripting.Binding;
using static Scripting.Core.LuaApi;

namespace Scripting;

/// <summary>A Lua table held by C#. Reads and writes are raw (no metamethods), so they never raise.</summary>
public sealed class LuaTable : LuaRef
{
    internal LuaTable(LuaState state, int reference) : base(state, reference) { }

    public object? this[string key]
    {
        get
        {
            IntPtr L = State.Handle;
            Push(L);
            RawGetField(L, -1, key);
            try { return LuaConvert.ToObject(State, L, -1); }
            finally { Pop(L, 2); }
        }
        set
        {
            IntPtr L = State.Handle;
            Push(L);
            LuaConvert.Push(State, L, value);
            RawSetField(L, -2, key);
            Pop(L, 1);
        }
    }

    public object? this[long index]
    {
        get
        {
            IntPtr L = State.Handle;
            Push(L);
            lua_rawgeti(L, -1, index);
            try { return LuaConvert.ToObject(State, L, -1); }
            finally { Pop(L, 2); }
        }
        set
        {
            IntPtr L = State.Handle;
            Push(L);
            LuaConvert.Push(State, L, value);
            lua_rawseti(L, -2, index);
            Pop(L, 1);
        }
    }

    /// <summary>The raw length (border of the sequence part).</summary>
    public int Length
    {
        get
        {
            IntPtr L = State.Handle;
            Push(L);
            int n = (int)lua_rawlen(L, -1);
            Pop(L, 1);
            return n;
        }
    }

    /// <summary>Every key and value in the runtime's traversal order.</summary>
    public List<KeyValuePair<object, object?>> Pairs()
    {
        var result = new List<KeyValuePair<object, object?>>();
        IntPtr L = State.Handle;
        Push(L);
        lua_pushnil(L);
        while (lua_next(L, -2) != 0)
        {
            object key = LuaConvert.ToObject(State, L, -2)!;
            result.Add(new(key, LuaConvert.ToObject(State, L, -1)));
            Pop(L, 1);
        }
        Pop(L, 1);
        return result;
    }

    /// <summary>The values at 1..<see cref="Length"/>.</summary>
    public List<object?> Sequence()
    {
        int n = Length;
        var list = new List<object?>(n);
        for (int i = 1; i <= n; i++) list.Add(this[i]);
        return list;
    }

    /// <summary>Calls the function stored under <paramref name="name"/> as a method (the table first).</summary>
    public object?[] CallMethod(string name, params object?[] args)
    {
        if (this[name] is not LuaFunction f) throw new LuaScriptException("no method " + name);
        using (f)
        {
            var all = new object?[args.Length + 1];
            all[0] = this;
            args.CopyTo(all, 1);
            return f.Invoke(all);
        }
    }
}
