using System.Runtime.CompilerServices;
using Scripting.Core;
using static Scripting.Core.LuaApi;

namespace Scripting.Binding;

/// <summary>
/// The managed end of a class's <c>__newindex(o, k, v)</c>: finds the setter named by <c>k</c> (run by
/// <see cref="NativeEntry"/>), or gives the report of a missing member.
/// </summary>
/// <remarks>
/// The setters' handler ids are in the table of upvalue 2, by name. A short string is interned, so one name is one
/// string object, kept alive by that table while the class lives: the setter found for a key is remembered by the
/// address of its string, and the next write to the same member costs no table lookup.
/// </remarks>
internal sealed unsafe class ClassDispatch(string owner)
{
    const int CacheSize = 32, ShortStringMax = 40, Upvalue2 = RegistryIndex - 2;

    readonly nint[] keys = new nint[CacheSize];
    readonly int[] handlers = new int[CacheSize];

    /// <summary>The handler of the setter named by the key at 2 (whose address is <paramref name="key"/>), or −1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int Find(IntPtr L, nint key)
    {
        int slot = (int)(key >> 4) & (CacheSize - 1);
        return keys[slot] == key && key != 0 ? handlers[slot] : Lookup(L, key, slot);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    int Lookup(IntPtr L, nint key, int slot)
    {
        lua_pushvalue(L, 2);
        bool found = lua_rawget(L, Upvalue2) == TNumber;
        int id = found ? (int)lua_tointegerx(L, -1, null) : -1;
        Pop(L, 1);
        if (found && lua_rawlen(L, 2) <= ShortStringMax) // a long string is a new object each time: not remembered
        {
            keys[slot] = key;
            handlers[slot] = id;
        }
        return id;
    }

    /// <summary><c>__newindex(o, k, v)</c> for an unknown or read-only member: leaves the report for the shim to raise.</summary>
    public int NoWritableMember(IntPtr L)
    {
        var key = lua_type(L, 2) == TString || lua_type(L, 2) == TNumber ? ToStr(L, 2) : TypeLabel(L);
        return NativeEntry.Raise(L, owner + " has no writable member '" + key + "'");
    }

    static string TypeLabel(IntPtr L) => lua_type(L, 2) switch
    {
        TNil => "nil",
        TBoolean => lua_toboolean(L, 2) != 0 ? "true" : "false",
        _ => "(" + TypeName(lua_type(L, 2)) + ")",
    };

    static string TypeName(int t) => t switch
    {
        TTable => "table", TFunction => "function", TUserData or TLightUserData => "userdata", TThread => "thread", _ => "value",
    };
}
