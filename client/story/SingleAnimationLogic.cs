/*
 * Drives an animation plot from its start to its stop notification. onStart picks the first node,
 * ExecuteNode starts it at once or after its delay, PrepareNextNode decides when runNext moves on
 * through PlotLoop, and StoryEnd reports the end. tickId holds the pending step to the next node
 * and delayIds the delayed node starts. JumpNode and OnStop break into this chain from outside,
 * and both cancel the pending step.
 */
using com.fenwo.proto;
using Engine;
using Facade;

namespace Client;

/// <summary>
/// Runs one animation plot: nodes with their own start delay, a negative time holding the plot until a jump, jump
/// loops counted for the runner's life, stop by the module; no node objects are kept.
/// </summary>
public class SingleAnimationLogic
{
    public SingleStoryProto? storyProto;
    public BaseStroyTrigger? storyTrigger;
    public int nodeIndex;
    public bool isRunning;
    public uint tickId;
    /// <summary>
    /// Ids stay here after their timers have fired; only ClearDelayTimerIds empties the list.
    /// </summary>
    public readonly List<uint> delayIds = new();
    public readonly Dictionary<int, int> m_loopDic = new();
    public readonly Dictionary<int, INodeAction> nodePool = new();

    public SingleAnimationLogic(SingleStoryProto story) => storyProto = story;

    public int animationId => storyProto?.storyID ?? -1;

    internal static void ResetStatics() => AniOperateObjectNode.ResetPool();

    /// <summary>
    /// A startId of 0 begins at the first node, another id at its own node. The result is false
    /// when the plot is already running, has no nodes or lacks the id. True can also come back for
    /// a plot that is already over, since nodes with executeTime 0 run on inside this call.
    /// </summary>
    public bool onStart(int startId)
    {
        if (isRunning || storyProto == null) return false;
        int start = startId != 0 ? GetNodeIndexByNodeId(startId) : 0;
        if (storyProto.nodeList.Count == 0 || start < 0 || start >= storyProto.nodeList.Count) return false;
        nodeIndex = start;
        isRunning = true;
        ExecuteNode(nodeIndex);
        if (LogEnableVars.enableAnimationModule)
            Log.Warning("[Animation Module] Enter Animation Module Now, Attention, Animation ID : " + storyProto.storyID);
        return true;
    }

    /// <summary>A new node object of the kind's class, or null for kinds the stage does not run.</summary>
    public static INodeAction? CreateNode(int nodeType) => nodeType switch
    {
        1 => new AniActionNode(),
        2 => new AniOperateObjectNode(),
        4 => new AniDialogNode(),
        5 => new AniOperateCameraNode(),
        6 => new AniPlayVideoNode(),
        7 => new AniShakeCameraNode(),
        8 => new AniOperateUINode(),
        9 => new AniOperateSoundNode(),
        _ => null,
    };

    public void ExecuteNode(int index)
    {
        if (!isRunning) return;
        var node = storyProto!.nodeList[index];
        if (CreateNode(node.nodeType) is { } action)
        {
            // The delay holds back only this node's own start, not the step to the next: with
            // delayTime 500 and executeTime 2000 the node starts at 0.5 s and the next one at 2 s.
            if (node.delayTime <= 0) action.SetNodeAndStart(node);
            else if (GameVars.tickUtils is { } ticks)
                delayIds.Add(ticks.SetTimeOut(node.delayTime / 1000f, _ => action.SetNodeAndStart(node), null));
        }
        if (LogEnableVars.enableAnimationModule) Log.Info("Animation 执行节点 id : " + node.nodeID);
        PrepareNextNode(node);
    }

    public void PrepareNextNode(NodeProto node)
    {
        if (node.executeTime > 0)
        {
            if (GameVars.tickUtils is { } ticks) tickId = ticks.SetTimeOut(node.executeTime / 1000f, runNext, null);
        }
        else if (node.executeTime == 0) runNext(null);
    }

    public void runNext(object? data)
    {
        if (!isRunning) return;
        nodeIndex = PlotLoop.Next(storyProto!, nodeIndex, m_loopDic);
        if (nodeIndex < storyProto!.nodeList.Count) ExecuteNode(nodeIndex);
        else StoryEnd();
    }

    public void StoryEnd()
    {
        nodeIndex = 0;
        isRunning = false;
        if (LogEnableVars.enableAnimationModule)
            Log.Warning("[Animation Module] Quit Story Module Now, Attention, Animation ID : " + animationId);
        // isRunning is already false when the notices go out, so a listener that answers with
        // OnStop returns at once.
        AppFacade.instance?.SendNotification(NoticeConst.ANIMATION_MODULE_STOP_ANIMATION_WITH_ID, animationId);
        LuaFacade.SendNotification(NoticeConst.ANIMATION_MODULE_STOP_ANIMATION_WITH_ID, animationId);
    }

    /// <summary>Stops a running plot; its pending next-node timer and delayed node starts are cancelled.</summary>
    public void OnStop()
    {
        if (!isRunning) return;
        isRunning = false;
        StoryEnd();
        CancelTimer();
        ClearDelayTimerIds();
    }

    /// <summary>An outside jump of the running plot; an id the plot does not have is ignored.</summary>
    public void JumpNode(int id)
    {
        if (!isRunning) return;
        // Looked up before anything is cancelled, so an unknown id leaves the plot running as it
        // was. Unlike the jumps in PlotLoop, this one may go to the first node and is not counted
        // as a loop.
        int index = GetNodeIndexByNodeId(id);
        if (index < 0)
        {
            Log.Error("[Animation Module] Jump Node Error : No Such Node with id : " + id + " StoryID : " + animationId);
            return;
        }
        // Otherwise the timer of the node being left would still call runNext and move on from the
        // new node too early.
        CancelTimer();
        AnimationModuleLogic.aniEventDispatcher.DispatcherEvent(AnimationModuleEvent.ANIMATION_PLOT_STOP_WITH_ID, animationId);
        nodeIndex = index;
        ExecuteNode(nodeIndex);
    }

    public void ClearDelayTimerIds()
    {
        foreach (var id in delayIds) GameVars.tickUtils?.ClearForId(id);
        delayIds.Clear();
    }

    void CancelTimer()
    {
        if (tickId != 0) GameVars.tickUtils?.ClearForId(tickId);
        // Zero marks that no step is pending, so a cancelled id is not cleared a second time.
        tickId = 0;
    }

    public int GetNodeIndexByNodeId(int NodeId) => PlotLoop.IndexOf(storyProto, NodeId);
}
