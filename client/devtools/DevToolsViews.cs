using Engine;
using Widgets;

namespace Client;

/// <summary>Layout pieces of the developer windows built in code: slider rows, check boxes and named parts.</summary>
public static class DevToolsViews
{
    public const string ViewUrl = UIAtlasHelp.CommonBundle;

    public static void Register()
    {
        CodeTemplateAssets.Register(ViewUrl, ModuleName.GMBloomUI, GMBloomView.Build);
        CodeTemplateAssets.Register(ViewUrl, ModuleName.TestMonoModule, TestMonoModuleView.Build);
    }

    /// <summary>A slider track (collider, bar from the left edge, thumb) of <paramref name="width"/> at (x, y).</summary>
    public static UISlider Slider(GameObject parent, string name, float x, float y, int width)
    {
        var track = UIFactory.AddSprite(parent, name, x, y, width, 18, "20263aff", 4);
        track.GameObject.AddComponent<UIBoxCollider>();
        var slider = track.GameObject.AddComponent<UISlider>();
        slider.backgroundWidget = track;
        var fill = UIFactory.AddSprite(track.GameObject, "Bar", -width / 2f, 0, width, 16, "5aa0ffff", 5);
        fill.pivot = UIWidget.Pivot.Left;
        slider.foregroundWidget = fill;
        slider.thumb = UIFactory.AddSprite(track.GameObject, "Thumb", 0, 0, 14, 28, "e8eefaff", 6);
        return slider;
    }

    /// <summary>A left-aligned label.</summary>
    public static UILabel Text(GameObject parent, string name, string text, float x, float y, int width, int size = 20)
    {
        var l = UIFactory.AddLabel(parent, name, text, x, y, width, size + 10, size, 5);
        l.alignment = UILabel.Alignment.Left;
        return l;
    }

    /// <summary>A check box (box, tick shown while on) with its caption to the right.</summary>
    public static UIToggleAdv Toggle(GameObject parent, string name, string caption, float x, float y)
    {
        var box = UIFactory.AddSprite(parent, name, x, y, 32, 32, "3b4560ff", 4);
        box.GameObject.AddComponent<UIBoxCollider>();
        var t = box.GameObject.AddComponent<UIToggleAdv>();
        t.activeSprite = UIFactory.AddSprite(box.GameObject, "Tick", 0, 0, 20, 20, "7ee08aff", 5);
        Text(box.GameObject, "Label", caption, 26 + 80, 0, 160);
        return t;
    }

    /// <summary>Names the parts in the view's object store.</summary>
    public static void Store(GameObject view, params (string key, EngineObject part)[] parts)
    {
        var s = view.AddComponent<UIStorage>();
        s.items = parts.Select(p => new UIStorageItem { key = p.key, source = p.part, typeName = p.part.GetType().Name }).ToArray();
    }
}
