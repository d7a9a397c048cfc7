/*
 * Plays two scenes of the demo: a smithy window closed behind a transition, and photo mode from
 * taking a picture to letting it go. Show calls Smithy and then Photo, and both draw on the host
 * that the rest of the class uses. Each scene builds its panels, moves time on in steps of a
 * thirtieth of a second, then prints the state and saves a screenshot at chosen moments. The
 * smithy window is hidden by the nested mediator when a close notice names it, so the mediator has
 * to be registered before the transition starts.
 */
using System.Numerics;
using Client;
using Engine;
using Widgets;

namespace Bench;

sealed partial class UiFxDemo
{
    /// <summary>Hides a window when "HANDLE_MODULE" asks to close it (the module framework's part, for the demo).</summary>
    sealed class CloseWindows(Dictionary<string, GameObject> windows) : Facade.Mediator("FxDemoWindows")
    {
        public override IEnumerable<string> ListNotificationInterests() => [NoticeConst.HANDLE_MODULE];
        public override void HandleNotification(Facade.INotification n)
        {
            // The pattern lets through only a ModuleParams body whose action is 1. A module name
            // missing from the dictionary is ignored, and a window already hidden is left as it
            // is, so a repeated notice changes nothing.
            if (n.Body is ModuleParams { action: 1 } p && windows.TryGetValue(p.moduleName, out var w) && w.ActiveSelf) w.SetActive(false);
        }
    }

    void Smithy()
    {
        var window = Panel("SmithyModuleUI", 30, new Vector3(0, -20, 0));
        Widget<UISprite>(window, "bg", 0, Vector3.Zero, 700, 420).color = new Color32(70, 46, 30, 245);
        Label(window, "Smithy", 1, new Vector3(0, 170, 0), 30);
        // The slots land at x -200, 0 and 200, and their green value goes 120, 160, 200, which
        // tells them apart under the blur.
        for (int i = 0; i < 3; i++)
            Widget<UISprite>(window, "slot" + i, 1, new Vector3(-200 + i * 200, 0, 0), 150, 150).color = new Color32(200, (byte)(120 + i * 40), 60, 255);
        // The key must equal the moduleName carried by the close notice, or the lookup in the
        // mediator misses and the window stays up.
        AppFacade.instance!.RegisterMediator(new CloseWindows(new() { ["SmithyModuleUI"] = window.GameObject }));

        var top = Panel("SmithyTransition", 90, Vector3.Zero);
        var mask = Widget<UITexture>(top, "blackMask", 0, Vector3.Zero, 1280, 720);
        mask.color = new Color32(0, 0, 0, 255);
        var texRoot = new GameObject("textureRoot") { Layer = 8 };
        texRoot.Transform.SetParent(top.Transform, false);
        var pic = Widget<UIFxTexture>(top, "texture", 1, Vector3.Zero, 1280, 720);
        var camObj = new GameObject("SmithyCamera");
        var cam = camObj.AddComponent<Camera>();
        // A zero mask selects no layer, so this camera draws nothing of its own; it is there to
        // carry the manager component, and the 4x4 target keeps it off the screen.
        cam.cullingMask = 0;
        cam.clearFlags = CameraClearFlags.Nothing;
        cam.depth = 5;
        cam.targetTexture = new RenderTexture(4, 4, 0);
        var smithy = camObj.AddComponent<SmithyModuleUIManager>();
        smithy.texture = pic; smithy.blackMask = mask; smithy.textureRoot = texRoot; smithy.tweenTime = 1f;
        // Both start disabled so that the black mask and the empty picture do not cover the window
        // in the frames before ClosePanel.
        mask.Enabled = pic.Enabled = false;
        host.Step(1f / 30f, 2);
        smithy.ClosePanel();
        host.Step(1f / 30f, 2);   // the grab, then the transition starts
        // With the two steps before it this makes 15 thirtieths since ClosePanel, half of the
        // one-second tweenTime, so the screenshot shows the transition midway.
        host.Step(1f / 30f, 13);
        Console.WriteLine($"ui-fx: smithy transition {smithy.isTweening}, window shown {window.GameObject.ActiveSelf}, blur width {smithy.radialBlurMaterial.GetFloat("_BlurWidth"):0.00}");
        Shot("ui-fx-smithy-mid.png");
        // Ten more steps make 25 thirtieths, about 0.83 s, late in the transition but short of its
        // full second.
        host.Step(1f / 30f, 10);
        Console.WriteLine($"ui-fx: smithy root scale {texRoot.Transform.LocalScale.X:0.00}, picture alpha {pic.alpha:0.00}");
        Shot("ui-fx-smithy-late.png");
        host.StepUntil(() => !smithy.isTweening, 100, 10);
        Console.WriteLine($"ui-fx: smithy done, picture shown {pic.Enabled}, window shown {window.GameObject.ActiveSelf}");
    }

    void Photo()
    {
        var photoObj = new GameObject("TakePhotoModule") { Layer = 8 };
        var photo = photoObj.AddComponent<TakePhotoModuleUI>();
        var p = Panel("TakePhotoModuleUI", 40, new Vector3(0, -300, 0));
        Widget<UISprite>(p, "bar", 0, Vector3.Zero, 760, 90).color = new Color32(20, 20, 28, 230);
        var shotView = Panel("PhotoView", 41, new Vector3(440, 200, 0));
        var frame = Widget<UISprite>(shotView, "frame", 0, Vector3.Zero, 340, 200);
        frame.color = new Color32(240, 240, 240, 255);
        var view = Widget<UITexture>(shotView, "picture", 1, Vector3.Zero, 320, 180);
        shotView.GameObject.SetActive(false);
        var notices = new List<string>();
        // Has to be attached before the first click: the waits below look for notice names in this
        // list, and the picture reaches the view only through this handler.
        LuaFacade.Sent += (n, body) =>
        {
            notices.Add(n);
            if (n == NoticeConst.TAKE_PHOTO_SUCCESS && body is TextureAsset t) { view.mainTexture = t; shotView.GameObject.SetActive(true); }
        };
        var take = Button(p, "Take photo", new Vector3(-240, 0, 0), photo.OnClickTakePhoto);
        var save = Button(p, "Save", new Vector3(0, 0, 0), () => photo.SaveCurPicture("game photo"));
        // Hides the view along with the close, because its widget still refers to the picture that
        // closing is expected to release.
        var close = Button(p, "Close", new Vector3(240, 0, 0), () => { photo.CloseTakePhotoUI(); shotView.GameObject.SetActive(false); });
        host.Step(1f / 30f, 2);
        Click(take, () => notices.Contains(NoticeConst.TAKE_PHOTO_SUCCESS));
        // The success notice and the written file are separate events, so the file's length and
        // bytes are read only after this wait.
        host.StepUntil(() => photo.photoWrite == TakePhotoModuleUI.WriteState.Written, 100, 10);
        Console.WriteLine($"ui-fx: photo {TakePhotoModuleUI.picture?.Width}x{TakePhotoModuleUI.picture?.Height}, file {TakePhotoModuleUI.photoPath} " +
            $"{(File.Exists(TakePhotoModuleUI.photoPath) ? new FileInfo(TakePhotoModuleUI.photoPath).Length : 0)} bytes");
        host.Step(1f / 30f, 2);
        Shot("ui-fx-photo.png");
        if (TakePhotoModuleUI.picture != null) File.WriteAllBytes(Path.Combine(dir, "ui-fx-game.jpg"), File.ReadAllBytes(TakePhotoModuleUI.photoPath));
        // Either outcome ends the wait, so a failed save shows up in the printed notices too.
        Click(save, () => notices.Contains(NoticeConst.SAVE_PICTURE_SUCCESS) || notices.Contains(NoticeConst.SAVE_PICTURE_FAIL));
        host.Step(1f / 30f, 2);
        Console.WriteLine("ui-fx: notices " + string.Join(", ", notices));
        Click(close, () => TakePhotoModuleUI.picture == null);
        Console.WriteLine($"ui-fx: after close, picture {(TakePhotoModuleUI.picture == null ? "released" : "kept")}");
    }
}
