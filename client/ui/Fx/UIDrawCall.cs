using System.Numerics;
using Engine;
using Widgets;

namespace Client;

/// <summary>
/// One draw call of a panel: a run of widgets in widget order on one render queue, or a filter widget's call
/// that holds no geometry and reserves <see cref="renderQCount"/> consecutive queues for the 3D content under it.
/// </summary>
public class UIDrawCall
{
    public readonly UIPanel panel;
    public readonly string name;
    public int depthStart, depthEnd;
    public int mRenderQueue;
    public int renderQCount = 1;
    public bool isFilter;
    public readonly List<UIWidget> widgets = new();
    public static int _property_UIWorldtoUIRoot;

    static readonly int[] clipRangeIds = new int[3], clipArgsIds = new int[3];

    public UIDrawCall(UIPanel panel, string name) { this.panel = panel; this.name = name; }

    /// <summary>Feeds the panel's clipping (and its parents') to the shared materials of the renderers under the filter widget.</summary>
    public void UpdateSubMaterials(UIFilterDCWidget uiFilter)
    {
        var p0 = panel;
        if (p0 == null || !p0.IsAlive) return;
        if (_property_UIWorldtoUIRoot <= 0) _property_UIWorldtoUIRoot = Shader.PropertyToID("_UIWorldtoUIRoot");
        var toRoot = p0.Transform.WorldToLocalMatrix;
        if (p0.hasClipping)
        {
            if (!uiFilter.needUpdateMats(out var renderers)) return;
            int level = 0;
            for (UIPanel? p = p0; p != null && level < 3; p = p.parentPanel, level++)
            {
                var cr = ClipRange(p);
                float angle = 0;
                if (p != p0)
                {
                    var local = p.Transform.InverseTransformPoint(p0.Transform.Position);
                    cr.X -= local.X; cr.Y -= local.Y;
                    var d = Wrap(p.Transform.EulerAngles - p0.Transform.EulerAngles);
                    if (MathF.Abs(d.X) > 0.001f || MathF.Abs(d.Y) > 0.001f)
                        Log.Warning("Panel can only be clipped properly if X and Y rotation is left at 0");
                    angle = d.Z;
                }
                foreach (var r in renderers)
                {
                    var m = r.sharedMaterial;
                    if (m == null) continue;
                    SetClipping(m, level, cr, p.clipSoftness, angle);
                    if (level == 0) m.SetMatrix(_property_UIWorldtoUIRoot, toRoot);
                }
            }
            return;
        }
        UIFilterDCWidget.Renderers(uiFilter, UIFilterDCWidget.renderList, false);
        foreach (var r in UIFilterDCWidget.renderList)
        {
            var m = r.sharedMaterial;
            if (m == null) continue;
            m.SetVector(ClipRangeId(0), Vector4.Zero);
            m.SetVector(ClipArgsId(0), new Vector4(1000, 1000, 0, 0));
            m.SetMatrix(_property_UIWorldtoUIRoot, toRoot);
        }
    }

    /// <summary>The panel's clip: centre (x, y) and half size (z, w) in its local units.</summary>
    public static Vector4 ClipRange(UIPanel p)
    {
        var r = p.finalClipRegion;
        return new Vector4(r.X, r.Y, r.Z * 0.5f, r.W * 0.5f);
    }

    static Vector3 Wrap(Vector3 e) => new(Wrap(e.X), Wrap(e.Y), Wrap(e.Z));

    static float Wrap(float a)
    {
        a %= 360f;
        if (a < 0) a += 360f;
        return a > 180f ? a - 360f : a;
    }

    public static int ClipRangeId(int level) => clipRangeIds[level] != 0 ? clipRangeIds[level] : clipRangeIds[level] = Shader.PropertyToID("_ClipRange" + level);
    public static int ClipArgsId(int level) => clipArgsIds[level] != 0 ? clipArgsIds[level] : clipArgsIds[level] = Shader.PropertyToID("_ClipArgs" + level);

    /// <summary>The toolkit's clipping setter: the range maps the clip rectangle to −1..1, the arguments carry sharpness and the angle.</summary>
    public static void SetClipping(Material m, int level, Vector4 cr, Vector2 soft, float angleDegrees)
    {
        float a = -angleDegrees * MathF.PI / 180f;
        var sharp = new Vector2(soft.X > 0 ? cr.Z / soft.X : 1000f, soft.Y > 0 ? cr.W / soft.Y : 1000f);
        m.SetVector(ClipRangeId(level), new Vector4(-cr.X / cr.Z, -cr.Y / cr.W, 1f / cr.Z, 1f / cr.W));
        m.SetVector(ClipArgsId(level), new Vector4(sharp.X, sharp.Y, MathF.Sin(a), MathF.Cos(a)));
    }
}
