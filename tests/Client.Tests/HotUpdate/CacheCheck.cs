using System.Security.Cryptography;
using com.morvo.proto;
using Tools.Packer;

namespace Client.Tests.HotUpdate;

public static class CacheCheck
{
    public static ResouceVersion? SavedList(string cache)
    {
        var p = Path.Combine(cache, "version.dat");
        return File.Exists(p) ? ProtoBuf.Serializer.Deserialize<ResouceVersion>(new MemoryStream(File.ReadAllBytes(p))) : null;
    }

    /// <summary>
    /// The cache is consistent: every stored file's name is its content's MD5, and every file the saved list marks
    /// current is in the cache or, in the shipped version, in the package.
    /// </summary>
    public static void AssertConsistent(string cache, string package)
    {
        foreach (var file in Directory.GetFiles(cache))
        {
            var name = Path.GetFileName(file);
            if (!CacheFiles.IsStoredName(name)) continue;
            Assert.Equal(AssetVersion.GetRealMd5(name), Convert.ToHexString(MD5.HashData(File.ReadAllBytes(file))));
        }
        var list = SavedList(cache);
        if (list == null) return;
        foreach (var e in list.versionFiles.Where(e => e.localVersion == e.version))
            Assert.True(File.Exists(Path.Combine(cache, e.fileMD5Name!)) || (e.version == UpdateSet.ShippedVersion && File.Exists(Path.Combine(package, e.fileMD5Name!))),
                e.fileName + " marked current but missing");
    }
}
