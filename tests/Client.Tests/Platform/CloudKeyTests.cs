/*
 * Checks that a cloud object's key cannot lead outside the local cache folder. Hostile keys go
 * through CloudKey, QCloudControl and QCloudManager, with a victim file placed beside the cache
 * and another in the store, so that a stray write or delete would show. A snapshot of the files
 * outside the cache is compared before and after. Good keys are then checked for their local path
 * and their escaped address.
 */
using Client;
using Engine;

namespace Client.Tests.Platform;

public class CloudKeyTests
{
    /// <summary>
    /// Covers parent and dot segments, absolute paths, backslashes, drive letters, percent-encoded
    /// dots and slashes, NUL characters, empty or blank segments and the empty key.
    /// </summary>
    public static readonly TheoryData<string> Hostile = new()
    {
        "../victim.png", "a/../../victim.png", "..", "a/..", "./a.png", "/etc/passwd", "/tmp/victim.png",
        "a\\..\\..\\victim.png", "\\\\server\\share\\x.png", "C:/victim.png", "c:victim.png", "D:\\x.png",
        "%2e%2e/victim.png", "%2E%2E%2Fvictim.png", "a/%2e%2e/%2e%2e/victim.png", "a.png\0.jpg", "\0",
        "a//b.png", "a/ /b.png", "",
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public void A_hostile_key_is_refused_and_nothing_outside_the_cache_is_written_or_deleted(string key)
    {
        using var c = new CloudWorld();
        var victim = Path.Combine(c.W.F.Root, "victim.png");
        File.WriteAllBytes(victim, CloudWorld.Png(2, 2));
        Directory.CreateDirectory(c.Persistent);
        File.WriteAllBytes(Path.Combine(c.Persistent, "photo.png"), CloudWorld.Png(4, 4));
        c.Put("victim.png", CloudWorld.Png(2, 2));
        c.Scores(new() { ["victim.png"] = new() { ["porn"] = 100 } });
        // Taken once the victim and the cache are in place, so a later difference comes from the
        // calls below.
        var outside = Snapshot(c.W.F.Root, c.Persistent);
        var answers = new List<string>();
        var cache = QCloudControl.ins!;

        Assert.Null(CloudKey.LocalPath(c.Persistent, key));
        cache.GetPicture(key, (t, k, r) => answers.Add(r));
        cache.GetPictureReal(key, (t, k, r) => answers.Add(r));
        cache.SavePicToLocal("photo.png", key, (t, k, r) => answers.Add(r), false);
        // Here the hostile key is the source and the target is harmless; the line above has them
        // the other way round.
        cache.SavePicToLocal(key, "ok.jpg", (t, k, r) => answers.Add(r), false);
        QCloudManager.UploadObject(victim, key, (ok, k, r) => answers.Add(r));
        QCloudManager.DownloadObject(victim, key, (ok, k, r) => answers.Add(r));
        Assert.False(QCloudManager.SensitiveContentRecognition(key));
        // Deleting takes no callback, so its refusal is an exception and adds nothing to the six
        // answers.
        Assert.Throws<ArgumentException>(() => QCloudManager.DeleteObject(key));
        // Gives a late or repeated answer time to arrive, which would push the count above 6.
        c.W.F.Host.Step(1f / 30, 5);

        Assert.Equal(6, answers.Count); // every refusal answers at once, exactly once
        Assert.DoesNotContain(QCloudControl.Success, answers);
        Assert.Equal(outside, Snapshot(c.W.F.Root, c.Persistent));
        Assert.True(File.Exists(victim));
        Assert.True(File.Exists(c.Stored("victim.png")));
    }

    /// <summary>Every file outside the cache folder with its length.</summary>
    static List<string> Snapshot(string root, string except) =>
        Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories)
            .Where(f => !f.StartsWith(except + Path.DirectorySeparatorChar))
            .Select(f => f + ":" + new FileInfo(f).Length).Order().ToList();

    [Theory]
    [InlineData("a.png", "a.png")]
    [InlineData("photos/2024/中 文 #1?.jpg", "photos/2024/%E4%B8%AD%20%E6%96%87%20%231%3F.jpg")]
    public void Good_keys_name_a_file_inside_the_cache_and_are_escaped_for_the_cdn(string key, string url)
    {
        var root = Path.Combine(Path.GetTempPath(), "cache-root");
        Assert.StartsWith(root + Path.DirectorySeparatorChar, CloudKey.LocalPath(root, key));
        // Slashes stay as separators while the rest is escaped as UTF-8 bytes, so 中 becomes
        // %E4%B8%AD.
        Assert.Equal(url, CloudKey.UrlPath(key));
    }
}
