/*
 * Builds one container object for each area alert, ticks it from Update and destroys it once it
 * ends, its character leaves the scene or the part is cleared. These three ways out share one
 * path: they gather keys in pool, then RemovePool takes the entries out. The detour is needed
 * because aoeDic must not change while it is being enumerated.
 */
using Engine;

namespace Client;

/// <summary>The scene part that keeps the ground warnings of area alerts under unique keys until they end.</summary>
public class SceneAoeAlertLogic : SceneLogicPart
{
    public readonly Dictionary<long, AoeAlertEffectContainer> aoeDic = new();
    public readonly List<long> pool = new();

    /// <summary>The next key: −1, −2, … for the whole run, across maps.</summary>
    public static long DeadBodyID = -1;

    public override void Init(BaseSceneLogic? sceneLogic)
    {
        base.Init(sceneLogic);
        BaseSceneLogic.sceneEventDispatcher.AddEventListener("SceneLogic_Event_RemoveCharacter", OnRemoveCharacter);
    }

    public void OnAddAlertToScene(map.ReleaseAoeAlert alert)
    {
        long key = DeadBodyID--;
        var go = new GameObject("aoeAlert:" + key);
        go.Transform.SetParent(SceneLogicElementCacheRoot.Transform, false);
        var c = go.AddComponent<AoeAlertEffectContainer>();
        c.Init(alert);
        aoeDic[key] = c;
    }

    /// <summary>The form the game scene logic calls.</summary>
    public void AddAlert(map.ReleaseAoeAlert alert) => OnAddAlertToScene(alert);

    public override void Update()
    {
        if (aoeDic.Count == 0) return;
        pool.Clear();
        // The order of the tests matters: a null or dead container is collected before OnUpdate
        // could be called on it. A true from OnUpdate also ends the alert.
        foreach (var (key, c) in aoeDic) if (c == null || !c.IsAlive || c.OnUpdate()) pool.Add(key);
        RemovePool();
    }

    void Remove(long key)
    {
        // The entry goes first, so a container whose object has already died still leaves the
        // dictionary; only a live one gets the callback and is destroyed.
        if (!aoeDic.Remove(key, out var c)) return;
        if (c == null || !c.IsAlive) return;
        c.OnRemoveFromScene();
        EngineObject.DestroyImmediate(c.GameObject);
    }

    void RemovePool()
    {
        foreach (var key in pool) Remove(key);
        pool.Clear();
    }

    void OnRemoveCharacter(UEventData e)
    {
        if (e.data == null) return;
        uint id = Convert.ToUInt32(e.data);
        pool.Clear();
        foreach (var (key, c) in aoeDic) if (c != null && c.IsAlive && c.objID == id) pool.Add(key);
        RemovePool();
    }

    public override void Clear()
    {
        pool.Clear();
        pool.AddRange(aoeDic.Keys);
        RemovePool();
    }
}
