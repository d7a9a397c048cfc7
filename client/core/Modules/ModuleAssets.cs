using Engine;

namespace Client;

/// <summary>What the module framework needs of the resource loader and the asset manager.</summary>
public interface IModuleAssetLoader
{
    /// <summary>True when the loader's cache holds this key (exact comparison).</summary>
    bool HasCached(string url);
    /// <summary>Loads the URLs (priority 0, no retries, released by hand); the error callback gets the failed URLs.</summary>
    void Load(List<string> urls, Action? fnComplete, Action<float>? fnLoading, Action? fnStartLoad, Action<List<string>>? fnLoadError);
    /// <summary>The view template <paramref name="viewName"/> of the bundle <paramref name="viewUrl"/>, or null.</summary>
    GameObject? LoadPrefab(string viewUrl, string viewName);
    void ClearAsset(string url);
}

/// <summary>The module framework's door to resources: the game's resource loader unless a test installs another.</summary>
public static class ModuleAssets
{
    public static IModuleAssetLoader loader = new LoaderModuleAssets();
}

/// <summary>
/// The resource loader (<c>GameVars.loader</c>) and the asset manager. View templates registered in code
/// (<see cref="CodeTemplateAssets.Register"/>) are found before the bundles'.
/// </summary>
public sealed class LoaderModuleAssets : IModuleAssetLoader
{
    static LoadUtil.LoaderTools Loader => GameVars.loader ?? throw new InvalidOperationException("no resource loader");

    public bool HasCached(string url) => GameVars.loader?.data.ContainsKey(url) ?? false;

    public void Load(List<string> urls, Action? fnComplete, Action<float>? fnLoading, Action? fnStartLoad, Action<List<string>>? fnLoadError) =>
        Loader.Load(urls, fnComplete, fnLoading, fnStartLoad, fnLoadError, 0, 0, true);

    public GameObject? LoadPrefab(string viewUrl, string viewName) =>
        CodeTemplateAssets.Find(viewUrl, viewName) ?? AssetsManager.LoadPrefab(viewUrl, viewName);

    public void ClearAsset(string url) => AssetsManager.ClearAsset(url);
}

/// <summary>
/// View templates built in code, by bundle URL and template name; as a loader of its own (for tools and
/// tests) it treats every requested URL as loaded into <c>GameVars.loader</c>'s cache.
/// </summary>
public sealed class CodeTemplateAssets : IModuleAssetLoader
{
    // a cache by design: the code's template builders (the built copies are the run's)
    public static readonly Dictionary<(string url, string name), Func<GameObject>> templates = new();
    static Dictionary<(string url, string name), GameObject> built => ClientRun.Current.loaders.builtTemplates;

    /// <summary>A template made by <paramref name="build"/> the first time it is asked for (kept inactive across scenes).</summary>
    public static void Register(string viewUrl, string viewName, Func<GameObject> build) => templates[(viewUrl, viewName)] = build;

    Dictionary<string, object>? Cache => GameVars.loader?.data;

    public bool HasCached(string url) => Cache?.ContainsKey(url) ?? false;

    public void Load(List<string> urls, Action? fnComplete, Action<float>? fnLoading, Action? fnStartLoad, Action<List<string>>? fnLoadError)
    {
        fnStartLoad?.Invoke();
        var cache = Cache;
        if (cache != null) foreach (var u in urls) cache[u.ToLowerInvariant()] = u;
        fnLoading?.Invoke(1f);
        fnComplete?.Invoke();
    }

    public GameObject? LoadPrefab(string viewUrl, string viewName) => Find(viewUrl, viewName);

    /// <summary>The registered template, built on first use; null when none is registered.</summary>
    public static GameObject? Find(string viewUrl, string viewName)
    {
        var key = (viewUrl, viewName);
        if (built.TryGetValue(key, out var t) && t.IsAlive) return t;
        if (!templates.TryGetValue(key, out var build)) return null;
        t = build();
        t.SetActive(false);
        EngineObject.DontDestroyOnLoad(t);
        built[key] = t;
        return t;
    }

    public void ClearAsset(string url) => Cache?.Remove(url.ToLowerInvariant());
}
