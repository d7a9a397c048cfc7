using System.Net;

namespace Client;

/// <summary>Developer switches of the game-server connection.</summary>
public static class NetDevSettings
{
    /// <summary>Lets "ws://" reach a host that is not on this machine (off: such addresses need "wss://").</summary>
    public static bool allowInsecureConnections;
}

/// <summary>Which game-server addresses the client may connect to.</summary>
public static class NetAddress
{
    /// <summary>The address as a URI, or null with the reason it is refused.</summary>
    public static Uri? Check(string? address, out string error)
    {
        error = "";
        if (string.IsNullOrWhiteSpace(address) || !Uri.TryCreate(address, UriKind.Absolute, out var uri))
        {
            error = "not a WebSocket address: \"" + address + "\"";
            return null;
        }
        if (uri.Scheme == "wss") return uri;
        if (uri.Scheme != "ws")
        {
            error = "not a WebSocket address (ws:// or wss://): \"" + address + "\"";
            return null;
        }
        if (IsLoopback(uri) || NetDevSettings.allowInsecureConnections) return uri;
        error = "insecure address refused, use wss:// for a remote server: \"" + address + "\"";
        return null;
    }

    static bool IsLoopback(Uri uri)
    {
        if (uri.IsLoopback) return true;
        return IPAddress.TryParse(uri.DnsSafeHost, out var ip) && IPAddress.IsLoopback(ip);
    }
}
