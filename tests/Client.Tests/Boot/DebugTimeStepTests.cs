/*
 * Checks the text DebugTimeStep writes for each step and in its report, and that GameDebug writes
 * nothing while off. The tests move time with f.Host.Step, so the times and frame counts can be
 * compared exactly.
 */
using Client;
using Engine;

namespace Client.Tests;

public class DebugTimeStepTests
{
    [Fact]
    public void Lines_and_report_have_their_formats()
    {
        using var f = new ClientFixture();
        // The steps are kept in static state, and the indexes and totals below count from an empty
        // list.
        DebugTimeStep.ClearAll();
        DebugTimeStep.AddStep("a");
        f.Host.Step(0.25f, 2);
        DebugTimeStep.AddStepWithStack("b");
        f.Host.Step(0.125f);
        DebugTimeStep.AddStep("");
        var lines = f.Steps();
        Assert.Equal("DebugTimeStep: a \t useTime: \t0.00ms \t useFrame: \t0", lines[0]);
        // Time and frames count from the step before, b, even though b wrote no line: one frame of
        // 0.125 s gives 125 ms.
        Assert.Equal("DebugTimeStep: 2 \t useTime: \t125.00ms \t useFrame: \t1", lines[1]);
        Assert.Equal(2, lines.Count); // the stack step writes no line
        Assert.Contains("::", DebugTimeStep.debugList[1].stack);

        var report = DebugTimeStep.GetDebugToString().Split('\n');
        // The total runs from the first step to the last, in seconds: 2 × 0.25 + 0.125 = 0.625.
        Assert.Equal("DebugTimeStep totleTime: 0.625", report[0]);
        Assert.Equal("step: b \t useTime: \t500.00ms \t useFrame: \t2", report[2]);
        Assert.StartsWith("End step : ", report[4]);
    }

    [Fact]
    public void Report_needs_two_steps_and_a_writing_level()
    {
        using var f = new ClientFixture();
        DebugTimeStep.ClearAll();
        DebugTimeStep.AddStep("only");
        int before = f.Lines.Count;
        DebugTimeStep.DebugToString(LogLevel.Error);
        Assert.Equal(before, f.Lines.Count);
        DebugTimeStep.AddStep("two");
        // Counted again because AddStep has just written a line of its own.
        before = f.Lines.Count;
        // With two steps the level decides: Exception writes nothing, while Warning adds the whole
        // report as one entry.
        DebugTimeStep.DebugToString(LogLevel.Exception);
        Assert.Equal(before, f.Lines.Count);
        DebugTimeStep.DebugToString(LogLevel.Warning);
        Assert.Equal(before + 1, f.Lines.Count);
    }

    [Fact]
    public void GameDebug_is_silent_while_off()
    {
        using var f = new ClientFixture();
        int before = f.Lines.Count;
        GameDebug.Log("x"); GameDebug.LogWarning("x"); GameDebug.LogError("x"); GameDebug.LogException(new Exception("x"));
        Assert.Equal(before, f.Lines.Count);
    }
}
