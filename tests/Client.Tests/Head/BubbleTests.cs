/*
 * Checks the speech bubbles over characters, from text layout up to the logic that shows and
 * removes them. The layout tests build a bubble from its template, feed it text and read the
 * resulting widths, line breaks and depths. The player and monster tests drive the scene logic
 * instead: they put characters on a HeadWorld map, send a message or run a check, and step engine
 * time until a bubble appears or goes. The depth counter, the word switches and the event
 * dispatcher are static, so they are shared between the bubbles of a test.
 */
using System.Numerics;
using Engine;
using Widgets;
using Xunit;

namespace Client.Tests.Head;

public sealed class BubbleTests
{
    /// <summary>
    /// Builds the named template, copies it and activates the copy, so the component is already
    /// enabled when it is returned; the depth test counts that as its first enable.
    /// </summary>
    static T Bubble<T>(string template) where T : UIDialogBubble
    {
        var go = EngineObject.Instantiate(SceneHeadViews.Build(template));
        go.SetActive(true);
        return go.GetComponent<T>()!;
    }

    [Theory]
    [InlineData(20, 170, UILabel.Overflow.ResizeHeight)]   // 200 units wide: wraps at 170
    [InlineData(5, 80, UILabel.Overflow.ResizeHeight)]     // 50: at least 80
    [InlineData(12, -1, UILabel.Overflow.ResizeFreely)]    // 120: sizes itself
    public void Bubble_text_width(int letters, int width, UILabel.Overflow overflow)
    {
        using var w = new HeadWorld();
        var b = Bubble<UIMonsterDialogBubble>("MonsterDialogBubble");
        b.UpdateContent(new string('a', letters));
        Assert.Equal(overflow, b.m_labelContent!.overflowMethod);
        if (width > 0) Assert.Equal(width, b.m_labelContent.width);
        Assert.Equal(1f, b.m_widgetElement!.alpha);

        var p = Bubble<UIPlayerDialogBubble>("PlayerDialogBubble");
        p.UpdateContent(new string('a', letters));
        // The player bubble's label reports its real width where the monster case has no fixed
        // one: 12 letters of 10 units give 120.
        Assert.Equal(width > 0 ? width : 120, p.m_richLabel!.label!.width);
        Assert.Equal("", p.m_labelContent!.text);                 // the rich label shows the text
        Assert.Equal(new string('a', letters), p.m_richLabel.label.text);
    }

    // 170 units a line: 17 Latin letters (10 each headless) or 8 Chinese characters (20 each)
    [Theory]
    [InlineData("hello there brave player", "hello there brave\nplayer")]                     // Latin: whole words
    [InlineData("奥术飞弹！ Arcane bolt!", "奥术飞弹！ Arcane\nbolt!")]                          // the skill's speech
    [InlineData("这是一段很长的中文句子没有空格", "这是一段很长的中\n文句子没有空格")]           // Chinese: anywhere
    [InlineData("玩家 player 来了 come here now", "玩家 player 来了\ncome here now")]          // mixed
    [InlineData("玩家player来了好多好多好多人", "玩家player来了好\n多好多好多人")]             // mixed, no spaces
    [InlineData("一二三四五六七八，九", "一二三四五六七\n八，九")]                             // no line starts with a comma
    [InlineData("supercalifragilisticexpialidocious", "supercalifragilis\nticexpialidocious")] // a word longer than a line
    [InlineData("ab supercalifragilisticexpialidocious", "ab\nsupercalifragilis\nticexpialidocious")]
    [InlineData("aaaaaaaa     bbbbbbbbbb", "aaaaaaaa\nbbbbbbbbbb")]                              // spaces at the break drop
    [InlineData("hi  there", "hi  there")]                                                      // fits: kept as typed
    public void Bubbles_wrap_at_words_and_anywhere_in_Chinese_whatever_the_word_switches(string text, string lines)
    {
        using var w = new HeadWorld();
        // The pairs set the two word switches; the expected lines are the same for all three, so
        // the bubbles must not depend on them.
        foreach (var (mark, ignore) in new[] { (true, false), (false, false), (false, true) })
        {
            TextLayout.isMarkTheEndOfWord = mark;
            TextLayout.isIgnoreMarkTheEndOfWord = ignore;
            var b = Bubble<UIMonsterDialogBubble>("MonsterDialogBubble");
            b.UpdateContent(text);
            Assert.Equal(lines, b.m_labelContent!.processedText);
            var p = Bubble<UIPlayerDialogBubble>("PlayerDialogBubble");
            p.UpdateContent(text);
            Assert.Equal(lines, p.m_richLabel!.label!.processedText);
            // the background fits the widest line
            Assert.Equal((int)MathF.Ceiling(p.m_richLabel.label.printedSize.X) + 24, p.m_SpriteBG!.width);
        }
    }

    [Fact]
    public void A_voice_message_shows_its_seconds_on_a_blank_line()
    {
        using var w = new HeadWorld();
        var p = Bubble<UIPlayerDialogBubble>("PlayerDialogBubble");
        // The length is set before UpdateContent, which reads it while laying out; with a null
        // text the bubble takes its voice form, and 7 seconds become 00:07.
        p.during = 7;
        p.UpdateContent(null);
        Assert.Equal("00:07", p.m_labelVoiceTip!.text);
        Assert.True(p.m_goVoiceNode!.ActiveSelf);
        // The content is 20 blanks rather than empty, which gives the label a width under the
        // voice node.
        Assert.Equal(new string(' ', 20), p.m_labelContent!.text);
        Assert.Equal(110, p.m_labelContent.width);
    }

    [Fact]
    public void The_51st_enable_puts_the_background_at_455_and_a_disable_resets()
    {
        using var w = new HeadWorld();
        var b = Bubble<UIMonsterDialogBubble>("MonsterDialogBubble");   // enable 1
        // Disabling puts the shared counter back to 0, so the count is written back between the
        // disable and the enable. The last pass writes 50, and the enable after it is the 51st.
        for (int i = 0; i < 50; i++) { b.Enabled = false; UIDialogBubble.BG_DANYMIC_DEPTH = i + 1; b.Enabled = true; }
        Assert.Equal(455, b.m_SpriteBG!.depth);
        Assert.Equal(456, b.m_SpriteArror!.depth);
        Assert.Equal(457, b.m_labelContent!.depth);
        b.Enabled = false;
        Assert.Equal(0, UIDialogBubble.BG_DANYMIC_DEPTH);
    }

    /// <summary>
    /// Steps the engine 0.05 s at a time until the condition holds or max seconds have gone, and
    /// returns the time taken. Running out of time does not fail, so callers must check the result
    /// or the state; a condition that stays false makes it a plain wait.
    /// </summary>
    static float RunUntil(HeadWorld w, Func<bool> done, float max = 10f)
    {
        float t0 = Time.RealtimeSinceStartup;
        while (!done() && Time.RealtimeSinceStartup - t0 < max) w.Fx.Host.Step(0.05f);
        return Time.RealtimeSinceStartup - t0;
    }

    [Fact]
    public void A_player_line_shows_four_seconds_and_a_second_line_restarts_them()
    {
        using var w = new HeadWorld();
        var logic = new ScenePlayerDialogLogic();
        logic.Init(null);
        w.Fx.Host.RunFrame();
        var hero = w.Add<HeroCharacter>(3, 1, "Speaker", Vector3.Zero);
        logic.Handle_PLAYER_TALKING([3, "你好 hello", 0f]);
        logic.Handle_PLAYER_TALKING([99, "nobody", 0f]);               // not on the map: nothing
        logic.Handle_PLAYER_TALKING([3, "x"]);                         // not the three-item body: ignored
        Assert.Single(logic.m_dicDialogData);
        var bubble = logic.m_dicDialogData[3].m_dialogBubble!;
        // Two seconds of the first line pass here. Without a restart the bubble would go about two
        // seconds after the second line, below the range checked further down.
        RunUntil(w, () => false, 2f);
        logic.Handle_PLAYER_TALKING([3, "again", 0f]);
        Assert.Same(bubble, logic.m_dicDialogData[3].m_dialogBubble);
        float t = 0;
        // The condition calls Update itself before it looks, so the expiry check runs between
        // engine steps.
        float left = RunUntil(w, () => { logic.Update(); return logic.m_dicDialogData.Count == 0; });
        // The upper bound covers 4 s, up to 0.5 s until the next check and one step of 0.05 s,
        // which makes 4.55.
        Assert.InRange(left, 4f, 4.6f);                                // four seconds after the second line, checked twice a second
        Assert.False(bubble.GameObject.ActiveSelf);                    // back in the pool
        _ = t;
    }

    [Theory]
    [InlineData("abc|grr", 30f, 1)]       // a delay that is no number: 30 s
    [InlineData("12|a|b", 12f, 2)]
    [InlineData("only", -1f, 0)]          // a single item: no chatter
    public void Monster_lines(string text, float delay, int lines)
    {
        // The first item is the delay and the rest are lines, so "12|a|b" gives 12 s and two
        // lines, while a text without a second item gives null.
        var r = SceneMonsterDialogLogic.ParseLines(text);
        if (lines == 0) { Assert.Null(r); return; }
        Assert.Equal(delay, r!.Value.delay);
        Assert.Equal(lines, r.Value.lines.Length);
    }

    [Fact]
    public void Monster_chatter_starts_after_the_delay_on_a_monster_of_the_placement()
    {
        using var w = new HeadWorld();
        // A fixed seed makes the random choices the same on each run.
        var logic = new SceneMonsterDialogLogic { random = new Random(1) };
        logic.Init(null);
        var mob = w.Add<FightCharacter>(21, 3, "wolf", Vector3.Zero, tmpId: 501);
        w.Add<FightCharacter>(22, 3, "quiet", Vector3.Zero, tmpId: 502);
        logic.CheckAndAddNewDialogMonster();
        // Run data is keyed by placement id (501), not by character id (21); placement 502 has no
        // chatter and gets no entry.
        Assert.Equal(new[] { 501 }, logic.m_dicDialogRunData.Keys);
        var d = logic.m_dicDialogRunData[501];
        Assert.InRange(d.m_startTime - Time.RealtimeSinceStartup, 1f, 30f);
        // The start lies at most 30 s ahead, so 35 s leaves room for it to come.
        RunUntil(w, () => { logic.CheckAndDealDialogState(); return d.m_dialogBubble != null; }, 35f);
        Assert.Equal(21u, (uint)d.m_monsterId);
        Assert.Equal("grr", d.m_dialogBubble!.m_labelContent!.text);
        // The id is sent as a uint, as the removal event carries it. The run data object outlives
        // the monster and lets go of its bubble and monster id.
        BaseSceneLogic.sceneEventDispatcher.DispatcherEvent("SceneLogic_Event_RemoveCharacter", 21u);
        Assert.Null(d.m_dialogBubble);
        Assert.Equal(0ul, d.m_monsterId);
    }
}
