/*
 * Builds three Lua module tables over managed byte stores: a growable buffer, a read cursor with a
 * stack of nested views, and functions working on raw addresses. Each opener creates its table,
 * fills it with closures, publishes it and pops it, leaving the Lua stack as it found it. Buffer
 * and slice objects reach Lua as userdata tagged with a kind name, and their metatable's __index
 * is the module table, so module functions double as methods. The closures read lib.State when
 * called, not when opened, so each call works on the state selected at that moment.
 */
using System.Runtime.InteropServices;
using Scripting.Libraries;
using static Scripting.Core.LuaApi;

namespace Scripting.Pb;

/// <summary><c>pb.buffer</c> ("pb.Buffer"), <c>pb.slice</c> ("pb.Slice") and <c>pb.unsafe</c>.</summary>
internal static unsafe class PbBufferModules
{
    /// <summary>
    /// These strings are both the key under which a metatable is registered and the text scripts
    /// see in argument errors.
    /// </summary>
    public const string BufferKind = "pb.Buffer", SliceKind = "pb.Slice";

    /// <summary>
    /// Returns the error instead of throwing it, so that callers can write it after "?? throw"
    /// inside an expression.
    /// </summary>
    static LibraryError Arg(int n, string fn, string text) => new($"bad argument #{n} to '{fn}' ({text})");

    public static void Open(LuaState s, PbContext lib)
    {
        IntPtr L = s.Handle;
        OpenBuffer(s, lib);
        OpenSlice(s, lib);
        OpenUnsafe(s, lib);
        _ = L;
    }

    /// <summary>
    /// The object must be argument 1, as it is in a method call; another value ends in an error
    /// such as "bad argument #1 to 'len' (pb.Buffer expected, got number)".
    /// </summary>
    static ByteBuffer CheckBuffer(IntPtr L, string fn) =>
        HandleUserdata.To<ByteBuffer>(L, 1, BufferKind) ?? throw Arg(1, fn, "pb.Buffer expected, got " + LuaState.TypeName(lua_type(L, 1)));

    static PbSlice CheckSlice(IntPtr L, string fn) =>
        HandleUserdata.To<PbSlice>(L, 1, SliceKind) ?? throw Arg(1, fn, "pb.Slice expected, got " + LuaState.TypeName(lua_type(L, 1)));

    /// <summary>
    /// Adds the arguments from index from up to the top of the stack, in order; when from lies past
    /// the top nothing is added, so a constructor without arguments gives an empty buffer.
    /// </summary>
    static void Append(IntPtr L, ByteBuffer b, int from, string fn)
    {
        for (int i = from; i <= lua_gettop(L); i++) b.Add(PbContext.Data(L, i, fn));
    }

    /// <summary>Sets <c>__index</c> of the metatable on top to a method table, <c>__call</c> of the module below it to <paramref name="ctor"/>.</summary>
    static void OpenBuffer(LuaState s, PbContext lib)
    {
        IntPtr L = s.Handle;
        NewTable(L); // module
        // An absolute index, since the module must still be reachable once the metatable lies
        // above it.
        int module = lua_gettop(L);
        // Kept in a variable because both "new" and the module's __call run it; arguments are
        // expected from index 1.
        Func<IntPtr, int> create = l =>
        {
            var b = new ByteBuffer();
            Append(l, b, 1, "pb.buffer.new");
            HandleUserdata.Push(l, b, BufferKind);
            return 1;
        };
        s.SetFunction("new", create, context: "pb.buffer.new");
        s.SetFunction("reset", l =>
        {
            var b = CheckBuffer(l, "reset");
            b.Clear();
            Append(l, b, 2, "reset");
            // Drops the appended arguments so that the buffer itself is the one result, which
            // allows chained calls.
            lua_settop(l, 1);
            return 1;
        }, context: "pb.Buffer.reset");
        // Empties the buffer but leaves the userdata valid, so a script may go on using it
        // afterwards.
        s.SetFunction("delete", l => { CheckBuffer(l, "delete").Clear(); return 0; }, context: "pb.Buffer.delete");
        s.SetFunction("len", l => { lua_pushinteger(l, CheckBuffer(l, "len").Length); return 1; }, context: "pb.Buffer.len");
        s.SetFunction("tohex", l => PbHex.ToHex(l, "tohex"), context: "pb.Buffer.tohex");
        s.SetFunction("result", l => PbHex.Result(l, "result"), context: "pb.Buffer.result");
        s.SetFunction("fromhex", l => PbHex.FromHex(l, "fromhex"), context: "pb.Buffer.fromhex");
        s.SetFunction("pack", l =>
        {
            // As a method the userdata is argument 1, the format 2 and the values start at 3; as a
            // plain function the format is argument 1 and the values start at 2.
            int at = lua_type(l, 1) == TUserData ? 2 : 1;
            string fmt = ToStr(l, at) ?? throw Arg(at, "pack", "string expected, got " + LuaState.TypeName(lua_type(l, at)));
            var b = HandleUserdata.To<ByteBuffer>(l, 1, BufferKind);
            if (b != null)
            {
                PbContext.AppendTo(b, into => PbFormat.Pack(l, lib.State, into, fmt, 3, "pack")); // a failure leaves the buffer as it was
                lua_settop(l, 1);
                return 1;
            }
            // Without a buffer to append to, the packed bytes are collected in a temporary one and
            // returned as a Lua string.
            var tmp = new ByteBuffer();
            PbFormat.Pack(l, lib.State, tmp, fmt, 2, "pack");
            PushBytes(l, tmp.Span);
            return 1;
        }, context: "pb.Buffer.pack");
        HandleUserdata.NewMetatable(s, BufferKind);
        lua_pushvalue(L, module);
        RawSetField(L, -2, "__index");
        s.PushFunction("pb.Buffer.__len", l => { lua_pushinteger(l, CheckBuffer(l, "__len").Length); return 1; });
        RawSetField(L, -2, "__len");
        Pop(L, 1);
        SetCall(s, module, create, "pb.buffer");
        LibraryTable.Publish(s, "pb.buffer", null);
        Pop(L, 1);
    }

    /// <summary>Makes the module table at <paramref name="module"/> callable as its constructor (the module itself is not passed).</summary>
    static void SetCall(LuaState s, int module, Func<IntPtr, int> create, string name)
    {
        IntPtr L = s.Handle;
        NewTable(L);
        // Lua passes the called table first, so pb.buffer("a", "b") arrives as three arguments;
        // removing the first lets create count from 1 as "new" does.
        s.PushFunction(name + ".__call", l => { Remove(l, 1); return create(l); });
        RawSetField(L, -2, "__call");
        lua_setmetatable(L, module);
    }

    /// <summary>
    /// Shared by "new" (bytes at 1) and "reset" (bytes at 2, after the slice); the optional range
    /// follows the bytes.
    /// </summary>
    static void InitSlice(IntPtr L, PbSlice sl, int from, string fn)
    {
        if (lua_gettop(L) < from || lua_type(L, from) == TNil) { sl.Reset(Array.Empty<byte>(), 0, 0); return; }
        // The copy makes the slice independent of its source: a buffer changed or cleared later
        // does not alter what the slice reads.
        byte[] data = PbContext.Data(L, from, fn).ToArray();
        var (a, b) = PbHex.Range(L, from + 1, data.Length);
        // A range whose end lies before its start becomes an empty view instead of one with
        // negative length: offsets 5 and 2 give 5 to 5.
        sl.Reset(data, a, Math.Max(a, b));
    }

    static void OpenSlice(LuaState s, PbContext lib)
    {
        IntPtr L = s.Handle;
        NewTable(L);
        int module = lua_gettop(L);
        Func<IntPtr, int> create = l =>
        {
            var sl = new PbSlice();
            InitSlice(l, sl, 1, "pb.slice.new");
            HandleUserdata.Push(l, sl, SliceKind);
            return 1;
        };
        s.SetFunction("new", create, context: "pb.slice.new");
        s.SetFunction("reset", l =>
        {
            var sl = CheckSlice(l, "reset");
            InitSlice(l, sl, 2, "reset");
            lua_settop(l, 1);
            return 1;
        }, context: "pb.Slice.reset");
        s.SetFunction("delete", l => { CheckSlice(l, "delete").Reset(Array.Empty<byte>(), 0, 0); return 0; }, context: "pb.Slice.delete");
        s.SetFunction("unpack", l =>
        {
            var sl = HandleUserdata.To<PbSlice>(l, 1, SliceKind);
            // Anything but a slice is read through a throwaway slice over a copy of its bytes, so
            // no read position survives the call.
            if (sl == null)
            {
                sl = new PbSlice();
                byte[] data = PbContext.Data(l, 1, "unpack").ToArray();
                sl.Reset(data, 0, data.Length);
            }
            string fmt = ToStr(l, 2) ?? throw Arg(2, "unpack", "string expected, got " + LuaState.TypeName(lua_type(l, 2)));
            return PbFormat.Unpack(l, lib.State, sl, fmt, 3, "unpack");
        }, context: "pb.Slice.unpack");
        s.SetFunction("enter", l =>
        {
            var sl = CheckSlice(l, "enter");
            Raw(sl);
            var (pos, start, end) = sl.Top;
            if (lua_gettop(l) >= 2)
            {
                // The range counts from the start of the current view, not from its read position,
                // and the parent's position stays put. In a view from 10 to 20, offsets 2 and 5
                // open a view from 12 to 15.
                var (a, b) = PbHex.Range(l, 2, end - start);
                sl.Views.Add((start + a, start + a, start + Math.Max(a, b)));
            }
            else
            {
                // Without a range, a length-prefixed block is entered at the read position. The
                // reader is a local one bounded by the view's end, so a bad length throws before
                // the slice has changed.
                var r = new PbReader(sl.Data.AsSpan(0, end)) { Pos = pos };
                int at = pos - start + 1;
                if (!r.TryVarint(out ulong n) || n > (ulong)r.Remaining) throw new LibraryError($"bytes wireformat expected at offset {at}");
                // The parent is moved past the block before the child view goes on top, so reading
                // resumes behind it after "leave". With position 0 and a length byte of 3, the
                // parent goes to 4 and the child spans 1 to 4.
                sl.SetPos(r.Pos + (int)n);
                sl.Views.Add((r.Pos, r.Pos, r.Pos + (int)n));
            }
            lua_settop(l, 1);
            return 1;
        }, context: "pb.Slice.enter");
        s.SetFunction("leave", l =>
        {
            var sl = CheckSlice(l, "leave");
            Raw(sl);
            // One level is left by default. With three views, 2 and 3 both end at one view, 4 is
            // an error, and zero or a negative count removes nothing; the slice and the remaining
            // count are returned.
            long n = lua_type(l, 2) == TNumber ? lua_tointegerx(l, 2, null) : 1;
            if (n > sl.Views.Count) throw new LibraryError($"level ({n}) exceed max level {sl.Views.Count}");
            // leaving every level keeps the outermost view
            for (long i = 0; i < n && sl.Views.Count > 1; i++) sl.Views.RemoveAt(sl.Views.Count - 1);
            lua_settop(l, 1);
            lua_pushinteger(l, sl.Views.Count);
            return 2;
        }, context: "pb.Slice.leave");
        s.SetFunction("level", l =>
        {
            var sl = CheckSlice(l, "level");
            Raw(sl);
            if (lua_type(l, 2) != TNumber) { lua_pushinteger(l, sl.Views.Count); return 1; }
            long n = lua_tointegerx(l, 2, null);
            // Negative levels count from the innermost: with three views -1 becomes 3 and -3
            // becomes 1, while 0 and -4 fall outside and give no results.
            if (n < 0) n += sl.Views.Count + 1;
            if (n < 1 || n > sl.Views.Count) return 0;
            var (pos, start, end) = sl.Views[(int)n - 1];
            // Offsets are zero-based with an exclusive end inside and one-based with an inclusive
            // end in Lua, so only position and start gain 1: a view from 1 to 4 reports start 2
            // and end 4.
            lua_pushinteger(l, pos + 1);
            lua_pushinteger(l, start + 1);
            lua_pushinteger(l, end);
            return 3;
        }, context: "pb.Slice.level");
        // as the module functions: on a slice they read its current view from the read position on
        s.SetFunction("tohex", l => PbHex.ToHex(l, "tohex"), context: "pb.Slice.tohex");
        s.SetFunction("result", l => PbHex.Result(l, "result"), context: "pb.Slice.result");
        s.SetFunction("fromhex", l => PbHex.FromHex(l, "fromhex"), context: "pb.Slice.fromhex");
        HandleUserdata.NewMetatable(s, SliceKind);
        lua_pushvalue(L, module);
        RawSetField(L, -2, "__index");
        // The length is what is left to read in the innermost view, not the size of the data:
        // position 3 and end 10 give 7.
        s.PushFunction("pb.Slice.__len", l => { var sl = CheckSlice(l, "__len"); lua_pushinteger(l, sl.Top.End - sl.Top.Pos); return 1; });
        RawSetField(L, -2, "__len");
        Pop(L, 1);
        SetCall(s, module, create, "pb.slice");
        LibraryTable.Publish(s, "pb.slice", null);
        Pop(L, 1);
    }

    /// <summary>
    /// Guards "enter", "leave" and "level", the functions that work on the view stack; slices made
    /// by pb.unsafe.slice carry the flag.
    /// </summary>
    static void Raw(PbSlice sl)
    {
        if (sl.Raw) throw new LibraryError("unsupport operation for raw mode slice");
    }

    /// <summary>The address <c>touserdata</c> gives for no bytes: never read, as its length is 0.</summary>
    static readonly IntPtr EmptyData = (IntPtr)NativeMemory.AllocZeroed(1);

    /// <summary>
    /// "touserdata" returns an address and a size side by side, the order in which "load", "decode"
    /// and "slice" take them, so its results can be passed straight on.
    /// </summary>
    static void OpenUnsafe(LuaState s, PbContext lib)
    {
        IntPtr L = s.Handle;
        NewTable(L);
        s.SetFunction("touserdata", l =>
        {
            bool data = lua_type(l, 1) == TString || HandleUserdata.To<ByteBuffer>(l, 1, BufferKind) != null || HandleUserdata.To<PbSlice>(l, 1, SliceKind) != null;
            if (!data)
            {
                lua_pushlightuserdata(l, IntPtr.Zero); // anything else: a NULL pointer and no bytes
                lua_pushinteger(l, 0);
                return 2;
            }
            var d = PbContext.Data(l, 1, "touserdata");
            // strings and buffers do not move while referenced; empty data still has an address, as the reference's has
            fixed (byte* p = d) lua_pushlightuserdata(l, p != null ? (IntPtr)p : EmptyData);
            lua_pushinteger(l, d.Length);
            return 2;
        }, context: "pb.unsafe.touserdata");
        s.SetFunction("load", l =>
        {
            // A failed load is reported as false with a position, whereas a bad pointer or size
            // raises an error before the schema is touched.
            var (ok, pos) = lib.State.Schema.Load(Pointer(l, 1, "load"));
            lua_pushboolean(l, ok ? 1 : 0);
            lua_pushinteger(l, pos);
            return 2;
        }, context: "pb.unsafe.load");
        s.SetFunction("decode", l =>
        {
            var data = Pointer(l, 2, "decode"); // the pointer and size are checked before the type is looked up
            var t = lib.MessageType(l, 1);
            // Arguments are type, address, size and an optional table; given a table, decoding
            // fills that one, and 0 asks for a new one.
            new PbDecoder(l, lib.State).Decode(t, data, lua_type(l, 4) == TTable ? 4 : 0);
            return 1;
        }, context: "pb.unsafe.decode");
        s.SetFunction("slice", l =>
        {
            var sl = new PbSlice { Raw = true };
            // Copied, so the slice does not depend on the memory at the address once this call
            // returns.
            var data = Pointer(l, 1, "slice").ToArray();
            sl.Reset(data, 0, data.Length);
            HandleUserdata.Push(l, sl, SliceKind);
            return 1;
        }, context: "pb.unsafe.slice");
        s.SetFunction("use", l =>
        {
            string how = ToStr(l, 1) ?? "";
            if (how is not ("global" or "local")) throw Arg(1, "use", $"invalid option '{how}'");
            lua_pushboolean(l, lib.Use(how == "global") ? 1 : 0);
            return 1;
        }, context: "pb.unsafe.use");
        LibraryTable.Publish(s, "pb.unsafe", null);
        Pop(L, 1);
    }

    /// <summary>
    /// The bytes at a userdata's address and a size, the size checked first. A light userdata is taken on the
    /// caller's word (this is the unsafe module); a full userdata's size may not pass the end of its block.
    /// </summary>
    static ReadOnlySpan<byte> Pointer(IntPtr L, int idx, string fn)
    {
        int isnum;
        long n = lua_tointegerx(L, idx + 1, &isnum);
        if (isnum == 0) throw Arg(idx + 1, fn, "number expected, got " + LuaState.TypeName(lua_type(L, idx + 1)));
        // The upper bound keeps the cast to int below exact, since a span's length is an int.
        if (n < 0 || n > int.MaxValue) throw Arg(idx + 1, fn, "size out of range");
        int t = lua_type(L, idx);
        byte* p = t is TLightUserData or TUserData ? (byte*)lua_touserdata(L, idx) : null;
        // A null address is refused even with size 0, so the null pair "touserdata" gives for
        // other values is not accepted here, while its address for empty data is.
        if (p == null) throw Arg(idx, fn, "userdata expected, got " + LuaState.TypeName(t));
        if (t == TUserData && (ulong)n > lua_rawlen(L, idx)) throw Arg(idx + 1, fn, "size out of range");
        // The span views the memory in place, so it must be used up or copied before the call
        // ends.
        return new ReadOnlySpan<byte>(p, (int)n);
    }
}
