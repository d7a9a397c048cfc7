using System.Text;
using Scripting.Core;
using static Scripting.Core.LuaApi;

namespace Scripting.Binding;

/// <summary>
/// A class's <c>__index</c> and <c>__newindex</c> as C closures (over <see cref="NativeShim"/>): a method comes from
/// the array in upvalue 2, a field or property runs its thunk in the same call. Keys are found through a small cache
/// by the address of Lua's string, checked against the name's bytes, so the usual access reads no text.
/// </summary>
internal sealed unsafe class ClassDispatch
{
    sealed class Member
    {
        public required byte[] Name;
        /// <summary>Index of the method's closure in the upvalue array (from 1); 0 when not a method.</summary>
        public int Method;
        public LazyThunk? Get, Set;
    }

    const int Upvalue2 = RegistryIndex - 2;
    const int CacheSize = 64;

    readonly LuaState state;
    readonly string owner;
    readonly Dictionary<string, Member> byName = new(StringComparer.Ordinal);
    readonly nint[] cacheKeys = new nint[CacheSize];
    readonly Member?[] cacheMembers = new Member?[CacheSize];

    public ClassDispatch(LuaState state, ClassPlan plan, IReadOnlyList<string> methodOrder)
    {
        this.state = state;
        owner = plan.Type.Name;
        for (int i = 0; i < methodOrder.Count; i++) Entry(methodOrder[i]).Method = i + 1;
        foreach (var (name, g) in plan.Getters) Entry(name).Get ??= g;
        foreach (var (name, s) in plan.NewIndexSetters) Entry(name).Set = s;
    }

    Member Entry(string name)
    {
        if (!byName.TryGetValue(name, out var m)) byName[name] = m = new Member { Name = Encoding.UTF8.GetBytes(name) };
        return m;
    }

    /// <summary><c>__index(o, k)</c>: a method first (as the Lua path), then a getter; nil for anything else.</summary>
    public int Index(IntPtr L)
    {
        var m = Find(L);
        if (m != null)
        {
            if (m.Method > 0) { lua_rawgeti_plain(L, Upvalue2, m.Method); return 1; }
            if (m.Get != null) return m.Get.Invoke(state, L);
        }
        lua_pushnil(L);
        return 1;
    }

    /// <summary><c>__newindex(o, k, v)</c>: the setter with the value at 3; an unknown or read-only member raises.</summary>
    public int NewIndex(IntPtr L)
    {
        var m = Find(L);
        if (m?.Set != null) return m.Set.Invoke(state, L);
        var key = lua_type(L, 2) == TString || lua_type(L, 2) == TNumber ? ToStr(L, 2) : TypeLabel(L);
        return NativeEntry.Raise(L, owner + " has no writable member '" + key + "'");
    }

    string TypeLabel(IntPtr L) => lua_type(L, 2) switch
    {
        TNil => "nil",
        TBoolean => lua_toboolean(L, 2) != 0 ? "true" : "false",
        _ => "(" + TypeName(lua_type(L, 2)) + ")",
    };

    static string TypeName(int t) => t switch
    {
        TTable => "table", TFunction => "function", TUserData or TLightUserData => "userdata", TThread => "thread", _ => "value",
    };

    Member? Find(IntPtr L)
    {
        if (lua_type(L, 2) != TString) return null;
        nuint len;
        byte* p = lua_tolstring_plain(L, 2, &len);
        int slot = (int)(((nint)p >> 4) & (CacheSize - 1));
        var key = new ReadOnlySpan<byte>(p, (int)len);
        // the address alone may be a collected string's reused block: the bytes decide
        if (cacheKeys[slot] == (nint)p && cacheMembers[slot] is { } hit && key.SequenceEqual(hit.Name)) return hit;
        var name = Encoding.UTF8.GetString(key);
        if (!byName.TryGetValue(name, out var m)) return null;
        cacheKeys[slot] = (nint)p;
        cacheMembers[slot] = m;
        return m;
    }
}
