using System.Diagnostics;
using Engine;

namespace Client;

/// <summary>
/// A map bundle as an engine scene: a bundle holding the template "SceneRoot" makes the scene named after its
/// file ("Map/Field.kbnd" → "Field") loadable while the bundle stays loaded. Building the scene takes the
/// navigation mesh ("NavMesh", when present) into the host, copies the object tree into the scene, and puts the
/// ground's model ("Ground", when present) under the tree's "Ground" object for the renderer. Large collision
/// meshes of the tree are made ahead over frames (shapes on a worker, then into the world a budget a frame), so
/// that copying the tree only hands their bodies over.
/// </summary>
public sealed class MapSceneContent(AssetBundle bundle) : ISceneContent
{
    public const string RootName = "SceneRoot", NavMeshName = "NavMesh", GroundModelName = "Ground";
    /// <summary>Main-thread time per frame for putting prebuilt collision shapes into the world.</summary>
    public const double FrameBudgetMs = 8;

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
        // the ground's model is read on a worker meanwhile
        var groundModel = Bundle.ReadModelAhead(GroundModelName);
        if (Bundle.GetKind(NavMeshName) == KbndKind.NavMesh)
        {
            var data = (NavMeshData)Bundle.LoadAssetOrThrow(NavMeshName)!;
            host.NavMesh = new NavMesh(data);
            yield return 0.2f;
        }
        var template = Bundle.LoadAssetOrThrow(RootName) as GameObject
            ?? throw new KbndFormatException($"{Bundle.name}/{RootName} is not an object tree");
        yield return 0.3f;
        var prebuilds = Prebuild(template, host.Physics);
        GameObject root;
        try
        {
            for (int frames = 1; ; frames++)
            {
                long start = Stopwatch.GetTimestamp();
                bool ready = groundModel?.IsRead != false;
                foreach (var p in prebuilds)
                {
                    double left = FrameBudgetMs - Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                    if (left <= 0 || !p.Step(left)) { ready = false; break; }
                }
                if (ready) break;
                // creeps towards 0.7: the shape count is not known before the worker ends
                yield return 0.7f - 0.4f / (1 + frames * 0.25f);
            }
            root = EngineObject.Instantiate(template);
            root.Name = RootName;
        }
        finally
        {
            foreach (var p in prebuilds) p.Dispose();
        }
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

    /// <summary>The large mesh colliders that the copy of <paramref name="template"/> will enable, started ahead.</summary>
    static List<MeshPrebuild> Prebuild(GameObject template, PhysicsWorld physics)
    {
        var list = new List<MeshPrebuild>();
        foreach (var mc in template.GetComponentsInChildren<MeshCollider>(true))
        {
            if (!mc.Enabled || !ActiveUpTo(mc.Transform, template.Transform)) continue;
            if (mc.Triangles is not { TriangleCount: >= PhysicsWorld.LargeMeshShapes } mesh) continue;
            var t = mc.Transform;
            list.Add(physics.PrebuildMesh(mesh, t.LossyScale, mc.center, t.Position, t.Rotation));
        }
        return list;
    }

    static bool ActiveUpTo(Transform t, Transform root)
    {
        for (var x = t; x != null; x = x == root ? null : x.Parent)
            if (!x.GameObject.ActiveSelf) return false;
        return true;
    }

    static void SetLayer(Transform t, int layer)
    {
        t.GameObject.Layer = layer;
        for (int i = 0; i < t.ChildCount; i++) SetLayer(t.GetChild(i), layer);
    }
}
