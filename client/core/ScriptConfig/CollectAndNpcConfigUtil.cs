/*
 * Loads collectable things and npcs from their script tables, each kind with its own record class
 * and its own cache by id. A lookup constructs the record on first use, reading its row field by
 * field, and later calls return that same shared object. The two Reset methods are independent, so
 * a script reload has to call both.
 */
namespace Client;

/// <summary>A collectable thing ("collectItem" row).</summary>
public class CollectItemData
{
    public int id;
    public int mapID;
    public int npcID;
    public string desc = "";
    public int mapEffect;

    public CollectItemData(int id)
    {
        const string db = "collectItem";
        this.id = id;
        mapID = ScriptConfig.ToInt(ScriptConfig.Value(db, id, "mapID"));
        npcID = ScriptConfig.ToInt(ScriptConfig.Value(db, id, "npcID"));
        desc = ScriptConfig.Text(ScriptConfig.Value(db, id, "desc"));
        mapEffect = ScriptConfig.ToInt(ScriptConfig.Value(db, id, "mapEffect"));
    }
}

/// <summary>An npc ("npc" row).</summary>
public class NpcItemData
{
    public int id;
    public string name = "";
    /// <summary>The npc's character template.</summary>
    public int herotmpId;

    public NpcItemData(int id)
    {
        this.id = id;
        name = ScriptConfig.Text(ScriptConfig.Value("npc", id, "name"));
        // The row calls this value "resID".
        herotmpId = ScriptConfig.ToInt(ScriptConfig.Value("npc", id, "resID"));
    }
}

public static class CollectItemConfigUtil
{
    static readonly Dictionary<int, CollectItemData> dic = new();

    /// <summary>
    /// The id is not checked against the table before the new record is cached, so getting a record
    /// back does not prove that the row exists.
    /// </summary>
    public static CollectItemData GetCollectItemCfg(int collectId)
    {
        if (!dic.TryGetValue(collectId, out var d)) dic[collectId] = d = new CollectItemData(collectId);
        return d;
    }

    public static void Reset() => dic.Clear();
}

public static class NpcConfigUtil
{
    static readonly Dictionary<int, NpcItemData> dic = new();

    public static NpcItemData GetNpcItemCfg(int npcId)
    {
        if (!dic.TryGetValue(npcId, out var d)) dic[npcId] = d = new NpcItemData(npcId);
        return d;
    }

    public static void Reset() => dic.Clear();
}
