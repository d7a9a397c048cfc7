using System.Numerics;
using Engine;
using map;

namespace Client;

/// <summary>The hits one attacker's running skill holds back, one running total per target.</summary>
public class HitTimeOutInfo
{
    public uint skillId = uint.MaxValue;
    public readonly Dictionary<uint, HpChangeNewNtf> hitNtfs = new();
    /// <summary>Each target's running total when its hits were last shown.</summary>
    public readonly Dictionary<uint, long> shownTotals = new();
}

/// <summary>One timed part of a split hit (pooled).</summary>
public class SplitHitInfo
{
    public static readonly List<SplitHitInfo> pool = new();
    public HpChangeNewNtf? hitInfo;
    public float ratio;

    public static SplitHitInfo GetSplitHitInfo()
    {
        if (pool.Count == 0) return new SplitHitInfo();
        var s = pool[0];
        pool.RemoveAt(0);
        return s;
    }

    public static void ReturnToPool(SplitHitInfo item)
    {
        item.hitInfo = null;
        pool.Add(item);
    }
}

/// <summary>Shows the server's hit results: at once, held per attacker, or split into timed parts.</summary>
public static partial class HitScript
{
    public const string SkillHitEvent = "SceneLogic_Event_SkillHit";
    public static readonly Dictionary<uint, HitTimeOutInfo> cacheHitDic = new();
    public static readonly Dictionary<int, PBFightConfig.Edata_TimeOutSplitHit> cacheSplitHitDic = new();
    public static readonly HpChangeNewNtf helpHit = new();
    /// <summary>Split parts waiting on their timers, so a map change can cancel them.</summary>
    static readonly Dictionary<uint, SplitHitInfo> pendingSplits = new();

    public static void HandlerHitTarget(HpChangeNewNtf data)
    {
        if (!data.dead && cacheHitDic.TryGetValue(data.attackerID, out var info) && info.skillId == data.skillTypeID)
        {
            CacheHit(data);
            return;
        }
        if (cacheSplitHitDic.TryGetValue((int)data.skillTypeID, out var split) && split.showTimes.Count > 0 && GameVars.tickUtils is { } tick)
        {
            // A ratio list shorter than the times splits only as far as both go.
            int n = Math.Min(split.showTimes.Count, split.showRatios.Count);
            for (int i = 0; i < n; i++)
            {
                var part = SplitHitInfo.GetSplitHitInfo();
                part.hitInfo = data;
                part.ratio = split.showRatios[i];
                uint id = 0;
                id = tick.SetTimeOut(split.showTimes[i], o => { pendingSplits.Remove(id); SplitTimeOut(o!); }, part);
                pendingSplits[id] = part;
            }
            return;
        }
        HandlerHit(data);
    }

    public static void SetTimeOutHit(uint playerId, uint skillId)
    {
        if (!cacheHitDic.TryGetValue(playerId, out var info)) cacheHitDic[playerId] = info = new HitTimeOutInfo();
        info.skillId = skillId;
        info.hitNtfs.Clear();
        info.shownTotals.Clear();
    }

    public static void ClearTimeOutHit(uint playerId)
    {
        if (!cacheHitDic.TryGetValue(playerId, out var info)) return;
        info.skillId = uint.MaxValue;
        info.hitNtfs.Clear();
        info.shownTotals.Clear();
    }

    public static void CacheHit(HpChangeNewNtf data)
    {
        if (!cacheHitDic.TryGetValue(data.attackerID, out var info) || info.skillId != data.skillTypeID) return;
        if (info.hitNtfs.TryGetValue(data.playerID, out var held)) held.changeHp += data.changeHp;
        else info.hitNtfs[data.playerID] = Copy(data);
    }

    /// <summary>Shows every hit held for the attacker scaled by ratio; true when it held one.</summary>
    public static bool PlayerRatioHit(uint playerId, float ratio, bool needRemove)
    {
        if (cacheHitDic.Count == 0 || !cacheHitDic.TryGetValue(playerId, out var info)) return false;
        bool any = info.hitNtfs.Count > 0;
        foreach (var hit in info.hitNtfs.Values.ToArray())
        {
            CopyInfoToHelp(hit);
            helpHit.changeHp = (long)(hit.changeHp * (double)ratio);
            info.shownTotals[hit.playerID] = hit.changeHp;
            HandlerHit(helpHit);
        }
        if (needRemove) cacheHitDic.Remove(playerId);
        return any;
    }

    /// <summary>At the end of a cast: shows at full value what arrived after the last release (all, when none was shown) and stops holding.</summary>
    public static void FlushTimeOutHit(uint playerId)
    {
        if (!cacheHitDic.TryGetValue(playerId, out var info) || info.hitNtfs.Count == 0) return;
        // A bullet of the attacker still in flight releases them at its end.
        if (BulletThing.Things() is { } things)
            foreach (var b in things.dicLocalBullets.Values) if (b.info.heroId == playerId) return;
        foreach (var hit in info.hitNtfs.Values.ToArray())
        {
            long rest = hit.changeHp - info.shownTotals.GetValueOrDefault(hit.playerID);
            if (rest == 0) continue;
            CopyInfoToHelp(hit);
            helpHit.changeHp = rest;
            HandlerHit(helpHit);
        }
        ClearTimeOutHit(playerId);
    }

    public static void SetTimeOutSplitHit(int skillId, PBFightConfig.Edata_TimeOutSplitHit data) => cacheSplitHitDic.TryAdd(skillId, data);

    public static void SplitTimeOut(object data)
    {
        if (data is not SplitHitInfo info || info.hitInfo == null) return;
        CopyInfoToHelp(info.hitInfo);
        helpHit.changeHp = (long)(info.hitInfo.changeHp * (double)info.ratio);
        SplitHitInfo.ReturnToPool(info);
        HandlerHit(helpHit);
    }

    /// <summary>Forgets held hits, split registrations and pending split parts (a map change).</summary>
    public static void ClearAll()
    {
        cacheHitDic.Clear();
        cacheSplitHitDic.Clear();
        foreach (var (id, part) in pendingSplits)
        {
            GameVars.tickUtils?.ClearForId(id);
            SplitHitInfo.ReturnToPool(part);
        }
        pendingSplits.Clear();
    }

    public static void CopyInfoToHelp(HpChangeNewNtf data) => CopyTo(data, helpHit);

    static HpChangeNewNtf Copy(HpChangeNewNtf d)
    {
        var c = new HpChangeNewNtf();
        CopyTo(d, c);
        return c;
    }

    static void CopyTo(HpChangeNewNtf d, HpChangeNewNtf h)
    {
        h.playerID = d.playerID; h.changeHp = d.changeHp; h.attackerID = d.attackerID; h.skillTypeID = d.skillTypeID;
        h.atkFeedback = d.atkFeedback; h.spAtkFeedback = d.spAtkFeedback; h.fullHpFlyText = d.fullHpFlyText; h.dead = d.dead;
        h.hitEffId = d.hitEffId; h.hitFlashEffId = d.hitFlashEffId; h.blockRate = d.blockRate;
    }
}
