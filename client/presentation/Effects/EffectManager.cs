/*
 * Creates, places and recycles effects. The Add methods take an effect from the pool through
 * CreateEffectByName, place it, register it with the role's EffectLogic if it is attached or
 * following, and start it. An effect comes back through EffectThing.Recover, which calls
 * RecoverEffect to reset it and hand it to the pool. The map effect is the exception: it is held
 * in m_mapEffect and disposed when replaced, without going back to the pool.
 */
using System.Numerics;
using ConfigData;
using Engine;

namespace Client;

/// <summary>The entry point for scene effects: pooled per effect name, placed by seat type, the one map effect.</summary>
public class EffectManager : IDisposable
{
    static EffectManager? instance;
    /// <summary>The instance; made anew when its "CacheEffect" root is gone (a new engine host).</summary>
    public static EffectManager ins =>
        instance != null && instance.effectRoot != null && instance.effectRoot.Host == EngineHost.Current ? instance : instance = new EffectManager();

    public const int maxCacheCount = 20;
    public readonly ObjectPoolByKey<EffectThing> effectPool = new();
    public GameObject? effectRoot;
    public EffectThing? m_mapEffect;
    /// <summary>The fighting character of an id in the current map (none without a map); set by the boot.</summary>
    public static Func<uint, IBaseThing?>? fnGetFightRole;

    EffectManager()
    {
        effectPool.maxCacheCount = maxCacheCount;
        effectPool.fnCreateItem = CreateEffectByCache;
        effectPool.fnClearTitem = DestroyEffect;
        effectRoot = new GameObject("CacheEffect");
        effectRoot.Transform.SetParent(GameVars.getCommonObj().Transform, false);
    }

    /// <summary>Disposes and forgets the instance (a fresh run).</summary>
    public static void Reset()
    {
        (instance as IDisposable)?.Dispose();
        instance = null;
    }

    /// <summary>Drops the map effect and the pooled effects (their objects are destroyed; gone ones are skipped); not a script member.</summary>
    void IDisposable.Dispose()
    {
        // The map effect is in use and so not among the waiting pool objects; it has to be dropped
        // separately.
        ClearMapEffect();
        effectPool.Dispose();
    }

    public IBaseThing? FindFightRole(uint id) => fnGetFightRole?.Invoke(id);

    /// <summary>Effects of a key waiting in the pool.</summary>
    public int PoolCount(string key) => effectPool.dicCache.TryGetValue(key, out var l) ? l.Count : 0;

    public EffectThing? CreateEffectByName(string key)
    {
        var ef = effectPool.CreateObject(key);
        if (ef == null) { Log.Error(key); return null; }
        // RecoverEffect deactivates what it returns to the pool, so a reused effect must be
        // switched on again.
        ef.GameObject.SetActive(true);
        return ef;
    }

    /// <summary>
    /// Builds an effect from its configuration row; an unknown id or a seat type without a case,
    /// such as FaceToRole, gives null. Without isAutoRecover, effects placed in the scene stay
    /// until the caller recovers them, while the role seats recover by themselves because they are
    /// added with status -1.
    /// </summary>
    public EffectThing? CreateEffectCommon(int effectId, IBaseThing? role, bool isAutoRecover)
    {
        var row = ConfigManager.GetConfigData_ItemById<EffectInfo>(effectId);
        if (row == null) return null;
        var bind = BindInfo.Create();
        bind.FillData(row);
        var ef = CreateEffectCommon(row.imgId, bind, role, row.seatType);
        if (ef == null) return null;
        if (isAutoRecover) ef.SetAutoRecover();
        ef.Play();
        return ef;
    }

    public EffectThing? CreateEffectCommon(string effectName, BindInfo bindInfo, IBaseThing? role, int seatType)
    {
        switch (seatType)
        {
            case SeatType.Scene: return AddEffectToScene(effectName, bindInfo.position, bindInfo.eulerAngle, bindInfo.scale);
            case SeatType.SceneWithRoleBone: return AddEffectSceneWithBone(effectName, role, bindInfo);
            case SeatType.AttachRole: return AddEffectToRole(effectName, role, bindInfo, -1, true);
            case SeatType.followTarget: return AddEffectToRole(effectName, role, bindInfo, -1, false);
            // Placed at the bone first, then only the height is replaced: a bone at (3, 1.4, 7)
            // over ground at 0.2 puts the effect at (3, 0.2, 7). If the ray finds no ground, the
            // effect keeps its height.
            case SeatType.SceneWithRoleBone_OnGround:
                var ef = AddEffectSceneWithBone(effectName, role, bindInfo);
                if (ef != null && GroundHeight(ef.Transform.Position, out var y))
                {
                    var p = ef.Transform.Position;
                    ef.Transform.Position = new Vector3(p.X, y, p.Z);
                }
                return ef;
            default: return null;
        }
    }

    /// <summary>The ground under x, z by a downward ray on "Ground".</summary>
    static bool GroundHeight(Vector3 at, out float y)
    {
        y = 0;
        int mask = Layers.Mask("Ground");
        // The ray starts at height 1000 and runs 2000 down, so only ground between 1000 and -1000
        // is found. A mask of 0 means the layer does not exist, and the ray is skipped.
        if (mask == 0 || !Engine.Physics.Raycast(new Vector3(at.X, 1000, at.Z), -Vector3.UnitY, out var hit, 2000, mask)) return false;
        y = hit.point.Y;
        return true;
    }

    public EffectThing? AddEffectToScene(string effectName, BindInfo bindInfo) =>
        AddEffectToScene(effectName, bindInfo.position, bindInfo.eulerAngle, bindInfo.scale);

    public EffectThing? AddEffectToScene(string effectName, Vector3 position, Vector3 eulerAngles, Vector3 scale)
    {
        var ef = CreateEffectByName(effectName);
        if (ef == null) return null;
        // Detached from the pool root before placing, so that the local scale is also the world
        // scale.
        ef.Transform.SetParent(null, true);
        ef.Transform.Position = position;
        ef.Transform.EulerAngles = eulerAngles;
        ef.Transform.LocalScale = scale;
        AddToScene(ef);
        ef.Play();
        return ef;
    }

    /// <summary>Into the map's thing container, keeping its world placement; left at the scene root while no map has one.</summary>
    static void AddToScene(EffectThing ef)
    {
        if (MainCityModule.instance is { IsAlive: true } m && m.thingsContainer.thingContainer is { IsAlive: true })
            m.thingsContainer.AddScene(ef.GameObject);
    }

    /// <summary>
    /// Places the effect once at the bone's current pose; it does not move with the role
    /// afterwards.
    /// </summary>
    public EffectThing? AddEffectSceneWithBone(string effectName, IBaseThing? role, BindInfo bindInfo)
    {
        if (role == null) return null;
        var ef = CreateEffectByName(effectName);
        if (ef == null) return null;
        var logic = role.GetEffectLogic();
        // The role's EffectLogic is preferred because it knows the virtual bone names; without one
        // the role is asked directly, falling back to its own transform.
        var bone = logic != null ? logic.FindBone(bindInfo.boneName ?? "") : role.FindBone(bindInfo.boneName ?? "") ?? role.transform;
        ef.Transform.SetParent(null, true);
        if (bone != null)
        {
            ef.Transform.Rotation = bone.Rotation * Transform.FromEuler(bindInfo.eulerAngle);
            var at = logic != null ? logic.GetBonePos(bindInfo.boneName ?? "") : bone.Position;
            // The offset is added along world axes and does not turn with the bone, unlike the
            // offset of a following effect in EffectThing.LateUpdate.
            ef.Transform.Position = at + bindInfo.position;
            ef.Transform.LocalScale = bindInfo.scale;
        }
        AddToScene(ef);
        ef.Play();
        return ef;
    }

    /// <summary>
    /// Attaches the effect to a bone, or lets it follow the role unparented when isAttach is false,
    /// which only fighters allow because following goes by character id. Status -1 plays once and
    /// then recovers; any other status loops until it is removed or replaced through the role's
    /// EffectLogic.
    /// </summary>
    public EffectThing? AddEffectToRole(string effectName, IBaseThing? role, BindInfo bindInfo, int statusId, bool isAttach)
    {
        if (role == null) return null;
        if (!isAttach && !EffectOwner.IsFighter(role)) return null;
        var ef = CreateEffectByName(effectName);
        if (ef == null) return null;
        var logic = role.GetEffectLogic();
        if (isAttach)
        {
            if (logic != null) logic.AddEffect(ef, statusId, bindInfo);
            else BindTo(ef, role.transform, bindInfo);
        }
        else
        {
            logic?.AddEffectNoAttach(ef, statusId);
            // A non-zero followTargetId is what switches on the per-frame placement in
            // EffectThing.LateUpdate.
            ef.followBindInfo = bindInfo;
            ef.followTargetId = EffectOwner.Id(role);
        }
        // EffectThing.Clear uses this owner to take the effect out of the role's EffectLogic on
        // recovery.
        ef.owner = role;
        if (statusId == -1)
        {
            ef.isLoop = false;
            ef.SetAutoRecover();
        }
        else ef.isLoop = true;
        ef.Play();
        return ef;
    }

    /// <summary>Parents an object to a bone with the bind's local placement.</summary>
    public static void BindTo(Component obj, Transform? bone, BindInfo bind)
    {
        // The parent is set first, since the values below are relative to it.
        obj.Transform.SetParent(bone, false);
        obj.Transform.LocalPosition = bind.position;
        obj.Transform.LocalEulerAngles = bind.eulerAngle;
        obj.Transform.LocalScale = bind.scale;
    }

    /// <summary>
    /// Undoes what use has changed: layer, tint, activity and parent. Clear then takes the effect
    /// out of its container and its owner's EffectLogic, so that no former user still refers to it
    /// when it is handed out again.
    /// </summary>
    public void RecoverEffect(EffectThing? obj)
    {
        if (obj == null || effectRoot == null) return;
        UITools.SetAllLayerCheck(obj.Transform, Layers.NameToLayer("Default") is var l && l >= 0 ? l : 0);
        obj.GetEffectMaterial(false)?.SetColor(Color.white, false);
        obj.GameObject.SetActive(false);
        obj.Transform.SetParent(effectRoot.Transform, false);
        obj.Transform.LocalPosition = Vector3.Zero;
        obj.Clear();
        // An effect the pool does not accept is destroyed, as nothing would hold it any more.
        if (!effectPool.RecoverObject(obj)) DestroyEffect(obj);
    }

    public void ClearAllCacheEffect()
    {
        effectPool.ClearPool();
        UEffectMovie.ClearAllCache();
    }

    public void PlayerMapEffect(int mapId)
    {
        int effectId = ScriptConfig.ToInt(ScriptConfig.Value("map", mapId, "mapEffectID"));
        // Cleared before the id is checked, so entering a map without an effect also ends the
        // previous map's effect.
        ClearMapEffect();
        if (effectId <= 0) return;
        var row = ConfigManager.GetConfigData_ItemById<EffectInfo>(effectId);
        if (row == null) return;
        var ef = CreateEffectByName(row.imgId);
        if (ef == null) return;
        m_mapEffect = ef;
        // Hangs on the main camera, 2 up and 15 ahead, and so moves with the view. Without a
        // camera the same numbers count from the scene origin.
        ef.Transform.SetParent(GameVars.mainCamera != null ? GameVars.mainCamera.Transform : null, false);
        int scene = Layers.NameToLayer("Scene");
        if (scene >= 0) ef.GameObject.Layer = scene;
        ef.Transform.LocalPosition = new Vector3(0, 2, 15);
        ef.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        ef.isLoop = true;
        ef.Play();
    }

    public void ClearMapEffect()
    {
        if (m_mapEffect == null) { m_mapEffect = null; return; }
        m_mapEffect.Stop();
        m_mapEffect.Dispose();
        m_mapEffect = null;
    }

    public EffectThing CreateEffectByCache(object key)
    {
        var ef = EffectThing.Create();
        ef.SetEffectKey((string)key);
        return ef;
    }

    public void DestroyEffect(EffectThing obj)
    {
        // Destroys the whole game object, since EffectThing.Create makes one for each effect.
        if (obj != null) EngineObject.Destroy(obj.GameObject);
    }
}
