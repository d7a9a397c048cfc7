using Engine;
using Widgets;

namespace Client;

/// <summary>
/// A panel's draw calls in widget order, rebuilt at most once a frame: plain widgets share a call until a filter
/// widget comes; a filter widget joins the filter call right before it when it may batch (the call then reserves
/// the larger of the two runs), otherwise it gets a call "UIFilterDCWidget" of its own. Queues are handed out in
/// order, each call advancing the running number by its <see cref="UIDrawCall.renderQCount"/>.
/// </summary>
public static class UIPanelDrawCalls
{
    sealed class Entry { public int frame = -1; public readonly List<UIDrawCall> calls = new(); public readonly Dictionary<UIWidget, UIDrawCall> byWidget = new(); }

    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<UIPanel, Entry> table = new();
    static readonly List<UIWidget> scratch = new();
    static readonly Comparison<UIWidget> byDepth = UIWidget.FullCompareFunc;

    public static IReadOnlyList<UIDrawCall> Get(UIPanel panel) => Fresh(panel).calls;

    /// <summary>The draw call that holds the widget, or null when it is not drawn by its panel.</summary>
    public static UIDrawCall? Find(UIWidget widget)
    {
        var p = widget.panel;
        if (p == null || !p.IsActiveAndEnabled) return null;
        return Fresh(p).byWidget.TryGetValue(widget, out var dc) ? dc : null;
    }

    /// <summary>Marks the panel for a full rebuild (a filter widget changed: no call can take it in place).</summary>
    public static void SetDirty(UIPanel panel) { if (table.TryGetValue(panel, out var e)) e.frame = -1; }

    static Entry Fresh(UIPanel panel)
    {
        var e = table.GetOrCreateValue(panel);
        int frame = Time.FrameCount;
        if (e.frame != frame) { Rebuild(panel, e); e.frame = frame; }
        return e;
    }

    static void Rebuild(UIPanel panel, Entry e)
    {
        e.calls.Clear();
        e.byWidget.Clear();
        scratch.Clear();
        UIDrawQueue.Collect(panel.GameObject, panel, scratch);
        scratch.Sort(byDepth);
        UIDrawCall? current = null;
        foreach (var w in scratch)
        {
            if (w is UIFilterDCWidget f)
            {
                if (current is { isFilter: true } && f.m_needBatch)
                    current.renderQCount = Math.Max(current.renderQCount, f.m_renderQLen);
                else
                {
                    current = new UIDrawCall(panel, "UIFilterDCWidget") { depthStart = f.depth, depthEnd = f.depth + 1, renderQCount = f.m_renderQLen, isFilter = true };
                    e.calls.Add(current);
                }
                current.widgets.Add(f);
                current.depthEnd = Math.Max(current.depthEnd, f.depth + 1);
                e.byWidget[f] = current;
                continue;
            }
            if (current == null || current.isFilter)
            {
                current = new UIDrawCall(panel, "UIDrawCall") { depthStart = w.depth, depthEnd = w.depth };
                e.calls.Add(current);
            }
            current.widgets.Add(w);
            current.depthEnd = Math.Max(current.depthEnd, w.depth);
            e.byWidget[w] = current;
        }
        scratch.Clear();
        int q = panel.startingRenderQueue;
        foreach (var dc in e.calls)
        {
            dc.mRenderQueue = panel.renderQueue == UIPanel.RenderQueue.Explicit ? panel.startingRenderQueue : q;
            q += Math.Max(1, dc.renderQCount);
        }
    }
}
