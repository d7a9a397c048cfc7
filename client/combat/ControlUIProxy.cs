/*
 * Builds skill-use and cancel requests from the hero's current state and sends them on the normal
 * socket. The public overloads differ in how they choose target, point and angle, and all end in
 * one private Send that fills the shared record. Send then raises the throttle on the hero's
 * helper, which the command checks before admitting another wish. Angles are radians in the ground
 * plane, with 0 along +X and π/2 along +Z.
 */
using System.Numerics;
using Facade;

namespace Client;

/// <summary>
/// Fills and sends the skill requests (3450) and cancels (3455) on "SOCKET_NORMAL". The request records are reused,
/// so every send writes every field.
/// </summary>
public class ControlUIProxy : Proxy
{
    public const string NAME = "ControlUIProxy";
    public static new string ProxyName => NAME;

    public readonly GameNetWork socket;
    map.ReleaseSkillNewReq? _skillUseReq;
    map.CancelSkillReq? _skillCancelReq;
    /// <summary>
    /// One shared instance, attached to the request only when it carries a point, so its contents
    /// last until the next send at a point.
    /// </summary>
    public readonly role.Position TargetPos = new();

    public ControlUIProxy() : base(NAME) => socket = GameNetWork.GetInstance(GameNetWork.NormalKey);

    public map.ReleaseSkillNewReq skillUseReq => _skillUseReq ??= new map.ReleaseSkillNewReq { pos = new role.Position(), targetPos = new role.Position() };
    public map.CancelSkillReq skillCancelReq => _skillCancelReq ??= new map.CancelSkillReq { skillTypeID = 0 };

    /// <summary>At a target (or from the hero's facing with <paramref name="toSelf"/>).</summary>
    public void SendUseSkill(int skillId, uint targetId, int petArrayPos, bool toSelf) =>
        Send(skillId, targetId, null, toSelf ? FacingAngle() : AngleToTarget(targetId), (uint)petArrayPos, petArrayPos != 1);

    /// <summary>At a point.</summary>
    public void SendUseSkill(int skillId, uint targetId, Vector3 pos, int petArrayPos) =>
        Send(skillId, targetId, pos, AngleToPoint(pos), (uint)petArrayPos, petArrayPos != 1);

    public void SendUseSkill(int skillId, uint targetId, Vector3 pos) => Send(skillId, targetId, pos, AngleToPoint(pos), 0, true);

    public void SendUseSkill(int skillId, uint targetId, bool toSelf) =>
        Send(skillId, targetId, null, toSelf ? FacingAngle() : AngleToTarget(targetId), 0, true);

    public void SendUseSkill(int skillId) => Send(skillId, 0, null, FacingAngle(), 0, true);

    /// <summary>
    /// Position 1 is sent without raising the throttle, so another wish can follow at once; other
    /// positions raise it.
    /// </summary>
    public void SendUseSkill(int skillId, int petArrayPos) => Send(skillId, 0, null, FacingAngle(), (uint)petArrayPos, petArrayPos != 1);

    /// <summary>
    /// A cancel leaves the throttle untouched.
    /// </summary>
    public void SendCanCelSkill(int skillId)
    {
        skillCancelReq.skillTypeID = (uint)skillId;
        socket.Cs_Send(NetConst.MSG_CG_MAP_CANCEL_SKILL, skillCancelReq);
    }

    void Send(int skillId, uint targetId, Vector3? point, float angle, uint petArrayPos, bool throttle)
    {
        var req = skillUseReq;
        var data = GameDataManager.Inst.playerBaseData;
        var hero = MainCityModule.GetHero();
        // Without a hero the request still goes out, with a zero position.
        var here = hero?.cacheTransform.LocalPosition ?? Vector3.Zero;
        req.playerID = data.userId;
        req.skillTypeID = (uint)skillId;
        req.pos ??= new role.Position();
        req.pos.x = here.X;
        // The request's y is the world z: a hero at (12, 3, 40) is sent as x 12, y 40, and the
        // height is dropped.
        req.pos.y = here.Z;
        req.mapTypeID = data.mapId;
        req.targetID = targetId;
        if (point is { } p)
        {
            TargetPos.x = p.X;
            TargetPos.y = p.Z;
            req.targetPos = TargetPos;
        }
        else req.targetPos = null;
        // In radians, from facing, target or point, as the calling overload chose.
        req.targetAngle = angle;
        req.petArrayPos = petArrayPos;
        socket.Cs_Send(NetConst.MSG_CG_MAP_RELEASE_SKILL_NEW, req);
        // Raised only after the send. Until it lapses or is cleared, Admit refuses new wishes.
        if (throttle && hero != null) UseSkillHelpControl.Of(hero).isMsgSending = true;
    }

    /// <summary>The server angle of the hero's facing: the inverse of <see cref="BattleTools.GetServerAngleToClient"/>, in [−π, π).</summary>
    public static float ServerAngleOfYaw(float yawDegrees)
    {
        // Yaw 0 gives 1.5π and, less π, π/2, which is +Z; yaw 90 gives 0, which is +X. For yaw 360
        // the remainder is −π/2, since % keeps the sign, so 2π is added and the result is π/2
        // again.
        double a = (1.5 * Math.PI - yawDegrees * Math.PI / 180.0) % (2 * Math.PI);
        if (a < 0) a += 2 * Math.PI;
        return (float)(a - Math.PI);
    }

    static float FacingAngle() => ServerAngleOfYaw(MainCityModule.GetHero()?.cacheTransform.EulerAngles.Y ?? 0f);

    static float AngleToPoint(Vector3 point)
    {
        var here = MainCityModule.GetHero()?.cacheTransform.Position ?? Vector3.Zero;
        // Takes z as the first argument to match the facing angle's convention; a point straight
        // ahead on +Z gives π/2.
        return MathF.Atan2(point.Z - here.Z, point.X - here.X);
    }

    /// <summary>
    /// Falls back to the hero's facing when the id finds no role.
    /// </summary>
    static float AngleToTarget(uint targetId) =>
        FightControl.GetFightRole(targetId) is { } t ? AngleToPoint(t.cacheTransform.Position) : FacingAngle();
}
