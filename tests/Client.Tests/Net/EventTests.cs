/*
 * Checks which connection events reach the script callbacks and which log lines go with them.
 * f.Calls holds the events in order, so comparing the whole list also proves that no second event
 * followed. A close by the server gives "close", a lost, refused or disallowed connection gives
 * "error", and the client's own Dispose gives nothing. Events arrive while the host is stepped,
 * hence the Until before the checks.
 */
using System.Net;
using System.Net.Sockets;

namespace Client.Tests;

public class EventTests
{
    [Fact]
    public void Open_and_server_close_reach_the_scripts_with_their_log_lines()
    {
        using var f = new NetFixture();
        var n = f.Connected();
        Assert.True(f.Logged("Socket connect : " + f.Server.Url));
        Assert.True(f.Logged("Socket Connected: " + f.Server.Url));
        f.Session.Close(System.Net.WebSockets.WebSocketCloseStatus.PolicyViolation, "kicked");
        f.Until(() => f.Calls.Contains("close"), "the close event");
        // A close with an error status, here 1008, still counts as a close and raises no error
        // event.
        Assert.Equal(new[] { "connect", "close" }, f.Calls);
        Assert.False(n.isConnected);
        Assert.True(f.Logged("Socket Connect Close : " + f.Server.Url));
        Assert.True(f.Logged("Socket Closed : StatusCode: 1008, Reason: kicked"));
        // The same client object can connect again after a close, without being created anew.
        n.Connect(f.Server.Url); // the scripts reconnect
        f.Until(() => n.isConnected, "the reconnection");
    }

    [Fact]
    public void A_dropped_connection_reaches_the_error_callback()
    {
        using var f = new NetFixture();
        Faults.Expect("Socket Receive Error : ", "Socket Error: ");
        var n = f.Connected();
        // Abort drops the connection without the closing handshake, which is what separates this
        // case from Close.
        f.Session.Abort();
        f.Until(() => f.Calls.Contains("error"), "the error event");
        Assert.Equal(new[] { "connect", "error" }, f.Calls);
        // the connection was made: the error is named a receive error, not a connect error
        Assert.True(f.Logged("Socket Receive Error : " + f.Server.Url));
        Assert.DoesNotContain(f.Lines(), l => l.StartsWith("Socket Connect Error"));
        Assert.Contains(f.Lines(), l => l.StartsWith("Socket Error: "));
        Assert.False(n.isConnected);
    }

    [Fact]
    public void Our_own_close_raises_no_event()
    {
        using var f = new NetFixture();
        var n = f.Connected();
        n.Dispose();
        f.Until(() => f.Server.Sessions.Count == 0, "the server to see the close");
        // The server has seen the close by now; the extra steps give a late event time to arrive
        // before the list is checked.
        f.Host.Step(1f / 30, 5);
        Assert.Equal(new[] { "connect" }, f.Calls);
        Assert.DoesNotContain(f.Lines(), l => l.StartsWith("Socket Connect Close") || l.StartsWith("Socket Connect Error"));
    }

    [Fact]
    public void A_refused_connection_reaches_the_error_callback()
    {
        using var f = new NetFixture();
        Faults.Expect("Socket Connect Error : ", "Socket Error: Unable to connect to the remote server");
        // Port 0 lets the system choose a free port. Stopping the listener leaves a port that
        // refuses at once, so the test needs no timeout.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop(); // nobody listens there now
        var n = f.Net();
        n.Connect($"ws://127.0.0.1:{port}/");
        f.Until(() => f.Calls.Contains("error"), "the error event");
        Assert.True(f.Logged($"Socket Connect Error : ws://127.0.0.1:{port}/"));
        Assert.False(n.isConnected);
    }

    /// <summary>
    /// A null refusal means that the address is accepted; otherwise it is a part of the expected
    /// reason. Plain ws passes for loopback hosts, by name or by IPv4 or IPv6 number, and for
    /// remote ones only with the setting on. Other schemes and unparsable text are turned down as
    /// no WebSocket address.
    /// </summary>
    [Theory]
    [InlineData("ws://game.example.com:9000/", false, "insecure address refused")]
    [InlineData("http://127.0.0.1:9000/", false, "not a WebSocket address")]
    [InlineData("not an address", false, "not a WebSocket address")]
    [InlineData("", false, "not a WebSocket address")]
    [InlineData("ws://game.example.com:9000/", true, null)]
    [InlineData("wss://game.example.com:9000/", false, null)]
    [InlineData("ws://localhost:9000/", false, null)]
    [InlineData("ws://127.0.0.2:9000/", false, null)]
    [InlineData("ws://[::1]:9000/", false, null)]
    public void Addresses_need_wss_unless_local_or_allowed(string address, bool allowInsecure, string? refusal)
    {
        using var c = new ClientFixture();
        NetDevSettings.allowInsecureConnections = allowInsecure;
        var uri = NetAddress.Check(address, out var error);
        if (refusal == null) Assert.NotNull(uri);
        else
        {
            Assert.Null(uri);
            Assert.Contains(refusal, error);
        }
    }

    [Fact]
    public void A_refused_address_logs_why_and_reaches_the_error_callback()
    {
        using var f = new NetFixture();
        Faults.Expect("Socket Connect Error : ws://game.example.com:9000/", "Socket Error: insecure address refused");
        var n = f.Net();
        n.Connect("ws://game.example.com:9000/");
        f.Until(() => f.Calls.Contains("error"), "the error event");
        Assert.True(f.Logged("Socket refused : insecure address refused, use wss:// for a remote server"));
        Assert.True(f.Logged("Socket Error: insecure address refused"));
        // The refusal is reported through the same callback as a failed connection, so scripts
        // need no separate handling, and "connect" never appears.
        Assert.Equal(new[] { "error" }, f.Calls);
    }

    [Fact]
    public void Destroying_the_client_releases_the_script_callbacks()
    {
        using var f = new NetFixture();
        var n = f.Connected();
        n.funcOnReadData = (_, _) => { };
        // The C# object can still be read after it is destroyed, which lets the test see that its
        // delegates were cleared.
        Engine.EngineObject.DestroyImmediate(n.GameObject);
        Assert.Null(n.funcOnConnect);
        Assert.Null(n.funcOnReadData);
        // The key is free again, so asking for it yields a new client and not the destroyed one.
        Assert.NotSame(n, GameNetWork.GetInstance(GameNetWork.NormalKey));
    }
}
