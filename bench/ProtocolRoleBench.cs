extern alias google;
using System.Diagnostics;
using Google.Protobuf;

namespace Bench;

/// <summary>
/// Encode and decode of the full role record role.Role: protobuf-net with our generated class beside
/// Google.Protobuf with protoc's class of the same schema. Args: [seconds per measurement, default 1].
/// </summary>
public sealed class ProtocolRoleBench : IBenchmark
{
    public string Name => "protocol-role";

    public void Run(string[] args)
    {
        double seconds = args.Length > 0 ? double.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 1.0;
        var ours = (role.Role)ProtocolSample.Fill(typeof(role.Role));
        var bytes = Protocol.ProtoCodec.Encode(ours);
        var theirs = google::Role.Role.Parser.ParseFrom(bytes);
        if (!theirs.ToByteArray().AsSpan().SequenceEqual(bytes)) throw new InvalidOperationException("the two encodings differ");
        Console.WriteLine($"role.Role sample: {bytes.Length} bytes");

        var ms = new MemoryStream(bytes.Length * 2);
        var csw = Stopwatch.StartNew();
        Protocol.ProtoCodec.Precompile([typeof(role.Role)]);
        Console.WriteLine($"ProtoCodec.Precompile(role.Role): {csw.Elapsed.TotalMilliseconds:F0} ms");
        var ops = new (string name, Action op)[]
        {
            ("protobuf-net encode", () => { ms.Position = 0; ms.SetLength(0); ProtoBuf.Serializer.Serialize(ms, ours); }),
            ("  ProtoCodec precompiled", () => { ms.Position = 0; ms.SetLength(0); Protocol.ProtoCodec.Encode(ms, ours); }),
            ("Google.Protobuf encode", () => { ms.Position = 0; ms.SetLength(0); theirs.WriteTo(ms); }),
            ("protobuf-net decode", () => ProtoBuf.Serializer.Deserialize<role.Role>((ReadOnlyMemory<byte>)bytes)),
            ("  ProtoCodec precompiled", () => Protocol.ProtoCodec.Decode<role.Role>(bytes)),
            ("Google.Protobuf decode", () => google::Role.Role.Parser.ParseFrom(bytes)),
        };
        foreach (var (_, op) in ops) for (int i = 0; i < 300; i++) op();

        // Interleaved rounds, best round per operation: other load on the machine affects all alike.
        const int rounds = 7;
        var best = new double[ops.Length];
        var alloc = new long[ops.Length];
        Array.Fill(best, double.MaxValue);
        for (int r = 0; r < rounds; r++)
            for (int k = 0; k < ops.Length; k++)
            {
                var (us, a) = Measure(ops[k].op, seconds / rounds);
                best[k] = Math.Min(best[k], us);
                alloc[k] = a;
            }
        for (int k = 0; k < ops.Length; k++)
            Console.WriteLine($"{ops[k].name,-26} {best[k],9:F2} µs/op  {bytes.Length / best[k],8:F1} MB/s  {alloc[k],8} B alloc/op");
        Console.WriteLine($"encode time / Google's: default model {best[0] / best[2]:F2}x, precompiled {best[1] / best[2]:F2}x");
        Console.WriteLine($"decode time / Google's: default model {best[3] / best[5]:F2}x, precompiled {best[4] / best[5]:F2}x");
    }

    /// <summary>Microseconds and bytes allocated per call of <paramref name="op"/>, run for about <paramref name="seconds"/>.</summary>
    private static (double us, long alloc) Measure(Action op, double seconds)
    {
        GC.Collect();
        long calls = 0;
        long alloc0 = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < seconds)
        {
            for (int i = 0; i < 20; i++) op();
            calls += 20;
        }
        sw.Stop();
        return (sw.Elapsed.TotalMilliseconds * 1000 / calls, (GC.GetAllocatedBytesForCurrentThread() - alloc0) / calls);
    }
}
