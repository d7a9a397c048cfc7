/*
 * Runs the built app as a child process against a throttled ResourceServer, kills it in the middle
 * of an update and starts it again on the same folders. WithRun supplies the server and a
 * temporary root, and Run starts clients and reads what they leave on disk: log, cache and
 * journal. The tests steer by polling the client's log and files, then check the cache with
 * CacheCheck and the later downloads through the server's request list.
 */
using System.Diagnostics;
using Tools.Packer;
using Tools.Servers;

namespace Client.Tests.HotUpdate;

/// <summary>The client as a child process, killed with SIGKILL during the update and started again.</summary>
public class CrashTests
{
    /// <summary>The built app next to this test build (same configuration), or null.</summary>
    static readonly string? AppDll = FindApp();

    /// <summary>
    /// Takes the configuration from this build's own path, then climbs to the folder that holds
    /// Game.sln. From tests/Client.Tests/bin/Debug/net10.0 the configuration is "Debug" and the
    /// result app/bin/Debug/net10.0/App.dll under that folder. Null when the solution or the app is
    /// not found.
    /// </summary>
    static string? FindApp()
    {
        var here = AppContext.BaseDirectory.TrimEnd('/');
        var config = Path.GetFileName(Path.GetDirectoryName(here)!); // bin/<config>/net10.0
        var dir = new DirectoryInfo(here);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Game.sln"))) dir = dir.Parent;
        var app = dir == null ? null : Path.Combine(dir.FullName, "app", "bin", config, "net10.0", "App.dll");
        return app != null && File.Exists(app) ? app : null;
    }

    /// <summary>
    /// Setting Skip in the constructor makes the runner report these tests as skipped, with the
    /// reason, instead of failing on a null AppDll.
    /// </summary>
    public sealed class AppFactAttribute : FactAttribute
    {
        public AppFactAttribute()
        {
            if (AppDll == null) Skip = "the app is not built next to the tests (dotnet build Game.sln): the crash tests were not run";
        }
    }

    /// <summary>
    /// Derives its paths from one root, so starting again on the same Run finds the cache, journal
    /// and package that the killed client left.
    /// </summary>
    sealed class Run(string root, string url)
    {
        public string Root => root;
        public string Persistent => Path.Combine(root, "persistent");
        public string Package => Path.Combine(root, "package");
        public string Cache => Path.Combine(Persistent, "Assets");
        public string LogPath => Path.Combine(Persistent, "log.txt");

        /// <summary>
        /// The frame count bounds the client's life: a large one outlasts the wait for a kill, a
        /// small one lets the client end by itself.
        /// </summary>
        public Process Start(int frames) => Process.Start(new ProcessStartInfo("dotnet",
            [AppDll!, "--headless", "--log-all", "--frames", frames.ToString(), "--resources", url, "--persistent", Persistent, "--package", Package, "--data", Path.Combine(root, "data")])
        {
            RedirectStandardOutput = true, RedirectStandardError = true,
        })!;

        public string[] Log()
        {
            try
            {
                // The client may still be writing, so the file is opened with sharing for writes
                // and deletion. Before the log exists the open throws an IOException and the
                // result is empty, which lets callers poll from the start.
                using var fs = new FileStream(LogPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
                return new StreamReader(fs).ReadToEnd().Split('\n');
            }
            catch (IOException) { return []; }
        }

        public int Count(string text) => Log().Count(l => l.Contains(text));

        public string Journal => Path.Combine(Cache, VerifiedJournal.FileName);

        /// <summary>Stored files in the cache (only verified files are moved in under their stored names).</summary>
        public HashSet<string> Stored() => Directory.Exists(Cache)
            ? Directory.GetFiles(Cache).Select(Path.GetFileName).Where(CacheFiles.IsStoredName).ToHashSet()!
            : new HashSet<string>();
    }

    /// <summary>
    /// Names of the resource files requested since index from, a request count taken earlier.
    /// "/res/ver/2/ABC.kbnd?ver=5" gives "ABC.kbnd"; reads of the version list are left out.
    /// </summary>
    static List<string> FetchedFiles(ResourceServer server, int from)
    {
        lock (server.Requests)
            return server.Requests.Skip(from).Where(r => r.StartsWith("/res/ver/") && !r.Contains("version.dat"))
                .Select(r => r.Split('?')[0].Split('/').Last()).ToList();
    }

    /// <summary>
    /// Polls about every 20 ms and returns false on timeout, so that the caller can fail with the
    /// client's log in the message.
    /// </summary>
    static bool WaitFor(Func<bool> cond, double seconds)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < seconds) { if (cond()) return true; Thread.Sleep(20); }
        return false;
    }

    /// <summary>The update's version in the app record the run's app packed for its resource server.</summary>
    static int ServedVersion(Run run)
    {
        var record = Path.Combine(run.Root, "data", "ResourceServer", "res", ResourcePacker.AppVersionFile);
        return VersionRecords.Parse<com.morvo.proto.AppVersion>(File.ReadAllBytes(record), "served app record")!.version;
    }

    /// <summary>A temporary root, the resource server the app packs into, and a run on it; the root goes afterwards.</summary>
    static async Task WithRun(Func<ResourceServer, Run, Task> body)
    {
        var root = Path.Combine(Path.GetTempPath(), "crash-test-" + Guid.NewGuid().ToString("N")[..8]);
        var serverRoot = Path.Combine(root, "data", "ResourceServer");
        // The folder has to exist before the server starts, and the server before the client,
        // which is given its address and packs into this same folder.
        Directory.CreateDirectory(serverRoot);
        try
        {
            await using var server = await ResourceServer.StartAsync(serverRoot);
            await body(server, new Run(root, server.BaseUrl + "res"));
        }
        finally
        {
            // A file still held by a dying client must not turn a passed test into a failure or
            // hide the real one.
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }

    [AppFact]
    public async Task Killed_during_the_update_the_cache_stays_consistent_and_the_next_run_completes()
    {
        await WithRun(async (server, run) =>
        {
            server.BytesPerSecond = 6000; // a file takes about a second
            // A fixed seed gives the same series of delays in each test run.
            var rng = new Random(7);
            int kills = 0;
            // verified files survive a kill, so the update may end before the third kill: completed, or (killed after
            // its last file moved in) found with nothing left to fetch by the next run's check
            bool Ended() => run.Count(">>>下载完完成") > 0 || run.Count("initRes Step 11") > 0;
            for (int i = 0; i < 3 && !Ended(); i++)
            {
                // Counted before the start, so that the wait below is for a file beyond those
                // already logged.
                int before = run.Count("Write Server File ");
                using var p = run.Start(3000);
                // kill once a file more has moved into place, a little later each time (mid-file, mid-save)
                bool moved = WaitFor(() => run.Count("Write Server File ") > before || Ended() || p.HasExited, 60);
                Thread.Sleep(rng.Next(0, 400));
                if (!p.HasExited) { p.Kill(); kills++; }
                p.WaitForExit(10_000);
                // The wait also succeeds when the update ended or the client exited, so what fails
                // here is a timeout of 60 seconds.
                Assert.True(moved, "no file arrived: " + string.Join("\n", run.Log().TakeLast(20)));
                CacheCheck.AssertConsistent(run.Cache, run.Package);
            }
            // At least one kill must have hit a living client, or the test would have proved
            // nothing.
            Assert.True(kills >= 1);
            server.BytesPerSecond = 0;
            using (var last = run.Start(90))
            {
                Assert.True(last.WaitForExit(60_000), "the last run did not end");
            }
            // Either the download finished in some run, or a check found nothing left to fetch;
            // both are valid ends after a kill.
            Assert.True(run.Count(">>>下载完完成") >= 1 || run.Count("initRes Step 11") >= 1, string.Join("\n", run.Log().TakeLast(30)));
            var saved = CacheCheck.SavedList(run.Cache)!;
            Assert.Equal(ServedVersion(run), saved.version);
            Assert.All(saved.versionFiles, e => Assert.Equal(e.version, e.localVersion));
            CacheCheck.AssertConsistent(run.Cache, run.Package);
        });
    }

    [AppFact]
    public async Task Killed_right_after_a_file_is_verified_the_next_run_fetches_only_what_was_in_flight()
    {
        await WithRun(async (server, run) =>
        {
            server.BytesPerSecond = 20_000; // the update takes a few seconds, well inside one list-save interval
            HashSet<string> verified;
            using (var p = run.Start(3000))
            {
                // && binds tighter than ||, so an early exit of the client ends the wait as well.
                // The assert after the kill then asks for the journal file itself.
                bool journaled = WaitFor(() => File.Exists(run.Journal) && new FileInfo(run.Journal).Length > 0 || p.HasExited, 60);
                p.Kill(); // SIGKILL
                p.WaitForExit(10_000);
                Assert.True(journaled && File.Exists(run.Journal), "no file was verified: " + string.Join("\n", run.Log().TakeLast(20)));
                // Read after the process has ended, so no further file can move in and the set is
                // final.
                verified = run.Stored();
            }
            Assert.NotEmpty(verified);
            var savedAtKill = CacheCheck.SavedList(run.Cache)!;
            Assert.Contains(savedAtKill.versionFiles, e => verified.Contains(e.fileMD5Name!) && e.localVersion != e.version); // only the journal knows
            CacheCheck.AssertConsistent(run.Cache, run.Package);

            server.BytesPerSecond = 0;
            int from;
            // Marks where the next run's requests begin in the server's list.
            lock (server.Requests) from = server.Requests.Count;
            using (var next = run.Start(90))
                Assert.True(next.WaitForExit(60_000), "the next run did not end");
            var fetched = FetchedFiles(server, from);
            Assert.NotEmpty(fetched);
            // None of the files verified before the kill may be fetched again, although the saved
            // list did not know them as current.
            Assert.Empty(fetched.Intersect(verified));
            Assert.True(run.Count(">>>下载完完成") >= 1, string.Join("\n", run.Log().TakeLast(30)));
            var saved = CacheCheck.SavedList(run.Cache)!;
            Assert.All(saved.versionFiles, e => Assert.Equal(e.version, e.localVersion));
            // The journal covers files verified since the last save; once the list holds them it
            // has no more to add.
            Assert.False(File.Exists(run.Journal), "the save of the list folds the journal in");
            CacheCheck.AssertConsistent(run.Cache, run.Package);
        });
    }

    /// <summary>The short kill campaign (the benchmark "kill-campaign" runs 200 kill points).</summary>
    [AppFact]
    public void A_short_kill_campaign_over_a_40_file_update_leaves_a_clean_cache_and_every_next_boot_logs_in()
    {
        var root = Path.Combine(Path.GetTempPath(), "kill-campaign-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            // Runs two kill points on one worker. On failure the message carries the campaign's
            // summary and its list of problems.
            var c = Tools.KillCampaign.Run(new Tools.KillCampaign.Options(AppDll!, root, Kills: 2, Workers: 1));
            Assert.True(c.Clean, c + "\n" + string.Join("\n", c.Problems));
        }
        finally
        {
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }
}
