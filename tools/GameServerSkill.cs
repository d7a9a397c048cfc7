using System.Numerics;

namespace Tools;

/// <summary>
/// The demo's skill answers: a cast request (3450) is accepted (3451) at the asked target or point, and a cast at a
/// target hits it (3452) for a fixed amount with its hit points (2040, see <see cref="SendHit"/>); the hit that takes a
/// target's life (MonsterHp) to 0 is a killing one. A cast at a target answers
/// its move point toward the target, a step short of it. A cast at a point warns of the area (3459) and releases it (3460).
/// </summary>
public static class GameServerSkill
{
    public const ushort ReleaseSkillReqId = 3450, ReleaseSkillNtfId = 3451, HpChangeNtfId = 3452, AoeAlertId = 3459, AoeReleaseId = 3460,
        SyncValuesId = 2040;
    public const long Damage = 120, MonsterHp = 300;
    /// <summary>The sample game's value id of hit points in value lists.</summary>
    public const uint HpValueId = 2;
    /// <summary>How far short of its target a cast at a target puts the caster's move point.</summary>
    public const float StepShort = 1.2f;
    // lives of targets no map walks (test fighters), per connection
    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<GameServerSession, Dictionary<uint, long>> lives = new();

    public static void Install(GameServer server) => server.On(ReleaseSkillReqId, Answer);

    /// <summary>A character's hit points as the value sync (2040) carries them.</summary>
    public static void SendHp(GameServerSession session, uint id, long hp)
    {
        var sync = new map.SyncValue { playerID = id, attribs = new map.Attrib() };
        sync.attribs.key.Add(HpValueId);
        sync.attribs.value.Add(hp);
        session.SendFrame(SyncValuesId, sync);
    }

    static void Answer(GameServerSession session, GameFrame frame)
    {
        map.ReleaseSkillNewReq req;
        try { req = Protocol.ProtoCodec.Decode<map.ReleaseSkillNewReq>(frame.Payload); }
        catch (Protocol.ProtoDecodeException) { return; }
        var play = GameServerMap.PlayOf(session);
        var at = req.targetPos ?? req.pos;
        var move = at;
        if (req.targetID != 0 && play?.PositionOf(req.targetID) is { } target)
        {
            at = new role.Position { x = target.X, y = target.Z };
            move = Toward(req.pos ?? P(play.HeroAt()), target);
        }
        session.SendFrame(ReleaseSkillNtfId, new map.ReleaseSkillNewNtf
        {
            returnCode = 0,
            playerID = req.playerID,
            skillTypeID = req.skillTypeID,
            targetID = req.targetID,
            targetPos = at == null ? null : new role.Position { x = at.x, y = at.y },
            targetAngle = req.targetAngle,
            movePos = move == null ? null : new role.Position { x = move.x, y = move.y },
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
        if (play == null || !play.TakeHit(req.targetID, Damage, out long left, out bool dead))
        {
            var known = lives.GetOrCreateValue(session);
            lock (known)
            {
                left = Math.Max(0, known.GetValueOrDefault(req.targetID, MonsterHp) - Damage);
                dead = left == 0;
                known[req.targetID] = dead ? MonsterHp : left;
            }
        }
        SendHit(session, req.targetID, req.playerID, req.skillTypeID, Damage, left, dead);
    }

    /// <summary>
    /// A hit and the target's hit points after it, in the order the client shows them: the value first, so the bar
    /// has fallen when the hit is shown; a killing hit first, as the value 0 kills and removes the target at once.
    /// </summary>
    public static void SendHit(GameServerSession session, uint target, uint attacker, uint skill, long damage, long left, bool dead)
    {
        var hit = new map.HpChangeNewNtf { playerID = target, changeHp = -damage, attackerID = attacker, skillTypeID = skill, dead = dead };
        if (!dead) SendHp(session, target, left);
        session.SendFrame(HpChangeNtfId, hit);
        if (dead) SendHp(session, target, left);
    }

    static role.Position P(Vector3 v) => new() { x = v.X, y = v.Z };

    /// <summary>The point on the way from the caster to the target, <see cref="StepShort"/> before the target (the caster's own place when closer).</summary>
    static role.Position Toward(role.Position from, Vector3 target)
    {
        var a = new Vector2(from.x, from.y);
        var b = new Vector2(target.X, target.Z);
        float d = Vector2.Distance(a, b);
        var p = d <= StepShort ? a : b + (a - b) / d * StepShort;
        return new role.Position { x = p.X, y = p.Y };
    }
}
