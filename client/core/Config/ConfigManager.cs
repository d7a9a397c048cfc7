using System.Reflection;
using ConfigData;
using Engine;

namespace Client;

/// <summary>
/// The native configuration tables of "Conf/data.txt": the unpacked package (table name to bytes), eight
/// tables cached by a key field, the others deserialised on each read.
/// </summary>
public static partial class ConfigManager
{
    public const string configFileName = "Conf/data.txt";
    public const string moduleConf = "module";

    public static Dictionary<string, byte[]> datas { get => ClientRun.Current.loaders.configData; set => ClientRun.Current.loaders.configData = value; }
    /// <summary>Row type to its cached map from key to row (a <c>Dictionary&lt;int, TRow&gt;</c>).</summary>
    public static Dictionary<Type, object> dbCache { get => ClientRun.Current.loaders.configRows; set => ClientRun.Current.loaders.configRows = value; }

    public static string GetLoadConfig() => configFileName;
    public static bool GetIsLoadSource() => false;

    /// <summary>Unpacks the package the loader holds, then drops the loader's copy (objects loaded from it stay).</summary>
    public static Dictionary<string, byte[]> GetConfigData()
    {
        var loader = GameVars.loader ?? throw new InvalidOperationException("no resource loader for " + configFileName);
        if (loader.GetData_Obj(configFileName) is not byte[] bytes)
            throw new InvalidDataException("the configuration package " + configFileName + " is not loaded");
        var unpacked = UpdateTools.UnPackConf(bytes);
        loader.DisposeData(configFileName, false);
        return unpacked;
    }

    public static byte[] GetConfigByte(string name) =>
        datas.TryGetValue(name, out var b) ? b : throw new KeyNotFoundException("db error " + name);

    /// <summary>
    /// The table deserialised afresh from the package, by its generated decoder: protobuf-net's run-time model
    /// compiled a serializer for each table type on its first read, hundreds of milliseconds within the loading frames.
    /// </summary>
    public static T ReadDBData<T>(string name) => Protocol.ProtoCodec.Decode<T>(GetConfigByte(name));

    public static Dictionary<int, TRow> ReadDBDataDicById_Object<TRow, TTable>(string name, string idFieldName) =>
        ReadDBDataDicById<int, TRow, TTable>(name, idFieldName);

    public static Dictionary<TKey, TRow> ReadDBDataDicById<TKey, TRow, TTable>(string name, string idFieldName) where TKey : notnull
    {
        try
        {
            var table = ReadDBData<TTable>(name);
            var list = typeof(TTable).GetProperty("dataList")?.GetValue(table) as List<TRow>
                ?? throw new InvalidDataException(typeof(TTable).Name + " has no row list dataList of " + typeof(TRow).Name);
            return CreateDataDicById<TKey, TRow>(list, idFieldName);
        }
        catch (Exception e)
        {
            throw new InvalidDataException("DB error " + name + "\n" + e.Message + "\n" + (e.StackTrace ?? ""), e);
        }
    }

    /// <summary>Rows by the value of their field <paramref name="idFieldName"/>; a later row with the same key wins.</summary>
    public static Dictionary<TKey, TRow> CreateDataDicById<TKey, TRow>(List<TRow> dataList, string idFieldName) where TKey : notnull
    {
        var prop = typeof(TRow).GetProperty(idFieldName, BindingFlags.Public | BindingFlags.Instance);
        var field = prop == null ? typeof(TRow).GetField(idFieldName, BindingFlags.Public | BindingFlags.Instance) : null;
        if (prop == null && field == null) throw new MissingMemberException(typeof(TRow).Name, idFieldName);
        var dic = new Dictionary<TKey, TRow>(dataList.Count);
        foreach (var row in dataList)
        {
            var key = prop != null ? prop.GetValue(row) : field!.GetValue(row);
            if (key is not TKey k)
                throw new InvalidCastException($"{typeof(TRow).Name}.{idFieldName} holds {key?.GetType().Name ?? "nothing"}, not {typeof(TKey).Name}");
            dic[k] = row;
        }
        return dic;
    }

    public static void CreateConfigDicCache<TRow, TTable>(string name, string idFieldName) =>
        dbCache[typeof(TRow)] = ReadDBDataDicById_Object<TRow, TTable>(name, idFieldName);

    public static Dictionary<int, T>? GetConfigData_Dic<T>() =>
        dbCache.TryGetValue(typeof(T), out var d) ? d as Dictionary<int, T> : null;

    public static Dictionary<int, EquipDisplayInfo>? GetConfigData_Dic_EquipDisplayInfo() => GetConfigData_Dic<EquipDisplayInfo>();
    public static Dictionary<int, BoneVisibleTable>? GetConfigData_Dic_BoneVisibleTable() => GetConfigData_Dic<BoneVisibleTable>();

    /// <summary>The cached row, or null (nothing logged) when the table is not cached or the key is absent.</summary>
    public static T? GetConfigData_ItemById<T>(int key) where T : class =>
        GetConfigData_Dic<T>() is { } d && d.TryGetValue(key, out var row) ? row : null;

    public static bool IsConfigLoad<T>() => dbCache.ContainsKey(typeof(T));

    public static void ClearConfig<T>() => dbCache.Remove(typeof(T));

    public static void ClearConfig_BoneVisibleTable() => ClearConfig<BoneVisibleTable>();

    public static void CreateCustomConfig() { }

    /// <summary>Back to the start values (a new run in this process).</summary>
    public static void Reset()
    {
        datas = new Dictionary<string, byte[]>();
        dbCache = new Dictionary<Type, object>();
    }
}
