/*
 * Compares two protobuf encoders over the role package. Reflection finds the message types, Fill
 * gives each instance predictable values, and ToLua copies the instance into a Lua table. The same
 * instance then goes through protobuf-net and its table through pb.encode, which first needs the
 * descriptor set compiled here from role.proto. Differences are collected and reported together at
 * the end.
 */
using System.Collections;
using System.ComponentModel;
using System.Reflection;
using Client;
using ProtoBuf;
using Google.Protobuf.Reflection;
using Scripting;

namespace Client.Tests;

/// <summary>
/// Every message of the <c>role</c> package, filled with non-default values by reflection, encodes to the same
/// bytes through the scripts' <c>pb.encode</c> as through its generated protobuf-net class.
/// </summary>
public class PbRoleTests
{
    /// <summary>
    /// Nesting limit below the top message, which is filled at depth 0. Messages at depth 3 get no
    /// submessages, so a type that contains itself cannot recurse forever.
    /// </summary>
    const int MaxDepth = 3;

    static readonly Type[] RoleMessages = typeof(role.Position).Assembly.GetTypes()
        .Where(t => t.Namespace == "role" && t.GetCustomAttribute<ProtoContractAttribute>() != null && !t.IsEnum)
        .OrderBy(t => t.FullName, StringComparer.Ordinal).ToArray();

    static string ProtoFolder
    {
        get
        {
            // Walks up from the test binaries' folder until a parent holds
            // protocol/proto/role.proto, so the test does not depend on the working directory or
            // build output depth.
            for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "protocol", "proto", "role.proto"))) return Path.Combine(d.FullName, "protocol", "proto");
            throw new DirectoryNotFoundException("protocol/proto");
        }
    }

    static byte[] RoleDescriptorSet()
    {
        var set = new FileDescriptorSet();
        // The import path has to be known before Add can find role.proto by its bare name. Process
        // then resolves imports and types, and only after it does GetErrors tell whether the set
        // is usable.
        set.AddImportPath(ProtoFolder);
        Assert.True(set.Add("role.proto"));
        set.Process();
        Assert.Empty(set.GetErrors());
        using var ms = new MemoryStream();
        Serializer.Serialize(ms, set);
        return ms.ToArray();
    }

    /// <summary>
    /// Pairs each public property with its protobuf tag. Properties without a ProtoMember attribute
    /// get tag 0 and are filtered out, so helper properties are neither filled nor copied.
    /// </summary>
    static IEnumerable<(PropertyInfo p, int tag)> Members(Type t) =>
        t.GetProperties(BindingFlags.Public | BindingFlags.Instance)
            .Select(p => (p, tag: p.GetCustomAttribute<ProtoMemberAttribute>()?.Tag ?? 0)).Where(m => m.tag > 0);

    static bool IsMessage(Type t) => t.GetCustomAttribute<ProtoContractAttribute>() != null && !t.IsEnum;

    static object? Value(Type t, int tag, int depth)
    {
        // Derives the value from the tag so that neighbouring fields differ and both signs occur:
        // tag 4 gives 11, tag 3 gives -10.
        if (t == typeof(int)) return tag % 2 == 0 ? tag + 7 : -(tag + 7);
        // Needs more than 32 bits yet stays below 2^53, so the number is still exact when Lua
        // holds it as a double.
        if (t == typeof(long)) return tag % 2 == 0 ? (1L << 40) + tag : -((1L << 33) + tag);
        if (t == typeof(uint)) return (uint)(tag + 300);
        if (t == typeof(ulong)) return (1UL << 45) + (ulong)tag;
        if (t == typeof(float)) return tag + 0.5f;
        if (t == typeof(double)) return tag + 0.25;
        if (t == typeof(bool)) return true;
        // The accented letter takes two bytes in UTF-8, so an encoder that wrote the character
        // count as the length would be caught.
        if (t == typeof(string)) return "s" + tag + "é";
        if (t == typeof(byte[])) return new byte[] { 0, 255, (byte)tag };
        if (t.IsEnum) return Enum.GetValues(t).Cast<object>().Last();
        if (IsMessage(t)) return depth < MaxDepth ? Fill(Activator.CreateInstance(t)!, depth + 1) : null;
        throw new NotSupportedException(t.Name);
    }

    static object Fill(object msg, int depth)
    {
        foreach (var (p, tag) in Members(msg.GetType()))
        {
            var t = p.PropertyType;
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
            {
                // Lists are filled in place through the getter, so the message's constructor must
                // already have created them.
                var list = (IList)p.GetValue(msg)!;
                var element = t.GetGenericArguments()[0];
                if (IsMessage(element) && depth >= MaxDepth) continue;
                // Two elements with consecutive tags exercise repetition and, for int and long,
                // one positive and one negative value.
                list.Add(Value(element, tag, depth));
                list.Add(Value(element, tag + 1, depth));
                continue;
            }
            var v = Value(Nullable.GetUnderlyingType(t) ?? t, tag, depth);
            // protobuf-net leaves out a member equal to its declared default, so another value is
            // tried. Adding 2 keeps the tag's parity and thus the sign: for int tag 3, a default
            // of -10 leads to -12.
            if (v != null && p.GetCustomAttribute<DefaultValueAttribute>()?.Value is { } d && d.Equals(v))
                v = Value(Nullable.GetUnderlyingType(t) ?? t, tag + 2, depth);
            p.SetValue(msg, v);
        }
        return msg;
    }

    /// <summary>The same values as a Lua table (numbers as Lua numbers, bytes as Lua strings, enums as numbers).</summary>
    static LuaTable ToLua(LuaState s, object msg)
    {
        var t = s.NewTable();
        foreach (var (p, _) in Members(msg.GetType()))
        {
            var v = p.GetValue(msg);
            // A byte array also implements IList, so it is excluded here and passed on whole as a
            // bytes field.
            if (v is IList list && v is not byte[])
            {
                if (list.Count == 0) continue;
                var items = s.NewTable();
                for (int i = 0; i < list.Count; i++) items[i + 1] = Lua(s, list[i]);
                // The table key must be the schema's field name. The attribute's Name holds it
                // where the C# property is called something else; otherwise the property name
                // serves.
                t[p.GetCustomAttribute<ProtoMemberAttribute>()!.Name ?? p.Name] = items;
                continue;
            }
            if (v != null) t[p.GetCustomAttribute<ProtoMemberAttribute>()!.Name ?? p.Name] = Lua(s, v);
        }
        return t;
    }

    static object? Lua(LuaState s, object? v) => v != null && IsMessage(v.GetType()) ? ToLua(s, v) : v;

    static string Hex(byte[] b) => Convert.ToHexString(b);

    [Fact]
    public void pb_encode_gives_the_protobuf_net_bytes_for_every_role_message()
    {
        using var s = new ScriptState();
        // Guards against an empty pass: if the reflection filter stopped matching, the loop below
        // would compare nothing and still succeed.
        Assert.True(RoleMessages.Length > 200);
        s.Lua.SetGlobal("schema", RoleDescriptorSet());
        Assert.Equal(true, s.Eval("return (pb.load(schema))"));
        using var encode = (LuaFunction)s.Eval("""
return function(name, t)
  local b = pb.encode(name, t)
  return (b:gsub(".", function(c) return string.format("%02X", c:byte()) end))
end
""")!;

        var mismatches = new List<string>();
        foreach (var type in RoleMessages)
        {
            var msg = Fill(Activator.CreateInstance(type)!, 0);
            using var ms = new MemoryStream();
            Serializer.NonGeneric.Serialize(ms, msg);
            string expected = Hex(ms.ToArray());
            // Reflection joins nested types with a plus sign where protobuf uses a dot, so
            // role.A+B becomes role.A.B.
            string name = type.FullName!.Replace('+', '.');
            using var table = ToLua(s.Lua, msg);
            string actual;
            // A script error becomes the compared text, so one failing message is listed as a
            // mismatch and the rest are still checked.
            try { actual = (string)encode.Invoke(name, table)[0]!; }
            catch (LuaScriptException e) { actual = "error: " + e.Message.Split('\n')[0]; }
            if (actual != expected) mismatches.Add($"{name}\n  protobuf-net {expected}\n  pb.encode    {actual}");
        }
        Assert.True(mismatches.Count == 0, mismatches.Count + " of " + RoleMessages.Length + " differ:\n" + string.Join("\n", mismatches.Take(8)));
    }
}
