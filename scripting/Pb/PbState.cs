using static Scripting.Core.LuaApi;

namespace Scripting.Pb;

internal enum Int64Mode { Number, String, HexString }
internal enum DefaultMode { Auto, No, Use, UseMetatable }

/// <summary>
/// One <c>pb.State</c>: the loaded types, the options, and the per-type defaults tables and hooks (held as
/// registry references of the Lua state that made them).
/// </summary>
internal sealed class PbState
{
    public PbSchema Schema = new();
    public bool EnumAsName = true;
    public Int64Mode Int64 = Int64Mode.Number;
    public DefaultMode Defaults = DefaultMode.Auto;
    public bool DecodeDefaultArray, DecodeDefaultMessage, EncodeDefaultValues, EncodeOrder, Hooks, EncodeHooks;

    /// <summary>
    /// The game protocol's wire rules, which the host switches on: fields written in ascending order, never
    /// packed, a required scalar always written, an optional one only when it differs from its default, a
    /// repeated message merged rather than replaced; decoded tables read their type's defaults (zeros included).
    /// </summary>
    public bool ProtocolRules;

    public readonly Dictionary<PbType, int> DefaultsRefs = new(), HookRefs = new(), EncodeHookRefs = new();
    /// <summary>The values pb.defaults("*array"/"*map") keeps, and whether decoding gives them to the lists and maps it touches.</summary>
    public int ArrayMetaRef, MapMetaRef;
    public bool AttachArrayMeta, AttachMapMeta;

    public bool SetOption(string name)
    {
        switch (name)
        {
            case "enum_as_name": EnumAsName = true; break;
            case "enum_as_value": EnumAsName = false; break;
            case "int64_as_number": Int64 = Int64Mode.Number; break;
            case "int64_as_string": Int64 = Int64Mode.String; break;
            case "int64_as_hexstring": Int64 = Int64Mode.HexString; break;
            case "auto_default_values": Defaults = DefaultMode.Auto; break;
            case "no_default_values": Defaults = DefaultMode.No; break;
            case "use_default_values": Defaults = DefaultMode.Use; break;
            case "use_default_metatable": Defaults = DefaultMode.UseMetatable; break;
            case "decode_default_array": DecodeDefaultArray = true; break;
            case "no_decode_default_array": DecodeDefaultArray = false; break;
            case "decode_default_message": DecodeDefaultMessage = true; break;
            case "no_decode_default_message": DecodeDefaultMessage = false; break;
            case "encode_default_values": EncodeDefaultValues = true; break;
            case "no_encode_default_values": EncodeDefaultValues = false; break;
            case "encode_order": EncodeOrder = true; break;
            case "no_encode_order": EncodeOrder = false; break;
            case "enable_hooks": Hooks = true; break;
            case "disable_hooks": Hooks = false; break;
            case "enable_enchooks": EncodeHooks = true; break;
            case "disable_enchooks": EncodeHooks = false; break;
            case "protocol_rules": ProtocolRules = true; break;
            case "no_protocol_rules": ProtocolRules = false; break;
            default: return false;
        }
        return true;
    }

    /// <summary>The defaults mode decoding a message of <paramref name="t"/> uses.</summary>
    public DefaultMode ModeFor(PbType t) =>
        ProtocolRules ? DefaultMode.UseMetatable : Defaults == DefaultMode.Auto ? (t.IsProto3 ? DefaultMode.Use : DefaultMode.No) : Defaults;

    public void ClearType(IntPtr L, PbType t)
    {
        Unref(L, DefaultsRefs, t);
        Unref(L, HookRefs, t);
        Unref(L, EncodeHookRefs, t);
    }

    public void ClearAll(IntPtr L)
    {
        foreach (var t in Schema.Order) ClearType(L, t);
        Schema.Clear();
    }

    static void Unref(IntPtr L, Dictionary<PbType, int> refs, PbType t)
    {
        if (refs.Remove(t, out int r)) luaL_unref(L, RegistryIndex, r);
    }

    /// <summary>Drops every reference this state holds.</summary>
    public void Release(IntPtr L)
    {
        foreach (var d in new[] { DefaultsRefs, HookRefs, EncodeHookRefs })
        {
            foreach (int r in d.Values) luaL_unref(L, RegistryIndex, r);
            d.Clear();
        }
        if (ArrayMetaRef != 0) luaL_unref(L, RegistryIndex, ArrayMetaRef);
        if (MapMetaRef != 0) luaL_unref(L, RegistryIndex, MapMetaRef);
        ArrayMetaRef = MapMetaRef = 0;
    }
}
