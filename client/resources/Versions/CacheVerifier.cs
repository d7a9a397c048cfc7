using System.Collections;
using System.Security.Cryptography;
using com.morvo.proto;
using Engine;

namespace Client;

/// <summary>
/// No version list is trusted on its say-so: every file a list marks current that the client must load from the
/// cache (the application package does not hold it under the same stored name) is there with the digest its name
/// promises, and the list names every start-up file the shipped list names.
/// </summary>
public static class CacheVerifier
{
    /// <summary>Bytes hashed per frame before the check waits for the next one.</summary>
    const long BytesPerFrame = 16L * 1024 * 1024;

    public sealed class Result
    {
        /// <summary>Entries whose cache file was missing or damaged; now marked outdated (damaged files deleted).</summary>
        public readonly List<FileVersion> Damaged = new();
        /// <summary>Start-up files the shipped list names and the checked list does not.</summary>
        public readonly List<string> MissingStartUp = new();
        public int Checked;
        public bool Ok => Damaged.Count == 0 && MissingStartUp.Count == 0;

        /// <summary>What failed, for the prompt: the names of the files.</summary>
        public string Subject() => string.Join(", ", Damaged.Select(d => d.fileName).Concat(MissingStartUp).Distinct().Take(3))
                                   + (Damaged.Count + MissingStartUp.Count > 3 ? " …" : "");

        public string Describe() =>
            (Damaged.Count > 0 ? "missing or damaged in the cache: " + string.Join(", ", Damaged.Select(d => d.fileName)) : "") +
            (Damaged.Count > 0 && MissingStartUp.Count > 0 ? "; " : "") +
            (MissingStartUp.Count > 0 ? "start-up files not in the list: " + string.Join(", ", MissingStartUp) : "");
    }

    /// <summary>
    /// Checks <paramref name="entries"/> step-wise into <paramref name="result"/>, then the start-up files. Stored names in
    /// <paramref name="hashedThisRun"/> were hashed as they arrived: for them the file's presence is checked only.
    /// </summary>
    public static IEnumerator Verify(IReadOnlyCollection<FileVersion> entries, ResouceVersion? shipped, string cacheDir, Result result,
        ISet<string>? hashedThisRun = null)
    {
        var inPackage = new HashSet<string>();
        if (shipped != null) foreach (var s in shipped.versionFiles) if (s.fileMD5Name != null) inPackage.Add(s.fileMD5Name);
        long hashed = 0;
        using var md5 = MD5.Create();
        foreach (var e in entries.ToList())
        {
            if (e.localVersion != e.version || e.fileMD5Name == null || inPackage.Contains(e.fileMD5Name)) continue;
            result.Checked++;
            if (!CacheFiles.TryResolve(cacheDir, e.fileMD5Name, out var path) || !File.Exists(path))
            {
                Reject(e, result, null);
                continue;
            }
            if (hashedThisRun != null && hashedThisRun.Contains(e.fileMD5Name)) continue;
            string digest;
            try
            {
                using var fs = File.OpenRead(path);
                digest = Convert.ToHexString(md5.ComputeHash(fs));
                hashed += fs.Length;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Warning("cache check: cannot read " + path + ": " + ex.Message);
                digest = "";
            }
            if (digest != AssetVersion.GetRealMd5(e.fileMD5Name)) Reject(e, result, path);
            if (hashed >= BytesPerFrame) { hashed = 0; yield return null; }
        }
        result.MissingStartUp.AddRange(MissingStartUpFiles(entries.Select(e => e.fileName).OfType<string>().ToHashSet(), shipped));
    }

    static void Reject(FileVersion e, Result result, string? damagedPath)
    {
        e.localVersion = 0;
        if (damagedPath != null) CacheFiles.TryDelete(damagedPath);
        result.Damaged.Add(e);
    }

    /// <summary>The start-up files that <paramref name="shipped"/> names and <paramref name="listed"/> lacks.</summary>
    public static List<string> MissingStartUpFiles(ISet<string> listed, ResouceVersion? shipped)
    {
        if (shipped == null) return [];
        var names = shipped.versionFiles.Select(s => s.fileName).OfType<string>().ToHashSet();
        return GameStartLoader.StartUpList("gm").Where(f => names.Contains(f) && !listed.Contains(f)).Distinct().ToList();
    }
}
