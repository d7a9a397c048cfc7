using System.Diagnostics;

namespace Scripting.Core;

/// <summary>
/// Script errors on their way to the log: an error is logged once, then while the same text keeps coming it is only
/// counted, and a line "… repeated N times" follows at most every <see cref="RepeatInterval"/> seconds (and when a
/// different error comes). A script error that fails every frame so costs a line every few seconds, not every frame.
/// </summary>
public sealed class ScriptErrorLog
{
    public const double RepeatInterval = 5;

    readonly Action<string> sink;
    string? last;
    int repeats;
    double lastLine;

    public ScriptErrorLog(Action<string> sink) { this.sink = sink; }

    /// <summary>Seconds on a steady clock; the client gives its real time since start.</summary>
    public Func<double> Clock { get; set; } = () => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;

    public void Report(string text)
    {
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
