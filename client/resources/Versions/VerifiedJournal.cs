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
/// Appends may come from any thread. After an append a background task flushes the journal to disk (one flush at a
/// time; later appends wait for the next). On a file system that writes data before the metadata naming it (ext4's
/// default), each flush also takes the files moved into place before it to the disk, so the flush of the list's save
/// at the end of an update, which would otherwise wait for all of them, finds little left to write.
/// </summary>
public static class VerifiedJournal
{
    public const string FileName = "version.journal";

    static readonly object gate = new();
    /// <summary>Journals appended to since their last flush began (under <see cref="gate"/>).</summary>
    static readonly HashSet<string> unflushed = new(StringComparer.Ordinal);
    static bool flushing;

    public readonly record struct Record(int Version, string StoredName, string FileName);

    public static string PathIn(string cacheDir) => UpdateAssetHelp.Join(StripScheme(cacheDir), FileName);

    /// <summary>Records <paramref name="f"/> as verified in its current version; a write failure is logged only.</summary>
    public static void Append(string cacheDir, FileVersion f)
    {
        if (string.IsNullOrEmpty(cacheDir) || f.fileName == null || f.fileMD5Name == null) return;
        var body = string.Join('\t', f.version.ToString(CultureInfo.InvariantCulture), f.fileMD5Name,
            Convert.ToBase64String(Encoding.UTF8.GetBytes(f.fileName)));
        var line = body + "\t" + Crc32.Compute(Encoding.UTF8.GetBytes(body)).ToString("X8") + "\n";
        var path = PathIn(cacheDir);
        try
        {
            lock (gate)
            {
                // shared with the background flush's handle and with a save that empties the journal meanwhile
                using var fs = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
                fs.Write(Encoding.UTF8.GetBytes(line));
                // to the system at once: a killed process loses nothing; after a power cut the boot's digest check decides
                fs.Flush(flushToDisk: false);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("version journal: cannot record " + f.fileName + " in " + path + ": " + e.Message);
            return;
        }
        FlushLater(path);
    }

    static void FlushLater(string path)
    {
        lock (gate)
        {
            unflushed.Add(path);
            if (flushing) return;
            flushing = true;
        }
        _ = Task.Run(FlushUnflushed);
    }

    static void FlushUnflushed()
    {
        while (true)
        {
            string[] paths;
            lock (gate)
            {
                if (unflushed.Count == 0) { flushing = false; return; }
                paths = unflushed.ToArray();
                unflushed.Clear();
            }
            foreach (var path in paths)
            {
                try
                {
                    using var fs = new FileStream(path, FileMode.Open, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
                    fs.Flush(flushToDisk: true);
                }
                // emptied by a save meanwhile (its list holds the records) or not writable: the boot's digest check decides
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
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
        lock (gate) CacheFiles.TryDelete(PathIn(cacheDir));
    }

    static string StripScheme(string dir) =>
        dir.StartsWith(GameVars.fileStr, StringComparison.Ordinal) ? dir[GameVars.fileStr.Length..] : dir;
}
