/*
 * Builds repeatable test data for protobuf-net classes and an equivalent Google.Protobuf message,
 * so tests can compare the two libraries. Fill walks a class by reflection through Members and
 * recurses into nested messages, taking scalars from Value. ToGoogle then finds the counterpart
 * class by schema name, checks that both declare the same fields, and copies the values, recursing
 * through ToGoogleValue. The only shared state is the lookup table, built once on type
 * initialisation.
 */
extern alias google;
using System.Collections;
using System.ComponentModel;
using System.Reflection;
using Google.Protobuf;
using Google.Protobuf.Reflection;
using ProtoBuf;

namespace Protocol.Tests;

/// <summary>
/// Fills generated messages with deterministic values (every required field set, every optional field
/// set to a value other than its default, two elements per list) and copies them field by field into
/// Google.Protobuf's classes of the same schema.
/// </summary>
internal static class CrossCheck
{
    private const int MaxDepth = 3;

    /// <summary>
    /// Keyed by the descriptor's full name, which SchemaName must reproduce exactly. The IsAbstract
    /// test also drops interfaces, which have no static Descriptor to read.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, Type> GoogleTypes =
        typeof(google::Role.Position).Assembly.GetTypes()
            .Where(t => typeof(IMessage).IsAssignableFrom(t) && !t.IsAbstract)
            .ToDictionary(t => ((MessageDescriptor)t.GetProperty("Descriptor", BindingFlags.Public | BindingFlags.Static)!.GetValue(null)!).FullName);

    /// <summary>The schema's full name of a generated class: package, then the contract names of the nesting.</summary>
    public static string SchemaName(Type t)
    {
        var parts = new List<string>();
        // Walks outwards and inserts at the front: Inner nested in Outer in namespace P gives
        // P.Outer.Inner. Each level needs a ProtoContract with a Name.
        for (var x = t; x != null; x = x.DeclaringType) parts.Insert(0, x.GetCustomAttribute<ProtoContractAttribute>()!.Name!);
        return t.Namespace + "." + string.Join(".", parts);
    }

    /// <summary>
    /// Sorted by tag because ToGoogle compares the result in sequence with Google's field-number
    /// order. A repeated tag makes Add throw.
    /// </summary>
    public static SortedDictionary<int, (PropertyInfo p, ProtoMemberAttribute a)> Members(Type t)
    {
        var d = new SortedDictionary<int, (PropertyInfo, ProtoMemberAttribute)>();
        foreach (var p in t.GetProperties(BindingFlags.Public | BindingFlags.Instance))
            if (p.GetCustomAttribute<ProtoMemberAttribute>() is { } a) d.Add(a.Tag, (p, a));
        return d;
    }

    private static bool IsList(Type t) => t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>);
    /// <summary>
    /// IsClass keeps out enums, which can carry ProtoContract too.
    /// </summary>
    private static bool IsMessage(Type t) => t.GetCustomAttribute<ProtoContractAttribute>() != null && t.IsClass;

    public static object Fill(Type t, int depth = 0, ulong seed = 1)
    {
        var m = Activator.CreateInstance(t)!;
        foreach (var (tag, (p, a)) in Members(t))
        {
            // Depends on parent seed and tag, so a field gets the same value on each run: seed 1
            // and tag 2 give 1000003 + 15838 = 1015841.
            ulong s = seed * 1_000_003 + (ulong)tag * 7919;
            if (IsList(p.PropertyType))
            {
                var list = (IList)p.GetValue(m)!;
                var elem = p.PropertyType.GetGenericArguments()[0];
                for (int i = 0; i < 2; i++)
                {
                    // Message lists stay empty once depth reaches MaxDepth, which ends recursion
                    // in self-referencing schemas.
                    if (!IsMessage(elem)) list.Add(Value(elem, a.DataFormat, s + (ulong)i, null));
                    else if (depth < MaxDepth) list.Add(Fill(elem, depth + 1, s + (ulong)i));
                }
            }
            else if (IsMessage(p.PropertyType))
            {
                // Required messages ignore the depth limit, as leaving one out would make the
                // parent incomplete; the schema therefore must not contain a cycle of required
                // messages.
                if (a.IsRequired || depth < MaxDepth) p.SetValue(m, Fill(p.PropertyType, depth + 1, s));
            }
            else
            {
                // protobuf-net omits an optional member equal to its DefaultValue, so Value has to
                // avoid that value; required members need no such care.
                var dflt = a.IsRequired ? null : p.GetCustomAttribute<DefaultValueAttribute>()?.Value;
                p.SetValue(m, Value(p.PropertyType, a.DataFormat, s, dflt));
            }
        }
        return m;
    }

    private static ulong Mix(ulong x)
    {
        // Spreads neighbouring seeds, such as the s and s + 1 of two list elements, into unrelated
        // numbers; relies on multiplication wrapping.
        x ^= x >> 33; x *= 0xff51afd7ed558ccdUL; x ^= x >> 33; x *= 0xc4ceb9fe1a85ec53UL; x ^= x >> 33;
        return x;
    }

    /// <summary>A non-zero value of the field's type, different from <paramref name="dflt"/>; small and large varints both occur.</summary>
    private static object Value(Type t, DataFormat format, ulong seed, object? dflt)
    {
        ulong n = Mix(seed);
        bool small = n % 3 == 0;
        // Float and double values are multiples of 1/8 and 1/16, small enough to be held exactly.
        object v = t switch
        {
            _ when t == typeof(uint) => (uint)(small ? n % 100 + 1 : n % 4_000_000_000 + 1),
            _ when t == typeof(ulong) => small ? n % 100 + 1 : n >> 2 | 1,
            _ when t == typeof(int) => (int)(n % 2_000_000 + 1) * (n % 2 == 0 ? -1 : 1),
            _ when t == typeof(long) => (long)(n >> 3 | 1) * (n % 2 == 0 ? -1 : 1),
            _ when t == typeof(float) => (n % 100_000) / 8f + 0.125f,
            _ when t == typeof(double) => (n % 10_000_000) / 16.0 + 0.0625,
            _ when t == typeof(bool) => !(dflt is true),
            _ when t == typeof(string) => $"s{n % 1000}é",
            _ when t == typeof(byte[]) => new byte[] { (byte)n, 0xFF, 0x00, 0x80 },
            _ when t.IsEnum => Enum.GetValues(t).GetValue((int)(n % (ulong)Enum.GetValues(t).Length))!,
            _ => throw new NotSupportedException(t.Name),
        };
        // The default is converted first because Equals on boxed numbers of different types is
        // false. A numeric match moves up by one: 5 becomes 6.
        if (dflt != null && Equals(Convert.ChangeType(dflt, t), v)) v = Convert.ChangeType(Convert.ToDouble(v) + 1, t);
        return v;
    }

    /// <summary>A Google.Protobuf message holding the same field values as <paramref name="ours"/>.</summary>
    public static IMessage ToGoogle(object ours)
    {
        var name = SchemaName(ours.GetType());
        Assert.True(GoogleTypes.TryGetValue(name, out var gt), $"Google.Protobuf has no class for {name}");
        var g = (IMessage)Activator.CreateInstance(gt!)!;
        var members = Members(ours.GetType());
        // Also guarantees that the lookup by field number below finds its member.
        Assert.Equal(g.Descriptor.Fields.InFieldNumberOrder().Select(f => (f.FieldNumber, f.Name)),
            members.Select(kv => (kv.Key, kv.Value.a.Name!)));
        foreach (var fd in g.Descriptor.Fields.InFieldNumberOrder())
        {
            var v = members[fd.FieldNumber].p.GetValue(ours);
            if (fd.IsRepeated)
            {
                // Repeated fields are filled in place, since their accessor does not support
                // SetValue.
                var list = (IList)fd.Accessor.GetValue(g);
                foreach (var e in (IList)v!) list.Add(ToGoogleValue(fd, e));
            }
            else if (v != null) fd.Accessor.SetValue(g, ToGoogleValue(fd, v));
        }
        return g;
    }

    /// <summary>
    /// Enums cross over by number because each library has its own CLR enum type.
    /// </summary>
    private static object ToGoogleValue(FieldDescriptor fd, object v) => fd.FieldType switch
    {
        FieldType.Message => ToGoogle(v),
        FieldType.Bytes => ByteString.CopyFrom((byte[])v),
        FieldType.Enum => Enum.ToObject(fd.EnumType.ClrType, Convert.ToInt32(v)),
        _ => v,
    };
}
