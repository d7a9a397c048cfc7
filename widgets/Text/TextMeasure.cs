namespace Widgets;

/// <summary>Glyph metrics of the font the backend draws with.</summary>
public interface ITextMeasurer
{
    /// <summary>Called once per laid-out text before its characters are measured.</summary>
    void Prepare(ReadOnlySpan<char> text) { }
    /// <summary>The horizontal advance of one character at a font size in pixels.</summary>
    float Advance(char c, float fontSize);
}

/// <summary>The backend's metrics of the default font (<see cref="Engine.TextMetrics"/>).</summary>
public sealed class EngineTextMeasurer(Engine.ITextMetrics metrics) : ITextMeasurer
{
    public Engine.ITextMetrics metrics { get; } = metrics;
    public void Prepare(ReadOnlySpan<char> text) => metrics.Prepare(text);
    public float Advance(char c, float fontSize) => metrics.Advance(c, fontSize);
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
    static readonly HeadlessTextMeasurer headless = new();
    static EngineTextMeasurer? engine;

    /// <summary>Set to force one measurer; null (the default) follows the backend, else the headless metrics.</summary>
    public static ITextMeasurer? overrideMeasurer;

    public static ITextMeasurer current
    {
        get
        {
            if (overrideMeasurer != null) return overrideMeasurer;
            var m = Engine.TextMetrics.current;
            if (m == null) return headless;
            if (engine == null || !ReferenceEquals(engine.metrics, m)) engine = new EngineTextMeasurer(m);
            return engine;
        }
    }

    /// <summary>CJK ideographs, kana, hangul, CJK punctuation and full-width forms.</summary>
    public static bool IsWide(char c) =>
        (c >= 0x1100 && c <= 0x115F) || (c >= 0x2E80 && c <= 0xA4CF) || (c >= 0xAC00 && c <= 0xD7A3) ||
        (c >= 0xF900 && c <= 0xFAFF) || (c >= 0xFE30 && c <= 0xFE4F) || (c >= 0xFF00 && c <= 0xFF60) || (c >= 0xFFE0 && c <= 0xFFE6);
}
