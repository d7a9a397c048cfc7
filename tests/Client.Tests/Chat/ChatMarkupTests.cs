/*
 * Checks the chat mark-up helpers in ChatUtil: finding and stripping tags, recognising scripts and
 * emoji, finding face keys and icons, and swapping them for transparent letters that hold their
 * room in a label. Text from others goes through EscapeRemoteText first, and FindFaceFromText then
 * gives the text to show together with a list of faces and their places. The face table and
 * pattern lists are static in ChatUtil, so a test opens a ChatFixture or sets the table itself
 * before it looks for faces. The second class covers the font check and the same helpers called
 * from Lua.
 */
using System.Text;
using Client;
using Widgets;

namespace Client.Tests;

public class ChatMarkupTests
{
    [Theory]
    [InlineData("[ff0000]hi[-][b]x[/b]", "hix")]
    [InlineData("[sup]2[/sup]", "2")]
    [InlineData("[url=a]go[/url]", "go")]
    [InlineData("{[sword]}[icon]gem[/icon]", "{[sword]}[icon]gem[/icon]")]   // equipment links and icons stay
    public void Tags_come_out_and_links_keep_their_text(string text, string plain) =>
        Assert.Equal(plain, ChatUtil.ReplaceAllRichTag(text));

    /// <summary>
    /// Both forms give each tag's start and its exclusive end. In the second text [b] covers 0 to
    /// 3, [url=1] 4 to 11 and [/url] 12 to 18. The colour end [-] at 9 in the first text is left
    /// out, although [/url] is reported. The lists are sorted here because their order is not part
    /// of the rule.
    /// </summary>
    [Fact]
    public void Tag_ranges_report_openings_but_not_colour_ends()
    {
        var d = ChatUtil.GetRichTagIndexs("[00ff00]a[-]");
        Assert.Equal(new Dictionary<int, int> { [0] = 8 }, d);
        ChatUtil.GetRichTagIndexsToList("[b]x[url=1]y[/url]", out var starts, out var ends);
        Assert.Equal(new[] { 0, 4, 12 }, starts.OrderBy(x => x));
        Assert.Equal(new[] { 3, 11, 18 }, ends.OrderBy(x => x));
    }

    /// <summary>
    /// One character outside the allowed sets fails the whole text, as the "!" does, and an empty
    /// text passes because nothing in it breaks the rule.
    /// </summary>
    [Theory]
    [InlineData("", true)]
    [InlineData("abc123", true)]
    [InlineData("한국어abc", true)]
    [InlineData("한국어!", false)]
    [InlineData("中文", false)]
    public void Only_korean_allows_hangul_latin_and_digits(string text, bool only) => Assert.Equal(only, ChatUtil.IsOnlyKorean(text));

    [Fact]
    public void Chinese_becomes_stars_and_emoji_or_tags_are_detected()
    {
        using var c = ChatFixture.Default();
        ChatUtil.instance.ToString();   // set-up already done: nothing is read again
        // The list is rebuilt by hand from the emoji patterns plus the colour pattern. That last
        // entry is why a bare [ff0000] counts as a hit below, while Chinese text matches none of
        // them.
        ChatUtil.regEmojiList.Clear();
        foreach (var p in ChatUtil.strEmojiPatten) ChatUtil.regEmojiList.Add(ChatUtil.Make(p));
        ChatUtil.regEmojiList.Add(ChatUtil.regColor);
        // Each Chinese character becomes one star, so the length stays the same.
        Assert.Equal("ab**c", ChatUtil.ReplaceChineseStr("ab中文c"));
        Assert.True(ChatUtil.ReplaceAllRichTagIncludeEmoji("hi 😀"));
        // U+2705 is a single UTF-16 unit, while the emoji above is a surrogate pair; the patterns
        // have to cover both forms.
        Assert.True(ChatUtil.ReplaceAllRichTagIncludeEmoji("\u2705"));
        Assert.True(ChatUtil.ReplaceAllRichTagIncludeEmoji("[ff0000]"));
        Assert.False(ChatUtil.ReplaceAllRichTagIncludeEmoji("plain 中文"));
    }

    [Theory]
    [InlineData("x#01y", "#01", 1)]
    [InlineData("#", null, 0)]             // a one-character key never matches
    [InlineData("/abc", "/ab", 0)]         // at one place the shorter key wins
    [InlineData("a/abc#01", "/ab", 1)]     // the leftmost key wins
    public void The_face_trie_finds_the_leftmost_and_shortest_key(string text, string? key, int index)
    {
        using var c = ChatFixture.Default();
        // A text without a key gives null, so the index is checked only when something was found.
        // In "a/abc#01" the key at 1 beats the one at 5.
        var f = ChatUtil.faceWordsUtil!.GetFaceIndexInfo(text);
        Assert.Equal(key, f?.face_url);
        if (f != null) Assert.Equal(index, f.face_text_index);
        // This asks whether the whole text is a key, unlike the search. "/abc" is one, even though
        // a search through it stops at "/ab"; "/abcd" only starts with one; and an empty text
        // counts as true.
        Assert.True(ChatUtil.faceWordsUtil.IsFaceWords("/abc"));
        Assert.False(ChatUtil.faceWordsUtil.IsFaceWords("/abcd"));
        Assert.True(ChatUtil.faceWordsUtil.IsFaceWords(""));
    }

    [Fact]
    public void An_icon_is_taken_before_a_face_and_sizes_follow_the_first_icon()
    {
        using var c = ChatFixture.Default();
        // The icon wins although #01 stands earlier in the text. Its index 9 is where [icon]
        // opens: three characters of key, a space, "then" and another space.
        var one = ChatUtil.GetOneFace("#01 then [icon]gem[/icon]", false, 30);
        Assert.True(one!.isIcon);
        Assert.Equal("gem", one.face_url);
        Assert.Equal(9, one.face_text_index);
        Assert.Equal((30, 30), (one.faceInfo!.face_width, one.faceInfo.face_height));
        // One number sets both sides and two set width and height. A part that is not a number
        // falls back to the size passed in, so "x|24" gives 30 by 24.
        Assert.Equal((16, 16), Size(ChatUtil.GetOneFace("[icon]a|16[/icon]", false, 30)!));
        Assert.Equal((16, 24), Size(ChatUtil.GetOneFace("[icon]a|16|24[/icon]", false, 30)!));
        Assert.Equal((30, 24), Size(ChatUtil.GetOneFace("[icon]a|x|24[/icon]", false, 30)!));

        // the first icon without sizes gets font size + 10; a second one the first icon's width
        var info = ChatUtil.FindFaceFromText(c.label, "[icon]a|40|20[/icon][icon]b[/icon]", 10, 20, 1, false)!;
        Assert.Equal(new[] { 40, 40 }, info.faces.Select(f => f.faceInfo!.face_width));
        var first = ChatUtil.FindFaceFromText(c.label, "[icon]b[/icon]", 10, 20, 1, false)!;
        Assert.Equal(30, first.faces[0].faceInfo!.face_width);
        Assert.Equal(30, first.needHeight);
    }

    static (int, int) Size(FaceIndexInfo f) => (f.faceInfo!.face_width, f.faceInfo.face_height);

    [Fact]
    public void Placeholders_reserve_the_face_width_in_transparent_letters()
    {
        using var c = ChatFixture.Default();
        var info = ChatUtil.FindFaceFromText(c.label, "[ff0000]hi[-]#01 and /ab", 10, 20, 1, false)!;
        // Letters are 10 wide here, and a face takes as many as cover it: 32 needs four, which
        // reserve 40, and two reserve 20 for the second face. The tags around them keep the
        // letters invisible.
        Assert.Equal("[ff0000]hi[-][00000000]iiii[-] and [00000000]ii[-]", info.newText);
        Assert.Equal("[ff0000]hi[-]#01 and /ab", info.oldText);
        // Indexes count printed characters of the new text, without tags. "hi" puts the first face
        // at 2; its four letters and the five of " and " put the second at 11.
        Assert.Equal(new[] { 2, 11 }, info.faces.Select(f => f.face_text_index));
        Assert.Equal(new[] { 40, 20 }, info.faces.Select(f => f.face_spaceW));
        Assert.Equal(new[] { 0, 1 }, info.faces.Select(f => f.face_index));
        // The height needed is that of the tallest face, here 32.
        Assert.Equal(32, info.needHeight);
        Assert.Null(ChatUtil.FindFaceFromText(c.label, "no faces", 10, 20, 1, false));

        // scaled faces take more letters
        var big = ChatUtil.FindFaceFromText(c.label, "#01", 10, 20, 2f, false)!;
        Assert.Equal("[00000000]iiiiiii[-]", big.newText);
        Assert.Equal(64, big.needHeight);
    }

    [Fact]
    public void A_face_that_would_cross_the_right_edge_moves_to_the_next_line()
    {
        using var c = ChatFixture.Default();
        c.label.SetDimensions(100, 200);
        // Eight letters take 80 of the 100 and the face wants 40 more, so it would end at 120. One
        // transparent letter and a line break go in front of it. The face index is 9, eight
        // letters plus that filler; the break itself is not counted.
        var info = ChatUtil.FindFaceFromText(c.label, "aaaaaaaa#01", 10, 20, 1, false)!;
        Assert.Equal("aaaaaaaa[00000000]i[-]\n[00000000]iiii[-]", info.newText);
        Assert.Equal(9, info.faces[0].face_text_index);

        // anchored labels never push
        c.label.isAnchoredHorizontally = true;
        var anchored = ChatUtil.FindFaceFromText(c.label, "aaaaaaaa#01", 10, 20, 1, false)!;
        // No break is added here, but the empty colour pair of the filler stays in the text.
        Assert.Equal("aaaaaaaa[00000000][-][00000000]iiii[-]", anchored.newText);
    }

    /// <summary>
    /// The count behaves as if each break found before the index were taken out, moving later ones
    /// left. In "a\nb\nc" the breaks are at 1 and 3; after the first goes, the second is at 2,
    /// which is below 3 but not below 2.
    /// </summary>
    [Theory]
    [InlineData("a\nb\nc", 2, 1)]
    [InlineData("a\nb\nc", 3, 2)]   // the text shortens as breaks are counted
    [InlineData("abc", 3, 0)]
    [InlineData("\n\n", 1, 2)]
    public void Line_breaks_before_an_index_are_counted(string text, int until, int count) =>
        Assert.Equal(count, ChatUtil.checkChangeRolNum(text, until));

    [Fact]
    public void A_face_key_is_matched_as_typed_and_its_pattern_is_fully_escaped_and_cached()
    {
        // These keys are full of regex signs. Read as patterns, "(.*)" would swallow the whole
        // line and "a+b" would also take "aab", which has to stay in the result.
        using var c = new ChatFixture(("(.*)", "a", 20, 20), ("[/x]", "b", 20, 20), ("a+b", "c", 20, 20));
        var info = ChatUtil.FindFaceFromText(c.label, "q(.*)w[/x]e a+b aab", 10, 20, 1, false)!;
        Assert.Equal("q[00000000]ii[-]w[00000000]ii[-]e [00000000]ii[-] aab", info.newText);
        Assert.Equal(@"\(\.\*\)", ChatUtil.GetRegKey("(.*)"));
        // Assert.Same needs the very same string object, so the second ask must come from the
        // cache.
        Assert.Same(ChatUtil.GetRegKey("a+b"), ChatUtil.GetRegKey("a+b"));
        Assert.Matches("^" + ChatUtil.GetRegKey("[/x]") + "$", "[/x]");
        // Both entries are 20 by 20, yet only the bracketed key counts as big, so the size is not
        // what decides.
        Assert.True(ChatUtil.CheckIsBigEmoji("say [/x]"));
        Assert.False(ChatUtil.CheckIsBigEmoji("say (.*)"));
        Assert.Equal((20f, 20f), ChatUtil.GetEmojiWidthAndHeight("zz a+b"));
        Assert.Equal((0f, 0f), ChatUtil.GetEmojiWidthAndHeight("nothing"));
        Assert.Equal("[/x]", ChatUtil.GetKeyFromName("b"));
    }

    /// <summary>
    /// The short lines nest, leave open or break tags. The long ones repeat an opening thousands of
    /// times with no proper end, which makes a backtracking pattern retry from each start. Only two
    /// lines hold #01, so the face check below is tried both ways.
    /// </summary>
    public static IEnumerable<object[]> HostileLines()
    {
        yield return new object[] { "[ff0000][00ff00][0000ff]nested[-][-][-]" };
        yield return new object[] { "[b][i][u]unclosed [url=http://x]click" };
        yield return new object[] { "[00000000]invisible[-] text" };
        yield return new object[] { "[url=evil][ff0000]#01[-][/url]" };
        yield return new object[] { string.Concat(Enumerable.Repeat("[url=", 20000)) + "x" };
        yield return new object[] { string.Concat(Enumerable.Repeat("[icon]", 15000)) + "[/ico" };
        yield return new object[] { new string('[', 50000) + new string(']', 50000) };
        yield return new object[] { string.Concat(Enumerable.Repeat("{[", 30000)) + "]" };
        yield return new object[] { "[[[]]]-][--][ffffffffff]" + "#01" };
    }

    [Theory]
    [MemberData(nameof(HostileLines))]
    public void Hostile_remote_lines_print_as_typed_with_faces_kept(string line)
    {
        using var c = ChatFixture.Default();
        // Each opening bracket is wrapped as [[], which the label prints as a single bracket; for
        // example [ff0000]x becomes [[]ff0000]x. Closing brackets can stay, as no tag opens before
        // them.
        var safe = ChatUtil.EscapeRemoteText(line);
        // every bracket prints as itself: the printed text is the line, with no colour, style or link
        Assert.Equal(line, UILabel.GetPrintedText(safe));
        c.label.SetDimensions(600, 400);
        c.label.text = safe;
        Assert.All(c.label.printedRuns, r => Assert.False(r.style.hasColor || r.style.bold || r.style.url != null));
        // the chat walks over the safe text find no tags but still the faces
        Assert.Empty(ChatUtil.GetRichTagIndexs(safe));
        Assert.Equal(safe, ChatUtil.ReplaceAllRichTag(safe));
        var info = ChatUtil.FindFaceFromText(c.label, safe, 10, 20, 1, false);
        Assert.Equal(line.Contains("#01"), info != null);
        // the patterns themselves run over the raw line without stalling or throwing
        ChatUtil.ReplaceAllRichTag(line);
        ChatUtil.GetRichTagIndexs(line);
        ChatUtil.FindFaceFromText(c.label, line, 10, 20, 1, false);
    }

    [Fact]
    public void A_pattern_that_runs_out_of_time_counts_as_no_match()
    {
        using var c = ChatFixture.Default();
        // The nested repeat backtracks exponentially over forty letters that do not end the text,
        // so each call runs into the 20 ms limit and .NET throws a timeout. The wrappers turn that
        // into false, the unchanged text and an empty result.
        var slow = new System.Text.RegularExpressions.Regex("(a+)+$", System.Text.RegularExpressions.RegexOptions.None, TimeSpan.FromMilliseconds(20));
        var text = new string('a', 40) + "!";
        Assert.False(ChatUtil.SafeIsMatch(slow, text));
        Assert.Equal(text, ChatUtil.SafeReplace(slow, text, ""));
        // Regex.Matches is lazy and throws only when its result is read, so the wrapper has to
        // read the matches inside its own guard.
        Assert.Empty(ChatUtil.SafeMatches(slow, text));
        Assert.Contains(c.fx.Lines, l => l.Contains("ran out of time"));
    }
}

public class ChatScriptSurfaceTests
{
    [Fact]
    public void A_font_without_a_glyph_for_a_character_is_reported()
    {
        using var c = ChatFixture.Default();
        var root = Path.GetDirectoryName(typeof(ChatScriptSurfaceTests).Assembly.Location)!;
        // The path climbs five folders from where the test assembly lies, so it depends on the
        // depth of the build output folder.
        var ttf = File.ReadAllBytes(Path.Combine(root, "../../../../../samples/fonts/wqy-microhei-subset.ttf"));
        c.label.font = new Engine.FontAsset("subset", ttf);
        Assert.False(ChatUtil.IsHaveNotValidChar(c.label, "Hello 你好"));
        Assert.True(ChatUtil.IsHaveNotValidChar(c.label, "\uE000"));   // private use: not in the face
        // Without a label or without text there is nothing to look up, and the answer is false.
        Assert.False(ChatUtil.IsHaveNotValidChar(null, "\uE000"));
        Assert.False(ChatUtil.IsHaveNotValidChar(c.label, ""));
    }

    [Fact]
    public void The_scripts_drive_a_list_and_the_chat_helpers_through_the_bindings()
    {
        using var s = new ListScene<UIListView>(0);
        Bindings.Register(s.w.lua);
        // No ChatFixture is used here, so the test fills the static face table itself and calls
        // Reset at the end to drop it.
        ChatUtil.faceWordsUtil = new FaceWordsUtil(new() { ["#01"] = new com.fenwo.proto.FaceInfoProto { face_key = "#01" } });
        // The chunk below finds the list as a Lua global, so it must be in _G before DoString
        // runs.
        s.w.lua.GetTable("_G")!["theList"] = s.list;
        s.w.lua.DoString("""
            for i = 1, 20 do theList:AddData("row" .. i) end
            theList.selectedIndex = 3
            escaped = ChatUtil.EscapeRemoteText("[ff0000]x#01")
            masked = StringFilterLogic.ins:replaceFilterWords("abc", false)
            """);
        // The item for the first row is read after one step, which gives the list a frame to lay
        // out what the script added.
        s.Step();
        Assert.Equal(20, s.list.dataList.Count);
        Assert.Equal(3, s.list._selectedIndex);
        Assert.Equal("row1", s.list.dirCurItems[0].data);
        Assert.Equal("[[]ff0000]x#01", s.w.lua.GetGlobal("escaped"));
        Assert.Equal("abc", s.w.lua.GetGlobal("masked"));
        ChatUtil.Reset();
    }
}
