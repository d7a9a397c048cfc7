namespace Client.LoadUtil;

/// <summary>One load request: paths, callbacks, priority and retry count, and its progress bookkeeping.</summary>
public class LoadDataItem
{
    public static int pri_veryLow = -100;
    public static int pri_low = -50;
    public static int pri_normal = 0;
    public static int pri_hight = 50;
    public static int pri_veryHight = 100;

    /// <summary>Chosen by the scripts for their requests; 0 for native ones.</summary>
    public int id;
    public Action? fnStartLoad;
    public Action<List<string>>? fnLoadError;
    public Action<float>? fnLoading;
    public Action? fnComplete;
    public List<string>? urlArr;
    public int priority;
    public int maxTry;
    public List<string>? loadFailureUrls;
    /// <summary>Lower-cased paths this request waits for.</summary>
    public HashSet<string>? dicUrl;
    public int nowCount;
    public int curloadCount;
    public bool hasLoadError;

    public void AddFailure(string path)
    {
        hasLoadError = true;
        (loadFailureUrls ??= new List<string>()).Add(path);
    }

    public void Clear()
    {
        fnStartLoad = null;
        fnLoadError = null;
        fnLoading = null;
        fnComplete = null;
        urlArr = null;
        loadFailureUrls = null;
        dicUrl = null;
    }
}
