/*
 * These tests build map bundles from the sample recipes, load them as scenes in a headless engine
 * and compare what arrives with the recipe: ground, walls, navigation, lighting, water, grass and
 * staged props. MapBundle makes the bundle, AssetBundle.Create makes its scene loadable by name,
 * and SceneManager then loads it, at once or step by step. Engine errors are collected through the
 * log for the whole test, so a test can demand that there are none or look for a certain one.
 * Other tests check that building is repeatable and that bad recipes are refused.
 */
using System.Numerics;
using Client;
using Engine;
using Tools.Content.Maps;
using Tools.Packer;

namespace Client.Tests.World;

public sealed class MapSceneTests : IDisposable
{
    readonly EngineHost host = EngineHost.CreateHeadless();
    /// <summary>
    /// Holds the messages of level Error and above. Loading may report a problem without throwing,
    /// so the tests have to look here.
    /// </summary>
    readonly List<string> errors = new();

    /// <summary>
    /// The layers are named before any scene is loaded, because the tests look up "Ground", "Water"
    /// and "ColliderWithWall" by name.
    /// </summary>
    public MapSceneTests()
    {
        GameLayer.NameLayers();
        Log.MessageReceived += OnLog;
    }

    public void Dispose()
    {
        // The log event is static and outlives this object, so the handler is removed before the
        // host is disposed.
        Log.MessageReceived -= OnLog;
        host.Dispose();
    }

    void OnLog(LogLevel level, string message, string stack) { if (level >= LogLevel.Error) errors.Add(message); }

    static readonly Sources sources = new(SamplePack.SamplesDir!);

    /// <summary>
    /// Packs the generated content of one map into a bundle. The change function gets an entry's
    /// name and bytes and returns the bytes to pack, which lets a test damage one entry; without it
    /// the bytes go in as generated. The drawn ground is added on request, since some tests need no
    /// visible model.
    /// </summary>
    static byte[] MapBundle(string map, Func<string, byte[], byte[]>? change = null, bool withModel = false)
    {
        KbndEntry E(string name, KbndKind kind, string gen)
        {
            // The key joins generator and map: the scene template of Field is asked for as
            // "gen:map-scene:Field".
            var bytes = sources.Get($"gen:{gen}:{map}");
            return new KbndEntry(name, kind, change?.Invoke(name, bytes) ?? bytes);
        }
        var entries = new List<KbndEntry> { E("SceneRoot", KbndKind.Template, "map-scene"), E("GroundMesh", KbndKind.Mesh, "map-collision"),
            E("NavMesh", KbndKind.NavMesh, "map-navmesh"), E("Decor", KbndKind.Model, "map-decor") };
        if (withModel) entries.Add(E("Ground", KbndKind.Model, "map-ground"));
        return KbndFormat.Write(entries);
    }

    [Fact]
    public void The_field_map_loads_by_name_with_ground_walls_navigation_and_lighting()
    {
        // The bundle must exist before the load, because the scene is then found by the name that
        // the bundle gives it.
        var bundle = AssetBundle.Create(MapBundle("Field", withModel: true), "Map/Field.kbnd");
        Assert.Equal("Field", bundle.sceneName);
        SceneManager.LoadScene("Field");
        Assert.Equal("Field", SceneManager.ActiveScene.Name);
        var root = GameObject.Find("SceneRoot")!;
        Assert.NotNull(root.GetComponent<SceneLighting>());
        // the map's fog reaches the renderer's settings when a frame is drawn
        host.Step(1 / 30f);
        Assert.True(host.Render.Settings.fog);
        Assert.Equal(180f, host.Render.Settings.fogEndDistance);
        Assert.NotNull(GameObject.Find("SceneRoot/Entrances/Entrance_1"));
        // the ground's model hangs under the ground object, in tiles the renderer can take
        var drawn = GameObject.Find("SceneRoot/Ground")!.GetComponentsInChildren<MeshRenderer>();
        Assert.Equal(20, drawn.Count(r => r.GameObject.Name.StartsWith("Ground_")));
        // what blocks the way is drawn: the cliffs along the edges, the fence, the rocks and the entrance pads
        Assert.Equal(["Block_cliff", "Block_fence", "Block_gate", "Block_rock", "Block_wall"],
            drawn.Select(r => r.GameObject.Name).Where(n => n.StartsWith("Block_")).Order());
        Assert.NotNull(GameObject.Find("SceneRoot/JumpPoints/Jump_2"));

        // the characters' ground probe: from 1000 down over 2000 on "Ground", onto the hill
        var build = new MapBuild(MapRecipe.Load(SamplePack.SamplesDir!, "Field"));
        Assert.True(Engine.Physics.Raycast(new Vector3(40.3f, 1000, 36.2f), -Vector3.UnitY, out var hit, 2000, Layers.Mask("Ground")));
        // The expected height comes from the recipe, not from a fixed number, so the ray must meet
        // the same hill the builder calculated, to one decimal.
        Assert.Equal(build.Height(40.3f, 36.2f), hit.point.Y, 1);
        Assert.True(host.Physics.Colliders.Count > 10);
        // the fence stops a walker's ray
        Assert.True(Engine.Physics.Raycast(new Vector3(60, 1, 20), Vector3.UnitX, out var wall, 50, Layers.Mask("ColliderWithWall")));
        // The ray starts at x = 60 and may run 50 units; it must stop after 12, at the fence.
        Assert.Equal(72f, wall.point.X, 2);

        var mesh = host.NavMesh!;
        Assert.NotNull(mesh);
        var path = new NavMeshPath();
        Assert.True(NavPathUtils.FindPath(new Vector3(10, 0, 30), new Vector3(150, 0, 30), path, -1, 10));
        // A straight line would keep z at 30. A corner with z between 51 and 61 near x = 73 shows
        // that the path went round through the opening in the fence.
        Assert.Contains(path.Corners.ToArray(), c => c.Z > 51 && c.Z < 61 && c.X > 70 && c.X < 76);   // through the gap
        // The area comes back as a bit and not as an index: area 4 is 1 << 4, which is 16.
        Assert.Equal(1 << 4, NavPathUtils.GetArea(new Vector3(100, build.Height(100, 110), 110)));

        SceneManager.LoadScene(SceneSet.EmptySceneName);
        // The empty scene must take the navigation and the colliders with it, or the next map
        // would be walked on the old ground.
        Assert.Null(host.NavMesh);
        Assert.Equal(0, host.Physics.ColliderCount);
        Assert.Empty(errors);
    }

    [Fact]
    public void A_step_wise_load_reports_rising_progress_and_the_city_arrives_whole()
    {
        AssetBundle.Create(MapBundle("City", withModel: true), "Map/City.kbnd");
        var op = SceneManager.LoadSceneAsync("City");
        // A value is added when the progress has changed since the last one, so three entries mean
        // at least three different stages and not three frames at the same value.
        var seen = new List<float>();
        // the collision shapes are made on a worker: step until the scene is in
        Assert.True(host.StepUntil(() => { if (seen.Count == 0 || seen[^1] != op.Progress) seen.Add(op.Progress); return op.IsDone; }, 600, 30));
        Assert.True(seen.Count >= 3, "loaded in one frame");
        for (int i = 1; i < seen.Count; i++) Assert.True(seen[i] >= seen[i - 1]);
        Assert.NotNull(host.NavMesh);
        Assert.NotNull(GameObject.Find("SceneRoot/Walls/Wall_1"));
        // every wall and house is drawn over exactly the box its collider takes
        var drawn = GameObject.Find("SceneRoot/Ground")!.GetComponentsInChildren<MeshFilter>()
            .Where(f => f.GameObject.Name is "Block_wall" or "Block_house" or "Block_fence")
            .SelectMany(f => f.sharedMesh!.vertices).ToHashSet();
        // The first ten colliders under Rocks are checked along with those under Walls.
        foreach (var box in GameObject.Find("SceneRoot/Walls")!.GetComponentsInChildren<BoxCollider>()
                     .Concat(GameObject.Find("SceneRoot/Rocks")!.GetComponentsInChildren<BoxCollider>().Take(10)))
        {
            var c = box.Transform.Position;
            // Two opposite corners are enough to fix a box without rotation. A centre of (10, 2,
            // 10) with size (4, 4, 2) gives (8, 0, 9) and (12, 4, 11), and both must be among the
            // drawn vertices.
            var lo = c - box.size / 2;
            var hi = c + box.size / 2;
            Assert.Contains(drawn, v => Vector3.Distance(v, lo) < 1e-3f);
            Assert.Contains(drawn, v => Vector3.Distance(v, hi) < 1e-3f);
        }
        // the arena is closed off by its area: from the plaza there is no way in without it
        var path = new NavMeshPath();
        // The mask ~(1 << 3) allows every area but number 3, while -1 has all bits set. Start and
        // end are the same in both calls, so the one area decides whether there is a path.
        Assert.False(host.NavMesh!.CalculatePath(new Vector3(48, 0, 40), new Vector3(78, 0, 84), ~(1 << 3), path));
        Assert.True(host.NavMesh.CalculatePath(new Vector3(48, 0, 40), new Vector3(78, 0, 84), -1, path));
    }

    [Fact]
    public void A_map_bundle_with_damaged_navigation_is_a_clear_error_and_unloading_forgets_the_scene()
    {
        // Half of the navigation bytes are cut off and the other entries stay whole, so the error
        // can be traced to one entry.
        var bundle = AssetBundle.Create(MapBundle("City", (name, b) => name == "NavMesh" ? b[..(b.Length / 2)] : b), "Map/City.kbnd");
        SceneManager.LoadScene("City");
        // The message must name both the bundle and the entry, so that a damaged file can be found
        // from the log.
        Assert.Contains(errors, e => e.Contains("City.kbnd/NavMesh") && e.Contains("truncated"));
        Assert.Null(host.NavMesh);
        bundle.Unload(true);
        // Unloading has to undo the registration made by Create, so that the name no longer leads
        // to content.
        Assert.False(host.Scenes.HasContent("City"));
    }

    [Fact]
    public void Map_content_is_built_the_same_every_time_and_the_field_ground_is_large()
    {
        var a = new MapBuild(MapRecipe.Load(SamplePack.SamplesDir!, "Field"));
        var b = new MapBuild(MapRecipe.Load(SamplePack.SamplesDir!, "Field"));
        // The two builds share no objects, so equal bytes show that the result depends on the
        // recipe alone.
        Assert.Equal(a.NavMesh().ToBytes(), b.NavMesh().ToBytes());
        Assert.Equal(a.SceneTemplate(), b.SceneTemplate());
        Assert.Equal(a.MiniMap(), b.MiniMap());
        Assert.True(a.GroundMesh().TriangleCount >= 20_000);
        var config = ProtoBuf.Serializer.Deserialize<ConfigData.DB_MapConfig>(new MemoryStream(a.Config()));
        Assert.Equal("Field", config.mapName);
        // A name that leads out of the maps folder is refused with the same exception type as bad
        // content.
        Assert.Throws<InvalidDataException>(() => MapRecipe.Load(SamplePack.SamplesDir!, "../lua/Main"));
    }

    [Fact]
    public void The_field_carries_its_pool_grass_grid_and_hidden_scene_and_the_town_its_props_and_staged_market()
    {
        AssetBundle.Create(MapBundle("Field", withModel: true), "Map/Field.kbnd");
        SceneManager.LoadScene("Field");
        host.Step(1 / 30f);
        var pool = GameObject.Find("SceneRoot/Water/Pool_1")!;
        Assert.Equal(Layers.NameToLayer("Water"), pool.Layer);
        Assert.Equal("Pool", pool.GetComponent<MeshFilter>()!.sharedMesh!.Name);
        var refl = pool.GetComponent<Reflection>()!;
        Assert.Same(pool.Transform, refl.Panel);
        Assert.Equal("Scene/WaterReflect", refl.RefMat!.shader!.Name);
        // the grid takes every grass patch, all drawn with one material that also holds the lights
        var grid = GameObject.Find("SceneRoot/SceneItems")!.GetComponent<SceneItemCustomLod>()!;
        // The static reference must point to the grid of the scene just loaded. The test uses it
        // again after the switch to City, where it has to give 12 items instead of 32.
        Assert.Same(grid, SceneItemCustomLod.ins);
        Assert.Equal((16, 2), (grid.areaLenght, grid.showArea));
        // The items are spread over the grid's cells, so the total is summed over them; a patch
        // lost or entered twice would change it.
        Assert.Equal(32, grid.allDic!.Values.Sum(c => c.items.Count));
        // The argument includes inactive objects, so grass that the grid has switched off is
        // counted as well.
        var grass = grid.GameObject.GetComponentsInChildren<PlayerWorlkPos>(true);
        Assert.Single(grass.Select(g => g.material).Distinct());
        // Index 1 is the second entry of the array in the shared material, so reading it from one
        // patch is enough.
        Assert.Equal(new Vector4(64, 2, 50, 0.6f), grass[0].material!.GetVectorArray("_LightParams")![1]);
        var spot = GameObject.Find("SceneRoot/ShowChanges/ShowChange_1")!.GetComponent<SceneShowChange>()!;
        Assert.Same(spot.Transform.Find("Hidden")!.GameObject, spot.m_root);
        // The hidden part has to exist complete with its children but start switched off.
        Assert.False(spot.m_root!.ActiveSelf);
        Assert.Equal(5, spot.m_root.Transform.ChildCount);
        Assert.Equal(new Vector3(20, 0, 8), spot.m_root.Transform.GetChild(1).Position);

        AssetBundle.Create(MapBundle("City", withModel: true), "Map/City.kbnd");
        SceneManager.LoadScene("City");
        var staged = GameObject.Find("SceneRoot/Staged")!.Transform;
        Assert.All(Enumerable.Range(0, 4), i => Assert.False(staged.GetChild(i).GameObject.ActiveSelf));
        // the stalls come on after a tenth of a second, one a frame
        host.Step(1 / 30f, 4);
        // Four frames of 1/30 second make about 0.13 seconds, just past the delay of 0.1. Some
        // stalls are on by then but not all four, hence the range from 1 to 3.
        int on = Enumerable.Range(0, 4).Count(i => staged.GetChild(i).GameObject.ActiveSelf);
        Assert.InRange(on, 1, 3);
        // Four more frames are enough for the remaining stalls at one a frame.
        host.Step(1 / 30f, 4);
        Assert.All(Enumerable.Range(0, 4), i => Assert.True(staged.GetChild(i).GameObject.ActiveSelf));
        Assert.Equal(12, SceneItemCustomLod.ins!.allDic!.Values.Sum(c => c.items.Count));
        // Field's pool must be gone after City has loaded, which shows that the scenes do not pile
        // up.
        Assert.Null(GameObject.Find("SceneRoot/Water/Pool_1"));
        Assert.Empty(errors);
    }

    /// <summary>
    /// Each row breaks one kind of decoration, such as a rect with three numbers, a prop size
    /// containing 0 or a grid cell of 0. The second value is a part of the message that tells the
    /// recipe's author which entry is wrong.
    /// </summary>
    [Theory]
    [InlineData("""{ "water": [ { "rect": [10, 10, 5, 20] } ] }""", "water pool")]
    [InlineData("""{ "grass": [ { "rect": [1, 2, 3] } ] }""", "grass meadow")]
    [InlineData("""{ "props": [ { "at": [1, 2], "size": [1, 0, 1] } ] }""", "a prop needs")]
    [InlineData("""{ "staged": [ { "at": [1] } ] }""", "a staged prop")]
    [InlineData("""{ "showChanges": [ { "at": [1, 2], "props": [ { "at": [1, 2], "color": [1] } ] } ] }""", "a hidden prop")]
    [InlineData("""{ "itemGrid": { "cell": 0 } }""", "itemGrid")]
    [InlineData("""{ "grassLights": [ [1, 2, 3] ] }""", "grassLights")]
    public void Bad_decoration_in_a_recipe_is_a_clear_error(string json, string reason)
    {
        // Load looks for the recipe in a maps folder below the given directory, so that layout is
        // made in a temporary place. It is deleted in finally, even when a check fails.
        var dir = Directory.CreateTempSubdirectory("maps");
        try
        {
            Directory.CreateDirectory(Path.Combine(dir.FullName, "maps"));
            File.WriteAllText(Path.Combine(dir.FullName, "maps", "Bad.json"), json);
            var e = Assert.Throws<InvalidDataException>(() => MapRecipe.Load(dir.FullName, "Bad"));
            Assert.Contains(reason, e.Message);
        }
        finally { dir.Delete(true); }
    }
}
