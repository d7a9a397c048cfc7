namespace Widgets;

/// <summary>One printed line: a range of visible characters and its width in pixels.</summary>
public record struct TextLine(int start, int length, float width);

/// <summary>Line breaking of visible characters (see <see cref="Wrap"/>).</summary>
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

    /// <summary>
    /// Breaks the characters into lines no wider than <paramref name="maxWidth"/> (0: no limit). A space ends a word
    /// only while either switch of <see cref="TextLayout"/> is on and the text has not met a wide character (from
    /// U+3000; ignored with <see cref="TextLayout.isIgnoreMarkTheEndOfWord"/>); from there it wraps per character.
    /// An overflowing line ends after its last ended word, else at the overflowing character.
    /// </summary>
    public static void Wrap(List<char> chars, List<int> styleOf, List<TextStyle> styles, float fontSize, float spacingX,
        float maxWidth, List<TextLine> lines)
    {
        lines.Clear();
        bool ignore = TextLayout.isIgnoreMarkTheEndOfWord;
        bool marksWords = TextLayout.isMarkTheEndOfWord || ignore;
        bool perChar = false;
        int lineStart = 0, wordEnd = -1;
        float x = 0;
        for (int i = 0; i < chars.Count; i++)
        {
            char c = chars[i];
            if (c == '\n')
            {
                Emit(lines, chars, styleOf, styles, lineStart, i, fontSize, spacingX);
                lineStart = i + 1; x = 0; wordEnd = -1;
                continue;
            }
            if (!ignore && !perChar && c >= '\u3000') { perChar = true; wordEnd = -1; }
            float w = Advance(chars, styleOf, styles, i, fontSize, spacingX);
            if (maxWidth > 0 && x + w > maxWidth + 0.01f && i > lineStart)
            {
                int next = wordEnd > lineStart ? wordEnd : i;
                Emit(lines, chars, styleOf, styles, lineStart, next, fontSize, spacingX);
                lineStart = next;
                while (lineStart < i && IsSpace(chars[lineStart])) lineStart++;
                if (lineStart == i && IsSpace(c)) { lineStart = i + 1; x = 0; wordEnd = -1; continue; }
                wordEnd = -1;
                x = 0;
                for (int k = lineStart; k < i; k++) x += Advance(chars, styleOf, styles, k, fontSize, spacingX);
            }
            if (marksWords && !perChar && IsSpace(c)) wordEnd = i + 1;
            x += w;
        }
        Emit(lines, chars, styleOf, styles, lineStart, chars.Count, fontSize, spacingX);
    }

    public static bool IsSpace(char c) => c is ' ' or '\u2009' or '\u200A' or '\u200B';

    static void Emit(List<TextLine> lines, List<char> chars, List<int> styleOf, List<TextStyle> styles, int start, int end, float fontSize, float spacingX)
    {
        while (end > start && IsSpace(chars[end - 1])) end--;
        float w = 0;
        for (int k = start; k < end; k++) w += Advance(chars, styleOf, styles, k, fontSize, spacingX);
        lines.Add(new TextLine(start, end - start, w));
    }
}
