namespace Engine;

/// <summary>The bloom setting of a post-processing profile.</summary>
public sealed class BloomSetting
{
    public bool enabled = true;
    public float intensity = 1f;
    public float threshold = 1f;
}

/// <summary>What a post-processing volume applies; bloom is the one setting drawn.</summary>
public sealed class PostProcessProfile
{
    public BloomSetting? bloom = new();

    public bool TryGetSettings(out BloomSetting setting)
    {
        setting = bloom!;
        return bloom != null;
    }
}

/// <summary>A post-processing volume of a scene; the camera's layer applies the first active one.</summary>
public class PostProcessVolume : Component
{
    static readonly List<PostProcessVolume> volumes = new();
    public bool isGlobal = true;
    public float priority;
    public PostProcessProfile profile = new();

    public static IReadOnlyList<PostProcessVolume> all => volumes;

    protected internal override void OnEnable() { if (!volumes.Contains(this)) volumes.Add(this); }
    protected internal override void OnDisable() => volumes.Remove(this);
    protected internal override void OnDestroy() => volumes.Remove(this);
}

/// <summary>The post-processing stage of a camera: draws the bloom of the first active volume of its host, else copies.</summary>
public class PostProcessLayer : Component, IImageEffect
{
    Material? bloom;

    public void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        BloomSetting? setting = null;
        foreach (var v in PostProcessVolume.all)
            if (v.Host == Host && v.IsActiveAndEnabled && v.profile.TryGetSettings(out var b) && b.enabled) { setting = b; break; }
        if (setting == null) { Graphics.Blit(source, destination); return; }
        bloom ??= new Material(Shader.Find("ImageEffect/MobileBloom")!);
        bloom.SetFloat("bloomThreshold", setting.threshold);
        bloom.SetFloat("blurSize", setting.intensity);
        Graphics.Blit(source, destination, bloom);
    }
}
