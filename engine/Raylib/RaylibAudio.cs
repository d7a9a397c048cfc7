/*
 * Plays clips and streams through raylib, keeping decoded sounds, playing voices and open streams
 * in three tables that the methods share. TryOpen yields the device, or null when there is none.
 * Play and OpenStream hand out ids that the caller passes back to Set and Stop, or to WriteStream
 * and CloseStream; an id not in its table is ignored. After Dispose the tables are empty and both
 * openers return -1.
 */
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Sound through raylib's audio device: one decoded sound per clip, one alias per playing voice, one raylib
/// stream per engine stream (its samples queued here and handed on a sub-buffer at a time as raylib frees one).
/// The engine's audio phase owns the timing; this only starts, adjusts and stops what it is told.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice
{
    /// <summary>Sample frames of one raylib stream sub-buffer.</summary>
    const int StreamChunk = 2048;

    sealed class Stream(AudioStream s, int channels)
    {
        public readonly AudioStream Raylib = s;
        public readonly int Channels = channels;
        public short[] Pending = new short[StreamChunk * channels * 4];
        /// <summary>
        /// Shorts waiting at the front of Pending, counted over both channels: one stereo frame
        /// adds 2.
        /// </summary>
        public int Count;
        public bool Started;
    }

    /// <summary>
    /// A clip that failed to decode stays here as a default Sound with FrameCount 0, so it is
    /// neither decoded nor logged again.
    /// </summary>
    readonly Dictionary<AudioClipAsset, Sound> sounds = new();
    readonly Dictionary<int, Sound> voices = new();
    readonly Dictionary<int, Stream> streams = new();
    /// <summary>
    /// Shared by voices and streams, so no id stands in both tables; the first id is 1.
    /// </summary>
    int nextVoice;
    bool open = true;

    RaylibAudioDevice() { }

    /// <summary>
    /// The device, or null with the one line "no audio device: sound off" when raylib cannot open one (the sound
    /// library's and raylib's own lines of the failed probe are held back).
    /// </summary>
    public static RaylibAudioDevice? TryOpen()
    {
        try
        {
            using (AlsaErrors.Silence())
            {
                RL.SetTraceLogLevel(TraceLogLevel.Error);
                try { RL.InitAudioDevice(); }
                finally { RL.SetTraceLogLevel(TraceLogLevel.Warning); }
            }
            if (RL.IsAudioDeviceReady()) return new RaylibAudioDevice();
            Log.Warning(NoDevice);
        }
        catch (Exception e) { Log.Warning(NoDevice + " (" + e.Message + ")"); }
        return null;
    }

    public const string NoDevice = "no audio device: sound off";

    public bool Audible => open;

    public int Play(AudioClipAsset clip, float volume, float pitch, float pan)
    {
        if (!open || !Decoded(clip, out var baseSound)) return -1;
        // An alias shares the base sound's samples but has its own playback state, so one clip can
        // overlap itself.
        var alias = RL.LoadSoundAlias(baseSound);
        int id = ++nextVoice;
        voices[id] = alias;
        Apply(alias, volume, pitch, pan);
        RL.PlaySound(alias);
        return id;
    }

    bool Decoded(AudioClipAsset clip, out Sound s)
    {
        if (sounds.TryGetValue(clip, out s)) return s.FrameCount > 0;
        // raylib picks the decoder by file extension, dot included.
        var wave = RL.LoadWaveFromMemory("." + clip.Format, clip.Bytes);
        if (!RL.IsWaveValid(wave))
        {
            Log.Error($"audio clip {clip.Name}: raylib could not decode it");
            sounds[clip] = default;
            return false;
        }
        s = RL.LoadSoundFromWave(wave);
        RL.UnloadWave(wave);
        sounds[clip] = s;
        return s.FrameCount > 0;
    }

    static void Apply(Sound s, float volume, float pitch, float pan)
    {
        RL.SetSoundVolume(s, volume);
        RL.SetSoundPitch(s, pitch);
        RL.SetSoundPan(s, pan);
    }

    public void Set(int voice, float volume, float pitch, float pan)
    {
        if (voices.TryGetValue(voice, out var s)) Apply(s, volume, pitch, pan);
    }

    /// <summary>
    /// A voice that has played to its end still holds its alias until this or Dispose frees it.
    /// </summary>
    public void Stop(int voice)
    {
        if (!voices.Remove(voice, out var s)) return;
        RL.StopSound(s);
        RL.UnloadSoundAlias(s);
    }

    public int OpenStream(int sampleRate, int channels)
    {
        if (!open || sampleRate <= 0 || channels is < 1 or > 2) return -1;
        // The size is a global default read when a stream is loaded, so it is set just for this
        // load and then put back to 0, raylib's own choice.
        RL.SetAudioStreamBufferSizeDefault(StreamChunk);
        var s = RL.LoadAudioStream((uint)sampleRate, 16, (uint)channels);
        RL.SetAudioStreamBufferSizeDefault(0);
        if (!RL.IsAudioStreamValid(s)) { Log.Warning("audio: raylib could not open a stream"); return -1; }
        int id = ++nextVoice;
        streams[id] = new Stream(s, channels);
        return id;
    }

    public unsafe void WriteStream(int stream, ReadOnlySpan<short> samples, float volume)
    {
        if (!streams.TryGetValue(stream, out var s)) return;
        // Mono starts with room for 8192 shorts: 8000 queued plus 1000 new gives 9000, so the
        // array doubles to 16384.
        if (s.Count + samples.Length > s.Pending.Length) Array.Resize(ref s.Pending, Math.Max(s.Pending.Length * 2, s.Count + samples.Length));
        samples.CopyTo(s.Pending.AsSpan(s.Count));
        s.Count += samples.Length;
        RL.SetAudioStreamVolume(s.Raylib, volume);
        int chunk = StreamChunk * s.Channels;
        // Less than a full chunk waits for a later call; an empty write still hands on what is
        // queued.
        while (s.Count >= chunk && RL.IsAudioStreamProcessed(s.Raylib))
        {
            fixed (short* p = s.Pending) RL.UpdateAudioStream(s.Raylib, p, StreamChunk);
            // With 5000 stereo shorts queued, 4096 go out and the remaining 904 move to the front.
            s.Pending.AsSpan(chunk, s.Count - chunk).CopyTo(s.Pending);
            s.Count -= chunk;
            // Playback starts only once a first chunk is in the buffer.
            if (!s.Started) { RL.PlayAudioStream(s.Raylib); s.Started = true; }
        }
    }

    public void CloseStream(int stream)
    {
        if (!streams.Remove(stream, out var s)) return;
        RL.StopAudioStream(s.Raylib);
        RL.UnloadAudioStream(s.Raylib);
    }

    public void Dispose()
    {
        if (!open) return;
        open = false;
        foreach (var s in streams.Values) { RL.StopAudioStream(s.Raylib); RL.UnloadAudioStream(s.Raylib); }
        streams.Clear();
        // Aliases go before the base sounds whose samples they share.
        foreach (var s in voices.Values) { RL.StopSound(s); RL.UnloadSoundAlias(s); }
        foreach (var s in sounds.Values) if (s.FrameCount > 0) RL.UnloadSound(s);
        voices.Clear(); sounds.Clear();
        RL.CloseAudioDevice();
    }
}
