/*
 * Runs plots built from hand-made nodes and checks what they leave in the world: effects,
 * monsters, windows, camera changes and shakes. The constructor starts the scripts, then wakes the
 * story city module and registers it so that notices reach it. Most tests follow one path: log in
 * with a table holding plot 7, send TASK_MODULE_ADD_TASK with 500 to start it, then step the clock
 * past its nodes. Effects and moves live in static tables, which is why the tests also check that
 * these are empty once the plot has ended.
 */
using System.Numerics;
using com.fenwo.proto;
using Engine;
using Client.Tests.Resources;
using static Client.Tests.Worlds.StoryWorld;

namespace Client.Tests.Story;

[Collection(EngineCollection.Name)]
public sealed class StoryNodeTests : IDisposable
{
    readonly StoryWorld w = new();
    readonly StoryCityModule city;
    readonly List<string> moves = new();
    static StoryModuleLogic M => StoryModuleLogic.ins;

    readonly LuaMainState lua = new();

    public StoryNodeTests()
    {
        lua.Start();
        // Both lookups answer nil, so no object or player value comes from the scripts.
        lua.DoString("function LuaPort_GetOtherObjectValue(id, k) return nil end function LuaPort_GetPlayerValue(k) return nil end", "story");
        city = new GameObject("StoryCityModule").AddComponent<StoryCityModule>();
        city.moduleName = StoryCityModule.MODULE_NAME;
        city.TriggerModuleAwake();
        city.RegisterMediator();
        // The pool is static and could still hold effects from an earlier test, which would shift
        // the ids counted down from int.MaxValue.
        OperateObjectNode.pool.Clear();
        StoryModuleLogic.stroyEventDispatcher.AddEventListener(StoryEventConst.TRIGGER_PLYAER_MOVE, _ => moves.Add("move"));
    }

    public void Dispose()
    {
        // Removes what is left in the static pool while the world still exists.
        OperateObjectNode.RemoveAll();
        lua.Dispose();
        w.Dispose();
    }

    static SingleStoryProto WithNodes(int id, TriggerProto trigger, params NodeProto[] nodes)
    {
        var p = new SingleStoryProto { storyID = id, trigger = trigger };
        p.nodeList.AddRange(nodes);
        return p;
    }

    /// <summary>
    /// executeTime is in milliseconds and sets how long the plot stays on the node; 0 lets the next
    /// node run at once. The nodes all carry id 1, so their order in the list is what sequences
    /// them.
    /// </summary>
    static NodeProto Node(int type, int time, Action<NodeProto> fill)
    {
        var n = new NodeProto { nodeID = 1, nodeType = type, executeTime = time };
        fill(n);
        return n;
    }

    /// <summary>
    /// An operation of type 1 creates the object, and object type 101 makes it an effect. Id 0
    /// leaves the choice of id to the pool.
    /// </summary>
    static NodeProto Effect(int id, string name, float x = 0) => Node(2, 0, n =>
    {
        n.operateObject = new OperateObjectProto { operateType = 1, objectID = id, objectType = 101, objectName = name };
        n.operateObject.bornPos.AddRange([x, 0, 0]);
    });

    [Fact]
    public void The_city_module_answers_the_running_plot_time_and_its_node_count()
    {
        w.Login(Table(Plot(7, Task(500, 1), 1000, 0, 2500)));
        // Neither question has an answer before the plot starts, and -1 says so.
        Assert.Equal(-1, city.GetRunningStoryTime(7));
        Assert.Equal(-1, city.GetLastNodeIndex());
        w.Send(NoticeConst.TASK_MODULE_ADD_TASK, 500);
        // The sum of the node times: 1000 + 0 + 2500. Plot 8 is not the running one, so it gets
        // -1.
        Assert.Equal(3500, city.GetRunningStoryTime(7));
        Assert.Equal(-1, city.GetRunningStoryTime(8));
        Assert.Equal(3, city.GetLastNodeIndex());
    }

    [Fact]
    public void Two_map_entries_within_the_delay_send_one_move_event_and_skip_the_running_plot()
    {
        w.Login(Table(Plot(7, Task(500, 1), 5000)));
        w.Send(NoticeConst.TASK_MODULE_ADD_TASK, 500);
        // Entering a map ends the running plot at once, while the move event waits for the delay.
        w.Send(NoticeConst.SCENE_ENTERMAP_END);
        Assert.False(M.isRuning);
        w.Step(0.2f);
        // This second entry comes 0.2 s after the first, inside the delay, so the two must share
        // one event.
        w.Send(NoticeConst.SCENE_ENTERMAP_END);
        w.Step(1f);
        Assert.Single(moves);
    }

    [Fact]
    public void Disposing_the_module_during_a_plot_ends_it_without_its_callback()
    {
        w.Login(Table(Plot(7, Task(500, 1), 5000)));
        // The task id is sent as text here and has to start the plot just as the number does.
        w.Send(NoticeConst.TASK_MODULE_ADD_TASK, "500");
        city.Dispose();
        Assert.False(M.isRuning);
        Assert.Equal(0, w.Count(NoticeConst.STORY_MODULE_CALL_BACK_NOTIFY_SERVER));
        Assert.Null(StoryCityModule.ins);
    }

    [Fact]
    public void Story_effects_without_ids_count_down_and_a_second_under_a_used_id_replaces_the_first()
    {
        // The closing 1000 ms node holds the plot open; without it story mode would end at once
        // and remove the effects before they are checked.
        w.Login(Table(WithNodes(7, Task(500, 1), Effect(0, "fx_a"), Effect(0, "fx_b"), Effect(5, "fx_c"), Effect(5, "fx_d"),
            Node(3, 1000, _ => { }))));
        w.Send(NoticeConst.TASK_MODULE_ADD_TASK, 500);
        // fx_a takes int.MaxValue, fx_b the id below it, and fx_c and fx_d share 5, so four nodes
        // leave three keys.
        Assert.Equal(new[] { 5, int.MaxValue - 1, int.MaxValue }, OperateObjectNode.pool.Keys.Order());
        var first = OperateObjectNode.GetEffect(int.MaxValue)!;
        Assert.Equal("Effect/fx_a.kbnd", first.bundleName);
        Assert.Equal("Effect/fx_d.kbnd", OperateObjectNode.GetEffect(5)!.bundleName);
        Assert.Same(city.ThingsContainer.thingContainer, first.Transform.Parent);
        w.Step(1.2f);                            // the end of story mode removes them all
        Assert.Empty(OperateObjectNode.pool);
        Assert.False(first.IsAlive);
    }

    [Fact]
    public void An_effect_walks_to_its_point_at_its_speed_and_the_plot_end_stops_it()
    {
        var act = Node(1, 1000, n =>
        {
            n.executeAct = new ExecuteActProto { executorID = 9, executorType = 101, actionName = "", move = true, moveSpeed = 5 };
            n.executeAct.movePos.AddRange([10, 0, 0]);
        });
        // the effect's bundle is in place, so it stays alive while it moves
        var loader = (LoadUtil.GameLoader)LoadUtil.LoaderTools.CreateLoader(typeof(LoadUtil.GameLoader));
        GameVars.loader = loader;
        // The loader's key is in lower case while the template cache keeps the case of the bundle
        // name.
        loader.data["effect/fx_a.kbnd"] = new object();
        UEffectMovie.dicCacheTemplate["Effect/fx_a.kbnd"] = GameObject.CreateTemplate("fx_a");
        w.Login(Table(WithNodes(7, Task(500, 1), Effect(9, "fx_a"), act)));
        w.Send(NoticeConst.TASK_MODULE_ADD_TASK, 500);
        var ef = OperateObjectNode.GetEffect(9)!;
        var mover = Assert.Single(StoryMoveLinerAniEvent.s_dicInst.Values);
        // 10 units at speed 5 take 2 s, longer than the 1 s the node holds the plot, so the plot's
        // end cuts the move short.
        Assert.Equal(2f, mover.m_use_time, 3);
        w.Step(0.5f);
        float x = ef.Transform.Position.X;
        // 0.5 s at speed 5 is 2.5 units; the range leaves room for a frame either way.
        Assert.InRange(x, 2f, 3f);
        w.Step(0.6f);                            // the plot has ended after 1 s, the move with it
        Assert.Empty(StoryMoveLinerAniEvent.s_dicInst);
        // Both are static and would carry over into later tests.
        UEffectMovie.dicCacheTemplate.Clear();
        GameVars.loader = null;
    }

    /// <summary>
    /// Kinds 5 and 6 open the same window and differ in the flag after the time: 1 for kind 5, 0
    /// for kind 6. The node gives milliseconds and the window gets seconds, so 2500 becomes 2.5.
    /// </summary>
    [Theory]
    [InlineData(5, 2500, "StoryBlackScreenUI", 2.5f, 1)]
    [InlineData(6, 1000, "StoryBlackScreenUI", 1f, 0)]
    public void A_dialog_opens_its_window_with_seconds(int kind, int time, string window, float seconds, int white)
    {
        var dialog = Node(4, 0, n => n.dialog = new DialogProto { dialogType = kind, content = "hello", speakerID = 3, speakeTime = time });
        w.Login(Table(WithNodes(7, Task(500, 1), dialog)));
        w.Send(NoticeConst.TASK_MODULE_ADD_TASK, 500);
        // Single also fails if the window is opened twice.
        var open = w.Notices.Select(n => n.body).OfType<ModuleParams>().Single(p => p.moduleName == window);
        Assert.Equal(new object[] { seconds, white, "hello", 3, false }, (object[])open.data!);
    }

    [Fact]
    public void The_camera_jumps_without_a_time_and_glides_in_its_rig_with_one()
    {
        var rig = new GameObject("CameraRig");
        // The rig is raised by 10 so that a camera position written as a local one would show up
        // as y = 22 instead of 12.
        rig.Transform.Position = new Vector3(0, 10, 0);
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.Transform.SetParent(rig.Transform, false);
        GameVars.mainCamera = cam;
        NodeProto Camera(int time, float x) => Node(5, 0, n =>
        {
            n.camareOperate = new CamareOperateproto { moveTime = time, filedView = 40 };
            n.camareOperate.cameraPos.AddRange([x, 12, 0]);
        });
        // The first camera node jumps to x = 4, a 100 ms wait follows, then the second glides to x
        // = 8 over 1.5 s while the last node keeps the plot alive.
        w.Login(Table(WithNodes(7, Task(500, 1), Camera(0, 4), Node(3, 100, _ => { }), Camera(1500, 8), Node(3, 3000, _ => { }))));
        w.Send(NoticeConst.TASK_MODULE_ADD_TASK, 500);
        Assert.Equal(new Vector3(4, 12, 0), cam.Transform.Position);
        Assert.Equal(40f, cam.fieldOfView);
        // The wait plus half of the glide: x should be near 4 + 4 / 2 = 6.
        w.Step(0.1f + 0.75f);
        Assert.InRange(cam.Transform.Position.X, 5.5f, 6.5f);
        w.Step(1f);
        Assert.Equal(new Vector3(8, 12, 0), cam.Transform.Position);
    }

    /// <summary>
    /// Sets up a main camera following the hero and lets it run for 1 s, so that tests start from a
    /// settled position.
    /// </summary>
    CameraController FollowCamera()
    {
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.isMain = true;
        GameVars.mainCamera = cam;
        var cc = cam.GameObject.AddComponent<CameraController>();
        cc.SetFollowTarget(w.Hero.Transform);
        w.Step(1f);
        return cc;
    }

    [Fact]
    public void The_end_of_story_mode_puts_the_follow_camera_behind_the_hero_at_once()
    {
        var cc = FollowCamera();
        var before = cc.Transform.Position - w.Hero.Transform.Position;
        w.Login(Table(Plot(7, Task(500, 1), 5000)));
        w.Send(NoticeConst.TASK_MODULE_ADD_TASK, 500);
        Assert.False(cc.isFollow);
        // Moves the hero 50 units away while the camera is not following, so a camera left in
        // place would fail the distance check.
        w.Hero.Transform.Position += new Vector3(30, 0, -40);
        w.Step(0.5f);
        M.SkipCurrStory();
        Assert.False(M.isRuning);
        Assert.True(cc.isFollow);
        // No frame is stepped after the skip, so the camera must already have been placed when
        // SkipCurrStory returns.
        var after = cc.Transform.Position - w.Hero.Transform.Position;
        Assert.True(Vector3.Distance(before, after) < 0.01f, $"{before} vs {after}");
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_shake_node_shakes_the_follow_camera_until_the_plot_ends_only_while_the_city_module_is_on(bool cityOn, bool shakes)
    {
        var cc = FollowCamera();
        city.Enabled = cityOn;
        // The shake is set to 60 s but the plot lasts 2 s, so only the plot's end can have stopped
        // it by the last check.
        var shake = Node(7, 0, n => n.shakeCamare = new ShakeCamareProto { shakeLevel = 3, shakeTime = 60000 });
        w.Login(Table(WithNodes(7, Task(500, 1), shake, Node(3, 2000, _ => { }))));
        w.Send(NoticeConst.TASK_MODULE_ADD_TASK, 500);
        Assert.Equal(shakes, cc.cameraShakeExpend.isShaking);
        if (shakes) Assert.Equal(3f, cc.cameraShakeExpend.shakeLevel);
        w.Step(3f);
        Assert.False(M.isRuning);
        Assert.False(cc.cameraShakeExpend.isShaking);
    }

    /// <summary>
    /// op 1 makes the monster and 2 removes it. A baseScale of 0 counts as not given and becomes 1
    /// in the character's record.
    /// </summary>
    static NodeProto Monster(int op, int id, float baseScale = 0) => Node(2, 0, n =>
    {
        n.operateObject = new OperateObjectProto { operateType = op, objectID = id, objectType = 12, tempID = 30, objectName = "wolf", baseScale = baseScale };
        n.operateObject.bornPos.AddRange([3, 0, 4]);
    });

    [Fact]
    public void Object_nodes_make_story_monsters_once_per_living_id_and_remove_them()
    {
        ConfigManager.dbCache[typeof(ConfigData.herotemplate)] = new Dictionary<int, ConfigData.herotemplate>
        {
            [30] = new() { id = 30, modelId = "hero", aniId = "hero", headY = 2 },
        };
        // The second create node asks for scale 2 under an id that is still alive. The 1000 ms
        // wait leaves time to look at the wolf before the last node removes it.
        w.Login(Table(WithNodes(7, Task(500, 1), Monster(1, 21), Monster(1, 21, 2), Node(3, 1000, _ => { }), Monster(2, 21))));
        w.Send(NoticeConst.TASK_MODULE_ADD_TASK, 500);
        var wolf = Assert.IsType<DummyCharacter>(city.GetObject(21));
        var record = (CCharacterInfo_Fight)wolf.info!;
        Assert.Equal((1.0, 1.0, 1f, "wolf"), (record.hp, record.maxHp, record.baseScale, record.name));   // the second record was ignored
        Assert.Same(city.ThingsContainer.thingContainer, wolf.Transform.Parent);
        w.Step(1.1f);
        Assert.Null(city.GetObject(21));
    }

    [Fact]
    public void Clearing_keeps_only_the_character_of_the_hero_record()
    {
        // Only template 30 has a row, so object 23, which asks for 99, is not created.
        ConfigManager.dbCache[typeof(ConfigData.herotemplate)] = new Dictionary<int, ConfigData.herotemplate> { [30] = new() { id = 30 } };
        // The hero record shares id 21 with the first object, and that match alone spares it from
        // ClearAll; object 22 is made the same way and goes.
        MainCityModuleProxy.heroInfo = new CCharacterInfo_Fight_Hero { id = 21 };
        city.CreateMonsterObject(new OperateObjectProto { operateType = 1, objectID = 21, objectType = 11, tempID = 30 });
        city.CreateMonsterObject(new OperateObjectProto { operateType = 1, objectID = 22, objectType = 11, tempID = 30 });
        city.CreateMonsterObject(new OperateObjectProto { operateType = 1, objectID = 23, objectType = 11, tempID = 99 });   // no row
        Assert.Null(city.GetObject(23));
        city.ClearAll();
        Assert.NotNull(city.GetObject(21));
        Assert.Null(city.GetObject(22));
    }
}
