/*
 * Bridges native code to global Lua functions and turns their loosely typed results into text and
 * numbers. A property per function goes through Slot, which looks the name up in the current Lua
 * state on first use and holds the reference in a static field. Required turns a missing function
 * into an exception, while ConfigSource turns it into a null row or value. First makes a call and
 * leaves one result to its caller, and the converters map that result to a native value. Before
 * the Lua state exists the properties give null, and Reset must run before another run relies on
 * them.
 */
using System.Globalization;
using Engine;
using Scripting;

namespace Client;

/// <summary>
/// Reads what only the scripts hold: rows of their configuration tables, interface texts, player values and a
/// few derived values. Each reader calls one named Lua function and keeps its reference.
/// </summary>
public static partial class LuaConfigHelp
{
    /// <summary>
    /// Null here means either not looked up yet or not found at the last lookup. Read these through
    /// the properties, since a direct read skips the lookup.
    /// </summary>
    static LuaFunction? s_funcGetCfgById, _funcGetDBTable, _funcGetDBSingleConfig, _funcGetDBSingleConfigValue,
        _funcGetPlayerValueList, _funcGetPlayerSDKSubChannel, _funcGetOtherObjectValueList, _funcGetUIText, _funcGetMsgTip,
        _funcGetFaceText, _funcGetAspectDisplayId, _funcGetEquipAspectDisplayId, _funcGetMountsTypeId,
        _funcGetAspectDisplayIdByRoleId, _funcGetItemLuaConfig, _funcGetServerTime, _funcGetSelectTargetSort, _funcGetSearchTargetSort;

    /// <summary>
    /// Takes the field by reference so that the lookup result is stored in the caller's own slot.
    /// </summary>
    static LuaFunction? Slot(ref LuaFunction? slot, string name)
    {
        // A miss stores null, so the next read asks again and finds a function the scripts have
        // defined since. LuaPort.GetPoolLuaFun differs: it remembers a miss.
        if (!LuaRef.IsPresent(slot)) slot = LuaPort.GetLuaFun(name);
        return slot;
    }

    /// <summary>
    /// The Lua name does not follow the property name here, so search the scripts for the string.
    /// </summary>
    public static LuaFunction? FuncGetCfgById => Slot(ref s_funcGetCfgById, "LuaPort_GetLuaDBDataByField");
    public static LuaFunction? FuncGetDBTable => Slot(ref _funcGetDBTable, "LuaPort_Get_DBData");
    public static LuaFunction? FuncGetDBSingleConfig => Slot(ref _funcGetDBSingleConfig, "LuaPort_Get_DBSingleCfg");
    public static LuaFunction? FuncGetDBSingleConfigValue => Slot(ref _funcGetDBSingleConfigValue, "LuaPort_Get_DBSingleCfgValue");
    public static LuaFunction? FuncGetPlayerValueList => Slot(ref _funcGetPlayerValueList, "LuaPort_GetPlayerValue");
    public static LuaFunction? FuncGetPlayerSDKSubChannel => Slot(ref _funcGetPlayerSDKSubChannel, "LuaPort_GetPlayerSDKSubChannel");
    public static LuaFunction? FuncGetOtherObjectValueList => Slot(ref _funcGetOtherObjectValueList, "LuaPort_GetOtherObjectValue");
    public static LuaFunction? FuncGetUIText => Slot(ref _funcGetUIText, "LuaPort_Get_UIText");
    public static LuaFunction? FuncGetMsgTip => Slot(ref _funcGetMsgTip, "LuaPort_Get_MsgTip");
    public static LuaFunction? FuncGetFaceText => Slot(ref _funcGetFaceText, "LuaPort_Get_FaceText");
    public static LuaFunction? FuncGetAspectDisplayId => Slot(ref _funcGetAspectDisplayId, "LuaPort_GetAspectDisplayId");
    public static LuaFunction? FuncGetEquipAspectDisplayId => Slot(ref _funcGetEquipAspectDisplayId, "LuaPort_GetEquipAspectDisplayId");
    public static LuaFunction? FuncGetMountsTypeId => Slot(ref _funcGetMountsTypeId, "LuaPort_GetMountsTypeId");
    public static LuaFunction? FuncGetServerTime => Slot(ref _funcGetServerTime, "LuaPort_GetServerTime");
    /// <summary>
    /// The word order differs between the property and the Lua name; the string is what must match
    /// the scripts.
    /// </summary>
    public static LuaFunction? FuncGetAspectDisplayIdByRoleId => Slot(ref _funcGetAspectDisplayIdByRoleId, "LuaPort_GetRoleAspectDisplayId");
    public static LuaFunction? FuncGetItemLuaConfig => Slot(ref _funcGetItemLuaConfig, "LuaPort_GetLuaDB_ItemConfig");
    public static LuaFunction? FuncGetSelectTargetSort => Slot(ref _funcGetSelectTargetSort, "LuaPort_GetSelectTargetSort");
    public static LuaFunction? FuncGetSearchTargetSort => Slot(ref _funcGetSearchTargetSort, "LuaPort_GetSearchTargetSort");

    /// <summary>A fresh run: every slot empty.</summary>
    internal static void Reset()
    {
        // After this each property looks its name up again, in whatever state is current then. A
        // new slot must join this chain, or it would keep its old reference across runs.
        s_funcGetCfgById = _funcGetDBTable = _funcGetDBSingleConfig = _funcGetDBSingleConfigValue = _funcGetPlayerValueList =
            _funcGetPlayerSDKSubChannel = _funcGetOtherObjectValueList = _funcGetUIText = _funcGetMsgTip = _funcGetFaceText =
                _funcGetAspectDisplayId = _funcGetEquipAspectDisplayId = _funcGetMountsTypeId = _funcGetAspectDisplayIdByRoleId =
                    _funcGetItemLuaConfig = _funcGetServerTime = _funcGetSelectTargetSort = _funcGetSearchTargetSort = null;
    }

    /// <summary>
    /// Tests the property before each read, so records asked for without a Lua state or reader
    /// function get null.
    /// </summary>
    sealed class ConfigSource : IScriptConfigSource
    {
        /// <summary>
        /// The class qualifier is required: an unqualified call would bind to this method itself
        /// and recurse without end.
        /// </summary>
        public LuaTable? GetDBTableSingleConfig(string dbName, int configId) =>
            FuncGetDBSingleConfig == null ? null : LuaConfigHelp.GetDBTableSingleConfig(dbName, configId);

        /// <summary>
        /// Depends on a different Lua function from the row reader, so one can give null while the
        /// other works.
        /// </summary>
        public object? GetDBTableSingleConfigValue(string dbName, int configId, string key) =>
            FuncGetDBSingleConfigValue == null ? null : LuaConfigHelp.GetDBTableSingleConfigValue(dbName, configId, key);
    }

    /// <summary>The configuration records' view of the row readers (a missing reader function gives a missing row).</summary>
    public static readonly IScriptConfigSource scriptConfigSource = new ConfigSource();

    // ---- calling ----

    static LuaFunction Required(LuaFunction? fn, string name) =>
        fn ?? throw new InvalidOperationException("the scripts define no " + name);

    /// <summary>The first result of the call (other results released).</summary>
    static object? First(LuaFunction fn, params object?[] args)
    {
        // A script error raised by the call is not caught here and reaches the caller.
        var results = fn.Invoke(args);
        // Starts at 1 because result 0 passes to the caller, who must dispose it if it is a table
        // or function. For results (table, 5, table) the first is returned, 5 is skipped and the
        // last table is released.
        for (int i = 1; i < results.Length; i++) (results[i] as IDisposable)?.Dispose();
        return results.Length > 0 ? results[0] : null;
    }

    static void Warn(string format, params object?[] args)
    {
        // Text is formatted only when the flag is on, so a bad format string throws only then.
        if (LogEnableVars.enableLuaConfigLog) Log.Warning(string.Format(CultureInfo.InvariantCulture, format, args));
    }

    /// <summary>A general value-to-text conversion: nothing gives empty text, a number its decimal text.</summary>
    public static string ToText(object? v) => v switch
    {
        null => "",
        string s => s,
        double d => d.ToString(CultureInfo.InvariantCulture),
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => v.ToString() ?? "",
    };

    /// <summary>A script value as a 32-bit integer: a number rounded to the nearest, halves to even; a numeric text parsed.</summary>
    public static int ToRoundedInt(object? v) => v switch
    {
        double d => (int)Math.Clamp(Math.Round(d, MidpointRounding.ToEven), int.MinValue, int.MaxValue),
        string s when double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out double d) => ToRoundedInt(d),
        bool b => b ? 1 : 0,
        _ => 0,
    };

    /// <summary>
    /// Keeps the fraction and does not clamp: "2.5" gives 2.5 here but 2 from ToRoundedInt. Null,
    /// tables and unreadable text such as "1,5" give 0, which a caller cannot tell from a real
    /// zero.
    /// </summary>
    static double ToNumber(object? v) => v switch
    {
        double d => d,
        string s when double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out double d) => d,
        bool b => b ? 1 : 0,
        _ => 0,
    };

    /// <summary>What the scripts returned as an integer result: truncated toward zero (saturating); nothing gives 0.</summary>
    static int Truncated(object? v) => v is double d && !double.IsNaN(d) ? (int)Math.Clamp(Math.Truncate(d), int.MinValue, int.MaxValue) : 0;
}
