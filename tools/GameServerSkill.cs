namespace Tools;

/// <summary>
/// The demo's skill answers: a cast request (3450) is accepted (3451) at the asked target or point, and a cast at a
/// target hits it (3452) for a fixed amount.
/// </summary>
public static class GameServerSkill
{
    public const ushort ReleaseSkillReqId = 3450, ReleaseSkillNtfId = 3451, HpChangeNtfId = 3452;
    public const long Damage = 120;

    public static void Install(GameServer server) => server.On(ReleaseSkillReqId, Answer);

    static void Answer(GameServerSession session, GameFrame frame)
    {
        map.ReleaseSkillNewReq req;
        try { req = Protocol.ProtoCodec.Decode<map.ReleaseSkillNewReq>(frame.Payload); }
        catch (Protocol.ProtoDecodeException) { return; }
        var at = req.targetPos ?? req.pos;
        session.SendFrame(ReleaseSkillNtfId, new map.ReleaseSkillNewNtf
        {
            returnCode = 0,
            playerID = req.playerID,
            skillTypeID = req.skillTypeID,
            targetID = req.targetID,
            targetPos = at == null ? null : new role.Position { x = at.x, y = at.y },
            targetAngle = req.targetAngle,
            movePos = at == null ? null : new role.Position { x = at.x, y = at.y },
            rate = 1f,
        });
        if (req.targetID == 0) return;
        session.SendFrame(HpChangeNtfId, new map.HpChangeNewNtf
        {
            playerID = req.targetID,
            changeHp = -Damage,
            attackerID = req.playerID,
            skillTypeID = req.skillTypeID,
        });
    }
}
