using System.Numerics;

namespace Engine.Tests.World;

/// <summary>
/// With nothing presenting a picture, an animator's pose waits until a bone, or anything hanging below one, is read
/// or set: every read gives what a host that draws (and poses every frame) gives, whatever is read first.
/// </summary>
public sealed class WaitingPoseTests
{
    // a backend that presents (nothing is drawn, but it is not the headless one): poses are written every frame
    sealed class Presenting : IBackend
    {
        public bool CloseRequested => false;
        public void Present(DrawList list, FrameClock clock) { }
        public void RequestScreenshot(string path) { }
        public void Dispose() { }
    }

    static AnimationClip Swing() => new("Swing",
    [
        new AnimationChannel("Bip001 Head", CurveTarget.Position, [0, 0.5f, 1f], [new(0, 0.5f, 0, 0), new(1, 0.7f, 0.2f, 0), new(0, 0.5f, 0, 0)]),
        new AnimationChannel("Bip001 Spine", CurveTarget.Rotation, [0, 1f],
            [new(0, 0, 0, 1), new(0, MathF.Sin(0.6f), 0, MathF.Cos(0.6f))]),
    ], -1, WrapMode.Loop);

    // a figure with a sword under its head, placed in the world, playing the swing
    static (Transform root, Transform head, Transform spine, Transform sword) Figure()
    {
        var root = Rig.Make(out var head);
        root.Transform.Position = new Vector3(3, 0, -2);
        root.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.4f, 0, 0);
        var sword = new GameObject("sword");
        sword.Transform.SetParent(head, false);
        sword.Transform.LocalPosition = new Vector3(0.1f, 0.2f, 0.3f);
        Rig.Animate(root, Swing()).Play("Swing");
        return (root.Transform, head, head.Parent!, sword.Transform);
    }

    public enum First { Sword, SwordRotation, HeadWorld, HeadLocal, SpineMatrix }

    [Theory]
    [InlineData(First.Sword)]
    [InlineData(First.SwordRotation)]
    [InlineData(First.HeadWorld)]
    [InlineData(First.HeadLocal)]
    [InlineData(First.SpineMatrix)]
    public void Whatever_is_read_first_the_figure_reads_as_one_posed_every_frame(First first)
    {
        using var drawn = new EngineHost(new ManualClock(), new Presenting());
        var a = Figure();
        using var headless = EngineHost.CreateHeadless();
        var b = Figure();
        for (int frame = 1; frame <= 12; frame++)
        {
            drawn.Step(0.07f);
            headless.Step(0.07f);
            if (frame % 3 != 0) continue;   // frames nobody reads in between
            Vector3 firstRead = first switch
            {
                First.Sword => b.sword.Position,
                First.SwordRotation => Vector3.Transform(Vector3.UnitZ, b.sword.Rotation),
                First.HeadWorld => b.head.Position,
                First.HeadLocal => b.head.LocalPosition,
                _ => b.spine.LocalToWorldMatrix.Translation + Vector3.Transform(Vector3.UnitX, b.spine.Rotation),
            };
            Vector3 expected = first switch
            {
                First.Sword => a.sword.Position,
                First.SwordRotation => Vector3.Transform(Vector3.UnitZ, a.sword.Rotation),
                First.HeadWorld => a.head.Position,
                First.HeadLocal => a.head.LocalPosition,
                _ => a.spine.LocalToWorldMatrix.Translation + Vector3.Transform(Vector3.UnitX, a.spine.Rotation),
            };
            Assert.Equal(expected, firstRead);
            Assert.Equal(a.sword.Position, b.sword.Position);
            Assert.Equal(a.head.LocalPosition, b.head.LocalPosition);
            Assert.Equal(a.spine.LocalRotation, b.spine.LocalRotation);
            Assert.Equal(a.sword.LocalToWorldMatrix, b.sword.LocalToWorldMatrix);
        }
    }

    // the head up and the spine bent the other way; the pelvis, which the swing leaves, moves too
    static AnimationClip Bow() => new("Bow",
    [
        new AnimationChannel("Bip001 Head", CurveTarget.Position, [0, 0.8f], [new(0, 0.9f, 0.4f, 0), new(-0.5f, 0.6f, 0, 0)]),
        new AnimationChannel("Bip001 Spine", CurveTarget.Rotation, [0, 0.8f],
            [new(MathF.Sin(0.3f), 0, 0, MathF.Cos(0.3f)), new(0, -MathF.Sin(0.4f), 0, MathF.Cos(0.4f))]),
        new AnimationChannel("Bip001 Pelvis", CurveTarget.Position, [0, 0.8f], [new(0, 0.2f, 0, 0), new(0.3f, 0.1f, 0, 0)]),
    ], -1, WrapMode.Loop);

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(5)]
    public void Cross_fades_left_unread_read_as_ones_posed_every_frame_also_into_a_state_without_a_clip(int readEvery)
    {
        (Animator a, Transform head, Transform spine, Transform sword) Fading()
        {
            var f = Figure();
            var a = f.root.GameObject.GetComponent<Animator>()!;
            var c = a.runtimeAnimatorController!;
            c.AddState("Bow", Bow());
            c.AddState("Still", null);
            return (a, f.head, f.spine, f.sword);
        }
        using var drawn = new EngineHost(new ManualClock(), new Presenting());
        var x = Fading();
        using var headless = EngineHost.CreateHeadless();
        var y = Fading();
        // into the bow, back to the swing before the bow is in (the fade jumps to its target), a still pose mid-fade
        var asks = new Dictionary<int, Action<Animator>>
        {
            [2] = a => a.CrossFade("Bow", 0.6f),
            [7] = a => a.CrossFade("Swing", 0.5f),
            [9] = a => a.Play("Still"),
            [12] = a => a.CrossFade("Bow", 0.3f),
        };
        for (int frame = 1; frame <= 16; frame++)
        {
            if (asks.TryGetValue(frame, out var ask)) { ask(x.a); ask(y.a); }
            drawn.Step(0.07f);
            headless.Step(0.07f);
            Assert.Equal(x.a.IsInTransition(0), y.a.IsInTransition(0));
            if (frame % readEvery != 0) continue;
            Assert.Equal(x.sword.Position, y.sword.Position);
            Assert.Equal(x.head.LocalPosition, y.head.LocalPosition);
            Assert.Equal(x.spine.LocalRotation, y.spine.LocalRotation);
            Assert.Equal(x.spine.Parent!.LocalPosition, y.spine.Parent!.LocalPosition);
        }
        Assert.NotEqual(new Vector3(0, 0.5f, 0), y.head.LocalPosition);   // the fades moved the head
    }

    [Fact]
    public void A_collider_hung_below_a_bone_while_the_pose_waits_is_posed_with_the_figure_from_then_on()
    {
        using var drawn = new EngineHost(new ManualClock(), new Presenting());
        var x = Figure();
        using var headless = EngineHost.CreateHeadless();
        var y = Figure();
        static Vector3? Hit(EngineHost host, Vector3 above) =>
            host.Physics.Raycast(above + new Vector3(0, 5, 0), -Vector3.UnitY, out var hit, 10) ? hit.point : null;
        for (int frame = 1; frame <= 10; frame++)
        {
            if (frame == 4)
                foreach (var f in new[] { x, y }) f.sword.GameObject.AddComponent<SphereCollider>().radius = 0.05f;
            drawn.Step(0.07f);
            headless.Step(0.07f);
            if (frame < 4) continue;
            var at = x.sword.Position;   // read in the drawn world only: the headless figure is not read
            var expected = Hit(drawn, at);
            Assert.NotNull(expected);
            Assert.Equal(expected, Hit(headless, at));
        }
    }

    [Fact]
    public void A_bone_set_after_the_pose_keeps_what_was_set_and_the_rest_of_the_pose_comes_with_it()
    {
        using var host = EngineHost.CreateHeadless();
        var f = Figure();
        host.Step(0.25f);
        // set, not read, first: the waiting pose is written before the set, never over it
        f.head.LocalScale = Vector3.Zero;
        Assert.Equal(Vector3.Zero, f.head.LocalScale);
        Assert.Equal(0.5f, f.head.LocalPosition.X, 4);   // a quarter into the swing
        Assert.NotEqual(Quaternion.Identity, f.spine.LocalRotation);
    }
}
