/*
 * Plays the game's sounds along three paths that meet at the mixer groups' sources. One-shots take
 * a pooled SoundPlayer, which asks the clip cache for its clip and comes back to the pool when it
 * reports its end. Dialogue and walking use the same cache but play directly on their group's
 * single source. Scene music keeps one entry of its own outside the cache, so that a newer request
 * can overrule an older load. Awake has to build the group sources before volumes, mutes or sounds
 * can reach them.
 */
using Engine;

namespace Client;

/// <summary>
/// The sound manager on "SoundRoot" under the common object: one-shots on pooled players, music, dialogue and
/// walking, each through the mixer group of its URL folder; the clip cache; the two volumes and their mutes.
/// </summary>
public class SoundManager : Component, IDisposable
{
    static SoundManager? instance;
    /// <summary>
    /// Reading this can build the whole sound object: a missing instance, or one that is no longer
    /// alive, is replaced by a new one.
    /// </summary>
    public static SoundManager ins => instance != null && instance.IsAlive ? instance : Create();

    /// <summary>
    /// The players now in use. PlaySound adds them and HandlerPlayEnd takes them out; volume and
    /// mute changes are passed on to the players in this list.
    /// </summary>
    public List<SoundPlayer> soundList = new();
    /// <summary>
    /// Keyed by the lower-case URL, while the entry's own key keeps the spelling of the first
    /// request, which is the one loaded.
    /// </summary>
    public Dictionary<string, SoundData> cacheSounds = new();
    public ObjectPoolUtil<SoundPlayer> soundPools = new();
    float _sceneVolume = 1f;
    float _audioVolume = 1f;
    /// <summary>
    /// The current music entry. Its identity, not only its URL, decides whether a finished load
    /// still counts.
    /// </summary>
    SoundData? _cacheBGSound;
    /// <summary>
    /// Set by the first failed clip report, so one manager sends at most one.
    /// </summary>
    public bool isSendReport;

    public static SoundManager Create()
    {
        var go = new GameObject("SoundRoot");
        go.Transform.SetParent(GameVars.getCommonObj().Transform, false);
        instance = go.AddComponent<SoundManager>();
        return instance;
    }

    /// <summary>Forgets the instance without touching its object (a new host makes a new one).</summary>
    public static void Reset()
    {
        instance = null;
        SoundMixGroup.Reset();
    }

    protected override void Awake()
    {
        // Comes first because the mute setters below act on these sources and do nothing while a
        // source is missing. The volumes go to the fields and not the properties, since the
        // sources were just created with the same saved values and the setters would write them
        // back to the preferences.
        SoundMixGroup.ins.InitAudioSourceList(Transform);
        _sceneVolume = PlayerPrefs.GetFloat(PlayerPrefsMacro.Sound_BGM_Volume, 0.5f);
        _audioVolume = PlayerPrefs.GetFloat(PlayerPrefsMacro.Sound_Effect_Volume, 0.5f);
        // A stored 1 means muted; without a stored value the sound is on.
        sceneMute = PlayerPrefs.GetInt(PlayerPrefsMacro.GameQuality_BGM, 0) == 1;
        audioMute = PlayerPrefs.GetInt(PlayerPrefsMacro.GameQuality_EffM, 0) == 1;
        soundPools.fnCreateItem = SoundPlayer.Create;
        // the widgets keep this hook across hosts: it plays on the live manager, not on this one
        Widgets.UIEventListener.onSoundManagerEventPlayOneShot2DHandler = (url, done) => ins.PlaySound(url, done == null ? null : _ => done());
    }

    public Transform rootTrans => Transform;
    public AudioSource? AudioSource2D => SoundMixGroup.ins.GetAudioSourceByMixGroupName(SoundMixGroup.Mix_Group_Effect_Music);
    public AudioSource? SceneSource2D => SoundMixGroup.ins.GetAudioSourceByMixGroupName(SoundMixGroup.Mix_Group_BG_Music);
    public AudioSource? DialogSource2D => SoundMixGroup.ins.GetAudioSourceByMixGroupName(SoundMixGroup.Mix_Group_Speek_Music);

    /// <summary>The source of a URL's group; a URL outside the eight folders plays on the effect-music group.</summary>
    public static AudioSource? GroupSourceOf(string url)
    {
        var name = SoundMixGroup.GetMixGroupName(url);
        return SoundMixGroup.ins.GetAudioSourceByMixGroupName(name.Length > 0 ? name : SoundMixGroup.Mix_Group_Effect_Music);
    }

    public static string GetSoundUrlByTypeID(int typeID) => ScriptConfig.Text(ScriptConfig.Value("audioEffectMusic", typeID, "soundUrl"));

    // ---- one-shots ----

    public SoundPlayer PlaySound(string url, Action<SoundPlayer>? callback)
    {
        // The order matters. Clear wipes fnPlayEnd and the volume, so both are set after it. Load
        // can answer before it returns, when the clip is cached, so fnPlayEnd is set before it.
        // Load also stops the player, so Play comes last; if the clip is still loading, Play only
        // notes the wish and the player starts when the clip arrives.
        var player = soundPools.CreateObject();
        player.GameObject.SetActive(true);
        player.Transform.SetParent(Transform, false);
        soundList.Add(player);
        player.Clear();
        // The caller's callback runs while the player still has its clip; after that the player
        // goes back to the pool and may serve another sound, so callers shouldn't hold on to it.
        player.fnPlayEnd = p => { callback?.Invoke(p); HandlerPlayEnd(p); };
        player.Load(url);
        player.SetVolumInfo(GroupSourceOf(url));
        player.Play();
        return player;
    }

    public void PlayOneShot2D(string url, float volumeScale)
    {
        if (!string.IsNullOrEmpty(url)) PlaySound(url, null);
    }

    public void PlayOneShot(AudioSource? source, string url, float volumeScale) => PlaySound(url, null);

    void HandlerPlayEnd(SoundPlayer player)
    {
        // Removal comes before the null test, so that a player that compares equal to null still
        // leaves the list.
        soundList.Remove(player);
        if (player == null) return;
        player.Stop();
        player.Clear();
        player.GameObject.SetActive(false);
        soundPools.RecoverObject(player);
    }

    // ---- clip cache ----

    public void LoadAudioClip(string url, Action<SoundData>? onComplete, Action<SoundData>? onIOError)
    {
        // URLs that differ only in case share one entry. It is stored before the load starts, so a
        // second request meanwhile joins it instead of loading again.
        var lower = url.ToLowerInvariant();
        if (!cacheSounds.TryGetValue(lower, out var entry)) cacheSounds[lower] = entry = new SoundData { key = url };
        Request(entry, onComplete, onIOError, null);
    }

    /// <summary>Joins the entry's waiters and starts its one load; <paramref name="stillWanted"/> drops late answers.</summary>
    void Request(SoundData entry, Action<SoundData>? onComplete, Action<SoundData>? onIOError, Func<bool>? stillWanted)
    {
        // With the clip at hand the callback runs at once, before this method returns.
        if (entry.audioClip != null) { onComplete?.Invoke(entry); return; }
        entry.AddCallbacks(onComplete, onIOError);
        if (entry.isLoading) return;
        // Stays true after a successful load; only Failed lowers it. An entry that has lost its
        // clip would therefore not load again, which is why callers replace such an entry instead
        // of reusing it.
        entry.isLoading = true;
        var loader = GameVars.loader;
        if (loader == null) { Failed(entry); return; }
        loader.Load(entry.key, () =>
        {
            // An answer no longer wanted leaves the entry without a clip and runs none of its
            // waiters.
            if (stillWanted != null && !stillWanted()) return;
            // An asset of another type becomes null here and counts as a failed load.
            entry.audioClip = loader.GetData_Obj(entry.key) as AudioClipAsset;
            if (entry.audioClip == null) { Failed(entry); return; }
            entry.RunList(true);
        }, null, null, _ => Failed(entry), 0, 0);
    }

    /// <summary>A failed load ends its waiters and lets the next request load again.</summary>
    static void Failed(SoundData entry)
    {
        entry.isLoading = false;
        entry.RunList(false);
    }

    public SoundData? GetSoundData(string url) => cacheSounds.GetValueOrDefault(url.ToLowerInvariant());

    public void RemoveSoundData(string url) => cacheSounds.Remove(url.ToLowerInvariant());

    /// <summary>
    /// Looks only at the clip, so it is also true for an entry that is still loading.
    /// </summary>
    public bool CheckNeedRemoveSoundData(SoundData data) => data.audioClip == null;

    // ---- music ----

    public void PlaySceneBGM(string url)
    {
        // Music already loaded for this URL is left alone and does not restart. If the same URL is
        // still loading, its entry is dropped and a new one requested, and only the newer load may
        // start the music. The comparison is case-sensitive, unlike the clip cache.
        if (_cacheBGSound != null && _cacheBGSound.key == url)
        {
            if (_cacheBGSound.audioClip != null) return;
            _cacheBGSound = null;
        }
        LoadBGMAudioClip(url, StartBGM, null);
    }

    void StartBGM(SoundData data)
    {
        var source = GroupSourceOf(data.key);
        if (source == null) return;
        source.clip = data.audioClip;
        PlayAudioSound(source);
    }

    public void LoadBGMAudioClip(string url, Action<SoundData>? onComplete, Action<SoundData>? onIOError)
    {
        if (_cacheBGSound == null || _cacheBGSound.key != url || _cacheBGSound.audioClip == null)
        {
            // Releases only the old entry's reference; the source keeps its own clip until
            // StartBGM replaces it.
            if (_cacheBGSound != null) _cacheBGSound.audioClip = null;
            _cacheBGSound = new SoundData { key = url };
        }
        // The local copy is needed because the field may point to another entry by the time the
        // load ends; the check compares the two.
        var entry = _cacheBGSound;
        // a music load that completes after a newer request is ignored
        Request(entry, onComplete, onIOError, () => ReferenceEquals(_cacheBGSound, entry));
    }

    /// <summary>
    /// Dropping the entry also makes a load still under way go unheard, and lets the same URL start
    /// afresh later.
    /// </summary>
    public void ClearBGM()
    {
        var source = SceneSource2D;
        if (source != null) source.Stop();
        if (_cacheBGSound != null) _cacheBGSound.audioClip = null;
        _cacheBGSound = null;
    }

    // ---- dialogue and walking ----

    public void PlayDialog(string url) => PlayOnGroupSource(url);

    public void StopDialog() => StopIfPlaying(DialogSource2D);

    /// <summary>
    /// An empty walking sound in the player's data means silence, so a sound still running is
    /// stopped.
    /// </summary>
    public void PlayWorlkSound()
    {
        var url = GameDataManager.Inst.playerBaseData.worlkMusic;
        if (string.IsNullOrEmpty(url)) { StopWorlk(); return; }
        PlayOnGroupSource(url);
    }

    public void StopWorlk() => StopIfPlaying(SoundMixGroup.ins.GetAudioSourceByMixGroupName(SoundMixGroup.Mix_Group_Move_Effect_Music));

    static void StopIfPlaying(AudioSource? source)
    {
        if (source != null && source.isPlaying) source.Stop();
    }

    void PlayOnGroupSource(string url)
    {
        var entry = GetSoundData(url);
        // An entry without a clip, whether loading or failed, is dropped so that the request below
        // starts its own load.
        if (entry != null && entry.audioClip == null) { RemoveSoundData(url); entry = null; }
        if (entry != null)
        {
            StartOn(GroupSourceOf(url), entry);
            return;
        }
        LoadAudioClip(url, d => StartOn(GroupSourceOf(d.key), d), null);
    }

    /// <summary>
    /// The source is shared by its group, so a new clip takes the place of the one before it.
    /// </summary>
    void StartOn(AudioSource? source, SoundData entry)
    {
        if (source == null) return;
        source.clip = entry.audioClip;
        PlayAudioSound(source);
    }

    // ---- starting sources ----

    public void PlayAudioSound(AudioSource? source)
    {
        if (source?.clip is not { } clip || !ClipReady(clip, "PlayAudioSound")) return;
        source.Play();
    }

    public void PlayAudioSoundOneShot(AudioClipAsset? clip, AudioSource? source, float volumeScale)
    {
        if (clip == null || source == null || !ClipReady(clip, "PlayAudioSoundOneShot")) return;
        source.PlayOneShot(clip, volumeScale);
    }

    /// <summary>
    /// True only if the clip can play now. An unloaded clip is loaded on the spot; in any state
    /// other than loaded or unloaded the caller's sound is skipped without a report, and nothing
    /// here tries it again.
    /// </summary>
    bool ClipReady(AudioClipAsset clip, string what)
    {
        if (clip.loadState == AudioDataLoadState.Loaded) return true;
        if (clip.loadState == AudioDataLoadState.Unloaded)
        {
            if (clip.LoadAudioData()) return true;
            if (!isSendReport)
            {
                isSendReport = true;
                HttpPostDingDingRobot.instance?.SendErrorReport(what + ",音效加载失败!!!!!，clip.name:" + clip.name);
            }
        }
        return false;
    }

    // ---- volumes and mutes ----

    public float audioVolume
    {
        get => _audioVolume;
        set
        {
            // The group sources change first because UpdatePlayers copies from them to the players
            // in use. The music group is left out, as it has its own volume. The value is saved as
            // given, without clamping.
            _audioVolume = value;
            foreach (var name in SoundMixGroup.GroupNames)
                if (name != SoundMixGroup.Mix_Group_BG_Music) SoundMixGroup.ins.SetAudioSourceVolume(name, value);
            UpdatePlayers();
            PlayerPrefs.SetFloat(PlayerPrefsMacro.Sound_Effect_Volume, value);
        }
    }

    public float sceneVolume
    {
        get => _sceneVolume;
        set
        {
            _sceneVolume = value;
            SoundMixGroup.ins.SetAudioSourceVolume(SoundMixGroup.Mix_Group_BG_Music, value);
            PlayerPrefs.SetFloat(PlayerPrefsMacro.Sound_BGM_Volume, value);
        }
    }

    public bool audioMute
    {
        // No field holds the mute. The effect-music source answers for the others, since the
        // setter gives them all the same value. Unlike the volumes, a mute is not written to the
        // preferences here.
        get => AudioSource2D?.mute ?? false;
        set
        {
            foreach (var name in SoundMixGroup.GroupNames)
                if (name != SoundMixGroup.Mix_Group_BG_Music) SoundMixGroup.ins.SetAudioSourceMute(name, value);
            UpdatePlayers();
        }
    }

    public bool sceneMute
    {
        get => SceneSource2D?.mute ?? false;
        set => SoundMixGroup.ins.SetAudioSourceMute(SoundMixGroup.Mix_Group_BG_Music, value);
    }

    void UpdatePlayers()
    {
        foreach (var p in soundList) if (p != null) p.UpdateVolumInfo();
    }

    public void InitVolume()
    {
        // Assigning the properties their own values pushes both volumes to the sources again, and
        // to the players in use.
        sceneVolume = _sceneVolume;
        audioVolume = _audioVolume;
    }

    // ---- end of life ----

    public void Clear()
    {
        // Anyone still holding an entry then sees it as not loaded.
        foreach (var entry in cacheSounds.Values) entry.audioClip = null;
        StopAllCoroutines();
        soundList.Clear();
        // Empties the pool by taking players out; the count check keeps CreateObject from being
        // called on an empty pool.
        while (soundPools.Count > 0)
        {
            var p = soundPools.CreateObject();
            if (p != null) Destroy(p.GameObject);
        }
        cacheSounds.Clear();
    }

    public void Dispose()
    {
        // The identity test keeps an old manager from clearing a newer one's registration.
        if (ReferenceEquals(instance, this)) instance = null;
        if (this != null) DestroyImmediate(GameObject);
    }

    protected override void OnDestroy()
    {
        Clear();
        if (ReferenceEquals(instance, this)) instance = null;
    }
}
