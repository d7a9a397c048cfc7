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
        lookEuler = this.BuildAtRecord();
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

public static class SimpleCharacterSetUp
{
    /// <summary>The record's model, placed on the ground, turned to its angle at once and standing; gives the facing.</summary>
    public static Vector3 BuildAtRecord(this SimpleCharacter c)
    {
        var info = c.info!;
        c.CreateModel(info.modelID, info.anID, 0);
        c.SetPosition(info.pos.X, info.pos.Z);
        var euler = new Vector3(0, info.angle, 0);
        c.LookAtEuler(euler);
        c.Play(ActionType.Stand, null);
        return euler;
    }
}

/// <summary>A straight walk toward a point at a speed, for the kinds the scripts and the server move.</summary>
public sealed class StraightMover
{
    public float moveSpeed = 3f;
    public bool isMoving;
    Vector3 target;
    public Action? fnArrive;

    /// <summary>Toward the target on the mesh; without it the walker stands at the mesh point nearest the start.</summary>
    public bool GoTo(Transform t, Vector3 sPos, Vector3 tPos)
    {
        if (NavPathUtils.SampleNavPosition(tPos, out var to, -1, 10f)) { target = to; isMoving = true; return true; }
        if (NavPathUtils.SampleNavPosition(sPos, out var s, -1, 20f)) t.Position = s;
        isMoving = false;
        return false;
    }

    public void Stop()
    {
        isMoving = false;
        fnArrive = null;
    }

    public void Update(Transform t, float dt)
    {
        if (!isMoving) return;
        var p = t.Position;
        var to = new Vector3(target.X, p.Y, target.Z);
        float step = moveSpeed * dt;
        if (Vector3.Distance(p, to) > step) { t.Position = p + Vector3.Normalize(to - p) * step; return; }
        t.Position = to;
        isMoving = false;
        var f = fnArrive;
        fnArrive = null;
        f?.Invoke();
    }
}

/// <summary>A client-side NPC that walks with gravity, moved by the scripts.</summary>
public class NpcPhysicCharacter : PhysicCharacter
{
    public GameObject? container;
    public AvatarControl? avatarControl;
    public readonly StraightMover moveControl = new();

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
        if (info is CCharacterInfo_Fight f && f.moveSpeed > 0) moveControl.moveSpeed = (float)f.moveSpeed;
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
        moveControl.Update(cacheTransform, Time.DeltaTime);
        UpdatePhysics();
    }

    public bool NetGotoPosition(Vector3 sPos, Vector3 tPos) => moveControl.GoTo(cacheTransform, sPos, tPos);

    /// <summary>Runs to the target, then stands and calls back; without a way there it stands and calls back at once.</summary>
    public void PlayMove(Vector3 sPos, Vector3 tPos, Action? func)
    {
        void Arrive() { avatarControl?.Play(ActionType.Stand, null, 0f); func?.Invoke(); }
        if (!NetGotoPosition(sPos, tPos)) { Arrive(); return; }
        avatarControl?.Play(ActionType.Run, null, 0f);
        moveControl.fnArrive = Arrive;
    }

    public void UpdateMoveSpeed(float f) => moveControl.moveSpeed = f;

    public void StopMove() => moveControl.Stop();

    public override void Hide() { base.Hide(); ThingLayers.Hide(container); }
    public override void Show() { base.Show(); ThingLayers.Show(container); }
}
