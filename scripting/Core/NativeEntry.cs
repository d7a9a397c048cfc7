using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using static Scripting.Core.LuaApi;

namespace Scripting.Core;

/// <summary>
/// The one native entry point of every C# function Lua calls: a C closure whose upvalue is the id of its
/// handler. No exception leaves it; a failure returns the error marker and the message.
/// </summary>
internal static unsafe class NativeEntry
{
    /// <summary>A handler: a body, or a member thunk of a state (called without a closure in between).</summary>
    sealed record Handler(string Name, Func<IntPtr, int>? Body, LuaState? State = null, Binding.LazyThunk? Thunk = null);

    static Handler?[] handlers = new Handler?[256];
    static readonly Stack<int> free = new();
    static int next;
    static readonly object gate = new();

    public static readonly IntPtr Pointer = (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&Entry;

    const int Upvalue1 = RegistryIndex - 1;

    public static int Add(string name, Func<IntPtr, int> body) => Add(new Handler(name, body));

    public static int Add(string name, LuaState state, Binding.LazyThunk thunk) => Add(new Handler(name, null, state, thunk));

    static int Add(Handler h)
    {
        lock (gate)
        {
            int id = free.Count > 0 ? free.Pop() : next++;
            if (id >= handlers.Length) Array.Resize(ref handlers, handlers.Length * 2);
            handlers[id] = h;
            return id;
        }
    }

    public static void Free(int id)
    {
        lock (gate)
        {
            handlers[id] = null;
            free.Push(id);
        }
    }

    /// <summary>Pushes the C closure of handler <paramref name="id"/>.</summary>
    public static void Push(IntPtr L, int id)
    {
        lua_pushinteger(L, id);
        lua_pushcclosure(L, Pointer, 1);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static int Entry(IntPtr L)
    {
        Handler? h = null;
        try
        {
            h = handlers[(int)lua_tointegerx(L, Upvalue1, null)];
            return h!.Thunk is { } thunk ? thunk.Invoke(h.State!, L) : h.Body!(L);
        }
        catch (Exception e)
        {
            return LuaState.Fail(L, LuaState.Describe(h?.Name ?? "?", e));
        }
    }
}
