/*
 * Builds the socket.core table and the metatables that tie Lua userdata to LuaSocket objects. Open
 * first has the tcp and udp method lists built, makes one metatable per class from them, then
 * fills the library table and leaves it on top of the stack. Push wraps an object in a userdata
 * that holds a GCHandle; methods get it back through Self, and __gc disposes it and frees the
 * handle. An object's class is its metatable together with its Class text, so SetClass changes
 * both.
 */
using System.Net.Sockets;
using System.Runtime.InteropServices;
using static Scripting.Core.LuaApi;
using static Scripting.Libraries.Socket.SocketArgs;

namespace Scripting.Libraries.Socket;

/// <summary>
/// <c>socket.core</c> as LuaSocket 3's core offers it: tcp and udp objects, <c>select</c>, <c>dns</c>, <c>connect</c>,
/// <c>gettime</c>, <c>sleep</c>, <c>skip</c>, <c>newtry</c>/<c>protect</c> and the constants, with the reference's results
/// and error returns. Every wait is bounded by the time-out the script set on the object.
/// </summary>
public static unsafe class SocketLibrary
{
    /// <summary>
    /// These names are also the registry keys of the metatables, and SocketArgs.Object searches
    /// them in turn. A class left out here gets no metatable and is not recognised as a socket.
    /// </summary>
    internal static readonly string[] Classes = { "tcp{master}", "tcp{client}", "tcp{server}", "udp{connected}", "udp{unconnected}" };

    /// <summary>
    /// Ticks of 1 January 1970 UTC. A tick is 100 nanoseconds, so 15,000,000 ticks after it make
    /// gettime return 1.5.
    /// </summary>
    static readonly long Epoch = DateTime.UnixEpoch.Ticks;

    /// <summary>
    /// The order of stack steps matters: SetFunction and RawSetField work on the table on top, so
    /// every helper called here must leave the library table where it found it.
    /// </summary>
    public static void Open(LuaState s)
    {
        IntPtr L = s.Handle;
        var tcp = TcpMethods.Build(s);
        var udp = UdpMethods.Build(s);
        foreach (string cls in Classes) NewMetatable(s, cls, cls.StartsWith("tcp", StringComparison.Ordinal) ? tcp : udp);

        NewTable(L);
        s.SetFunction("gettime", l =>
        {
            lua_pushnumber(l, (DateTime.UtcNow.Ticks - Epoch) / (double)TimeSpan.TicksPerSecond);
            return 1;
        }, context: "socket.gettime");
        s.SetFunction("sleep", l =>
        {
            double seconds = Number(l, 1, "sleep");
            // Thread.Sleep refuses more than int.MaxValue milliseconds, so longer waits are cut to
            // about 2,147,483 seconds. Zero, negative and NaN values return at once.
            if (seconds > 0) Thread.Sleep(TimeSpan.FromSeconds(Math.Min(seconds, int.MaxValue / 1000.0)));
            return 0;
        }, context: "socket.sleep");
        s.SetFunction("skip", l =>
        {
            double n = Number(l, 1, "skip");
            if (n != Math.Floor(n)) throw Arg(1, "skip", "number has no integer representation");
            // The results are the topmost values, so skip(1, a, b, c) has 4 on the stack and
            // returns 4 - 1 - 1 = 2, b and c. The lower limit of -1 keeps the count within the
            // stack, and the upper one keeps the subtraction from overflowing.
            int rest = lua_gettop(l) - (int)Math.Clamp(n, -1, int.MaxValue - 1) - 1;
            return rest >= 0 ? rest : 0;
        }, context: "socket.skip");
        s.SetFunction("tcp", l => New(l, true, AddressFamily.Unspecified), context: "socket.tcp");
        s.SetFunction("tcp4", l => New(l, true, AddressFamily.InterNetwork), context: "socket.tcp4");
        s.SetFunction("tcp6", l => New(l, true, AddressFamily.InterNetworkV6), context: "socket.tcp6");
        s.SetFunction("udp", l => New(l, false, AddressFamily.Unspecified), context: "socket.udp");
        s.SetFunction("udp4", l => New(l, false, AddressFamily.InterNetwork), context: "socket.udp4");
        s.SetFunction("udp6", l => New(l, false, AddressFamily.InterNetworkV6), context: "socket.udp6");
        s.SetFunction("connect", GlobalConnect, context: "socket.connect");
        s.SetFunction("select", SocketSelect.Select, context: "socket.select");
        s.SetFunction("__unload", l => 0, context: "socket.__unload");
        NewTable(L);
        // The new dns table is on top at this point, so the functions land in it and not in the
        // library table, which is below.
        SocketDns.Open(s);
        RawSetField(L, -2, "dns");
        PushString(L, "LuaSocket 3.0.0");
        RawSetField(L, -2, "_VERSION");
        lua_pushinteger(L, LuaSocket.BufferSize);
        RawSetField(L, -2, "_DATAGRAMSIZE");
        lua_pushinteger(L, 1024);
        RawSetField(L, -2, "_SETSIZE");
        lua_pushinteger(L, -1);
        RawSetField(L, -2, "_SOCKETINVALID");
        AddExceptions(s);
        // The helper chunk returns two values. The second is on top, so it is stored first, under
        // DirtyKey, and the first goes under GetFdKey.
        if (!Load(L, LuaFileLoader.Utf8(SocketSelect.Helpers), "=socket.core") || PCall(L, 0, 2, 0) != 0)
            throw new LuaScriptException(ToStr(L, -1) ?? "socket chunk failed");
        RawSetField(L, RegistryIndex, SocketSelect.DirtyKey);
        RawSetField(L, RegistryIndex, SocketSelect.GetFdKey);
    }

    /// <summary><c>newtry</c> and <c>protect</c>: an error wrapped in a table that <c>protect</c> turns back into nil and the message.</summary>
    static void AddExceptions(LuaState s)
    {
        IntPtr L = s.Handle;
        // The false __metatable field hides the wrapper from a script's plain getmetatable, so the
        // chunk is given debug.getmetatable, which ignores that field. Other errors pass through
        // protect unchanged, because level 0 adds no position to the message.
        const string chunk = """
local lib, getmetatable = ...
local wrapped = { __metatable = false }
local function none() end
function lib.newtry(finalizer)
  if finalizer == nil then finalizer = none end
  return function(...)
    if not (...) then
      finalizer()
      error(setmetatable({ (select(2, ...)) }, wrapped), 0)
    end
    return ...
  end
end
local function finish(ok, ...)
  if ok then return ... end
  local e = ...
  if type(e) == "table" and rawequal(getmetatable(e), wrapped) then return nil, e[1] end
  error(e, 0)
end
function lib.protect(f)
  return function(...) return finish(pcall(f, ...)) end
end
""";
        if (!Load(L, LuaFileLoader.Utf8(chunk), "=socket.core"))
            throw new LuaScriptException(ToStr(L, -1) ?? "socket chunk failed");
        // The chunk is on top, so -2 is the library table. It and debug.getmetatable become the
        // chunk's two arguments, and the call leaves the library table on top again.
        lua_pushvalue(L, -2);
        s.PushByName("debug.getmetatable");
        if (PCall(L, 2, 0, 0) != 0) throw new LuaScriptException(ToStr(L, -1) ?? "socket chunk failed");
    }

    /// <summary>
    /// Stores a class's metatable in the registry under its name. The list must hold __gc and
    /// __tostring, because the indexer throws on a missing key.
    /// </summary>
    static void NewMetatable(LuaState s, string cls, Dictionary<string, int> methods)
    {
        IntPtr L = s.Handle;
        NewTable(L);
        PushString(L, cls);
        RawSetField(L, -2, "__name");
        lua_pushboolean(L, 1);
        // These true-valued fields mark the group and the fitness for select on the metatable
        // itself.
        RawSetField(L, -2, cls.StartsWith("tcp", StringComparison.Ordinal) ? "tcp{any}" : "udp{any}");
        lua_pushboolean(L, 1);
        RawSetField(L, -2, "select{able}");
        NewTable(L);
        foreach (var (name, reference) in methods)
        {
            if (name.StartsWith("__", StringComparison.Ordinal)) continue; // metamethods, not methods
            // The reference fetches the function built earlier, so the classes of one protocol
            // share the same function values.
            lua_rawgeti(L, RegistryIndex, reference);
            RawSetField(L, -2, name);
        }
        PushString(L, cls);
        RawSetField(L, -2, "class");
        RawSetField(L, -2, "__index");
        lua_rawgeti(L, RegistryIndex, methods["__gc"]);
        RawSetField(L, -2, "__gc");
        lua_rawgeti(L, RegistryIndex, methods["__tostring"]);
        RawSetField(L, -2, "__tostring");
        // Takes the metatable off the stack, so the method adds nothing to it.
        RawSetField(L, RegistryIndex, cls);
    }

    /// <summary>Adds the functions every class shares to a method list (kept in the registry by reference).</summary>
    internal static void Shared(LuaState s, Dictionary<string, int> into, bool tcp)
    {
        string any = tcp ? "tcp{any}" : "udp{any}";
        Add(s, into, "__gc", l =>
        {
            var o = Object(l, 1, out _);
            o?.Dispose();
            IntPtr* p = (IntPtr*)lua_touserdata(l, 1);
            // The handle keeps the C# object alive until it is freed here. Zeroing the pointer
            // makes a second __gc find no object and do nothing.
            if (o != null && p != null && *p != IntPtr.Zero) { GCHandle.FromIntPtr(*p).Free(); *p = IntPtr.Zero; }
            return 0;
        });
        Add(s, into, "__tostring", l =>
        {
            // The object itself is not needed: Object sets cls before it looks at the handle, so a
            // collected userdata still prints its class.
            Object(l, 1, out string cls);
            PushString(l, cls + ": 0x" + ((long)lua_touserdata(l, 1)).ToString("x"));
            return 1;
        });
        Add(s, into, "close", l =>
        {
            // The userdata keeps its handle after close, so later calls such as getfd still find
            // the object; the handle is freed in __gc.
            Self(l, "close", any).Dispose();
            lua_pushnumber(l, 1);
            return 1;
        });
        Add(s, into, "dirty", l =>
        {
            lua_pushboolean(l, Self(l, "dirty", any).Dirty ? 1 : 0);
            return 1;
        });
        Add(s, into, "getfd", l =>
        {
            var o = Self(l, "getfd", any);
            lua_pushnumber(l, o.Sock == null ? -1 : (double)o.Sock.Handle);
            return 1;
        });
        Add(s, into, "setfd", l =>
        {
            var o = Self(l, "setfd", any);
            double fd = Number(l, 2, "setfd");
            var old = o.Sock;
            // Setting the descriptor the object already has must change nothing, since the steps
            // below would give up the live socket.
            if (old != null && (double)old.Handle == fd) return 0;
            // the object lets go of its descriptor without closing it (the script has it now), as the reference does
            o.Sock = null;
            o.Pending = null;
            old?.SafeHandle.SetHandleAsInvalid();
            // A negative number leaves the object without a socket. Otherwise the new socket owns
            // the descriptor and closes it when disposed.
            if (fd >= 0 && fd <= int.MaxValue)
            {
                try { o.Sock = new System.Net.Sockets.Socket(new SafeSocketHandle((IntPtr)(long)fd, ownsHandle: true)) { Blocking = false }; }
                catch (Exception e) when (e is SocketException or ArgumentException) { } // not a socket: the object has none
            }
            return 0;
        });
        Add(s, into, "getfamily", l =>
        {
            PushString(l, Self(l, "getfamily", any).Family == AddressFamily.InterNetworkV6 ? "inet6" : "inet4");
            return 1;
        });
        Add(s, into, "settimeout", l =>
        {
            var o = Self(l, "settimeout", any);
            double t = OptNumber(l, 2, "settimeout", -1);
            string mode = OptString(l, 3, "settimeout") ?? "b";
            // The first letter alone decides, so "total" and "t" are the same. An empty text
            // becomes '\0' and is refused like an unknown mode.
            switch (mode.Length > 0 ? mode[0] : '\0')
            {
                case 'b': o.Block = t; break;
                case 'r': case 't': o.Total = t; break;
                default: throw Arg(3, "settimeout", "invalid timeout mode");
            }
            lua_pushnumber(l, 1);
            return 1;
        });
        Add(s, into, "gettimeout", l =>
        {
            var o = Self(l, "gettimeout", any);
            lua_pushnumber(l, o.Block);
            lua_pushnumber(l, o.Total);
            return 2;
        });
        Add(s, into, "getsockname", l => SocketNames.SockName(l, Self(l, "getsockname", any)));
        Add(s, into, "getoption", l => SocketOptions.Get(l, Self(l, "getoption", any), tcp));
        Add(s, into, "setoption", l => SocketOptions.Set(l, Self(l, "setoption", any), tcp));
    }

    /// <summary>
    /// Registers a function without putting it on a table: luaL_ref pops it and gives the integer
    /// by which NewMetatable fetches it.
    /// </summary>
    internal static void Add(LuaState s, Dictionary<string, int> into, string name, Func<IntPtr, int> body)
    {
        s.PushFunction(name, body);
        into[name] = luaL_ref(s.Handle, RegistryIndex);
    }

    /// <summary>Pushes a new object of its class.</summary>
    internal static void Push(IntPtr L, LuaSocket o)
    {
        // From here the userdata owns the object through this handle. The Class must already be
        // set to one of Classes, because it selects the metatable.
        var handle = GCHandle.Alloc(o);
        *(IntPtr*)lua_newuserdatauv(L, (nuint)sizeof(IntPtr), 0) = GCHandle.ToIntPtr(handle);
        RawGetField(L, RegistryIndex, o.Class);
        lua_setmetatable(L, -2);
    }

    /// <summary>Gives the object at <paramref name="idx"/> another class (master to client or server, udp connected or not).</summary>
    internal static void SetClass(IntPtr L, int idx, LuaSocket o, string cls)
    {
        // The index is made absolute before the push below; a relative -1 would otherwise point at
        // the metatable just pushed.
        idx = lua_absindex(L, idx);
        o.Class = cls;
        RawGetField(L, RegistryIndex, cls);
        lua_setmetatable(L, idx);
    }

    static int New(IntPtr L, bool tcp, AddressFamily family)
    {
        var o = new LuaSocket(tcp, family);
        // A missing socket is an error just when a family was asked for; with none given, the
        // object may start without a socket.
        if (family != AddressFamily.Unspecified && o.Sock == null) return Fail(L, "socket creation failed");
        Push(L, o);
        return 1;
    }

    /// <summary><c>connect(address, port [, locaddr, locport, family])</c>: a tcp client, or nil and the error.</summary>
    static int GlobalConnect(IntPtr L)
    {
        string host = String(L, 1, "connect"), serv = String(L, 2, "connect");
        string? localHost = OptString(L, 3, "connect"), localServ = OptString(L, 4, "connect");
        // the family is checked but, as with the reference, the addresses the name gives decide
        if (lua_type(L, 5) > TNil) Option(L, 5, "connect", null, "unspec", "inet", "inet6");
        var o = new LuaSocket(true, AddressFamily.Unspecified);
        if (localHost != null)
        {
            // A local host without a port binds to port "0", which lets the system choose one. A
            // local port without a host is ignored.
            string? e = TcpMethods.Bind(o, localHost, localServ ?? "0");
            if (e != null) { o.Dispose(); return Fail(L, e); }
        }
        string? err = TcpMethods.Connect(o, host, serv);
        // No userdata exists yet, so no __gc would clean up: each failure path must dispose the
        // object itself.
        if (err != null) { o.Dispose(); return Fail(L, err); }
        // Must come before Push, which picks the metatable by this text.
        o.Class = "tcp{client}";
        Push(L, o);
        return 1;
    }
}
