using System.Numerics;
using Engine;
using Widgets;

namespace Client;

/// <summary>
/// A widget without geometry that marks a place for 3D content (effects, models) in its panel's widget order:
/// its draw call reserves <see cref="m_renderQLen"/> render queues, and with <see cref="m_needClipChild"/> the
/// panel's clipping is fed to the materials of the renderers under it. The renderers and particles under it are
/// drawn at its place in the interface, cut to its panel's clip.
/// </summary>
public class UIFilterDCWidget : UIWidget
{
    public int m_renderQLen = 5;
    public bool m_needBatch = true;
    public bool m_needClipChild;
    public Vector3 m_oldPos = new(1000, 1000, 1000);
    public List<int> _renderIdList = new(32);

    /// <summary>Shared scratch list, refilled by every query; read it before the next one.</summary>
    public static List<Renderer> renderList = new(32);

    readonly CameraPass inlinePass = new();

    /// <summary>The draw call this widget sits in (null while its panel does not draw it).</summary>
    public UIDrawCall? drawCall => UIPanelDrawCalls.Find(this);

    protected override void Start()
    {
        if (m_renderQLen <= 0) m_renderQLen = 1;
    }

    protected override void LateUpdate() => UpdateSubMaterials();

    /// <summary>Fills <see cref="renderList"/> with the renderers under the widget; true when they or the widget's x/y changed.</summary>
    public virtual bool needUpdateMats(out List<Renderer> renderers)
    {
        Renderers(this, renderList, false);
        renderers = renderList;
        bool changed = renderList.Count != _renderIdList.Count;
        if (!changed)
            for (int i = 0; i < renderList.Count; i++)
                if (renderList[i].InstanceId != _renderIdList[i]) { changed = true; break; }
        if (changed)
        {
            _renderIdList.Clear();
            foreach (var r in renderList) _renderIdList.Add(r.InstanceId);
            return true;
        }
        var pos = Transform.Position;
        if (pos.X != m_oldPos.X || pos.Y != m_oldPos.Y)
        {
            m_oldPos.X = pos.X; m_oldPos.Y = pos.Y;
            return true;
        }
        return false;
    }

    public void UpdateSubMaterials()
    {
        if (!m_needClipChild) return;
        drawCall?.UpdateSubMaterials(this);
    }

    internal static void Renderers(Component c, List<Renderer> into, bool includeInactive)
    {
        into.Clear();
        FxTree.Collect(c.GameObject, into, includeInactive);
    }

    /// <summary>Draws the 3D content under the widget here, in interface space, cut to the panel's clip.</summary>
    public override void OnDraw(UIDrawContext ctx)
    {
        var p = inlinePass;
        float sw = ctx.screenWidth, sh = ctx.screenHeight;
        const float n = 0.1f, f = 20000f, eyeZ = -5000f;
        p.Camera = null!;
        p.View = Matrix4x4.CreateTranslation(0, 0, -eyeZ) * Matrix4x4.CreateScale(1, 1, -1);
        float hw = sw * 0.5f, hh = sh * 0.5f;
        p.Projection = new Matrix4x4(1 / hw, 0, 0, 0, 0, 1 / hh, 0, 0, 0, 0, -2 / (f - n), 0, 0, 0, -(f + n) / (f - n), 1);
        p.Position = new Vector3(0, 0, eyeZ);
        p.PixelRect = new Vector4(0, 0, sw, sh);
        p.ClearFlags = CameraClearFlags.Depth;
        p.Target = null;
        p.Source = null;
        p.Blits.Clear();
        if (ctx.clip is { } c)
        {
            var tl = ctx.ToScreen(c.x, c.yMax);
            p.Scissor = new Vector4(tl.X, tl.Y, c.width, c.height);
        }
        else p.Scissor = null;
        ctx.list.AddPass(p);
    }

    /// <summary>
    /// Every frame the content under the widget is kept from the cameras, also in frames the interface does not
    /// draw the widget (a hidden window): it is only ever drawn at the widget's place.
    /// </summary>
    protected override void Draw(DrawList list) => Host.Render.DrawInline(Transform, inlinePass);
}
