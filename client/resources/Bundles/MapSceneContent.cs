using Engine;

namespace Client;

/// <summary>
/// A map bundle as an engine scene: a bundle holding the template "SceneRoot" makes the scene named after its
/// file ("Map/Field.kbnd" → "Field") loadable while the bundle stays loaded. Building the scene takes the
/// navigation mesh ("NavMesh", when present) into the host, copies the object tree into the scene, and puts the
/// ground's model ("Ground", when present) under the tree's "Ground" object for the renderer.
/// </summary>
public sealed class MapSceneContent(AssetBundle bundle) : ISceneContent
{
    public const string RootName = "SceneRoot", NavMeshName = "NavMesh", GroundModelName = "Ground";

    public AssetBundle Bundle { get; } = bundle;

    public static string SceneNameOf(string bundleName)
    {
        var file = bundleName.Replace('\\', '/');
        file = file[(file.LastIndexOf('/') + 1)..];
        int dot = file.IndexOf('.');
        return dot > 0 ? file[..dot] : file;
    }

    public IEnumerable<float> Build(Scene scene, EngineHost host)
    {
        if (Bundle.GetKind(NavMeshName) == KbndKind.NavMesh)
        {
            var data = (NavMeshData)Bundle.LoadAssetOrThrow(NavMeshName)!;
            host.NavMesh = new NavMesh(data);
            yield return 0.3f;
        }
        var template = Bundle.LoadAssetOrThrow(RootName) as GameObject
            ?? throw new KbndFormatException($"{Bundle.name}/{RootName} is not an object tree");
        yield return 0.6f;
        var root = EngineObject.Instantiate(template);
        root.Name = RootName;
        yield return 0.8f;
        // a model entry loads as its template (renderers and all)
        if (Bundle.GetKind(GroundModelName) == KbndKind.Model && Bundle.LoadAssetOrThrow(GroundModelName) is GameObject ground)
        {
            var shown = EngineObject.Instantiate(ground);
            var holder = root.Transform.Find(GroundModelName) ?? root.Transform;
            shown.Transform.SetParent(holder, false);
            // drawn on the ground's layer, so cameras that leave out "Default" (story mode) still see the map
            SetLayer(shown.Transform, holder.GameObject.Layer);
        }
        yield return 1f;
    }

    static void SetLayer(Transform t, int layer)
    {
        t.GameObject.Layer = layer;
        for (int i = 0; i < t.ChildCount; i++) SetLayer(t.GetChild(i), layer);
    }
}
