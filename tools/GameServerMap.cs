namespace Tools;

/// <summary>
/// The demo's map entries: a role selection puts the hero into the town, a transfer request into the map it names.
/// Each entry is one self-enter message at the map's entry point.
/// </summary>
public static class GameServerMap
{
    /// <summary>Client → server: <c>login.LoginSelectRole</c>; answered with <c>login.LoginSelectRoleRet</c>, then the entry.</summary>
    public const ushort SelectRoleId = 1007, SelectRoleRetId = 1008;
    /// <summary>Client → server: <c>mainTask.Transfer</c> with the target map id.</summary>
    public const ushort TransferId = 2601;
    public const ushort SelfEnterId = 2013;
    public const uint TownMapId = 1001, FieldMapId = 1002;

    /// <summary>Entry point and facing (server radians) of each demo map.</summary>
    public static readonly Dictionary<uint, (float x, float y, float angle)> EntryPoints = new()
    {
        [TownMapId] = (30, 48, 0f),
        [FieldMapId] = (60, 56, 1.57f),
    };

    public static void Install(GameServer server)
    {
        server.On(SelectRoleId, (session, frame) =>
        {
            session.SendFrame(SelectRoleRetId, new login.LoginSelectRoleRet { returnCode = 0 });
            Enter(session, TownMapId);
        });
        server.On(TransferId, (session, frame) =>
        {
            uint target;
            try { target = Protocol.ProtoCodec.Decode<mainTask.Transfer>(frame.Payload).targetID; }
            catch (Protocol.ProtoDecodeException) { return; }
            if (EntryPoints.ContainsKey(target)) Enter(session, target);
        });
    }

    public static map.SelfEnter SelfEnter(uint mapId)
    {
        var (x, y, angle) = EntryPoints[mapId];
        return new map.SelfEnter
        {
            pos = new role.Position { x = x, y = y }, mapID = mapId, lineNO = 1, angle = angle, hp = 860,
            openServerTime = 0, isCenterServer = false, timeZoneSec = 8 * 3600, selfOpenServerTime = 0,
            synCount = 1, mapGID = mapId, isTestServer = true, mergeServerTime = 0,
        };
    }

    static void Enter(GameServerSession session, uint mapId) => session.SendFrame(SelfEnterId, SelfEnter(mapId));
}
