using Client;
using Engine;
using Widgets;

namespace Client.Tests.DevTools;

public class LogWindowTests : IDisposable
{
    readonly ClientFixture f = new();

    public void Dispose()
    {
        UICamera.ignoreAllEvents = false;
        f.Dispose();
    }

    static LogManager Manager() => GameVars.getCommonObj().GetComponent<LogManager>() ?? GameVars.getCommonObj().AddComponent<LogManager>();

    [Fact]
    public void Errors_show_one_window_at_a_time_and_the_last_close_unblocks_the_interface()
    {
        var m = Manager();
        m.LogHandler("only a warning", "", LogLevel.Warning);
        m.LogHandler("only info", "", LogLevel.Info);
        Assert.Null(m.window);
        Assert.Empty(m.queueInfos);
        m.LogHandler("first", "at A", LogLevel.Error);
        m.LogHandler("second", "at B", LogLevel.Exception);
        m.LogHandler("third", "at C", LogLevel.Error);
        Assert.Equal("Error\n\nfirst\n\nat A", m.window!.text);
        Assert.True(UICamera.ignoreAllEvents);
        Assert.Equal(2, m.queueInfos.Count);
        m.window.OnClickClose();
        Assert.Equal("Exception\n\nsecond\n\nat B", m.window.text);
        m.window.OnClickClipboard();
        Assert.Equal("Exception\n\nsecond\n\nat B", Clipboard.GetText());
        m.window.OnClickClose();
        Assert.StartsWith("Error\n\nthird", m.window.text);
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
        m.window!.OnClickClear();
        Assert.Empty(m.queueInfos);
        Assert.False(m.isHanding);
        Assert.False(UICamera.ignoreAllEvents);
        m.LogHandler("after", "", LogLevel.Error);
        Assert.StartsWith("Error\n\nafter", m.window!.text);
    }

    [Theory]
    [InlineData(1920, 1080, 1f)]
    [InlineData(1280, 720, 1f)]
    [InlineData(1024, 768, 0f)]
    [InlineData(2400, 1080, 1f)]
    public void The_canvas_matches_height_on_screens_at_least_as_wide_as_the_reference(int w, int h, float match) =>
        Assert.Equal(match, UIMatchUtil_EngineGUI.Match(w, h, 1280, 720));
}
