/*
 * Tests how an effect movie splits its key, loads its template and reports the end of a play, and
 * how helper components on effect objects react to activation. The movie tests that load something
 * write a bundle into the test world, create a movie by key, call Play and step frames until
 * isLoaded, since effectObj and the template's life time are read after that point. The component
 * tests need no bundle: they build an object by hand and switch it off and on. Durations are
 * counted in frames at 30 to the second, so 60 steps stand for 2 s.
 */
using System.Numerics;
using Client.Tests.Resources;
using Engine;
using static Client.Tests.Worlds.EffectWorld;

namespace Client.Tests.Presentation;

/// <summary>
/// xUnit does not run classes of one collection in parallel; FollowCameraTests carries the same
/// collection name, so the two never overlap.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class EffectMovieTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each inline row gets its own
    /// world and disposes it afterwards.
    /// </summary>
    readonly EffectWorld w = new();

    public void Dispose() => w.Dispose();

    /// <summary>
    /// The key is cut at "@": the first piece gives the bundle path, the second the template, and
    /// in "a@b@c" the third is dropped. Without "@" the template is null and the id is the bare
    /// bundle path.
    /// </summary>
    [Theory]
    [InlineData("a@b@c", "Effect/a.kbnd", "b", "Effect/a.kbnd@b")]
    [InlineData("burst", "Effect/burst.kbnd", null, "Effect/burst.kbnd")]
    public void A_key_names_the_bundle_path_and_the_template(string key, string bundle, string? template, string id)
    {
        var movie = w.Movie(key);
        Assert.Equal(bundle, movie.bundleName);
        Assert.Equal(template, movie.templateName);
        Assert.Equal(id, movie.id);
        movie.SetEffectKey("other");
        Assert.Equal(id, movie.id);   // computed once
    }

    // life: emitters 10 s long are capped at 7, 0.5 s floored at 2, an authored 0 is endless, authored 12 is kept,
    // and the life time is multiplied (not divided) by the play speed
    [Theory]
    [InlineData("long", 9f, 1f, null, 1f, 7f)]
    [InlineData("short", 0.3f, 0.2f, null, 1f, 2f)]
    [InlineData("endless", 1f, 1f, 0f, 1f, 0f)]
    [InlineData("authored", 1f, 1f, 12f, 1f, 12f)]
    [InlineData("fast", 1f, 1f, 3f, 2f, 6f)]
    public void The_life_time_comes_from_the_template_and_the_speed(string name, float duration, float life, float? authored, float speed, float expected)
    {
        // The $$ prefix makes single braces literal JSON, and only {{a}} is replaced. A null
        // authored value adds no config component, which leaves the length to the emitter.
        string config = authored is { } a ? $$""", { "type": "UEffectConfig", "fields": { "lifeTime": {{a}} } }""" : "";
        w.Effect(name, Template(name, Emitter(duration, life) + config));
        int ends = 0;
        var movie = w.Movie(name, m => { m.playSpeed = speed; m.fnPlayEnd = _ => ends++; });
        movie.Play();
        Assert.True(w.StepUntil(() => movie.isLoaded));
        Assert.Equal(expected, movie.lifeTime, 3);
        // The limit of 14 s lies beyond the longest expected life of 12 s. FramesUntil gives -1
        // when the condition is not met within it, which is the result wanted for an endless
        // effect.
        int frames = w.FramesUntil(() => ends > 0, 30 * 14);
        if (expected == 0) Assert.Equal(-1, frames);
        else Assert.InRange(frames / 30f, expected - 0.1f, expected + 0.1f);
        Assert.True(ends <= 1);   // reported once per play
    }

    /// <summary>
    /// The emitter alone would give the capped 7 s, but the written 3 s (90 frames) decides. By the
    /// first check 60 + 75 = 135 frames have passed since the first Play, yet only 75 since the
    /// second, so an end reported here would mean the count was not restarted. Twenty more frames
    /// make 95 and pass the limit.
    /// </summary>
    [Fact]
    public void A_written_life_time_wins_and_a_new_play_restarts_the_count()
    {
        w.Effect("fx", Template("fx", Emitter(9, 1)));
        int ends = 0;
        var movie = w.Movie("fx", m => { m.lifeTime = 3; m.fnPlayEnd = _ => ends++; });
        movie.Play();
        Assert.True(w.StepUntil(() => movie.isLoaded));
        w.Step(60);                       // 2 s
        movie.Play();                     // restart: count from 0
        w.Step(75);
        Assert.Equal(0, ends);
        w.Step(20);
        Assert.Equal(1, ends);
        w.Step(200);
        Assert.Equal(1, ends);            // only a new Play can end again
    }

    /// <summary>
    /// The authored life is 1 s, or 30 frames. The 60 paused frames would end it twice over if they
    /// counted; after Play lifts the pause, 35 running frames are enough to end it.
    /// </summary>
    [Fact]
    public void Paused_time_does_not_count_and_play_lifts_the_pause()
    {
        w.Effect("fx", Template("fx", Emitter(1, 1) + """, { "type": "UEffectConfig", "fields": { "lifeTime": 1 } }"""));
        int ends = 0;
        var movie = w.Movie("fx", m => m.fnPlayEnd = _ => ends++);
        movie.Play();
        Assert.True(w.StepUntil(() => movie.isLoaded));
        var ps = movie.effectObj!.GetComponent<ParticleSystem>()!;
        movie.isPause = true;
        Assert.True(ps.isPaused);
        w.Step(60);
        Assert.Equal(0, ends);
        movie.Play();
        Assert.False(movie.isPause);
        Assert.False(ps.isPaused);
        w.Step(35);
        Assert.Equal(1, ends);
    }

    /// <summary>
    /// Scale and speed are set while no instance exists, so the movie has to keep them and apply
    /// them to the root system and the nested "sub" system when it creates the object. The later
    /// 1.5 must replace the 2; multiplying the two would give 3.
    /// </summary>
    [Fact]
    public void Scale_and_speed_given_before_the_instance_apply_on_creation_and_scaling_is_not_cumulative()
    {
        w.Effect("fx", Template("fx", Emitter(1, 1), """{ "name": "sub", "components": [ """ + Emitter(1, 1) + " ] }"));
        var movie = w.Movie("fx", m => { m.playSpeed = 1.5f; m.SetEffectScaleValue(2); });
        movie.Play();
        Assert.True(w.StepUntil(() => movie.isLoaded));
        var systems = movie.effectObj!.GetComponentsInChildren<ParticleSystem>(true);
        Assert.Equal(2, systems.Length);
        Assert.All(systems, s => Assert.Equal(new Vector3(2), s.Transform.LocalScale));
        Assert.All(systems, s => Assert.Equal(1.5f, s.simulationSpeed));
        movie.SetEffectScaleValue(1.5f);
        Assert.All(systems, s => Assert.Equal(new Vector3(1.5f), s.Transform.LocalScale));
        Assert.Equal(-1f, movie.particleSystemChangeScale);
        Assert.NotNull(movie.effectObj.GetComponent<FxReplayHelp>());
    }

    // the instance the loading task creates takes the state that was set while it loaded
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void An_instance_made_by_the_loading_task_takes_the_current_play_state(bool stopWhileLoading, bool expectHidden)
    {
        w.Effect("fx", Template("fx", Emitter(1, 1, loop: true)));
        var movie = w.Movie("fx");
        movie.Play();
        if (stopWhileLoading) movie.Stop();
        Assert.True(w.StepUntil(() => movie.isLoaded));
        Assert.Equal(!expectHidden, movie.effectObj!.ActiveSelf);
        Assert.Equal(!stopWhileLoading, movie.isPlay);
    }

    [Fact]
    public void The_second_movie_of_a_kind_uses_the_cached_template_at_once()
    {
        w.Effect("fx", Template("fx", Emitter(1, 1)));
        var first = w.Movie("fx");
        first.Play();
        Assert.True(w.StepUntil(() => first.isLoaded));
        // No frame is stepped between this movie's Play and the checks, so the load must complete
        // inside Play itself. That depends on the first movie having already loaded the same
        // template.
        var second = w.Movie("fx");
        second.Play();
        Assert.True(second.isLoaded);
        Assert.True(second.effectObj!.ActiveSelf);
        Assert.Same(second.GameObject, second.effectObj.Transform.Parent!.GameObject);
    }

    /// <summary>
    /// The two failures end differently. A missing bundle makes the movie destroy itself, while a
    /// missing template leaves it unloaded and writes an error with bundle path and template name.
    /// </summary>
    [Fact]
    public void A_missing_bundle_destroys_the_movie_and_a_missing_template_logs_once()
    {
        var gone = w.Movie("nothing");
        gone.Play();
        Assert.True(w.StepUntil(() => !gone.IsAlive));

        w.World.WriteBundle("Effect/multi.kbnd", Sample.Template("a.prefab", Template("a", Emitter(1, 1))),
            Sample.Template("b.prefab", Template("b", Emitter(1, 1))));
        // Loading template b first proves that the bundle is readable and that a template is
        // picked by name, so the failure of "zzz" below can only come from the template.
        var b = w.Movie("multi@b");
        b.Play();
        Assert.True(w.StepUntil(() => b.isLoaded));
        var none = w.Movie("multi@zzz");
        none.Play();
        w.Step(30);
        Assert.False(none.isLoaded);
        Assert.Contains("无特效\tEffect/multi.kbnd@zzz", w.Errors);
    }

    /// <summary>
    /// A delay of 0.5 s is 15 frames. The first count starts after one step has already been spent,
    /// hence the lower bound of 13; the second starts right at activation. Switching the root off
    /// and on must hide the part at once, before any step, or it would flash for a frame.
    /// </summary>
    [Fact]
    public void A_delayed_part_shows_after_its_delay_at_every_activation()
    {
        var root = new GameObject("fx");
        var part = new GameObject("part");
        part.Transform.SetParent(root.Transform, false);
        var delay = root.AddComponent<DelayActiveObj>();
        delay.obj = part;
        delay.delayTime = 0.5f;
        w.Step();
        Assert.False(part.ActiveSelf);
        int frames = w.FramesUntil(() => part.ActiveSelf);
        Assert.InRange(frames, 13, 16);
        root.SetActive(false);
        root.SetActive(true);
        Assert.False(part.ActiveSelf);
        Assert.InRange(w.FramesUntil(() => part.ActiveSelf), 14, 16);

        delay.delayTime = 0;
        root.SetActive(false);
        root.SetActive(true);
        Assert.True(part.ActiveSelf);   // same frame
    }

    /// <summary>
    /// The part is visible strictly between waitTime and waitTime + lifeTime, here 1 and 3 s. The
    /// 120 steps cover 4 s, so both edges are crossed. Each sample pairs visibility with the
    /// component's own totalTime, which keeps the check independent of the exact frame on which an
    /// edge falls.
    /// </summary>
    [Fact]
    public void A_windowed_part_shows_only_inside_its_window_and_restarts_on_activation()
    {
        var root = new GameObject("fx");
        var part = new GameObject("part");
        part.Transform.SetParent(root.Transform, false);
        var windows = root.AddComponent<FxActiveObjs>();
        windows.items = [new FxActiveObj_Item { obj = part, waitTime = 1, lifeTime = 2 }];
        var seen = new List<(float t, bool shown)>();
        for (int i = 0; i < 120; i++) { w.Step(); seen.Add((windows.totalTime, part.ActiveSelf)); }
        Assert.All(seen, s => Assert.Equal(s.t > 1 && s.t < 3, s.shown));
        Assert.Contains(seen, s => s.shown);
        root.SetActive(false);
        root.SetActive(true);
        // Reactivation sets the clock back to 0 before the next step, so a reused effect goes
        // through its waiting time again.
        Assert.Equal(0, windows.totalTime);
        w.Step();
        Assert.False(part.ActiveSelf);
    }

    [Fact]
    public void A_reused_effect_starts_without_the_particles_of_its_last_play()
    {
        var root = new GameObject("fx");
        var ps = root.AddComponent<ParticleSystem>();
        ps.rateOverTime = 50;
        // This component empties the system on reactivation. Ten frames at 50 particles a second
        // leave some alive, and the count must be 0 with no step in between, or old particles
        // would show at the new position.
        root.AddComponent<ParticleSystemTailingClear>();
        w.Step(10);
        Assert.True(ps.particleCount > 0);
        root.SetActive(false);
        root.SetActive(true);
        Assert.Equal(0, ps.particleCount);
    }
}
