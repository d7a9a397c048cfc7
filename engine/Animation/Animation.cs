namespace Engine;

/// <summary>The playback state of one clip in a legacy <see cref="Animation"/>.</summary>
public sealed class AnimationState
{
    internal AnimationState(string name, AnimationClip clip) { this.name = name; this.clip = clip; wrapMode = clip.wrapMode; }
    public string name { get; }
    public AnimationClip clip { get; }
    public float time { get; set; }
    public float speed { get; set; } = 1f;
    public WrapMode wrapMode { get; set; }
    public float length => clip.length;
    public float normalizedTime { get => length > 0 ? time / length : 0; set => time = value * length; }
    public bool enabled { get; set; }
}

/// <summary>
/// Legacy single-clip playback: clips by name, one playing at a time (a cross-fade blends out the last).
/// A clip that is neither looping nor ping-pong stops at its end, leaving its last pose.
/// </summary>
public sealed class Animation : Component
{
    readonly List<AnimationState> states = new();
    BoneBinding? binding;
    readonly Pose poseA = new(), poseB = new();
    AnimationState? playing, fadingOut;
    float fadeElapsed, fadeLength;

    /// <summary>The default clip, played by <see cref="Play()"/> and on start when <see cref="playAutomatically"/>.</summary>
    public AnimationClip? clip;
    public bool playAutomatically = true;
    public WrapMode wrapMode = WrapMode.Default;

    public bool isPlaying => playing != null;
    public bool IsPlaying(string name) => playing?.name == name;
    public int GetClipCount() => states.Count;

    public AnimationState? this[string name] => Find(name);

    AnimationState? Find(string name)
    {
        foreach (var s in states) if (s.name == name) return s;
        return null;
    }

    public void AddClip(AnimationClip c, string name)
    {
        var s = Find(name);
        if (s != null) states.Remove(s);
        states.Add(new AnimationState(name, c));
    }

    public AnimationClip? GetClip(string name) => Find(name)?.clip;

    public bool Play() => clip != null && Play(StateFor(clip).name);

    /// <summary>Plays the named clip from its start; false with an error line when there is no such clip.</summary>
    public bool Play(string name)
    {
        var s = Find(name);
        if (s == null) { Log.Error($"animation {Name}: no clip \"{name}\""); return false; }
        Start(s);
        fadingOut = null;
        return true;
    }

    public void CrossFade(string name, float fadeLength = 0.3f)
    {
        var s = Find(name);
        if (s == null) { Log.Error($"animation {Name}: no clip \"{name}\""); return; }
        if (s == playing) return;
        fadingOut = playing;
        Start(s);
        fadeElapsed = 0;
        this.fadeLength = fadeLength;
    }

    void Start(AnimationState s)
    {
        playing = s;
        s.time = 0;
        s.enabled = true;
        if (wrapMode != WrapMode.Default && s.clip.wrapMode == WrapMode.Default) s.wrapMode = wrapMode;
    }

    AnimationState StateFor(AnimationClip c)
    {
        foreach (var s in states) if (s.clip == c) return s;
        AddClip(c, c.Name);
        return states[^1];
    }

    public void Stop() { if (playing != null) playing.enabled = false; playing = null; fadingOut = null; }

    public void Sample()
    {
        if (playing != null) Tick(0);
    }

    protected internal override void OnEnable()
    {
        Host.Animation.Add(this);
        if (playAutomatically && clip != null && playing == null) Play();
    }

    protected internal override void OnDisable() => Host.Animation.Remove(this);

    internal void Tick(float dt)
    {
        var s = playing;
        if (s == null) return;
        binding ??= new BoneBinding(Transform);
        s.time += dt * s.speed;
        var wrap = s.wrapMode == WrapMode.Default ? WrapMode.Once : s.wrapMode;
        binding.Prepare(s.clip);
        binding.Sample(s.clip, BoneBinding.ClipTime(s.time, s.length, wrap), poseA);
        if (fadingOut != null)
        {
            fadeElapsed += dt;
            fadingOut.time += dt * fadingOut.speed;
            binding.Prepare(fadingOut.clip);
            var fw = fadingOut.wrapMode == WrapMode.Default ? WrapMode.Once : fadingOut.wrapMode;
            binding.Sample(fadingOut.clip, BoneBinding.ClipTime(fadingOut.time, fadingOut.length, fw), poseB);
            float w = fadeLength > 0 ? Math.Clamp(fadeElapsed / fadeLength, 0, 1) : 1;
            binding.Blend(poseB, poseA, w);
            binding.Write(poseB);
            if (w >= 1) fadingOut = null;
        }
        else binding.Write(poseA);
        if ((wrap == WrapMode.Once || wrap == WrapMode.Default) && s.time >= s.length) { s.enabled = false; playing = null; }
    }
}

/// <summary>The animation phase of a host: every live animator and legacy animation advances and poses its bones.</summary>
public sealed class AnimationSystem
{
    readonly List<Animator> animators = new();
    readonly List<Animation> legacy = new();

    public int AnimatorCount => animators.Count;

    internal void Add(Animator a) { if (!animators.Contains(a)) animators.Add(a); }
    internal void Remove(Animator a) => animators.Remove(a);
    internal void Add(Animation a) { if (!legacy.Contains(a)) legacy.Add(a); }
    internal void Remove(Animation a) => legacy.Remove(a);

    /// <summary>Nothing presents a picture (the host's backend is the headless one): poses may wait for a read.</summary>
    internal bool Undrawn { get; set; }

    /// <summary>Advances all by <paramref name="dt"/> scaled seconds; a failing one is logged and the others go on.</summary>
    public void Sample(float dt)
    {
        bool undrawn = Undrawn;
        for (int i = 0; i < animators.Count; i++)
        {
            try { animators[i].Tick(dt, undrawn); } catch (Exception e) { Log.Exception(e); }
        }
        for (int i = 0; i < legacy.Count; i++)
        {
            try { legacy[i].Tick(dt); } catch (Exception e) { Log.Exception(e); }
        }
    }
}
