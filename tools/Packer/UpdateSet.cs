using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using com.morvo.proto;

namespace Tools.Packer;

/// <summary>
/// The shipped resource set (version 1, in the application package and on the server) and a newer sample update
/// (on the server only): a changed script package, changed bundles, new files and a removed bundle. Files unchanged
/// by the update keep version 1, so the client fetches only what changed. The update's version follows its content
/// (<see cref="ContentVersion"/>): a repack of changed samples is a new version, so a client that keeps the earlier
/// update in its cache fetches the changed files instead of trusting stale ones; the same content packs the same version.
/// </summary>
public static class UpdateSet
{
    /// <summary><see cref="ShippedVersion"/>: the shipped set; <see cref="UpdateVersion"/>: the update's version where a caller pins it.</summary>
    public const int ShippedVersion = 1, UpdateVersion = 2;
    /// <summary>The bundle the update removes (nothing in the sample asks for it once updated).</summary>
    public const string RemovedBundle = "Effect/retired.kbnd";
    public static readonly string[] ChangedBundles = ["UI/Common.kbnd", "Sound/click.kbnd"];

    public sealed record Result(List<PackedFile> Shipped, List<PackedFile> Update, ResouceVersion ServerList, List<FileVersion> Changed)
    {
        public int Version => ServerList.version;
    }

    /// <summary>
    /// Packs both sets; <paramref name="extraFiles"/> new files of <paramref name="extraSize"/> bytes each join the update
    /// (deterministic contents). The update takes <paramref name="version"/> when given, else <see cref="ContentVersion"/>.
    /// </summary>
    public static Result Pack(string samplesDir, string serverDir, string packageDir, PackOptions options, int extraFiles = 4, int extraSize = 4096,
        int? version = null)
    {
        if (version is <= ShippedVersion) throw new ArgumentOutOfRangeException(nameof(version), version, "an update's version is above the shipped one");
        var shippedOptions = new PackOptions { Scramble = options.Scramble, RemoteResUrl = options.RemoteResUrl, ForceUpdateKey = options.ForceUpdateKey, ResVersion = ShippedVersion };
        var shipped = ResourcePacker.Pack(samplesDir, serverDir, packageDir, shippedOptions);

        var temp = Path.Combine(Path.GetTempPath(), "update-samples-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            CopyTree(samplesDir, temp);
            Mutate(temp, extraFiles, extraSize);
            var update = ResourcePacker.Build(temp, options);
            var before = shipped.ToDictionary(f => f.fileName);
            int v = version ?? ContentVersion(update, shipped);
            var list = new ResouceVersion { version = v, svnVersion = v, saveTime = "2020-01-02 00:00:00" };
            var changed = new List<FileVersion>();
            var ver = Path.Combine(serverDir, "ver", v.ToString(System.Globalization.CultureInfo.InvariantCulture));
            foreach (var f in update)
            {
                bool same = before.TryGetValue(f.fileName, out var old) && old.fileMD5Name == f.fileMD5Name;
                var entry = new FileVersion
                {
                    fileName = f.fileName, version = same ? ShippedVersion : v, fileMD5Name = f.fileMD5Name,
                    forceUpdate = false, size = f.data.Length,
                };
                list.versionFiles.Add(entry);
                if (same) continue;
                changed.Add(entry);
                Write(Path.Combine(ver, f.fileMD5Name), f.data);
            }
            Write(Path.Combine(ver, ResourcePacker.VersionFile), ResourcePacker.Serialize(list));
            var record = ResourcePacker.AppRecord(v, options);
            Write(Path.Combine(serverDir, ResourcePacker.AppVersionFile), ResourcePacker.Serialize(record));
            return new Result(shipped, update, list, changed);
        }
        finally
        {
            try { Directory.Delete(temp, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// The update's version from what it holds: every file's name and stored (MD5) name, and which of them the shipped
    /// set already has; a number above <see cref="ShippedVersion"/>.
    /// </summary>
    public static int ContentVersion(IEnumerable<PackedFile> update, IEnumerable<PackedFile> shipped)
    {
        var before = new HashSet<string>(shipped.Select(f => f.fileName + "\n" + f.fileMD5Name), StringComparer.Ordinal);
        using var md5 = IncrementalHash.CreateHash(HashAlgorithmName.MD5);
        foreach (var f in update.OrderBy(f => f.fileName, StringComparer.Ordinal))
        {
            string key = f.fileName + "\n" + f.fileMD5Name;
            md5.AppendData(Encoding.UTF8.GetBytes(key + (before.Contains(key) ? "\n1\n" : "\n0\n")));
        }
        uint h = BitConverter.ToUInt32(md5.GetHashAndReset(), 0);
        return ShippedVersion + 1 + (int)(h % (int.MaxValue - ShippedVersion - 1));
    }

    /// <summary>The update's changes to the sample sources.</summary>
    static void Mutate(string samples, int extraFiles, int extraSize)
    {
        var recipePath = Path.Combine(samples, Recipe.FileName);
        var root = JsonNode.Parse(File.ReadAllText(recipePath), documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true })!;
        var bundles = root["bundles"]!.AsArray();
        foreach (var b in bundles.ToList())
        {
            var path = (string)b!["path"]!;
            if (path == RemovedBundle) bundles.Remove(b);
            else if (ChangedBundles.Contains(path))
                b["entries"]!.AsArray().Add(new JsonObject { ["name"] = "update_note", ["kind"] = "bytes", ["source"] = "file:content/update_note.txt" });
        }
        File.WriteAllText(Path.Combine(samples, "content", "update_note.txt"), "sample update\n");
        var files = root["files"]!.AsArray();
        var rng = new Random(2);
        Directory.CreateDirectory(Path.Combine(samples, "content", "update"));
        for (int i = 0; i < extraFiles; i++)
        {
            var bytes = new byte[extraSize];
            rng.NextBytes(bytes);
            var rel = $"content/update/blob_{i:000}.bytes";
            File.WriteAllBytes(Path.Combine(samples, rel), bytes);
            files.Add(new JsonObject { ["path"] = $"Update/Blob_{i:000}.bytes", ["source"] = "file:" + rel });
        }
        File.WriteAllText(recipePath, root.ToJsonString());
        var lua = Path.Combine(samples, "lua");
        Directory.CreateDirectory(lua);
        File.WriteAllText(Path.Combine(lua, "UpdateNote.lua"), "-- sample update\nreturn 2\n");
    }

    static void CopyTree(string from, string to)
    {
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var t = Path.Combine(to, Path.GetRelativePath(from, f));
            Directory.CreateDirectory(Path.GetDirectoryName(t)!);
            File.Copy(f, t, true);
        }
    }

    static void Write(string path, byte[] data)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        Engine.AtomicFile.WriteAllBytes(path, data);
    }
}
