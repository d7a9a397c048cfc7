namespace Engine;

/// <summary>
/// The bloom setting of a post-processing profile. A parameter set through its <c>Override</c> method is marked as
/// overriding (the flags are kept for tools; the one volume drawn applies every value).
/// </summary>
public sealed class BloomSetting
{
    public bool enabled = true;
    public float intensity = 1f;
    public float threshold = 1f;
    public float softKnee = 0.5f;
    public Color color = Color.white;
    public bool fastMode;
    public bool intensityOverride, thresholdOverride, softKneeOverride, colorOverride;

    public void OverrideIntensity(float v) { intensityOverride = true; intensity = v; }
    public void OverrideThreshold(float v) { thresholdOverride = true; threshold = v; }
    public void OverrideSoftKnee(float v) { softKneeOverride = true; softKnee = v; }
    public void OverrideColor(Color v) { colorOverride = true; color = v; }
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

/// <summary>
/// The post-processing stage of a camera: draws the bloom of the first active volume of its host (a soft-knee
/// bright pass tinted by the bloom colour, spread and added by intensity; fast mode takes fewer taps); without one it
/// leaves the image as it is.
/// </summary>
public class PostProcessLayer : Component, IImageEffect
{
    Material? bloom;

    BloomSetting? ActiveBloom()
    {
        foreach (var v in PostProcessVolume.all)
            if (v.Host == Host && v.IsActiveAndEnabled && v.profile.TryGetSettings(out var b) && b.enabled) return b;
        return null;
    }

    public bool ChangesImage => ActiveBloom() != null;

    public void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        var setting = ActiveBloom();
        if (setting == null) { Graphics.Blit(source, destination); return; }
        bloom ??= new Material(Shader.Find("Hidden/PostProcessing/Bloom")!);
        bloom.SetFloat("_Threshold", setting.threshold);
        bloom.SetFloat("_Knee", setting.softKnee);
        bloom.SetFloat("_Intensity", setting.intensity);
        bloom.SetFloat("_FastMode", setting.fastMode ? 1 : 0);
        bloom.SetColor("_Color", setting.color);
        Graphics.Blit(source, destination, bloom);
    }
}
