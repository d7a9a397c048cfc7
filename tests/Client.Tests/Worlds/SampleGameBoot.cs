using Client.Tests.Resources;
using Engine;

namespace Client.Tests.Worlds;

/// <summary>
/// The whole client booted over the packed samples against a game server. The server address is set for the boot
/// and put back on disposal; the loaders' and the script seams' state go through their own resets.
/// </summary>
public sealed partial class SampleGameBoot : IDisposable
{
    public readonly ClientFixture Fx = new();
    readonly IDisposable address;

    public SampleGameBoot(string serverUrl)
    {
        ResourceWorld.ResetStatics();
        GamePreStartLoader.Reset();
        PreLoadBundle.preLoadDic.Clear();
        ComponentRegistry.RegisterAssembly(typeof(LoadingUI).Assembly);
        PackedSamples.CopyTo(AppPaths.StreamingAssetsPath);
        address = Scoped.Set(() => GameServerAddress.url, v => GameServerAddress.url = v, serverUrl);
        ClientBoot.CreateFirstScene();
    }

    /// <summary>The last lines logged, for a failure message.</summary>
    public string Log() => string.Join("\n", Fx.Lines.Where(l => !l.StartsWith("DebugTimeStep")).TakeLast(60));

    public void Dispose()
    {
        address.Dispose();
        ScriptSeams.Reset();
        Fx.Dispose();   // the host's disposal ends the run: the loaders' state goes with it
    }
}
