using System.Numerics;
using Engine;
using Tools.Packer;

namespace Client.Tests.Characters;

/// <summary>The real field map loaded into the current host, and walking characters on it.</summary>
static class FieldMap
{
    static readonly Sources sources = new(SamplePack.SamplesDir!);

    /// <summary>Jump point 1 of the field ((70, 30) over the fence to (76, 30)) as the scripts' "map" row 2.</summary>
    public const string MapRow = """
        DB.map = { [2] = { jump = { [1] = { pos = { 70, 0, 30 }, radius = 2, path = { { linkPos = { 76, 0, 30 }, speed = 12, actionId = 1 } } } } } }
        """;

    public static void Load()
    {
        GameLayer.NameLayers();
        KbndEntry E(string name, KbndKind kind, string gen) => new(name, kind, sources.Get($"gen:{gen}:Field"));
        var bytes = KbndFormat.Write([E("SceneRoot", KbndKind.Template, "map-scene"), E("GroundMesh", KbndKind.Mesh, "map-collision"),
            E("NavMesh", KbndKind.NavMesh, "map-navmesh"), E("Decor", KbndKind.Model, "map-decor")]);
        AssetBundle.Create(bytes, "Map/Field.kbnd");
        SceneManager.LoadScene("Field");
        Assert.NotNull(EngineHost.Current!.NavMesh);
        // characters walk the navigation mesh; walls stop only the rays of direction moves
        Engine.Physics.IgnoreLayerCollision(GameLayer.CHARACTER, GameLayer.COLLIDER_WITH_WALL);
    }

    /// <summary>The jump point's link over the fence, so paths may cross there.</summary>
    public static void AddJumpLink() => Assert.NotEqual(0, EngineHost.Current!.NavMesh!.AddLink(new Vector3(70, 0, 30), new Vector3(76, 0, 30)));

    public static T Walker<T>(CCharacterInfo_Fight info, float x, float z) where T : FightCharacter
    {
        var go = new GameObject("c" + info.id) { Layer = GameLayer.CHARACTER };
        go.AddComponent<CharacterController>();
        var c = go.AddComponent<T>();
        c.info = info;
        c.SetPosition(x, z);
        c.Init();
        MainCityModule.instance?.things.TryAdd(info.id, c);
        return c;
    }
}
