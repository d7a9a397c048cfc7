/*
 * Compares protobuf-net with Google.Protobuf over the feature packages, with each side filled
 * independently. FillOurs walks our classes by reflection and FillGoogle walks the Google
 * descriptors; both draw on the same small value functions, so a tag or type that differs between
 * the two schemas leads to different bytes. The theory first matches the message names of a
 * package, then compares encodings and decodes each side's bytes with the other. The two type
 * tables are built once, at static initialization.
 */
using System.Collections;
using System.Reflection;
using ProtoBuf;
using GoogleIMessage = Google.Protobuf.IMessage;
using GoogleByteString = Google.Protobuf.ByteString;
using GoogleFieldType = Google.Protobuf.Reflection.FieldType;
using GoogleMessageDescriptor = Google.Protobuf.Reflection.MessageDescriptor;

namespace Protocol.Tests;

/// <summary>
/// Second implementation: every message of every feature package, filled on both sides with the same
/// generated values (all fields set, none at its default), must encode to the same bytes with protobuf-net
/// and Google.Protobuf, and each side must decode the other's bytes.
/// </summary>
public class Feature05GoogleCrossCheckTests
{
    public static TheoryData<string> Packages() => new(Feature05Packages.All);

    /// <summary>
    /// Indexed by full schema name; two classes with the same name would make ToDictionary throw.
    /// </summary>
    private static readonly Dictionary<string, Type> OurTypes = typeof(mart.Ware).Assembly.GetTypes()
        .Where(t => t.GetCustomAttribute<ProtoContractAttribute>() != null)
        .ToDictionary(ProtoName);

    private static readonly Dictionary<string, GoogleMessageDescriptor> GoogleTypes = LoadGoogleDescriptors();

    [Theory]
    [MemberData(nameof(Packages))]
    public void Every_message_encodes_like_google_and_decodes_its_bytes(string package)
    {
        // The dot after the package name keeps out packages that merely begin with the same
        // letters.
        var names = OurTypes.Keys.Where(n => n.StartsWith(package + ".", StringComparison.Ordinal)).Order().ToList();
        Assert.NotEmpty(names);
        // Matching the sorted names first means that a message present on one side only fails the
        // test, and the lookups below always succeed.
        Assert.Equal(names, GoogleTypes.Keys.Where(n => n.StartsWith(package + ".", StringComparison.Ordinal)).Order());

        foreach (var name in names)
        {
            var ours = FillOurs(OurTypes[name], 0);
            var theirs = FillGoogle(GoogleTypes[name], 0);
            var ourBytes = Feature05Wire.Encode(ours);
            var theirBytes = GoogleEncode(theirs);
            // The Difference argument is computed even when the bytes agree. The common prefix is
            // then the full length and both windows are empty, so it does not throw.
            Assert.True(ourBytes.AsSpan().SequenceEqual(theirBytes), Difference(name, ourBytes, theirBytes));

            var ourDecoded = Feature05Wire.Decode(OurTypes[name], theirBytes);
            Assert.Equal(theirBytes, Feature05Wire.Encode(ourDecoded));
            // Re-encoding alone would not reveal an undeclared tag, because protobuf-net keeps
            // unknown fields and writes them back. A null extension object proves that nothing
            // ended up there.
            Assert.Null(((IExtensible)ourDecoded).GetExtensionObject(false));

            var theirDecoded = GoogleTypes[name].Parser.ParseFrom(ourBytes);
            Assert.True(theirs.Equals(theirDecoded), $"{name}: Google reads protobuf-net's bytes differently");
        }
    }

    private static string Difference(string name, byte[] ours, byte[] theirs)
    {
        // If one array is a prefix of the other, this is the shorter length: with 10 and 12 bytes
        // it is 10, and the windows show nothing and the last two bytes.
        int at = ours.AsSpan().CommonPrefixLength(theirs);
        string Window(byte[] b) => Feature05Wire.Hex(b[at..Math.Min(b.Length, at + 16)]);
        return $"{name}: {ours.Length} / {theirs.Length} bytes, first difference at {at}: " +
               $"protobuf-net [{Window(ours)}] Google [{Window(theirs)}]";
    }

    // Values by field number and element index, the same on both sides; none equals a declared default.
    private static uint U32(int tag, int i) => (uint)(100 + tag * 2 + i);
    /// <summary>
    /// Negative, so the plain varint takes ten bytes. Tag 3, index 1 gives -(21 + 1 + 1) = -23.
    /// </summary>
    private static int I32(int tag, int i) => -(tag * 7 + i + 1);
    /// <summary>
    /// Uses another factor than I32 so that the two never agree for one tag: tag 3, index 0 gives
    /// -16 here and -22 there. A field that is zigzag on one side only therefore gets different
    /// values.
    /// </summary>
    private static int S32(int tag, int i) => -(tag * 5 + i + 1);
    /// <summary>
    /// Starts at 2 to the power of 40, so a cut to 32 bits would change the value.
    /// </summary>
    private static ulong U64(int tag, int i) => (1UL << 40) + (ulong)(tag * 3 + i);
    private static float F32(int tag, int i) => tag + 0.25f + i;
    /// <summary>
    /// True for a single field, since false is the default; a list gets true, then false.
    /// </summary>
    private static bool Bool(int i) => i == 0;
    private static string Str(int tag, int i) => $"s{tag}é{i}";
    /// <summary>
    /// 0xFF never occurs in valid UTF-8, so the field cannot pass through text unharmed.
    /// </summary>
    private static byte[] Bin(int tag, int i) => [(byte)tag, 0xFF, (byte)i];

    /// <summary>
    /// Ends the recursion if a message contains itself: depths 0 to 11 are filled, and depth 12
    /// fails the assertion.
    /// </summary>
    private const int MaxDepth = 12;

    /// <summary>A message of our classes with every field set to its generated value.</summary>
    internal static object Fill(Type type) => FillOurs(type, 0);

    private static object FillOurs(Type type, int depth)
    {
        Assert.True(depth < MaxDepth, $"{type} nests too deep");
        var message = Activator.CreateInstance(type)!;
        foreach (var p in type.GetProperties(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly))
        {
            var member = p.GetCustomAttribute<ProtoMemberAttribute>();
            if (member == null) continue;
            int tag = member.Tag;
            // int covers both the plain and the zigzag encoding, so the property type is not
            // enough and the data format of the attribute decides.
            bool zigzag = member.DataFormat == DataFormat.ZigZag;
            if (p.PropertyType.IsGenericType && p.PropertyType.GetGenericTypeDefinition() == typeof(List<>))
            {
                // Relies on the constructor having made the list; a null list would fail at the
                // first Add.
                var list = (IList)p.GetValue(message)!;
                var element = p.PropertyType.GetGenericArguments()[0];
                for (int i = 0; i < 2; i++) list.Add(OurValue(element, tag, i, zigzag, depth));
            }
            else
            {
                p.SetValue(message, OurValue(p.PropertyType, tag, 0, zigzag, depth));
            }
        }
        return message;
    }

    /// <summary>
    /// Any type not named here is taken to be a message class and filled one level deeper. A new
    /// scalar type needs a branch both here and in GoogleValue.
    /// </summary>
    private static object OurValue(Type t, int tag, int i, bool zigzag, int depth) =>
        t == typeof(uint) ? U32(tag, i)
        : t == typeof(int) ? (zigzag ? S32(tag, i) : I32(tag, i))
        : t == typeof(ulong) ? U64(tag, i)
        : t == typeof(float) ? F32(tag, i)
        : t == typeof(bool) ? Bool(i)
        : t == typeof(string) ? Str(tag, i)
        : t == typeof(byte[]) ? Bin(tag, i)
        : FillOurs(t, depth + 1);

    /// <summary>
    /// Mirrors FillOurs, but takes fields and types from the descriptor only, so it does not depend
    /// on our classes.
    /// </summary>
    private static GoogleIMessage FillGoogle(GoogleMessageDescriptor descriptor, int depth)
    {
        Assert.True(depth < MaxDepth, $"{descriptor.FullName} nests too deep");
        var message = (GoogleIMessage)Activator.CreateInstance(descriptor.ClrType)!;
        foreach (var field in descriptor.Fields.InFieldNumberOrder())
        {
            if (field.IsRepeated)
            {
                var list = (IList)field.Accessor.GetValue(message);
                for (int i = 0; i < 2; i++) list.Add(GoogleValue(field, i, depth));
            }
            else
            {
                field.Accessor.SetValue(message, GoogleValue(field, 0, depth));
            }
        }
        return message;
    }

    /// <summary>
    /// Picks the value function by declared field type, where SInt32 corresponds to the zigzag flag
    /// on our side. A kind without an arm throws instead of being skipped.
    /// </summary>
    private static object GoogleValue(global::Google.Protobuf.Reflection.FieldDescriptor field, int i, int depth)
    {
        int tag = field.FieldNumber;
        return field.FieldType switch
        {
            GoogleFieldType.UInt32 => U32(tag, i),
            GoogleFieldType.Int32 => I32(tag, i),
            GoogleFieldType.SInt32 => S32(tag, i),
            GoogleFieldType.UInt64 => U64(tag, i),
            GoogleFieldType.Float => F32(tag, i),
            GoogleFieldType.Bool => Bool(i),
            GoogleFieldType.String => Str(tag, i),
            GoogleFieldType.Bytes => GoogleByteString.CopyFrom(Bin(tag, i)),
            GoogleFieldType.Message => FillGoogle(field.MessageType, depth + 1),
            var other => throw new NotSupportedException($"{field.FullName}: {other}"),
        };
    }

    private static byte[] GoogleEncode(GoogleIMessage message)
    {
        using var ms = new MemoryStream();
        // Called as a static method because the file imports Google types through aliases only,
        // which leaves the extension method out of scope.
        global::Google.Protobuf.MessageExtensions.WriteTo(message, ms);
        return ms.ToArray();
    }

    /// <summary>Full schema name of a generated class: package, enclosing messages, message.</summary>
    private static string ProtoName(Type t)
    {
        // Assumes the contract attribute on the type and on each class around it; without it this
        // line would throw.
        string name = t.GetCustomAttribute<ProtoContractAttribute>()!.Name ?? t.Name;
        return t.DeclaringType != null ? ProtoName(t.DeclaringType) + "." + name : t.Namespace + "." + name;
    }

    private static Dictionary<string, GoogleMessageDescriptor> LoadGoogleDescriptors()
    {
        var result = new Dictionary<string, GoogleMessageDescriptor>();
        // Recurses into nested messages so that they are entered under their own full names too.
        void Add(GoogleMessageDescriptor d)
        {
            result[d.FullName] = d;
            foreach (var n in d.NestedTypes) Add(n);
        }
        // Uses the reference assembly if it is already loaded, and otherwise loads it by name.
        var refAssembly = AppDomain.CurrentDomain.GetAssemblies().FirstOrDefault(a => a.GetName().Name == "Protocol.GoogleRef")
            ?? Assembly.Load("Protocol.GoogleRef");
        // Google's generator puts each schema's file descriptor into a static class whose name
        // ends in Reflection. Types that match by name but have no such descriptor are passed over
        // below.
        foreach (var t in refAssembly.GetTypes().Where(t => t.Name.EndsWith("Reflection", StringComparison.Ordinal)))
        {
            if (t.GetProperty("Descriptor", BindingFlags.Public | BindingFlags.Static)?.GetValue(null)
                is global::Google.Protobuf.Reflection.FileDescriptor file)
            {
                foreach (var d in file.MessageTypes) Add(d);
            }
        }
        return result;
    }
}
