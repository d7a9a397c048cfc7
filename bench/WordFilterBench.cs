/*
 * Times the chat word filter on made-up words and lines, then runs the chat patterns over long
 * awkward input. Run fills a StringFilter from random word lists and builds one line in a plain
 * and a tagged form. Measure times each walk over them and stores a result line, and the results
 * are printed together after the heading. ChatCorpus works apart from the filter and prints its
 * own rows.
 */
using System.Diagnostics;
using System.Text;
using Client;

namespace Bench;

/// <summary>
/// The word filter with 20,000 words (2 to 6 characters, CJK and Latin), a filler set and a white list, over a
/// 200-character chat line holding a few words: the check walk, the masking walk and the word walk, with and
/// without stepping over mark-up tags. Goal: under 50 µs per line. Also the chat patterns over a hostile corpus.
/// </summary>
public sealed class WordFilterBench : IBenchmark
{
    public string Name => "word-filter";

    public void Run(string[] args)
    {
        // The fixed seed makes the words and the line repeat from run to run. They share this one
        // generator, so a draw added early on changes everything after it.
        var rnd = new Random(7);
        const string cjk = "的一是不了人我在有他这中大来上国个到说们为子和你地出道也时年得就那要下以生会自着去之过家学对可她里后小么心多天而能好都然没日于起还发成事只作当想看文无开手十用主行方又如前所本见经头面公同三已老从动两长知民样现";
        string Word()
        {
            // The upper bound is exclusive, so lengths run from 2 to 6. Below, about one character
            // in three is Latin.
            int n = rnd.Next(2, 7);
            var sb = new StringBuilder(n);
            for (int i = 0; i < n; i++) sb.Append(rnd.Next(3) == 0 ? (char)('a' + rnd.Next(26)) : cjk[rnd.Next(cjk.Length)]);
            return sb.ToString();
        }
        // ToArray fixes the words; the bare query would draw new ones each time it was read.
        // Repeats are possible, so there may be fewer than 20,000 different words.
        var words = Enumerable.Range(0, 20_000).Select(_ => (object)Word()).ToArray();
        var judge = Enumerable.Range(0, 2_000).Select(_ => (object)Word()).ToArray();
        var white = Enumerable.Range(0, 500).Select(_ => (object)Word()).ToArray();
        var filter = new StringFilter();
        filter.insertFilterWords(words, judge, new object[] { " *-_" }, white);

        var line = new StringBuilder();
        while (line.Length < 190) line.Append(rnd.Next(10) == 0 ? (string)words[rnd.Next(words.Length)] : cjk[rnd.Next(cjk.Length)].ToString());
        // The last piece can be a word of 6 characters, taking the line from 189 to 195, so it is
        // cut to 190 and the ten digits make exactly 200.
        var plain = line.ToString()[..190] + "0123456789";
        // Tags go around slices of 90, 90 and 20 characters, so the visible text equals the plain
        // line and the two timings can be compared.
        var rich = "[ff0000]" + plain[..90] + "[-][b]" + plain[90..180] + "[/b]" + plain[180..];

        Measure("check, no tags", () => filter.Contains(plain, false, true));
        Measure("mask, no tags", () => filter.Replace(plain, false));
        Measure("word walk, no tags", () => filter.FindWord(plain, false));
        Measure("check, tags stepped over", () => filter.Contains(rich, true, true));
        Measure("mask, tags stepped over", () => filter.Replace(rich, true));
        Console.WriteLine($"word-filter: 20,000 filter words, 2,000 judge words, 500 white-listed; a {plain.Length}-character line (goal < 50 µs)");
        foreach (var r in results) Console.WriteLine("  " + r);
        ChatCorpus();
    }

    readonly List<string> results = new();

    void Measure(string what, Func<object> walk)
    {
        // Untimed calls first, so that compilation does not weigh on the 20,000 timed ones.
        for (int i = 0; i < 2000; i++) walk();
        const int n = 20_000;
        long gc0 = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < n; i++) walk();
        sw.Stop();
        // Milliseconds times 1000 over n gives microseconds: 200 ms in total is 10 µs per line. A
        // value-type result is boxed to fit Func of object, and those bytes are counted.
        results.Add($"{what}: {sw.Elapsed.TotalMilliseconds * 1000 / n:F2} µs per line, {(GC.GetAllocatedBytesForCurrentThread() - gc0) / n} bytes");
    }

    /// <summary>The chat patterns and the remote-text escape over hostile lines (100 KB each at most).</summary>
    static void ChatCorpus()
    {
        // Apart from the balanced colour tags, the lines repeat openers with no proper close,
        // which makes a pattern search far for an end. The sizes come from the repeats: 20,000 * 5
        // characters is 100 KB.
        var corpus = new (string name, string text)[]
        {
            ("nested colours", string.Concat(Enumerable.Repeat("[ff0000][00ff00]", 500)) + "x" + string.Concat(Enumerable.Repeat("[-]", 1000))),
            ("unclosed links, 100 KB", string.Concat(Enumerable.Repeat("[url=", 20_000))),
            ("unclosed icons, 90 KB", string.Concat(Enumerable.Repeat("[icon]", 15_000))),
            ("brackets, 100 KB", new string('[', 50_000) + new string(']', 50_000)),
            ("equipment openers, 60 KB", string.Concat(Enumerable.Repeat("{[", 30_000))),
        };
        Console.WriteLine("chat patterns over hostile lines (tags stripped, tag ranges, emoji test, escape):");
        foreach (var (name, text) in corpus)
        {
            // One pass without warm-up covers all the calls, so the first row also carries
            // one-time start costs.
            var sw = Stopwatch.StartNew();
            ChatUtil.ReplaceAllRichTag(text);
            ChatUtil.GetRichTagIndexs(text);
            foreach (var r in new[] { ChatUtil.regUrlAll, ChatUtil.regIcon, ChatUtil.regEquip }) ChatUtil.SafeIsMatch(r, text);
            var safe = ChatUtil.EscapeRemoteText(text);
            sw.Stop();
            Console.WriteLine($"  {name}: {sw.Elapsed.TotalMilliseconds:F1} ms ({safe.Length} characters escaped)");
        }
    }
}
