using System.Net;
using System.Net.Sockets;
using static Scripting.Core.LuaApi;
using static Scripting.Libraries.Socket.SocketArgs;

namespace Scripting.Libraries.Socket;

/// <summary><c>getsockname</c> and <c>getpeername</c>: address, port (as text) and family, or nil and the system's error.</summary>
internal static class SocketNames
{
    public static int SockName(IntPtr L, LuaSocket o)
    {
        if (o.Sock == null) return Fail(L, "Bad file descriptor");
        EndPoint? ep;
        try { ep = o.Sock.LocalEndPoint; }
        catch (SocketException e) { return Fail(L, SocketAddress.Text(e.SocketErrorCode)); }
        catch (ObjectDisposedException) { return Fail(L, "Bad file descriptor"); }
        // a socket not yet bound has the any-address and port 0
        var ip = ep as IPEndPoint ?? new IPEndPoint(o.Sock.AddressFamily == AddressFamily.InterNetworkV6 ? IPAddress.IPv6Any : IPAddress.Any, 0);
        return Push(L, ip);
    }

    public static int PeerName(IntPtr L, LuaSocket o)
    {
        if (o.Sock == null) return Fail(L, "Bad file descriptor");
        EndPoint? ep;
        try { ep = o.Sock.Connected || !o.Tcp ? o.Sock.RemoteEndPoint : null; }
        catch (SocketException e) { return Fail(L, SocketAddress.Text(e.SocketErrorCode)); }
        catch (ObjectDisposedException) { return Fail(L, "Bad file descriptor"); }
        return ep is IPEndPoint ip ? Push(L, ip, numericPort: true) : Fail(L, "Transport endpoint is not connected");
    }

    /// <summary>The reference gives a peer's port as a number and its own as text.</summary>
    static int Push(IntPtr L, IPEndPoint ip, bool numericPort = false)
    {
        PushString(L, ip.Address.ToString());
        if (numericPort) lua_pushinteger(L, ip.Port);
        else PushString(L, ip.Port.ToString(System.Globalization.CultureInfo.InvariantCulture));
        PushString(L, SocketAddress.Family(ip.AddressFamily));
        return 3;
    }
}
