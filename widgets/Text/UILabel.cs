using System.Numerics;
using Engine;

namespace Widgets;

/// <summary>
/// A text widget: colour mark-up (<see cref="TextMarkup"/>), wrapping (<see cref="TextWrapper"/>) and four
/// overflow modes. Layout is cached until the text, size or settings change.
/// </summary>
public class UILabel : UIWidget
{
    public enum Overflow { ShrinkContent, ClampContent, ResizeFreely, ResizeHeight }
    public enum Alignment { Left, Center, Right }

    /// <summary>A run of one style on one line, in pixels from the label's top-left corner.</summary>
    public record struct Run(int start, int length, float x, int line, TextStyle style, float size, float width);

    string mText = "";
    int mFontSize = 20;
    Overflow mOverflow = Overflow.ShrinkContent;
    bool mEncoding = true;
    int mMaxLines;
    bool mWrapAtWords;
    float mSpacingX, mSpacingY;
    public Alignment alignment = Alignment.Left;
    public FontAsset? font;
    /// <summary>The multi-language key of this label (empty when the text is set directly).</summary>
    public string mMulLanguage = "";
    /// <summary>Runs when a label starts (the application fetches the text of its multi-language key).</summary>
    public static Action<UILabel>? onLabelStart;

    readonly List<char> chars = new();
    readonly List<int> styleOf = new();
    readonly List<TextStyle> styles = new();
    readonly List<TextLine> lines = new();
    readonly List<Run> runs = new();
    char[] printed = Array.Empty<char>();
    int builtVersion = -1;
    int builtWordSwitches = -1;
    ITextMeasurer? builtMeasurer;
    float finalSize;
    Vector2 mPrinted;
    // per printed character (new-lines left out): left and right edge, and the bottom of its line, from the top-left corner
    float[] vertLeft = Array.Empty<float>(), vertRight = Array.Empty<float>(), vertY = Array.Empty<float>();
    int vertChars;

    public string text
    {
        get => mText;
        set { value ??= ""; if (value != mText) { mText = value; layoutVersion++; } }
    }

    public int fontSize { get => mFontSize; set { value = Math.Max(1, value); if (value != mFontSize) { mFontSize = value; layoutVersion++; } } }
    public Overflow overflowMethod { get => mOverflow; set { if (value != mOverflow) { mOverflow = value; layoutVersion++; } } }
    public bool supportEncoding { get => mEncoding; set { if (value != mEncoding) { mEncoding = value; layoutVersion++; } } }
    /// <summary>Wraps at words in every text, wide characters anywhere (<see cref="TextWrapper.WrapWords"/>), whatever the word switches.</summary>
    public bool wrapAtWords { get => mWrapAtWords; set { if (value != mWrapAtWords) { mWrapAtWords = value; layoutVersion++; } } }
    public int maxLineCount { get => mMaxLines; set { if (value != mMaxLines) { mMaxLines = value; layoutVersion++; } } }
    public float spacingX { get => mSpacingX; set { if (value != mSpacingX) { mSpacingX = value; layoutVersion++; } } }
    public float spacingY { get => mSpacingY; set { if (value != mSpacingY) { mSpacingY = value; layoutVersion++; } } }

    /// <summary>Size of the printed text in interface units.</summary>
    public Vector2 printedSize { get { UpdateLayout(); return mPrinted; } }
    /// <summary>The outline or shadow colour of styled labels (kept; the draw list has no outline).</summary>
    public Color32 effectColor = Color32.Black;
    /// <summary>The font size used after shrinking.</summary>
    public float finalFontSize { get { UpdateLayout(); return finalSize; } }
    public IReadOnlyList<TextLine> printedLines { get { UpdateLayout(); return lines; } }
    public IReadOnlyList<Run> printedRuns { get { UpdateLayout(); return runs; } }

    /// <summary>The text as printed: mark-up removed, one line per printed line.</summary>
    public string processedText
    {
        get
        {
            UpdateLayout();
            return string.Join("\n", lines.Select(l => new string(printed, l.start, l.length)));
        }
    }

    protected override void Start()
    {
        base.Start();
        onLabelStart?.Invoke(this);
    }

    /// <summary>A leading "[size=N]" becomes the font size (kept when N does not parse) and leaves the text.</summary>
    public void RichFontSize()
    {
        if (!mText.StartsWith("[size=", StringComparison.Ordinal)) return;
        int end = mText.IndexOf(']');
        if (end < 1) return;
        var number = mText.AsSpan(6, end - 6);
        text = mText[(end + 1)..];
        if (int.TryParse(number, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int n)) fontSize = n;
    }

    protected override void LayoutVersionMoved() => LabelLayoutStamp.Moved();

    static int WordSwitches => (TextLayout.isIgnoreMarkTheEndOfWord ? 1 : 0) | (TextLayout.isMarkTheEndOfWord ? 2 : 0);

    public override void UpdateLayout()
    {
        RichFontSize();
        int switches = WordSwitches;
        if (builtVersion == layoutVersion && builtWordSwitches == switches && builtMeasurer == TextMeasure.current) return;
        builtWordSwitches = switches;
        builtMeasurer = TextMeasure.current;
        TextMarkup.Parse(mText, mEncoding, chars, styleOf, styles);
        builtMeasurer.Prepare(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(chars));
        using var scope = TextWrapper.Use(builtMeasurer);
        if (printed.Length < chars.Count) printed = new char[chars.Count];
        chars.CopyTo(printed);

        float size = mFontSize;
        float maxW = mOverflow == Overflow.ResizeFreely ? 0 : width;
        while (true)
        {
            if (mWrapAtWords) TextWrapper.WrapWords(chars, styleOf, styles, size, mSpacingX, maxW, lines);
            else TextWrapper.Wrap(chars, styleOf, styles, size, mSpacingX, maxW, lines);
            if (mMaxLines > 0 && lines.Count > mMaxLines && mOverflow != Overflow.ShrinkContent) lines.RemoveRange(mMaxLines, lines.Count - mMaxLines);
            if (mOverflow != Overflow.ShrinkContent || size <= 1) break;
            bool tooMany = mMaxLines > 0 && lines.Count > mMaxLines;
            if (!tooMany && lines.Count * (size + mSpacingY) - mSpacingY <= height + 0.01f) break;
            size--;
        }
        if (mOverflow == Overflow.ClampContent)
        {
            int fit = Math.Max(1, (int)((height + mSpacingY + 0.01f) / (size + mSpacingY)));
            if (lines.Count > fit) lines.RemoveRange(fit, lines.Count - fit);
        }
        finalSize = size;
        float widest = 0;
        foreach (var l in lines) widest = MathF.Max(widest, l.width);
        float textH = lines.Count == 0 ? 0 : lines.Count * (size + mSpacingY) - mSpacingY;
        mPrinted = new Vector2(widest, textH);
        builtVersion = layoutVersion;
        if (mOverflow == Overflow.ResizeFreely) { width = (int)MathF.Ceiling(Math.Max(2, widest)); height = (int)MathF.Ceiling(Math.Max(2, textH)); }
        else if (mOverflow == Overflow.ResizeHeight) height = (int)MathF.Ceiling(Math.Max(2, textH));
        builtVersion = layoutVersion;
        BuildRuns(size);
        BuildVerts(size);
    }

    void BuildVerts(float size)
    {
        if (vertLeft.Length < chars.Count) { vertLeft = new float[chars.Count]; vertRight = new float[chars.Count]; vertY = new float[chars.Count]; }
        vertChars = 0;
        float lineH = size + mSpacingY;
        int li = 0;
        float x = 0, y = -size;
        int lineEnd = -1;
        if (lines.Count > 0) { x = LineStartX(lines[0]); lineEnd = lines[0].start + lines[0].length; }
        for (int k = 0; k < chars.Count; k++)
        {
            while (li + 1 < lines.Count && k >= lines[li + 1].start)
            {
                li++;
                x = LineStartX(lines[li]);
                y = -(li * lineH + size);
                lineEnd = lines[li].start + lines[li].length;
            }
            if (chars[k] == '\n') continue;
            float adv = k < lineEnd && k >= (lines.Count > 0 ? lines[li].start : 0) ? TextWrapper.Advance(chars, styleOf, styles, k, size, mSpacingX) : 0;
            vertLeft[vertChars] = x;
            vertRight[vertChars] = x + adv;
            vertY[vertChars] = y;
            vertChars++;
            x += adv;
        }
    }

    float LineStartX(TextLine line) => alignment switch
    {
        Alignment.Center => (width - line.width) * 0.5f,
        Alignment.Right => width - line.width,
        _ => 0,
    };

    /// <summary>
    /// The position of vertex <paramref name="index"/> of the printed characters after wrapping, two per character
    /// (2i the left edge of character i, 2i + 1 its right edge), at the bottom of its line as drawn, relative to the
    /// label's top-left corner (y negative downward). An index beyond the end reads vertex count − 2; an empty label reads zero.
    /// </summary>
    public Vector3 GetCharacterVertex(int index, bool precise = false)
    {
        if (!IsAlive || string.IsNullOrEmpty(mText)) return Vector3.Zero;
        UpdateLayout();
        int count = vertChars * 2;
        if (count == 0) return Vector3.Zero;
        if (index >= count || index < 0) index = count - 2;
        int c = index >> 1;
        // text shorter than the label sits where the pivot puts it (as drawn)
        float offsetY = (height - mPrinted.Y) * (1f - pivotOffset.Y);
        return new Vector3((index & 1) == 0 ? vertLeft[c] : vertRight[c], vertY[c] - offsetY, 0);
    }

    /// <summary>Number of printed characters (new-lines left out).</summary>
    public int printedCharacterCount { get { UpdateLayout(); return vertChars; } }

    /// <summary>The size <paramref name="value"/> prints at with this label's settings, without wrapping.</summary>
    public Vector2 CalculatePrintedSize(string value)
    {
        var cs = new List<char>();
        var so = new List<int>();
        var st = new List<TextStyle>();
        TextMarkup.Parse(value ?? "", mEncoding, cs, so, st);
        var m = TextMeasure.current;
        m.Prepare(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(cs));
        using var scope = TextWrapper.Use(m);
        var ls = new List<TextLine>();
        TextWrapper.Wrap(cs, so, st, mFontSize, mSpacingX, 0, ls);
        float w = 0;
        foreach (var l in ls) w = MathF.Max(w, l.width);
        float h = ls.Count == 0 ? 0 : ls.Count * (mFontSize + mSpacingY) - mSpacingY;
        return new Vector2(w, h);
    }

    /// <summary>
    /// How many leading characters of <paramref name="value"/> (as typed, mark-up included) to drop so the rest
    /// fits this label's width on one line; <paramref name="encoding"/> measures with the mark-up interpreted.
    /// </summary>
    public int CalculateOffsetToFit(string value, bool encoding)
    {
        value ??= "";
        float limit = width;
        float total = 0;
        var m = TextMeasure.current;
        m.Prepare(value);
        // widths of the visible characters from the end; tags measure nothing when interpreted
        var cs = new List<char>(); var so = new List<int>(); var st = new List<TextStyle>();
        TextMarkup.Parse(value, encoding, cs, so, st);
        int visible = cs.Count, keep = 0;
        for (int k = visible - 1; k >= 0; k--)
        {
            float adv = m.Advance(cs[k], mFontSize) + mSpacingX;
            if (total + adv > limit + 0.01f) break;
            total += adv;
            keep++;
        }
        int dropVisible = visible - keep;
        if (dropVisible <= 0) return 0;
        if (!encoding) return dropVisible;
        // map the number of dropped visible characters back to an offset in the typed text
        int seen = 0;
        for (int i = 0; i < value.Length; i++)
        {
            var prefix = TextMarkup.Strip(value.Substring(0, i + 1));
            seen = prefix.Length;
            if (seen >= dropVisible) return i + 1;
        }
        return value.Length;
    }

    /// <summary>The text as a label prints it: without mark-up when <paramref name="encoding"/> is on; line breaks stay.</summary>
    public static string GetPrintedText(string value, bool encoding = true) => encoding ? TextMarkup.Strip(value ?? "") : value ?? "";

    void BuildRuns(float size)
    {
        runs.Clear();
        for (int li = 0; li < lines.Count; li++)
        {
            var line = lines[li];
            float x = alignment switch
            {
                Alignment.Center => (width - line.width) * 0.5f,
                Alignment.Right => width - line.width,
                _ => 0,
            };
            int k = line.start, end = line.start + line.length;
            while (k < end)
            {
                int s = styleOf[k], j = k;
                float w = 0;
                while (j < end && styleOf[j] == s) { w += TextWrapper.Advance(chars, styleOf, styles, j, size, mSpacingX); j++; }
                var st = styles[s];
                runs.Add(new Run(k, j - k, x, li, st, st.sup || st.sub ? size * 0.75f : size, w));
                x += w;
                k = j;
            }
        }
    }

    /// <summary>The link under a local point, or null.</summary>
    public string? GetUrlAtPosition(Vector2 local)
    {
        UpdateLayout();
        var r = localRect;
        float lineH = finalSize + mSpacingY;
        foreach (var run in runs)
        {
            if (run.style.url == null) continue;
            float x0 = r.x + run.x, top = r.yMax - run.line * lineH;
            float w = run.width;
            if (local.X >= x0 && local.X <= x0 + w && local.Y <= top && local.Y >= top - lineH) return run.style.url;
        }
        return null;
    }

    public override void OnDraw(UIDrawContext ctx)
    {
        if (runs.Count == 0) return;
        var face = font ?? BuiltinResources.Font;
        var wr = DrawRect(ctx);
        float scale = wr.width / Math.Max(1, width);
        float lineH = (finalSize + mSpacingY) * scale;
        float offsetY = (height - mPrinted.Y) * (1f - pivotOffset.Y) * scale;
        foreach (var run in runs)
        {
            var st = run.style;
            var c = st.hasColor && !st.ignoreColor ? st.color with { A = (byte)(st.color.A * color.A / 255) } : color;
            float x = wr.x + run.x * scale;
            float top = wr.yMax - offsetY - run.line * lineH;
            if (st.sub) top -= finalSize * 0.35f * scale;
            float sz = run.size * scale;
            var span = printed.AsSpan(run.start, run.length);
            float w = run.width * scale;
            ctx.AddText(span, x, top, w, sz, c, face);
            if (st.bold) ctx.AddText(span, x + 1, top, w, sz, c, face);
            if (st.underline) ctx.AddRect(new Rect(x, top - sz, w, Math.Max(1, scale)), c);
            if (st.strike) ctx.AddRect(new Rect(x, top - sz * 0.55f, w, Math.Max(1, scale)), c);
        }
    }
}
