using System.IO.Compression;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Client;

namespace Tools.Packer;

/// <summary>The script package "Lua.txt" and the configuration package "Conf/data.txt".</summary>
public static class Packages
{
    static readonly DateTimeOffset fixedTime = new(2020, 1, 1, 0, 0, 0, TimeSpan.Zero);

    /// <summary>Every file under <paramref name="luaDir"/> in a zip with UTF-8 names ("/" separators), enciphered whole.</summary>
    public static byte[] ScriptPackage(string luaDir)
    {
        var files = Directory.Exists(luaDir)
            ? Directory.GetFiles(luaDir, "*", SearchOption.AllDirectories).OrderBy(f => f, StringComparer.Ordinal).ToList()
            : new List<string>();
        var zip = Zip(files.Select(f => (Path.GetRelativePath(luaDir, f).Replace('\\', '/'), File.ReadAllBytes(f))));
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

    /// <summary>
    /// One entry "NAME.bytes" per table in <paramref name="confDir"/>: a "NAME.bytes" file is taken as it is; a
    /// "NAME.json" file names its table message in "type" (for example "ConfigData.DB_ModuleInfo") and gives the
    /// message's fields, which are encoded with the generated class.
    /// </summary>
    public static byte[] ConfigPackage(string confDir)
    {
        var entries = new List<(string, byte[])>();
        if (Directory.Exists(confDir))
            foreach (var f in Directory.GetFiles(confDir).OrderBy(f => f, StringComparer.Ordinal))
            {
                var name = Path.GetFileNameWithoutExtension(f);
                switch (Path.GetExtension(f))
                {
                    case ".bytes": entries.Add((name + ".bytes", File.ReadAllBytes(f))); break;
                    case ".json": entries.Add((name + ".bytes", EncodeTable(f))); break;
                }
            }
        return Zip(entries);
    }

    static byte[] EncodeTable(string path)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        if (!doc.RootElement.TryGetProperty("type", out var t) || t.GetString() is not { Length: > 0 } typeName)
            throw new InvalidDataException(path + ": needs \"type\", the table message's full name");
        var type = typeof(com.morvo.proto.ResouceVersion).Assembly.GetType(typeName)
            ?? throw new InvalidDataException($"{path}: no generated message {typeName}");
        var msg = JsonSerializer.Deserialize(doc.RootElement.GetRawText(), type, tableJson)
            ?? throw new InvalidDataException(path + ": empty table");
        var ms = new MemoryStream();
        ProtoBuf.Serializer.NonGeneric.Serialize(ms, msg);
        return ms.ToArray();
    }

    static readonly JsonSerializerOptions tableJson = new()
    {
        PreferredObjectCreationHandling = JsonObjectCreationHandling.Populate,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
    };

    public static byte[] Zip(IEnumerable<(string name, byte[] data)> entries)
    {
        var ms = new MemoryStream();
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, leaveOpen: true, Encoding.UTF8))
            foreach (var (name, data) in entries)
            {
                var e = zip.CreateEntry(name, CompressionLevel.Optimal);
                e.LastWriteTime = fixedTime;
                using var s = e.Open();
                s.Write(data);
            }
        return ms.ToArray();
    }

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
