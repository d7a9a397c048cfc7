/*
 * Cross-checks protobuf-net classes against Google.Protobuf classes of the same schema. For each
 * package the theory finds our message types, pairs each with its Google type by full schema name,
 * and hands it to CheckMessage. NewPair and NewValue call each other to fill both objects with
 * equal values, walking down nested messages. Both sides are then encoded, compared, and decoded
 * from each other's bytes. The extern alias lets the code name the assembly that holds the Google
 * classes.
 */
extern alias google;

using System.Collections;
using System.Reflection;
using Google.Protobuf;
using Google.Protobuf.Reflection;
using ProtoBuf;

namespace Protocol.Tests;

/// <summary>
/// Every message of the event, raid, team, territorial-war, shop and ranking packages, filled with the same
/// generated values in our class and in Google.Protobuf's class of the same schema: both must write the
/// same bytes, and each must read the other's bytes back to the same bytes.
/// </summary>
public sealed class Feature04GoogleCrossCheckTests
{
    /// <summary>
    /// Every message field is filled, so a schema that contains itself would recurse without end.
    /// Depths 0 to 8 are allowed and 9 throws.
    /// </summary>
    private const int MaxDepth = 8;

    /// <summary>
    /// Keyed by the full name in each type's static Descriptor. ToDictionary throws on a duplicate
    /// name, which would fail the whole class at static initialization.
    /// </summary>
    private static readonly Dictionary<string, Type> GoogleTypes = typeof(google::ThreeDayGiftOsp.Config).Assembly.GetTypes()
        .Where(t => typeof(IMessage).IsAssignableFrom(t) && !t.IsAbstract)
        .ToDictionary(t => ((MessageDescriptor)t.GetProperty("Descriptor", BindingFlags.Public | BindingFlags.Static)!.GetValue(null)!).FullName);

    public static TheoryData<string> Packages => new(Feature04CountTests.Packages.Select(r => (string)r[0]));

    [Theory]
    [MemberData(nameof(Packages))]
    public void Every_message_encodes_like_google_protobuf_and_reads_its_bytes(string package)
    {
        var ours = typeof(threeDayGiftOsp.Config).Assembly.GetTypes()
            .Where(t => t.Namespace == package && t.IsDefined(typeof(ProtoContractAttribute), false))
            .ToList();
        Assert.NotEmpty(ours);

        // Failures are collected so that one broken message does not hide the others in its
        // package.
        var failures = new List<string>();
        foreach (var type in ours)
        {
            var name = ProtoName(type);
            try
            {
                CheckMessage(type, name);
            }
            catch (Exception e)
            {
                failures.Add($"{name}: {e.Message}");
            }
        }

        Assert.True(failures.Count == 0, string.Join(Environment.NewLine, failures));
    }

    /// <summary>
    /// Reports a mismatch by throwing; the caller turns the exception into a line of its failure
    /// list.
    /// </summary>
    private static void CheckMessage(Type type, string name)
    {
        if (!GoogleTypes.TryGetValue(name, out var googleType))
            throw new InvalidOperationException("no Google.Protobuf class");

        var (message, googleMessage) = NewPair(type, googleType, 0);
        var ourBytes = Encode(message);
        var googleBytes = googleMessage.ToByteArray();
        Assert.Equal(Convert.ToHexString(googleBytes), Convert.ToHexString(ourBytes));

        var descriptor = googleMessage.Descriptor;
        // Two checks are needed here: Equals shows that Google understood the values, and writing
        // them again shows that the bytes stay the same.
        var googleRead = descriptor.Parser.ParseFrom(ourBytes);
        Assert.True(googleRead.Equals(googleMessage), "Google.Protobuf reads our bytes to other values");
        Assert.Equal(Convert.ToHexString(ourBytes), Convert.ToHexString(googleRead.ToByteArray()));

        // The object we decoded is compared through its encoding, so this class needs no value
        // equality from our messages.
        using var stream = new MemoryStream(googleBytes);
        var ourRead = Serializer.NonGeneric.Deserialize(type, stream);
        Assert.Equal(Convert.ToHexString(googleBytes), Convert.ToHexString(Encode(ourRead)));
    }

    // Builds our message and Google's with the same values: every field set, optional ones to values
    // other than their zero default (Google writes any optional that was set), two elements per list.
    private static (object Ours, IMessage Google) NewPair(Type type, Type googleType, int depth)
    {
        if (depth > MaxDepth) throw new InvalidOperationException("schema nests deeper than " + MaxDepth);
        var ours = Activator.CreateInstance(type)!;
        var theirs = (IMessage)Activator.CreateInstance(googleType)!;
        // Maps each tag to its property, since the tag is what both sides have in common; property
        // names may differ in spelling.
        var members = type.GetProperties(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)
            .Select(p => (Property: p, Member: p.GetCustomAttribute<ProtoMemberAttribute>()))
            .Where(x => x.Member != null)
            .ToDictionary(x => x.Member!.Tag, x => x.Property);

        var fields = theirs.Descriptor.Fields.InFieldNumberOrder();
        // Compares the tags before any value is set, so a missing or extra field fails here and
        // the lookup in the loop cannot miss.
        Assert.Equal(fields.Select(f => f.FieldNumber), members.Keys.Order());
        foreach (var field in fields)
        {
            var property = members[field.FieldNumber];
            if (field.IsRepeated)
            {
                // The list is expected to exist already from the constructor; it is added to, not
                // assigned.
                var ourList = (IList)property.GetValue(ours)!;
                var theirList = (IList)field.Accessor.GetValue(theirs);
                for (var i = 0; i < 2; i++)
                {
                    var (a, b) = NewValue(field, ElementType(property.PropertyType), depth, i);
                    ourList.Add(a);
                    theirList.Add(b);
                }
            }
            else
            {
                var (a, b) = NewValue(field, property.PropertyType, depth, 0);
                property.SetValue(ours, a);
                field.Accessor.SetValue(theirs, b);
            }
        }

        return (ours, theirs);
    }

    private static (object Ours, object Google) NewValue(FieldDescriptor field, Type ourType, int depth, int index)
    {
        // Mixes tag, depth and index so that neighbouring values differ: tag 3 at depth 1, index 1
        // gives 3 + 31 + 1 = 35, and a UInt32 field then holds 35 * 40503 + 1 = 1417606. Tags
        // start at 1, so n is never zero.
        var n = field.FieldNumber + 31 * depth + index;
        // The 64-bit values lie beyond 32 bits, so a truncation would show. Signed values are
        // negative, and é takes two bytes in UTF-8, so a length counted in characters would be
        // wrong. A field type without an arm, such as an enum, throws and needs an arm here.
        object value = field.FieldType switch
        {
            FieldType.UInt32 => (uint)(n * 40503 + 1),
            FieldType.UInt64 => (1UL << 40) + (ulong)n,
            FieldType.Int32 or FieldType.SInt32 or FieldType.SFixed32 => -n,
            FieldType.Int64 or FieldType.SInt64 or FieldType.SFixed64 => -(1L << 40) - n,
            FieldType.Fixed32 => (uint)n,
            FieldType.Fixed64 => (ulong)n << 33,
            FieldType.Float => n + 0.25f,
            FieldType.Double => n + 0.125,
            FieldType.Bool => index == 0,
            FieldType.String => $"s{n}é",
            FieldType.Bytes => new byte[] { (byte)n, 0, 0xFF },
            FieldType.Message => NewPair(ourType, field.MessageType.ClrType, depth + 1),
            var other => throw new NotSupportedException($"field type {other}"),
        };
        // Nested messages already come as a pair and byte arrays need Google's ByteString wrapper;
        // other values serve both sides as they are.
        return value switch
        {
            ValueTuple<object, IMessage> pair => (pair.Item1, pair.Item2),
            byte[] bytes => (bytes, ByteString.CopyFrom(bytes)),
            _ => (value, value),
        };
    }

    private static Type ElementType(Type listType) => listType.GetGenericArguments().Single();

    /// <summary>
    /// Follows the outer classes up to the namespace and prefers the name given in the contract
    /// attribute, which gives the form used as key in GoogleTypes.
    /// </summary>
    private static string ProtoName(Type type)
    {
        var name = type.GetCustomAttribute<ProtoContractAttribute>()?.Name ?? type.Name;
        return type.DeclaringType is { } outer ? ProtoName(outer) + "." + name : type.Namespace + "." + name;
    }

    private static byte[] Encode(object message)
    {
        using var stream = new MemoryStream();
        Serializer.NonGeneric.Serialize(stream, message);
        return stream.ToArray();
    }
}
