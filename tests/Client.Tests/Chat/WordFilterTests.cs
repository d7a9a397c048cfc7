/*
 * Checks the word filter at two levels: StringFilter directly, on fresh instances loaded by the
 * Filter helper, and StringFilterLogic, the shared front end that scripts also reach. Contains and
 * Replace work on the filter and white lists, while FindWord works on the judge list. Contains
 * picks its list with the last argument, true for filter words and false for judge words. The
 * front-end test resets the shared instance at its start and end, because loaded words outlive a
 * single test.
 */
using Client;

namespace Client.Tests;

public class WordFilterTests
{
    /// <summary>
    /// An empty breakIn becomes null, so no filler list is loaded; any other text goes in as one
    /// filler entry.
    /// </summary>
    static StringFilter Filter(string[]? filter = null, string[]? judge = null, string breakIn = "", string[]? white = null)
    {
        var f = new StringFilter();
        f.insertFilterWords(filter, judge, breakIn.Length > 0 ? new object[] { breakIn } : null, white);
        return f;
    }

    [Fact]
    public void Filler_characters_may_sit_inside_a_word_and_only_the_word_itself_is_masked()
    {
        var f = Filter(new[] { "ab" }, breakIn: " ");
        Assert.True(f.Contains("a b", false, true));
        // The filler is matched but not masked, so the space between the two letters survives.
        Assert.Equal("* *", f.Replace("a b", false));
    }

    [Theory]
    [InlineData("abcd", true)]
    [InlineData("xxab", true)]
    [InlineData("aab", true)]     // the failed match restarts one character after where it began
    [InlineData("acb", false)]
    [InlineData("", false)]
    public void The_check_walk_finds_filter_words(string text, bool found)
    {
        var f = Filter(new[] { "ab", "abc" });
        Assert.Equal(found, f.Contains(text, false, true));
        Assert.False(f.Contains(text, false, false));   // nothing in the judge trie
    }

    [Theory]
    [InlineData("abcx", "ab")]
    [InlineData("abcd", "abcd")]
    [InlineData("zzabcdzz", "abcd")]
    [InlineData("abx", "ab")]
    [InlineData("xyz", "")]
    [InlineData("", "")]
    public void The_word_walk_returns_the_longest_judge_word_it_reaches(string text, string word)
    {
        // On "abcx" the walk passes "ab", goes on through "c" towards "abcd", fails at "x" and
        // falls back to the last complete word, "ab".
        var f = Filter(judge: new[] { "ab", "abcd" });
        Assert.Equal(word, f.FindWord(text, false));
    }

    [Fact]
    public void Tags_are_stepped_over_only_when_asked()
    {
        var f = Filter(new[] { "ab", "ff" });
        // "ff" is a filter word that also occurs inside the colour tag, so the same tag is clean
        // with tag skipping on and a hit with it off.
        Assert.False(f.Contains("[ff0000][-][b][/b][url=x][/url]", true, true));
        Assert.True(f.Contains("[ff0000]", false, true));
        Assert.True(f.Contains("a[b]b", true, true));   // a tag inside a word is stepped over
        Assert.Equal("[ff0000]**[-]", f.Replace("[ff0000]ab[-]", true));
    }

    [Theory]
    [InlineData("cabd!", false, "cabd!")]   // a complete white-listed word hides the filter word inside it
    [InlineData("cabd", true, "cabd")]      // the check walk takes no white step at the last character
    [InlineData("cabx", true, "c**x")]      // cut short by another character: tested from its start
    public void White_listed_words_are_never_tested_once_complete(string text, bool flagged, string masked)
    {
        // "ab" sits at indexes 1 and 2 of "cabd", so the result depends on whether the white word
        // completes. In "cabx" it breaks off at "x", the text is tested again from "c", and those
        // two letters are masked.
        var f = Filter(new[] { "ab" }, white: new[] { "cabd" });
        Assert.Equal(flagged, f.Contains(text, false, true));
        Assert.Equal(masked, f.Replace(text, false));
    }

    [Theory]
    [InlineData("ab and ab again", "** and ** again")]
    [InlineData("abab", "****")]
    [InlineData("a  b", "*  *")]
    [InlineData("[b]ab[/b] 中文ab", "[b]**[/b] 中文**")]
    public void Masking_covers_every_place_and_keeps_the_length(string text, string expected)
    {
        // The third row has two fillers in a row; both are stepped over and kept, so the four
        // characters stay four.
        var f = Filter(new[] { "ab" }, breakIn: " ");
        var masked = f.Replace(text, true);
        Assert.Equal(expected, masked);
        Assert.Equal(text.Length, masked.Length);
    }

    [Fact]
    public void The_front_end_starts_empty_and_answers_empty_text_at_once()
    {
        StringFilterLogic.Reset();
        var logic = StringFilterLogic.ins;
        Assert.NotNull(logic.CreateFilterWords());
        // A second CreateFilterWords call hands back the existing filter instead of replacing it,
        // so loaded words are not lost.
        Assert.Same(logic.CreateFilterWords(), logic.filterWords);
        Assert.False(logic.containsFilterWords("anything", false, true));
        Assert.Equal("anything", logic.replaceFilterWords("anything", false));
        // "bad" goes to the filter list and "worse" to the judge list, which is why the calls
        // below each find a different word.
        logic.insertFilterWords(new object[] { "bad" }, new object[] { "worse" }, null, null);
        Assert.True(logic.containsFilterWords("so bad", false, true));
        Assert.Equal("so ***", logic.replaceFilterWords("so bad", false));
        Assert.Equal("worse", logic.containsFilterWordsReturnFilterWords("worse", false));
        Assert.Equal("", logic.replaceFilterWords("", false));
        Assert.Equal("", logic.containsFilterWordsReturnFilterWords("", false));
        StringFilterLogic.Reset();
    }

    [Fact]
    public void The_signature_is_the_md5_of_the_ordered_pairs_and_the_secret()
    {
        // The pairs are given out of order, so the digest matches only if they are sorted by key
        // before hashing.
        var pairs = new object[] { new object[] { "b", "2" }, new object[] { "a", "1" } };
        Assert.Equal("67e320db8762f57fb2dd0ddce6574ef1", StringFilterLogic.ins.GenSignature("secret", pairs));
        // ordinal order of the keys: "B" (0x42) before "a" (0x61)
        Assert.Equal(StringFilterLogic.GenSignature("k", new[] { KeyValuePair.Create("B", "1"), KeyValuePair.Create("a", "2") }),
            StringFilterLogic.GenSignature("k", new[] { KeyValuePair.Create("a", "2"), KeyValuePair.Create("B", "1") }));
        // A repeated key throws instead of letting one value win.
        var dup = new object[] { new object[] { "a", "1" }, new object[] { "a", "2" } };
        Assert.Throws<ArgumentException>(() => StringFilterLogic.ins.GenSignature("k", dup));
    }

    [Fact]
    public void The_signature_reaches_the_scripts_with_their_tables()
    {
        using var lua = new LuaMainState();
        // The bindings must be registered before the script runs, since it names
        // StringFilterLogic. The nested tables hold the same pairs as the C# test and must give
        // the same digest.
        Bindings.Register(lua);
        lua.DoString("sig = StringFilterLogic.ins:GenSignature('secret', { { 'b', '2' }, { 'a', '1' } })");
        Assert.Equal("67e320db8762f57fb2dd0ddce6574ef1", lua.GetGlobal("sig"));
    }
}
