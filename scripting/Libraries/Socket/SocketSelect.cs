using System.Runtime.InteropServices;
using static Scripting.Core.LuaApi;
using static Scripting.Libraries.Socket.SocketArgs;

namespace Scripting.Libraries.Socket;

/// <summary>
/// <c>select(recvt, sendt [, timeout])</c> as the reference runs it: every entry is asked for its descriptor (<c>getfd</c>,
/// so objects that wrap a socket take part), those with bytes in their buffer (<c>dirty</c>) are readable at once, the
/// rest wait in one poll of the system. The ready ones come back in tables indexed both by position and by object,
/// the buffered ones first, then by descriptor; "timeout" is the third result when none is ready.
/// </summary>
internal static unsafe class SocketSelect
{
    [StructLayout(LayoutKind.Sequential)]
    struct PollFd
    {
        public int Fd;
        public short Events, Revents;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct TimeSpec
    {
        public long Sec, Nsec;
    }

    const short PollIn = 1, PollOut = 4, PollErr = 8, PollHup = 16;
    const int Eintr = 4;

    [DllImport("libc", SetLastError = true)]
    static extern int ppoll(PollFd* fds, nuint n, TimeSpec* timeout, void* sigmask);

    public static int Select(IntPtr L)
    {
        double timeout = OptNumber(L, 3, "select", -1);
        lua_settop(L, 3);
        var reads = Collect(L, 1, out var readList);
        var dirty = Dirty(L, readList, reads);
        var writes = Collect(L, 2, out _);
        if (dirty.Count > 0) timeout = 0;

        var fds = new List<PollFd>();
        foreach (int fd in reads.Keys) fds.Add(new PollFd { Fd = fd, Events = PollIn });
        foreach (int fd in writes.Keys)
        {
            int i = fds.FindIndex(p => p.Fd == fd);
            if (i >= 0) fds[i] = fds[i] with { Events = PollIn | PollOut };
            else fds.Add(new PollFd { Fd = fd, Events = PollOut });
        }
        var ready = Poll(fds, timeout, out int errno);
        if (ready == null)
        {
            lua_pushnil(L);
            lua_pushnil(L);
            PushString(L, Marshal.GetPInvokeErrorMessage(errno));
            return 3;
        }

        int count = dirty.Count;
        lua_createtable(L, 0, 0);
        int n = 0;
        foreach (int idx in dirty) Put(L, idx, ++n);
        foreach (var p in ready.OrderBy(p => p.Fd))
            if ((p.Revents & (PollIn | PollHup | PollErr)) != 0 && reads.TryGetValue(p.Fd, out int r)) { Put(L, r, ++n); count++; }
        lua_createtable(L, 0, 0);
        n = 0;
        foreach (var p in ready.OrderBy(p => p.Fd))
            if ((p.Revents & (PollOut | PollHup | PollErr)) != 0 && writes.TryGetValue(p.Fd, out int w)) { Put(L, w, ++n); count++; }
        if (count > 0) return 2;
        PushString(L, "timeout");
        return 3;
    }

    /// <summary>Sets <c>t[n] = v</c> and <c>t[v] = n</c> in the table on top, <c>v</c> being what <paramref name="cell"/> holds (kept at 4 and up).</summary>
    static void Put(IntPtr L, int cell, int n)
    {
        lua_pushvalue(L, cell);
        lua_pushvalue(L, -1);
        lua_rawseti(L, -3, n);
        lua_pushnumber(L, n);
        lua_rawset(L, -3);
    }

    /// <summary>
    /// The descriptors of the list at <paramref name="arg"/> (nil: none), each with the stack slot its object is kept in;
    /// a descriptor listed twice keeps its last object.
    /// </summary>
    static Dictionary<int, int> Collect(IntPtr L, int arg, out List<(int Slot, int Fd)> entries)
    {
        var by = new Dictionary<int, int>();
        entries = new List<(int, int)>();
        int t = lua_type(L, arg);
        if (t <= TNil) return by;
        if (t != TTable) throw Arg(arg, "select", "table expected, got " + Got(L, arg));
        for (int i = 1; ; i++)
        {
            lua_checkstack(L, 4);
            if (lua_rawgeti(L, arg, i) == TNil) { Pop(L, 1); break; }
            int fd = Descriptor(L, lua_gettop(L));
            if (fd < 0) { Pop(L, 1); continue; }
            by[fd] = lua_gettop(L); // the object stays on the stack
            entries.Add((lua_gettop(L), fd));
        }
        return by;
    }

    /// <summary>The slots of the readers with buffered bytes, in the list's order; their descriptors are not polled.</summary>
    static List<int> Dirty(IntPtr L, List<(int Slot, int Fd)> entries, Dictionary<int, int> reads)
    {
        var dirty = new List<int>();
        foreach (var (slot, fd) in entries)
        {
            bool isDirty = Object(L, slot, out _) is { } o ? o.Dirty : CallDirty(L, slot);
            if (!isDirty) continue;
            dirty.Add(slot);
            reads.Remove(fd);
        }
        return dirty;
    }

    /// <summary>An entry's descriptor: ours directly, any other through its <c>getfd</c> method; −1 for none.</summary>
    static int Descriptor(IntPtr L, int idx)
    {
        if (Object(L, idx, out _) is { } o) return o.Sock == null ? -1 : (int)o.Sock.Handle;
        int t = lua_type(L, idx);
        if (t is not (TTable or TUserData or TString)) throw new LibraryError("attempt to index a " + LuaState.TypeName(t) + " value");
        if (t == TString) return -1; // a string's methods have no getfd
        double fd = ToNumber(L, CallMethod(L, idx, GetFdKey), out bool ok);
        Pop(L, 1);
        return ok && fd >= 0 && fd <= int.MaxValue ? (int)fd : -1;
    }

    /// <summary>The object's <c>dirty()</c> as a boolean (false without the method).</summary>
    static bool CallDirty(IntPtr L, int idx)
    {
        bool r = lua_toboolean(L, CallMethod(L, idx, DirtyKey)) != 0;
        Pop(L, 1);
        return r;
    }

    internal const string GetFdKey = "socket.core{getfd}", DirtyKey = "socket.core{dirty}";

    /// <summary>The Lua helpers that call an object's method in a protected call (its index may run any code).</summary>
    internal const string Helpers = """
return function(o) local f = o.getfd if f == nil then return -1 end return f(o) end,
  function(o) local f = o.dirty if f == nil then return false end return f(o) end
""";

    /// <summary>Calls the helper under <paramref name="key"/> on the object; leaves its result on top and gives that slot.</summary>
    static int CallMethod(IntPtr L, int idx, string key)
    {
        RawGetField(L, RegistryIndex, key);
        lua_pushvalue(L, idx);
        LibraryCall.Call(L, 1, 1);
        return lua_gettop(L);
    }

    /// <summary>One poll of the descriptors within the time-out (negative: none), again after a signal; null on a failure.</summary>
    static PollFd[]? Poll(List<PollFd> list, double timeout, out int errno)
    {
        errno = 0;
        var fds = list.ToArray();
        var d = new Deadline(-1, timeout); // a total: a retry after a signal waits only for the rest
        while (true)
        {
            double left = d.Left();
            var ts = new TimeSpec { Sec = (long)Math.Min(Math.Floor(Math.Max(left, 0)), int.MaxValue), Nsec = (long)((Math.Max(left, 0) % 1) * 1e9) };
            int r;
            fixed (PollFd* p = fds) r = ppoll(p, (nuint)fds.Length, left < 0 ? null : &ts, null);
            if (r >= 0) return fds;
            errno = Marshal.GetLastPInvokeError();
            if (errno != Eintr) return null;
        }
    }
}
