/*
 * Runs the content downloaders against a local HTTP server and a real cache folder: `HttpDldFile`
 * for single files, `HttpPreDldFile` for a list in parallel, `LocalFileSave` for writing fetched
 * bytes, and `AssetVersion` for the record of what is still outdated. Each test starts a
 * `DownloaderWorld` with a number of listed files, begins a load, then steps frames until a
 * callback or a state shows the end. The outcome is read from three places: the server's request
 * log, the cache files named by MD5, and `IsAssetNeedUpdate`. The downloaders are reached through
 * static members, so the world must be started before they are used.
 */
using Engine;
using Facade;

namespace Client.Tests.HotUpdate;

public class DownloaderTests
{
    [Fact]
    public async Task Single_file_downloader_unlisted_current_and_fetched_files()
    {
        await using var w = await DownloaderWorld.StartAsync(2);
        var errors = new List<(string, string)>();
        HttpDldFile.Load("nope", null, (n, e) => errors.Add((n, e)));
        Assert.Equal([("nope", "FileVersion == null")], errors); // synchronously, nothing queued
        Assert.False(HttpDldFile.HasWaitWrite());

        var done = new List<string>();
        var current = w.Files[1];
        // The files are served as version 2, so a local version of 2 makes this one current: its
        // callback still runs, but nothing is fetched.
        current.localVersion = 2;
        HttpDldFile.Load(w.Files[0].fileName!, n => done.Add(n), (n, e) => errors.Add((n, e)));
        HttpDldFile.Load(current.fileName!, n => done.Add(n), (n, e) => errors.Add((n, e)));
        Assert.True(w.StepUntil(() => done.Count == 2));
        // The order matters: the current file needs no transfer, yet it is reported after the one
        // queued before it.
        Assert.Equal([w.Files[0].fileName!, current.fileName!], done);
        Assert.Single(errors);
        Assert.True(File.Exists(Path.Combine(w.Cache, w.Files[0].fileMD5Name!)));
        Assert.False(AssetVersion.instance.IsAssetNeedUpdate(w.Files[0].fileName!));
        Assert.Equal(["/ver/2/" + w.Files[0].fileMD5Name], w.Requests()); // the current file made no request
    }

    [Fact]
    public async Task Single_file_downloader_logs_the_address_it_fetches_also_for_a_base_ending_in_a_slash()
    {
        await using var w = await DownloaderWorld.StartAsync(1);
        HttpHelp.rootUrl = w.Server.BaseUrl; // ends in "/"
        var done = new List<string>();
        HttpDldFile.Load(w.Files[0].fileName!, n => done.Add(n), null);
        Assert.True(w.StepUntil(() => done.Count == 1));
        // `BaseUrl` already ends in a slash, so the path is appended without one. A doubled slash
        // would break both the log line and the request path compared below.
        var expected = w.Server.BaseUrl + "ver/2/" + w.Files[0].fileMD5Name;
        Assert.Contains("Download File : " + expected, w.F.Lines);
        Assert.Equal(["/ver/2/" + w.Files[0].fileMD5Name], w.Requests());
    }

    [Fact]
    public async Task Single_file_downloader_makes_four_attempts_the_last_two_queried_then_reports_the_mismatch()
    {
        await using var w = await DownloaderWorld.StartAsync(2);
        var f = w.Files[0];
        // Entered without a query, yet the later attempts that carry `?ver=` must get corrupt
        // bytes too, or the load would succeed on the third try.
        w.Server.Corrupt.Add("/ver/2/" + f.fileMD5Name);
        var got = new List<INotification>();
        var rec = new Recorder(NoticeConst.HTTP_DOWNLOAD_FILE_FAILED, got);
        // Registered before the load starts, so that the failure notice cannot be missed.
        AppFacade.instance!.RegisterMediator(rec);
        var errors = new List<(string, string)>();
        var done = new List<string>();
        HttpDldFile.Load(f.fileName!, n => done.Add(n), (n, e) => errors.Add((n, e)));
        // Queued behind the failing file: its completion shows that a file given up on does not
        // block the queue, and it marks the moment when the error must already have been reported.
        HttpDldFile.Load(w.Files[1].fileName!, n => done.Add(n), null);
        Assert.True(w.StepUntil(() => done.Count == 1));

        Assert.Equal([(f.fileName!, "File md5 not the same.")], errors);
        var reqs = w.Requests().Where(r => r.Contains(f.fileMD5Name!)).ToList();
        Assert.Equal(4, reqs.Count);
        // The two addresses are joined so that one check finds a query in either.
        Assert.DoesNotContain("?", reqs[0] + reqs[1]);
        Assert.All(reqs.Skip(2), r => Assert.Matches(@"\?ver=\d+$", r));
        // The notice body is an array in fixed order: file name, address without the query,
        // reason.
        Assert.Equal(new[] { f.fileName!, RemoteFile.Url(f), "File md5 not the same." }, (string[])Assert.Single(got).Body!);
        Assert.False(File.Exists(Path.Combine(w.Cache, f.fileMD5Name!)));
        Assert.Empty(Directory.GetFiles(w.Cache, "*_TMP"));
        // A failed file stays outdated, so a later load does not take it for present.
        Assert.True(AssetVersion.instance.IsAssetNeedUpdate(f.fileName!));
    }

    [Fact]
    public async Task A_file_already_in_the_cache_counts_as_downloaded_without_a_request()
    {
        await using var w = await DownloaderWorld.StartAsync(1);
        var f = w.Files[0];
        // Only the bytes are put in place; the version list still calls the file outdated. The
        // load must therefore find the copy on disk and then mark the list itself.
        File.Copy(Path.Combine(w.F.Root, "server", "ver", "2", f.fileMD5Name!), Path.Combine(w.Cache, f.fileMD5Name!));
        bool ok = false;
        HttpDldFile.Load(f.fileName!, _ => ok = true, null);
        Assert.True(w.StepUntil(() => ok));
        Assert.Empty(w.Requests());
        Assert.False(AssetVersion.instance.IsAssetNeedUpdate(f.fileName!));
    }

    [Fact]
    public async Task Parallel_downloader_runs_at_most_ten_and_completes_once_all_are_verified()
    {
        await using var w = await DownloaderWorld.StartAsync(30, 8192);
        // At this rate 8192 bytes take about 0.2 s, long enough for the frames to see the
        // downloads overlap.
        w.Server.BytesPerSecond = 40_000;
        int completed = 0, maxRunning = 0;
        var pre = HttpPreDldFile.instance;
        HttpPreDldFile.Load(w.Files, "", w.Files.Sum(f => (long)f.size), () => completed++);
        float lastProgress = 0;
        Assert.True(w.StepUntil(() =>
        {
            maxRunning = Math.Max(maxRunning, pre._loadingCount);
            // Progress may not fall from one frame to the next; the small margin only absorbs
            // float rounding.
            Assert.True(pre.downloadProgress >= lastProgress - 1e-6);
            lastProgress = pre.downloadProgress;
            return completed > 0;
        }, 6000));
        // Extra frames after the end, so that a completion callback raised twice would be counted.
        w.Step(3);
        Assert.Equal(1, completed);
        // Exactly ten, not merely at most ten: with 30 files the limit has to be reached as well
        // as kept.
        Assert.Equal(10, maxRunning);
        Assert.Equal(1f, pre.downloadProgress);
        Assert.All(w.Files, f => Assert.False(AssetVersion.instance.IsAssetNeedUpdate(f.fileName!)));
    }

    [Fact]
    public async Task Parallel_workers_fetch_the_whole_list_without_frames_and_the_main_thread_only_marks_their_ends()
    {
        await using var w = await DownloaderWorld.StartAsync(30, 4096);
        bool done = false;
        HttpPreDldFile.Load(w.Files, "", w.Files.Sum(f => (long)f.size), () => done = true);
        // no frame runs: each worker goes on with the next file by itself
        var limit = System.Diagnostics.Stopwatch.StartNew();
        while (w.Files.Any(f => !File.Exists(Path.Combine(w.Cache, f.fileMD5Name!))) && limit.Elapsed.TotalSeconds < 60) Thread.Sleep(5);
        Assert.All(w.Files, f => Assert.True(File.Exists(Path.Combine(w.Cache, f.fileMD5Name!))));
        // The bytes are all on disk, but the version list changes only on a stepped frame, so
        // every file still counts as outdated and the callback has not run.
        Assert.All(w.Files, f => Assert.True(AssetVersion.instance.IsAssetNeedUpdate(f.fileName!)));
        Assert.False(done);
        Assert.True(w.StepUntil(() => done));
        Assert.All(w.Files, f => Assert.False(AssetVersion.instance.IsAssetNeedUpdate(f.fileName!)));
        Assert.Equal(30, w.Requests().Count);
        Assert.Empty(Directory.GetFiles(w.Cache, "*_TMP"));
    }

    [Fact]
    public async Task Parallel_downloader_trusts_the_cache_only_where_the_bytes_match_and_lists_it_again_for_each_list()
    {
        await using var w = await DownloaderWorld.StartAsync(4);
        // `Served` and `Cached` give the path of the same MD5 name in the server's folder and in
        // the cache, so the two copies can be compared byte by byte.
        string Served(com.morvo.proto.FileVersion f) => Path.Combine(w.F.Root, "server", "ver", "2", f.fileMD5Name!);
        string Cached(com.morvo.proto.FileVersion f) => Path.Combine(w.Cache, f.fileMD5Name!);
        File.Copy(Served(w.Files[0]), Cached(w.Files[0]));                       // in place and sound
        File.WriteAllBytes(Cached(w.Files[1]), new byte[] { 1, 2, 3 });           // under its name, damaged
        File.WriteAllBytes(Cached(w.Files[2]) + CacheFiles.TempSuffix, new byte[100_000]); // a killed run's temporary
        int done = 0;
        HttpPreDldFile.Load(w.Files, "", w.Files.Sum(f => (long)f.size), () => done++);
        Assert.True(w.StepUntil(() => done == 1));
        // Four files less the sound one: the damaged copy, the one with only a temporary and the
        // absent one are each fetched once.
        Assert.Equal(3, w.Requests().Count);
        Assert.DoesNotContain(w.Requests(), r => r.Contains(w.Files[0].fileMD5Name!));
        Assert.All(w.Files, f => Assert.Equal(File.ReadAllBytes(Served(f)), File.ReadAllBytes(Cached(f))));
        Assert.Empty(Directory.GetFiles(w.Cache, "*" + CacheFiles.TempSuffix));

        // a file removed between two lists is fetched again: the second list does not reuse the first one's listing
        File.Delete(Cached(w.Files[3]));
        // The first three files are now sound in the cache, so this load adds a single request, 3
        // + 1 = 4, and it is the last in the log.
        HttpPreDldFile.Load(w.Files, "", w.Files.Sum(f => (long)f.size), () => done++);
        Assert.True(w.StepUntil(() => done == 2));
        Assert.Equal(4, w.Requests().Count);
        Assert.Contains(w.Files[3].fileMD5Name!, w.Requests()[^1]);
        Assert.True(File.Exists(Cached(w.Files[3])));
    }

    [Fact]
    public async Task While_the_parallel_download_runs_the_list_is_not_saved_per_burst()
    {
        await using var w = await DownloaderWorld.StartAsync(20, 8192);
        w.Server.BytesPerSecond = 40_000;
        bool done = false;
        HttpPreDldFile.Load(w.Files, "", w.Files.Sum(f => (long)f.size), () => done = true);
        var list = Path.Combine(w.Cache, "version.dat");
        // Ten written files give the list marks to save while the other ten are still to finish.
        Assert.True(w.StepUntil(() => w.F.Lines.Count(l => l.StartsWith("Write Server File")) >= 10));
        w.Step(15);
        // Guards the checks below: had the download ended already, a missing list file would say
        // nothing about holding the save back.
        Assert.False(done);
        Assert.False(File.Exists(list)); // marks wait: no fsync'd save per burst of finished files
        Assert.True(AssetVersion.instance.needSave);
        Assert.True(w.StepUntil(() => done));
        w.Step(11);
        Assert.False(AssetVersion.instance.holdSave);
        Assert.True(File.Exists(list)); // the countdown saves once the download ended
    }

    [Fact]
    public async Task A_save_of_the_list_takes_the_pending_marks_with_it_and_the_countdown_writes_nothing_more()
    {
        await using var w = await DownloaderWorld.StartAsync(2);
        var av = AssetVersion.instance;
        Assert.True(av.UpdateLocalMD5(w.Files[0].fileName!));
        Assert.True(av.needSave);
        av.SaveLocalVersionFile();
        // Longer than the save countdown, so a mark left pending by the explicit save would show
        // up as a second log line.
        w.Step(12);
        Assert.Single(w.F.Lines, l => l == "SaveLocalVersionFile");
        av.UpdateLocalMD5(w.Files[1].fileName!);
        w.Step(12); // a mark after the save: the countdown saves it
        Assert.Equal(2, w.F.Lines.Count(l => l == "SaveLocalVersionFile"));
    }

    [Fact]
    public async Task Parallel_downloader_totals_are_64_bit()
    {
        await using var w = await DownloaderWorld.StartAsync(1);
        // 5 GiB is 5,368,709,120, above the `int` maximum of 2,147,483,647; cut to 32 bits it
        // would become 1,073,741,824.
        long total = 5L * 1024 * 1024 * 1024;
        HttpPreDldFile.Load(w.Files, "", total, () => { });
        Assert.Equal(total, HttpPreDldFile.instance.maxLoadSize);
        Assert.True(w.StepUntil(() => !HttpPreDldFile.instance.Enabled));
        // One small file against 5 GiB must leave progress near zero: 0.001 of the total is
        // already about 5.4 million bytes.
        Assert.InRange(HttpPreDldFile.instance.downloadProgress, 0f, 0.001f);
    }

    [Fact]
    public async Task Network_loss_stops_running_files_and_puts_them_back_then_the_list_completes()
    {
        await using var w = await DownloaderWorld.StartAsync(12, 16384);
        w.Server.BytesPerSecond = 5_000; // seconds per file: still running under a loaded machine
        var reach = NetworkReachability.ReachableViaLocalAreaNetwork;
        // The delegate reads the captured variable, so assigning `reach` later switches the
        // network off and on for the running downloader.
        HttpPreDldFile.Reachability = () => reach;
        int completed = 0;
        HttpPreDldFile.Load(w.Files, "", w.Files.Sum(f => (long)f.size), () => completed++);
        var pre = HttpPreDldFile.instance;
        // Ten of the twelve files are running and two wait, so the loss hits both kinds.
        Assert.True(w.StepUntil(() => pre._loadingCount == 10), "running: " + pre._loadingCount);
        reach = NetworkReachability.NotReachable;
        w.Step(2);
        Assert.Equal(0, pre._loadingCount);
        Assert.True(pre._isStopLoading);
        w.Server.BytesPerSecond = 0;
        reach = NetworkReachability.ReachableViaLocalAreaNetwork;
        Assert.True(w.StepUntil(() => completed > 0, 6000), string.Join("\n", w.F.Lines.Where(l => l.Contains("HttpPreDldFile") || l.Contains("Write Server File"))));
        w.Step(3);
        // The interruption must neither lose the completion callback nor raise it a second time.
        Assert.Equal(1, completed);
        Assert.All(w.Files, f => Assert.True(File.Exists(Path.Combine(w.Cache, f.fileMD5Name!))));
    }

    [Fact]
    public async Task Background_writer_stores_checked_bytes_under_the_md5_name()
    {
        await using var w = await DownloaderWorld.StartAsync(2);
        var good = w.Files[0];
        var bad = w.Files[1];
        var r1 = WebRequest.Get(RemoteFile.Url(good)).Send();
        // Pushed below under the name of `bad`, so its digest cannot match the one listed for that
        // file.
        var r2 = WebRequest.Get(RemoteFile.Url(w.Files[0])).Send(); // bytes of another file
        Assert.True(w.StepUntil(() => r1.IsDone && r2.IsDone));
        var cached = Path.Combine(w.Cache, good.fileMD5Name!);
        File.WriteAllBytes(cached + CacheFiles.TempSuffix, new byte[100_000]); // a killed run's longer temporary
        LocalFileSave.Push(r1, good.fileName!);
        LocalFileSave.Push(r1, good.fileName!); // a second push of one key is ignored
        LocalFileSave.Push(r2, bad.fileName!);
        Assert.Equal(2, LocalFileSave.instance.list.Count);
        // Waits for the queue to empty and also for the current write to end, since the cache is
        // inspected right after.
        Assert.True(w.StepUntil(() => !LocalFileSave.HasWaitWrite() && LocalFileSave.instance.curWritePath == null));
        // Comparing whole contents also catches leftover bytes from the longer temporary at the
        // end of the file.
        Assert.Equal(File.ReadAllBytes(Path.Combine(w.F.Root, "server", "ver", "2", good.fileMD5Name!)), File.ReadAllBytes(cached));
        Assert.False(File.Exists(Path.Combine(w.Cache, bad.fileMD5Name!)));
        Assert.False(AssetVersion.instance.IsAssetNeedUpdate(good.fileName!));
        // Mismatched bytes are dropped without a mark, so the file remains due for download.
        Assert.True(AssetVersion.instance.IsAssetNeedUpdate(bad.fileName!));
        Assert.Contains(w.F.Lines, l => l == "LocalFileSave.allDone !!!!!!");
        Assert.Empty(Directory.GetFiles(w.Cache, "*_TMP"));
    }

    [Fact]
    public async Task Background_pass_fetches_every_outdated_file_one_at_a_time()
    {
        await using var w = await DownloaderWorld.StartAsync(5);
        bool busy = true;
        // A static hook that outlives the test, hence the reset in `finally`. The lambda reads the
        // local, so clearing `busy` releases the pass.
        AssetVersion.IsSceneBusy = () => busy;
        try
        {
            var av = AssetVersion.instance;
            av.DownloadStatusChange(true);
            Assert.Equal(5, av.downloadStartCount);
            // The share of outdated files left, measured against the count at the start: 5 of 5
            // gives 1, and 0 of 5 gives 0 at the end.
            Assert.Equal(1f, av.OldResPercent);
            w.Step(5);
            Assert.Empty(w.Requests()); // a scene switch holds the pass
            busy = false;
            Assert.True(w.StepUntil(() => AssetVersion.m_CurDownloads.Count == 0));
            Assert.Equal(0f, av.OldResPercent);
            Assert.Equal(5, w.Requests().Count);
            av.DownloadStatusChange(false);
            // Switching the pass off resets the start count to -1, which is distinct from a pass
            // that found 0 files.
            Assert.Equal(-1, av.downloadStartCount);
        }
        finally { AssetVersion.IsSceneBusy = () => false; }
    }

    /// <summary>
    /// Listens for the one notification name it is given and appends each notice to the caller's
    /// list, which the test then reads directly.
    /// </summary>
    sealed class Recorder(string name, List<INotification> got) : Mediator("dl-recorder")
    {
        public override IEnumerable<string> ListNotificationInterests() => [name];
        public override void HandleNotification(INotification n) => got.Add(n);
    }
}
