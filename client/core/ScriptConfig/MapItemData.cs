/*
 * Turns a "map" script row and its nested tables into plain objects: a map with its entrances, and
 * its jump points with their path steps. MapConfigUtil.GetMapItemCfg constructs and caches a
 * MapItemData, whose constructor builds the nested records in turn, so a whole map is read at
 * once. Positions go back through MapConfigUtil.ParseTableToVec3, and the jump points collected
 * here are what its jump queries search.
 */
using System.Globalization;
using System.Numerics;
using Scripting;

namespace Client;

/// <summary>A map entrance (an entry of a "map" row's "entrance").</summary>
public class EntranceItemData
{
    public int id, heroTempId, linkMapId;
    public float linkAngle, entranceAngle, entranceRadius;
    public Vector3 linkMapPos, entrancePos;

    public EntranceItemData(LuaTable t)
    {
        id = ScriptConfig.ParseInt(t["id"], "entrance.id");
        heroTempId = ScriptConfig.ParseInt(t["heroTempId"], "entrance.heroTempId");
        linkMapId = ScriptConfig.ParseInt(t["linkMapId"], "entrance.linkMapId");
        linkAngle = ScriptConfig.ParseFloat(t["linkAngle"], "entrance.linkAngle");
        entranceAngle = ScriptConfig.ParseFloat(t["entranceAngle"], "entrance.entranceAngle");
        entranceRadius = ScriptConfig.ParseFloat(t["entranceRadius"], "entrance.entranceRadius");
        // The returned success flag is dropped, so a missing or malformed position becomes the
        // zero vector. Two entries are taken as x and z: {10, 20} gives (10, 0, 20).
        MapConfigUtil.ParseTableToVec3(t["linkMapPos"] as LuaTable, out linkMapPos);
        MapConfigUtil.ParseTableToVec3(t["entrancePos"] as LuaTable, out entrancePos);
    }
}

/// <summary>One step of a jump point's path.</summary>
public class MapJumpPathItemData
{
    public Vector3 linkPos;
    public float speed;
    public int actionId;

    public MapJumpPathItemData(LuaTable t)
    {
        // A step without a linkPos table keeps the zero vector, and if it is the last step, the
        // jump's endPos is zero too.
        if (t["linkPos"] is LuaTable pos) MapConfigUtil.ParseTableToVec3(pos, out linkPos);
        speed = ScriptConfig.ParseFloat(t["speed"], "path.speed");
        actionId = ScriptConfig.ParseInt(t["actionId"], "path.actionId");
    }
}

/// <summary>A jump point (an entry of a "map" row's "jump").</summary>
public class MapJumpItemData
{
    public int id;
    public Vector3 pos;
    public float radius, angle;
    public int heroTempId;
    public bool noAction;
    public List<MapJumpPathItemData> path = new();
    /// <summary>The last path step's position; zero without a path.</summary>
    public Vector3 endPos;

    public MapJumpItemData(int id, LuaTable t)
    {
        this.id = id;
        MapConfigUtil.ParseTableToVec3(t["pos"] as LuaTable, out pos);
        radius = ScriptConfig.ParseFloat(t["radius"], "jump.radius");
        angle = ScriptConfig.ParseFloat(t["angle"], "jump.angle");
        heroTempId = ScriptConfig.ParseInt(t["heroTempId"], "jump.heroTempId");
        noAction = ScriptConfig.ToFlag(t["noAction"]);
        // Script arrays count from 1, so the loop runs from 1 through the length. Entries that are
        // not tables are skipped, which can shift later steps to lower positions in path.
        if (t["path"] is LuaTable steps)
            for (int i = 1, n = steps.Length; i <= n; i++)
                if (steps[i] is LuaTable step) path.Add(new MapJumpPathItemData(step));
        // This has to follow the loop above, since it takes the last step that was actually added.
        if (path.Count > 0) endPos = path[^1].linkPos;
    }
}

/// <summary>A map ("map" row).</summary>
public class MapItemData
{
    public int id;
    public string mapRes = "", miniMapRes = "";
    public bool isMirrorMap;
    public int sceneId;
    public string mapBGMusic = "";
    public bool noPet;
    public float autoFightArea;
    public List<EntranceItemData> entranceItems = new();
    /// <summary>
    /// Keyed by jump id. The queries in MapConfigUtil return the first match while going through
    /// the values, so where radii overlap, enumeration order decides which jump point is found.
    /// </summary>
    public Dictionary<int, MapJumpItemData> jumpItemDic = new();
    /// <summary>Dungeon maps: ids 2,000,000 to 2,999,999.</summary>
    public bool isInCopyMap;
    public string name = "";

    public MapItemData(int id)
    {
        const string db = "map";
        this.id = id;
        mapRes = ScriptConfig.Text(ScriptConfig.Value(db, id, "mapRes"));
        miniMapRes = ScriptConfig.Text(ScriptConfig.Value(db, id, "miniMapRes"));
        isMirrorMap = ScriptConfig.ToFlag(ScriptConfig.Value(db, id, "isMirrorMap"));
        sceneId = ScriptConfig.ToInt(ScriptConfig.Value(db, id, "sceneId"));
        // A scene id that is missing, zero or negative is replaced by 10.
        if (sceneId <= 0) sceneId = 10;
        mapBGMusic = ScriptConfig.Text(ScriptConfig.Value(db, id, "mapBGMusic"));
        noPet = ScriptConfig.ToFlag(ScriptConfig.Value(db, id, "noPet"));
        autoFightArea = ScriptConfig.ToFloat(ScriptConfig.Value(db, id, "autoFightArea"));
        // Entrances form an array and keep its order. Each one's id comes from its own table, not
        // from its position.
        if (ScriptConfig.Value(db, id, "entrance") is LuaTable entrances)
            for (int i = 1, n = entrances.Length; i <= n; i++)
                if (entrances[i] is LuaTable e) entranceItems.Add(new EntranceItemData(e));
        // Jump points are read by key, not by position, because the key is the jump id. A key
        // whose text is not a whole number is skipped, and if two keys read as the same number,
        // the later one replaces the earlier.
        if (ScriptConfig.Value(db, id, "jump") is LuaTable jumps)
            foreach (var (key, value) in jumps.Pairs())
                if (value is LuaTable j && int.TryParse(ScriptConfig.Text(key), NumberStyles.Integer, CultureInfo.InvariantCulture, out var jumpId))
                    jumpItemDic[jumpId] = new MapJumpItemData(jumpId, j);
        isInCopyMap = id >= 2_000_000 && id <= 2_999_999;
    }
}
