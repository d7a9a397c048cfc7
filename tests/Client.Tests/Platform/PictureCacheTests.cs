/*
 * Exercises the picture cache of QCloudControl: saving photos, downloading, moderation and the
 * limit on parallel downloads. CloudWorld sets up the control, a persistent folder for local
 * copies and a storage server, so most tests create it before they read QCloudControl.ins.
 * Requests answer through callbacks that the tests collect in a list; StepUntil runs frames until
 * enough answers have come, and reading the list without stepping proves that an answer came
 * within the call itself. Textures are kept in loadedTextureDic, and the static currLoadCount
 * counts running CDN downloads.
 */
using Client;
using Engine;
using StbImageSharp;

namespace Client.Tests.Platform;

public class PictureCacheTests
{
    /// <summary>
    /// The longer side is brought down to 1024 and the other follows: 2048x1536 is halved, while
    /// 1025x10 becomes 1024x10 because 9.99 rounds to 10. A picture of 300x200 is not enlarged.
    /// </summary>
    [Theory]
    [InlineData(2048, 1536, 1024, 768)]
    [InlineData(1025, 10, 1024, 10)]
    [InlineData(300, 200, 300, 200)]
    public void A_saved_photo_is_scaled_to_1024_kept_locally_and_uploaded_as_jpeg(int w, int h, int ew, int eh)
    {
        using var c = new CloudWorld();
        // The folder may not exist yet, and writing a file does not create it.
        Directory.CreateDirectory(c.Persistent);
        File.WriteAllBytes(Path.Combine(c.Persistent, "shot.png"), CloudWorld.Png(w, h));
        var got = new List<(Texture? t, string key, string reason)>();
        QCloudControl.ins!.SavePicToLocal("shot.png", "photo/me.jpg", (t, k, r) => got.Add((t, k, r)), true);
        Assert.True(c.StepUntil(() => got.Count == 1));

        Assert.NotNull(got[0].t);
        Assert.Equal((ew, eh, "photo/me.jpg"), (got[0].t!.Width, got[0].t!.Height, got[0].key));
        var stored = ImageResult.FromMemory(File.ReadAllBytes(c.Stored("photo/me.jpg")));
        // Three components mean that the stored picture has no alpha channel.
        Assert.Equal((ew, eh, ColorComponents.RedGreenBlue), (stored.Width, stored.Height, stored.SourceComp));
        // The local copy and the uploaded file must be the same bytes, so the picture is not
        // compressed a second time for the upload.
        Assert.Equal(File.ReadAllBytes(c.Stored("photo/me.jpg")), File.ReadAllBytes(Path.Combine(c.Persistent, "photo/me.jpg")));
        // JPEG is lossy, so the red value is checked within a range instead of exactly.
        Assert.InRange(stored.Data[0], 190, 210); // the colour survives scaling and compression

        // No frame is stepped after this call, so got[1] exists only if the callback ran inside
        // it.
        QCloudControl.ins.SavePicToLocal("shot.png", "photo/me.jpg", (t, k, r) => got.Add((t, k, r)), false);
        Assert.Equal("", got[1].reason); // stored already: answered at once
        Assert.Same(got[1].t, QCloudControl.ins.loadedTextureDic["photo/me.jpg"]);
    }

    [Fact]
    public void A_saved_photo_comes_back_moderated_from_the_storage_once_memory_and_local_copy_are_gone()
    {
        using var c = new CloudWorld();
        Directory.CreateDirectory(c.Persistent);
        File.WriteAllBytes(Path.Combine(c.Persistent, "shot.png"), CloudWorld.Png(2048, 1536, r: 30));
        var got = new List<(Texture? t, string reason)>();
        var cache = QCloudControl.ins!;
        cache.SavePicToLocal("shot.png", "album/1.jpg", (t, k, r) => got.Add((t, r)), false);
        Assert.True(c.StepUntil(() => got.Count == 1));
        // With the texture out of memory and the local file deleted, the storage is the only place
        // left to get the picture from.
        cache.ClearAllTexture();
        File.Delete(Path.Combine(c.Persistent, "album/1.jpg"));

        cache.GetPicture("album/1.jpg", (t, k, r) => got.Add((t, r)));
        Assert.True(c.StepUntil(() => got.Count == 2));
        Assert.Equal(QCloudControl.Success, got[1].reason);
        Assert.Equal((1024, 768), (got[1].t!.Width, got[1].t!.Height));
        // The photo was made with red 30; the range leaves room for what scaling and compression
        // change.
        Assert.InRange(((TextureAsset)got[1].t!).Rgba[0], 20, 40);
        // One moderation in total: the download asked for it, the save did not.
        Assert.Equal(1, c.Server.ModerationCount);
    }

    [Fact]
    public void A_local_copy_whose_upload_failed_is_uploaded_again_on_the_next_save()
    {
        using var c = new CloudWorld();
        Directory.CreateDirectory(c.Persistent);
        File.WriteAllBytes(Path.Combine(c.Persistent, "shot.png"), CloudWorld.Png(8, 8));
        Directory.CreateDirectory(Path.Combine(c.Server.Root, CloudWorld.Bucket));
        // A plain file named "d" in the bucket stops the server from making the folder that
        // "d/p.jpg" needs, so the upload fails while the local copy can still be written.
        File.WriteAllText(Path.Combine(c.Server.Root, CloudWorld.Bucket, "d"), "a file where the folder must go");
        var got = new List<(Texture? t, string reason)>();
        QCloudControl.ins!.SavePicToLocal("shot.png", "d/p.jpg", (t, k, r) => got.Add((t, r)), false);
        Assert.True(c.StepUntil(() => got.Count == 1));
        Assert.Null(got[0].t);
        // The local copy outlives the failed upload. That is the state the second save must not
        // mistake for a finished one.
        Assert.True(File.Exists(Path.Combine(c.Persistent, "d/p.jpg")));

        File.Delete(Path.Combine(c.Server.Root, CloudWorld.Bucket, "d"));
        QCloudControl.ins.SavePicToLocal("shot.png", "d/p.jpg", (t, k, r) => got.Add((t, r)), false);
        Assert.True(c.StepUntil(() => got.Count == 2));
        Assert.NotNull(got[1].t);
        // A non-null texture could also come from the local copy, so the file on the server is
        // what proves the second upload.
        Assert.True(File.Exists(c.Stored("d/p.jpg")));
    }

    [Fact]
    public void Saving_a_missing_photo_answers_with_its_path()
    {
        using var c = new CloudWorld();
        var got = new List<string>();
        QCloudControl.ins!.SavePicToLocal("none.png", "k.jpg", (t, k, r) => got.Add(r), false);
        // Nothing is stepped: the missing file is noticed within the call, and the reason names
        // the full path, not the relative one passed in.
        Assert.Equal(["SavePicToLocal no filePath Exists : " + Path.Combine(c.Persistent, "none.png")], got);
    }

    [Theory]
    [InlineData("")]
    [InlineData("cdn")]
    public void Moderated_pictures_download_once_and_a_refusal_deletes_the_copy_and_stays_for_the_run(string cdn)
    {
        using var c = new CloudWorld(cdn);
        c.Put("ok.png", CloudWorld.Png(3, 2));
        c.Put("bad.png", CloudWorld.Png(3, 2));
        // Only bad.png gets a high score, 99, which leads to the refusal checked below.
        c.Scores(new() { ["bad.png"] = new() { ["porn"] = 99, ["terrorist"] = 0, ["politics"] = 0 } });
        Directory.CreateDirectory(c.Persistent);
        // A local copy of the refused picture is laid down first, so that its deletion can be
        // observed.
        File.WriteAllBytes(Path.Combine(c.Persistent, "bad.png"), CloudWorld.Png(3, 2));
        var cache = QCloudControl.ins!;
        var got = new List<(Texture? t, string key, string reason)>();
        QCloudControl.QCloudTextureDelegate cb = (t, k, r) => got.Add((t, k, r));
        cache.GetPicture("ok.png", cb);
        cache.GetPicture("ok.png", cb); // the second waits for the first's download
        cache.GetPicture("bad.png", cb);
        Assert.True(c.StepUntil(() => got.Count == 3));
        // Extra frames would bring out a surplus callback, which the count of 3 then catches.
        c.W.F.Host.Step(1f / 30, 3);

        Assert.Equal(3, got.Count);
        var ok = got.Where(g => g.key == "ok.png").ToList();
        Assert.All(ok, g => Assert.Equal(QCloudControl.Success, g.reason));
        // Both requests get the same texture object, so the picture was not decoded twice.
        Assert.Same(ok[0].t, ok[1].t);
        Assert.Equal((3, 2), (ok[0].t!.Width, ok[0].t!.Height));
        Assert.True(File.Exists(Path.Combine(c.Persistent, "ok.png")));
        Assert.Equal((null, "limit"), (got.Single(g => g.key == "bad.png").t, got.Single(g => g.key == "bad.png").reason));
        Assert.False(File.Exists(Path.Combine(c.Persistent, "bad.png")));
        // There are two pictures but three requests, and the count is 3.
        Assert.Equal(3, c.Server.ModerationCount);

        // Both verdicts are now remembered: the answers come within the calls, and the moderation
        // count stays at 3.
        cache.GetPicture("bad.png", cb);
        cache.GetPicture("ok.png", cb);
        Assert.Equal([(null, "limit"), (ok[0].t, QCloudControl.Success)], got.Skip(3).Select(g => (g.t, g.reason)));
        Assert.Equal(3, c.Server.ModerationCount);
    }

    [Fact]
    public void A_picture_asked_for_while_its_download_writes_the_local_copy_waits_for_that_download()
    {
        using var c = new CloudWorld();
        var png = CloudWorld.Png(3, 2);
        c.Put("p.png", png);
        var cache = QCloudControl.ins!;
        var got = new List<(Texture? t, string reason)>();
        cache.GetPictureReal("p.png", (t, k, r) => got.Add((t, r)));
        // the copy is on disk while the download's answer still waits for a frame
        var local = Path.Combine(c.Persistent, "p.png");
        // This waits without stepping frames, so the file is written outside the frame loop.
        // Comparing the length as well keeps a half-written file from ending the wait early.
        Assert.True(SpinWait.SpinUntil(() => File.Exists(local) && new FileInfo(local).Length == png.Length, TimeSpan.FromSeconds(60)));
        cache.GetPictureReal("p.png", (t, k, r) => got.Add((t, r)));
        Assert.True(c.StepUntil(() => got.Count == 2));

        Assert.All(got, g => Assert.Equal(QCloudControl.Success, g.reason));
        // Loading the local file for the second request would have made another texture; one
        // shared object shows that it joined the running download.
        Assert.Same(got[0].t, got[1].t);
        Assert.Same(got[0].t, cache.loadedTextureDic["p.png"]);
    }

    [Fact]
    public void Before_set_up_a_picture_request_answers_nothing_and_an_empty_key_answers_at_once()
    {
        // PlatformWorld does not set up the picture cache, so the component added here stays
        // unconfigured.
        using var w = new PlatformWorld();
        var go = new GameObject("QCloudControl");
        var cache = go.AddComponent<QCloudControl>();
        var got = new List<string>();
        cache.GetPicture("k.png", (t, k, r) => got.Add(r));
        cache.GetPicture("", (t, k, r) => got.Add(r));
        w.F.Host.Step(1f / 30, 3);
        // The single entry belongs to the empty key. The request for "k.png" came first and got no
        // callback, even after three frames.
        Assert.Equal(["cosKey is null !!"], got);
    }

    [Fact]
    public void The_seventh_cdn_download_waits_until_one_of_six_ends()
    {
        using var c = new CloudWorld("cdn");
        c.Put("seven.png", CloudWorld.Png(2, 2));
        var cache = QCloudControl.ins!;
        // The counter is set by hand, which fills all six places without real downloads.
        QCloudControl.currLoadCount = 6; // six downloads running
        var got = new List<string>();
        cache.StartCoroutine(cache.DownloadTextureCDN("", "seven.png", (t, k, r) => got.Add(r)));
        // Twenty frames without an answer show that the coroutine is held back, as the picture
        // itself is available.
        c.W.F.Host.Step(1f / 30, 20);
        Assert.Empty(got);

        QCloudControl.currLoadCount = 5; // one ended
        Assert.True(c.StepUntil(() => got.Count == 1));
        Assert.Equal([QCloudControl.Success], got);
        // The download took a place and gave it back, so the counter returns to the 5 set above.
        Assert.Equal(5, QCloudControl.currLoadCount);
    }

    [Fact]
    public void A_failed_cdn_download_answers_with_the_request_error()
    {
        using var c = new CloudWorld("cdn");
        var got = new List<(Texture? t, string reason)>();
        QCloudControl.ins!.GetPictureReal("nothing.png", (t, k, r) => got.Add((t, r)));
        Assert.True(c.StepUntil(() => got.Count == 1));
        Assert.Null(got[0].t);
        Assert.StartsWith("WebRequest Error:", got[0].reason);
        // A failure has to clean up like a success: an entry left here could keep later requests
        // for the key waiting, and a place not given back would lower the limit for good.
        Assert.Empty(QCloudControl.ins.loadingTextureDic);
        Assert.Equal(0, QCloudControl.currLoadCount);
    }
}
