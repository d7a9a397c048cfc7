/*
 * Boots the sample game against a demo server and checks the revive countdown part inside the real
 * scene logic. The test waits for the hero, the town's scene logic and a monster, hangs a
 * countdown on that monster and then deletes it from the map. A Lua chunk run in the same game
 * afterwards shows that the scene-logic classes can be reached from scripts.
 */
using Engine;
using Tools;

namespace Client.Tests.Head;

/// <summary>The revive countdowns' part in the booted sample game, and the scene-logic classes as the scripts reach them.</summary>
public class Head2DLogicBootTests
{
    [Fact]
    public async Task The_town_s_scene_logic_owns_the_countdown_part_which_keeps_the_follow_camera_and_drops_a_countdown_with_its_character()
    {
        await using var server = await GameServerLogin.StartDemoAsync();
        using var boot = new SampleGameBoot(server.Url);
        var f = boot.Fx;
        Assert.True(f.Host.StepUntil(() => MainCityModule.GetHero() != null && MainCityModule.instance?.sceneLogic is GameSceneLogic, 12000, 60), boot.Log());
        var things = MainCityModule.instance!.thingsContainer;
        // Monsters may come later than the hero, and the countdown needs one to hang on.
        Assert.True(f.Host.StepUntil(() => things.dicCharacters.Values.Any(c => c.info?.type == CharacterType.Monster), 3000, 60), boot.Log());
        var logic = (GameSceneLogic)MainCityModule.instance.sceneLogic!;
        var part = logic.m_head2DLogic;
        Assert.Same(logic, part.m_baseSceneLogic);
        Assert.Same(CameraController.ins, part.CameraCtrl);
        Assert.Same(part.CameraCtrl, part.CameraCtrl);

        var monster = things.dicCharacters.Values.First(c => c.info?.type == CharacterType.Monster);
        part.CreatePlayerReliveTimeEff(monster.id, 3f);
        var go = part.m_dicPlayerTimeEff[monster.id];
        Assert.Equal(monster.id + "_eff", go.Name);
        Assert.Equal("2DHeadPanel", go.Transform.Parent!.GameObject.Name);
        Assert.Same(GameVars.uiRoot!.Transform, go.Transform.Parent.Parent);
        // Three frames are a tenth of a second of a 3 s countdown, so its end below comes from the
        // character's removal and not from time running out.
        f.Host.Step(1 / 30f, 3);
        things.DelCharacter(monster.id, true);
        f.Host.Step(1 / 30f, 2);
        Assert.False(go.IsAlive);
        Assert.Empty(part.m_dicPlayerTimeEff);

        // what the scripts reach
        var lua = LuaMain.instance!.luaState!;
        // Returns eight values in one call; Lua numbers arrive as doubles, hence -1.0 and 65536.0
        // in the expected array.
        var r = lua.DoString("""
            local m = MainCityModule.instance.sceneLogic
            local part = m.m_head2DLogic
            local mounts = SceneMountsLogic.New()
            local relive = SceneReliveLogic.New()
            relive:AddDeadPlayer(9, 4)
            return part.CameraCtrl == CameraController.ins, mounts:CanMount(), relive:IsWaitingRelive(9),
                SceneNpcDistDetectLogic.New().m_nearestNpcId, MirrorCopyObstacleLogic.ROOT_NAME,
                SceneItemOccludeDetectLogic.OCCLUDE_LAYER_MASK, FragmentEff.GetCracksTrans(nil) == nil,
                type(SceneCharacterHead3DLogic.TemplateOf)
            """, "surface");
        Assert.Equal(new object?[] { true, true, true, -1.0, "MirrorObstacle", 65536.0, true, "function" }, r);
        // The log is searched as well, since an exception that was caught and logged would not
        // fail the test by itself.
        Assert.DoesNotContain(f.Lines, l => l.Contains("Exception"));
    }
}
