using System.Numerics;

namespace Engine;

public enum LightType : byte { Directional, Point, Spot }
public enum LightShadows : byte { None, Hard, Soft }
public enum FogMode : byte { Linear, Exponential, ExponentialSquared }

/// <summary>A light; the first enabled directional light lights the scene (direction from its forward axis).</summary>
public sealed class Light : Component
{
    public new LightType type = LightType.Directional;
    public Color color = Color.white;
    public float intensity = 1f;
    public LightShadows shadows = LightShadows.None;
    public float shadowStrength = 1f;
    public int shadowResolution = -1;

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
        Shader.SetGlobalColor("_AmbientLight", ambientLight);
        Shader.SetGlobalColor("_FogColor", fogColor);
        Shader.SetGlobalVector("_FogParams", new Vector4(fog ? 1 : 0, fogStartDistance, fogEndDistance, fogDensity));
        if (sun != null)
        {
            var d = sun.Transform.Forward;
            Shader.SetGlobalVector("_MainLightDir", new Vector4(d, 0));
            Shader.SetGlobalColor("_MainLightColor", new Color(sun.color.r * sun.intensity, sun.color.g * sun.intensity, sun.color.b * sun.intensity));
        }
        else
        {
            Shader.SetGlobalVector("_MainLightDir", new Vector4(Vector3.Normalize(new(0.3f, -1f, 0.4f)), 0));
            Shader.SetGlobalColor("_MainLightColor", Color.black);
        }
    }
}
