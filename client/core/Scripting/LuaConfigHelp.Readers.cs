/*
 * Answers native code's questions about configuration, player values, texts and derived ids by
 * calling script functions held in the Func members and converting the first result. Row, field
 * and player readers pass their function through Required together with its script-side name. The
 * text and derived-value readers test it for null themselves and fall back to the label or 0.
 * Readers that return an object or a table hand it on undisposed, so releasing it is left to the
 * caller.
 */
using Engine;
using Scripting;

namespace Client;

public static partial class LuaConfigHelp
{
    // ---- tables and rows ----

    public static LuaTable? GetDBTable(string dbName)
    {
        var fn = Required(FuncGetDBTable, "LuaPort_Get_DBData");
        // A result that is not a table, or a table no longer alive, counts as a missing
        // configuration.
        if (First(fn, dbName) is LuaTable t && t.IsAlive) return t;
        Warn("[没有找到表名为[{0}]的配置", dbName);
        return null;
    }

    public static LuaTable? GetDBTableSingleConfig(string dbName, int configId)
    {
        var fn = Required(FuncGetDBSingleConfig, "LuaPort_Get_DBSingleCfg");
        var v = First(fn, dbName, configId);
        // Only a live table is handed out. Anything else is disposed before the warning, since no
        // caller will receive it to release.
        if (v is LuaTable t && t.IsAlive) return t;
        (v as IDisposable)?.Dispose();
        Warn("[没有找到表名为[{0}], id为{1}的配置", dbName, configId);
        return null;
    }

    public static object? GetDBTableSingleConfigValue(string dbName, int configId, string key)
    {
        var fn = Required(FuncGetDBSingleConfigValue, "LuaPort_Get_DBSingleCfgValue");
        var v = First(fn, dbName, configId, key);
        // Only null counts as missing: a cell holding 0 or false is returned without a warning.
        if (v == null) Warn("[没有找到表名为[{0}], id为{1}, key为{2}的配置", dbName, configId, key);
        return v;
    }

    public static int GetLuaConfigIntField(string cfgName, int cfgId, string fieldName)
    {
        var v = ConfigField(cfgName, cfgId, fieldName);
        // A missing value and a stored 0 both return 0; the warning is what tells them apart.
        if (v == null) { Warn("[{0}]没有找到id为[{1}]的配置", cfgName, cfgId); return 0; }
        return ToRoundedInt(v);
    }

    public static float GetLuaConfigFloatField(string cfgName, int cfgId, string fieldName)
    {
        var v = ConfigField(cfgName, cfgId, fieldName);
        if (v == null) { Warn("[{0}]没有找到id为[{1}]的配置", cfgName, cfgId); return 0f; }
        // Narrowing to float keeps about seven digits, so 16777217 comes back as 16777216.
        return (float)ToNumber(v);
    }

    public static string? GetLuaConfigStringField(string cfgName, int cfgId, string fieldName)
    {
        var v = ConfigField(cfgName, cfgId, fieldName);
        // Null stays distinct from empty text, and unlike the int and float readers this one logs
        // nothing.
        return v == null ? null : ToText(v);
    }

    static object? ConfigField(string cfgName, int cfgId, string fieldName) =>
        First(Required(FuncGetCfgById, "LuaPort_GetLuaDBDataByField"), cfgName, cfgId, fieldName);

    public static object? GetItemConfig(int itemId, string subAttr) =>
        First(Required(FuncGetItemLuaConfig, "LuaPort_GetLuaDB_ItemConfig"), itemId, subAttr);

    // ---- player values ----

    public static object? GetPlayerValueInfo(string vKey)
    {
        if (LogEnableVars.enableLuaConfigLog) Log.Info("varn GetPlayerValueInfo : " + vKey);
        var v = First(Required(FuncGetPlayerValueList, "LuaPort_GetPlayerValue"), vKey);
        if (v == null) Warn("[玩家动态属性中没有名为[{0}]的配置", vKey);
        return v;
    }

    public static object? GetPlayerValueInfo(string vKey, string subKey)
    {
        // Calls the same script function as the one-key overload, with the sub key as a second
        // argument.
        var v = First(Required(FuncGetPlayerValueList, "LuaPort_GetPlayerValue"), vKey, subKey);
        if (v == null) Warn("[玩家动态属性中没有名为[{0} : {1}]的配置", vKey, subKey);
        return v;
    }

    public static object? GetOtherPlayerValueInfo(uint playerID, string vKey)
    {
        var v = First(Required(FuncGetOtherObjectValueList, "LuaPort_GetOtherObjectValue"), playerID, vKey);
        if (v == null) Warn("[玩家动态属性中没有名为[{0}]的配置", vKey);
        return v;
    }

    public static string GetPlayerSDKSubChannel()
    {
        string text = ToText(First(Required(FuncGetPlayerSDKSubChannel, "LuaPort_GetPlayerSDKSubChannel")));
        // Missing is judged by empty text, not null; the empty text is still returned after the
        // warning.
        if (text.Length == 0) Warn("[玩家动态属性中没有名为[{0}]的配置", "SDKSubChannel");
        return text;
    }

    // ---- texts ----

    public static string GetUIText(string key, string labelContent = "") => Text(FuncGetUIText, key, labelContent);
    public static string GetMsgTip(string key, string labelContent = "") => Text(FuncGetMsgTip, key, labelContent);
    public static string GetFaceText(string key, string labelContent = "") => Text(FuncGetFaceText, key, labelContent);

    /// <summary>
    /// The label is used only while no function is set; once there is one, its result wins even
    /// when empty.
    /// </summary>
    static string Text(LuaFunction? fn, string key, string labelContent) =>
        fn == null ? labelContent : ToText(First(fn, key));

    // ---- derived values ----

    public static int GetAvatarDisplayId(int avatarType, int cfgId, int sexType, int job, int weaponResID, int advancePro, int masterLevel) =>
        FuncGetAspectDisplayId is { } fn ? Truncated(First(fn, avatarType, cfgId, sexType, job, weaponResID, advancePro, masterLevel)) : 0;

    public static int GetAvatarDisplayIdByRoleId(uint roleId, int avatarType) =>
        FuncGetAspectDisplayIdByRoleId is { } fn ? Truncated(First(fn, roleId, avatarType)) : 0;

    public static int GetRunningManMountsTypeId() => FuncGetMountsTypeId is { } fn ? Truncated(First(fn)) : 0;

    /// <summary>
    /// Only a double is accepted: an integer-typed result gives 0, as does an unset function.
    /// </summary>
    public static double GetServerTime() => FuncGetServerTime is { } fn && First(fn) is double d ? d : 0;

    public static int GetSelectTargetSort(int targetType, bool addOrder) =>
        FuncGetSelectTargetSort is { } fn ? Truncated(First(fn, targetType, addOrder)) : 0;

    public static int GetSearchTargetSort(int targetType, bool addOrder) =>
        FuncGetSearchTargetSort is { } fn ? Truncated(First(fn, targetType, addOrder)) : 0;

    /// <summary>
    /// Each call makes a new empty list, so a caller may change its own.
    /// </summary>
    public static List<int> GetNotShowTypeList() => new();
}
