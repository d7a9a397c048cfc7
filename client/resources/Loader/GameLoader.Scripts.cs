namespace Client.LoadUtil;

/// <summary>
/// The queue offered to the scripts: a script request carries an id the scripts chose, and start, progress,
/// completion and failure of every script request reach the four functions the scripts registered, with that id.
/// </summary>
public partial class GameLoader
{
    public Action<int>? luaFun_OnComplete;
    public Action<int, float>? luaFun_OnLoading;
    public Action<int>? luaFun_OnStartLoad;
    public Action<int, List<string>>? luaFun_OnLoadError;

    public readonly Action dFnComplete;
    public readonly Action<float> dFnLoading;
    public readonly Action<List<string>> dFnLoadError;
    public readonly Action dFnStartLoad;

    public GameLoader()
    {
        dFnComplete = () => luaFun_OnComplete!(nowLoadData?.id ?? 0);
        dFnLoading = p => luaFun_OnLoading!(nowLoadData?.id ?? 0, p);
        dFnLoadError = failed => luaFun_OnLoadError!(nowLoadData?.id ?? 0, failed);
        dFnStartLoad = () => luaFun_OnStartLoad!(nowLoadData?.id ?? 0);
    }

    public void registerOnComplete(Action<int> func) => luaFun_OnComplete = func;
    public void registerOnLoading(Action<int, float> func) => luaFun_OnLoading = func;
    public void registerOnStartLoad(Action<int> func) => luaFun_OnStartLoad = func;
    public void registerOnLoadError(Action<int, List<string>> func) => luaFun_OnLoadError = func;
    public void unRegisterOnComplete() => luaFun_OnComplete = null;
    public void unRegisterOnLoading() => luaFun_OnLoading = null;
    public void unRegisterOnStartLoad() => luaFun_OnStartLoad = null;
    public void unRegisterOnLoadError() => luaFun_OnLoadError = null;

    /// <summary><paramref name="url"/> is one path or a list of paths; the flags choose which script functions hear of it.</summary>
    public LoadDataItem lua_load(object url, int loadId, bool fnComplete, bool fnLoading, bool fnStartLoad, bool fnLoadError, int priority, int maxTry)
    {
        var urls = url switch
        {
            string s => new List<string> { s },
            List<string> l => l,
            IEnumerable<object?> e => e.Select(o => o?.ToString() ?? "").ToList(),
            _ => throw new ArgumentException("lua_load: a path or a list of paths"),
        };
        return goLoad(urls, loadId, fnComplete, fnLoading, fnStartLoad, fnLoadError, priority, maxTry);
    }

    /// <summary>Queues a script request over the list itself (not a copy); never marked for manual release.</summary>
    public LoadDataItem goLoad(List<string> urls, int loadId, bool fnComplete, bool fnLoading, bool fnStartLoad, bool fnLoadError, int priority, int maxTry)
    {
        var item = new LoadDataItem
        {
            id = loadId, urlArr = urls, priority = priority, maxTry = maxTry,
            fnComplete = fnComplete ? dFnComplete : null,
            fnLoading = fnLoading ? dFnLoading : null,
            fnStartLoad = fnStartLoad ? dFnStartLoad : null,
            fnLoadError = fnLoadError ? dFnLoadError : null,
        };
        LoadItem(item);
        return item;
    }
}
