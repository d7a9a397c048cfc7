using Scripting;

namespace Client;

/// <summary>The scene helpers the scripts drive: the pet-catch ball and the wishing pool's gold ball.</summary>
public static class SceneRenderBindings
{
    public static void Register(LuaState state) => state.Classes
        .Register<PetCatchParabola>()
        .Register<PetCatchParabolaBall>()
        .Register<WishPoolGoldBall>();
}
