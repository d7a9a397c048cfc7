/*
 * Compares serialisers on one sample role record. The sample is encoded once and parsed by
 * Google.Protobuf, and both encodings must match byte for byte before anything is timed. Eight
 * operations, four encoders and then four decoders, go to Interleaved.Run, and the results are
 * read back by position.
 */
extern alias google;
using System.Diagnostics;
using Google.Protobuf;

namespace Bench;

/// <summary>
/// Encode and decode of the full role record role.Role: our generated code (ProtoCodec), protobuf-net's models of the
/// same class, and Google.Protobuf with protoc's class of the same schema, each writing into a reused buffer.
/// Args: [seconds per measurement, default 1].
/// </summary>
public sealed class ProtocolRoleBench : IBenchmark
{
    public string Name => "protocol-role";

    public void Run(string[] args)
    {
        // Parsed with the invariant culture, so 0.5 means the same on every machine.
        double seconds = args.Length > 0 ? double.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 1.0;
        var ours = (role.Role)ProtocolSample.Fill(typeof(role.Role), perList: 3);
        var bytes = Protocol.ProtoCodec.Encode(ours);
        var theirs = google::Role.Role.Parser.ParseFrom(bytes);
        // Equal bytes show that both libraries carry the same content, so the times compare equal
        // work.
        if (!theirs.ToByteArray().AsSpan().SequenceEqual(bytes)) throw new InvalidOperationException("the two encodings differ");
        Console.WriteLine($"role.Role sample: {bytes.Length} bytes");

        // This model is given no types up front and builds what it needs on first use, unlike the
        // compiled one below.
        var defaultModel = ProtoBuf.Meta.RuntimeTypeModel.Create();
        var csw = Stopwatch.StartNew();
        var compiledModel = ProtoBuf.Meta.RuntimeTypeModel.Create();
        compiledModel.Add(typeof(role.Role), true);
        var compiled = compiledModel.Compile();
        Console.WriteLine($"protobuf-net model compile (role.Role): {csw.Elapsed.TotalMilliseconds:F0} ms");
        // Twice the sample size up front, so the stream need not grow for output of about that
        // size while being timed.
        var ms = new MemoryStream(bytes.Length * 2);
        var output = new byte[bytes.Length * 2];
        // The order matters: the ratios below take entry 3 as Google's encoder and entry 7 as its
        // decoder. An operation inserted here shifts those indexes.
        var ops = new (string name, Action op)[]
        {
            ("ProtoCodec encode", () => { ms.Position = 0; ms.SetLength(0); Protocol.ProtoCodec.Encode(ms, ours); }),
            ("protobuf-net default", () => { ms.Position = 0; ms.SetLength(0); defaultModel.Serialize(ms, ours); }),
            ("protobuf-net compiled", () => { ms.Position = 0; ms.SetLength(0); compiled.Serialize(ms, ours); }),
            ("Google.Protobuf encode", () => theirs.WriteTo(output.AsSpan(0, theirs.CalculateSize()))),
            ("ProtoCodec decode", () => Protocol.ProtoCodec.Decode<role.Role>(bytes)),
            ("protobuf-net default", () => defaultModel.Deserialize<role.Role>((ReadOnlyMemory<byte>)bytes)),
            ("protobuf-net compiled", () => compiled.Deserialize<role.Role>((ReadOnlyMemory<byte>)bytes)),
            ("Google.Protobuf decode", () => google::Role.Role.Parser.ParseFrom((ReadOnlySpan<byte>)bytes)),
        };
        var best = Interleaved.Run(ops, seconds);
        // Bytes per microsecond equal millions of bytes per second: 5,000 bytes in 10 µs is 500
        // MB/s.
        for (int k = 0; k < ops.Length; k++)
            Console.WriteLine($"{ops[k].name,-26} {best[k].us,9:F2} µs/op  {bytes.Length / best[k].us,8:F1} MB/s  {best[k].alloc,8} B alloc/op");
        // Above 1 means slower than Google.Protobuf: 6 µs against 4 µs prints 1.50x.
        Console.WriteLine($"encode time / Google's: ProtoCodec {best[0].us / best[3].us:F2}x, protobuf-net default {best[1].us / best[3].us:F2}x, compiled {best[2].us / best[3].us:F2}x");
        Console.WriteLine($"decode time / Google's: ProtoCodec {best[4].us / best[7].us:F2}x, protobuf-net default {best[5].us / best[7].us:F2}x, compiled {best[6].us / best[7].us:F2}x");
    }
}
