/*
 * Tests the registries behind the story stage: the module group that registers a proxy, and the
 * containers that create, find and clear characters and bullets. The tests call the containers
 * directly, without running a plot. They check which dictionary an object lands in, since that
 * decides whether a lookup finds it and whether a clear removes it. The hero record is static, so
 * it is reset after each test.
 */
using Engine;
using Facade;
using Client.Tests.Resources;

namespace Client.Tests.Story;

[Collection(EngineCollection.Name)]
public sealed class AnimationRegistryTests : IDisposable
{
    readonly AnimationWorld a = new();

    public void Dispose()
    {
        // The record is static and would outlive the test. The hero test counts on finding none at
        // its start.
        MainCityModuleProxy.heroInfo = null;
        a.Dispose();
    }

    [Fact]
    public void The_group_registers_a_proxy_without_data_and_disposing_removes_it()
    {
        // The group owns the registration: Init adds the proxy to the application facade and
        // Dispose takes it out, so a later group can register again under the same name.
        var g = new AnimationModuleGroup();
        g.Init();
        var p = AppFacade.instance!.RetrieveProxy(AnimationModuleProxy.NAME);
        Assert.IsType<AnimationModuleProxy>(p);
        Assert.Null(p!.Data);
        g.Dispose();
        Assert.Null(AppFacade.instance!.RetrieveProxy(AnimationModuleProxy.NAME));
    }

    [Fact]
    public void The_stage_hero_is_made_once_as_main_on_the_stage_layer_and_announced()
    {
        a.With();
        var things = a.Stage.ThingsContainer;
        var added = new List<object?>();
        // The listener has to be in place before the first creation, because the list is what
        // shows how often a character was announced.
        BaseSceneLogic.sceneEventDispatcher.AddEventListener(BaseSceneLogic.SceneLogic_Event_AddCharacter, e => added.Add(e.data));
        things.CreateMyCharacter();                                   // no hero record: nothing
        Assert.Null(things.heroRole);
        var info = new CCharacterInfo_Fight_Hero { id = 21 };
        MainCityModuleProxy.heroInfo = info;
        things.CreateMyCharacter();
        // The second call must keep the existing hero. A second creation would add another entry
        // to the list, which is checked below to hold one.
        things.CreateMyCharacter();
        var hero = things.heroRole!;
        Assert.True(hero.isMain);
        Assert.Same(hero, things.GetCharacter(21));
        Assert.Equal(AnimationThingsContainer.AnimationLayer, hero.GameObject.Layer);
        Assert.Same(things.thingContainer, hero.Transform.Parent);
        Assert.Equal([info], added);
        things.ClearAllCharacter();
        // Clearing has to drop heroRole as well as the dictionary entry. Otherwise the next
        // CreateMyCharacter could take the removed hero for a living one.
        Assert.Null(things.heroRole);
        Assert.Null(things.GetCharacter(21));
    }

    [Fact]
    public void A_stand_in_has_no_record_nor_gravity_and_the_portal_is_a_local_character_at_the_origin()
    {
        a.With();
        var things = a.Stage.ThingsContainer;
        var other = things.CreateOtherRole(7, 3, 4);
        Assert.Same(other, things.GetCharacter(7));
        Assert.Null(other.info);
        Assert.False(other.enableAutoGravity);
        var portal = things.CreatePortal();
        Assert.Equal("Portal", portal.GameObject.Name);
        Assert.Equal(0u, portal.info!.id);
        Assert.Same(portal, things.dicLocalCharacter[0]);
        // The portal has id 0 in the local dictionary, and GetCharacter does not find it there.
        // Code that needs the portal has to look in dicLocalCharacter.
        Assert.Null(things.GetCharacter(0));
        Assert.Same(things.thingContainer, portal.Transform.Parent);
    }

    [Fact]
    public void Clearing_bullets_deletes_the_server_ones_of_both_story_registries_and_keeps_the_local_ones()
    {
        a.With();
        // a row for the bullets' timeline, so they live until cleared
        ConfigManager.dbCache[typeof(PBFightConfig.PBSkillActInfo)] = new Dictionary<int, PBFightConfig.PBSkillActInfo> { [0] = TimelineRows.Row(TimelineRows.Section(10f)) };
        var stage = a.Stage.ThingsContainer;
        var city = new StoryThingsContainer();
        // The city container needs a parent transform before it can create things, while the
        // container of the stage comes ready from the world.
        city.Init(new GameObject("StoryCity").Transform);
        // Both registries go through the same steps, each with its own methods and dictionaries.
        // Reusing the ids 5, 6 and 7 is therefore no clash.
        foreach (var (create, clear, server, local) in new (Func<BulletThingInfo, BulletThing>, Action, Dictionary<long, BulletThing>, Dictionary<long, BulletThing>)[]
                 {
                     (stage.CreateBullet, stage.ClearAllBullet, stage.dicBullets, stage.dicLocalBullets),
                     (city.CreateBullet, city.ClearAllBullet, city.dicBullets, city.dicLocalBullets),
                 })
        {
            var s1 = create(new BulletThingInfo { id = 5 });
            var s2 = create(new BulletThingInfo { id = 6 });
            // isLocal alone sends this bullet to the other dictionary. It is made before the
            // clear, so its survival comes from that flag and not from the order of creation.
            var l = create(new BulletThingInfo { id = 7, isLocal = true });
            clear();
            // The step gives the removed bullets a frame to go before IsAlive is read.
            a.W.Step(0.05f);
            Assert.Empty(server);
            Assert.False(s1.IsAlive);
            Assert.False(s2.IsAlive);
            Assert.Same(l, local[7]);
            Assert.True(l.IsAlive);
        }
        stage.DelBullet(99);   // an unknown id does nothing
        ConfigManager.dbCache.Remove(typeof(PBFightConfig.PBSkillActInfo));
    }
}
