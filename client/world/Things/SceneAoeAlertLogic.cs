using Engine;

namespace Client;

/// <summary>
/// One ground warning of a server area alert. The warning effects from the skill's area configuration belong to the
/// combat presentation; until they are built a warning shows none and so ends on its next frame.
/// </summary>
public class AoeAlertEffectContainer : Component
{
    public map.ReleaseAoeAlert? alert;
    public uint objID;
    public readonly List<EffectThing> effects = new();
    public float disposeTime;

    public void Init(map.ReleaseAoeAlert msg)
    {
        alert = msg;
        objID = msg.objID;
    }

    /// <summary>True once it has no effects left or its dispose time has passed.</summary>
    public bool UpdateAndIsFinished() => effects.Count == 0 || (disposeTime > 0 && Time.RealtimeSinceStartup >= disposeTime);

    public void OnRemoveFromScene()
    {
        foreach (var ef in effects) ef.Recover();
        effects.Clear();
    }
}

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
        foreach (var (key, c) in aoeDic) if (c == null || !c.IsAlive || c.UpdateAndIsFinished()) pool.Add(key);
        RemovePool();
    }

    void Remove(long key)
    {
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
