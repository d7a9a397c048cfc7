using System.Numerics;

namespace Engine;

public enum LightType : byte { Directional, Point, Spot }
public enum LightShadows : byte { None, Hard, Soft }
public enum FogMode : byte { Linear, Exponential, ExponentialSquared }
public enum LightRenderMode : byte { Auto, ForcePixel, ForceVertex }

/// <summary>A light; the first enabled directional light lights the scene (direction from its forward axis).</summary>
public sealed class Light : Component
{
    public new LightType type = LightType.Directional;
    public Color color = Color.white;
    public float intensity = 1f;
    public LightShadows shadows = LightShadows.None;
    public float shadowStrength = 1f;
    public int shadowResolution = -1;
    /// <summary>Kept for tools; the one light drawn lights every layer per pixel.</summary>
    public LightRenderMode renderMode = LightRenderMode.Auto;
    public int cullingMask = -1;

    protected internal override void OnEnable() => Host.Render.Lights.Add(this);
    protected internal override void OnDisable() => Host.Render.Lights.Remove(this);
}

/// <summary>
/// Ambient colours and fog of one host's world; written to the shader globals "_AmbientLight", "_FogColor"
/// and "_FogParams" (on, start, end, density) each frame, with the main light in "_MainLightDir" and "_MainLightColor".
/// </summary>
public sealed class RenderSettings
{
    public Color ambientLight = new(0.4f, 0.4f, 0.45f);
    public Color ambientSkyColor = new(0.4f, 0.4f, 0.45f);
    public Color ambientEquatorColor = new(0.3f, 0.3f, 0.3f);
    public Color ambientGroundColor = new(0.2f, 0.2f, 0.2f);
    public bool fog;
    public Color fogColor = Color.gray;
    public FogMode fogMode = FogMode.Linear;
    public float fogDensity = 0.01f;
    public float fogStartDistance = 10f;
    public float fogEndDistance = 100f;
    public Material? skybox;

    internal void WriteGlobals(Light? sun)
    {
        if (sun != null)
        {
            var c = sun.color;
            WriteGlobals(sun.Transform.Forward, new Color(c.r * sun.intensity, c.g * sun.intensity, c.b * sun.intensity));
        }
        else WriteGlobals(Vector3.Normalize(new(0.3f, -1f, 0.4f)), Color.black);
    }

    internal void WriteGlobals(Vector3 sunDirection, Color sunColor)
    {
        Shader.SetGlobalColor("_AmbientLight", ambientLight);
        Shader.SetGlobalColor("_FogColor", fogColor);
        Shader.SetGlobalVector("_FogParams", new Vector4(fog ? 1 : 0, fogStartDistance, fogEndDistance, fogDensity));
        Shader.SetGlobalVector("_MainLightDir", new Vector4(Vector3.Normalize(sunDirection), 0));
        Shader.SetGlobalColor("_MainLightColor", sunColor);
    }

    /// <summary>Takes a map's lighting: ambient, fog and, when the scene has no light of its own, the sun.</summary>
    internal void Apply(SceneLighting l)
    {
        ambientLight = Color.From(l.ambientColor);
        fog = l.fog;
        fogColor = Color.From(l.fogColor);
        fogMode = FogMode.Linear;
        fogStartDistance = l.fogStart;
        fogEndDistance = l.fogEnd;
    }
}
