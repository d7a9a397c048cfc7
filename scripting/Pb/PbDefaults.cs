using System.Globalization;
using static Scripting.Core.LuaApi;

namespace Scripting.Pb;

/// <summary>Per message type, a table of the defaults of its singular scalar fields, and the metatable that serves them.</summary>
internal sealed class PbDefaults
{
    readonly IntPtr L;
    readonly Dictionary<PbMessage, (int Table, int Meta)> refs = new();

    public PbDefaults(IntPtr L) { this.L = L; }

    public void Clear()
    {
        foreach (var (t, m) in refs.Values) { luaL_unref(L, RegistryIndex, t); luaL_unref(L, RegistryIndex, m); }
        refs.Clear();
    }

    public void PushTable(PbMessage m) => lua_rawgeti(L, RegistryIndex, Get(m).Table);

    public void PushMetatable(PbMessage m) => lua_rawgeti(L, RegistryIndex, Get(m).Meta);

    (int Table, int Meta) Get(PbMessage m)
    {
        if (refs.TryGetValue(m, out var r)) return r;
        NewTable(L);
        foreach (var f in m.Fields)
        {
            if (f.Repeated || f.Type == FType.TypeMessage) continue;
            PushDefault(f);
            RawSetField(L, -2, f.Name);
        }
        lua_createtable(L, 0, 1);
        lua_pushvalue(L, -2);
        RawSetField(L, -2, "__index");
        int meta = luaL_ref(L, RegistryIndex);
        int table = luaL_ref(L, RegistryIndex);
        refs[m] = (table, meta);
        return (table, meta);
    }

    void PushDefault(PbField f)
    {
        string? d = f.Default;
        switch (f.Type)
        {
            case FType.TypeString: case FType.TypeBytes: PushString(L, d ?? ""); return;
            case FType.TypeBool: lua_pushboolean(L, d == "true" ? 1 : 0); return;
            case FType.TypeEnum:
                if (f.Enum == null) { lua_pushinteger(L, 0); return; }
                PushString(L, d ?? (f.Enum.ByNumber.TryGetValue(f.Enum.First, out var n) ? n : "")); return;
            case FType.TypeDouble: case FType.TypeFloat:
                lua_pushnumber(L, d switch { null => 0, "inf" => double.PositiveInfinity, "-inf" => double.NegativeInfinity, "nan" => double.NaN,
                    _ => double.Parse(d, CultureInfo.InvariantCulture) });
                return;
            default:
                lua_pushinteger(L, d == null ? 0 : long.Parse(d, CultureInfo.InvariantCulture));
                return;
        }
    }
}
