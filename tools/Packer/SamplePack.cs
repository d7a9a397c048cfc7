using System.Reflection;
using Tools.Content;
using System.Security.Cryptography;
using System.Text;

namespace Tools.Packer;

/// <summary>
/// Packs the sample content on first run (and again whenever a sample source changes), so the client finds its
/// application package and the local resource server finds its files without a manual step.
/// </summary>
public static class SamplePack
{
    const string StampFile = ".pack-stamp";

    /// <summary>The samples folder of this source tree (recorded at build time), or null when it is gone.</summary>
    public static string? SamplesDir
    {
        get
        {
            var dir = typeof(SamplePack).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
                .FirstOrDefault(a => a.Key == "SamplesDir")?.Value;
            return dir != null && File.Exists(Path.Combine(dir, Recipe.FileName)) ? dir : null;
        }
    }

    /// <summary>
    /// Makes sure <paramref name="packageDir"/> (and <paramref name="serverDir"/> when given) hold the packed samples.
    /// Returns true when it packed, false when the stamp showed them current.
    /// </summary>
    public static bool Ensure(string packageDir, string? serverDir, PackOptions options, string? samplesDir = null)
    {
        samplesDir ??= SamplesDir ?? throw new DirectoryNotFoundException("sample content not found");
        string stamp = Stamp(samplesDir, options);
        string stampPath = Path.Combine(packageDir, StampFile);
        bool serverOk = serverDir == null || File.Exists(Path.Combine(serverDir, ResourcePacker.AppVersionFile));
        if (serverOk && File.Exists(stampPath) && File.ReadAllText(stampPath) == stamp) return false;
        ResourcePacker.Pack(samplesDir, serverDir, packageDir, options);
        File.WriteAllText(stampPath, stamp);
        return true;
    }

    /// <summary>The server folder under the data folder; the local resource server serves its "PublishResouce/Android".</summary>
    public static string ServerDir => Path.Combine(Engine.AppPaths.DataPath, "ResourceServer", "PublishResouce", "Android");

    /// <summary>
    /// First run of the app: packs the samples into the application package folder and the local resource server's
    /// folder, scrambled exactly when the build's loaders descramble. Does nothing without the samples folder.
    /// </summary>
    public static void EnsureForApp()
    {
        if (SamplesDir == null) { Engine.Log.Warning("sample content not found: the application package is used as it is"); return; }
        bool scramble = Client.GameVersion.isAssetBundleEncrypt
            && (Client.GameVersion.isHotUpdate || Client.GameVersion.isSplitAssetPack || Client.GameVersion.isSplitAsset);
        var options = new PackOptions { Scramble = scramble, RemoteResUrl = Client.ResourceSettings.Current.rootUrl };
        try
        {
            if (Ensure(Engine.AppPaths.StreamingAssetsPath, ServerDir, options)) Engine.Log.Info("packed the sample content into " + Engine.AppPaths.StreamingAssetsPath);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Engine.Log.Error("packing the sample content failed: " + e.Message);
        }
    }

    /// <summary>A hash over every sample source file, the options and the packer itself.</summary>
    static string Stamp(string samplesDir, PackOptions o)
    {
        using var md5 = IncrementalHash.CreateHash(HashAlgorithmName.MD5);
        foreach (var f in Directory.GetFiles(samplesDir, "*", SearchOption.AllDirectories).OrderBy(f => f, StringComparer.Ordinal))
        {
            md5.AppendData(Encoding.UTF8.GetBytes(Path.GetRelativePath(samplesDir, f)));
            md5.AppendData(File.ReadAllBytes(f));
        }
        md5.AppendData(Encoding.UTF8.GetBytes($"{o.Scramble}|{o.RemoteResUrl}|{o.ForceUpdateKey}|{o.ResVersion}|{Fonts.SystemFontPresent}"));
        md5.AppendData(Encoding.UTF8.GetBytes(typeof(SamplePack).Assembly.ManifestModule.ModuleVersionId.ToString()));
        return Convert.ToHexString(md5.GetHashAndReset());
    }
}
