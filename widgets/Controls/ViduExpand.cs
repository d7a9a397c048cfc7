using System.Numerics;
using System.Text;
using Engine;

namespace Widgets;

/// <summary>
/// Extensions of labels, scroll views, progress bars and sprites that the chat text and the scripts use; five of them are
/// extension methods, so the scripts call them as members of the widget (<c>label:GetLabelFontSize(true)</c>).
/// </summary>
public static class ViduExpand
{
    public const float AlphaHitThreshold = 0.2f;

    /// <summary>
    /// Printed position <paramref name="index"/> in the label's local space, two per character (left edge 2i, right
    /// edge 2i + 1); an index past the end reads the last position, the end of the text.
    /// </summary>
    public static Vector3 GetPositionAtCharacterIndex(UILabel label, int index, bool precise)
    {
        if (label == null || !label.IsAlive || string.IsNullOrEmpty(label.text)) return Vector3.Zero;
        int count = 2 * label.printedCharacterCount;
        if (count == 0) return Vector3.Zero;
        // past the end: the entry before the last (the last character's left edge)
        return label.GetCharacterVertex(index >= count ? count - 2 : Math.Max(0, index), precise);
    }

    /// <summary>(smallest x, largest y, largest x, smallest y) over the printed characters, zero when nothing prints.</summary>
    public static Vector4 GetLabelFontSize(this UILabel label, bool precise)
    {
        if (label == null || !label.IsAlive || string.IsNullOrEmpty(label.text)) return Vector4.Zero;
        int n = label.printedCharacterCount;
        if (n == 0) return Vector4.Zero;
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        for (int v = 0; v < 2 * n; v++)
        {
            var p = label.GetCharacterVertex(v, precise);
            minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
            minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y);
        }
        return new Vector4(minX, maxY, maxX, minY);
    }

    /// <summary>How far the content has been dragged along the view's axis, 0 to 1.</summary>
    public static float GetDragAmount(this UIScrollView sv)
    {
        var b = sv.bounds;
        if (b.size.X == 0 || b.size.Y == 0) return 0;
        var c = sv.panel.finalClipRegion;
        var p = sv.Transform.LocalPosition;
        if (sv.canMoveHorizontally) return Amount(p.X, b.min.X, b.max.X, c.Z);
        if (sv.canMoveVertically) return Amount(p.Y, b.min.Y, b.max.Y, c.W);
        return 0;
    }

    static float Amount(float p, float min, float max, float clip)
    {
        float start = min + clip / 2, range = MathF.Abs(max - clip / 2 - start);
        return range == 0 ? 0 : MathF.Abs(p - start) / range;
    }

    /// <summary>Runs the bar's change callbacks even when its value did not change, then redraws it.</summary>
    public static void AbsUpdateBar(this UIProgressBar bar)
    {
        if (bar.IsActiveAndEnabled && bar.onChange.Count > 0)
        {
            UIProgressBar.current = bar;
            EventDelegate.Execute(bar.onChange);
            UIProgressBar.current = null;
        }
        bar.ForceUpdate();
    }

    /// <summary>Lets touches on transparent pixels of the sprite fall through (threshold fixed at 0.2).</summary>
    public static void SetAlphaClickFilter(this UISprite sprite, bool openTest, float filterAlpha)
    {
        sprite.hitCheck = openTest ? world => HitAlphaCheck(sprite, world) : null;
    }

    /// <summary>
    /// True when the sprite's pixel under the world point is more opaque than 0.2 (other than simple sprites: always);
    /// the atlas material's "_AlphaTex" holds the opacity in its red channel when it has one.
    /// </summary>
    public static bool HitAlphaCheck(this UISprite sprite, Vector3 worldPos)
    {
        if (sprite.type != UISprite.Type.Simple) return true;
        var tex = sprite.atlas?.texture;
        var data = sprite.GetAtlasSprite();
        // a separate alpha texture is tested by its red channel, the main texture by its alpha
        var alphaTex = sprite.atlas?.spriteMaterial?.GetTexture("_AlphaTex") as TextureAsset;
        var test = alphaTex ?? tex;
        int channel = alphaTex != null ? 0 : 3;
        if (tex == null || test == null || data == null || sprite.width <= 0 || sprite.height <= 0) return true;
        var p = sprite.Transform.InverseTransformPoint(worldPos);
        var po = sprite.pivotOffset;
        float w = sprite.width, h = sprite.height, H = tex.Height;
        float bottom = H - data.y - data.height;
        float u = (p.X + po.X * w) * (data.width / w) + data.x;
        float v = (p.Y + po.Y * h) * (data.height / h) + bottom;
        if (u < data.x || u >= data.x + data.width || v < bottom || v >= bottom + data.height) return false;
        int px = (int)u, row = test.Height - 1 - (int)v; // the texture is stored top row first
        if (px < 0 || px >= test.Width || row < 0 || row >= test.Height) return false;
        return test.Rgba[(row * test.Width + px) * 4 + channel] / 255f > AlphaHitThreshold;
    }

    /// <summary>
    /// The visible characters of <paramref name="text"/> that fit the label's region as it would lay them out, mark-up
    /// left out and line feeds kept; stops at the first character that fits no line at all.
    /// </summary>
    public static string GetRealLengthText(UILabel label, string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var chars = new List<char>(); var styleOf = new List<int>(); var styles = new List<TextStyle>();
        TextMarkup.Parse(text, label.supportEncoding, chars, styleOf, styles);
        var measurer = TextMeasure.current;
        measurer.Prepare(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(chars));
        using var scope = TextWrapper.Use(measurer);
        float limit = label.width + 0.01f, x = 0;
        var sb = new StringBuilder();
        for (int i = 0; i < chars.Count; i++)
        {
            char c = chars[i];
            if (c == '\n') { sb.Append(c); x = 0; continue; }
            if (c < ' ') { sb.Append(c); continue; }
            float w = TextWrapper.Advance(chars, styleOf, styles, i, label.fontSize, 0);
            if (w <= 0) continue;
            if (x + w + label.spacingX > limit)
            {
                if (x == 0) return sb.ToString();
                x = 0; i--; // the same character on a new line
                continue;
            }
            sb.Append(c);
            x += w + label.spacingX;
        }
        return sb.ToString();
    }
}
