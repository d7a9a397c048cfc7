/*
 * Drives the in-game console inside a headless host: log entries are fed in, keys and pointers are
 * set by hand, and frames are stepped so that the component reacts. Tests read the result either
 * from the console's fields or from the text commands in the host's draw list. Input, screen size
 * and the debug switch are static, so Dispose puts them back before the fixture goes. A change
 * becomes visible in the drawn text after a frame has been stepped, which is why steps stand
 * between an action and its check.
 */
using System.Numerics;
using Client;
using Engine;

namespace Client.Tests.DevTools;

public class ConsoleDebugerTests : IDisposable
{
    readonly ClientFixture f = new();
    /// <summary>
    /// Field initializers run in order, so this is the switch as it stands once the fixture has
    /// been built.
    /// </summary>
    readonly bool debug = GameVars.isDebug;

    public void Dispose()
    {
        GameVars.isDebug = debug;
        PointerInput.Reset();
        Screen.Reset();
        f.Dispose();
    }

    /// <summary>
    /// Returns a console that has lived through one frame. Logging before that frame would come
    /// before the console listens.
    /// </summary>
    ConsoleDebuger Console()
    {
        var c = new GameObject("console").AddComponent<ConsoleDebuger>();
        f.Host.Step(1f / 30, 1); // started: listening to the log
        return c;
    }

    /// <summary>
    /// The limit is inclusive: 2999 characters stay whole and unmarked, while 3000 give a single
    /// piece that still carries the suffix with number 1. A text of 6001 gives pieces of 3000, 3000
    /// and 1, numbered 1 to 3.
    /// </summary>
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
        // Splitting must not lose the origin: the pieces repeat the stack trace and the type of
        // the whole message.
        Assert.All(c._logInformations, e => Assert.Equal(("stack", "Warning"), (e.stackTrace, e.type)));
    }

    [Fact]
    public void The_list_keeps_the_last_100_the_counts_keep_counting_and_clear_turns_the_rate_green()
    {
        var c = Console();
        Assert.Equal(ConsoleDebuger.White, c._fpsColor);
        // Entries 0 to 100 are one more than the list holds, so "info 0" falls out and "info 1"
        // becomes the first.
        for (int i = 0; i < 101; i++) c.LogHandler("info " + i, "", LogLevel.Info);
        Assert.Equal(100, c._logInformations.Count);
        Assert.Equal("info 1", c._logInformations[0].message);
        // A lower bound, since the console also hears the game's own log and may have counted
        // other lines.
        Assert.True(c._infoLogCount >= 101);
        c.LogHandler("careful", "", LogLevel.Warning);
        Assert.Equal(ConsoleDebuger.Yellow, c._fpsColor);
        c.LogHandler("bad", "", LogLevel.Exception);
        Assert.Equal(ConsoleDebuger.Red, c._fpsColor);
        // An exception has no type of its own in the list; it is stored as an error.
        Assert.Equal("Error", c._logInformations[^1].type);
        c.ClearLogs();
        Assert.Empty(c._logInformations);
        // The index goes back to -1, which is no position in the list, because the entry it
        // pointed to is gone.
        Assert.Equal((0, 0, 0, -1), (c._infoLogCount, c._warningLogCount, c._errorLogCount, c._currentLogIndex));
        Assert.Equal(ConsoleDebuger.Green, c._fpsColor);
    }

    [Fact]
    public void An_error_anywhere_in_the_game_reaches_the_list_with_its_stack_trace_also_from_another_thread()
    {
        var c = Console();
        Log.Exception(new InvalidOperationException("broken on the main thread"));
        // Waiting for the task guarantees that the worker has logged before the next frame is
        // stepped and the list is read.
        Task.Run(() => Log.Error("broken on a worker")).Wait();
        f.Host.Step(1f / 30, 1);
        // Single also proves that the exception was not entered twice.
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
        // The test owns this list of keys, so it has to empty it or the following frames would see
        // F2 pressed again.
        PointerInput.keysPressed.Clear();
        Assert.True(c.AllowDebugging);
        for (int id = 1; id <= 4; id++) PointerInput.Set(id, new Vector2(10 * id, 10), true);
        f.Host.Step(1f / 30, 3); // held: one toggle
        Assert.False(c.AllowDebugging);
        PointerInput.pointers.Clear();
        // A frame without fingers ends the first press; the next four fingers then count as a new
        // one.
        f.Host.Step(1f / 30, 1);
        for (int id = 1; id <= 4; id++) PointerInput.Set(id, new Vector2(10 * id, 10), true);
        f.Host.Step(1f / 30, 1);
        Assert.True(c.AllowDebugging);
    }

    [Fact]
    public void Without_the_debug_switch_the_console_removes_itself_at_start()
    {
        // Has to be off before the component starts, since the check is made at start.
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
        // Press and release are given in separate frames so that the console sees both states and
        // takes them as a click.
        PointerInput.Set(0, new Vector2(50, 60), false);
        f.Host.Step(1f / 30, 2);
        Assert.True(c._expansion);
        var texts = Texts();
        Assert.Contains("hello console", texts);
        Assert.Contains("Environment", texts);
        // The tab caption carries the count of info entries, here the one line logged above.
        Assert.Contains("Info [1]", texts);
    }

    /// <summary>
    /// Presses in one frame, releases in the next and steps one more, so the form that the click
    /// opened or changed has been drawn when it returns.
    /// </summary>
    void Click(float x, float y)
    {
        PointerInput.Set(0, new Vector2(x, y), true);
        f.Host.Step(1f / 30, 1);
        PointerInput.Set(0, new Vector2(x, y), false);
        f.Host.Step(1f / 30, 2);
    }

    /// <summary>The centre of tab button <paramref name="i"/> (0 the rate button) of the full form at the window's origin.</summary>
    static Vector2 Tab(int i) => new(4 + (1280 - 8) / 7f * i + 80, 47);

    /// <summary>
    /// Fixes the screen at 1280 by 720, because the tab positions are computed from a width of
    /// 1280, then opens the full form through its rate button.
    /// </summary>
    ConsoleDebuger Expanded()
    {
        PointerInput.screenWidth = 1280;
        PointerInput.screenHeight = 720;
        var c = Console();
        c.AllowDebugging = true;
        f.Host.Step(1f / 30, 1);
        Click(50, 60);
        Assert.True(c._expansion);
        return c;
    }

    [Fact]
    public void The_information_tabs_show_every_line_and_their_buttons_act()
    {
        var c = Expanded();
        // Tab 3 lies at x = 4 + 1272 / 7 * 3 + 80, about 629, and y = 47.
        Click(Tab(3).X, Tab(3).Y);
        Assert.Equal(ConsoleDebuger.DebugType.System, c._debugType);
        var texts = Texts();
        string[] system = ["操作系统：", "系统内存：", "处理器：", "处理器数量：", "显卡：", "显卡类型：", "显存：", "显卡标识：", "显卡供应商：",
            "显卡供应商标识码：", "设备模式：", "设备名称：", "设备类型：", "设备标识："];
        // Single asks for exactly one line per label. The colon at the end of the label matters:
        // without it "显卡" would also match the lines for type, memory and vendor.
        foreach (var label in system) Assert.Single(texts, t => t.StartsWith(label));

        // Set before the tab is opened, so the drawn line must come from the current value.
        Screen.dpi = 120;
        Click(Tab(4).X, Tab(4).Y);
        texts = Texts();
        Assert.Contains("DPI：120", texts);
        Assert.Contains("分辨率：1280 x 720 @ 60Hz", texts);
        Assert.False(Screen.fullScreen);
        // The sum puts the click at y = 216.
        Click(100, 78 + 3 * 26 + 10 + 50);   // "全屏"
        Assert.True(Screen.fullScreen);
        Assert.Equal((1280, 720), (Screen.requestedWidth, Screen.requestedHeight));

        // Picks the last level, for which the tab adds the mark for the highest one to the name.
        QualitySettings.SetQualityLevel(QualitySettings.Count - 1);
        Click(Tab(5).X, Tab(5).Y);
        Assert.Contains("图形质量：High [最高]", Texts());

        Click(Tab(6).X, Tab(6).Y);
        texts = Texts();
        Assert.Contains("项目名称：" + Application.productName, texts);
        Assert.Contains("项目ID：" + Application.identifier, texts);
        Assert.Contains("公司名称：" + Application.companyName, texts);
    }

    [Fact]
    public void The_log_list_scrolls_with_the_wheel_and_the_window_drags_by_its_top()
    {
        var c = Expanded();
        // Sixty lines are more than the list area shows, so the last one stays undrawn until the
        // list is scrolled.
        for (int i = 0; i < 60; i++) c.LogHandler("line " + i, "", LogLevel.Info);
        f.Host.Step(1f / 30, 1);
        Assert.Contains("line 0", Texts());
        Assert.DoesNotContain("line 59", Texts());
        // the wheel over the list: later entries come into view
        PointerInput.Set(0, new Vector2(600, 400), false);
        PointerInput.scrollDelta = -10;
        f.Host.Step(1f / 30, 1);
        // The delta stays until it is changed, so it is cleared to keep the next frame from
        // scrolling further.
        PointerInput.scrollDelta = 0;
        f.Host.Step(1f / 30, 1);
        Assert.True(c._scrollLogView.Y > 0);
        Assert.DoesNotContain("line 0", Texts());
        Assert.Contains(Texts(), t => t.StartsWith("line 3"));

        // a drag on the top 40 pixels moves the window
        PointerInput.Set(0, new Vector2(600, 10), true);
        f.Host.Step(1f / 30, 1);
        PointerInput.Set(0, new Vector2(650, 90), true);
        f.Host.Step(1f / 30, 1);
        PointerInput.Set(0, new Vector2(650, 90), false);
        f.Host.Step(1f / 30, 1);
        // The window starts at the origin and moves by the pointer's path: 650 - 600 = 50 and 90 -
        // 10 = 80.
        Assert.Equal(new Vector2(50, 80), new Vector2(c._windowRect.X, c._windowRect.Y));
    }

    /// <summary>
    /// Collects the text commands of the host's draw list, in drawing order. Entries scrolled out
    /// of view are missing from it, which the scroll test relies on.
    /// </summary>
    List<string> Texts()
    {
        var list = f.Host.DrawList;
        var r = new List<string>();
        foreach (ref readonly var c in list.Commands) if (c.Kind == DrawKind.Text) r.Add(list.GetText(c).ToString());
        return r;
    }
}
