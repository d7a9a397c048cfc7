/*
 * Drives SoundManager and SoundMixGroup against audio bundles that each test's ResourceWorld
 * holds. The constructor resets the static sound state and points PlayerPrefs at a store in that
 * world. A test then takes SoundManager.ins, asks for a sound by url and steps the world until the
 * load and playback have run. One-shot sounds use pooled players listed in soundList, while music
 * and walking sounds play on a group's own source. Because this state is static, Dispose resets it
 * again, and the class sits in the engine collection so it does not run in parallel with that
 * collection's other tests.
 */
using Client.LoadUtil;
using Client.Tests.Resources;
using Engine;
using Tools.Content;

namespace Client.Tests.Presentation;

[Collection(EngineCollection.Name)]
public sealed class SoundManagerTests : IDisposable
{
    readonly ResourceWorld w = new();

    public SoundManagerTests()
    {
        // Preferences must be in place before the first use of SoundManager.ins, since the manager
        // reads its stored mutes and volumes when it is created.
        PlayerPrefs.Use(new PrefsStore(w.Dir["prefs"]));
        SoundManager.Reset();
        // The dictionary is static and outlives a test, so it is emptied here to keep one test's
        // sources out of the next.
        SoundMixGroup.dicAudioSourceList.Clear();
        Write("Sound/Battle/hit.kbnd", "hit", Sounds.Hit());              // 0.15 s
        Write("Sound/MoveEffect/step.kbnd", "step", Sounds.Step());
        Write("Sound/BGM/theme.kbnd", "theme", Sounds.Music());
        Write("Sound/BGM/other.kbnd", "other", Sounds.Music());
        Write("Sound/Odd/odd.kbnd", "odd", Sounds.Click());
    }

    public void Dispose()
    {
        SoundManager.Reset();
        PlayerPrefs.Use(null);
        w.Dispose();
    }

    /// <summary>
    /// Writes a bundle with one audio entry; the entry's name becomes the clip's name, which the
    /// stale music test compares.
    /// </summary>
    void Write(string path, string name, byte[] wav) => w.WriteBundle(path, new KbndEntry(name, KbndKind.Audio, wav));

    /// <summary>
    /// The folder directly below Sound/ decides, and its name need not resemble the group's: Battle
    /// gives EffectMusic, while Effect gives UIEffectMusic. The last three rows lie outside the
    /// eight known folders, one of them using the group name EffectMusic as its folder.
    /// </summary>
    [Theory]
    [InlineData("Sound/Dialog/a.kbnd", "SpeekMusic")]
    [InlineData("Sound/BGM/a.kbnd", "BGMusic")]
    [InlineData("Sound/Battle/a.kbnd", "EffectMusic")]
    [InlineData("Sound/Effect/a.kbnd", "UIEffectMusic")]
    [InlineData("Sound/Environment/a.kbnd", "SceneEffectMusic")]
    [InlineData("Sound/PlayerSkill/a.kbnd", "PlayerSkillEffectMusic")]
    [InlineData("Sound/PetSkill/a.kbnd", "PetSkillEffectMusic")]
    [InlineData("Sound/MoveEffect/a.kbnd", "MoveEffectMusic")]
    [InlineData("Sound/EffectMusic/a.kbnd", "")]
    [InlineData("Sound/a.kbnd", "")]
    [InlineData("Effect/a.kbnd", "")]
    public void The_folder_picks_the_group(string url, string group) => Assert.Equal(group, SoundMixGroup.GetMixGroupName(url));

    [Fact]
    public void Each_group_has_a_2D_source_on_the_mixer_group_of_its_name_below_master()
    {
        var sm = SoundManager.ins;
        foreach (var name in SoundMixGroup.GroupNames)
        {
            var s = SoundMixGroup.ins.GetAudioSourceByMixGroupName(name)!;
            Assert.Equal(name, s.GameObject.Name);
            Assert.Same(sm.Transform, s.Transform.Parent);
            Assert.Equal(name, s.outputAudioMixerGroup!.name);
            Assert.Equal("Master", s.outputAudioMixerGroup.Parent!.name);
            Assert.Equal(0, s.spatialBlend);
            // With no stored volume, a source starts at half volume.
            Assert.Equal(0.5f, s.volume);
        }
        // Only the music source of these two loops; a one-shot source that looped would not end by
        // itself.
        Assert.True(sm.SceneSource2D!.loop);
        Assert.False(sm.AudioSource2D!.loop);
    }

    [Fact]
    public void Two_requests_for_a_new_url_load_once_and_both_players_start_in_order_then_return_to_the_pool()
    {
        var sm = SoundManager.ins;
        var ended = new List<int>();
        var a = sm.PlaySound("Sound/Battle/hit.kbnd", _ => ended.Add(1));
        var b = sm.PlaySound("Sound/Battle/hit.kbnd", _ => ended.Add(2));
        // A request may be waiting or already in progress, so both collections are searched.
        // Take(2) stops early yet still lets a second, duplicate load fail the check.
        Assert.Single(w.Loader.queue_LoadDataItem.Concat(w.Loader.now_loadItems).Where(i => i.urlArr!.Contains("Sound/Battle/hit.kbnd")).Take(2));
        Assert.True(w.StepUntil(() => a.isLoaded && b.isLoaded));
        Assert.True(a.audioSource.isPlaying && b.audioSource.isPlaying);
        Assert.Same(SoundMixGroup.GetOutAudioMixerGroup("EffectMusic"), a.audioSource.outputAudioMixerGroup);
        Assert.True(w.StepUntil(() => ended.Count == 2));
        // Both players wait for the same load and have equal clip lengths, so the callbacks must
        // come in request order.
        Assert.Equal([1, 2], ended);
        Assert.Empty(sm.soundList);
        Assert.Equal(2, sm.soundPools.Count);
        Assert.False(a.GameObject.ActiveSelf);
        var again = sm.PlaySound("Sound/Battle/hit.kbnd", null);
        // Which of the two pooled players is reused is left open; only a newly made one would
        // fail.
        Assert.True(again == a || again == b);           // pooled
        // No frame is stepped between the request and this check, so the clip can't have come from
        // a new load.
        Assert.True(again.isLoaded);                      // cached clip: at once
    }

    [Fact]
    public void A_player_returns_on_the_first_frame_its_clip_length_has_passed()
    {
        var sm = SoundManager.ins;
        bool ended = false;
        var p = sm.PlaySound("Sound/Battle/hit.kbnd", _ => ended = true);
        Assert.True(w.StepUntil(() => p.isLoaded));
        // Playing starts when the clip arrives, not at the PlaySound call, so the start time is
        // read after the load.
        float start = p.startPlayTime;
        Assert.True(w.StepUntil(() => ended));
        // The end is noticed once per frame, so it may come up to one frame late. With frames of
        // 1/30 s, 0.15 s is 4.5 frames and the player returns on the fifth, at about 0.167 s; the
        // last term allows for float rounding.
        Assert.InRange(Time.ScaledTime - start, 0.15f, 0.15f + 1 / 30f + 1e-4f);
    }

    [Fact]
    public void A_url_outside_the_eight_folders_plays_on_the_effect_group()
    {
        var sm = SoundManager.ins;
        // Muting first shows that the fallback to EffectMusic also follows the effects mute.
        sm.audioMute = true;
        var p = sm.PlaySound("Sound/Odd/odd.kbnd", null);
        Assert.Same(SoundMixGroup.GetOutAudioMixerGroup("EffectMusic"), p.audioSource.outputAudioMixerGroup);
        Assert.True(p.audioSource.mute);
        Assert.True(w.StepUntil(() => p.isLoaded));
    }

    [Fact]
    public void A_failed_load_ends_the_waiting_players_and_the_next_request_loads_again()
    {
        var sm = SoundManager.ins;
        int ended = 0;
        sm.PlaySound("Sound/Battle/missing.kbnd", _ => ended++);
        sm.PlaySound("Sound/Battle/missing.kbnd", _ => ended++);
        // A failed load still runs the end callback of each waiting player, so callers are not
        // left waiting.
        Assert.True(w.StepUntil(() => ended == 2));
        Assert.Empty(sm.soundList);
        var entry = sm.GetSoundData("Sound/Battle/missing.kbnd")!;
        // The entry stays in the cache after the failure, but a flag left set would make later
        // requests wait for a load that is no longer running.
        Assert.False(entry.isLoading);
        // The file appears only now, so the next request can succeed only by loading again instead
        // of reusing the failure.
        Write("Sound/Battle/missing.kbnd", "missing", Sounds.Hit());
        var p = sm.PlaySound("Sound/Battle/missing.kbnd", _ => ended++);
        Assert.True(w.StepUntil(() => p.isLoaded));
    }

    [Fact]
    public void The_same_music_does_not_restart_and_a_cleared_one_loads_again()
    {
        var sm = SoundManager.ins;
        var bgm = sm.SceneSource2D!;
        sm.PlaySceneBGM("Sound/BGM/theme.kbnd");
        Assert.True(w.StepUntil(() => bgm.isPlaying));
        // Moves playback away from zero; with t at 0 the comparison below would hold for restarted
        // music too.
        w.Step(10);
        float t = bgm.time;
        Assert.True(t > 0);
        sm.PlaySceneBGM("Sound/BGM/theme.kbnd");
        Assert.True(bgm.time >= t);          // not restarted
        sm.ClearBGM();
        Assert.False(bgm.isPlaying);
        // The url equals the last one played, so this starts only if ClearBGM also forgot which
        // music was current.
        sm.PlaySceneBGM("Sound/BGM/theme.kbnd");
        Assert.True(w.StepUntil(() => bgm.isPlaying));
    }

    [Fact]
    public void A_stale_music_load_that_completes_late_does_not_start_the_old_music()
    {
        var sm = SoundManager.ins;
        var bgm = sm.SceneSource2D!;
        sm.PlaySceneBGM("Sound/BGM/theme.kbnd");
        // Asked for before any frame is stepped, so the first music's load is still open when the
        // second replaces it.
        sm.PlaySceneBGM("Sound/BGM/other.kbnd");
        Assert.True(w.StepUntil(() => bgm.isPlaying && bgm.clip?.name == "other"));
        // Gives the older load time to complete after the new music has started, which is when it
        // could wrongly take over.
        w.Step(30);
        Assert.Equal("other", bgm.clip!.name);
    }

    [Fact]
    public void Stored_mutes_and_volumes_apply_at_creation_and_the_effects_mute_reaches_new_players()
    {
        // Stored before SoundManager.ins is touched, because the test is about what the manager
        // picks up at creation. A value of 1 means muted.
        PlayerPrefs.SetInt(PlayerPrefsMacro.GameQuality_EffM, 1);
        PlayerPrefs.SetFloat(PlayerPrefsMacro.Sound_BGM_Volume, 0.8f);
        var sm = SoundManager.ins;
        Assert.True(sm.audioMute);
        Assert.False(sm.sceneMute);
        Assert.Equal(0.8f, sm.sceneVolume);
        // The effects mute covers each group except BGMusic, which follows the separate scene
        // mute.
        foreach (var name in SoundMixGroup.GroupNames)
            Assert.Equal(name != "BGMusic", SoundMixGroup.ins.GetAudioSourceByMixGroupName(name)!.mute);
        var p = sm.PlaySound("Sound/Battle/hit.kbnd", null);
        Assert.True(p.audioSource.mute);
        sm.audioVolume = 0.3f;                 // volume changes mute nothing
        Assert.True(p.audioSource.mute);
        Assert.Equal(0.3f, p.audioSource.volume);
        // The volume setter also writes the preference, so the value survives the manager.
        Assert.Equal(0.3f, PlayerPrefs.GetFloat(PlayerPrefsMacro.Sound_Effect_Volume));
        Assert.Equal(0.8f, sm.SceneSource2D!.volume);
        sm.audioMute = false;
        Assert.False(p.audioSource.mute);
    }

    [Fact]
    public void Walking_loops_on_its_group_until_stopped_and_a_widget_click_plays_through_the_manager()
    {
        var sm = SoundManager.ins;
        var move = SoundMixGroup.ins.GetAudioSourceByMixGroupName("MoveEffectMusic")!;
        // Despite its name, PlayDialog picks the source from the url's folder, here the walking
        // group.
        sm.PlayDialog("Sound/MoveEffect/step.kbnd");
        Assert.True(w.StepUntil(() => move.isPlaying));
        w.Step(30);
        Assert.True(move.isPlaying);           // 80 ms clip, looping
        sm.StopWorlk();
        Assert.False(move.isPlaying);

        Assert.NotNull(Widgets.UIEventListener.onSoundManagerEventPlayOneShot2DHandler);
        // Creating the manager fills this static handler, which lets widgets play sounds without
        // holding a reference to the manager.
        Widgets.UIEventListener.onSoundManagerEventPlayOneShot2DHandler!("Sound/Battle/hit.kbnd", null);
        // The walking sound used its group's source, so the click's player is the only one listed.
        Assert.Single(sm.soundList);
    }
}
