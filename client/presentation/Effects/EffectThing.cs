/*
 * Adds to the effect movie what pooling and following need, and groups effects in an
 * EffectContainer. Recover is the common way out: it goes to EffectManager.RecoverEffect, which
 * calls Clear here, and Clear signs the effect off from its container and owner. A following
 * effect is placed anew in each LateUpdate from its character's bone.
 */
using System.Numerics;
using Engine;

namespace Client;

/// <summary>A pooled scene effect: a movie with a pool key, an owner, a container, a followed character and a tint.</summary>
public class EffectThing : UEffectMovie, ICacheObject
{
    public float maxLifeTime;
    public IBaseThing? owner;
    public EffectContainer? container;
    public BindInfo followBindInfo;
    public uint followTargetId;
    EffectMaterial? _efMaterial;
    string? _CacheKey;
    public Action<UEffectMovie>? cacheOnPlayEnd;

    protected override void Awake() => cacheOnPlayEnd = OnPlayEnd;

    public static EffectThing Create() => new GameObject("EffectThing").AddComponent<EffectThing>();

    public object GetCacheKey() => _CacheKey ?? "";
    public void SetCacheKey(object key) => _CacheKey = key as string;

    /// <summary>
    /// Relies on Awake having filled cacheOnPlayEnd; the end of play then leads to Recover.
    /// </summary>
    public void SetAutoRecover() => fnPlayEnd = cacheOnPlayEnd;

    public void OnPlayEnd(UEffectMovie movie) => Recover();

    public void Recover()
    {
        if (!isDestroy) EffectManager.ins.RecoverEffect(this);
    }

    public EffectMaterial? GetEffectMaterial(bool isAutoCreate)
    {
        if (_efMaterial == null && isAutoCreate)
        {
            _efMaterial = AddComponent<EffectMaterial>();
            _efMaterial.owner = this;
        }
        return _efMaterial;
    }

    /// <summary>
    /// A positive maxLifeTime replaces the movie's own end check; zero leaves it in force.
    /// </summary>
    public override void CheckPlayEnd()
    {
        if (maxLifeTime > 0) CountTowards(maxLifeTime);
        else base.CheckPlayEnd();
    }

    public override void Clear()
    {
        base.Clear();
        maxLifeTime = 0;
        Stop();
        container?.RemoveEffect(this);
        // Passes false because this already runs inside a recovery; true would start another one.
        if (OwnerAlive(owner)) owner!.GetEffectLogic()?.RemoveEffect(this, false);
        followTargetId = 0;
    }

    internal static bool OwnerAlive(IBaseThing? owner) =>
        owner != null && (owner is not EngineObject o || o.IsAlive) && owner.transform != null;

    protected override void LateUpdate()
    {
        if (followTargetId == 0) return;
        var role = EffectManager.ins.FindFightRole(followTargetId);
        // The character is looked up by id every frame, so the effect recovers itself once the
        // character is gone from the map.
        if (role == null) { Recover(); return; }
        var bone = role.GetEffectLogic()?.FindBone(followBindInfo.boneName ?? "") ?? role.transform;
        if (bone == null) return;
        var rot = bone.Rotation * Transform.FromEuler(followBindInfo.eulerAngle);
        // The offset is scaled and turned with the bone: an unrotated bone at (5, 0, 0) with scale
        // 2 and offset (0, 1, 0) gives (5, 2, 0).
        Transform.Position = bone.Position + Vector3.Transform(followBindInfo.position * bone.LocalScale, bone.Rotation);
        Transform.Rotation = rot;
        Transform.LocalScale = followBindInfo.scale;
    }
}

/// <summary>The effects of one skill run.</summary>
public class EffectContainer
{
    public Dictionary<EffectThing, bool> dic = new();
    static readonly List<EffectThing> helpList = new();

    public void AddEffect(EffectThing ef)
    {
        ef.container = this;
        dic[ef] = true;
    }

    public void RemoveEffect(EffectThing ef)
    {
        ef.container = null;
        dic.Remove(ef);
    }

    /// <summary>
    /// Only stops tracking the effect; it is not recovered here.
    /// </summary>
    public void OnPlayEnd(UEffectMovie movie)
    {
        if (movie is EffectThing ef) RemoveEffect(ef);
    }

    public void PauseAll(bool value)
    {
        foreach (var ef in dic.Keys) if (ef != null) ef.isPause = value;
    }

    public void Clear()
    {
        // Copied first, because Recover leads to RemoveEffect, which takes entries out of dic;
        // that is also how dic gets emptied.
        helpList.AddRange(dic.Keys);
        foreach (var ef in helpList) ef.Recover();
        helpList.Clear();
    }
}
