using com.fenwo.proto;
using Engine;
using Scripting;

namespace Client;

/// <summary>What every story node class does: start its action from its node record; release what it holds.</summary>
public interface INodeAction
{
    void SetNodeAndStart(NodeProto node);
    void Dispose();
}

/// <summary>A plain holder of one node record.</summary>
public class NodeActionLogic
{
    public NodeProto? nodeProto;
    public virtual void ExecuteNode() { }
}

/// <summary>
/// Runs one plot of the main city: its trigger asks for a start, the runner refuses or plays the nodes one after the
/// other on a real-time timer, then announces the end and, once per login, fires the plot's end callback.
/// </summary>
public class SingleStoryLogic
{
    public SingleStoryProto? storyProto;
    public BaseStroyTrigger? storyTrigger;
    public int nodeIndex;
    public bool isRunning;
    public uint tickId;
    public bool needCallBakc = true;
    static LuaFunction? continueTask;
    static bool continueTaskLooked;

    static UEventDispatcher Bus => StoryModuleLogic.stroyEventDispatcher;

    public SingleStoryLogic(SingleStoryProto story)
    {
        needCallBakc = true;
        storyProto = story;
        var trigger = story.trigger;
        if (trigger == null)
        {
            Log.Error("[SingleStoryLogic storyTrigger] story plot must container one type trigger !!");
            return;
        }
        storyTrigger = (StoryTriggerType)trigger.triggerType switch
        {
            StoryTriggerType.TRIGGER_MOVE => new MoveStoryTrigger(trigger, story.storyID),
            StoryTriggerType.TRIGGER_CLICK => new ClickStoryTrigger(trigger, story.storyID),
            StoryTriggerType.TRIGGER_TASK => new TaskStoryTrigger(trigger, story.storyID),
            _ => null,
        };
        if (storyTrigger == null)
        {
            Log.Error("[SingleStoryLogic storyTrigger] unknow story trigger type !!");
            return;
        }
        storyTrigger.action = onTrigger;
        Bus.AddEventListener(StoryEventConst.SKIP_ALL_RUNNING_STORY_PLOT, Handle_Skip_Story);
        Bus.AddEventListener(StoryEventConst.CLOSE_STORY_PLOT, Handle_CLOSE_STORY_PLOT);
    }

    public int storyId => storyProto?.storyID ?? -1;
    public SingleStoryProto? StoryProto => storyProto;

    /// <summary>The runner is replaced: its trigger and its bus listeners go.</summary>
    public void Drop()
    {
        storyTrigger?.RemoveListener();
        storyTrigger?.Dispose();
        Bus.RemoveEventListener(StoryEventConst.SKIP_ALL_RUNNING_STORY_PLOT, Handle_Skip_Story);
        Bus.RemoveEventListener(StoryEventConst.CLOSE_STORY_PLOT, Handle_CLOSE_STORY_PLOT);
    }

    /// <summary>The trigger's start request, subject to the refusal rules.</summary>
    public void onTrigger()
    {
        if (isRunning) return;
        var logic = StoryModuleLogic.ins;
        if (storyTrigger is MoveStoryTrigger move && move.trigger.moveTrigger?.effectTime == -1 && logic.GetStoryHasTrigger(storyId))
        {
            if (logic.oldStoryId == storyId) StoryEnd();
            return;
        }
        if (GameVars.isShieldStory || logic.isRuning) return;
        if (storyProto == null || storyProto.nodeList.Count == 0) return;
        Bus.DispatcherEvent(StoryEventConst.STORY_PLAY_START, storyId);
        nodeIndex = 0;
        isRunning = true;
        ExecuteNode(0);
    }

    void ExecuteNode(int i)
    {
        if (!isRunning) return;
        var node = storyProto!.nodeList[i];
        CreateNode(node.nodeType)?.SetNodeAndStart(node);
        if (LogEnableVars.enableStoryModule) Log.Info("执行节点 id : " + node.nodeID);
        if (node.executeTime <= 0) NextNode(null);
        else tickId = GameVars.tickUtils!.SetTimeOut(node.executeTime / 1000f, NextNode, null);
    }

    /// <summary>A new node object of the kind's class; a kind without a class runs nothing (its time still counts).</summary>
    public static INodeAction? CreateNode(int nodeType) => (StoryNodeType)nodeType switch
    {
        StoryNodeType.ACTION => new ActionNode(),
        StoryNodeType.OPERATE_OBJECT => new OperateObjectNode(),
        StoryNodeType.DIALOG => new DialogNode(),
        StoryNodeType.OPERATE_CAMERA => new OperateCameraNode(),
        StoryNodeType.PLAY_VIDEO => new PlayVideoNode(),
        StoryNodeType.SHAKE_CAMERA => new ShakeCameraNode(),
        StoryNodeType.OPERATE_UI => new OperateUINode(),
        StoryNodeType.OPERATE_SOUND => new OperateSoundNode(),
        _ => null,
    };

    void NextNode(object? _)
    {
        if (!isRunning) return;
        nodeIndex++;
        if (nodeIndex < storyProto!.nodeList.Count) ExecuteNode(nodeIndex);
        else StoryEnd();
    }

    public void StoryEnd()
    {
        Bus.DispatcherEvent(StoryEventConst.STORY_PLAY_END, storyId);
        nodeIndex = 0;
        isRunning = false;
        if (!needCallBakc) return;
        needCallBakc = false;
        if (storyProto?.callback == null) return;
        AppFacade.instance?.SendNotification(NoticeConst.STORY_MODULE_CALL_BACK_NOTIFY_SERVER, storyProto);
        if (storyProto.callback.continueTaskId > 0) ContinueTask(storyProto.callback.continueTaskId);
    }

    static void ContinueTask(int taskId)
    {
        if (!continueTaskLooked)
        {
            continueTask = LuaPort.GetLuaFun("LuaPort_ContinueTaskByTaskID");
            continueTaskLooked = continueTask != null;
        }
        continueTask?.Call((double)taskId);
    }

    /// <summary>The first map entry after a login: listen again and arm the callback; the plot named ends at once.</summary>
    public void onLoginTestEnd(int preStoryId)
    {
        needCallBakc = true;
        storyTrigger?.AddListener();
        if (preStoryId == storyId) StoryEnd();
    }

    public void Handle_Skip_Story(UEventData eventData)
    {
        if (!isRunning) return;
        isRunning = false;
        StoryEnd();
        CancelTimer();
    }

    public void Handle_CLOSE_STORY_PLOT(UEventData eventData)
    {
        if (!isRunning) return;
        needCallBakc = false;
        isRunning = false;
        StoryEnd();
        CancelTimer();
    }

    /// <summary>Ends the plot (the node id is not used).</summary>
    public void JumpNode(int id)
    {
        if (!isRunning) return;
        CancelTimer();
        StoryEnd();
    }

    void CancelTimer()
    {
        if (tickId != 0) GameVars.tickUtils?.ClearForId(tickId);
    }

    public int GetNodeIndexByNodeId(int NodeId)
    {
        var list = storyProto?.nodeList;
        if (list == null) return -1;
        if (NodeId - 1 >= 0 && NodeId - 1 < list.Count && list[NodeId - 1].nodeID == NodeId) return NodeId - 1;
        return list.FindIndex(n => n.nodeID == NodeId);
    }

    public void TestTrigger(object? data) { }

    /// <summary>A fresh run: the script function is looked up again, move ids count from the start.</summary>
    public static void Reset()
    {
        continueTask = null;
        continueTaskLooked = false;
        StoryCameraMoveAniEvent.LAST_PLAY_ID = StoryMoveLinerAniEvent.LAST_PLAY_ID = 1;
        StoryCameraMoveAniEvent.s_dicInst.Clear();
        StoryMoveLinerAniEvent.s_dicInst.Clear();
    }
}
