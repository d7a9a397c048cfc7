/*
 * Places effects relative to a panel's widgets. One component turns a widget depth into render
 * queues each time it is handed a panel, reading that panel's draw calls. The other builds its
 * mesh once in Start and owns the resulting object until OnDestroy.
 */
using System.Numerics;
using Engine;
using Widgets;

namespace Client;

/// <summary>A renderer that sorts at widget depth <see cref="m_depth"/> of its panel; the effect and model widgets leave it alone.</summary>
public class UIEffectDepth : Component
{
    public int m_depth;
    public Renderer? m_renderer;

    public void OnRenderPanelRenderQueChange(UIPanel panel)
    {
        m_renderer ??= GetComponent<Renderer>();
        if (m_renderer == null) return;
        int q = panel.startingRenderQueue;
        // Takes the highest queue among calls starting at or below m_depth, stopping at the one
        // that spans it. With calls 0–4 on queue 3000 and 5–9 on 3001, depth 6 gives 3001, so the
        // first material gets 3002.
        foreach (var dc in UIPanelDrawCalls.Get(panel))
        {
            if (dc.depthStart > m_depth) continue;
            q = Math.Max(q, dc.mRenderQueue);
            if (dc.depthEnd >= m_depth) break;
        }
        var mats = m_renderer.materials;
        for (int i = 0; i < mats.Length; i++) if (mats[i] != null) mats[i]!.renderQueue = q + i + 1;
    }
}

/// <summary>On a soft-clipping panel: a frame mesh around the clip rectangle that hides effect particles outside it.</summary>
public class UIPanelEffectClip : Component
{
    public GameObject? m_goClipPanel;

    protected override void Start()
    {
        var panel = GetComponent<UIPanel>();
        if (panel == null || panel.clipping != UIPanel.Clipping.SoftClip) return;
        // Read once, so later changes to the clip region do not move the frame.
        var r = panel.finalClipRegion;
        float x0 = r.X - r.Z / 2, y0 = r.Y - r.W / 2, x1 = x0 + r.Z, y1 = y0 + r.W;
        var mesh = new Mesh
        {
            vertices =
            [
                new(-3000, -3000, 0), new(-3000, 3000, 0), new(3000, 3000, 0), new(3000, -3000, 0),
                new(x0, y0, 0), new(x0, y1, 0), new(x1, y1, 0), new(x1, y0, 0),
            ],
            triangles = [0, 1, 5, 1, 2, 5, 5, 2, 6, 2, 3, 6, 6, 3, 7, 3, 0, 7, 7, 0, 4, 0, 5, 4],
        };
        var go = new GameObject("Clip Panel") { Layer = GameObject.Layer };
        go.Transform.SetParent(Transform.Parent, false);
        go.Transform.LocalPosition = Transform.LocalPosition + new Vector3(0, 0, 10);
        go.Transform.LocalScale = Vector3.One;
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = new Material(Shader.Find("GameUI/UIEffectClip"));
        m_goClipPanel = go;
    }

    protected override void OnDestroy()
    {
        // The frame is the panel's sibling, not its child, so it must be destroyed explicitly.
        if (m_goClipPanel != null) GameObject.Destroy(m_goClipPanel);
        m_goClipPanel = null;
    }
}
