/*
 * Walks an object graph recursively and writes it as nested text into one StringBuilder. Decode
 * makes an instance per call, Dump empties the buffer and starts Append at the configured depth,
 * and Append calls itself for elements and, through Member, for public fields and properties.
 * Null, strings and value types end the recursion; everything else opens a brace block.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text;

namespace Client;

/// <summary>A readable, indented text dump of an object for the network and update logs (no cycle guard).</summary>
public class DecodeObjectUtils
{
    const string Indent = "      ";
    readonly StringBuilder sb = new();
    readonly int startDepth;

    public DecodeObjectUtils(int startDepth = 0) => this.startDepth = startDepth;

    public static string Decode(object? obj) => new DecodeObjectUtils().Dump(obj);

    public string Dump(object? obj)
    {
        sb.Clear();
        Append(obj, startDepth);
        return sb.ToString();
    }

    void Pad(int depth)
    {
        for (int i = 0; i < depth; i++) sb.Append(Indent);
    }

    void Append(object? obj, int depth)
    {
        if (obj == null) { sb.Append("Null,\n"); return; }
        var type = obj.GetType();
        // Value types print through their own text conversion, so a struct's fields are not
        // expanded; the invariant culture keeps numbers alike whatever the machine's locale.
        if (obj is string || type.IsValueType)
        {
            sb.Append(Convert.ToString(obj, CultureInfo.InvariantCulture)).Append(",\n");
            return;
        }
        Pad(depth);
        sb.Append("{\n");
        // The order of the cases matters: lists and dictionaries are enumerable too, so the
        // general case must come after them or the indexes and keys would be lost.
        switch (obj)
        {
            case IList list:
                for (int i = 0; i < list.Count; i++)
                {
                    Pad(depth + 1);
                    sb.Append('[').Append(i).Append("] : ");
                    Append(list[i], depth + 1);
                }
                break;
            case IDictionary dic:
                foreach (DictionaryEntry e in dic)
                {
                    Pad(depth + 1);
                    sb.Append(Convert.ToString(e.Key, CultureInfo.InvariantCulture)).Append(" = ");
                    Append(e.Value, depth + 1);
                }
                break;
            case IEnumerable items:
                foreach (var item in items) Append(item, depth + 1);
                break;
            default:
                foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
                    Member(f.Name, f.GetValue(obj), depth);
                // Indexers are skipped because they cannot be read without arguments. Reading a
                // property runs its getter, so a dump executes that code.
                foreach (var p in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
                    if (p.CanRead && p.GetIndexParameters().Length == 0) Member(p.Name, p.GetValue(obj), depth);
                break;
        }
        Pad(depth);
        sb.Append("},\n");
    }

    void Member(string name, object? value, int depth)
    {
        Pad(depth + 1);
        sb.Append(name).Append(" = ");
        Append(value, depth + 1);
    }
}
