using Engine;

namespace Client;

/// <summary>
/// Puts downloaded files on the disk before a list that names them is saved: each file is flushed, ten at a time
/// (the file system joins concurrent flushes into few journal commits). Only this run's files are flushed, not the
/// whole file system. Runs on any thread.
/// </summary>
public static class CacheSync
{
    const int AtOnce = 10;

    /// <summary>Flushes the stored files <paramref name="storedNames"/> of <paramref name="cacheDir"/>; missing ones are skipped.</summary>
    public static void Flush(string cacheDir, IReadOnlyCollection<string> storedNames)
    {
        var paths = new List<string>(storedNames.Count);
        foreach (var n in storedNames)
            if (CacheFiles.IsStoredName(n))
            {
                var p = Path.Combine(cacheDir, n);
                if (File.Exists(p)) paths.Add(p);
            }
        if (paths.Count == 1) FlushOne(paths[0]);
        else if (paths.Count > 1) Parallel.ForEach(paths, new ParallelOptions { MaxDegreeOfParallelism = AtOnce }, FlushOne);
    }

    static void FlushOne(string path)
    {
        try
        {
            using var fs = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete);
            fs.Flush(flushToDisk: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning("cannot flush " + path + ": " + e.Message); }
    }
}
