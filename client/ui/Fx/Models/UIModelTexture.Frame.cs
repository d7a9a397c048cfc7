/*
 * Drives a widget that shows its model through a render texture. FrameStep prepares the material,
 * turns the model and passes the request to UIModelUtil each frame under this widget's InstId;
 * unlike UIModelRender, it leaves any check for an unchanged request to that side. ResetBG works
 * out which part of a background texture lies behind the widget and stores it in m_renderInfo.
 * OnDraw then puts the finished texture on screen.
 */
using System.Numerics;
using Engine;
using Widgets;

namespace Client;

public partial class UIModelTexture
{
    protected override void LateUpdate() => FrameStep();

    /// <summary>Shader, drag rotation, the texture shown, then the stage's render operation for the request.</summary>
    public void FrameStep()
    {
        m_shader ??= Shader.Find("GameUI/Transparent Colored");
        // The material is replaced only when it is missing or uses another shader, so a frame
        // normally creates none.
        if (m_shader != null && (material == null || material.shader != m_shader)) material = new Material(m_shader);
        UIModelRender.AdvanceDrag(ref m_rotationSpeed, m_canDrag, m_onPress, ref m_onDrag, d => UIModelUtil.DragModel(InstId, d));
        // Set before the switch, since the render operations below receive m_renderInfo and with
        // it the target.
        m_renderInfo.rTexture = RenderTex;
        switch (m_data.m_renderType)
        {
            case ModelRenderType.NPC: UIModelUtil.RenderNpc(InstId, m_data, m_renderInfo); break;
            case ModelRenderType.PLAYER: UIModelUtil.RenderPlayerBlend(InstId, m_data, m_renderInfo); break;
            case ModelRenderType.EQUIP: UIModelUtil.RenderEquip(InstId, m_data, m_renderInfo); break;
            case ModelRenderType.EFFECT: UIModelUtil.RenderEffect(InstId, m_data, m_renderInfo); break;
        }
    }

    /// <summary>The background under the model: the widget's own texture, a sprite's atlas part, or another texture widget's.</summary>
    public void ResetBG()
    {
        // The first call saves the widget's texture and later calls restore it, so the choice
        // below starts from the same state each time. A separate flag is needed because the saved
        // texture may be null.
        if (!m_isSaveInitTex) { m_isSaveInitTex = true; m_initTexture = mainTexture; }
        else mainTexture = m_initTexture;
        int W = width, H = height;
        if (mainTexture != null)
        {
            m_renderInfo.blendTexture = mainTexture;
            m_renderInfo.blendTexScale = Vector2.One;
            m_renderInfo.blendTexClipOffset = Vector2.Zero;
        }
        else if (m_blendSprite != null && m_blendSprite.atlas?.texture is { } atlas && m_blendSprite.GetAtlasSprite() is { } sd)
        {
            float Tw = atlas.Width, Th = atlas.Height, Ws = m_blendSprite.width, Hs = m_blendSprite.height;
            var v = m_blendSprite.Transform.InverseTransformPoint(Transform.Position);
            m_renderInfo.blendTexture = atlas;
            // The widget's size as a share of the atlas. With a 1024 wide atlas, a 100 wide sprite
            // drawn 200 wide and a 100 wide widget, x is 100 / (200 / 100 * 1024), about 0.049.
            m_renderInfo.blendTexScale = new Vector2(W / (Ws / sd.width * Tw), H / (Hs / sd.height * Th));
            // Start of the sprite in the atlas plus the widget's left or lower edge within it,
            // both rectangles being centred on their transforms. With the sizes above, sprite x at
            // 200 and v.X at 0, x is 200/1024 + 50/200 * 100/1024, about 0.22. The y part is
            // turned over because sd.y counts from the top.
            m_renderInfo.blendTexClipOffset = new Vector2(sd.x / Tw + (v.X + Ws / 2 - W / 2f) / Ws * sd.width / Tw,
                1 - (sd.y + sd.height) / Th + (v.Y + Hs / 2 - H / 2f) / Hs * sd.height / Th);
        }
        else if (m_refBlendTexture != null)
        {
            float Wr = m_refBlendTexture.width, Hr = m_refBlendTexture.height;
            var v = m_refBlendTexture.Transform.InverseTransformPoint(Transform.Position);
            m_renderInfo.blendTexture = m_refBlendTexture.mainTexture;
            m_renderInfo.blendTexScale = new Vector2(W / Wr, H / Hr);
            // The same without an atlas: for a 400 wide texture, a 100 wide widget and v.X at 50,
            // the offset is (50 + 200 - 50) / 400 = 0.5 and the scale 0.25, so the widget covers
            // 0.5 to 0.75.
            m_renderInfo.blendTexClipOffset = new Vector2((v.X + Wr / 2 - W / 2f) / Wr, (v.Y + Hr / 2 - H / 2f) / Hr);
        }
        else m_renderInfo.blendTexture = null;
        m_renderInfo.rTexture = m_renderTex;
        m_renderInfo.blendMaterial = material;
    }

    /// <summary>Shows the model's render texture (the background is drawn into it by the camera).</summary>
    public override void OnDraw(UIDrawContext ctx)
    {
        // Until there is a live render texture, the base class draws the widget in the usual way.
        if (m_renderTex != null && m_renderTex.IsAlive) ctx.AddQuad(m_renderTex, DrawRect(ctx), new Vector4(0, 0, 1, 1), color);
        else base.OnDraw(ctx);
    }
}
