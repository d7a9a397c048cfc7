extern alias google;
using Client;
using Google.Protobuf;
using Protocol;

namespace Bench;

/// <summary>
/// Encode and decode as the client's network path runs them: what <c>GameNetWork.Cs_Send</c> does to serialise a
/// message into its send stream, and what the receive dispatch does to hand a payload to
/// <c>ProtoMsgManager.DeserializeObj</c>; beside Google.Protobuf on the same bytes (encoding into a reused buffer,
/// parsing from a span). For map.MoveNtf, a 1 KB message (richesHunt.freshAreaListRet) and a filled role.Role (three elements per list).
/// Args: [seconds per measurement, default 3: the large message needs the longer window to settle].
/// </summary>
public sealed class ProtocolPathBench : IBenchmark
{
    public string Name => "protocol-path";

    public void Run(string[] args)
    {
        double seconds = args.Length > 0 ? double.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 3.0;
        ProtoMsgManager.Reset();
        var moveNtf = new map.MoveNtf
        {
            playerID = 12345, fromPos = new role.Position { x = 10.5f, y = 20.25f }, endPos = new role.Position { x = 30, y = 40 }, moveStatus = 1,
        };
        var rows = new List<string>();
        Case<map.MoveNtf, google::Map.MoveNtf>(60001, moveNtf, seconds, rows);
        Case<richesHunt.freshAreaListRet, google::RichesHunt.freshAreaListRet>(60002, (richesHunt.freshAreaListRet)ProtocolSample.Fill(typeof(richesHunt.freshAreaListRet)), seconds, rows);
        Case<role.Role, google::Role.Role>(60003, (role.Role)ProtocolSample.Fill(typeof(role.Role), perList: 3), seconds, rows);
        ProtoMsgManager.Reset();
        Console.WriteLine();
        foreach (var r in rows) Console.WriteLine(r);
    }

    static void Case<TOurs, TGoogle>(ushort id, TOurs ours, double seconds, List<string> rows)
        where TOurs : class where TGoogle : IMessage<TGoogle>, new()
    {
        var bytes = ProtoCodec.Encode(ours);
        var parser = new MessageParser<TGoogle>(() => new TGoogle());
        var theirs = parser.ParseFrom(bytes);
        if (!theirs.ToByteArray().AsSpan().SequenceEqual(bytes)) throw new InvalidOperationException(typeof(TOurs) + ": the two encodings differ");
        ProtoMsgManager.RegisterMsgType(id, typeof(TOurs));

        var sendStream = new MemoryStream();     // GameNetWork.csSerializeMs
        var receiveStream = new MemoryStream();  // GameNetWork.csDeserializeMs
        var frame = new byte[bytes.Length + 10];
        bytes.CopyTo(frame, 10);
        var output = new byte[bytes.Length * 2];
        var ops = new (string name, Action op)[]
        {
            ("encode, client path", () => { sendStream.Position = 0; sendStream.SetLength(0); ProtoCodec.Encode(sendStream, ours); }),
            ("encode, Google.Protobuf", () => theirs.WriteTo(output.AsSpan(0, theirs.CalculateSize()))),
            ("decode, client path", () =>
            {
                receiveStream.Position = 0;
                receiveStream.SetLength(0);
                receiveStream.Write(frame, 10, frame.Length - 10);
                receiveStream.Position = 0;
                ProtoMsgManager.DeserializeObj(id, receiveStream);
            }),
            ("decode, Google.Protobuf", () => parser.ParseFrom((ReadOnlySpan<byte>)bytes)),
        };
        var best = Interleaved.Run(ops, seconds);
        var name = typeof(TOurs).FullName;
        Console.WriteLine($"{name} ({bytes.Length} bytes)");
        for (int k = 0; k < ops.Length; k++)
            Console.WriteLine($"  {ops[k].name,-26} {best[k].us,9:F3} µs/op  {best[k].alloc,8} B alloc/op");
        rows.Add($"{name,-32} ours / Google: encode {best[0].us / best[1].us:F2}x, decode {best[2].us / best[3].us:F2}x");
    }
}
