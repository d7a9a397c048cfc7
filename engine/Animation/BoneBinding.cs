using System.Numerics;

namespace Engine;

/// <summary>The local position, rotation and scale of one bone.</summary>
struct BonePose
{
    public Vector3 P;
    public Quaternion R;
    public Vector3 S;
}

/// <summary>Local positions, rotations and scales of the bones of one binding, side by side in one array.</summary>
sealed class Pose
{
    public BonePose[] B = [];

    public void Resize(int n)
    {
        if (B.Length < n) Array.Resize(ref B, n);
    }
}

/// <summary>
/// Ties clips to the bones under one root: bone names are found depth-first (first match wins), each
/// clip's channels map to bone slots once, and the rest pose of each bone is kept for channels a clip
/// does not have. Sampling and blending run without allocating once every clip was bound.
/// </summary>
sealed class BoneBinding
{
    readonly Transform root;
    readonly Dictionary<string, Transform> byName = new(StringComparer.Ordinal);
    readonly List<Transform> bones = new();
    readonly Dictionary<AnimationClip, int[]> slots = new();
    readonly Pose rest = new();
    bool indexed;

    public BoneBinding(Transform root, Animator? player = null) { this.root = root; this.player = player; }

    // the animator that poses through this binding: while the single clip it asked to wait still waits, it keeps that
    // clip's time itself (see Animator.Tick), and is told when the pose is written or dropped
    readonly Animator? player;

    public int BoneCount => bones.Count;
    public Transform Bone(int i) => bones[i];

    /// <summary>Forgets the bone lookup (after the hierarchy changed).</summary>
    public void Rebind()
    {
        Flush();
        foreach (var b in bones) if (ReferenceEquals(b.poser, this)) b.poser = null;
        byName.Clear(); bones.Clear(); slots.Clear(); indexed = false; shared = false;
        lastClip = null; lastSlots = null;
        direct.Clear(); lastDirectClip = null; lastDirect = null;
    }

    void Index(Transform t)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i);
            byName.TryAdd(c.Name, c);
            Index(c);
        }
    }

    AnimationClip? lastClip;
    int[]? lastSlots;

    int[] Slots(AnimationClip clip)
    {
        if (ReferenceEquals(clip, lastClip)) return lastSlots!;
        if (slots.TryGetValue(clip, out var s)) { lastClip = clip; return lastSlots = s; }
        Flush();   // the rest poses of bones bound now are read from the bones, posed
        if (!indexed) { byName[""] = root; Index(root); indexed = true; }   // an empty bone path names the root itself
        s = new int[clip.Channels.Count];
        for (int i = 0; i < s.Length; i++)
        {
            if (!byName.TryGetValue(clip.Channels[i].Bone, out var bone)) { s[i] = -1; continue; }
            int slot = bones.IndexOf(bone);
            if (slot < 0)
            {
                slot = bones.Count;
                bones.Add(bone);
                // a bone another binding poses too is posed at once by both (a waiting pose would be read through the other)
                if (bone.poser != null && !ReferenceEquals(bone.poser, this)) shared = true;
                bone.poser = this;
                rest.Resize(bones.Count);
                rest.B[slot] = new BonePose { P = bone.LocalPosition, R = bone.LocalRotation, S = bone.LocalScale };
            }
            s[i] = slot;
        }
        slots[clip] = s;
        return s;
    }

    /// <summary>Makes sure the clip's bones are bound (so pose buffers can be sized before sampling).</summary>
    public void Prepare(AnimationClip clip) => Slots(clip);

    /// <summary>Fills <paramref name="pose"/> with the rest pose, then the clip at <paramref name="time"/> seconds of clip time.</summary>
    public void Sample(AnimationClip clip, float time, Pose pose)
    {
        var s = Slots(clip);
        int n = bones.Count;
        pose.Resize(n);
        var b = pose.B;
        Array.Copy(rest.B, b, n);
        var channels = clip.Channels;
        var values = clip.ValuesAt(time);
        for (int i = 0; i < s.Length; i++)
        {
            int slot = s[i];
            if (slot < 0) continue;
            var v = values[i];
            switch (channels[i].Target)
            {
                case CurveTarget.Position: b[slot].P = new(v.X, v.Y, v.Z); break;
                case CurveTarget.Rotation: b[slot].R = new(v.X, v.Y, v.Z, v.W); break;
                default: b[slot].S = new(v.X, v.Y, v.Z); break;
            }
        }
    }

    // per clip, for each bone slot: the channels that give its position, rotation and scale (−1: the rest pose's),
    // the last of several as in Sample; made again when more bones were bound since
    readonly Dictionary<AnimationClip, int[]> direct = new();
    AnimationClip? lastDirectClip;
    int[]? lastDirect;

    int[] Direct(AnimationClip clip)
    {
        var s = Slots(clip);
        int n = bones.Count;
        if (ReferenceEquals(clip, lastDirectClip) && lastDirect!.Length == 3 * n) return lastDirect;
        if (!direct.TryGetValue(clip, out var map) || map.Length != 3 * n)
        {
            map = new int[3 * n];
            Array.Fill(map, -1);
            var channels = clip.Channels;
            for (int i = 0; i < s.Length; i++)
            {
                if (s[i] < 0) continue;
                int k = channels[i].Target switch { CurveTarget.Position => 0, CurveTarget.Rotation => 1, _ => 2 };
                map[3 * s[i] + k] = i;
            }
            direct[clip] = map;
        }
        lastDirectClip = clip;
        return lastDirect = map;
    }

    // a pose that waits for the first read of a bone (or the next pose, which replaces it)
    AnimationClip? waitingClip, waitingTo;
    float waitingTime, waitingToTime, waitingWeight;
    Pose? waitingA, waitingB;

    /// <summary>Whether a pose waits to be written (<see cref="SampleLater"/>).</summary>
    internal bool pending;
    bool shared;

    /// <summary>
    /// <see cref="SampleAndWrite"/> on the first read of a bone (or of anything below one) rather than now; false, with
    /// nothing done, when a bone carries physics (whose poses are synced without reading the bone).
    /// </summary>
    public bool SampleLater(AnimationClip clip, float time)
    {
        if (player != null) player.waits = false;
        Slots(clip);
        if (!CanWait()) return false;
        waitingClip = clip;
        waitingTime = time;
        waitingTo = null;
        return true;
    }

    /// <summary>
    /// As <see cref="SampleLater"/> for the blend of <paramref name="from"/> and <paramref name="to"/> by
    /// <paramref name="w"/>: when written, <paramref name="a"/> holds the blend as <see cref="Sample"/>, <see cref="Blend"/>
    /// and <see cref="Write"/> would leave it (<paramref name="b"/> the second pose).
    /// </summary>
    public bool BlendLater(AnimationClip from, float fromTime, AnimationClip to, float toTime, float w, Pose a, Pose b)
    {
        if (player != null) player.waits = false;
        Slots(to);
        Slots(from);
        if (!CanWait()) return false;
        waitingClip = from;
        waitingTime = fromTime;
        waitingTo = to;
        waitingToTime = toTime;
        waitingWeight = w;
        waitingA = a;
        waitingB = b;
        return true;
    }

    // the bones can take a pose that waits (none is posed by another binding or carries physics); marks them so
    bool CanWait()
    {
        if (shared) return false;
        // colliders hang below the root other than on it: see whether any is on or below a bone
        if (root.CarriesPhysicsBelow)
            for (int i = 0; i < bones.Count; i++) if (bones[i].CarriesPhysics) return false;
        // a pose still waiting means nothing read a bone since: they are stale still
        if (!pending)
            for (int i = 0; i < bones.Count; i++) bones[i].PoseWaits();
        pending = true;
        return true;
    }

    /// <summary>Writes a pose that waits; nothing when none does.</summary>
    public void Flush()
    {
        if (!pending) return;
        pending = false;
        var clip = waitingClip!;
        waitingClip = null;
        if (waitingTo is not { } to)
        {
            float time = player is { waits: true } p ? p.waitTime : waitingTime;
            SampleAndWrite(clip, time);
            return;
        }
        var (a, b) = (waitingA!, waitingB!);
        waitingTo = null; waitingA = null; waitingB = null;
        Sample(clip, waitingTime, a);
        Sample(to, waitingToTime, b);
        Blend(a, b, waitingWeight);
        Write(a);
    }

    /// <summary>A pose that waits is dropped: the caller writes every bone now.</summary>
    public void Drop()
    {
        if (player != null) player.waits = false;
        pending = false;
        waitingClip = null;
        waitingTo = null; waitingA = null; waitingB = null;
    }

    /// <summary>Poses the bones as <see cref="Sample"/> then <see cref="Write"/> would, without a pose buffer between them.</summary>
    public void SampleAndWrite(AnimationClip clip, float time)
    {
        Drop();
        var map = Direct(clip);
        int n = bones.Count;
        var values = clip.ValuesAt(time);
        var r = rest.B;
        for (int i = 0; i < n; i++)
        {
            var t = bones[i];
            if (!t.IsAlive) continue;
            ref readonly var q = ref r[i];
            int pc = map[3 * i], rc = map[3 * i + 1], sc = map[3 * i + 2];
            var p = q.P;
            var rot = q.R;
            var sca = q.S;
            if (pc >= 0) { var v = values[pc]; p = new(v.X, v.Y, v.Z); }
            if (rc >= 0) { var v = values[rc]; rot = new(v.X, v.Y, v.Z, v.W); }
            if (sc >= 0) { var v = values[sc]; sca = new(v.X, v.Y, v.Z); }
            t.SetLocalPose(p, rot, sca);
        }
    }

    /// <summary><paramref name="a"/> becomes the blend of a and b by <paramref name="w"/> (0: a, 1: b).</summary>
    public void Blend(Pose a, Pose b, float w)
    {
        int n = Math.Min(bones.Count, Math.Min(a.B.Length, b.B.Length));
        var x = a.B;
        var y = b.B;
        for (int i = 0; i < n; i++)
        {
            ref var p = ref x[i];
            ref readonly var q = ref y[i];
            p.P = Vector3.Lerp(p.P, q.P, w);
            p.R = Quaternion.Slerp(p.R, q.R, w);
            p.S = Vector3.Lerp(p.S, q.S, w);
        }
    }

    public void Write(Pose pose)
    {
        Drop();
        int n = bones.Count;
        var b = pose.B;
        for (int i = 0; i < n; i++)
        {
            var t = bones[i];
            if (!t.IsAlive) continue;
            ref readonly var p = ref b[i];
            t.SetLocalPose(p.P, p.R, p.S);   // a bone the pose leaves where it is stays clean
        }
    }

    /// <summary>Poses the bones straight from one clip (no blending).</summary>
    public void Apply(AnimationClip clip, float time)
    {
        var p = new Pose();
        Sample(clip, time, p);
        Write(p);
    }

    /// <summary>Clip time of a state time for a wrap mode: wrapped for loops, clamped otherwise.</summary>
    public static float ClipTime(float time, float length, WrapMode wrap)
    {
        if (length <= 0) return 0;
        switch (wrap)
        {
            case WrapMode.Loop:
                float t = time % length;
                return t < 0 ? t + length : t;
            case WrapMode.PingPong:
                float u = time % (2 * length);
                if (u < 0) u += 2 * length;
                return u <= length ? u : 2 * length - u;
            default:
                return Math.Clamp(time, 0, length);
        }
    }
}
