/*
 * Renders a message object as text by walking its public properties through reflection. Decode
 * starts the recursive Write, which prints simple values directly, lists item by item, and other
 * objects as a type name with their properties. MembersOf tells Write which properties to print
 * and which to mask, and caches the answer per type so that repeated dumps skip the reflection.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Text;

namespace Client;

/// <summary>
/// Readable, indented text of a message for the network dumps. Personal data and secrets are written as
/// "<redacted>": the fields named in <see cref="Redacted"/>, and the raw text of frames with a sensitive id.
/// </summary>
public static class NetMsgDump
{
    public const string RedactedText = "<redacted>";
    const int MaxDepth = 12;

    /// <summary>Fields never printed, per message type.</summary>
    public static readonly IReadOnlyDictionary<Type, string[]> Redacted = new Dictionary<Type, string[]>
    {
        [typeof(login.LoginSubmitRet)] = ["phoneNumber", "IDCard", "userID"],
        [typeof(login.LoginSubmit)] = ["password"],
        [typeof(login.Reconnect)] = ["password"],
    };

    /// <summary>Received ids whose raw bytes are not logged as text (they carry redacted fields).</summary>
    public static bool IsSensitiveId(ushort id) => id == NetConst.MSG_GC_LOGIN_SUBMIT_RET;

    /// <summary>
    /// Concurrent, so dumps on different threads can share it; a type's hidden flags are fixed once
    /// it is cached.
    /// </summary>
    static readonly ConcurrentDictionary<Type, (PropertyInfo prop, bool hidden)[]> members = new();

    public static string Decode(object? obj)
    {
        var sb = new StringBuilder();
        Write(sb, obj, 0);
        return sb.ToString();
    }

    static void Write(StringBuilder sb, object? v, int depth)
    {
        switch (v)
        {
            case null: sb.Append("null"); return;
            case string s: sb.Append('"').Append(s).Append('"'); return;
            // Must come before the list branch: a byte array is also an IList and would print one
            // line per byte.
            case byte[] b: sb.Append("bytes[").Append(b.Length).Append(']'); return;
            case bool or Enum: sb.Append(v); return;
            // The invariant culture prints 1.5 as "1.5" even where the local decimal separator is
            // a comma.
            case IFormattable f when v.GetType().IsPrimitive || v is decimal:
                sb.Append(f.ToString(null, System.Globalization.CultureInfo.InvariantCulture)); return;
        }
        // Simple values have already returned, so only lists and objects are cut off here. An
        // object that refers back to itself ends in "..." at level 12 instead of overflowing the
        // stack.
        if (depth >= MaxDepth) { sb.Append("..."); return; }
        if (v is IList list)
        {
            if (list.Count == 0) { sb.Append("[]"); return; }
            sb.Append("[\n");
            foreach (var item in list)
            {
                Indent(sb, depth + 1);
                Write(sb, item, depth + 1);
                sb.Append('\n');
            }
            Indent(sb, depth);
            sb.Append(']');
            return;
        }
        sb.Append(v.GetType().Name).Append(" {\n");
        foreach (var (p, hidden) in MembersOf(v.GetType()))
        {
            Indent(sb, depth + 1);
            sb.Append(p.Name).Append(": ");
            // The getter of a hidden property is not even called.
            if (hidden) sb.Append(RedactedText);
            else Write(sb, p.GetValue(v), depth + 1);
            sb.Append('\n');
        }
        Indent(sb, depth);
        sb.Append('}');
    }

    static (PropertyInfo, bool)[] MembersOf(Type t) => members.GetOrAdd(t, type =>
    {
        // Matches the exact runtime type and the case-sensitive property name, so renaming a
        // property listed in Redacted means renaming it there too. Indexers are left out because
        // GetValue without an index would throw.
        Redacted.TryGetValue(type, out var hide);
        return type.GetProperties(BindingFlags.Public | BindingFlags.Instance)
            .Where(p => p.GetIndexParameters().Length == 0 && p.CanRead)
            .Select(p => (p, hide != null && hide.Contains(p.Name)))
            .ToArray();
    });

    static void Indent(StringBuilder sb, int depth) => sb.Append(' ', depth * 2);
}
