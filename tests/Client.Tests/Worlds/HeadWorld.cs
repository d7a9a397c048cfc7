/*
 * Prepares a map in which characters can show things above their heads: a loader with the scene
 * templates, config rows, a main camera and a map module. Add then places characters by hand,
 * giving each a record and entering it in the module's table. Camera, module, loader and config
 * rows are all reached through static fields, so Dispose clears them before the fixture ends the
 * host.
 */
using System.Numerics;
using Client.LoadUtil;
using ConfigData;
using Engine;
using Widgets;
using Client.Tests.Head;

namespace Client.Tests.Worlds;

/// <summary>A map module with a main camera, the scene templates in the loader and a few placement rows.</summary>
public sealed class HeadWorld : IDisposable
{
    public readonly ClientFixture Fx;
    public readonly MainCityModule Module;
    public readonly Camera Camera;

    public HeadWorld(IBackend? backend = null)
    {
        Fx = new ClientFixture(backend: backend);
        GameLayer.NameLayers();
        var loader = (LoaderTools)LoaderTools.CreateLoader(typeof(GameLoader))!;
        GameVars.loader = loader as GameLoader;
        SceneHeadViews.Install(loader);
        ConfigManager.dbCache[typeof(herotemplate)] = new Dictionary<int, herotemplate> { [30] = new() { id = 30, headY = 1.5f } };
        ConfigManager.dbCache[typeof(MapData)] = new Dictionary<int, MapData>
        {
            [501] = new() { id = 501, heroId = 30, sonType = 17, npcdialogue = "abc|grr" },
            [502] = new() { id = 502, heroId = 30, sonType = 0, npcdialogue = "only" },
            [601] = new() { id = 601, heroId = 30, title = "Smith" },
        };
        (Camera, Module) = MapWithCamera();
    }

    /// <summary>The main camera 12 behind and 8 above the origin looking at (0, 1, 0), and a map module.</summary>
    public static (Camera, MainCityModule) MapWithCamera()
    {
        var cam = new GameObject("Main Camera");
        var camera = cam.AddComponent<Camera>();
        camera.isMain = true;
        // From here the target is 7 lower and 12 ahead, so the camera looks down at about 30
        // degrees.
        cam.Transform.Position = new Vector3(0, 8, -12);
        cam.Transform.LookAt(new Vector3(0, 1, 0));
        GameVars.mainCamera = camera;
        var module = new GameObject("MainCity").AddComponent<MainCityModule>();
        MainCityModule.instance = module;
        return (camera, module);
    }

    /// <summary>
    /// The type number picks the record and T picks the component, so the caller must pass a pair
    /// that fits. Types 1, 2, 3 and 6 get a fight record; for the others hp and maxHp are ignored.
    /// Records here carry headY 2, not the 1.5 of the config row.
    /// </summary>
    public T Add<T>(uint id, int type, string name, Vector3 pos, double hp = 100, double maxHp = 100, int tmpId = 0) where T : BaseCharacter
    {
        var go = new GameObject(name);
        go.Transform.Position = pos;
        var c = go.AddComponent<T>();
        c.info = type is 1 or 2 or 3 or 6
            ? new CCharacterInfo_Fight { id = id, type = type, name = name, hp = hp, maxHp = maxHp, tmpId = tmpId, headY = 2 }
            : new CCharacterInfo { id = id, type = type, name = name, tmpId = tmpId, headY = 2 };
        // The indexer replaces an earlier character with the same id in the table, but its game
        // object stays in the scene.
        Module.things[id] = c;
        if (c is HeroCharacter h) Module.hero = h;
        return c;
    }

    public void Dispose()
    {
        // These entries sit in a static cache that the fixture does not clear, so they are removed
        // by type.
        ConfigManager.dbCache.Remove(typeof(herotemplate));
        ConfigManager.dbCache.Remove(typeof(MapData));
        GameVars.loader = null;
        GameVars.mainCamera = null;
        GameDebug.isEnabled = false;
        ClientRuntime.Reset();
        Fx.Dispose();
    }
}
