/*
 * Checks how the client decides which copy of a resource is current and where to read it.
 * AssetVersion holds the list and answers lookups, merges a server list and saves itself to the
 * cache folder. UpdateAssetHelp runs at boot and reconciles the list shipped in the package with
 * the one in the cache. An entry needs an update when its localVersion is not its version, and
 * most cases here are built from such pairs. ResourceWorld gives each test its own package and
 * cache folders, collects the warnings and steps the frames.
 */
using com.morvo.proto;
using Engine;

namespace Client.Tests.Resources;

[Collection(EngineCollection.Name)]
public class VersionTests : IDisposable
{
    readonly ResourceWorld w = new();
    public void Dispose() => w.Dispose();

    /// <summary>
    /// Without an explicit stored name one is derived from the logical name and the version:
    /// UI/X.kbnd at version 6 gives UI_X.kbnd_6.kbnd. The slash is replaced so that the result is a
    /// file name and not a path.
    /// </summary>
    static FileVersion F(string name, int version, int local, string md5 = "", int size = 10) =>
        new() { fileName = name, version = version, localVersion = local, fileMD5Name = md5.Length > 0 ? md5 : name.Replace('/', '_') + "_" + version + ".kbnd", size = size };

    static ResouceVersion List(int version, params FileVersion[] files)
    {
        var l = new ResouceVersion { version = version, svnVersion = version, saveTime = "t" };
        l.versionFiles.AddRange(files);
        return l;
    }

    [Fact]
    public void Lookups_of_listed_and_unlisted_names()
    {
        var av = AssetVersion.instance;
        // A is current at 3 of 3, and B is behind at 2 of 3. Both have the default size of 10.
        av.Init(null, List(3, F("UI/A.kbnd", 3, 3, "AAAA.kbnd"), F("UI/B.kbnd", 3, 2, "BBBB.kbnd")));
        HttpHelp.rootUrl = "http://res/Android";
        Assert.Equal("AAAA.kbnd", av.GetMd5Name("UI/A.kbnd"));
        // A name that is not listed comes back unchanged. Lookup is case-sensitive, so the
        // lower-case form of a listed name counts as unlisted.
        Assert.Equal("UI/Z.kbnd", av.GetMd5Name("UI/Z.kbnd"));
        Assert.Equal("ui/a.kbnd", av.GetMd5Name("ui/a.kbnd"));
        // No address is given for a file that is already current, and the log says so. The
        // unlisted name below also gives null, but with a different warning.
        Assert.Null(av.GetRemoteUrl("UI/A.kbnd"));
        Assert.Contains(w.Warnings, m => m == "不需要更新的资源，资源名 = UI/A.kbnd");
        Assert.Equal("http://res/Android/ver/3/BBBB.kbnd", av.GetRemoteUrl("UI/B.kbnd"));
        Assert.Null(av.GetRemoteUrl("UI/Z.kbnd"));
        Assert.Contains(w.Warnings, m => m == "不存在的资源，资源名 = UI/Z.kbnd");
        Assert.True(av.IsAssetNeedUpdate("UI/B.kbnd"));
        // Only B has to be fetched, so 10 of the total of 20 remain and the share already held is
        // 0.5.
        Assert.Equal(10, av.DownloadFileSize);
        Assert.Equal(20, av.AllVersionFilesTotalSize);
        Assert.Equal(0.5f, av.OldResPercent);
        av.downloadStartCount = 0;
        Assert.Equal(0f, av.OldResPercent); // nothing counted: 0, not a division by zero
    }

    [Theory]
    [InlineData("ABC.kbnd", "ABC")]
    [InlineData("ABC", "ABC")]
    [InlineData("ABC.bundle.kbnd", "ABC.bundle")]
    public void Real_md5_is_the_name_before_the_last_dot(string stored, string md5) => Assert.Equal(md5, AssetVersion.GetRealMd5(stored));

    [Fact]
    public void Server_merge_keeps_local_versions_adds_new_files_and_drops_vanished_ones()
    {
        var av = AssetVersion.instance;
        av.Init(null, List(7, F("a", 7, 7), F("gone", 7, 7)));
        // The server's localVersion says nothing about this device. The entry "a" keeps its own 7,
        // and "new" becomes 0 although the server list says 5, so both will be fetched.
        av.InitServer(List(8, F("a", 8, 0), F("new", 8, 5)), false);
        Assert.Equal(7, av.allVersionFiles["a"].localVersion);
        Assert.True(av.IsAssetNeedUpdate("a"));
        Assert.Equal(0, av.allVersionFiles["new"].localVersion);
        Assert.False(av.allVersionFiles.ContainsKey("gone"));
        Assert.Equal(8, av.local!.version);
        // No frame has been stepped, so the merge itself must have written the file. Names are
        // sorted because their order in the file does not matter.
        var saved = ProtoBuf.Serializer.Deserialize<ResouceVersion>(File.OpenRead(w.Dir["cache/version.dat"]));
        Assert.Equal(["a", "new"], saved.versionFiles.Select(f => f.fileName).Order());
    }

    [Fact]
    public void A_burst_of_marks_saves_once_ten_frames_after_the_last()
    {
        var av = AssetVersion.instance;
        av.Init(null, List(2, F("a", 2, 1), F("b", 2, 1), F("c", 2, 2)));
        var path = w.Dir["cache/version.dat"];
        Assert.True(av.UpdateLocalMD5("a"));
        // Five frames pass before the second mark, which starts the wait again. Counted from the
        // first mark, the save would come five frames after the second; instead nothing is there
        // after nine, and the file appears on the tenth.
        w.Step(5);
        Assert.True(av.UpdateLocalMD5("b"));
        // The entry "c" is already at version 2, so there is nothing to mark and the answer is
        // false.
        Assert.False(av.UpdateLocalMD5("c"));
        w.Step(9);
        Assert.False(File.Exists(path));
        w.Step(1);
        Assert.True(File.Exists(path));
        var stamp = File.GetLastWriteTimeUtc(path);
        // With the file removed, a second save would show up as a new file during the next 20
        // frames.
        File.Delete(path);
        w.Step(20);
        Assert.False(File.Exists(path));
        // The file is gone by now, so the list in memory is serialized and read back to see that
        // both marks took hold.
        Assert.All(ProtoBuf.Serializer.Deserialize<ResouceVersion>(new MemoryStream(VersionRecords.Serialize(av.local!))).versionFiles,
            f => Assert.Equal(2, f.localVersion));
    }

    [Fact]
    public void Stored_names_that_are_paths_are_refused()
    {
        var av = AssetVersion.instance;
        av.Init(null, List(1, F("evil", 1, 1, "../../etc/passwd"), F("fine", 1, 1, "ABC.kbnd")));
        // The entry is refused while the list is taken in, so a stored name from a list cannot
        // point outside the cache folder. Lookup then treats the name as unlisted and returns it
        // as given.
        Assert.False(av.allVersionFiles.ContainsKey("evil"));
        Assert.Equal("evil", av.GetMd5Name("evil"));
        Assert.Contains(w.Warnings, m => m.StartsWith("version entry refused", StringComparison.Ordinal));
    }

    [Fact]
    public void Game_loader_reads_the_cache_copy_under_its_md5_name_else_the_package()
    {
        AssetVersion.instance.Init(null, List(1, F("UI/A.kbnd", 1, 1, "AAA.kbnd"), F("UI/B.kbnd", 1, 1, "BBB.kbnd")));
        // One byte is enough here, because choosing the address depends only on whether the file
        // exists.
        w.Dir.Write("cache/AAA.kbnd", new byte[1]);
        Assert.Equal("file://" + w.Dir["cache"] + "/AAA.kbnd", w.Loader.GetFullUrl(w.Loader.BaseUrl, "UI/A.kbnd"));
        Assert.Equal(w.Loader.BaseUrl + "BBB.kbnd", w.Loader.GetFullUrl(w.Loader.BaseUrl, "UI/B.kbnd"));
        // Lua.txt is not in the list, so it is read from the package under its own name.
        Assert.Equal(w.Loader.BaseUrl + "Lua.txt", w.Loader.GetFullUrl(w.Loader.BaseUrl, "Lua.txt"));
        // The load below really opens the file, so the single byte is replaced by a readable
        // bundle.
        w.Dir.Write("cache/AAA.kbnd", KbndFormat.Write([Sample.Bytes("z", 2)]));
        bool done = false;
        w.Loader.Load("UI/A.kbnd", () => done = true);
        Assert.True(w.StepUntil(() => done));
    }

    /// <summary>
    /// Builds the boot helper by hand and points it at the test's folders. Note that cacheRoot is
    /// set to the package folder, while desFileDir is the cache.
    /// </summary>
    UpdateAssetHelp Helper()
    {
        var h = GameVars.getCommonObj().AddComponent<UpdateAssetHelp>();
        h.Init();
        h.desFileDir = GameVars.localCacheAssetPath;
        h.cacheRoot = w.Dir["package"];
        return h;
    }

    [Fact]
    public void Reconcile_takes_a_newer_shipped_copy_and_deletes_the_old_cached_file()
    {
        var h = Helper();
        w.Dir.Write("cache/OLD.kbnd", new byte[1]);
        w.Dir.Write("cache/KEPT.kbnd", new byte[1]);
        // One entry for each case: "a" is newer in the package, "b" and "c" have lost their cached
        // files, and "d" is known only to the cache.
        h.streamAsset = List(5, F("a", 5, 5, "NEW.kbnd"), F("b", 4, 4, "SHIPB.kbnd"), F("c", 4, 4, "SHIPC.kbnd"));
        h.local = List(5, F("a", 3, 3, "OLD.kbnd"), F("b", 4, 4, "GONEB.kbnd"), F("c", 6, 6, "GONEC.kbnd"), F("d", 2, 2, "KEPT.kbnd"));
        h.UpdateLocal();
        var byName = h.local.versionFiles.ToDictionary(f => f.fileName!);
        // The shipped entry replaces the cached one as a whole, stored name included. The old file
        // no longer has an entry pointing at it, so it is deleted.
        Assert.Equal("NEW.kbnd", byName["a"].fileMD5Name);
        Assert.Equal(5, byName["a"].localVersion);
        Assert.False(File.Exists(w.Dir["cache/OLD.kbnd"]));
        Assert.Equal(4, byName["b"].localVersion);   // missing from the cache, the shipped copy serves
        Assert.Equal(0, byName["c"].localVersion);   // missing, and the shipped copy is another version
        Assert.Equal(2, byName["d"].localVersion);   // present in the cache
        // Reconciling changes entries but adds and loses none: the cached list had four and still
        // has four.
        Assert.Equal(4, h.local.versionFiles.Count);
    }

    [Fact]
    public void Boot_read_reconciles_shipped_and_cached_files_and_rewrites_the_cached_app_record()
    {
        var shippedApp = new AppVersion { version = 5, appVersion = "1", resVersion = "5", forceUpdateKey = "K2", remoteResUrl = "http://remote/r", remoteResRealIP = "", intranetResUrl = "" };
        var cachedApp = new AppVersion { version = 4, appVersion = "1", resVersion = "4", forceUpdateKey = "K1", remoteResUrl = "http://remote/r", remoteResRealIP = "", intranetResUrl = "" };
        w.Dir.Write("package/appVersion.dat", VersionRecords.Serialize(shippedApp));
        w.Dir.Write("package/version.dat", VersionRecords.Serialize(List(5, F("UI/A.kbnd", 5, 5, "A5.kbnd"))));
        w.Dir.Write("cache/appVersion.dat", VersionRecords.Serialize(cachedApp));
        // The cached list is at 6, above the shipped 5, yet its entry for UI/A.kbnd is older. The
        // choice must therefore be made for each file and not for the list as a whole.
        w.Dir.Write("cache/version.dat", VersionRecords.Serialize(List(6, F("UI/A.kbnd", 3, 3, "A3.kbnd"), F("UI/X.kbnd", 6, 6, "X6.kbnd"))));
        w.Dir.Write("cache/A3.kbnd", new byte[1]);
        w.Dir.Write("cache/X6.kbnd", new byte[1]);
        var h = Helper();
        var c = h.StartCoroutine(h.InitLocalVersionData())!;
        Assert.True(w.StepUntil(() => c.IsDone));

        Assert.Equal("http://remote/r", HttpHelp.rootUrl);
        var av = AssetVersion.instance;
        // A comes from the package, where it is newer; X is known only to the cache and keeps its
        // cached file.
        Assert.Equal("A5.kbnd", av.GetMd5Name("UI/A.kbnd"));
        Assert.Equal("X6.kbnd", av.GetMd5Name("UI/X.kbnd"));
        Assert.False(File.Exists(w.Dir["cache/A3.kbnd"]));
        var rewritten = ProtoBuf.Serializer.Deserialize<AppVersion>(File.OpenRead(w.Dir["cache/appVersion.dat"]));
        // The number 6 comes from the cached list, since the two application records say 5 and 4.
        // The key K2 comes from the shipped record, so the rewritten record combines both sources.
        Assert.Equal(6, rewritten.version);
        Assert.Equal("K2", rewritten.forceUpdateKey);
    }

    [Fact]
    public void Boot_read_with_only_the_package_fills_the_registry_from_the_shipped_list()
    {
        w.Dir.Write("package/version.dat", VersionRecords.Serialize(List(1, F("Lua.txt", 1, 1, "LUA.txt"))));
        // The application record cannot be parsed, while the version list beside it can. The bad
        // record must leave streamAssetData null and log a warning, but the coroutine still has to
        // finish and fill the registry.
        w.Dir.Write("package/appVersion.dat", "garbage that is not a record"u8.ToArray());
        var h = Helper();
        var c = h.StartCoroutine(h.InitLocalVersionData())!;
        Assert.True(w.StepUntil(() => c.IsDone));
        Assert.Equal("LUA.txt", AssetVersion.instance.GetMd5Name("Lua.txt"));
        Assert.Null(h.streamAssetData);
        Assert.Contains(w.Warnings, m => m.StartsWith("getVersionData error, bytes : ", StringComparison.Ordinal));
    }
}
