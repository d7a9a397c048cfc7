namespace Engine;

/// <summary>
/// The loaded scenes of one host: the active scene and the scene of objects kept across loads.
/// Loading a scene destroys every object of the active scene (destroy hooks run), makes a new scene with
/// the given name active, fills it from its registered <see cref="ISceneContent"/> (empty without one; the
/// map's navigation mesh is dropped first), restarts the time since scene load, and raises <see cref="SceneLoaded"/>.
/// A step-wise load builds one content step per frame, its progress rising to 1 when the scene has arrived. A
/// content that fails while building is logged and its scene still loads as far as it got, carrying the failure
/// (<see cref="Scene.BuildError"/>) for whoever would enter it.
/// </summary>
public sealed class SceneSet
{
    public const string KeptSceneName = "DontDestroyOnLoad";
    /// <summary>The built-in scene shown while no map is loaded.</summary>
    public const string EmptySceneName = "Empty";
    readonly EngineHost host;
    readonly List<SceneLoadOperation> pending = new();
    readonly Dictionary<string, ISceneContent> contents = new(StringComparer.Ordinal);
    SceneLoadOperation? building;
    IEnumerator<float>? buildSteps;

    public Scene ActiveScene { get; private set; }
    public Scene KeptScene { get; } = new(KeptSceneName);

    /// <summary>Raised after a scene was loaded and made active.</summary>
    public event Action<Scene>? SceneLoaded;

    internal SceneSet(EngineHost host, string firstScene)
    {
        this.host = host;
        ActiveScene = new Scene(firstScene);
    }

    /// <summary>Makes <paramref name="content"/> the source of the scene named <paramref name="sceneName"/>.</summary>
    public void RegisterContent(string sceneName, ISceneContent content)
    {
        ArgumentException.ThrowIfNullOrEmpty(sceneName);
        contents[sceneName] = content ?? throw new ArgumentNullException(nameof(content));
    }

    /// <summary>Drops the scene's source when it is still <paramref name="content"/>.</summary>
    public void UnregisterContent(string sceneName, ISceneContent content)
    {
        if (contents.TryGetValue(sceneName, out var c) && ReferenceEquals(c, content)) contents.Remove(sceneName);
    }

    public bool HasContent(string sceneName) => contents.ContainsKey(sceneName);

    public void LoadScene(string name)
    {
        if (building != null)
        {
            // a load at once overtakes the step-wise one: that scene is gone, its operation ends
            buildSteps!.Dispose();
            var op = building;
            building = null; buildSteps = null;
            op.Finish();
        }
        var steps = Begin(name);
        if (steps != null)
            try { while (steps.MoveNext()) { } }
            catch (Exception e) { Log.Exception(e); ActiveScene.BuildError = e.Message; }
            finally { steps.Dispose(); }
        Finish(name);
    }

    IEnumerator<float>? Begin(string name)
    {
        var old = ActiveScene;
        var roots = old.roots.ToArray();
        for (int i = roots.Length - 1; i >= 0; i--) EngineObject.DestroyImmediate(roots[i]);
        old.IsLoaded = false;
        old.roots.Clear();
        host.NavMesh = null;
        ActiveScene = new Scene(name);
        return contents.TryGetValue(name, out var content) ? content.Build(ActiveScene, host).GetEnumerator() : null;
    }

    void Finish(string name)
    {
        host.Clock.SceneLoaded();
        Log.Info($"scene loaded: {name}");
        try { SceneLoaded?.Invoke(ActiveScene); }
        catch (Exception e) { Log.Exception(e); }
    }

    /// <summary>Loads at the start of the next frame; the operation completes after the load.</summary>
    public SceneLoadOperation LoadSceneAsync(string name)
    {
        var op = new SceneLoadOperation(name);
        pending.Add(op);
        return op;
    }

    internal void RunPendingLoads()
    {
        if (building != null) { StepBuild(); return; }
        if (pending.Count == 0) return;
        var op = pending[0];
        pending.RemoveAt(0);
        var steps = Begin(op.SceneName);
        if (steps == null) { Finish(op.SceneName); op.Finish(); RunPendingLoads(); return; }
        building = op;
        buildSteps = steps;
        StepBuild();
    }

    void StepBuild()
    {
        var op = building!;
        bool more;
        try
        {
            more = buildSteps!.MoveNext();
            if (more) op.Report(buildSteps.Current);
        }
        catch (Exception e) { Log.Exception(e); ActiveScene.BuildError = e.Message; more = false; }
        if (more) return;
        buildSteps!.Dispose();
        building = null;
        buildSteps = null;
        Finish(op.SceneName);
        op.Finish();
    }

    internal void Keep(GameObject root)
    {
        if (root.scene == KeptScene) return;
        RemoveRoot(root);
        AddRoot(root, KeptScene);
    }

    internal void AddRoot(GameObject go, Scene scene)
    {
        go.scene = scene;
        scene.roots.Add(go);
    }

    internal void RemoveRoot(GameObject go)
    {
        go.scene?.roots.Remove(go);
        go.scene = null;
    }

    internal GameObject? Find(string nameOrPath)
    {
        if (nameOrPath.Contains('/'))
        {
            bool rootOnly = nameOrPath[0] == '/';
            var path = nameOrPath.TrimStart('/');
            int cut = path.IndexOf('/');
            string first = cut < 0 ? path : path[..cut], rest = cut < 0 ? "" : path[(cut + 1)..];
            return FindPath(ActiveScene, first, rest, rootOnly) ?? FindPath(KeptScene, first, rest, rootOnly);
        }
        return FindName(ActiveScene.roots, nameOrPath) ?? FindName(KeptScene.roots, nameOrPath);
    }

    static GameObject? FindPath(Scene scene, string first, string rest, bool rootOnly)
    {
        foreach (var root in scene.roots)
        {
            var hit = MatchPath(root.Transform, first, rest, rootOnly);
            if (hit != null) return hit;
        }
        return null;
    }

    static GameObject? MatchPath(Transform t, string first, string rest, bool rootOnly)
    {
        if (t.GameObject.Name == first)
        {
            var end = rest.Length == 0 ? t : t.Find(rest);
            if (end != null && end.GameObject.ActiveInHierarchy) return end.GameObject;
        }
        if (rootOnly) return null;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var hit = MatchPath(t.GetChild(i), first, rest, false);
            if (hit != null) return hit;
        }
        return null;
    }

    static GameObject? FindName(List<GameObject> objects, string name)
    {
        foreach (var go in objects)
        {
            var hit = FindName(go, name);
            if (hit != null) return hit;
        }
        return null;
    }

    static GameObject? FindName(GameObject go, string name)
    {
        if (!go.ActiveInHierarchy) return null;
        if (go.Name == name) return go;
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var hit = FindName(t.GetChild(i).GameObject, name);
            if (hit != null) return hit;
        }
        return null;
    }
}

/// <summary>A scene load started with <see cref="SceneSet.LoadSceneAsync"/>.</summary>
public sealed class SceneLoadOperation : AsyncOperation
{
    public string SceneName { get; }
    internal SceneLoadOperation(string name) { SceneName = name; }
    internal void Report(float progress) => Progress = Math.Clamp(progress, Progress, 0.99f);
    internal void Finish() => Complete();
}

/// <summary>Scene loading on the current host.</summary>
public static class SceneManager
{
    static SceneSet Set => (EngineHost.Current ?? throw new InvalidOperationException("no engine host")).Scenes;
    public static Scene ActiveScene => Set.ActiveScene;
    public static void LoadScene(string name) => Set.LoadScene(name);
    public static SceneLoadOperation LoadSceneAsync(string name) => Set.LoadSceneAsync(name);
    public static event Action<Scene> SceneLoaded { add => Set.SceneLoaded += value; remove => Set.SceneLoaded -= value; }
}
