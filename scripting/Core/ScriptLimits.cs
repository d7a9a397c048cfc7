using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Scripting.Tasks;
using static Scripting.Core.LuaApi;

namespace Scripting.Core;

/// <summary>
/// The bounds of one state: a time budget for each call from C# into the scripts and a limit on the scripts' memory.
/// </summary>
/// <remarks>
/// The allocator (<see cref="NativeShim.Allocator"/>) counts every block and refuses growth past the limit while scripts
/// run (<see cref="Enter"/> to <see cref="Leave"/>, less the C# functions they call, whose native entries clear the
/// flag: a refusal there would unwind through managed frames); Lua then collects and raises "not enough memory", which
/// the script can catch.
/// The budget costs nothing while calls end in time: a watchdog timer notes the call in progress and, once one has run
/// past the budget, sets a count hook on the running threads (what the stand-alone interpreter does on Ctrl+C), which
/// raises a Lua error naming the call until the call returns. A hook that a script debugger set is left alone, and the
/// budget is off while a C# debugger is attached. A coroutine the scripts create carries a sparse count hook from its
/// creation (<see cref="HookCoroutines"/>), so a loop inside one is stopped the same way.
/// </remarks>
internal sealed unsafe class ScriptLimits : IDisposable
{
    [StructLayout(LayoutKind.Sequential)]
    struct Block
    {
        public long Used, Limit;
        public IntPtr Alloc, AllocUd;
        public int Limited, Unused; // Limited at byte 32: the shim's allocator reads it there and its entries clear it
        public IntPtr Self;
    }

    const int HookEvery = 1; // every instruction: a pcall in the loop cannot catch the stop each time

    /// <summary>The count of the standing hook on the scripts' own coroutines: a managed call per this many instructions.</summary>
    const int CoroutineEvery = 10_000;

    readonly Block* block;
    readonly GCHandle self;
    readonly IntPtr main;
    readonly object gate = new();
    readonly Timer watchdog;
    TimeSpan budget;
    int depth, serial;
    string? entryName;
    readonly List<ScriptTask> tasks = new(); // the tasks being resumed, outermost first
    int watchedSerial = -1, exceededSerial = -1;
    long watchedSince;
    bool armed, closed;

    /// <summary>Takes over the state's allocator; no limit and no budget until they are set.</summary>
    public ScriptLimits(IntPtr L)
    {
        main = L;
        block = (Block*)NativeMemory.AllocZeroed((nuint)sizeof(Block));
        block->Limit = long.MaxValue;
        self = GCHandle.Alloc(this, GCHandleType.Weak);
        block->Self = GCHandle.ToIntPtr(self);
        if (NativeShim.Available)
        {
            void* ud;
            block->Alloc = lua_getallocf(L, &ud);
            block->AllocUd = (IntPtr)ud;
            block->Used = (long)lua_gc(L, 3, 0, 0, 0) * 1024 + lua_gc(L, 4, 0, 0, 0);
            lua_setallocf(L, NativeShim.Allocator, block);
        }
        watchdog = new Timer(Tick, new WeakReference<ScriptLimits>(this), Timeout.Infinite, Timeout.Infinite);
    }

    /// <summary>Whether the allocator and the hook are in place (x86-64 Linux).</summary>
    public static bool Enforced => NativeShim.Available;

    /// <summary>Bytes the state holds.</summary>
    public long Used => block->Used;

    public long MemoryLimit
    {
        get => block->Limit == long.MaxValue ? 0 : block->Limit;
        set => block->Limit = value > 0 ? value : long.MaxValue;
    }

    public TimeSpan Budget
    {
        get => budget;
        set
        {
            budget = value;
            if (value <= TimeSpan.Zero || !Enforced) { watchdog.Change(Timeout.Infinite, Timeout.Infinite); return; }
            var period = TimeSpan.FromTicks(Math.Clamp(value.Ticks / 10, TimeSpan.TicksPerMillisecond * 5, TimeSpan.TicksPerMillisecond * 500));
            watchdog.Change(period, period);
        }
    }

    /// <summary>A call from C# into the scripts begins; gives what <see cref="Leave"/> restores.</summary>
    /// <remarks>The watchdog reads <c>depth</c> and <c>serial</c> from its thread; plain stores suffice before the native call.</remarks>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int Enter(string? name)
    {
        if (depth++ == 0)
        {
            entryName = name;
            serial++;
        }
        var b = block;
        int saved = b->Limited;
        b->Limited = 1;
        return saved;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Leave(int saved)
    {
        block->Limited = saved;
        if (--depth == 0 && armed) Disarm();
    }

    /// <summary>A task's thread is resumed from C#: its loop is the watchdog's to stop too.</summary>
    public int EnterTask(ScriptTask task)
    {
        lock (gate) tasks.Add(task);
        int saved = Enter("a script task");
        if (armed) Arm(task.Thread);
        return saved;
    }

    public void LeaveTask(ScriptTask task, int saved)
    {
        lock (gate)
        {
            tasks.RemoveAt(tasks.Count - 1);
            if (armed) Unhook(task.Thread);
        }
        Leave(saved);
    }

    /// <summary>The current call has run past the budget.</summary>
    bool Exceeded => depth > 0 && Volatile.Read(ref exceededSerial) == serial;

    // the timer holds its state weakly, so a state nobody closed can still be collected
    static void Tick(object? weak)
    {
        if (((WeakReference<ScriptLimits>)weak!).TryGetTarget(out var limits)) limits.Watch();
    }

    /// <summary>Runs on the watchdog's thread.</summary>
    void Watch()
    {
        lock (gate)
        {
            if (closed || budget <= TimeSpan.Zero || Debugger.IsAttached) return;
            int s = Volatile.Read(ref serial);
            if (Volatile.Read(ref depth) == 0) { watchedSerial = -1; return; }
            long now = Stopwatch.GetTimestamp();
            if (s != watchedSerial) { watchedSerial = s; watchedSince = now; return; }
            if (Stopwatch.GetElapsedTime(watchedSince, now) < budget) return;
            // armed again at each tick while the call goes on: a hook that a stale firing took off comes back
            Volatile.Write(ref exceededSerial, s);
            armed = true;
            Arm(main);
            foreach (var t in tasks) Arm(t.Thread);
        }
    }

    static void Arm(IntPtr L)
    {
        IntPtr h = lua_gethook(L);
        if (h == IntPtr.Zero || h == NativeShim.Hook) lua_sethook(L, NativeShim.Hook, MaskCount, HookEvery);
    }

    static void Unhook(IntPtr L)
    {
        if (lua_gethook(L) == NativeShim.Hook) lua_sethook(L, IntPtr.Zero, 0, 0);
    }

    void Disarm()
    {
        lock (gate)
        {
            armed = false;
            Unhook(main);
        }
    }

    /// <summary>The count hook, on the thread running the scripts: −1 with the message on top raises it.</summary>
    internal static int OnHook(IntPtr L)
    {
        void* ud;
        lua_getallocf(L, &ud);
        var limits = ud == null ? null : GCHandle.FromIntPtr(((Block*)ud)->Self).Target as ScriptLimits;
        if (limits == null || !limits.Exceeded)
        {
            // a coroutine keeps its standing hook; the main thread's lasts only while a call is over its budget
            if (limits != null && L != limits.main) lua_sethook(L, NativeShim.Hook, MaskCount, CoroutineEvery);
            else lua_sethook(L, IntPtr.Zero, 0, 0);
            return 0;
        }
        if (L != limits.main) lua_sethook(L, NativeShim.Hook, MaskCount, HookEvery); // a pcall inside cannot hold the stop
        string seconds = limits.budget.TotalSeconds.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture);
        return NativeEntry.Raise(L, (limits.entryName ?? "a script call") + " ran longer than " + seconds
            + " s and was stopped (the scripts' time budget)", level: 0);
    }

    // The watchdog cannot reach a coroutine the scripts made (it knows the running threads only at the call's start),
    // so each one carries a sparse count hook from its creation that checks the budget. The replacements keep the
    // originals' results: wrap's function is the original's, its thread read from its upvalue.
    const string CoroutineChunk = """
local hook, create, wrap, getupvalue, getmetatable, type, error, select, rawget = ...
local function check(name, f, ...)
  if type(f) == "function" then return end
  local got = type(f)
  if select("#", ...) == 0 then got = "no value"
  else
    local mt = getmetatable(f)
    if mt and type(rawget(mt, "__name")) == "string" then got = rawget(mt, "__name") end
  end
  error("bad argument #1 to '" .. name .. "' (function expected, got " .. got .. ")", 3)
end
coroutine.create = function(...)
  local f = ...
  check("create", f, ...)
  local co = create(f)
  hook(co)
  return co
end
coroutine.wrap = function(...)
  local f = ...
  check("wrap", f, ...)
  local w = wrap(f)
  local _, co = getupvalue(w, 1)
  hook(co)
  return w
end
""";

    /// <summary>Gives every coroutine the scripts create (<c>coroutine.create</c>, <c>coroutine.wrap</c>) the standing hook.</summary>
    public void HookCoroutines(LuaState s)
    {
        if (!Enforced) return;
        IntPtr L = s.Handle;
        if (!Load(L, LuaFileLoader.Utf8(CoroutineChunk), "=coroutine"))
            throw new LuaScriptException(ToStr(L, -1) ?? "coroutine chunk failed");
        s.PushFunction("coroutine hook", l =>
        {
            IntPtr co = lua_type(l, 1) == TThread ? lua_tothread(l, 1) : IntPtr.Zero;
            IntPtr h = co == IntPtr.Zero ? IntPtr.Zero : lua_gethook(co);
            if (co != IntPtr.Zero && (h == IntPtr.Zero || h == NativeShim.Hook) && !Exceeded)
                lua_sethook(co, NativeShim.Hook, MaskCount, CoroutineEvery);
            return 0;
        });
        foreach (string name in new[] { "coroutine.create", "coroutine.wrap", "debug.getupvalue", "debug.getmetatable", "type", "error", "select", "rawget" })
            s.PushByName(name);
        if (PCall(L, 9, 0, 0) != 0) throw new LuaScriptException(ToStr(L, -1) ?? "coroutine chunk failed");
    }

    /// <summary>The text of a refused allocation.</summary>
    public string MemoryMessage(string? name) =>
        "not enough memory in " + (name ?? "a script call") + " (the scripts' memory limit is " + MemoryLimit / (1024 * 1024) + " MB)";

    /// <summary>Stops the watchdog; the block stays for the state's close (which frees through the allocator).</summary>
    public void Close()
    {
        lock (gate)
        {
            closed = true;
            tasks.Clear();
        }
        watchdog.Dispose();
    }

    /// <summary>After the state closed.</summary>
    public void Dispose()
    {
        self.Free();
        NativeMemory.Free(block);
    }
}
