/*
 * Plays three casts on one figure and checks that effects and sound players return to their pools
 * and are reused. The constructor writes effect and sound bundles into the world's folder; the
 * test spawns through EffectManager and SoundManager and steps frames until each load or recycling
 * has happened. Pool counts go through the log, where a hook collects them for comparison. The log
 * hook, role lookup, sound manager and preferences are static, so Dispose resets them.
 */
using Client.Tests.Resources;
using Engine;
using Tools.Content;
using Tools.Packer;

namespace Client.Tests.Presentation;

/// <summary>The sample effects and sounds of a cast, headless: spawned, recycled, heard on their groups (silently).</summary>
[Collection(EngineCollection.Name)]
public sealed class SampleCastTests : IDisposable
{
    readonly EffectWorld w = new();
    readonly List<string> log = new();
    readonly Action<LogLevel, string, string> hook;

    public SampleCastTests()
    {
        // Only lines starting with "cast " are kept, so other log output cannot disturb the exact
        // comparison at the end.
        hook = (_, m, _) => { if (m.StartsWith("cast ")) log.Add(m); };
        Log.MessageReceived += hook;
        PlayerPrefs.Use(new PrefsStore(w.World.Dir["prefs"]));
        SoundManager.Reset();
        // Each effect bundle pairs its prefab template with the spark texture.
        foreach (var name in new[] { "hit", "trail", "circle" })
            w.World.WriteBundle("Effect/" + name + ".kbnd",
                Sample.Template(name + ".prefab", File.ReadAllText(Path.Combine(SamplePack.SamplesDir!, "content/templates/effects", name + ".json"))),
                Sample.Texture("spark"));
        w.World.WriteBundle("Sound/Battle/hit.kbnd", new KbndEntry("hit", KbndKind.Audio, Sounds.Hit()));
        w.World.WriteBundle("Sound/MoveEffect/step.kbnd", new KbndEntry("step", KbndKind.Audio, Sounds.Step()));
    }

    public void Dispose()
    {
        Log.MessageReceived -= hook;
        EffectManager.fnGetFightRole = null;
        SoundManager.Reset();
        PlayerPrefs.Use(null);
        w.Dispose();
    }

    [Fact]
    public void Three_casts_spawn_and_recycle_their_effects_and_sound_on_their_groups()
    {
        var caster = new TestFigure(3);
        // Only id 3 resolves to a figure; the effects use this lookup to find out whether their
        // caster still exists.
        EffectManager.fnGetFightRole = id => id == 3 ? caster : null;
        var m = EffectManager.ins;
        var sounds = SoundManager.ins;
        var spine = BindInfo.Create();
        spine.boneName = "Bip001 Spine";
        var feet = BindInfo.Create();
        feet.boneName = EffectLogic.FootBoneName;
        var trail = m.CreateEffectCommon("trail", feet, caster, SeatType.followTarget)!;
        trail.isLoop = true;
        var step = SoundMixGroup.ins.GetAudioSourceByMixGroupName("MoveEffectMusic")!;
        sounds.PlayDialog("Sound/MoveEffect/step.kbnd");
        for (int cast = 1; cast <= 3; cast++)
        {
            var hit = m.CreateEffectCommon("hit", spine, caster, SeatType.SceneWithRoleBone)!;
            // The hit returns to its pool by itself at the end of its life, while the circle is
            // recovered by hand below.
            hit.SetAutoRecover();
            var circle = m.CreateEffectCommon("circle", feet, caster, SeatType.SceneWithRoleBone_OnGround)!;
            var sfx = sounds.PlaySound("Sound/Battle/hit.kbnd", null);
            // Loading takes frames, so playback and the mixer group are checked only once both are
            // loaded.
            Assert.True(w.StepUntil(() => sfx.isLoaded && hit.isLoaded));
            Assert.True(sfx.audioSource.isPlaying);
            Assert.Equal("EffectMusic", sfx.audioSource.outputAudioMixerGroup!.name);
            Assert.True(w.StepUntil(() => m.PoolCount("hit") == 1));   // authored life 1 s
            circle.Recover();
            // The pools must stay at 1 in all three casts: a cast that created new instances
            // instead of reusing pooled ones would raise the counts.
            Log.Info($"cast {cast}: pool hit {m.PoolCount("hit")}, circle {m.PoolCount("circle")}, players {sounds.soundList.Count}/{sounds.soundPools.Count}");
        }
        Assert.True(step.isPlaying);                                    // footsteps loop on their group
        Assert.Equal("MoveEffectMusic", step.outputAudioMixerGroup!.name);
        Assert.Equal(["cast 1: pool hit 1, circle 1, players 0/1", "cast 2: pool hit 1, circle 1, players 0/1",
            "cast 3: pool hit 1, circle 1, players 0/1"], log);
        Assert.True(trail.GameObject.ActiveSelf);                       // the follower is still on its caster
        // With the figure destroyed and the lookup returning null, one frame is enough to send
        // even the looping trail back to its pool.
        EngineObject.DestroyImmediate(caster.root);
        EffectManager.fnGetFightRole = _ => null;
        w.Step();
        Assert.Equal(1, m.PoolCount("trail"));
    }
}
