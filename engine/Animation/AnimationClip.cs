using System.Numerics;

namespace Engine;

public enum WrapMode : byte { Default = 0, Once = 1, Loop = 2, PingPong = 4, ClampForever = 8 }
public enum CurveTarget : byte { Position, Rotation, Scale }

/// <summary>Keys of one bone property: times in seconds, values xyz (position, scale) or a quaternion xyzw.</summary>
public sealed class AnimationChannel(string bone, CurveTarget target, float[] times, Vector4[] values, bool step = false)
{
    public string Bone { get; } = bone;
    public CurveTarget Target { get; } = target;
    public float[] Times { get; } = times;
    public Vector4[] Values { get; } = values;
    public bool Step { get; } = step;

    /// <summary>The value at <paramref name="t"/> seconds (clamped to the first and last key).</summary>
    public Vector4 Sample(float t)
    {
        var times = Times;
        int n = times.Length;
        if (n == 1 || t <= times[0]) return Values[0];
        if (t >= times[n - 1]) return Values[n - 1];
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (times[mid] <= t) lo = mid; else hi = mid;
        }
        if (Step) return Values[lo];
        float u = (t - times[lo]) / (times[hi] - times[lo]);
        var a = Values[lo];
        var b = Values[hi];
        if (Target != CurveTarget.Rotation) return Vector4.Lerp(a, b, u);
        var q = Quaternion.Slerp(new Quaternion(a.X, a.Y, a.Z, a.W), new Quaternion(b.X, b.Y, b.Z, b.W), u);
        return new Vector4(q.X, q.Y, q.Z, q.W);
    }
}

/// <summary>
/// Keyed bone motion: channels by bone name, a length in seconds, a frame rate (writable, used to quantise
/// nothing but reported to callers) and a wrap mode (<see cref="isLooping"/> for Loop).
/// </summary>
public sealed class AnimationClip : Asset
{
    public AnimationClip(string name, IReadOnlyList<AnimationChannel> channels, float length = -1, WrapMode wrap = WrapMode.Loop)
    {
        Name = name;
        Channels = channels;
        float end = 0;
        foreach (var c in channels) if (c.Times.Length > 0) end = MathF.Max(end, c.Times[^1]);
        this.length = length >= 0 ? length : end;
        wrapMode = wrap;
    }

    public string name { get => Name; set => Name = value; }
    public IReadOnlyList<AnimationChannel> Channels { get; }
    public float length { get; }
    public float frameRate { get; set; } = 30f;
    public WrapMode wrapMode { get; set; }
    public bool isLooping => wrapMode == WrapMode.Loop || wrapMode == WrapMode.PingPong;

    // every channel's value at the last few clip times asked: a crowd playing one clip from the same moment
    // (they started together) samples it once a frame
    const int SampledTimes = 8;
    readonly float[] sampledAt = new float[SampledTimes];
    readonly Vector4[]?[] sampled = new Vector4[SampledTimes][];
    int sampledCount, sampledNext;

    /// <summary>The value of each channel (in channel order) at <paramref name="time"/> seconds; read it before the next call.</summary>
    internal Vector4[] ValuesAt(float time)
    {
        for (int i = 0; i < sampledCount; i++)
            if (sampledAt[i] == time) return sampled[i]!;
        int slot = sampledCount < SampledTimes ? sampledCount++ : sampledNext++ % SampledTimes;
        var values = sampled[slot] ??= new Vector4[Channels.Count];
        for (int c = 0; c < values.Length; c++) values[c] = Channels[c].Sample(time);
        sampledAt[slot] = time;
        return values;
    }
    /// <summary>True for clips meant for the single-clip player (<see cref="Animation"/>).</summary>
    public bool legacy { get; set; }

    /// <summary>The first clip of a GLB that holds a skeleton and animations, named <paramref name="name"/>.</summary>
    public static AnimationClip FromGlb(string name, byte[] glb)
    {
        var data = ModelImporter.Read(name, glb);
        if (data.Clips.Count == 0) throw new ModelFormatException($"clip {name}: the GLB holds no animation");
        var c = data.Clips[0];
        return new AnimationClip(name, c.Channels, c.length, c.wrapMode);
    }

    /// <summary>Poses the bones under <paramref name="root"/> as this clip does at <paramref name="time"/> seconds.</summary>
    public void SampleAnimation(GameObject root, float time)
    {
        var binding = new BoneBinding(root.Transform);
        binding.Apply(this, time);
    }
}
