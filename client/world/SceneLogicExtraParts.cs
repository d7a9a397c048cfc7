using System.Numerics;
using Engine;

namespace Client;

// Parts no scene logic of normal play owns; a scene logic that wants them creates them and drives them.

/// <summary>
/// Every fifth frame casts a ray from the main camera toward the hero and makes the occluder it hits see-through,
/// giving the previous one its own material back.
/// </summary>
public class SceneItemOccludeDetectLogic : SceneLogicPart
{
    public const int DETECT_FRAME_STRIDE = 5;
    public const int OCCLUDE_LAYER_MASK = 65536;
    public const float DIST_SHORTEN = 5f;
    public const float BACK_STEP = 15f;

    GameObject? helper;
    SceneAlphaBuilderTrigger? alpha;
    public GameObject? m_lastOccluder;

    SceneAlphaBuilderTrigger Alpha
    {
        get
        {
            if (alpha != null && alpha.IsAlive) return alpha;
            helper = new GameObject("SceneItemOccludeDetect");
            helper.Transform.SetParent(SceneLogicElementCacheRoot.Transform, false);
            return alpha = helper.AddComponent<SceneAlphaBuilderTrigger>();
        }
    }

    public override void Update()
    {
        if (Time.FrameCount % DETECT_FRAME_STRIDE != 0) return;
        Detect();
    }

    /// <summary>One detection: the occluder between camera and hero, or none.</summary>
    public void Detect()
    {
        var cam = GameVars.mainCamera != null && GameVars.mainCamera.IsAlive ? GameVars.mainCamera : Camera.main;
        var hero = MainCityModule.GetHero();
        if (cam == null || hero == null || !hero.IsAlive) return;
        var t = cam.Transform;
        var forward = Vector3.Transform(Vector3.UnitZ, t.Rotation);
        float dist = Vector3.Distance(t.Position, hero.Transform.Position) - DIST_SHORTEN;
        GameObject? hitObj = null;
        if (dist > 0 && Engine.Physics.Raycast(t.Position, forward, out var hit, dist, OCCLUDE_LAYER_MASK)) hitObj = hit.collider?.GameObject;
        else if (Engine.Physics.Raycast(t.Position - forward * BACK_STEP, forward, out var back, Math.Max(dist, 0) + BACK_STEP, OCCLUDE_LAYER_MASK))
            hitObj = back.collider?.GameObject;
        SetOccluder(hitObj);
    }

    void SetOccluder(GameObject? obj)
    {
        if (obj == m_lastOccluder) return;
        if (m_lastOccluder != null && m_lastOccluder.IsAlive) Alpha.ResetOcclusionsMat(m_lastOccluder);
        m_lastOccluder = obj;
        if (obj != null) Alpha.SetOcclusionsAlpha(obj);
    }

    public override void Clear() => SetOccluder(null);
}

/// <summary>The mounting guard: no mounting while the hero's skill runs, dismounting at most once per half second.</summary>
public class SceneMountsLogic : SceneLogicPart
{
    public const float UNMOUNT_STRIDE = 0.5f;
    public float m_lastUnMountTime = float.NegativeInfinity;

    /// <summary>Whether the hero may mount now; a running skill forbids it (logged).</summary>
    public bool CanMount()
    {
        var hero = MainCityModule.GetHero();
        if (hero?.skillControl?.isRuning == true || GameDataManager.Inst.playerSkillData.isSkilling)
        {
            Log.Info("SceneMountsLogic: the hero cannot mount while a skill runs");
            return false;
        }
        return true;
    }

    /// <summary>Whether the hero may dismount now; true at most once per <see cref="UNMOUNT_STRIDE"/> of real time.</summary>
    public bool CanUnMount()
    {
        float now = Time.RealtimeSinceStartup;
        if (now - m_lastUnMountTime < UNMOUNT_STRIDE) return false;
        m_lastUnMountTime = now;
        return true;
    }

    public override void Clear() => m_lastUnMountTime = float.NegativeInfinity;
}

/// <summary>The nearest-NPC cache; nothing measures it.</summary>
public class SceneNpcDistDetectLogic : SceneLogicPart
{
    public long m_nearestNpcId = -1;

    public override void Clear() => m_nearestNpcId = -1;
}

/// <summary>Bookkeeping of the dead players waiting for their relive time (real seconds).</summary>
public class SceneReliveLogic : SceneLogicPart
{
    public readonly Dictionary<uint, float> m_dicDeadPlayerReliveTime = new();

    public void AddDeadPlayer(uint id, float reliveTime) => m_dicDeadPlayerReliveTime[id] = reliveTime;
    public bool RemoveDeadPlayer(uint id) => m_dicDeadPlayerReliveTime.Remove(id);
    public bool IsWaitingRelive(uint id) => m_dicDeadPlayerReliveTime.ContainsKey(id);

    // the relive notices reach this part but change nothing
    public void Handle_CHARACTER_DEAD(object? _) { }
    public void Handle_CHARACTER_RELIVE_NOW(object? _) { }

    public override void Clear() => m_dicDeadPlayerReliveTime.Clear();
}

/// <summary>Obstacles of a mirror copy kept by task under "MirrorObstacle", removed when their main task is submitted.</summary>
public class MirrorCopyObstacleLogic : SceneLogicPart
{
    public const string ROOT_NAME = "MirrorObstacle";
    GameObject? root;
    public readonly Dictionary<int, List<GameObject>> m_dicTaskObstacle = new();

    public GameObject Root
    {
        get
        {
            if (root != null && root.IsAlive) return root;
            return root = new GameObject(ROOT_NAME);
        }
    }

    /// <summary>Keeps an obstacle thing for a task under the root.</summary>
    public void AddObstacle(int taskId, GameObject obstacle)
    {
        if (obstacle == null || !obstacle.IsAlive) return;
        obstacle.Transform.SetParent(Root.Transform, true);
        if (!m_dicTaskObstacle.TryGetValue(taskId, out var list)) m_dicTaskObstacle[taskId] = list = new();
        if (!list.Contains(obstacle)) list.Add(obstacle);
    }

    /// <summary>A main task was submitted: its obstacles go.</summary>
    public void OnMainTaskSubmit(int taskId)
    {
        if (!m_dicTaskObstacle.Remove(taskId, out var list)) return;
        foreach (var go in list) if (go != null && go.IsAlive) EngineObject.Destroy(go);
    }

    public override void Clear()
    {
        foreach (var id in m_dicTaskObstacle.Keys.ToList()) OnMainTaskSubmit(id);
    }
}
