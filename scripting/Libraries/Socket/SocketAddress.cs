using System.Net;
using System.Net.Sockets;

namespace Scripting.Libraries.Socket;

/// <summary>Address and service look-ups, and the error texts <c>socket.core</c> gives for system errors.</summary>
internal static class SocketAddress
{
    public const string NoName = "host or service not provided, or not known";
    public const string NoService = "service not supported for socket type";
    public const string NoFamily = "Address family for hostname not supported";

    /// <summary>The reference's text for an error: its own words for the usual ones, the system's message for the rest.</summary>
    public static string Text(SocketError e) => e switch
    {
        SocketError.TimedOut or SocketError.WouldBlock or SocketError.InProgress => "timeout",
        SocketError.Disconnecting or SocketError.ConnectionReset or SocketError.ConnectionAborted or SocketError.Shutdown => "closed",
        SocketError.AddressAlreadyInUse => "address already in use",
        SocketError.IsConnected => "already connected",
        SocketError.AccessDenied => "permission denied",
        SocketError.ConnectionRefused => "connection refused",
        SocketError.HostNotFound or SocketError.NoData => NoName,
        SocketError.TryAgain => "temporary failure in name resolution",
        SocketError.NotConnected => "Transport endpoint is not connected",
        SocketError.InvalidArgument => "Invalid argument",
        SocketError.AddressNotAvailable => "Cannot assign requested address",
        SocketError.NetworkUnreachable => "Network is unreachable",
        SocketError.HostUnreachable => "No route to host",
        SocketError.AddressFamilyNotSupported => "Address family not supported by protocol",
        SocketError.MessageSize => "Message too long",
        SocketError.NotSocket or SocketError.OperationAborted => "Bad file descriptor",
        SocketError.NoBufferSpaceAvailable => "No buffer space available",
        SocketError.TooManyOpenSockets => "Too many open files",
        SocketError.NetworkDown => "Network is down",
        _ => e.ToString(),
    };

    public static string Family(AddressFamily f) => f == AddressFamily.InterNetworkV6 ? "inet6" : "inet";

    /// <summary>
    /// The port and addresses a bind or connect of <paramref name="o"/> tries, in turn; null, or the reference's text
    /// for a service or name that gives none.
    /// </summary>
    public static string? Targets(LuaSocket o, string host, string serv, bool passive, out int port, out IPAddress[] addrs)
    {
        addrs = [];
        port = Port(serv, o.Tcp);
        if (port < 0) return NoService;
        var found = Resolve(host, o.Family, passive);
        if (found == null) return NoName;
        if (found.Length == 0) return NoFamily;
        addrs = found;
        return null;
    }

    /// <summary>Gives <paramref name="o"/> a socket of the address's family (a new one when its own is of another); null or the error.</summary>
    public static string? SocketFor(LuaSocket o, IPAddress a)
    {
        if (o.Sock != null && o.Sock.AddressFamily == a.AddressFamily) return null;
        o.Dispose();
        var e = o.Open(a.AddressFamily);
        return e == SocketError.Success ? null : Text(e);
    }

    /// <summary>
    /// The addresses a host name gives for the family (Unspecified: both), literals without a look-up; "*" (or an
    /// empty name) is the any-address of a bind. Null when the name is not known, empty when it has no address of the family.
    /// </summary>
    public static IPAddress[]? Resolve(string host, AddressFamily family, bool passive)
    {
        if (host == "*" || (passive && host.Length == 0))
            return family == AddressFamily.InterNetworkV6 ? new[] { IPAddress.IPv6Any } : new[] { IPAddress.Any };
        IPAddress[] all;
        if (IPAddress.TryParse(host, out var literal) && LooksLiteral(host)) all = new[] { literal };
        else
        {
            if (host.Length == 0) return null;
            try { all = Dns.GetHostAddresses(host); }
            catch (Exception) { return null; }
        }
        var fit = all.Where(a => family == AddressFamily.Unspecified
            ? a.AddressFamily is AddressFamily.InterNetwork or AddressFamily.InterNetworkV6
            : a.AddressFamily == family).OrderBy(a => a.AddressFamily == AddressFamily.InterNetwork ? 0 : 1).ToArray();
        return fit;
    }

    /// <summary>.NET reads "1" or "1.2" as addresses; the system's parser reads only dotted quads and IPv6 forms.</summary>
    static bool LooksLiteral(string host) => host.Contains(':') || host.Count(c => c == '.') == 3 && host.All(c => c == '.' || char.IsAsciiDigit(c));

    /// <summary>A port from a number or a service name of the system's list; −1 when unknown.</summary>
    public static int Port(string serv, bool tcp)
    {
        if (int.TryParse(serv, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int p))
            return p <= 65535 ? p : -1;
        foreach (var (name, port, proto, aliases) in Services())
            if (proto == (tcp ? "tcp" : "udp") && (name == serv || aliases.Contains(serv))) return port;
        return -1;
    }

    /// <summary>The service name of a port ("http" for 80), or the number as text.</summary>
    public static string ServiceName(int port, bool tcp)
    {
        foreach (var (name, p, proto, _) in Services())
            if (p == port && proto == (tcp ? "tcp" : "udp")) return name;
        return port.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    static IEnumerable<(string Name, int Port, string Proto, string[] Aliases)> Services()
    {
        string[] lines;
        try { lines = File.ReadAllLines("/etc/services"); }
        catch (Exception) { yield break; }
        foreach (string raw in lines)
        {
            string line = raw.Split('#')[0];
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 2) continue;
            var pp = parts[1].Split('/');
            if (pp.Length != 2 || !int.TryParse(pp[0], out int port)) continue;
            yield return (parts[0], port, pp[1], parts[2..]);
        }
    }
}
