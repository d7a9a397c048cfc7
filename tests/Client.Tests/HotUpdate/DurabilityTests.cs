/*
 * Checks the order in which an update reaches the disk: file contents, then the move into place,
 * then the version list, then the app record. Three tests swap the static CacheSync.ToDisk through
 * WithFlush to record, fail or delay the flush, and read the other events from log lines. The last
 * one rewinds the app record by hand instead. Where a second run is needed, the cache of the first
 * is kept in a folder that seeds a new UpdateWorld and is deleted at the end.
 */
using com.morvo.proto;
using Engine;
using Facade;
using Tools.Packer;

namespace Client.Tests.HotUpdate;

/// <summary>Every downloaded file is on the disk before it moves into place, and before a saved list names it.</summary>
public class DurabilityTests
{
    /// <summary>
    /// Keeps the bodies of download-failure notifications in order of arrival; it hears only those
    /// sent after it is registered with AppFacade.
    /// </summary>
    sealed class Recorder() : Mediator("flush-recorder")
    {
        public readonly List<object?> Failed = new();
        public override IEnumerable<string> ListNotificationInterests() => [NoticeConst.HTTP_DOWNLOAD_FILE_FAILED];
        public override void HandleNotification(INotification n) => Failed.Add(n.Body);
    }

    /// <summary>Runs <paramref name="body"/> with the disk flush replaced by <paramref name="toDisk"/> (given the real one).</summary>
    static async Task WithFlush(Func<Action<FileStream>, Action<FileStream>> toDisk, Func<Task> body)
    {
        // The flush delegate is static, so the replacement acts on the whole process until the
        // finally block puts the real one back, also when the body throws.
        var real = CacheSync.ToDisk;
        CacheSync.ToDisk = toDisk(real);
        try { await body(); }
        finally { CacheSync.ToDisk = real; }
    }

    [Fact]
    public async Task Each_file_is_flushed_before_it_moves_into_place_and_the_list_is_saved_after_every_flush()
    {
        var events = new List<string>();
        await WithFlush(real => fs =>
        {
            // The real flush comes first, so a "flushed" entry means the flush has returned and
            // not just begun. The lock is there because flushes and log messages may arrive on
            // different threads.
            real(fs);
            lock (events) events.Add("flushed " + Path.GetFileName(fs.Name));
        }, async () =>
        {
            await using var w = await UpdateWorld.StartAsync();
            Action<LogLevel, string, string> hook = (_, m, _) =>
            {
                // The text after " to " is the target path, and its file name is the stored name.
                // A changed wording of this log line would leave no "in place" entries and fail
                // the count below.
                if (m.StartsWith("Write Server File ", StringComparison.Ordinal)) lock (events) events.Add("in place " + Path.GetFileName(m.Split(" to ")[1]));
                if (m.StartsWith("SaveLocalVersionFile success", StringComparison.Ordinal)) lock (events) events.Add("list saved");
            };
            Log.MessageReceived += hook;
            try { Assert.True(w.BootCheckAndDownload()); }
            finally { Log.MessageReceived -= hook; }
            List<string> seen;
            lock (events) seen = events.ToList();
            var placed = seen.Where(e => e.StartsWith("in place ", StringComparison.Ordinal)).Select(e => e["in place ".Length..]).ToList();
            // Without this count the loop below would pass on an empty list of placed files.
            Assert.Equal(UpdateWorld.Packed.Changed.Count, placed.Count);
            // The list may be saved several times during a download, so only the last save has to
            // come after all the flushes.
            int lastSave = seen.LastIndexOf("list saved");
            foreach (var name in placed)
            {
                // The flush runs on the temporary file, so its event carries the suffix while the
                // move is logged under the final name. IndexOf gives -1 for a missing event, which
                // the first half of the next check catches.
                int flushed = seen.IndexOf("flushed " + name + CacheFiles.TempSuffix);
                Assert.True(flushed >= 0 && flushed < seen.IndexOf("in place " + name), name + " moved into place before it was flushed");
                Assert.True(flushed < lastSave, name + " flushed after the list that names it was saved");
            }
            Assert.All(w.SavedList()!.versionFiles, e => Assert.Equal(e.version, e.localVersion));
            w.AssertConsistent();
        });
    }

    [Fact]
    public async Task A_file_whose_flush_fails_is_neither_stored_nor_listed_and_the_next_run_fetches_only_it()
    {
        var bad = UpdateWorld.Packed.Changed.First(f => f.fileName == "Lua.txt");
        string kept = "";
        await WithFlush(real => fs =>
        {
            // The stream is open on the temporary name, which is the stored name plus a suffix, so
            // the match is on the start of the name. Other files still get the real flush.
            if (Path.GetFileName(fs.Name).StartsWith(bad.fileMD5Name!, StringComparison.Ordinal)) throw new IOException("Input/output error");
            real(fs);
        }, async () =>
        {
            await using var w = await UpdateWorld.StartAsync();
            var rec = new Recorder();
            AppFacade.instance!.RegisterMediator(rec);
            Assert.False(w.BootCheckAndDownload());

            Assert.Equal(UpdateAssetState.ERROR_DOWNLOAD, w.Help.resRemoteState);
            // The body is an array with the logical name at index 0 and the reason at index 2; the
            // reason must carry the text of the IOException thrown above.
            var body = (string[])Assert.Single(rec.Failed)!;
            Assert.Equal("Lua.txt", body[0]);
            Assert.StartsWith("cannot flush ", body[2]);
            Assert.Contains("Input/output error", body[2]);
            Assert.False(File.Exists(Path.Combine(w.Cache, bad.fileMD5Name!)));
            Assert.Empty(Directory.GetFiles(w.Cache, "*" + CacheFiles.TempSuffix));
            var listed = w.SavedList()!.versionFiles.First(f => f.fileName == "Lua.txt");
            // An entry whose localVersion differs from its version counts as not yet fetched,
            // which is what makes the next run ask for this file again.
            Assert.NotEqual(listed.version, listed.localVersion);
            Assert.Equal(UpdateWorld.Packed.Changed.Count - 1, w.Written());
            w.AssertConsistent();
            // The kept folder has to outlive this world, because the second run is seeded from it;
            // the finally block below deletes it.
            kept = w.KeepCache();
        });
        try
        {
            await using var w2 = await UpdateWorld.StartAsync(seedCache: kept);
            Assert.True(w2.BootCheckAndDownload());
            Assert.Equal(1, w2.Fetched());
            w2.AssertConsistent();
        }
        finally { Directory.Delete(kept, true); }
    }

    [Fact]
    public async Task A_list_save_waits_for_a_flush_still_running_from_before()
    {
        var events = new List<string>();
        using var release = new ManualResetEventSlim();
        await WithFlush(real => fs =>
        {
            // Holds the flush open until the test releases it. The 30 second limit lets a broken
            // test end instead of hanging.
            release.Wait(TimeSpan.FromSeconds(30));
            real(fs);
            lock (events) events.Add("flushed");
        }, async () =>
        {
            await using var w = await DownloaderWorld.StartAsync(2);
            var av = AssetVersion.instance;
            foreach (var f in w.Files)
            {
                File.WriteAllBytes(Path.Combine(w.Cache, f.fileMD5Name!), new byte[16]);
                Assert.True(av.UpdateLocalMD5(f.fileName!)); // a writer that leaves the flush to the save
            }
            // Started but not awaited: both files are now taken up by this flush, which stands at
            // the gate, so the save below finds no new work of its own.
            var running = av.FlushFiles();
            Action<LogLevel, string, string> hook = (_, m, _) =>
            {
                if (m.StartsWith("SaveLocalVersionFile success", StringComparison.Ordinal)) lock (events) events.Add("list saved");
            };
            Log.MessageReceived += hook;
            // The save blocks this thread, so the gate must be opened from another task. The delay
            // gives a save that doesn't wait time to log its success first, which the order check
            // would then show.
            _ = Task.Run(async () => { await Task.Delay(200); release.Set(); });
            try { av.SaveLocalVersionFile(); } // nothing left unflushed: it waits for the flush already under way
            finally { Log.MessageReceived -= hook; }
            Assert.True(running.IsCompleted);
            // Two files give two "flushed" entries, and the save may come only after both.
            lock (events) Assert.Equal(["flushed", "flushed", "list saved"], events);
        });
    }

    /// <summary>
    /// The list and the app record reach the disk in one round, the record moved into place after the list: a power
    /// cut between the two moves leaves the new list beside the record from before the update. That state loads:
    /// the next run fetches nothing again and saves the new record.
    /// </summary>
    [Fact]
    public async Task Cut_off_between_the_list_and_the_app_record_the_next_run_fetches_nothing_and_saves_the_record()
    {
        string kept;
        await using (var w = await UpdateWorld.StartAsync())
        {
            // The steps run one by one here, instead of through BootCheckAndDownload, so that the
            // app record can be read after the check and before the download replaces it.
            Assert.True(w.Run(w.Help.InitLocalVersionData()));
            Assert.True(w.Run(w.Help.initRes()));
            var recordPath = Path.Combine(w.Cache, UpdateAssetHelp.versionDataFileName);
            // Null stands for no record at all; the rewind below then deletes the file instead of
            // writing old bytes back.
            byte[]? before = File.Exists(recordPath) ? File.ReadAllBytes(recordPath) : null;
            w.Help.startUpdateAsset();
            Assert.True(w.DownloadEnds());
            // Both the record and the list must be new on the disk before the rewind, or the state
            // built below would not be the one between the two moves.
            Assert.Equal(UpdateSet.UpdateVersion, VersionRecords.Parse<AppVersion>(File.ReadAllBytes(recordPath), "record")!.version);
            Assert.Empty(Directory.GetFiles(w.Cache, "*.tmp"));
            Assert.Equal(UpdateSet.UpdateVersion, w.SavedList()!.version);
            // the disk as the cut left it: the record's move into place never landed
            if (before == null) File.Delete(recordPath);
            else File.WriteAllBytes(recordPath, before);
            kept = w.KeepCache();
        }
        try
        {
            await using var w2 = await UpdateWorld.StartAsync(seedCache: kept);
            // False here does not mean failure: the state is not ERROR_DOWNLOAD, and the size and
            // fetch count are zero because the list already marks the files as current.
            Assert.False(w2.BootCheckAndDownload());
            Assert.NotEqual(UpdateAssetState.ERROR_DOWNLOAD, w2.Help.resRemoteState);
            Assert.Equal(0, w2.Help.totleSize);
            Assert.Equal(0, w2.Fetched());
            var record = Path.Combine(w2.Cache, UpdateAssetHelp.versionDataFileName);
            // The record may be saved some frames after the check returns, so the host is stepped
            // until a record with the new version can be read.
            Assert.True(w2.F.Host.StepUntil(() => File.Exists(record) && VersionRecords.Parse<AppVersion>(File.ReadAllBytes(record), "record")?.version == UpdateSet.UpdateVersion, 600, 20),
                "the next run did not save the new app record");
            Assert.All(w2.SavedList()!.versionFiles, e => Assert.Equal(e.version, e.localVersion));
            w2.AssertConsistent();
        }
        finally { Directory.Delete(kept, true); }
    }
}
