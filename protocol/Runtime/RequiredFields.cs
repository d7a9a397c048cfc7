using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using ProtoBuf;

namespace Protocol;

/// <summary>
/// Finds required string, bytes and message fields left absent in a message and the messages it holds;
/// such a field is not written. Tests of native senders assert that the list is empty.
/// </summary>
public static class RequiredFields
{
    private sealed record Member(PropertyInfo Property, bool Required, bool IsList, bool IsMessage);

    private static readonly ConcurrentDictionary<Type, Member[]> members = new();

    /// <summary>Dotted paths of the absent required fields ("role.v", "items[1].name"); empty when complete.</summary>
    public static IReadOnlyList<string> Missing(object message)
    {
        ArgumentNullException.ThrowIfNull(message);
        var found = new List<string>();
        Walk(message, "", found);
        return found;
    }

    private static void Walk(object message, string path, List<string> found)
    {
        foreach (var m in members.GetOrAdd(message.GetType(), Describe))
        {
            var name = path + m.Property.Name;
            var value = m.Property.GetValue(message);
            if (m.IsList)
            {
                if (!m.IsMessage) continue;
                int i = 0;
                foreach (var e in (IEnumerable)value!) Walk(e, $"{name}[{i++}].", found);
            }
            else if (value == null)
            {
                if (m.Required) found.Add(name);
            }
            else if (m.IsMessage) Walk(value, name + ".", found);
        }
    }

    private static Member[] Describe(Type t)
    {
        var list = new List<Member>();
        foreach (var p in t.GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            if (p.GetCustomAttribute<ProtoMemberAttribute>() is not { } a) continue;
            var pt = p.PropertyType;
            bool isList = pt.IsGenericType && pt.GetGenericTypeDefinition() == typeof(List<>);
            var element = isList ? pt.GetGenericArguments()[0] : pt;
            bool isMessage = element.IsClass && element.GetCustomAttribute<ProtoContractAttribute>() != null;
            if (isList || isMessage || !pt.IsValueType) list.Add(new Member(p, a.IsRequired, isList, isMessage));
        }
        return list.ToArray();
    }
}
