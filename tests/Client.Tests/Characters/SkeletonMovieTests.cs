/*
 * Loads skeleton movies in an AvatarWorld and checks how views, actions, callbacks and bones
 * behave as frames are stepped. A movie loads first and gets its view afterwards, either by itself
 * within a per-frame budget or through CreateView, so most tests start from LoadedHero, which runs
 * one frame and confirms the view. Actions are then requested through Play or CrossFade and read
 * back from the animator.
 */
using Engine;
using Client.Tests.Resources;

namespace Client.Tests.Characters;

/// <summary>
/// xUnit doesn't run tests of one collection in parallel, which matters here because the cache root
/// and the bone table are shared statics.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class SkeletonMovieTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the world is fresh each time and
    /// Dispose closes it.
    /// </summary>
    readonly AvatarWorld w = new();

    public void Dispose() => w.Dispose();

    /// <summary>
    /// The step is what completes the load here. A null clipKey gives a hero without a clip key,
    /// which changes the key for its bone table.
    /// </summary>
    SkeletonMovie LoadedHero(string? clipKey = "hero")
    {
        var m = w.Hero(clipKey);
        m.Load();
        w.Step();
        Assert.True(m.isLoaded);
        Assert.NotNull(m.view);
        return m;
    }

    [Fact]
    public void Sixty_loads_in_one_frame_make_fifty_views_then_ten_in_the_next()
    {
        var movies = Enumerable.Range(0, 60).Select(_ => w.Hero()).ToList();
        var loaded = new List<SkeletonMovie>();
        foreach (var m in movies) { m.fnLoaded = loaded.Add; m.Load(); }

        // The budget is 50 views a frame, so 10 of the 60 wait for the next step. The loaded
        // callbacks keep pace with the views and not with the load requests.
        Assert.Equal(50, movies.Count(m => m.view != null));
        Assert.Equal(50, loaded.Count);
        w.Step();
        Assert.Equal(60, movies.Count(m => m.view != null));
        Assert.Equal(60, loaded.Count);
        // made directly, a view does not wait for the budget
        var direct = w.Hero();
        direct.isAutoCreate = false;
        direct.Load();
        direct.CreateView();
        Assert.NotNull(direct.view);
    }

    [Fact]
    public void Movies_go_under_the_one_cache_root_and_a_new_root_after_it_is_destroyed()
    {
        var first = w.Hero();
        var root = first.Transform.Parent!.GameObject;
        Assert.Equal(SkeletonMovie.cacheRootName, root.Name);
        Assert.Same(root, w.Hero().Transform.Parent!.GameObject);
        Assert.Same(root, GameObject.Find(SkeletonMovie.cacheRootName));

        GameObject.Destroy(root);
        // The step lets the destruction take effect. A root kept from before must then be
        // recognised as dead, or new movies would hang under a destroyed object.
        w.Step();
        var next = w.Hero().Transform.Parent!.GameObject;
        Assert.NotSame(root, next);
        Assert.True(next.IsAlive);
        Assert.Same(next, GameObject.Find(SkeletonMovie.cacheRootName));
    }

    [Fact]
    public void The_clip_bundle_gives_the_view_its_controller_and_a_play_request_waits_for_the_view()
    {
        var m = w.Hero();
        // With automatic creation off, the movie is loaded but has no animator, so the request for
        // "Run" has to be kept until CreateView.
        m.isAutoCreate = false;
        m.Play("Run");
        w.Step();
        Assert.True(m.isLoaded);
        Assert.Null(m.view);

        m.CreateView();
        Assert.NotNull(m.animator);
        Assert.Equal("Clip_hero", m.animator!.runtimeAnimatorController!.name);
        Assert.True(m.animator.GetCurrentAnimatorStateInfo(0).IsName("Run"));
        Assert.True(m.HasAni("Born"));
        Assert.False(m.HasAni("Fly"));
        Assert.NotNull(m.GetAnimationClip("Attack"));
        Assert.Null(m.GetAnimationClip("Fly"));
    }

    [Fact]
    public void An_end_callback_fires_once_when_the_action_wraps()
    {
        var m = LoadedHero();
        int ends = 0;
        m.Play("Attack", () => ends++);
        float length = m.GetAnimationClip("Attack")!.length;
        // Frames for one pass at 30 a second, rounded up. A clip of 1 second gives 30: after 28
        // frames no end has come, and after 32 it has.
        int framesPerLoop = (int)MathF.Ceiling(length * 30f);

        w.Step(framesPerLoop - 2);
        Assert.Equal(0, ends);
        w.Step(4);
        Assert.Equal(1, ends);
        // Two more passes must not fire it again: the callback is used up by the first wrap.
        w.Step(framesPerLoop * 2);
        Assert.Equal(1, ends);
        Assert.Equal("Attack", m.curAnimationName);
    }

    [Fact]
    public void An_action_the_animator_lacks_keeps_the_current_one_and_fires_no_end()
    {
        var m = LoadedHero();
        m.Play("Run");
        int ends = 0;
        m.Play("Fly", () => ends++);
        w.Step(60);
        Assert.True(m.animator!.GetCurrentAnimatorStateInfo(0).IsName("Run"));
        Assert.Equal(0, ends);

        m.Play("Run");
        // CrossFade refuses an unknown action too, starting no blend. "Walk" below shows that the
        // same call does blend when the action exists.
        m.CrossFade("Fly", null, 0.2f);
        Assert.Equal("Run", m.curAnimationName);
        Assert.False(m.animator.IsInTransition(0));

        m.CrossFade("Walk", null, 0.2f);
        Assert.Equal("Walk", m.curAnimationName);
        Assert.True(m.animator!.IsInTransition(0));
    }

    [Fact]
    public void A_missing_model_logs_and_its_end_callbacks_fire_after_the_wait()
    {
        // The file exists but holds plain text, so the failure comes from its content and not from
        // a missing path.
        w.Put("AvatarRes/Model/Model_gone.kbnd", "not a model");
        var m = SkeletonMovie.Create("AvatarRes/Model/Model_gone.kbnd", null, default);
        int ends = 0;
        m.Play("Run", () => ends++);
        w.Step();
        Assert.Contains("Create Model error prefab has destroy : AvatarRes/Model/Model_gone.kbnd", w.Lines);
        Assert.Null(m.view);
        Assert.Null(m.animator);

        // With the frame above this makes eight without a callback, and it fires by the eleventh.
        // A caller waiting for the end is therefore released even though no model ever appears.
        w.Step(7);
        Assert.Equal(0, ends);
        w.Step(3);
        Assert.Equal(1, ends);
    }

    [Fact]
    public void Pause_stops_the_animator_and_a_new_action_ends_the_pause()
    {
        var m = LoadedHero();
        m.Pause(); // no action yet: nothing happens
        Assert.False(m.isPause);
        m.Play("Run");
        m.Pause();
        Assert.True(m.isPause);
        // The pause works by setting the speed to 0, which is why the time compared below is
        // exactly equal. A new action sets it back to 1.
        Assert.Equal(0f, m.animator!.speed);
        float t = m.normalizedTime;
        w.Step(5);
        Assert.Equal(t, m.normalizedTime);
        m.Play("Walk");
        Assert.False(m.isPause);
        Assert.Equal(1f, m.animator.speed);
    }

    [Theory]
    [InlineData("hero", "hero")]
    [InlineData(null, AvatarWorld.HeroModel)]
    public void Bones_hide_while_their_action_plays_and_show_again_on_the_next(string? clipKey, string tableKey)
    {
        // The table is filled before the movie loads, under the clip key or, without one, under
        // the model path. The hero has no "Bip001 Tail", so hiding must also cope with a listed
        // bone that isn't there.
        Config_AvatarHideBoneInfoManager.dic[tableKey] = new()
        {
            ["Attack"] = new AvatarHideBoneInfo { actName = "Attack", boneNames = ["Bip001 Weapon", "Bip001 Tail"] },
        };
        var m = LoadedHero(clipKey);
        var weapon = m.FindBone("Bip001 Weapon")!;
        Assert.NotNull(m.boneVisible);

        m.Play("Attack");
        Assert.False(weapon.GameObject.ActiveSelf);
        m.Play("Run");
        Assert.True(weapon.GameObject.ActiveSelf);
        // The bone is hidden as soon as the blend is requested, not when it ends.
        m.CrossFade("Attack", null, 0.1f);
        Assert.False(weapon.GameObject.ActiveSelf);
    }

    [Fact]
    public void FindBone_searches_the_view_and_Head_falls_back_to_the_biped_head()
    {
        var m = w.Hero();
        Assert.Null(m.FindBone("Bip001 Head")); // not loaded
        m = LoadedHero();
        Assert.Null(m.FindBone(""));
        Assert.Null(m.FindBone("Bip001 Tail"));
        // The view has no need of a bone called "Head": the lookup falls back to "Bip001 Head" and
        // stores the result under the name that was asked for.
        var head = m.FindBone("Head");
        Assert.Equal("Bip001 Head", head!.Name);
        Assert.Same(head, m.bones["Head"]);
        Assert.Equal("Bip001 Weapon", m.FindBone("Bip001 Weapon")!.Name);
    }

    [Fact]
    public void The_frozen_copy_keeps_the_body_pose_with_its_animator_off()
    {
        var m = LoadedHero();
        m.Play("Run");
        // Seven frames move the action off its start, so equal times show that the pose was
        // carried over and not restarted.
        w.Step(7);
        var copy = m.CreateShadowItem()!;
        var a = copy.GetComponentInChildren<Animator>()!;
        Assert.False(a.enabled);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Run"));
        Assert.Equal(m.normalizedTime, a.GetCurrentAnimatorStateInfo(0).normalizedTime, 3);
    }

    /// <summary>
    /// The comparison is exact, including the differing letter case of the folders. Kind 1 has no
    /// path and gives null.
    /// </summary>
    [Theory]
    [InlineData(0, "AvatarRes/Model/Model_7.kbnd")]
    [InlineData(3, "avatarres/mounts/7.kbnd")]
    [InlineData(4, "AvatarRes/Monster/7.kbnd")]
    [InlineData(5, "anidata/npc/7.kbnd")]
    [InlineData(1, null)]
    public void Model_paths_by_kind(int kind, string? path) => Assert.Equal(path, SkeletonMoviePath.GetSkeletonMoviePath(kind, "7"));
}
