using Engine;

namespace Client;

/// <summary>One part of a scene logic: set up once, then cleared, entered and updated with its owner.</summary>
public abstract class SceneLogicPart
{
    static GameObject? cacheRoot;
    public BaseSceneLogic? m_baseSceneLogic;

    /// <summary>"SceneLogicPartCacheRoot": kept across scene loads, with an interface panel; parts parent their objects under it.</summary>
    public static GameObject s_sceneLogicElementCacheRoot
    {
        get
        {
            if (cacheRoot != null && cacheRoot.IsAlive) return cacheRoot;
            cacheRoot = new GameObject("SceneLogicPartCacheRoot");
            cacheRoot.AddComponent<Widgets.UIPanel>();
            EngineObject.DontDestroyOnLoad(cacheRoot);
            return cacheRoot;
        }
    }

    public virtual void Init(BaseSceneLogic logic) => m_baseSceneLogic = logic;
    public virtual void Clear() { }
    public virtual void EnterScene() { }
    public virtual void Update() { }
}

/// <summary>The hero's interaction with other characters: the target marker.</summary>
public class SceneHeroInterationLogic : SceneLogicPart
{
    public uint selectedId;

    public void SelectTarget(uint id) => selectedId = id;
    public void RefreshRing(uint id) { }
    public override void Clear() => selectedId = 0;
}

/// <summary>The speech bubbles over characters.</summary>
public class ScenePlayerDialogLogic : SceneLogicPart
{
    public override void Init(BaseSceneLogic logic)
    {
        base.Init(logic);
        BaseSceneLogic.sceneEventDispatcher.AddEventListener(BaseSceneLogic.SceneLogic_Event_RemoveCharacter, _ => { });
    }
}

/// <summary>The skill aiming display.</summary>
public class ScenePlayerEffLogic : SceneLogicPart
{
    public object? lastDrag;
    public void OnPress(object? dragInfo) => lastDrag = dragInfo;
    public void OnDrag(object? dragInfo) => lastDrag = dragInfo;
}

/// <summary>The client's own things of the map ("ClientMapThings").</summary>
public class SceneClientThingLogic : SceneLogicPart { }

/// <summary>The story plot objects of the map.</summary>
public class StoryPlotObjectsLogic : SceneLogicPart { }

/// <summary>The area alerts.</summary>
public class SceneAoeAlertLogic : SceneLogicPart
{
    public void AddAlert(map.ReleaseAoeAlert alert) { }
}

/// <summary>The raid part: asks the server for the raid target position.</summary>
public class SceneCopyObjectsLogic : SceneLogicPart
{
    public void QueryTargetPos() =>
        GameNetWork.GetInstance(GameNetWork.NormalKey).Cs_Send(NetConst.MSG_CG_RAID_QUERY_TARGET_POS, null, true);
}
