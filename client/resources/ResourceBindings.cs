using Scripting;

namespace Client;

/// <summary>The resource side as the scripts see it: paths, bookkeeping, version records, pools, ciphers and file checks.</summary>
public static class ResourceBindings
{
    public static void Register(LuaState state) => state.Classes
        .Register(typeof(Helps))
        .Register(typeof(LocalGameConfig))
        .Register(typeof(AssetsManager))
        .Register(typeof(UrlManager))
        .Register<UpdateAssetHelp>()
        .Register(typeof(EncryptUtil))
        .Register<PrefabPoolUtil>()
        .Register<com.morvo.proto.ResouceVersion>("com.morvo.proto.ResouceVersion")
        .Register<com.morvo.proto.FileVersion>("com.morvo.proto.FileVersion")
        .Register<com.morvo.proto.AppVersion>("com.morvo.proto.AppVersion")
        .Register<com.morvo.proto.AppLoginServerInfo>("com.morvo.proto.AppLoginServerInfo");
}
