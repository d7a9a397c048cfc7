using System.Globalization;
using Engine;
using Scripting;

namespace Client;

/// <summary>One map of the route graph with its entrances in configuration order (null for a map without any).</summary>
public class MapNode
{
    public int mapId;
    public List<MapSearchNode>? entranceNode;
}

/// <summary>An entrance as a route step: it lies on <see cref="mapId"/> and leads into <see cref="linkMapId"/>.</summary>
public class MapSearchNode
{
    public int mapId;
    public int linkMapId;
    public EntranceItemData entrance = null!;
}

/// <summary>
/// Routes between main-city maps: maps are nodes, entrances directed edges. A route is the fewest entrances from the
/// start map into the target map; among routes of equal length the one whose entrances come first in configuration
/// order, map by map from the start. The search is breadth first over the maps (each map entered once), so its cost
/// grows with the number of maps and entrances, not with the number of routes.
/// </summary>
public class SearchMapPathUtil
{
    static SearchMapPathUtil? instance;

    public static SearchMapPathUtil ins
    {
        get
        {
            if (instance != null) return instance;
            instance = new SearchMapPathUtil();
            instance.Init();
            return instance;
        }
    }

    /// <summary>A fresh run: the graph is built again on next use.</summary>
    public static void Reset() => instance = null;

    public readonly Dictionary<int, MapNode> mapDic = new();
    /// <summary>The route of the last search (one entry when it found one); the caller may consume it.</summary>
    public readonly List<List<MapSearchNode>> tempResult = new();
    public int startMapId, targetMapId;

    public void Init()
    {
        mapDic.Clear();
        foreach (var id in MainCityIds())
        {
            var row = MapConfigUtil.GetMapItemCfg(id);
            if (!mapDic.ContainsKey(row.id)) mapDic[row.id] = new MapNode { mapId = row.id };
        }
        ParseMapInfo();
    }

    /// <summary>The scripts' list of main-city maps; elements whose text is not an integer are skipped.</summary>
    static List<int> MainCityIds()
    {
        var ids = new List<int>();
        using var getInstance = LuaPort.GetLuaFun("GameDataManager.GetInstance");
        if (getInstance == null) { Log.Warning("SearchMapPathUtil: the scripts define no GameDataManager.GetInstance"); return ids; }
        var got = getInstance.Invoke();
        using var manager = got.Length > 0 ? got[0] as LuaTable : null;
        using var mapData = manager?["mapData"] as LuaTable;
        using var fn = mapData?["GetAllMainCityIds"] as LuaFunction;
        if (fn == null) return ids;
        var result = fn.Invoke(mapData);
        using var list = result.Length > 0 ? result[0] as LuaTable : null;
        if (list == null) return ids;
        foreach (var v in list.Sequence())
            if (int.TryParse(ScriptConfig.Text(v), NumberStyles.Integer, CultureInfo.InvariantCulture, out var id)) ids.Add(id);
        return ids;
    }

    public void ParseMapInfo()
    {
        foreach (var node in mapDic.Values)
        {
            var row = MapConfigUtil.GetMapItemCfg(node.mapId);
            if (row.entranceItems.Count == 0) continue;
            node.entranceNode = new List<MapSearchNode>(row.entranceItems.Count);
            foreach (var e in row.entranceItems)
                node.entranceNode.Add(new MapSearchNode { mapId = row.id, linkMapId = e.linkMapId, entrance = e });
        }
    }

    /// <summary>The shortest route from one map into another, or null when either is not in the graph or none exists.</summary>
    public List<MapSearchNode>? SearchMapPath(int startMapId, int targetMapId)
    {
        if (!mapDic.ContainsKey(startMapId) || !mapDic.ContainsKey(targetMapId)) return null;
        this.startMapId = startMapId;
        this.targetMapId = targetMapId;
        tempResult.Clear();
        var route = new List<MapSearchNode>();
        if (!FindNode(route)) return null;
        tempResult.Add(route);
        return route;
    }

    readonly Dictionary<int, MapSearchNode?> reachedBy = new();
    readonly Queue<int> queue = new();

    /// <summary>
    /// Extends the route by the fewest steps into the target map, from the map its last step leads into (the start map
    /// for an empty route), entering no map a step of the route already lies on; false when no such extension exists.
    /// </summary>
    public bool FindNode(List<MapSearchNode> route)
    {
        int from = route.Count == 0 ? startMapId : route[^1].linkMapId;
        reachedBy.Clear();
        queue.Clear();
        reachedBy[from] = null;
        queue.Enqueue(from);
        while (queue.Count > 0)
        {
            int at = queue.Dequeue();
            if (!mapDic.TryGetValue(at, out var node) || node.entranceNode == null) continue;
            foreach (var step in node.entranceNode)
            {
                if (step.linkMapId == targetMapId)
                {
                    int start = route.Count;
                    route.Add(step);
                    for (var back = reachedBy[at]; back != null; back = reachedBy[back.mapId]) route.Insert(start, back);
                    return true;
                }
                if (reachedBy.ContainsKey(step.linkMapId) || CheckSearch(route, step.linkMapId)) continue;
                reachedBy[step.linkMapId] = step;
                queue.Enqueue(step.linkMapId);
            }
        }
        return false;
    }

    /// <summary>Whether a step of the route lies on the map.</summary>
    public static bool CheckSearch(List<MapSearchNode> route, int mapId)
    {
        foreach (var step in route)
            if (step.mapId == mapId) return true;
        return false;
    }
}
