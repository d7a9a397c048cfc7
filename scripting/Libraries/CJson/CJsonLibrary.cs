using static Scripting.Core.LuaApi;

namespace Scripting.Libraries.CJson;

/// <summary>
/// <c>cjson</c> and <c>cjson.safe</c> as lua-cjson 2.1 offers them: <c>encode</c>, <c>decode</c>, <c>new</c>,
/// the seven setters, <c>null</c>, <c>_NAME</c> and <c>_VERSION</c>. Each instance has its own settings; the
/// safe flavour returns nil and the message where the plain one raises a conversion error.
/// </summary>
public static class CJsonLibrary
{
    public static void Open(LuaState s) => Open(s, safe: false);

    public static void OpenSafe(LuaState s) => Open(s, safe: true);

    static void Open(LuaState s, bool safe)
    {
        string name = safe ? "cjson.safe" : "cjson";
        PushInstance(s, safe, name + ".");
        LibraryTable.Publish(s, name, null);
    }

    /// <summary>Pushes a new instance table with default settings; <paramref name="prefix"/> names its functions in argument errors.</summary>
    static void PushInstance(LuaState s, bool safe, string prefix)
    {
        IntPtr L = s.Handle;
        var cfg = new CJsonConfig();
        NewTable(L);
        Set(s, prefix, "encode", l =>
        {
            if (lua_gettop(l) != 1) throw CJsonConfig.ArgError(1, prefix + "encode", "expected 1 argument");
            try
            {
                var buffer = cfg.KeepBuffer ? cfg.Buffer ??= new ByteBuffer() : new ByteBuffer();
                buffer.Clear();
                new JsonEncoder(l, cfg, buffer).Encode(1);
                PushBytes(l, buffer.Span);
                if (buffer.Span.Length > 1 << 20) cfg.Buffer = null; // keep only a modest buffer alive
                return 1;
            }
            catch (LibraryError e) when (safe) { return Fail(l, e.Message); }
        });
        Set(s, prefix, "decode", l =>
        {
            if (lua_gettop(l) != 1) throw CJsonConfig.ArgError(1, prefix + "decode", "expected 1 argument");
            int t = lua_type(l, 1);
            if (t != TString && t != TNumber)
            {
                // the safe flavour calls the decoder through a protected call, which knows no function name
                var e = CJsonConfig.ArgError(1, safe ? "?" : prefix + "decode", "string expected, got " + LuaState.TypeName(t));
                if (safe) return Fail(l, e.Message);
                throw e;
            }
            try
            {
                JsonDecoder.Decode(l, cfg, 1);
                return 1;
            }
            catch (LibraryError e) when (safe) { return Fail(l, e.Message); }
        });
        Set(s, prefix, "encode_sparse_array", l => cfg.EncodeSparseArray(l, prefix + "encode_sparse_array"));
        Set(s, prefix, "encode_max_depth", l => cfg.Integer(l, prefix + "encode_max_depth", ref cfg.EncodeMaxDepth, 1, int.MaxValue));
        Set(s, prefix, "decode_max_depth", l => cfg.Integer(l, prefix + "decode_max_depth", ref cfg.DecodeMaxDepth, 1, int.MaxValue));
        Set(s, prefix, "encode_number_precision", l => cfg.Integer(l, prefix + "encode_number_precision", ref cfg.Precision, 1, 14));
        Set(s, prefix, "encode_keep_buffer", l =>
        {
            int r = cfg.Boolean(l, prefix + "encode_keep_buffer", ref cfg.KeepBuffer);
            if (!cfg.KeepBuffer) cfg.Buffer = null;
            return r;
        });
        Set(s, prefix, "encode_invalid_numbers", l => cfg.EncodeInvalidNumbers(l, prefix + "encode_invalid_numbers"));
        Set(s, prefix, "decode_invalid_numbers", l => cfg.Boolean(l, prefix + "decode_invalid_numbers", ref cfg.DecodeInvalid));
        Set(s, prefix, "new", l =>
        {
            PushInstance(s, safe, "");
            return 1;
        });
        lua_pushlightuserdata(L, IntPtr.Zero);
        RawSetField(L, -2, "null");
        PushString(L, "2.1.0");
        RawSetField(L, -2, "_VERSION");
        PushString(L, "cjson");
        RawSetField(L, -2, "_NAME");
    }

    static void Set(LuaState s, string prefix, string name, Func<IntPtr, int> body) =>
        s.SetFunction(name, body, context: prefix + name);

    static int Fail(IntPtr L, string message)
    {
        lua_settop(L, 0);
        lua_pushnil(L);
        PushString(L, message);
        return 2;
    }
}
