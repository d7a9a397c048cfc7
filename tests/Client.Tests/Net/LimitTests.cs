/*
 * Drives the client's socket past its limits on message size, queued bytes and messages dispatched
 * per frame, and checks how NetSettings parses those limits. The network tests connect through a
 * NetFixture, push ready-made frames with f.Session.SendRaw, and record what reaches the callbacks
 * while host frames run the dispatch. They all read the shared NetSettings.Current, so each sets
 * it before connecting. The moves carry their sequence number as playerID, which lets the flood
 * and delay tests prove order as well as count.
 */
using Protocol;
using Tools;

namespace Client.Tests;

public class LimitTests
{
    /// <summary>
    /// playerID is the only field filled in, and the tests use it as a sequence number to recognise
    /// a move after dispatch.
    /// </summary>
    static byte[] Move(uint player) => GameFrame.Build(NetConst.MSG_GC_MAP_MOVE_NTF, ProtoCodec.Encode(new map.MoveNtf { playerID = player }));

    /// <summary>A frame of exactly <paramref name="size"/> bytes (header included).</summary>
    static byte[] FrameOf(int size) => GameFrame.Build(4321, new byte[size - GameFrame.HeaderSize]);

    /// <summary>
    /// The limit counts the whole frame, header included: 65,536 bytes pass and 65,537 do not. The
    /// 1 MiB case breaks the limit while most of the frame is still to come.
    /// </summary>
    [Theory]
    [InlineData(64 * 1024, true)]
    [InlineData(64 * 1024 + 1, false)]
    [InlineData(1024 * 1024, false)] // many receive chunks past the limit
    public void Messages_up_to_the_limit_pass_and_a_bigger_one_closes_the_connection(int size, bool accepted)
    {
        using var f = new NetFixture();
        if (!accepted) Faults.Expect("Socket Receive Error : ", "Socket Error: message too big: ");
        NetSettings.Current = new NetSettings { maxMessageBytes = 64 * 1024, maxPendingBytes = 1024 * 1024 };
        var n = f.Connected();
        var sizes = new List<int>();
        // Both ids are registered for scripts, so funcOnReadData sees the small moves as well as
        // the big frame, and sizes gets one entry for each.
        ProtoMsgManager.RegisterLuaMsg(4321);
        ProtoMsgManager.RegisterLuaMsg(NetConst.MSG_GC_MAP_MOVE_NTF);
        n.funcOnReadData = (_, data) => sizes.Add(data.Length);
        f.Session.SendRaw(Move(1));
        f.Session.SendRaw(FrameOf(size));
        f.Session.SendRaw(Move(2));
        if (accepted)
        {
            f.Until(() => sizes.Count == 3, "three messages");
            // The callback gets the payload without its header, and the big message must stay
            // second, between the two moves.
            Assert.Equal(size - GameFrame.HeaderSize, sizes[1]);
            Assert.True(n.isConnected);
            Assert.True(n.csDeserializeMs.Capacity <= 64 * 1024, "the big payload's stream memory was given back");
            return;
        }
        f.Until(() => f.Calls.Contains("error"), "the error callback");
        Assert.Equal(new[] { "connect", "error" }, f.Calls);
        Assert.Single(sizes); // the first move; the big message and what followed it never reach the scripts
        Assert.False(n.isConnected);
        Assert.Contains(f.Lines(), l => l.StartsWith("Socket Error: message too big: ") && l.Contains("the limit is 65536 bytes; connection closed"));
        // Waiting for zero sessions first means that a count of one, below, can only be the new
        // connection.
        f.Until(() => f.Server.Sessions.Count == 0, "the server to see the connection end");
        // the client goes on: the scripts reconnect and the game's messages flow again
        n.Connect(f.Server.Url);
        f.Until(() => n.isConnected && f.Server.Sessions.Count == 1, "the reconnection");
        f.Session.SendRaw(Move(3));
        // Two entries are the first move and move 3. The callback and the id registrations are not
        // set again, so they must outlive the reconnection.
        f.Until(() => sizes.Count == 2, "a message on the new connection");
    }

    [Fact]
    public void A_flood_is_dispatched_within_the_frame_budget_in_order_and_the_socket_stops_reading_while_behind()
    {
        using var f = new NetFixture();
        Faults.Expect("Deserialize Error\tMSG_GC_MAP_MOVE_NTF");
        // The moves alone must overfill the 1,048,576-byte queue: with a 10-byte header and at
        // least two bytes of payload each, 100,000 of them come to 1,200,000 bytes or more.
        const int budget = 500, pending = 1024 * 1024, count = 100_000;
        // no message is old enough to pass the budget here: the budget and the socket's pending limit alone
        NetSettings.Current = new NetSettings { maxDispatchPerFrame = budget, maxDispatchDelayMs = 600_000, maxMessageBytes = 64 * 1024, maxPendingBytes = pending };
        var n = f.Connected();
        var got = new List<uint>(count);
        n.AddCallBack(NetConst.MSG_GC_MAP_MOVE_NTF, e => got.Add(((map.MoveNtf)((NetMsgData)e.data!).data!).playerID), typeof(map.MoveNtf));
        int calls = 0;
        ProtoMsgManager.RegisterLuaMsg(4321);
        // Moves are not registered for scripts in this test, so calls counts the 4321 frames
        // alone: one per thousand moves, 100 in all.
        n.funcOnReadData = (_, _) => calls++;
        for (uint i = 1; i <= count; i++)
        {
            f.Session.SendRaw(Move(i));
            if (i % 1000 == 0) // hostile frames in between: short, undecodable, unregistered
            {
                // Three bytes cannot hold a header, so this frame reaches no callback. The next
                // one has a sound header, but its payload of 0xFF bytes is a varint that never
                // ends, which gives the expected decode error.
                f.Session.SendRaw([1, 2, 3]);
                f.Session.SendRaw(GameFrame.Build(NetConst.MSG_GC_MAP_MOVE_NTF, new byte[] { 0xFF, 0xFF, 0xFF }));
                f.Session.SendRaw(GameFrame.Build(4321, new byte[100]));
            }
        }
        // no frame runs until the socket has stopped reading: the backlog is there whatever the machine's load
        var filling = System.Diagnostics.Stopwatch.StartNew();
        while (n.ws!.PendingBytes <= pending && filling.Elapsed.TotalSeconds < 60) Thread.Sleep(5);
        Assert.True(n.ws.PendingBytes > pending, "the socket did not fill its pending limit");
        // Gives the reader time to run on if it were going to. The slack below is one message of
        // the largest size, 65,536 bytes, plus 128, because a message may be taken in just before
        // the limit is crossed.
        Thread.Sleep(50);
        Assert.True(n.ws.PendingBytes <= pending + 64 * 1024 + 128, "the socket went on reading past its limit");
        int maxPerFrame = 0, frames = 0, lastTotal = 0;
        long maxPending = 0;
        var wall = System.Diagnostics.Stopwatch.StartNew();
        // bounded by wall time only: under load the socket's reader can lag the frames, which then find nothing new
        // the last unregistered frame comes after the last move
        while ((got.Count < count || calls < count / 1000) && wall.Elapsed.TotalSeconds < 120)
        {
            f.Host.Step(1f / 30);
            frames++;
            int total = got.Count + calls;
            // The growth of the total since the last step is what this one frame dispatched. Short
            // and undecodable frames reach no callback and are not in it.
            maxPerFrame = Math.Max(maxPerFrame, total - lastTotal);
            // A step that found nothing yields the processor, so that the reader can refill the
            // queue.
            if (total == lastTotal) Thread.Sleep(1);
            lastTotal = total;
            maxPending = Math.Max(maxPending, n.ws!.PendingBytes);
        }
        Assert.Equal(count, got.Count);
        Assert.True(got.SequenceEqual(Enumerable.Range(1, count).Select(i => (uint)i)), "every well-formed frame, in order");
        Assert.Equal(count / 1000, calls);
        Assert.True(maxPerFrame <= budget, $"one frame dispatched {maxPerFrame} messages");
        // In whole numbers, (100,000 + 200) / 500 = 200 frames at the least.
        Assert.True(frames >= (count + 2 * count / 1000) / budget, "the flood took several frames");
        Assert.True(maxPending <= pending + 64 * 1024 + 128, $"{maxPending} bytes waited for dispatch");
        Assert.True(f.Logged("Socket receive backlog: "));
        Assert.True(n.isConnected);
    }

    [Fact]
    public void Messages_that_waited_past_the_delay_go_past_the_budget_in_order_and_fresh_ones_behind_them_keep_to_it()
    {
        using var f = new NetFixture();
        const int budget = 5, old = 400, fresh = 20;
        const ushort answer = 1004;
        // nothing is late while the messages arrive: the budget alone
        NetSettings.Current = new NetSettings { maxDispatchPerFrame = budget, maxDispatchDelayMs = 600_000 };
        var n = f.Connected();
        var got = new List<uint>();   // move ids in dispatch order, 0 for the heartbeat answer
        n.AddCallBack(NetConst.MSG_GC_MAP_MOVE_NTF, e => got.Add(((map.MoveNtf)((NetMsgData)e.data!).data!).playerID), typeof(map.MoveNtf));
        ProtoMsgManager.RegisterLuaMsg(answer);
        // Move ids start at 1, so 0 marks the heartbeat answer's place in the order without
        // ambiguity.
        n.funcOnReadData = (id, _) => { if (id == answer) got.Add(0); };
        // Waits without stepping the host, so nothing is dispatched meanwhile. The count must
        // match exactly, since the arithmetic below depends on it.
        void Arrived(int count)
        {
            var filling = System.Diagnostics.Stopwatch.StartNew();
            while (n.ws!.PendingEvents < count && filling.Elapsed.TotalSeconds < 30) Thread.Sleep(5);
            Assert.Equal(count, n.ws.PendingEvents);
        }
        for (uint i = 1; i <= old; i++) f.Session.SendRaw(Move(i));
        f.Session.SendRaw(GameFrame.Build(answer, []));
        Arrived(old + 1);
        f.Host.Step(1f / 30);
        Assert.Equal(budget, got.Count);

        // the first ones wait one and a half seconds, then fresh moves arrive behind them
        Thread.Sleep(1500);
        for (uint i = old + 1; i <= old + fresh; i++) f.Session.SendRaw(Move(i));
        // 401 arrived and 5 were dispatched, so 396 old ones wait; with the 20 fresh moves that
        // makes 416.
        Arrived(old + 1 - budget + fresh);
        // Lowering the delay after arrival makes the 396 old messages late, having waited over
        // 1000 ms, while the fresh moves are still inside it. Set earlier, it could have let
        // messages past the budget in the first step.
        NetSettings.Current = new NetSettings { maxDispatchPerFrame = budget, maxDispatchDelayMs = 1000 };
        // the late ones all go now, past the budget, the answer behind the flood with them; the fresh ones wait
        f.Host.Step(1f / 30);
        Assert.Equal(old + 1, got.Count);
        Assert.Equal(fresh, n.ws!.PendingEvents);
        f.Host.Step(1f / 30);
        Assert.Equal(old + 1 + budget, got.Count);
        // Fifteen moves are left, three steps at five each; the bound of 20 only stops the loop
        // from running on if dispatch stalls.
        for (int k = 0; k < fresh && n.ws.PendingEvents > 0; k++) f.Host.Step(1f / 30);
        var expected = Enumerable.Range(1, old).Select(i => (uint)i).Append(0u).Concat(Enumerable.Range(old + 1, fresh).Select(i => (uint)i));
        Assert.Equal(expected, got);
        Assert.True(f.Logged("Socket receive backlog: "));
    }

    [Theory]
    [InlineData("{}", 4 * 1024 * 1024, 500)]
    [InlineData("{\"maxDispatchPerFrame\": 50}", 4 * 1024 * 1024, 50)]
    public void Settings_default_what_the_file_leaves_out(string json, int maxMessage, int perFrame)
    {
        var s = NetSettings.Parse(json);
        Assert.Equal(maxMessage, s.maxMessageBytes);
        Assert.Equal(perFrame, s.maxDispatchPerFrame);
        Assert.Equal(1000, s.maxDispatchDelayMs);
    }

    /// <summary>
    /// Each case expects the message to name the offending key. The fourth has two values that
    /// clash, as the pending limit is below the size of one message, and the last is cut-off JSON,
    /// where the source name given to Parse must appear instead.
    /// </summary>
    [Theory]
    [InlineData("{\"maxDispatchPerFrame\": 0}", "maxDispatchPerFrame")]
    [InlineData("{\"maxDispatchDelayMs\": -1}", "maxDispatchDelayMs")]
    [InlineData("{\"maxMessageBytes\": 10}", "maxMessageBytes")]
    [InlineData("{\"maxMessageBytes\": 2048, \"maxPendingBytes\": 1024}", "maxPendingBytes")]
    [InlineData("{\"maxMessageBytes\": ", "net.json")]
    public void Unsound_settings_are_refused_with_the_key(string json, string named)
    {
        var e = Assert.Throws<InvalidDataException>(() => NetSettings.Parse(json, "net.json"));
        Assert.Contains(named, e.Message);
    }

    [Fact]
    public void The_shipped_settings_file_holds_the_defaults()
    {
        // Reads the copy beside the test assembly, so a default changed in code must be changed in
        // that file too, or this fails.
        var shipped = NetSettings.Load(Path.Combine(AppContext.BaseDirectory, NetSettings.FileName));
        var d = new NetSettings();
        Assert.Equal((d.maxMessageBytes, d.maxDispatchPerFrame, d.maxDispatchDelayMs, d.maxPendingBytes),
            (shipped.maxMessageBytes, shipped.maxDispatchPerFrame, shipped.maxDispatchDelayMs, shipped.maxPendingBytes));
    }
}
