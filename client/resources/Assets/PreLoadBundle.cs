/*
 * Reads bundle name lists from the script table on first request and keeps them in preLoadDic,
 * where key 0 is the common list and the other keys are job ids. The Add and Remove methods pass
 * each name of a list to the loader's keep set, which the collect cycle leaves alone. GetDBTable
 * must be set before the first uncached read, or Table throws.
 */
using System.Globalization;
using Engine;

namespace Client;

/// <summary>The bundles every map load preloads (a common list and one per job), read once from the scripts' table.</summary>
public static class PreLoadBundle
{
    public static Dictionary<int, string[]> preLoadDic { get => ClientRun.Current.loaders.preLoadLists; set => ClientRun.Current.loaders.preLoadLists = value; }
    public static bool hasLoadCommon { get => ClientRun.Current.loaders.hasLoadCommon; set => ClientRun.Current.loaders.hasLoadCommon = value; }

    /// <summary>Gives the script table "preLoadBundle" as nested dictionaries and lists; set by the script host.</summary>
    public static Func<string, IDictionary<string, object?>?>? GetDBTable;

    public static string[] GetCommonLoadList()
    {
        if (preLoadDic.TryGetValue(0, out var list)) return list;
        var field = Table()["commonList"];
        // Stored only after Texts succeeds, so a failed read throws again on the next call instead
        // of leaving a bad list behind.
        return preLoadDic[0] = Texts(field, "commonList");
    }

    public static string[] GetProLoadList(int pro)
    {
        if (preLoadDic.TryGetValue(pro, out var list)) return list;
        var proList = Table().TryGetValue("proList", out var p) ? p : throw new KeyNotFoundException("preLoadBundle has no field proList");
        // Boxed numbers are equal only within one type, so the key is tried as int, double and
        // long. For job 3 that means 3, 3.0 and 3L, then "3" in a text-keyed table, or index 2 in
        // a list, which counts jobs from 1.
        object? entry = proList switch
        {
            IDictionary<object, object?> d => d.TryGetValue(pro, out var v) || d.TryGetValue((double)pro, out v) || d.TryGetValue((long)pro, out v) ? v : null,
            IDictionary<string, object?> d => d.TryGetValue(pro.ToString(CultureInfo.InvariantCulture), out var v) ? v : null,
            IList<object?> l => pro >= 1 && pro <= l.Count ? l[pro - 1] : null,
            _ => null,
        };
        if (entry == null)
        {
            // a job the table forgot preloads nothing rather than breaking the login refresh; told once
            Log.Error($"preLoadBundle.proList has no entry {pro}: the job keeps no bundles");
            return preLoadDic[pro] = [];
        }
        return preLoadDic[pro] = Texts(entry, "proList");
    }

    public static void AddCommonToKeep()
    {
        foreach (var p in GetCommonLoadList()) GameVars.loader?.AddKeepMemBundleName(p);
    }

    public static void AddProBundleToKeep(int pro)
    {
        foreach (var p in GetProLoadList(pro)) GameVars.loader?.AddKeepMemBundleName(p);
    }

    public static void RemoveProBundleToKeep(int pro)
    {
        foreach (var p in GetProLoadList(pro)) GameVars.loader?.RemoveKeepMemBundleName(p);
    }

    static IDictionary<string, object?> Table() =>
        GetDBTable?.Invoke("preLoadBundle") ?? throw new KeyNotFoundException("no script table preLoadBundle");

    /// <summary>
    /// A lone string is refused, since it is a sequence of char and not of objects. A null item
    /// becomes an empty text.
    /// </summary>
    static string[] Texts(object? value, string field) => value switch
    {
        IEnumerable<object?> items => items.Select(i => Convert.ToString(i, CultureInfo.InvariantCulture) ?? "").ToArray(),
        _ => throw new KeyNotFoundException($"preLoadBundle.{field} is not a list"),
    };
}
