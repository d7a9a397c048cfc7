using System.Text.RegularExpressions;
using Engine;

namespace Client;

/// <summary>
/// Stored names from version lists become paths in the download cache. Only a name of 32 upper-case hexadecimal
/// digits with optional suffixes (".kbnd", ".bundle.kbnd") is taken, and its path must stay inside the cache.
/// </summary>
public static partial class CacheFiles
{
    public const string TempSuffix = "_TMP";

    /// <summary>The error of a download whose listed stored name is refused: the list is damaged, not the network.</summary>
    public const string RefusedNameError = "refused stored file name";

    [GeneratedRegex(@"^[0-9A-F]{32}(\.[A-Za-z0-9_-]+)*$")]
    private static partial Regex StoredName();

    /// <summary>An MD5 name; never one ending in "_TMP", which would be another file's temporary.</summary>
    public static bool IsStoredName(string? name) => name != null && StoredName().IsMatch(name) && !name.EndsWith(TempSuffix, StringComparison.Ordinal);

    /// <summary>The cache path of <paramref name="storedName"/>; false (with a log line) for a name that is refused.</summary>
    public static bool TryResolve(string cacheDir, string? storedName, out string path)
    {
        path = "";
        if (!IsStoredName(storedName))
        {
            Log.Error($"refused stored file name \"{storedName}\": not an MD5 name");
            return false;
        }
        var root = Path.GetFullPath(cacheDir);
        if (!root.EndsWith(Path.DirectorySeparatorChar)) root += Path.DirectorySeparatorChar;
        var full = Path.GetFullPath(Path.Combine(root, storedName!));
        if (!full.StartsWith(root, StringComparison.Ordinal) || full.Length == root.Length)
        {
            Log.Error($"refused stored file name \"{storedName}\": outside the cache {root}");
            return false;
        }
        path = full;
        return true;
    }

    /// <summary>Deletes a file when it exists; a failure is logged.</summary>
    public static void TryDelete(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning("cannot delete " + path + ": " + e.Message); }
    }

    /// <summary>Moves a verified temporary file over its final name (one rename: a crash leaves the old or the new file).</summary>
    public static bool TryCommit(string temp, string final)
    {
        try
        {
            File.Move(temp, final, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("cannot move " + temp + " to " + final + ": " + e.Message);
            TryDelete(temp);
            return false;
        }
    }
}
