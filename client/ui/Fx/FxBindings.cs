/*
 * Registers the effect, model, photo and smithy classes with a Lua state's class registry in one
 * chained call, so scripts can reach them. A class scripts need from this group has to be in the
 * chain.
 */
using Scripting;

namespace Client;

/// <summary>Effect widgets, models in panels and in textures, photo mode and the smithy transition, as the scripts see them.</summary>
public static class FxBindings
{
    /// <summary>
    /// C# does not accept a static class as a type argument, so such a class must go through the
    /// typeof overload.
    /// </summary>
    public static void Register(LuaState state) => state.Classes
        .Register<UIFilterDCWidget>()
        .Register<UIPanelDepthAllChild>()
        .Register<UIDepthSet>()
        .Register<UIEffectWidget>()
        .Register<UIEffectDepth>()
        .Register<UIPanelEffectClip>()
        .Register(typeof(UIEffectUtil))
        .Register<UIEffectLoad>()
        .Register<UIParticleScale>()
        .Register<ModelRenderType>()
        .Register<UIModelData>()
        .Register<RenderModelInfo>()
        .Register<UIModelRenderBase>()
        .Register<UIModelRender>()
        .Register<RenderInfo>()
        .Register(typeof(UIModelUtil))
        .Register<UIModelTexture>()
        .Register<TakePhotoModuleUI>()
        .Register<SmithyModuleUIManager>()
        .Register(typeof(SmithyTransitionHost))
        .Register<UIFxTexture>();
}
