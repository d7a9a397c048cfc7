/*
 * Plays a scene character's plot as a chain of nodes. OnTrigger starts at index 0, ExecuteNode
 * starts a node, PrepareNextNode goes on at once or sets a timer, and runNext asks PlotLoop for
 * the next index until the list runs out and StoryEnd cleans up. nodeIndex, tickId and the running
 * and pause flags carry the state from one timer call to the next. A scene component implements
 * the same interface and forwards to a runner held in animalLogic.
 */
using com.fenwo.proto;
using Engine;

namespace Client;

/// <summary>What the go-around scene component and its runner share.</summary>
public interface IStorySceneNpcLogic
{
    void Handle_Skip();
    void OnTrigger();
    bool isEnabled { get; }
    bool activeInHierarchy { get; }
    int instanceID { get; }
    IStorySceneNpcLogic? animalLogic { get; set; }
    int animalId { get; }
    bool Pause { get; set; }
}

/// <summary>
/// Runs one go-around plot of a scene character on the live map: nodes on a real-time timer, jump loops counted for
/// the runner's life, node objects pooled by index and restarted when a loop comes back, pause from the scripts.
/// </summary>
public class SingleGoAroundNPCLogic : IStorySceneNpcLogic
{
    public SingleStoryProto? storyProto;
    public int nodeIndex;
    bool _isRunning;
    public uint tickId;
    public readonly Dictionary<int, INodeAction> nodePool = new();
    /// <summary>
    /// Jumps taken so far, by node id. StoryEnd leaves the counts alone, so a node with loopTimes 2
    /// jumps on its first two passes, falls through on the third and does not loop again when the
    /// plot is restarted.
    /// </summary>
    public readonly Dictionary<int, int> m_loopDic = new();
    bool _isPause;
    bool _dueInPause;

    public SingleGoAroundNPCLogic(SingleStoryProto? story) => storyProto = story;

    public int storyId => storyProto?.storyID ?? -1;
    public int animalId => storyId;
    public bool isRunning => _isRunning;
    public bool isEnabled => true;
    public bool activeInHierarchy => true;
    public int instanceID => -1;
    public IStorySceneNpcLogic? animalLogic { get => this; set { } }

    /// <summary>Pausing holds the plot at its next node; the resume starts the node that came due meanwhile.</summary>
    public bool Pause
    {
        get => _isPause;
        set
        {
            _isPause = value;
            // A pending timer keeps running during a pause and moves the plot on by itself, so
            // only a plot without one is pushed on here. Paused 1 s into a 3 s node and resumed at
            // 2 s, the next node still starts at 3 s; resumed at 5 s, it starts then.
            if (value || !_isRunning || tickId != 0) return;
            if (_dueInPause)
            {
                _dueInPause = false;
                ExecuteNode(nodeIndex);
            }
            else runNext(null);
        }
    }

    public void OnTrigger()
    {
        if (_isRunning || storyProto == null || storyProto.nodeList.Count == 0) return;
        nodeIndex = 0;
        _isRunning = true;
        _dueInPause = false;
        ExecuteNode(0);
    }

    public static INodeAction? CreateNode(int nodeType) => nodeType switch
    {
        1 => new NpcActionNode(),
        2 => new NpcOperateObjectNode(),
        4 => new NpcDialogNode(),
        5 => new NpcOperateCameraNode(),
        6 => new NpcPlayVideoNode(),
        7 => new NpcShakeCameraNode(),
        8 => new NpcOperateUINode(),
        9 => new NpcOperateSoundNode(),
        _ => null,
    };

    public void ExecuteNode(int index)
    {
        if (!_isRunning) return;
        if (_isPause) { _dueInPause = true; return; }
        var node = storyProto!.nodeList[index];
        if (nodePool.TryGetValue(index, out var pooled))
        {
            pooled.Dispose();
            pooled.SetNodeAndStart(node);
        }
        else if (CreateNode(node.nodeType) is { } made)
        {
            // The owner has to be set before the start, because making an NPC records the owner in
            // dicPool.
            if (made is NpcOperateObjectNode op) op.SetOwner(this);
            nodePool[index] = made;
            made.SetNodeAndStart(node);
        }
        if (LogEnableVars.enableStoryModule) Log.Info("执行节点 id : " + node.nodeID);
        PrepareNextNode(node);
    }

    public void PrepareNextNode(NodeProto node)
    {
        // The following node runs inside this same call. PlotLoop refuses an uncounted jump from
        // such a node, which keeps the recursion finite.
        if (node.executeTime <= 0) runNext(null);
        else if (GameVars.tickUtils is { } ticks) tickId = ticks.SetTimeOut(node.executeTime / 1000f, runNext, null);
    }

    public void runNext(object? data)
    {
        tickId = 0;
        if (!_isRunning) return;
        nodeIndex = PlotLoop.Next(storyProto!, nodeIndex, m_loopDic);
        if (nodeIndex < storyProto!.nodeList.Count) ExecuteNode(nodeIndex);
        else StoryEnd();
    }

    public void StoryEnd()
    {
        nodeIndex = 0;
        _isRunning = false;
        _dueInPause = false;
        foreach (var n in nodePool.Values) n.Dispose();
        nodePool.Clear();
    }

    public void Handle_Skip()
    {
        if (!_isRunning) return;
        _isRunning = false;
        StoryEnd();
        if (tickId != 0) GameVars.tickUtils?.ClearForId(tickId);
        tickId = 0;
    }

    public int GetNodeIndexByNodeId(int NodeId) => PlotLoop.IndexOf(storyProto, NodeId);
}
