/*
 * Turns the static state of a fixed list of assemblies into sorted text that can be written out,
 * read back and compared with that of another process. Take walks the static fields and offers a
 * value to ShaderIds first, then to Describe when that gives null. Describe recurses through
 * itself for collection elements and through Fields for objects, with a falling depth and one set
 * of seen references per field. Write prints the result, Read parses it into a dictionary, and
 * Same judges two values of one field.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text;

namespace Client.Tests;

/// <summary>
/// Every static field of the product assemblies as one line of text ("Type.field = value"), the value described a few
/// levels deep (collections by their elements, objects by their fields), so two processes' states can be compared.
/// </summary>
public static class StaticSnapshot
{
    public static readonly string[] assemblies = ["Client", "Engine", "Engine.Raylib", "Widgets", "Scripting", "Protocol", "Facade", "App"];

    /// <summary>
    /// The depth falls by one per nesting: a field's value is described at 3, its elements at 2,
    /// theirs at 1, and at 0 little more than a type name and count remains.
    /// </summary>
    const int Depth = 3;
    const int MaxElements = 40;
    const int MaxLength = 1500;

    public static SortedDictionary<string, string> Take()
    {
        var all = new SortedDictionary<string, string>(StringComparer.Ordinal);
        // Assembly.Load stands outside the try below, so a name that cannot be loaded ends the
        // whole snapshot.
        foreach (var name in assemblies)
            foreach (var t in Assembly.Load(name).GetTypes())
            {
                if (t.ContainsGenericParameters || t.IsDefined(typeof(CompilerGeneratedAttribute), false)) continue;
                foreach (var f in t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.IsLiteral || f.Name.StartsWith("<>", StringComparison.Ordinal)) continue;
                    string value;
                    // GetValue runs the type's static initializer if it has not run yet, so taking
                    // a snapshot can itself create state. The seen set is new for this field,
                    // which keeps its text independent of the fields visited before.
                    try { value = ShaderIds(f) ?? Describe(f.GetValue(null), Depth, new HashSet<object>(ReferenceEqualityComparer.Instance)); }
                    catch (Exception e) { value = "<unreadable: " + (e.InnerException ?? e).GetType().Name + ">"; }
                    // Hash gets the full text, as value is assigned last, so two long values that
                    // differ only past character 1500 still end differently.
                    if (value.Length > MaxLength) value = value[..MaxLength] + "…#" + Hash(value);
                    all[t.FullName + "." + f.Name] = value;
                }
            }
        return all;
    }

    /// <summary>
    /// A shader property id field ("…Id", "…Ids", "property_…", read-only) by the property names it stands for: the
    /// numbers depend on which class asked first, the names do not.
    /// </summary>
    static string? ShaderIds(FieldInfo f)
    {
        if (!f.IsInitOnly || !(f.Name.EndsWith("Id", StringComparison.Ordinal) || f.Name.EndsWith("Ids", StringComparison.Ordinal)
            || f.Name.StartsWith("property_", StringComparison.Ordinal))) return null;
        int[]? ids = f.GetValue(null) switch { int i => [i], int[] a => a, _ => null };
        if (ids == null) return null;
        var names = new string[ids.Length];
        // One id without a name rejects the lot, and the field is then described as plain numbers.
        for (int i = 0; i < ids.Length; i++)
            if ((names[i] = Engine.Shader.PropertyName(ids[i])).Length == 0) return null;
        return "shader ids " + string.Join(",", ids) + " (" + string.Join(",", names) + ")";
    }

    /// <summary>Two descriptions of one field say the same: equal text, or shader ids for the same property names (or still unset, 0).</summary>
    public static bool Same(string a, string b) =>
        a == b || (a.StartsWith("shader ids ", StringComparison.Ordinal) && b.StartsWith("shader ids ", StringComparison.Ordinal)
            && (a[a.IndexOf('(', StringComparison.Ordinal)..] == b[b.IndexOf('(', StringComparison.Ordinal)..]
                || a[..a.IndexOf('(', StringComparison.Ordinal)] == b[..b.IndexOf('(', StringComparison.Ordinal)]));

    public static void Write(TextWriter w)
    {
        // Line breaks are escaped to keep a field on one line. Read leaves the escapes in place,
        // so compare values that have both been through it.
        foreach (var (k, v) in Take()) w.WriteLine(k + " = " + v.Replace("\n", "\\n", StringComparison.Ordinal).Replace("\r", "\\r", StringComparison.Ordinal));
    }

    public static Dictionary<string, string> Read(string text)
    {
        var d = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var line in text.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            // The first separator ends the key, so a value may hold one itself: "A.b = x = y"
            // gives the key "A.b" and the value "x = y".
            var i = line.IndexOf(" = ", StringComparison.Ordinal);
            if (i > 0) d[line[..i]] = line[(i + 3)..].TrimEnd('\r');
        }
        return d;
    }

    static string Hash(string s)
    {
        var h = System.Security.Cryptography.SHA256.HashData(Encoding.UTF8.GetBytes(s));
        return Convert.ToHexString(h, 0, 6);
    }

    static string Describe(object? v, int depth, HashSet<object> seen)
    {
        switch (v)
        {
            case null: return "null";
            // This must come before the IFormattable case, because IntPtr counts as primitive and
            // its address would change from run to run.
            case IntPtr or UIntPtr or Pointer: return "<pointer>";
            case string s: return "\"" + s + "\"";
            case float x: return x.ToString("R", CultureInfo.InvariantCulture);
            case double x: return x.ToString("R", CultureInfo.InvariantCulture);
            case IFormattable p when v.GetType().IsPrimitive || v is decimal or Enum or DateTime or TimeSpan or Guid:
                return p.ToString(null, CultureInfo.InvariantCulture);
            case bool b: return b ? "true" : "false";
            case char c: return "'" + c + "'";
            case Type t: return "typeof(" + t.FullName + ")";
            case Delegate d:
                return string.Join("+", d.GetInvocationList().Select(x => "fn " + x.Method.DeclaringType?.FullName + "." + x.Method.Name));
        }
        var type = v.GetType();
        if (v is MemberInfo or Assembly or Module) return "<" + type.Name + " " + v + ">";
        // References stay in the set after their visit, so this stops cycles and also shortens the
        // second mention of a shared object. A boxed value type has no lasting identity and is not
        // tracked.
        if (!type.IsValueType && !seen.Add(v)) return "<seen " + type.Name + ">";
        // scene objects and hosts by kind and state (what they hold belongs to their host); assets by their own fields
        if (v is Engine.EngineObject eo)
            return type.Name + (eo.IsAlive ? "" : " destroyed") + (v is Engine.Asset && depth > 0 ? Fields(v, depth, seen) : "");
        if (v is Engine.EngineHost host) return type.Name + (host.IsDisposed ? " disposed" : "");
        if (v is Random) return "Random";
        // An array of five strings met at depth 0 reads "String[][5]".
        if (depth == 0) return type.Name + (Count(v) is int n ? "[" + n + "]" : "");
        if (v is IDictionary dict)
        {
            var items = new List<string>();
            foreach (DictionaryEntry e in dict) items.Add(Describe(e.Key, depth - 1, seen) + ":" + Describe(e.Value, depth - 1, seen));
            return type.Name + "[" + dict.Count + "]{" + Join(items, true) + "}";
        }
        // A sequence without a count may be lazy or endless, so it is described by its fields
        // instead of being enumerated.
        if (v is IEnumerable col && Count(v) is int count)
        {
            var items = new List<string>();
            foreach (var e in col) items.Add(Describe(e, depth - 1, seen));
            // Only these kinds are sorted; in a list or array the order is part of the state and
            // must show.
            var unordered = type.Name.Contains("Set", StringComparison.Ordinal) || type.Namespace == "System.Collections.Concurrent";
            return type.Name + "[" + count + "]{" + Join(items, unordered) + "}";
        }
        return type.Name + Fields(v, depth, seen);
    }

    static string Fields(object v, int depth, HashSet<object> seen)
    {
        var fields = new List<string>();
        // Reflection leaves a base class's private fields out of the derived type's list, so the
        // chain is climbed type by type, and DeclaredOnly keeps inherited fields from appearing
        // twice.
        for (var t = v.GetType(); t != null && t != typeof(object) && t != typeof(Engine.EngineObject); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                string fv;
                try { fv = Describe(f.GetValue(v), depth - 1, seen); }
                catch (Exception e) { fv = "<" + e.GetType().Name + ">"; }
                fields.Add(f.Name + "=" + fv);
            }
        return "{" + string.Join(",", fields) + "}";
    }

    /// <summary>The element count of a collection (a finite one: it says its count), else null.</summary>
    static int? Count(object v)
    {
        if (v is ICollection c) return c.Count;
        // HashSet, for one, has a count but no non-generic ICollection, so the generic interfaces
        // are searched too.
        foreach (var i in v.GetType().GetInterfaces())
            if (i.IsGenericType && i.GetGenericTypeDefinition() is var g && (g == typeof(IReadOnlyCollection<>) || g == typeof(ICollection<>)))
                return (int?)i.GetProperty("Count")!.GetValue(v);
        return null;
    }

    static string Join(List<string> items, bool sort)
    {
        // Sorting comes before the cut, so equal sets show the same 40 items. Past those, only the
        // count added by the caller tells of a change.
        if (sort) items.Sort(StringComparer.Ordinal);
        var shown = items.Take(MaxElements);
        return string.Join(",", shown) + (items.Count > MaxElements ? ",…" : "");
    }
}
