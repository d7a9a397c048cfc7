using Engine;

namespace Client.Tests.HotUpdate;

/// <summary>
/// Where a downloaded file's write-out only begins before its move into place, the list's save waits for it: a
/// file whose bytes then fail to reach the disk is deleted, no list naming it is saved, and the next run fetches it.
/// </summary>
public class SettleTests
{
    [Fact]
    public async Task A_file_whose_bytes_fail_to_reach_the_disk_after_its_move_is_deleted_unlisted_and_fetched_again()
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
            w.BootCheckAndDownload();
            lock (waited) Assert.Equal(UpdateWorld.Packed.Changed.Count, waited.Count(n => n.EndsWith(CacheFiles.TempSuffix, StringComparison.Ordinal)));
            Assert.False(File.Exists(Path.Combine(w.Cache, bad.fileMD5Name!)));
            // the save that would have named it did not land: the list on the disk keeps the file outdated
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
