/*
 * Runs ProtoCodec side by side with protobuf-net's runtime model, which serves as the reference.
 * For each message class of a package the theory builds a fully filled, an edge-valued and an
 * untouched sample, compares the encodings, then feeds altered payloads from Mutations to both
 * decoders. The two round-trip helpers turn a refused payload into null, so refusals can be
 * compared like results. One seeded random generator drives samples and mutations, so adding or
 * moving a draw changes the data that follows.
 */
using System.Collections;
using System.Reflection;
using Protocol;
using ProtoBuf;
using ProtoBuf.Meta;
using static Protocol.Tests.Wire;

namespace Protocol.Tests;

/// <summary>
/// The generated serialization code of every message class against protobuf-net's own model of the same class:
/// the same bytes for filled and edge-valued messages, and the same outcome (same message, or a failure on both
/// sides) for cut, corrupted and re-typed payloads.
/// </summary>
public class GeneratedCodeTests
{
    public static TheoryData<string> Packages => new(
        GeneratedAssemblies.All.SelectMany(a => a.GetTypes())
            .Where(t => t.IsClass && t.GetCustomAttribute<ProtoContractAttribute>() != null && t.Namespace != null)
            .Select(t => t.Namespace!).Distinct().Order(StringComparer.Ordinal));

    private static byte[] ProtobufNet(object message)
    {
        var ms = new MemoryStream();
        RuntimeTypeModel.Default.Serialize(ms, message);
        return ms.ToArray();
    }

    /// <summary>The re-encoding of what protobuf-net decodes, or null when it refuses the payload.</summary>
    private static byte[]? ProtobufNetRoundTrip(Type t, byte[] payload)
    {
        // Only these exception types count as a refusal; anything else escapes and fails the test.
        try { return ProtobufNet(RuntimeTypeModel.Default.Deserialize(t, (ReadOnlyMemory<byte>)payload)); }
        catch (Exception e) when (e is ProtoException or EndOfStreamException or InvalidOperationException or OverflowException or ArgumentException) { return null; }
    }

    /// <summary>
    /// Stricter than the helper above: our decoder must report bad input as ProtoDecodeException,
    /// and any other exception fails the test.
    /// </summary>
    private static byte[]? OursRoundTrip(Type t, byte[] payload)
    {
        try { return ProtoCodec.Encode(ProtoCodec.Decode(t, payload)); }
        catch (ProtoDecodeException) { return null; }
    }

    [Theory]
    [MemberData(nameof(Packages))]
    public void Every_class_encodes_and_decodes_like_protobuf_net(string package)
    {
        // Seeded from the characters of the package name, so a failure repeats on the next run;
        // string.GetHashCode would not do, as it varies between processes.
        var rng = new Random(package.Sum(c => c) * 31);
        var failures = new List<string>();
        foreach (var t in PackageCountTests.MessageTypes(package))
        {
            Assert.True(typeof(IWireMessage).IsAssignableFrom(t), t.FullName);
            foreach (var sample in new[] { CrossCheck.Fill(t), EdgeFill(t, rng, 0), Activator.CreateInstance(t)! })
            {
                var theirs = ProtobufNet(sample);
                var ours = ProtoCodec.Encode(sample);
                // When the encodings already differ, the decode comparison for this sample is
                // skipped.
                if (!ours.AsSpan().SequenceEqual(theirs)) { failures.Add($"{t.FullName} encode: ours {Hex(ours)} / protobuf-net {Hex(theirs)}"); continue; }
                var into = new MemoryStream();
                // One byte is put in front so that the stream is not empty: encoding must append
                // at the current position. The comparison then skips that byte.
                into.Write([0xAB]);
                ProtoCodec.Encode(into, sample);
                if (!into.ToArray().AsSpan(1).SequenceEqual(theirs)) failures.Add($"{t.FullName} encode into a stream differs");

                foreach (var payload in Mutations(theirs, rng))
                {
                    var a = ProtobufNetRoundTrip(t, payload);
                    var b = OursRoundTrip(t, payload);
                    // Agreement means that both refuse or both re-encode to the same bytes; one
                    // refusal against one result is a difference.
                    if (a == null ? b != null : b == null || !a.AsSpan().SequenceEqual(b))
                        failures.Add($"{t.FullName} decode of {Hex(payload)}: protobuf-net {(a == null ? "refuses" : Hex(a))} / ours {(b == null ? "refuses" : Hex(b))}");
                }
            }
        }
        Assert.True(failures.Count == 0, failures.Count + " differences:\n" + string.Join("\n", failures.Take(15)));
    }

    /// <summary>The payload, a few cuts of it, a few single-byte changes, and the payload behind an unknown field.</summary>
    private static IEnumerable<byte[]> Mutations(byte[] payload, Random rng)
    {
        yield return payload;
        // F8 07 is 1016 = 127 * 8 + 0, tag 127 with varint 5; 85 08 is 1029 = 128 * 8 + 5, tag 128
        // with four fixed bytes. Placed in front, they make a decoder step over unknown fields
        // before it meets known ones.
        yield return [.. Bytes("F8 07 05 85 08 01 02 03 04"), .. payload];
        // An empty payload has no byte to change, and indexing it below would throw.
        if (payload.Length == 0) yield break;
        // The upper bound is exclusive, so a cut always loses at least one byte and may leave
        // none.
        for (int i = 0; i < 3; i++) yield return payload[..rng.Next(payload.Length)];
        for (int i = 0; i < 4; i++)
        {
            // Works on a copy, because the same array is used for the later mutations.
            var copy = (byte[])payload.Clone();
            copy[rng.Next(copy.Length)] = (byte)rng.Next(256);
            yield return copy;
        }
    }

    /// <summary>
    /// 127 and 128 lie on either side of the step from one to two varint bytes. The values are
    /// boxed as int, which Edge relies on when it unboxes them.
    /// </summary>
    private static readonly object[] Ints = [0, 1, -1, int.MaxValue, int.MinValue, 127, 128, 300];
    /// <summary>
    /// -0f compares equal to 0f but has other bits, so a test for the default by value and one by
    /// bits give different encodings.
    /// </summary>
    private static readonly object[] Floats = [0f, -0f, float.NaN, float.PositiveInfinity, 9999999f, -1.5f];
    private static readonly object[] Doubles = [0d, -0d, double.NaN, double.NegativeInfinity, 1e300];
    /// <summary>
    /// 200 characters need a two-byte length prefix, and the last entry is a surrogate pair that
    /// becomes four bytes in UTF-8.
    /// </summary>
    private static readonly object[] Texts = ["", "a", "名字", new string('x', 200), "\uD83D\uDE00"];

    /// <summary>Edge values everywhere: zeros and defaults, extremes, NaN and -0, empty and long texts, empty and longer lists.</summary>
    private static object EdgeFill(Type t, Random rng, int depth)
    {
        var m = Activator.CreateInstance(t)!;
        foreach (var (_, (p, _)) in CrossCheck.Members(t))
        {
            var pt = p.PropertyType;
            if (pt.IsGenericType && pt.GetGenericTypeDefinition() == typeof(List<>))
            {
                var list = (IList)p.GetValue(m)!;
                var elem = pt.GetGenericArguments()[0];
                // Gives 0 to 3 elements, so empty lists occur as well.
                int n = rng.Next(4);
                // Nested messages are added only from depths 0 and 1. At depth 2 message lists
                // stay empty and message fields stay unset, which also ends recursion in
                // self-containing types. Single fields are skipped at random, so constructor
                // values get encoded too.
                for (int i = 0; i < n; i++)
                    if (IsMessage(elem)) { if (depth < 2) list.Add(EdgeFill(elem, rng, depth + 1)); }
                    else list.Add(Edge(elem, rng));
            }
            else if (IsMessage(pt)) { if (depth < 2 && rng.Next(3) > 0) p.SetValue(m, EdgeFill(pt, rng, depth + 1)); }
            else if (rng.Next(4) > 0) p.SetValue(m, Edge(pt, rng));
        }
        return m;
    }

    private static bool IsMessage(Type t) => t.IsClass && t.GetCustomAttribute<ProtoContractAttribute>() != null;

    private static object Pick(object[] from, Random rng) => from[rng.Next(from.Length)];

    /// <summary>
    /// The inner cast to int unboxes the picked value, which must happen before it is converted.
    /// Unchecked, -1 then becomes the largest uint or ulong. A type without an arm throws, so a new
    /// field type cannot go untested unnoticed.
    /// </summary>
    private static object Edge(Type t, Random rng) => t switch
    {
        _ when t == typeof(int) => Pick(Ints, rng),
        _ when t == typeof(uint) => unchecked((uint)(int)Pick(Ints, rng)),
        _ when t == typeof(long) => rng.Next(3) == 0 ? long.MinValue : (long)(int)Pick(Ints, rng),
        _ when t == typeof(ulong) => rng.Next(3) == 0 ? ulong.MaxValue : unchecked((ulong)(int)Pick(Ints, rng)),
        _ when t == typeof(float) => Pick(Floats, rng),
        _ when t == typeof(double) => Pick(Doubles, rng),
        _ when t == typeof(bool) => rng.Next(2) == 0,
        _ when t == typeof(string) => Pick(Texts, rng),
        _ when t == typeof(byte[]) => new byte[rng.Next(3)],
        _ when t.IsEnum => Enum.GetValues(t).GetValue(rng.Next(Enum.GetValues(t).Length))!,
        _ => throw new NotSupportedException(t.Name),
    };
}
