/*
 * Declares the native Lua functions and adds small helpers that keep the stack arithmetic in one
 * place. Values pass through the stack of the state given as L: a positive index counts from the
 * bottom of the current call and a negative one from the top, so a push or pop changes what a
 * negative index means. Callers reserve room, push operands, make the call, read the result and
 * pop it. Several imports can raise a Lua error, which PCall turns into a status code for the
 * function it runs.
 */
using System.Runtime.InteropServices;
using System.Text;

namespace Scripting.Core;

/// <summary>
/// The raw Lua 5.4 calls the binding uses on its hot paths, over the runtime KeraLua ships.
/// Calls that never allocate, raise or call back skip the GC transition.
/// </summary>
internal static unsafe class LuaApi
{
    const string Lib = "lua54";
    /// <summary>
    /// The pseudo-index of the registry in Lua 5.4, derived from the stack limit: -1000000 - 1000.
    /// It is no real slot, so pushes do not shift it, and it must match the native build.
    /// </summary>
    public const int RegistryIndex = -1001000;
    /// <summary>
    /// Asks a call to keep all its results; the caller finds their number by comparing the stack
    /// top before and after, as LuaFunction.Invoke does through PopResults.
    /// </summary>
    public const int MultRet = -1;
    /// <summary>
    /// ErrMem is the status of a failed allocation. MaskCount makes lua_sethook run the hook after
    /// every count instructions.
    /// </summary>
    public const int ErrMem = 4, MaskCount = 8;
    public const int GcStop = 0, GcRestart = 1, GcIsRunning = 9;
    /// <summary>
    /// The values lua_type returns. TNone means the index lies beyond the top, which differs from a
    /// slot holding nil.
    /// </summary>
    public const int TNone = -1, TNil = 0, TBoolean = 1, TLightUserData = 2, TNumber = 3, TString = 4,
        TTable = 5, TFunction = 6, TUserData = 7, TThread = 8;

    /// <summary>
    /// During a call marked SuppressGCTransition the thread still counts as running managed code,
    /// so a garbage collection must wait for it, and a call back into C# could corrupt the runtime.
    /// Check this before adding the attribute to another import.
    /// </summary>
    [DllImport(Lib), SuppressGCTransition] public static extern int lua_gettop(IntPtr L);
    /// <summary>Never runs code: a to-be-closed slot would, and the host marks none.</summary>
    [DllImport(Lib), SuppressGCTransition] public static extern void lua_settop(IntPtr L, int idx);
    [DllImport(Lib), SuppressGCTransition] public static extern int lua_absindex(IntPtr L, int idx);
    [DllImport(Lib), SuppressGCTransition] public static extern void lua_rotate(IntPtr L, int idx, int n);
    [DllImport(Lib)] public static extern void lua_copy(IntPtr L, int from, int to);
    [DllImport(Lib), SuppressGCTransition] public static extern void lua_pushvalue(IntPtr L, int idx);
    /// <summary>
    /// Makes room for n more slots and returns 0 instead of raising an error when it cannot. The
    /// push functions do not check for room themselves.
    /// </summary>
    [DllImport(Lib)] public static extern int lua_checkstack(IntPtr L, int n);
    /// <summary>lua_checkstack without the GC transition: the state's allocator is native (the C one, under
    /// <see cref="NativeShim.Allocator"/> where that is in place), and growing the stack runs no Lua code and no
    /// finaliser (the collection after a failed allocation is an emergency one).</summary>
    [DllImport(Lib, EntryPoint = "lua_checkstack"), SuppressGCTransition] public static extern int lua_checkstack_plain(IntPtr L, int n);
    [DllImport(Lib), SuppressGCTransition] public static extern int lua_type(IntPtr L, int idx);
    [DllImport(Lib), SuppressGCTransition] public static extern int lua_isinteger(IntPtr L, int idx);
    [DllImport(Lib), SuppressGCTransition] public static extern double lua_tonumberx(IntPtr L, int idx, int* isnum);
    [DllImport(Lib), SuppressGCTransition] public static extern long lua_tointegerx(IntPtr L, int idx, int* isnum);
    [DllImport(Lib), SuppressGCTransition] public static extern int lua_toboolean(IntPtr L, int idx);
    /// <summary>
    /// Converts a number to a string in its stack slot, so do not use it on a key during a lua_next
    /// walk. The pointer belongs to Lua and holds only while the string stays reachable.
    /// </summary>
    [DllImport(Lib)] public static extern byte* lua_tolstring(IntPtr L, int idx, nuint* len);
    [DllImport(Lib), SuppressGCTransition] public static extern nuint lua_rawlen(IntPtr L, int idx);
    [DllImport(Lib), SuppressGCTransition] public static extern void* lua_touserdata(IntPtr L, int idx);
    [DllImport(Lib), SuppressGCTransition] public static extern void* lua_topointer(IntPtr L, int idx);
    [DllImport(Lib)] public static extern double lua_version(IntPtr L);
    [DllImport(Lib)] public static extern IntPtr lua_tothread(IntPtr L, int idx);
    [DllImport(Lib), SuppressGCTransition] public static extern int lua_rawequal(IntPtr L, int a, int b);
    [DllImport(Lib), SuppressGCTransition] public static extern void lua_pushnil(IntPtr L);
    [DllImport(Lib), SuppressGCTransition] public static extern void lua_pushnumber(IntPtr L, double n);
    [DllImport(Lib), SuppressGCTransition] public static extern void lua_pushinteger(IntPtr L, long n);
    [DllImport(Lib)] public static extern byte* lua_pushlstring(IntPtr L, byte* s, nuint len);
    [DllImport(Lib), SuppressGCTransition] public static extern void lua_pushboolean(IntPtr L, int b);
    [DllImport(Lib), SuppressGCTransition] public static extern void lua_pushlightuserdata(IntPtr L, IntPtr p);
    [DllImport(Lib)] public static extern void lua_pushcclosure(IntPtr L, IntPtr fn, int n);
    /// <summary>
    /// Replaces the key on top with the value found, nil when absent, and returns that value's
    /// type, so ReadTable needs no separate lua_type call.
    /// </summary>
    [DllImport(Lib)] public static extern int lua_rawget(IntPtr L, int idx);
    [DllImport(Lib)] public static extern int lua_rawgeti(IntPtr L, int idx, long n);
    /// <summary>
    /// Takes the value from the top and the key below it, and pops both; idx is counted while they
    /// are still there. A nil or NaN key raises a Lua error.
    /// </summary>
    [DllImport(Lib)] public static extern void lua_rawset(IntPtr L, int idx);
    [DllImport(Lib)] public static extern void lua_rawseti(IntPtr L, int idx, long n);
    /// <summary>
    /// Pops a key and pushes the next pair, or pushes nothing and returns 0 at the end. Start with
    /// nil, and do not add new keys to the table during the walk.
    /// </summary>
    [DllImport(Lib)] public static extern int lua_next(IntPtr L, int idx);
    [DllImport(Lib)] public static extern void lua_createtable(IntPtr L, int narr, int nrec);
    [DllImport(Lib)] public static extern void* lua_newuserdatauv(IntPtr L, nuint size, int nuvalue);
    [DllImport(Lib)] public static extern int lua_getmetatable(IntPtr L, int idx);
    [DllImport(Lib)] public static extern int lua_setmetatable(IntPtr L, int idx);
    [DllImport(Lib)] public static extern int lua_pcallk(IntPtr L, int nargs, int nresults, int msgh, IntPtr ctx, IntPtr k);
    [DllImport(Lib)] public static extern int lua_resume(IntPtr L, IntPtr from, int narg, int* nres);
    [DllImport(Lib)] public static extern int lua_status(IntPtr L);
    [DllImport(Lib)] public static extern void lua_xmove(IntPtr from, IntPtr to, int n);
    [DllImport(Lib)] public static extern IntPtr lua_newthread(IntPtr L);
    [DllImport(Lib)] public static extern int lua_closethread(IntPtr L, IntPtr from);
    [DllImport(Lib)] public static extern int lua_gc(IntPtr L, int what, int a, int b, int c);
    [DllImport(Lib)] public static extern int luaL_ref(IntPtr L, int t);
    [DllImport(Lib)] public static extern void luaL_unref(IntPtr L, int t, int r);
    [DllImport(Lib)] public static extern int luaL_loadbufferx(IntPtr L, byte* buff, nuint sz, byte* name, byte* mode);
    [DllImport(Lib)] public static extern void luaL_where(IntPtr L, int level);
    [DllImport(Lib)] public static extern void lua_concat(IntPtr L, int n);
    /// <summary>lua_rawgeti for an array read of a table that holds functions: no metamethod, no allocation, no error.</summary>
    [DllImport(Lib, EntryPoint = "lua_rawgeti"), SuppressGCTransition] public static extern int lua_rawgeti_plain(IntPtr L, int idx, long n);
    /// <summary>lua_tolstring for a value known to be a string: no conversion, no allocation.</summary>
    [DllImport(Lib, EntryPoint = "lua_tolstring"), SuppressGCTransition] public static extern byte* lua_tolstring_plain(IntPtr L, int idx, nuint* len);
    [DllImport(Lib)] public static extern IntPtr lua_getallocf(IntPtr L, void** ud);
    [DllImport(Lib)] public static extern void lua_setallocf(IntPtr L, IntPtr f, void* ud);
    /// <summary>
    /// Applies to the one thread given. A new coroutine copies the hook of the thread that creates
    /// it, so a later change does not reach existing coroutines.
    /// </summary>
    [DllImport(Lib)] public static extern void lua_sethook(IntPtr L, IntPtr f, int mask, int count);
    [DllImport(Lib)] public static extern IntPtr lua_gethook(IntPtr L);
    [DllImport(Lib)] public static extern void lua_setwarnf(IntPtr L, IntPtr f, void* ud);
    /// <summary>
    /// Fills ar, a buffer the caller owns that must hold a whole lua_Debug, for lua_getinfo to use
    /// next. Returns 0 when the level is deeper than the call stack.
    /// </summary>
    [DllImport(Lib)] public static extern int lua_getstack(IntPtr L, int level, void* ar);
    [DllImport(Lib)] public static extern int lua_getinfo(IntPtr L, byte* what, void* ar);
    [DllImport(Lib)] public static extern void luaL_traceback(IntPtr L, IntPtr L1, byte* msg, int level);

    /// <summary>
    /// Index -n - 1 names the slot that becomes the new top: popping 1 sets the top to -2, and
    /// popping 0 changes nothing.
    /// </summary>
    public static void Pop(IntPtr L, int n) => lua_settop(L, -n - 1);
    /// <summary>
    /// Rotating by -1 carries the slot to the top, where it is popped: a, b, c with idx -2 becomes
    /// a, c, b and then a, c.
    /// </summary>
    public static void Remove(IntPtr L, int idx) { lua_rotate(L, idx, -1); Pop(L, 1); }
    public static void Insert(IntPtr L, int idx) => lua_rotate(L, idx, 1);
    /// <summary>
    /// On failure the function and its arguments are replaced by one error value, which the caller
    /// must pop. No continuation is given, so the called function cannot yield across this call.
    /// </summary>
    public static int PCall(IntPtr L, int nargs, int nresults, int msgh) => lua_pcallk(L, nargs, nresults, msgh, IntPtr.Zero, IntPtr.Zero);
    public static void NewTable(IntPtr L) => lua_createtable(L, 0, 0);

    /// <summary>
    /// Numeric strings convert too. Failure also gives 0, so ok is what tells it from a real zero.
    /// </summary>
    public static double ToNumber(IntPtr L, int idx, out bool ok)
    {
        int isnum;
        double d = lua_tonumberx(L, idx, &isnum);
        ok = isnum != 0;
        return d;
    }

    /// <summary>The text of a string or number value; null for any other type.</summary>
    public static string? ToStr(IntPtr L, int idx)
    {
        int t = lua_type(L, idx);
        if (t != TString && t != TNumber) return null;
        nuint len;
        byte* p = lua_tolstring(L, idx, &len);
        return p == null ? null : Encoding.UTF8.GetString(p, (int)len);
    }

    /// <summary>
    /// Copies the bytes undecoded, so zeros and invalid UTF-8 survive and the array outlives the
    /// Lua value.
    /// </summary>
    public static byte[]? ToBytes(IntPtr L, int idx)
    {
        int t = lua_type(L, idx);
        if (t != TString && t != TNumber) return null;
        nuint len;
        byte* p = lua_tolstring(L, idx, &len);
        return p == null ? null : new ReadOnlySpan<byte>(p, (int)len).ToArray();
    }

    /// <summary>
    /// Gives a view of Lua's own memory without copying, so use it before the value is popped. An
    /// empty string and an unconvertible value both give an empty span.
    /// </summary>
    public static ReadOnlySpan<byte> ToSpan(IntPtr L, int idx)
    {
        nuint len;
        byte* p = lua_tolstring(L, idx, &len);
        return p == null ? default : new ReadOnlySpan<byte>(p, (int)len);
    }

    public static void PushString(IntPtr L, string? s)
    {
        if (s == null) { lua_pushnil(L); return; }
        // The worst case for UTF-8 is (length + 1) * 3 bytes: 169 characters give 510 and use the
        // stack buffer, 170 give 513 and use an array. Lua copies the bytes, so neither buffer
        // needs to outlive the call.
        int max = Encoding.UTF8.GetMaxByteCount(s.Length);
        if (max <= 512)
        {
            byte* buf = stackalloc byte[max];
            int n = Encoding.UTF8.GetBytes(s, new Span<byte>(buf, max));
            lua_pushlstring(L, buf, (nuint)n);
        }
        else PushBytes(L, Encoding.UTF8.GetBytes(s));
    }

    public static void PushBytes(IntPtr L, ReadOnlySpan<byte> b)
    {
        fixed (byte* p = b) lua_pushlstring(L, p, (nuint)b.Length);
    }

    public static int RawGetField(IntPtr L, int idx, string key)
    {
        // Resolved before the key is pushed; afterwards -1 would mean the key and not the table.
        // The value, or nil, is left on the stack for the caller to pop.
        idx = lua_absindex(L, idx);
        PushString(L, key);
        return lua_rawget(L, idx);
    }

    public static void RawSetField(IntPtr L, int idx, string key)
    {
        idx = lua_absindex(L, idx);
        PushString(L, key);
        // The caller has pushed the value already, so the key lands above it; swapping them gives
        // the key, value order that lua_rawset expects. Both are popped.
        Insert(L, -2);
        lua_rawset(L, idx);
    }

    /// <summary>Loads a chunk; false leaves the error message on the stack.</summary>
    public static bool Load(IntPtr L, ReadOnlySpan<byte> code, string chunkName)
    {
        // The native side reads the name up to a zero byte, hence the one added here.
        byte[] name = Encoding.UTF8.GetBytes(chunkName + "\0");
        fixed (byte* c = code)
        fixed (byte* n = name)
        {
            // Mode t accepts source text only, so a precompiled chunk is refused with an error
            // message. On success the compiled function is left on the stack, not yet run.
            byte* mode = stackalloc byte[] { (byte)'t', 0 };
            return luaL_loadbufferx(L, c, (nuint)code.Length, n, mode) == 0;
        }
    }
}
