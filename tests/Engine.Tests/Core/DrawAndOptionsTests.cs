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
            list.AddText($"frame {++Frame}", 5, 6, 20, Color32.Black);
        }
    }

    [Fact]
    public void Draw_phase_fills_an_ordered_list_each_frame()
    {
        host.Drawing += l => l.AddClear(new Color32(1, 2, 3));
        new GameObject("p").AddComponent<Painter>();
        host.Step(Frame);
        host.Step(Frame);
        var list = host.DrawList;
        Assert.Equal(3, list.Count);
        Assert.Equal(new[] { DrawKind.Clear, DrawKind.Rect, DrawKind.Text }, list.Commands.ToArray().Select(c => c.Kind));
        Assert.Equal(new Color32(1, 2, 3), list[0].Color);
        Assert.Equal("frame 2", list.GetText(list[2]).ToString());
    }

    [Fact]
    public void Built_in_resources_are_named()
    {
        var white = BuiltinResources.Get<TextureAsset>("White")!;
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
        Assert.Equal(new LaunchOptions(), LaunchOptions.Parse(Array.Empty<string>(), out _));
        // the usage line names every switch the executable reads
        foreach (var s in new[] { "--headless", "--frames", "--screenshot", "--server", "--resources", "--editor", "--debug",
                     "--persistent", "--data", "--package", "--log-all", "--help" })
            Assert.Contains(s, LaunchOptions.Usage);
    }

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
