/*
 * Assembles three compound widgets: each public method adds a 2 × 2 anchor sprite under the given
 * parent, hangs the children on it, fills the widget component's fields with them and returns that
 * component. A tree gets two row templates from one shared helper, while the pager and the roller
 * are put together on an inactive object that is switched on last. No state is kept between calls,
 * so the caller owns the result.
 */
using Engine;
using Widgets;

namespace Client;

/// <summary>Builds a tree view, a pager and a rolling number for the scripts' windows.</summary>
public static partial class UiKitFactory
{
    /// <summary>A tree view whose trunks show "+"/"−" and whose nodes are <paramref name="nodeWidth"/> × 30 buttons.</summary>
    public static UITreeView AddTree(GameObject parent, string name, float x, float y, int nodeWidth)
    {
        var go = UIFactory.AddSprite(parent, name, x, y, 2, 2, "00000000", 1).GameObject;
        var tree = go.AddComponent<UITreeView>();
        tree.vGap = 4;
        // Both templates hang under the tree's own object, inactive, and serve as patterns for its
        // nodes.
        tree.prefabTrunkNode = Node(go, true, nodeWidth);
        tree.prefabLeafNode = Node(go, false, nodeWidth);
        return tree;
    }

    /// <summary>
    /// Builds one row template. With width 200 the row covers x 0 to 200, the highlight is centred
    /// at (100, -15), and the 170-wide label centred at 110 covers 25 to 195, which keeps it clear
    /// of the 20-wide mark around x = 12.
    /// </summary>
    static GameObject Node(GameObject tree, bool trunk, int width)
    {
        var s = UIFactory.AddSprite(tree, trunk ? "TrunkTemplate" : "LeafTemplate", 0, 0, width, 30, trunk ? "3d5a80ff" : "2f4158ff", 3);
        // The origin moves to the row's corner, which is why the children sit at half the width
        // and at -15, half the height of 30.
        s.pivot = UIWidget.Pivot.TopLeft;
        var go = s.GameObject;
        go.AddComponent<UIBoxCollider>();
        var select = UIFactory.AddSprite(go, "Select", width / 2f, -15, width, 30, "e0a84080", 4).GameObject;
        var label = UIFactory.AddLabel(go, "Label", "", width / 2f + 10, -15, width - 30, 26, 20, 5);
        if (trunk)
        {
            var r = go.AddComponent<UITreeNodeTrunkRender>();
            r.selectObj = select; r.label = label;
            // Both marks share one spot, so the render needs both objects to show one and hide the
            // other.
            r.openTips = UIFactory.AddLabel(go, "Open", "-", 12, -15, 20, 26, 22, 5).GameObject;
            r.closeTips = UIFactory.AddLabel(go, "Close", "+", 12, -15, 20, 26, 22, 5).GameObject;
        }
        else
        {
            var r = go.AddComponent<UITreeNodeLeafRender>();
            r.selectObj = select; r.label = label;
        }
        go.SetActive(false);
        return go;
    }

    /// <summary>A pager: "<<" "<" page/count ">" ">>" buttons in a row centred at (x, y).</summary>
    public static UIPagePart AddPager(GameObject parent, string name, float x, float y)
    {
        var go = UIFactory.AddSprite(parent, name, x, y, 2, 2, "00000000", 1).GameObject;
        go.SetActive(false); // the buttons are set before the pager wakes
        var p = go.AddComponent<UIPagePart>();
        // Offsets mirror around the label. "<<" covers -130 to -90, "<" covers -85 to -45 and the
        // label -40 to 40, which leaves gaps of 5; keep this in step when a width changes.
        p.btnFirst = UIFactory.AddButton(go, "First", "<<", -110, 0, 40, 34).GetComponent<UIButton>();
        p.btnPrev = UIFactory.AddButton(go, "Prev", "<", -65, 0, 40, 34).GetComponent<UIButton>();
        p.textLabel = UIFactory.AddLabel(go, "Text", "1/1", 0, 0, 80, 30, 22, 3);
        p.btnNext = UIFactory.AddButton(go, "Next", ">", 65, 0, 40, 34).GetComponent<UIButton>();
        p.btnLast = UIFactory.AddButton(go, "Last", ">>", 110, 0, 40, 34).GetComponent<UIButton>();
        go.SetActive(true);
        return p;
    }

    /// <summary>A vertical rolling number showing 0 … 9 in a 40 × 50 window.</summary>
    public static UIRollerNumber AddRoller(GameObject parent, string name, float x, float y)
    {
        // The back is a child of the parent, not of the roller, so hiding the roller's object
        // leaves it visible. Its 44 × 54 leaves a border of 2 around the window.
        UIFactory.AddSprite(parent, name + "Back", x, y, 44, 54, "101820ff", 2);
        var go = UIFactory.AddSprite(parent, name, x, y, 2, 2, "00000000", 2).GameObject;
        go.SetActive(false);
        var panel = go.AddComponent<UIPanel>();
        panel.clipping = UIPanel.Clipping.SoftClip;
        panel.baseClipRegion = new System.Numerics.Vector4(0, 0, 40, 50);
        // One above the nearest enclosing panel, so the clipped strip is drawn over it: depth 3
        // there gives 4 here, and no panel at all gives 1.
        panel.depth = (parent.GetComponentInParent<UIPanel>()?.depth ?? 0) + 1;
        var r = go.AddComponent<UIRollerNumber>();
        r.movement = UIScrollView.Movement.Vertical;
        var wrap = UIFactory.AddSprite(go, "Strip", 0, 0, 2, 2, "00000000", 1).GameObject.AddComponent<UIWrapContent>();
        // Equal to the window's height, so one item of the strip fills the window.
        wrap.itemSize = 50;
        r.m_wrapContent = wrap;
        // the resting number sits beside the moving strip, over the same window
        r.m_prefab = UIFactory.AddLabel(parent, name + "Number", "0", x, y, 40, 48, 40, 3).GameObject;
        go.SetActive(true);
        return r;
    }
}
