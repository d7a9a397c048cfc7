namespace Engine;

/// <summary>A state of a controller: a clip, whether it loops, and its speed.</summary>
public sealed class AnimatorState(string name, AnimationClip? clip, bool loop, float speed = 1f)
{
    public string name { get; } = name;
    public int nameHash { get; } = Animator.StringToHash(name);
    public int fullPathHash { get; } = Animator.StringToHash("Base Layer." + name);
    public AnimationClip? motion { get; set; } = clip;
    public bool loop { get; set; } = loop;
    public float speed { get; set; } = speed;
    public string tag { get; set; } = "";
    public float Length => motion?.length ?? 0f;
}

/// <summary>The states an <see cref="Animator"/> plays in layer 0; the first added is the default state.</summary>
public sealed class RuntimeAnimatorController : Asset
{
    readonly List<AnimatorState> states = new();
    readonly Dictionary<int, AnimatorState> byHash = new();

    public RuntimeAnimatorController(string name) { Name = name; }

    public string name { get => Name; set => Name = value; }
    public IReadOnlyList<AnimatorState> States => states;
    public AnimatorState? defaultState => states.Count > 0 ? states[0] : null;

    /// <summary>Every clip of the controller, once each, in state order.</summary>
    public AnimationClip[] animationClips
    {
        get
        {
            var list = new List<AnimationClip>();
            foreach (var s in states) if (s.motion != null && !list.Contains(s.motion)) list.Add(s.motion);
            return [.. list];
        }
    }

    /// <summary>Adds (or replaces) the state of that name.</summary>
    public AnimatorState AddState(string name, AnimationClip? clip, bool? loop = null, float speed = 1f)
    {
        var s = new AnimatorState(name, clip, loop ?? clip?.isLooping ?? true, speed);
        int i = states.FindIndex(x => x.nameHash == s.nameHash);
        if (i >= 0) states[i] = s; else states.Add(s);
        byHash[s.nameHash] = s;
        byHash[s.fullPathHash] = s;
        return s;
    }

    public AnimatorState? Find(int hash) => byHash.GetValueOrDefault(hash);
    public AnimatorState? Find(string name) => Find(Animator.StringToHash(name));

    /// <summary>A controller with one state per clip, named as the clips.</summary>
    public static RuntimeAnimatorController FromClips(string name, IEnumerable<AnimationClip> clips)
    {
        var c = new RuntimeAnimatorController(name);
        foreach (var clip in clips) c.AddState(clip.Name, clip);
        return c;
    }
}

/// <summary>What an animator reports about a state it plays.</summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(AnimatorState? s, float normalizedTime, float speed)
    {
        shortNameHash = s?.nameHash ?? 0;
        fullPathHash = s?.fullPathHash ?? 0;
        tagHash = Animator.StringToHash(s?.tag ?? "");
        this.normalizedTime = normalizedTime;
        length = s == null ? 0 : s.Length / MathF.Max(MathF.Abs(s.speed), 1e-6f);
        loop = s?.loop ?? false;
        this.speed = s?.speed ?? 1f;
        speedMultiplier = speed;
    }

    public int shortNameHash { get; }
    public int fullPathHash { get; }
    public int nameHash => fullPathHash;
    public int tagHash { get; }
    /// <summary>Elapsed time in lengths of the state: the integer part counts the loops (it keeps growing past 1).</summary>
    public float normalizedTime { get; }
    /// <summary>Seconds the state takes once at its own speed.</summary>
    public float length { get; }
    public bool loop { get; }
    public float speed { get; }
    public float speedMultiplier { get; }
    public bool IsName(string name) { int h = Animator.StringToHash(name); return h == shortNameHash || h == fullPathHash; }
    public bool IsTag(string tag) => Animator.StringToHash(tag) == tagHash;
}
