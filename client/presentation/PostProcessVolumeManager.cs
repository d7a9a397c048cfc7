/*
 * Chooses one post-processing volume per map and pushes two switches onto it and the main camera.
 * CreateVolume drops the volume it held, looks for one in the active scene, then prefers an
 * instance of the map's template from the bundle. Both switches keep their values while no volume
 * exists; UpdateState writes them out whenever a switch is set and again at the end of
 * CreateVolume.
 */
using Engine;

namespace Client;

/// <summary>
/// Each map's post-processing volume (the map's template from the volume bundle, else the scene's own) and the
/// main camera's post-processing switch and the volume's bloom switch.
/// </summary>
public class PostProcessVolumeManager
{
    static PostProcessVolumeManager? _ins;
    public static PostProcessVolumeManager ins => _ins ??= new PostProcessVolumeManager();
    public static string VolumeAssetBundleName = "MapPost/PostProcessVolume.kbnd";

    bool _enableVolume = true, _enableBloom = true;
    /// <summary>
    /// True only while volumeObj was instantiated here; a volume that belongs to the scene is let
    /// go without being destroyed.
    /// </summary>
    bool _needDestroy;
    PostProcessLayer? _cameraLayer;
    public GameObject? volumeObj;

    public bool enableVolume { get => _enableVolume; set { _enableVolume = value; UpdateState(); } }
    public bool enableBloom { get => _enableBloom; set { _enableBloom = value; UpdateState(); } }

    public PostProcessLayer? cameraLayer
    {
        get
        {
            // The cached layer is checked for life on each read, so a replaced main camera is
            // looked up again.
            if (_cameraLayer != null && _cameraLayer.IsAlive) return _cameraLayer;
            var cam = GameVars.mainCamera;
            _cameraLayer = cam != null && cam.IsAlive ? cam.GameObject.GetComponent<PostProcessLayer>() : null;
            return _cameraLayer;
        }
    }

    public void CreateVolume(string mapName)
    {
        if (volumeObj != null && _needDestroy) EngineObject.DestroyImmediate(volumeObj);
        volumeObj = null;
        _needDestroy = false;
        GameObject? sceneVolume = null;
        foreach (var root in SceneManager.ActiveScene.GetRootGameObjects())
        {
            var v = root.GetComponentInChildren<PostProcessVolume>(true);
            if (v != null) { sceneVolume = v.GameObject; break; }
        }
        var template = AssetsManager.LoadPrefabFromBundle(VolumeAssetBundleName, mapName) as GameObject;
        if (template != null)
        {
            // The scene's volume goes only once a template is found; without one it becomes
            // volumeObj itself.
            if (sceneVolume != null) EngineObject.DestroyImmediate(sceneVolume);
            volumeObj = EngineObject.Instantiate(template);
            _needDestroy = true;
        }
        else volumeObj = sceneVolume;
        UpdateState();
    }

    public void Clear()
    {
        if (volumeObj != null && _needDestroy) EngineObject.DestroyImmediate(volumeObj);
        volumeObj = null;
        _needDestroy = false;
    }

    public void UpdateState()
    {
        // Without a live volume the camera layer is left untouched too.
        if (volumeObj == null || !volumeObj.IsAlive) return;
        var layer = cameraLayer;
        if (layer != null) layer.Enabled = _enableVolume;
        var volume = volumeObj.GetComponentInChildren<PostProcessVolume>(true);
        if (volume != null && volume.profile.TryGetSettings(out var bloom)) bloom.enabled = _enableBloom;
    }

    internal static void Reset() => _ins = null;
}
