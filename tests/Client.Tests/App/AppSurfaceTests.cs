/*
 * Checks the help text against the usage line, and the frame-rate line against the developer
 * switch. The second test swaps the process-wide LaunchOptions.Current, steps a ClientFixture and
 * reads the drawn texts back from the host's draw list.
 */
using App;
using Engine;

namespace Client.Tests.AppTests;

/// <summary>The executable's own surface: its help and its frame-rate line.</summary>
public class AppSurfaceTests
{
    [Fact]
    public void Help_gives_every_switch_of_the_usage_line_a_line_of_its_own()
    {
        var text = HelpText.Text;
        Assert.StartsWith(LaunchOptions.Usage, text);
        var lines = text.Split('\n');
        foreach (var s in new[] { "--headless", "--frames", "--screenshot", "--server", "--resources", "--editor", "--debug",
                     "--persistent", "--data", "--package", "--log-all", "--help" })
        {
            Assert.Contains(s, LaunchOptions.Usage);
            // Single fails on no match as well as on two, so a switch must open exactly one line,
            // indentation aside.
            var line = Assert.Single(lines, l => l.TrimStart().StartsWith(s, StringComparison.Ordinal));
            // More than ten characters must follow the switch: for --help, which has 6, the
            // trimmed line needs at least 17.
            Assert.True(line.Trim().Length > s.Length + 10, "no description for " + s);
        }
    }

    static List<string> DrawnTexts(ClientFixture f)
    {
        var list = f.Host.DrawList;
        var texts = new List<string>();
        foreach (var c in list.Commands) if (c.Kind == DrawKind.Text) texts.Add(new string(list.GetText(c)));
        return texts;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_frame_rate_line_draws_only_in_a_developer_run_and_then_right_of_the_console_box(bool debug)
    {
        // The options outlive the test, so the finally puts them back even when an assertion fails
        // or the non-debug case returns early.
        var before = LaunchOptions.Current;
        LaunchOptions.Current = new LaunchOptions { Debug = debug };
        try
        {
            using var f = new ClientFixture();
            var go = new GameObject("AppStatus");
            go.AddComponent<StatusLine>();
            f.Host.Step(1 / 30f, 2);
            var fps = DrawnTexts(f).Where(t => t.StartsWith("FPS ", StringComparison.Ordinal)).ToList();
            Assert.Equal(debug ? 1 : 0, fps.Count);
            if (!debug) return;
            var list = f.Host.DrawList;
            var cmd = list.Commands.ToArray().First(c => c.Kind == DrawKind.Text && new string(list.GetText(c)).StartsWith("FPS "));
            Assert.True(cmd.Rect.X >= ConsoleDebuger.FoldedWidth, $"line at {cmd.Rect.X}, console box {ConsoleDebuger.FoldedWidth} wide");
        }
        finally { LaunchOptions.Current = before; }
    }
}
