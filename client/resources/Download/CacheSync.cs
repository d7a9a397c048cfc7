using System.Runtime.InteropServices;
using Engine;

namespace Client;

/// <summary>
/// Puts downloaded files on the disk before a list that names them is saved. On Linux one file-system sync covers
/// them all (one journal commit instead of one per file); elsewhere, or when that fails, each file is flushed.
/// Runs on any thread.
/// </summary>
public static class CacheSync
{
    [DllImport("libc", SetLastError = true)]
    static extern int syncfs(nint fd);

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
        if (paths.Count == 0) return;
        if (OperatingSystem.IsLinux() && SyncFileSystem(paths[0])) return;
        foreach (var p in paths) FlushOne(p);
    }

    static bool SyncFileSystem(string anyFile)
    {
        try
        {
            using var h = File.OpenHandle(anyFile, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            if (syncfs(h.DangerousGetHandle()) == 0) return true;
            Log.Warning("syncfs failed (errno " + Marshal.GetLastPInvokeError() + "): the files are flushed one by one");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Warning("cannot sync the cache's file system: " + e.Message);
        }
        return false;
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
