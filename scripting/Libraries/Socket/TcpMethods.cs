using System.Net;
using System.Net.Sockets;
using static Scripting.Core.LuaApi;
using static Scripting.Libraries.Socket.SocketArgs;

namespace Scripting.Libraries.Socket;

/// <summary>The methods of the tcp classes: master (new), client (connected or accepted), server (listening).</summary>
internal static class TcpMethods
{
    public static Dictionary<string, int> Build(LuaState s)
    {
        var m = new Dictionary<string, int>();
        SocketLibrary.Shared(s, m, tcp: true);
        SocketLibrary.Add(s, m, "bind", BindMethod);
        SocketLibrary.Add(s, m, "setsockname", BindMethod);
        SocketLibrary.Add(s, m, "connect", ConnectMethod);
        SocketLibrary.Add(s, m, "setpeername", ConnectMethod);
        SocketLibrary.Add(s, m, "listen", l =>
        {
            var o = Self(l, "listen", "tcp{master}");
            double backlog = OptNumber(l, 2, "listen", 32);
            if (o.Sock == null) return Fail(l, "Bad file descriptor");
            try { o.Sock.Listen((int)Math.Clamp(backlog, 0, int.MaxValue)); }
            catch (SocketException e) { return Fail(l, SocketAddress.Text(e.SocketErrorCode)); }
            catch (ObjectDisposedException) { return Fail(l, "Bad file descriptor"); }
            SocketLibrary.SetClass(l, 1, o, "tcp{server}");
            lua_pushnumber(l, 1);
            return 1;
        });
        SocketLibrary.Add(s, m, "accept", l =>
        {
            var o = Self(l, "accept", "tcp{server}");
            var d = o.Start();
            while (true)
            {
                if (o.Sock == null) return Fail(l, "closed");
                try
                {
                    var c = o.Sock.Accept();
                    SocketLibrary.Push(l, new LuaSocket(c, o.Family));
                    return 1;
                }
                catch (SocketException e) when (e.SocketErrorCode is SocketError.WouldBlock or SocketError.Interrupted)
                {
                    if (!o.Wait(SelectMode.SelectRead, d)) return Fail(l, "timeout");
                }
                catch (SocketException e) { return Fail(l, SocketAddress.Text(e.SocketErrorCode)); }
            }
        });
        SocketLibrary.Add(s, m, "send", l => SocketIo.Send(l, Self(l, "send", "tcp{client}")));
        SocketLibrary.Add(s, m, "receive", l => SocketIo.Receive(l, Self(l, "receive", "tcp{client}")));
        SocketLibrary.Add(s, m, "shutdown", l =>
        {
            var o = Self(l, "shutdown", "tcp{client}");
            int how = Option(l, 2, "shutdown", "both", "receive", "send", "both");
            try { o.Sock?.Shutdown(how switch { 0 => SocketShutdown.Receive, 1 => SocketShutdown.Send, _ => SocketShutdown.Both }); }
            catch (SocketException) { } // the reference ignores the system's answer
            lua_pushnumber(l, 1);
            return 1;
        });
        SocketLibrary.Add(s, m, "getpeername", l => SocketNames.PeerName(l, Self(l, "getpeername", "tcp{any}")));
        SocketLibrary.Add(s, m, "getstats", l =>
        {
            var o = Self(l, "getstats", "tcp{client}");
            lua_pushnumber(l, o.Received);
            lua_pushnumber(l, o.Sent);
            lua_pushnumber(l, LuaSocket.Now() - o.Birthday);
            return 3;
        });
        SocketLibrary.Add(s, m, "setstats", l =>
        {
            var o = Self(l, "setstats", "tcp{client}");
            o.Received = (long)OptNumber(l, 2, "setstats", o.Received);
            o.Sent = (long)OptNumber(l, 3, "setstats", o.Sent);
            if (lua_type(l, 4) > TNil) o.Birthday = LuaSocket.Now() - Number(l, 4, "setstats");
            lua_pushnumber(l, 1);
            return 1;
        });
        return m;
    }

    static int BindMethod(IntPtr L)
    {
        var o = Self(L, "bind", "tcp{master}");
        string host = String(L, 2, "bind"), serv = String(L, 3, "bind");
        string? err = Bind(o, host, serv);
        if (err != null) return Fail(L, err);
        lua_pushnumber(L, 1);
        return 1;
    }

    static int ConnectMethod(IntPtr L)
    {
        var o = Self(L, "connect", "tcp{any}");
        string host = String(L, 2, "connect"), serv = String(L, 3, "connect");
        string? err = Connect(o, host, serv);
        SocketLibrary.SetClass(L, 1, o, "tcp{client}"); // a failed try too: a connection still being made goes on
        if (err != null) return Fail(L, err);
        lua_pushnumber(L, 1);
        return 1;
    }

    /// <summary>Binds to the first address the name gives (making the socket of its family); null or the error.</summary>
    public static string? Bind(LuaSocket o, string host, string serv)
    {
        if (SocketAddress.Targets(o, host, serv, passive: true, out int port, out var addrs) is { } bad) return bad;
        string? last = null;
        foreach (var a in addrs)
        {
            if ((last = SocketAddress.SocketFor(o, a)) != null) continue;
            try
            {
                o.Sock!.Bind(new IPEndPoint(a, port));
                return null;
            }
            catch (SocketException e) { last = SocketAddress.Text(e.SocketErrorCode); }
            catch (ObjectDisposedException) { last = "Bad file descriptor"; }
        }
        return last;
    }

    /// <summary>
    /// Connects to the addresses the name gives, in turn, within the object's time-out; a connection still being made
    /// when the time runs out goes on, and a later call waits for it again.
    /// </summary>
    public static string? Connect(LuaSocket o, string host, string serv)
    {
        var d = o.Start();
        if (o.Pending != null)
        {
            // a connection still being made gives the system's answer to a second connect; once the socket is writable
            // the system has made (or refused) it, and the task follows at once
            bool made = o.Pending.IsCompleted || o.Sock != null && (o.Sock.Poll(0, SelectMode.SelectWrite) || o.Sock.Poll(0, SelectMode.SelectError));
            if (!made) return "Operation already in progress";
            string? r = Finish(o, new Deadline(Math.Max(d.Left(), 0.05), -1));
            o.Picked = r == null;
            return r;
        }
        if (SocketAddress.Targets(o, host, serv, passive: false, out int port, out var addrs) is { } bad) return bad;
        if (o.Sock is { Connected: true })
        {
            // the first connect after one that had to wait reports that one's success, as the system does; then "already connected"
            if (!o.Picked) { o.Picked = true; return null; }
            return "already connected";
        }
        string? last = null;
        foreach (var a in addrs)
        {
            if ((last = SocketAddress.SocketFor(o, a)) != null) continue;
            o.Picked = false;
            try { o.Pending = o.Sock!.ConnectAsync(new IPEndPoint(a, port)); }
            catch (SocketException e) { last = SocketAddress.Text(e.SocketErrorCode); continue; }
            catch (ObjectDisposedException) { return "closed"; }
            last = Finish(o, d, first: true);
            if (last == null || last == "timeout") return last;
        }
        return last;
    }

    /// <summary>Waits for the pending connection; <paramref name="first"/>: in the call that started it.</summary>
    static string? Finish(LuaSocket o, Deadline d, bool first = false)
    {
        var t = o.Pending!;
        double left = d.Left();
        if (left == 0 && first) return "timeout"; // a zero time-out does not wait, even for a connection made at once on loopback
        try
        {
            if (!t.Wait(left < 0 ? Timeout.InfiniteTimeSpan : TimeSpan.FromSeconds(Math.Min(left, int.MaxValue / 1000.0))))
                return "timeout";
        }
        catch (AggregateException e) when (e.InnerException is SocketException se)
        {
            o.Pending = null;
            return SocketAddress.Text(se.SocketErrorCode);
        }
        catch (AggregateException) { o.Pending = null; return "closed"; }
        o.Pending = null;
        return null;
    }
}
