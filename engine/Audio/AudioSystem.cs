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

    static float Pitch(AudioSource s) => Math.Clamp(s.pitch, 0.05f, 3f);

    float Volume(AudioVoice v)
    {
        var s = v.Source;
        if (s.mute || AudioListener.pause) return 0;
        float g = s.outputAudioMixerGroup?.EffectiveVolume ?? 1f;
        var ear = Listeners.Count > 0 ? Listeners[0].Transform.Position : System.Numerics.Vector3.Zero;
        return Math.Clamp(s.volume * v.Scale * g * s.Attenuation(ear) * AudioListener.volume, 0, 1);
    }

    /// <summary>Advances by <paramref name="realDelta"/> seconds of real time.</summary>
    public void Tick(float realDelta)
    {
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
