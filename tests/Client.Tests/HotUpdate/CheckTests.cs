/*
 * Runs the start-up resource check of UpdateAssetHelp and looks at the state it ends in, the
 * requests it sends and the version list it leaves behind. Most tests start an UpdateWorld, change
 * the served or packaged app record, then run InitLocalVersionData before initRes and read
 * resRemoteState. The split-package and stale-file tests skip that path and hand the helper lists
 * edited in memory. The web variant is driven through initResWebgl.
 */
using com.morvo.proto;
using Engine;
using Tools.Packer;

namespace Client.Tests.HotUpdate;

public class CheckTests
{
    static byte[] Bytes<T>(T r) => ResourcePacker.Serialize(r);

    /// <summary>
    /// Builds an app record that points at the world's own server. A null remote or intranet keeps
    /// the address AppRecord put in; any other string, even an empty one, replaces it.
    /// </summary>
    static AppVersion Record(UpdateWorld w, int version, string key = "1", string? remote = null, string? intranet = null)
    {
        var r = ResourcePacker.AppRecord(version, new PackOptions { RemoteResUrl = w.Server.BaseUrl.TrimEnd('/'), ForceUpdateKey = key });
        if (remote != null) r.remoteResUrl = remote;
        if (intranet != null) r.intranetResUrl = intranet;
        return r;
    }

    [Fact]
    public async Task Url_forms_app_file_always_queried_list_plain_first()
    {
        await using var w = await UpdateWorld.StartAsync();
        Assert.True(w.Run(w.Help.InitLocalVersionData()));
        Assert.True(w.Run(w.Help.initRes()));
        List<string> reqs;
        // Copied under the server's lock so that the asserts below work on a fixed snapshot.
        lock (w.Server.Requests) reqs = w.Server.Requests.ToList();
        Assert.Matches(@"^/appVersion\.dat\?ver=\d+$", reqs[0]);
        // Second place proves the order: the record is read first, since it gives the version
        // number that forms the list's path.
        Assert.Equal("/ver/2/version.dat", reqs[1]);
        Assert.Equal(UpdateAssetState.NEED_UPDATE, w.Help.resRemoteState);
        Assert.Equal(w.Server.BaseUrl.TrimEnd('/'), HttpHelp.rootUrl);
        Assert.Contains(w.Scripts.Names, n => n == NoticeConst.CS_TO_LUA_UPDATE_ASSET_CHECK_END);
    }

    [Fact]
    public async Task App_file_fails_twice_on_the_remote_then_answers_on_the_intranet()
    {
        await using var w = await UpdateWorld.StartAsync();
        // the shipped record names a closed port as its remote address
        var shipped = Record(w, UpdateSet.ShippedVersion, remote: "http://127.0.0.1:9");
        // Must be in the package before InitLocalVersionData runs, so that the check starts out
        // with the closed port.
        File.WriteAllBytes(Path.Combine(w.Package, "appVersion.dat"), Bytes(shipped));
        Assert.True(w.Run(w.Help.InitLocalVersionData()));
        Assert.True(w.Run(w.Help.initRes()));
        // Two failed reads of the closed port are logged before NEED_UPDATE shows that another
        // address delivered the record.
        Assert.Equal(2, w.F.Lines.Count(l => l.StartsWith(">>>>>>>>appVersion.dat版本文件读取错误, url = http://127.0.0.1:9/appVersion.dat?ver=")));
        Assert.Equal(UpdateAssetState.NEED_UPDATE, w.Help.resRemoteState);
        Assert.True(w.Help.totleSize > 0);
    }

    [Fact]
    public async Task Unreachable_version_files_end_in_error_download()
    {
        await using var w = await UpdateWorld.StartAsync();
        w.Server.Overrides.Clear();
        File.WriteAllBytes(Path.Combine(w.Package, "appVersion.dat"), Bytes(Record(w, 1, remote: "http://127.0.0.1:9", intranet: "")));
        Assert.True(w.Run(w.Help.InitLocalVersionData()));
        Assert.True(w.Run(w.Help.initRes()));
        // Twice the two failures of the test above, since here no address answers. Run still
        // returns true: the routine ends normally and the failure is told through resRemoteState
        // alone.
        Assert.Equal(4, w.F.Lines.Count(l => l.StartsWith(">>>>>>>>appVersion.dat版本文件读取错误")));
        Assert.Equal(UpdateAssetState.ERROR_DOWNLOAD, w.Help.resRemoteState);
    }

    [Fact]
    public async Task Version_list_tried_three_times()
    {
        await using var w = await UpdateWorld.StartAsync();
        var served = Record(w, 7); // no folder ver/7 on the server
        w.Server.Overrides["/appVersion.dat"] = Bytes(served);
        Assert.True(w.Run(w.Help.InitLocalVersionData()));
        Assert.True(w.Run(w.Help.initRes()));
        List<string> reqs;
        lock (w.Server.Requests) reqs = w.Server.Requests.Where(r => r.StartsWith("/ver/7/")).ToList();
        // The app record itself arrives and names version 7, so the failure lies with the list.
        // Its first read uses the plain address; the two retries add a number, which makes them
        // different addresses to any cache on the way.
        Assert.Equal(3, reqs.Count);
        Assert.Equal("/ver/7/version.dat", reqs[0]);
        Assert.All(reqs.Skip(1), r => Assert.Matches(@"\?ver=\d+$", r));
        Assert.Equal(UpdateAssetState.ERROR_DOWNLOAD, w.Help.resRemoteState);
    }

    [Fact]
    public async Task A_different_key_forces_a_reinstall_and_downloads_nothing()
    {
        await using var w = await UpdateWorld.StartAsync();
        // Version 2 with the default key "1" ends in NEED_UPDATE elsewhere in this class, so the
        // key makes the difference here. The check has to stop before it asks for the list, hence
        // no request under /ver/.
        w.Server.Overrides["/appVersion.dat"] = Bytes(Record(w, 2, key: "2"));
        Assert.True(w.Run(w.Help.InitLocalVersionData()));
        Assert.True(w.Run(w.Help.initRes()));
        Assert.Equal(UpdateAssetState.FORCE_UPDATE, w.Help.resRemoteState);
        lock (w.Server.Requests) Assert.DoesNotContain(w.Server.Requests, r => r.StartsWith("/ver/"));
    }

    [Fact]
    public async Task Test_server_entry_overrides_the_version_and_keeps_the_key_when_empty_and_marks_review()
    {
        await using var w = await UpdateWorld.StartAsync();
        var served = Record(w, 9);
        // The record says 9, but the entry with this client's server id says 2. Its empty key must
        // leave the record's "1" in force; taking the empty one over would be a changed key and
        // end in FORCE_UPDATE.
        served.testServers.Add(new AppLoginServerInfo { loginIp = "", serverName = "apple", serverId = GameVersion.targetServerID, version = 2, forceUpdateKey = "" });
        w.Server.Overrides["/appVersion.dat"] = Bytes(served);
        Assert.True(w.Run(w.Help.InitLocalVersionData()));
        // False before the check and true after it, because the mark comes from the served record.
        Assert.False(w.Help.IsTestServer());
        Assert.True(w.Run(w.Help.initRes()));
        Assert.Equal(2, w.Help.serverData!.version);
        Assert.Equal(UpdateAssetState.NEED_UPDATE, w.Help.resRemoteState);
        Assert.True(w.Help.IsTestServer());
    }

    /// <summary>
    /// The limit is 7 * 86400 = 604800 seconds and counts as reached when equal, so one second less
    /// leaves splitting on.
    /// </summary>
    [Theory]
    [InlineData(null, false, false)]          // first check: the time is stored, the rule does not fire
    [InlineData(604800L, false, true)]        // seven days old
    [InlineData(604799L, false, false)]
    [InlineData(null, true, true)]            // 80% of the bytes present
    public void Split_package_rules(long? ageSeconds, bool mostPresent, bool turnsOff)
    {
        using var f = new ClientFixture();
        GameVars.isSplitAsset = true;
        const long now = 1_800_000_000;
        // A fixed clock makes the one-second boundary exact. The field is static, so the finally
        // block puts the real clock back for later tests.
        UpdateAssetHelp.UtcNowSeconds = () => now;
        try
        {
            if (ageSeconds is long age) PlayerPrefs.SetString(UpdateAssetHelp.lastUpdateTimeUnix, (now - age).ToString());
            var list = new ResouceVersion { version = 2, saveTime = "" };
            // An entry counts as present when localVersion equals version. With "a" present that
            // is 80 of 80 + 20 bytes, or 80%; otherwise 0%.
            list.versionFiles.Add(new FileVersion { fileName = "a", version = 2, localVersion = mostPresent ? 2 : 0, fileMD5Name = "A", size = 80 });
            list.versionFiles.Add(new FileVersion { fileName = "b", version = 2, localVersion = 0, fileMD5Name = "B", size = 20 });
            AssetVersion.instance.Init(null, list);
            var help = GameVars.getCommonObj().AddComponent<UpdateAssetHelp>();
            help.CheckPackageStateChangeSplitAsset();
            Assert.Equal(!turnsOff, GameVars.isSplitAsset);
            // A time already stored must stay as it was; if the check renewed it, the seven days
            // would start over at each check.
            Assert.Equal(ageSeconds is long a ? (now - a).ToString() : now.ToString(), PlayerPrefs.GetString(UpdateAssetHelp.lastUpdateTimeUnix));
        }
        finally { UpdateAssetHelp.UtcNowSeconds = () => DateTimeOffset.UtcNow.ToUnixTimeSeconds(); }
    }

    [Fact]
    public async Task Stale_files_are_deleted_and_unlisted_entries_leave_the_list_keeping_their_files_for_now()
    {
        await using var w = await UpdateWorld.StartAsync();
        // Fills the cache and saves a list with everything current, so that there are files to
        // delete.
        Assert.True(w.BootCheckAndDownload());
        // a second run against a server whose list drops one downloaded file, changes another, and gives a third a
        // new version with the same contents
        var list = ProtoBuf.Serializer.Deserialize<ResouceVersion>(File.OpenRead(Path.Combine(UpdateWorld.ServerDir, "ver/2/version.dat")));
        var dropped = list.versionFiles.First(f => f.fileName == "Update/Blob_000.bytes");
        var bumped = list.versionFiles.First(f => f.fileName == "Update/Blob_001.bytes");
        var renumbered = list.versionFiles.First(f => f.fileName == "Update/Blob_003.bytes");
        var oldName = bumped.fileMD5Name!;
        list.versionFiles.Remove(dropped);
        bumped.version = 3;
        // No file has this digest. It merely has the form of a stored name, which leaves the old
        // file without an entry that names it.
        bumped.fileMD5Name = "0123456789ABCDEF0123456789ABCDEF";
        renumbered.version = 3;
        var help = w.Help;
        // Both sides are set by hand, so deleteLocalOldRes compares them without another run of
        // the check.
        help.server = list;
        help.local = w.SavedList();
        help.deleteLocalOldRes();
        Assert.True(File.Exists(Path.Combine(w.Cache, dropped.fileMD5Name!))); // deleted after the list's first start
        Assert.False(File.Exists(Path.Combine(w.Cache, oldName)));
        Assert.True(File.Exists(Path.Combine(w.Cache, list.versionFiles.First(f => f.fileName == "Update/Blob_002.bytes").fileMD5Name!)));
        // the server still lists those bytes: the file stays and is current
        Assert.True(File.Exists(Path.Combine(w.Cache, renumbered.fileMD5Name!)));
        // The local version moves up to 3 without a download because the stored name, and so the
        // content, is unchanged.
        Assert.Equal(3, help.local!.versionFiles.Single(f => f.fileName == renumbered.fileName).localVersion);
        Assert.DoesNotContain(help.local!.versionFiles, f => f.fileName == dropped.fileName);
        // The changed file is gone from the cache but its entry stays, as it still has to be
        // downloaded.
        Assert.Contains(help.local.versionFiles, f => f.fileName == bumped.fileName);
    }
}

/// <summary>
/// Covers the web variant of the check. It replaces the local list with the server's, yet a changed
/// file such as Lua.txt still counts as needing an update, since taking the list over fetches no
/// content.
/// </summary>
public class WebCheckTests
{
    [Fact]
    public async Task The_web_check_takes_the_server_list_over_and_downloads_nothing()
    {
        await using var w = await UpdateWorld.StartAsync();
        Assert.True(w.Run(w.Help.InitLocalVersionData()));
        var cache = GameVars.localCacheAssetPath;
        GameVars.localCacheAssetPath = w.Server.BaseUrl; // the web build's own folder
        // The path is static and shared by the whole process, so it is put back even when the run
        // throws.
        try { Assert.True(w.Run(w.Help.initResWebgl())); }
        finally { GameVars.localCacheAssetPath = cache; }
        Assert.Equal(Tools.Packer.UpdateSet.UpdateVersion, AssetVersion.instance.local!.version);
        Assert.True(AssetVersion.instance.IsAssetNeedUpdate("Lua.txt"));
        Assert.Contains(w.Scripts.Names, n => n == NoticeConst.CS_TO_LUA_UPDATE_ASSET_CHECK_END);
        Assert.Equal(0, w.Fetched());
    }
}
