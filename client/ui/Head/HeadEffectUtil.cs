using System.Numerics;
using ConfigData;
using Engine;

namespace Client;

/// <summary>What the head effects share: their effect rows (kept once found), and taking and returning their looping pooled effect.</summary>
public static class HeadEffectUtil
{
    static readonly Dictionary<int, EffectInfo> rows = new();

    /// <summary>The effect name of an effect row; null while the row is missing (looked up again next time).</summary>
    public static string? EffPathOf(int rowId)
    {
        if (!rows.TryGetValue(rowId, out var row))
        {
            row = ConfigManager.GetConfigData_ItemById<EffectInfo>(rowId);
            if (row == null) return null;
            rows[rowId] = row;
        }
        return string.IsNullOrEmpty(row.imgId) ? null : row.imgId;
    }

    /// <summary>The pooled effect of a name under a parent at scale 1, position 0, no turn, looping and playing.</summary>
    public static EffectThing? PlayUnder(string path, Transform parent)
    {
        var ef = EffectManager.ins.CreateEffectByName(path);
        if (ef == null) return null;
        var t = ef.Transform;
        t.SetParent(parent, false);
        t.LocalScale = Vector3.One;
        t.LocalPosition = Vector3.Zero;
        t.LocalRotation = Quaternion.Identity;
        ef.isLoop = true;
        ef.Play();
        return ef;
    }

    /// <summary>The effect back to the pool; the owner's object stays.</summary>
    public static void Recycle(ref EffectThing? ef)
    {
        if (ef != null && ef.IsAlive) EffectManager.ins.RecoverEffect(ef);
        ef = null;
    }

    /// <summary>With an effect held: the effect back to the pool and the owner's object destroyed; without one nothing happens.</summary>
    public static void DestroyWith(ref EffectThing? ef, GameObject owner)
    {
        if (ef == null) return;
        Recycle(ref ef);
        EngineObject.Destroy(owner);
    }

    public static void Reset() => rows.Clear();
}
