using Client.LoadUtil;
using Engine;
using Tools.Content;
using Client.Tests.Characters;

namespace Client.Tests.Worlds;

/// <summary>
/// The character world with the sample figure in the loader: model "hero" and two clip keys, "hero" (the figure's
/// clips) and "idle" (the same plus "Stand_Idle" and "Run_Idle"); fight characters made as the registry makes them.
/// </summary>
public sealed class FighterWorld : IDisposable
{
    public const float Dt = 1 / 30f;
    static byte[]? model, clips, idleClips;
    public readonly CharacterWorld W;

    public FighterWorld()
    {
        W = new CharacterWorld();
        W.Fx.Host.MakeCurrent();
        var loader = (GameLoader)LoaderTools.CreateLoader(typeof(GameLoader));
        GameVars.loader = loader;
        model ??= KbndFormat.Write([new KbndEntry("Model_hero", KbndKind.Model, Figure.Model(new(0.8f, 0.3f, 0.2f, 1)))]);
        clips ??= Clips(Figure.ClipNames);
        idleClips ??= Clips([.. Figure.ClipNames, "Stand_Idle=Stand", "Run_Idle=Run"]);
        loader.data[LoaderTools.ConvertUrl(UrlManager.GetBodyPath("hero"))] = AssetBundle.Create(model, "hero").LoadAsset("Model_hero")!;
        loader.data[LoaderTools.ConvertUrl(SkeletonMoviePath.ClipUrl("hero"))] = AssetBundle.Create(clips, "Clip_hero");
        loader.data[LoaderTools.ConvertUrl(SkeletonMoviePath.ClipUrl("idle"))] = AssetBundle.Create(idleClips, "Clip_idle");
        loader.data[LoaderTools.ConvertUrl(UrlManager.GetBodyPath("Role/Warrior"))] = AssetBundle.Create(model, "warrior").LoadAsset("Model_hero")!;
        loader.data[LoaderTools.ConvertUrl(SkeletonMoviePath.ClipUrl("Role/Warrior_ani"))] = AssetBundle.Create(clips, "Clip_warrior");
    }

    /// <summary>A clip bundle; "name=source" stores the figure's source clip under another name.</summary>
    /// <summary>The map module of the current scene (a new one after a map load replaced the scene).</summary>
    public MainCityModule Module => MainCityModule.instance!;

    /// <summary>Loads the field map and gives its scene a map module.</summary>
    public void LoadField()
    {
        FieldMap.Load();
        MainCityModule.instance = new GameObject("MainCity").AddComponent<MainCityModule>();
    }

    static byte[] Clips(string[] names) => KbndFormat.Write(names.Select(n =>
    {
        var parts = n.Split('=');
        return new KbndEntry(parts[0], KbndKind.Clip, Figure.Clip(parts[^1]));
    }).ToArray());

    public static CCharacterInfo_Fight_Hero Info(uint id, int type = CharacterType.Player, float speed = 6) =>
        new() { id = id, type = type, moveSpeed = speed, tmpId = 501 };

    /// <summary>A character with its controller, record, set-up and model, placed at (x, z) on a loaded map.</summary>
    public T Make<T>(CCharacterInfo_Fight info, string? clipKey = "hero", float x = 0, float z = 0)
        where T : FightCharacter
    {
        var go = new GameObject("c" + info.id) { Layer = GameLayer.CHARACTER };
        go.AddComponent<CharacterController>();
        var c = go.AddComponent<T>();
        c.info = info;
        if (x != 0 || z != 0) c.SetPosition(x, z);
        c.Init();
        MainCityModule.instance?.things.TryAdd(info.id, c);
        if (clipKey != null)
        {
            c.CreateModel("hero", clipKey);
            Step(2);
        }
        return c;
    }

    /// <summary>The player's hero, made by the map registry's own path (which marks it the main role).</summary>
    public HeroCharacter Hero(uint id = 7, float x = 0, float z = 0) => Hero(Info(id), x, z);

    public HeroCharacter Hero(CCharacterInfo_Fight_Hero info, float x = 0, float z = 0)
    {
        GameDataManager.Inst.playerBaseData.userId = info.id;
        info.modelID ??= "hero";
        info.anID ??= "hero";
        var things = MainCityModule.instance!.thingsContainer;
        things.CreateMainRole(info);
        var h = (HeroCharacter)things.heroRole!;
        if (x != 0 || z != 0) h.SetPosition(x, z);
        Step(2);
        Module.hero = h;
        return h;
    }

    /// <summary>The shown body of a character's avatar, if any.</summary>
    public static SkeletonMovie? Body(FightCharacter c) => c.avatarControl switch
    {
        AvatarControlComplex a => a.curAvatarMain,
        AvatarControlLite a => a.curAvatarMain,
        _ => null,
    };

    public void Step(int frames = 1) => W.Fx.Host.Step(Dt, frames);

    public List<string> Lines { get { lock (W.Fx.Lines) return W.Fx.Lines.ToList(); } }

    public void Dispose()
    {
        GameVars.loader = null;
        W.Dispose();
    }
}
