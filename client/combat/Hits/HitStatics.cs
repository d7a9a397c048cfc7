namespace Client;

/// <summary>The process-wide state of hits, flashes and numbers, forgotten on a map change and a fresh run.</summary>
public static class HitStatics
{
    /// <summary>A map change: held hits, split registrations and pending split parts go (the map's registry ends its bullets).</summary>
    public static void ClearMap()
    {
        HitScript.ClearAll();
    }

    public static void Reset()
    {
        HitScript.ClearAll();
        SplitHitInfo.pool.Clear();
        HitFlashEffectUtil.flashEffectDic.Clear();
        HitFlashEffectUtil.flashDataPool.Clear();
        HitFlashEffectUtil.clock = HitFlashEffectUtil.RealTime;
        DamageTipsManager.Reset();
        DamageTips.effectIndex = 0;
    }
}
