using Engine;

namespace Widgets;

/// <summary>The style of a stretch of label text after mark-up.</summary>
public record struct TextStyle(Color32 color, bool hasColor, bool bold, bool italic, bool underline, bool strike,
    bool ignoreColor, bool sup, bool sub, string? url);

/// <summary>
/// Label mark-up: <c>[rrggbb]</c> and <c>[rrggbbaa]</c> push a colour and <c>[-]</c> pops it; <c>[b] [i] [u] [s] [c]
/// [sup] [sub]</c> and their closing forms switch bold, italic, underline, strike, ignore-colour, superscript and
/// subscript; <c>[url=…]</c> … <c>[/url]</c> marks a link; <c>[[]</c> is a literal bracket. Anything else in brackets is plain text; a tag
/// that is never closed lasts to the end of the text.
/// </summary>
public static class TextMarkup
{
    /// <summary>The visible characters of <paramref name="text"/> and the style index of each.</summary>
    public static void Parse(string text, bool encoding, List<char> chars, List<int> styleOf, List<TextStyle> styles)
    {
        chars.Clear(); styleOf.Clear(); styles.Clear();
        var style = new TextStyle();
        styles.Add(style);
        var colors = new List<Color32>();
        for (int i = 0; i < text.Length; i++)
        {
            char ch = text[i];
            if (encoding && ch == '[' && i + 2 < text.Length && text[i + 1] == '[' && text[i + 2] == ']')
            {
                // "[[]" prints one literal bracket
                chars.Add('[');
                styleOf.Add(styles.Count - 1);
                i += 2;
                continue;
            }
            if (encoding && ch == '[' && TryTag(text, i, ref style, colors, out int end))
            {
                if (styles[^1] != style) styles.Add(style);
                i = end;
                continue;
            }
            chars.Add(ch);
            styleOf.Add(styles.Count - 1);
        }
    }

    /// <summary>Makes every bracket of <paramref name="text"/> print as itself ("[" becomes "[[]").</summary>
    public static string EscapeSymbols(string text) => string.IsNullOrEmpty(text) ? text ?? "" : text.Replace("[", "[[]");

    /// <summary>Text without its mark-up (line breaks kept).</summary>
    public static string Strip(string text)
    {
        var chars = new List<char>();
        Parse(text, true, chars, new List<int>(), new List<TextStyle>());
        return new string(chars.ToArray());
    }

    static bool TryTag(string text, int start, ref TextStyle style, List<Color32> colors, out int end)
    {
        end = text.IndexOf(']', start + 1);
        if (end < 0) return false;
        var tag = text.AsSpan(start + 1, end - start - 1);
        switch (tag)
        {
            case "-":
                if (colors.Count > 0) colors.RemoveAt(colors.Count - 1);
                style = style with { hasColor = colors.Count > 0, color = colors.Count > 0 ? colors[^1] : default };
                return true;
            case "b": style = style with { bold = true }; return true;
            case "/b": style = style with { bold = false }; return true;
            case "i": style = style with { italic = true }; return true;
            case "/i": style = style with { italic = false }; return true;
            case "u": style = style with { underline = true }; return true;
            case "/u": style = style with { underline = false }; return true;
            case "s": style = style with { strike = true }; return true;
            case "/s": style = style with { strike = false }; return true;
            case "c": style = style with { ignoreColor = true }; return true;
            case "/c": style = style with { ignoreColor = false }; return true;
            case "sup": style = style with { sup = true }; return true;
            case "/sup": style = style with { sup = false }; return true;
            case "sub": style = style with { sub = true }; return true;
            case "/sub": style = style with { sub = false }; return true;
            case "/url": style = style with { url = null }; return true;
        }
        if (tag.StartsWith("url=") && tag.Length > 4)
        {
            style = style with { url = tag[4..].ToString() };
            return true;
        }
        if ((tag.Length == 6 || tag.Length == 8) && TryHex(tag, out var c))
        {
            colors.Add(c);
            style = style with { hasColor = true, color = c };
            return true;
        }
        return false;
    }

    static bool TryHex(ReadOnlySpan<char> s, out Color32 c)
    {
        c = default;
        Span<byte> b = stackalloc byte[4] { 0, 0, 0, 255 };
        for (int k = 0; k < s.Length / 2; k++)
        {
            int hi = Hex(s[k * 2]), lo = Hex(s[k * 2 + 1]);
            if (hi < 0 || lo < 0) return false;
            b[k] = (byte)(hi * 16 + lo);
        }
        c = new Color32(b[0], b[1], b[2], b[3]);
        return true;
    }

    static int Hex(char ch) => ch switch
    {
        >= '0' and <= '9' => ch - '0',
        >= 'a' and <= 'f' => ch - 'a' + 10,
        >= 'A' and <= 'F' => ch - 'A' + 10,
        _ => -1,
    };
}
