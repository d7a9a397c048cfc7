/*
 * Follows logged errors from LogManager into the window that shows them. The first error opens a
 * window and blocks interface events, later ones wait in a queue, and each close brings up the
 * next until the last close lifts the block. The first tests call the manager and the window's
 * handlers directly, while the larger one sends real pointer clicks through a UI camera and reads
 * the drawn texts. The block is a static UICamera flag, so Dispose resets it even when a test
 * fails halfway. A last theory checks how the canvas is fitted to the screen.
 */
using Client;
using Engine;
using Widgets;
using UIFactory = Client.UIFactory;

namespace Client.Tests.DevTools;

public class LogWindowTests : IDisposable
{
    readonly ClientFixture f = new();

    public void Dispose()
    {
        UICamera.ignoreAllEvents = false;
        f.Dispose();
    }

    /// <summary>
    /// Reuses the manager on the common object if there is one; a second manager would have its own
    /// queue and window.
    /// </summary>
    static LogManager Manager() => GameVars.getCommonObj().GetComponent<LogManager>() ?? GameVars.getCommonObj().AddComponent<LogManager>();

    [Fact]
    public void Errors_show_one_window_at_a_time_and_the_last_close_unblocks_the_interface()
    {
        var m = Manager();
        // Levels below error neither open a window nor enter the queue.
        m.LogHandler("only a warning", "", LogLevel.Warning);
        m.LogHandler("only info", "", LogLevel.Info);
        Assert.Null(m.window);
        Assert.Empty(m.queueInfos);
        m.LogHandler("first", "at A", LogLevel.Error);
        m.LogHandler("second", "at B", LogLevel.Exception);
        m.LogHandler("third", "at C", LogLevel.Error);
        Assert.Equal("Error\n\nfirst\n\nat A", m.window!.text);
        Assert.True(UICamera.ignoreAllEvents);
        // The first error is shown at once and is not counted here; only the second and third
        // wait.
        Assert.Equal(2, m.queueInfos.Count);
        m.window.OnClickClose();
        Assert.Equal("Exception\n\nsecond\n\nat B", m.window.text);
        m.window.OnClickClipboard();
        Assert.Equal("Exception\n\nsecond\n\nat B", Clipboard.GetText());
        m.window.OnClickClose();
        Assert.StartsWith("Error\n\nthird", m.window.text);
        // Kept in a local because the manager lets go of the window on the last close, and the
        // object's end is checked one frame later.
        var last = m.window;
        last.OnClickClose();
        f.Host.Step(1f / 30, 1);
        Assert.False(last.IsAlive);
        Assert.False(m.isHanding);
        Assert.False(UICamera.ignoreAllEvents);
    }

    [Fact]
    public void Clear_closes_the_window_and_drops_what_waits()
    {
        var m = Manager();
        m.LogHandler("first", "", LogLevel.Error);
        m.LogHandler("second", "", LogLevel.Error);
        // Drops the waiting second error as well, where a plain close would have shown it next.
        // The manager has to be ready again afterwards, which the error logged below proves.
        m.window!.OnClickClear();
        Assert.Empty(m.queueInfos);
        Assert.False(m.isHanding);
        Assert.False(UICamera.ignoreAllEvents);
        m.LogHandler("after", "", LogLevel.Error);
        Assert.StartsWith("Error\n\nafter", m.window!.text);
    }

    /// <summary>A press and release at a screen point through the engine's pointer state.</summary>
    void Click(System.Numerics.Vector2 at)
    {
        PointerInput.Set(0, at, true);
        f.Host.Step(1f / 30);
        PointerInput.Set(0, at, false);
        f.Host.Step(1f / 30);
    }

    [Fact]
    public void The_window_draws_its_entry_and_buttons_and_a_click_on_Close_gives_the_interface_its_clicks_back()
    {
        PointerInput.Reset();
        // The screen has the same size as the layout, so one interface unit is one pixel in the
        // sums below.
        PointerInput.screenWidth = 1280;
        PointerInput.screenHeight = 720;
        var rootGo = new GameObject("UI Root") { Layer = GameLayer.UI_LAYER };
        rootGo.AddComponent<UIRoot>();
        var cam = new GameObject("UICamera") { Layer = GameLayer.UI_LAYER };
        cam.Transform.SetParent(rootGo.Transform, false);
        var c = cam.AddComponent<Camera>();
        c.cullingMask = 1 << GameLayer.UI_LAYER;
        c.orthographic = true;
        cam.AddComponent<UICamera>();
        UICamera.input = new EngineUIInput();
        // a game button in the top-left corner, outside the log panel's buttons
        var button = UIFactory.AddButton(rootGo, "GameButton", "go", -560, 320, 120, 60);
        int clicks = 0;
        EventDelegate.Add(button.GetComponent<UIButton>()!.onClick, () => clicks++);
        // The button's centre in pixels from the top left: 1280 / 2 - 560 = 80 across and 720 / 2
        // - 320 = 40 down.
        var buttonAt = new System.Numerics.Vector2(80, 40);
        f.Host.Step(1f / 30, 2);
        // Shows first that the button can be hit at all, as otherwise the blocked click further
        // down would prove nothing.
        Click(buttonAt);
        Assert.Equal(1, clicks);

        var m = Manager();
        m.LogHandler("routed failure", "at Game.Update", LogLevel.Error);
        m.LogHandler("second failure", "at Game.Late", LogLevel.Exception);
        f.Host.Step(1f / 30);
        var texts = new List<string>();
        var list = f.Host.DrawList;
        // Message and stack are looked up as separate text commands, as the window draws them on
        // their own and not as one string.
        for (int i = 0; i < list.Count; i++) if (list[i].Kind == DrawKind.Text) texts.Add(list.GetText(list[i]).ToString());
        Assert.Contains("routed failure", texts);
        Assert.Contains("at Game.Update", texts);
        Assert.Contains("Close", texts);
        Assert.Contains("Clear", texts);
        Assert.Contains("Clipboard", texts);
        // blocked: the game button hears nothing while the window is open
        Click(buttonAt);
        Assert.Equal(1, clicks);

        // Button 0 is Close. Two errors were logged, so this first click only moves on to the
        // second, and the interface stays blocked until the next one.
        Click(LogWindow.ButtonCentre(0));
        Assert.StartsWith("Exception\n\nsecond failure", m.window!.text);
        Assert.True(UICamera.ignoreAllEvents);
        var last = m.window;
        Click(LogWindow.ButtonCentre(0));
        f.Host.Step(1f / 30);
        Assert.False(last.IsAlive);
        Assert.Null(m.window);
        Assert.False(m.isHanding);
        Assert.False(UICamera.ignoreAllEvents);
        // The count reaching 2 shows that clicks get through again, beyond the flag having been
        // reset.
        Click(buttonAt);
        Assert.Equal(2, clicks);
        PointerInput.Reset();
    }

    /// <summary>
    /// The reference is 1280 / 720 = 1.78 wide. 1920 × 1080 has the same ratio and 2400 × 1080 is
    /// wider at 2.22, so both give 1; 1024 × 768 is narrower at 1.33 and gives 0.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1f)]
    [InlineData(1280, 720, 1f)]
    [InlineData(1024, 768, 0f)]
    [InlineData(2400, 1080, 1f)]
    public void The_canvas_matches_height_on_screens_at_least_as_wide_as_the_reference(int w, int h, float match) =>
        Assert.Equal(match, UIMatchUtil_EngineGUI.Match(w, h, 1280, 720));
}
