using System.Reflection;
using ProtoBuf.Reflection;
using Google.Protobuf.Reflection;

namespace Tools.Packer;

/// <summary>The message schemas as one binary descriptor set, for the scripts' <c>pb.load</c>.</summary>
public static class ProtoSchemaSet
{
    /// <summary>The entry name of the descriptor set inside the script package.</summary>
    public const string EntryName = "proto/all.pb";

    /// <summary>Every <c>.proto</c> of <paramref name="protoDir"/>, in name order; a schema error throws, naming the file.</summary>
    public static byte[] Build(string protoDir)
    {
        var set = new FileDescriptorSet();
        set.AddImportPath(protoDir);
        foreach (var f in Directory.GetFiles(protoDir, "*.proto").OrderBy(f => f, StringComparer.Ordinal))
            set.Add(Path.GetFileName(f), includeInOutput: true);
        set.Process();
        var errors = set.GetErrors().Where(e => e.IsError).ToList();
        if (errors.Count > 0)
            throw new InvalidDataException("schema errors: " + string.Join("; ", errors.Select(e => $"{e.File}({e.LineNumber}): {e.Message}")));
        var ms = new MemoryStream();
        ProtoBuf.Serializer.Serialize(ms, set);
        return ms.ToArray();
    }

    /// <summary>The schema folder of this checkout (fixed at build time); null when absent.</summary>
    public static string? ProtoDir
    {
        get
        {
            var dir = typeof(ProtoSchemaSet).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
                .FirstOrDefault(a => a.Key == "ProtoDir")?.Value;
            return dir != null && Directory.Exists(dir) ? dir : null;
        }
    }
}
