using System.Globalization;
using System.Text;
using Scripting.Libraries;
using static Scripting.Core.LuaApi;

namespace Scripting.Pb;

/// <summary>The default values of fields, and the cached per-type defaults tables.</summary>
internal static unsafe class PbDefaultValue
{
    /// <summary>
    /// Whether the field has a default to report: an explicit one, or (proto3, or the game protocol's rules)
    /// the type's zero.
    /// </summary>
    public static bool Has(PbState st, PbField f, bool forProtocol) =>
        !f.Repeated && !f.IsMessage && f.Type is not (FType.None or FType.TypeGroup)
        && (f.Default != null || f.Owner.IsProto3 || forProtocol);

    /// <summary>Pushes the field's default (its explicit default, else the type's zero).</summary>
    public static void Push(IntPtr L, PbState st, PbField f, bool forProtocol)
    {
        string? d = f.Default;
        switch (f.Type)
        {
            case FType.TypeString: case FType.TypeBytes: PushString(L, d ?? ""); return;
            case FType.TypeBool: lua_pushboolean(L, d == "true" ? 1 : 0); return;
            case FType.TypeDouble: case FType.TypeFloat:
                lua_pushnumber(L, f.DefaultDouble);
                return;
            case FType.TypeEnum:
                PushEnumDefault(L, st, f, forProtocol);
                return;
            default:
                PbValues.PushInteger(L, st, f.DefaultLong, f.Type is FType.TypeUint64 or FType.TypeFixed64);
                return;
        }
    }

    static void PushEnumDefault(IntPtr L, PbState st, PbField f, bool forProtocol)
    {
        var e = f.Ref;
        long value = 0;
        string? name = null;
        if (f.Default != null && e != null && e.ValueByName.TryGetValue(f.Default, out long dv)) { value = dv; name = f.Default; }
        else if (e != null && forProtocol && !f.Owner.IsProto3 && e.Values.Count > 0) (name, value) = e.Values[0];
        else if (e != null) (forProtocol ? e.FirstNameByValue : e.NameByValue).TryGetValue(0, out name);
        if (st.EnumAsName && name != null) PushString(L, name);
        else if (forProtocol) lua_pushinteger(L, value);
        else PbValues.PushInteger(L, st, value, unsigned: true);
    }

    /// <summary>Whether the value on top of the stack equals the field's default (the game protocol's optional fields are left out then).</summary>
    public static bool EqualsDefault(IntPtr L, PbState st, PbField f)
    {
        int t = lua_type(L, -1);
        switch (f.Type)
        {
            case FType.TypeString: case FType.TypeBytes:
                if (t != TString) return false;
                var s = ToSpan(L, -1);
                return s.Length == 0 || (f.Default != null && s.SequenceEqual(f.DefaultBytes));
            case FType.TypeBool: return (lua_toboolean(L, -1) != 0) == (f.Default == "true");
            case FType.TypeDouble: case FType.TypeFloat:
            {
                if (!PbValues.TryNumber(L, -1, out double v)) return false;
                double d = f.DefaultDouble;
                return f.Type == FType.TypeFloat ? (float)v == (float)d : v == d;
            }
            case FType.TypeEnum:
            {
                long def = 0;
                var e = f.Ref;
                if (e != null && f.Default != null && e.ValueByName.TryGetValue(f.Default, out long dv)) def = dv;
                else if (e != null && e.Values.Count > 0) def = e.Values[0].Value;
                if (t == TString && e != null && e.ValueByName.TryGetValue(ToStr(L, -1)!, out long v)) return v == def;
                int isnum;
                long n = lua_tointegerx(L, -1, &isnum);
                return isnum != 0 && n == def;
            }
            default:
            {
                if (!PbValues.TryInteger(L, -1, out ulong u)) return false;
                long def = f.DefaultLong;
                long n = unchecked((long)u);
                return f.Type switch
                {
                    FType.TypeInt32 or FType.TypeSint32 or FType.TypeSfixed32 => (int)n == (int)def,
                    FType.TypeUint32 or FType.TypeFixed32 => (uint)n == (uint)def,
                    _ => n == def,
                };
            }
        }
    }

    /// <summary>Pushes the type's defaults table, built once: each reported default under its field name, and <c>__index</c> = itself.</summary>
    public static void PushTable(IntPtr L, PbState st, PbType t)
    {
        if (st.DefaultsRefs.TryGetValue(t, out int r)) { lua_rawgeti(L, RegistryIndex, r); return; }
        NewTable(L);
        foreach (var f in t.Fields)
        {
            if (f.OneofName != null && !st.ProtocolRules) continue;
            if (!Has(st, f, st.ProtocolRules)) continue;
            Push(L, st, f, st.ProtocolRules);
            RawSetField(L, -2, f.Name);
        }
        lua_pushvalue(L, -1);
        RawSetField(L, -2, "__index");
        lua_pushvalue(L, -1);
        st.DefaultsRefs[t] = luaL_ref(L, RegistryIndex);
    }
}
