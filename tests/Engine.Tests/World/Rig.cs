using System.Numerics;
using Engine.Tests.Core;

namespace Engine.Tests.World;

/// <summary>A small bone tree with clips that hold the head at fixed offsets, for pose checks.</summary>
static class Rig
{
    public static GameObject Make(out Transform head)
    {
        var root = new GameObject("Figure");
        var hips = new GameObject("Bip001 Pelvis");
        hips.Transform.SetParent(root.Transform, false);
        var spine = new GameObject("Bip001 Spine");
        spine.Transform.SetParent(hips.Transform, false);
        var h = new GameObject("Bip001 Head");
        h.Transform.SetParent(spine.Transform, false);
        h.Transform.LocalPosition = new(0, 0.5f, 0);
        head = h.Transform;
        return root;
    }

    /// <summary>A clip that moves the head from x = <paramref name="x0"/> to <paramref name="x1"/> over <paramref name="length"/> seconds.</summary>
    public static AnimationClip HeadClip(string name, float x0, float x1, float length = 1f, WrapMode wrap = WrapMode.Loop) =>
        new(name, [new AnimationChannel("Bip001 Head", CurveTarget.Position, [0, length], [new(x0, 0.5f, 0, 0), new(x1, 0.5f, 0, 0)])], -1, wrap);

    public static Animator Animate(GameObject root, params AnimationClip[] clips)
    {
        var a = root.AddComponent<Animator>();
        a.runtimeAnimatorController = RuntimeAnimatorController.FromClips("Rig", clips);
        return a;
    }
}

/// <summary>Collects log lines of a level and above while alive.</summary>
sealed class LogLines : IDisposable
{
    public readonly List<string> Lines = new();
    readonly LogLevel min;
    public LogLines(LogLevel min = LogLevel.Error) { this.min = min; Log.MessageReceived += On; }
    void On(LogLevel l, string m, string _) { if (l >= min) lock (Lines) Lines.Add(m); }
    public void Dispose() => Log.MessageReceived -= On;
}
