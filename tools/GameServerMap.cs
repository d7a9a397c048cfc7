namespace Tools;

/// <summary>
/// The demo's map entries: a role selection puts the hero into the town, a transfer request into the map it names.
/// Each entry is one self-enter message at the map's entry point, followed by the map's monsters and players.
/// </summary>
public static class GameServerMap
{
    /// <summary>Client → server: <c>login.LoginSelectRole</c>; answered with <c>login.LoginSelectRoleRet</c>, then the entry.</summary>
    public const ushort SelectRoleId = 1007, SelectRoleRetId = 1008;
    /// <summary>Client → server: <c>mainTask.Transfer</c> with the target map id.</summary>
    public const ushort TransferId = 2601;
    /// <summary>Client → server: <c>map.JumpReq</c> with the jump point's id; answered with <c>map.JumpNtf</c>.</summary>
    public const ushort JumpReqId = 2044, JumpNtfId = 2045;
    public const ushort SelfEnterId = 2013;
    /// <summary>
    /// Client → server after a lost connection: <c>map.SelfEnter</c> naming the map and place the hero was at; answered
    /// with the map entry <see cref="ReconnectEnterId"/> there (at the map's entry point when the place is not on the map).
    /// </summary>
    public const ushort ReconnectReqId = 1009, ReconnectEnterId = 2075;
    public const uint TownMapId = 1001, FieldMapId = 1002;

    /// <summary>Entry point and facing (server radians) of each demo map.</summary>
    static readonly Dictionary<uint, string> mapNames = new() { [TownMapId] = "City", [FieldMapId] = "Field" };
    static readonly System.Collections.Concurrent.ConcurrentDictionary<GameServerSession, GameServerMapPlay> plays = new();

    /// <summary>The map a session's hero is on, with its monsters and players; null before the first entry.</summary>
    public static GameServerMapPlay? PlayOf(GameServerSession session) => plays.TryGetValue(session, out var p) ? p : null;

    public static readonly Dictionary<uint, (float x, float y, float angle)> EntryPoints = new()
    {
        [TownMapId] = (30, 48, 0f),
        [FieldMapId] = (60, 56, 1.57f),
    };

    /// <summary>Every hero move request the server receives (on the server's thread), for counting them.</summary>
    public static event Action<map.MoveReq>? HeroMoveReceived;

    /// <summary>Installs the map handlers; <paramref name="rules"/> sets how hard the monsters fight back.</summary>
    public static void Install(GameServer server, FightRules? rules = null)
    {
        rules ??= new FightRules();
        server.On(SelectRoleId, (session, frame) =>
        {
            session.SendFrame(SelectRoleRetId, new login.LoginSelectRoleRet { returnCode = 0 });
            Enter(session, TownMapId, rules);
        });
        server.On(TransferId, (session, frame) =>
        {
            uint target;
            try { target = Protocol.ProtoCodec.Decode<mainTask.Transfer>(frame.Payload).targetID; }
            catch (Protocol.ProtoDecodeException) { return; }
            if (EntryPoints.ContainsKey(target)) Enter(session, target, rules);
        });
        server.On(ReconnectReqId, (session, frame) =>
        {
            map.SelfEnter was;
            try { was = Protocol.ProtoCodec.Decode<map.SelfEnter>(frame.Payload); }
            catch (Protocol.ProtoDecodeException) { return; }
            if (!EntryPoints.ContainsKey(was.mapID)) return;
            var at = was.pos is { } p && OnMap(was.mapID, p.x, p.y) ? (p.x, p.y, was.angle) : EntryPoints[was.mapID];
            Enter(session, was.mapID, ReconnectEnterId, at, rules);
        });
        server.On(GameServerMapPlay.ReviveReqId, (session, frame) =>
        {
            try { PlayOf(session)?.OnRevive(Protocol.ProtoCodec.Decode<map.Revive>(frame.Payload)); }
            catch (Protocol.ProtoDecodeException) { }
        });
        server.On(JumpReqId, (session, frame) =>
        {
            try { PlayOf(session)?.OnHeroJump(Protocol.ProtoCodec.Decode<map.JumpReq>(frame.Payload)); }
            catch (Protocol.ProtoDecodeException) { }
        });
        server.On(GameServerMapPlay.MoveReqId, (session, frame) =>
        {
            try
            {
                var req = Protocol.ProtoCodec.Decode<map.MoveReq>(frame.Payload);
                HeroMoveReceived?.Invoke(req);
                PlayOf(session)?.OnHeroMove(req);
            }
            catch (Protocol.ProtoDecodeException) { return; }
            GameServerTask.OnHeroMove(session);
        });
        server.On(GameServerMapPlay.StopRunNewId, (session, frame) =>
        {
            try { PlayOf(session)?.OnHeroStop(Protocol.ProtoCodec.Decode<map.StopRunNew>(frame.Payload)); }
            catch (Protocol.ProtoDecodeException) { }
        });
        server.Disconnected += session => { if (plays.TryRemove(session, out var p)) p.Dispose(); };
    }

    /// <summary>The demo maps' sizes (x, z), for places a client names.</summary>
    static readonly Dictionary<uint, (float x, float z)> mapSizes = new() { [TownMapId] = (96, 96), [FieldMapId] = (160, 128) };

    static bool OnMap(uint mapId, float x, float y) =>
        float.IsFinite(x) && float.IsFinite(y) && x > 0 && y > 0 && x < mapSizes[mapId].x && y < mapSizes[mapId].z;

    public static map.SelfEnter SelfEnter(uint mapId) => SelfEnter(mapId, EntryPoints[mapId]);

    static map.SelfEnter SelfEnter(uint mapId, (float x, float y, float angle) at)
    {
        var (x, y, angle) = at;
        return new map.SelfEnter
        {
            pos = new role.Position { x = x, y = y }, mapID = mapId, lineNO = 1, angle = angle, hp = 860,
            openServerTime = 0, isCenterServer = false, timeZoneSec = 8 * 3600, selfOpenServerTime = 0,
            synCount = 1, mapGID = mapId, isTestServer = true, mergeServerTime = 0,
        };
    }

    static void Enter(GameServerSession session, uint mapId, FightRules rules) => Enter(session, mapId, SelfEnterId, EntryPoints[mapId], rules);

    static void Enter(GameServerSession session, uint mapId, ushort messageId, (float x, float y, float angle) at, FightRules rules)
    {
        // a hero that fell stays down across a map entry until it revives
        long hp = PlayOf(session)?.HeroHp ?? rules.HeroMaxHp;
        var enter = SelfEnter(mapId, at);
        enter.hp = (ulong)hp;
        session.SendFrame(messageId, enter);
        var (x, y, _) = at;
        var play = new GameServerMapPlay(session, mapNames[mapId], new System.Numerics.Vector3(x, 0, y), (int)mapId, rules, hp);
        if (plays.TryRemove(session, out var old)) old.Dispose();
        plays[session] = play;
        GameServerTask.OnEnter(session, mapId);
    }
}
