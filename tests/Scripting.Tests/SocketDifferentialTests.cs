/*
 * Compares the host's socket.core with the reference module by running the same Lua snippets under
 * both and checking that the printed lines are equal. Each entry of Snippets becomes one test case
 * through All; SameAsReference passes it to Cases, which puts the helpers of Prelude before it and
 * holds the reference's lines from a single run over the whole table. A snippet plays both ends of
 * its connections in one thread, so data has to be sent before it is read, and a wait that nothing
 * will satisfy needs a time-out. Both sides run on the same machine, so its network set-up shapes
 * both results alike.
 */
namespace Scripting.Tests;

/// <summary>
/// socket.core against the reference lua-socket on loopback: each snippet opens its own sockets (servers on port 0)
/// and gives the same values and error texts under both. Addresses in names and ports are left out of the results.
/// </summary>
public class SocketDifferentialTests
{
    /// <summary>
    /// Helpers compiled into the same chunk as each snippet; the blank last line leaves a line
    /// break at the end, without which the final end would fuse with the snippet's first word.
    /// server() binds port 0 and reads the chosen port back, so cases don't compete for a fixed
    /// one. pair() can connect before it accepts because a listening socket queues the connection,
    /// and its one-second time-outs turn a missing byte into a result instead of a hang. The
    /// asserts make a failed set-up show as an error line. methods() sorts because the order of
    /// pairs is unspecified.
    /// </summary>
    const string Prelude = """
local socket = require 'socket.core'
local function name(o) return (tostring(o):gsub('0x%x+', 'ADDR')) end
local function server() local s = socket.tcp() assert(s:bind('127.0.0.1', 0)) assert(s:listen()) local _, port = s:getsockname() return s, port end
local function pair()
  local s, port = server()
  local c = socket.tcp() assert(c:connect('127.0.0.1', port))
  local a = assert(s:accept())
  a:settimeout(1) c:settimeout(1)
  return c, a, s, port
end
-- a method called in a tail call leaves no name for its argument errors: keep() makes it a plain call
local function keep(...) return ... end
local function methods(o)
  local t = {} for k, v in pairs(getmetatable(o).__index) do t[#t + 1] = k .. ':' .. type(v) end
  table.sort(t) return table.concat(t, ' ')
end

""";

    /// <summary>
    /// Each entry must stand alone and give the same line on every run, so varying values are
    /// reduced first: a port to its type or an equality, an age to its type or floor. Only the last
    /// call in a return list keeps all its values, so keep(...) around a lone call also shows the
    /// error and partial data after a nil. Lengths are worked out by hand: the four sends of
    /// 'abcdef' put 'bcd', 'ef', 'abcdef' and nothing on the wire, 3 + 2 + 6 + 0 = 11 bytes, hence
    /// receive(11). Asking for more would end in a time-out.
    /// </summary>
    static readonly string[] Snippets =
    {
        // the module's surface
        "local t = {} for k, v in pairs(socket) do t[#t + 1] = k .. ':' .. type(v) end table.sort(t) return table.concat(t, ' ')",
        "local t = {} for k, v in pairs(socket.dns) do t[#t + 1] = k .. ':' .. type(v) end table.sort(t) return table.concat(t, ' ')",
        "return socket._VERSION, socket._SETSIZE, socket._SOCKETINVALID, socket._DATAGRAMSIZE",
        "return math.type(socket.gettime()), socket.gettime() > 1.7e9, socket.sleep(0.001), socket.skip(1, 'a', 'b', 'c')",
        "return socket.skip(0), socket.skip(5, 1), select('#', socket.skip(2, 1, 2))",
        "return socket.skip()",
        "return socket.sleep('x')",
        // tcp classes and their names
        "local t = socket.tcp() local n1 = name(t) t:bind('127.0.0.1', 0) local n2 = name(t) t:listen() return n1, n2, name(t), t.class",
        "local c, a, s = pair() return name(c), name(a), name(s), c.class, a.class, methods(c) == methods(s)",
        "return methods(socket.tcp()), getmetatable(socket.tcp()).__name",
        "local u = socket.udp() local n1 = name(u) u:setpeername('127.0.0.1', 9) return n1, name(u), u.class, methods(u)",
        "local t = socket.tcp() t:close() return name(t), t:close(), t:getfd()",
        "return socket.tcp():getfd(), socket.tcp():getfamily(), socket.tcp4():getfamily(), socket.tcp6():getfamily(), socket.tcp4():getfd() >= 0",
        "return keep(socket.tcp():getsockname())",
        "return keep(socket.tcp4():getsockname())",
        "return keep(socket.tcp6():getsockname())",
        "return keep(socket.tcp():getpeername())",
        "local s = server() return keep(s:getpeername())",
        "local c, a, s = pair() local ip, port, fam = c:getpeername() local ip2, port2 = a:getsockname() return ip, math.type(tonumber(port)), type(port), fam, ip2, port == port2",
        "return keep(socket.tcp():listen())",
        // send and receive
        "local c, a = pair() return c:send('hello\\nworld\\r\\nrest'), a:receive(), a:receive('*l'), a:receive(3), a:receive('*line')",
        "local c, a = pair() return keep(a:receive('l'))",
        "local c, a = pair() return keep(a:receive('*'))",
        "local c, a = pair() return c:send('abcdef', 2, 4), c:send('abcdef', -2), c:send('abcdef', 0, 100), c:send('abcdef', 5, 2), a:receive(11)",
        "local c, a = pair() c:send('abc') a:settimeout(0.05) return keep(a:receive('*a'))",
        "local c, a = pair() c:send('abc') a:settimeout(0.05) return keep(a:receive(10))",
        "local c, a = pair() c:send('abc') a:settimeout(0) return a:receive(), a:receive(2, 'PRE'), a:receive(5, 'PRE')",
        "local c, a = pair() c:send('line\\nrest') c:close() return a:receive(), a:receive('*a'), a:receive('*a'), a:receive(), a:receive(1)",
        "local c, a = pair() c:send('x\\r\\r\\ny') c:close() return a:receive(), a:receive()",
        "local c, a = pair() c:send('12345') return a:receive('3'), a:receive(2.9), a:dirty()",
        "local c, a = pair() c:send('12345') a:receive(1) return a:dirty(), a:receive(4), a:dirty()",
        "local c, a = pair() return keep(a:receive('*x'))",
        "local c, a = pair() return keep(a:receive(-1))",
        "local c, a = pair() return keep(a:receive({}))",
        "local c, a = pair() return keep(a:send())",
        "local c, a = pair() return keep(a:send({}))",
        "local c, a = pair() a:close() return a:send('x'), a:receive()",
        "local c, a = pair() c:send('abc') c:shutdown('send') return keep(a:receive('*a'))",
        "local c, a = pair() return c:shutdown(), c:shutdown('receive'), c:shutdown('x')",
        "local c, a = pair() c:send('abcd') a:receive(2) local r, s, age = a:getstats() local r2, s2 = c:getstats() return r, s, math.type(age), r2, s2",
        "local c, a = pair() local r = c:setstats(10, 20, 5) local got, sent, age = c:getstats() return r, got, sent, math.floor(age)",
        // time-outs
        "local t = socket.tcp() return t:gettimeout(), t:settimeout(1.5), t:gettimeout(), t:settimeout(2, 't'), t:gettimeout()",
        "local t = socket.tcp() t:settimeout(3, 'b') t:settimeout(4, 'r') return t:gettimeout(), t:settimeout(nil), t:gettimeout(), t:settimeout(-5)",
        "return keep(socket.tcp():settimeout(1, 'x'))",
        "return keep(socket.tcp():settimeout('y'))",
        "local s = server() s:settimeout(0.02) return keep(s:accept())",
        "local s = server() s:settimeout(0) return keep(s:accept())",
        // class checks
        "local t = socket.tcp() return keep(t:accept())",
        "local t = socket.tcp() return keep(t:send('x'))",
        "local t = socket.tcp() return keep(t:receive())",
        "local t = socket.tcp() return keep(t:shutdown())",
        "local t = socket.tcp() return keep(t:getstats())",
        "local s = server() return keep(s:bind('*', 0))",
        "local s = server() return keep(s:listen())",
        "local c = pair() return keep(c:listen())",
        "return keep(socket.udp():getfd())",
        "local close = socket.tcp().close return close({})",
        "return keep(socket.udp():send('x'))",
        "local u = socket.udp() u:setpeername('127.0.0.1', 9) return keep(u:sendto('x', '127.0.0.1', 9))",
        "local u = socket.udp() u:setpeername('127.0.0.1', 9) return keep(u:receivefrom())",
        "return keep(socket.udp():getpeername())",
        "return keep(socket.tcp():connect())",
        "return keep(socket.tcp():connect('127.0.0.1'))",
        "return keep(socket.tcp():bind(nil, 0))",
        // connecting and binding
        "return keep(socket.tcp():connect('127.0.0.1', 1))",
        "return keep(socket.tcp():connect('no.such.host.invalid', 80))",
        "return keep(socket.tcp():connect('127.0.0.1', 'nosuchservice'))",
        "return keep(socket.tcp():bind('300.1.1.1', 0))",
        "return socket.tcp():bind('*', 0), socket.tcp4():bind('*', 0), socket.tcp6():bind('*', 0)",
        "local t = socket.tcp() t:bind('*', 0) return t:getsockname() ~= nil, (t:getsockname())",
        "local s, port = server() return keep(socket.tcp():bind('127.0.0.1', port))",
        "local s, port = server() local c = socket.tcp() return c:connect('127.0.0.1', tostring(port)), c:connect('127.0.0.1', port)",
        "local s, port = server() local c, e = socket.connect('127.0.0.1', port) return name(c), e",
        "local s, port = server() local c, e = socket.connect('localhost', port, '127.0.0.1', 0) return name(c), e, (c:getsockname())",
        "return socket.connect('127.0.0.1', 1)",
        "return socket.connect('127.0.0.1')",
        "local s, port = server() local c = socket.tcp() c:settimeout(0) local r, e = c:connect('127.0.0.1', port) return r or e == 'timeout'",
        "local s, port = server() local c = socket.tcp() c:settimeout(0) local r, e = c:connect('127.0.0.1', port) local _, w = socket.select(nil, { c }, 1) return r or e, name(c), #w, c:connect('127.0.0.1', port), c:connect('127.0.0.1', port), c:getpeername() ~= nil",
        "local c = socket.tcp() local r, e = c:connect('127.0.0.1', 1) return r, e, name(c)",
        "local c, a, s, port = pair() return c:connect('127.0.0.1', port), c:connect('127.0.0.1', port), a:connect('127.0.0.1', port)",
        "local s = socket.tcp6() local r1, r2 = s:bind('::1', 0), s:listen() local ip, port, fam = s:getsockname() local c = socket.tcp() return r1, r2, ip, fam, c:connect('::1', port), c:getfamily(), select(3, c:getpeername()), s:accept():getfamily()",
        "local s = socket.tcp6() s:bind('::1', 0) s:listen() local _, port = s:getsockname() return socket.tcp4():connect('::1', port)",
        "local c, a = pair() local big = string.rep('0123456789', 10000) local n = c:send(big) local got = a:receive(#big) local r, w = a:getstats() return n, #got, got == big, r, w",
        "local c, a = pair() c:send('abc') a:settimeout(0.05, 't') a:settimeout(5, 'b') return a:receive('*a', 'pre')",
        "local c, a = pair() c:send('xyz') a:settimeout(0.05) return a:receive(2, 'p'), a:receive('*a', 'q')",
        "local c, a = pair() c:send('x') a:settimeout(0.05) return a:receive(0), a:receive(1), a:receive(0, 'z')",
        "local c, a, s = pair() local b = socket.tcp() b:setfd(c:getfd()) c:setfd(-1) c = nil collectgarbage() collectgarbage() return name(b), b:getfd() > 0, b:getpeername() ~= nil, a:settimeout(0), a:receive()",
        "local c, a = pair() c = nil collectgarbage() collectgarbage() return a:receive()",
        "local s, port = server() local c, e = socket.connect('127.0.0.1', port, nil, nil, 'inet') return name(c), e, c:getfamily()",
        "local s, port = server() return socket.connect('127.0.0.1', port, nil, nil, 'inet6')",
        "local s, port = server() return socket.connect('127.0.0.1', port, nil, nil, 'x')",
        "local s, port = server() return socket.connect('127.0.0.1', port, '127.0.0.1', port)",
        "return socket.udp6():getoption('ipv6-v6only'), socket.udp6():getfamily(), socket.udp4():getfamily()",
        "local u = socket.udp6() return u:setsockname('::1', 0), (u:getsockname()), select(3, u:getsockname())",
        "local u = socket.udp() local v = socket.udp() v:setsockname('::1', 0) v:settimeout(1) local ip, port = v:getsockname() local n = u:sendto('six', ip, port) local d, from, fport = v:receivefrom() return n, d, from, math.type(fport)",
        // options
        "local t = socket.tcp4() return t:getoption('reuseaddr'), t:setoption('reuseaddr', true), t:getoption('reuseaddr'), t:getoption('keepalive'), t:getoption('tcp-nodelay')",
        "local t = socket.tcp4() return t:setoption('tcp-nodelay', true), t:getoption('tcp-nodelay'), t:setoption('keepalive', true), t:getoption('keepalive')",
        "local t = socket.tcp4() local l = t:getoption('linger') local r = t:setoption('linger', { on = true, timeout = 3 }) local l2 = t:getoption('linger') return l.on, l.timeout, r, l2.on, l2.timeout",
        "local t = socket.tcp4() return t:getoption('error'), math.type(t:getoption('recv-buffer-size')), t:setoption('send-buffer-size', 16384)",
        "local t = socket.tcp() return t:getoption('reuseaddr'), t:setoption('reuseaddr', true)",
        "local t = socket.tcp4() return keep(t:setoption('nosuch', true))",
        "local t = socket.tcp4() return keep(t:getoption('broadcast'))",
        "local t = socket.tcp4() return keep(t:setoption('keepalive', 1))",
        "local t = socket.tcp4() return keep(t:setoption('keepalive'))",
        "local t = socket.tcp4() return keep(t:setoption('linger', true))",
        "local u = socket.udp4() return u:getoption('broadcast'), u:setoption('broadcast', true), u:getoption('broadcast'), u:getoption('dontroute'), u:getoption('reuseport')",
        "local u = socket.udp4() return keep(u:getoption('keepalive'))",
        "local t = socket.tcp4() return t:setoption('tcp-keepidle', 30), t:getoption('tcp-keepidle'), t:setoption('tcp-keepcnt', 3), t:getoption('tcp-keepcnt'), t:setoption('reuseport', true), t:getoption('reuseport'), t:setoption('tcp-keepintvl', 7), t:getoption('tcp-keepintvl')",
        "local u = socket.udp4() return u:setoption('ip-multicast-ttl', 4), u:getoption('ip-multicast-loop'), u:setoption('ip-multicast-loop', false), u:getoption('ip-multicast-loop'), u:setoption('ip-multicast-if', '127.0.0.1'), u:getoption('ip-multicast-if')",
        "local u = socket.udp4() u:setsockname('*', 0) return u:setoption('ip-add-membership', { multiaddr = '239.1.2.3', interface = '127.0.0.1' }), u:setoption('ip-drop-membership', { multiaddr = '239.1.2.3', interface = '127.0.0.1' })",
        "local u = socket.udp4() return keep(u:setoption('ip-add-membership', { interface = '*' }))",
        "local u = socket.udp6() return u:setoption('ipv6-unicast-hops', 9), u:getoption('ipv6-unicast-hops'), u:setoption('ipv6-multicast-loop', true), u:getoption('ipv6-multicast-loop'), u:getoption('ipv6-multicast-hops')",
        "local u = socket.udp4() return keep(u:getoption('ip-multicast-ttl'))",
        // udp
        "local u = socket.udp() return name(u), u:getfd(), u:getfamily(), u:getsockname()",
        "local u = socket.udp() return u:setsockname('127.0.0.1', 0), (u:getsockname()), select(3, u:getsockname()), u:setsockname('127.0.0.1', 0)",
        """
local u = socket.udp() u:setsockname('127.0.0.1', 0) u:settimeout(1)
local v = socket.udp() v:settimeout(1)
local r1 = v:setpeername(u:getsockname())
local pip, pport = v:getpeername()
local sent = v:send('dgram')
local d, ip, port = u:receivefrom()
local back = u:sendto('back', ip, port)
local got = v:receive()
v:send('abcdef')
local part = u:receive(3)
return r1, name(v), pip, sent, d, ip, math.type(port), back, got, part
""",
        "local u = socket.udp() u:setsockname('127.0.0.1', 0) u:settimeout(0.02) return u:receivefrom(), u:receive()",
        "local u = socket.udp() u:setsockname('127.0.0.1', 0) u:settimeout(1) local v = socket.udp() v:setpeername(u:getsockname()) local big = string.rep('d', 20000) return v:send(big), #u:receive(30000), v:send(''), u:receive(), v:send(big), #u:receive(), v:send(string.rep('x', 70000))",
        "local u = socket.udp() u:setpeername('127.0.0.1', 9) return u:setpeername('*'), name(u), u.class",
        "local u = socket.udp() return u:receive(), u:receive(0)",
        "local u = socket.udp() return keep(u:sendto('x', 'no.such.host.invalid', 9))",
        "return keep(socket.udp():sendto('x'))",
        "return keep(socket.udp():setpeername())",
        "return keep(socket.udp():setpeername('127.0.0.1'))",
        "local u = socket.udp() u:close() return name(u), u:receive(), u:close()",
        // select
        "local s = server() local c = socket.tcp() c:connect(s:getsockname()) local r, w, e = socket.select({ s }, nil, 1) return #r, r[1] == s, r[s], #w, e",
        "local c, a, s = pair() local r, w, e = socket.select({ s, c, a }, { c }, 0.05) return #r, #w, w[1] == c, w[c], e",
        "local c, a = pair() c:send('x') local r, w = socket.select({ c, a }, {}, 1) return #r, r[1] == a, r[a], next(w)",
        "local c, a = pair() c:send('xy') a:receive(1) local r = socket.select({ c, a }, nil, 0) return #r, r[1] == a",
        "local r, w, e = socket.select(nil, nil, 0) return next(r), next(w), e",
        "local r, w, e = socket.select({}, {}, 0.01) return next(r), next(w), e",
        "local t = socket.tcp() t:close() local r, w, e = socket.select({ t }, { t }, 0) return #r, #w, e",
        "return socket.select({}, {}, 'x')",
        "return socket.select(1, {}, 0)",
        "return socket.select({ 'x', {} }, nil, 0)",
        "return socket.select({ true }, nil, 0)",
        "local s = server() local c = socket.tcp() c:connect(s:getsockname()) local w = { getfd = function() return s:getfd() end } local r, _, e = socket.select({ w }, nil, 1) return #r, r[1] == w, r[w], e",
        "local d = { getfd = function() return -1 end, dirty = function() return true end } local r, _, e = socket.select({ d }, nil, 1) return #r, e",
        "local c, a, s = pair() local r, w = socket.select({ s, a, s }, { c, c }, 0) return #r, #w, w[1] == c",
        "local c, a = pair() c:send('xy') a:receive(1) local d = { getfd = function() return a:getfd() end, dirty = function() return true end } local r = socket.select({ c, d, a }, nil, 1) return #r, r[1] == d, r[2] == a",
        // dns
        "return socket.dns.toip('127.0.0.1')",
        "local ip, t = socket.dns.toip('localhost') return ip, t.name, #t.alias, #t.ip, t.ip[1]",
        "local h, t = socket.dns.tohostname('127.0.0.1') return h, t.name, #t.alias, #t.ip, t.ip[1]",
        "return socket.dns.toip('no.such.host.invalid')",
        "return socket.dns.tohostname('no.such.host.invalid')",
        "return socket.dns.toip()",
        "return type(socket.dns.gethostname()), socket.dns.gethostname() == socket.dns.gethostname()",
        "local r = socket.dns.getaddrinfo('127.0.0.1') return #r, r[1].family, r[1].addr",
        "local r = socket.dns.getaddrinfo('::1') return #r, r[1].family, r[1].addr",
        "return socket.dns.getaddrinfo('no.such.host.invalid')",
        "local t = socket.dns.getnameinfo('127.0.0.1') return #t, t[1]",
        "local t, s = socket.dns.getnameinfo('127.0.0.1', 80) return #t, t[1], s",
        "local t, s = socket.dns.getnameinfo(nil, 80) return #t, s",
        "return socket.dns.getnameinfo()",
        // exceptions
        "local try = socket.newtry() return pcall(try, nil, 'oops')",
        "local try = socket.newtry() return try(1, 2, 3)",
        "local done = false local try = socket.newtry(function() done = true end) local f = socket.protect(function() try(false, 'failed') end) local a, b = f() return a, b, done",
        "local f = socket.protect(function(x) return x * 2, 'ok' end) return f(21)",
        "local f = socket.protect(function() error('plain') end) return pcall(f)",
        "local f = socket.protect(function() error({ 'table' }) end) local ok, e = pcall(f) return ok, type(e), e[1]",
        "return type(socket.protect()), type(socket.newtry())",
    };

    /// <summary>
    /// Has to follow Snippets, since static initialisers run from top to bottom and the constructor
    /// keeps the list it is given. Building it starts no process; the first comparison does, and
    /// later cases read the stored lines. If that run throws, the Lazy inside keeps the exception
    /// and the remaining comparisons fail with it too. The reference goes through the table in one
    /// process and its harness does not reload socket.core between snippets, so a snippet must not
    /// alter the module's own tables, or later entries would see the change there but not under the
    /// host.
    /// </summary>
    static readonly DifferentialCases Cases = new(Prelude, Snippets);

    /// <summary>
    /// Public and static because MemberData reads it that way. A row holds the snippet as written
    /// in the table, and the same text later serves as the key to its expected line, so changing it
    /// on the way, for instance by adding Prelude here, would make the lookup throw. Order does not
    /// matter to the lookup, and an entry listed twice shares one key, under which the line of the
    /// later one is kept.
    /// </summary>
    public static IEnumerable<object[]> All => DifferentialCases.Rows(Snippets);

    /// <summary>
    /// Passes MissingSocket explicitly because the one-argument Check asks only for the cjson, lpeg
    /// and re modules: with those present but lua-socket absent, the require in Prelude would fail
    /// under the reference and the cases would be reported as differences. MissingSocket includes
    /// the reasons of Missing, so one argument covers both. The skip is decided before the expected
    /// lines are touched, so no reference run over the table is tried where it could not work.
    /// SkippableTheory is what turns that skip into a skipped result; under a plain Theory it would
    /// count as a failure.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(All))]
    public void SameAsReference(string snippet) => Cases.Check(snippet, Reference.MissingSocket);
}
