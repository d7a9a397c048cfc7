/*
 * Builds the bloom window in code as one object tree. The root carries the title and close button,
 * while a child object carries a GMBloomWidget whose fields are filled here, so its Start finds
 * them assigned. Nothing here reads the camera; that is left to the widget.
 */
using Engine;
using Widgets;

namespace Client;

/// <summary>The bloom window's layout: the on/off and fast-mode boxes, three parameter rows, three colour rows and a swatch.</summary>
public static class GMBloomView
{
    public static GameObject Build()
    {
        var view = new GameObject(ModuleName.GMBloomUI) { Layer = GameLayer.UI_LAYER };
        UIFactory.AddBackground(view, 560, 470, "1e2434f0");
        UIFactory.AddLabel(view, "Title", "Bloom", 0, 205, 300, 40, 28, 3);
        var close = UIFactory.AddButton(view, "btnClose", "X", 245, 200, 50, 50);
        var w = new GameObject("GMBloomWidget") { Layer = GameLayer.UI_LAYER };
        w.Transform.SetParent(view.Transform, false);
        var bloom = w.AddComponent<GMBloomWidget>();
        bloom.btnOpen = DevToolsViews.Toggle(w, "btnOpen", "开启", -240, 150);
        bloom.btnFastModel = DevToolsViews.Toggle(w, "btnFastModel", "Fast", 20, 150);
        // Returns the slider and hands back its label, so one call fills both fields of a row. The
        // label stays blank until GMBloomWidget.Init writes it.
        UISlider Row(string name, float y, out UILabel label)
        {
            label = DevToolsViews.Text(w, "lab" + name, "", -185, y, 150);
            return DevToolsViews.Slider(w, "slider" + name, 90, y, 300);
        }
        bloom.sliderIntensity = Row("Intensity", 95, out bloom.labIntensity);
        bloom.sliderThreshold = Row("Threshold", 50, out bloom.labThreshold);
        bloom.sliderKnee = Row("Knee", 5, out bloom.labKnee);
        bloom.sliderColorR = Row("ColorR", -55, out bloom.labColorR);
        bloom.sliderColorG = Row("ColorG", -100, out bloom.labColorG);
        bloom.sliderColorB = Row("ColorB", -145, out bloom.labColorB);
        var swatch = UIFactory.AddSprite(w, "Swatch", 0, -195, 200, 30, "0c0f18ff", 4);
        // RefreshColor tints this text, not the sprite behind it, which keeps its dark fill.
        bloom.labColor = UIFactory.AddLabel(swatch.GameObject, "labColor", "颜色", 0, 0, 190, 28, 22, 5);
        // GMBloomUI.ModuleAwake looks the button up by this key.
        DevToolsViews.Store(view, ("btnClose", close));
        return view;
    }
}
