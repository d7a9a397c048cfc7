using Engine;
using Widgets;

namespace Client;

/// <summary>Base of the parts a scene logic owns: it calls <see cref="Init"/>, <see cref="EnterScene"/>, <see cref="Update"/> each frame and <see cref="Clear"/>.</summary>
public abstract class SceneLogicPart
{
    static GameObject? cacheRoot;
    public BaseSceneLogic? m_baseSceneLogic;

    /// <summary>The shared kept root "SceneLogicPartCacheRoot" (with an interface panel) that parts park their pools under.</summary>
    public static GameObject SceneLogicElementCacheRoot
    {
        get
        {
            if (cacheRoot != null && cacheRoot.IsAlive) return cacheRoot;
            cacheRoot = new GameObject("SceneLogicPartCacheRoot") { Layer = GameLayer.UI_LAYER };
            cacheRoot.AddComponent<UIPanel>();
            EngineObject.DontDestroyOnLoad(cacheRoot);
            return cacheRoot;
        }
    }

    public static GameObject s_sceneLogicElementCacheRoot => SceneLogicElementCacheRoot;

    public static void ResetCacheRoot() => cacheRoot = null;

    /// <summary>A template pool whose cache root is parked under <see cref="SceneLogicElementCacheRoot"/>.</summary>
    public static PrefabPoolUtil MakePool(string name)
    {
        var pool = new PrefabPoolUtil(name);
        pool.cacheRoot.Transform.SetParent(SceneLogicElementCacheRoot.Transform, false);
        return pool;
    }

    /// <summary>The layer on an object and its whole tree.</summary>
    public static void SetLayerDeep(GameObject go, int layer)
    {
        go.Layer = layer;
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++) SetLayerDeep(t.GetChild(i).GameObject, layer);
    }

    public virtual void Init(BaseSceneLogic? sceneLogic) => m_baseSceneLogic = sceneLogic;
    public virtual void Clear() { }
    public virtual void EnterScene() { }
    public virtual void Update() { }
}
