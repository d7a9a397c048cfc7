namespace Engine;

/// <summary>What plays sound: the windowed backend's audio, or nothing (<see cref="SilentAudioDevice"/>).</summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>False for a device that plays nothing.</summary>
    bool Audible { get; }
    /// <summary>Starts a clip; returns a voice id (or −1 when it cannot be played).</summary>
    int Play(AudioClipAsset clip, float volume, float pitch, float pan);
    void Set(int voice, float volume, float pitch, float pan);
    void Stop(int voice);

    /// <summary>Opens a stream of interleaved 16-bit samples; a stream id (or −1 when it cannot be played).</summary>
    int OpenStream(int sampleRate, int channels) => -1;
    /// <summary>Queues the next samples of a stream at that volume.</summary>
    void WriteStream(int stream, ReadOnlySpan<short> samples, float volume) { }
    void CloseStream(int stream) { }
}

/// <summary>No sound: headless runs and machines without an audio device.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    public bool Audible => false;
    public int Play(AudioClipAsset clip, float volume, float pitch, float pan) => -1;
    public void Set(int voice, float volume, float pitch, float pan) { }
    public void Stop(int voice) { }
    public void Dispose() { }
}

/// <summary>
/// The audio phase of a host: advances every playing voice in real time × pitch, ends voices that reach
/// their clip's end (looping ones start over), and sends volumes (source × group chain × 3D attenuation ×
/// listener volume) to the device. Without an audible device it keeps the same timing and says so once.
/// </summary>
public sealed class AudioSystem : IDisposable
{
    readonly List<AudioSource> sources = new();
    readonly List<AudioStreamVoice> streams = new();
    internal readonly List<AudioListener> Listeners = new();
    IAudioDevice device = new SilentAudioDevice();
    bool toldSilent;

    public IAudioDevice Device => device;

    /// <summary>Uses <paramref name="d"/> (null: silence) from now on; the old device is disposed.</summary>
    public void UseDevice(IAudioDevice? d)
    {
        if (ReferenceEquals(d, device)) return;
        device.Dispose();
        device = d ?? new SilentAudioDevice();
        toldSilent = false;
    }

    internal void Add(AudioSource s) { if (!sources.Contains(s)) sources.Add(s); }
    internal void Remove(AudioSource s) => sources.Remove(s);

    internal void StartVoice(AudioVoice v)
    {
        if (!device.Audible && !toldSilent)
        {
            toldSilent = true;
            Log.Info("audio: no audio device, sounds play silently");
        }
        v.DeviceVoice = device.Play(v.Clip, Volume(v), Pitch(v.Source), 0.5f);
    }

    internal void StopVoice(AudioVoice v)
    {
        if (v.DeviceVoice >= 0) device.Stop(v.DeviceVoice);
        v.DeviceVoice = -1;
        v.Finished = true;
    }

    /// <summary>Streams playing now (for tests and the debug view).</summary>
    public int StreamCount => streams.Count;

    internal AudioStreamVoice StartStream(AudioSource source, IAudioStreamReader reader)
    {
        if (!device.Audible && !toldSilent)
        {
            toldSilent = true;
            Log.Info("audio: no audio device, sounds play silently");
        }
        var v = new AudioStreamVoice(source, reader) { DeviceStream = device.OpenStream(reader.SampleRate, reader.Channels) };
        streams.Add(v);
        return v;
    }

    internal void StopStream(AudioStreamVoice v)
    {
        if (!streams.Remove(v)) return;
        if (v.DeviceStream >= 0) device.CloseStream(v.DeviceStream);
        v.DeviceStream = -1;
    }

    internal void StopStream(AudioSource s, IAudioStreamReader r)
    {
        for (int i = streams.Count - 1; i >= 0; i--) if (streams[i].Source == s && streams[i].Reader == r) StopStream(streams[i]);
    }

    internal bool IsStreaming(AudioSource s, IAudioStreamReader r)
    {
        foreach (var v in streams) if (v.Source == s && v.Reader == r) return true;
        return false;
    }

    /// <summary>Streams on <paramref name="s"/>, for its stop.</summary>
    internal void StopStreams(AudioSource s)
    {
        for (int i = streams.Count - 1; i >= 0; i--) if (streams[i].Source == s) StopStream(streams[i]);
    }

    static float Pitch(AudioSource s) => Math.Clamp(s.pitch, 0.05f, 3f);

    float Volume(AudioVoice v) => Volume(v.Source, v.Scale);

    float Volume(AudioSource s, float scale)
    {
        if (s.mute || AudioListener.pause) return 0;
        float g = s.outputAudioMixerGroup?.EffectiveVolume ?? 1f;
        var ear = Listeners.Count > 0 ? Listeners[0].Transform.Position : System.Numerics.Vector3.Zero;
        return Math.Clamp(s.volume * scale * g * s.Attenuation(ear) * AudioListener.volume, 0, 1);
    }

    /// <summary>
    /// Hands every stream the samples its play time has made due (those its reader lacked are asked for again next
    /// time), at the source's volume through its group; a silent device drops them. A stream whose reader ended stops.
    /// </summary>
    void TickStreams(float realDelta)
    {
        for (int i = streams.Count - 1; i >= 0; i--)
        {
            var v = streams[i];
            var r = v.Reader;
            if (!v.Source.IsAlive) { StopStream(v); continue; }
            v.Time += realDelta;
            long due = (long)(v.Time * r.SampleRate) - v.Sent;
            int channels = Math.Max(1, r.Channels);
            if (due > 0)
            {
                int want = (int)Math.Min(due, 1 << 16) * channels;
                if (v.Buffer.Length < want) v.Buffer = new short[want];
                int got = r.Read(v.Buffer.AsSpan(0, want));
                got -= got % channels;
                v.Sent += got / channels;
                if (got > 0 && v.DeviceStream >= 0) device.WriteStream(v.DeviceStream, v.Buffer.AsSpan(0, got), Volume(v.Source, 1f));
            }
            if (r.Ended) StopStream(v);
        }
    }

    /// <summary>Advances by <paramref name="realDelta"/> seconds of real time.</summary>
    public void Tick(float realDelta)
    {
        TickStreams(realDelta);
        for (int i = sources.Count - 1; i >= 0; i--)
        {
            var s = sources[i];
            if (!s.IsAlive) { sources.RemoveAt(i); continue; }
            var voices = s.Voices;
            for (int k = voices.Count - 1; k >= 0; k--)
            {
                var v = voices[k];
                float len = v.Clip.length;
                v.Time += realDelta * Pitch(s);
                if (v.Time >= len)
                {
                    if (v.Looping && len > 0)
                    {
                        v.Time %= len;
                        if (v.DeviceVoice >= 0) device.Stop(v.DeviceVoice);
                        v.DeviceVoice = device.Play(v.Clip, Volume(v), Pitch(s), 0.5f);
                    }
                    else
                    {
                        v.Time = len;
                        StopVoice(v);
                        s.Ended(v);
                    }
                    continue;
                }
                if (v.DeviceVoice >= 0) device.Set(v.DeviceVoice, Volume(v), Pitch(s), 0.5f);
            }
        }
    }

    public void Dispose() => device.Dispose();
}
