using Engine;

namespace Client;

/// <summary>
/// The bloom volume of one stage camera; while enabled that camera's image goes through the bloom pass. Kept on
/// the camera rather than as a scene volume: the engine's scene volumes reach every camera's post-processing
/// layer, and a model's bloom must not reach the game view.
/// </summary>
public class UIModelBloomVolume : Component, IImageEffect
{
    public bool isGlobal = true;
    public bool fastMode;
    public BloomSetting? bloom;
    Material? material;

    public void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        if (bloom == null) { Graphics.Blit(source, destination); return; }
        material ??= new Material(Shader.Find("ImageEffect/MobileBloom"));
        material.SetFloat("bloomThreshold", bloom.threshold);
        material.SetFloat("blurSize", fastMode ? 1f : 2f);
        material.SetVector("_Parameter", new System.Numerics.Vector4(bloom.intensity, bloom.threshold, 0, 0));
        Graphics.Blit(source, destination, material);
    }
}

public static partial class UIModelUtil
{
    /// <summary>Gives the camera a global bloom volume (fast mode, intensity 2, threshold 0.85).</summary>
    public static void AddPostBloom(Camera camera)
    {
        var volume = camera.GameObject.GetComponent<UIModelBloomVolume>() ?? camera.GameObject.AddComponent<UIModelBloomVolume>();
        volume.isGlobal = true;
        volume.bloom ??= new BloomSetting();
        volume.fastMode = true;
        volume.bloom.intensity = 2f;
        volume.bloom.threshold = 0.85f;
    }

    static UIModelBloomVolume? Volume(int gid) =>
        s_dicCamera.TryGetValue(gid, out var cam) && cam != null ? cam.GameObject.GetComponent<UIModelBloomVolume>() : null;

    public static void SetBloomParamByGid(int gid, float intensity, float threshold)
    {
        if (Volume(gid)?.bloom is not { } b) return;
        b.intensity = intensity;
        b.threshold = threshold;
    }

    public static void SetBloomParam(float intensity, float threshold)
    {
        foreach (var gid in s_dicCamera.Keys) SetBloomParamByGid(gid, intensity, threshold);
    }

    public static bool GetBloomEnabled(int gid) => Volume(gid) is { Enabled: true };

    public static void SetBloomEnabled(int gid, bool isShow)
    {
        if (!s_dicCamera.TryGetValue(gid, out var cam) || cam == null) return;
        var v = Volume(gid);
        if (isShow)
        {
            if (v == null) { AddPostBloom(cam); v = Volume(gid)!; }
            v.Enabled = true;
        }
        else if (v != null) v.Enabled = false;
    }
}
