using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Scripting.Core;

/// <summary>
/// Script errors on their way to the log: an error is logged once, then while the same text keeps coming it is only
/// counted, and a line "… repeated N times" follows at most every <see cref="RepeatInterval"/> seconds (and when a
/// different error comes). A script error that fails every frame so costs a line every few seconds, not every frame.
/// </summary>
public sealed class ScriptErrorLog
{
    public const double RepeatInterval = 5;

    /// <summary>The longest error text a C# caller receives.</summary>
    public const int MaxText = 8192;

    const string Traceback = "\nstack traceback:";

    /// <summary>
    /// An error text of a sound length: an error that crossed C# several times carries a traceback per crossing, the
    /// innermost first; that one is kept and the outer ones are left out, and what is still too long is cut.
    /// </summary>
    public static string Trim(string text)
    {
        if (text.Length <= MaxText) return text;
        int first = text.IndexOf(Traceback, StringComparison.Ordinal);
        if (first >= 0)
        {
            var outer = Outer.Matches(text, first + Traceback.Length);
            if (outer.Count > 0)
            {
                int n = outer.Sum(m => m.Groups[1].Success ? int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : 1);
                text = text[..outer[0].Index] + "\n(" + n + " outer traceback" + (n == 1 ? "" : "s") + " left out)";
            }
        }
        if (text.Length <= MaxText) return text;
        return text[..MaxText] + "… (" + (text.Length - MaxText) + " more characters left out)";
    }

    // a later traceback, or the count of those an inner crossing already left out
    static readonly Regex Outer = new(@"\n(?:stack traceback:|\((\d+) outer tracebacks? left out\))", RegexOptions.CultureInvariant);

    readonly Action<string> sink;
    string? last;
    int repeats;
    double lastLine;

    public ScriptErrorLog(Action<string> sink) { this.sink = sink; }

    /// <summary>Seconds on a steady clock; the client gives its real time since start.</summary>
    public Func<double> Clock { get; set; } = () => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;

    public void Report(string text)
    {
        text = Trim(text);
        double now = Clock();
        if (text != last)
        {
            Flush(now);
            last = text;
            lastLine = now;
            sink(text);
            return;
        }
        repeats++;
        if (now - lastLine >= RepeatInterval) Flush(now);
    }

    void Flush(double now)
    {
        if (repeats > 0 && last != null)
        {
            int end = last.IndexOf('\n');
            sink((end < 0 ? last : last[..end]) + " … repeated " + repeats + " times");
        }
        repeats = 0;
        lastLine = now;
    }
}
