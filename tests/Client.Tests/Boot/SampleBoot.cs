using Client.Tests.Resources;
using Engine;

namespace Client.Tests;

/// <summary>The whole boot over the packed samples against a given game server, and the statics it leaves behind.</summary>
static class SampleBoot
{
    public static void Start(string serverUrl)
    {
        ResourceWorld.ResetStatics();
        GamePreStartLoader.Reset();
        PreLoadBundle.preLoadDic.Clear();
        ComponentRegistry.RegisterAssembly(typeof(LoadingUI).Assembly);
        PackedSamples.CopyTo(AppPaths.StreamingAssetsPath);
        GameServerAddress.url = serverUrl;
        ClientBoot.CreateFirstScene();
    }

    public static void Clear()
    {
        GameServerAddress.url = "";
        PreLoadBundle.GetDBTable = null;
        PreLoadBundle.preLoadDic.Clear();
        GamePreStartLoader.Reset();
        LoadingUI.loadingTexture1 = null;
    }
}
