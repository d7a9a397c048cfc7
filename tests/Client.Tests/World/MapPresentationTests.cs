/*
 * These tests check how the map module steers what the player sees: the follow camera, the grey
 * and radial blur effects, the post-process volume and the quality settings. They enter a map in a
 * MapWorld, send a notice through the facade or set a quality item, and then read the state of the
 * shared managers. The managers are reached through static instances, so the world has to exist
 * before the helpers are used.
 */
using System.Numerics;
using Engine;

namespace Client.Tests.World;

/// <summary>What the map module asks of the follow camera, the image effects, the post-process volume and the quality model.</summary>
public class MapPresentationTests
{
    static void Send(string name, object? body = null) => AppFacade.instance!.SendNotification(name, body);

    /// <summary>
    /// Reads the effect anew at each call, so the checks see the manager's current one. The manager
    /// must already have its instance.
    /// </summary>
    static ImageEffect_Gray Grey() => ImageEffectManager.instance!.GetEffect<ImageEffect_Gray>();

    [Fact]
    public void Entering_a_map_puts_the_follow_camera_on_the_main_camera_behind_the_hero_and_clearing_lets_go()
    {
        using var w = new MapWorld();
        w.Enter(1);
        var hero = MainCityModule.GetHero()!;
        var cc = w.Module.cameraController!;
        Assert.NotNull(cc);
        Assert.Same(Camera.main!.GameObject, cc.GameObject);
        Assert.Same(cc, CameraController.ins);
        Assert.Same(hero.Transform, cc.followTarget);
        Assert.True(cc.isFollow && cc.isFocusTarget && cc.Enabled);

        // the hero moves: the camera comes after it and keeps looking at it
        hero.cacheTransform.Position += new Vector3(6, 0, 0);
        // The camera is given 60 steps to catch up, because the checks below describe its settled
        // place and not its path.
        w.Step(60);
        var cam = cc.Transform;
        // The camera aims at a point offsetY above the hero's position, not at the position
        // itself. A dot product above 0.99 allows about 8 degrees between the view direction and
        // that point.
        var toHero = Vector3.Normalize(hero.cacheTransform.Position + Vector3.UnitY * cc.offsetY - cam.Position);
        Assert.True(Vector3.Dot(toHero, cam.Forward) > 0.99f, $"camera forward {cam.Forward}, to hero {toHero}");
        Assert.Equal(cc.distance, Vector3.Distance(cam.Position, hero.cacheTransform.Position + Vector3.UnitY * cc.offsetY), 1);

        w.Module.ClearMap_NoCleanScene(true, false);
        Assert.Same(hero.Transform, cc.followTarget);   // a switch with the ripple keeps the target
        // The second argument makes the difference: with false the target stayed, with true the
        // target is dropped and the controller is switched off.
        w.Module.ClearMap_NoCleanScene(true, true);
        Assert.Null(cc.followTarget);
        Assert.False(cc.Enabled);

        w.Enter(3);   // another scene: the same controller follows the new hero
        Assert.Same(cc, w.Module.cameraController);
        Assert.Same(MainCityModule.GetHero()!.Transform, cc.followTarget);
        Assert.True(cc.Enabled);
    }

    [Fact]
    public void The_hero_death_greys_the_screen_until_it_lives_again_and_the_scripts_switch_the_radial_blur()
    {
        using var w = new MapWorld();
        w.Enter(1);
        Send("PLAYER_CHARACTER_DIE");
        Assert.True(Grey().Enabled);
        var hero = MainCityModule.GetHero()!;
        // Death is set by hand because the die notice greys the screen without making the hero
        // dead. The reconnect then meets a dead hero and has something to revive.
        hero.isDead = true;
        Send("RECONNECT_MODULE_RECONNECT_SUC");   // entry of a dead hero with health: it lives, the grey goes
        Assert.False(Grey().Enabled);

        Send("PLAYER_CHARACTER_DIE");
        Assert.True(Grey().Enabled);
        // The id is that of the hero, 10001, and the handler is called directly, so this second
        // way of reviving is tested without a server.
        w.Module.Handle_SCENE_PLAYER_RELIVE(new role.ThinRole { id = 10001 });
        Assert.False(Grey().Enabled);

        Send("RADIAL_BLUR_OPEN_UI_EFFECT", true);
        var blur = ImageEffectManager.instance!.GetEffect<ImageEffect_RadialBlur>();
        Assert.True(blur.Enabled);
        Send("RADIAL_BLUR_OPEN_UI_EFFECT", false);
        Assert.False(blur.Enabled);
        Send("RADIAL_BLUR_OPEN_UI_EFFECT", "yes");   // not a bool: ignored
        Assert.False(blur.Enabled);
    }

    [Fact]
    public void The_map_entered_notice_lifts_the_grey_of_a_living_hero()
    {
        using var w = new MapWorld();
        new MainCityModuleGroup().Init();
        w.Enter(1);
        Send("PLAYER_CHARACTER_DIE");
        Assert.True(Grey().Enabled);
        // The notice is sent again by hand after the grey went on, since the one from Enter was
        // already over by then.
        Send(NoticeConst.SCENE_ENTERMAP_END, 1);
        Assert.False(Grey().Enabled);
    }

    [Fact]
    public void The_map_volume_is_taken_at_the_load_end_and_dropped_when_the_map_is_released()
    {
        using var w = new MapWorld();
        w.Enter(1);
        Assert.Null(PostProcessVolumeManager.ins.volumeObj);   // the sample map has none
        // The volume is created after entry has ended, so LoadMapDone is called by hand to make
        // the module look for one again.
        var volume = new GameObject("Volume").AddComponent<PostProcessVolume>();
        w.Module.LoadMapDone(false);
        Assert.Same(volume.GameObject, PostProcessVolumeManager.ins.volumeObj);
        w.Module.ClearMap();
        Assert.Null(PostProcessVolumeManager.ins.volumeObj);
    }

    [Fact]
    public void Only_a_map_id_above_999999_creates_the_quality_model_while_it_loads()
    {
        using var w = new MapWorld();
        // The new row names Plaza and has the id 1000000, the first one above the limit. Map 1 is
        // entered first to show that a small id leaves the model uncreated.
        w.Run("DB.map[1000000] = { mapRes = 'Plaza', scene = 'Plaza', sceneId = 10 }");
        w.Enter(1);
        Assert.Null(GameQualityManager.ins);
        w.Enter(1000000);
        Assert.NotNull(GameQualityManager.ins);
    }

    [Fact]
    public void Limiting_shadows_puts_blob_shadows_under_the_characters_and_lifting_takes_them_away()
    {
        using var w = new MapWorld();
        // The stored quality level is written before InitManager, so that it is already there when
        // the model is set up.
        PlayerPrefs.SetInt("Quality", 1);
        GameQualityManager.InitManager();
        var q = GameQualityManager.ins!;
        q.SetQualityItem(GameQualityItem.QUALITY_ITEM_SHADOW, false);
        w.Enter(1);
        var hero = MainCityModule.GetHero()!;
        // The pattern also accepts a hero with no shadow control at all, since one need not exist
        // before shadows are limited.
        Assert.False(hero.shadowControl is { Enabled: true });

        q.SetQualityItem(GameQualityItem.QUALITY_ITEM_SHADOW, true);
        Assert.True(hero.shadowControl!.Enabled);
        hero.Hide();
        hero.Show();   // shown again while limited: the blob comes back
        Assert.True(hero.shadowControl.Enabled);

        q.SetQualityItem(GameQualityItem.QUALITY_ITEM_SHADOW, false);
        Assert.False(hero.shadowControl.Enabled);
    }

    [Fact]
    public void A_who_is_shown_item_and_the_players_shown_select_again_in_the_map_registry()
    {
        using var w = new MapWorld();
        PlayerPrefs.SetInt("Quality", 1);
        GameQualityManager.InitManager();
        var q = GameQualityManager.ins!;
        w.Enter(1);
        var things = w.Module.thingsContainer;
        // The id differs from the hero's 10001, so this player counts as one of the others, whom
        // the quality item below hides.
        var info = new CCharacterInfo_Fight_Hero { id = 20001, type = CharacterType.Player, pos = new Vector3(14, 0, 12), hp = 100, heroTmpId = 1 };
        things.CreateCharacter(info);
        var other = things.GetFightRole(20001)!;
        Assert.True(ThingsContainer.IsShown(other));

        // Setting the item to true is the limit: it hides the other players, and false shows them
        // again without creating them anew.
        q.SetQualityItem(GameQualityItem.QUALITY_ITEM_OTHERS_PLAYER, true);
        Assert.False(ThingsContainer.IsShown(other));
        q.SetQualityItem(GameQualityItem.QUALITY_ITEM_OTHERS_PLAYER, false);
        Assert.True(ThingsContainer.IsShown(other));

        // One assignment has to reach three places: the map's registry, the model itself and the
        // stored preferences.
        q.showPlayerNumber = 7;
        Assert.Equal(7, things.showPlayerNumber);
        Assert.Equal(7, q.showPlayerNumber);
        Assert.Equal(7, PlayerPrefs.GetInt("GameQuality_PlayerNumber"));
    }
}
