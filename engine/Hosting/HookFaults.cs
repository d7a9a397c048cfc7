namespace Engine;

/// <summary>
/// What went wrong inside one host's frames: an exception a component hook threw or a task logged, and every error
/// line logged while a component hook ran. A hook's exception is logged as "Type: message (in Update of Class on
/// 'object')"; repeats of the same exception from the same component are counted and logged again at 10, 100,
/// 1000 … times with the count.
/// With <see cref="Strict"/> on (the test runs), the host's <c>Dispose</c> fails on a fault that no
/// <see cref="Expect"/> covers and on an expectation that nothing met (an error line a frame logged outside a
/// hook meets one too: whether a line comes from inside a hook may depend on timing).
/// </summary>
public sealed class HookFaults
{
    /// <summary>Fail the host's disposal on unexpected faults; the test assemblies switch it on.</summary>
    public static bool Strict { get; set; }

    [ThreadStatic] static HookFaults? active;
    [ThreadStatic] static bool logging;

    // The hook running in this host's frame. A frame hook is marked by its place in the host's hook lists (an int
    // store, no thread-local lookup and no reference store); a hook run outside them by its component and hook. A
    // component that leaves its list during its own hook is kept with the place it had.
    internal const int NoSlot = -1;
    const int Direct = -2, IndexBits = 22, SlotBits = 4;
    int slot = NoSlot;
    Component? direct, left;
    Hook directHook;
    int leftSlot = NoSlot;
    internal HookLoop? Loop { get; set; }

    sealed class Fault(string where, string message)
    {
        public readonly string where = where, message = message;
        public int count;
        public override string ToString() => count > 1 ? $"{where}: {message} (×{count})" : $"{where}: {message}";
    }

    readonly Dictionary<(Component? c, Hook h, string message), Fault> byKey = new();
    readonly List<Fault> faults = new();
    readonly List<(string fragment, bool met)> expected = new();
    /// <summary>Error lines logged in a frame outside a component hook: no fault, but they meet expectations.</summary>
    readonly List<string> seen = new();

    /// <summary>Declares a fault the test expects: one whose text contains the fragment. It must occur.</summary>
    public void Expect(string fragment) => expected.Add((fragment, false));

    /// <summary>The faults so far, one line each with its count.</summary>
    public IReadOnlyList<string> Lines => faults.Select(f => f.ToString()).ToList();

    internal void BeginFrame() { active = this; slot = NoSlot; }
    internal void EndFrame() { active = null; slot = NoSlot; }

    /// <summary>The faults of the frame running on this thread, if one is.</summary>
    internal static HookFaults? Active => active;

    /// <summary>The place of entry <paramref name="index"/> of frame slot <paramref name="slot"/> of hook list <paramref name="list"/> in a mark.</summary>
    internal static int SlotOf(int list, int slot, int index) => (list << SlotBits | slot) << IndexBits | index;

    /// <summary>Marks the frame hook at <paramref name="at"/> (<see cref="SlotOf"/>) as running, so a line it logs is told with it; returns the mark before.</summary>
    internal int Enter(int at)
    {
        int prev = slot;
        slot = at;
        return prev;
    }

    internal void Leave(int prev)
    {
        if (slot == leftSlot) { left = null; leftSlot = NoSlot; }
        slot = prev;
    }

    /// <summary>As <see cref="Enter(int)"/> for a hook run outside the hook lists.</summary>
    internal (int at, Component? c, Hook h) Enter(Component c, Hook h)
    {
        var prev = (slot, direct, directHook);
        slot = Direct;
        direct = c;
        directHook = h;
        return prev;
    }

    internal void Leave((int at, Component? c, Hook h) prev) => (slot, direct, directHook) = prev;

    /// <summary>A component leaves hook list <paramref name="list"/> from entry <paramref name="index"/> of its frame slot: if its hook runs now, it is kept for the mark.</summary>
    internal void Leaving(Component c, int list, int frameSlot, int index)
    {
        int at = SlotOf(list, frameSlot, index);
        if (slot != at) return;
        left = c;
        leftSlot = at;
    }

    /// <summary>The component and hook the mark names (none outside a hook).</summary>
    (Component? c, Hook h) Running()
    {
        int at = slot;
        if (at == Direct) return (direct, directHook);
        if (at < 0) return (null, default);
        int list = at >> (IndexBits + SlotBits), frameSlot = (at >> IndexBits) & ((1 << SlotBits) - 1);
        var c = at == leftSlot ? left : Loop?.At(list, frameSlot, at & ((1 << IndexBits) - 1));
        return (c, HookLoop.HookOf(list));
    }

    /// <summary>A hook threw: recorded with its component, logged the first time and at each power of ten.</summary>
    internal static void Threw(Component c, Hook h, Exception e)
    {
        var f = (active ?? EngineHost.Current?.Faults)?.Record(c, h, e.GetType().Name + ": " + e.Message);
        int n = f?.count ?? 1;
        if (!IsLogged(n)) return;
        logging = true;
        try
        {
            string where = Where(c, h);
            Log.Write(LogLevel.Exception, $"{e.GetType().Name}: {e.Message} (in {where}{(n > 1 ? ", ×" + n : "")})", e.StackTrace ?? "");
        }
        finally { logging = false; }
    }

    /// <summary>A line logged on this thread while a frame runs: an exception anywhere, an error line inside a component hook.</summary>
    internal static void OnErrorLine(LogLevel level, string message)
    {
        var f = active;
        if (f == null || logging) return;
        var (c, h) = f.Running();
        if (c == null && level < LogLevel.Exception) { lock (f.byKey) f.seen.Add(message); return; }
        f.Record(c, h, message);
    }

    static bool IsLogged(int n)
    {
        if (n <= 1) return true;
        while (n % 10 == 0) n /= 10;
        return n == 1;
    }

    static string Where(Component? c, Hook h)
    {
        if (c == null) return "frame";
        string obj;
        try { obj = c.GameObject.Name; } catch (InvalidOperationException) { obj = "(detached)"; }
        return $"{h} of {c.GetType().Name} on '{obj}'";
    }

    Fault Record(Component? c, Hook h, string message)
    {
        var key = (c, c == null ? default : h, message);
        lock (byKey)
        {
            if (!byKey.TryGetValue(key, out var f))
            {
                byKey[key] = f = new Fault(Where(c, h), message);
                faults.Add(f);
            }
            f.count++;
            return f;
        }
    }

    /// <summary>The faults no expectation covers and the expectations nothing met; empty when all is as declared.</summary>
    public List<string> Unexpected()
    {
        var bad = new List<string>();
        lock (byKey)
        {
            for (int i = 0; i < expected.Count; i++) expected[i] = (expected[i].fragment, false);
            foreach (var f in faults)
            {
                bool covered = false;
                for (int i = 0; i < expected.Count; i++)
                {
                    if (!f.message.Contains(expected[i].fragment, StringComparison.Ordinal) && !f.where.Contains(expected[i].fragment, StringComparison.Ordinal)) continue;
                    expected[i] = (expected[i].fragment, true);
                    covered = true;
                }
                if (!covered) bad.Add("unexpected fault: " + f);
            }
            for (int i = 0; i < expected.Count; i++)
                if (!expected[i].met && seen.Exists(l => l.Contains(expected[i].fragment, StringComparison.Ordinal))) expected[i] = (expected[i].fragment, true);
            foreach (var (fragment, met) in expected)
                if (!met) bad.Add("expected fault did not occur: " + fragment);
        }
        return bad;
    }
}

/// <summary>Thrown by a strict host's disposal: the frames logged faults the test did not declare.</summary>
public sealed class HookFaultException(IReadOnlyList<string> faults)
    : Exception("the frames logged faults the test did not declare:\n" + string.Join("\n", faults));
