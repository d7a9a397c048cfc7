/*
 * Floods a connected client with a seeded mix of valid, random and damaged frames and checks that
 * dispatch loses and reorders nothing. While sending, the test works out how many check frames and
 * script calls must result; it then steps the host until both counters match. Check frames carry a
 * running number, so one comparison proves count and order, and a last send shows that the
 * connection still works both ways.
 */
using System.Diagnostics;
using Protocol;
using Tools;
using Xunit.Abstractions;

namespace Client.Tests;

/// <summary>Random and mutated frames from a live server: nothing crashes or stalls, every well-formed check frame arrives.</summary>
public class RobustnessTests(ITestOutputHelper output)
{
    const ushort Check = NetConst.MSG_GC_MAP_MOVE_NTF;
    /// <summary>
    /// 3000 gets a listener without a message type below and 4000 gets none at all, so both paths
    /// for untyped ids are exercised.
    /// </summary>
    static readonly ushort[] Others = [NetConst.MSG_GC_MAP_QUIT_NTF, NetConst.MSG_GC_MAP_SELF_ENTER, NetConst.MSG_GC_MAP_SYNC_VALUES,
        NetConst.MSG_GC_LOGIN_SUBMIT_RET, 3000, 4000];

    /// <summary>
    /// A value that is missing, not a number, zero or negative falls back to 100,000.
    /// </summary>
    static int FrameCount => int.TryParse(Environment.GetEnvironmentVariable("NET_FUZZ_FRAMES"), out var n) && n > 0 ? n : 100_000;

    /// <summary>
    /// Ids without an arm of their own, such as 3000 or MSG_GC_MAP_SYNC_VALUES, get a MoveNtf
    /// payload: readable protobuf, though not necessarily of the type their listener expects.
    /// </summary>
    static byte[] Valid(Random rng, ushort id) => id switch
    {
        NetConst.MSG_GC_MAP_QUIT_NTF => ProtoCodec.Encode(new map.QuitNtf()),
        NetConst.MSG_GC_MAP_SELF_ENTER => ProtoCodec.Encode(new map.SelfEnter()),
        NetConst.MSG_GC_LOGIN_SUBMIT_RET => ProtoCodec.Encode(new login.LoginSubmitRet { phoneNumber = "", IDCard = "", GSChannel = "x" }),
        _ => ProtoCodec.Encode(new map.MoveNtf { playerID = (uint)rng.Next(), fromPos = new role.Position { x = rng.Next(100) } }),
    };

    /// <summary>
    /// Makes one to four edits: overwrite, delete or insert a byte, or truncate. When earlier edits
    /// have emptied the frame, the guards send overwrite and delete to the default arm, which then
    /// does nothing. Truncation keeps 0 to Count - 1 bytes, so it removes at least one.
    /// </summary>
    static byte[] Mutate(Random rng, byte[] frame)
    {
        var b = frame.ToList();
        int edits = rng.Next(1, 5);
        for (int e = 0; e < edits; e++)
        {
            switch (rng.Next(4))
            {
                case 0 when b.Count > 0: b[rng.Next(b.Count)] = (byte)rng.Next(256); break;
                case 1 when b.Count > 0: b.RemoveRange(rng.Next(b.Count), 1); break;
                case 2: b.Insert(rng.Next(b.Count + 1), (byte)rng.Next(256)); break;
                default: if (b.Count > 0) { int keep = rng.Next(b.Count); b.RemoveRange(keep, b.Count - keep); } break; // truncate
            }
        }
        return b.ToArray();
    }

    /// <summary>Makes sure a non-check frame cannot be taken for a check frame.</summary>
    static byte[] NotCheck(Random rng, byte[] m)
    {
        // The id is in the first two bytes, low byte first. Under two bytes there is no id to
        // mistake, and the frame is returned as it is.
        if (m.Length >= 2 && (m[0] | m[1] << 8) == Check)
        {
            var id = Others[rng.Next(Others.Length)];
            m[0] = (byte)id;
            m[1] = (byte)(id >> 8);
        }
        return m;
    }

    [Fact]
    public void Random_and_mutated_frames_leave_dispatch_intact()
    {
        int total = FrameCount;
        using var f = new NetFixture();
        Faults.Expect("Deserialize Error", "协议类型没注册");
        var n = f.Connected();
        // These ids go to funcOnReadData as well as to their listeners. MSG_GC_MAP_SELF_ENTER is
        // left out, so it has a native listener only.
        var lua = new HashSet<int> { Check, NetConst.MSG_GC_MAP_QUIT_NTF, NetConst.MSG_GC_MAP_SYNC_VALUES, NetConst.MSG_GC_LOGIN_SUBMIT_RET };
        foreach (var id in lua) ProtoMsgManager.RegisterLuaMsg(id);
        var seen = new List<uint>();
        int luaCalls = 0, otherNative = 0;
        n.funcOnReadData = (_, _) => luaCalls++;
        n.AddCallBack(Check, e => seen.Add(((map.MoveNtf)((NetMsgData)e.data!).data!).playerID), typeof(map.MoveNtf));
        n.AddCallBack(NetConst.MSG_GC_MAP_QUIT_NTF, _ => otherNative++, typeof(map.QuitNtf));
        n.AddCallBack(NetConst.MSG_GC_MAP_SELF_ENTER, _ => otherNative++, typeof(map.SelfEnter));
        n.AddCallBack(NetConst.MSG_GC_MAP_SYNC_VALUES, _ => otherNative++, typeof(map.SyncValue));
        n.AddCallBack(NetConst.MSG_GC_LOGIN_SUBMIT_RET, _ => otherNative++, typeof(login.LoginSubmitRet));
        n.AddCallBack(3000, _ => otherNative++); // listener without a type

        // The fixed seed gives the same frames on each run with the same frame count, so a failure
        // can be repeated.
        var rng = new Random(1234);
        uint seq = 0;
        int wellFormed = 0, random = 0, mutated = 0, otherValid = 0, expectedLua = 0;
        var session = f.Session;
        for (int i = 0; i < total; i++)
        {
            byte[] m;
            switch (rng.Next(4))
            {
                case 0:
                    // The one place that sends the Check id. seq grows only here, so the listener
                    // must see 0, 1, 2 and so on without a gap.
                    m = GameFrame.Build(Check, ProtoCodec.Encode(new map.MoveNtf { playerID = seq++ }));
                    wellFormed++;
                    break;
                case 1:
                    m = new byte[rng.Next(0, 40)];
                    rng.NextBytes(m);
                    m = NotCheck(rng, m);
                    random++;
                    break;
                case 2:
                    var id = rng.Next(3) == 0 ? Check : Others[rng.Next(Others.Length)];
                    m = NotCheck(rng, Mutate(rng, GameFrame.Build(id, Valid(rng, id))));
                    mutated++;
                    break;
                default:
                    var oid = Others[rng.Next(Others.Length)];
                    m = GameFrame.Build(oid, Valid(rng, oid));
                    otherValid++;
                    break;
            }
            // A script call is due for any frame that has a full ten-byte header and a registered
            // id, even if its payload cannot be decoded. A nine-byte frame is not counted,
            // whatever its id.
            if (m.Length >= 10 && lua.Contains(m[0] | m[1] << 8)) expectedLua++;
            session.SendRaw(m);
        }

        bool wasConsole = Engine.Log.ToConsole;
        // Each undecodable frame logs an error, and echoing them to the console would slow the
        // timed drain. The finally block restores the setting even if the assertion fails.
        Engine.Log.ToConsole = false;
        var sw = Stopwatch.StartNew();
        try
        {
            // Both counters must match exactly; an extra call overshoots, and the wait then fails
            // with the figures. otherNative is only reported, because which damaged payloads still
            // decode is not predicted.
            Assert.True(f.Host.StepUntil(() => seen.Count == wellFormed && luaCalls == expectedLua, maxSteps: 100_000, maxWallSeconds: 60),
                $"dispatched {seen.Count} of {wellFormed} check frames, {luaCalls} of {expectedLua} script calls");
        }
        finally { Engine.Log.ToConsole = wasConsole; }
        sw.Stop();

        Assert.Equal(Enumerable.Range(0, wellFormed).Select(i => (uint)i), seen);
        Assert.True(n.isConnected);
        n.Lua_SendByteBuffer(77, []);
        f.Until(() => f.Server.Received.Any(fr => fr.Id == 77), "a send after the storm");
        var errors = f.Lines().Count(l => l.StartsWith("Deserialize Error\t"));
        output.WriteLine($"{total} frames: {wellFormed} well-formed check frames (all dispatched, in order), {random} random, " +
                         $"{mutated} mutated, {otherValid} other valid; {luaCalls} script calls, {otherNative} other native dispatches, " +
                         $"{errors} decode errors logged; {sw.Elapsed.TotalSeconds:F2} s to drain");
    }
}
