using Engine;
using Tools.Packer;

namespace Client.Tests.HotUpdate;

public class UpdateIntegrationTests
{
    [Fact]
    public async Task The_update_downloads_verifies_and_moves_every_changed_file_into_place()
    {
        await using var w = await UpdateWorld.StartAsync();
        Assert.True(w.BootCheckAndDownload());

        var changed = UpdateWorld.Packed.Changed;
        Assert.True(changed.Count >= UpdateWorld.ExtraFiles + 3, "changed: " + changed.Count);
        Assert.Equal(changed.Sum(f => (long)f.size), w.Help.totleSize);
        foreach (var f in changed) Assert.True(File.Exists(Path.Combine(w.Cache, f.fileMD5Name!)), f.fileName);
        Assert.Empty(Directory.GetFiles(w.Cache, "*" + CacheFiles.TempSuffix));
        // only the changed files were fetched, each once
        lock (w.Server.Requests)
            Assert.Equal(changed.Count, w.Server.Requests.Count(r => r.StartsWith("/ver/2/") && !r.EndsWith("version.dat")));

        var saved = w.SavedList()!;
        Assert.Equal(UpdateSet.UpdateVersion, saved.version);
        Assert.All(saved.versionFiles, e => Assert.Equal(e.version, e.localVersion));
        Assert.DoesNotContain(saved.versionFiles, e => e.fileName == UpdateSet.RemovedBundle);
        var record = ProtoBuf.Serializer.Deserialize<com.morvo.proto.AppVersion>(File.OpenRead(Path.Combine(w.Cache, "appVersion.dat")));
        Assert.Equal(UpdateSet.UpdateVersion, record.version);
        w.AssertConsistent();
        Assert.Equal(0f, AssetVersion.instance.OldResPercent);
    }
}
