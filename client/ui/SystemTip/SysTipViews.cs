/*
 * Builds the object trees for the marquee, the single notice and the notice stack. Register hands
 * CodeTemplateAssets one builder per window name, and those names equal the ones
 * SysTipModuleCommand opens. Each builder makes its nodes with Node, adds sprites and labels, and
 * ends in Store, which files chosen objects under their own names. The windows' CreateParts
 * methods look parts up by these names, so a rename here needs the same rename there.
 */
using System.Numerics;
using Engine;
using Widgets;

namespace Client;

/// <summary>The views of the three tip windows, built in code under the common bundle's URL.</summary>
public static class SysTipViews
{
    public const string ViewUrl = UIAtlasHelp.CommonBundle;
    /// <summary>
    /// SystemGotTip looks for at most MAX_SLOTS (9) slots, so a larger number here would build
    /// slots it never fills.
    /// </summary>
    public const int GotTipSlots = 5;

    public static void Register()
    {
        CodeTemplateAssets.Register(ViewUrl, "SystemTip", Marquee);
        CodeTemplateAssets.Register(ViewUrl, "SystemPopTip", PopNotice);
        CodeTemplateAssets.Register(ViewUrl, "SystemGotTip", () => NoticeStack(GotTipSlots));
    }

    /// <summary>Names the parts in the view's object store.</summary>
    static void Store(GameObject view, params GameObject[] parts) =>
        view.AddComponent<UIStorage>().items = parts.Select(p => new UIStorageItem { key = p.Name, source = p, typeName = nameof(GameObject) }).ToArray();

    /// <summary>A rich label (faces and icons over placeholders) on the label's object.</summary>
    static void Rich(UILabel label) => label.GameObject.AddComponent<RichLabel>().label = label;

    static GameObject Node(GameObject? parent, string name, float x, float y)
    {
        var go = new GameObject(name) { Layer = GameLayer.UI_LAYER };
        if (parent != null) go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = new Vector3(x, y, 0);
        return go;
    }

    /// <summary>A 530-wide clipped strip; the label starts at its right edge and leaves at its left.</summary>
    public static GameObject Marquee()
    {
        var view = Node(null, "SystemTip", 0, 0);
        view.AddComponent<UIPanel>();
        var root = Node(view, "m_GoElementNode", 0, 0);
        // The background is 560 wide against a strip of 530, which leaves 15 on each side that the
        // text does not reach.
        UIFactory.AddSprite(root, "Background", 0, 151, 560, 40, "000000a0", 1);
        var clip = Node(root, "m_GoClipTipPanel", 0, 0).AddComponent<UIPanel>();
        clip.depth = 1;
        clip.clipping = UIPanel.Clipping.SoftClip;
        clip.baseClipRegion = new Vector4(0, 151, 530, 40);
        // x = 265 is half of 530, the strip's right edge, and equals the x of SystemTip.START_POS;
        // with the pivot on the left, the text begins just outside the clip.
        var label = UIFactory.AddLabel(clip.GameObject, "m_GoTipLabel", "", 265, 151, 2, 30, 24, 2);
        label.overflowMethod = UILabel.Overflow.ResizeFreely;
        label.pivot = UIWidget.Pivot.Left;
        label.supportEncoding = true;
        label.color = new Color32(255, 230, 120, 255);
        Rich(label);
        // SystemTip.CreateParts throws without this component. It is added after the RichLabel
        // because its Awake searches for one.
        label.GameObject.AddComponent<SystemTipItem>();
        Store(view, root, clip.GameObject, label.GameObject);
        return view;
    }

    public static GameObject PopNotice()
    {
        var view = Node(null, "SystemPopTip", 0, 0);
        view.AddComponent<UIPanel>();
        // The window puts its rotation and alpha tweens on this node, so background and label turn
        // and fade together.
        var node = Node(view, "m_tipNode", 0, -200);
        node.AddComponent<UIWidget>();
        UIFactory.AddSprite(node, "Background", 0, 0, 520, 64, "1c2230e8", 1);
        var label = UIFactory.AddLabel(node, "m_labelInfo", "", 0, 0, 500, 56, 26, 2);
        label.supportEncoding = true;
        Rich(label);
        Store(view, node, label.GameObject);
        return view;
    }

    /// <summary>Slots "tipNode1".."tipNodeN" from 100 downwards, 44 apart.</summary>
    public static GameObject NoticeStack(int slots)
    {
        var view = Node(null, "SystemGotTip", 0, 0);
        view.AddComponent<UIPanel>();
        var stored = new List<GameObject>();
        for (int i = 1; i <= slots; i++)
        {
            // With five slots y runs 100, 56, 12, -32, -76.
            var slot = Node(view, "tipNode" + i, 0, 100 - 44 * (i - 1));
            slot.AddComponent<UIWidget>();
            // The width of 100 is a starting value: SystemGotTipItem.SetContent resizes the sprite
            // to the text.
            UIFactory.AddSprite(slot, "Background", 0, 0, 100, 36, "203a28e0", 1);
            var label = UIFactory.AddLabel(slot, "Label", "", 0, 0, 2, 30, 22, 2);
            label.overflowMethod = UILabel.Overflow.ResizeFreely;
            label.supportEncoding = true;
            Rich(label);
            slot.AddComponent<SystemGotTipItem>();
            stored.Add(slot);
        }
        // The slots alone are stored; their labels share the name "Label", which could not tell
        // them apart as a key.
        Store(view, stored.ToArray());
        return view;
    }
}
