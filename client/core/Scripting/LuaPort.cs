using Scripting;

namespace Client;

/// <summary>Global Lua functions by name: looked up afresh, or through a shared cache that also keeps a miss.</summary>
public static class LuaPort
{
    public const string call_addLuaComponet = "AddLuaComponent";
    public const string LuaPort_ShowTipConfirmUI = "LuaPort_ShowTipConfirmUI";
    public const string LuaPort_CheckModuleType = "LuaPort_CheckModuleType";
    public const string LuaPort_GetLoadingTipLabel = "LuaPort_GetLoadingTipLabel";
    public const string quarn_sdk_on_sdk_callback = "quarn_sdk.on_sdk_callback";

    /// <summary>Cache of <see cref="GetPoolLuaFun"/>; an entry may hold null (the name was missing when first asked).</summary>
    public static readonly Dictionary<string, LuaFunction?> luaFuncDic = new();

    /// <summary>The function of that (dotted) global name, or null; nothing is cached or logged.</summary>
    public static LuaFunction? GetLuaFun(string methodName) => LuaMainState.instance?.GetLuaFunction(methodName);

    /// <summary>The cached function of that name; the first lookup with a state decides for the rest of the run.</summary>
    public static LuaFunction? GetPoolLuaFun(string methodName)
    {
        if (luaFuncDic.TryGetValue(methodName, out var cached)) return cached;
        var state = LuaMainState.instance;
        if (state == null) return null;
        var fn = state.GetLuaFunction(methodName);
        luaFuncDic[methodName] = fn;
        return fn;
    }

    /// <summary>A fresh run: forget every cached function.</summary>
    internal static void Reset()
    {
        foreach (var f in luaFuncDic.Values) f?.Dispose();
        luaFuncDic.Clear();
    }
}
