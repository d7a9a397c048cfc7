/*
 * Exposes the presentation classes to the Lua scripts by adding them, in one chained call, to the
 * class table of the given state. It creates no instances and starts nothing; it only makes the
 * types known, so a new effect, camera, render or quality type that scripts must reach needs its
 * own entry in the chain.
 */
using Scripting;

namespace Client;

/// <summary>The effect, sound, camera, image-effect, render and quality classes the scripts reach.</summary>
public static class PresentationBindings
{
    /// <summary>
    /// GameQualityType is a static class, which C# does not accept as a type argument, so it has to
    /// go through the typeof overload. ZoomData is nested, and its entry passes the name together
    /// with its outer class explicitly.
    /// </summary>
    public static void Register(LuaState state) => state.Classes
        .Register<UEffectMovie>()
        .Register<EffectThing>()
        .Register<EffectManager>()
        .Register<EffectContainer>()
        .Register<EffectMaterial>()
        .Register<EffectLogic>()
        .Register<BindInfo>()
        .Register(typeof(SeatType))
        .Register(typeof(EfStatus))
        .Register<FragmentEff>()
        .Register<SoundManager>()
        .Register<SoundMixGroup>()
        .Register<SoundPlayer>()
        // the follow camera and its companions
        .Register<CameraController>()
        .Register<CameraController.ZoomData>("CameraController.ZoomData")
        .Register<CameraShake>()
        .Register<CameraShakeExpend>()
        .Register<CameraMove>()
        .Register<CameraAnimator>()
        .Register<CameraFieldView>()
        .Register(typeof(CameraCullMask))
        // image effects, HDR, post-processing, shaders
        .Register<ImageEffectManager>()
        .Register<BaseImageEffect>()
        .Register<ScreenRipple>()
        .Register<ImageEffect_Gray>()
        .Register<ImageEffect_RadialBlur>()
        .Register<ImageEffect_Mul_HDR>()
        .Register<ImageEffect_HSV_Set>()
        .Register<ImageEffect_SSR_Forger>()
        .Register<MobileBloom>()
        .Register<HDRManager>()
        .Register<PostProcessVolumeManager>()
        .Register<ShaderManager>()
        // render utilities
        .Register<LODMaterial>()
        .Register<MainLightSetting>()
        .Register<SceneLightMapLerpChange>()
        .Register<BindSkyBoxTexToShaderCubeTex>()
        .Register(typeof(CameraExpand))
        // the quality model
        .Register<GameQualityManager>()
        .Register(typeof(GameQualityItem))
        .Register(typeof(GameQualityType))
        .Register(typeof(GameQualityLevel))
        .Register(typeof(QualitySetType));
}
