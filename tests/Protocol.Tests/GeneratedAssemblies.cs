/*
 * Lists once, on first use, the assemblies the tests search for generated message classes.
 */
using System.Reflection;

namespace Protocol.Tests;

/// <summary>The assemblies that hold generated packages: Protocol.dll and any Protocol.*.dll group beside it.</summary>
internal static class GeneratedAssemblies
{
    public static readonly IReadOnlyList<Assembly> All = Load();

    private static List<Assembly> Load()
    {
        // Added through a known type, because the file pattern below requires a second dotted part
        // and does not match Protocol.dll.
        var list = new List<Assembly> { typeof(role.Position).Assembly };
        foreach (var path in Directory.GetFiles(AppContext.BaseDirectory, "Protocol.*.dll"))
        {
            var name = Path.GetFileNameWithoutExtension(path);
            if (name is "Protocol.Tests" or "Protocol.GoogleRef") continue;
            list.Add(Assembly.Load(new AssemblyName(name)));
        }
        return list;
    }
}
