namespace Tools;

/// <summary>
/// The demo's skill answers: a cast request (3450) is accepted (3451) at the asked target or point, and a cast at a
/// target hits it (3452) for a fixed amount, the hit that takes a target's life (MonsterHp) below 1 is a killing one,
/// followed by the target's hit points at 0 (2040); a cast at a point warns of the area (3459) and releases it (3460).
/// </summary>
public static class GameServerSkill
{
    public const ushort ReleaseSkillReqId = 3450, ReleaseSkillNtfId = 3451, HpChangeNtfId = 3452, AoeAlertId = 3459, AoeReleaseId = 3460,
        SyncValuesId = 2040;
    public const long Damage = 120, MonsterHp = 300;
    /// <summary>The sample game's value id of hit points in value lists.</summary>
    public const uint HpValueId = 2;
    // the targets' lives per connection
    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<GameServerSession, Dictionary<uint, long>> lives = new();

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
        if (req.targetID == 0)
        {
            if (at == null) return;
            var alert = new map.ReleaseAoeAlert { typeID = req.skillTypeID, startTime = (ulong)DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(), objID = req.playerID };
            alert.posList.Add(new role.Position { x = at.x, y = at.y });
            session.SendFrame(AoeAlertId, alert);
            var release = new map.ReleaseAoeNtf { typeID = req.skillTypeID, objID = req.playerID };
            release.posList.Add(new role.Position { x = at.x, y = at.y });
            session.SendFrame(AoeReleaseId, release);
            return;
        }
        bool dead;
        long left;
        var known = lives.GetOrCreateValue(session);
        lock (known)
        {
            left = known.GetValueOrDefault(req.targetID, MonsterHp) - Damage;
            dead = left < 1;
            known[req.targetID] = dead ? MonsterHp : left;
        }
        session.SendFrame(HpChangeNtfId, new map.HpChangeNewNtf
        {
            playerID = req.targetID,
            changeHp = -Damage,
            attackerID = req.playerID,
            skillTypeID = req.skillTypeID,
            dead = dead,
        });
        var sync = new map.SyncValue { playerID = req.targetID, attribs = new map.Attrib() };
        sync.attribs.key.Add(HpValueId);
        sync.attribs.value.Add(dead ? 0 : left);
        session.SendFrame(SyncValuesId, sync);
        if (dead) GameServerMap.PlayOf(session)?.Killed(req.targetID);
    }
}
