/*
 * Starts DemoResources from two threads against one empty install and checks that the shipped set
 * is packed a single time. The log tells how often packing ran; the version list and the files
 * beside it tell whether the result is whole.
 */
using com.morvo.proto;
using Engine;
using Tools.Packer;
using Tools.Servers;

namespace Client.Tests.HotUpdate;

/// <summary>Clients started together from one install: the demo resources are packed once, and nothing crashes.</summary>
public class ConcurrentPackTests
{
    [Fact]
    public void Two_starts_at_once_pack_one_after_the_other_and_the_second_finds_the_set_packed()
    {
        using var f = new ClientFixture();
        const string url = "http://127.0.0.1:9/PublishResouce/Android"; // an outside server: no local one starts
        // Holds both threads until they exist, so that the two starts overlap as closely as
        // possible.
        var start = new ManualResetEventSlim();
        var errors = new System.Collections.Concurrent.ConcurrentBag<Exception>();
        var starts = Enumerable.Range(0, 2).Select(_ => new Thread(() =>
        {
            start.Wait();
            try { Assert.Null(DemoResources.Start(url, scramble: false, out string? _)); }
            catch (Exception e) { errors.Add(e); }
        })).ToList();
        starts.ForEach(t => t.Start());
        start.Set();
        starts.ForEach(t => t.Join());

        Assert.Empty(errors);
        lock (f.Lines) Assert.Single(f.Lines, l => l.StartsWith("packed the shipped set into "));
        var list = VersionRecords.Parse<ResouceVersion>(File.ReadAllBytes(Path.Combine(AppPaths.StreamingAssetsPath, ResourcePacker.VersionFile)), "test")!;
        Assert.All(list.versionFiles, e => Assert.True(File.Exists(Path.Combine(AppPaths.StreamingAssetsPath, e.fileMD5Name!)), e.fileName));
        // A leftover temporary file would mean that a write was not finished by its rename.
        Assert.Empty(Directory.GetFiles(AppPaths.StreamingAssetsPath, "*.tmp"));
    }
}
