using System.Collections;
using com.morvo.proto;
using Engine;

namespace Client;

/// <summary>
/// Guards against a cut version list. A list is one record, so a cut after a whole entry still parses; nothing in
/// the format tells a short list from a full one. Three rules keep a cut list from costing verified data or passing
/// for complete, while a list the server corrected under its version is still taken:
/// - a server list with the version of the list the device holds that lacks entries of it is read once more, past
///   every cache; the same bytes twice are the server's list and are taken (the entries it lacks leave the
///   registry), other bytes mean one read was cut, and the list is refused as damaged (nothing deleted);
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

    /// <summary>The server list's bytes as the check read them, for the second read of a short list.</summary>
    byte[]? serverListBytes;

    /// <summary>
    /// A server list lacking entries of the device's list of its version (<see cref="LackedEntries"/>) is read once
    /// more with a fresh query and no-cache headers. The same bytes: the server's list, taken. Other bytes: one of
    /// the reads was cut, and the list is refused (<see cref="server"/> null, the error state). A second read that
    /// does not arrive fails the check as a transfer does.
    /// </summary>
    IEnumerator ConfirmShortList(string url)
    {
        if (server == null) yield break;
        var lacked = LackedEntries(server);
        if (lacked.Count == 0) yield break;
        var first = serverListBytes;
        Log.Warning(string.Format("the version list {0} of version {1} lacks {2} entries the device's list of that version names: read once more past every cache",
            url, server.version, lacked.Count));
        var again = url + Query();
        var req = VersionRequest(again, fresh: true);
        float start = Time.RealtimeSinceStartup;
        while (!req.IsDone)
        {
            if (Time.RealtimeSinceStartup - start > VersionTimeoutSeconds)
            {
                req.Abort();
                RefuseUnconfirmed(again, "Request timeout", ResourceFailureCause.Unreachable);
                yield break;
            }
            yield return null;
        }
        if (req.IsError || req.Data is not { Length: > 0 })
        {
            RefuseUnconfirmed(again, req.Error ?? "empty body", req.IsError ? ResourcePrompt.OfTransfer(req.Error, req.ResponseCode) : ResourceFailureCause.Damaged);
            yield break;
        }
        if (first != null && req.Data.AsSpan().SequenceEqual(first))
        {
            Log.Info(string.Format("the version list {0} read twice alike: version {1} no longer names {2} entries ({3}); taken",
                url, server.version, lacked.Count, Sample(lacked)));
            yield break;
        }
        RefuseCutList(url, lacked);
    }

    void RefuseUnconfirmed(string url, string error, ResourceFailureCause cause)
    {
        Log.Error("resource check failed: the version list " + url + ": " + error);
        server = null;
        Failed(cause, versionFileName);
    }

    /// <summary>The list read differently twice: a cut transfer, refused with the error state and its log line.</summary>
    void RefuseCutList(string url, List<string> lacked)
    {
        Log.Error(string.Format("resource check failed: the version list {0} is cut: version {1} lacks {2} of the {3} entries the device's list of that version names ({4})",
            url, server!.version, lacked.Count, currResourceVersion!.versionFiles.Count, Sample(lacked)));
        server = null;
        Failed(ResourceFailureCause.Damaged, versionFileName);
    }

    static string Sample(List<string> names) => string.Join(", ", names.Take(5)) + (names.Count > 5 ? ", …" : "");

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
