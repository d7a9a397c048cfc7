using Engine;

namespace Client.Tests.HotUpdate;

/// <summary>
/// Where a downloaded file's write-out only begins before its move into place, the list's save waits for it: a
/// file whose bytes then fail to reach the disk is deleted, no list naming it is saved, the update ends in the error
/// prompt instead of completing, and the next run fetches the file.
/// </summary>
public class SettleTests
{
    [Fact]
    public async Task A_file_whose_bytes_fail_to_reach_the_disk_after_its_move_is_deleted_unlisted_fails_the_update_and_is_fetched_again()
    {
        if (!CacheSync.Defers) return; // every file is flushed fully before its move there
        var bad = UpdateWorld.Packed.Changed.First(f => f.fileName == "Lua.txt");
        var real = CacheSync.AwaitDisk;
        var waited = new List<string>();
        CacheSync.AwaitDisk = fs =>
        {
            lock (waited) waited.Add(Path.GetFileName(fs.Name));
            if (Path.GetFileName(fs.Name).StartsWith(bad.fileMD5Name!, StringComparison.Ordinal)) throw new IOException("Input/output error");
            real(fs);
        };
        string kept;
        try
        {
            await using var w = await UpdateWorld.StartAsync();
            w.F.Expect("cannot flush ");
            w.F.Expect("SaveLocalVersionFile failed");
            // the file is found gone either before the list's save or by the check after the save that deleted it
            w.F.Expect("update not done: missing or damaged in the cache: Lua.txt");
            Assert.True(w.Run(w.Help.InitLocalVersionData()));
            Assert.True(w.Run(w.Help.initRes()));
            w.Help.startUpdateAsset();
            Assert.True(w.F.Host.StepUntil(() => w.Completed || w.Help.resRemoteState == UpdateAssetState.ERROR_DOWNLOAD, 6000, 30), "the update neither completed nor failed");
            // not complete: the error prompt names the file, and its retry fetches it again
            Assert.False(w.Completed);
            Assert.Contains("Lua.txt", w.Help.FailureText());
            lock (waited) Assert.Equal(UpdateWorld.Packed.Changed.Count, waited.Count(n => n.EndsWith(CacheFiles.TempSuffix, StringComparison.Ordinal)));
            Assert.False(File.Exists(Path.Combine(w.Cache, bad.fileMD5Name!)));
            // no list on the disk names it as stored
            var listed = w.SavedList()!.versionFiles.First(f => f.fileName == "Lua.txt");
            Assert.NotEqual(listed.version, listed.localVersion);
            lock (w.F.Lines) Assert.Contains(w.F.Lines, l => l.StartsWith("SaveLocalVersionFile failed", StringComparison.Ordinal) && l.Contains("Input/output error"));
            w.AssertConsistent();
            kept = w.KeepCache();
        }
        finally { CacheSync.AwaitDisk = real; }
        try
        {
            await using var w2 = await UpdateWorld.StartAsync(seedCache: kept);
            Assert.True(w2.BootCheckAndDownload());
            Assert.Equal(1, w2.Fetched());
            Assert.All(w2.SavedList()!.versionFiles, e => Assert.Equal(e.version, e.localVersion));
            w2.AssertConsistent();
        }
        finally { Directory.Delete(kept, true); }
    }
}
