using Scripting;

namespace Client;

/// <summary>The race mirror fight classes the scripts reach, and the vector type its operations take.</summary>
public static class RaceBindings
{
    public static void Register(LuaState state) => state.Classes
        .Register(typeof(RaceCharacterUtil))
        .Register<RaceMirrorFightModule>()
        .Register<RaceThingsContainer>()
        .Register<RaceAutoFightControl>()
        .Register<RaceMirrorFightDamageTipsManager>()
        .Register<RaceMirrorFightDamageTips>()
        .Register<RaceMirrorFightCoinTips>()
        .Register<RaceMirrorFightFollow3DObj>()
        .Register<System.Numerics.Vector3>();
}
