/*
 * Builds a table of closures and places it as "bits". Pack turns a table into bytes through
 * PackWriter; Unpack reverses that through PackReader and PackLuaReader. Escaping is the outermost
 * layer, so data must be unpacked by the counterpart of the function that packed it.
 */
using static Scripting.Core.LuaApi;

namespace Scripting.Bits;

/// <summary>
/// The Lua library "bits": <c>packtable</c>, <c>packtableNoEncode</c>, <c>unpacktable</c>,
/// <c>unpacktableNoEncode</c> and <c>CreateTable</c>, over the packed table format.
/// </summary>
public static partial class LuaTablePackWrap
{
    public static void Register(LuaState state)
    {
        IntPtr L = state.Live;
        NewTable(L);
        state.SetFunction("packtable", l => Pack(state, l, escape: true), context: "bits.packtable");
        state.SetFunction("packtableNoEncode", l => Pack(state, l, escape: false), context: "bits.packtableNoEncode");
        state.SetFunction("unpacktable", l => Unpack(state, l, escaped: true), context: "bits.unpacktable");
        state.SetFunction("unpacktableNoEncode", l => Unpack(state, l, escaped: false), context: "bits.unpacktableNoEncode");
        state.SetFunction("CreateTable", l =>
        {
            if (lua_gettop(l) != 1) throw new ScriptError("expected exactly 1 argument");
            long n = Binding.LuaConvert.Truncate(ToNumber(l, 1, out bool ok));
            if (!ok) throw new ScriptError("bad argument #1 (number expected)");
            // Bounds the preallocation a script can request: -5 becomes 0 and 20000000 becomes
            // 16777216. The size is only a hint, so the table starts empty.
            int size = (int)Math.Clamp(n, 0, 1 << 24);
            lua_createtable(l, size, size);
            return 1;
        }, context: "bits.CreateTable");
        state.PlaceTop("bits");
    }

    static int Pack(LuaState state, IntPtr L, bool escape)
    {
        // A non-table argument gives the script no result at all, whereas a failed write gives an
        // explicit nil.
        if (lua_type(L, 1) != TTable) return 0;
        var writer = new PackWriter(state, L);
        byte[]? body = writer.Write(1);
        if (body == null) { lua_pushnil(L); return 1; }
        PushBytes(L, escape ? PackEscape.Escape(body) : body);
        return 1;
    }

    static int Unpack(LuaState state, IntPtr L, bool escaped)
    {
        if (lua_gettop(L) != 1) throw new ScriptError("expected exactly 1 argument");
        int t = lua_type(L, 1);
        if (t == TNil) { lua_pushnil(L); return 1; }
        if (t != TString) throw new ScriptError("bad argument #1 (string expected, got " + LuaState.TypeName(t) + ")");
        var raw = ToSpan(L, 1);
        if (raw.Length == 0) { lua_pushnil(L); return 1; }
        byte[] body = escaped ? PackEscape.Unescape(raw) : raw.ToArray();
        var reader = new PackReader(body);
        // Moves past the header to the root table; a shorter body throws, as with escaped "=0",
        // which unescapes to one byte.
        reader.Bytes(4); // version
        NewTable(L);
        // On failure nil lands above the partly filled table, and returning 1 hands over only that
        // nil.
        if (!new PackLuaReader(state, L, reader).ReadTable(0)) { lua_pushnil(L); return 1; }
        return 1;
    }
}
