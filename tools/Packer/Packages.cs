using System.IO.Compression;
using System.Text;
using Client;

namespace Tools.Packer;

/// <summary>The script package "Lua.txt" (the configuration package is <see cref="ConfigPack"/>'s).</summary>
public static class Packages
{
    /// <summary>Every file under <paramref name="luaDir"/> in a zip with UTF-8 names ("/" separators), enciphered whole.</summary>
    public static byte[] ScriptPackage(string luaDir)
    {
        var files = Directory.Exists(luaDir)
            ? Directory.GetFiles(luaDir, "*", SearchOption.AllDirectories).OrderBy(f => f, StringComparer.Ordinal).ToList()
            : new List<string>();
        var entries = files.Select(f => (Path.GetRelativePath(luaDir, f).Replace('\\', '/'), File.ReadAllBytes(f))).ToList();
        var protoDir = ProtoSchemaSet.ProtoDir;
        if (protoDir != null) entries.Add((ProtoSchemaSet.EntryName, ProtoSchemaSet.Build(protoDir)));
        var zip = Zip(entries);
        var ms = new MemoryStream();
        ms.Write(zip);
        EncryptUtil.Encrypt(ms);
        return ms.ToArray();
    }

    /// <summary>Deciphers and unzips a script package (what the client's script loader does); for checks.</summary>
    public static Dictionary<string, byte[]> ReadScriptPackage(byte[] package)
    {
        var ms = new MemoryStream();
        ms.Write(package);
        EncryptUtil.Decrypt(ms, 0);
        return Unzip(ms.ToArray());
    }

    /// <summary>A zip with UTF-8 names and a fixed time stamp, as the configuration package is made.</summary>
    public static byte[] Zip(IEnumerable<(string name, byte[] data)> entries) => ConfigPack.Zip(entries);

    public static Dictionary<string, byte[]> Unzip(byte[] zipBytes)
    {
        var d = new Dictionary<string, byte[]>();
        using var zip = new ZipArchive(new MemoryStream(zipBytes), ZipArchiveMode.Read, false, Encoding.UTF8);
        foreach (var e in zip.Entries)
        {
            using var s = e.Open();
            var ms = new MemoryStream();
            s.CopyTo(ms);
            d[e.FullName] = ms.ToArray();
        }
        return d;
    }
}
