/*
 * Checks logins against the demo server, one well formed and one that cannot be decoded, and then
 * a fixture server whose handler throws. Each test registers a listener for the reply id before
 * sending, then steps the client until the listener has run. The reply is the evidence, since it
 * shows that the server handled the request and the connection still works.
 */
using Tools;

namespace Client.Tests;

public class LoginServerTests
{
    [Fact]
    public async Task The_demo_server_answers_a_login_and_the_send_dump_hides_the_password()
    {
        await using var server = await GameServerLogin.StartDemoAsync();
        using var c = new ClientFixture();
        var n = GameNetWork.GetInstance(GameNetWork.NormalKey);
        login.LoginSubmitRet? ret = null;
        n.AddCallBack(GameServerLogin.LoginSubmitRetId, e => ret = (login.LoginSubmitRet)((NetMsgData)e.data!).data!, typeof(login.LoginSubmitRet));
        LogEnableVars.enableNetLog = true;
        n.Connect(server.Url);
        // No step runs between Connect and this send, so the login has to get through without the
        // caller waiting for the connection. The last argument asks for the dump that is searched
        // below.
        n.Cs_Send(GameServerLogin.LoginSubmitId, new login.LoginSubmit
        {
            version = "1.0", channel = "gm", userName = "tester", password = "s3cret-pass", subChannel = "", isPhoneLogin = false,
        }, true);
        Assert.True(c.Host.StepUntil(() => ret != null, 3000, 10));
        Assert.Equal(0u, ret!.returnCode);
        Assert.Equal("gm", ret.GSChannel);
        Assert.Equal("本地服", Assert.Single(ret.serverList).serverName);
        lock (c.Lines)
        {
            Assert.Contains(c.Lines, l => l.Contains("password: <redacted>"));
            Assert.DoesNotContain(c.Lines, l => l.Contains("s3cret-pass"));
        }
    }

    [Fact]
    public async Task A_login_that_does_not_decode_gets_an_error_code()
    {
        await using var server = await GameServerLogin.StartDemoAsync();
        using var c = new ClientFixture();
        var n = GameNetWork.GetInstance(GameNetWork.NormalKey);
        login.LoginSubmitRet? ret = null;
        n.AddCallBack(GameServerLogin.LoginSubmitRetId, e => ret = (login.LoginSubmitRet)((NetMsgData)e.data!).data!, typeof(login.LoginSubmitRet));
        n.Connect(server.Url);
        // Both bytes have the varint continuation bit set and nothing follows, so no field can be
        // read. The server must still answer, with code 1 rather than the 0 of a good login.
        n.Lua_SendByteBuffer(GameServerLogin.LoginSubmitId, [0xFF, 0xFF]);
        Assert.True(c.Host.StepUntil(() => ret != null, 3000, 10));
        Assert.Equal(1u, ret!.returnCode);
    }

    [Fact]
    public void A_handler_that_throws_leaves_the_session_open()
    {
        using var f = new NetFixture();
        var n = f.Connected();
        f.Server.On(5, (_, _) => throw new InvalidOperationException("handler bug"));
        int answered = 0;
        // Frame 6 follows frame 5 on the same connection, so its answer can come only if the
        // session outlived the exception.
        f.Server.On(6, (s, _) => { answered++; s.SendFrame(7, Array.Empty<byte>()); });
        bool reply = false;
        n.AddCallBack(7, _ => reply = true, typeof(map.QuitNtf));
        n.Lua_SendByteBuffer(5, []);
        n.Lua_SendByteBuffer(6, []);
        f.Until(() => reply, "the answer after the failing handler");
        Assert.Equal(1, answered);
        Assert.True(n.isConnected);
        Assert.Single(f.Server.Sessions);
        Assert.DoesNotContain("error", f.Calls);
        Assert.DoesNotContain("close", f.Calls);
    }
}
