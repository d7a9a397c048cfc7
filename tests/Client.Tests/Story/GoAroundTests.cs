/*
 * Tests the plots that move characters around a map outside the story stage. Many tests give nodes
 * straight to a SingleGoAroundNPCLogic and start it with OnTrigger; others store a table, let
 * SceneNpcModule load it, and use a holder component whose plot is registered and started for it.
 * Step moves time in seconds, while node times are milliseconds. Login flag, script config source,
 * config tables and module are static, so the constructor sets what the runs need and Dispose
 * clears it.
 */
using com.fenwo.proto;
using Engine;
using Facade;
using Scripting;
using Client.Tests.Resources;
using static Client.Tests.Worlds.AnimationWorld;

namespace Client.Tests.Story;

[Collection(EngineCollection.Name)]
public sealed class GoAroundTests : IDisposable
{
    readonly StoryWorld w = new();
    readonly LuaMainState lua = new();

    sealed class Maps : IScriptConfigSource
    {
        public LuaTable? GetDBTableSingleConfig(string dbName, int configId) => null;
        /// <summary>
        /// Each map id gives its own resource name, so changing the id is a real change of map. Npc
        /// row 5001 leads to template 30, and any other npc row gives null, which stands for a
        /// missing template.
        /// </summary>
        public object? GetDBTableSingleConfigValue(string dbName, int configId, string key) => (dbName, key, configId) switch
        {
            ("map", "mapRes", _) => "res" + configId,
            ("npc", "resID", 5001) => 30.0,
            _ => null,
        };
    }

    public GoAroundTests()
    {
        lua.Start();
        // The scripts are asked for values of players and other objects. These two functions
        // answer nil, so such a call finds a function without needing the game's scripts.
        lua.DoString("function LuaPort_GetOtherObjectValue(id, k) return nil end function LuaPort_GetPlayerValue(k) return nil end", "npc");
        ScriptConfig.source = new Maps();
        GameDataManager.Inst.playerBaseData.isLoginIn = true;
        // Template 30 serves the animals and npc row 5001. Its scale of 1.5 differs from 1 so that
        // a test can see it was applied.
        ConfigManager.dbCache[typeof(ConfigData.herotemplate)] = new Dictionary<int, ConfigData.herotemplate>
        {
            [30] = new() { id = 30, modelId = "wolf", aniId = "wolf", headY = 1, Scale = 1.5f },
        };
    }

    /// <summary>
    /// These settings are static and would change the tests that run next, so they are taken back
    /// before the Lua state and the world go.
    /// </summary>
    public void Dispose()
    {
        ScriptConfig.source = null;
        MapConfigUtil.Reset();
        GameDataManager.Inst.playerBaseData.isLoginIn = false;
        ConfigManager.datas.Remove("StoryClientNpc");
        lua.Dispose();
        w.Dispose();
    }

    SceneNpcModule Module(params SingleStoryProto[] plots)
    {
        var ms = new MemoryStream();
        ProtoBuf.Serializer.Serialize(ms, StoryWorld.Table(plots));
        // The bytes have to be stored before Init, which loads its plots from this entry; tables
        // stored later would not reach the returned module.
        ConfigManager.datas["StoryClientNpc"] = ms.ToArray();
        SceneNpcModule.Init();
        return SceneNpcModule.ins!;
    }

    SceneGoAroundCharacter Holder(int plot)
    {
        var go = new GameObject("npc" + plot);
        var c = go.AddComponent<SceneGoAroundCharacter>();
        // The id is set before the first Step, because the component starts in that step and then
        // registers the plot with this id.
        c.m_animalId = plot;
        return c;
    }

    void EnterMap(int map)
    {
        // The order stands for a real map change: record first, then the start and end notices.
        // The module compares maps during them and would otherwise see the old id.
        w.MapId = map;                                 // the map module holds the new map's record when it starts
        w.Send(NoticeConst.SCENE_ENTERMAP_START);
        w.Send(NoticeConst.SCENE_ENTERMAP_END);
    }

    static NodeProto Animal(int id, int time) => Node(id, time, 2, n =>
    {
        // The animal has id 700, uses template 30 and is born at (1, 0, 2). Tests look it up by
        // that id, so one plot should create it once at a time.
        n.operateObject = new OperateObjectProto { operateType = 1, objectID = 700, objectType = 1008, tempID = 30, objectName = "wolf" };
        n.operateObject.bornPos.AddRange([1, 0, 2]);
    });

    static SingleGoAroundNPCLogic Runner(params NodeProto[] nodes) => new(Plot(3, nodes));

    [Fact]
    public void A_loop_back_to_the_second_node_is_taken_loopTimes_times_then_never_again_for_that_runner()
    {
        // Node 3 jumps back twice, so nodes 2 and 3 run 1 + 2 = 3 times. The jump of node 4 to the
        // first node is not taken, and the plot ends there.
        var r = Runner(Node(1, 100), Node(2, 100), Node(3, 100, 3, n => { n.jumpNodeId = 2; n.loopTimes = 2; }), Node(4, 100, 3, n => n.jumpNodeId = 1));
        r.OnTrigger();
        w.Step(2f);
        // The last character of a line is the node id, which works as long as the ids have one
        // digit.
        Assert.Equal(["1", "2", "3", "2", "3", "2", "3", "4"], w.NodeLines.Select(l => l[^1..]));
        Assert.False(r.isRunning);
        w.Fx.Lines.Clear();
        // The same runner starts again with its two jumps already spent, so it passes node 3
        // without looping. A new runner would be needed to get them back.
        r.OnTrigger();
        w.Step(1f);
        Assert.Equal(["1", "2", "3", "4"], w.NodeLines.Select(l => l[^1..]));
    }

    [Fact]
    public void A_looping_create_node_removes_its_animal_and_makes_it_again_and_the_end_removes_it()
    {
        w.Fx.Expect("SkeletonMovie: no resource loader for AvatarRes/Model/Model_wolf.kbnd");
        // Node 1 has time 0, so the animal is made during OnTrigger. Node 3 follows at 0.1 s and
        // jumps back at 0.2 s, and the plot ends at about 0.4 s.
        var r = Runner(Node(1, 0, 3), Animal(2, 100), Node(3, 100, 3, n => { n.jumpNodeId = 2; n.loopTimes = 1; }));
        r.OnTrigger();
        var first = GoAroundThings.Get(700);
        Assert.NotNull(first);
        Assert.Single(r.nodePool);                    // the wait nodes have no object
        // The pool is keyed by the node's place in the plot counted from 0, so the node with id 2
        // is found under 1.
        Assert.True(r.nodePool.ContainsKey(1));
        w.Step(0.25f);
        // At 0.25 s the jump has been taken. A different object under the same id shows that the
        // first animal was removed and not reused.
        var second = GoAroundThings.Get(700);
        Assert.NotNull(second);
        Assert.NotSame(first, second);
        w.Step(0.3f);
        Assert.False(r.isRunning);
        Assert.Null(GoAroundThings.Get(700));
        Assert.Empty(r.nodePool);
    }

    /// <summary>
    /// Collects the bodies of the notices that a character came into view, in the order they
    /// arrive. It must be registered before the plot is triggered to see the first one.
    /// </summary>
    sealed class EnterViews : Facade.Mediator
    {
        public readonly List<object?> ids = new();
        public EnterViews() : base("enter-views") { }
        public override IEnumerable<string> ListNotificationInterests() => [NoticeConst.NEW_CHARACTER_ENTER_VIEW];
        public override void HandleNotification(Facade.INotification n) => ids.Add(n.Body);
    }

    [Fact]
    public void A_go_around_animal_is_made_by_the_map_registry_announced_scaled_and_removed_there()
    {
        var views = new EnterViews();
        AppFacade.instance!.RegisterMediator(views);
        var added = new List<object?>();
        BaseSceneLogic.sceneEventDispatcher.AddEventListener(BaseSceneLogic.SceneLogic_Event_AddCharacter, e => added.Add(e.data));
        var things = MainCityModule.instance!.thingsContainer;
        var r = Runner(Animal(1, 100), Node(2, 100, 3));
        r.OnTrigger();
        var wolf = Assert.IsAssignableFrom<DummyCharacter>(things.GetCharacter(700));
        Assert.Same(things.thingContainer, wolf.Transform.Parent);
        // The body is the id as an unsigned number, so a listener that expects an int would not
        // match it.
        Assert.Equal([700u], views.ids);
        Assert.Single(added);
        Assert.Equal(new System.Numerics.Vector3(1.5f), wolf.baseLocalScale);
        // The two nodes take 0.2 s together, so the plot is over here and must have removed its
        // animal from the registry of the map.
        w.Step(0.3f);
        Assert.False(r.isRunning);
        Assert.Null(things.GetCharacter(700));
        Assert.False(things.dicCharacters.ContainsKey(700));
    }

    [Fact]
    public void Resuming_after_the_timer_ran_out_during_a_pause_starts_the_due_node()
    {
        var r = Runner(Node(1, 100), Node(2, 100), Node(3, -1));
        r.OnTrigger();
        r.Pause = true;
        // The timer of node 1 runs out during the pause. Node 2 must not start yet, but the runner
        // has to remember that it is due.
        w.Step(0.3f);
        Assert.Single(w.NodeLines);
        r.Pause = false;
        // Node 2 starts inside the assignment, without a Step. Its own 0.1 s counts from here, so
        // node 3 comes within the next 0.15 s.
        Assert.Equal(2, w.NodeLines.Count);           // node 2 is not passed over
        w.Step(0.15f);
        Assert.Equal(3, w.NodeLines.Count);
        r.Pause = true;
        r.Pause = false;                              // nothing due, no timer: the plot already ended
        Assert.Equal(3, w.NodeLines.Count);
    }

    [Fact]
    public void A_pause_ended_before_the_timer_changes_nothing_and_a_jump_to_the_first_node_is_never_taken()
    {
        var r = Runner(Node(1, 100), Node(2, 100, 3, n => { n.jumpNodeId = 1; n.loopTimes = 3; }), Node(3, -1));
        r.OnTrigger();
        r.Pause = true;
        r.Pause = false;
        // The short pause left the timer of node 1 running. Node 2 asks for three jumps to node 1,
        // and none is taken, so node 3 follows directly.
        w.Step(0.35f);
        Assert.Equal(["1", "2", "3"], w.NodeLines.Select(l => l[^1..]));
    }

    [Fact]
    public void The_scripts_pause_the_plot_of_an_npc_it_made_and_an_npc_without_a_template_is_not_made()
    {
        // Builds a node that makes an npc with id 700 plus the node id, so node 1 makes 701 and
        // node 2 would make 702.
        static NodeProto Npc(int id, int npcRow) => Node(id, 100, 2, n =>
            n.operateObject = new OperateObjectProto { operateType = 1, objectID = 700 + id, objectType = 1007, tempID = npcRow });
        var m = Module(Plot(3, Npc(1, 5001), Npc(2, 99), Node(3, 100), Node(4, -1)));
        var r = new SingleGoAroundNPCLogic(m.GetConfig(3));
        r.OnTrigger();
        // The pool leads from a character's id to the runner that made it. SetCharacterPause
        // relies on this, since the scripts know the character and not the plot.
        Assert.Same(r, NpcOperateObjectNode.dicPool[701]);
        m.SetCharacterPause(701, true);
        Assert.True(r.Pause);
        w.Step(0.5f);
        Assert.Single(w.NodeLines);
        m.SetCharacterPause(701, false);
        // The due node 2 starts at the resume, and nodes 3 and 4 follow within the step. The npc
        // that could not be made costs a log line but does not stop the plot, hence four lines.
        w.Step(0.5f);
        Assert.Contains("CreateNpcObject Can't find monster herotempinfo with monsterid: 99", w.Lines);
        Assert.Null(GoAroundThings.Get(702));
        Assert.Equal(4, w.NodeLines.Count);
    }

    [Fact]
    public void Entering_the_same_map_restarts_every_plot_and_another_map_drops_the_registrations()
    {
        w.Fx.Expect("SkeletonMovie: no resource loader for AvatarRes/Model/Model_wolf.kbnd");
        var m = Module(Plot(3, Animal(1, 100), Node(2, -1)));
        // The map is entered before the holder exists, so the module already knows its current map
        // when the component registers.
        EnterMap(1001);
        var npc = Holder(3);
        w.Step(0.05f);                                 // the component starts: registered and triggered
        Assert.Single(m.pool);
        Assert.Equal(3, npc.animalId);
        Assert.NotNull(GoAroundThings.Get(700));
        var logic = (SingleGoAroundNPCLogic)npc.animalLogic!;
        Assert.True(logic.isRunning);
        // The component accepts its logic once. A second value is logged and dropped, so the
        // registered runner and the one held here stay the same object.
        npc.animalLogic = new SingleGoAroundNPCLogic(null);
        Assert.Contains("animalLogic can't set value more !!", w.Lines);
        Assert.Same(logic, npc.animalLogic);
        EnterMap(1001);
        Assert.Single(m.pool);
        Assert.True(logic.isRunning);
        // The same runner entered its first node twice, once at the start and once for the second
        // entry into the map.
        Assert.Equal(2, w.NodeLines.Count(l => l.EndsWith(" 1")));
        EnterMap(1002);
        Assert.Empty(m.pool);
        Assert.True(m.isInEnterMap());
        // The module no longer lists the plot, so the holder itself has to stop its runner and
        // remove the animal when it is switched off.
        npc.GameObject.SetActive(false);
        Assert.False(logic.isRunning);
        Assert.Null(GoAroundThings.Get(700));
    }

    [Fact]
    public void Bubbles_go_to_the_scripts_in_seconds_and_stage_kinds_only_log()
    {
        var sent = new List<(string, object?)>();
        Action<string, object?> listen = (n, b) => sent.Add((n, b));
        LuaFacade.Sent += listen;
        try
        {
            // Nodes 1 to 3 have time 0 and run inside OnTrigger, so no Step is needed. The
            // speaking time of 2500 ms reaches the scripts as 2.5 s.
            var r = Runner(Animal(1, 0), Node(2, 0, 4, n => n.dialog = new DialogProto { dialogType = 3, content = "hi", speakerID = 700, speakeTime = 2500 }),
                Node(3, 0, 5), Node(4, -1));
            r.OnTrigger();
            var body = Assert.IsType<object[]>(sent.Single(s => s.Item1 == NoticeConst.SCENE_CHARACTER_WANNA_TALK_FROM_C_SHARP).Item2);
            Assert.Equal(new object[] { 700, "hi", 2.5f }, body);
            // Node 3 is of type 5, a camera move, which exists for the stage. Here it logs and
            // lets the plot go on.
            Assert.Contains("NpcOperateCameraNode Can't Run", w.Lines);
        }
        finally { LuaFacade.Sent -= listen; }
    }
}
