using Engine;
using Widgets;

namespace Client;

/// <summary>Gives every renderer under its object one render queue: the panel's starting queue + <see cref="depth"/>, or <see cref="depth"/> itself.</summary>
public class UIDepthSet : Component
{
    public List<Renderer> rendererList = new();
    public int depth;
    public UIPanel? uiPanel;
    public int curDepth;
    public bool isInvalidate;

    public void Invalidate() => isInvalidate = true;

    protected override void LateUpdate()
    {
        int q = uiPanel != null ? uiPanel.startingRenderQueue + depth : depth;
        if (q == curDepth && !isInvalidate) return;
        isInvalidate = false;
        curDepth = q;
        rendererList.Clear();
        FxTree.Collect(GameObject, rendererList, true);
        if (rendererList.Count == 0) return;
        foreach (var r in rendererList)
            foreach (var m in r.materials) if (m != null) m.renderQueue = q;
        rendererList.Clear();
        if (uiPanel == null) Enabled = false;
    }
}

/// <summary>Re-depths every panel under <see cref="container"/> so the first gets <see cref="depth"/>, keeping their differences; once.</summary>
public class UIPanelDepthAllChild : Component
{
    public Transform? container;
    public int depth;
    public static List<UIPanel> helpList = new();

    protected override void Start()
    {
        var root = container ?? Transform;
        helpList.Clear();
        FxTree.Collect(root.GameObject, helpList, true);
        if (helpList.Count > 0)
        {
            // the global list is swapped out so that depth changes do not sort it once per panel
            var global = UIPanel.list;
            UIPanel.list = UITools.zeroList;
            int diff = depth - helpList[0].depth;
            foreach (var p in helpList) p.depth += diff;
            UIPanel.list = global;
            UITools.zeroList.Clear();
            UIPanel.SortPanels();
        }
        helpList.Clear();
        Enabled = false;
    }
}
