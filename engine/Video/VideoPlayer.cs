using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// Plays a video file with the system's ffmpeg: <see cref="Prepare"/> probes it on a worker (size, frame rate, length,
/// streams) and reports <see cref="prepareCompleted"/> on a later frame; <see cref="Play"/> starts one decoder for the
/// picture (RGBA frames into <see cref="texture"/>, each at its time in unscaled time) and, when a target source is
/// set, one for the sound (44.1 kHz stereo, streamed through that source and its mixer group). The end of the picture
/// and of its sound reports <see cref="loopPointReached"/>; a decoder failure logs one error line, reports <see cref="errorReceived"/>
/// and ends the video the same way. Without ffmpeg the owner's still stays for the length read from an MP4's movie
/// header, with one warning. The decoders are stopped by <see cref="Stop"/>, the end, disabling and destroying.
/// </summary>
public sealed class VideoPlayer : Component, IDisposable
{
    public const int SoundRate = 44100;
    public const int SoundChannels = 2;
    /// <summary>Decoded pictures kept ready ahead of their time.</summary>
    const int PicturesAhead = 4;
    /// <summary>Sample frames in one piece of sound.</summary>
    const int SoundChunkFrames = 4096;
    /// <summary>Seconds the end waits for sound still due after the picture's end.</summary>
    const double SoundGrace = 3.0;
    /// <summary>Pieces of sound kept ready ahead (about three seconds).</summary>
    const int SoundAhead = 32;

    internal static bool warnedNoDecoder;

    public string url = "";
    public Camera? targetCamera;
    public bool isPrepared { get; private set; }
    public bool isPlaying { get; private set; }
    /// <summary>Seconds; 0 before preparing.</summary>
    public double length { get; private set; }
    public double time { get; private set; }
    /// <summary>Index of the picture shown, −1 before the first.</summary>
    public long frame { get; private set; } = -1;
    public double frameRate => info?.FrameRate ?? 0;
    public int width => info?.Width ?? 0;
    public int height => info?.Height ?? 0;
    /// <summary>The picture, made at preparing (black until the first frame); null without a decoder.</summary>
    public TextureAsset? texture { get; private set; }
    /// <summary>Sound tracks of the prepared file (one at most is played).</summary>
    public ushort audioTrackCount => (ushort)(info?.HasSound == true ? 1 : 0);

    public event Action<VideoPlayer>? prepareCompleted;
    public event Action<VideoPlayer>? loopPointReached;
    public event Action<VideoPlayer, string>? errorReceived;

    VideoInfo? info;
    /// <summary>The decoder found at preparing; null: the still plays.</summary>
    (string ffmpeg, string ffprobe)? programs;
    bool decoding;
    /// <summary>The prober's answer, set once by its worker and taken by the main thread.</summary>
    sealed class ProbeResult { public volatile VideoInfo? Info; public volatile string? Error; public volatile bool Done; }
    ProbeResult? probing;
    FFmpegPipe? picture;
    VideoSound? sound;
    AudioSource? targetSource;
    bool pictureEnded;

    /// <summary>Sound track <paramref name="trackIndex"/> (0) plays on <paramref name="source"/> from the next <see cref="Play"/>.</summary>
    public void SetTargetAudioSource(ushort trackIndex, AudioSource? source)
    {
        if (trackIndex == 0) targetSource = source;
    }

    public AudioSource? GetTargetAudioSource(ushort trackIndex) => trackIndex == 0 ? targetSource : null;

    public void Prepare()
    {
        Stop();
        isPrepared = false;
        info = null;
        probing = null;
        if (string.IsNullOrEmpty(url) || !File.Exists(url)) { Fail("cannot read " + url + ": no such file"); return; }
        programs = FFmpeg.Programs;
        if (programs is not { } found)
        {
            if (!warnedNoDecoder) Log.Warning("video: ffmpeg is not installed, a video shows its still for its length");
            warnedNoDecoder = true;
            PrepareStill();
            return;
        }
        decoding = true;
        var result = probing = new ProbeResult();
        var path = url;
        Task.Run(() =>
        {
            try
            {
                result.Info = FFmpeg.Probe(found.ffprobe, path, out var error);
                result.Error = error;
            }
            catch (Exception e) { result.Error = e.GetType().Name + ": " + e.Message; }
            result.Done = true;
        });
    }

    void PrepareStill()
    {
        decoding = false;
        var seconds = ReadLength(url, out var error);
        if (seconds == null) { Fail(error!); return; }
        length = seconds.Value;
        Prepared();
    }

    void Prepared()
    {
        isPrepared = true;
        prepareCompleted?.Invoke(this);
    }

    /// <summary>The probe's answer, on the frame it arrives.</summary>
    void TakeProbe()
    {
        var p = probing;
        if (p == null || !p.Done) return;
        probing = null;
        if (p.Info is not { } i) { Fail(p.Error ?? "not a video"); return; }
        info = i;
        length = i.Length > 0 ? i.Length : 0;
        if (!i.HasPicture) DropTexture();
        else if (texture == null || texture.Width != i.Width || texture.Height != i.Height)
        {
            DropTexture();
            texture = new TextureAsset("video " + Path.GetFileName(url), i.Width, i.Height, new byte[i.Width * i.Height * 4]);
        }
        else
        {
            // black again until the first picture of this file
            Array.Clear(texture.Rgba);
            texture.SetPixels(i.Width, i.Height, texture.Rgba);
        }
        Prepared();
    }

    void DropTexture()
    {
        if (texture != null) Destroy(texture);
        texture = null;
    }

    public void Play()
    {
        if (!isPrepared || isPlaying) return;
        time = 0;
        frame = -1;
        pictureEnded = false;
        isPlaying = true;
        if (!decoding || info == null || this.programs is not { } programs) return;
        var input = FFmpeg.Input(url);
        var name = Path.GetFileName(url);
        if (info.HasPicture)
        {
            string rate = info.FrameRate.ToString("0.######", System.Globalization.CultureInfo.InvariantCulture);
            picture = FFmpegPipe.Start(programs.ffmpeg,
                [.. FFmpeg.Decoding, "-i", input, "-map", "0:v:0", "-an", "-sn", "-fps_mode", "cfr", "-r", rate,
                 "-f", "rawvideo", "-pix_fmt", "rgba", "pipe:1"],
                info.Width * info.Height * 4, PicturesAhead, false, "picture " + name);
        }
        else pictureEnded = true;
        if (info.HasSound && targetSource != null)
        {
            var pipe = FFmpegPipe.Start(programs.ffmpeg,
                [.. FFmpeg.Decoding, "-i", input, "-map", "0:a:0", "-vn", "-sn", "-f", "s16le", "-acodec", "pcm_s16le",
                 "-ar", SoundRate.ToString(), "-ac", SoundChannels.ToString(), "pipe:1"],
                SoundChunkFrames * SoundChannels * 2, SoundAhead, true, "sound " + name);
            sound = new VideoSound(pipe);
            targetSource.PlayStream(sound);
        }
    }

    public void Stop()
    {
        isPlaying = false;
        time = 0;
        StopDecoders();
    }

    void StopDecoders()
    {
        picture?.Dispose();
        picture = null;
        if (sound != null)
        {
            if (targetSource != null && targetSource.IsAlive) targetSource.StopStream(sound);
            sound.Dispose();
            sound = null;
        }
    }

    protected internal override void Update()
    {
        if (probing != null) TakeProbe();
        if (!isPlaying) return;
        time += Time.UnscaledDeltaTime;
        if (!decoding)
        {
            if (time >= length) End();
            return;
        }
        if (picture != null) ShowDue();
        if (!isPlaying) return;
        string? error = sound?.Error;
        if (error != null) { Broken(error); return; }
        if (!pictureEnded) return;
        // the last picture's time is over (a file of sound alone lasts its length) and the sound has played out,
        // unless it stopped playing or its decoder lags beyond the length by more than the grace
        bool over = info!.HasPicture ? time >= (frame + 1) / info.FrameRate : time >= length;
        bool heard = sound == null || sound.Ended || targetSource == null || !targetSource.IsAlive
            || !targetSource.IsStreaming(sound) || time >= Math.Max(length, (frame + 1) / Math.Max(1, info.FrameRate)) + SoundGrace;
        if (over && heard) End();
    }

    /// <summary>Takes the pictures due by now and uploads the last of them.</summary>
    void ShowDue()
    {
        long due = (long)(time * info!.FrameRate);
        FFmpegPipe.Chunk? latest = null;
        while (frame < due && picture!.TryTake(out var c))
        {
            if (c.IsEnd)
            {
                pictureEnded = true;
                if (c.Error != null) { if (latest is { } l) FFmpegPipe.Return(l); Broken(c.Error); return; }
                break;
            }
            if (latest is { } old) FFmpegPipe.Return(old);
            latest = c;
            frame++;
        }
        if (latest is not { } shown) return;
        var px = texture!.Rgba;
        Buffer.BlockCopy(shown.Data!, 0, px, 0, px.Length);
        texture.SetPixels(texture.Width, texture.Height, px);
        FFmpegPipe.Return(shown);
    }

    void End()
    {
        isPlaying = false;
        StopDecoders();
        loopPointReached?.Invoke(this);
    }

    /// <summary>A decoder failed while playing: one error line, then the video ends.</summary>
    void Broken(string error)
    {
        isPlaying = false;
        StopDecoders();
        Fail(error);
        loopPointReached?.Invoke(this);
    }

    void Fail(string error)
    {
        Log.Error("video " + Path.GetFileName(url) + ": " + error);
        errorReceived?.Invoke(this, error);
    }

    protected internal override void OnDisable() => Stop();

    /// <summary>Stops the decoders and drops the picture's texture; the engine's destroy (host disposal too) calls it.</summary>
    public void Dispose()
    {
        Stop();
        DropTexture();
    }

    protected internal override void OnDestroy() => Dispose();

    /// <summary>The duration of an MP4 file from its "moov"/"mvhd" box, or null with the reason.</summary>
    public static double? ReadLength(string path, out string? error)
    {
        error = null;
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = "cannot read " + path + ": " + e.Message;
            return null;
        }
        var moov = FindBox(data, 0, data.Length, "moov");
        var mvhd = moov == null ? null : FindBox(data, moov.Value.start, moov.Value.end, "mvhd");
        if (mvhd is not { } h || h.end - h.start < 20) { error = "no movie header in " + path; return null; }
        var b = data.AsSpan(h.start);
        bool v1 = b[0] == 1;
        uint scale = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(b[(v1 ? 20 : 12)..]);
        ulong duration = v1 ? System.Buffers.Binary.BinaryPrimitives.ReadUInt64BigEndian(b[24..]) : System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(b[16..]);
        if (scale == 0) { error = "no time scale in " + path; return null; }
        return duration / (double)scale;
    }

    static (int start, int end)? FindBox(byte[] d, int from, int to, string type)
    {
        for (int at = from; at + 8 <= to;)
        {
            long size = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(at));
            int header = 8;
            if (size == 1 && at + 16 <= to) { size = (long)System.Buffers.Binary.BinaryPrimitives.ReadUInt64BigEndian(d.AsSpan(at + 8)); header = 16; }
            else if (size == 0) size = to - at;
            if (size < header || at + size > to) return null;
            if (System.Text.Encoding.ASCII.GetString(d, at + 4, 4) == type) return (at + header, (int)(at + size));
            at += (int)size;
        }
        return null;
    }

    /// <summary>A video's sound as a stream the audio phase reads (main thread), out of the sound decoder's queue.</summary>
    sealed class VideoSound(FFmpegPipe pipe) : IAudioStreamReader, IDisposable
    {
        FFmpegPipe.Chunk current;
        int offset;
        bool ended;
        public string? Error { get; private set; }
        public int SampleRate => SoundRate;
        public int Channels => SoundChannels;
        public bool Ended => ended;

        public int Read(Span<short> into)
        {
            int done = 0;
            while (done < into.Length && !ended)
            {
                if (current.Data == null || offset >= current.Length)
                {
                    FFmpegPipe.Return(current);
                    current = default;
                    offset = 0;
                    if (!pipe.TryTake(out var next)) break;
                    if (next.IsEnd) { ended = true; Error = next.Error; break; }
                    current = next;
                }
                var bytes = current.Data.AsSpan(offset, (current.Length - offset) & ~1);
                var samples = MemoryMarshal.Cast<byte, short>(bytes);
                int n = Math.Min(samples.Length, into.Length - done);
                samples[..n].CopyTo(into[done..]);
                done += n;
                offset += n * 2;
                if (samples.Length == 0) offset = current.Length;
            }
            return done;
        }

        public void Dispose()
        {
            FFmpegPipe.Return(current);
            current = default;
            pipe.Dispose();
        }
    }
}
