using System.Numerics;
using Engine;

namespace Widgets;

/// <summary>A sprite of an atlas: drawn whole, nine-sliced, or filled (horizontally or vertically) to <see cref="fillAmount"/>.</summary>
public class UISprite : UIWidget
{
    public enum Type { Simple, Sliced, Filled }
    public enum FillDirection { Horizontal, Vertical }

    public UIAtlas? atlas;
    public string spriteName = "";
    public Type type = Type.Simple;
    public FillDirection fillDirection = FillDirection.Horizontal;
    public bool invert;
    float mFill = 1f;

    public float fillAmount { get => mFill; set => mFill = Math.Clamp(value, 0f, 1f); }

    public UISpriteData? GetAtlasSprite() => atlas?.GetSprite(spriteName);

    /// <summary>Gives the widget its sprite's own size in pixels (unchanged without a sprite).</summary>
    public void MakePixelPerfect()
    {
        var sd = GetAtlasSprite();
        if (sd != null) SetDimensions(sd.width, sd.height);
    }

    /// <summary>The texture drawn: the atlas texture, else the engine's white texture (a plain tinted box).</summary>
    TextureAsset Texture => atlas?.texture ?? BuiltinResources.White;

    public override void OnDraw(UIDrawContext ctx)
    {
        var r = DrawRect(ctx);
        var tex = Texture;
        var sd = GetAtlasSprite();
        var uv = sd == null || tex.Width == 0 ? new Vector4(0, 0, 1, 1)
            : new Vector4(sd.x / (float)tex.Width, sd.y / (float)tex.Height, (sd.x + sd.width) / (float)tex.Width, (sd.y + sd.height) / (float)tex.Height);
        switch (type)
        {
            case Type.Filled: DrawFilled(ctx, tex, r, uv); break;
            case Type.Sliced when sd != null && (sd.borderLeft | sd.borderRight | sd.borderTop | sd.borderBottom) != 0: DrawSliced(ctx, tex, r, uv, sd); break;
            default: ctx.AddQuad(tex, r, uv, color); break;
        }
    }

    void DrawFilled(UIDrawContext ctx, TextureAsset tex, Rect r, Vector4 uv)
    {
        if (mFill <= 0) return;
        if (fillDirection == FillDirection.Horizontal)
        {
            float w = r.width * mFill, du = (uv.Z - uv.X) * mFill;
            var part = invert ? new Rect(r.xMax - w, r.y, w, r.height) : new Rect(r.x, r.y, w, r.height);
            var puv = invert ? new Vector4(uv.Z - du, uv.Y, uv.Z, uv.W) : new Vector4(uv.X, uv.Y, uv.X + du, uv.W);
            ctx.AddQuad(tex, part, puv, color);
        }
        else
        {
            float h = r.height * mFill, dv = (uv.W - uv.Y) * mFill;
            var part = invert ? new Rect(r.x, r.yMax - h, r.width, h) : new Rect(r.x, r.y, r.width, h);
            var puv = invert ? new Vector4(uv.X, uv.Y, uv.Z, uv.Y + dv) : new Vector4(uv.X, uv.W - dv, uv.Z, uv.W);
            ctx.AddQuad(tex, part, puv, color);
        }
    }

    void DrawSliced(UIDrawContext ctx, TextureAsset tex, Rect r, Vector4 uv, UISpriteData sd)
    {
        float scale = r.width / Math.Max(1, width);
        Span<float> xs = stackalloc float[4] { r.x, r.x + sd.borderLeft * scale, r.xMax - sd.borderRight * scale, r.xMax };
        Span<float> ys = stackalloc float[4] { r.yMax, r.yMax - sd.borderTop * scale, r.y + sd.borderBottom * scale, r.y };
        float tw = tex.Width, th = tex.Height;
        Span<float> us = stackalloc float[4] { uv.X, uv.X + sd.borderLeft / tw, uv.Z - sd.borderRight / tw, uv.Z };
        Span<float> vs = stackalloc float[4] { uv.Y, uv.Y + sd.borderTop / th, uv.W - sd.borderBottom / th, uv.W };
        for (int yi = 0; yi < 3; yi++)
            for (int xi = 0; xi < 3; xi++)
            {
                float w = xs[xi + 1] - xs[xi], h = ys[yi] - ys[yi + 1];
                if (w <= 0 || h <= 0) continue;
                ctx.AddQuad(tex, new Rect(xs[xi], ys[yi + 1], w, h), new Vector4(us[xi], vs[yi], us[xi + 1], vs[yi + 1]), color);
            }
    }
}

/// <summary>A whole texture (or a part of it, <see cref="uvRect"/>) as a widget.</summary>
public class UITexture : UIWidget
{
    /// <summary>An image asset or a render texture (a camera's picture, such as a model shown in a window).</summary>
    public Texture? mainTexture;
    /// <summary>(u0, v0, u1, v1), v0 at the top.</summary>
    public Vector4 uvRect = new(0, 0, 1, 1);
    /// <summary>When set, its "_MainTex" (if any) is shown in place of <see cref="mainTexture"/>, tinted by its "_Color".</summary>
    public Material? material;

    public override void OnDraw(UIDrawContext ctx)
    {
        if (material == null) { ctx.AddQuad(mainTexture ?? BuiltinResources.White, DrawRect(ctx), uvRect, color); return; }
        var tint = material.HasProperty("_Color") ? material.color : Engine.Color.white;
        var c = color;
        ctx.AddQuad(material.mainTexture ?? mainTexture ?? BuiltinResources.White, DrawRect(ctx), uvRect,
            new Color32((byte)(c.R * tint.r), (byte)(c.G * tint.g), (byte)(c.B * tint.b), (byte)(c.A * tint.a)));
    }
}
