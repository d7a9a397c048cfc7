using com.fenwo.proto;
using Engine;

namespace Client;

/// <summary>The loop rules the go-around and animation-plot runners share.</summary>
public static class PlotLoop
{
    /// <summary>The index of the node with that id (its position − 1 first), −1 when none.</summary>
    public static int IndexOf(SingleStoryProto? story, int nodeId)
    {
        var list = story?.nodeList;
        if (list == null) return -1;
        if (nodeId - 1 >= 0 && nodeId - 1 < list.Count && list[nodeId - 1].nodeID == nodeId) return nodeId - 1;
        return list.FindIndex(n => n.nodeID == nodeId);
    }

    /// <summary>
    /// The index after the node at <paramref name="index"/>: its jump target while its loop count allows (counted in
    /// <paramref name="loops"/>; never to the first node or an unknown id), else the next one.
    /// </summary>
    public static int Next(SingleStoryProto story, int index, Dictionary<int, int> loops)
    {
        var node = story.nodeList[index];
        if (node.jumpNodeId <= 0) return index + 1;
        int target = IndexOf(story, node.jumpNodeId);
        bool jump;
        if (node.loopTimes >= 1)
            jump = target >= 1 && (!loops.TryGetValue(node.nodeID, out var n) || n < node.loopTimes);
        else if (node.executeTime <= 0)
        {
            Log.Error("【Animation Module Loop 】Can't over loop with 0 executeTime !! StoryID : " + story.storyID + " NodeId : " + node.nodeID);
            jump = false;
        }
        else jump = target >= 1;
        if (!jump) return index + 1;
        loops[node.nodeID] = loops.TryGetValue(node.nodeID, out var c) ? c + 1 : 1;
        return target;
    }
}
