namespace Scripting.Tests;

/// <summary>Faults that used to kill the process, each run in a child process so a regression fails here.</summary>
public class HostCrashTests
{
    [Fact]
    public void ATaskThatStartsItselfEndsInLuasStackLimit()
    {
        var (code, output) = ChildProcessEntry.Run("recursive-task");
        Assert.True(code == 0, output);
        Assert.Contains("pcall True", output);
        Assert.Single(output.Split('\n'), l => l.StartsWith("error: C stack overflow"));
    }

    [Fact]
    public void ANewTableOnAClosedStateIsRefused()
    {
        var (code, output) = ChildProcessEntry.Run("table-after-close");
        Assert.True(code == 0, output);
        Assert.Equal("refused", output.Trim());
    }

    [Fact]
    public void AnExceptionWhoseMessageThrowsBecomesALuaError()
    {
        var (code, output) = ChildProcessEntry.Run("throwing-message");
        Assert.True(code == 0, output);
        var lines = output.Trim().Split('\n');
        Assert.Equal(4, lines.Length);
        foreach (var line in lines)
        {
            Assert.Contains("-> False", line);
            Assert.Contains("UnreadableException: (the exception's message could not be read)", line);
        }
    }

    [SkippableFact]
    public void CSharpFunctionsStillPushTheirResultsWhenTheScriptsHoldAllTheirMemory()
    {
        Skip.IfNot(LuaState.LimitsEnforced, "the limits need the x86-64 shim");
        // a refused allocation inside a C# function would unwind through its managed frames
        var (code, output) = ChildProcessEntry.Run("native-at-memory-limit");
        Assert.True(code == 0, output);
        Assert.Contains("pushed 1048576 1048576 1048578", output);
        Assert.Contains("setter: [string \"chunk\"]:12: Counter has no writable member 'nope'", output);
    }

    [SkippableFact]
    public void TheTimeBudgetStopsAScriptThatHoldsAllItsMemory()
    {
        Skip.IfNot(LuaState.LimitsEnforced, "the limits need the x86-64 shim");
        // the hook pushes its report from C#: refused there, the memory error would unwind through the hook's frames
        var (code, output) = ChildProcessEntry.Run("hook-at-memory-limit");
        Assert.True(code == 0, output);
        Assert.Contains("stopped: [string \"chunk\"]:11: spin ran longer than 0.3 s and was stopped", output);
        Assert.Contains("after: 3", output);
    }
}
