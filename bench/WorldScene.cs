/*
 * Builds the world the drawing benchmarks share: Setup makes camera, sun and ground, then Place
 * adds animated figures, both in the current host.
 */
using System.Numerics;
using Engine;
using Tools.Content;

namespace Bench;

/// <summary>The sample world the world benchmarks and the demo screenshot draw: ground, light, camera, figures.</summary>
static class WorldScene
{
    /// <summary>
    /// Made once per process, so code that runs under several hosts builds a fresh model from its
    /// name and data.
    /// </summary>
    public static readonly ModelAsset Hero = new("Model_hero", Tools.Content.Figure.Model(new(0.8f, 0.3f, 0.2f, 1)));

    public static Camera Setup(Vector3 eye, Vector3 look)
    {
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.isMain = true;
        cam.Transform.Position = eye;
        cam.Transform.LookAt(look);
        cam.backgroundColor = new Color(0.45f, 0.62f, 0.85f);
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.Transform.EulerAngles = new Vector3(55, 30, 0);
        sun.color = new Color(1, 0.95f, 0.85f);
        EngineObject.Instantiate(new ModelAsset("Ground", Meshes.Ground()).Prefab);
        return cam;
    }

    public static GameObject Place(ModelAsset model, Vector3 at, string state, float normalizedTime)
    {
        var go = EngineObject.Instantiate(model.Prefab);
        go.Transform.Position = at;
        // Starts the state partway through, so figures given different times do not move in step.
        go.GetComponent<Animator>()!.Play(state, 0, normalizedTime);
        return go;
    }
}
