namespace Engine;

/// <summary>
/// Replaces a file so that a crash at any moment leaves either the old or the new contents:
/// write a temporary file beside it, flush it to disk, then rename it over the target.
/// </summary>
public static class AtomicFile
{
    /// <summary>The temporary file used while <paramref name="path"/> is rewritten.</summary>
    public static string TempPathFor(string path) => path + ".tmp";

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var temp = TempPathFor(path);
        using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }
        // rename(2) over the target: atomic on one file system.
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>
    /// Opens <paramref name="path"/> empty for writing. A stale file is cut to zero; a new one is not: on ext4 a
    /// truncation to zero (what <see cref="FileMode.Create"/> always issues) marks the file to be flushed when it is
    /// closed, which would make every temporary file a disk write the next journal commit waits for.
    /// </summary>
    public static FileStream CreateTemp(string path, FileShare share, int bufferSize = 4096)
    {
        var fs = new FileStream(path, FileMode.OpenOrCreate, FileAccess.Write, share, bufferSize);
        try
        {
            if (fs.Length != 0) fs.SetLength(0);
        }
        catch
        {
            fs.Dispose();
            throw;
        }
        return fs;
    }

    /// <summary>Moves a finished temporary file into place (same folder), replacing the target.</summary>
    public static void Commit(string tempPath, string path) => File.Move(tempPath, path, overwrite: true);
}
