namespace Scripting.Tests;

/// <summary>LPeg 1.0.2's own test suite, unchanged, through our host: it stops at its first failed check and prints "OK" at the end.</summary>
public class LpegSuiteTests : LibraryFixture
{
    [Fact]
    public void ReleaseTestSuitePrintsOk()
    {
        string file = Path.Combine(AppContext.BaseDirectory, "Suites", "lpeg-1.0.2", "test.lua");
        var code = File.ReadAllBytes(file);
        // the first line is "#!/usr/bin/env lua", which the stand-alone interpreter skips; keep the line count
        int nl = Array.IndexOf(code, (byte)'\n');
        string text = "\n" + System.Text.Encoding.UTF8.GetString(code, nl + 1, code.Length - nl - 1);
        Lua.DoString(text, "@test.lua");
        Assert.Equal("OK", Logged[^1]);
        Assert.Contains("General tests for LPeg library", Logged);
    }
}
