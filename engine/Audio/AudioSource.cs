using System.Numerics;

namespace Engine;

public enum AudioRolloffMode : byte { Logarithmic, Linear, Custom }

/// <summary>
/// Plays clips at its object's position. The host's audio phase keeps its timing in real time (pitch
/// included) whether or not a device makes it heard: a clip that does not loop stops after its length.
/// </summary>
public sealed class AudioSource : Component
{
    internal readonly List<AudioVoice> Voices = new();
    AudioVoice? main;

    public AudioClipAsset? clip;
    public bool loop;
    public bool playOnAwake;
    public float volume = 1f;
    public bool mute;
    public float pitch = 1f;
    /// <summary>0: 2D (no distance attenuation), 1: fully 3D.</summary>
    public float spatialBlend;
    public float minDistance = 1f;
    public float maxDistance = 500f;
    public AudioRolloffMode rolloffMode = AudioRolloffMode.Logarithmic;
    public AudioMixerGroup? outputAudioMixerGroup;

    /// <summary>True while the main clip plays (one-shots do not count).</summary>
    public bool isPlaying => main != null && !main.Finished;
    /// <summary>Seconds into the main clip.</summary>
    public float time => main?.Time ?? 0f;

    public void Play()
    {
        if (clip == null) { Log.Warning($"audio source {Name}: no clip to play"); return; }
        Stop();
        if (!clip.LoadAudioData()) return;
        main = Start(clip, 1f, loop);
    }

    public void PlayOneShot(AudioClipAsset? oneShot, float volumeScale = 1f)
    {
        if (oneShot == null || !oneShot.LoadAudioData()) return;
        Start(oneShot, volumeScale, false);
    }

    public void Stop()
    {
        if (main != null) { Host.Audio.StopVoice(main); Voices.Remove(main); main = null; }
    }

    /// <summary>
    /// Plays sound made while it plays (beside any clip) through this source's volume and group, until the reader
    /// ends or <see cref="StopStream"/>. A disabled source plays nothing.
    /// </summary>
    public void PlayStream(IAudioStreamReader reader)
    {
        if (!IsActiveAndEnabled) return;
        StopStream(reader);
        Host.Audio.StartStream(this, reader);
    }

    public void StopStream(IAudioStreamReader reader) => Host.Audio.StopStream(this, reader);

    /// <summary>True while <paramref name="reader"/> plays here (it has not ended, nor been stopped).</summary>
    public bool IsStreaming(IAudioStreamReader reader) => Host.Audio.IsStreaming(this, reader);

    AudioVoice Start(AudioClipAsset c, float scale, bool looping)
    {
        var v = new AudioVoice(this, c, scale, looping);
        Voices.Add(v);
        Host.Audio.Add(this);
        Host.Audio.StartVoice(v);
        return v;
    }

    /// <summary>Attenuation for a listener at <paramref name="listener"/>.</summary>
    public float Attenuation(Vector3 listener)
    {
        if (spatialBlend <= 0) return 1f;
        float d = Vector3.Distance(Transform.Position, listener), g;
        if (d <= minDistance) g = 1f;
        else if (d >= maxDistance) g = rolloffMode == AudioRolloffMode.Linear ? 0f : minDistance / maxDistance;
        else g = rolloffMode == AudioRolloffMode.Linear ? 1f - (d - minDistance) / (maxDistance - minDistance) : minDistance / d;
        return 1f + (g - 1f) * Math.Clamp(spatialBlend, 0, 1);
    }

    protected internal override void OnEnable()
    {
        if (playOnAwake && clip != null) Play();
    }

    protected internal override void OnDisable()
    {
        foreach (var v in Voices) Host.Audio.StopVoice(v);
        Voices.Clear();
        main = null;
        Host.Audio.Remove(this);
        Host.Audio.StopStreams(this);
    }

    /// <summary>A voice reached its end; the main one stays (finished) so <see cref="time"/> reads its end.</summary>
    internal void Ended(AudioVoice v) => Voices.Remove(v);
}

/// <summary>The ear: the first enabled listener's position sets 3D attenuation.</summary>
public sealed class AudioListener : Component
{
    public static float volume = 1f;
    public static bool pause;
    protected internal override void OnEnable() => Host.Audio.Listeners.Add(this);
    protected internal override void OnDisable() => Host.Audio.Listeners.Remove(this);
}

/// <summary>One clip playing on a source.</summary>
sealed class AudioVoice(AudioSource source, AudioClipAsset clip, float scale, bool looping)
{
    public AudioSource Source { get; } = source;
    public AudioClipAsset Clip { get; } = clip;
    public float Scale { get; } = scale;
    public bool Looping { get; } = looping;
    public float Time;
    public bool Finished;
    public int DeviceVoice = -1;
}
