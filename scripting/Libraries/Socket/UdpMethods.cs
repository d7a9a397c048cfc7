using System.Net;
using System.Net.Sockets;
using static Scripting.Core.LuaApi;
using static Scripting.Libraries.Socket.SocketArgs;

namespace Scripting.Libraries.Socket;

/// <summary>The methods of the udp classes: unconnected (sendto, receivefrom) and connected to one peer (send, receive).</summary>
internal static class UdpMethods
{
    public static Dictionary<string, int> Build(LuaState s)
    {
        var m = new Dictionary<string, int>();
        SocketLibrary.Shared(s, m, tcp: false);
        SocketLibrary.Add(s, m, "setsockname", l =>
        {
            var o = Self(l, "setsockname", "udp{unconnected}");
            string? err = TcpMethods.Bind(o, String(l, 2, "setsockname"), String(l, 3, "setsockname"));
            if (err != null) return Fail(l, err);
            lua_pushnumber(l, 1);
            return 1;
        });
        SocketLibrary.Add(s, m, "setpeername", l =>
        {
            var o = Self(l, "setpeername", "udp{any}");
            string host = String(l, 2, "setpeername");
            bool connecting = host != "*";
            string serv = connecting ? String(l, 3, "setpeername") : "0";
            string? err = connecting ? Connect(o, host, serv) : Disconnect(o);
            if (err != null) return Fail(l, err);
            SocketLibrary.SetClass(l, 1, o, connecting ? "udp{connected}" : "udp{unconnected}");
            lua_pushnumber(l, 1);
            return 1;
        });
        SocketLibrary.Add(s, m, "getpeername", l => SocketNames.PeerName(l, Self(l, "getpeername", "udp{connected}")));
        SocketLibrary.Add(s, m, "send", l =>
        {
            var o = Self(l, "send", "udp{connected}");
            byte[] data = Bytes(l, 2, "send");
            var d = o.Start();
            var err = o.Send(data, d, out int sent);
            if (err != SocketError.Success) return Fail(l, Text(err));
            lua_pushnumber(l, sent);
            return 1;
        });
        SocketLibrary.Add(s, m, "sendto", l =>
        {
            var o = Self(l, "sendto", "udp{unconnected}");
            byte[] data = Bytes(l, 2, "sendto");
            string host = String(l, 3, "sendto"), serv = String(l, 4, "sendto");
            var d = o.Start();
            int port = SocketAddress.Port(serv, tcp: false);
            var addrs = port < 0 ? null : SocketAddress.Resolve(host, o.Family, passive: false);
            if (addrs == null) return Fail(l, "Name or service not known");
            if (addrs.Length == 0) return Fail(l, SocketAddress.NoFamily);
            var ep = new IPEndPoint(addrs[0], port);
            if (o.Sock == null && o.Open(ep.AddressFamily) is var ce and not SocketError.Success) return Fail(l, Text(ce));
            while (true)
            {
                try
                {
                    int n = o.Sock!.SendTo(data, SocketFlags.None, ep);
                    lua_pushnumber(l, n);
                    return 1;
                }
                catch (SocketException e) when (e.SocketErrorCode is SocketError.WouldBlock or SocketError.Interrupted)
                {
                    if (!o.Wait(SelectMode.SelectWrite, d)) return Fail(l, "timeout");
                }
                catch (SocketException e) { return Fail(l, Text(e.SocketErrorCode)); }
            }
        });
        SocketLibrary.Add(s, m, "receive", l =>
        {
            var o = Self(l, "receive", "udp{any}");
            double size = OptNumber(l, 2, "receive", LuaSocket.BufferSize);
            if (size < 0 || size > int.MaxValue) return Fail(l, "out of memory");
            var d = o.Start();
            var buf = new byte[(int)size];
            var err = o.Recv(buf, d, out int n);
            if (err == SocketError.MessageSize) { err = SocketError.Success; n = buf.Length; }
            if (err == SocketError.Disconnecting) { err = SocketError.Success; n = 0; } // no socket: an empty datagram
            if (err != SocketError.Success) return Fail(l, Text(err));
            PushBytes(l, buf.AsSpan(0, n));
            return 1;
        });
        SocketLibrary.Add(s, m, "receivefrom", l =>
        {
            var o = Self(l, "receivefrom", "udp{unconnected}");
            double size = OptNumber(l, 2, "receivefrom", LuaSocket.BufferSize);
            if (size < 0 || size > int.MaxValue) return Fail(l, "out of memory");
            var d = o.Start();
            var buf = new byte[(int)size];
            if (o.Sock == null) return Fail(l, "refused");
            while (true)
            {
                EndPoint from = o.Sock.AddressFamily == AddressFamily.InterNetworkV6 ? new IPEndPoint(IPAddress.IPv6Any, 0) : new IPEndPoint(IPAddress.Any, 0);
                try
                {
                    int n = o.Sock.ReceiveFrom(buf, SocketFlags.None, ref from);
                    var ip = (IPEndPoint)from;
                    PushBytes(l, buf.AsSpan(0, n));
                    PushString(l, ip.Address.ToString());
                    lua_pushinteger(l, ip.Port);
                    return 3;
                }
                catch (SocketException e) when (e.SocketErrorCode is SocketError.WouldBlock or SocketError.Interrupted)
                {
                    if (!o.Wait(SelectMode.SelectRead, d)) return Fail(l, "timeout");
                }
                catch (SocketException e) { return Fail(l, Text(e.SocketErrorCode)); }
                catch (InvalidOperationException) { return Fail(l, "Invalid argument"); }
            }
        });
        return m;
    }

    /// <summary>A datagram's "closed" means the transport refused the address.</summary>
    static string Text(SocketError e) => e == SocketError.Disconnecting ? "refused" : SocketAddress.Text(e);

    static string? Connect(LuaSocket o, string host, string serv)
    {
        if (SocketAddress.Targets(o, host, serv, passive: false, out int port, out var addrs) is { } bad) return bad;
        string? last = null;
        foreach (var a in addrs)
        {
            if ((last = SocketAddress.SocketFor(o, a)) != null) continue;
            try
            {
                o.Sock!.Connect(new IPEndPoint(a, port));
                return null;
            }
            catch (SocketException e) { last = SocketAddress.Text(e.SocketErrorCode); }
        }
        return last;
    }

    /// <summary>Drops the peer: a connect to an unspecified address, as the system defines it.</summary>
    static unsafe string? Disconnect(LuaSocket o)
    {
        if (o.Sock == null) return null;
        byte* unspec = stackalloc byte[16];
        new Span<byte>(unspec, 16).Clear();
        connect((int)o.Sock.Handle, unspec, 16);
        return null;
    }

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    static extern unsafe int connect(int fd, byte* addr, int len);
}
