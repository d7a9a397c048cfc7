using Client.Tests.Resources;
using Engine;

namespace Client.Tests;

/// <summary>The whole client booted over the packed samples against a game server; the boot's statics are reset after.</summary>
public sealed class SampleGameBoot : IDisposable
{
    public readonly ClientFixture Fx = new();

    public SampleGameBoot(string serverUrl)
    {
        ResourceWorld.ResetStatics();
        GamePreStartLoader.Reset();
        PreLoadBundle.preLoadDic.Clear();
        ComponentRegistry.RegisterAssembly(typeof(LoadingUI).Assembly);
        PackedSamples.CopyTo(AppPaths.StreamingAssetsPath);
        GameServerAddress.url = serverUrl;
        ClientBoot.CreateFirstScene();
    }

    /// <summary>The last lines logged, for a failure message.</summary>
    public string Log() => string.Join("\n", Fx.Lines.Where(l => !l.StartsWith("DebugTimeStep")).TakeLast(60));

    public void Dispose()
    {
        GameServerAddress.url = "";
        Fx.Dispose();   // the host's disposal ends the run: the loaders' state goes with it
    }
}
