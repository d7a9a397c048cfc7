using System.IO.Compression;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;

namespace Tools;

/// <summary>
/// Builds the configuration package "Conf/data.txt" from a source folder: one entry "NAME.bytes" per table,
/// in ordinal order of the file names. A "NAME.json" file holds one table message: "type" names the generated
/// class (for example "ConfigData.DB_EffectInfo") and the other members are its fields, rows included; a
/// member the class lacks is an error. A "NAME.bytes" file is taken as it is. "MutilLanguageInfo.txt", the
/// multi-language text file (key=value lines), becomes the "MutilLanguageInfo" table.
/// </summary>
public static class ConfigPack
{
    /// <summary>The source folder under the samples folder.</summary>
    public const string SourceFolder = "config";

    static readonly DateTimeOffset fixedTime = new(2020, 1, 1, 0, 0, 0, TimeSpan.Zero);

    static readonly JsonSerializerOptions tableJson = new()
    {
        PreferredObjectCreationHandling = JsonObjectCreationHandling.Populate,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>The package bytes (a zip archive) of every table in <paramref name="sourceDir"/>.</summary>
    public static byte[] Build(string sourceDir) => Zip(Tables(sourceDir));

    /// <summary>Entry name and encoded table of each source file.</summary>
    public static List<(string entry, byte[] data)> Tables(string sourceDir)
    {
        var entries = new List<(string, byte[])>();
        if (!Directory.Exists(sourceDir)) return entries;
        foreach (var f in Directory.GetFiles(sourceDir).OrderBy(f => f, StringComparer.Ordinal))
        {
            var name = Path.GetFileNameWithoutExtension(f);
            switch (Path.GetExtension(f))
            {
                case ".bytes": entries.Add((name + ".bytes", File.ReadAllBytes(f))); break;
                case ".json": entries.Add((name + ".bytes", EncodeTable(File.ReadAllText(f), f))); break;
                case ".txt" when name == "MutilLanguageInfo":
                    var table = Client.Factory_MutilLanaguageInfo.CreateInfo(File.ReadAllLines(f));
                    var ms = new MemoryStream();
                    ProtoBuf.Serializer.Serialize(ms, table);
                    entries.Add((name + ".bytes", ms.ToArray()));
                    break;
            }
        }
        return entries;
    }

    /// <summary>One table message from its JSON form; <paramref name="origin"/> names the source in errors.</summary>
    public static byte[] EncodeTable(string json, string origin)
    {
        JsonObject root;
        try { root = JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }) as JsonObject
                ?? throw new InvalidDataException(origin + ": the top level must be an object"); }
        catch (JsonException e) { throw new InvalidDataException(origin + ": " + e.Message, e); }

        if (root["type"]?.GetValue<string>() is not { Length: > 0 } typeName)
            throw new InvalidDataException(origin + ": needs \"type\", the table message's full name");
        var type = typeof(ConfigData.DB_EffectInfo).Assembly.GetType(typeName)
            ?? throw new InvalidDataException(origin + ": no generated message " + typeName);
        root.Remove("type");
        object msg;
        try { msg = root.Deserialize(type, tableJson) ?? throw new InvalidDataException(origin + ": empty table"); }
        catch (JsonException e) { throw new InvalidDataException(origin + ": " + e.Message, e); }
        var ms = new MemoryStream();
        ProtoBuf.Serializer.NonGeneric.Serialize(ms, msg);
        return ms.ToArray();
    }

    /// <summary>A zip of the entries in the given order, with UTF-8 names and a fixed time stamp (same input, same bytes).</summary>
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
}
