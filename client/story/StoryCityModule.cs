/*
 * Connects story plots with the rest of the city scene. Notifications arrive through
 * HandleNotification, are looked up by name in m_dicRegHandle and mostly leave as events on the
 * story bus, where the plots and their triggers listen; Update adds move events while the hero
 * walks. In the other direction, object and bubble events from nodes end in the character registry
 * or in the scripts. ModuleAwake must run first, as it fills the handler table and subscribes to
 * the bus, and Dispose undoes the subscriptions.
 */
using Engine;
using Facade;
using Scripting;

namespace Client;

/// <summary>
/// The module that hosts story plots in the main city: owns the story character registry, turns the scripts' and the
/// map's notifications into story bus events, feeds the move triggers, answers the scripts' queries on the plot.
/// </summary>
public partial class StoryCityModule : Module
{
    public const string MODULE_NAME = "StoryCityModule";
    static StoryCityModule? _ins;
    public StoryThingsContainer m_things = new();
    public GameObject? bubbleDialogCache;
    public uint m_ticId;
    /// <summary>
    /// Handlers by notification name; a name needs an entry here and in
    /// GetListNotificationInterests to be both requested and handled.
    /// </summary>
    readonly Dictionary<string, Action<object?>> m_dicRegHandle = new();

    static UEventDispatcher Bus => StoryModuleLogic.stroyEventDispatcher;

    /// <summary>The live module; a disposed one counts as absent.</summary>
    public static StoryCityModule? ins
    {
        get => _ins != null && _ins.IsAlive && !_ins.isDispose ? _ins : null;
        set => _ins = value;
    }

    public override string MediatorName => MODULE_NAME;
    public StoryThingsContainer ThingsContainer => m_things;

    public override void ModuleAwake()
    {
        ins = this;
        m_things.Init(Transform);
        bubbleDialogCache = new GameObject("Story_Dialog_Cache");
        bubbleDialogCache.Transform.SetParent(Transform, false);
        Bus.AddEventListener(StoryEventConst.OPERATE_CREATE_ONE_OBJECT, Handle_OPERATE_CREATE_ONE_OBJECT);
        Bus.AddEventListener(StoryEventConst.STORY_SHOW_BUBBLE_DIALOG, Handle_STORY_SHOW_BUBBLE_DIALOG);
        m_dicRegHandle[NoticeConst.TASK_MODULE_ADD_TASK] = body => Bus.DispatcherEvent(StoryEventConst.TRIGGER_TASK_START, body);
        m_dicRegHandle[NoticeConst.TASK_MODULE_DEL_TASK] = body => Bus.DispatcherEvent(StoryEventConst.TRIGGER_TASK_END, body);
        m_dicRegHandle[NoticeConst.STORY_START_STIRY_PLOT_GM] = body =>
        {
            // Going through text accepts both a number and a numeric string, such as 12 or "12";
            // anything else starts nothing.
            if (int.TryParse(body?.ToString(), out var id)) StoryModuleLogic.ins.onStartWithPlot(id);
        };
        m_dicRegHandle[NoticeConst.SCENE_ENTERMAP_END] = OnEnterMapEnd;
        // Skipping still lets a plot fire its end callback, unlike the close event below, which
        // disarms the callback before ending the plot.
        m_dicRegHandle[NoticeConst.SCENE_ENTERMAP_START] = _ => SkipAll();
        m_dicRegHandle[NoticeConst.STORY_MODULE_CLOSE_TO_CS] = _ => Bus.DispatcherEvent(StoryEventConst.CLOSE_STORY_PLOT, null);
        m_dicRegHandle[NoticeConst.STORY_MODULE_NODE_JUMP_BY_NODE_ID] = OnJump;
    }

    public override List<string>? GetListNotificationInterests() =>
    [
        NoticeConst.TASK_MODULE_ADD_TASK, NoticeConst.TASK_MODULE_DEL_TASK, NoticeConst.STORY_START_STIRY_PLOT_GM, NoticeConst.SCENE_ENTERMAP_END,
        NoticeConst.SCENE_ENTERMAP_START, NoticeConst.STORY_MODULE_CLOSE_TO_CS, NoticeConst.STORY_MODULE_NODE_JUMP_BY_NODE_ID,
    ];

    public override void HandleNotification(INotification notification)
    {
        base.HandleNotification(notification);
        if (m_dicRegHandle.TryGetValue(notification.Name, out var handle)) handle(notification.Body);
    }

    static void SkipAll() => Bus.DispatcherEvent(StoryEventConst.SKIP_ALL_RUNNING_STORY_PLOT, null);

    void OnEnterMapEnd(object? _)
    {
        // A plot still running is ended before the login check, which may itself end a plot.
        SkipAll();
        StoryModuleLogic.ins.OnLoginTest();
        var ticks = GameVars.tickUtils;
        if (ticks != null)
        {
            // A second map entry within 0.4 s replaces the waiting timer, so only one delayed move
            // event follows.
            if (m_ticId != 0) ticks.ClearForId(m_ticId);
            m_ticId = ticks.SetTimeOut(0.4f, __ =>
            {
                // The timer has fired, so its id is forgotten before the event goes out and nobody
                // clears it later.
                m_ticId = 0;
                // Sent even if the hero stands still, a case Update never reports.
                Bus.DispatcherEvent(StoryEventConst.TRIGGER_PLYAER_MOVE, null);
            }, null);
        }
        // Goes out at once, without waiting for the 0.4 s timer.
        LuaFacade.SendNotification(NoticeConst.STORY_PLOT_ENTER_MAP_SKIP_ALL_FINISH);
    }

    /// <summary>{node id[, clear delays]}: the running plot ends (the node id is not used further).</summary>
    void OnJump(object? body)
    {
        // Script tables count from 1 and arrays from 0; a body that is neither a table nor a
        // filled array is taken as the node id itself.
        object? first = body switch
        {
            LuaTable t => t[1],
            object?[] a when a.Length > 0 => a[0],
            _ => body,
        };
        // The id must parse for the plot to end, although JumpNode ignores its value.
        if (int.TryParse(first?.ToString(), out var nodeId)) StoryModuleLogic.ins.RunningStory?.JumpNode(nodeId);
        object? clear = body switch
        {
            LuaTable t => t[2],
            object?[] a when a.Length > 1 => a[1],
            _ => null,
        };
        // Only a boolean true counts, not 1 or "true"; this step runs even when the node id did
        // not parse.
        if (clear is true) AnimationModuleLogic.ins.ClearDelayTimerIds();
    }

    protected override void Update()
    {
        // Checked each frame: while a plot runs, no move events are sent from here.
        if (StoryModuleLogic.ins.isRuning) return;
        var hero = MainCityModule.GetHero();
        if (hero != null && hero.moveControl.isMoving) Bus.DispatcherEvent(StoryEventConst.TRIGGER_PLYAER_MOVE, null);
    }

    public override void EnterScene(float sceneId, float time)
    {
        StoryModuleLogic.ins.InitConfig();
        SkipAll();
    }

    public override void Dispose()
    {
        base.Dispose();
        // Sent while the listeners below are still attached; a running plot ends without its
        // callback, so the server is not told.
        Bus.DispatcherEvent(StoryEventConst.CLOSE_STORY_PLOT, null);
        Bus.RemoveEventListener(StoryEventConst.OPERATE_CREATE_ONE_OBJECT, Handle_OPERATE_CREATE_ONE_OBJECT);
        Bus.RemoveEventListener(StoryEventConst.STORY_SHOW_BUBBLE_DIALOG, Handle_STORY_SHOW_BUBBLE_DIALOG);
        ClearAll();
        if (m_ticId != 0) GameVars.tickUtils?.ClearForId(m_ticId);
        m_ticId = 0;
    }

    public BaseCharacter? GetObject(int id) => m_things.GetCharacter(id);

    /// <summary>
    /// An object that is found but inactive in the hierarchy is reported as null.
    /// </summary>
    public GameObject? GetSceneObject(string name) => GameObject.Find(name) is { ActiveInHierarchy: true } go ? go : null;

    /// <summary>The running plot's length in milliseconds when it is that plot; −1 otherwise or without nodes.</summary>
    public int GetRunningStoryTime(int storyID)
    {
        var plot = StoryModuleLogic.ins.RunningStory?.StoryProto;
        if (plot == null || plot.storyID != storyID || plot.nodeList.Count == 0) return -1;
        // Nodes play one after another, so the times add up: 1000, 0 and 2500 give 3500.
        return plot.nodeList.Sum(n => n.executeTime);
    }

    public int GetLastNodeIndex() => StoryModuleLogic.ins.RunningStory?.StoryProto?.nodeList.Count ?? -1;

    public void SetTimeScale(float timeScale) => StoryModuleLogic.ins.TimeScale = timeScale;

    public bool GetStoryHasTrigger(int storyID) => StoryModuleLogic.ins.GetStoryHasTrigger(storyID);

    public void ClearAll()
    {
        m_things.ClearAllBullet();
        m_things.ClearAllCharacter(true);
    }

    /// <summary>A bubble (dialog kind 3) is shown by the scripts: speaker, text, seconds.</summary>
    public void Handle_STORY_SHOW_BUBBLE_DIALOG(UEventData eventData)
    {
        // speakeTime is in milliseconds, so 2500 reaches the scripts as 2.5; missing text becomes
        // an empty string.
        if (eventData.data is com.fenwo.proto.DialogProto { dialogType: 3 } d)
            LuaFacade.SendNotification(NoticeConst.SCENE_CHARACTER_WANNA_TALK_FROM_C_SHARP, new object[] { d.speakerID, d.content ?? "", d.speakeTime / 1000f });
    }
}
