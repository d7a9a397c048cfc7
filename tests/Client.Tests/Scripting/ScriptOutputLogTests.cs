using Engine;

namespace Client.Tests;

/// <summary>Script output reaches "log.txt" within the file's bounds from the settings.</summary>
public class ScriptOutputLogTests
{
    [Fact]
    public void A_256_MB_print_leaves_log_txt_under_its_cap_with_the_line_cut_and_a_note_of_its_length()
    {
        using var dir = new Resources.TempDir();
        var path = dir["log.txt"];
        var limits = LogSettings.Current;
        const int Length = 256 << 20;
        bool console = Log.ToConsole;
        Log.ToConsole = false; // the test host's captured output is not the file under test
        try
        {
            using (new LogFileSink(path))
            using (var lua = new LuaMainState())
            {
                // the string is made in the script, not here
                lua.DoString($"print(string.rep('x', {Length}))", "print");
                lua.DoString("print('after the long line')", "print");
            }
        }
        finally { Log.ToConsole = console; }
        Assert.InRange(new FileInfo(path).Length, 1, limits.maxFileBytes - 1);
        var lines = File.ReadAllLines(path);
        Assert.Contains(lines, l => l.EndsWith(new string('x', 64) + string.Format(LogFileSink.CutNote, Length)) && l.Length < limits.maxLineChars + 100);
        Assert.EndsWith("after the long line", lines[^1]);
    }
}
