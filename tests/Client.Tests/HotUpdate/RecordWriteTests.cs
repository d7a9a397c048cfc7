using com.morvo.proto;
using Engine;
using Tools.Packer;

namespace Client.Tests.HotUpdate;

public class RecordWriteTests
{
    /// <summary>A cache whose list (version 1) and app record are saved; their paths.</summary>
    static (UpdateAssetHelp help, string listPath, string recordPath) Saved()
    {
        GameVars.localCacheAssetPath = AppPaths.PersistentDataPath + "/Assets/";
        Directory.CreateDirectory(GameVars.localCacheAssetPath);
        var help = GameVars.updateAssetHelp = GameVars.getCommonObj().AddComponent<UpdateAssetHelp>();
        help.Init();
        var list = new ResouceVersion { version = 1, saveTime = "" };
        list.versionFiles.Add(new FileVersion { fileName = "a", version = 1, localVersion = 1, fileMD5Name = "A", size = 1 });
        AssetVersion.instance.Init(null, list);
        help.serverData = ResourcePacker.AppRecord(1, new PackOptions());
        help.cacheServerAppVersion();
        return (help, Path.Combine(GameVars.localCacheAssetPath, "version.dat"), Path.Combine(GameVars.localCacheAssetPath, "appVersion.dat"));
    }

    /// <summary>A write that fails half-way (its temporary file cannot be made) leaves the old record whole.</summary>
    [Fact]
    public void Version_list_and_app_record_are_replaced_whole_or_not_at_all()
    {
        using var f = new ClientFixture();
        var (help, listPath, recordPath) = Saved();
        var oldList = File.ReadAllBytes(listPath);
        var oldRecord = File.ReadAllBytes(recordPath);
        Assert.Empty(Directory.GetFiles(GameVars.localCacheAssetPath, "*.tmp"));

        // the temporary names are taken by folders: both writes fail
        Directory.CreateDirectory(AtomicFile.TempPathFor(listPath));
        Directory.CreateDirectory(AtomicFile.TempPathFor(recordPath));
        AssetVersion.instance.local!.version = 2;
        help.serverData = ResourcePacker.AppRecord(2, new PackOptions());
        help.cacheServerAppVersion();
        Assert.Equal(oldList, File.ReadAllBytes(listPath));
        Assert.Equal(oldRecord, File.ReadAllBytes(recordPath));
    }

    /// <summary>
    /// The list is written off the main thread and the record only after it: a list that cannot be written leaves
    /// the old record (the next run checks again), and the failure is logged on the thread that asked for the save.
    /// </summary>
    [Fact]
    public void A_list_that_cannot_be_saved_writes_no_app_record_and_its_caller_logs_the_failure()
    {
        using var f = new ClientFixture();
        var (help, listPath, recordPath) = Saved();
        var oldList = File.ReadAllBytes(listPath);
        var oldRecord = File.ReadAllBytes(recordPath);

        Directory.CreateDirectory(AtomicFile.TempPathFor(listPath)); // only the list's write fails
        var failures = new List<int>();
        Action<LogLevel, string, string> hook = (level, m, _) =>
        {
            if (level == LogLevel.Error && m.StartsWith("SaveLocalVersionFile failed", StringComparison.Ordinal)) lock (failures) failures.Add(Environment.CurrentManagedThreadId);
        };
        Log.MessageReceived += hook;
        try
        {
            AssetVersion.instance.local!.version = 2;
            help.serverData = ResourcePacker.AppRecord(2, new PackOptions());
            help.cacheServerAppVersion();
        }
        finally { Log.MessageReceived -= hook; }
        Assert.Equal(oldList, File.ReadAllBytes(listPath));
        Assert.Equal(oldRecord, File.ReadAllBytes(recordPath));
        Assert.Equal([Environment.CurrentManagedThreadId], failures);
    }
}
