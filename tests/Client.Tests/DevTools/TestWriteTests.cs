/*
 * Runs the TestWrite component twice, first without and then with a Lua.txt package in streaming
 * assets, and follows its progress through the text it collects in str. The second run also checks
 * that text is drawn.
 */
using Client;
using Engine;

namespace Client.Tests.DevTools;

public class TestWriteTests
{
    [Fact]
    public void The_package_is_fetched_from_streaming_assets_and_a_missing_one_ends_in_an_error_shown_on_screen()
    {
        using var f = new ClientFixture();
        // An old script left in the persistent folder; the run must remove it yet leave the folder
        // itself in place.
        var stale = Path.Combine(AppPaths.PersistentDataPath, "LuaCode", "old.lua");
        Directory.CreateDirectory(Path.GetDirectoryName(stale)!);
        File.WriteAllText(stale, "old");
        var t = new GameObject("test write").AddComponent<TestWrite>();
        Assert.True(f.Host.StepUntil(() => t.str.Contains("File not found"), 2000, 30));
        Assert.False(File.Exists(stale));
        Assert.True(Directory.Exists(Path.Combine(AppPaths.PersistentDataPath, "LuaCode")));
        Assert.Contains("Done! " + AppPaths.StreamingAssetsPath + "/Lua.txt", t.str);

        Directory.CreateDirectory(AppPaths.StreamingAssetsPath);
        File.WriteAllText(Path.Combine(AppPaths.StreamingAssetsPath, "Lua.txt"), "package");
        var ok = new GameObject("test write 2").AddComponent<TestWrite>();
        // The line break after the folder path tells this message from the one that ends in
        // /Lua.txt.
        Assert.True(f.Host.StepUntil(() => ok.str.Contains("Done! " + AppPaths.StreamingAssetsPath + "\n"), 2000, 30));
        f.Host.Step(1f / 30, 1);
        Assert.Contains(f.Host.DrawList.Commands.ToArray(), c => c.Kind == DrawKind.Text);
    }
}
