using Tools.Packer;

namespace Client.Tests.HotUpdate;

/// <summary>
/// The samples repacked after a change while a client keeps the earlier update in its persistent folder: the update
/// is a new version, so the next boot fetches the changed script package instead of meeting its stale copy.
/// </summary>
public class RepackTests
{
    [Fact]
    public async Task A_repack_of_changed_samples_is_a_new_version_that_a_kept_cache_fetches_without_a_prompt()
    {
        using var root = new Resources.TempDir();
        var samples = root["samples"];
        Resources.TempDir.Copy(SamplePack.SamplesDir!, samples);
        var options = new PackOptions { Scramble = false };
        UpdateSet.Result PackInto(string name) => UpdateSet.Pack(samples, root[name + "/server"], root[name + "/package"], options, 0);

        var first = PackInto("a");
        var again = PackInto("a2");
        Assert.Equal(first.Version, again.Version);                       // the same content packs the same version
        Assert.True(first.Version > UpdateSet.ShippedVersion);
        Assert.All(first.Changed, f => Assert.Equal(first.Version, f.version));

        string kept;
        await using (var w = await UpdateWorld.StartAsync(root["a/server"], packageDir: root["a/package"], updateVersion: first.Version))
        {
            using var boot = new UpdateBoot(w);
            Assert.True(boot.StartsUp(), boot.Log());
            kept = w.KeepCache();
        }

        File.AppendAllText(Path.Combine(samples, "lua", "Main.lua"), "\n-- repacked\n");
        var second = PackInto("b");
        Assert.NotEqual(first.Version, second.Version);
        var script = second.ServerList.versionFiles.Single(f => f.fileName == ResourcePacker.ScriptPackage);
        Assert.NotEqual(first.ServerList.versionFiles.Single(f => f.fileName == ResourcePacker.ScriptPackage).fileMD5Name, script.fileMD5Name);
        Assert.Equal(second.Version, script.version);

        File.Delete(Path.Combine(kept, ResourcePacker.AppVersionFile)); // the record names the first server's port
        try
        {
            await using var w = await UpdateWorld.StartAsync(root["b/server"], kept, root["b/package"], second.Version);
            using var boot = new UpdateBoot(w);
            Assert.True(boot.StartsUp(), boot.Log());
            Assert.Empty(boot.Got.Tips);
            lock (w.Server.Requests) Assert.Single(w.Server.Requests, r => r == "/ver/" + second.Version + "/" + script.fileMD5Name);
            Assert.Equal(second.Version, w.SavedList()!.version);
            w.AssertOnlyErrors();
        }
        finally { Directory.Delete(kept, true); }
    }
}
