using Engine;
using Tools;

namespace Client.Tests.Head;

/// <summary>Overhead panels in the booted sample game: every character the map's registry makes gets one from the scene logic.</summary>
public class HeadPanelBootTests
{
    [Fact]
    public async Task The_hero_monsters_and_npcs_of_the_map_wear_names_and_health_bars_and_a_story_camera_hides_them()
    {
        await using var server = await GameServerLogin.StartDemoAsync();
        using var boot = new SampleGameBoot(server.Url);
        var f = boot.Fx;
        // a frame before the hero enters (the loading screen still up), a copy of the hero's panel waits in the pool
        const string key = SceneCharacterHead3DLogic.SceneUIBundle + "@HeroHeadPanel";
        static GameObject? Parked() => SceneCharacterHead3DLogic.Pool.dicCache.GetValueOrDefault(key)?.FirstOrDefault(go => go != null);
        Assert.True(f.Host.StepUntil(() => Parked() != null || MainCityModule.GetHero() != null, 12000, 60), boot.Log());
        var parked = Parked();
        Assert.True(parked != null, "no panel parked before the hero entered");
        Assert.Null(MainCityModule.GetHero());
        Assert.True(f.Host.StepUntil(() => MainCityModule.GetHero() != null && MainCityModule.instance?.sceneLogic is GameSceneLogic, 12000, 60), boot.Log());
        var things = MainCityModule.instance!.thingsContainer;
        var heads = ((GameSceneLogic)MainCityModule.instance.sceneLogic!).m_head3DLogic;
        Assert.True(f.Host.StepUntil(() => things.dicCharacters.Values.Any(c => c.info?.type == CharacterType.Monster), 3000, 60), boot.Log());
        f.Host.Step(1 / 30f, 10);

        foreach (var c in things.dicCharacters.Values.Where(c => SceneCharacterHead3DLogic.TemplateOf(c.info!.type) != null))
        {
            var panel = heads.GetCharacterHeadPanel(c.id);
            Assert.True(panel != null, $"character {c.id} of type {c.info!.type} has no panel");
            Assert.Same(c, panel!.m_binder);
            Assert.True(panel.GameObject.ActiveInHierarchy);
        }
        var hero = MainCityModule.GetHero()!;
        var heroPanel = Assert.IsType<UIHeroHeadPanel>(heads.GetCharacterHeadPanel(hero.id));
        Assert.True(heroPanel.m_goHpNode!.ActiveInHierarchy);
        // the hero's panel is the parked copy, none is left waiting, and it stands, named, under the panels' node
        Assert.Same(parked, heroPanel.GameObject);
        Assert.Null(Parked());
        Assert.Same(SceneCharacterHead3DLogic.TfUIElementNode, heroPanel.Transform.Parent);
        Assert.Equal(GameLayer.PLAYER_NAME, heroPanel.GameObject.Layer);
        Assert.Equal(hero.info!.name, heroPanel.m_labelName!.text);
        var monster = things.dicCharacters.Values.First(c => c.info?.type == CharacterType.Monster);
        var monsterPanel = Assert.IsType<UIMonsterHeadPanel>(heads.GetCharacterHeadPanel(monster.id));
        Assert.Equal(monster.info!.name, monsterPanel.m_labelName!.text);
        var drawer = SceneCharacterHead3DLogic.TfUIElementNode.GameObject.GetComponent<WorldSpacePanelDrawer>()!;
        Assert.True(drawer.lastWidgetCount > 0);

        // the interface camera without the overhead-name layer (as story mode sets it) draws none of them
        var ui = GameVars.uiCamera!;
        int mask = ui.cullingMask;
        ui.cullingMask &= ~(1 << GameLayer.PLAYER_NAME);
        f.Host.Step(1 / 30f, 2);
        Assert.Equal(0, drawer.lastWidgetCount);
        ui.cullingMask = mask;
        f.Host.Step(1 / 30f, 2);
        Assert.True(drawer.lastWidgetCount > 0);

        things.DelCharacter(monster.id, true);
        Assert.Null(heads.GetCharacterHeadPanel(monster.id));
        Assert.DoesNotContain(f.Lines, l => l.Contains("Exception"));
    }
}
