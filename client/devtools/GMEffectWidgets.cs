/*
 * Holds what the camera-effect tuning widgets share, then the fog and HSV widgets built on it. A
 * subclass exposes its effect's colour through EffectColor, and the base turns the three colour
 * sliders into that colour and back into labels. In both widgets here, Start gets or adds the
 * effect, Init writes fixed starting values into it and places the controls, and the handlers are
 * bound last. Opening either one therefore resets its effect's parameters.
 */
using System.Globalization;
using Engine;
using Widgets;

namespace Client;

/// <summary>
/// A game-master tuning widget of a camera image effect: an on/off toggle, three parameter sliders with labels and
/// three colour sliders. Changes act on the running camera only.
/// </summary>
public abstract class GMEffectWidget : Component
{
    public UIToggle? btnOpen;
    public UISlider? sliderColorR, sliderColorG, sliderColorB;
    public UILabel? labColorR, labColorG, labColorB, labColor;

    protected abstract Color EffectColor { get; set; }

    /// <summary>The effect's colour from the three sliders (whichever moved), then the colour labels.</summary>
    public void OnColorChange()
    {
        // A missing slider counts as 0, and alpha is forced to 1 whatever the effect held before.
        EffectColor = new Color(Value(sliderColorR), Value(sliderColorG), Value(sliderColorB), 1);
        RefreshColor();
    }

    /// <summary>
    /// Reads the colour back from the effect rather than the sliders, so the effect must be set
    /// before this runs.
    /// </summary>
    protected void RefreshColor()
    {
        var c = EffectColor;
        SetLabel(labColorR, "R:", c.r, new Color(c.r, 0, 0, 1));
        SetLabel(labColorG, "G:", c.g, new Color(0, c.g, 0, 1));
        SetLabel(labColorB, "B:", c.b, new Color(0, 0, c.b, 1));
        if (labColor != null) labColor.color = c.ToColor32();
    }

    /// <summary>
    /// Shows the component on a 0 to 255 scale, with ties going to the even number: 0.2 gives 51
    /// and 0.5 (127.5) gives 128. The tint carries just this channel, so the text darkens as the
    /// value falls.
    /// </summary>
    static void SetLabel(UILabel? label, string head, float component, Color tint)
    {
        if (label == null) return;
        label.text = head + ((int)MathF.Round(component * 255f, MidpointRounding.ToEven)).ToString(CultureInfo.InvariantCulture);
        label.color = tint.ToColor32();
    }

    protected static float Value(UISlider? s) => s == null ? 0 : Math.Clamp(s.value, 0, 1);

    protected static void Place(UISlider? s, float v) { if (s != null) s.value = Math.Clamp(v, 0, 1); }

    /// <summary>
    /// The invariant culture keeps a dot as the decimal sign on any machine: 15 shows as "15.00".
    /// </summary>
    protected static void Show(UILabel? label, string head, float v)
    {
        if (label != null) label.text = head + v.ToString("F2", CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Reads the slider when the event fires and passes the raw value, so handlers clamp it
    /// themselves. Handlers are added, not replaced; binding twice would run them twice.
    /// </summary>
    protected static void Bind(UISlider? s, Action<float> change) { if (s != null) s.onChange.Add(new EventDelegate(() => change(s.value))); }

    protected void BindCommon(Action<bool> open)
    {
        if (btnOpen != null) { var t = btnOpen; t.onChange.Add(new EventDelegate(() => open(t.value))); }
        // The moved slider's value is dropped because OnColorChange reads all three.
        foreach (var s in new[] { sliderColorR, sliderColorG, sliderColorB }) Bind(s, _ => OnColorChange());
    }

    /// <summary>The effect on the game camera, added when missing.</summary>
    protected static T CameraEffect<T>() where T : Component
    {
        // Without a game camera this throws out of Start, before any handler is bound.
        var cam = GameVars.mainCamera ?? throw new InvalidOperationException("no game camera");
        return cam.GetComponent<T>() ?? cam.AddComponent<T>();
    }
}

/// <summary>The image fog: near, far and speed. Slider and value are exact inverses, so opening and moving nothing keeps far at 15.</summary>
public class GMFogWidget : GMEffectWidget
{
    public UISlider? sliderNearClip, sliderFarClip, sliderSpeed;
    public UILabel? labNearClip, labFarClip, labSpeed;
    public ImageEffect_SSR_Forger? imageFog;

    protected override Color EffectColor { get => imageFog!.fogColor; set => imageFog!.fogColor = value; }

    protected override void Start()
    {
        imageFog = CameraEffect<ImageEffect_SSR_Forger>();
        if (btnOpen != null) btnOpen.value = imageFog.Enabled;
        Init();
        BindCommon(OnOpenFog);
        Bind(sliderNearClip, OnNearClipChange);
        Bind(sliderFarClip, OnFarClipChange);
        Bind(sliderSpeed, OnFogSpeedChange);
    }

    /// <summary>
    /// Overwrites the fog's current settings, then derives the positions: near 2 / 50 = 0.04, speed
    /// 2 / 100 = 0.02. Each divisor must match its handler's multiplier, or the first touch of a
    /// slider would make the value jump.
    /// </summary>
    public void Init()
    {
        var fog = imageFog!;
        fog.fogSpeed = 2;
        fog.nearClip = 2;
        fog.farClip = 15;
        fog.fogColor = new Color(0.2f, 0.2f, 0.2f, 1);
        Place(sliderNearClip, fog.nearClip / 50);
        Place(sliderFarClip, FarToSlider(fog.farClip));
        Place(sliderSpeed, fog.fogSpeed / 100);
        Place(sliderColorR, fog.fogColor.r);
        Place(sliderColorG, fog.fogColor.g);
        Place(sliderColorB, fog.fogColor.b);
        Show(labNearClip, "近:", fog.nearClip);
        Show(labFarClip, "远:", fog.farClip);
        Show(labSpeed, "速:", fog.fogSpeed);
        RefreshColor();
    }

    /// <summary>far = 1 + 49 × s and its inverse.</summary>
    public static float SliderToFar(float s) => 1 + 49 * Math.Clamp(s, 0, 1);
    /// <summary>
    /// Far 15 gives 14 / 49, about 0.286, which SliderToFar turns back into 15. The round trip
    /// holds for 1 to 50; values outside are clamped to the ends.
    /// </summary>
    public static float FarToSlider(float far) => Math.Clamp((far - 1) / 49, 0, 1);

    /// <summary>
    /// Only enables or disables the component; the tuned values stay on it.
    /// </summary>
    public void OnOpenFog(bool on) { if (imageFog != null) imageFog.Enabled = on; }

    public void OnNearClipChange(float s)
    {
        imageFog!.nearClip = 50 * Math.Clamp(s, 0, 1);
        Show(labNearClip, "近:", imageFog.nearClip);
    }

    public void OnFarClipChange(float s)
    {
        imageFog!.farClip = SliderToFar(s);
        Show(labFarClip, "远:", imageFog.farClip);
    }

    public void OnFogSpeedChange(float s)
    {
        imageFog!.fogSpeed = 100 * Math.Clamp(s, 0, 1);
        Show(labSpeed, "速:", imageFog.fogSpeed);
    }
}

/// <summary>The HSV colour effect: the three powers (0 to 2) and the colour.</summary>
public class GMHSVWidget : GMEffectWidget
{
    public UISlider? sliderHue, sliderSaturation, sliderValue;
    public UILabel? labHue, labSaturation, labValue;
    public ImageEffect_HSV_Set? imageHvs;

    protected override Color EffectColor { get => imageHvs!.color; set => imageHvs!.color = value; }

    protected override void Start()
    {
        imageHvs = CameraEffect<ImageEffect_HSV_Set>();
        if (btnOpen != null) btnOpen.value = imageHvs.Enabled;
        Init();
        BindCommon(OnOpenFog);
        Bind(sliderHue, OnHueChange);
        Bind(sliderSaturation, OnSaturationChange);
        Bind(sliderValue, OnValueChange);
    }

    /// <summary>
    /// Resets the effect to powers of 1 and white. A power of 1 sits mid-slider at 0.5, which the
    /// handlers double back to 1. The colour sliders are placed at 1 to match the white set above.
    /// </summary>
    public void Init()
    {
        var e = imageHvs!;
        e.powerH = e.powerS = e.powerV = 1;
        e.color = new Color(1, 1, 1, 1);
        Place(sliderHue, e.powerH / 2);
        Place(sliderSaturation, e.powerS / 2);
        Place(sliderValue, e.powerV / 2);
        Place(sliderColorR, 1);
        Place(sliderColorG, 1);
        Place(sliderColorB, 1);
        Show(labHue, "H:", e.powerH);
        Show(labSaturation, "S:", e.powerS);
        Show(labValue, "V:", e.powerV);
        RefreshColor();
    }

    /// <summary>
    /// Despite its name, this switches the HSV effect.
    /// </summary>
    public void OnOpenFog(bool on) { if (imageHvs != null) imageHvs.Enabled = on; }

    public void OnHueChange(float s) { imageHvs!.powerH = 2 * Math.Clamp(s, 0, 1); Show(labHue, "H:", imageHvs.powerH); }
    public void OnSaturationChange(float s) { imageHvs!.powerS = 2 * Math.Clamp(s, 0, 1); Show(labSaturation, "S:", imageHvs.powerS); }
    public void OnValueChange(float s) { imageHvs!.powerV = 2 * Math.Clamp(s, 0, 1); Show(labValue, "V:", imageHvs.powerV); }
}
