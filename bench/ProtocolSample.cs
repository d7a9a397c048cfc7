/*
 * Builds repeatable test messages by reflection over the protobuf attributes. Fill walks the
 * properties, calls itself for nested messages and takes plain values from Value. Both depend only
 * on the type and a seed, so equal arguments give equal content.
 */
using System.Collections;
using System.ComponentModel;
using System.Reflection;
using ProtoBuf;

namespace Bench;

/// <summary>A generated message filled deterministically: every field set (off its default), two elements per list (or <c>perList</c>), three levels deep.</summary>
internal static class ProtocolSample
{
    public static object Fill(Type t, int depth = 0, uint seed = 1, uint perList = 2)
    {
        var m = Activator.CreateInstance(t)!;
        foreach (var p in t.GetProperties())
        {
            if (p.GetCustomAttribute<ProtoMemberAttribute>() is not { } a) continue;
            // Mixes the parent's seed with the field tag, so sibling fields differ: seed 1 and tag
            // 3 give 34, and tag 2 inside that child gives 34 * 31 + 2 = 1056.
            uint s = seed * 31 + (uint)a.Tag;
            var pt = p.PropertyType;
            if (pt.IsGenericType && pt.GetGenericTypeDefinition() == typeof(List<>))
            {
                // Elements are added to the list the message's constructor made, so that list must
                // not be null.
                var list = (IList)p.GetValue(m)!;
                var e = pt.GetGenericArguments()[0];
                for (uint i = 0; i < perList; i++)
                {
                    if (!IsMessage(e)) list.Add(Value(e, s + i, null));
                    else if (depth < 3) list.Add(Fill(e, depth + 1, s + i, perList));
                }
            }
            else if (IsMessage(pt))
            {
                // Optional messages stop at depth 3, which ends recursive types. Required ones are
                // filled at any depth, so they must not form a cycle.
                if (a.IsRequired || depth < 3) p.SetValue(m, Fill(pt, depth + 1, s, perList));
            }
            else p.SetValue(m, Value(pt, s, a.IsRequired ? null : p.GetCustomAttribute<DefaultValueAttribute>()?.Value));
        }
        return m;
    }

    private static bool IsMessage(Type t) => t.IsClass && t.GetCustomAttribute<ProtoContractAttribute>() != null;

    /// <summary>
    /// The multiplication wraps and spreads nearby seeds: 34 becomes 56502658, giving the uint
    /// 2660, the string name658 and the float 164.75. Adding 2 keeps integers off 0 and 1; quarters
    /// and eighths are exact in binary. A type not listed throws.
    /// </summary>
    private static object Value(Type t, uint s, object? dflt)
    {
        uint n = s * 2654435761u;
        object v = t switch
        {
            _ when t == typeof(uint) => n % 100_000 + 2,
            _ when t == typeof(ulong) => (ulong)n * 1000 + 2,
            _ when t == typeof(int) => (int)(n % 100_000) + 2,
            _ when t == typeof(long) => (long)(n % 100_000) * 1000 + 2,
            _ when t == typeof(float) => n % 1000 / 4f + 0.25f,
            _ when t == typeof(double) => n % 1000 / 8.0 + 0.125,
            _ when t == typeof(bool) => !(dflt is true),
            _ when t == typeof(string) => "name" + n % 1000,
            _ when t == typeof(byte[]) => new byte[] { 1, 2, 3, (byte)n },
            _ when t.IsEnum => Enum.GetValues(t).GetValue(0)!,
            _ => throw new NotSupportedException(t.Name),
        };
        return v;
    }
}
