/*
 * Feeds literal texts to Json.Parse and builds objects with Add, then checks item kinds, lookups,
 * printed text and errors. Parsing treats two kinds of bad input differently: a malformed member
 * quietly ends the object with what was read so far, while text that stops early throws
 * FormatException. Several assertions compare whole error messages, so rewording one breaks them.
 */
using Client.JsonObject;

namespace Client.Tests;

public class JsonObjectTests
{
    [Fact]
    public void Texts_lists_and_objects_read_with_their_kinds_and_write_back_without_blanks()
    {
        var j = Json.Parse("{\"name\": \"a\\\"b\", \"list\": [1, \"x\"],\r\n \"node\": {\"n\": 7}}");
        Assert.Equal(3, j.Length);
        Assert.Equal([JsonItemType.String, JsonItemType.Array, JsonItemType.Node], Enumerable.Range(0, 3).Select(i => j[i].ItemType));
        Assert.Equal("a\\\"b", j["name"].ToString()); // escapes are kept as written
        Assert.Equal(1, j["list"][0].ToInt());
        Assert.Equal(JsonItemType.String, j["list"][1].ItemType);
        Assert.Equal(7, j["node"]["n"].ToInt());
        // A nested object links back to the very object that holds it, not to a copy.
        Assert.Same(j, ((Json)j[2].Value!).Parent);
        Assert.Equal("{\"name\":\"a\\\"b\",\"list\":[1,\"x\"],\"node\":{\"n\":7}}", j.ToString());
    }

    /// <summary>
    /// The number is how many members were read before parsing stopped. In the case with x as the
    /// value of b, a is counted, x ends the object and c is never reached, giving 1. A bad element
    /// inside an array ends only that array, so the last case still reads b and gives 2.
    /// </summary>
    [Theory]
    [InlineData("{\"a\" :1}", 0)]          // a blank right after the key ends the object
    [InlineData("{\"a\": 1}", 1)]          // a blank after the ':' is fine
    [InlineData(" {\"a\":1}", 0)]          // the object must begin the text
    [InlineData("{\"a\":1,\"b\":x,\"c\":2}", 1)] // a non-integer ends the object quietly
    [InlineData("{\"a\":1,\tb:2}", 1)]     // tabs are not skipped: the member is malformed
    [InlineData("{\"a\":[1,x],\"b\":2}", 2)]
    public void Malformed_members_end_the_object_with_what_was_read(string text, int count) => Assert.Equal(count, Json.Parse(text).Length);

    /// <summary>
    /// The three texts stop inside a string, an object and an array.
    /// </summary>
    [Theory]
    [InlineData("{\"a\":\"open}")]
    [InlineData("{\"a\":1")]
    [InlineData("{\"a\":[1,2")]
    public void Text_that_ends_early_is_an_error(string text) => Assert.Throws<FormatException>(() => Json.Parse(text));

    [Fact]
    public void Building_and_typed_reading_report_their_errors_by_text()
    {
        var j = new Json();
        Assert.Equal("键值不能为空,参数不能为null", Assert.Throws<ArgumentException>(() => j.Add("", "v")).Message);
        Assert.Equal("键值不能为空,参数不能为null", Assert.Throws<ArgumentException>(() => j.Add("k", (string)null!)).Message);
        j.Add("k", "v");
        j.Add("k", 2); // duplicate keys are kept; lookups find the first
        j.Add("texts", new List<object?> { "a", "b" });
        j.Add("mixed", new List<object?> { "a", 1, true });
        Assert.Equal("v", j["k"].ToString());
        Assert.Equal("没有找到Key为 x 的数据序列", Assert.Throws<ArgumentException>(() => j["x"]).Message);
        Assert.Equal("该返回数据类型不应为数字整型 Integer", Assert.Throws<ArgumentOutOfRangeException>(() => j["k"].ToInt()).Message);
        Assert.Equal("该返回数据类型不应为数组型 Array", Assert.Throws<ArgumentOutOfRangeException>(() => j["k"].ToArray()).Message);
        Assert.Equal("该返回数据类型不应为数据节点类型 Node", Assert.Throws<ArgumentOutOfRangeException>(() => j["k"]["y"]).Message);
        Assert.Equal("该返回数据类型不应为数组类型 Array", Assert.Throws<ArgumentOutOfRangeException>(() => j["k"][0]).Message);
        Assert.Equal(["a", "b"], j["texts"].ToArray()!);
        // ToArray accepts only strings: the list "texts" converts, while the 1 in "mixed" fails
        // the cast.
        Assert.Throws<InvalidCastException>(() => j["mixed"].ToArray());
        // Index 2 holds the bool, which has no item kind, so reading it throws although adding it
        // did not.
        Assert.Equal("未知的返回类型!", Assert.Throws<ArgumentException>(() => j["mixed"][2]).Message);
        // Printing shows both members named k, and the bool leaves nothing after its comma.
        Assert.Equal("{\"k\":\"v\",\"k\":2,\"texts\":[\"a\",\"b\"],\"mixed\":[\"a\",1,]}", j.ToString());
    }
}
