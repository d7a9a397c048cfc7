using Scripting;

namespace Client;

/// <summary>The effect and sound classes the scripts reach.</summary>
public static class PresentationBindings
{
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
        .Register<SoundManager>()
        .Register<SoundMixGroup>()
        .Register<SoundPlayer>();
}
