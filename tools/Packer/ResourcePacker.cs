using System.Security.Cryptography;
using Client;
using com.morvo.proto;

namespace Tools.Packer;

public sealed class PackOptions
{
    /// <summary>Scramble bundle heads, as the device build does.</summary>
    public bool Scramble { get; init; } = true;
    /// <summary>The resource server's base URL written into the app version record.</summary>
    public string RemoteResUrl { get; init; } = "";
    public string ForceUpdateKey { get; init; } = "1";
    /// <summary>The resource version; 0 takes the recipe's.</summary>
    public int ResVersion { get; init; }
}

/// <summary>One packed file: its logical name, stored (MD5) name and bytes.</summary>
public sealed record PackedFile(string fileName, string fileMD5Name, byte[] data);

/// <summary>
/// Builds the sample resource set. The server layout is "appVersion.dat", "ver/{v}/version.dat" and
/// "ver/{v}/{MD5 name}"; the application package holds "appVersion.dat", "version.dat" (every file present)
/// and every file under its MD5 name.
/// </summary>
public static class ResourcePacker
{
    public const string VersionFile = "version.dat", AppVersionFile = "appVersion.dat", ScriptPackage = "Lua.txt", ConfigPackage = "Conf/data.txt";

    public static List<PackedFile> Build(string samplesDir, PackOptions options)
    {
        var recipe = Recipe.Load(samplesDir);
        var sources = new Sources(samplesDir);
        var files = new List<PackedFile>();
        foreach (var b in recipe.bundles)
        {
            var entries = b.entries.Select(e => new KbndEntry(e.name, Enum.Parse<KbndKind>(e.kind, true), sources.Get(e.source))).ToList();
            var bytes = KbndFormat.Write(entries);
            if (options.Scramble) AssetBundleEncrypt.EncryptAsset(bytes, false, new Random(StableSeed(b.path)));
            files.Add(Stored(b.path, bytes));
        }
        foreach (var f in recipe.files) files.Add(Stored(f.path, sources.Get(f.source)));
        files.Add(Stored(ScriptPackage, Packages.ScriptPackage(Path.Combine(samplesDir, "lua"))));
        files.Add(Stored(ConfigPackage, ConfigPack.Build(Path.Combine(samplesDir, ConfigPack.SourceFolder))));
        return files;
    }

    /// <summary>Packs and writes both layouts; returns the files.</summary>
    public static List<PackedFile> Pack(string samplesDir, string? serverDir, string? packageDir, PackOptions options)
    {
        var files = Build(samplesDir, options);
        int version = options.ResVersion > 0 ? options.ResVersion : Recipe.Load(samplesDir).resVersion;
        if (serverDir != null)
        {
            var ver = Path.Combine(serverDir, "ver", version.ToString());
            foreach (var f in files) Write(Path.Combine(ver, f.fileMD5Name), f.data);
            Write(Path.Combine(ver, VersionFile), Serialize(VersionList(files, version, present: false)));
            Write(Path.Combine(serverDir, AppVersionFile), Serialize(AppRecord(version, options)));
        }
        if (packageDir != null)
        {
            foreach (var f in files) Write(Path.Combine(packageDir, f.fileMD5Name), f.data);
            Write(Path.Combine(packageDir, VersionFile), Serialize(VersionList(files, version, present: true)));
            Write(Path.Combine(packageDir, AppVersionFile), Serialize(AppRecord(version, options)));
        }
        return files;
    }

    public static ResouceVersion VersionList(IEnumerable<PackedFile> files, int version, bool present)
    {
        var list = new ResouceVersion { version = version, svnVersion = version, saveTime = "2020-01-01 00:00:00" };
        foreach (var f in files)
            list.versionFiles.Add(new FileVersion
            {
                fileName = f.fileName, version = version, fileMD5Name = f.fileMD5Name, forceUpdate = false,
                size = f.data.Length, localVersion = present ? version : 0,
            });
        return list;
    }

    public static AppVersion AppRecord(int version, PackOptions o) => new()
    {
        version = version, appVersion = "1.0.0", resVersion = version.ToString(), forceUpdateKey = o.ForceUpdateKey,
        remoteResUrl = o.RemoteResUrl, remoteResRealIP = "", intranetResUrl = o.RemoteResUrl,
    };

    /// <summary>The stored name: upper-case hexadecimal MD5 of the contents and the logical name's last extension.</summary>
    public static string Md5Name(string fileName, byte[] data)
    {
        var ext = Path.GetExtension(fileName);
        return Convert.ToHexString(MD5.HashData(data)) + ext;
    }

    static PackedFile Stored(string name, byte[] data) => new(name, Md5Name(name, data), data);

    public static byte[] Serialize<T>(T record) => Client.VersionRecords.Serialize(record);

    static void Write(string path, byte[] data)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        Engine.AtomicFile.WriteAllBytes(path, data);
    }

    static int StableSeed(string s)
    {
        unchecked
        {
            int h = 17;
            foreach (char c in s) h = h * 31 + c;
            return h;
        }
    }
}
