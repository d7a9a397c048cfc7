using static Scripting.Core.LuaApi;

namespace Scripting.Libraries.CJson;

/// <summary>
/// <c>cjson</c> and <c>cjson.safe</c>: <c>encode</c>, <c>decode</c> and the <c>null</c> sentinel. The plain
/// module raises on bad input; the safe one returns nil and the message. Settings functions are not offered.
/// </summary>
public static class CJsonLibrary
{
    public static void Open(LuaState s) => Open(s, safe: false);

    public static void OpenSafe(LuaState s) => Open(s, safe: true);

    static void Open(LuaState s, bool safe)
    {
        string name = safe ? "cjson.safe" : "cjson";
        LibraryTable.PushUnavailable(s, name);
        IntPtr L = s.Handle;
        s.SetFunction("encode", l =>
        {
            if (lua_gettop(l) != 1) throw new ScriptError("expected 1 argument");
            PushBytes(l, new JsonEncoder(l).Encode(1));
            return 1;
        }, safe, name + ".encode");
        s.SetFunction("decode", l =>
        {
            if (lua_gettop(l) != 1) throw new ScriptError("expected 1 argument");
            if (lua_type(l, 1) != TString) throw new ScriptError("bad argument #1 (string expected, got " + LuaState.TypeName(lua_type(l, 1)) + ")");
            byte[] text = ToSpan(l, 1).ToArray();
            new JsonDecoder(l, text).Decode();
            return 1;
        }, safe, name + ".decode");
        lua_pushlightuserdata(L, IntPtr.Zero);
        RawSetField(L, -2, "null");
        PushString(L, "2.1.0");
        RawSetField(L, -2, "_VERSION");
        PushString(L, name);
        RawSetField(L, -2, "_NAME");
        LibraryTable.Publish(s, name, null);
    }
}
