/*
 * Drives TakePhotoModuleUI and SmithyModuleUIManager frame by frame and checks the notices they
 * send. A capture and its file write finish over later steps, so the photo tests use StepUntil to
 * watch photoWrite or the sent list before they assert the outcome. The constructor resets the
 * static photo state, points the cache at the fixture's folder and records what LuaFacade sends.
 * The smithy test listens on a fresh AppFacade instead.
 */
using System.Numerics;
using Client;
using Engine;
using StbImageSharp;
using Widgets;

namespace Client.Tests.Fx;

/// <summary>Photo mode on the headless backend (blank pixels) and the smithy close transition.</summary>
public sealed class FxPhotoSmithyTests : IDisposable
{
    readonly ClientFixture fx = new();
    readonly List<(string name, object? body)> sent = new();
    /// <summary>
    /// Kept in a field because unsubscribing needs the same delegate that was added. LuaFacade.Sent
    /// is static and would otherwise hold on to this test's list.
    /// </summary>
    readonly Action<string, object?> listen;

    /// <summary>
    /// The cache path is set before a test makes the module, since photoPath is expected to lie
    /// under it.
    /// </summary>
    public FxPhotoSmithyTests()
    {
        TakePhotoModuleUI.Reset();
        GameVars.localCacheAssetPath = Path.Combine(fx.Root, "cache");
        listen = (n, b) => sent.Add((n, b));
        LuaFacade.Sent += listen;
        new GameObject("Main Camera").AddComponent<Camera>().isMain = true;
    }

    public void Dispose()
    {
        LuaFacade.Sent -= listen;
        TakePhotoModuleUI.Reset();
        fx.Dispose();
    }

    /// <summary>
    /// Returns whether the condition was met within the step limit, so callers assert the result
    /// instead of waiting without end.
    /// </summary>
    bool StepUntil(Func<bool> done) => fx.Host.StepUntil(done, 300, 20);

    TakePhotoModuleUI Photo() => new GameObject("TakePhotoModule").AddComponent<TakePhotoModuleUI>();

    [Fact]
    public void A_capture_sends_the_picture_and_writes_a_jpeg_that_later_captures_replace()
    {
        var photo = Photo();
        Assert.Same(photo, TakePhotoModuleUI.ins);
        Assert.Equal(Path.Combine(fx.Root, "cache", "game.jpg"), TakePhotoModuleUI.photoPath);
        File.WriteAllBytes(Path.Combine(fx.Root, "x"), new byte[0]);
        Directory.CreateDirectory(Path.GetDirectoryName(TakePhotoModuleUI.photoPath)!);
        // If the write did not cut the old file off, its tail would remain and the length would
        // stay at 5,000,000.
        File.WriteAllBytes(TakePhotoModuleUI.photoPath, new byte[5_000_000]);   // an older, larger file
        photo.OnClickTakePhoto();
        Assert.True(StepUntil(() => photo.photoWrite == TakePhotoModuleUI.WriteState.Written));
        var first = TakePhotoModuleUI.picture!;
        Assert.Contains(sent, s => s.name == "TAKE_PHOTO_SUCCESS" && ReferenceEquals(s.body, first));
        Assert.Equal((1280, 720), (first.Width, first.Height));
        var bytes = File.ReadAllBytes(TakePhotoModuleUI.photoPath);
        Assert.True(bytes.Length < 5_000_000);
        var img = ImageResult.FromMemory(bytes);
        Assert.Equal((1280, 720), (img.Width, img.Height));
        // FF D8 is the marker that opens a JPEG.
        Assert.Equal((0xFF, 0xD8), (bytes[0], bytes[1]));
        Assert.False(photo.sceneCamera.Enabled);

        photo.OnClickTakePhoto();
        // photoWrite may still read Written from the first capture, so the wait also asks for a
        // new picture.
        Assert.True(StepUntil(() => TakePhotoModuleUI.picture != first && photo.photoWrite == TakePhotoModuleUI.WriteState.Written));
        Assert.False(first.IsAlive);

        photo.SaveCurPicture("保存到相册");
        Assert.True(StepUntil(() => sent.Any(s => s.name == "SAVE_PICTURE_SUCCESS")));
        Assert.DoesNotContain(sent, s => s.name == "SAVE_PICTURE_FAIL");
    }

    [Fact]
    public void A_failed_write_is_logged_and_saving_then_sends_the_failure_notice()
    {
        var photo = Photo();
        // A regular file stands where a folder is needed, so the write under it has to fail.
        var blocker = Path.Combine(fx.Root, "not-a-folder");
        File.WriteAllText(blocker, "");
        TakePhotoModuleUI.photoPath = Path.Combine(blocker, "game.jpg");
        photo.OnClickTakePhoto();
        Assert.True(StepUntil(() => photo.photoWrite == TakePhotoModuleUI.WriteState.Failed));
        // The picture notice does not depend on the file, so it is sent even though the write
        // failed.
        Assert.Contains(sent, s => s.name == "TAKE_PHOTO_SUCCESS");
        Assert.Contains(fx.Lines, l => l.StartsWith("photo not written: "));
        photo.SaveCurPicture("x");
        Assert.True(StepUntil(() => sent.Any(s => s.name == "SAVE_PICTURE_FAIL")));
        Assert.DoesNotContain(sent, s => s.name == "SAVE_PICTURE_SUCCESS");
    }

    /// <summary>
    /// With no picture there is nothing to save, yet a notice must still arrive so that the caller
    /// is not left waiting.
    /// </summary>
    [Fact]
    public void Saving_before_any_capture_fails_and_closing_before_any_capture_only_logs()
    {
        var photo = Photo();
        photo.CloseTakePhotoUI();
        Assert.Contains("CloseTakePhotoUI", fx.Lines);
        photo.SaveCurPicture("x");
        Assert.True(StepUntil(() => sent.Any(s => s.name == "SAVE_PICTURE_FAIL")));
    }

    [Fact]
    public void A_capture_after_closing_makes_cameras_and_textures_again()
    {
        var photo = Photo();
        photo.OnClickTakePhoto();
        Assert.True(StepUntil(() => photo.photoWrite == TakePhotoModuleUI.WriteState.Written));
        // The old objects are held to tell them from the new ones; closing destroys the texture
        // and clears the picture.
        var oldOut = photo.outTexture;
        var oldCam = photo.sceneCamera;
        photo.CloseTakePhotoUI();
        Assert.False(oldOut.IsAlive);
        Assert.Null(TakePhotoModuleUI.picture);
        photo.OnClickTakePhoto();
        Assert.True(StepUntil(() => TakePhotoModuleUI.picture != null && photo.photoWrite == TakePhotoModuleUI.WriteState.Written));
        Assert.NotSame(oldOut, photo.outTexture);
        Assert.NotSame(oldCam, photo.sceneCamera);
        // The lower depth renders first, so the scene is drawn before the interface.
        Assert.Equal(-100, photo.sceneCamera.depth);
        Assert.Equal(-99, photo.uiCamera.depth);
    }

    /// <summary>
    /// Collects the module requests; bodies of other types are ignored.
    /// </summary>
    sealed class CloseListener : Facade.Mediator
    {
        public readonly List<ModuleParams> seen = new();
        public CloseListener() : base("FxCloseListener") { }
        public override IEnumerable<string> ListNotificationInterests() => [NoticeConst.HANDLE_MODULE];
        public override void HandleNotification(Facade.INotification n) { if (n.Body is ModuleParams p) seen.Add(p); }
    }

    [Fact]
    public void The_smithy_transition_blurs_then_shrinks_and_fades_and_asks_the_window_to_close()
    {
        var facade = AppFacade.Reset();
        var listener = new CloseListener();
        // Registered before ClosePanel, so that the close request at the end of the tween is not
        // missed.
        facade.RegisterMediator(listener);
        var cam = new GameObject("SmithyCamera").AddComponent<Camera>();
        var smithy = cam.GameObject.AddComponent<SmithyModuleUIManager>();
        var root = new GameObject("root");
        var pic = new GameObject("pic").AddComponent<UIFxTexture>();
        var mask = new GameObject("mask").AddComponent<UITexture>();
        // With a tween time of 1, seconds after the start equal the fraction done, so 0.35 and
        // 0.85 below mean 35% and 85%.
        smithy.texture = pic; smithy.blackMask = mask; smithy.textureRoot = root; smithy.tweenTime = 1;
        smithy.ClosePanel();
        // The picture stays hidden until the screen grab has been used, two steps later.
        Assert.False(pic.Enabled);
        fx.Host.Step(1 / 30f, 2);   // the grab is asked for, then used
        Assert.True(smithy.isTweening);
        Assert.True(pic.Enabled && mask.Enabled);
        Assert.Same(root.Transform, pic.Transform.Parent);
        Assert.NotNull(mask.GetComponent<UIAutoSetSceneSize>());
        Assert.Equal((1280, 720), (pic.width, pic.height));   // sized to the screen
        smithy.ClosePanel();        // ignored while it runs
        Assert.False(smithy.needCopy);

        float start = Time.RealtimeSinceStartup;
        // Tween takes a time on the RealtimeSinceStartup scale, so the test can jump to a moment
        // without waiting for it.
        smithy.Tween(start + 0.35f);
        var m = smithy.radialBlurMaterial;
        Assert.Equal(0.6f, m.GetFloat("_BlurWidth"), 4);
        Assert.Equal(0.5f, m.GetFloat("_MaskPower"), 4);
        smithy.Tween(start + 0.85f);
        Assert.Equal(0.505f, root.Transform.LocalScale.X, 3);
        Assert.Equal(5.5f, m.GetFloat("_BlurWidth"), 3);
        Assert.Equal(0.75f, pic.alpha, 2);
        Assert.Equal(0.5f, mask.alpha, 2);
        Assert.Same(m, pic.material);

        // The host now plays the rest. At the end both layers are off, and the manager asks for
        // the window to close through a notice.
        Assert.True(fx.Host.StepUntil(() => !smithy.isTweening, 200, 30));
        Assert.False(pic.Enabled || mask.Enabled);
        Assert.Contains(listener.seen, p => p.moduleName == "SmithyModuleUI" && p.action == ModuleParams.act_Close);
    }
}
