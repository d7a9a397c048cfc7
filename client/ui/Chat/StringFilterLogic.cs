using System.Security.Cryptography;
using System.Text;
using com.fenwo.proto;
using Scripting;

namespace Client;

/// <summary>The word filter's front end for the scripts, and the request signature.</summary>
public class StringFilterLogic
{
    static StringFilterLogic? inst;
    public static StringFilterLogic ins => inst ??= new StringFilterLogic();

    public DB_FilterWords? filterWords;
    public StringFilter stringFilter = new();

    /// <summary>The filter-word record; the first call also starts fresh, empty tries.</summary>
    public DB_FilterWords CreateFilterWords()
    {
        if (filterWords != null) return filterWords;
        stringFilter = new StringFilter();
        return filterWords = new DB_FilterWords();
    }

    public void insertFilterWords(object?[]? filterWords, object?[]? judgeWords, object?[]? breakInWords, object?[]? whiteWords) =>
        stringFilter.insertFilterWords(filterWords, judgeWords, breakInWords, whiteWords);

    public bool containsFilterWords(string filterStr, bool filterRich, bool isFilter) => stringFilter.Contains(filterStr, filterRich, isFilter);

    public string replaceFilterWords(string filterStr, bool filterRich) => stringFilter.Replace(filterStr, filterRich);

    public string containsFilterWordsReturnFilterWords(string filterStr, bool filterRich) => stringFilter.FindWord(filterStr, filterRich);

    /// <summary>
    /// MD5 (32 lower-case hex digits) of every key and value ordered by key, joined without separators, then the
    /// secret. The text and the secret are never logged. The format is what the server checks, so it stays: keys and
    /// values that run into each other sign alike ((a, 1b2) as (a1, b2)).
    /// </summary>
    public string GenSignature(string secretKey, object?[]? table)
    {
        var pairs = new List<KeyValuePair<string, string>>();
        foreach (var entry in table ?? Array.Empty<object?>())
        {
            var (k, v) = Pair(entry);
            pairs.Add(new KeyValuePair<string, string>(k, v));
        }
        return GenSignature(secretKey, pairs);
    }

    public static string GenSignature(string secretKey, IEnumerable<KeyValuePair<string, string>> pairs)
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (k, v) in pairs)
            if (!map.TryAdd(k, v)) throw new ArgumentException("GenSignature: repeated key " + k);
        var sb = new StringBuilder();
        foreach (var k in map.Keys.OrderBy(x => x, StringComparer.Ordinal)) sb.Append(k).Append(map[k]);
        sb.Append(secretKey);
        var hash = MD5.HashData(Encoding.UTF8.GetBytes(sb.ToString()));
        sb.Clear();
        return Convert.ToHexStringLower(hash);
    }

    static (string, string) Pair(object? entry)
    {
        object? k, v;
        switch (entry)
        {
            case LuaTable t: k = t[1]; v = t[2]; break;
            case object?[] a when a.Length >= 2: k = a[0]; v = a[1]; break;
            case System.Collections.IList l when l.Count >= 2: k = l[0]; v = l[1]; break;
            default: throw new ArgumentException("GenSignature: every entry must be a list of a key and a value");
        }
        return (Str(k), Str(v));
    }

    static string Str(object? o) => o switch
    {
        null => "",
        double d when d == Math.Floor(d) && Math.Abs(d) < 1e15 => ((long)d).ToString(System.Globalization.CultureInfo.InvariantCulture),
        IFormattable f => f.ToString(null, System.Globalization.CultureInfo.InvariantCulture),
        _ => o.ToString() ?? "",
    };

    public static void Reset() => inst = null;
}
