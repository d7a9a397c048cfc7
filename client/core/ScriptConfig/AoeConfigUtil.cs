using Scripting;

namespace Client;

/// <summary>An area of effect ("aoe" row).</summary>
public class AoeItemData
{
    public int id;
    public float width, height, radius;
    public bool shapeGuide;
    public int effectId, removeEffectId;
    public int attackCount = 1;
    public int rayCount;
    public float delayTime;

    /// <summary>Reads the row itself; without a row only the id and the default count are set.</summary>
    public AoeItemData(int id) : this(id, ScriptConfig.Row("aoe", id)) { }

    public AoeItemData(int id, LuaTable? row)
    {
        this.id = id;
        if (row == null) return;
        width = ScriptConfig.ToFloat(row["width"]);
        height = ScriptConfig.ToFloat(row["height"]);
        radius = ScriptConfig.ToFloat(row["radius"]);
        shapeGuide = ScriptConfig.ToFlag(row["shapeGuide"]);
        effectId = ScriptConfig.ToInt(row["effectId"]);
        removeEffectId = ScriptConfig.ToInt(row["removeEffectId"]);
        if (row["objCount"] is LuaTable count)
            attackCount = Math.Max(ScriptConfig.ToInt(count[1]), ScriptConfig.ToInt(count[2]));
        rayCount = ScriptConfig.ToInt(row["rayCount"]);
        delayTime = ScriptConfig.ToFloat(row["delayTime"]);
    }
}

public static class AoeConfigUtil
{
    static readonly Dictionary<int, AoeItemData> dic = new();

    /// <summary>The cached record; a missing row gives null and is asked for again next time.</summary>
    public static AoeItemData? GetAoeItemCfg(int aoeId)
    {
        if (dic.TryGetValue(aoeId, out var d)) return d;
        var row = ScriptConfig.Row("aoe", aoeId);
        if (row == null) return null;
        return dic[aoeId] = new AoeItemData(aoeId, row);
    }

    public static void Reset() => dic.Clear();
}
