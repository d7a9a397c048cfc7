/*
 * Connects a client to the demo game server and follows one chat session: history, relayed lines
 * and an undecodable message. Pushes are collected by a callback while StepUntil runs the host, so
 * each check waits for a push count first.
 */
using System.Text;
using Tools;

namespace Client.Tests;

public class ChatServerTests
{
    [Fact]
    public async Task The_demo_server_sends_a_history_and_relays_a_line_with_the_helpers_reply()
    {
        await using var server = await GameServerLogin.StartDemoAsync();
        using var c = new ClientFixture();
        var n = GameNetWork.GetInstance(GameNetWork.NormalKey);
        var pushes = new List<role.Chat>();
        n.AddCallBack(GameServerChat.ChatPushId, e => pushes.Add((role.Chat)((NetMsgData)e.data!).data!), typeof(role.Chat));
        n.Connect(server.Url);
        n.Lua_SendByteBuffer(GameServerChat.ChatHistoryId, []);
        Assert.True(c.Host.StepUntil(() => pushes.Count == 1, 3000, 10));
        Assert.Equal(GameServerChat.HistoryLines, pushes[0].chatPieces.Count);

        // The line is 2,004 ASCII bytes long and comes back cut to exactly MaxContentBytes.
        var longLine = new string('x', 2000) + " #01";
        n.Cs_Send(GameServerChat.ChatSendId, new role.ChatSend { channel = 1, content = Encoding.UTF8.GetBytes("hi #01"), chatParams = new() }, true);
        n.Cs_Send(GameServerChat.ChatSendId, new role.ChatSend { channel = 1, content = Encoding.UTF8.GetBytes(longLine), chatParams = new() }, true);
        n.Lua_SendByteBuffer(GameServerChat.ChatSendId, [0xFF, 0xFF]);   // not a line: ignored
        Assert.True(c.Host.StepUntil(() => pushes.Count == 3, 3000, 10));
        var relay = pushes[1].chatPieces;
        // One push holds both pieces, the player's own line first and the helper's reply second.
        Assert.Equal(new[] { "我", "小助手" }, relay.Select(p => p.chatParams!.roleInfo!.roleName));
        Assert.Equal("hi #01", Encoding.UTF8.GetString(relay[0].content!));
        Assert.Equal(GameServerChat.MaxContentBytes, pushes[2].chatPieces[0].content!.Length);
        // Five more steps give an unwanted answer to the bad payload time to show up.
        c.Host.Step(1 / 30f, 5);
        Assert.Equal(3, pushes.Count);
    }
}
