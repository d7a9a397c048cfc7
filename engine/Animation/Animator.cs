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
    // the binding's waiting pose is the single clip waitClip, at waitTime (kept here, so a frame that only moves the
    // time touches nothing else): set while the pose waits, cleared by the binding when it is written or dropped;
    // waitStamp is the physics placement it was checked against
    internal bool waits;
    internal float waitTime;
    AnimationClip? waitClip;
    int waitStamp;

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
    public void Update(float deltaTime) => Tick(deltaTime, Host.Backend is HeadlessBackend);

    /// <summary>One step; <paramref name="undrawn"/>: nothing presents a picture, so the bones' pose may wait for a read.</summary>
    internal void Tick(float dt, bool undrawn)
    {
        if (controller == null) return;
        cur ??= controller.defaultState;
        if (cur == null) return;
        binding ??= new BoneBinding(Transform, this);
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
            float time = StateTime(cur, curNorm);
            unsampled = (only, time);
            // bones no camera draws (nothing presents a picture) are posed when something reads one; while nothing
            // read one since and no physics came or went, the pose that waits needs only its new time
            if (undrawn && waits && ReferenceEquals(only, waitClip) && waitStamp == Transform.PhysicsPlaceStamp) { waitTime = time; return; }
            if (undrawn && binding.SampleLater(only, time))
            {
                (waits, waitTime, waitClip, waitStamp) = (true, time, only, Transform.PhysicsPlaceStamp);
                return;
            }
            binding.SampleAndWrite(only, time);
            return;
        }
        // a fade between two clips waits as well: its blend is made into the pose buffers when a bone is read
        if (undrawn && next != null && cur.motion is { } from && next.motion is { } to &&
            binding.BlendLater(from, StateTime(cur, curNorm), to, StateTime(next, nextNorm), FadeWeight, poseA, poseB))
        {
            unsampled = null;
            return;
        }
        binding.Flush();   // a waiting fade fills the pose buffer a state without a clip writes again
        // the fade's target may bind bones the current clip does not: bind them first so both poses have every bone
        if (next?.motion != null) binding.Prepare(next.motion);
        if (cur.motion == null && unsampled is { } last) binding.Sample(last.clip, last.time, poseA);
        unsampled = null;
        Sample(cur, curNorm, poseA);
        if (next != null)
        {
            Sample(next, nextNorm, poseB);
            binding.Blend(poseA, poseB, FadeWeight);
        }
        binding.Write(poseA);
    }

    float FadeWeight => Math.Clamp(fadeElapsed / fadeDuration, 0, 1);

    static float StateTime(AnimatorState s, float norm)
    {
        float len = s.motion!.length;
        return BoneBinding.ClipTime(norm * len, len, s.loop ? WrapMode.Loop : WrapMode.ClampForever);
    }

    static float Advance(AnimatorState s, float step) => s.Length > 0 ? step * s.speed / s.Length : 0;

    void Sample(AnimatorState s, float norm, Pose pose)
    {
        var clip = s.motion;
        if (clip == null) return;
        binding!.Prepare(clip);
        binding.Sample(clip, StateTime(s, norm), pose);
    }

    protected internal override void OnEnable() => Host.Animation.Add(this);
    protected internal override void OnDisable() => Host.Animation.Remove(this);
}
