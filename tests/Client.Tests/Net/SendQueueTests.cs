/*
 * Exercises the outgoing frame queue of a network instance: frames handed over while no socket is
 * open collect in cacheSendQueue and leave in order once one opens. The tests hold or release the
 * queue through maxSendCount, then wait for the test server with the fixture's Until or run a set
 * number of frames with Host.Step. Socket work finishes some frames after the call that starts it,
 * so the server's Received list is checked after a wait, while cacheSendQueue can be checked right
 * after a send. Tests that need no server use ClientFixture instead.
 */
using Tools;

namespace Client.Tests;

public class SendQueueTests
{
    static ushort[] Ids(GameServer s) => s.Received.Select(fr => fr.Id).ToArray();

    [Fact]
    public void Frames_queued_while_connecting_go_out_in_order_after_open()
    {
        using var f = new NetFixture();
        var n = f.Net();
        n.Lua_SendByteBuffer(1, [1]);
        // Frame 1 is queued before any Connect, frames 2 and 3 while the socket is still opening;
        // the count of 3 below covers both states.
        n.Connect(f.Server.Url);
        Assert.False(n.isConnected);
        n.Lua_SendByteBuffer(2, [2]);
        n.Cs_Send(3, null, true);
        Assert.Equal(3, n.cacheSendQueue.Count);
        f.Until(() => f.Server.Received.Count == 3, "the queued frames");
        Assert.Equal(new ushort[] { 1, 2, 3 }, Ids(f.Server));
        Assert.Equal(new[] { "connect" }, f.Calls);
        Assert.Empty(n.cacheSendQueue);
        n.Lua_SendByteBuffer(4, []);
        f.Until(() => f.Server.Received.Count == 4, "a frame sent while open");
        Assert.Equal((ushort)4, f.Server.Received.Last().Id);
    }

    [Fact]
    public async Task A_reconnect_to_a_new_address_keeps_the_queue_and_sends_no_close_event()
    {
        using var f = new NetFixture();
        var n = f.Connected();
        await using var second = await GameServer.StartAsync();
        {
            n.maxSendCount = 0; // hold frames back while the first socket is still open
            n.Lua_SendByteBuffer(10, []);
            n.Lua_SendByteBuffer(11, []);
            n.Connect(second.Url);
            // Frame 12 is queued after the switch of address and must still land behind 10 and 11,
            // which were queued under the first socket.
            n.Lua_SendByteBuffer(12, []);
            n.maxSendCount = 5;
            f.Until(() => second.Received.Count == 3, "the frames on the new server");
            Assert.Equal(new ushort[] { 10, 11, 12 }, Ids(second));
            Assert.Empty(f.Server.Received);
            f.Until(() => f.Server.Sessions.Count == 0, "the old socket to close");
            // The extra frames give a late close event from the old socket time to show up before
            // the calls are compared.
            f.Host.Step(1f / 30, 3);
            Assert.Equal(new[] { "connect", "connect" }, f.Calls);
            // The 2 counts frames 10 and 11, which were waiting when the old socket was dropped;
            // 12 was queued later.
            Assert.True(f.Logged("Socket DisposeWS this.address : " + f.Server.Url + ", undeal msg : 2"));
        }
    }

    [Fact]
    public void MaxSendCount_zero_holds_frames_until_raised()
    {
        using var f = new NetFixture();
        var n = f.Connected();
        n.maxSendCount = 0;
        for (int i = 0; i < 5; i++) n.Lua_SendByteBuffer(100 + i, []);
        f.Host.Step(1f / 30, 5);
        Assert.Equal(5, n.cacheSendQueue.Count);
        n.maxSendCount = 1;
        f.Host.Step(1f / 30);
        // Five frames leave in one step although maxSendCount is 1, so the value must not be read
        // as a cap of one frame per step.
        Assert.Empty(n.cacheSendQueue);
        f.Until(() => f.Server.Received.Count == 5, "the held frames");
        Assert.Equal(new ushort[] { 100, 101, 102, 103, 104 }, Ids(f.Server));
    }

    [Fact]
    public void TestNoNet_drops_instead_of_queuing()
    {
        using var c = new ClientFixture();
        var n = GameNetWork.GetInstance(GameNetWork.NormalKey);
        GameNetWork.TestNoNet = true;
        n.Cs_Send(1, null, true);
        n.Lua_SendByteBuffer(2, [1]);
        Assert.Empty(n.cacheSendQueue);
        GameNetWork.TestNoNet = false;
        n.Lua_SendByteBuffer(2, [1]);
        Assert.Single(n.cacheSendQueue);
    }

    [Fact]
    public void Instances_are_per_key_and_dispose_without_a_socket_does_nothing()
    {
        using var c = new ClientFixture();
        var a = GameNetWork.GetInstance("A");
        Assert.Same(a, GameNetWork.GetInstance("A"));
        var b = GameNetWork.GetInstance("B");
        Assert.NotSame(a, b);
        Assert.NotSame(a.dispatcher, b.dispatcher);
        Assert.Equal("A", a.key);
        Assert.Equal("A", a.GameObject.Name);
        Assert.Equal(Engine.HideFlags.HideAndDontSave, a.GameObject.HideFlags);
        a.Dispose();
        Assert.Equal("", a.address);
        Assert.False(a.isConnected);
        Assert.DoesNotContain(c.Lines, l => l.StartsWith("Socket DisposeWS"));
    }

    [Fact]
    public void Dispose_forgets_the_address_and_keeps_the_queue()
    {
        using var f = new NetFixture();
        var n = f.Connected();
        n.maxSendCount = 0;
        n.Lua_SendByteBuffer(7, []);
        n.Dispose();
        Assert.Equal("", n.address);
        Assert.False(n.isConnected);
        Assert.Single(n.cacheSendQueue);
        // The limit has to go up again, or the kept frame would stay in the queue after the new
        // connection opens.
        n.maxSendCount = 5;
        n.Connect(f.Server.Url);
        f.Until(() => f.Server.Received.Count == 1, "the kept frame");
    }
}
