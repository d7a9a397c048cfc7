using Client.LoadUtil;
using Engine;
using Tools.Content;
using Client.Tests.Characters;

namespace Client.Tests.Worlds;

/// <summary>
/// A fresh client with the game loader holding the sample figure's model bundle ("AvatarRes/Model/Model_hero.kbnd")
/// and its clip bundle ("AvatarRes/Clips/Clip_hero.kbnd", separate clip entries), as if already loaded.
/// </summary>
public sealed class AvatarWorld : IDisposable
{
    public const string HeroModel = "AvatarRes/Model/Model_hero.kbnd";
    public const string HeroClips = "AvatarRes/Clips/Clip_hero.kbnd";
    static byte[]? modelBytes, clipBytes;

    public readonly ClientFixture Fx;
    public readonly GameLoader Loader;

    public AvatarWorld()
    {
        Fx = new ClientFixture();
        Fx.Host.MakeCurrent();
        Loader = (GameLoader)LoaderTools.CreateLoader(typeof(GameLoader));
        GameVars.loader = Loader;
        modelBytes ??= KbndFormat.Write([new KbndEntry("Model_hero", KbndKind.Model, Figure.Model(new(0.8f, 0.3f, 0.2f, 1)))]);
        clipBytes ??= KbndFormat.Write(Figure.ClipNames.Select(n => new KbndEntry(n, KbndKind.Clip, Figure.Clip(n))).ToArray());
        Put(HeroModel, AssetBundle.Create(modelBytes, "hero").LoadAsset("Model_hero")!);
        Put(HeroClips, AssetBundle.Create(clipBytes, "Clip_hero"));
    }

    /// <summary>A model asset of one glTF model, as a loaded model bundle gives it.</summary>
    public static GameObject Model(string name, byte[] glb) =>
        (GameObject)AssetBundle.Create(KbndFormat.Write([new KbndEntry(name, KbndKind.Model, glb)]), name).LoadAsset(name)!;

    /// <summary>The cell description of a display row bound at one bone.</summary>
    public static AvatarCellInfo Info(ConfigData.EquipDisplayInfo row, string bone)
    {
        row.boneName.Add(bone);
        return AvatarCellInfo.FromRow(row);
    }

    public void Put(string url, object data) => Loader.data[LoaderTools.ConvertUrl(url)] = data;

    public SkeletonMovie Hero(string? clipKey = "hero") => SkeletonMovie.Create(HeroModel, clipKey, default);

    public void Step(int frames = 1) => Fx.Host.Step(1f / 30f, frames);

    public List<string> Lines { get { lock (Fx.Lines) return Fx.Lines.ToList(); } }

    public void Dispose()
    {
        GameVars.loader = null;
        Fx.Dispose();
        ClientRuntime.Reset();
    }
}
