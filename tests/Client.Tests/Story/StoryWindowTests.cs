/*
 * Opens the three story windows (black screen, eyelids and video) through the call the story nodes
 * use, and steps a UiWorld at 30 frames a second to see what they show and when they close. Timing
 * checks straddle the expected moment, one step before it and one after. The video tests come in
 * two kinds: one decodes the sample film with ffmpeg into a recording audio device, the others use
 * a header-only MP4 or no file, so they need no decoder.
 */
using Engine;
using Widgets;
using Client.Tests.Resources;

namespace Client.Tests.Story;

/// <summary>Skipped, with the reason, where ffmpeg is not installed.</summary>
public sealed class FFmpegFactAttribute : FactAttribute
{
    /// <summary>
    /// xUnit reports a test as skipped when Skip is not null, so the check happens as the attribute
    /// is built, before the test body.
    /// </summary>
    public FFmpegFactAttribute()
    {
        if (FFmpeg.Programs == null) Skip = "ffmpeg is not installed (apt-get install ffmpeg): the decoding was not run";
    }
}

[Collection(EngineCollection.Name)]
public sealed class StoryWindowTests : IDisposable
{
    readonly UiWorld w = new();

    /// <summary>
    /// The three windows share one view URL and are told apart by viewName, so the URL is put in
    /// the asset cache once. This has to be done before a test opens a window.
    /// </summary>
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

    /// <summary>
    /// Being in the dictionary is not enough: a window that is registered but inactive counts as
    /// closed.
    /// </summary>
    bool IsOpen(string name) => ModuleManager.instance.dicModules.TryGetValue(name, out var m) && m.GameObject.ActiveSelf;

    /// <summary>
    /// Rounds to whole frames, so 2.3 s is 69 frames and anything under a sixtieth of a second is
    /// none.
    /// </summary>
    void Step(float seconds) => w.fx.Host.Step(1f / 30f, (int)MathF.Round(seconds * 30f));

    [Fact]
    public void A_black_screen_shows_its_text_in_white_fades_over_half_its_time_and_closes_after_it()
    {
        // Index 0 is the time in seconds, index 1 picks the background and with it the text colour
        // (0 gives white text, 1 the white sprite with black text), index 2 is the text. The fade
        // takes half the time: 2.5 / 2 = 1.25 s.
        Open(StoryWindows.blackScreen, new object[] { 2.5f, 0, "夜深了", 3, false });
        var win = (StoryBlackScreenUI)ModuleManager.instance.dicModules[StoryWindows.blackScreen];
        Assert.Equal("yingmuzhezhao", win.Sprite_BgUp!.spriteName);
        Assert.Equal(new Color32(255, 255, 255, 255), win.m_label_content!.color);
        Assert.Equal("夜深了", win.m_label_content.text);
        Assert.Equal(1.25f, win.Sprite_BgUp_Tween!.duration);
        Step(2.3f);
        Assert.True(IsOpen(StoryWindows.blackScreen));
        // Reopened at 2.3 s. The check 0.8 s later is at 3.1 s, past the first 2.5 s, so it fails
        // if the old timer is still alive; the new one ends at 1 s, inside the following step.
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
        // Only three entries, against five in the array form: the window must cope with the
        // shorter data and still map Lua's first entry to the time and its third to the text.
        var table = (Scripting.LuaTable)lua.DoString("return { 1, 0, '黎明' }", "data")[0]!;
        Open(StoryWindows.blackScreen, table);
        var win = (StoryBlackScreenUI)ModuleManager.instance.dicModules[StoryWindows.blackScreen];
        Assert.Equal("黎明", win.m_label_content!.text);
        Step(0.8f);
        Assert.True(IsOpen(StoryWindows.blackScreen));
        Step(0.4f);
        Assert.False(IsOpen(StoryWindows.blackScreen));

        // Neither an array nor a script table, so there is no time to read: the window logs this
        // and closes within 0.2 s, because one that stayed open would cover the screen.
        Open(StoryWindows.blackScreen, new Dictionary<string, object?> { ["time"] = 5 });
        Assert.True(IsOpen(StoryWindows.blackScreen));
        Step(0.2f);
        Assert.False(IsOpen(StoryWindows.blackScreen));
        Assert.Contains(w.fx.Lines, l => l.StartsWith("StoryBlackScreenUI: the data is not"));
    }

    /// <summary>
    /// At an active height of 720 the first screen is 2400 × 720 / 1080 = 1600 units wide, 1.25
    /// times the 1280 of the second, and the expected scale is higher by the same 0.25. Compared to
    /// two decimals.
    /// </summary>
    [Theory]
    [InlineData(2400, 1080, 720, 1.30f)]
    [InlineData(1280, 720, 720, 1.05f)]
    public void The_eyelids_cover_any_screen(int width, int height, int activeHeight, float scale) =>
        Assert.Equal(scale, StoryEyesBlinkUI.CoverScale(activeHeight, width, height), 2);

    [Fact]
    public void A_second_blink_within_its_time_restarts_the_one_closing_timer()
    {
        // The second opening moves the close: the window is still there 2.5 s after it and gone by
        // 5.1 s after it.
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
        // The box is 8 bytes of size and name plus 100 of payload, 108 in all; moov wraps it to
        // 116. The sizes count the header itself, and the numbers are big-endian.
        var mvhd = new byte[8 + 100];
        void U32(byte[] b, int at, uint v) => System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(at), v);
        U32(mvhd, 0, (uint)mvhd.Length);
        "mvhd"u8.CopyTo(mvhd.AsSpan(4));
        // In a version-0 payload the version and two time stamps take the first 12 bytes, then
        // come the timescale and the duration. The length is duration / timescale: 300 / 600 gives
        // 0.5 s. There is no track, so only a length can be read from it.
        U32(mvhd, 8 + 12, timescale);
        U32(mvhd, 8 + 16, duration);
        var moov = new byte[8 + mvhd.Length];
        U32(moov, 0, (uint)moov.Length);
        "moov"u8.CopyTo(moov.AsSpan(4));
        mvhd.CopyTo(moov, 8);
        byte[] ftyp = [0, 0, 0, 12, (byte)'f', (byte)'t', (byte)'y', (byte)'p', (byte)'i', (byte)'s', (byte)'o', (byte)'m'];
        return [.. ftyp, .. moov];
    }

    /// <summary>The sample content's town video: four seconds of a moving pattern (320 × 180, 25 a second) and a tone.</summary>
    static string SampleVideo => Path.Combine(CoreServices.ConfigTestPackage.SamplesDir, "content", "video", "town.mp4");

    static UITexture Picture(StoryVideoPlayerUI win) => win.Transform.FindDeep("Video Picture")!.GameObject.GetComponent<UITexture>()!;

    (string cache, string package) VideoFolders()
    {
        // The trailing slash is needed because paths are built by plain joining, as in cache +
        // "StoryMovie/intro.mp4". Both folders start empty, so a test decides which one holds the
        // film.
        var cache = Path.Combine(w.fx.Root, "cache") + "/";
        var package = Path.Combine(w.fx.Root, "package") + "/";
        Directory.CreateDirectory(cache + "StoryMovie");
        Directory.CreateDirectory(package + "StoryMovie");
        GameVars.localCacheAssetPath = cache;
        GameVars.streamingAssetUrl = package;
        return (cache, package);
    }

    /// <summary>Takes the streams it is given, with the volume each piece came at.</summary>
    sealed class RecordingDevice : IAudioDevice
    {
        public readonly List<short> Samples = new();
        public readonly List<float> Volumes = new();
        public bool Audible => true;
        public int Play(AudioClipAsset clip, float volume, float pitch, float pan) => -1;
        public void Set(int voice, float volume, float pitch, float pan) { }
        public void Stop(int voice) { }
        public int OpenStream(int sampleRate, int channels) => 1;
        /// <summary>
        /// The samples are copied because a span may not be kept after the call. They arrive
        /// interleaved, so one second of stereo at 44100 Hz is 88200 entries.
        /// </summary>
        public void WriteStream(int stream, ReadOnlySpan<short> samples, float volume) { Samples.AddRange(samples.ToArray()); Volumes.Add(volume); }
        public void Dispose() { }
    }

    [FFmpegFact]
    public void A_video_from_the_cache_shows_its_moving_picture_sends_its_sound_to_the_effect_music_group_and_closes_at_its_end()
    {
        var (cache, _) = VideoFolders();
        File.Copy(SampleVideo, cache + "StoryMovie/intro.mp4");
        var sound = SoundManager.ins;
        var device = new RecordingDevice();
        w.fx.Host.Audio.UseDevice(device);
        var group = sound.AudioSource2D!.outputAudioMixerGroup!;
        Assert.Equal(SoundMixGroup.Mix_Group_Effect_Music, group.name);
        float groupVolume = group.volume;
        // Halved so that the group's share shows up in the recorded volumes; at 1 a mixer that
        // ignored the group would pass. The group belongs to the shared SoundManager, so the
        // finally restores its volume.
        group.volume = 0.5f;
        try { PlayTheSampleVideo(cache, sound, device); }
        finally { group.volume = groupVolume; }
    }

    void PlayTheSampleVideo(string cache, SoundManager sound, RecordingDevice device)
    {

        Open(StoryWindows.videoPlayer, "intro");
        var win = (StoryVideoPlayerUI)ModuleManager.instance.dicModules[StoryWindows.videoPlayer];
        var player = win.videoPlayer!;
        var picture = Picture(win);
        Assert.Equal(cache + "StoryMovie/intro.mp4", player.url);
        // With dt 0 the frames pass without game time, which lets the decoder work in the
        // background while the film's clock stands still.
        Assert.True(w.fx.Host.StepUntil(() => player.isPlaying, 300, 20, dt: 0), "prepared and playing");
        Assert.Same(sound.AudioSource2D, player.GetTargetAudioSource(0));
        Assert.True(picture.GameObject.ActiveInHierarchy);
        Assert.Same(player.texture, picture.mainTexture);
        Assert.Equal((1280, 720), (picture.width, picture.height));   // 320 × 180 scaled to the interface's height

        Step(1f);
        // One second at 25 pictures a second is frame 25, and two seconds frame 50. Waiting with
        // dt 0 lets a slow decoder catch up without moving the target.
        Assert.True(w.fx.Host.StepUntil(() => player.frame == 25, 300, 20, dt: 0));
        // Cloned to keep a snapshot: if the player writes new pictures into the same buffer, the
        // uncloned array would be compared with itself.
        var early = (byte[])player.texture!.Rgba.Clone();
        Step(1f);
        Assert.True(w.fx.Host.StepUntil(() => player.frame == 50, 300, 20, dt: 0));
        Assert.NotEqual(early, player.texture.Rgba);
        Assert.True(IsOpen(StoryWindows.videoPlayer));
        // the rest as the game runs it, about real time: the decoders keep ahead as they do there
        var wall = System.Diagnostics.Stopwatch.StartNew();
        // The 20 s of wall time only bound the loop, so a film that does not end fails the assert
        // below instead of hanging the run.
        while (IsOpen(StoryWindows.videoPlayer) && wall.Elapsed.TotalSeconds < 20) { w.fx.Host.Step(1f / 30f); Thread.Sleep(25); }
        Assert.False(IsOpen(StoryWindows.videoPlayer), "closed at the end");
        Assert.False(player.isPlaying);

        // the tone reached the mixer: the effect-music source's volume through its group's
        Assert.InRange(device.Samples.Count, 44100 * 2 * 3.8, 44100 * 2 * 4.2);
        Assert.All(device.Volumes, v => Assert.Equal(sound.AudioSource2D!.volume * 0.5f, v, 3));
        // Looks at the second half second, as 44100 interleaved samples are 0.5 s of stereo. The
        // cast to int is needed because Math.Abs throws on the smallest short.
        Assert.True(device.Samples.Skip(44100).Take(44100).Max(v => Math.Abs((int)v)) > 2000, "the tone is heard");
    }

    [Fact]
    public void Without_ffmpeg_a_video_from_the_package_shows_the_still_for_its_length_and_a_missing_one_leaves_the_window_open()
    {
        // In force before the window opens, and limited to this test by the using.
        using var none = FFmpeg.Override(null);
        var (_, package) = VideoFolders();
        // A readable length of 300 / 600 = 0.5 s and nothing to decode, so the window is open at
        // 0.4 s and closed at 0.6 s.
        File.WriteAllBytes(package + "StoryMovie/outro.mp4", Mp4(600, 300));

        Open(StoryWindows.videoPlayer, "outro");
        var win = (StoryVideoPlayerUI)ModuleManager.instance.dicModules[StoryWindows.videoPlayer];
        Assert.Equal(package + "StoryMovie/outro.mp4", win.videoPlayer!.url);
        Assert.True(win.videoPlayer.isPlaying);
        Assert.Equal(0.5, win.videoPlayer.length, 3);
        Assert.False(Picture(win).GameObject.ActiveSelf);
        Assert.Contains("video: ffmpeg is not installed, a video shows its still for its length", w.fx.Lines);
        Step(0.4f);
        Assert.True(IsOpen(StoryWindows.videoPlayer));
        Step(0.2f);
        Assert.False(IsOpen(StoryWindows.videoPlayer));

        Open(StoryWindows.videoPlayer, "missing");               // nothing to play: the window stays, nothing breaks
        Assert.False(win.videoPlayer.isPlaying);
        Step(1f);
        Assert.True(IsOpen(StoryWindows.videoPlayer));
        Assert.Contains(w.fx.Lines, l => l.StartsWith("video missing.mp4: cannot read "));
    }

    [Fact]
    public void A_video_name_leading_out_of_the_cache_and_the_package_is_refused()
    {
        var cache = Path.Combine(w.fx.Root, "cache", "inner") + "/";
        Directory.CreateDirectory(cache + "StoryMovie");
        GameVars.localCacheAssetPath = cache;
        GameVars.streamingAssetUrl = Path.Combine(w.fx.Root, "package", "inner") + "/";
        // A readable film of 1.5 s really lies where "../../secret" leads from
        // cache/inner/StoryMovie, so a player that followed the name would start it. Without the
        // file, the test would pass merely because nothing was found.
        File.WriteAllBytes(Path.Combine(w.fx.Root, "cache", "secret.mp4"), Mp4(1000, 1500));

        Open(StoryWindows.videoPlayer, "../../secret");
        var win = (StoryVideoPlayerUI)ModuleManager.instance.dicModules[StoryWindows.videoPlayer];
        Assert.False(win.videoPlayer!.isPlaying);
        Assert.DoesNotContain("secret", win.videoPlayer.url ?? "");
        Assert.Contains(w.fx.Lines, l => l == "refused story video \"../../secret\": it leads outside the cache and the application package");
    }
}
