using System.Net.Sockets;
using static Scripting.Core.LuaApi;
using static Scripting.Libraries.Socket.SocketArgs;

namespace Scripting.Libraries.Socket;

/// <summary>
/// <c>select(recvt, sendt [, timeout])</c>: the sockets of each list that are ready, in tables indexed both by position
/// and by socket; "timeout" as the third result when none is. A socket with bytes in its buffer is ready to read at once.
/// </summary>
internal static class SocketSelect
{
    public static int Select(IntPtr L)
    {
        double timeout = OptNumber(L, 3, "select", -1);
        var reads = Collect(L, 1);
        var writes = Collect(L, 2);
        lua_settop(L, 3);
        var d = new Deadline(timeout, -1);

        // the dirty ones first: they are ready without a wait
        var readyRead = new List<int>();
        var checkRead = new List<System.Net.Sockets.Socket>();
        foreach (var (idx, o) in reads)
        {
            if (o.Dirty) readyRead.Add(idx);
            else if (o.Sock != null) checkRead.Add(o.Sock);
        }
        var checkWrite = writes.Where(w => w.Item2.Sock != null).Select(w => w.Item2.Sock!).ToList();
        var readable = new HashSet<System.Net.Sockets.Socket>();
        var writable = new HashSet<System.Net.Sockets.Socket>();
        if (checkRead.Count + checkWrite.Count > 0)
        {
            double left = readyRead.Count > 0 ? 0 : d.Left();
            int us = left < 0 ? -1 : (int)Math.Min(left * 1e6, int.MaxValue);
            var r = checkRead.Count > 0 ? new List<System.Net.Sockets.Socket>(checkRead) : null;
            var w = checkWrite.Count > 0 ? new List<System.Net.Sockets.Socket>(checkWrite) : null;
            try
            {
                System.Net.Sockets.Socket.Select(r, w, null, us);
                if (r != null) readable.UnionWith(r);
                if (w != null) writable.UnionWith(w);
            }
            catch (SocketException e)
            {
                lua_createtable(L, 0, 0);
                lua_createtable(L, 0, 0);
                PushString(L, SocketAddress.Text(e.SocketErrorCode));
                return 3;
            }
        }
        else if (readyRead.Count == 0 && timeout != 0)
        {
            double left = d.Left();
            Thread.Sleep(left < 0 ? Timeout.InfiniteTimeSpan : TimeSpan.FromSeconds(Math.Min(left, int.MaxValue / 1000.0)));
        }

        int count = Result(L, 1, reads, readyRead, readable);
        count += Result(L, 2, writes, new List<int>(), writable);
        if (count == 0)
        {
            PushString(L, "timeout");
            return 3;
        }
        return 2;
    }

    /// <summary>The sockets of the list at <paramref name="arg"/>, by position; nil or an empty list gives none.</summary>
    static List<(int, LuaSocket)> Collect(IntPtr L, int arg)
    {
        var list = new List<(int, LuaSocket)>();
        int t = lua_type(L, arg);
        if (t <= TNil) return list;
        if (t != TTable) throw Arg(arg, "select", "table expected, got " + Got(L, arg));
        for (int i = 1; ; i++)
        {
            int vt = lua_rawgeti(L, arg, i);
            if (vt == TNil) { Pop(L, 1); break; }
            var o = Object(L, -1, out _);
            if (o != null) list.Add((i, o));
            else if (vt is not (TTable or TUserData or TString)) { Pop(L, 1); throw new LibraryError("attempt to index a " + LuaState.TypeName(vt) + " value"); }
            Pop(L, 1);
        }
        return list;
    }

    /// <summary>Pushes the table of ready sockets; gives how many.</summary>
    static int Result(IntPtr L, int arg, List<(int, LuaSocket)> list, List<int> ready, HashSet<System.Net.Sockets.Socket> set)
    {
        lua_createtable(L, 0, 0);
        int n = 0;
        foreach (bool dirty in new[] { true, false })
        foreach (var (idx, o) in list)
        {
            if (ready.Contains(idx) != dirty || !dirty && (o.Sock == null || !set.Contains(o.Sock))) continue;
            n++;
            lua_rawgeti(L, arg, idx);
            lua_pushvalue(L, -1);
            lua_rawseti(L, -3, n);
            lua_pushnumber(L, n);
            lua_rawset(L, -3);
        }
        return n;
    }
}
