/*
 * Tests the two players that move a transform for a story: StoryMoveLinerAniEvent between two
 * points and StoryCameraMoveAniEvent along a clip. Play returns an id and keeps the running move
 * in the static s_dicInst until it ends or is closed. Stepping the world advances the moves, and
 * the linear ones scale their time by StoryModuleLogic's TimeScale. The mover sits under a parent
 * so that local and world space can be told apart.
 */
using System.Numerics;
using Engine;
using Client.Tests.Resources;

namespace Client.Tests.Story;

[Collection(EngineCollection.Name)]
public sealed class StoryMoveTests : IDisposable
{
    readonly StoryWorld w = new();
    readonly Transform parent = new GameObject("parent").Transform;
    readonly Transform mover = new GameObject("mover").Transform;

    public StoryMoveTests()
    {
        mover.SetParent(parent, false);
        w.Login(StoryWorld.Table());
    }

    public void Dispose() => w.Dispose();

    [Theory]
    [InlineData(1f, 30)]
    [InlineData(2f, 15)]
    public void A_linear_move_reaches_its_end_exactly_at_story_speed(float scale, int frames)
    {
        StoryModuleLogic.ins.TimeScale = scale;
        int id = StoryMoveLinerAniEvent.Play(Vector3.Zero, new Vector3(3, 0, 0), 1f, mover);
        Assert.Equal(2, id);
        w.Fx.Host.Step(1f / 30f, frames / 2);
        // At scale 2 the 15 frames halve to 7, so x is 3 * 7 / 30 * 2 = 1.4.
        Assert.Equal(3f * (frames / 2) / 30f * scale, mover.LocalPosition.X, 3);
        // Both cases now total 32/30 s of story time, just past the 1 s move, so the end must be
        // hit exactly and not overshot.
        w.Fx.Host.Step(1f / 30f, frames / 2 + 2);
        Assert.Equal(new Vector3(3, 0, 0), mover.LocalPosition);
        Assert.False(StoryMoveLinerAniEvent.s_dicInst.ContainsKey(id));
    }

    [Fact]
    public void A_time_scale_of_zero_freezes_every_move_and_a_zero_time_jumps_to_the_end()
    {
        StoryModuleLogic.ins.TimeScale = 0f;
        int line = StoryMoveLinerAniEvent.Play(Vector3.Zero, new Vector3(3, 0, 0), 1f, mover);
        var other = new GameObject("other").Transform;
        other.SetParent(parent, false);
        // A move with no duration does not depend on the story clock, so it finishes even at scale
        // 0.
        int jump = StoryMoveLinerAniEvent.Play(Vector3.Zero, new Vector3(0, 5, 0), 0f, other);
        Assert.Equal(line + 1, jump);
        w.Step(1f);
        Assert.Equal(Vector3.Zero, mover.LocalPosition);
        Assert.Equal(new Vector3(0, 5, 0), other.LocalPosition);
        StoryMoveLinerAniEvent.Close(line);
        // Closing an id again, or closing 0, must do nothing.
        StoryMoveLinerAniEvent.Close(line);
        StoryMoveLinerAniEvent.Close(0);
        Assert.Empty(StoryMoveLinerAniEvent.s_dicInst);
    }

    [Fact]
    public void A_transform_at_the_root_moves_in_world_space()
    {
        var root = new GameObject("root camera").Transform;
        root.Position = new Vector3(30, 11, 34);
        StoryMoveLinerAniEvent.PlayWorld(root.Position, new Vector3(33.5f, 2.8f, 43f), 1f, root);
        w.Step(0.5f);
        // The expected point is the midpoint of the two ends, for instance x = (30 + 33.5) / 2 =
        // 31.75.
        Assert.InRange(Vector3.Distance(new Vector3(31.75f, 6.9f, 38.5f), root.Position), 0f, 0.4f);   // half way, within a frame
        w.Step(0.6f);
        Assert.Equal(new Vector3(33.5f, 2.8f, 43f), root.Position);
        Assert.Empty(StoryMoveLinerAniEvent.s_dicInst);
    }

    [Fact]
    public void A_move_between_world_points_runs_in_the_parent_space()
    {
        parent.Position = new Vector3(10, 0, 0);
        // With the parent at x = 10, world 10 to 14 is local 0 to 4; using the world points as
        // local ones would end at 24.
        StoryMoveLinerAniEvent.PlayWorld(new Vector3(10, 0, 0), new Vector3(14, 0, 0), 0.5f, mover);
        w.Step(1f);
        Assert.Equal(new Vector3(14, 0, 0), mover.Position);
    }

    [Fact]
    public void A_clip_plays_on_the_transform_itself_and_a_missing_clip_gives_no_id()
    {
        int first = StoryCameraMoveAniEvent.Play(new Vector3(0, 0, 6), 1f, mover);
        Assert.Equal(2, first);   // the clip player counts on its own
        w.Fx.Host.Step(1f / 30f, 15);
        // 15 frames are half of the 1 s clip, so z is half of 6.
        Assert.Equal(3f, mover.LocalPosition.Z, 3);
        w.Step(1f);
        Assert.Equal(new Vector3(0, 0, 6), mover.LocalPosition);
        Assert.Empty(StoryCameraMoveAniEvent.s_dicInst);

        // Id 0 stands for no move, and the failure shows up only in the log.
        Assert.Equal(0, StoryCameraMoveAniEvent.Play("nowhere", mover));
        Assert.Contains("[Story Plot Camera Opreate] play file not found !! file://...StoryAni/StoryAni.kbnd/nowhere.anim", w.Lines);
    }
}
