/*
 * Runs the bloom window against a real camera setup. The constructor puts a layer and a volume on
 * the main camera, fills the bloom profile with known values and registers the module with its
 * view; Open then sends the open message and returns the window. The tests move the widget's
 * controls and read the outcome from the profile object itself, which test and widget share.
 * Frames advance only through Step, so every message or click is followed by a few frames before
 * anything is checked.
 */
using Client;
using Client.Tests.Resources;
using Engine;
using Widgets;

namespace Client.Tests.DevTools;

/// <summary>The bloom widget on the main camera's post-processing, and its window opened and closed through "HANDLE_MODULE".</summary>
[Collection(EngineCollection.Name)]
public sealed class GMBloomTests : IDisposable
{
    readonly UiWorld w = new();
    readonly PostProcessLayer layer;
    readonly PostProcessVolume volume;
    readonly BloomSetting bloom;

    public GMBloomTests()
    {
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.isMain = true;
        layer = cam.GameObject.AddComponent<PostProcessLayer>();
        volume = cam.GameObject.AddComponent<PostProcessVolume>();
        bloom = volume.profile.bloom!;
        (bloom.intensity, bloom.threshold, bloom.softKnee, bloom.fastMode) = (5, 1.5f, 0.25f, true);
        // Half green is 127.5 on the 0 to 255 scale, which the label test expects as 128.
        bloom.color = new Color(1, 0.5f, 0, 1);
        var info = w.AddModule(ModuleName.GMBloomUI, "GMBloomUI", "UIPopupView");
        info.viewUrl = DevToolsViews.ViewUrl;
        info.viewName = ModuleName.GMBloomUI;
        w.assets.cache.Add(DevToolsViews.ViewUrl);
        DevToolsViews.Register();
    }

    public void Dispose() => w.Dispose();

    void Step(int frames = 1) => w.fx.Host.Step(1f / 30f, frames);

    /// <summary>
    /// The module is looked up by name only after three frames, once the open message has taken
    /// effect. A second call returns the same window, because a closed one stays in the dictionary.
    /// </summary>
    GMBloomUI Open()
    {
        UiWorld.Send(ModuleName.GMBloomUI, ModuleParams.act_Open);
        Step(3);
        return (GMBloomUI)ModuleManager.instance.dicModules[ModuleName.GMBloomUI];
    }

    static T Part<T>(Module win, string name) where T : Component => win.Transform.FindDeep(name)!.GameObject.GetComponent<T>()!;

    /// <summary>
    /// Part positions count from the screen centre with y upwards, while the pointer counts from
    /// the top left with y downwards, hence the added half width and the subtracted y. On a 1280 by
    /// 720 screen a part at (100, 50) is pressed at (740, 310). A frame runs between press and
    /// release so that both are noticed.
    /// </summary>
    void Click(Module win, string name, float dx = 0)
    {
        var p = win.Transform.FindDeep(name)!.Position;
        w.input.Down(UIScreen.width / 2f + p.X + dx, UIScreen.height / 2f - p.Y);
        Step();
        w.input.Up();
        Step(2);
    }

    [Fact]
    public void Opening_shows_the_profile_values_and_changes_nothing_until_a_control_moves()
    {
        var win = Open();
        var widget = Part<GMBloomWidget>(win, "GMBloomWidget");
        Assert.Same(bloom, widget.postBloom);
        Assert.Equal((5f, 1.5f, 0.25f), (bloom.intensity, bloom.threshold, bloom.softKnee));
        // Setting the sliders to the profile's values must not count as a user change, or opening
        // alone would mark the parameters as overridden.
        Assert.False(bloom.intensityOverride || bloom.thresholdOverride || bloom.softKneeOverride || bloom.colorOverride);
        // Intensity maps 0..20 to the slider and threshold 0..3, so 5 / 20 = 0.25 and 1.5 / 3 =
        // 0.5; the knee is taken as it is.
        Assert.Equal(0.25f, widget.sliderIntensity!.value, 4);
        Assert.Equal(0.5f, widget.sliderThreshold!.value, 4);
        Assert.Equal(0.25f, widget.sliderKnee!.value, 4);
        Assert.Equal(("强度:5.00", "阈值:1.50", "过度:0.25"), (widget.labIntensity!.text, widget.labThreshold!.text, widget.labKnee!.text));
        Assert.Equal(("R:255", "G:128", "B:0"), (widget.labColorR!.text, widget.labColorG!.text, widget.labColorB!.text));
        Assert.True(widget.btnOpen!.value);
        Assert.True(widget.btnFastModel!.value);
    }

    [Fact]
    public void Moving_a_slider_overrides_its_parameter_by_the_mapping()
    {
        var widget = Part<GMBloomWidget>(Open(), "GMBloomWidget");
        widget.sliderIntensity!.value = 0.5f;
        widget.sliderThreshold!.value = 1;
        widget.sliderKnee!.value = 0.8f;
        Assert.Equal((10f, 3f, 0.8f), (bloom.intensity, bloom.threshold, bloom.softKnee));
        Assert.True(bloom.intensityOverride && bloom.thresholdOverride && bloom.softKneeOverride);
        Assert.Equal("强度:10.00", widget.labIntensity!.text);
        widget.sliderColorB!.value = 0.5f;
        // Only blue moves; red and green keep the profile's values.
        Assert.Equal(new Color(1, 0.5f, 0.5f, 1), bloom.color);
        Assert.True(bloom.colorOverride);
        Assert.Equal("B:128", widget.labColorB!.text);
    }

    [Fact]
    public void A_click_on_the_toggle_switches_off_the_whole_post_processing_of_the_camera()
    {
        var win = Open();
        Click(win, "btnOpen");
        Assert.False(layer.Enabled);
        Assert.False(volume.Enabled);
        Click(win, "btnOpen");
        Assert.True(layer.Enabled && volume.Enabled);
        Click(win, "btnFastModel");
        Assert.True(bloom.fastMode);   // the fast-mode box only shows the mode
    }

    [Fact]
    public void The_close_button_closes_the_window_and_keeps_it_for_reuse()
    {
        var win = Open();
        Assert.True(win.isCache);
        Click(win, "btnClose");
        Assert.False(win.GameObject.ActiveSelf);
        Assert.Same(win, ModuleManager.instance.dicModules[ModuleName.GMBloomUI]);
        Assert.Same(win, Open());
        Assert.True(win.GameObject.ActiveSelf);
    }

    [Fact]
    public void Without_post_processing_on_the_main_camera_the_widget_stays_idle()
    {
        // The volume has to go before Open, as the widget looks for its post-processing when it
        // opens. The layer is left in place on purpose for the last check.
        EngineObject.DestroyImmediate(volume);
        var widget = Part<GMBloomWidget>(Open(), "GMBloomWidget");
        Assert.Null(widget.postBloom);
        // Passes by not throwing: the change handler has to cope with a null postBloom.
        widget.OnIntensityChange(1);
        widget.OnOpenBloom(false);
        // The switch still reaches the remaining layer although no bloom setting was found.
        Assert.False(layer.Enabled);
        Assert.Contains(w.fx.Lines, l => l.Contains("GMBloomWidget: the main camera has no post-processing"));
    }
}
