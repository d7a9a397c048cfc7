namespace Client;

/// <summary>The process-wide state of hits, flashes, bullets and numbers, forgotten on a map change and a fresh run.</summary>
public static class HitStatics
{
    /// <summary>A map change: held hits, split registrations, pending split parts and bullets go.</summary>
    public static void ClearMap()
    {
        HitScript.ClearAll();
        BulletThings.Clear();
    }

    public static void Reset()
    {
        HitScript.ClearAll();
        BulletThings.localBullets.Clear();
        BulletThings.remoteBullets.Clear();
        BulletThings.maxLocalId = 10;
        SplitHitInfo.pool.Clear();
        HitFlashEffectUtil.flashEffectDic.Clear();
        HitFlashEffectUtil.flashDataPool.Clear();
        HitFlashEffectUtil.clock = () => Engine.Time.RealtimeSinceStartup;
        DamageTipsManager.Reset();
        DamageTips.effectIndex = 0;
    }
}
