using Scripting.Libraries;
using static Scripting.Core.LuaApi;

namespace Scripting.Pb;

/// <summary>
/// The <c>pb</c> library with lua-protobuf's API over binary FileDescriptorSets: loading, encode/decode,
/// pack/unpack, the type and field queries, defaults, hooks, options, states and the hex helpers; its
/// <c>pb.conv</c> and <c>pb.io</c> submodules are in <see cref="PbModules"/>.
/// </summary>
public static class PbLibrary
{
    public static void Open(LuaState s) => Open(s, protocolRules: false);

    /// <summary>Opens <c>pb</c>; with <paramref name="protocolRules"/>, every state it makes starts with the game protocol's wire rules on.</summary>
    public static void Open(LuaState s, bool protocolRules)
    {
        var lib = new PbContext(s, protocolRules);
        IntPtr L = s.Handle;
        NewTable(L);
        lib.Register();
        LibraryTable.Publish(s, "pb", "pb");
        PbModules.Open(s, lib);
        PbBufferModules.Open(s, lib);
    }
}

/// <summary>The library functions of one Lua state and the <c>pb.State</c> currently installed in it.</summary>
internal sealed unsafe class PbContext
{
    readonly LuaState s;
    readonly bool protocolRules;
    PbState? current;
    readonly ByteBuffer buffer = new();

    public PbContext(LuaState s, bool protocolRules) { this.s = s; this.protocolRules = protocolRules; }

    public PbState State => current ??= new PbState { ProtocolRules = protocolRules };

    static LibraryError Arg(int n, string fn, string text) => new($"bad argument #{n} to '{fn}' ({text})");

    static string TypeName(IntPtr L, int idx) => LuaState.TypeName(lua_type(L, idx));

    void Set(string name, Func<IntPtr, int> body) => s.SetFunction(name, body, context: "pb." + name);

    /// <summary>The bytes of a data argument: a string, a <c>pb.Buffer</c> or what is left of a <c>pb.Slice</c>'s view.</summary>
    internal static ReadOnlySpan<byte> Data(IntPtr L, int idx, string fn)
    {
        int t = lua_type(L, idx);
        if (t == TString) return ToSpan(L, idx);
        if (t == TUserData)
        {
            if (HandleUserdata.To<ByteBuffer>(L, idx, PbBufferModules.BufferKind) is { } b) return b.Span;
            if (HandleUserdata.To<PbSlice>(L, idx, PbBufferModules.SliceKind) is { } sl) return sl.Rest;
        }
        throw Arg(idx, fn, "string/buffer/slice expected, got " + TypeName(L, idx));
    }

    /// <summary>Switches to the state that last loaded successfully in any Lua state (global) or back to this one's; whether that state exists.</summary>
    public bool Use(bool global)
    {
        if (!global) { if (own != null) { current = own; own = null; } return current != null; }
        if (lastLoaded == null) return false;
        own ??= State;
        // the types are shared; defaults tables and hooks are references of this Lua state, so they stay apart
        current = new PbState { Schema = lastLoaded, ProtocolRules = protocolRules };
        return true;
    }

    // process-wide by design: the global state every Lua state can switch to, as in the reference library
    static PbSchema? lastLoaded;
    PbState? own;

    void Loaded(bool ok) { if (ok) lastLoaded = State.Schema; }

    public PbType MessageType(IntPtr L, int idx) => Message(L, idx);

    /// <summary>Writes into a script's buffer; a failure leaves the buffer as it was.</summary>
    internal static void AppendTo(ByteBuffer into, Action<ByteBuffer> write)
    {
        int mark = into.Length;
        try { write(into); }
        catch { into.Truncate(mark); throw; }
    }

    PbType? Lookup(IntPtr L, int idx)
    {
        string? name = lua_type(L, idx) == TString ? ToStr(L, idx) : null;
        return name == null ? null : State.Schema.Find(name);
    }

    PbType Message(IntPtr L, int idx)
    {
        var st = State;
        if (lua_type(L, idx) == TString)
        {
            // a type name passed again is the same interned Lua string: found by its address, checked by its bytes
            nuint len;
            byte* p = lua_tolstring(L, idx, &len);
            var key = new ReadOnlySpan<byte>(p, (int)len);
            if (lastName == (IntPtr)p && lastSchema == st.Schema && lastVersion == st.Schema.Version && key.SequenceEqual(lastBytes)) return lastType!;
            var found = st.Schema.Find(System.Text.Encoding.UTF8.GetString(key));
            if (found == null || found.IsEnum) throw new LibraryError($"type '{System.Text.Encoding.UTF8.GetString(key)}' does not exists");
            (lastName, lastBytes, lastSchema, lastVersion, lastType) = ((IntPtr)p, key.ToArray(), st.Schema, st.Schema.Version, found);
            return found;
        }
        string name = ToStr(L, idx) ?? throw Arg(idx, "pb", "string expected, got " + TypeName(L, idx));
        var t = st.Schema.Find(name);
        if (t == null || t.IsEnum) throw new LibraryError($"type '{name}' does not exists");
        return t;
    }

    IntPtr lastName;
    byte[] lastBytes = Array.Empty<byte>();
    PbSchema? lastSchema;
    int lastVersion;
    PbType? lastType;

    public void Register()
    {
        IntPtr L0 = s.Handle;
        Set("load", l =>
        {
            var (ok, pos) = State.Schema.Load(Data(l, 1, "load"));
            Loaded(ok);
            lua_pushboolean(l, ok ? 1 : 0);
            lua_pushinteger(l, pos);
            return 2;
        });
        Set("loadfile", l =>
        {
            string name = ToStr(l, 1) ?? throw Arg(1, "loadfile", "string expected, got " + TypeName(l, 1));
            byte[] data;
            try { data = File.ReadAllBytes(name); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                return PbModules.FileFailure(l, name, e);
            }
            var (ok, pos) = State.Schema.Load(data);
            Loaded(ok);
            lua_pushboolean(l, ok ? 1 : 0);
            lua_pushinteger(l, pos);
            return 2;
        });
        Set("encode", l =>
        {
            var t = Message(l, 1);
            if (lua_type(l, 2) != TTable) throw Arg(2, "encode", "table expected, got " + TypeName(l, 2));
            if (HandleUserdata.To<ByteBuffer>(l, 3, PbBufferModules.BufferKind) is { } into)
            {
                AppendTo(into, b => new PbEncoder(l, State, b).Encode(t, 2));
                lua_settop(l, 3);
                return 1; // the buffer, appended to
            }
            buffer.Clear();
            new PbEncoder(l, State, buffer).Encode(t, 2);
            PushBytes(l, buffer.Span);
            return 1;
        });
        Set("decode", l =>
        {
            var t = Message(l, 1);
            var data = lua_type(l, 2) <= TNil ? ReadOnlySpan<byte>.Empty : Data(l, 2, "decode");
            int into = lua_type(l, 3) == TTable ? 3 : 0;
            new PbDecoder(l, State).Decode(t, data, into);
            return 1;
        });
        Set("pack", l => PbPack.Pack(l, State, Message(l, 1), buffer));
        Set("unpack", l => PbPack.Unpack(l, State, Message(l, 1), Data(l, 2, "unpack")));
        // stateless iterators: the control value is the previous type's full name, or field's name
        s.PushFunction("pb.types", l =>
        {
            var list = LiveTypes();
            int i = 0;
            if (lua_type(l, 2) > TNil)
            {
                string prev = ToStr(l, 2) ?? "";
                if (!liveIndex!.TryGetValue(prev, out i)) return 0;
                i++;
            }
            while (i < list.Length && list[i].IsDead) i++;
            return i < list.Length ? PushTypeInfo(l, list[i]) : 0;
        });
        int typesIter = luaL_ref(L0, RegistryIndex);
        Set("types", l =>
        {
            lua_rawgeti(l, RegistryIndex, typesIter);
            lua_pushnil(l);
            lua_pushnil(l);
            return 3;
        });
        Set("type", l => Lookup(l, 1) is { } t ? PushTypeInfo(l, t) : 0);
        s.PushFunction("pb.fields", l =>
        {
            var t = Lookup(l, 1);
            if (t == null) return 0;
            string? prev = lua_type(l, 2) > TNil ? ToStr(l, 2) ?? "" : null;
            if (t.IsEnum)
            {
                bool found = prev == null;
                foreach (var (name, value) in t.ListedValues)
                {
                    if (found) return PushValueInfo(l, t, name, value);
                    found = name == prev;
                }
                return 0;
            }
            int i = 0;
            if (prev != null)
            {
                if (!t.ByName.TryGetValue(prev, out var pf)) return 0;
                i = t.Fields.IndexOf(pf) + 1;
            }
            return i < t.Fields.Count ? PushFieldInfo(l, t.Fields[i]) : 0;
        });
        int fieldsIter = luaL_ref(L0, RegistryIndex);
        Set("fields", l =>
        {
            lua_settop(l, 1);
            lua_rawgeti(l, RegistryIndex, fieldsIter);
            lua_pushvalue(l, 1);
            lua_pushnil(l);
            return 3;
        });
        Set("field", l =>
        {
            var t = Lookup(l, 1);
            if (t == null) return 0;
            if (t.IsEnum)
            {
                if (lua_type(l, 2) == TNumber)
                    return t.NameByValue.TryGetValue(lua_tointegerx(l, 2, null), out var vn) ? PushValueInfo(l, t, vn, lua_tointegerx(l, 2, null)) : 0;
                return ToStr(l, 2) is { } key && t.ValueByName.TryGetValue(key, out long vv) ? PushValueInfo(l, t, key, vv) : 0;
            }
            PbField? f = null;
            if (lua_type(l, 2) == TNumber) t.ByNumber.TryGetValue((int)lua_tointegerx(l, 2, null), out f);
            else if (ToStr(l, 2) is { } n) t.ByName.TryGetValue(n, out f);
            return f == null ? 0 : PushFieldInfo(l, f);
        });
        Set("typefmt", l => PbPack.TypeFmt(l, State));
        Set("enum", l =>
        {
            var t = Lookup(l, 1);
            if (t == null || !t.IsEnum) return 0;
            if (lua_type(l, 2) == TNumber)
            {
                if (!t.NameByValue.TryGetValue(lua_tointegerx(l, 2, null), out var name)) return 0;
                PushString(l, name);
                return 1;
            }
            if (ToStr(l, 2) is not { } key || !t.ValueByName.TryGetValue(key, out long v)) return 0;
            PbValues.PushInteger(l, State, v, unsigned: !State.ProtocolRules);
            return 1;
        });
        Set("defaults", Defaults);
        Set("hook", l => Hook(l, State.HookRefs, "hook"));
        Set("encode_hook", l => Hook(l, State.EncodeHookRefs, "encode_hook"));
        Set("option", l =>
        {
            string name = ToStr(l, 1) ?? throw Arg(1, "option", "string expected, got " + TypeName(l, 1));
            if (!State.SetOption(name)) throw Arg(1, "option", $"invalid option '{name}'");
            return 0;
        });
        Set("state", StateFn);
        RegisterState(L0);
        Set("clear", l =>
        {
            var st = State;
            if (lua_gettop(l) == 0) { st.ClearAll(l); return 0; }
            var t = Lookup(l, 1);
            if (t == null) return 0;
            if (lua_gettop(l) >= 2 && lua_type(l, 2) != TNil)
            {
                PbField? f = null;
                if (lua_type(l, 2) == TNumber) t.ByNumber.TryGetValue((int)lua_tointegerx(l, 2, null), out f);
                else if (ToStr(l, 2) is { } n) t.ByName.TryGetValue(n, out f);
                if (f != null) { t.RemoveField(f); st.ClearType(l, t); }
                return 0;
            }
            t.Empty();
            t.IsDead = true;
            st.Schema.Version++;
            st.ClearType(l, t);
            return 0;
        });
        Set("tohex", l => PbHex.ToHex(l, "tohex"));
        Set("fromhex", l => PbHex.FromHex(l, "fromhex"));
        Set("result", l => PbHex.Result(l, "result"));
        _ = L0;
    }

    PbType[]? liveTypes;
    Dictionary<string, int>? liveIndex;
    PbSchema? liveSchema;
    int liveVersion;

    /// <summary>The loaded types in load order, with each one's position by full name; rebuilt when the schema changes.</summary>
    PbType[] LiveTypes()
    {
        var schema = State.Schema;
        if (liveTypes == null || liveSchema != schema || liveVersion != schema.Version)
        {
            liveTypes = schema.Live.ToArray();
            liveIndex = new Dictionary<string, int>(StringComparer.Ordinal);
            for (int i = 0; i < liveTypes.Length; i++) liveIndex[liveTypes[i].Name] = i;
            (liveSchema, liveVersion) = (schema, schema.Version);
        }
        return liveTypes;
    }

    /// <summary>An enum value as pb.fields and pb.field give it: name, number, the enum's full name, no default, "optional".</summary>
    static int PushValueInfo(IntPtr L, PbType e, string name, long value)
    {
        PushString(L, name);
        lua_pushinteger(L, value);
        PushString(L, e.Name);
        lua_pushnil(L);
        PushString(L, "optional");
        return 5;
    }

    static int PushTypeInfo(IntPtr L, PbType t)
    {
        PushString(L, t.Name);
        PushString(L, t.Basename);
        PushString(L, t.Kind);
        return 3;
    }

    int PushFieldInfo(IntPtr L, PbField f)
    {
        PushString(L, f.Name);
        lua_pushinteger(L, f.Number);
        PushString(L, f.TypeText);
        if (f.Default != null) PushString(L, f.Default); else lua_pushnil(L);
        PushString(L, f.Packed ? "packed" : f.Repeated ? "repeated" : "optional");
        if (f.OneofName == null) return 5;
        PushString(L, f.OneofName);
        lua_pushinteger(L, f.OneofIndex);
        return 7;
    }

    int Defaults(IntPtr L)
    {
        var st = State;
        string? name = ToStr(L, 1);
        if (name is ['*', ..])
        {
            // "*a…"/"*A…": the metatable of decoded lists; "*m…"/"*M…": of decoded maps
            char kind = name.Length > 1 ? name[1] : '\0';
            if (kind is not ('a' or 'A' or 'm' or 'M')) throw new LibraryError("type not found");
            bool lists = kind is 'a' or 'A';
            ref int slot = ref lists ? ref st.ArrayMetaRef : ref st.MapMetaRef;
            ref bool attach = ref lists ? ref st.AttachArrayMeta : ref st.AttachMapMeta;
            if (lua_gettop(L) >= 2)
            {
                if (slot != 0) lua_rawgeti(L, RegistryIndex, slot); else lua_pushnil(L);
                int old = slot;
                slot = lua_type(L, 2) != TNil ? RefOf(L, 2) : 0;
                if (old != 0) luaL_unref(L, RegistryIndex, old);
                attach = lua_toboolean(L, 2) != 0;
                return 1;
            }
            if (slot == 0)
            {
                NewTable(L);
                lua_pushvalue(L, -1);
                RawSetField(L, -2, "__index");
                slot = RefOf(L, -1);
                Pop(L, 1);
            }
            attach = true;
            lua_rawgeti(L, RegistryIndex, slot);
            return 1;
        }
        var t = name == null ? null : st.Schema.Find(name);
        if (t == null) throw new LibraryError("type not found");
        if (lua_gettop(L) >= 2)
        {
            if (st.DefaultsRefs.TryGetValue(t, out int r)) lua_rawgeti(L, RegistryIndex, r); else lua_pushnil(L);
            if (st.DefaultsRefs.Remove(t, out int oldRef)) luaL_unref(L, RegistryIndex, oldRef);
            if (lua_type(L, 2) == TTable) st.DefaultsRefs[t] = RefOf(L, 2);
            return 1;
        }
        PbDefaultValue.PushTable(L, st, t);
        return 1;
    }

    static int RefOf(IntPtr L, int idx)
    {
        lua_pushvalue(L, idx);
        return luaL_ref(L, RegistryIndex);
    }

    int Hook(IntPtr L, Dictionary<PbType, int> refs, string fn)
    {
        var t = Lookup(L, 1) ?? throw new LibraryError("type not found");
        bool set = lua_gettop(L) >= 2;
        if (set && lua_type(L, 2) is not (TNil or TFunction)) throw Arg(2, fn, "function expected, got " + TypeName(L, 2));
        if (refs.TryGetValue(t, out int old)) lua_rawgeti(L, RegistryIndex, old); else lua_pushnil(L);
        if (set)
        {
            if (refs.Remove(t, out int r)) luaL_unref(L, RegistryIndex, r);
            if (lua_type(L, 2) == TFunction) refs[t] = RefOf(L, 2);
        }
        return 1;
    }

    // ---- pb.State userdata -----------------------------------------------------------------------

    const string StateKind = "pb.State";
    int stateCache; // registry reference of a weak-valued table: a state's number → its userdata
    readonly System.Runtime.CompilerServices.ConditionalWeakTable<PbState, object> stateIds = new();
    int nextStateId;

    /// <summary>The pb.State metatable: __index is itself and setdefault is pb.state, so st:setdefault() installs st.</summary>
    void RegisterState(IntPtr L)
    {
        int lib = lua_gettop(L);
        HandleUserdata.NewMetatable(s, StateKind);
        lua_pushvalue(L, -1);
        RawSetField(L, -2, "__index");
        RawGetField(L, lib, "state");
        RawSetField(L, -2, "setdefault");
        Pop(L, 1);
        NewTable(L);
        NewTable(L);
        PushString(L, "v");
        RawSetField(L, -2, "__mode");
        lua_setmetatable(L, -2);
        stateCache = luaL_ref(L, RegistryIndex);
    }

    int StateFn(IntPtr L)
    {
        bool install = lua_gettop(L) >= 1;
        PbState? next = null;
        if (install && lua_type(L, 1) != TNil)
            next = HandleUserdata.To<PbState>(L, 1, StateKind) ?? throw Arg(1, "state", "pb.State expected, got " + TypeName(L, 1));
        PushState(L, State);
        if (install) current = next; // nil drops the state: a fresh one is made on next use
        return 1;
    }

    /// <summary>Pushes the state's userdata: the same one each time while a script holds it.</summary>
    void PushState(IntPtr L, PbState st)
    {
        int id = (int)stateIds.GetValue(st, _ => ++nextStateId);
        lua_rawgeti(L, RegistryIndex, stateCache);
        lua_rawgeti(L, -1, id);
        if (lua_type(L, -1) == TUserData) { Remove(L, -2); return; }
        Pop(L, 1);
        HandleUserdata.Push(L, st, StateKind);
        lua_pushvalue(L, -1);
        lua_rawseti(L, -3, id);
        Remove(L, -2);
    }
}
