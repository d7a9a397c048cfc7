using System.Numerics;
using Client;
using Engine;

namespace Client.Tests.DevTools;

public class ConsoleDebugerTests : IDisposable
{
    readonly ClientFixture f = new();
    readonly bool debug = GameVars.isDebug;

    public void Dispose()
    {
        GameVars.isDebug = debug;
        PointerInput.Reset();
        f.Dispose();
    }

    ConsoleDebuger Console()
    {
        var c = new GameObject("console").AddComponent<ConsoleDebuger>();
        f.Host.Step(1f / 30, 1); // started: listening to the log
        return c;
    }

    [Theory]
    [InlineData(2999, new[] { 2999 })]
    [InlineData(3000, new[] { 3000 })]
    [InlineData(6001, new[] { 3000, 3000, 1 })]
    public void Messages_of_3000_characters_or_more_are_split_in_numbered_pieces(int length, int[] pieces)
    {
        var c = Console();
        c.LogHandler(new string('x', length), "stack", LogLevel.Warning);
        var got = c._logInformations.Select(e => e.message).ToList();
        if (length < 3000) { Assert.Equal(new string('x', length), Assert.Single(got)); return; }
        Assert.Equal(pieces.Select((n, i) => new string('x', n) + "!!过长,拆分内容:" + (i + 1)), got);
        Assert.All(c._logInformations, e => Assert.Equal(("stack", "Warning"), (e.stackTrace, e.type)));
    }

    [Fact]
    public void The_list_keeps_the_last_100_the_counts_keep_counting_and_clear_turns_the_rate_green()
    {
        var c = Console();
        Assert.Equal(ConsoleDebuger.White, c._fpsColor);
        for (int i = 0; i < 101; i++) c.LogHandler("info " + i, "", LogLevel.Info);
        Assert.Equal(100, c._logInformations.Count);
        Assert.Equal("info 1", c._logInformations[0].message);
        Assert.True(c._infoLogCount >= 101);
        c.LogHandler("careful", "", LogLevel.Warning);
        Assert.Equal(ConsoleDebuger.Yellow, c._fpsColor);
        c.LogHandler("bad", "", LogLevel.Exception);
        Assert.Equal(ConsoleDebuger.Red, c._fpsColor);
        Assert.Equal("Error", c._logInformations[^1].type);
        c.ClearLogs();
        Assert.Empty(c._logInformations);
        Assert.Equal((0, 0, 0, -1), (c._infoLogCount, c._warningLogCount, c._errorLogCount, c._currentLogIndex));
        Assert.Equal(ConsoleDebuger.Green, c._fpsColor);
    }

    [Fact]
    public void An_error_anywhere_in_the_game_reaches_the_list_with_its_stack_trace_also_from_another_thread()
    {
        var c = Console();
        Log.Exception(new InvalidOperationException("broken on the main thread"));
        Task.Run(() => Log.Error("broken on a worker")).Wait();
        f.Host.Step(1f / 30, 1);
        var e = Assert.Single(c._logInformations, l => l.message.Contains("broken on the main thread"));
        Assert.Equal("Error", e.type);
        Assert.Contains(c._logInformations, l => l.message == "broken on a worker");
    }

    [Fact]
    public void F2_and_four_fingers_toggle_the_console_once_per_press()
    {
        var c = Console();
        PointerInput.keysPressed.Add(ConsoleDebuger.KeyF2);
        f.Host.Step(1f / 30, 1);
        PointerInput.keysPressed.Clear();
        Assert.True(c.AllowDebugging);
        for (int id = 1; id <= 4; id++) PointerInput.Set(id, new Vector2(10 * id, 10), true);
        f.Host.Step(1f / 30, 3); // held: one toggle
        Assert.False(c.AllowDebugging);
        PointerInput.pointers.Clear();
        f.Host.Step(1f / 30, 1);
        for (int id = 1; id <= 4; id++) PointerInput.Set(id, new Vector2(10 * id, 10), true);
        f.Host.Step(1f / 30, 1);
        Assert.True(c.AllowDebugging);
    }

    [Fact]
    public void Without_the_debug_switch_the_console_removes_itself_at_start()
    {
        GameVars.isDebug = false;
        var go = new GameObject("console");
        go.AddComponent<ConsoleDebuger>();
        f.Host.Step(1f / 30, 2);
        Assert.Null(go.GetComponent<ConsoleDebuger>());
    }

    [Fact]
    public void A_shown_console_draws_its_rate_button_and_the_full_form_lists_the_entries()
    {
        var c = Console();
        c.LogHandler("hello console", "", LogLevel.Info);
        c.AllowDebugging = true;
        f.Host.Step(1f / 30, 1);
        Assert.Contains(Texts(), t => t.StartsWith("FPS:"));
        // a click on the rate button opens the full form
        PointerInput.Set(0, new Vector2(50, 60), true);
        f.Host.Step(1f / 30, 1);
        PointerInput.Set(0, new Vector2(50, 60), false);
        f.Host.Step(1f / 30, 2);
        Assert.True(c._expansion);
        var texts = Texts();
        Assert.Contains("hello console", texts);
        Assert.Contains("Environment", texts);
        Assert.Contains("Info [1]", texts);
    }

    List<string> Texts()
    {
        var list = f.Host.DrawList;
        var r = new List<string>();
        foreach (ref readonly var c in list.Commands) if (c.Kind == DrawKind.Text) r.Add(list.GetText(c).ToString());
        return r;
    }
}
