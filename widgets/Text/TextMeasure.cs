namespace Widgets;

/// <summary>Glyph metrics of the font the backend draws with.</summary>
public interface ITextMeasurer
{
    /// <summary>The horizontal advance of one character at a font size in pixels.</summary>
    float Advance(char c, float fontSize);
}

/// <summary>
/// Deterministic metrics for headless runs: wide (CJK, full-width) characters are one em, every other
/// character half an em. The windowed backend installs the default font's real metrics.
/// </summary>
public sealed class HeadlessTextMeasurer : ITextMeasurer
{
    public float Advance(char c, float fontSize) => TextMeasure.IsWide(c) ? fontSize : fontSize * 0.5f;
}

public static class TextMeasure
{
    public static ITextMeasurer current = new HeadlessTextMeasurer();

    /// <summary>CJK ideographs, kana, hangul, CJK punctuation and full-width forms.</summary>
    public static bool IsWide(char c) =>
        (c >= 0x1100 && c <= 0x115F) || (c >= 0x2E80 && c <= 0xA4CF) || (c >= 0xAC00 && c <= 0xD7A3) ||
        (c >= 0xF900 && c <= 0xFAFF) || (c >= 0xFE30 && c <= 0xFE4F) || (c >= 0xFF00 && c <= 0xFF60) || (c >= 0xFFE0 && c <= 0xFFE6);
}
