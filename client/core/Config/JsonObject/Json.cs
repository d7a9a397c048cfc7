/*
 * Holds a JSON object as an ordered list of typed members and gives checked access to them.
 * Json.Parse and ToString leave the text work to the Reader and Writer of JsonConvert. The key
 * indexer wraps a member in a Jszn, whose own indexers return further views, so lookups chain, as
 * in json["a"]["b"][0].ToInt(). The stored kind decides what a view allows: a typed read of
 * another kind throws instead of converting.
 */
using System.Globalization;

namespace Client.JsonObject;

/// <summary>
/// The kind fixes the run-time type of JsonItem.Value: string, list of objects, int or Json. The
/// Add overloads keep the two in step; code that fills a JsonItem itself has to do the same,
/// because Jszn casts on the strength of the kind.
/// </summary>
public enum JsonItemType { String = 0, Array = 1, Integer = 2, Node = 3 }

/// <summary>One member: its key, its kind and its value (text, list, 32-bit integer or <see cref="Json"/>).</summary>
public class JsonItem
{
    public string Key = "";
    public JsonItemType ItemType;
    public object? Value;
}

/// <summary>A small JSON object model: members in the order they were added (duplicate keys allowed).</summary>
public class Json
{
    const string EmptyArgument = "键值不能为空,参数不能为null";
    readonly List<JsonItem> items = new();

    /// <summary>Stored only.</summary>
    public int Deep;
    /// <summary>
    /// The reader sets this and Deep on nested objects; Add sets neither on the object it is given.
    /// </summary>
    public Json? Parent;

    public int Length => items.Count;
    /// <summary>
    /// Reaches members by position, including later duplicates of a key, which the key indexer
    /// passes over.
    /// </summary>
    public JsonItem this[int index] => items[index];

    /// <summary>The first member with the key.</summary>
    public Jszn this[string key] =>
        items.Find(i => i.Key == key) is { } item ? new Jszn(item) : throw new ArgumentException("没有找到Key为 " + key + " 的数据序列");

    public void Add(string key, string value) => Append(key, JsonItemType.String, value);
    public void Add(string key, int value) => Append(key, JsonItemType.Integer, value);
    public void Add(string key, List<object?> value) => Append(key, JsonItemType.Array, value);
    public void Add(string key, Json value) => Append(key, JsonItemType.Node, value);

    void Append(string key, JsonItemType type, object? value)
    {
        // An empty text is a valid value, but an empty key or a null value throws. The reader adds
        // its members through here too, so an empty key in parsed text also throws.
        if (string.IsNullOrEmpty(key) || value == null) throw new ArgumentException(EmptyArgument);
        items.Add(new JsonItem { Key = key, ItemType = type, Value = value });
    }

    public static Json Parse(string jsonString) => new JsonConvert.Reader(jsonString).Read();

    public override string ToString() => new JsonConvert.Writer(this).Write();
}

/// <summary>A view of one member for typed reading.</summary>
public class Jszn
{
    readonly JsonItem item;

    public Jszn(JsonItem item) => this.item = item;

    public JsonItemType ItemType => item.ItemType;

    /// <summary>
    /// A text comes back without quotes, while lists and nested objects come back as JSON text.
    /// </summary>
    public override string ToString() => item.Value switch
    {
        string s => s,
        int n => n.ToString(CultureInfo.InvariantCulture),
        Json j => j.ToString(),
        List<object?> l => JsonConvert.Writer.List(l),
        _ => "",
    };

    public int ToInt() => item.ItemType == JsonItemType.Integer ? (int)item.Value! : throw new ArgumentOutOfRangeException(null, "该返回数据类型不应为数字整型 Integer");

    /// <summary>The texts of an array member (a list holding anything else is a type error).</summary>
    public string[]? ToArray()
    {
        if (item.ItemType != JsonItemType.Array) throw new ArgumentOutOfRangeException(null, "该返回数据类型不应为数组型 Array");
        if (item.Value is not List<object?> list) return null;
        return list.Select(v => v as string ?? throw new InvalidCastException("the array holds a value that is not a text")).ToArray();
    }

    public Jszn this[string key] =>
        item.ItemType == JsonItemType.Node ? ((Json)item.Value!)[key] : throw new ArgumentOutOfRangeException(null, "该返回数据类型不应为数据节点类型 Node");

    public Jszn this[int index]
    {
        get
        {
            if (item.ItemType != JsonItemType.Array) throw new ArgumentOutOfRangeException(null, "该返回数据类型不应为数组类型 Array");
            var v = ((List<object?>)item.Value!)[index];
            // List elements carry no stored kind, so it is worked out from the run-time type and
            // put in a fresh item without a key. A null element lands in the throwing case.
            var type = v switch
            {
                string => JsonItemType.String,
                List<object?> => JsonItemType.Array,
                int => JsonItemType.Integer,
                Json => JsonItemType.Node,
                _ => throw new ArgumentException("未知的返回类型!"),
            };
            return new Jszn(new JsonItem { Key = "", ItemType = type, Value = v });
        }
    }
}
