using System.Diagnostics;
using Client;
using Engine;
using Tools.Packer;
using Tools.Servers;

namespace Bench;

/// <summary>
/// The sample update with 200 new files of 50 KB (10 MB) from the local resource server: the client's check and
/// parallel download (MD5 while the bytes arrive, move into place, registry), against HttpClient alone fetching the
/// same files ten at a time into files. Goal: within 1.5x. A second figure stops the client's clock when every file
/// is verified in place (its last move into place), before the list save whose flush makes the update durable; the
/// first stops it when the update is complete, its list and app record on the disk. A third, like-for-like reference
/// does the per-file work a safe update cannot skip as well: MD5 while the bytes arrive, a temporary file written at
/// once, a rename. A fourth adds what the client's durability costs at the least: each file's write-out begun as it
/// lands and waited for before one list is flushed, then one flush of the folder (no other durable way tried was clearly
/// cheaper here: O_DIRECT, fdatasync or O_DSYNC per file, fallocate, O_TMPFILE with linkat). A fifth is the disk's
/// own share of that: the same files written out from memory, nothing fetched. Each part starts on a settled disk.
/// </summary>
public sealed class HotUpdateBench : IBenchmark
{
    public string Name => "hot-update";

    public void Run(string[] args)
    {
        int rounds = args.Length > 0 && int.TryParse(args[0], out var r) ? r : 5;
        Log.ToConsole = false;
        var root = Path.Combine(Path.GetTempPath(), "hotupdate-bench-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            var set = UpdateSet.Pack(SamplePack.SamplesDir!, Path.Combine(root, "server"), Path.Combine(root, "package"), new PackOptions { Scramble = false }, 200, 50 * 1024, version: UpdateSet.UpdateVersion);
            var server = ResourceServer.StartAsync(Path.Combine(root, "server")).GetAwaiter().GetResult();
            var url = server.BaseUrl.TrimEnd('/');
            var opts = new PackOptions { RemoteResUrl = url };
            File.WriteAllBytes(Path.Combine(root, "package", ResourcePacker.AppVersionFile), ResourcePacker.Serialize(ResourcePacker.AppRecord(UpdateSet.ShippedVersion, opts)));
            server.Overrides["/" + ResourcePacker.AppVersionFile] = ResourcePacker.Serialize(ResourcePacker.AppRecord(UpdateSet.UpdateVersion, opts));
            long bytes = set.Changed.Sum(f => (long)f.size);
            largest = set.Changed.Max(f => f.size);
            var files = set.Changed.Select(f => (f.fileMD5Name!, f.size)).ToList();

            double bestClient = double.MaxValue, bestPlain = double.MaxValue, bestVerified = double.MaxValue, bestHashed = double.MaxValue, bestDurable = double.MaxValue, bestDisk = double.MaxValue;
            for (int i = 0; i < rounds + 1; i++) // the first round warms up
            {
                Settle();
                var cpu0 = Process.GetCurrentProcess().TotalProcessorTime;
                double c = ClientRound(root, i);
                var cpu1 = Process.GetCurrentProcess().TotalProcessorTime;
                var urls = set.Changed.Select(f => $"{url}/ver/{f.version}/{f.fileMD5Name}").ToList();
                Settle();
                var cpu1s = Process.GetCurrentProcess().TotalProcessorTime;
                double p = PlainRound(root, url, urls, i, hashed: false);
                var cpu2 = Process.GetCurrentProcess().TotalProcessorTime;
                Settle();
                var cpu2s = Process.GetCurrentProcess().TotalProcessorTime;
                double h = PlainRound(root, url, urls, i, hashed: true);
                var cpu3 = Process.GetCurrentProcess().TotalProcessorTime;
                Settle();
                double d = PlainRound(root, url, urls, i, hashed: true, durable: true);
                Settle();
                double k = DiskRound(root, files, i);
                if (Environment.GetEnvironmentVariable("BENCH_DETAIL") == "1")
                    Console.WriteLine($"  round {i}: client {c:0.0} ms ({(cpu1 - cpu0).TotalMilliseconds:0} ms CPU), bare {p:0.0} ms ({(cpu2 - cpu1s).TotalMilliseconds:0} ms CPU), hashed {h:0.0} ms ({(cpu3 - cpu2s).TotalMilliseconds:0} ms CPU), durable {d:0.0} ms, disk alone {k:0.0} ms");
                if (i == 0) continue;
                clientCpu.Add((cpu1 - cpu0).TotalMilliseconds); plainCpu.Add((cpu2 - cpu1s).TotalMilliseconds);
                bestHashed = Math.Min(bestHashed, h);
                bestDurable = Math.Min(bestDurable, d);
                bestDisk = Math.Min(bestDisk, k);
                bestClient = Math.Min(bestClient, c);
                bestVerified = Math.Min(bestVerified, verifiedMs);
                bestPlain = Math.Min(bestPlain, p);
                clientAll.Add(c); plainAll.Add(p);
            }
            server.DisposeAsync().AsTask().GetAwaiter().GetResult();
            Console.WriteLine($"hot-update: {set.Changed.Count} files, {bytes / 1048576.0:0.00} MB, best of {rounds}");
            Console.WriteLine($"  client check + parallel download: {bestClient:0.0} ms ({bytes / 1048576.0 / (bestClient / 1000):0.0} MB/s)");
            Console.WriteLine($"  HttpClient alone, 10 at a time:   {bestPlain:0.0} ms ({bytes / 1048576.0 / (bestPlain / 1000):0.0} MB/s)");
            Console.WriteLine($"  ratio {bestClient / bestPlain:0.00}x (goal <= 1.5x); of the medians {Median(clientAll) / Median(plainAll):0.00}x");
            Console.WriteLine($"  every file verified in place, before the list save flushes the update to disk: {bestVerified:0.0} ms, {bestVerified / bestPlain:0.00}x");
            Console.WriteLine($"  HttpClient + MD5 as it arrives + rename into place: {bestHashed:0.0} ms; client ÷ this {bestClient / bestHashed:0.00}x");
            Console.WriteLine($"  the same, each file written out before its rename, then a list flushed and the folder: {bestDurable:0.0} ms, {bestDurable / bestPlain:0.00}x; client ÷ this {bestClient / bestDurable:0.00}x");
            Console.WriteLine($"  the disk's own share: the same files from memory, each written out, then the list and the folder: {bestDisk:0.0} ms, {bestDisk / bestPlain:0.00}x");
            // the server runs in this process on the same cores: the CPU a round takes (both sides) decides its time
            Console.WriteLine($"  process CPU a round (medians, server included): client {Median(clientCpu):0} ms, bare download {Median(plainCpu):0} ms");
        }
        finally
        {
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }

    static double checkMs, verifiedMs;

    /// <summary>What each step line of the check marks in the timeline.</summary>
    static readonly Dictionary<string, string> Steps = new()
    {
        ["4"] = "check started",
        ["5"] = "app record asked for",
        ["6"] = "app record fetched and parsed",
        ["7"] = "list fetched and parsed",
        ["10"] = "diff done",
    };
    static readonly List<double> clientAll = new(), plainAll = new(), clientCpu = new(), plainCpu = new();

    static double ClientRound(string root, int round)
    {
        var persistent = Path.Combine(root, "client" + round);
        AppPaths.Override(Path.Combine(root, "data"), persistent, Path.Combine(root, "package"));
        PlayerPrefs.Use(new PrefsStore(Path.Combine(persistent, "prefs")));
        // an installed client that checked before: the first check's install stamp is not part of an update
        PlayerPrefs.SetString(UpdateAssetHelp.lastUpdateTimeUnix, DateTimeOffset.UtcNow.ToUnixTimeSeconds().ToString());
        ClientRuntime.Reset();
        // wall-clock time (the time-outs run on real time), frames paced at 1 ms as a client holds its frame rate:
        // a main thread spinning through frames would take a core from the transfers that the bare download has
        using var host = new EngineHost(new SystemClock(), new HeadlessBackend { Paced = true });
        Time.TargetFrameRate = 1000;
        host.MakeCurrent();
        GameVars.localCacheAssetPath = persistent + "/Assets/";
        Directory.CreateDirectory(GameVars.localCacheAssetPath);
        GameVars.isHotUpdate = true;
        var help = GameVars.updateAssetHelp = GameVars.getCommonObj().AddComponent<UpdateAssetHelp>();
        help.Init();
        RunTask(host, help, help.InitLocalVersionData());
        var sw = Stopwatch.StartNew();
        bool detail = Environment.GetEnvironmentVariable("BENCH_DETAIL") == "1";
        // the timeline is kept in memory and printed after the round: printing meanwhile would slow the round
        var marks = new List<(double at, string what)>();
        void Mark(string what) { lock (marks) marks.Add((sw.Elapsed.TotalMilliseconds, what)); }
        Action<LogLevel, string, string> stepHook = (_, m, _) => { if (m.StartsWith("initRes Step", StringComparison.Ordinal) && Steps.TryGetValue(m.Split(' ', 4)[2].TrimEnd(','), out var step)) Mark(step); };
        if (detail) Log.MessageReceived += stepHook;
        RunTask(host, help, help.initRes());
        checkMs = sw.Elapsed.TotalMilliseconds;
        if (detail) Log.MessageReceived -= stepHook;
        bool done = false;
        double firstWrite = 0, lastWrite = 0;
        int writes = 0;
        Action<LogLevel, string, string> hook = (_, m, _) =>
        {
            if (m.StartsWith("Write Server File", StringComparison.Ordinal))
            {
                double t = sw.Elapsed.TotalMilliseconds;
                lock (marks)
                {
                    if (++writes == 1) firstWrite = t;
                    lastWrite = Math.Max(lastWrite, t);
                    if (detail && writes % 50 == 0) marks.Add((t, $"file {writes} in place"));
                }
            }
            if (detail && m.StartsWith("SaveLocalVersionFile", StringComparison.Ordinal))
                Mark(m.StartsWith("SaveLocalVersionFile success", StringComparison.Ordinal) ? "the list written, in place (the app record next, then the folder's flush)" : "the list's save asked for");
            // logged once the list and the app record are on the disk
            if (m == ">>>下载完完成") { done = true; Mark("complete (the list and the app record on the disk)"); }
        };
        Log.MessageReceived += hook;
        help.startUpdateAsset();
        double started = sw.Elapsed.TotalMilliseconds;
        var limit = Stopwatch.StartNew();
        int frames = 0;
        var pre = HttpPreDldFile.instance;
        bool requested = false, arrived = false, allArrived = false;
        while (!done && help.resRemoteState != UpdateAssetState.ERROR_DOWNLOAD && limit.Elapsed.TotalSeconds < 60)
        {
            host.RunFrame();
            frames++;
            if (!detail) continue;
            // seen once a frame: the stamps are as fine as the 1 ms frames
            int running = pre._loadingCount;
            if (!requested && running > 0) { requested = true; Mark("requests running (seen in a frame)"); }
            if (!arrived && pre.currDownloadSize > 0) { arrived = true; Mark("first bytes arrived (seen in a frame)"); }
            if (requested && !allArrived && running == 0) { allArrived = true; Mark("no transfer running: every body arrived (seen in a frame)"); }
        }
        sw.Stop();
        Log.MessageReceived -= hook;
        if (detail)
        {
            Console.WriteLine($"  round {round}: check {checkMs:0.0} ms, download started {started:0.0} ms (the list saved), first file in place {firstWrite:0.0} ms, last {lastWrite:0.0} ms, {frames} frames, end {sw.Elapsed.TotalMilliseconds:0.0} ms");
            foreach (var (at, what) in marks.OrderBy(m => m.at)) Console.WriteLine($"    {at,6:0.0} {what}");
        }
        if (!done) throw new InvalidOperationException($"the update did not complete: {help.resRemoteState} {help.updateState} {help.totleSize}");
        PlayerPrefs.Use(null);
        verifiedMs = lastWrite;
        return sw.Elapsed.TotalMilliseconds;
    }

    static void RunTask(EngineHost host, Component owner, System.Collections.IEnumerator task)
    {
        var c = owner.StartCoroutine(task)!;
        var limit = Stopwatch.StartNew();
        while (!c.IsDone && limit.Elapsed.TotalSeconds < 30) host.RunFrame();
    }

    static readonly List<FileStream> open = new();

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "sync")]
    static extern void SyncAll();

    /// <summary>Every part starts on a settled disk: the write-back an earlier part left would load the next one.</summary>
    static void Settle()
    {
        if (OperatingSystem.IsLinux()) SyncAll();
    }

    static double PlainRound(string root, string url, List<string> urls, int round, bool hashed, bool durable = false)
    {
        var dir = Path.Combine(root, (durable ? "durable" : hashed ? "hashed" : "plain") + round);
        Directory.CreateDirectory(dir);
        using var http = new HttpClient();
        var sw = Stopwatch.StartNew();
        http.GetByteArrayAsync(url + "/ver/2/version.dat").GetAwaiter().GetResult();
        Parallel.ForEachAsync(urls, new ParallelOptions { MaxDegreeOfParallelism = 10 }, async (u, ct) =>
        {
            await using var body = await http.GetStreamAsync(u, ct);
            var final = Path.Combine(dir, Path.GetFileName(u));
            if (!hashed)
            {
                await using var plain = new FileStream(final, FileMode.CreateNew, FileAccess.Write, FileShare.None);
                await body.CopyToAsync(plain, ct);
                return;
            }
            using var md5 = System.Security.Cryptography.IncrementalHash.CreateHash(System.Security.Cryptography.HashAlgorithmName.MD5);
            // the whole body gathered and written at once, as the client writes a file (fewer writes, no hop to the pool)
            var buffer = System.Buffers.ArrayPool<byte>.Shared.Rent(largest + 1);
            FileStream? fs = NewFile(final + ".tmp");
            try
            {
                int size = 0;
                for (int n; (n = await body.ReadAsync(buffer.AsMemory(size), ct)) > 0;)
                {
                    md5.AppendData(buffer, size, n);
                    size += n;
                    if (size == buffer.Length) throw new InvalidDataException(u + " is larger than any file of the update");
                }
                fs.Write(buffer, 0, size);
                if (durable)
                {
                    // the write-out begun here, waited for before the list
                    CacheSync.BeginWriteOut(fs);
                    lock (open) open.Add(fs);
                    fs = null;
                }
            }
            finally
            {
                System.Buffers.ArrayPool<byte>.Shared.Return(buffer);
                if (fs != null) await fs.DisposeAsync();
            }
            if (Convert.ToHexString(md5.GetHashAndReset()).Length != 32) throw new InvalidDataException(u);
            File.Move(final + ".tmp", final, overwrite: true);
        }).GetAwaiter().GetResult();
        if (durable) SettleAndList(dir);
        sw.Stop();
        return sw.Elapsed.TotalMilliseconds;
    }

    /// <summary>Every begun write-out waited for, then the list that names the files flushed fully, then the folder (its journal commit carries the renames).</summary>
    static void SettleAndList(string dir)
    {
        foreach (var f in open) { CacheSync.AwaitWriteOut(f); f.Dispose(); }
        open.Clear();
        using (var list = NewFile(Path.Combine(dir, "list")))
        {
            list.Write(new byte[8 * 1024]);
            list.Flush(flushToDisk: true);
        }
        CacheSync.FlushFolder(dir);
    }

    /// <summary>
    /// The disk's own share of a durable update: the same files written from memory (nothing fetched, nothing hashed),
    /// ten at a time, each once under a temporary name with its write-out begun and renamed, then waited for with the
    /// list and the folder as the durable reference does. No durable update can end before its disk has done this.
    /// </summary>
    static double DiskRound(string root, List<(string name, int size)> files, int round)
    {
        var dir = Path.Combine(root, "disk" + round);
        Directory.CreateDirectory(dir);
        var bytes = new byte[largest];
        Array.Fill(bytes, (byte)0x5a);
        var sw = Stopwatch.StartNew();
        Parallel.ForEach(files, new ParallelOptions { MaxDegreeOfParallelism = 10 }, f =>
        {
            var final = Path.Combine(dir, f.name);
            var fs = NewFile(final + ".tmp");
            fs.Write(bytes, 0, f.size);
            CacheSync.BeginWriteOut(fs);
            lock (open) open.Add(fs);
            File.Move(final + ".tmp", final, overwrite: true);
        });
        SettleAndList(dir);
        sw.Stop();
        return sw.Elapsed.TotalMilliseconds;
    }

    /// <summary>The largest file of the update (the buffer a gathered body needs).</summary>
    static int largest;

    static double Median(List<double> xs)
    {
        xs.Sort();
        return xs[xs.Count / 2];
    }

    // each round writes into a fresh folder: no truncation, which on ext4 would make every close start a disk flush
    // unbuffered, as the client's files: each write goes straight to the file
    static FileStream NewFile(string path) => new(path, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0);
}
