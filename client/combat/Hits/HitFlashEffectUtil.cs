/*
 * Stretches a scene effect between consecutive points struck by one attacker. hitFlash first drops
 * expired records, then finds or makes the one for its id in flashEffectDic and adds the hit
 * point. From the second point on, CreateFlashEffect joins the last two. Expired records wait in
 * flashDataPool for reuse.
 */
using ConfigData;
using System.Numerics;
using Engine;

namespace Client;

/// <summary>The points one attacker hit within a flash record's life.</summary>
public class FlashData
{
    public int id, hitEffId, hitFlashEffId;
    public readonly List<Vector3> posList = new();
    public float createTime;

    public FlashData() { }
    public FlashData(int id, int hitEffId, int hitFlashEffId) => Reset(id, hitEffId, hitFlashEffId);

    public void Reset(int id, int hitEffId, int hitFlashEffId)
    {
        this.id = id; this.hitEffId = hitEffId; this.hitFlashEffId = hitFlashEffId;
        // Only Reset sets the time, so a record's life runs from its first hit and later hits do
        // not extend it.
        createTime = HitFlashEffectUtil.clock();
        posList.Clear();
    }
}

/// <summary>Streaks drawn between the successive points one attacker hits within 2 s.</summary>
public static class HitFlashEffectUtil
{
    public const float FLASH_DATA_LIFE_TIME = 2f;
    public static readonly Dictionary<int, FlashData> flashEffectDic = new();
    public static readonly List<FlashData> flashDataPool = new();
    static readonly List<int> helpRevmoveList = new();
    /// <summary>The real-time clock records are aged by.</summary>
    public static Func<float> clock = RealTime;
    internal static float RealTime() => Time.RealtimeSinceStartup;

    public static void hitFlash(int id, Vector3 position, int hitEffId, int hitFlashEffId, BaseCharacter target)
    {
        ClearOldFlash();
        // A live record keeps the effect ids of its first hit, even when a later call passes
        // others.
        if (!flashEffectDic.TryGetValue(id, out var data))
        {
            if (flashDataPool.Count > 0)
            {
                data = flashDataPool[^1];
                flashDataPool.RemoveAt(flashDataPool.Count - 1);
                data.Reset(id, hitEffId, hitFlashEffId);
            }
            else data = new FlashData(id, hitEffId, hitFlashEffId);
            flashEffectDic[id] = data;
        }
        // Lifts the point to 80% of headY: a headY of 2 gives 1.6, and a target without info gives
        // 0.
        float up = 0.8f * (target.info?.headY ?? 0f);
        if (data.posList.Count == 0)
        {
            // The first point has nothing to join, so it is only stored.
            data.posList.Add(target.cacheTransform.Position + new Vector3(0, up, 0));
            return;
        }
        data.posList.Add(position + new Vector3(0, up, 0));
        CreateFlashEffect(data, target);
    }

    static void ClearOldFlash()
    {
        if (flashEffectDic.Count == 0) return;
        helpRevmoveList.Clear();
        float now = clock();
        foreach (var d in flashEffectDic.Values)
        {
            // With a life of 2 s, a record made at 10.0 still takes a hit at 12.0; at 12.5 it is
            // dropped and that hit starts a new chain without a streak.
            if (d.createTime + FLASH_DATA_LIFE_TIME >= now) continue;
            flashDataPool.Add(d);
            helpRevmoveList.Add(d.id);
        }
        // Removal waits until the walk over the dictionary's values has ended.
        foreach (var id in helpRevmoveList) flashEffectDic.Remove(id);
    }

    static void CreateFlashEffect(FlashData data, BaseCharacter target)
    {
        // hitFlash calls this only after adding a second point, so the index from the end is
        // valid.
        var p0 = data.posList[^2];
        var p1 = data.posList[^1];
        float d = Vector3.Distance(p0, p1);
        // Nearly equal points get no streak, which also keeps the division by d below away from
        // zero.
        if (d <= 0.01f) return;
        var row = ConfigManager.GetConfigData_ItemById<EffectInfo>(data.hitFlashEffId);
        if (row == null) return;
        var bind = BindInfo.Create();
        bind.FillData(row);
        bind.position = p0;
        bind.eulerAngle = HitScript.LookEuler((p1 - p0) / d);
        if (string.IsNullOrEmpty(bind.boneName)) bind.boneName = "__FootBone";
        var ef = EffectManager.ins.CreateEffectCommon(row.imgId, bind, target, SeatType.Scene);
        if (ef == null) return;
        // The length goes into the X scale: points 3 apart give (3, 1, 1).
        ef.Transform.LocalScale = new Vector3(d, 1f, 1f);
        ef.SetAutoRecover();
    }
}
