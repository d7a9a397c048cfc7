/*
 * Follows a received frame from the server session to the scripts and the native listeners. An id
 * registered for scripts has its raw payload passed to funcOnReadData first; the payload is then
 * decoded to the type given to AddCallBack and handed to the listeners of that id. Frames are
 * handled while Until steps the client, so tests send a good frame after a bad one and wait for
 * it, which proves that the bad one has been dealt with.
 */
using Protocol;
using Tools;

namespace Client.Tests;

public class DispatchTests
{
    static byte[] MoveNtf(uint player) => ProtoCodec.Encode(new map.MoveNtf { playerID = player });

    /// <summary>A connected client whose scripts and native listener of 2005 record what they get, in order.</summary>
    sealed class Recorder
    {
        public readonly List<string> Order = new();
        public readonly List<byte[]> LuaPayloads = new();
        public readonly List<uint> Native = new();

        /// <summary>
        /// Assigning funcOnReadData replaces an earlier reader, whereas AddCallBack adds to the
        /// listeners of the id. Pass lua: false to leave the id unregistered for scripts.
        /// </summary>
        public Recorder(GameNetWork n, ushort id = NetConst.MSG_GC_MAP_MOVE_NTF, bool lua = true)
        {
            if (lua) ProtoMsgManager.RegisterLuaMsg(id);
            n.funcOnReadData = (msgId, data) => { Order.Add("lua " + msgId); LuaPayloads.Add(data); };
            n.AddCallBack(id, Listener, typeof(map.MoveNtf));
        }

        public void Listener(NetEventData e)
        {
            var m = (map.MoveNtf)((NetMsgData)e.data!).data!;
            Order.Add("native " + e.eventType);
            Native.Add(m.playerID);
        }
    }

    [Fact]
    public void Scripts_get_the_raw_payload_before_native_listeners_get_the_decoded_message()
    {
        using var f = new NetFixture();
        var n = f.Connected();
        var r = new Recorder(n);
        f.Session.SendFrame(2005, MoveNtf(7));
        f.Session.SendFrame(2005, MoveNtf(8));
        f.Until(() => r.Native.Count == 2, "two frames");
        // The pairs alternate: a frame is finished for both sides before the next one starts.
        Assert.Equal(new[] { "lua 2005", "native 2005", "lua 2005", "native 2005" }, r.Order);
        Assert.Equal(MoveNtf(7), r.LuaPayloads[0]);
        Assert.Equal(new uint[] { 7, 8 }, r.Native);
    }

    [Fact]
    public void Short_frames_are_dropped_and_a_bare_header_is_dispatched()
    {
        using var f = new NetFixture();
        var n = f.Connected();
        var r = new Recorder(n);
        // A frame without payload is 10 bytes, all header; cut to 9 it is one byte short and must
        // vanish without a trace.
        f.Session.SendRaw(GameFrame.Build(2005, [])[..9]);
        f.Session.SendRaw([]);
        f.Session.SendRaw(GameFrame.Build(2005, []));
        // a wrong length field and constant do not matter
        var odd = GameFrame.Build(2005, MoveNtf(5));
        // Byte 2 lies in the length field and byte 6 in the constant. The payload is still
        // whatever follows the 10 header bytes, so the message decodes as usual.
        odd[2] = 0x7F; odd[6] = 0;
        f.Session.SendRaw(odd);
        f.Until(() => r.LuaPayloads.Count == 2, "the well-formed frames");
        // Waits for the value 5 and not for a count, since an empty payload is also a valid
        // protobuf message and can reach the listener.
        f.Until(() => r.Native.Contains(5), "the frame with the odd header");
        Assert.Empty(r.LuaPayloads[0]);
        Assert.Equal(MoveNtf(5), r.LuaPayloads[1]);
    }

    [Fact]
    public void Garbage_and_unregistered_ids_are_logged_and_the_connection_goes_on()
    {
        using var f = new NetFixture();
        Faults.Expect("Deserialize Error\tMSG_GC_MAP_MOVE_NTF", "协议没注册!");
        // The log lines checked below belong to the network log, so both switches are turned on
        // before any frame arrives.
        LogEnableVars.enableNetLog = true;
        LogEnableVars.enableErrorNetLog = true;
        var n = f.Connected();
        var r = new Recorder(n);
        // Each 0xFF byte says that another follows, so the first field never ends and decoding
        // fails. The scripts get the bytes anyway, because they are served before decoding.
        f.Session.SendFrame(2005, new byte[] { 0xFF, 0xFF, 0xFF });
        f.Session.SendFrame(4321, MoveNtf(1));
        f.Session.SendFrame(2005, MoveNtf(2));
        f.Until(() => r.Native.Count == 1, "the frame after the garbage");
        Assert.Equal(new uint[] { 2 }, r.Native);
        Assert.Equal(2, r.LuaPayloads.Count); // the scripts had the garbage too
        Assert.True(f.Logged("Deserialize Error\tMSG_GC_MAP_MOVE_NTF"));
        Assert.True(f.Logged("<color=#ffff00ff>ReceiveData:</color> 协议没注册!\nMsgId:4321"));
        n.Lua_SendByteBuffer(9, []);
        f.Until(() => f.Server.Received.Any(fr => fr.Id == 9), "a send after the garbage");
    }

    [Fact]
    public void A_listener_without_a_type_logs_and_a_throwing_listener_does_not_stop_the_next_frame()
    {
        using var f = new NetFixture();
        Faults.Expect("协议类型没注册\tmsgId3000", "GameNetWork listener of 2006 failed: System.InvalidOperationException: boom");
        var n = f.Connected();
        var got = new List<ushort>();
        // Without a message type the payload cannot be decoded, so this listener is never called
        // and got stays empty.
        n.AddCallBack(3000, e => got.Add(e.eventType));
        n.AddCallBack(2006, e => throw new InvalidOperationException("boom"), typeof(map.QuitNtf));
        var r = new Recorder(n, lua: false);
        f.Session.SendFrame(3000, []);
        f.Session.SendFrame(2006, new map.QuitNtf());
        f.Session.SendFrame(2005, MoveNtf(3));
        f.Until(() => r.Native.Count == 1, "the frame after the failing listener");
        Assert.Empty(got);
        Assert.True(f.Logged("协议类型没注册\tmsgId3000"));
        Assert.True(f.Logged("boom"));
    }

    [Fact]
    public void Listeners_are_added_once_and_removal_during_dispatch_takes_effect_next_frame()
    {
        using var f = new NetFixture();
        var n = f.Connected();
        int calls = 0, selfCalls = 0;
        NetEventDispatcher.EventCallBack counted = _ => calls++;
        // Declared before the lambda is assigned, so that the lambda can refer to itself when it
        // removes its own registration.
        NetEventDispatcher.EventCallBack? self = null;
        self = _ => { selfCalls++; n.RemoveCallBack(2005, self!); };
        n.AddCallBack(2005, counted, typeof(map.MoveNtf));
        // Adding the same delegate again has no effect: two frames give calls == 2, not 4. The
        // type is known from the first registration, so later listeners of 2005 can leave it out.
        n.AddCallBack(2005, counted);
        n.AddCallBack(2005, self);
        Assert.True(n.HasCallBack(2005));
        f.Session.SendFrame(2005, MoveNtf(1));
        f.Session.SendFrame(2005, MoveNtf(2));
        f.Until(() => calls == 2, "two dispatches");
        // self removes itself while the first frame is being dispatched; counted still gets the
        // second frame, and self does not.
        Assert.Equal(1, selfCalls);
        n.RemoveCallBack(2005, counted);
        Assert.False(n.HasCallBack(2005));
    }

    [Fact]
    public void A_text_message_is_logged_and_reaches_nobody()
    {
        using var f = new NetFixture();
        var n = f.Connected();
        var r = new Recorder(n);
        f.Session.SendText("hello");
        f.Session.SendFrame(2005, MoveNtf(4));
        f.Until(() => r.Native.Count == 1, "the frame after the text");
        Assert.True(f.Logged("Receive: hello"));
        Assert.Single(r.LuaPayloads);
    }

    [Fact]
    public void A_failing_script_read_function_still_lets_native_listeners_run()
    {
        using var f = new NetFixture();
        Faults.Expect("funcOnReadData failed for 2005: script error");
        var n = f.Connected();
        var r = new Recorder(n);
        // Set after the Recorder, whose own script reader is thereby replaced; its native listener
        // stays registered and shows that dispatch went on.
        n.funcOnReadData = (_, _) => throw new InvalidOperationException("script error");
        f.Session.SendFrame(2005, MoveNtf(6));
        f.Until(() => r.Native.Count == 1, "the native dispatch");
        Assert.True(f.Logged("funcOnReadData failed for 2005: script error"));
    }
}
