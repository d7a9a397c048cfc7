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
    /// <summary>A handler: a body, a member thunk of a state (called without a closure in between), or a class's setter dispatch.</summary>
    sealed record Handler(string Name, Func<IntPtr, int>? Body, LuaState? State = null, Binding.LazyThunk? Thunk = null,
        Binding.ClassDispatch? Dispatch = null);

    // process-wide by design: the native entry slots of every Lua state; freed slots are reused
    static Handler?[] handlers = new Handler?[256];
    static readonly Stack<int> free = new();
    static int next;
    static readonly object gate = new();

    public static readonly IntPtr Pointer = (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&Entry;

    /// <summary>The entry <see cref="NativeShim"/> calls: a failure leaves the message (with the caller's position) and gives −1.</summary>
    internal static readonly IntPtr RaisingPointer = (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&EntryRaising;

    /// <summary>As <see cref="RaisingPointer"/> for a handler the caller names (the class index functions of <see cref="NativeShim"/>).</summary>
    internal static readonly IntPtr RaisingByIdPointer = (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, int>)&EntryRaisingById;

    /// <summary>The entry of a class's <c>__newindex(o, k, v)</c> (<see cref="NativeShim.NewIndex"/>): upvalue 1 is a <see cref="Binding.ClassDispatch"/> handler.</summary>
    internal static readonly IntPtr NewIndexPointer = (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&EntryNewIndex;

    const int Upvalue1 = RegistryIndex - 1;

    public static int Add(string name, Func<IntPtr, int> body) => Add(new Handler(name, body));

    public static int Add(string name, LuaState state, Binding.LazyThunk thunk) => Add(new Handler(name, null, state, thunk));

    public static int Add(string name, Binding.ClassDispatch dispatch) => Add(new Handler(name, null, Dispatch: dispatch));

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
        lua_pushcclosure(L, NativeShim.Available ? NativeShim.Plain : Pointer, 1);
    }

    /// <summary>Pushes the closure of handler <paramref name="id"/> that raises its failures itself (needs <see cref="NativeShim.Available"/>).</summary>
    /// <remarks>The <paramref name="extra"/> values on top of the stack become upvalues 2 and on.</remarks>
    public static void PushRaising(IntPtr L, int id, int extra = 0, IntPtr native = default)
    {
        lua_pushinteger(L, id);
        if (extra > 0) lua_rotate(L, -extra - 1, 1);
        lua_pushcclosure(L, native == IntPtr.Zero ? NativeShim.Raising : native, 1 + extra);
    }

    // An entry is one call to its managed body, which is never inlined into it. A native read that skips the GC
    // transition (LuaApi's SuppressGCTransition imports) is followed by a GC poll that the JIT may place at the method's
    // return, which in an entry comes after the switch back to preemptive mode: a poll taken there while another thread
    // starts a GC returns the thread to native code still marked as running managed code, and its next native entry
    // kills the process ("attempted to call a UnmanagedCallersOnly method from managed code").

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static int EntryRaising(IntPtr L) => RunRaising(L);

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static int EntryRaisingById(IntPtr L, int id) => RunRaising(L, id);

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static int EntryNewIndex(IntPtr L) => RunNewIndex(L);

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static int Entry(IntPtr L) => Run(L);

    /// <summary>The count hook of the call budget, behind <see cref="NativeShim.Hook"/>.</summary>
    internal static readonly IntPtr HookPointer = (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>)&EntryHook;

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static int EntryHook(IntPtr L, IntPtr ar) => RunHook(L);

    [MethodImpl(MethodImplOptions.NoInlining)]
    static int RunHook(IntPtr L)
    {
        try { return ScriptLimits.OnHook(L); }
        catch { return 0; }
    }

    // The native reads stay outside the try regions, where they would go through stubs.

    /// <summary>The handler id in upvalue 1 of the running closure.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static int HandlerId(IntPtr L) => (int)(StackView.Available ? StackView.Upvalue1(L) : lua_tointegerx(L, Upvalue1, null));

    [MethodImpl(MethodImplOptions.NoInlining)]
    static int RunRaising(IntPtr L)
    {
        int id = HandlerId(L);
        try
        {
            return Invoke(handlers[id]!, L);
        }
        catch (Exception e)
        {
            return Failed(L, id, e);
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    static int RunRaising(IntPtr L, int id)
    {
        try
        {
            return Invoke(handlers[id]!, L);
        }
        catch (Exception e)
        {
            return Failed(L, id, e);
        }
    }

    // The setter is found and run in one managed frame: every write to a bound object's member comes through here.
    [MethodImpl(MethodImplOptions.NoInlining)]
    static int RunNewIndex(IntPtr L)
    {
        int id = HandlerId(L), member = -1;
        nint key = StackView.Available && StackView.Arg(L, 2) is var at && at != null && StackView.Tag(at) == StackView.TagShortString
            ? StackView.Object(at) : (nint)lua_topointer(L, 2);
        try
        {
            var d = handlers[id]!.Dispatch!;
            member = d.Find(L, key);
            if (member < 0) return d.NoWritableMember(L);
            return Invoke(handlers[member]!, L);
        }
        catch (Exception e)
        {
            return Failed(L, member >= 0 ? member : id, e);
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    static int Run(IntPtr L)
    {
        int id = (int)lua_tointegerx(L, Upvalue1, null);
        Handler? h = null;
        try
        {
            h = handlers[id];
            return Invoke(h!, L);
        }
        catch (Exception e)
        {
            string text = LuaState.Describe(h?.Name ?? "?", e);
            // a library's function is reached through its Lua wrapper, whose call tells whether the script made a method call
            return LuaState.Fail(L, e is LibraryError ? ArgumentErrors.AsCalled(L, 1, text) : text);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static int Invoke(Handler h, IntPtr L) => h.Thunk is { } thunk ? thunk.Invoke(h.State!, L) : h.Body!(L);

    static int Failed(IntPtr L, int id, Exception e)
    {
        var all = handlers;
        return Raise(L, LuaState.Describe((uint)id < (uint)all.Length ? all[id]?.Name ?? "?" : "?", e));
    }

    /// <summary>The message, after the position of the Lua code that made the call (or, at level 0, of the code running), on top; −1 for the shim.</summary>
    internal static int Raise(IntPtr L, string message, int level = 1)
    {
        lua_checkstack(L, 3);
        luaL_where(L, level);
        PushString(L, message);
        lua_concat(L, 2);
        return -1;
    }
}
