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

/// <summary>The path walk of the kinds the scripts and the server move.</summary>
public static class ThingPaths
{
    static readonly NavMeshPath path = new();

    /// <summary>A path over all areas walked by the move control; without one the walker stands at the mesh point nearest the start.</summary>
    public static bool NetGotoPosition(PhysicCharacter c, SimpleMoveControl? move, Vector3 sPos, Vector3 tPos)
    {
        if (move != null && NavPathUtils.FindPath(c.cacheTransform.Position, tPos, path, -1, 10f))
        {
            move.StartMoveByPath(path);
            return true;
        }
        if (NavPathUtils.SampleNavPosition(sPos, out var s, -1, 20f)) c.cacheTransform.Position = s;
        return false;
    }
}

/// <summary>A client-side NPC that walks with gravity, moved by the scripts.</summary>
public class NpcPhysicCharacter : PhysicCharacter
{
    public GameObject? container;
    public AvatarControl? avatarControl;
    public SimpleMoveControl? moveControl;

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
        moveControl = new SimpleMoveControl(this) { moveSpeed = (float)((info as CCharacterInfo_Fight)?.moveSpeed ?? 0) };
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
        if (moveControl == null) return;
        UpdateAngle();
        moveControl.Update();
        UpdatePhysics();
    }

    public bool NetGotoPosition(Vector3 sPos, Vector3 tPos) => ThingPaths.NetGotoPosition(this, moveControl, sPos, tPos);

    /// <summary>Runs to the target, then stands and calls back; without a way there it stands and calls back at once.</summary>
    public void PlayMove(Vector3 sPos, Vector3 tPos, Action? func)
    {
        void Arrive() { avatarControl?.Play(ActionType.Stand, null, 0f); func?.Invoke(); }
        if (!NetGotoPosition(sPos, tPos)) { Arrive(); return; }
        avatarControl?.Play(ActionType.Run, null, 0f);
        if (moveControl != null) moveControl.callFun_Arrive = Arrive;
    }

    public void UpdateMoveSpeed(float f) { if (moveControl != null) moveControl.moveSpeed = f; }

    public void StopMove()
    {
        if (moveControl is { isMoving: true }) moveControl.Stop();
    }

    public override void Hide() { base.Hide(); ThingLayers.Hide(container); }
    public override void Show() { base.Show(); ThingLayers.Show(container); }
}
