namespace Client;

/// <summary>The process-wide state of the camera, image effects, rendering helpers and quality model, for a fresh run.</summary>
public static class PresentationStatics
{
    public static void Reset()
    {
        CameraController.ResetStatics();
        CameraMove.ResetStatics();
        CameraAnimator.instance = null;
        AutoRotateCamera.ResetStatics();
        CameraTween.Reset();
        ImageEffectManager.ResetStatics();
        ScreenRipple.isScreenRipple = false;
        SceneShowChange.ins = null;
        SceneShowChange.lookAtTarget = null;
        HDRManager.Reset();
        ShaderManager.Reset();
        PostProcessVolumeManager.Reset();
        GameQualityManager.Reset();
        LODMaterial.ResetStatics();
        MainLightSetting.instance = null;
        CameraExpand.cameraOldLayer.Clear();
        Engine.QualitySettings.SetQualityLevel(2);
        Engine.LightmapSettings.lightmaps = [];
        Engine.Shader.Globals.Clear();   // a map's lightmap, fog, light and time values
    }
}
