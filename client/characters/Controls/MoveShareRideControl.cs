using Engine;

namespace Client;

/// <summary>
/// A passenger on another player's mount: the passenger loses control while it rides, wears no wing or weapon when
/// the mount says so, and every frame sits on the mount's rider bone with the mount's passenger actions. A partner
/// still being created waits in a queue, retried every 0.5 s and dropped after <see cref="partnerWaitTimeOut"/>.
/// </summary>
public class MoveShareRideControl : BaseComControl
{
    /// <summary>Whether a partner is still waiting to be created (the map handlers' caches).</summary>
    public static Func<uint, bool> fnIsWaitingRole = FightControl.CheckIsInCacheRole;

    public bool m_isEnbale;
    public uint m_playerId;
    public bool m_isPlayAction;
    public readonly Queue<uint> m_cacheQueue = new();
    public float checkTime = 0.5f;
    public float lastCheckTime;
    public string boneRiderName = "";
    public string boneRiderMoveAni = "";
    public string boneRiderStandAni = "";
    public bool m_isForbitControl;
    /// <summary>Seconds a queued partner may take to appear.</summary>
    public float partnerWaitTimeOut = 10f;
    readonly Dictionary<uint, float> queuedSince = new();

    FightCharacter? passenger => owner as FightCharacter;

    /// <summary>Rides on the mount of that player; control is taken only once the ride starts.</summary>
    public void EnableShareRide(uint playerId)
    {
        var p = passenger;
        if (p == null) return;
        if (fnIsWaitingRole(playerId))
        {
            queuedSince.TryAdd(playerId, Time.TimeSinceSceneLoad);
            if (Time.TimeSinceSceneLoad - queuedSince[playerId] > partnerWaitTimeOut)
            {
                queuedSince.Remove(playerId);
                Log.Warning("MoveShareRideControl partner never came: " + playerId);
                return;
            }
            if (!m_cacheQueue.Contains(playerId)) m_cacheQueue.Enqueue(playerId);
            return;
        }
        queuedSince.Remove(playerId);
        var partner = FightControl.GetFightRole(playerId);
        if (partner == null) return;
        m_isEnbale = true;
        m_playerId = playerId;
        p.stateControl.SetState(EnumState.State_ContControl, true);
        m_isForbitControl = true;
        int mount = (partner.info as CCharacterInfo_Fight_Hero)?.m_mounts ?? 0;
        if (ConfigManager.GetConfigData_ItemById<ConfigData.EquipDisplayInfo>(mount) is { } row)
        {
            boneRiderName = row.boneName.Count >= 2 ? row.boneName[1] : "";
            boneRiderMoveAni = row.body_move_guest;
            boneRiderStandAni = row.body_Stand_guest;
            if (row.hideWing >= 1) p.SetAvatarCell(AvatarCellType.wing, 0);
            if (row.hideweapon >= 1) p.SetAvatarCell(AvatarCellType.weapon, 0);
        }
        LuaFacade.SendNotification("MAP_HERO_PLAY_PARTNER_RIDER_ID_CHANGE_FINISH");
    }

    public void DisableShareRide()
    {
        var p = passenger;
        if (p == null) return;
        if (m_isForbitControl)
        {
            m_isForbitControl = false;
            p.stateControl.SetState(EnumState.State_ContControl, false);
        }
        if (!m_isEnbale) return;
        if (p.info is CCharacterInfo_Fight_Hero r)
        {
            p.SetAvatarCell(AvatarCellType.wing, r.m_wing);
            p.SetAvatarCell(AvatarCellType.weapon, r.m_weapon);
        }
        p.enableAutoGravity = true;
        var here = p.cacheTransform.Position;
        p.SetPosition(here.X, here.Z);
        p.PlayStand(true);
        m_isEnbale = false;
        m_playerId = 0;
    }

    protected override void Update()
    {
        float now = Time.TimeSinceSceneLoad;
        if (now - lastCheckTime > checkTime && m_cacheQueue.Count > 0)
        {
            lastCheckTime = now;
            EnableShareRide(m_cacheQueue.Dequeue());
        }
        if (!m_isEnbale || passenger is not { } p) return;
        var partner = FightControl.GetFightRole(m_playerId);
        if (partner == null) return;
        if (boneRiderName.Length == 0)
        {
            DisableShareRide();
            return;
        }
        var bone = BattleTools.FindChildRecursive(partner.cacheTransform, boneRiderName);
        if (bone == null) return;
        p.Play(partner.isMoving ? boneRiderMoveAni : boneRiderStandAni, null);
        p.cacheTransform.Position = bone.Position;
        p.cacheTransform.EulerAngles = bone.EulerAngles;
    }
}
