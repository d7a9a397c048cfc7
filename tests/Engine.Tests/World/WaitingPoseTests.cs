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
