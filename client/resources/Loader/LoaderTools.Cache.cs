/*
 * Reads and frees the results that finished loads leave in data, under the lower-cased path that
 * ConvertUrl gives. GetData_Obj unwraps the AssetReference around a result; DisposeData removes
 * the entry and frees what it held, and SafeClearData does so only when the path is not being
 * loaded. Names in keepMemBundle are refused by DisposeData, so they survive DisposeAllData too.
 */
using Engine;

namespace Client.LoadUtil;

public partial class LoaderTools
{
    public static string ConvertUrl(string url) => url.ToLowerInvariant();

    public object? GetData_Obj(string url)
    {
        if (!data.TryGetValue(ConvertUrl(url), out var v))
        {
            Log.Error("GetData_Obj error : " + url);
            return null;
        }
        return v is AssetReference r ? r.GetData() : v;
    }

    public T? GetData_Obj<T>(string url) where T : class => GetData_Obj(url) as T;

    public bool IsLoadedData(string url) => data.ContainsKey(ConvertUrl(url));

    public bool IsLoadedUrls(List<string> urls)
    {
        foreach (var u in urls)
            if (!IsLoadedData(u)) return false;
        return true;
    }

    /// <summary>The cache test with the key taken as it is (already lower-case).</summary>
    public bool IsLoadedData_Fast(string url) => data.ContainsKey(url);

    public List<string> GetLoadedAllUrls() => data.Keys.ToList();

    public bool DisposeData(string url, bool unLoadAllLoadObjects)
    {
        var key = ConvertUrl(url);
        if (keepMemBundle.Contains(key)) return false;
        if (!data.Remove(key, out var v)) return false;
        object? result = v is AssetReference r ? r.GetData() : v;
        switch (result)
        {
            // The entry is already removed although the answer is false: no strong reference was
            // left to unload or dispose.
            case null: return false;
            case AssetBundle b: b.Unload(unLoadAllLoadObjects); break;
            case IDisposable d: d.Dispose(); break;
        }
        return true;
    }

    public bool SafeClearData(string url, bool unLoadAllLoadObjects)
    {
        if (now_dicUrls.ContainsKey(ConvertUrl(url))) return false;
        return DisposeData(url, unLoadAllLoadObjects);
    }

    public void DisposeAllData(bool unLoadAllLoadObjects)
    {
        // The keys are copied because DisposeData removes entries during the walk.
        foreach (var key in data.Keys.ToList()) DisposeData(key, unLoadAllLoadObjects);
    }

    public void AddKeepMemBundleName(string bundle) => keepMemBundle.Add(ConvertUrl(bundle));

    public void RemoveKeepMemBundleName(string bundle) => keepMemBundle.Remove(ConvertUrl(bundle));
}
