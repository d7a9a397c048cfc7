using System.Numerics;
using com.fenwo.proto;
using Engine;

namespace Client;

public interface IStoryTrigger
{
    void AddListener();
    void RemoveListener();
    void TriggerStory();
}

/// <summary>A plot's trigger: watches the story bus for its condition and then asks its runner to start.</summary>
public class BaseStroyTrigger : IStoryTrigger
{
    public TriggerProto triggerInfo;
    public int storyId;
    Action? _action;

    protected static UEventDispatcher Bus => StoryModuleLogic.stroyEventDispatcher;

    public BaseStroyTrigger(TriggerProto triggerInfo, int storyId)
    {
        this.triggerInfo = triggerInfo;
        this.storyId = storyId;
    }

    public Action? action { get => _action; set => _action = value; }

    public virtual void AddListener() => Log.Error("[BaseStroyTrigger AddListener] sub class mast overrite it !!");
    public virtual void RemoveListener() => Log.Error("[BaseStroyTrigger AddListener] sub class mast overrite it !!");

    public virtual void TriggerStory()
    {
        if (_action == null) { Log.Error("[BaseStoryTrigger _action] _action is null !!"); return; }
        _action();
    }

    /// <summary>The trigger is dropped with its runner.</summary>
    public virtual void Dispose() { }
}

/// <summary>Starts its plot when its task starts or ends; fires once until the login re-arm.</summary>
public class TaskStoryTrigger : BaseStroyTrigger
{
    public TaskTriggerProto? taskTrigger;

    public TaskStoryTrigger(TriggerProto trigger, int storyId) : base(trigger, storyId)
    {
        taskTrigger = trigger.taskTrigger;
        AddListener();
    }

    public override void AddListener()
    {
        Bus.AddEventListener(StoryEventConst.TRIGGER_TASK_START, OnTaskStart);
        Bus.AddEventListener(StoryEventConst.TRIGGER_TASK_SUBMIT, OnTaskSubmit);
        Bus.AddEventListener(StoryEventConst.TRIGGER_TASK_END, OnTaskEnd);
    }

    public override void RemoveListener()
    {
        Bus.RemoveEventListener(StoryEventConst.TRIGGER_TASK_START, OnTaskStart);
        Bus.RemoveEventListener(StoryEventConst.TRIGGER_TASK_SUBMIT, OnTaskSubmit);
        Bus.RemoveEventListener(StoryEventConst.TRIGGER_TASK_END, OnTaskEnd);
    }

    bool IsMine(UEventData e, TaskTriggerType kind) =>
        taskTrigger != null && long.TryParse(e.data?.ToString(), out var id) && id == taskTrigger.taskID && taskTrigger.taskType == (int)kind;

    void OnTaskStart(UEventData e) { if (IsMine(e, TaskTriggerType.TRIGGER_TASK_START)) TriggerStory(); }
    void OnTaskSubmit(UEventData e) { if (IsMine(e, TaskTriggerType.TRIGGER_TASK_PRE_SUB)) TriggerStory(); }

    void OnTaskEnd(UEventData e)
    {
        if (!IsMine(e, TaskTriggerType.TRIGGER_TASK_END)) return;
        int map = taskTrigger!.limitMap;
        if (map <= 0 || map == (GameScene.currentMapId?.Invoke() ?? 0)) TriggerStory();
    }

    public override void TriggerStory()
    {
        base.TriggerStory();
        RemoveListener();
    }
}

/// <summary>Starts its plot when its object is clicked and the plots it needs were started before; keeps listening.</summary>
public class ClickStoryTrigger : BaseStroyTrigger
{
    public TriggerProto trigger;

    public ClickStoryTrigger(TriggerProto trigger, int storyId) : base(trigger, storyId)
    {
        this.trigger = trigger;
        AddListener();
    }

    public override void AddListener() => Bus.AddEventListener(StoryEventConst.TRIGGER_CLICK_OBJECT, OnClick);
    public override void RemoveListener() => Bus.RemoveEventListener(StoryEventConst.TRIGGER_CLICK_OBJECT, OnClick);

    void OnClick(UEventData e)
    {
        var target = trigger.clickTrigger;
        if (target != null && e.data is UID uid && uid.id == target.targetID && uid.type == target.targetType) TriggerStory();
    }

    public override void TriggerStory()
    {
        if (StoryModuleLogic.ins.GetStoryHasTrigger(trigger.preStorys)) base.TriggerStory();
    }
}

/// <summary>
/// Starts its plot when the hero comes within the distance of a point on a map; then silent, listening again after
/// the record's time when it is above 0.
/// </summary>
public class MoveStoryTrigger : BaseStroyTrigger
{
    public TriggerProto trigger;
    public Vector3 helpPos;
    public uint delayKey;

    public MoveStoryTrigger(TriggerProto trigger, int storyId) : base(trigger, storyId)
    {
        this.trigger = trigger;
        var move = trigger.moveTrigger;
        // the centre comes from the record even when the trigger starts silent: a login re-arm listens around it
        if (move != null) helpPos = new Vector3(move.posX, move.posY, move.posZ);
        if (move != null && move.effectTime <= 0 && StoryModuleLogic.ins.GetStoryHasTrigger(storyId)) return;
        AddListener();
    }

    public override void AddListener()
    {
        if (delayKey != 0)
        {
            GameVars.tickUtils?.ClearForId(delayKey);
            delayKey = 0;
        }
        Bus.AddEventListener(StoryEventConst.TRIGGER_PLYAER_MOVE, Handle_PlayerMove);
    }

    public override void RemoveListener() => Bus.RemoveEventListener(StoryEventConst.TRIGGER_PLYAER_MOVE, Handle_PlayerMove);

    public void Handle_PlayerMove(UEventData eventData) => Handle_PlayerMove();

    public void Handle_PlayerMove()
    {
        var move = trigger.moveTrigger;
        var hero = MainCityModule.GetHero();
        if (move == null || hero == null || (GameScene.currentMapId?.Invoke() ?? 0) != move.mapID) return;
        if (Vector3.Distance(hero.Transform.LocalPosition, helpPos) < move.effectDis) TriggerStory();
    }

    public override void TriggerStory()
    {
        if (!StoryModuleLogic.ins.GetStoryHasTrigger(trigger.preStorys)) return;
        base.TriggerStory();
        RemoveListener();
        int time = trigger.moveTrigger?.effectTime ?? 0;
        if (time > 0 && GameVars.tickUtils != null) delayKey = GameVars.tickUtils.SetTimeOut(time, ReAddListener, null);
    }

    public void ReAddListener(object? data)
    {
        delayKey = 0;
        AddListener();
    }

    /// <summary>A dropped trigger's pending re-arm is cancelled with it.</summary>
    public override void Dispose()
    {
        if (delayKey != 0) GameVars.tickUtils?.ClearForId(delayKey);
        delayKey = 0;
    }
}
