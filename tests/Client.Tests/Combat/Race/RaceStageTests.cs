/*
 * Checks the race stage as a container: what its camera draws, where its texture lies on screen,
 * how fighters are placed on it, and what is left after clearing or closing. Most calls go through
 * the static RaceCharacterUtil, the same door the scripts use, and the results are read from
 * r.Stage and r.Things. Clearing empties a stage that stays in use, whereas closing destroys it
 * and sets the shared instance to null. Checks on destroyed objects follow a step, so that the
 * removal has taken place.
 */
using System.Numerics;
using Engine;
using Widgets;

namespace Client.Tests.Combat.Race;

/// <summary>The race stage: its camera and texture, the texture's place on screen, clearing, closing, and the script door.</summary>
public sealed class RaceStageTests : IDisposable
{
    readonly RaceWorld r = new();

    public void Dispose() => r.Dispose();

    /// <summary>
    /// With a 1280 × 720 screen and a 550 square in the centre, the left edge is (640 - 275) / 1280
    /// = 0.2852 and the bottom (360 - 275) / 720 = 0.1181. Moving the centre by (100, -50) gives
    /// 465 / 1280 = 0.3633 and 35 / 720 = 0.0486.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0.2852f, 0.1181f, 0.7148f, 0.8819f)]
    [InlineData(100f, -50f, 0.3633f, 0.0486f, 0.7930f, 0.8125f)]
    public void The_texture_area_is_its_rectangle_as_fractions_of_the_interface_from_the_bottom_left(float x, float y, float xmin, float ymin, float xmax, float ymax)
    {
        // the interface root scales 720 interface units onto the screen: a world point in its space is one interface unit
        var world = r.W.root.Transform.TransformPoint(new Vector3(x, y, 0));
        RaceCharacterUtil.OnInitArea(720, 1280, world, 550, 550);
        var a = r.Stage.texArea;
        // X and Y hold the lower left corner and Z and W the upper right one, not a width and
        // height. Four decimals match the precision of the expected values.
        Assert.Equal([xmin, ymin, xmax, ymax], new[] { a.X, a.Y, a.Z, a.W }.Select(v => MathF.Round(v, 4)));
    }

    [Fact]
    public void The_battle_camera_draws_layers_0_and_5_into_a_550_texture_from_its_fixed_place()
    {
        var cam = r.Stage.camera;
        Assert.Same(r.Stage.renderTexture, cam.targetTexture);
        Assert.Equal((550, 550, 24), (cam.targetTexture!.Width, cam.targetTexture.Height, cam.targetTexture.depth));
        // The mask 33 is 1 + 32, the bits of layers 0 and 5. Fighters must have their visible
        // parts on one of these to appear in the picture.
        Assert.Equal((33, -9f, 40f, 0.1f, 40f), (cam.cullingMask, cam.depth, cam.fieldOfView, cam.nearClipPlane, cam.farClipPlane));
        Assert.Equal(new Color(0, 0, 0, 0), cam.backgroundColor);
        Assert.True(Vector3.Distance(RaceMirrorFightModule.cameraPos, cam.Transform.Position) < 1e-4f);
        // the battle centre lies in its picture
        var v = cam.WorldToViewportPoint(RaceMirrorFightModule.fightCenterPos);
        Assert.InRange(v.X, 0f, 1f);
        Assert.InRange(v.Y, 0f, 1f);
        // A point behind the camera can also project to between 0 and 1, so the depth has to be
        // checked as well.
        Assert.True(v.Z > 0);
    }

    [Fact]
    public void Closing_the_stage_destroys_its_fighters_and_camera_and_releases_its_render_texture()
    {
        // Texture and hero are fetched before closing, since the stage no longer leads to them
        // afterwards.
        var tex = r.Stage.renderTexture;
        var hero = r.Hero(-100, -106);
        Assert.True(tex.IsCreated());
        RaceCharacterUtil.OnCloseRaceMirrorFightModule();
        r.Step();
        Assert.Null(RaceMirrorFightModule.ins);
        Assert.False(hero.IsAlive);
        Assert.False(tex.IsCreated());
        // Two separate conditions: IsCreated false means the texture's memory was released,
        // IsAlive false that the object itself was destroyed.
        Assert.False(tex.IsAlive);
        // operations that need the stage now do nothing
        Assert.Null(RaceCharacterUtil.OnCreateNetRole(RaceCharacterUtil.CreateRaceMonster(RaceWorld.Goblin, RaceWorld.At(-100, -104), null)));
        RaceCharacterUtil.OnIsShowTip(true);
        // r.Stage still refers to the closed stage while the static instance is null, so its flag
        // shows that the call did not reach it.
        Assert.False(r.Stage.isShowTip);
    }

    /// <summary>
    /// keepHero concerns only the entries in mainRoleDic. The fighters themselves are destroyed in
    /// both cases, as the checks on dicCharacters and on the first hero show.
    /// </summary>
    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 2)]
    public void Clearing_removes_every_fighter_and_the_main_roles_only_without_keep_hero(bool keepHero, int mainRolesLeft)
    {
        MainCityModuleProxy.heroInfo = new CCharacterInfo_Fight_Hero { id = 10001 };
        var a = r.Hero(-100, -106);
        r.Hero(-101, -106);
        r.Monster(-100, -103);
        RaceCharacterUtil.OnClearAll(keepHero);
        r.Step();
        Assert.Empty(r.Things.dicCharacters);
        Assert.False(a.IsAlive);
        Assert.Equal(mainRolesLeft, r.Things.mainRoleDic.Count);
    }

    [Fact]
    public void A_fighter_stands_at_its_record_place_drawn_on_the_ui_layer_and_a_dead_record_lies_dead_and_is_never_a_target()
    {
        var hero = r.Hero(-100, -106);
        var info = RaceCharacterUtil.CreateRaceMonster(RaceWorld.Goblin, RaceWorld.At(-100, -103), null)!;
        // The state is set on the record before the character is built from it, so the fighter is
        // dead from its first moment instead of dying in a fight.
        info.state = CCharacterInfo_State.waitRelive;
        var dead = RaceCharacterUtil.OnCreateNetRole(info)!;
        Assert.Equal(RaceWorld.At(-100, -103), dead.cacheTransform.Position);
        Assert.Same(r.Things.thingContainer, dead.Transform.Parent);
        Assert.Equal(Layers.NameToLayer(BattleTools.layer_Character), dead.GameObject.Layer);
        // The root is on the character layer, which the mask 33 must not be relied on to draw; the
        // child "container" is on the UI layer, and that is what makes the fighter visible.
        Assert.Equal(Layers.NameToLayer(BattleTools.layer_UI), dead.Transform.Find("container")!.GameObject.Layer);
        Assert.True(r.Stage.camera.Draws(dead.Transform.Find("container")!.GameObject.Layer));
        Assert.True(dead.isDead);
        // The dead monster is the only enemy here, so null proves that it is skipped. The living
        // one added next stands about 2.24 units away, nearer than the dead one at 3.
        Assert.Null(r.Things.SearchNearestEnemy(hero.id));
        var alive = r.Monster(-99, -104);
        Assert.Same(alive, r.Things.SearchNearestEnemy(hero.id));
    }

    [Fact]
    public void The_window_texture_shows_the_battle_texture_through_its_material_and_its_alpha_follows_the_colour()
    {
        var tex = new GameObject("t").AddComponent<UITexture>();
        RaceCharacterUtil.OnUpdateUITexture(tex);
        // Colour stays white and only the alpha changes, so the battle picture fades without being
        // tinted. Both values are read from the material, under the names the shader uses.
        RaceCharacterUtil.UpdateColor(tex, 0.25f);
        Assert.Same(r.Stage.renderTexture, tex.material!.GetTexture("_MainTex"));
        Assert.Equal(new Color(1, 1, 1, 0.25f), tex.material.GetColor("_Color"));
    }

    [Fact]
    public void The_scripts_build_records_with_vectors_and_start_a_fighter_with_a_table_of_skills()
    {
        // The skill table mixes a number and a string, and both must arrive as integers. The
        // second call for the same hero returns the existing control, and its table { 7 } must not
        // replace the first list.
        r.W.lua.DoString("""
            local hero = RaceCharacterUtil.OnCreateHeroNetRole(RaceCharacterUtil.CreateMainHero(Vector3.New(-100.39, -100, -106.9)), true)
            control = RaceCharacterUtil.OnAddRaceAutoFightControl(hero, { 101000001, "101000002" })
            again = RaceCharacterUtil.OnAddRaceAutoFightControl(hero, { 7 })
            """, "race");
        var control = (RaceAutoFightControl)r.W.lua.DoString("return control")[0]!;
        Assert.Same(control, r.W.lua.DoString("return again")[0]);
        Assert.Equal([101000001, 101000002], control.skillIdList);
        Assert.True(control.isStart);
        Assert.True(control.owner!.isMain);
        // The hero is the first one created in this world, hence the range start plus one.
        Assert.Equal(RaceCharacterUtil.MainPlayIdStart + 1, control.owner.id);
    }
}
