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

    static Color32 C(string hex) => new(Convert.ToByte(hex[..2], 16), Convert.ToByte(hex[2..4], 16), Convert.ToByte(hex[4..6], 16),
        hex.Length == 8 ? Convert.ToByte(hex[6..], 16) : (byte)255);

    [Fact]
    public void Nested_colours_pop_back_to_the_outer_one_and_unknown_or_unclosed_tags_behave()
    {
        using var fx = new ClientFixture();
        var l = Label("[ff0000]a[00ff00]b[-]c[-]d");
        var runs = l.printedRuns;
        Assert.Equal("abcd", l.processedText);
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
        var l = Label("[ff0000]aaaa bbbb[-] c", width: 60);
        Assert.Equal("aaaa\nbbbb c", l.processedText);
        var red = l.printedRuns.Where(r => r.style.hasColor).ToList();
        Assert.Equal(new[] { 0, 1 }, red.Select(r => r.line));
        Assert.False(l.printedRuns[^1].style.hasColor);
        Assert.Equal(1, l.printedRuns[^1].line);
    }

    [Theory]
    [InlineData("the quick brown fox", 100, false, "the quick\nbrown fox")]
    [InlineData("the quick brown fox", 100, true, "the quick\nbrown fox")]
    [InlineData("abcdefghijklmnop", 100, false, "abcdefghij\nklmnop")]
    [InlineData("ab cdefghijkl", 100, false, "ab\ncdefghijkl")]
    [InlineData("ab cdefghijkl", 100, true, "ab cdefghi\njkl")]
    [InlineData("中文字符的换行测试", 100, false, "中文字符的\n换行测试")]
    [InlineData("中文abc字", 60, false, "中文\nabc字")]
    [InlineData("第一行\n第二", 1000, false, "第一行\n第二")]
    public void Wrapping_of_latin_and_cjk_text(string text, int width, bool ignoreWordEnds, string expected)
    {
        using var fx = new ClientFixture();
        TextLayout.isIgnoreMarkTheEndOfWord = ignoreWordEnds;
        Assert.Equal(expected, Label(text, width).processedText);
    }

    [Fact]
    public void Overflow_modes_shrink_clamp_and_resize()
    {
        using var fx = new ClientFixture();
        var shrink = Label("aaaa bbbb cccc dddd", 100, UILabel.Overflow.ShrinkContent);
        shrink.height = 20;
        Assert.True(shrink.finalFontSize < 20);
        Assert.True(shrink.printedSize.Y <= 20);
        var clamp = Label("aaaa bbbb cccc", 50, UILabel.Overflow.ClampContent);
        clamp.height = 40;
        Assert.Equal(2, clamp.printedLines.Count);
        var free = Label("abcd", 10, UILabel.Overflow.ResizeFreely);
        Assert.Equal("abcd", free.processedText);
        Assert.Equal(40, free.width);
    }
}
