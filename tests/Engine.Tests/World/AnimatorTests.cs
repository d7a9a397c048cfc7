/*
 * Checks how Animator, the one-clip Animation and SkinnedMeshRenderer pose a small rig of named
 * bones. Rig builds the bones and makes clips that move the head along X between two values, so an
 * expected pose is plain arithmetic on the clip's time. Time advances in two ways: host.Step runs
 * whole frames that update the animator too, while a.Update moves the animator alone by the given
 * seconds. Update(0) applies the pose of the current time at once, which is why it follows a Play
 * with a start time.
 */
using System.Numerics;
using Engine.Tests.Core;

namespace Engine.Tests.World;

public class AnimatorTests : HostTest
{
    /// <summary>
    /// The fade lasts 0.5 s and the poses lie at X 0 and 1, so the expected X is after / 0.5: 0.125
    /// s gives 0.25. The last case, 0.6 s, is past the end, where the weight stops at 1 and the
    /// transition is over.
    /// </summary>
    [Theory]
    [InlineData(0.125f, 0.25f)]
    [InlineData(0.25f, 0.5f)]
    [InlineData(0.375f, 0.75f)]
    [InlineData(0.6f, 1f)]
    public void Cross_fade_moves_a_bone_between_the_two_poses_in_proportion(float after, float expectedX)
    {
        var root = Rig.Make(out var head);
        var a = Rig.Animate(root, Rig.HeadClip("Stand", 0, 0), Rig.HeadClip("Run", 1, 1));
        a.Play("Stand");
        host.Step(0.1f);
        Assert.Equal(0f, head.LocalPosition.X, 3);
        a.CrossFade("Run", 0.5f);   // half of Stand's 1 s length
        a.Update(after);
        Assert.Equal(expectedX, head.LocalPosition.X, 3);
        Assert.Equal(after < 0.5f, a.IsInTransition(0));
    }

    [Fact]
    public void Normalized_time_keeps_growing_on_a_loop_and_a_clamped_clip_ends_on_its_last_key()
    {
        var root = Rig.Make(out var head);
        var a = Rig.Animate(root, Rig.HeadClip("Run", 0, 1, 0.8f), Rig.HeadClip("Dead", 0, 2, 0.5f, WrapMode.ClampForever));
        a.Play("Run");
        for (int i = 0; i < 30; i++) host.Step(0.05f);   // 1.5 s: 1.875 loops
        var info = a.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("Run"));
        Assert.Equal(Animator.StringToHash("Run"), info.shortNameHash);
        Assert.Equal(1.875f, info.normalizedTime, 3);
        Assert.Equal(0.8f, info.length, 3);
        Assert.Equal(0.875f, head.LocalPosition.X, 3);   // wrapped: 0.7 s into the clip

        a.Play("Dead", 0, 0);
        int frames = 0;
        // The limit of 100 frames keeps a time that never reaches 1 from hanging the test.
        while (a.GetCurrentAnimatorStateInfo(0).normalizedTime < 1 && frames < 100) { host.Step(0.05f); frames++; }
        // Ten frames of 0.05 s fill the 0.5 s clip. An eleventh would mean that the added steps
        // fell just short of 1.
        Assert.Equal(10, frames);
        host.Step(0.2f);
        // 0.2 s more is 0.4 of the clip, so the time is about 1.4: it goes on counting past the
        // end while the pose stays on the last key.
        Assert.True(a.GetCurrentAnimatorStateInfo(0).normalizedTime > 1.3f);
        Assert.Equal(2f, head.LocalPosition.X, 3);
    }

    [Fact]
    public void Figures_playing_one_clip_each_take_the_pose_of_their_own_time()
    {
        // All fourteen figures share these two clips, so a sampled pose may serve several of them.
        // It must not reach a figure whose clip or time differs.
        var walk = Rig.HeadClip("Walk", 0, 1);
        var run = Rig.HeadClip("Run", 2, 4);
        var figures = new List<(Animator a, Transform head)>();
        for (int i = 0; i < 14; i++)
        {
            var root = Rig.Make(out var head);
            figures.Add((Rig.Animate(root, walk, run), head));
        }
        // rounds of times, more distinct ones than are kept, some repeated within and across rounds
        float[][] rounds =
        [
            [0.1f, 0.1f, 0.2f, 0.3f, 0.1f, 0.4f, 0.5f, 0.6f, 0.7f, 0.8f, 0.9f, 0.2f, 0.05f, 0.1f],
            [0.9f, 0.15f, 0.1f, 0.25f, 0.35f, 0.45f, 0.55f, 0.9f, 0.65f, 0.75f, 0.85f, 0.95f, 0.1f, 0.3f],
        ];
        foreach (var times in rounds)
        {
            for (int i = 0; i < figures.Count; i++)
            {
                var (a, head) = figures[i];
                // True for figures 4 and 9. In the first round figure 4 runs at 0.1 while figures
                // 0 and 1 walk at 0.1, so a pose looked up by time alone would be wrong.
                bool runs = i % 5 == 4;   // another clip at a time the others use
                a.Play(runs ? "Run" : "Walk", 0, times[i]);
                a.Update(0);
                // Walk goes from 0 to 1 and Run from 2 to 4: at 0.1 the head is at 0.1 or at 2.2.
                float expected = runs ? 2 + 2 * times[i] : times[i];
                Assert.Equal(expected, head.LocalPosition.X, 4);
            }
        }
    }

    [Fact]
    public void A_bone_moved_by_code_takes_the_pose_again_on_the_next_frame_while_the_pose_stands_still()
    {
        var root = Rig.Make(out var head);
        var a = Rig.Animate(root, Rig.HeadClip("Walk", 0, 1));
        a.Play("Walk", 0, 0.5f);
        // Speed 0 holds the clip at its middle, so the frames below work out the same pose again.
        // An animator that skipped writing an unchanged pose would leave the head where the code
        // put it.
        a.speed = 0;
        var hat = new GameObject("hat").Transform;
        hat.SetParent(head, false);
        hat.LocalPosition = new Vector3(0, 0.2f, 0);
        host.Step(Frame);
        var posed = head.LocalPosition;
        var hatAt = hat.Position;   // read: the chain is current
        host.Step(Frame);           // the same pose again
        Assert.Equal(hatAt, hat.Position);
        head.LocalPosition = new Vector3(9, 9, 9);
        // Moving the bone must reach its child at once, with no frame in between.
        Assert.NotEqual(hatAt, hat.Position);
        host.Step(Frame);
        Assert.Equal(posed, head.LocalPosition);
        Assert.Equal(hatAt, hat.Position);
    }

    [Fact]
    public void A_clip_alone_poses_by_its_last_channel_of_a_target_bones_it_leaves_take_the_rest_pose_and_a_state_without_a_clip_keeps_the_last_pose()
    {
        var root = Rig.Make(out var head);
        var spine = root.Transform.FindDeep("Bip001 Spine")!;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        // The head has two Position channels. The last one wins, so the 5 of the first must not
        // show in the pose.
        var walk = new AnimationClip("Walk", [
            new AnimationChannel("Bip001 Head", CurveTarget.Position, [0, 1], [new(5, 0, 0, 0), new(5, 0, 0, 0)]),
            new AnimationChannel("Bip001 Head", CurveTarget.Rotation, [0, 1], [new(turn.X, turn.Y, turn.Z, turn.W), new(turn.X, turn.Y, turn.Z, turn.W)]),
            new AnimationChannel("Bip001 Head", CurveTarget.Position, [0, 1], [new(0, 0.5f, 0, 0), new(1, 0.5f, 0, 0)])]);
        var bend = new AnimationClip("Bend", [new AnimationChannel("Bip001 Spine", CurveTarget.Position, [0, 1], [new(0, 2, 0, 0), new(0, 2, 0, 0)])]);
        var a = Rig.Animate(root, walk, bend);
        // A state may have no clip; it is used at the end of the test.
        a.runtimeAnimatorController!.AddState("Still", null);
        a.Play("Walk", 0, 0.25f);
        a.Update(0);
        // A quarter into the last channel X is 0.25, with Y constant at 0.5. No channel sets the
        // scale, so it has its rest value of one.
        Assert.Equal(new Vector3(0.25f, 0.5f, 0), head.LocalPosition);
        Assert.Equal(turn, head.LocalRotation);
        Assert.Equal(Vector3.One, head.LocalScale);

        // a fade binds the spine; the walk alone then puts it back at rest
        a.CrossFade("Bend", 0.5f);
        a.Update(0.25f);
        // The fade lasts half of Walk's 1 s, so 0.25 s is half-way: the spine stands between its
        // rest at 0 and Bend's 2.
        Assert.Equal(1f, spine.LocalPosition.Y, 3);
        a.Play("Walk", 0, 0.5f);
        a.Update(0);
        Assert.Equal(Vector3.Zero, spine.LocalPosition);
        Assert.Equal(new Vector3(0.5f, 0.5f, 0), head.LocalPosition);

        // no clip: the bones keep the walk's last pose, and one moved by code takes it again
        a.Play("Still");
        head.LocalPosition = new Vector3(9, 9, 9);
        a.Update(0.1f);
        Assert.Equal(new Vector3(0.5f, 0.5f, 0), head.LocalPosition);
        Assert.Equal(turn, head.LocalRotation);
    }

    [Fact]
    public void Speed_zero_freezes_the_pose_and_the_time()
    {
        var root = Rig.Make(out var head);
        var a = Rig.Animate(root, Rig.HeadClip("Walk", 0, 1));
        a.Play("Walk");
        host.Step(0.25f);
        var x = head.LocalPosition.X;
        a.speed = 0;
        // Four frames, a whole second, pass without moving the time or the bone.
        host.Step(0.25f, 4);
        Assert.Equal(x, head.LocalPosition.X, 5);
        Assert.Equal(0.25f, a.GetCurrentAnimatorStateInfo(0).normalizedTime, 3);
        a.speed = 2;
        host.Step(0.1f);
        // 0.1 s at speed 2 adds 0.2 to the frozen 0.25.
        Assert.Equal(0.45f, head.LocalPosition.X, 3);
    }

    [Fact]
    public void Cross_fading_into_a_clip_that_moves_more_bones_blends_them_all()
    {
        var root = Rig.Make(out var head);
        var spine = root.Transform.FindDeep("Bip001 Spine")!;
        // Both keys of each channel are equal, so the pose of Run does not depend on its own time
        // and the weight of the fade alone decides the numbers.
        var run = new AnimationClip("Run", [
            new AnimationChannel("Bip001 Head", CurveTarget.Position, [0, 1], [new(1, 0.5f, 0, 0), new(1, 0.5f, 0, 0)]),
            new AnimationChannel("Bip001 Spine", CurveTarget.Position, [0, 1], [new(0, 2, 0, 0), new(0, 2, 0, 0)])]);
        var a = Rig.Animate(root, Rig.HeadClip("Stand", 0, 0), run);
        a.Play("Stand");
        host.Step(0.1f);
        // Opened only now, so that it catches nothing but the lines of the fade.
        using var log = new LogLines();
        a.CrossFade("Run", 0.5f);
        host.Step(0.25f);
        Assert.Empty(log.Lines);
        // 0.25 s of a 0.5 s fade is a weight of one half. The head is between 0 and 1; the spine,
        // which Stand does not move, is between its rest at 0 and 2.
        Assert.Equal(0.5f, head.LocalPosition.X, 3);
        Assert.Equal(1f, spine.LocalPosition.Y, 3);
    }

    [Fact]
    public void A_child_of_a_bone_found_by_name_follows_the_animation()
    {
        var root = Rig.Make(out _);
        var a = Rig.Animate(root, Rig.HeadClip("Attack", 0, 1));
        var bone = root.Transform.FindDeep("Bip001 Head")!;
        var hat = new GameObject("Hat");
        hat.Transform.SetParent(bone, false);
        hat.Transform.LocalPosition = new(0, 0.2f, 0);
        a.Play("Attack", 0, 0.5f);
        a.Update(0);
        // Half-way through the clip the head is at (0.5, 0.5, 0), and the hat's own 0.2 makes Y
        // 0.7. The hat's world position is right straight after Update, without a frame.
        Assert.Equal(new Vector3(0.5f, 0.7f, 0), hat.Transform.Position);
        host.Step(0.25f);
        Assert.Equal(0.75f, hat.Transform.Position.X, 3);
    }

    [Fact]
    public void A_missing_state_logs_a_clear_error_and_the_current_state_goes_on()
    {
        var root = Rig.Make(out _);
        var a = Rig.Animate(root, Rig.HeadClip("Stand", 0, 1));
        a.Play("Stand");
        using var log = new LogLines();
        // Neither call may throw or disturb what plays: an unknown name is logged and the state
        // stays.
        a.Play("Fly");
        a.CrossFade("Swim", 0.2f);
        Assert.Contains(log.Lines, l => l.Contains("\"Fly\"") && l.Contains("not in controller"));
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Stand"));
        Assert.False(a.HasState(0, Animator.StringToHash("Fly")));
        Assert.True(a.HasState(0, Animator.StringToHash("Stand")));
    }

    [Fact]
    public void Swapping_the_controller_restarts_in_its_default_state_and_clips_keep_a_writable_frame_rate()
    {
        var root = Rig.Make(out var head);
        var a = Rig.Animate(root, Rig.HeadClip("Stand", 0, 1));
        a.Play("Stand", 0, 0.5f);
        // The first clip given becomes the default state, so Ride must play after the swap even
        // though Stand was half-way through.
        var other = RuntimeAnimatorController.FromClips("Mount", [Rig.HeadClip("Ride", 3, 3), Rig.HeadClip("Run", 1, 1)]);
        a.runtimeAnimatorController = other;
        a.Update(0);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Ride"));
        Assert.Equal(3f, head.LocalPosition.X, 3);
        var clips = a.runtimeAnimatorController!.animationClips;
        Assert.Equal(["Ride", "Run"], clips.Select(c => c.name));
        // The rate is written through one reading of animationClips and checked through another,
        // which shows that both hand out the same clip.
        clips[0].frameRate = 60;
        Assert.Equal(60, other.animationClips[0].frameRate);
    }

    [Fact]
    public void Legacy_animation_plays_one_clip_and_stops_at_its_end()
    {
        var root = Rig.Make(out var head);
        var anim = root.AddComponent<Animation>();
        anim.AddClip(Rig.HeadClip("Born", 0, 1, 0.5f, WrapMode.Once), "Born");
        Assert.True(anim.Play("Born"));
        host.Step(0.25f);
        Assert.True(anim.isPlaying);
        Assert.Equal(0.5f, head.LocalPosition.X, 3);
        // 0.55 s is past the clip's 0.5 s. Playing stops, but the head keeps the pose of the last
        // key.
        host.Step(0.3f);
        Assert.False(anim.isPlaying);
        Assert.Equal(1f, head.LocalPosition.X, 3);
        using var log = new LogLines();
        // An unknown name gives false and one log line, not an exception.
        Assert.False(anim.Play("Nope"));
        Assert.Single(log.Lines);
    }
}

public class SkinTests : HostTest
{
    [Fact]
    public void Bone_matrices_are_the_bones_world_poses_in_the_renderers_space_after_the_bind_pose()
    {
        var root = Rig.Make(out var head);
        // The root is moved and, below, the pelvis turned, so that a missing step or a wrong order
        // in the matrix product changes the result.
        root.Transform.Position = new Vector3(5, 0, 0);
        var a = Rig.Animate(root, Rig.HeadClip("Run", 0, 1));
        var bones = new[] { root.Transform.FindDeep("Bip001 Pelvis")!, root.Transform.FindDeep("Bip001 Spine")!, head };
        bones[0].LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        var skin = root.AddComponent<SkinnedMeshRenderer>();
        var bind = Matrix4x4.CreateTranslation(0, -0.5f, 0);
        skin.sharedMesh = new Mesh("m") { bindposes = [Matrix4x4.Identity, Matrix4x4.Identity, bind] };
        skin.bones = bones;
        a.Play("Run", 0, 0.5f);
        a.Update(0);
        var m = new Matrix4x4[3];
        Assert.Equal(3, skin.ComputeBoneMatrices(m));
        // System.Numerics multiplies row vectors, so the product reads from left to right: bind
        // pose, then bone to world, then world into the renderer's space.
        var expected = bind * head.LocalToWorldMatrix * root.Transform.WorldToLocalMatrix;
        // i / 4 is the row and i % 4 the column of the 4 × 4 matrix.
        for (int i = 0; i < 16; i++) Assert.Equal(expected[i / 4, i % 4], m[2][i / 4, i % 4], 4);
        // the head is 0.5 above the pelvis, turned with it, half-way through its clip
        var p = Vector3.Transform(new Vector3(0, 0.5f, 0), m[2]);
        // The bind pose takes this point to the head's own origin, so the result is where the head
        // stands: (0.5, 0.5, 0) turned by the pelvis's 0.5 radians. The root's shift of 5 has
        // cancelled out.
        Assert.Equal(Vector3.Transform(new Vector3(0.5f, 0.5f, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f)), p, new Vec3Tolerance(1e-4f));
    }

    [Fact]
    public void A_fade_to_a_clip_that_moves_more_bones_blends_them_all()
    {
        var root = Rig.Make(out var head);
        var spine = root.Transform.FindDeep("Bip001 Spine")!;
        var both = new AnimationClip("Attack", [
            new AnimationChannel("Bip001 Head", CurveTarget.Position, [0, 1], [new(1, 0.5f, 0, 0), new(1, 0.5f, 0, 0)]),
            new AnimationChannel("Bip001 Spine", CurveTarget.Position, [0, 1], [new(0, 2, 0, 0), new(0, 2, 0, 0)])], -1, WrapMode.Loop);
        // Stand moves the head alone, so the spine enters the blend with the fade and starts from
        // its rest.
        var a = Rig.Animate(root, Rig.HeadClip("Stand", 0, 0), both);
        a.Play("Stand");
        host.Step(0.1f);
        a.CrossFade("Attack", 0.5f);
        host.Step(0.25f);
        // The fade is half done after 0.25 s, which puts both bones in the middle: 0.5 of 1 and 1
        // of 2.
        Assert.Equal(0.5f, head.LocalPosition.X, 3);
        Assert.Equal(1f, spine.LocalPosition.Y, 3);
    }
}
