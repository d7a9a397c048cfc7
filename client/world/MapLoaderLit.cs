using System.Collections;
using Client.LoadUtil;
using Engine;

namespace Client;

/// <summary>
/// The reduced map loader the loading screen uses for the role-select scene before the map module exists:
/// configuration file and shaders, the dependencies and the scene's bundle, then the engine scene step-wise.
/// </summary>
public class MapLoaderLit : Component
{
    public static string sceneLoginName = "Scene_xuanjue_03";
    public string? mapName;
    public Action? loadSceneDone;

    static LoaderTools Loader => GameVars.loader ?? throw new InvalidOperationException("no resource loader");

    /// <summary>Whether the active engine scene is the role-select scene (names compared without regard to case).</summary>
    public static bool isInCreateScene =>
        EngineHost.Current is { } host && string.Equals(host.Scenes.ActiveScene.Name.ToLowerInvariant(), sceneLoginName, StringComparison.OrdinalIgnoreCase);

    public void LoadMap(string name, Action? done)
    {
        sceneLoginName = name;
        mapName = name;
        loadSceneDone = done;
        Loader.Load(new List<string> { UrlManager.GetMapConfig(name), "Shader/S_Common.kbnd" }, OnConfigLoaded);
    }

    void OnConfigLoaded()
    {
        if (mapName == null) return;
        ShaderManager.instance.ReadyShaders();
        var cfgUrl = UrlManager.GetMapConfig(mapName);
        var cfg = MapSceneBase.ReadMapConfig(Loader.GetData_Obj(cfgUrl));
        Loader.DisposeData(cfgUrl, true);
        var urls = cfg.depend_list.Select(UrlManager.GetMapDependFile).ToList();
        urls.Add(UrlManager.GetMapFile(mapName));
        Loader.Load(urls, () => StartCoroutine(LoadSceneTask()));
    }

    IEnumerator LoadSceneTask()
    {
        var op = Host.Scenes.LoadSceneAsync(mapName!);
        yield return op;
        var done = loadSceneDone;
        loadSceneDone = null;
        done?.Invoke();
    }
}
