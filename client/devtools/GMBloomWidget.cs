/*
 * Lets a game master tune the main camera's bloom live. Start finds the camera's components,
 * copies their present values into the controls and then attaches the handlers. From there each
 * parameter slider's handler scales its 0 to 1 position to the setting's range, writes an override
 * and relabels from the setting. If a component is missing, Start stops early and the controls
 * stay inert.
 */
using Engine;
using Widgets;

namespace Client;

/// <summary>
/// The bloom of the main camera's post-processing volume: intensity (0 to 20), threshold (0 to 3), soft knee and
/// colour; the toggle switches the camera's post-processing layer and volume together. Opening changes nothing.
/// </summary>
public class GMBloomWidget : GMEffectWidget
{
    public UISlider? sliderIntensity, sliderThreshold, sliderKnee;
    public UILabel? labIntensity, labThreshold, labKnee;
    /// <summary>Shows the bloom's fast mode; changes nothing.</summary>
    public UIToggle? btnFastModel;
    public PostProcessLayer? postProcessLayer;
    public PostProcessVolume? postProcessVolume;
    public BloomSetting? postBloom;

    /// <summary>
    /// Needs postBloom to be set; Start calls Init and binds the colour sliders only after checking
    /// it.
    /// </summary>
    protected override Color EffectColor { get => postBloom!.color; set => postBloom!.OverrideColor(value); }

    protected override void Start()
    {
        var cam = Camera.main;
        postProcessLayer = cam?.GetComponent<PostProcessLayer>();
        postProcessVolume = cam?.GetComponent<PostProcessVolume>();
        postBloom = postProcessVolume != null && postProcessVolume.profile.TryGetSettings(out var b) ? b : null;
        if (postProcessLayer == null || postProcessVolume == null || postBloom == null)
        {
            Log.Warning("GMBloomWidget: the main camera has no post-processing layer, volume or bloom");
            return;
        }
        // Shows on only when layer and volume are both enabled; with just one enabled it shows
        // off, and switching it then sets both alike.
        if (btnOpen != null) btnOpen.value = postProcessLayer.Enabled && postProcessVolume.Enabled;
        if (btnFastModel != null) btnFastModel.value = postBloom.fastMode;
        // Controls are placed before binding, so a change event raised while placing reaches no
        // handler and cannot overwrite the profile.
        Init();
        BindCommon(OnOpenBloom);
        Bind(sliderIntensity, OnIntensityChange);
        Bind(sliderThreshold, OnThresholdChange);
        Bind(sliderKnee, OnKneeChange);
    }

    /// <summary>
    /// Divides by the same ranges the handlers multiply by: intensity 5 sits at 0.25 and comes back
    /// as 5. A value beyond the range pins the slider but keeps its true label, so intensity 30
    /// shows "30.00" with the slider at 1.
    /// </summary>
    public void Init()
    {
        var b = postBloom!;
        Place(sliderIntensity, b.intensity / 20);
        Place(sliderThreshold, b.threshold / 3);
        Place(sliderKnee, b.softKnee);
        Place(sliderColorR, b.color.r);
        Place(sliderColorG, b.color.g);
        Place(sliderColorB, b.color.b);
        Show(labIntensity, "强度:", b.intensity);
        Show(labThreshold, "阈值:", b.threshold);
        Show(labKnee, "过度:", b.softKnee);
        RefreshColor();
    }

    /// <summary>Switches the camera's whole post-processing stage, not only its bloom.</summary>
    public void OnOpenBloom(bool on)
    {
        if (postProcessLayer != null) postProcessLayer.Enabled = on;
        if (postProcessVolume != null) postProcessVolume.Enabled = on;
    }

    public void OnIntensityChange(float s)
    {
        if (postBloom == null) return;
        postBloom.OverrideIntensity(20 * Math.Clamp(s, 0, 1));
        Show(labIntensity, "强度:", postBloom.intensity);
    }

    public void OnThresholdChange(float s)
    {
        if (postBloom == null) return;
        postBloom.OverrideThreshold(3 * Math.Clamp(s, 0, 1));
        Show(labThreshold, "阈值:", postBloom.threshold);
    }

    /// <summary>
    /// The knee already runs from 0 to 1, so it needs no scaling.
    /// </summary>
    public void OnKneeChange(float s)
    {
        if (postBloom == null) return;
        postBloom.OverrideSoftKnee(Math.Clamp(s, 0, 1));
        Show(labKnee, "过度:", postBloom.softKnee);
    }
}
