/*
 * Runs short Lua scripts against socket.core over loopback and checks what comes back to C#. Three
 * of the tests put Pair in front of their script and so start with a listener s, a client c and
 * the accepted peer a; the datagram test makes its own sockets. Results arrive as an object array
 * in which Lua numbers are doubles.
 */
using System.Net;
using System.Net.Sockets;

namespace Scripting.Tests;

/// <summary>socket.core in our host where the reference has nothing to compare: waits, faults in callbacks, the state's end.</summary>
public class SocketHostTests : LibraryFixture
{
    /// <summary>
    /// Port 0 lets the system pick a free port, which getsockname hands on to connect. The text
    /// ends without a line break, so appended code follows the last parenthesis directly; code that
    /// began with a parenthesis would be read as a call.
    /// </summary>
    const string Pair = """
local socket = require 'socket.core'
local s = socket.tcp() assert(s:bind('127.0.0.1', 0)) assert(s:listen())
local c = socket.tcp() assert(c:connect(s:getsockname()))
local a = assert(s:accept())
""";

    [Theory]
    [InlineData("a:settimeout(0.05) return a:receive()")]
    [InlineData("a:settimeout(0.05, 't') return a:receive('*a')")]
    [InlineData("a:settimeout(10) a:settimeout(0.05, 't') return a:receive(5)")] // the total bounds the per-wait time-out
    [InlineData("s:settimeout(0.05) return s:accept()")]
    [InlineData("local u = socket.udp() u:setsockname('127.0.0.1', 0) u:settimeout(0.05) return u:receivefrom()")]
    public void AWaitEndsAtTheTimeOutTheScriptSet(string code)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var r = Lua.DoString(Pair + code);
        // receive can add the partial data as a third value, so only the first two are compared.
        Assert.Equal(new object?[] { null, "timeout" }, r.Take(2));
        Assert.InRange(watch.Elapsed.TotalSeconds, 0.04, 5); // returned, and did not return at once
    }

    [Fact]
    public void AFailingGetfdInASelectListIsTheScriptsError()
    {
        var r = Lua.DoString(Pair + """
local bad = setmetatable({}, { __index = function(_, k) error('no ' .. k) end })
local boom = { getfd = function() error('boom') end }
local ok1, e1 = pcall(socket.select, { bad }, nil, 0)
local ok2, e2 = pcall(socket.select, { boom }, nil, 0)
c:send('x')
local r = socket.select({ a }, nil, 1)
return ok1, e1:match('no getfd') ~= nil, ok2, e2:match('boom') ~= nil, #r
""");
        Assert.Equal(new object?[] { false, true, false, true, 1.0 }, r);
    }

    [Fact]
    public void ClosingTheStateClosesItsSockets()
    {
        // The globals keep the three sockets reachable, so it is the state's end that closes them
        // and not an earlier collection.
        var port = (string)Lua.DoString(Pair + "SERVER = s CLIENT = c PEER = a return (select(2, s:getsockname()))")[0]!;
        Lua.Dispose();
        using var probe = new System.Net.Sockets.Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        var e = Assert.Throws<SocketException>(() => probe.Connect(new IPEndPoint(IPAddress.Loopback, int.Parse(port))));
        Assert.Equal(SocketError.ConnectionRefused, e.SocketErrorCode);
    }

    [Fact]
    public void AConnectionRefusedToADatagramShowsOnTheNextReceive()
    {
        // Binding and closing gone yields a port where nothing listens. setpeername connects u,
        // which lets the refusal of the sent datagram reach its receive.
        var r = Lua.DoString("""
local socket = require 'socket.core'
local gone = socket.udp() gone:setsockname('127.0.0.1', 0) local _, port = gone:getsockname() gone:close()
local u = socket.udp() u:setpeername('127.0.0.1', port) u:settimeout(1)
return u:send('x'), u:receive()
""");
        Assert.Equal(new object?[] { 1.0, null, "connection refused" }, r);
    }
}
