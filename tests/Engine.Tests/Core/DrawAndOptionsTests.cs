/*
 * Covers three separate areas: the per-frame draw list, the built-in and decoded resources, and
 * the command-line options. The draw tests first fill the host's list through a Drawing handler
 * and a component, then use free-standing lists to pin down deferred fills, which run when the
 * commands are first read. The option tests check that good arguments set their fields and that
 * bad ones return null with a message.
 */
using Engine;

namespace Engine.Tests.Core;

public class DrawListTests : HostTest
{
    class Painter : Component
    {
        public int Frame;
        protected override void Draw(DrawList list)
        {
            list.AddRect(1, 2, 3, 4, Color32.White);
            // The counter in the text shows which frame a command came from.
            list.AddText($"frame {++Frame}", 5, 6, 20, Color32.Black);
        }
    }

    [Fact]
    public void Draw_phase_fills_an_ordered_list_each_frame()
    {
        // The Clear added by this handler is expected ahead of the component's commands.
        host.Drawing += l => l.AddClear(new Color32(1, 2, 3));
        new GameObject("p").AddComponent<Painter>();
        host.Step(Frame);
        host.Step(Frame);
        var list = host.DrawList;
        // Three commands after two frames, not six: the list starts over each frame, and its text
        // reads "frame 2".
        Assert.Equal(3, list.Count);
        Assert.Equal(new[] { DrawKind.Clear, DrawKind.Rect, DrawKind.Text }, list.Commands.ToArray().Select(c => c.Kind));
        Assert.Equal(new Color32(1, 2, 3), list[0].Color);
        Assert.Equal("frame 2", list.GetText(list[2]).ToString());
    }

    [Fact]
    public void A_deferred_fill_runs_on_the_first_read_with_its_commands_where_it_was_deferred()
    {
        var list = new DrawList();
        int runs = 0;
        list.AddText("a", 0, 0, 10, Color32.White);
        list.Defer(l => { runs++; l.AddText("b", 0, 0, 10, Color32.White); l.AddRect(0, 0, 1, 1, Color32.White); });
        list.AddText("c", 0, 0, 10, Color32.White);
        // Two fills deferred back to back must keep their own order, so d comes before e.
        list.Defer(l => { runs++; l.AddText("d", 0, 0, 10, Color32.White); });
        list.Defer(l => { runs++; l.AddText("e", 0, 0, 10, Color32.White); });
        list.AddText("f", 0, 0, 10, Color32.White);
        // Adding further commands after a Defer must not trigger the fill.
        Assert.Equal(0, runs);
        // Reading Commands is what runs the fills. Rects show as "#", so the expected string also
        // proves where the second fill command of the first Defer landed.
        string Drawn() => string.Concat(list.Commands.ToArray().Select(c => c.Kind == DrawKind.Text ? list.GetText(c).ToString() : "#"));
        Assert.Equal("ab#cdef", Drawn());
        Assert.Equal(3, runs);
        Assert.Equal("ab#cdef", Drawn());   // once
        Assert.Equal(3, runs);

        list.Clear();
        // This fill would raise runs to 4 if Clear kept it.
        list.Defer(_ => runs++);
        list.Clear();   // a frame nobody read: its fill never runs
        list.AddRect(0, 0, 1, 1, Color32.White);
        Assert.Equal(1, list.Count);
        Assert.Equal(3, runs);
    }

    [Fact]
    public void A_deferred_fill_that_throws_logs_and_keeps_the_other_commands()
    {
        var errors = new List<string>();
        void OnLog(LogLevel level, string m, string _) { if (level >= LogLevel.Error) errors.Add(m); }
        // The log event is static, so the handler is removed in the finally block; otherwise it
        // would go on collecting lines from later tests.
        Log.MessageReceived += OnLog;
        try
        {
            var list = new DrawList();
            list.AddRect(0, 0, 1, 1, Color32.White);
            // Adds one rect before throwing. That rect must survive, in place, between the
            // commands added before and after the fill.
            list.Defer(l => { l.AddRect(0, 0, 2, 2, Color32.White); throw new InvalidOperationException("fill broke"); });
            list.AddRect(0, 0, 3, 3, Color32.White);
            // Rect.Z is the width, which numbers the three rects 1, 2 and 3.
            Assert.Equal(new[] { 1f, 2f, 3f }, list.Commands.ToArray().Select(c => c.Rect.Z));
            Assert.Contains(errors, e => e.Contains("fill broke"));
        }
        finally { Log.MessageReceived -= OnLog; }
    }

    [Fact]
    public void Built_in_resources_are_named()
    {
        var white = BuiltinResources.Get<TextureAsset>("White")!;
        // 4 by 4 pixels at 4 bytes each, 64 bytes, all 255 for opaque white.
        Assert.Equal(4 * 4 * 4, white.Rgba.Length);
        Assert.All(white.Rgba, b => Assert.Equal(255, b));
        Assert.NotNull(BuiltinResources.Get<TextureAsset>("UI/UIMask"));
        Assert.True(BuiltinResources.Get<FontAsset>("Default")!.IsBuiltIn);
        Assert.Null(BuiltinResources.Get("missing"));
    }

    [Fact]
    public void Textures_decode_from_png_and_bad_bytes_give_null()
    {
        // a 1x1 red PNG
        var png = Convert.FromBase64String("iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mP8z8DwHwAFBQIAX8jx0gAAAABJRU5ErkJggg==");
        var t = TextureAsset.FromImage("red", png)!;
        Assert.Equal((1, 1), (t.Width, t.Height));
        Assert.Equal(255, t.Rgba[0]);
        // Bytes that are no image give null instead of an exception.
        Assert.Null(TextureAsset.FromImage("junk", new byte[] { 1, 2, 3 }));
    }
}

public class LaunchOptionsTests
{
    [Fact]
    public void Parses_every_option()
    {
        var o = LaunchOptions.Parse(new[] { "--headless", "--frames", "60", "--screenshot", "out.png", "--server", "ws://127.0.0.1:9000", "--resources", "http://127.0.0.1:8080/res/", "--editor", "--debug" }, out var err)!;
        Assert.Null(err);
        Assert.True(o.Headless);
        Assert.Equal(60, o.Frames);
        Assert.Equal("out.png", o.Screenshot);
        Assert.Equal("ws://127.0.0.1:9000", o.ServerUrl);
        Assert.Equal("http://127.0.0.1:8080/res/", o.ResourcesUrl);
        Assert.True(o.Editor);
        Assert.True(o.Debug);
        Assert.False(o.Help);
        Assert.True(LaunchOptions.Parse(["--help"], out _)!.Help);
        // LaunchOptions compares by value, so an empty argument list must leave every default in
        // place.
        Assert.Equal(new LaunchOptions(), LaunchOptions.Parse(Array.Empty<string>(), out _));
        // the usage line names every switch the executable reads
        foreach (var s in new[] { "--headless", "--frames", "--screenshot", "--server", "--resources", "--editor", "--debug",
                     "--persistent", "--data", "--package", "--log-all", "--help" })
            Assert.Contains(s, LaunchOptions.Usage);
    }

    /// <summary>
    /// The cases cover a missing value, a non-number, a negative count, a malformed URL and an
    /// unknown switch.
    /// </summary>
    [Theory]
    [InlineData("--frames")]
    [InlineData("--frames", "ten")]
    [InlineData("--frames", "-1")]
    [InlineData("--screenshot")]
    [InlineData("--server", "not a url")]
    [InlineData("--bogus")]
    public void Bad_input_gives_an_error_not_a_crash(params string[] args)
    {
        Assert.Null(LaunchOptions.Parse(args, out var err));
        Assert.False(string.IsNullOrEmpty(err));
    }
}
