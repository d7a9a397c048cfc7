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

    /// <summary>A character of the wide scripts (CJK and the full-width forms) that a line may break before and after.</summary>
    public static bool IsWide(char c) => c >= '\u2E80' && !char.IsSurrogate(c) || char.IsHighSurrogate(c);

    // closing marks never start a line, opening marks never end one
    static bool NoLineStart(char c) => c is '，' or '。' or '、' or '！' or '？' or '；' or '：' or '）' or '」' or '』' or '》' or '〉' or '】' or '〕'
        or '…' or '～' or '．' or '］' or '｝' or '·' or ',' or '.' or '!' or '?' or ';' or ':' or ')' or ']' or '}' or '%';
    static bool NoLineEnd(char c) => c is '（' or '「' or '『' or '《' or '〈' or '【' or '〔' or '［' or '｛' or '(' or '[' or '{';

    /// <summary>
    /// Breaks the characters into lines no wider than <paramref name="maxWidth"/> (0: no limit) the way readers expect
    /// whatever the word switches: Latin words break at spaces, wide (CJK) characters anywhere, also inside mixed text
    /// (no closing mark starts a line, no opening mark ends one). A word longer than a whole line breaks at the
    /// character that overflows; spaces at a break are dropped.
    /// </summary>
    public static void WrapWords(List<char> chars, List<int> styleOf, List<TextStyle> styles, float fontSize, float spacingX,
        float maxWidth, List<TextLine> lines)
    {
        lines.Clear();
        int lineStart = 0, breakAt = -1;
        float x = 0;
        for (int i = 0; i < chars.Count; i++)
        {
            char c = chars[i];
            if (c == '\n')
            {
                Emit(lines, chars, styleOf, styles, lineStart, i, fontSize, spacingX);
                lineStart = i + 1; x = 0; breakAt = -1;
                continue;
            }
            float w = Advance(chars, styleOf, styles, i, fontSize, spacingX);
            if (IsSpace(c))
            {
                x += w;   // spaces hang past the edge: a break after them drops them
                continue;
            }
            if (i > lineStart)
            {
                char prev = chars[i - 1];
                if (IsSpace(prev) || (IsWide(c) || IsWide(prev)) && !NoLineStart(c) && !NoLineEnd(prev) && !char.IsLowSurrogate(c)) breakAt = i;
            }
            while (maxWidth > 0 && x + w > maxWidth + 0.01f && i > lineStart)
            {
                int next = breakAt > lineStart ? breakAt : i;
                if (next == i && char.IsLowSurrogate(c))
                {
                    if (i - 1 <= lineStart) break;   // a pair wider than the line stays whole
                    next = i - 1;
                }
                Emit(lines, chars, styleOf, styles, lineStart, next, fontSize, spacingX);
                lineStart = next;
                breakAt = -1;
                x = 0;
                for (int k = lineStart; k < i; k++) x += Advance(chars, styleOf, styles, k, fontSize, spacingX);
            }
            x += w;
        }
        Emit(lines, chars, styleOf, styles, lineStart, chars.Count, fontSize, spacingX);
    }

    static void Emit(List<TextLine> lines, List<char> chars, List<int> styleOf, List<TextStyle> styles, int start, int end, float fontSize, float spacingX)
    {
        while (end > start && IsSpace(chars[end - 1])) end--;
        float w = 0;
        for (int k = start; k < end; k++) w += Advance(chars, styleOf, styles, k, fontSize, spacingX);
        lines.Add(new TextLine(start, end - start, w));
    }
}
