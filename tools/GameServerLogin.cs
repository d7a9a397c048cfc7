/*
 * Registers the login and heartbeat handlers on a game server, and starts a complete demo server
 * by adding the chat, map and skill handlers to them. Login keeps no state: each reply is built
 * from its request and fixed values.
 */
namespace Tools;

/// <summary>The demo's login: answers a login request with a one-server list.</summary>
public static class GameServerLogin
{
    public const ushort LoginSubmitId = 1001;
    public const ushort LoginSubmitRetId = 1002;
    /// <summary>The connection's heartbeat: an empty frame, answered with an empty frame.</summary>
    public const ushort HeartbeatId = 1003, HeartbeatRetId = 1004;

    public static void Install(GameServer server)
    {
        // The server holds one handler per id, so a later On with the same id replaces this one.
        server.On(LoginSubmitId, Answer);
        server.On(HeartbeatId, (session, _) => session.SendFrame(HeartbeatRetId, Array.Empty<byte>()));
    }

    /// <summary>A local server with the login answer, as the demo runs it in-process.</summary>
    public static async Task<GameServer> StartDemoAsync(int port = 0, FightRules? rules = null)
    {
        var server = await GameServer.StartAsync(port).ConfigureAwait(false);
        Install(server);
        GameServerChat.Install(server);
        // Null rules become a default FightRules inside this Install.
        GameServerMap.Install(server, rules);
        GameServerSkill.Install(server);
        return server;
    }

    static void Answer(GameServerSession session, GameFrame frame)
    {
        login.LoginSubmit req;
        try
        {
            req = Protocol.ProtoCodec.Decode<login.LoginSubmit>(frame.Payload);
        }
        catch (Protocol.ProtoDecodeException)
        {
            // A payload that can't be decoded still gets a reply, with returnCode 1 and no server
            // entry.
            session.SendFrame(LoginSubmitRetId, new login.LoginSubmitRet { returnCode = 1, phoneNumber = "", IDCard = "", GSChannel = "" });
            return;
        }
        // Version and channel are echoed from the request, or empty when absent; userID equals
        // GameServerMapPlay.HeroId.
        var ret = new login.LoginSubmitRet
        {
            returnCode = 0,
            version = req.version ?? "",
            phoneNumber = "",
            IDCard = "",
            userID = 10001,
            gmLevel = 0,
            GSChannel = req.channel ?? "",
        };
        ret.serverList.Add(new login.ServerList { serverName = "本地服", serverID = 1, state = 1, recommend = 1, msg_tip = "", weight = 1 });
        session.SendFrame(LoginSubmitRetId, ret);
    }
}
