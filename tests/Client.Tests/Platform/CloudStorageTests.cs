/*
 * Runs QCloudManager's upload, download, delete and picture moderation against the storage server
 * that CloudWorld sets up. Transfers are asynchronous: the request returns first and its callback
 * runs while frames are stepped, so the tests queue a request and then call StepUntil until the
 * answer is in their list. SensitiveContentRecognition is the blocking counterpart and returns its
 * verdict directly. Stored gives the path of a key's file on the server's side, which shows what a
 * request really did.
 */
using Client;
using Engine;

namespace Client.Tests.Platform;

public class CloudStorageTests
{
    [Fact]
    public void Set_up_is_once_the_cdn_gets_its_slash_and_the_settings_credentials_sign_every_transfer()
    {
        using var c = new CloudWorld("https://cdn.invalid/pics");
        // CloudWorld has already called Init, so this second call must change nothing: the next
        // check still finds the first bucket and address, the latter with a slash added at its
        // end.
        QCloudManager.Init("other", "id", "key", "elsewhere", "", false);
        Assert.Equal(("pics", "https://cdn.invalid/pics/", true), (QCloudManager.bucketId, QCloudManager.cdnHttp, QCloudManager.isCdnDownload));
        Assert.NotNull(QCloudControl.ins);
        Assert.DoesNotContain(c.W.Lines(), l => l.Contains("local-key"));

        var src = Path.Combine(c.Persistent, "up.bin");
        Directory.CreateDirectory(c.Persistent);
        File.WriteAllBytes(src, [1, 2, 3]);
        var answers = new List<(bool, string, string)>();
        QCloudManager.UploadObject(src, "a/b.bin", (ok, k, r) => answers.Add((ok, k, r)));
        Assert.Empty(answers); // results arrive through the per-frame drain
        Assert.True(c.StepUntil(() => answers.Count == 1));
        Assert.Equal((true, "a/b.bin"), (answers[0].Item1, answers[0].Item2));
        Assert.Equal([1, 2, 3], File.ReadAllBytes(c.Stored("a/b.bin")));

        var dst = Path.Combine(c.Persistent, "down", "got.bin");
        QCloudManager.DownloadObject(dst, "a/b.bin", (ok, k, r) => answers.Add((ok, k, r)));
        Assert.True(c.StepUntil(() => answers.Count == 2));
        Assert.True(answers[1].Item1);
        Assert.Equal([1, 2, 3], File.ReadAllBytes(dst));

        QCloudManager.DeleteObject("a/b.bin");
        Assert.False(File.Exists(c.Stored("a/b.bin")));
        // dst still holds the bytes of the earlier download, so the flag and the 404 tell of this
        // failure; the file's presence would not.
        QCloudManager.DownloadObject(dst, "a/b.bin", (ok, k, r) => answers.Add((ok, k, r)));
        Assert.True(c.StepUntil(() => answers.Count == 3));
        Assert.False(answers[2].Item1);
        Assert.Contains("404", answers[2].Item3);
    }

    [Fact]
    public void Requests_without_the_right_signature_are_refused()
    {
        // The first Init wins, so the world must not make its own, or the wrong key given below
        // would be ignored.
        using var c = new CloudWorld(init: false);
        PlatformSettings.Current = new PlatformSettings { storageEndpoint = c.Server.BaseUrl };
        QCloudManager.Init(CloudWorld.Bucket, "local-id", "wrong", "local", "", false);
        var src = Path.Combine(c.W.F.Root, "up.bin");
        File.WriteAllBytes(src, [9]);
        var answers = new List<(bool ok, string reason)>();
        QCloudManager.UploadObject(src, "x.bin", (ok, k, r) => answers.Add((ok, r)));
        Assert.True(c.StepUntil(() => answers.Count == 1));
        Assert.False(answers[0].ok);
        Assert.Contains("403", answers[0].reason);
        Assert.False(File.Exists(c.Stored("x.bin")));
    }

    [Fact]
    public void Uploading_a_missing_file_answers_at_once()
    {
        using var c = new CloudWorld();
        var answers = new List<(bool, string, string)>();
        QCloudManager.UploadObject(Path.Combine(c.W.F.Root, "none.jpg"), "k.jpg", (ok, k, r) => answers.Add((ok, k, r)));
        // No frame is stepped before this check: a missing source is answered inside the
        // UploadObject call itself.
        Assert.Equal([(false, "k.jpg", "Src file is not Exists!!")], answers);
    }

    [Fact]
    public void Ten_requests_in_one_frame_sharing_one_callback_each_answer_once_on_the_main_thread()
    {
        using var c = new CloudWorld();
        for (int i = 0; i < 10; i++) c.Put("m" + i + ".png", CloudWorld.Png(2, 2));
        // Of the scores set here only m3's passes a limit (95 against 90), so it alone must be
        // refused.
        c.Scores(new() { ["m3.png"] = new() { ["porn"] = 95, ["terrorist"] = 0, ["politics"] = 0 } });
        var main = Environment.CurrentManagedThreadId;
        var got = new List<(bool ok, string key, string reason, int thread)>();
        QCloudControl.QCloudSensitiveDelegate shared = (ok, k, r) => got.Add((ok, k, r, Environment.CurrentManagedThreadId));
        for (int i = 0; i < 10; i++) QCloudManager.SensitiveContentRecognitionThread("m" + i + ".png", shared);
        Assert.True(c.StepUntil(() => got.Count >= 10));
        // Further frames after the tenth answer would bring out a callback that runs twice.
        c.W.F.Host.Step(1f / 30, 3);

        Assert.Equal(10, got.Count);
        // Both sides are sorted because the order in which the answers arrive is not part of the
        // rule.
        Assert.Equal(Enumerable.Range(0, 10).Select(i => "m" + i + ".png").Order(), got.Select(g => g.key).Order());
        // The reason is "limit" for allowed and refused pictures alike, so only the flag tells
        // them apart.
        Assert.All(got, g => Assert.Equal((main, "limit"), (g.thread, g.reason)));
        Assert.Equal(["m3.png"], got.Where(g => !g.ok).Select(g => g.key));
        Assert.Equal(10, c.Server.ModerationCount);
    }

    /// <summary>
    /// The cases sit on both sides of each limit: porn passes at 90 and fails at 91, while
    /// terrorist and politics pass at 59 and fail at 60. One score at its limit is enough to
    /// refuse.
    /// </summary>
    [Theory]
    [InlineData(90, 59, 59, true)]
    [InlineData(91, 0, 0, false)]
    [InlineData(0, 60, 0, false)]
    [InlineData(0, 0, 60, false)]
    public void Moderation_allows_only_below_the_limits(int porn, int terrorist, int politics, bool allowed)
    {
        using var c = new CloudWorld();
        c.Put("p.png", CloudWorld.Png(2, 2));
        c.Scores(new() { ["p.png"] = new() { ["porn"] = porn, ["terrorist"] = terrorist, ["politics"] = politics } });
        Assert.Equal(allowed, QCloudManager.SensitiveContentRecognition("p.png"));
    }

    [Fact]
    public void A_failing_moderation_request_refuses()
    {
        using var c = new CloudWorld();
        Assert.False(QCloudManager.SensitiveContentRecognition("missing.png")); // 404 from the storage
    }
}
