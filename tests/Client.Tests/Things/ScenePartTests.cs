/*
 * Checks two parts of the scene logic: area alerts tied to characters, and story objects that play
 * once the hero is near. The parts are plain objects, so the tests call their Init, EnterScene,
 * Update and Clear themselves, while the host steps only the components. State outlives a part in
 * static fields (the alert id counter, the event dispatcher, the story object list) and in
 * PlayerPrefs, so tests set what they rely on and clear the part at the end.
 */
using System.Numerics;
using Client.Tests.Resources;
using Engine;

namespace Client.Tests.Things;

[Collection(EngineCollection.Name)]
public class ScenePartTests
{
    const float Dt = 1 / 30f;

    [Fact]
    public void Area_alerts_take_keys_minus_one_minus_two_across_maps_and_leave_with_their_character()
    {
        using var w = new ThingWorld();
        // The counter is static and runs downwards, so it is set here to make the first key -1
        // whatever ran earlier.
        SceneAoeAlertLogic.DeadBodyID = -1;
        var first = new SceneAoeAlertLogic();
        first.Init(null);
        first.OnAddAlertToScene(new map.ReleaseAoeAlert { objID = 5 });
        Assert.Equal([-1L], first.aoeDic.Keys);
        Assert.Equal("aoeAlert:-1", first.aoeDic[-1].GameObject.Name);
        Assert.Same(SceneLogicPart.SceneLogicElementCacheRoot.Transform, first.aoeDic[-1].Transform.Parent);
        first.Clear();
        Assert.Empty(first.aoeDic);

        // the next map: a new scene logic, the same counter
        BaseSceneLogic.sceneEventDispatcher = new UEventDispatcher();
        // The new dispatcher has to be in place before Init, because the removal event sent below
        // must reach this part through it.
        var second = new SceneAoeAlertLogic();
        second.Init(null);
        second.AddAlert(new map.ReleaseAoeAlert { objID = 5 });
        second.AddAlert(new map.ReleaseAoeAlert { objID = 5 });
        second.AddAlert(new map.ReleaseAoeAlert { objID = 6 });
        Assert.Equal([-2L, -3L, -4L], second.aoeDic.Keys);
        // Removal goes by the character's objID, not by the alert's key: both alerts of character
        // 5, under -2 and -3, go, and the one of character 6 stays.
        BaseSceneLogic.sceneEventDispatcher.DispatcherEvent("SceneLogic_Event_RemoveCharacter", 5u);
        Assert.Equal([-4L], second.aoeDic.Keys);
        // a warning without effects ends on the next frame
        second.Update();
        Assert.Empty(second.aoeDic);
        second.Clear();
    }

    /// <summary>
    /// The fields are filled right after AddComponent and before any host step, so they are set by
    /// the time the component starts. The animator sits on a child object, which lets a test see it
    /// hidden while the gate itself stays active.
    /// </summary>
    static StoryPlotObjectControl StoryObject(Transform root, bool once = false, int showId = 0, params string[] actions)
    {
        var go = new GameObject("gate");
        go.Transform.SetParent(root, false);
        var anim = new GameObject("anim");
        anim.Transform.SetParent(go.Transform, false);
        var c = go.AddComponent<StoryPlotObjectControl>();
        c.m_animaor = anim.AddComponent<Animator>();
        c.m_show_only_once = once;
        c.m_show_id = showId;
        c.m_init_show = true;
        c.m_actions.AddRange(actions);
        return c;
    }

    /// <summary>
    /// The default radius of 5 includes its edge: exactly 5.0 triggers and 5.1 doesn't.
    /// </summary>
    [Theory]
    [InlineData(4.9f, true)]
    [InlineData(5.0f, true)]
    [InlineData(5.1f, false)]
    public void A_story_object_triggers_within_its_default_radius_in_five_frames(float distance, bool triggers)
    {
        using var w = new ThingWorld();
        var root = new GameObject("SceneRoot");
        var obj = StoryObject(root.Transform);
        var hero = w.Hero(distance, 0);
        var logic = new StoryPlotObjectsLogic();
        logic.EnterScene();
        Assert.Single(StoryPlotObjectsLogic.arrOccsList);
        // The host step runs the components and Update runs the distance check; five rounds are
        // the longest a trigger may take.
        for (int i = 0; i < 5; i++) { w.Host.Step(Dt); logic.Update(); }
        Assert.Equal(triggers, obj.m_has_played);
        logic.Clear();
        Assert.Empty(StoryPlotObjectsLogic.arrOccsList);
        GC.KeepAlive(hero);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void A_once_only_object_that_starts_before_its_logic_is_set_decides_once_its_logic_answers(int mark, bool startsPlayed)
    {
        using var w = new ThingWorld();
        GameDataManager.Inst.playerBaseData.userId = 77;
        // The mark's key is made of the user id and the object's show id, so userId 77 has to be
        // set before the logic looks for it.
        PlayerPrefs.SetInt("StoryObject_77_9", mark);
        var root = new GameObject("SceneRoot");
        var endShown = new GameObject("rubble");
        endShown.SetActive(false);
        var obj = StoryObject(root.Transform, once: true, showId: 9, "Open");
        obj.m_show_gameobejct_end.Add(endShown);
        w.Host.Step(Dt); // the object's start runs first
        Assert.False(obj.m_has_played);
        var logic = new StoryPlotObjectsLogic();
        // Entering the scene gives the waiting object its answer. With mark 1 it counts as played,
        // so the end object is shown and the animator hidden; with mark 0 both stay the other way
        // round.
        logic.EnterScene();
        Assert.Equal(startsPlayed, obj.m_has_played);
        Assert.Equal(startsPlayed, endShown.ActiveSelf);
        Assert.Equal(!startsPlayed, obj.m_animaor!.GameObject.ActiveSelf);
        logic.Clear();
    }

    [Fact]
    public void Marks_are_kept_per_player_and_an_object_without_actions_counts_as_played_when_triggered()
    {
        using var w = new ThingWorld();
        var logic = new StoryPlotObjectsLogic();
        GameDataManager.Inst.playerBaseData.userId = 1;
        logic.SetObjectHasTrigger(4);
        Assert.True(logic.CheckObjectHasTrigger(4));
        GameDataManager.Inst.playerBaseData.userId = 2;
        Assert.False(logic.CheckObjectHasTrigger(4));
        // Show id 0 must never read as already triggered.
        Assert.False(logic.CheckObjectHasTrigger(0));
        var obj = StoryObject(new GameObject("x").Transform);
        // With no action to wait for, the object is marked as played within the call, without a
        // frame or a running logic.
        obj.OnTrigger();
        Assert.True(obj.m_has_played);
    }
}
