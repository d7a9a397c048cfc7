/*
 * Times a loopback connection between the client's network layer and a game server started in the
 * same process. Run connects the two, then hands the same connection to Receive twice, first as a
 * discarded warm-up, and to Flush once. Receive measures server to client, Flush client to server.
 * Both step the engine host until their counts are complete and throw when the time limit passes
 * first, so a printed figure stands for frames that really arrived.
 */
using System.Diagnostics;
using Client;
using Engine;
using Protocol;
using Tools;

namespace Bench;

/// <summary>
/// The game-server connection on loopback: frames per second through receive, decode and dispatch of
/// map.MoveNtf, and the cost of flushing 100 queued sends. Args: [frames] [flush rounds].
/// </summary>
public sealed class NetBench : IBenchmark
{
    public string Name => "net";

    public void Run(string[] args)
    {
        int frames = args.Length > 0 ? int.Parse(args[0]) : 300_000;
        int rounds = args.Length > 1 ? int.Parse(args[1]) : 2_000;
        Log.ToConsole = false;
        ClientRuntime.Reset();
        using var host = EngineHost.CreateHeadless();
        var server = GameServer.StartAsync().GetAwaiter().GetResult();
        try
        {
            var net = GameNetWork.GetInstance(GameNetWork.NormalKey);
            net.Connect(server.Url);
            // The client can see the connection before the server lists the session, so both are
            // awaited; Single below throws unless exactly one session exists.
            if (!host.StepUntil(() => net.isConnected && server.Sessions.Count == 1)) throw new InvalidOperationException("no connection");
            var session = server.Sessions.Single();
            Receive(host, net, session, 20_000); // warm-up
            var (rate, wall) = Receive(host, net, session, frames);
            Console.WriteLine($"receive+decode+dispatch map.MoveNtf: {frames} frames in {wall:F3} s = {rate:N0} frames/s");
            Flush(host, net, server, rounds);
        }
        finally
        {
            GameNetWork.ResetAll();
            server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }

    static (double rate, double wall) Receive(EngineHost host, GameNetWork net, GameServerSession session, int frames)
    {
        int got = 0;
        // Kept in a variable so that the same delegate can be removed later. Reading playerID
        // forces a decoded message: 12345 passes the test, a message without the field does not
        // count.
        NetEventDispatcher.EventCallBack count = e => { if (((map.MoveNtf)((NetMsgData)e.data!).data!).playerID > 0) got++; };
        net.AddCallBack(NetConst.MSG_GC_MAP_MOVE_NTF, count, typeof(map.MoveNtf));
        var payload = ProtoCodec.Encode(new map.MoveNtf
        {
            playerID = 12345, fromPos = new role.Position { x = 10.5f, y = 20.25f }, endPos = new role.Position { x = 30, y = 40 }, moveStatus = 1,
        });
        // Encoded and framed once, before the clock starts, so building the message is no part of
        // the rate.
        var frame = GameFrame.Build(NetConst.MSG_GC_MAP_MOVE_NTF, payload);
        // The clock covers handing over the frames as well as receiving them.
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) session.SendRaw(frame);
        while (got < frames && sw.Elapsed.TotalSeconds < 60) host.Step(1f / 30);
        sw.Stop();
        net.RemoveCallBack(NetConst.MSG_GC_MAP_MOVE_NTF, count);
        if (got < frames) throw new InvalidOperationException($"only {got} of {frames} frames arrived");
        return (frames / sw.Elapsed.TotalSeconds, sw.Elapsed.TotalSeconds);
    }

    static void Flush(EngineHost host, GameNetWork net, GameServer server, int rounds)
    {
        var msg = new map.MoveReq();
        var before = server.Received.Count;
        // Reset leaves the watch stopped at zero, ready to add up the queuing time over the
        // rounds.
        var queue = Stopwatch.StartNew();
        queue.Reset();
        var flush = new Stopwatch();
        for (int r = 0; r < rounds; r++)
        {
            net.maxSendCount = 0;
            queue.Start();
            for (int i = 0; i < 100; i++) net.Cs_Send(NetConst.MSG_CG_MAP_MOVE_REQ, msg, true);
            queue.Stop();
            net.maxSendCount = 1;
            flush.Start();
            net.UpdateSend(true);
            flush.Stop();
        }
        // The long factor keeps the product from overflowing: 30,000,000 rounds give 3,000,000,000
        // frames, more than an int holds.
        long sent = 100L * rounds;
        if (!host.StepUntil(() => server.Received.Count - before >= sent, maxSteps: 100_000, maxWallSeconds: 60))
            throw new InvalidOperationException("the server did not get every flushed frame");
        // Totals are in milliseconds: 50 ms over 2,000 rounds is 25 µs per flush, and over 200,000
        // frames 250 ns per frame.
        Console.WriteLine($"flush of 100 queued sends: {flush.Elapsed.TotalMilliseconds * 1000 / rounds:F1} µs per flush = " +
                          $"{flush.Elapsed.TotalMilliseconds * 1e6 / sent:F0} ns per frame; queuing (serialise + frame) " +
                          $"{queue.Elapsed.TotalMilliseconds * 1e6 / sent:F0} ns per frame; {sent} frames reached the server");
    }
}
