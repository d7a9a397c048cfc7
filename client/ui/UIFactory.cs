using System.Numerics;
using Engine;
using Widgets;

namespace Client;

/// <summary>
/// Builds interface objects in code (for the scripts and the sample content): panels, labels, sprites,
/// buttons with colliders, and lists whose items are script renderers. Positions and sizes are in
/// interface units relative to the parent.
/// </summary>
public static class UIFactory
{
    static GameObject Child(GameObject? parent, string name, float x, float y)
    {
        var go = new GameObject(name) { Layer = parent?.Layer ?? GameLayer.UI_LAYER };
        if (parent != null) go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = new Vector3(x, y, 0);
        return go;
    }

    /// <summary>
    /// A window body: a panel, a background sprite of the given size, and a collider of that size on the view
    /// itself (so a press anywhere on the window reaches the window and raises it).
    /// </summary>
    public static GameObject AddBackground(GameObject view, int width, int height, string hexColor = "2a3142f0")
    {
        if (view.GetComponent<UIPanel>() == null) view.AddComponent<UIPanel>();
        var bg = Child(view, "Background", 0, 0);
        var s = bg.AddComponent<UISprite>();
        s.SetDimensions(width, height);
        s.color = ParseColor(hexColor);
        var box = view.GetComponent<UIBoxCollider>() ?? view.AddComponent<UIBoxCollider>();
        box.autoResize = false;
        box.center = Vector3.Zero;
        box.size = new Vector3(width, height, 0);
        return bg;
    }

    public static UILabel AddLabel(GameObject parent, string name, string text, float x, float y, int width, int height, int fontSize = 24, int depth = 2)
    {
        var l = Child(parent, name, x, y).AddComponent<UILabel>();
        l.SetDimensions(width, height);
        l.fontSize = fontSize;
        l.overflowMethod = UILabel.Overflow.ShrinkContent;
        l.alignment = UILabel.Alignment.Center;
        l.depth = depth;
        l.text = text;
        return l;
    }

    public static UISprite AddSprite(GameObject parent, string name, float x, float y, int width, int height, string hexColor, int depth = 1)
    {
        var s = Child(parent, name, x, y).AddComponent<UISprite>();
        s.SetDimensions(width, height);
        s.color = ParseColor(hexColor);
        s.depth = depth;
        return s;
    }

    /// <summary>A button: a sprite with a collider, a button-colour component and a centred caption.</summary>
    public static GameObject AddButton(GameObject parent, string name, string caption, float x, float y, int width, int height, int depth = 3)
    {
        var s = AddSprite(parent, name, x, y, width, height, "4a78c8ff", depth);
        s.GameObject.AddComponent<UIBoxCollider>();
        s.GameObject.AddComponent<UIButton>();
        AddLabel(s.GameObject, "Label", caption, 0, 0, width - 8, height - 4, 22, depth + 1);
        return s.GameObject;
    }

    /// <summary>A vertical list whose items carry a script renderer of <paramref name="itemLuaClass"/> with a label "Label".</summary>
    public static UIItemList AddList(GameObject parent, string name, string itemLuaClass, float x, float y, int itemWidth, int itemHeight)
    {
        var go = Child(parent, name, x, y);
        var list = go.AddComponent<UIItemList>();
        var grid = go.AddComponent<UIGrid>();
        grid.arrangement = UIGrid.Arrangement.Vertical;
        grid.cellWidth = itemWidth;
        grid.cellHeight = itemHeight + 4;
        list.grid = grid;
        var template = new GameObject("ItemTemplate") { Layer = go.Layer };
        template.Transform.SetParent(go.Transform, false);
        template.SetActive(false);
        AddSprite(template, "Background", 0, 0, itemWidth, itemHeight, "3b4560ff", 2);
        AddLabel(template, "Label", "", 0, 0, itemWidth - 10, itemHeight - 4, 20, 3);
        var render = template.AddComponent<LuaUIItemRender>();
        render.luaClassName = itemLuaClass;
        list.itemTemplate = template;
        return list;
    }

    /// <summary>The label at a child path of <paramref name="go"/> (or on it), or null.</summary>
    public static UILabel? GetLabel(GameObject go, string path)
    {
        var t = string.IsNullOrEmpty(path) ? go.Transform : go.Transform.Find(path);
        return t?.GameObject.GetComponent<UILabel>();
    }

    public static void SetLabelText(GameObject go, string path, string text)
    {
        var l = GetLabel(go, path) ?? throw new InvalidOperationException("no label at " + path + " under " + go.Name);
        l.text = text;
    }

    public static GameObject? FindChild(GameObject go, string path) => go.Transform.Find(path)?.GameObject;

    /// <summary>"rrggbb" or "rrggbbaa".</summary>
    public static Color32 ParseColor(string hex)
    {
        if (hex.Length != 6 && hex.Length != 8) throw new FormatException("a colour is rrggbb or rrggbbaa: " + hex);
        byte B(int i) => Convert.ToByte(hex.Substring(i, 2), 16);
        return new Color32(B(0), B(2), B(4), hex.Length == 8 ? B(6) : (byte)255);
    }
}
