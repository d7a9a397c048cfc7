namespace Engine;

/// <summary>
/// Plays the states of a controller on the bones under its object, layer 0 only. Time advances in the
/// host's animation phase by the scaled frame delta × <see cref="speed"/> × the state's speed; a cross-fade
/// blends the two states' poses over a length given in lengths of the state it leaves. A missing state
/// logs an error and leaves the current one playing.
/// </summary>
public sealed class Animator : Component
{
    RuntimeAnimatorController? controller;
    BoneBinding? binding;
    readonly Pose poseA = new(), poseB = new();
    AnimatorState? cur, next;
    float curNorm, nextNorm, fadeElapsed, fadeDuration;
    // the clip and time last posed without the pose buffer (which does not hold that pose then)
    (AnimationClip clip, float time)? unsampled;

    public float speed = 1f;
    public bool applyRootMotion;

    [NotCopied]
    public bool enabled { get => Enabled; set => Enabled = value; }

    /// <summary>Swapping the controller restarts in its default state.</summary>
    public RuntimeAnimatorController? runtimeAnimatorController
    {
        get => controller;
        set
        {
            if (ReferenceEquals(controller, value)) return;
            controller = value;
            cur = null; next = null; curNorm = 0;
        }
    }

    /// <summary>The same name always gives the same hash (CRC-32 of its UTF-8 bytes).</summary>
    public static int StringToHash(string name) => unchecked((int)Crc32.Of(name));

    public bool isInitialized => controller != null;
    public bool hasBoundPlayables => controller != null && cur != null;

    public void Rebind() => binding?.Rebind();

    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity) =>
        Play(StringToHash(stateName), layer, normalizedTime, stateName);

    public void Play(int stateNameHash, int layer = -1, float normalizedTime = float.NegativeInfinity) =>
        Play(stateNameHash, layer, normalizedTime, null);

    void Play(int hash, int layer, float normalizedTime, string? name)
    {
        var s = Lookup(hash, name);
        if (s == null) return;
        // asked without a time, the state already playing goes on
        if (s == cur && next == null && float.IsNegativeInfinity(normalizedTime)) return;
        cur = s;
        curNorm = float.IsNegativeInfinity(normalizedTime) ? 0 : normalizedTime;
        next = null;
    }

    public void CrossFade(string stateName, float normalizedTransitionDuration, int layer = -1, float normalizedTimeOffset = float.NegativeInfinity) =>
        CrossFade(StringToHash(stateName), normalizedTransitionDuration, layer, normalizedTimeOffset, stateName);

    public void CrossFade(int stateHashName, float normalizedTransitionDuration, int layer = -1, float normalizedTimeOffset = float.NegativeInfinity) =>
        CrossFade(stateHashName, normalizedTransitionDuration, layer, normalizedTimeOffset, null);

    void CrossFade(int hash, float duration, int layer, float offset, string? name)
    {
        var s = Lookup(hash, name);
        if (s == null) return;
        if (next != null) { cur = next; curNorm = nextNorm; next = null; }   // an interrupted fade jumps to its target
        if (cur == null || duration <= 0 || cur.Length <= 0) { Play(hash, layer, float.IsNegativeInfinity(offset) ? 0 : offset, name); return; }
        if (s == cur && float.IsNegativeInfinity(offset)) return;
        next = s;
        nextNorm = float.IsNegativeInfinity(offset) ? 0 : offset;
        fadeElapsed = 0;
        fadeDuration = duration * cur.Length / MathF.Max(MathF.Abs(cur.speed), 1e-6f);
    }

    /// <summary>A cross-fade whose length is in seconds.</summary>
    public void CrossFadeInFixedTime(string stateName, float seconds, int layer = -1, float normalizedTimeOffset = float.NegativeInfinity)
    {
        var len = cur?.Length ?? 0;
        CrossFade(stateName, len > 0 ? seconds / len : 0, layer, normalizedTimeOffset);
    }

    AnimatorState? Lookup(int hash, string? name)
    {
        var s = controller?.Find(hash);
        if (s == null)
            Log.Error(controller == null
                ? $"animator {Name}: no controller to play \"{name ?? hash.ToString()}\""
                : $"animator {Name}: state \"{name ?? hash.ToString()}\" is not in controller {controller.Name}");
        return s;
    }

    public bool HasState(int layer, int stateID) => layer == 0 && controller?.Find(stateID) != null;

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer) => new(cur ?? controller?.defaultState, curNorm, speed);
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layer) => next == null ? default : new(next, nextNorm, speed);
    public bool IsInTransition(int layer) => next != null;
    public int layerCount => 1;

    /// <summary>Advances by <paramref name="deltaTime"/> seconds (scaled by <see cref="speed"/>) and poses the bones now; 0 just applies the pose.</summary>
    public void Update(float deltaTime) => Tick(deltaTime);

    internal void Tick(float dt)
    {
        if (controller == null) return;
        cur ??= controller.defaultState;
        if (cur == null) return;
        binding ??= new BoneBinding(Transform);
        float step = dt * speed;
        curNorm += Advance(cur, step);
        if (next != null)
        {
            nextNorm += Advance(next, step);
            fadeElapsed += MathF.Abs(step);
            if (fadeElapsed >= fadeDuration) { cur = next; curNorm = nextNorm; next = null; }
        }
        // one clip alone poses the bones straight from its values; the pose buffer keeps what it last held for a
        // state without a clip, which writes that pose again
        if (next == null && cur.motion is { } only)
        {
            float len = only.length;
            float time = BoneBinding.ClipTime(curNorm * len, len, cur.loop ? WrapMode.Loop : WrapMode.ClampForever);
            // bones no camera draws (nothing presents a picture) are posed when something reads one
            if (!(Host.Backend is HeadlessBackend && binding.SampleLater(only, time))) binding.SampleAndWrite(only, time);
            unsampled = (only, time);
            return;
        }
        // the fade's target may bind bones the current clip does not: bind them first so both poses have every bone
        if (next?.motion != null) binding.Prepare(next.motion);
        if (cur.motion == null && unsampled is { } last) binding.Sample(last.clip, last.time, poseA);
        unsampled = null;
        Sample(cur, curNorm, poseA);
        if (next != null)
        {
            Sample(next, nextNorm, poseB);
            binding.Blend(poseA, poseB, Math.Clamp(fadeElapsed / fadeDuration, 0, 1));
        }
        binding.Write(poseA);
    }

    static float Advance(AnimatorState s, float step) => s.Length > 0 ? step * s.speed / s.Length : 0;

    void Sample(AnimatorState s, float norm, Pose pose)
    {
        var clip = s.motion;
        if (clip == null) return;
        binding!.Prepare(clip);
        float len = clip.length;
        binding.Sample(clip, BoneBinding.ClipTime(norm * len, len, s.loop ? WrapMode.Loop : WrapMode.ClampForever), pose);
    }

    protected internal override void OnEnable() => Host.Animation.Add(this);
    protected internal override void OnDisable() => Host.Animation.Remove(this);
}
