/*
 * Checks the copying of shared Lua scripts into a project folder against a real directory tree
 * under the temp path. SyncShareFile finds its folders through two static delegates, so the tests
 * point these at their own tree before calling SyncFiles and then read canSync, syncShareInfos and
 * the copied files. The delegates are saved when the test object is built and put back in Dispose.
 */
using Client;

namespace Client.Tests.DevTools;

public class SyncShareFileTests : IDisposable
{
    readonly string root = Path.Combine(Path.GetTempPath(), "sync-share-" + Guid.NewGuid().ToString("N"));
    readonly Func<string> data = SyncShareFile.DataFolder;
    readonly Func<string> cwd = SyncShareFile.ProjectFolder;

    public void Dispose()
    {
        SyncShareFile.DataFolder = data;
        SyncShareFile.ProjectFolder = cwd;
        // The first test never creates this folder, and the DirectoryNotFoundException that Delete
        // then throws is an IOException, so it is swallowed here.
        try { Directory.Delete(root, true); } catch (IOException) { }
    }

    static void Write(string path, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    [Fact]
    public void Without_the_project_marker_there_is_nothing_to_sync()
    {
        SyncShareFile.DataFolder = () => "/opt/game/Data";
        Assert.Null(SyncShareFile.SyncFiles());
        Assert.False(SyncShareFile.canSync);
        Assert.Empty(SyncShareFile.syncShareInfos);
    }

    [Fact]
    public void New_and_changed_files_are_copied_with_their_subfolders_and_unchanged_ones_are_left()
    {
        var project = Path.Combine(root, "Client");
        SyncShareFile.DataFolder = () => project + "/Assets";
        Directory.CreateDirectory(project + "/LuaCode/lua_shared");
        Write(root + "/Shared/lua_shared/a.lua", "a");
        Write(root + "/Shared/lua_shared/sub/deep/b.lua", "b");
        Write(root + "/Shared/lua_shared/skip.txt", "not a script");
        // Same text as the shared a.lua, so it counts as unchanged and is missing from the first
        // result.
        Write(project + "/LuaCode/lua_shared/a.lua", "a");
        SyncShareFile.ProjectFolder = () => project;

        Assert.Equal(new[] { "sub/deep/b.lua" }, SyncShareFile.SyncFiles());
        Assert.True(SyncShareFile.canSync);
        Assert.Single(SyncShareFile.syncShareInfos); // the two configuration pairs have no folders here
        Assert.Equal("b", File.ReadAllText(project + "/LuaCode/lua_shared/sub/deep/b.lua"));
        Assert.False(File.Exists(project + "/LuaCode/lua_shared/skip.txt"));

        Write(root + "/Shared/lua_shared/a.lua", "changed");
        Assert.Equal(new[] { "a.lua" }, SyncShareFile.SyncFiles());
        Assert.Equal("changed", File.ReadAllText(project + "/LuaCode/lua_shared/a.lua"));
        // With nothing left to copy the result is an empty list; null is kept for a missing
        // project marker.
        Assert.Empty(SyncShareFile.SyncFiles()!);
    }
}
