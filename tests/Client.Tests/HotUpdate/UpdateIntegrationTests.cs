/*
 * Runs a whole update from the boot check to the saved list, once against the test world's own
 * server and once against nginx. Both tests start an UpdateWorld, call BootCheckAndDownload, and
 * compare the cache folder and the saved list with the changed set in UpdateWorld.Packed. The
 * first also counts requests, which the second cannot do on nginx; it checks instead that the
 * local server delivered no file.
 */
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
        // Guards against an empty or tiny sample set, on which the per-file checks below would
        // pass without proving anything.
        Assert.True(changed.Count >= UpdateWorld.ExtraFiles + 3, "changed: " + changed.Count);
        // Added as long because Sum over int throws when the total overflows.
        Assert.Equal(changed.Sum(f => (long)f.size), w.Help.totleSize);
        foreach (var f in changed) Assert.True(File.Exists(Path.Combine(w.Cache, f.fileMD5Name!)), f.fileName);
        Assert.Empty(Directory.GetFiles(w.Cache, "*" + CacheFiles.TempSuffix));
        // only the changed files were fetched, each once
        lock (w.Server.Requests)
            Assert.Equal(changed.Count, w.Server.Requests.Count(r => r.StartsWith("/ver/2/") && !r.EndsWith("version.dat")));

        var saved = w.SavedList()!;
        Assert.Equal(UpdateSet.UpdateVersion, saved.version);
        Assert.All(saved.versionFiles, e => Assert.Equal(e.version, e.localVersion));
        // A bundle the update drops must leave the saved list too, not stay on as an entry from
        // the old version.
        Assert.DoesNotContain(saved.versionFiles, e => e.fileName == UpdateSet.RemovedBundle);
        var record = ProtoBuf.Serializer.Deserialize<com.morvo.proto.AppVersion>(File.OpenRead(Path.Combine(w.Cache, "appVersion.dat")));
        Assert.Equal(UpdateSet.UpdateVersion, record.version);
        w.AssertConsistent();
        Assert.Equal(0f, AssetVersion.instance.OldResPercent);
    }
}

public class NginxUpdateTests
{
    /// <summary>Skipped, with the reason, where nginx is not installed.</summary>
    public sealed class NginxFactAttribute : FactAttribute
    {
        public NginxFactAttribute()
        {
            if (Nginx.Binary == null) Skip = "nginx is not installed (apt-get install nginx): the update against an ordinary web server was not run";
        }
    }

    [NginxFact]
    public async Task The_same_update_against_nginx()
    {
        await using var w = await UpdateWorld.StartAsync();
        // Lies in the world's own folder and is mapped to /appVersion.dat, so the shared server
        // folder needs no change for this test.
        var record = Path.Combine(w.F.Root, "appVersion.dat");
        Nginx? nginx = null;
        try
        {
            // nginx's address is known once it runs: the served record is written before the first request
            nginx = Nginx.TryStart(UpdateWorld.ServerDir, new Dictionary<string, string> { ["/appVersion.dat"] = record })!;
            // Rewrites the record held in the server's overrides with nginx's address. The next
            // line copies those bytes to the file nginx serves, so the order matters.
            w.PointRecordsAt(nginx.BaseUrl);
            File.WriteAllBytes(record, w.Server.Overrides["/appVersion.dat"]);
            Assert.True(w.BootCheckAndDownload());
            // The client takes its download root from the record, so this shows it switched to
            // nginx.
            Assert.Equal(nginx.BaseUrl, HttpHelp.rootUrl);
            Assert.Equal(0, w.Fetched()); // nothing came from the local server
            foreach (var f in UpdateWorld.Packed.Changed) Assert.True(File.Exists(Path.Combine(w.Cache, f.fileMD5Name!)), f.fileName);
            Assert.All(w.SavedList()!.versionFiles, e => Assert.Equal(e.version, e.localVersion));
            w.AssertConsistent();
        }
        finally { nginx?.Dispose(); }
    }
}
