using System.Text;

namespace Tools;

/// <summary>
/// The demo's chat: a history request is answered with a backlog of lines, and every chat line a client sends is
/// broadcast to every session with its sender, followed by a short reply of the server's helper.
/// </summary>
public static class GameServerChat
{
    /// <summary>Client → server: one <c>role.ChatSend</c>.</summary>
    public const ushort ChatSendId = 5601;
    /// <summary>Server → client: a <c>role.Chat</c> with one or more lines.</summary>
    public const ushort ChatPushId = 5602;
    /// <summary>Client → server: the history (empty payload).</summary>
    public const ushort ChatHistoryId = 5603;
    public const int HistoryLines = 40;
    /// <summary>The longest line the server passes on, in bytes.</summary>
    public const int MaxContentBytes = 512;

    public static void Install(GameServer server)
    {
        server.On(ChatHistoryId, (session, _) => session.SendFrame(ChatPushId, History()));
        server.On(ChatSendId, (session, frame) => Relay(server, frame));
    }

    static readonly string[] Samples =
    {
        "大家好 #01", "组队打副本吗？", "[ff0000]这不是红色[-]，只是文字", "#02 #02 哈哈", "Hello from the world channel",
        "[url=http://example]不是链接[/url]", "今天天气不错", "有人卖药水吗 #01",
    };

    static role.Chat History()
    {
        var chat = new role.Chat();
        for (int i = 0; i < HistoryLines; i++)
            chat.chatPieces.Add(Line(i % 3 == 0 ? "小助手" : "玩家" + (i % 7), (i + 1) + ". " + Samples[i % Samples.Length], (uint)(100 + i % 7)));
        return chat;
    }

    static void Relay(GameServer server, GameFrame frame)
    {
        role.ChatSend sent;
        try { sent = Protocol.ProtoCodec.Decode<role.ChatSend>(frame.Payload); }
        catch (Protocol.ProtoDecodeException) { return; }
        var bytes = sent.content ?? Array.Empty<byte>();
        if (bytes.Length > MaxContentBytes) bytes = bytes[..MaxContentBytes];
        string text = Encoding.UTF8.GetString(bytes);
        var chat = new role.Chat();
        chat.chatPieces.Add(Line("我", text, 10001));
        chat.chatPieces.Add(Line("小助手", "收到 #01", 100));
        foreach (var s in server.Sessions) s.SendFrame(ChatPushId, chat);
    }

    static role.ChatSend Line(string name, string text, uint id) => new()
    {
        channel = 1,
        content = Encoding.UTF8.GetBytes(text),
        chatParams = new role.ChatSend.ChatParams
        {
            roleInfo = new role.RoleInfo { id = id, pro = 1, sex = 1, roleName = name, level = 10, totalgrade = 0 },
        },
    };
}
