/*
 * Runs the story module against plots that a test builds in code. A test makes plots with Plot and
 * one of the trigger builders, joins them with Table and passes that to Login, which must come
 * before any event meant to start a story. Bus, HeroAt and Send then raise events, Step lets time
 * pass, and the results are read from Notices and from the log lines. The table and the module's
 * log switch are static, so Dispose takes them back.
 */
using System.Numerics;
using com.fenwo.proto;
using Engine;
using Facade;
using Client.Tests.Story;

namespace Client.Tests.Worlds;

/// <summary>
/// A fresh client with the tick timer, user 42, a map module with a hero on map 1001, the "StoryPlot" table built
/// from the plots given, and a recorder of the facade notices the story sends.
/// </summary>
public sealed class StoryWorld : IDisposable
{
    public readonly ClientFixture Fx = new();
    public readonly List<(string name, object? body)> Notices = new();
    public readonly HeroCharacter Hero;
    /// <summary>
    /// Read through a delegate at each query, so assigning it moves the player to another map
    /// without a scene load.
    /// </summary>
    public int MapId = 1001;

    static readonly string[] Watched =
    [
        NoticeConst.HANDLE_MODULE, NoticeConst.STORY_PLAY_START_WITH_STORYID, NoticeConst.STORY_PLAY_END_WITH_STORYID,
        NoticeConst.STORY_MODULE_CALL_BACK_NOTIFY_SERVER, NoticeConst.CS_PLAYER_STOP_MOVE,
    ];

    public StoryWorld()
    {
        Fx.Host.MakeCurrent();
        GameVars.tickUtils = new GameObject("ticks").AddComponent<TickUtils>();
        GameDataManager.Inst.playerBaseData.userId = 42;
        // The recorder writes into the Notices list itself, so tests see each entry as soon as it
        // is sent.
        AppFacade.instance!.RegisterMediator(new Recorder(Notices));
        var module = new GameObject("MainCity").AddComponent<MainCityModule>();
        MainCityModule.instance = module;
        Hero = new GameObject("Hero").AddComponent<HeroCharacter>();
        module.hero = Hero;
        // the follow camera the module's scene entry puts on the main camera
        module.cameraController = MainCityModule.FollowCameraOnMainCamera();
        GameScene.currentMapId = () => MapId;
        // NodeLines reads the story's progress from the log, so the module's logging has to be on.
        LogEnableVars.enableStoryModule = true;
    }

    public void Dispose()
    {
        LogEnableVars.enableStoryModule = false;
        ConfigManager.datas.Remove("StoryPlot");
        Fx.Dispose();
    }

    /// <summary>
    /// The plots keep the order given; with no arguments the table is valid but has no stories.
    /// </summary>
    public static StoryProto Table(params SingleStoryProto[] plots)
    {
        var t = new StoryProto { saveTime = "now" };
        t.storys.AddRange(plots);
        return t;
    }

    /// <summary>Puts the table in the configuration and logs the user in (the runners are built).</summary>
    public void Login(StoryProto table)
    {
        var ms = new MemoryStream();
        ProtoBuf.Serializer.Serialize(ms, table);
        // The table is stored as serialized bytes and has to be in place before OnLogin. Another
        // Login replaces the bytes of the earlier one.
        ConfigManager.datas["StoryPlot"] = ms.ToArray();
        StoryModuleLogic.OnLogin();
    }

    public static SingleStoryProto Plot(int id, TriggerProto trigger, params int[] times)
    {
        // Node ids count from 1 in the order of the times: Plot(5, trigger, 0, 200) gives node 1
        // with executeTime 0 and node 2 with 200. Without times the plot has no nodes.
        var p = new SingleStoryProto { storyID = id, trigger = trigger, callback = new FinishCallBackProto { backType = 1 } };
        for (int i = 0; i < times.Length; i++) p.nodeList.Add(new NodeProto { nodeID = i + 1, nodeType = 3, executeTime = times[i] });
        return p;
    }

    /// <summary>
    /// The triggerType has to agree with the sub-message that is filled: 1 goes with taskTrigger, 2
    /// with clickTrigger and 3 with moveTrigger.
    /// </summary>
    public static TriggerProto Task(long taskId, int taskType, int limitMap = 0) =>
        new() { triggerType = 1, taskTrigger = new TaskTriggerProto { taskID = taskId, taskType = taskType, limitMap = limitMap } };

    public static TriggerProto Move(Vector3 at, float dis, int effectTime, int map = 1001) =>
        new() { triggerType = 3, moveTrigger = new MoveTriggerProto { mapID = map, posX = at.X, posY = at.Y, posZ = at.Z, effectDis = dis, effectTime = effectTime } };

    /// <summary>
    /// The ids in pre go into preStorys of the trigger itself, not into the click part; none leaves
    /// that list empty.
    /// </summary>
    public static TriggerProto Click(int id, int type, params int[] pre)
    {
        var t = new TriggerProto { triggerType = 2, clickTrigger = new ClickTriggerProto { targetID = id, targetType = type } };
        t.preStorys.AddRange(pre);
        return t;
    }

    public void Bus(string type, object? body = null) => StoryModuleLogic.stroyEventDispatcher.DispatcherEvent(type, body);

    /// <summary>The hero walks to the point and says so on the bus.</summary>
    public void HeroAt(Vector3 p)
    {
        // The position is set before the event, which carries no body, so a listener that looks at
        // the hero finds the new place.
        Hero.Transform.LocalPosition = p;
        Bus(StoryEventConst.TRIGGER_PLYAER_MOVE);
    }

    public void Send(string notice, object? body = null) => AppFacade.instance!.SendNotification(notice, body);

    /// <summary>
    /// Time is rounded to whole frames of 1/30 second: 0.5 gives 15 frames, while 0.01 gives 0.3
    /// and so none. Use at least one frame's length to make anything happen.
    /// </summary>
    public void Step(float seconds) => Fx.Host.Step(1f / 30f, (int)MathF.Round(seconds * 30f));

    public int Count(string notice) => Notices.Count(n => n.name == notice);

    /// <summary>
    /// Copied under the lock, so a line logged from another thread cannot disturb the enumeration;
    /// each read is a new snapshot.
    /// </summary>
    public List<string> Lines { get { lock (Fx.Lines) return Fx.Lines.ToList(); } }

    public List<string> NodeLines => Lines.Where(l => l.StartsWith("执行节点 id : ")).ToList();

    sealed class Recorder(List<(string, object?)> got) : Mediator("story-recorder")
    {
        public override IEnumerable<string> ListNotificationInterests() => Watched;
        public override void HandleNotification(INotification n) => got.Add((n.Name, n.Body));
    }
}
