using System.Numerics;
using Engine;
using Widgets;

namespace Client;

/// <summary>
/// The number template "UIHurtDisplay" of the scene interface bundle: a <see cref="DamageTips"/> over its visual
/// "ui" (the main label, the block label "gedang" above it and the pierce mark "chuantou", off until a text asks).
/// </summary>
public static class DamageTipsView
{
    public const string TemplateName = "UIHurtDisplay";

    public static void Fill(GameObject root)
    {
        var tips = root.AddComponent<DamageTips>();
        var vis = Child(root, "ui", 0);
        tips.label = vis.AddComponent<UILabel>();
        tips.label.fontSize = 24;
        tips.label.alignment = UILabel.Alignment.Center;
        tips.label.overflowMethod = UILabel.Overflow.ResizeFreely;
        tips.label.color = new Color32(255, 230, 60, 255);
        tips.labelGeDang = Child(vis, "gedang", 26).AddComponent<UILabel>();
        tips.labelGeDang.fontSize = 16;
        tips.labelGeDang.overflowMethod = UILabel.Overflow.ResizeFreely;
        tips.spriteChuantou = Child(vis, "chuantou", 0).AddComponent<UISprite>();
        tips.spriteChuantou.Enabled = false;
    }

    static GameObject Child(GameObject parent, string name, float y)
    {
        var go = new GameObject(name) { Layer = parent.Layer };
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = new Vector3(0, y, 0);
        return go;
    }
}
