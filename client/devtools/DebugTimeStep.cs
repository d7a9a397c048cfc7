/*
 * Keeps an in-memory timeline of named steps for measuring how long stretches of code take. Both
 * add methods build an entry through Record, which measures it against the last entry of the
 * shared list, and then append it. A report over the whole list can be fetched as text or written
 * to the log.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Client;

public class DebugTimeStepData
{
    public int step;
    public int frame;
    /// <summary>
    /// Frames since the previous step, as useTime is the seconds since it; both stay 0 on the first
    /// step.
    /// </summary>
    public int useFrame;
    public float time;
    public float useTime;
    public string stepName = "";
    public string? stack;
}

/// <summary>Named start-up steps with the real time and frames between them.</summary>
public static class DebugTimeStep
{
    public static List<DebugTimeStepData> debugList = new();

    public static void ClearAll() => debugList.Clear();

    public static void AddStep(string? stepName)
    {
        var d = Record(stepName);
        debugList.Add(d);
        Engine.Log.Info(FormatLine("DebugTimeStep: ", d));
    }

    /// <summary>
    /// Keeps the call stack in the entry and logs nothing; the report leaves the stack out too.
    /// </summary>
    public static void AddStepWithStack(string? stepName)
    {
        var d = Record(stepName);
        var sb = new StringBuilder();
        foreach (var f in new StackTrace(1, true).GetFrames())
            sb.Append(string.Format("{0}::{1} [{2}]", Path.GetFileName(f.GetFileName() ?? ""), f.GetMethod()?.Name, f.GetFileLineNumber())).Append('\n');
        d.stack = sb.ToString();
        debugList.Add(d);
    }

    /// <summary>Writes the report at the level the log type names; nothing with fewer than two steps.</summary>
    public static void DebugToString(Engine.LogLevel logType)
    {
        if (debugList.Count < 2) return;
        var text = GetDebugToString();
        switch (logType)
        {
            case Engine.LogLevel.Error: Engine.Log.Error(text); break;
            case Engine.LogLevel.Warning: Engine.Log.Warning(text); break;
            case Engine.LogLevel.Info: Engine.Log.Info(text); break;
            default: break; // assert and exception types write nothing
        }
    }

    public static string GetDebugToString()
    {
        var sb = new StringBuilder();
        if (debugList.Count == 0) return "";
        var first = debugList[0]; var last = debugList[^1];
        // Total and end time are in seconds, the step lines in milliseconds.
        sb.Append("DebugTimeStep totleTime: ").Append((last.time - first.time).ToString(CultureInfo.InvariantCulture)).Append('\n');
        foreach (var d in debugList) sb.Append(FormatLine("step: ", d)).Append('\n');
        sb.Append("End step : ").Append(last.time.ToString(CultureInfo.InvariantCulture)).Append('\n');
        return sb.ToString();
    }

    /// <summary>
    /// Must run before the entry is added: the list's count becomes its index and the last element
    /// is its predecessor. Steps at 1.5 s and 1.75 s give the second useTime 0.25, printed as
    /// 250.00ms.
    /// </summary>
    static DebugTimeStepData Record(string? stepName)
    {
        var d = new DebugTimeStepData { step = debugList.Count };
        d.stepName = string.IsNullOrEmpty(stepName) ? d.step.ToString(CultureInfo.InvariantCulture) : stepName;
        d.time = Engine.Time.RealtimeSinceStartup;
        d.frame = Engine.Time.FrameCount;
        if (d.step > 0)
        {
            var prev = debugList[^1];
            d.useTime = d.time - prev.time;
            d.useFrame = d.frame - prev.frame;
        }
        return d;
    }

    static string FormatLine(string head, DebugTimeStepData d) =>
        head + d.stepName + " \t useTime: \t" + (d.useTime * 1000f).ToString("F2", CultureInfo.InvariantCulture) + "ms \t useFrame: \t" + d.useFrame.ToString(CultureInfo.InvariantCulture);
}
