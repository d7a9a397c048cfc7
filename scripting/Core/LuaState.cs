using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using Scripting.Binding;
using Scripting.Core;
using static Scripting.Core.LuaApi;

namespace Scripting;

/// <summary>
/// One Lua state: the standard libraries, the error boundary, the class registry and the table of native
/// objects handed to scripts. C# reaches Lua only through protected calls with a traceback handler.
/// </summary>
public partial class LuaState : IDisposable
{
    static readonly IntPtr ErrorMarker = Marshal.AllocHGlobal(1);

    /// <summary>The first state made in the process and not yet disposed: the client's main state.</summary>
    public static LuaState? Main { get; private set; }

    readonly KeraLua.Lua lua;
    readonly List<int> handlerIds = new();
    readonly ConcurrentQueue<int> pendingRelease = new();
    readonly int ownerThread = Environment.CurrentManagedThreadId;
    readonly int tracebackRef, wrapRef, wrap1Ref, wrapFixedRef, safeWrapRef, findRef, classRef, staticsRef, placeRef;

    public IntPtr Handle { get; private set; }
    public bool IsDisposed => Handle == IntPtr.Zero;

    /// <summary>The handle of an open state on its own thread; a closed state or another thread throws instead.</summary>
    internal IntPtr Live
    {
        get
        {
            if (IsDisposed) throw new ObjectDisposedException(nameof(LuaState));
            CheckThread();
            return Handle;
        }
    }

    /// <summary>What the values C# holds refer to: cut at close, so they do not keep the closed state alive.</summary>
    internal sealed class Link { public LuaState? State; }

    internal Link Owner { get; }

    // the owner thread's stack: a caller whose frame lies in it is on that thread (no thread-local lookup per call)
    readonly (nuint low, nuint size) ownerStack = ThreadStack.OfCurrentThread();

    /// <summary>Throws unless called on the thread that made the state (a Lua state is not thread-safe).</summary>
    internal unsafe void CheckThread()
    {
        byte here;
        if ((nuint)(&here) - ownerStack.low >= ownerStack.size && Environment.CurrentManagedThreadId != ownerThread) WrongThread();
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    void WrongThread() => throw new InvalidOperationException("the Lua state belongs to thread " + ownerThread
        + "; a call from thread " + Environment.CurrentManagedThreadId + " was refused");
    public ObjectTable Objects { get; } = new();
    public ClassRegistry Classes { get; }
    public IScriptObjectLiveness? Liveness { get; set; }

    /// <summary>Lines the scripts print and the libraries log; the client routes them to its log.</summary>
    public Action<string>? Log { get; set; }

    /// <summary>Script errors that no C# caller receives (script tasks); the client routes them to its error log.</summary>
    public Action<string>? LogError { get; set; }

    /// <summary>Script errors no C# caller receives, and those the host catches, on their way to <see cref="LogError"/> (repeats counted).</summary>
    public ScriptErrorLog Errors { get; }

    /// <summary>Reports a script error through <see cref="Errors"/>.</summary>
    public void ReportError(string text) => Errors.Report(text);

    /// <summary>Whether the socket library may be loaded by name.</summary>
    public bool SocketEnabled { get; set; }

    public bool IsStarted { get; private set; }

    /// <summary>The script tasks of this state by coroutine; forgotten when it closes.</summary>
    internal Dictionary<IntPtr, Tasks.ScriptTask> Tasks { get; } = new();

    readonly ScriptLimits limits;
    readonly Warnings warnings;

    internal ScriptLimits Limits => limits;

    /// <summary>How long one call from C# into the scripts may run before it is stopped with a Lua error; zero (the default): no limit.</summary>
    public TimeSpan CallBudget { get => limits.Budget; set => limits.Budget = value; }

    /// <summary>The most memory the scripts may hold, in bytes; past it their allocations fail with "not enough memory". Zero (the default): no limit.</summary>
    public long MemoryLimit { get => limits.MemoryLimit; set => limits.MemoryLimit = value; }

    /// <summary>Whether this platform enforces <see cref="CallBudget"/> and <see cref="MemoryLimit"/>.</summary>
    public static bool LimitsEnforced => ScriptLimits.Enforced;

    /// <summary>Bytes the state holds, as its allocator counts them.</summary>
    public long MemoryBytes => limits.Used;

    public LuaState()
    {
        lua = new KeraLua.Lua(openLibs: true);
        Handle = lua.Handle;
        limits = new ScriptLimits(Handle);
        Main ??= this;
        Owner = new Link { State = this };
        Errors = new ScriptErrorLog(text => LogError?.Invoke(text));
        warnings = new Warnings(this, Handle);
        Classes = new ClassRegistry(this);
        IntPtr L = Handle;

        lua.GetGlobal("debug");
        lua.GetField(-1, "traceback");
        tracebackRef = luaL_ref(L, RegistryIndex);
        Pop(L, 1);

        if (!Load(L, LuaFileLoader.Utf8(Boundary.Chunk), "=boundary"))
            throw new LuaScriptException(ToStr(L, -1) ?? "boundary chunk failed");
        lua_pushlightuserdata(L, ErrorMarker);
        PushRaw(L, "print", l => { Log?.Invoke(ToStr(l, 1) ?? ""); return 0; });
        ProtectedCall(2, 8);
        placeRef = luaL_ref(L, RegistryIndex);
        staticsRef = luaL_ref(L, RegistryIndex);
        classRef = luaL_ref(L, RegistryIndex);
        findRef = luaL_ref(L, RegistryIndex);
        wrapFixedRef = luaL_ref(L, RegistryIndex);
        wrap1Ref = luaL_ref(L, RegistryIndex);
        safeWrapRef = luaL_ref(L, RegistryIndex);
        wrapRef = luaL_ref(L, RegistryIndex);
        Objects.Attach(this);
        InstallLoader();
        limits.HookCoroutines(this);
    }

    /// <summary>Runs the binding layer's start-up work once; safe to call again.</summary>
    public void Start() => IsStarted = true;

    // ---- guarded functions -------------------------------------------------------------------------

    /// <summary>The error text of a C# failure; never throws (it runs inside the native entries' catch).</summary>
    internal static string Describe(string name, Exception e)
    {
        string message;
        try { message = e.Message; }
        catch { message = "(the exception's message could not be read)"; }
        return e switch
        {
            LibraryError => message,
            ScriptError or LuaScriptException => name + ": " + message,
            _ => name + ": " + e.GetType().Name + ": " + message,
        };
    }

    /// <summary>The failure results: the marker and the message on top (Lua takes the last two values pushed).</summary>
    internal static int Fail(IntPtr L, string message)
    {
        lua_checkstack(L, 2);
        lua_pushlightuserdata(L, ErrorMarker);
        PushString(L, message);
        return 2;
    }

    /// <summary>Pushes a C# function as a bare C closure (its failures return the error marker, unwrapped).</summary>
    internal void PushRaw(IntPtr L, string name, Func<IntPtr, int> body)
    {
        int id = NativeEntry.Add(name, body);
        handlerIds.Add(id);
        NativeEntry.Push(L, id);
    }

    /// <summary>As <see cref="PushRaw(IntPtr, string, Func{IntPtr, int})"/> for a bound member's thunk.</summary>
    internal void PushRaw(IntPtr L, string name, LazyThunk thunk)
    {
        int id = NativeEntry.Add(name, this, thunk);
        handlerIds.Add(id);
        NativeEntry.Push(L, id);
    }

    /// <summary>Pushes a C# function as a C closure that raises its own failures (only with <see cref="NativeShim.Available"/>).</summary>
    internal void PushRaising(IntPtr L, string name, Func<IntPtr, int> body)
    {
        int id = NativeEntry.Add(name, body);
        handlerIds.Add(id);
        NativeEntry.PushRaising(L, id);
    }

    /// <summary>Pushes a class's <c>__newindex</c> over <paramref name="dispatch"/>; the setters' table on top becomes upvalue 2.</summary>
    internal void PushNewIndex(IntPtr L, string name, ClassDispatch dispatch)
    {
        int id = NativeEntry.Add(name, dispatch);
        handlerIds.Add(id);
        NativeEntry.PushRaising(L, id, 1, NativeShim.NewIndex);
    }

    internal void PushRaising(IntPtr L, string name, LazyThunk thunk) => NativeEntry.PushRaising(L, AddHandler(name, thunk));

    /// <summary>Registers a member's thunk as a handler of this state (freed with it) and gives its id.</summary>
    internal int AddHandler(string name, LazyThunk thunk)
    {
        int id = NativeEntry.Add(name, this, thunk);
        handlerIds.Add(id);
        return id;
    }

    /// <summary>Pushes a C# function as a Lua function that raises its failures (or, when safe, returns nil and the message).</summary>
    public void PushFunction(string name, Func<IntPtr, int> body, bool safe = false) =>
        PushWrapped(name, body, safe ? safeWrapRef : wrapRef);

    /// <summary>As <see cref="PushFunction"/> for a function that gives at most one result.</summary>
    internal void PushMember(string name, Func<IntPtr, int> body, int arity = -1) =>
        PushMember(arity, L => PushRaw(L, name, body));

    internal void PushMember(string name, LazyThunk thunk, int arity) => PushMember(arity, L => PushRaw(L, name, thunk));

    void PushMember(int arity, Action<IntPtr> pushRaw)
    {
        IntPtr L = Handle;
        lua_rawgeti(L, RegistryIndex, arity < 0 ? wrap1Ref : wrapFixedRef);
        pushRaw(L);
        if (arity < 0) { ProtectedCall(1, 1); return; }
        lua_pushinteger(L, arity);
        ProtectedCall(2, 1);
    }

    void PushWrapped(string name, Func<IntPtr, int> body, int wrapper)
    {
        IntPtr L = Live;
        lua_rawgeti(L, RegistryIndex, wrapper);
        PushRaw(L, name, body);
        ProtectedCall(1, 1);
    }

    /// <summary>Sets <paramref name="name"/> in the table on top of the stack to a guarded C# function.</summary>
    public void SetFunction(string name, Func<IntPtr, int> body, bool safe = false, string? context = null)
    {
        PushFunction(context ?? name, body, safe);
        RawSetField(Handle, -2, name);
    }

    /// <summary>Sets a global, creating the tables of a dotted name.</summary>
    internal void PlaceTop(string dottedName)
    {
        IntPtr L = Handle;
        lua_rawgeti(L, RegistryIndex, placeRef);
        PushString(L, dottedName);
        lua_pushvalue(L, -3);
        ProtectedCall(2, 0);
        Pop(L, 1);
    }

    internal int ClassHelperRef => classRef;
    internal int StaticsHelperRef => staticsRef;

    // ---- protected calls ---------------------------------------------------------------------------

    /// <summary>Calls the function below <paramref name="nargs"/> arguments with the traceback handler; throws on error.</summary>
    /// <param name="name">What the call is, for the budget's and the memory limit's messages.</param>
    internal void ProtectedCall(int nargs, int nresults, string? name = null)
    {
        IntPtr L = Handle;
        int fn = lua_gettop(L) - nargs;
        lua_rawgeti_plain(L, RegistryIndex, tracebackRef);
        Insert(L, fn);
        int saved = limits.Enter(name);
        int status = PCall(L, nargs, nresults, fn);
        limits.Leave(saved);
        if (status != 0)
        {
            string msg = status == ErrMem ? limits.MemoryMessage(name)
                : ToStr(L, -1) ?? "(error object is a " + TypeName(lua_type(L, -1)) + " value)";
            lua_settop(L, fn - 1);
            throw new LuaScriptException(ScriptErrorLog.Trim(msg));
        }
        Remove(L, fn);
    }

    internal static string TypeName(int t) => t switch
    {
        TNil => "nil", TBoolean => "boolean", TLightUserData => "userdata", TNumber => "number", TString => "string",
        TTable => "table", TFunction => "function", TUserData => "userdata", TThread => "thread", _ => "no value",
    };

    /// <summary>Runs a chunk of Lua text and returns its results.</summary>
    public object?[] DoString(string code, string chunkName = "chunk") => Run(LuaFileLoader.Utf8(code), chunkName);

    /// <summary>Runs a script served by the file loader.</summary>
    public object?[] DoFile(string fileName)
    {
        _ = Live;
        byte[] code = LuaFileLoader.Read(fileName) ?? throw new LuaScriptException(LuaFileLoader.Missing(fileName));
        return Run(code, "@" + fileName);
    }

    object?[] Run(byte[] code, string chunkName)
    {
        IntPtr L = Live;
        int top = lua_gettop(L);
        if (!Load(L, code, chunkName))
        {
            string msg = ToStr(L, -1) ?? "load failed";
            lua_settop(L, top);
            throw new LuaScriptException(msg);
        }
        ProtectedCall(0, MultRet, chunkName.TrimStart('@', '='));
        return PopResults(top);
    }

    internal object?[] PopResults(int top)
    {
        IntPtr L = Handle;
        int n = lua_gettop(L) - top;
        if (n == 0) return Array.Empty<object?>();
        lua_checkstack(L, 4); // converting a table or function result pushes a copy
        var r = new object?[n];
        for (int i = 0; i < n; i++) r[i] = LuaConvert.ToObject(this, L, top + 1 + i);
        lua_settop(L, top);
        return r;
    }

    /// <summary>Pushes the value of a dotted global name (nil when any part is missing).</summary>
    internal void PushByName(string dottedName)
    {
        IntPtr L = Live;
        lua_rawgeti(L, RegistryIndex, findRef);
        PushString(L, dottedName);
        ProtectedCall(1, 1);
    }

    /// <summary>The function of that dotted name, or null; a miss is not logged.</summary>
    public LuaFunction? GetFunction(string dottedName)
    {
        if (IsDisposed) return null;
        PushByName(dottedName);
        if (lua_type(Handle, -1) != TFunction) { Pop(Handle, 1); return null; }
        return new LuaFunction(this, luaL_ref(Handle, RegistryIndex)) { Name = dottedName };
    }

    /// <summary>The table of that dotted name, or null.</summary>
    public LuaTable? GetTable(string dottedName)
    {
        if (IsDisposed) return null;
        PushByName(dottedName);
        if (lua_type(Handle, -1) != TTable) { Pop(Handle, 1); return null; }
        return new LuaTable(this, luaL_ref(Handle, RegistryIndex));
    }

    /// <summary>Calls a function by dotted name; throws when it is missing or fails.</summary>
    public object?[] Call(string dottedName, params object?[] args)
    {
        using var f = GetFunction(dottedName) ?? throw new LuaScriptException("no Lua function " + dottedName);
        return f.Invoke(args);
    }

    /// <summary>Sets a global (a dotted name creates the tables on its way).</summary>
    public void SetGlobal(string dottedName, object? value)
    {
        LuaConvert.Push(this, Live, value);
        PlaceTop(dottedName);
    }

    /// <summary>The value of a dotted global name, or null.</summary>
    public object? GetGlobal(string dottedName)
    {
        PushByName(dottedName);
        try { return LuaConvert.ToObject(this, Handle, -1); }
        finally { Pop(Handle, 1); }
    }

    public LuaTable NewTable()
    {
        IntPtr L = Live;
        LuaApi.NewTable(L);
        return new LuaTable(this, luaL_ref(L, RegistryIndex));
    }

    /// <summary>The Lua heap in kilobytes.</summary>
    public int MemoryKilobytes => IsDisposed ? 0 : lua_gc(Handle, 3, 0, 0, 0);

    public void FullCollect() { if (!IsDisposed) lua_gc(Handle, 2, 0, 0, 0); }

    // ---- references --------------------------------------------------------------------------------

    internal bool OnOwnerThread => Environment.CurrentManagedThreadId == ownerThread;

    internal void Release(int reference)
    {
        if (IsDisposed || reference <= 0) return;
        if (OnOwnerThread) luaL_unref(Handle, RegistryIndex, reference);
        else pendingRelease.Enqueue(reference);
    }

    internal void ReleaseLater(int reference)
    {
        if (reference > 0) pendingRelease.Enqueue(reference);
    }

    /// <summary>Releases the references dropped since the last call (finalised handles); once per frame.</summary>
    public int ReleasePending()
    {
        int n = 0;
        while (pendingRelease.TryDequeue(out int r))
        {
            if (!IsDisposed) luaL_unref(Handle, RegistryIndex, r);
            n++;
        }
        return n;
    }

    public void Dispose()
    {
        if (IsDisposed) return;
        if (Main == this) Main = null;
        limits.Close();
        Handle = IntPtr.Zero;
        lua.Close();
        limits.Dispose();
        warnings.Dispose();
        foreach (int id in handlerIds) NativeEntry.Free(id);
        handlerIds.Clear();
        pendingRelease.Clear();
        foreach (var task in Tasks.Values.ToList()) task.Dispose();
        Tasks.Clear();
        Owner.State = null;
        GC.SuppressFinalize(this);
    }
}
