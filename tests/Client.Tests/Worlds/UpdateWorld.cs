using System.Collections;
using System.Security.Cryptography;
using com.morvo.proto;
using Engine;
using Tools.Packer;
using Tools.Servers;
using Client.Tests.HotUpdate;

namespace Client.Tests.Worlds;

/// <summary>
/// A client with the shipped sample set in its application package, an empty download cache, and a local
/// resource server that serves the shipped set and the sample update (200 new files of 50 KB, 10 MB).
/// </summary>
public sealed class UpdateWorld : IAsyncDisposable
{
    public const int ExtraFiles = 200, ExtraSize = 50 * 1024;

    static readonly Lazy<(string dir, UpdateSet.Result result)> packed = new(() =>
    {
        var dir = Path.Combine(Path.GetTempPath(), "hotupdate-pack-" + Guid.NewGuid().ToString("N")[..8]);
        var r = UpdateSet.Pack(SamplePack.SamplesDir!, Path.Combine(dir, "server"), Path.Combine(dir, "package"),
            new PackOptions { Scramble = false }, ExtraFiles, ExtraSize, version: UpdateSet.UpdateVersion);   // the cases read "ver/2/"
        AppDomain.CurrentDomain.ProcessExit += (_, _) => { try { Directory.Delete(dir, true); } catch (IOException) { } };
        return (dir, r);
    });

    public static UpdateSet.Result Packed => packed.Value.result;
    public static string ServerDir => Path.Combine(packed.Value.dir, "server");

    public readonly ClientFixture F = new();
    /// <summary>What reached the scripts.</summary>
    public readonly ScriptNotices Scripts = new();
    public ResourceServer Server { get; private set; } = null!;
    public UpdateAssetHelp Help { get; private set; } = null!;
    public string Cache => GameVars.localCacheAssetPath;
    public string Package => AppPaths.StreamingAssetsPath;

    UpdateWorld() => Log.MessageReceived += NoteError;

    readonly List<string> errors = new();

    void NoteError(LogLevel level, string message, string stack)
    {
        if (level >= LogLevel.Error) lock (errors) errors.Add(message);
    }

    /// <summary>Every error and exception line logged so far starts with one of <paramref name="declared"/>.</summary>
    public void AssertOnlyErrors(params string[] declared)
    {
        lock (errors)
            Assert.All(errors, e => Assert.True(declared.Any(d => e.StartsWith(d, StringComparison.Ordinal)), "undeclared error line: " + e));
    }

    /// <summary>
    /// Starts the world; <paramref name="serverRoot"/> replaces the packed server folder, <paramref name="seedCache"/>
    /// holds the download cache a previous run left; <paramref name="packageDir"/> and <paramref name="updateVersion"/>
    /// stand for another packed set's application package and update version.
    /// </summary>
    public static async Task<UpdateWorld> StartAsync(string? serverRoot = null, string? seedCache = null, string? packageDir = null,
        int updateVersion = UpdateSet.UpdateVersion)
    {
        var w = new UpdateWorld { updateVersion = updateVersion };
        string? dir = serverRoot != null && packageDir != null ? null : packed.Value.dir;
        w.Server = await ResourceServer.StartAsync(serverRoot ?? Path.Combine(dir!, "server"));
        Resources.TempDir.Copy(packageDir ?? Path.Combine(dir!, "package"), w.Package);
        w.PointRecordsAt(w.Server.BaseUrl.TrimEnd('/'));
        w.Setup();
        if (seedCache != null) Resources.TempDir.Copy(seedCache, w.Cache);
        return w;
    }

    /// <summary>Copies the download cache aside (for the next run) and returns the folder.</summary>
    public string KeepCache()
    {
        var dir = Path.Combine(Path.GetTempPath(), "kept-cache-" + Guid.NewGuid().ToString("N")[..8]);
        Resources.TempDir.Copy(Cache, dir);
        return dir;
    }

    public int Fetched(string prefix = "/ver/2/")
    {
        lock (Server.Requests) return Server.Requests.Count(r => r.StartsWith(prefix) && !r.Contains("version.dat"));
    }

    public int Written() { lock (F.Lines) return F.Lines.Count(l => l.StartsWith("Write Server File ")); }

    int updateVersion;

    /// <summary>Writes the base URL into the shipped and the served app records.</summary>
    public void PointRecordsAt(string url)
    {
        var opts = new PackOptions { RemoteResUrl = url };
        File.WriteAllBytes(Path.Combine(Package, ResourcePacker.AppVersionFile), ResourcePacker.Serialize(ResourcePacker.AppRecord(UpdateSet.ShippedVersion, opts)));
        Server.Overrides["/" + ResourcePacker.AppVersionFile] = ResourcePacker.Serialize(ResourcePacker.AppRecord(updateVersion, opts));
    }

    void Setup()
    {
        F.Host.MakeCurrent();
        GameVars.localCacheAssetPath = AppPaths.PersistentDataPath + "/Assets/";
        Directory.CreateDirectory(GameVars.localCacheAssetPath);
        GameVars.isHotUpdate = true;
        HttpPreDldFile.Reachability = () => NetworkReachability.ReachableViaLocalAreaNetwork;
        Help = GameVars.updateAssetHelp = GameVars.getCommonObj().AddComponent<UpdateAssetHelp>();
        Help.Init();
    }

    public bool Run(IEnumerator task, int maxSteps = 3000)
    {
        var c = Help.StartCoroutine(task) ?? throw new InvalidOperationException("task did not start");
        return F.Host.StepUntil(() => c.IsDone, maxSteps, 20);
    }

    /// <summary>Boot read, check and download; true when the download completed.</summary>
    public bool BootCheckAndDownload(int maxSteps = 6000)
    {
        Assert.True(Run(Help.InitLocalVersionData()));
        Assert.True(Run(Help.initRes()));
        if (Help.resRemoteState != UpdateAssetState.NEED_UPDATE || Help.totleSize == 0) return false;
        Help.startUpdateAsset();
        return DownloadEnds(maxSteps);
    }

    /// <summary>Steps until the download completed (true) or ended with the error prompt (false).</summary>
    public bool DownloadEnds(int maxSteps = 6000)
    {
        Assert.True(F.Host.StepUntil(() => Completed || Help.resRemoteState == UpdateAssetState.ERROR_DOWNLOAD, maxSteps, 30), "download neither completed nor failed");
        if (!Completed) ExpectDownloadFailed();
        return Completed;
    }

    /// <summary>
    /// Declares the lines a failed download logs in a frame: inside the downloader's update or from the main-thread
    /// queue, whichever sees the last file end first.
    /// </summary>
    public void ExpectDownloadFailed()
    {
        F.Expect("HttpPreDldFile: ");
        F.Expect("resource download failed: ");
    }

    public bool Completed { get { lock (F.Lines) return F.Lines.Contains(">>>下载完完成"); } }

    public ResouceVersion? SavedList() => CacheCheck.SavedList(Cache);

    public void AssertConsistent() => CacheCheck.AssertConsistent(Cache, Package);

    public async ValueTask DisposeAsync()
    {
        Log.MessageReceived -= NoteError;
        // the host first, on the thread that ran it (the script state answers only that thread)
        Scripts.Dispose();
        F.Dispose();
        await Server.DisposeAsync();
    }
}
