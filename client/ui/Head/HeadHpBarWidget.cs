using Engine;
using Widgets;

namespace Client;

/// <summary>
/// Draws a head panel's health bar in one widget: the back, the shadow and health fills of the two bars and
/// the split line, from their (switched off) sprites' colours and fills. Hundreds of panels then cost one
/// placement each instead of four.
/// </summary>
public class HeadHpBarWidget : UIWidget
{
    public UIWidget? back;
    public UISprite? shadow, hp, line;

    public override void OnDraw(UIDrawContext ctx)
    {
        var r = DrawRect(ctx);
        var white = BuiltinResources.White;
        if (back != null) ctx.AddQuad(white, r, Full, back.color);
        // the fills sit inside the back's border, scaled like the widget
        float k = r.width / System.Math.Max(1, width);
        var inner = new Rect(r.x + 2 * k, r.y + 2 * k, r.width - 4 * k, r.height - 4 * k);
        Fill(ctx, white, inner, shadow);
        Fill(ctx, white, inner, hp);
        Fill(ctx, white, inner, line);
    }

    static readonly System.Numerics.Vector4 Full = new(0, 0, 1, 1);

    static void Fill(UIDrawContext ctx, TextureAsset white, Rect r, UISprite? s)
    {
        if (s == null || s.fillAmount <= 0 || !s.GameObject.ActiveInHierarchy) return;
        ctx.AddQuad(white, new Rect(r.x, r.y, r.width * s.fillAmount, r.height), Full, s.color);
    }
}
