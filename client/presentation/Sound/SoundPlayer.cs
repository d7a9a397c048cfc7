/*
 * Plays one clip on its own AudioSource and reports through fnPlayEnd when it has ended or could
 * not be loaded. Load requests the clip from SoundManager's cache, and Play may be called before
 * it arrives: isPlay keeps the wish and OnLoadComplete carries it out. Update then measures the
 * playing time and reports the end, after which the manager clears and pools the player.
 */
using Engine;

namespace Client;

/// <summary>A pooled player of one sound; reports the end once the clip has played to its length.</summary>
public class SoundPlayer : Component
{
    public static int SoundPlayerCount;
    AudioSource? _audioSource;
    public bool isLoaded;
    public string? url;
    public bool isPlay;
    public Action<SoundPlayer>? fnPlayEnd;
    /// <summary>
    /// A URL set here before Start is loaded and played by Start; Load clears it.
    /// </summary>
    public string? preLoadKey;
    public float startPlayTime;
    public float totalTime;

    public AudioSource audioSource => _audioSource ??= GetComponent<AudioSource>() ?? AddComponent<AudioSource>();

    public static SoundPlayer Create() => new GameObject("SoundPlayer").AddComponent<SoundPlayer>();

    protected override void Awake()
    {
        _ = audioSource;
        GameObject.Name = "SoundPlayer";
        SoundPlayerCount++;
    }

    protected override void Start()
    {
        if (string.IsNullOrEmpty(preLoadKey)) return;
        Load(preLoadKey);
        Play();
    }

    public bool Is3dSound
    {
        get => audioSource.spatialBlend >= 1f;
        set => audioSource.spatialBlend = value ? 1f : 0f;
    }

    public void Load(string url)
    {
        // Stop also lowers isPlay, so Play has to follow Load.
        Stop();
        preLoadKey = null;
        isLoaded = false;
        this.url = url;
        SoundManager.ins.LoadAudioClip(url, OnLoadComplete, OnLoadError);
    }

    void OnLoadComplete(SoundData data)
    {
        if (isLoaded || this == null) return;
        isLoaded = true;
        audioSource.clip = data.audioClip;
        totalTime = data.audioClip?.length ?? 0;
        if (isPlay) Play();
    }

    void OnLoadError(SoundData data)
    {
        // A failed load counts as an end, so the caller is told and the player can return to the
        // pool.
        if (this != null) fnPlayEnd?.Invoke(this);
    }

    public void Play()
    {
        isPlay = true;
        if (!isLoaded) return;
        audioSource.Play();
        // Taken only once the clip is there, so loading time doesn't count as playing time.
        startPlayTime = Time.ScaledTime;
    }

    public void Stop()
    {
        isPlay = false;
        audioSource.Stop();
    }

    public void Clear()
    {
        var s = audioSource;
        s.loop = false;
        s.spatialBlend = 0;
        s.volume = 1;
        s.clip = null;
        fnPlayEnd = null;
    }

    /// <summary>Takes volume, mute and output from a group's source.</summary>
    public void SetVolumInfo(AudioSource? source)
    {
        if (source == null) return;
        audioSource.volume = source.volume;
        audioSource.mute = source.mute;
        audioSource.outputAudioMixerGroup = source.outputAudioMixerGroup;
    }

    public void UpdateVolumInfo() => SetVolumInfo(SoundManager.GroupSourceOf(url ?? ""));

    public void SetSoundAreaDistance(float minDistance, float maxDistance)
    {
        var s = audioSource;
        s.rolloffMode = AudioRolloffMode.Linear;
        // Looping also keeps Update from reporting an end.
        s.loop = true;   // the engine's sources have no spread or Doppler to set
        s.minDistance = minDistance;
        s.maxDistance = maxDistance;
    }

    protected override void Update()
    {
        if (isPlay && !audioSource.loop && isLoaded && fnPlayEnd != null && Time.ScaledTime - startPlayTime >= totalTime)
        {
            // Set before the call so that the end is reported once, while a Play from within the
            // callback keeps its new start time. A 2.5 second clip started at 10 is reported at
            // the first update from 12.5 on.
            startPlayTime = float.MaxValue;
            fnPlayEnd(this);
        }
    }

    protected override void OnDestroy() => SoundPlayerCount--;
}
