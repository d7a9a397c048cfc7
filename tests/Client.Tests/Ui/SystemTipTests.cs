/*
 * Sends tip notices through SysTipWorld and follows them into three windows. SHOW_NEW_SYS_TIP
 * feeds the SystemTip marquee, SHOW_NEW_SYS_POP_TIP the single SystemPopTip, and SHOW_NEW_POP_TIP
 * the stacked slots of SystemGotTip. Each test builds its own world, sends notices, moves time on
 * with Step and looks at the windows just before and just after a deadline. The slot counters of
 * SystemGotTip are static, so they belong to the type and not to one window.
 */
using Widgets;

namespace Client.Tests.Ui;

public class SystemTipTests
{
    [Fact]
    public void The_group_registers_the_three_notices_and_removes_them_again()
    {
        using var t = new SysTipWorld();
        var f = AppFacade.instance!;
        string[] notices = ["SHOW_NEW_SYS_TIP", "SHOW_NEW_POP_TIP", "SHOW_NEW_SYS_POP_TIP"];
        Assert.All(notices, n => Assert.True(f.HasCommand(n)));
        Assert.NotNull(f.RetrieveProxy("SysTipModuleProxy"));
        t.group.Dispose();
        Assert.All(notices, n => Assert.False(f.HasCommand(n)));
        Assert.Null(f.RetrieveProxy(SysTipModuleProxy.Name));
    }

    [Theory]
    [InlineData(235, 10)]
    [InlineData(240, 10)]
    [InlineData(284, 10)]
    [InlineData(285, 11)]
    public void The_marquee_scrolls_its_label_across_in_whole_seconds(int width, int seconds)
    {
        // The expected seconds fit (width + 265) / 50 rounded down: 284 gives 549 / 50 = 10 and
        // 285 gives 550 / 50 = 11. The same width + 265, negated, is the x at which the tween
        // ends.
        using var t = new SysTipWorld();
        SysTipWorld.Send("SHOW_NEW_SYS_TIP", "first");
        var tip = t.Window<SystemTip>("SystemTip");
        Assert.True(tip.isCache);
        var label = tip.m_labelTip!.richLabel!.label!;
        // With clamped content the label keeps the width set below; a freely resizing label would
        // take its width from the text and spoil the row's numbers.
        label.overflowMethod = UILabel.Overflow.ClampContent;
        label.width = width;
        tip.m_queTip.Enqueue("second");
        // Called directly, this takes "second" from the queue at once, although "first" is still
        // scrolling, and works out the life time from the new width.
        tip.ShowNextTip();
        Assert.Equal("second", label.text);
        Assert.Equal(seconds, tip.m_tipLifeTime);
        Assert.Equal(new System.Numerics.Vector3(-width - 265, 151, 0), tip.m_tweenPos!.to);

        // Stops 0.2 s before the end, when the label must still be on its way; the next step of
        // 0.4 s ends 0.2 s past it.
        t.Step(seconds - 0.2f);
        Assert.True(tip.m_goElementNode!.ActiveSelf);
        Assert.True(label.Transform.LocalPosition.X > -width - 265);
        t.Step(0.4f);
        Assert.False(tip.m_goElementNode.ActiveSelf); // nothing left in the queue
    }

    [Fact]
    public void A_running_marquee_is_not_interrupted_and_the_next_text_follows_it()
    {
        using var t = new SysTipWorld();
        SysTipWorld.Send("SHOW_NEW_SYS_TIP", "one");
        SysTipWorld.Send("SHOW_NEW_SYS_TIP", "two");
        var tip = t.Window<SystemTip>("SystemTip");
        Assert.Equal("one", tip.m_labelTip!.richLabel!.text);
        // Goes just past the first text's life time, which is read from the window because it
        // depends on the label's width.
        t.Step(tip.m_tipLifeTime + 0.2f);
        Assert.Equal("two", tip.m_labelTip.richLabel.text);
        Assert.True(tip.m_goElementNode!.ActiveSelf);
    }

    [Fact]
    public void No_marquee_while_a_plot_runs_but_the_other_tips_still_show()
    {
        using var t = new SysTipWorld();
        // A running story holds the marquee back so early that its window is not even created.
        StoryModuleLogic.ins.runningStory = new SingleStoryLogic(new com.fenwo.proto.SingleStoryProto { storyID = 1 });
        SysTipWorld.Send("SHOW_NEW_SYS_TIP", "hidden");
        Assert.False(ModuleManager.instance.HasModule("SystemTip"));
        SysTipWorld.Send("SHOW_NEW_SYS_POP_TIP", "shown");
        Assert.Equal("shown", t.Window<SystemPopTip>("SystemPopTip").m_labelInfo!.text);
        StoryModuleLogic.ins.runningStory = null;
        SysTipWorld.Send("SHOW_NEW_SYS_TIP", "after");
        // "after" is the first text shown, so "hidden" was dropped during the story and not kept
        // for later.
        Assert.Equal(["after"], [t.Window<SystemTip>("SystemTip").m_labelTip!.richLabel!.text]);
    }

    [Fact]
    public void Three_pop_tips_in_one_frame_leave_the_third_for_three_seconds()
    {
        using var t = new SysTipWorld();
        // No Step between the sends: each text replaces the one before it at once, and none is
        // left waiting in the queue.
        foreach (var s in new[] { "a", "b", "c" }) SysTipWorld.Send("SHOW_NEW_SYS_POP_TIP", s);
        var pop = t.Window<SystemPopTip>("SystemPopTip");
        Assert.Equal("c", pop.m_labelInfo!.text);
        Assert.Empty(pop.m_queTip);
        // By now the node's turning has settled at zero angles; the tolerance absorbs float
        // rounding in the conversion to Euler angles.
        t.Step(0.35f);
        Assert.Equal(System.Numerics.Vector3.Zero, pop.m_tipNode!.Transform.LocalEulerAngles, new Vec3Tolerance());
        // Total time is 2.85 s here and 3.15 s after the next step, one on each side of the
        // three-second limit.
        t.Step(2.5f);
        Assert.True(pop.m_tipNode.ActiveSelf);
        t.Step(0.3f);
        Assert.False(pop.m_tipNode.ActiveSelf);
    }

    [Fact]
    public void Five_slots_show_five_of_seven_texts_and_the_other_two_wait_until_every_slot_is_free()
    {
        using var t = new SysTipWorld();
        for (int i = 1; i <= 7; i++) SysTipWorld.Send("SHOW_NEW_POP_TIP", new object[] { "t" + i, true });
        var got = t.Window<SystemGotTip>("SystemGotTip");
        Assert.Equal(5, got.m_listLabel.Count);
        t.Step(0.05f);
        // Read after the short step that filled the slots, as the base of the slot times checked
        // below.
        float start = SysTipWorld.Now;
        Assert.Equal(5, SystemGotTip.curShowCount);
        // Positions count from 0, so 4 is the fifth and last slot.
        Assert.Equal(4, SystemGotTip.curShowPosIndex);
        Assert.Equal(["t6", "t7"], got.m_queTip);
        Assert.Equal("t5", got.m_lastContent);
        for (int i = 0; i < 5; i++)
        {
            // Slots start 0.3 s apart and each lasts 2.3 s from its own start: slot 0 ends at 2.3
            // s, slot 1 at 2.6 s and slot 4 at 1.2 + 2.3 = 3.5 s.
            Assert.Equal(start + 2.3f + 0.3f * i, got.m_listTipHideTime[i], 3);
            Assert.Equal(start + 0.3f * i, got.m_listLabel[i]._showAlphaT, 3);
            Assert.Equal("t" + (i + 1), got.m_listLabel[i].richLabel!.text);
        }

        t.Step(2.5f); // the first slot is free, the others are not
        Assert.False(got.m_listLabel[0].GameObject.ActiveSelf);
        Assert.Equal(4, SystemGotTip.curShowCount);
        // One free slot is not enough for a waiting text; the queue moves only when the whole
        // stack has run out.
        Assert.Equal(2, got.m_queTip.Count);

        // At 4.0 s the last slot, due at 3.5 s, has ended as well, so t6 and t7 take slots 0 and
        // 1.
        t.Step(1.5f); // every slot free: the two waiting texts start again from the top
        Assert.Empty(got.m_queTip);
        Assert.Equal(2, SystemGotTip.curShowCount);
        Assert.Equal(["t6", "t7"], got.m_listLabel.Take(2).Select(l => l.richLabel!.text));
        Assert.True(got.m_listLabel[1].GameObject.ActiveSelf);
        Assert.False(got.m_listLabel[2].GameObject.ActiveSelf);
    }

    [Fact]
    public void A_notice_fades_in_over_half_a_second_and_out_after_one_point_eight()
    {
        using var t = new SysTipWorld();
        SysTipWorld.Send("SHOW_NEW_POP_TIP", new object[] { "x", false });
        var got = t.Window<SystemGotTip>("SystemGotTip");
        t.Step(0.05f);
        var item = got.m_listLabel[0];
        var widget = item.selfWidget!;
        // At 0.25 s the fade-in of 0.5 s is half done, so alpha is near 0.5; the wide range allows
        // for whole frames.
        t.Step(0.25f);
        Assert.InRange(widget.alpha, 0.3f, 0.7f);
        t.Step(0.5f);
        Assert.Equal(1f, widget.alpha);
        // At 2.05 s the fade-out that began at 1.8 s is about half done. It ends at 1.8 + 0.5 =
        // 2.3 s, the life of a slot in the stack test.
        t.Step(1.3f);
        Assert.InRange(widget.alpha, 0.2f, 0.9f);
        // The background follows the printed text, 50 wider than it, while its height stays at 36.
        Assert.Equal((int)item.richLabel!.label!.printedSize.X + 50, item.uiSprite!.width);
        Assert.Equal(36, item.uiSprite.height);
    }

    [Fact]
    public void Clear_empties_every_queue_and_lets_visible_tips_run_out()
    {
        using var t = new SysTipWorld();
        for (int i = 1; i <= 7; i++) SysTipWorld.Send("SHOW_NEW_POP_TIP", new object[] { "t" + i, true });
        SysTipWorld.Send("SHOW_NEW_SYS_TIP", "m1");
        SysTipWorld.Send("SHOW_NEW_SYS_TIP", "m2");
        t.Step(0.05f);
        var got = t.Window<SystemGotTip>("SystemGotTip");
        var tip = t.Window<SystemTip>("SystemTip");
        TipCenter.ClearSystemTip();
        Assert.Empty(got.m_queTip);
        Assert.Empty(tip.m_queTip);
        // Only waiting texts are cleared: the fifth slot and the marquee's "m1" go on showing.
        Assert.True(got.m_listLabel[4].GameObject.ActiveSelf);
        Assert.True(tip.m_goElementNode!.ActiveSelf);
        Assert.Equal("m1", tip.m_labelTip!.richLabel!.text);
        // Four seconds outlast the last of the five slots, which ends 3.5 s after the stack began.
        t.Step(4f);
        Assert.Equal(0, SystemGotTip.curShowCount);
    }

    [Fact]
    public void Faces_in_every_kind_of_tip_show_as_pictures_over_their_placeholders()
    {
        using var t = new SysTipWorld();
        // The faces are installed for the whole process, so the finally block takes them out again
        // for the tests that follow.
        ChatFixture.InstallFaces(ChatFixture.DefaultFaces);
        try
        {
            SysTipWorld.Send("SHOW_NEW_SYS_POP_TIP", "hi#01");
            SysTipWorld.Send("SHOW_NEW_SYS_TIP", "go#01");
            SysTipWorld.Send("SHOW_NEW_POP_TIP", new object[] { "got#01", false });
            t.Step(0.5f);
            var labels = new[]
            {
                t.Window<SystemPopTip>("SystemPopTip").m_labelInfo!,
                t.Window<SystemTip>("SystemTip").m_labelTip!.richLabel!,
                t.Window<SystemGotTip>("SystemGotTip").m_listLabel[0].richLabel!,
            };
            foreach (var rich in labels)
            {
                // The face code #01 becomes a run of the letter i in a colour with zero alpha: it
                // takes up room in the line but stays unseen, and the face sprite lies over it.
                Assert.Matches(@"\[00000000\]i+\[-\]", rich.label!.text);   // the face's transparent placeholder
                Assert.DoesNotContain("#01", rich.label.text);
                var face = Assert.Single(rich.face_show);
                Assert.StartsWith("smile", face.GameObject.GetComponent<UISprite>()!.spriteName);   // its animation runs
                Assert.Same(rich.label.Transform, face.Parent);
            }
        }
        finally { ChatFixture.RemoveFaces(); }
    }

    [Fact]
    public void The_tip_windows_take_their_parts_from_the_views_storage_whatever_the_objects_are_called()
    {
        using var t = new SysTipWorld();
        // Replaces the registered template by one whose nodes are renamed after the view is built.
        // A window that searched by node name would find nothing; the references stored in the
        // view still lead to the parts. Registering the usual views in the finally block puts the
        // template back.
        CodeTemplateAssets.Register(SysTipViews.ViewUrl, "SystemPopTip", () =>
        {
            var view = SysTipViews.PopNotice();
            view.Transform.FindDeep("m_tipNode")!.GameObject.Name = "Notice";
            view.Transform.FindDeep("m_labelInfo")!.GameObject.Name = "Info";
            return view;
        });
        try
        {
            SysTipWorld.Send("SHOW_NEW_SYS_POP_TIP", "stored");
            var pop = t.Window<SystemPopTip>("SystemPopTip");
            Assert.Equal("Notice", pop.m_tipNode!.Name);
            Assert.Equal("stored", pop.m_labelInfo!.label!.text);
        }
        finally { SysTipViews.Register(); }
    }

    [Fact]
    public void A_stack_body_that_is_not_an_array_fails_with_an_invalid_cast()
    {
        using var t = new SysTipWorld();
        // A valid notice first, so that the window exists and Show can be called on it directly
        // with a plain string.
        SysTipWorld.Send("SHOW_NEW_POP_TIP", new object[] { "ok", true });
        var got = t.Window<SystemGotTip>("SystemGotTip");
        Assert.Throws<InvalidCastException>(() => got.Show("text"));
    }

    [Theory]
    [InlineData(0, 188)]
    [InlineData(1, 155)]
    [InlineData(2, 126)]
    [InlineData(3, 97)]
    public void Tip_items_stack_33_then_29_apart(int index, float y) =>
        Assert.Equal(new System.Numerics.Vector3(0, y, 0), SystemTipItem.GetIndexPos(index));

    sealed class Vec3Tolerance : IEqualityComparer<System.Numerics.Vector3>
    {
        public bool Equals(System.Numerics.Vector3 a, System.Numerics.Vector3 b) => System.Numerics.Vector3.Distance(a, b) < 0.01f;
        /// <summary>
        /// Two vectors within the tolerance count as equal and must then share a hash code, which
        /// only a constant can promise.
        /// </summary>
        public int GetHashCode(System.Numerics.Vector3 v) => 0;
    }
}
