/*
 * Runs a Lua script against a live fixture server to prove that the bindings carry calls,
 * callbacks and bytes both ways. The script sets its callbacks before it connects and logs each
 * event in the table got, which the test reads back at the end.
 */
using Scripting;
using Scripting.Binding;

namespace Client.Tests;

/// <summary>The connection as the scripts use it, through a real Lua state.</summary>
public class LuaNetTests
{
    [Fact]
    public void Scripts_connect_send_and_read_through_the_bindings()
    {
        using var f = new NetFixture();
        using var lua = new LuaState();
        NetBindings.Register(lua);
        DelegateFactory.Init(NetBindings.DelegateTypes);
        lua.Start();
        // Set before the chunk runs, because its last line passes url to Connect.
        lua.SetGlobal("url", f.Server.Url);
        lua.DoString("""
            got = {}
            local net = GameNetWork.GetInstance(GameNetWork.NormalKey)
            net.funcOnConnect = function() got[#got + 1] = "connect"; net:Lua_SendByteBuffer(2003, "\1\2\3") end
            net.funcOnClose = function() got[#got + 1] = "close" end
            net.funcOnReadData = function(id, data) got[#got + 1] = "read " .. id .. " " .. data end
            ProtoMsgManager.RegisterLuaMsg(4100)
            net.maxSendCount = 5
            name = NetConst.GetPbIdStrName(2013)
            net:Connect(url)
            """);
        var n = GameNetWork.GetInstance(GameNetWork.NormalKey);
        f.Until(() => f.Server.ReceivedRaw.Count == 1, "the script's frame");
        // The id 2003 is 0x07D3, sent low byte first as D307; 0D is 13, the ten header bytes plus
        // three of payload.
        Assert.Equal("D3070D000000BC000000010203", Convert.ToHexString(f.Server.ReceivedRaw.Single()));
        f.Session.SendFrame(4100, "hi"u8.ToArray());
        f.Session.Close();
        f.Until(() => !n.isConnected && f.Logged("Socket Connect Close"), "the close");
        // Lua tables count from 1, so got[1] is the first event.
        var got = lua.GetTable("got")!;
        Assert.Equal("connect", got[1]);
        Assert.Equal("read 4100 hi", got[2]);
        Assert.Equal("close", got[3]);
        Assert.Equal("MSG_GC_MAP_SELF_ENTER", lua.GetGlobal("name"));
        Assert.True((bool)lua.DoString("return ProtoMsgManager.HasLuaCallBack(4100)")[0]!);
    }
}
