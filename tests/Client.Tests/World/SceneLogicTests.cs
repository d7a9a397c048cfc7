/*
 * Checks what the scene logic does once a map is loaded: which logic class is chosen, which event
 * bus it listens on, and how it answers notifications and taps. The tests go through MapWorld,
 * either with Enter for normal play or with LoadMap for the editor mode. Results are read from the
 * module's containers, the network send queue or a small recording mediator. The event bus and the
 * editor flag are static, so their state reaches beyond a single test.
 */
using Engine;

namespace Client.Tests.World;

public class SceneLogicTests
{
    [Fact]
    public void A_scene_entry_replaces_the_bus_so_earlier_listeners_hear_nothing_more()
    {
        using var w = new MapWorld();
        int heard = 0;
        // Added before Enter, so this listener sits on the dispatcher that the entry is going to
        // replace.
        BaseSceneLogic.sceneEventDispatcher.AddEventListener(BaseSceneLogic.SceneLogic_Event_RemoveCharacter, _ => heard++);
        w.Enter(1);
        Assert.IsType<GameSceneLogic>(w.Module.sceneLogic);
        w.Module.thingsContainer.DelCharacter(12345, true);
        Assert.Equal(0, heard);
        // the new logic's own listeners are on the new bus
        Assert.True(BaseSceneLogic.sceneEventDispatcher.HasEventListener(NoticeConst.SCENE_ENTERMAP_START));
    }

    [Fact]
    public void The_raid_query_sends_one_empty_message_and_unnamed_notifications_change_nothing()
    {
        using var w = new MapWorld();
        w.Enter(1);
        var net = GameNetWork.GetInstance(GameNetWork.NormalKey);
        // Empties the queue of anything the entry sent, so that Assert.Single counts the query
        // alone.
        net.cacheSendQueue.Clear();
        AppFacade.instance!.SendNotification("SC_RAID_QUERY_TARGET_POS");
        var frame = Assert.Single(net.cacheSendQueue).ToArray();
        // The message id fills the first two bytes; a message without content is 10 bytes long in
        // total.
        Assert.Equal(NetConst.MSG_CG_RAID_QUERY_TARGET_POS, BitConverter.ToUInt16(frame, 0));
        Assert.Equal(10, frame.Length);

        AppFacade.instance!.SendNotification("SC_MAP_SHOW_DROP_ITEMS", 5);
        AppFacade.instance!.SendNotification("CHANGE_SELECT_TARGET_BY_ID", 42u);
        // no character 42 on the map: nobody is selected
        Assert.Equal(0u, ((GameSceneLogic)w.Module.sceneLogic!).m_heroInterationLogic.selectedId);
        Assert.Single(net.cacheSendQueue);
    }

    [Fact]
    public void The_editor_logic_puts_three_figures_of_the_chosen_template_near_the_origin()
    {
        using var w = new MapWorld();
        // The flag is static, so the finally block must reset it or later tests would load maps in
        // editor mode.
        MainCityModule.isEditorMode = true;
        try
        {
            EditorSceneLogic.targetTempId = 1;
            w.Module.LoadMap(1);
            Assert.True(w.StepUntil(() => w.Module.thingsContainer.ContainCharacter(902)));
            Assert.IsType<EditorSceneLogic>(w.Module.sceneLogic);
            foreach (uint id in new uint[] { 900, 901, 902 })
            {
                var p = w.Module.thingsContainer.GetCharacter(id)!.cacheTransform.Position;
                Assert.InRange(p.X, -6.5f, 6.5f);
                Assert.InRange(p.Z, -6.5f, 6.5f);
            }
            // the editor mode ends its entry before the map announcements
            Assert.Empty(w.Got.Bodies(NoticeConst.SCENE_ENTERMAP_END));
        }
        finally { MainCityModule.isEditorMode = false; }
    }

    [Fact]
    public void A_tap_on_a_monster_focuses_it_and_a_tap_on_the_hero_is_ignored()
    {
        using var w = new MapWorld();
        w.Enter(1);
        var t = w.Module.thingsContainer;
        t.CreateCharacter(new CCharacterInfo_Fight { id = 90, type = CharacterType.Monster, pos = new System.Numerics.Vector3(14, 0, 14), hp = 3, heroTmpId = 1 });
        var got = new List<(string, object?)>();
        // Registered after the monster is created, so only notifications caused by the taps can
        // arrive.
        AppFacade.instance!.RegisterMediator(new Taps(got));
        w.Module.OnClickCharacter(t.heroRole);
        Assert.Empty(got);
        w.Module.OnClickCharacter(t.GetCharacter(90));
        // Order matters: focus comes before the click. The bodies are boxed, so they must be uint;
        // an int 90 would not equal 90u.
        Assert.Equal(new (string, object?)[] { (NoticeConst.CHANGE_FOCUS_TARGET, 90u), (NoticeConst.CHARACTER_CLICKED, 90u) }, got);
    }

    sealed class Taps(List<(string, object?)> got) : Facade.Mediator("taps")
    {
        public override IEnumerable<string> ListNotificationInterests() => [NoticeConst.CHANGE_FOCUS_TARGET, NoticeConst.CHARACTER_CLICKED];
        public override void HandleNotification(Facade.INotification n) => got.Add((n.Name, n.Body));
    }
}
