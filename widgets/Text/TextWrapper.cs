namespace Widgets;

/// <summary>One printed line: a range of visible characters and its width in pixels.</summary>
public record struct TextLine(int start, int length, float width);

/// <summary>
/// Line breaking of visible characters: at new-lines, at spaces, and before or after any wide (CJK)
/// character. Latin words stay whole unless a word alone is wider than the line, or
/// <see cref="TextLayout.isIgnoreMarkTheEndOfWord"/> is set (then lines break at any character).
/// </summary>
public static class TextWrapper
{
    [ThreadStatic] static ITextMeasurer? measurer;

    public static float Advance(List<char> chars, List<int> styleOf, List<TextStyle> styles, int i, float fontSize, float spacingX)
    {
        var st = styles[styleOf[i]];
        float size = st.sup || st.sub ? fontSize * 0.75f : fontSize;
        return (measurer ?? TextMeasure.current).Advance(chars[i], size) + spacingX;
    }

    /// <summary>Measures with <paramref name="m"/> until the returned scope ends (one lookup per laid-out text).</summary>
    public static MeasureScope Use(ITextMeasurer m)
    {
        var prev = measurer;
        measurer = m;
        return new MeasureScope(prev);
    }

    public readonly struct MeasureScope(ITextMeasurer? previous) : IDisposable
    {
        public void Dispose() => measurer = previous;
    }

    /// <summary>Breaks the characters into lines no wider than <paramref name="maxWidth"/> (0: no limit).</summary>
    public static void Wrap(List<char> chars, List<int> styleOf, List<TextStyle> styles, float fontSize, float spacingX,
        float maxWidth, List<TextLine> lines)
    {
        lines.Clear();
        bool keepWords = !TextLayout.isIgnoreMarkTheEndOfWord;
        int lineStart = 0, lastBreak = -1;
        float x = 0;
        for (int i = 0; i < chars.Count; i++)
        {
            char c = chars[i];
            if (c == '\n')
            {
                Emit(lines, chars, styleOf, styles, lineStart, i, fontSize, spacingX);
                lineStart = i + 1; x = 0; lastBreak = -1;
                continue;
            }
            bool wide = TextMeasure.IsWide(c);
            if (wide && i > lineStart) lastBreak = i;
            float w = Advance(chars, styleOf, styles, i, fontSize, spacingX);
            if (maxWidth > 0 && x + w > maxWidth + 0.01f && i > lineStart)
            {
                if (c == ' ')
                {
                    Emit(lines, chars, styleOf, styles, lineStart, i, fontSize, spacingX);
                    lineStart = i + 1; x = 0; lastBreak = -1;
                    continue;
                }
                int next = keepWords && lastBreak > lineStart ? lastBreak : i;
                Emit(lines, chars, styleOf, styles, lineStart, next, fontSize, spacingX);
                lineStart = next;
                while (lineStart < i && chars[lineStart] == ' ') lineStart++;
                lastBreak = -1;
                x = 0;
                for (int k = lineStart; k < i; k++) x += Advance(chars, styleOf, styles, k, fontSize, spacingX);
                if (wide && i > lineStart) lastBreak = i;
            }
            if (c == ' ' || wide) lastBreak = i + 1;
            x += w;
        }
        Emit(lines, chars, styleOf, styles, lineStart, chars.Count, fontSize, spacingX);
    }

    static void Emit(List<TextLine> lines, List<char> chars, List<int> styleOf, List<TextStyle> styles, int start, int end, float fontSize, float spacingX)
    {
        while (end > start && chars[end - 1] == ' ') end--;
        float w = 0;
        for (int k = start; k < end; k++) w += Advance(chars, styleOf, styles, k, fontSize, spacingX);
        lines.Add(new TextLine(start, end - start, w));
    }
}
