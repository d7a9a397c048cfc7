using Client;

namespace Client.Tests;

/// <summary>
/// The script surface is a reviewed file: "client/core/Scripting/ScriptSurface.txt" lists every class and member the
/// bindings expose, and "ScriptSurface.required.txt" the rows the game's contract with its scripts requires.
/// </summary>
public class ScriptSurfaceTests
{
    /// <summary>Set to 1 to rewrite the surface list from the bindings instead of checking it.</summary>
    public const string WriteSwitch = "SCRIPT_SURFACE_WRITE";
    const string Rewrite = "SCRIPT_SURFACE_WRITE=1 dotnet test tests/Client.Tests -c Release --filter FullyQualifiedName~ScriptSurfaceTests";

    public static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Game.sln"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("Game.sln not found above " + AppContext.BaseDirectory);
    }

    public static string ListPath => Path.Combine(RepoRoot(), "client", "core", "Scripting", "ScriptSurface.txt");
    public static string RequiredPath => Path.Combine(RepoRoot(), "client", "core", "Scripting", "ScriptSurface.required.txt");

    /// <summary>The rows of a list file: blank lines and "#" comments left out.</summary>
    public static List<string> Rows(string path) =>
        File.ReadAllLines(path).Select(l => l.Trim()).Where(l => l.Length > 0 && !l.StartsWith('#')).ToList();

    [Fact]
    public void The_bound_surface_equals_the_reviewed_list()
    {
        using var s = new ScriptState();
        var bound = s.Lua.Classes.Surface();
        if (Environment.GetEnvironmentVariable(WriteSwitch) == "1")
        {
            File.WriteAllLines(ListPath, new[]
            {
                "# Every class and member the scripts reach, written from the bindings (ClassRegistry.Surface); do not edit by hand.",
                "# Rewrite: " + Rewrite,
            }.Concat(bound));
            return;
        }
        var listed = Rows(ListPath);
        var added = bound.Except(listed).ToList();
        var removed = listed.Except(bound).ToList();
        Assert.True(added.Count == 0 && removed.Count == 0,
            $"the bindings and {ListPath} differ.\nbound, not listed ({added.Count}):\n  {string.Join("\n  ", added.Take(40))}\n" +
            $"listed, not bound ({removed.Count}):\n  {string.Join("\n  ", removed.Take(40))}\n" +
            $"when the change is meant, rewrite the list with: {Rewrite}");
    }

    [Fact]
    public void Every_required_row_is_in_the_list_once()
    {
        var listed = Rows(ListPath).ToHashSet(StringComparer.Ordinal);
        var required = Rows(RequiredPath);
        Assert.All(required, r => Assert.Contains(r, listed));
        Assert.Empty(required.GroupBy(r => r).Where(g => g.Count() > 1).Select(g => g.Key));
    }
}
