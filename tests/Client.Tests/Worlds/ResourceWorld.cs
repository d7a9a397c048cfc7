using Client.LoadUtil;
using Engine;
using Client.Tests.Resources;

namespace Client.Tests.Worlds;

/// <summary>Tests that run an engine host: one at a time (the current host is process-wide).</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class EngineCollection { public const string Name = "engine host"; }

/// <summary>
/// A headless host with the game loader on the common object, over a temp folder holding the application package
/// ("package/") and the download cache ("cache/").
/// </summary>
public sealed class ResourceWorld : IDisposable
{
    public EngineHost Host { get; }
    public TempDir Dir { get; } = new();
    public GameLoader Loader { get; }
    public List<string> Warnings { get; } = new();
    readonly Action<LogLevel, string, string> hook;

    public ResourceWorld(bool scrambled = false)
    {
        ResetStatics();
        Host = EngineHost.CreateHeadless();
        Host.MakeCurrent();
        Directory.CreateDirectory(Dir["package"]);
        Directory.CreateDirectory(Dir["cache"]);
        GameVars.localCacheAssetPath = Dir["cache"] + "/";
        GameVars.streamingAssetUrl = Dir["package"] + "/";
        GameVars.isAssetBundleEncrypt = scrambled;
        GameVars.fileStr = "file://";
        Loader = (GameLoader)LoaderTools.CreateLoader(typeof(GameLoader));
        Loader.BaseUrl = GameVars.streamingAssetUrl;
        GameVars.loader = Loader;
        hook = (level, msg, _) => { if (level >= LogLevel.Warning) lock (Warnings) Warnings.Add(msg); };
        Log.MessageReceived += hook;
    }

    public string PackagePath(string rel) => Dir["package/" + rel];

    /// <summary>Writes a bundle into the package under its logical path (scrambled when the world is).</summary>
    public byte[] WriteBundle(string rel, params KbndEntry[] entries)
    {
        var bytes = KbndFormat.Write(entries);
        if (GameVars.isAssetBundleEncrypt) AssetBundleEncrypt.EncryptAsset(bytes, false);
        Dir.Write("package/" + rel, bytes);
        return bytes;
    }

    public void WriteFile(string rel, byte[] bytes) => Dir.Write("package/" + rel, bytes);

    public bool StepUntil(Func<bool> done, int maxSteps = 3000) => Host.StepUntil(done, maxSteps, 20);

    public void Step(int frames = 1) => Host.Step(1f / 30f, frames);

    public static void ResetStatics()
    {
        GameVars.commonObj = null;
        GameVars.loader = null;
        GameVars.isAssetBundleEncrypt = false;
        GameVars.isHotUpdate = false;
        AssetsManager.dicManuallyDestroyUrl.Clear();
        AssetsManager.fnCollectComplete.Clear();
        AssetsManager.isWaitingGC = false;
        AssetsManager.Reset();
        AssetBundleLoader.dicKeepBundle.Clear();
        AssetBundleLoader.dicAutoDecode.Clear();
        LoaderTools.onLoadToolsHandle = null;
        LogEnableVars.enableLoadLog = false;
    }

    public void Dispose()
    {
        Log.MessageReceived -= hook;
        Host.Dispose();
        Dir.Dispose();
        ResetStatics();
    }
}

/// <summary>Sample entries for bundles in tests.</summary>
public static class Sample
{
    public static byte[] Png(byte r = 200) => Tools.Content.Textures.Swatch(4, (r, 100, 50, 255));

    public static KbndEntry Texture(string name, byte r = 200) => new(name, KbndKind.Texture, Png(r));

    public static KbndEntry Template(string name, string json) => new(name, KbndKind.Template, System.Text.Encoding.UTF8.GetBytes(json));

    public static KbndEntry Bytes(string name, int size) => new(name, KbndKind.Bytes, new byte[size]);
}

/// <summary>A component that holds asset references, as interface widgets do.</summary>
public class AssetHolder : Component
{
    public TextureAsset? texture;
    public List<EngineObject> others = new();
}
