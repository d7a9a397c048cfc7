/*
 * Fills the dns table with functions that resolve names and addresses through the system's
 * resolver. The functions toip and tohostname share Entry, which looks at IPv4 alone and gives
 * null on failure, and PushEntry, which turns the result into a Lua table. The functions
 * getaddrinfo and getnameinfo go through SocketAddress.Resolve with no family asked for, and
 * getnameinfo adds a reverse look-up for each address. A failed look-up comes back to the script
 * as nil and a message, while bad arguments throw. No state is kept between calls.
 */
using System.Net;
using System.Net.Sockets;
using static Scripting.Core.LuaApi;
using static Scripting.Libraries.Socket.SocketArgs;

namespace Scripting.Libraries.Socket;

/// <summary><c>socket.dns</c>: <c>toip</c>, <c>tohostname</c>, <c>gethostname</c>, <c>getaddrinfo</c>, <c>getnameinfo</c>.</summary>
internal static class SocketDns
{
    const string NotFound = "host not found";

    /// <summary>Sets the functions on the table on top of the stack.</summary>
    public static void Open(LuaState s)
    {
        s.SetFunction("toip", l =>
        {
            var e = Entry(String(l, 1, "toip"));
            if (e == null) return Fail(l, NotFound);
            // Entry gives null rather than an empty address list, so the first element exists.
            PushString(l, e.Value.Ips[0]);
            PushEntry(l, e.Value);
            return 2;
        }, context: "socket.dns.toip");
        s.SetFunction("tohostname", l =>
        {
            var e = Entry(String(l, 1, "tohostname"));
            if (e == null) return Fail(l, NotFound);
            PushString(l, e.Value.Name);
            PushEntry(l, e.Value);
            return 2;
        }, context: "socket.dns.tohostname");
        s.SetFunction("gethostname", l =>
        {
            string name;
            try { name = Dns.GetHostName(); }
            catch (SocketException e) { return Fail(l, SocketAddress.Text(e.SocketErrorCode)); }
            PushString(l, name);
            return 1;
        }, context: "socket.dns.gethostname");
        s.SetFunction("getaddrinfo", l =>
        {
            var addrs = SocketAddress.Resolve(String(l, 1, "getaddrinfo"), AddressFamily.Unspecified, passive: false);
            if (addrs is not { Length: > 0 }) return Fail(l, SocketAddress.NoName);
            lua_createtable(l, addrs.Length, 0);
            int i = 0;
            foreach (var a in addrs)
            {
                lua_createtable(l, 0, 2);
                PushString(l, SocketAddress.Family(a.AddressFamily));
                RawSetField(l, -2, "family");
                PushString(l, a.ToString());
                RawSetField(l, -2, "addr");
                // The finished record is on top and the list below it. The call pops the record,
                // and the pre-increment makes the list start at 1.
                lua_rawseti(l, -2, ++i);
            }
            return 1;
        }, context: "socket.dns.getaddrinfo");
        s.SetFunction("getnameinfo", l =>
        {
            string? host = OptString(l, 1, "getnameinfo"), serv = OptString(l, 2, "getnameinfo");
            if (host == null && serv == null) throw new LibraryError("host and serv cannot be both nil");
            string? service = null;
            if (serv != null)
            {
                // The service goes to a port number and back to a name, both for tcp, so a number
                // and a name end in the same form. A negative port is the sign of failure.
                int port = SocketAddress.Port(serv, tcp: true);
                if (port < 0) return Fail(l, "service not supported for socket type");
                service = SocketAddress.ServiceName(port, tcp: true);
            }
            // The list is made even when host is nil, so that the service stays the second result;
            // the script then gets an empty table first.
            lua_createtable(l, 1, 0);
            if (host != null)
            {
                var addrs = SocketAddress.Resolve(host, AddressFamily.Unspecified, passive: false);
                if (addrs is not { Length: > 0 }) { Pop(l, 1); return Fail(l, SocketAddress.NoName); }
                int i = 0;
                foreach (var a in addrs)
                {
                    // An address without a reverse name is listed as its numeric text, so one
                    // failed look-up does not fail the call.
                    PushString(l, Reverse(a) ?? a.ToString());
                    lua_rawseti(l, -2, ++i);
                }
            }
            if (service == null) return 1;
            PushString(l, service);
            return 2;
        }, context: "socket.dns.getnameinfo");
    }

    /// <summary>
    /// Holds IPv4 addresses as text in Ips, with at least one element when it comes from Entry.
    /// </summary>
    readonly record struct HostEntry(string Name, string[] Aliases, string[] Ips);

    /// <summary>The IPv4 entry of a name or an address, as the system's host look-up gives it.</summary>
    static HostEntry? Entry(string nameOrAddress)
    {
        // Whatever the look-up throws ends as null, which the callers report as NotFound.
        try
        {
            System.Net.IPHostEntry e;
            // IPAddress.TryParse also accepts short forms such as "127.1", so three dots are
            // required before the text counts as an address. Short forms go to the name look-up,
            // and text with a colon is refused.
            if (IPAddress.TryParse(nameOrAddress, out var a) && a.AddressFamily == AddressFamily.InterNetwork
                && nameOrAddress.Count(c => c == '.') == 3)
                e = Dns.GetHostEntry(a);
            else if (nameOrAddress.Length == 0 || nameOrAddress.Contains(':')) return null;
            else e = Dns.GetHostEntry(nameOrAddress, AddressFamily.InterNetwork);
            // The look-up by address sets no family, so its list may hold IPv6 entries that must
            // be left out here.
            var ips = e.AddressList.Where(x => x.AddressFamily == AddressFamily.InterNetwork).Select(x => x.ToString()).ToArray();
            // When the look-up lists no IPv4 address, the one parsed from the argument is used
            // instead.
            if (ips.Length == 0 && a != null) ips = new[] { a.ToString() };
            if (ips.Length == 0) return null;
            return new HostEntry(e.HostName, e.Aliases, ips);
        }
        catch (Exception) { return null; }
    }

    static string? Reverse(IPAddress a)
    {
        try { return Dns.GetHostEntry(a).HostName; }
        catch (Exception) { return null; }
    }

    /// <summary>
    /// Leaves one new table on the stack. RawSetField pops the value it stores, which brings the
    /// table back to the top for the next field.
    /// </summary>
    static void PushEntry(IntPtr L, HostEntry e)
    {
        lua_createtable(L, 0, 3);
        PushString(L, e.Name);
        RawSetField(L, -2, "name");
        PushList(L, e.Aliases);
        RawSetField(L, -2, "alias");
        PushList(L, e.Ips);
        RawSetField(L, -2, "ip");
    }

    /// <summary>
    /// Leaves a Lua list on the stack, empty for an empty array; item 0 is stored at index 1.
    /// </summary>
    static void PushList(IntPtr L, string[] items)
    {
        lua_createtable(L, items.Length, 0);
        for (int i = 0; i < items.Length; i++)
        {
            PushString(L, items[i]);
            lua_rawseti(L, -2, i + 1);
        }
    }
}
