/*
 * Reads and writes socket options by the names a script uses. Find checks the name against the
 * list for the protocol and direction, then takes its row from the All table; Get and Set branch
 * on the row's Kind to convert between Lua values and what the system expects. Plain values go
 * through Raw and SetRaw as 4-byte integers, while linger and multicast membership use .NET's own
 * types. A wrong name or argument throws, and an error from the system, or an object with no
 * socket, gives nil and a message.
 */
using System.Net;
using System.Net.Sockets;
using static Scripting.Core.LuaApi;
using static Scripting.Libraries.Socket.SocketArgs;

namespace Scripting.Libraries.Socket;

/// <summary><c>getoption</c> and <c>setoption</c> with the reference's option names for tcp and for udp.</summary>
internal static class SocketOptions
{
    /// <summary>
    /// Selects the conversion, not the option. The get lists hold no Membership option and the set
    /// lists no Error option, so Get and Set have no case for those.
    /// </summary>
    enum Kind { Bool, Int, Linger, Error, Membership, Interface }

    /// <summary>An option by the system's own level and number (Linux), read and written raw.</summary>
    sealed record Opt(string Name, int Level, int Number, Kind Kind);

    /// <summary>
    /// Protocol levels as Linux numbers them. Sock here is the level for general socket options,
    /// not the socket of a LuaSocket.
    /// </summary>
    const int Sock = 1, Tcp = 6, Ip = 0, Ip6 = 41;

    /// <summary>
    /// Find takes the first row with a matching name, so names must be unique; the order has no
    /// other meaning. The numbers are handed to the system as they stand, without .NET's
    /// translation.
    /// </summary>
    static readonly Opt[] All =
    {
        new("keepalive", Sock, 9, Kind.Bool),
        new("reuseaddr", Sock, 2, Kind.Bool),
        new("reuseport", Sock, 15, Kind.Bool),
        new("tcp-nodelay", Tcp, 1, Kind.Bool),
        new("tcp-keepidle", Tcp, 4, Kind.Int),
        new("tcp-keepcnt", Tcp, 6, Kind.Int),
        new("tcp-keepintvl", Tcp, 5, Kind.Int),
        new("tcp-defer-accept", Tcp, 9, Kind.Int),
        new("tcp-fastopen", Tcp, 23, Kind.Int),
        new("tcp-fastopen-connect", Tcp, 30, Kind.Int),
        new("linger", Sock, 13, Kind.Linger),
        new("error", Sock, 4, Kind.Error),
        new("recv-buffer-size", Sock, 8, Kind.Int),
        new("send-buffer-size", Sock, 7, Kind.Int),
        new("ipv6-v6only", Ip6, 26, Kind.Bool),
        new("dontroute", Sock, 5, Kind.Bool),
        new("broadcast", Sock, 6, Kind.Bool),
        new("ip-multicast-if", Ip, 32, Kind.Interface),
        new("ip-multicast-ttl", Ip, 33, Kind.Int),
        new("ip-multicast-loop", Ip, 34, Kind.Bool),
        new("ip-add-membership", Ip, 35, Kind.Membership),
        new("ip-drop-membership", Ip, 36, Kind.Membership),
        new("ipv6-unicast-hops", Ip6, 16, Kind.Int),
        new("ipv6-multicast-hops", Ip6, 16, Kind.Int), // the reference sets and reads the unicast hops under this name
        new("ipv6-multicast-loop", Ip6, 19, Kind.Bool),
        new("ipv6-add-membership", Ip6, 20, Kind.Membership),
        new("ipv6-drop-membership", Ip6, 21, Kind.Membership),
    };

    /// <summary>
    /// A name in these four lists must also have a row in All, or the look-up in Find throws an
    /// InvalidOperationException instead of a script error. The lists differ by direction: "error"
    /// can be read but not set, and "tcp-defer-accept" can be set but not read.
    /// </summary>
    static readonly string[] TcpGet = { "keepalive", "reuseaddr", "reuseport", "tcp-nodelay", "tcp-keepidle", "tcp-keepcnt", "tcp-keepintvl", "linger", "error", "recv-buffer-size", "send-buffer-size" };
    static readonly string[] TcpSet = { "keepalive", "reuseaddr", "reuseport", "tcp-nodelay", "tcp-keepidle", "tcp-keepcnt", "tcp-keepintvl", "linger", "recv-buffer-size", "send-buffer-size", "ipv6-v6only", "tcp-defer-accept", "tcp-fastopen", "tcp-fastopen-connect" };
    static readonly string[] UdpGet = { "reuseaddr", "reuseport", "error", "recv-buffer-size", "send-buffer-size", "ipv6-v6only", "dontroute", "broadcast", "ip-multicast-if", "ip-multicast-loop", "ipv6-unicast-hops", "ipv6-multicast-hops", "ipv6-multicast-loop" };
    static readonly string[] UdpSet = { "reuseaddr", "reuseport", "recv-buffer-size", "send-buffer-size", "ipv6-v6only", "dontroute", "broadcast", "ip-multicast-if", "ip-multicast-ttl", "ip-multicast-loop", "ip-add-membership", "ip-drop-membership", "ipv6-unicast-hops", "ipv6-multicast-hops", "ipv6-multicast-loop", "ipv6-add-membership", "ipv6-drop-membership" };

    static Opt Find(IntPtr L, string fn, string[] allowed)
    {
        string name = String(L, 2, fn);
        // This test is what limits an option to its protocol: "broadcast" has a row in All but is
        // refused for tcp.
        if (Array.IndexOf(allowed, name) < 0) throw Arg(2, fn, "unsupported option `" + name + "'");
        return All.First(o => o.Name == name);
    }

    public static int Get(IntPtr L, LuaSocket o, bool tcp)
    {
        // The name is checked before the socket, so an unknown option throws even on a closed
        // object.
        var opt = Find(L, "getoption", tcp ? TcpGet : UdpGet);
        if (o.Sock == null) return Fail(L, "getsockopt failed");
        try
        {
            switch (opt.Kind)
            {
                case Kind.Bool:
                    // The system may answer with any non-zero number for a flag that is on, so the
                    // test is against 0 and not 1.
                    lua_pushboolean(L, Raw(o, opt) != 0 ? 1 : 0);
                    return 1;
                case Kind.Int:
                    lua_pushnumber(L, Raw(o, opt));
                    return 1;
                case Kind.Error:
                    // The value is an error number of the system. Zero means no error and gives
                    // nil. On Linux reading it also clears it, so a second read gives nil unless a
                    // new error has come in.
                    int e = Raw(o, opt);
                    if (e == 0) lua_pushnil(L);
                    else PushString(L, System.Runtime.InteropServices.Marshal.GetPInvokeErrorMessage(e));
                    return 1;
                case Kind.Linger:
                    // LingerState may be null, which is shown to the script as off with a time-out
                    // of 0.
                    var li = o.Sock.LingerState ?? new LingerOption(false, 0);
                    lua_createtable(L, 0, 2);
                    lua_pushboolean(L, li.Enabled ? 1 : 0);
                    RawSetField(L, -2, "on");
                    lua_pushinteger(L, li.LingerTime);
                    RawSetField(L, -2, "timeout");
                    return 1;
                case Kind.Interface:
                    // The system gives the interface as the 4 bytes of an IPv4 address in network
                    // order, which is the order IPAddress takes.
                    var a = new byte[4];
                    o.Sock.GetRawSocketOption(opt.Level, opt.Number, a);
                    PushString(L, new IPAddress(a).ToString());
                    return 1;
            }
        }
        catch (Exception ex) when (ex is SocketException or ObjectDisposedException) { }
        return Fail(L, "getsockopt failed");
    }

    /// <summary>
    /// The caller must have checked that Sock is not null. The buffer is cleared first, so bytes
    /// the system does not fill count as 0, and it is read in the machine's own byte order, as the
    /// system writes an int.
    /// </summary>
    static int Raw(LuaSocket o, Opt opt)
    {
        Span<byte> v = stackalloc byte[4];
        v.Clear();
        o.Sock!.GetRawSocketOption(opt.Level, opt.Number, v);
        return BitConverter.ToInt32(v);
    }

    /// <summary>
    /// Arguments are checked before the socket, so a bad value throws even when there is none. A
    /// break then leads to the failure result at the end.
    /// </summary>
    public static int Set(IntPtr L, LuaSocket o, bool tcp)
    {
        var opt = Find(L, "setoption", tcp ? TcpSet : UdpSet);
        try
        {
            switch (opt.Kind)
            {
                case Kind.Bool:
                    // Boolean demands a real true or false; numbers such as 1 throw.
                    bool b = Boolean(L, 3, "setoption");
                    if (o.Sock == null) break;
                    SetRaw(o, opt, b ? 1 : 0);
                    return Done(L);
                case Kind.Int:
                    double n = ToNumber(L, 3, out _);
                    if (o.Sock == null) break;
                    SetRaw(o, opt, (int)n);
                    return Done(L);
                case Kind.Linger:
                    if (lua_type(L, 3) != TTable) throw Arg(3, "setoption", "table expected, got " + Got(L, 3));
                    // The field values stay on the stack until the function returns. That does no
                    // harm, as Lua takes just the topmost value as the result, the 1 pushed by
                    // Done.
                    RawGetField(L, 3, "on");
                    if (lua_type(L, -1) != TBoolean) throw Arg(3, "setoption", "boolean 'on' field expected");
                    bool on = lua_toboolean(L, -1) != 0;
                    RawGetField(L, 3, "timeout");
                    double t = ToNumber(L, -1, out bool isNum);
                    if (!isNum) throw Arg(3, "setoption", "number 'timeout' field expected");
                    if (o.Sock == null) break;
                    // The cast drops any fraction, so a time-out of 2.9 becomes 2 seconds.
                    o.Sock.LingerState = new LingerOption(on, (int)t);
                    return Done(L);
                case Kind.Interface:
                    string ifAddr = String(L, 3, "setoption");
                    if (o.Sock == null) break;
                    // An asterisk means the any-address, which leaves the choice of interface to
                    // the system. Text that is no address makes Parse throw a FormatException,
                    // which the catch below turns into the nil result.
                    var addr = ifAddr == "*" ? IPAddress.Any : IPAddress.Parse(ifAddr);
                    o.Sock.SetRawSocketOption(opt.Level, opt.Number, addr.GetAddressBytes());
                    return Done(L);
                case Kind.Membership:
                    if (lua_type(L, 3) != TTable) throw Arg(3, "setoption", "table expected, got " + Got(L, 3));
                    RawGetField(L, 3, "multiaddr");
                    // Both fields are fetched before either is tested; when both are missing, the
                    // message names 'multiaddr'.
                    string? group = ToStr(L, -1);
                    RawGetField(L, 3, "interface");
                    string? iface = ToStr(L, -1);
                    if (group == null) throw Arg(3, "setoption", "string 'multiaddr' field expected");
                    if (iface == null) throw Arg(3, "setoption", "string 'interface' field expected");
                    if (o.Sock == null) break;
                    // TryParse is used so that a bad address throws an error naming the field,
                    // unlike the interface option above, which returns nil.
                    if (!IPAddress.TryParse(group, out var g)) throw Arg(3, "setoption", "invalid 'multiaddr' ip address");
                    var i = iface == "*" ? IPAddress.Any : IPAddress.TryParse(iface, out var ia) ? ia : throw Arg(3, "setoption", "invalid 'interface' ip address");
                    // 35 and 20 are the numbers of the two add rows in All, for IPv4 and IPv6. The
                    // drop rows, 36 and 21, take the other branch, so a new membership row must be
                    // added to this test too.
                    var what = opt.Number is 35 or 20 ? SocketOptionName.AddMembership : SocketOptionName.DropMembership;
                    if (opt.Level == Ip6) o.Sock.SetSocketOption(SocketOptionLevel.IPv6, what, new IPv6MulticastOption(g));
                    else o.Sock.SetSocketOption(SocketOptionLevel.IP, what, new MulticastOption(g, i));
                    return Done(L);
            }
        }
        catch (Exception ex) when (ex is SocketException or ObjectDisposedException or FormatException) { }
        return Fail(L, "setsockopt failed");
    }

    /// <summary>
    /// Writes the value as 4 bytes in the machine's own order, the counterpart of Raw. The caller
    /// must have checked Sock for null.
    /// </summary>
    static void SetRaw(LuaSocket o, Opt opt, int value)
    {
        Span<byte> v = stackalloc byte[4];
        BitConverter.TryWriteBytes(v, value);
        o.Sock!.SetRawSocketOption(opt.Level, opt.Number, v);
    }

    /// <summary>
    /// Success is the number 1, and the returned 1 is the count of results, not that value.
    /// </summary>
    static int Done(IntPtr L)
    {
        lua_pushnumber(L, 1);
        return 1;
    }
}
