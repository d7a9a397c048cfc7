/*
 * Pins down how a UILabel turns marked-up text into lines and styled runs, and how its overflow
 * modes fit them to a size. The Label helper makes a label of font size 20, and the tests then
 * read the processed text, the runs or the final size. Expected breaks follow from the headless
 * metrics, 10 px for a Latin and 20 px for a wide character. The two word switches on TextLayout
 * are static, so a test sets them after creating its fixture and before building the label.
 */
using Engine;
using Widgets;

namespace Client.Tests;

public class LabelTests
{
    static UILabel Label(string text, int width = 1000, UILabel.Overflow o = UILabel.Overflow.ResizeHeight)
    {
        var l = new GameObject("l").AddComponent<UILabel>();
        l.fontSize = 20;
        l.width = width;
        l.overflowMethod = o;
        l.text = text;
        return l;
    }

    /// <summary>
    /// Takes RRGGBB or RRGGBBAA; with six digits the alpha is 255, matching a colour tag without
    /// alpha.
    /// </summary>
    static Color32 C(string hex) => new(Convert.ToByte(hex[..2], 16), Convert.ToByte(hex[2..4], 16), Convert.ToByte(hex[4..6], 16),
        hex.Length == 8 ? Convert.ToByte(hex[6..], 16) : (byte)255);

    [Fact]
    public void Nested_colours_pop_back_to_the_outer_one_and_unknown_or_unclosed_tags_behave()
    {
        using var fx = new ClientFixture();
        var l = Label("[ff0000]a[00ff00]b[-]c[-]d");
        var runs = l.printedRuns;
        Assert.Equal("abcd", l.processedText);
        // [-] closes the innermost colour, so "c" returns to red, and the second [-] leaves "d"
        // with no colour at all.
        Assert.Equal(new[] { C("ff0000"), C("00ff00"), C("ff0000") }, runs.Take(3).Select(r => r.style.color));
        Assert.False(runs[3].style.hasColor);

        // an unclosed colour lasts to the end; a half tag and unknown tags stay text
        var u = Label("[0000ff80]x [b]y [ff00 [zz]");
        Assert.Equal("x y [ff00 [zz]", u.processedText);
        Assert.All(u.printedRuns, r => Assert.Equal(C("0000ff80"), r.style.color));
        Assert.True(u.printedRuns[^1].style.bold);

        var url = Label("see [url=item:7][u]here[/u][/url] now");
        Assert.Contains(url.printedRuns, r => r.style.url == "item:7" && r.style.underline);
        Assert.Null(url.printedRuns[^1].style.url);
    }

    [Fact]
    public void A_colour_tag_survives_a_line_break_inside_its_text()
    {
        using var fx = new ClientFixture();
        // 10 px per Latin character: "aaaa bbbb" cannot fit in 60 px
        TextLayout.isMarkTheEndOfWord = true;
        var l = Label("[ff0000]aaaa bbbb[-] c", width: 60);
        // "bbbb c" is exactly 60 px and still fits: a line breaks when it exceeds the width, not
        // when it reaches it. The space at the break is dropped.
        Assert.Equal("aaaa\nbbbb c", l.processedText);
        var red = l.printedRuns.Where(r => r.style.hasColor).ToList();
        // The red text is split into one run per line, each with its own copy of the style.
        Assert.Equal(new[] { 0, 1 }, red.Select(r => r.line));
        Assert.False(l.printedRuns[^1].style.hasColor);
        Assert.Equal(1, l.printedRuns[^1].line);
    }

    /// <summary>
    /// At 100 px a line holds ten Latin or five wide characters. With a switch on, "cdefghijkl"
    /// moves down whole because it fits a line by itself, while a sixteen-letter word has to be cut
    /// after ten. In "x 中 abc defg" the first 60 px are 10 + 10 + 20 + 10 + 10, so the cut falls
    /// after "a".
    /// </summary>
    [Theory]
    // (mark, ignore): with both off an overflowing line is cut at the character, also inside Latin words
    [InlineData("the quick brown fox", 100, false, false, "the quick\nbrown fox")]
    [InlineData("ab cdefghijkl", 100, false, false, "ab cdefghi\njkl")]
    [InlineData("ab cdefghijkl", 100, true, false, "ab\ncdefghijkl")]
    [InlineData("ab cdefghijkl", 100, false, true, "ab\ncdefghijkl")]
    [InlineData("abcdefghijklmnop", 100, true, false, "abcdefghij\nklmnop")]
    [InlineData("中文字符的换行测试", 100, false, false, "中文字符的\n换行测试")]
    [InlineData("中文abc字", 60, true, false, "中文ab\nc字")]
    // a wide character switches to per-character wrapping, unless spaces are kept in mixed text
    [InlineData("ab 中文字", 60, true, false, "ab 中\n文字")]
    [InlineData("ab 中文字", 60, false, true, "ab\n中文字")]
    [InlineData("x 中 abc defg", 60, true, false, "x 中 a\nbc def\ng")]
    [InlineData("第一行\n第二", 1000, false, false, "第一行\n第二")]
    public void Wrapping_with_the_word_switches(string text, int width, bool markWordEnds, bool ignoreWide, string expected)
    {
        using var fx = new ClientFixture();
        TextLayout.isMarkTheEndOfWord = markWordEnds;
        TextLayout.isIgnoreMarkTheEndOfWord = ignoreWide;
        Assert.Equal(expected, Label(text, width).processedText);
    }

    /// <summary>
    /// A size tag is taken up only at the very start, and is then removed from the text. One that
    /// isn't a number is removed too but leaves the size at 20, and one further in stays in the
    /// text.
    /// </summary>
    [Theory]
    [InlineData("[size=30]word", 30, "word")]
    [InlineData("[size=ab]word", 20, "word")]
    [InlineData("a[size=30]word", 20, "a[size=30]word")]
    public void A_leading_size_tag_becomes_the_font_size(string text, int size, string after)
    {
        using var fx = new ClientFixture();
        var l = Label(text);
        l.UpdateLayout();
        Assert.Equal(size, l.fontSize);
        Assert.Equal(after, l.text);
        Assert.Equal(TextMarkup.Strip(after), l.processedText);
    }

    [Fact]
    public void Overflow_modes_shrink_clamp_and_resize()
    {
        using var fx = new ClientFixture();
        var shrink = Label("aaaa bbbb cccc dddd", 100, UILabel.Overflow.ShrinkContent);
        // The text is 190 px long at size 20 and has one 20 px line of width 100, so only a
        // smaller font can fit it. The height is set after the text, and the layout read next must
        // reflect it.
        shrink.height = 20;
        Assert.True(shrink.finalFontSize < 20);
        Assert.True(shrink.printedSize.Y <= 20);
        var clamp = Label("aaaa bbbb cccc", 50, UILabel.Overflow.ClampContent);
        // Three lines would be needed at this width; 40 px leave room for two of 20, and the third
        // is cut.
        clamp.height = 40;
        Assert.Equal(2, clamp.printedLines.Count);
        var free = Label("abcd", 10, UILabel.Overflow.ResizeFreely);
        Assert.Equal("abcd", free.processedText);
        // Four characters of 10 px widen the label from 10 to 40.
        Assert.Equal(40, free.width);
    }
}
