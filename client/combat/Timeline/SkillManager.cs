using Engine;

namespace Client;

/// <summary>The action event factory: event classes by type code, pools of events and combo windows.</summary>
public class SkillManager
{
    static SkillManager? _ins;
    public static SkillManager ins => _ins ??= new SkillManager();

    public Dictionary<int, Type> commonEventHandler = new();
    public GeneralObjectPool objectPool = new();
    readonly HashSet<int> reportedTypes = new();
    CharacterController? _helpPhysicCapsule;

    SkillManager()
    {
        Register<AEvent_PlayAnimation>(1); Register<AEvent_AddEffect>(2); Register<AEvent_MoveToDestination>(3);
        Register<AEvent_ShootBullet>(4); Register<AEvent_ShakeCamera>(5); Register<AEvent_Hit>(6);
        Register<AEvent_Shadow>(7); Register<AEvent_DestroyMe>(8); Register<AEvent_Jump>(9);
        Register<AEvent_PlaySound>(10); Register<AEvent_MoveBySpeed>(11); Register<AEvent_AnimationSpeed>(12);
        Register<AEvent_ComboInput>(13); Register<AEvent_AutoGravity>(14); Register<AEvent_EnableChangeFace>(15);
        Register<AEvent_ExecuteAction>(16); Register<AEvent_FixedWalkArea>(17); Register<AEvent_MoveToTarget>(18);
        Register<AEvent_BezierMove>(19); Register<AEvent_DisplayAvatar>(20); Register<AEvent_EnableFreeMove>(21);
        Register<AEvent_ChangeMoveSpeed>(22); Register<AEvent_CameraAnimator>(23); Register<AEvent_ShowUI>(24);
        Register<AEvent_BezierMoveByArrow>(25); Register<AEvent_TimeOutHit>(26); Register<AEvent_WalkAttack>(27);
        Register<AEvent_TimeOutSplitHit>(28); Register<AEvent_TalkDialog>(29); Register<AEvent_ChangeFaceDir>(30);
    }

    void Register<T>(int type) where T : AEvent_Base, new() => commonEventHandler[type] = typeof(T);

    /// <summary>An event of the class registered for the type, pooled when one waits.</summary>
    public AEvent_Base CreateEvent(int type)
    {
        if (!commonEventHandler.TryGetValue(type, out var cls)) throw new InvalidOperationException("Not Found Event " + type);
        var e = (AEvent_Base)objectPool.CreateObject(cls);
        e.type = type;
        return e;
    }

    /// <summary>As <see cref="CreateEvent"/>, but an unregistered type is logged once per type and gives none.</summary>
    public AEvent_Base? TryCreateEvent(int type)
    {
        if (commonEventHandler.ContainsKey(type)) return CreateEvent(type);
        if (reportedTypes.Add(type)) Log.Error("Not Found Event " + type);
        return null;
    }

    public void RecoverEvent(AEvent_Base e) => objectPool.RecoverObject(e);

    public ComboInputData CreateComboInputData() => objectPool.CreateObject<ComboInputData>();
    public void RecoverComboInputData(ComboInputData data) => objectPool.RecoverObject(data);

    /// <summary>A spare capsule body under the common object for move checks, made on first use.</summary>
    public CharacterController helpPhysicCapsule
    {
        get
        {
            if (_helpPhysicCapsule != null) return _helpPhysicCapsule;
            var go = new GameObject("PhysicCapsule");
            go.Transform.SetParent(GameVars.getCommonObj().Transform, false);
            return _helpPhysicCapsule = go.AddComponent<CharacterController>();
        }
    }

    /// <summary>Forgets the instance (a new run of the client starts with fresh pools).</summary>
    public static void Reset() => _ins = null;
}
