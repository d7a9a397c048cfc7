using System.Globalization;
using System.Numerics;
using Scripting;

namespace Client;

/// <summary>Map records from the script table "map", and the jump-point queries over them.</summary>
public static class MapConfigUtil
{
    static readonly Dictionary<int, MapItemData> dic = new();

    /// <summary>The cached record; a missing row gives (and caches) a record of defaults.</summary>
    public static MapItemData GetMapItemCfg(int mapId)
    {
        if (!dic.TryGetValue(mapId, out var d)) dic[mapId] = d = new MapItemData(mapId);
        return d;
    }

    /// <summary>
    /// Three or more array entries give x, y, z; exactly two give x and z. Any other count, or an entry whose
    /// text is not a number, gives false and the zero vector.
    /// </summary>
    public static bool ParseTableToVec3(LuaTable? posTable, out Vector3 result)
    {
        result = Vector3.Zero;
        if (posTable == null) return false;
        int n = posTable.Length;
        if (n >= 3)
        {
            if (!F(posTable[1], out var x) || !F(posTable[2], out var y) || !F(posTable[3], out var z)) return false;
            result = new Vector3(x, y, z);
            return true;
        }
        if (n == 2)
        {
            if (!F(posTable[1], out var x) || !F(posTable[2], out var z)) return false;
            result = new Vector3(x, 0, z);
            return true;
        }
        return false;
    }

    static bool F(object? v, out float f) =>
        float.TryParse(ScriptConfig.Text(v), NumberStyles.Float, CultureInfo.InvariantCulture, out f) && v != null;

    /// <summary>The index of the first path point inside a jump point's radius (ground plane), or -1.</summary>
    public static int CheckPassJumpPos(IReadOnlyList<Vector3>? path, int mapId)
    {
        var map = GetMapItemCfg(mapId);
        if (path == null || map.jumpItemDic.Count == 0 || path.Count < 2) return -1;
        for (int i = 0; i < path.Count; i++)
            foreach (var jump in map.jumpItemDic.Values)
                if (ScriptConfig.Distance2D(path[i], jump.pos) <= jump.radius) return i;
        return -1;
    }

    /// <summary>The first jump point whose radius holds the position (ground plane), or null.</summary>
    public static MapJumpItemData? CheckUseJumpPos(float x, float y, float z, int mapId)
    {
        var p = new Vector3(x, y, z);
        foreach (var jump in GetMapItemCfg(mapId).jumpItemDic.Values)
            if (ScriptConfig.Distance2D(p, jump.pos) <= jump.radius) return jump;
        return null;
    }

    public static void Reset() => dic.Clear();
}
