using System.Reflection;
using ProtoBuf;

namespace Protocol.Tests;

/// <summary>Message classes and fields per generated package, so a dropped or doubled row shows.</summary>
public class PackageCountTests
{
    /// <summary>One row per package: classes (nested included) and fields by label.</summary>
    [Theory]
    [InlineData("role", 283, 1175, 501, 374, 300)]
    [InlineData("ConfigData", 23, 127, 7, 88, 32)]
    [InlineData("com.morvo.proto", 4, 30, 19, 8, 3)]
    public void Package_has_its_classes_and_fields(string package, int classes, int fields, int required, int optional, int repeated)
    {
        var types = MessageTypes(package).ToList();
        var members = types.SelectMany(t => t.GetProperties(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly))
            .Select(p => (p, a: p.GetCustomAttribute<ProtoMemberAttribute>())).Where(x => x.a != null).ToList();
        int rep = members.Count(x => x.p.PropertyType.IsGenericType && x.p.PropertyType.GetGenericTypeDefinition() == typeof(List<>));
        int req = members.Count(x => x.a!.IsRequired);
        Assert.Equal(
            (classes, fields, required, optional, repeated),
            (types.Count, members.Count, req, members.Count - req - rep, rep));
    }

    [Fact]
    public void Role_has_226_top_level_messages()
    {
        Assert.Equal(226, MessageTypes("role").Count(t => !t.IsNested));
    }

    internal static IEnumerable<Type> MessageTypes(string package) =>
        GeneratedAssemblies.All.SelectMany(a => a.GetTypes())
            .Where(t => t.IsClass && t.Namespace == package && t.GetCustomAttribute<ProtoContractAttribute>() != null);
}
