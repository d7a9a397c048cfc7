using System.Numerics;
using Engine;

namespace Client;

/// <summary>An NPC of the map: its model, placed and turned by its record, with the idle act of its "npc" row.</summary>
public class NpcCharacter : SimpleCharacter
{
    public static int npcCount;
    public static Vector3 lookEuler;
    public IdleRandomActControl? idleRandomActControl;

    protected override void Start() => npcCount++;
    protected override void OnDestroy() => npcCount--;

    public override void Init()
    {
        base.Init();
        if (info == null) return;
        CreateModel(info.modelID, info.anID, 0);
        SetPosition(info.pos.X, info.pos.Z);
        lookEuler = new Vector3(0, info.angle, 0);
        LookAtEuler(lookEuler);
        Play(ActionType.Stand, null);
        SetColliderRadius(0.6f);
        InitIdleRandomActControl();
    }

    /// <summary>The idle act and its interval from the "npc" row; nothing without an "idleActionName".</summary>
    public void InitIdleRandomActControl()
    {
        using var row = LuaConfigHelp.GetDBTableSingleConfig("npc", info?.tmpId ?? 0);
        var act = LuaConfigHelp.ToText(row?["idleActionName"]);
        if (string.IsNullOrEmpty(act) || avatarControl == null) return;
        if (idleRandomActControl == null || !idleRandomActControl.IsAlive)
        {
            // made by hand: the control's own set-up looks for a fight model
            idleRandomActControl = AddComponent<IdleRandomActControl>();
            idleRandomActControl.owner = this;
            idleRandomActControl.configIntervalTime = 8f;
            dicCom[typeof(IdleRandomActControl)] = idleRandomActControl;
        }
        idleRandomActControl.avatarControl = new AvatarAsFightAvatar(avatarControl);
        idleRandomActControl.act = act;
        float rate = (float)PlayerScripts.ToDouble(row?["idleActionRate"]);
        if (rate > 0) idleRandomActControl.configIntervalTime = rate;
    }

    public override void Hide() { base.Hide(); ThingLayers.Hide(container); }
    public override void Show() { base.Show(); ThingLayers.Show(container); }
}

/// <summary>A client-side NPC that walks with gravity, moved by the scripts.</summary>
public class NpcPhysicCharacter : PhysicCharacter
{
    public GameObject? container;
    public AvatarControl? avatarControl;
    Vector3 moveTarget;
    bool isMoving;
    Action? fnArrive;
    public float moveSpeed = 3f;

    protected override void Awake()
    {
        container = new GameObject("container");
        container.Transform.SetParent(Transform, false);
    }

    public override void Init()
    {
        base.Init();
        if (info == null) return;
        CreateModel(info.modelID, info.anID, 0);
        if (info is CCharacterInfo_Fight f && f.moveSpeed > 0) moveSpeed = (float)f.moveSpeed;
        avatarControl?.Play(ActionType.Stand, null, 0f);
        SetPosition(info.pos.X, info.pos.Z);
        LookAtEuler(new Vector3(0, info.angle, 0));
    }

    public void CreateModel(string? bodyKey, string? aniId, int hairId)
    {
        effectLogic ??= new EffectLogic();
        effectLogic.owner = this;
        effectLogic.rootTrans = container!.Transform;
        if (string.IsNullOrEmpty(bodyKey)) return;
        avatarControl = AvatarControl.Create(!string.IsNullOrEmpty(aniId));
        avatarControl.objRoot = container;
        avatarControl.effectLogic = effectLogic;
        if (!bodyKey.Equals("null", StringComparison.OrdinalIgnoreCase))
            avatarControl.CreateMain(UrlManager.GetBodyPath(bodyKey), aniId, hairId);
        ImpactModelEffects();
    }

    public override Transform? FindBone(string name) =>
        name == EffectLogic.FootBoneName || avatarControl == null ? Transform : avatarControl.FindBone(name);

    protected override void Update()
    {
        UpdateAngle();
        if (isMoving)
        {
            var p = cacheTransform.Position;
            var to = new Vector3(moveTarget.X, p.Y, moveTarget.Z);
            float step = moveSpeed * Time.DeltaTime;
            if (Vector3.Distance(p, to) <= step) { cacheTransform.Position = to; isMoving = false; var f = fnArrive; fnArrive = null; f?.Invoke(); }
            else cacheTransform.Position = p + Vector3.Normalize(to - p) * step;
        }
        UpdatePhysics();
    }

    /// <summary>Toward the target on the mesh; without a path the NPC stands at the mesh point nearest the start.</summary>
    public bool NetGotoPosition(Vector3 sPos, Vector3 tPos)
    {
        if (NavPathUtils.SampleNavPosition(tPos, out var t, -1, 10f))
        {
            moveTarget = t;
            isMoving = true;
            return true;
        }
        if (NavPathUtils.SampleNavPosition(sPos, out var s, -1, 20f)) cacheTransform.Position = s;
        isMoving = false;
        return false;
    }

    /// <summary>Runs to the target, then stands and calls back; without a way there it stands and calls back at once.</summary>
    public void PlayMove(Vector3 sPos, Vector3 tPos, Action? func)
    {
        void Arrive() { avatarControl?.Play(ActionType.Stand, null, 0f); func?.Invoke(); }
        if (!NetGotoPosition(sPos, tPos)) { Arrive(); return; }
        avatarControl?.Play(ActionType.Run, null, 0f);
        fnArrive = Arrive;
    }

    public void UpdateMoveSpeed(float f) => moveSpeed = f;

    public void StopMove()
    {
        if (!isMoving) return;
        isMoving = false;
        fnArrive = null;
    }

    public override void Hide() { base.Hide(); ThingLayers.Hide(container); }
    public override void Show() { base.Show(); ThingLayers.Show(container); }
}
