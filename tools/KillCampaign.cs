/*
 * Measures how a client's resource update survives being killed at random moments. Run starts a
 * throttled local server, Prepare packs an update and times an undisturbed run, and worker tasks
 * then share a list of kill delays. For each delay, Episode starts a client in its own folder,
 * kills it, inspects the cache, boots it again and compares what was fetched with what was already
 * there. The client is watched only through its log and cache files. Prepare must finish before
 * the workers start, because they read the server address, file tables and time window it leaves
 * in fields.
 */
using System.Diagnostics;
using System.Security.Cryptography;
using com.morvo.proto;
using Tools.Packer;
using Tools.Servers;

namespace Tools;

/// <summary>
/// Kills the built client (a child process, SIGKILL) at spread moments of a hot update, boots it again, and checks
/// the download cache each time: no corrupted, missing or stray file, every next boot logs in, and no file verified
/// before a kill is fetched again. Run by hand through the benchmarks; the tests run a short campaign.
/// </summary>
public sealed class KillCampaign
{
    /// <summary>
    /// Workers is the number of clients run side by side, and Seed fixes the random fractions from
    /// which kill delays are made. At full rate a 32 KB file at 96 KB/s takes about a third of a
    /// second, long enough for a kill to land inside it. With Calibrate off, the first run is the
    /// one measured, including the time the app spends packing its package.
    /// </summary>
    public sealed record Options(string AppDll, string Root, int Kills = 200, int UpdateFiles = 40, int FileSize = 32 * 1024,
        int Workers = 4, long BytesPerSecond = 96 * 1024, int Seed = 7, bool Calibrate = true);

    /// <summary>
    /// Totals over all episodes. The workers share one instance, so Episode adds its results under
    /// a lock on it.
    /// </summary>
    public sealed class Counts
    {
        public int Kills, NextBootsCompleted, Corrupted, Missing, Stray, VerifiedFetchedAgain, InFlightAtKill, OverInFlight;
        public long BytesFetchedAgain, InFlightBytes, BytesAfterKills;
        public readonly List<string> Problems = new();

        /// <summary>
        /// A campaign without kills is not clean. Files in flight and byte totals are left out,
        /// since a partly downloaded file may rightly be fetched again; only exceeding that
        /// allowance counts, through OverInFlight.
        /// </summary>
        public bool Clean => Kills > 0 && NextBootsCompleted == Kills && Corrupted == 0 && Missing == 0 && Stray == 0
                             && VerifiedFetchedAgain == 0 && OverInFlight == 0;

        public override string ToString() =>
            $"{Kills} kills: next boots completed {NextBootsCompleted}, corrupted {Corrupted}, missing {Missing}, stray {Stray}; " +
            $"verified files fetched again {VerifiedFetchedAgain}; files in flight at the kills {InFlightAtKill} ({InFlightBytes / 1024.0:0} KB), " +
            $"fetched again {BytesFetchedAgain / 1024.0:0} KB, kills whose re-fetch exceeded what was in flight {OverInFlight}; " +
            $"fetched after the kills {BytesAfterKills / 1048576.0:0.0} MB";

    /// <summary>The window of a run in which files download (seconds from the process start), as measured.</summary>
    public (double from, double to) DownloadWindow;
    }

    /// <summary>
    /// These texts are searched for in the client's log and must match its wording exactly. If the
    /// login text changes, each wait ends in failure; if the write text changes, no fetched file is
    /// seen and the re-fetch counts stay at zero.
    /// </summary>
    const string LoggedIn = "Login answer: returnCode=0";
    const string Written = "Write Server File ";

    readonly Options o;
    readonly Counts counts = new();
    ResourceServer server = null!;
    string url = "";
    /// <summary>
    /// Keyed by stored file name, so names found in the cache or log can be turned into sizes.
    /// Filled by Prepare and only read afterwards, which lets the workers use it without a lock.
    /// </summary>
    Dictionary<string, FileVersion> update = new();
    HashSet<string> shippedNames = new();
    /// <summary>
    /// Seconds from process start. The one measured run in Prepare replaces these values before any
    /// delay is drawn.
    /// </summary>
    double fullRunSeconds = 6, downloadFrom = 1, downloadTo = 4;

    public KillCampaign(Options options) => o = options;

    public static Counts Run(Options options, Action<string>? progress = null) =>
        new KillCampaign(options).RunAsync(progress).GetAwaiter().GetResult();

    /// <summary>
    /// The server starts first because its address goes into the packed options and each client's
    /// arguments. It is disposed even when preparation or an episode throws.
    /// </summary>
    async Task<Counts> RunAsync(Action<string>? progress)
    {
        Directory.CreateDirectory(o.Root);
        server = await ResourceServer.StartAsync(Path.Combine(o.Root, "srv"));
        server.BytesPerSecond = o.BytesPerSecond; // each file takes a while: kills land mid-file as well as between files
        try
        {
            url = server.BaseUrl + "res";
            Prepare();
            counts.DownloadWindow = (downloadFrom, downloadTo);
            // Delays are all drawn here, on one thread: Random is not safe to share between
            // workers, and this way the draw does not depend on which worker runs first. With a
            // window of 1 to 4 s, a draw of 0.5 gives a kill at 2.5 s; indexes 3, 7, 11 and so on
            // use the whole run instead.
            var rng = new Random(o.Seed);
            // three kills in four land while files download, the rest anywhere from boot to login
            var delays = Enumerable.Range(0, o.Kills).Select(k => k % 4 != 3
                ? downloadFrom + rng.NextDouble() * (downloadTo - downloadFrom)
                : 0.3 + rng.NextDouble() * fullRunSeconds).ToList();
            int next = 0;
            var workers = Enumerable.Range(0, Math.Max(1, o.Workers)).Select(w => Task.Run(() =>
            {
                while (true)
                {
                    // The atomic increment hands each index to one worker, so no delay is run
                    // twice or skipped while the workers last.
                    int i = Interlocked.Increment(ref next) - 1;
                    if (i >= delays.Count) return;
                    Episode(i, delays[i]);
                    // Progress follows the index, not the number finished, so with several workers
                    // the messages can come out of order and on different threads.
                    if ((i + 1) % 10 == 0) progress?.Invoke($"  {i + 1} of {delays.Count} kill points");
                }
            })).ToArray();
            await Task.WhenAll(workers);
            return counts;
        }
        finally
        {
            await server.DisposeAsync();
        }
    }

    /// <summary>The update of <see cref="Options.UpdateFiles"/> files on the server; the app packs its package once.</summary>
    void Prepare()
    {
        var samples = SamplePack.SamplesDir ?? throw new InvalidOperationException("sample content not found");
        var options = new PackOptions { Scramble = Client.GameVersion.isAssetBundleEncrypt, RemoteResUrl = url };
        var scratch = Path.Combine(o.Root, "scratch");
        // A trial pack without extra files shows how many files the samples change by themselves.
        // If that is 3 and 40 are asked for, the real pack adds 37; if the samples already change
        // more than asked, none are added.
        int changedWithoutExtras = UpdateSet.Pack(samples, Path.Combine(scratch, "s"), Path.Combine(scratch, "p"), options, 0).Changed.Count;
        var set = UpdateSet.Pack(samples, Path.Combine(o.Root, "srv", "res"), Path.Combine(scratch, "package"), options,
            Math.Max(0, o.UpdateFiles - changedWithoutExtras), o.FileSize);
        update = set.Changed.ToDictionary(f => f.fileMD5Name!);
        shippedNames = set.Shipped.Select(f => f.fileMD5Name).ToHashSet();
        // the first run packs the application package; a second full run without a kill measures a boot
        FullRun(Path.Combine(o.Root, "warm0"), measure: !o.Calibrate);
        if (o.Calibrate) FullRun(Path.Combine(o.Root, "warm1"), measure: true);
        // The client builds its own package during the first run. Its version file must equal the
        // campaign's byte for byte, otherwise shippedNames would not describe what the client
        // ships and Check would misjudge missing files.
        var packaged = File.ReadAllBytes(Path.Combine(o.Root, "package", ResourcePacker.VersionFile));
        if (!packaged.AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(scratch, "package", ResourcePacker.VersionFile))))
            throw new InvalidOperationException("the app packed another shipped set than the campaign's server holds");
    }

    /// <summary>
    /// Runs a client in a fresh folder until it logs in, and throws with the log's end if it does
    /// not within 180 s. The folder goes afterwards, while the package and data folders under Root
    /// stay for later runs.
    /// </summary>
    void FullRun(string persistent, bool measure)
    {
        var sw = Stopwatch.StartNew();
        var started = DateTime.Now;
        using (var p = Start(persistent))
        {
            bool loggedIn = WaitForLine(persistent, LoggedIn, 0, 180, p);
            Stop(p);
            if (!loggedIn) throw new InvalidOperationException("the client did not log in: " + Tail(persistent));
        }
        if (measure)
        {
            // Capped at 20 s so that one slow run does not stretch the kill delays.
            fullRunSeconds = Math.Min(20, sw.Elapsed.TotalSeconds);
            // the download's window in a run, from the log's time stamps
            var lines = Lines(persistent);
            // Seconds from start to the first line holding the text that also begins with a
            // readable 23-character time stamp, or null when there is none.
            double? At(string text) => lines.Where(l => l.Contains(text)).Select(l =>
                DateTime.TryParseExact(l.Length >= 23 ? l[..23] : "", "yyyy-MM-dd HH:mm:ss.fff", null, System.Globalization.DateTimeStyles.None, out var t)
                    ? (t - started).TotalSeconds : (double?)null).FirstOrDefault(t => t != null);
            // The window opens no earlier than 0.3 s and closes 0.2 s after the download's end, so
            // kills also land just past it. If either mark is missing or they are out of order,
            // the whole run serves as the window.
            if (At("needUpdate : true") is { } from && At(">>>下载完完成") is { } to && to > from)
                (downloadFrom, downloadTo) = (Math.Max(0.3, from), to + 0.2);
            else (downloadFrom, downloadTo) = (0.3, fullRunSeconds);
        }
        Directory.Delete(persistent, true);
    }

    /// <summary>
    /// One kill and the boot after it, in a folder no other episode uses. Results are added only at
    /// the end, so an episode that throws adds nothing.
    /// </summary>
    void Episode(int i, double delay)
    {
        var persistent = Path.Combine(o.Root, "ep" + i);
        try
        {
            using (var p = Start(persistent))
            {
                // The wait doubles as the timer: 1.25 s becomes 1250 ms, and it returns early if
                // the client ends by itself. The second wait lets the process go before its files
                // are read.
                p.WaitForExit((int)(delay * 1000));
                if (!p.HasExited) p.Kill(); // SIGKILL
                p.WaitForExit(10_000);
            }
            var cache = Path.Combine(persistent, "Assets");
            // Both sets must be taken before the next boot changes the cache. Verified files are
            // those whose content matches the digest in their name; in-flight ones are temporary
            // files, listed under their final names.
            var verified = Stored(cache).Where(n => Digest(Path.Combine(cache, n)) == Client.AssetVersion.GetRealMd5(n)).ToHashSet();
            var inFlight = Directory.Exists(cache)
                ? Directory.GetFiles(cache, "*" + Client.CacheFiles.TempSuffix).Select(f => Path.GetFileName(f)[..^Client.CacheFiles.TempSuffix.Length]).ToHashSet()
                : new HashSet<string>();
            var after = Check(i, "after the kill", cache, afterKill: true);

            // Log lines up to here belong to the killed run. The login wait and the fetch list
            // skip them, or the first run's output would count for the second.
            int from = Lines(persistent).Length;
            bool completed;
            using (var p = Start(persistent))
            {
                completed = WaitForLine(persistent, LoggedIn, from, 120, p);
                Stop(p);
            }
            // Takes the file name from the path after the last " to " in the line, so "... to
            // /x/Assets/b" gives "b". It stays a list, so a file written twice is counted twice.
            var fetched = Lines(persistent).Skip(from).Where(l => l.Contains(Written))
                .Select(l => Path.GetFileName(l[(l.LastIndexOf(" to ", StringComparison.Ordinal) + 4)..].Trim())).ToList();
            var again = fetched.Where(verified.Contains).ToList();
            // In-flight files count at their full size, not the size of the partial file. With two
            // 32 KB files in flight 64 KB may be fetched again; one verified file of that size on
            // top makes 96 KB and counts as over. Names outside the update count as 0.
            long againBytes = fetched.Where(n => inFlight.Contains(n) || verified.Contains(n)).Sum(n => (long)(update.GetValueOrDefault(n)?.size ?? 0));
            long inFlightBytes = inFlight.Sum(n => (long)(update.GetValueOrDefault(n)?.size ?? 0));
            var final = Check(i, "after the next boot", cache, afterKill: false);
            lock (counts)
            {
                counts.Kills++;
                if (completed) counts.NextBootsCompleted++;
                else counts.Problems.Add($"kill {i} ({delay:0.00} s): the next boot did not log in: {Tail(persistent)}");
                counts.Corrupted += after.corrupted + final.corrupted;
                counts.Missing += after.missing + final.missing;
                counts.Stray += final.stray;
                counts.VerifiedFetchedAgain += again.Count;
                if (again.Count > 0) counts.Problems.Add($"kill {i} ({delay:0.00} s): verified files fetched again: {string.Join(", ", again)}");
                counts.InFlightAtKill += inFlight.Count;
                counts.InFlightBytes += inFlightBytes;
                counts.BytesFetchedAgain += againBytes;
                if (againBytes > inFlightBytes) counts.OverInFlight++;
                counts.BytesAfterKills += fetched.Sum(n => (long)(update.GetValueOrDefault(n)?.size ?? 0));
                counts.Problems.AddRange(after.problems.Concat(final.problems));
            }
        }
        finally
        {
            // A folder that cannot be deleted is left behind rather than failing the episode.
            try { Directory.Delete(persistent, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Corrupted: a stored file whose bytes differ from its name. Missing: a file the saved list marks current that is
    /// neither cached nor shipped. Stray (after a completed boot): temporary files and stored files no list names.
    /// </summary>
    (int corrupted, int missing, int stray, List<string> problems) Check(int i, string when, string cache, bool afterKill)
    {
        var problems = new List<string>();
        int corrupted = 0, missing = 0, stray = 0;
        // A kill can come before the client has created its cache, which leaves nothing to check.
        if (!Directory.Exists(cache)) return (0, 0, 0, problems);
        foreach (var n in Stored(cache))
            if (Digest(Path.Combine(cache, n)) != Client.AssetVersion.GetRealMd5(n)) { corrupted++; problems.Add($"kill {i} {when}: corrupted {n}"); }
        var list = Saved(cache);
        var listed = new HashSet<string>();
        if (list != null)
            foreach (var e in list.versionFiles)
            {
                listed.Add(e.fileMD5Name ?? "");
                // Only entries whose local version equals the listed one claim to be present, and
                // shipped files are served from the package, so neither outdated nor shipped
                // entries need a cached copy.
                if (e.localVersion != e.version || shippedNames.Contains(e.fileMD5Name ?? "")) continue;
                if (!File.Exists(Path.Combine(cache, e.fileMD5Name ?? ""))) { missing++; problems.Add($"kill {i} {when}: {e.fileName} marked current, missing"); }
            }
        // Right after a kill, temporary and unlisted files are expected; they count as stray only
        // if the next boot leaves them.
        if (afterKill) return (corrupted, missing, 0, problems);
        if (list == null || list.versionFiles.Any(e => e.localVersion != e.version)) problems.Add($"kill {i} {when}: the saved list is not complete");
        foreach (var f in Directory.GetFiles(cache))
        {
            var n = Path.GetFileName(f);
            bool temp = n.EndsWith(Client.CacheFiles.TempSuffix, StringComparison.Ordinal) || n.EndsWith(".tmp", StringComparison.Ordinal);
            if (temp || (Client.CacheFiles.IsStoredName(n) && !listed.Contains(n))) { stray++; problems.Add($"kill {i} {when}: stray {n}"); }
        }
        return (corrupted, missing, stray, problems);
    }

    static IEnumerable<string> Stored(string cache) =>
        Directory.Exists(cache) ? Directory.GetFiles(cache).Select(Path.GetFileName).OfType<string>().Where(Client.CacheFiles.IsStoredName) : [];

    /// <summary>
    /// Upper-case hex, compared case-sensitively with the digest from the file name. A read failure
    /// gives an empty string instead of ending the episode.
    /// </summary>
    static string Digest(string path)
    {
        try { return Convert.ToHexString(MD5.HashData(File.ReadAllBytes(path))); }
        catch (IOException) { return ""; }
    }

    static ResouceVersion? Saved(string cache)
    {
        var p = Path.Combine(cache, ResourcePacker.VersionFile);
        return File.Exists(p) ? Client.VersionRecords.Parse<ResouceVersion>(File.ReadAllBytes(p), "campaign") : null;
    }

    /// <summary>The client, its console output dropped (its log file is what the campaign reads).</summary>
    Process Start(string persistent)
    {
        var p = Process.Start(new ProcessStartInfo("dotnet",
            [o.AppDll, "--headless", "--log-all", "--frames", "100000", "--resources", url, "--persistent", persistent,
             "--package", Path.Combine(o.Root, "package"), "--data", Path.Combine(o.Root, "data")])
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
            Environment = { ["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1" },
        })!;
        // The redirected output has to be read even though it is dropped; a full pipe would block
        // the client.
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    static void Stop(Process p)
    {
        if (!p.HasExited) p.Kill();
        p.WaitForExit(10_000);
    }

    static string[] Lines(string persistent)
    {
        try
        {
            // The sharing flags allow reading while the client still writes. A log that does not
            // exist yet gives no lines, so callers can poll from the moment of start.
            using var fs = new FileStream(Path.Combine(persistent, "log.txt"), FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            return new StreamReader(fs).ReadToEnd().Split('\n');
        }
        catch (IOException) { return []; }
    }

    static bool WaitForLine(string persistent, string text, int from, double seconds, Process p)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < seconds)
        {
            if (Lines(persistent).Skip(from).Any(l => l.Contains(text))) return true;
            // The client may write the line and exit between the read above and this test, so the
            // log is read once more before giving up.
            if (p.HasExited) return Lines(persistent).Skip(from).Any(l => l.Contains(text));
            Thread.Sleep(50);
        }
        return false;
    }

    static string Tail(string persistent) => string.Join(" | ", Lines(persistent).TakeLast(6));
}
