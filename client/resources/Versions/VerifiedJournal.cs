using System.Globalization;
using System.Text;
using com.morvo.proto;
using Engine;

namespace Client;

/// <summary>
/// An append-only journal of the files verified since the cached version list was last saved, beside it in the
/// cache ("version.journal"). Each verified file is one line, handed to the system as it completes, so a kill loses at
/// most the files in flight; the boot folds the journal into the cached list, and a save of the list empties it.
/// A line is "version TAB stored name TAB Base64 of the file name TAB CRC-32 of the three"; a torn or damaged
/// line is skipped.
/// Appends may come from any thread: <see cref="Append"/> writes at once; <see cref="AppendSoon"/> (the download
/// workers) queues the line for a background thread that writes all lines gathered meanwhile in one go and flushes
/// them fully (at most every <see cref="DurableIntervalMs"/>), so no worker waits on the journal file. That full flush commits the file system's journal, and with
/// it the metadata of every cache file moved into place before: the records survive a power cut, and the list's
/// save at the end of an update has only the last batch left to commit instead of the whole update. A record may
/// reach the disk before its file's bytes (their write-out only begins before the move, see <see cref="CacheSync"/>):
/// the boot folds records into the list and then checks every cached file's digest, fetching a damaged one again.
/// </summary>
public static class VerifiedJournal
{
    public const string FileName = "version.journal";

    /// <summary>Held while a journal file is written or removed; taken before <see cref="queueGate"/>.</summary>
    static readonly object fileGate = new();
    static readonly object queueGate = new();
    /// <summary>Lines of <see cref="AppendSoon"/> not written yet (under <see cref="queueGate"/>).</summary>
    static readonly List<(string path, string line, string fileName)> queued = new();
    static bool writerStarted;
    /// <summary>When the writer last flushed the journal fully (under <see cref="fileGate"/>).</summary>
    static long lastDurable;
    /// <summary>
    /// The shortest time between two full flushes of the journal: back-to-back commits of the file system's journal
    /// slow the creates and renames of the transfers still running.
    /// </summary>
    const long DurableIntervalMs = 10;

    public readonly record struct Record(int Version, string StoredName, string FileName);

    public static string PathIn(string cacheDir) => UpdateAssetHelp.Join(StripScheme(cacheDir), FileName);

    /// <summary>Records <paramref name="f"/> as verified in its current version; a write failure is logged only.</summary>
    public static void Append(string cacheDir, FileVersion f)
    {
        if (!TryLine(cacheDir, f, out var path, out var line)) return;
        lock (fileGate) Write(path, line, f.fileName!);
    }

    /// <summary>
    /// As <see cref="Append"/>, the line written by a background task a moment later; a save of the list meanwhile
    /// drops it (a kill before the next save then checks that file again).
    /// </summary>
    public static void AppendSoon(string cacheDir, FileVersion f)
    {
        if (!TryLine(cacheDir, f, out var path, out var line)) return;
        lock (queueGate)
        {
            queued.Add((path, line, f.fileName!));
            if (!writerStarted)
            {
                writerStarted = true;
                // a thread of its own, started once: a full flush may take a while on a busy disk, and would hold
                // up a pool thread
                new Thread(WriteQueued) { IsBackground = true, Name = "version journal" }.Start();
            }
            Monitor.Pulse(queueGate);
        }
    }

    static void WriteQueued()
    {
        while (true)
        {
            lock (queueGate)
                while (queued.Count == 0) Monitor.Wait(queueGate);
            lock (fileGate)
            {
                List<(string path, string line, string fileName)> batch;
                lock (queueGate)
                {
                    // a save meanwhile may have dropped the lines
                    if (queued.Count == 0) continue;
                    batch = new(queued);
                    queued.Clear();
                }
                foreach (var g in batch.GroupBy(q => q.path))
                {
                    // at most one full flush per interval: the lines between are handed to the system only, and
                    // the next full flush (or the list's save) commits them
                    long now = Environment.TickCount64;
                    bool durable = now - lastDurable >= DurableIntervalMs;
                    if (durable) lastDurable = now;
                    Write(g.Key, string.Concat(g.Select(q => q.line)), string.Join(", ", g.Select(q => q.fileName)), durable);
                }
            }
        }
    }

    static bool TryLine(string cacheDir, FileVersion f, out string path, out string line)
    {
        path = line = "";
        if (string.IsNullOrEmpty(cacheDir) || f.fileName == null || f.fileMD5Name == null) return false;
        var body = string.Join('\t', f.version.ToString(CultureInfo.InvariantCulture), f.fileMD5Name,
            Convert.ToBase64String(Encoding.UTF8.GetBytes(f.fileName)));
        line = body + "\t" + Crc32.Compute(Encoding.UTF8.GetBytes(body)).ToString("X8") + "\n";
        path = PathIn(cacheDir);
        return true;
    }

    static void Write(string path, string lines, string fileNames, bool durable = false)
    {
        try
        {
            using var fs = OpenForAppend(path);
            fs.Write(Encoding.UTF8.GetBytes(lines));
            // to the system at once: a killed process loses nothing; after a power cut the boot's digest check decides
            fs.Flush(flushToDisk: durable);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("version journal: cannot record " + fileNames + " in " + path + ": " + e.Message);
        }
    }

    /// <summary>
    /// The journal opened at its end. An existing journal is opened without asking to create it: a create takes the
    /// cache folder's lock, which the transfers creating and moving files in it wait for.
    /// </summary>
    static FileStream OpenForAppend(string path)
    {
        FileStream fs;
        try { fs = new FileStream(path, FileMode.Open, FileAccess.Write, FileShare.Read); }
        catch (FileNotFoundException) { return new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read); }
        try { fs.Seek(0, SeekOrigin.End); }
        catch
        {
            fs.Dispose();
            throw;
        }
        return fs;
    }

    /// <summary>The well-formed records, oldest first; none when there is no journal.</summary>
    public static List<Record> Read(string cacheDir)
    {
        var records = new List<Record>();
        string text;
        try
        {
            var path = PathIn(cacheDir);
            if (!File.Exists(path)) return records;
            text = File.ReadAllText(path, Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("version journal unreadable: " + e.Message);
            return records;
        }
        var lines = text.Split('\n');
        // the last piece has no line end: a write the kill cut short
        for (int i = 0; i < lines.Length - 1; i++)
            if (TryParse(lines[i], out var r)) records.Add(r);
        return records;
    }

    static bool TryParse(string line, out Record r)
    {
        r = default;
        var parts = line.Split('\t');
        if (parts.Length != 4) return false;
        var body = string.Join('\t', parts[0], parts[1], parts[2]);
        if (Crc32.Compute(Encoding.UTF8.GetBytes(body)).ToString("X8") != parts[3]) return false;
        if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var version)) return false;
        string name;
        try { name = Encoding.UTF8.GetString(Convert.FromBase64String(parts[2])); }
        catch (FormatException) { return false; }
        r = new Record(version, parts[1], name);
        return true;
    }

    /// <summary>
    /// Marks current the entries of <paramref name="list"/> that a record names in the same version and stored name,
    /// when that file is in the cache. Returns how many entries it marked.
    /// </summary>
    public static int FoldInto(ResouceVersion? list, string cacheDir)
    {
        var records = Read(cacheDir);
        if (list == null || records.Count == 0) return 0;
        var byName = new Dictionary<string, FileVersion>();
        foreach (var e in list.versionFiles) if (e.fileName != null) byName.TryAdd(e.fileName, e);
        int marked = 0;
        foreach (var r in records)
        {
            if (!byName.TryGetValue(r.FileName, out var e) || e.version != r.Version || e.fileMD5Name != r.StoredName) continue;
            if (e.localVersion == e.version) continue;
            if (!CacheFiles.IsStoredName(r.StoredName) || !CacheFiles.TryResolve(StripScheme(cacheDir), r.StoredName, out var path) || !File.Exists(path)) continue;
            e.localVersion = e.version;
            marked++;
        }
        Log.Info(string.Format("version journal: {0} record(s), {1} verified file(s) folded into the list", records.Count, marked));
        return marked;
    }

    /// <summary>Empties the journal (the saved list now holds what it recorded).</summary>
    public static void Clear(string cacheDir)
    {
        if (string.IsNullOrEmpty(cacheDir)) return;
        var path = PathIn(cacheDir);
        lock (fileGate)
        {
            lock (queueGate) queued.RemoveAll(q => q.path == path);
            CacheFiles.TryDelete(path);
        }
    }

    static string StripScheme(string dir) =>
        dir.StartsWith(GameVars.fileStr, StringComparison.Ordinal) ? dir[GameVars.fileStr.Length..] : dir;
}
