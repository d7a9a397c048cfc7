/*
 * Exercises the fog and the HSV widget, which edit image effects on the main camera. The
 * constructor publishes a camera through the static GameVars, and each test wires up only the
 * sliders and labels it needs. One frame then lets the widget find its effect and write its start
 * values, after which the change handlers are called directly.
 */
using Client;
using Engine;
using Widgets;

namespace Client.Tests.DevTools;

public class GMEffectWidgetTests : IDisposable
{
    readonly ClientFixture f = new();

    public GMEffectWidgetTests() => GameVars.mainCamera = new GameObject("camera").AddComponent<Camera>();

    public void Dispose()
    {
        GameVars.mainCamera = null;
        f.Dispose();
    }

    static T Part<T>(string name) where T : Component => new GameObject(name).AddComponent<T>();

    [Fact]
    public void Opening_the_fog_widget_resets_the_fog_and_moving_nothing_keeps_far_at_15()
    {
        var fog = GameVars.mainCamera!.AddComponent<ImageEffect_SSR_Forger>();
        // Values unlike the defaults, so the check after the first frame proves that opening
        // resets them.
        fog.farClip = 40;
        fog.fogSpeed = 9;
        var w = new GameObject("fog widget").AddComponent<GMFogWidget>();
        w.sliderFarClip = Part<UISlider>("far");
        w.labFarClip = Part<UILabel>("far label");
        w.sliderSpeed = Part<UISlider>("speed");
        f.Host.Step(1f / 30, 1);
        Assert.Same(fog, w.imageFog);
        Assert.Equal((2f, 2f, 15f), (fog.fogSpeed, fog.nearClip, fog.farClip));
        Assert.Equal("远:15.00", w.labFarClip.text);
        // slider and value are inverses: a change event where the slider sits gives the same far
        w.OnFarClipChange(w.sliderFarClip.value);
        Assert.Equal(15f, fog.farClip, 4);
        w.OnFarClipChange(1);
        Assert.Equal(50f, fog.farClip);
        Assert.Equal(1f, GMFogWidget.FarToSlider(50));
        Assert.Equal(0f, GMFogWidget.FarToSlider(0));
    }

    /// <summary>
    /// The middle case is 0.5 × 255 = 127.5, shown as 128.
    /// </summary>
    [Theory]
    [InlineData(0.5f, "R:128")]
    [InlineData(1f, "R:255")]
    [InlineData(0f, "R:0")]
    public void Colour_labels_show_the_component_times_255_rounded_to_even(float r, string text)
    {
        var w = new GameObject("hsv widget").AddComponent<GMHSVWidget>();
        w.sliderColorR = Part<UISlider>("r");
        w.labColorR = Part<UILabel>("r label");
        f.Host.Step(1f / 30, 1);
        // The test puts no such effect on the camera; the widget has supplied it during the frame
        // above.
        var hsv = w.imageHvs!;
        Assert.Equal((1f, 1f, 1f), (hsv.powerH, hsv.powerS, hsv.powerV));
        w.sliderColorR.value = r;
        w.OnColorChange();
        Assert.Equal(text, w.labColorR.text);
        // Green and blue have no slider in this test and count as 0.
        Assert.Equal(new Color(r, 0, 0, 1), hsv.color);
    }
}
