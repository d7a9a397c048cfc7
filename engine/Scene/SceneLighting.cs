using System.Numerics;

namespace Engine;

/// <summary>
/// A map's light and fog, carried on its scene root: when it comes alive it sets the host's ambient light and
/// fog (<see cref="RenderSettings"/>) and colours the map's sun (a <see cref="Light"/> below it).
/// </summary>
public sealed class SceneLighting : Component
{
    public Color32 ambientColor = new(90, 90, 100, 255);
    public Vector3 sunDirection = Vector3.Normalize(new Vector3(-0.4f, -1f, -0.3f));
    public Color32 sunColor = new(255, 244, 220, 255);
    public bool fog = true;
    public Color32 fogColor = new(170, 190, 210, 255);
    public float fogStart = 40f;
    public float fogEnd = 160f;

    protected internal override void OnEnable()
    {
        var s = Host.Render.Settings;
        s.ambientLight = ToColor(ambientColor);
        s.fog = fog;
        s.fogMode = FogMode.Linear;
        s.fogColor = ToColor(fogColor);
        s.fogStartDistance = fogStart;
        s.fogEndDistance = fogEnd;
        if (GameObject.GetComponentInChildren<Light>() is { } sun) sun.color = ToColor(sunColor);
    }

    static Color ToColor(Color32 c) => new(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);

    /// <summary>The lighting of the active scene, or null when it has none.</summary>
    public static SceneLighting? Active(EngineHost host)
    {
        foreach (var root in host.Scenes.ActiveScene.GetRootGameObjects())
            if (root.GetComponent<SceneLighting>() is { } l) return l;
        return null;
    }
}
