/*
 * Drives a VideoPlayer on a stepped headless host and checks its pictures, sound, events and log
 * lines against small files made by VideoFiles. Prepared builds a player through Player, steps
 * until the probe has answered and hands it over ready to play. Decoding runs beside the test, so
 * results are waited for with StepUntil, using zero-length frames where the video clock must not
 * move. Two lists are shared by the helpers and the tests: events holds what the player raised, in
 * order, and lines holds what was logged.
 */
using Engine.Tests.Core;

namespace Engine.Tests.Video;

/// <summary>The video player over real files decoded by the system's ffmpeg, on a stepped headless host.</summary>
public sealed class VideoPlayerTests : HostTest, IClassFixture<VideoFiles>
{
    /// <summary>
    /// One fixture serves the whole class, so the clips are encoded once. xUnit builds a new
    /// instance of this class for each test, which is why the two lists below start empty each
    /// time.
    /// </summary>
    readonly VideoFiles files;
    readonly List<string> lines = new();
    readonly List<string> events = new();
    /// <summary>
    /// Kept in a field so that Dispose removes the very delegate the constructor added; otherwise
    /// the event would go on calling into a finished test.
    /// </summary>
    readonly Action<LogLevel, string, string> listen;

    public VideoPlayerTests(VideoFiles files)
    {
        this.files = files;
        listen = (level, message, _) => { if (level >= LogLevel.Warning) lines.Add(message); };
        Log.MessageReceived += listen;
    }

    public override void Dispose()
    {
        Log.MessageReceived -= listen;
        base.Dispose();
    }

    /// <summary>
    /// The handlers are added before Prepare is called, because a missing file raises its error
    /// inside Prepare itself, with no frame in between.
    /// </summary>
    VideoPlayer Player(string path)
    {
        var p = new GameObject("Video Player").AddComponent<VideoPlayer>();
        p.url = path;
        p.prepareCompleted += _ => events.Add("prepared");
        p.loopPointReached += _ => events.Add("end");
        p.errorReceived += (_, e) => events.Add("error " + e);
        return p;
    }

    VideoPlayer Prepared(string path)
    {
        var p = Player(path);
        p.Prepare();
        // The wait also ends on an event, so a failed probe shows its error text in the next
        // assert instead of a bare timeout.
        Assert.True(host.StepUntil(() => p.isPrepared || events.Count > 0, 2000, 20, dt: 0), "the probe answers");
        Assert.True(p.isPrepared, string.Join("; ", events));
        return p;
    }

    /// <summary>Zero-length frames until the picture due by now is shown (the decoder runs on its own thread).</summary>
    void ShownBy(VideoPlayer p, long frame) =>
        Assert.True(host.StepUntil(() => p.frame == frame, 5000, 20, dt: 0), $"picture {frame} shown (at {p.frame})");

    /// <summary>
    /// Polls for up to three seconds, as a stopped process may take a moment to go. The count
    /// covers the whole test process, so a decoder left behind by an earlier test would show here
    /// too.
    /// </summary>
    static bool NoDecoderLeft() => SpinWait.SpinUntil(() => VideoFiles.RunningDecoders() == 0, 3000);

    [FFmpegFact]
    public void Pictures_come_at_the_videos_own_rate_into_its_texture_and_the_last_one_ends_it()
    {
        var p = Prepared(files.Clip);
        Assert.Equal(["prepared"], events);
        Assert.Equal((64, 48, 10.0, 1), (p.width, p.height, p.frameRate, p.audioTrackCount));
        Assert.Equal(1.0, p.length, 2);
        Assert.Equal((64, 48), (p.texture!.Width, p.texture.Height));
        Assert.False(p.isPlaying);

        p.Play();
        Assert.True(p.isPlaying);
        ShownBy(p, 0);
        // Cloned so that the comparison below holds even if later pictures are written into the
        // same array.
        var first = (byte[])p.texture.Rgba.Clone();
        Assert.Contains(first, b => b != 0);
        // At 10 pictures a second, 0.25 s falls into picture 2, which is due from 0.2 s to 0.3 s.
        host.Step(0.25f);
        ShownBy(p, 2);
        // Thirty frames without time and a pause give the decoder room to run ahead. The clock
        // still stands at 0.25 s, so picture 2 has to stay.
        host.Step(0f, 30);
        Thread.Sleep(50);
        host.Step(0f);
        Assert.Equal(2, p.frame);                              // never ahead of its time
        Assert.NotEqual(first, p.texture.Rgba);                // the pattern moves
        int version = p.texture.Version;
        // 0.25 s + 0.7 s = 0.95 s lies in picture 9, the last one. It is due until 1 s, so the
        // player still counts as playing.
        host.Step(0.7f);
        ShownBy(p, 9);
        Assert.True(p.texture.Version > version);
        Assert.True(p.isPlaying);
        Assert.Equal(["prepared"], events);

        // Time has to move here, unlike in the waits above: the end comes only once the last
        // picture has had its time.
        Assert.True(host.StepUntil(() => !p.isPlaying, 5000, 20));
        Assert.Equal(["prepared", "end"], events);
        Assert.Equal(9, p.frame);
        Assert.True(NoDecoderLeft(), "the decoders are gone at the end");
        // Ten more frames would reveal an end raised twice.
        host.Step(Frame, 10);
        Assert.Equal(["prepared", "end"], events);
        Assert.Empty(lines);
    }

    [FFmpegTheory]
    [InlineData("stop")]
    [InlineData("disable")]
    [InlineData("destroy")]
    [InlineData("prepare again")]
    public void Skipping_stops_the_picture_and_the_decoders_without_an_end(string how)
    {
        // The ten-second clip keeps the decoders at work at 0.3 s. With the short one they might
        // have read everything and left, and the count of two below would depend on luck.
        var p = Prepared(files.Long);
        var source = new GameObject("Sound").AddComponent<AudioSource>();
        p.SetTargetAudioSource(0, source);
        p.Play();
        host.Step(0.3f);
        ShownBy(p, 3);
        Assert.Equal(1, host.Audio.StreamCount);
        Assert.Equal(2, VideoFiles.RunningDecoders());
        switch (how)
        {
            case "stop": p.Stop(); break;
            case "disable": p.Enabled = false; break;
            case "destroy": EngineObject.Destroy(p.GameObject); break;
            case "prepare again": p.Prepare(); break;
        }
        // One frame passes before the checks, so a way of stopping that takes effect only in the
        // next frame is covered too.
        host.Step(Frame);
        Assert.False(p.isPlaying);
        Assert.Equal(0, host.Audio.StreamCount);
        Assert.True(NoDecoderLeft(), "the decoders are gone after " + how);
        host.Step(Frame, 40);
        Assert.DoesNotContain("end", events);
        Assert.Empty(lines);
    }

    /// <summary>Takes every stream it is given, with the volume each piece came at.</summary>
    sealed class RecordingDevice : IAudioDevice
    {
        public readonly List<short> Samples = new();
        public readonly List<float> Volumes = new();
        public (int rate, int channels) Opened;
        public int Open, Closed;
        public bool Audible => true;
        public int Play(AudioClipAsset clip, float volume, float pitch, float pan) => -1;
        public void Set(int voice, float volume, float pitch, float pan) { }
        public void Stop(int voice) { }
        /// <summary>
        /// The returned number is the running count: the first stream is 1, and Open tells how many
        /// were opened.
        /// </summary>
        public int OpenStream(int sampleRate, int channels) { Opened = (sampleRate, channels); return ++Open; }
        /// <summary>
        /// The samples are copied out because a span cannot be kept; one volume is noted for each
        /// write, not for each sample.
        /// </summary>
        public void WriteStream(int stream, ReadOnlySpan<short> samples, float volume) { Samples.AddRange(samples.ToArray()); Volumes.Add(volume); }
        public void CloseStream(int stream) => Closed++;
        public void Dispose() { }
    }

    [FFmpegFact]
    public void The_sound_streams_through_the_target_source_and_its_mixer_group_as_the_files_tone()
    {
        var device = new RecordingDevice();
        host.Audio.UseDevice(device);
        var mixer = new AudioMixer("SoundMixer", ["EffectMusic"]);
        mixer.Find("EffectMusic")!.volume = 0.5f;
        var source = new GameObject("EffectMusic").AddComponent<AudioSource>();
        source.volume = 0.8f;
        source.outputAudioMixerGroup = mixer.Find("EffectMusic");
        var p = Prepared(files.Clip);
        p.SetTargetAudioSource(0, source);
        p.Play();
        // frames as the game runs them, about real time: the decoders keep ahead as they do there
        var wall = System.Diagnostics.Stopwatch.StartNew();
        // The 20 s limit on the wall clock ends the loop if the video hangs, and the next assert
        // then fails.
        while (p.isPlaying && wall.Elapsed.TotalSeconds < 20) { host.Step(Frame); Thread.Sleep(30); }
        Assert.False(p.isPlaying);
        Assert.Equal(["prepared", "end"], events);
        Assert.Equal(0, host.Audio.StreamCount);

        Assert.Equal((VideoPlayer.SoundRate, VideoPlayer.SoundChannels), device.Opened);
        Assert.Equal((1, 1), (device.Open, device.Closed));
        // The source's 0.8 times the group's 0.5 gives 0.4 for each piece written.
        Assert.All(device.Volumes, v => Assert.Equal(0.4f, v, 3));
        // Samples are interleaved, so even positions are the left side and odd ones the right.
        var left = device.Samples.Where((_, i) => i % 2 == 0).ToArray();
        // One second is 44100 samples a side; a range is used because AAC codes sound in whole
        // blocks.
        Assert.InRange(left.Length, 44100 * 0.95, 44100 * 1.1);
        Assert.Equal(left, device.Samples.Where((_, i) => i % 2 == 1));   // a mono tone on both sides
        // 441 Hz: two zero crossings a period, counted where the tone is loud
        var loud = left.Skip(4410).Take(22050).ToArray();
        // A crossing is a pair of neighbours of different sign. 22050 samples are half a second,
        // so 441 Hz gives 220.5 periods and about 441 crossings.
        int crossings = loud.Zip(loud.Skip(1)).Count(s => s.First < 0 != s.Second < 0);
        Assert.InRange(crossings, 441 * 0.95, 441 * 1.05);
        Assert.True(loud.Max() > 2000, "the tone is heard");
        Assert.Empty(lines);
    }

    [FFmpegFact]
    public void Without_an_audible_device_the_sound_keeps_its_time_silently()
    {
        var source = new GameObject("EffectMusic").AddComponent<AudioSource>();
        var p = Prepared(files.Clip);
        p.SetTargetAudioSource(0, source);
        p.Play();
        host.Step(Frame);
        Assert.Equal(1, host.Audio.StreamCount);
        Assert.True(host.StepUntil(() => !p.isPlaying, 5000, 20));
        Assert.Equal(["prepared", "end"], events);
        // The stream may close some frames after the video has ended, so its closing is waited
        // for.
        Assert.True(host.StepUntil(() => host.Audio.StreamCount == 0, 100, 10));
        Assert.Empty(lines);
    }

    [FFmpegFact]
    public void A_file_that_is_no_video_fails_to_prepare_with_one_error_line()
    {
        // Declared before the first frame, since a fault logged by a frame and not declared fails
        // the test.
        host.Faults.Expect("video junk.mp4: ");
        var p = Player(files.Junk);
        p.Prepare();
        Assert.True(host.StepUntil(() => events.Count > 0, 2000, 20, dt: 0));
        host.Step(Frame, 5);
        Assert.False(p.isPrepared);
        p.Play();
        Assert.False(p.isPlaying);
        var error = Assert.Single(events);
        Assert.StartsWith("error ", error);
        // The log line is the event's text behind the file's name, so the "error " put in front by
        // Player is cut off first.
        Assert.Equal("video junk.mp4: " + error["error ".Length..], Assert.Single(lines));
        Assert.True(NoDecoderLeft());
    }

    [FFmpegFact]
    public void A_file_cut_short_plays_what_it_has_then_ends_with_one_error_line()
    {
        host.Faults.Expect("video truncated.mp4: ");
        // The clip was written with its header at the front, which the first 6000 bytes keep.
        // Preparing therefore succeeds and the damage shows only while playing.
        var p = Prepared(files.Truncated);
        var source = new GameObject("Sound").AddComponent<AudioSource>();
        p.SetTargetAudioSource(0, source);
        p.Play();
        Assert.True(host.StepUntil(() => !p.isPlaying, 5000, 20), "the video ends");
        // Pictures and sound are both cut short, yet one error is allowed; the extra frames give a
        // second one time to appear.
        host.Step(Frame, 30);
        Assert.Equal(3, events.Count);
        Assert.Equal("prepared", events[0]);
        Assert.StartsWith("error ", events[1]);
        Assert.Equal("end", events[2]);
        Assert.StartsWith("video truncated.mp4: ", Assert.Single(lines));
        Assert.Equal(0, host.Audio.StreamCount);
        Assert.True(NoDecoderLeft());
    }

    [Fact]
    public void A_missing_file_fails_to_prepare_at_once()
    {
        var p = Player(files.Missing);
        // No frame is stepped: both lists must be complete when Prepare returns.
        p.Prepare();
        Assert.False(p.isPrepared);
        Assert.Equal(["error cannot read " + files.Missing + ": no such file"], events);
        Assert.Equal(["video missing.mp4: cannot read " + files.Missing + ": no such file"], lines);
    }

    [Fact]
    public void Without_ffmpeg_the_still_stays_for_the_mp4_length_after_one_warning()
    {
        // Makes the player find no ffmpeg until the test ends, also on a machine that has it.
        using var none = FFmpeg.Override(null);
        var p = Player(files.HeaderOnly);
        p.Prepare();
        Assert.True(p.isPrepared);
        Assert.Null(p.texture);
        // Read from the file's movie header: 1000 units at 1000 a second.
        Assert.Equal(1.0, p.length, 2);
        p.Play();
        // 27 frames must stay short of the one second and the 4 after them must pass it.
        host.Step(Frame, 27);
        Assert.True(p.isPlaying);
        host.Step(Frame, 4);
        Assert.False(p.isPlaying);
        Assert.Equal(["prepared", "end"], events);
        // A second player without ffmpeg must not repeat the warning, so lines still holds one
        // entry.
        Player(files.HeaderOnly).Prepare();
        Assert.Equal(["video: ffmpeg is not installed, a video shows its still for its length"], lines);
        Assert.Equal(0, VideoFiles.RunningDecoders());
    }
}
