using Engine;

namespace Client;

/// <summary>
/// What the map module asks of the camera and its image effects: the follow camera on the main camera's object,
/// the grey screen while the hero is dead and the radial blur the scripts switch.
/// </summary>
public partial class MainCityModule
{
    /// <summary>
    /// The follow camera on the main camera's object (a main camera is made when the loaded map has none), which also
    /// carries the post-processing layer and volume.
    /// </summary>
    public static CameraController FollowCameraOnMainCamera()
    {
        var cam = Camera.main;
        if (cam == null)
        {
            cam = new GameObject("Main Camera").AddComponent<Camera>();
            cam.isMain = true;
            cam.backgroundColor = new Color(0.45f, 0.62f, 0.85f);
            DontDestroyOnLoad(cam.GameObject);
        }
        GameVars.mainCamera = cam;
        // its post-processing (switched by the quality setting with each map's volume) and a bloom volume that starts
        // off: the game-master bloom window switches it on
        if (cam.GameObject.GetComponent<PostProcessLayer>() == null) cam.GameObject.AddComponent<PostProcessLayer>().Enabled = PostProcessVolumeManager.ins.enableVolume;
        if (cam.GameObject.GetComponent<PostProcessVolume>() == null) cam.GameObject.AddComponent<PostProcessVolume>().Enabled = false;
        return cam.GameObject.GetComponent<CameraController>() ?? cam.GameObject.AddComponent<CameraController>();
    }

    /// <summary>Follows the hero; on a copy map, or when the player asks for it, the view turns behind the hero.</summary>
    void FollowHero(HeroCharacter hero)
    {
        if (cameraController == null || !cameraController.IsAlive) cameraController = FollowCameraOnMainCamera();
        cameraController.SetFollowTarget(hero.Transform);
        if (!isEditorMode && mapInfo is { isMirrorMap: false } m && (m.isInCopyMap || GameDataManager.Inst.playerBaseData.needCameraFollow))
        {
            cameraController.yAngle = hero.curLookAngle;
            cameraController.Reset();
        }
    }

    /// <summary>The grey screen: on at the hero's death, off when it lives again.</summary>
    public static void SetGreyScreen(bool on) => ImageEffectManager.instance?.GetEffect<ImageEffect_Gray>().SetActive(on);

    public static void SetRadialBlur(bool on) => ImageEffectManager.instance?.GetEffect<ImageEffect_RadialBlur>().SetActive(on);
}
