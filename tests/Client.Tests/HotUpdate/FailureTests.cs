/*
 * Drives an update into three failures and checks what it leaves behind: a file with wrong bytes,
 * a server that stops midway, and a version list with a stored name that climbs out of the cache.
 * The tests look at the download state, the notifications caught by Recorder and the files in the
 * cache. The first two then start a second world on the kept cache and require that it fetches
 * just what is missing.
 */
using com.morvo.proto;
using Engine;
using Facade;
using Tools.Packer;

namespace Client.Tests.HotUpdate;

public class FailureTests
{
    /// <summary>
    /// Takes the notification names to listen for and keeps name and body together, so a test can
    /// pick out one kind and check that it came exactly once.
    /// </summary>
    sealed class Recorder(params string[] names) : Mediator("fail-recorder")
    {
        public readonly List<(string name, object? body)> Got = new();
        public override IEnumerable<string> ListNotificationInterests() => names;
        public override void HandleNotification(INotification n) => Got.Add((n.Name, n.Body));
    }

    /// <summary>
    /// Call it before the check starts: notifications sent before the registration are not
    /// recorded.
    /// </summary>
    static Recorder Listen(UpdateWorld w)
    {
        var rec = new Recorder(NoticeConst.HTTP_DOWNLOAD_FILE_FAILED, NoticeConst.OPEN_LOADING_TIP_PANEL);
        AppFacade.instance!.RegisterMediator(rec);
        return rec;
    }

    /// <summary>
    /// Gives 0 when no record is cached, so a comparison with the new version also works on a cache
    /// that never completed an update.
    /// </summary>
    static int CachedAppVersion(UpdateWorld w)
    {
        var p = Path.Combine(w.Cache, "appVersion.dat");
        return File.Exists(p) ? ProtoBuf.Serializer.Deserialize<AppVersion>(File.OpenRead(p)).version : 0;
    }

    [Fact]
    public async Task A_file_served_with_wrong_bytes_is_not_stored_and_ends_in_the_error_prompt_then_the_next_run_completes()
    {
        string kept;
        var bad = UpdateWorld.Packed.Changed.First(f => f.fileName == "Lua.txt");
        await using (var w = await UpdateWorld.StartAsync())
        {
            var rec = Listen(w);
            // The path uses the stored name under the version folder, as the client requests it;
            // the logical name would match no request.
            w.Server.Corrupt.Add($"/ver/2/{bad.fileMD5Name}");
            Assert.False(w.BootCheckAndDownload());

            Assert.Equal(UpdateAssetState.ERROR_DOWNLOAD, w.Help.resRemoteState);
            Assert.False(File.Exists(Path.Combine(w.Cache, bad.fileMD5Name!)));
            var failed = Assert.Single(rec.Got, g => g.name == NoticeConst.HTTP_DOWNLOAD_FILE_FAILED);
            // The body holds the logical name, the full address and the reason, in this order.
            Assert.Equal(new[] { "Lua.txt", RemoteFile.Url(bad), "File md5 not the same." }, (string[])failed.body!);
            var tip = (LoadingTipData)Assert.Single(rec.Got, g => g.name == NoticeConst.OPEN_LOADING_TIP_PANEL).body!;
            Assert.Equal(LoadingTipType.DOUBLE_BTN, tip.tipType);
            Assert.Contains(w.Scripts.Names, n => n == NoticeConst.HTTP_DOWNLOAD_FILE_FAILED);
            // the other files are stored and marked; the app record still names the old version
            Assert.Equal(UpdateWorld.Packed.Changed.Count - 1, w.Written());
            // The app record must not move ahead while a file is missing, or the next run could
            // take the update for finished.
            Assert.NotEqual(UpdateSet.UpdateVersion, CachedAppVersion(w));
            Assert.False(w.SavedList()!.versionFiles.First(f => f.fileName == "Lua.txt").localVersion == 2);
            w.AssertConsistent();
            kept = w.KeepCache();
        }
        try
        {
            await using var w2 = await UpdateWorld.StartAsync(seedCache: kept);
            Assert.True(w2.BootCheckAndDownload());
            Assert.Equal(1, w2.Fetched());
            Assert.Equal(UpdateSet.UpdateVersion, CachedAppVersion(w2));
            w2.AssertConsistent();
        }
        finally { Directory.Delete(kept, true); }
    }

    [Fact]
    public async Task The_server_dying_mid_update_leaves_a_consistent_cache_and_the_next_run_fetches_the_rest()
    {
        string kept;
        int firstWritten;
        await using (var w = await UpdateWorld.StartAsync())
        {
            // Slows the server down so that the download is still under way when it is stopped; at
            // full speed all files might have arrived before.
            w.Server.BytesPerSecond = 200_000;
            Assert.True(w.Run(w.Help.InitLocalVersionData()));
            Assert.True(w.Run(w.Help.initRes()));
            w.Help.startUpdateAsset();
            // Waits for at least 20 stored files, so that the second run has something to keep as
            // well as something to fetch.
            Assert.True(w.F.Host.StepUntil(() => w.Written() >= 20, 5000, 30));
            await w.Server.DisposeAsync();
            Assert.False(w.DownloadEnds());
            Assert.Equal(UpdateAssetState.ERROR_DOWNLOAD, w.Help.resRemoteState);
            Assert.Empty(Directory.GetFiles(w.Cache, "*" + CacheFiles.TempSuffix));
            // Read only after the download has ended, since more files may land between the 20th
            // and the stop.
            firstWritten = w.Written();
            Assert.True(firstWritten < UpdateWorld.Packed.Changed.Count);
            w.F.Host.Step(1f / 30, 12); // the registry's save countdown
            w.AssertConsistent();
            kept = w.KeepCache();
        }
        try
        {
            await using var w2 = await UpdateWorld.StartAsync(seedCache: kept);
            Assert.True(w2.BootCheckAndDownload());
            // Written and fetched files must add up to the changed ones: with 23 stored out of 60,
            // the second run would fetch 37.
            Assert.Equal(UpdateWorld.Packed.Changed.Count - firstWritten, w2.Fetched());
            w2.AssertConsistent();
        }
        finally { Directory.Delete(kept, true); }
    }

    [Fact]
    public async Task A_version_list_naming_a_traversal_path_is_refused_and_nothing_is_written_outside_the_cache()
    {
        await using var w = await UpdateWorld.StartAsync();
        var rec = Listen(w);
        // The list is altered in memory and served as an override, so the packed files that other
        // tests share stay as they are.
        var list = ProtoBuf.Serializer.Deserialize<ResouceVersion>(File.OpenRead(Path.Combine(UpdateWorld.ServerDir, "ver/2/version.dat")));
        var evil = list.versionFiles.First(f => f.fileName == "Update/Blob_003.bytes");
        // Only the stored name gets the climbing prefix; the logical name stays valid, so the
        // refusal must come from the check on stored names.
        evil.fileMD5Name = "../../" + evil.fileMD5Name;
        w.Server.Overrides["/ver/2/version.dat"] = ResourcePacker.Serialize(list);
        // The full path where the file would land if the name were simply joined to the cache
        // folder.
        var outside = Path.GetFullPath(Path.Combine(w.Cache, evil.fileMD5Name));
        Assert.False(w.BootCheckAndDownload());
        Assert.False(File.Exists(outside));
        Assert.Equal(UpdateAssetState.ERROR_DOWNLOAD, w.Help.resRemoteState);
        Assert.Contains(w.F.Lines, l => l.StartsWith("refused stored file name \"../../"));
        Assert.Single(rec.Got, g => g.name == NoticeConst.OPEN_LOADING_TIP_PANEL);
        w.AssertConsistent();
    }
}
