using Scripting.Core;
using static Scripting.Core.LuaApi;

namespace Scripting.Binding;

/// <summary>
/// The managed end of a class's native <c>__newindex</c> (<see cref="NativeShim.NewIndex"/>): reached only for a key
/// that names no writable member, it raises the report.
/// </summary>
internal sealed class ClassDispatch(string owner)
{
    /// <summary><c>__newindex(o, k, v)</c> for an unknown or read-only member: raises.</summary>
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
