using com.morvo.proto;
using Engine;

namespace Client;

/// <summary>
/// Guards against a cut version list. A list is one record, so a cut after a whole entry still parses; nothing in
/// the format tells a short list from a full one. Three rules keep a cut list from costing verified data or passing
/// for complete:
/// - a server list with the version of the list the device holds must name every entry of it; one that lacks any is
///   refused as damaged (a list of one version never shrinks);
/// - files a newer list drops are not deleted by the check: they are deleted only after that list has served a
///   successful start (<see cref="SweepDropped"/>), so a list found short before then costs no download;
/// - a file the game needs that the list does not name (the shipped list does), or that the list calls present
///   and is missing, makes the list untrusted (version 0): the next check fetches the lists again.
/// </summary>
public partial class UpdateAssetHelp
{
    /// <summary>
    /// The entries of the device's list (the cached list, else the shipped one) that a server list of the same
    /// version lacks; empty when the versions differ or nothing is lacking.
    /// </summary>
    public List<string> LackedEntries(ResouceVersion serverList)
    {
        var held = currResourceVersion;
        if (held == null || held.version <= 0 || held.version != serverList.version) return [];
        var names = serverList.versionFiles.Select(f => f.fileName).OfType<string>().ToHashSet(StringComparer.Ordinal);
        return held.versionFiles.Select(f => f.fileName).OfType<string>().Where(n => !names.Contains(n)).Distinct().ToList();
    }

    /// <summary>True (with the error state and its log line) when the server list is cut: see <see cref="LackedEntries"/>.</summary>
    bool RefuseCutList(string url)
    {
        if (server == null) return false;
        var lacked = LackedEntries(server);
        if (lacked.Count == 0) return false;
        Log.Error(string.Format("resource check failed: the version list {0} is cut: version {1} lacks {2} of the {3} entries the device's list of that version names ({4})",
            url, server.version, lacked.Count, currResourceVersion!.versionFiles.Count, string.Join(", ", lacked.Take(5)) + (lacked.Count > 5 ? ", …" : "")));
        server = null;
        Failed(ResourceFailureCause.Damaged, versionFileName);
        return true;
    }

    /// <summary>
    /// After a successful start: cached files that the current list does not name (dropped by a newer list) are
    /// deleted. Only a trusted list sweeps; temporary files are the downloaders' own.
    /// </summary>
    public int SweepDropped()
    {
        var av = AssetVersion.instance;
        if (!GameVars.isHotUpdate || av.local == null || av.local.version <= 0 || resRemoteState == UpdateAssetState.ERROR_DOWNLOAD) return 0;
        if (!Directory.Exists(desFileDir)) return 0;
        var named = av.allVersionFiles.Values.Select(f => f.fileMD5Name).OfType<string>().ToHashSet(StringComparer.Ordinal);
        int deleted = 0;
        try
        {
            foreach (var path in Directory.EnumerateFiles(desFileDir))
            {
                var name = Path.GetFileName(path);
                if (!CacheFiles.IsStoredName(name) || named.Contains(name)) continue;
                CacheFiles.TryDelete(path);
                deleted++;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning("cannot list the cache " + desFileDir + ": " + e.Message); }
        if (deleted > 0) Log.Info(string.Format("deleted {0} cached file(s) the version list {1} no longer names", deleted, av.local.version));
        return deleted;
    }

    /// <summary>
    /// A file the game asked for could not be read. Unlisted while the shipped list names it, or listed as present
    /// while neither the cache nor the package holds it: the list is not trusted again. Read from the cache and not
    /// opening: the copy is damaged and goes, so it is fetched again.
    /// </summary>
    public void NeededFileFailed(string path, string url, string error)
    {
        var av = AssetVersion.instance;
        if (av.local == null) return;
        string? why = null;
        if (!av.allVersionFiles.TryGetValue(path, out var f))
        {
            if (streamAsset?.versionFiles.Any(s => s.fileName == path) == true) why = "the version list does not name it";
        }
        else if (url.StartsWith(GameVars.fileStr, StringComparison.Ordinal) && url.Contains(desFileDir, StringComparison.Ordinal))
        {
            Log.Error("damaged content: " + path + " does not open: " + error);
            Forget(path);
            why = "its cached copy is damaged";
        }
        else if (f.localVersion == f.version && error.StartsWith("File not found", StringComparison.Ordinal))
        {
            f.localVersion = 0;
            why = "the version list calls it present and it is missing";
        }
        if (why == null) return;
        Log.Error(string.Format("version list not trusted: \"{0}\" is needed and {1}; the next check fetches the lists again", path, why));
        av.local.version = 0;
        av.SaveLocalVersionFile();
    }
}
