/*
 * Takes a photo in a coroutine and keeps the result both as a texture and as a file.
 * OnClickTakePhoto enables the two cameras, whose getters create them and their textures on first
 * use; the scene camera draws first, then the interface camera, whose TakePhotoBlendPass combines
 * both images into outTexture. That texture is read back into picture, the scripts are notified,
 * and WritePhoto stores the file and records the outcome in photoWrite, which SaveCurPicture waits
 * on. CloseTakePhotoUI releases cameras, textures and picture, and the getters build new ones when
 * next read.
 */
using System.Collections;
using System.Text;
using Engine;

namespace Client;

/// <summary>
/// Photo mode: two extra cameras draw the scene and the photo's interface layers into textures, a blend pass lays
/// the interface over the scene, and the result becomes the picture the scripts show and "game.jpg" in the cache.
/// </summary>
public partial class TakePhotoModuleUI : Component
{
    /// <summary>
    /// Owned here: the next photo and CloseTakePhotoUI destroy it, so a holder must not use it
    /// beyond that.
    /// </summary>
    public static TextureAsset? picture;
    static string? _photoPath;
    static TakePhotoModuleUI? _ins;

    GameObject? _sceneCamera, _uiCamera;
    RenderTexture? _scenceTexture, _uiTexture, _outTexture;
    Material? _fixMaterial;

    /// <summary>The state of the last photo file write: none yet, under way, written, failed.</summary>
    public enum WriteState { None, Writing, Written, Failed }
    public WriteState photoWrite { get; private set; }

    public static TakePhotoModuleUI? ins
    {
        get
        {
            // Null is still returned after the log entry, so callers have to check for it.
            if (_ins == null) Log.Error("_ins is null");
            return _ins;
        }
    }

    public static string photoPath
    {
        // The default is worked out on the first read and then kept, even if the cache path
        // changes later, until Reset clears it.
        get => _photoPath ??= Path.Combine(GameVars.localCacheAssetPath, "game.jpg");
        set => _photoPath = value;
    }

    protected override void Awake() => _ins = this;

    protected override void OnDestroy()
    {
        // A newer instance may already have registered itself in Awake, and its reference must
        // survive the end of this one.
        if (_ins == this) _ins = null;
    }

    /// <summary>
    /// Takes the screen size at the moment of creation; a later change of resolution shows only
    /// after CloseTakePhotoUI has dropped the textures.
    /// </summary>
    static RenderTexture ScreenTexture(int depth) =>
        new(Camera.ScreenWidth, Camera.ScreenHeight, depth, RenderTextureFormat.ARGB32) { useMipMap = false };

    public RenderTexture scenceTexture => _scenceTexture ??= ScreenTexture(24);
    public RenderTexture uiTexture => _uiTexture ??= ScreenTexture(24);
    /// <summary>
    /// No depth buffer is needed, because this texture is filled by a blit and not by a camera.
    /// </summary>
    public RenderTexture outTexture => _outTexture ??= ScreenTexture(0);

    public Material fixMaterial
    {
        get
        {
            if (_fixMaterial == null)
            {
                var shader = ShaderManager.instance.LoadShader("GameUI/TakePhotoFixBlend", "TakePhotoFixBlend");
                _fixMaterial = new Material(shader);
                Log.Info("shader : " + _fixMaterial.shader.name + " : " + _fixMaterial.shader.renderQueue);
            }
            // Set on each read because the material outlives CloseTakePhotoUI while uiTexture
            // doesn't; a binding made once would point to a released texture.
            _fixMaterial.SetTexture("_UITex", uiTexture);
            return _fixMaterial;
        }
    }

    public Camera sceneCamera
    {
        get
        {
            if (_sceneCamera == null)
            {
                var main = Camera.main;
                _sceneCamera = new GameObject("sceneCamera");
                // With no world position kept, the camera takes the main camera's pose and follows
                // it.
                if (main != null) _sceneCamera.Transform.SetParent(main.Transform, false);
                var cam = _sceneCamera.AddComponent<Camera>();
                // Lower than the interface camera's -99, so the scene texture is complete before
                // the blend pass reads it.
                cam.depth = -100;
                cam.clearFlags = CameraClearFlags.Skybox;
                cam.backgroundColor = new Color(0, 0, 0, 0);
                if (main != null)
                {
                    cam.cullingMask = main.cullingMask; cam.fieldOfView = main.fieldOfView; cam.allowHDR = main.allowHDR; cam.allowMSAA = main.allowMSAA;
                    cam.nearClipPlane = main.nearClipPlane; cam.farClipPlane = main.farClipPlane; cam.orthographic = main.orthographic;
                }
                cam.targetTexture = scenceTexture;
            }
            return _sceneCamera.GetComponent<Camera>()!;
        }
    }

    public Camera uiCamera
    {
        get
        {
            if (_uiCamera == null)
            {
                var ui = GameVars.uiCamera ?? Widgets.UICamera.FindCameraForLayer(GameLayer.UI_LAYER);
                _uiCamera = new GameObject("uiCamera");
                if (ui != null) _uiCamera.Transform.SetParent(ui.Transform, false);
                var cam = _uiCamera.AddComponent<Camera>();
                cam.depth = -99;
                cam.clearFlags = CameraClearFlags.SolidColor;
                // Pixels where no interface is drawn keep alpha 0 in uiTexture.
                cam.backgroundColor = new Color(0, 0, 0, 0);
                cam.cullingMask = Layers.Mask(BattleTools.layer_PlayerName) | Layers.Mask(BattleTools.layer_UI);
                if (ui != null)
                {
                    cam.fieldOfView = ui.fieldOfView; cam.allowHDR = ui.allowHDR; cam.allowMSAA = ui.allowMSAA; cam.nearClipPlane = ui.nearClipPlane;
                    cam.farClipPlane = ui.farClipPlane; cam.orthographic = ui.orthographic; cam.orthographicSize = ui.orthographicSize;
                }
                cam.targetTexture = uiTexture;
                // The pass sits on the later of the two cameras, the point at which both images
                // exist.
                _uiCamera.AddComponent<TakePhotoBlendPass>().owner = this;
            }
            return _uiCamera.GetComponent<Camera>()!;
        }
    }

    public void OnClickTakePhoto() => StartCoroutine(TakePhoto());

    IEnumerator TakePhoto()
    {
        // The cameras are switched off after each photo, so each new one has to enable them again.
        sceneCamera.Enabled = true;
        uiCamera.Enabled = true;
        // One frame is let through and the next awaited to its end, so that both cameras and the
        // blend have run before the readback.
        yield return null;
        yield return new WaitForEndOfFrame();
        TextureAsset? taken = null;
        // The callback may come in a later frame; the loop below waits until it has set taken.
        GpuRequests.ReadPixels(outTexture, (w, h, rgba) => taken = new TextureAsset("TakePhoto", w, h, rgba));
        while (taken == null) yield return null;
        // The old picture goes only once its successor has arrived, so the scripts have a valid
        // one in the meantime.
        if (picture != null) EngineObject.Destroy(picture);
        picture = taken;
        // Tests the fields, not the properties: if CloseTakePhotoUI ran during the wait, the
        // properties would create the cameras anew.
        if (_sceneCamera != null) sceneCamera.Enabled = false;
        if (_uiCamera != null) uiCamera.Enabled = false;
        LuaFacade.SendNotification(NoticeConst.TAKE_PHOTO_SUCCESS, picture);
        WritePhoto(picture);
    }

    /// <summary>Writes the picture as JPEG to <see cref="photoPath"/>, replacing the file whole (written beside it, then moved over it).</summary>
    void WritePhoto(TextureAsset pic)
    {
        photoWrite = WriteState.Writing;
        var path = photoPath;
        var temp = path + ".tmp";
        try
        {
            // The full path gives a folder name even for a relative photoPath; the folder is
            // created when absent.
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            PhotoScale.WriteJpeg(pic, temp);
            File.Move(temp, path, true);
            photoWrite = WriteState.Written;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            // An earlier photo may still lie at the path after a failure; this state keeps
            // SaveWhenWritten from saving it as the new one.
            photoWrite = WriteState.Failed;
            Log.Error("photo not written: " + path + " (" + e.Message + ")");
            // Removes a partly written file. An IOException here is ignored, as the failure itself
            // is already logged.
            try { if (File.Exists(temp)) File.Delete(temp); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Asks the platform to save the photo file to the gallery once its write has completed; "SAVE_PICTURE_SUCCESS"
    /// then, "SAVE_PICTURE_FAIL" when there is no photo file to save (none taken, or its write failed).
    /// </summary>
    public void SaveCurPicture(string saveStr) => StartCoroutine(SaveWhenWritten(saveStr));

    IEnumerator SaveWhenWritten(string saveStr)
    {
        while (photoWrite == WriteState.Writing) yield return null;
        // The file is checked as well as the state, since it may have been removed after it was
        // written.
        if (photoWrite != WriteState.Written || !File.Exists(photoPath))
        {
            Log.Warning("SaveCurPicture: no photo file at " + photoPath);
            LuaFacade.SendNotification(NoticeConst.SAVE_PICTURE_FAIL);
            yield break;
        }
        // A null text becomes an empty one.
        var text = Encoding.UTF8.GetString(Encoding.Default.GetBytes(saveStr ?? ""));
        BridgeControl.Instance?.bridge?.savePicture(photoPath, text);
        LuaFacade.SendNotification(NoticeConst.SAVE_PICTURE_SUCCESS);
    }

    public void CloseTakePhotoUI()
    {
        Log.Info("CloseTakePhotoUI");
        // The cameras go at once and before the textures, because they render into them.
        if (_sceneCamera != null) { GameObject.DestroyImmediate(_sceneCamera); _sceneCamera = null; }
        if (_uiCamera != null) { GameObject.DestroyImmediate(_uiCamera); _uiCamera = null; }
        foreach (var t in new[] { _uiTexture, _scenceTexture, _outTexture }) if (t != null) { t.Release(); EngineObject.Destroy(t); }
        // Cleared so that the next read creates textures at the screen size of that time.
        _uiTexture = _scenceTexture = _outTexture = null;
        if (picture != null) { EngineObject.Destroy(picture); picture = null; }
    }

    /// <summary>Forgets the process-wide state (a new run in this process).</summary>
    public static void Reset() { picture = null; _photoPath = null; _ins = null; }
}

/// <summary>On the photo's interface camera: keeps its image in its target and lays it over the scene image into the output.</summary>
public class TakePhotoBlendPass : Component, IImageEffect
{
    public TakePhotoModuleUI? owner;

    public void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        // Has to come first: it puts the interface image into the camera's target, uiTexture,
        // which the blend below reads through fixMaterial.
        Graphics.Blit(source, destination);
        // The camera hangs under the interface camera, not under the owner, so it can outlive it;
        // reading the owner's properties then would create textures again.
        if (owner == null || !owner.IsAlive) return;
        Graphics.Blit(owner.scenceTexture, owner.outTexture, owner.fixMaterial);
    }
}
