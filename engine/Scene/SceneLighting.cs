using System.Numerics;

namespace Engine;

/// <summary>A map's light and fog, carried on its scene root; renderers read the active one.</summary>
public sealed class SceneLighting : Component
{
    public Color32 ambientColor = new(90, 90, 100, 255);
    public Vector3 sunDirection = Vector3.Normalize(new Vector3(-0.4f, -1f, -0.3f));
    public Color32 sunColor = new(255, 244, 220, 255);
    public bool fog = true;
    public Color32 fogColor = new(170, 190, 210, 255);
    public float fogStart = 40f;
    public float fogEnd = 160f;

    /// <summary>The lighting of the active scene, or null when it has none.</summary>
    public static SceneLighting? Active(EngineHost host)
    {
        foreach (var root in host.Scenes.ActiveScene.GetRootGameObjects())
            if (root.GetComponent<SceneLighting>() is { } l) return l;
        return null;
    }
}
