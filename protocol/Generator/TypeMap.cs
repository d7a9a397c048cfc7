using Google.Protobuf.Reflection;

namespace ProtoGen;

/// <summary>
/// Full schema names (".pkg.Outer.Inner") of every message and enum of the set, mapped to their
/// fully qualified C# names ("global::pkg.Outer.Inner"), so that a class named like its package or
/// like a field still resolves.
/// </summary>
public sealed class TypeMap
{
    private readonly Dictionary<string, string> csharp = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> simple = new(StringComparer.Ordinal);
    public readonly Dictionary<string, EnumDescriptorProto> Enums = new(StringComparer.Ordinal);

    public TypeMap(IEnumerable<FileDescriptorProto> files)
    {
        foreach (var f in files)
        {
            var ns = "global::" + string.Join(".", (f.Package ?? "").Split('.', StringSplitOptions.RemoveEmptyEntries).Select(Names.Escape));
            var schema = string.IsNullOrEmpty(f.Package) ? "" : "." + f.Package;
            foreach (var m in f.MessageTypes) AddMessage(m, schema, ns, null);
            foreach (var e in f.EnumTypes) AddEnum(e, schema, ns, null);
        }
    }

    /// <summary>The C# identifier of a type: its name, escaped; '_' appended where it equals its parent's.</summary>
    public static string TypeIdentifier(string name, string? parentIdentifier)
    {
        var id = Names.Escape(name);
        while (parentIdentifier != null && id == parentIdentifier) id += "_";
        return id;
    }

    private void AddMessage(DescriptorProto m, string schema, string cs, string? parentId)
    {
        var id = TypeIdentifier(m.Name, parentId);
        var s = schema + "." + m.Name;
        var c = cs + "." + id;
        csharp[s] = c;
        simple[s] = id;
        foreach (var n in m.NestedTypes) AddMessage(n, s, c, id);
        foreach (var e in m.EnumTypes) AddEnum(e, s, c, id);
    }

    private void AddEnum(EnumDescriptorProto e, string schema, string cs, string? parentId)
    {
        var id = TypeIdentifier(e.Name, parentId);
        csharp[schema + "." + e.Name] = cs + "." + id;
        simple[schema + "." + e.Name] = id;
        Enums[schema + "." + e.Name] = e;
    }

    public string CSharpName(string fullSchemaName) => csharp[fullSchemaName];
    public string Identifier(string fullSchemaName) => simple[fullSchemaName];
}
