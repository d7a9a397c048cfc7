using Engine;
using Widgets;
using Client.Tests.Resources;

namespace Client.Tests.Story;

[Collection(EngineCollection.Name)]
public sealed class StoryWindowTests : IDisposable
{
    readonly UiWorld w = new();

    public StoryWindowTests()
    {
        foreach (var name in new[] { StoryWindows.blackScreen, StoryWindows.eyesBlink, StoryWindows.videoPlayer })
        {
            var info = w.AddModule(name, name, "UIStoryTopView");
            info.viewUrl = StoryWindows.ViewUrl;
            info.viewName = name;
        }
        w.assets.cache.Add(StoryWindows.ViewUrl);
        new StoryModuleGroup().Init();
    }

    public void Dispose() => w.Dispose();

    static void Open(string name, object? data) => StoryNodeBase.OpenModule(name, data);

    bool IsOpen(string name) => ModuleManager.instance.dicModules.TryGetValue(name, out var m) && m.GameObject.ActiveSelf;

    void Step(float seconds) => w.fx.Host.Step(1f / 30f, (int)MathF.Round(seconds * 30f));

    [Fact]
    public void A_black_screen_shows_its_text_in_white_fades_over_half_its_time_and_closes_after_it()
    {
        Open(StoryWindows.blackScreen, new object[] { 2.5f, 0, "夜深了", 3, false });
        var win = (StoryBlackScreenUI)ModuleManager.instance.dicModules[StoryWindows.blackScreen];
        Assert.Equal("yingmuzhezhao", win.Sprite_BgUp!.spriteName);
        Assert.Equal(new Color32(255, 255, 255, 255), win.m_label_content!.color);
        Assert.Equal("夜深了", win.m_label_content.text);
        Assert.Equal(1.25f, win.Sprite_BgUp_Tween!.duration);
        Step(2.3f);
        Assert.True(IsOpen(StoryWindows.blackScreen));
        Open(StoryWindows.blackScreen, new object[] { 1f, 1, "白", 0, false });   // a new text restarts the timer
        Assert.Equal("white", win.Sprite_BgUp.spriteName);
        Assert.Equal(new Color32(0, 0, 0, 255), win.m_label_content.color);
        Step(0.8f);
        Assert.True(IsOpen(StoryWindows.blackScreen));
        Step(0.4f);
        Assert.False(IsOpen(StoryWindows.blackScreen));
    }

    [Fact]
    public void A_black_screen_opened_with_a_script_table_shows_it_and_one_without_an_array_still_closes()
    {
        using var lua = new Scripting.LuaState();
        var table = (Scripting.LuaTable)lua.DoString("return { 1, 0, '黎明' }", "data")[0]!;
        Open(StoryWindows.blackScreen, table);
        var win = (StoryBlackScreenUI)ModuleManager.instance.dicModules[StoryWindows.blackScreen];
        Assert.Equal("黎明", win.m_label_content!.text);
        Step(0.8f);
        Assert.True(IsOpen(StoryWindows.blackScreen));
        Step(0.4f);
        Assert.False(IsOpen(StoryWindows.blackScreen));

        Open(StoryWindows.blackScreen, new Dictionary<string, object?> { ["time"] = 5 });
        Assert.True(IsOpen(StoryWindows.blackScreen));
        Step(0.2f);
        Assert.False(IsOpen(StoryWindows.blackScreen));
        Assert.Contains(w.fx.Lines, l => l.StartsWith("StoryBlackScreenUI: the data is not"));
    }

    [Theory]
    [InlineData(2400, 1080, 720, 1.30f)]
    [InlineData(1280, 720, 720, 1.05f)]
    public void The_eyelids_cover_any_screen(int width, int height, int activeHeight, float scale) =>
        Assert.Equal(scale, StoryEyesBlinkUI.CoverScale(activeHeight, width, height), 2);

    [Fact]
    public void A_second_blink_within_its_time_restarts_the_one_closing_timer()
    {
        Open(StoryWindows.eyesBlink, null);
        Step(3f);
        Open(StoryWindows.eyesBlink, null);
        Step(2.5f);                             // 5.5 s after the first opening
        Assert.True(IsOpen(StoryWindows.eyesBlink));
        Step(2.6f);
        Assert.False(IsOpen(StoryWindows.eyesBlink));
    }

    /// <summary>An MP4 of boxes only: "ftyp", then "moov" holding a version-0 "mvhd" of that length.</summary>
    static byte[] Mp4(uint timescale, uint duration)
    {
        var mvhd = new byte[8 + 100];
        void U32(byte[] b, int at, uint v) => System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(at), v);
        U32(mvhd, 0, (uint)mvhd.Length);
        "mvhd"u8.CopyTo(mvhd.AsSpan(4));
        U32(mvhd, 8 + 12, timescale);
        U32(mvhd, 8 + 16, duration);
        var moov = new byte[8 + mvhd.Length];
        U32(moov, 0, (uint)moov.Length);
        "moov"u8.CopyTo(moov.AsSpan(4));
        mvhd.CopyTo(moov, 8);
        byte[] ftyp = [0, 0, 0, 12, (byte)'f', (byte)'t', (byte)'y', (byte)'p', (byte)'i', (byte)'s', (byte)'o', (byte)'m'];
        return [.. ftyp, .. moov];
    }

    [Fact]
    public void A_video_plays_its_length_from_the_cache_or_else_the_package_and_then_closes()
    {
        var cache = Path.Combine(w.fx.Root, "cache") + "/";
        var package = Path.Combine(w.fx.Root, "package") + "/";
        Directory.CreateDirectory(cache + "StoryMovie");
        Directory.CreateDirectory(package + "StoryMovie");
        GameVars.localCacheAssetPath = cache;
        GameVars.streamingAssetUrl = package;
        File.WriteAllBytes(cache + "StoryMovie/intro.mp4", Mp4(1000, 1500));
        File.WriteAllBytes(package + "StoryMovie/outro.mp4", Mp4(600, 300));

        Open(StoryWindows.videoPlayer, "intro");
        var win = (StoryVideoPlayerUI)ModuleManager.instance.dicModules[StoryWindows.videoPlayer];
        Assert.True(win.videoPlayer!.isPlaying);
        Assert.Equal(1.5, win.videoPlayer.length, 3);
        Step(1.3f);
        Assert.True(IsOpen(StoryWindows.videoPlayer));
        Step(0.4f);
        Assert.False(IsOpen(StoryWindows.videoPlayer));

        Open(StoryWindows.videoPlayer, "outro");
        win = (StoryVideoPlayerUI)ModuleManager.instance.dicModules[StoryWindows.videoPlayer];
        Assert.Equal(package + "StoryMovie/outro.mp4", win.videoPlayer!.url);
        Assert.Equal(0.5, win.videoPlayer.length, 3);

        Open(StoryWindows.videoPlayer, "missing");               // nothing to play: the window stays, nothing breaks
        Assert.False(win.videoPlayer.isPlaying);
        Step(1f);
        Assert.True(IsOpen(StoryWindows.videoPlayer));
    }

    [Fact]
    public void A_video_name_leading_out_of_the_cache_and_the_package_is_refused()
    {
        var cache = Path.Combine(w.fx.Root, "cache", "inner") + "/";
        Directory.CreateDirectory(cache + "StoryMovie");
        GameVars.localCacheAssetPath = cache;
        GameVars.streamingAssetUrl = Path.Combine(w.fx.Root, "package", "inner") + "/";
        File.WriteAllBytes(Path.Combine(w.fx.Root, "cache", "secret.mp4"), Mp4(1000, 1500));

        Open(StoryWindows.videoPlayer, "../../secret");
        var win = (StoryVideoPlayerUI)ModuleManager.instance.dicModules[StoryWindows.videoPlayer];
        Assert.False(win.videoPlayer!.isPlaying);
        Assert.DoesNotContain("secret", win.videoPlayer.url ?? "");
        Assert.Contains(w.fx.Lines, l => l == "refused story video \"../../secret\": it leads outside the cache and the application package");
    }
}
