/*
 * Drives skill buttons in a ControlWorld through injected pointer states and stepped frames, then
 * checks the button's own state and the notices recorded in w.Sent. A test fills the places first,
 * presses and holds, may drag, and releases; PressHoldDrag leaves the pointer down so that the
 * test can look at the button in between. Time matters throughout, since a press becomes an aim at
 * 0.11 s and opens the description past one second. The remaining tests cover places without a
 * usable skill, passengers and skills that open aimed at a focused target.
 */
using System.Numerics;
using Engine;

namespace Client.Tests.Combat;

/// <summary>The skill button under real pointer events: taps, aimed releases, cancels, the description tip and the repeat.</summary>
public sealed class SkillButtonTests : IDisposable
{
    readonly ControlWorld w = new();
    public void Dispose() => w.Dispose();

    Vector2 Centre(int place) => ControlWorld.ScreenOf(w.Button(place).Transform);

    /// <summary>Presses the button, holds for <paramref name="hold"/> seconds of 1/40 s frames, then drags by <paramref name="drag"/> (screen pixels).</summary>
    void PressHoldDrag(int place, float hold, Vector2 drag)
    {
        var at = Centre(place);
        w.Pointer(at, true);
        w.Step(1f / 40f);
        // The press frame already counts as one, so t starts at 1/40, and the small margin keeps
        // rounding from adding a frame: a hold of 0.2 s is 8 frames and 0.05 s is 2. Even a hold
        // of 0 takes the one press frame.
        for (float t = 1f / 40f; t < hold - 0.0001f; t += 1f / 40f) w.Step(1f / 40f);
        // Without a drag the pointer stays down at the centre; the caller has to call Release.
        if (drag == Vector2.Zero) return;
        w.Pointer(at + drag * 0.5f, true);
        w.Step(1f / 40f);
        w.Pointer(at + drag, true);
        w.Step(1f / 40f);
    }

    void Release(int place)
    {
        // Lifts the pointer where it last was, so the release itself adds no movement to the aim.
        var p = Engine.PointerInput.pointers[0].Position;
        w.Pointer(p, false);
        w.Step(1f / 40f);
    }

    [Theory]
    [InlineData(0.05f, false)]
    [InlineData(0.2f, true)]
    public void A_tap_asks_at_once_and_a_hold_of_0_11_s_aims(float hold, bool aims)
    {
        w.Places((1, ControlWorld.Sweep));
        PressHoldDrag(1, hold, Vector2.Zero);
        // The moves come only after the 0.2 s hold, when the range is open. Screen y grows
        // downward, so −20 is upward and reads as +0.2 in the notice.
        if (aims) { w.Pointer(Centre(1) + new Vector2(30, -20), true); w.Step(1f / 40f); w.Pointer(Centre(1) + new Vector2(50, -20), true); w.Step(1f / 40f); }
        Release(1);

        var presses = w.Of(NoticeConst.PLAYER_PRESS_SKILL);
        // A press notice with true goes out only when aiming opens, so a tap yields just the
        // closing false.
        Assert.Equal(aims ? new[] { true, false } : new[] { false }, presses.Select(p => p.isPress).ToArray());
        Assert.All(presses, p => Assert.Equal(ControlWorld.Sweep, p.skillId));
        var taps = w.Of(NoticeConst.WANT_USE_SKILL_BY_KEY);
        var aimed = w.Of(NoticeConst.CONTROL_WANT_USE_SKILL);
        if (!aims)
        {
            Assert.Equal(ControlWorld.Sweep, Assert.Single(taps).skillId);
            Assert.Empty(aimed);
            Assert.Empty(w.Of(NoticeConst.PLAYER_DRAG_SKILL));
            return;
        }
        Assert.Empty(taps);
        var release = Assert.Single(aimed);
        // the aim starts where the finger landed: the knob is the finger's way since (50 right, 20 up), over 100
        Assert.Equal(0.5f, release.point.X, 3);
        Assert.Equal(0.2f, release.point.Y, 3);
        Assert.False(((SkillDragReleaseInfo)release.body!).autoTarget);
        // The notice carries the very object held by the static field, not a copy, so a listener
        // that keeps it is holding shared data.
        Assert.Same(ControlUISkillButton.skillDragReleaseInfo, release.body);
    }

    [Fact]
    public void The_range_opens_at_0_11_s_of_real_time()
    {
        w.Places((1, ControlWorld.Sweep));
        w.Pointer(Centre(1), true);
        w.Step();                    // the press: real time 0
        w.Step(0.05f);
        w.Step(0.05f);
        // The two steps add up to 0.10 s, just short of the limit; the next 0.02 s brings it to
        // 0.12 s and opens the range.
        Assert.False(w.Button(1).m_isSkillRangeShow);
        w.Step(0.02f);
        Assert.True(w.Button(1).m_isSkillRangeShow);
        Assert.True(w.Button(1).m_goRangeNode!.ActiveSelf);
        Assert.True(Assert.Single(w.Of(NoticeConst.PLAYER_PRESS_SKILL)).isPress);
    }

    [Fact]
    public void Beyond_the_cancel_distance_the_range_turns_red_and_the_release_cancels()
    {
        w.Places((1, ControlWorld.Sweep));
        var b = w.Button(1);
        // The drag is about 207.7 pixels long. Its square, 43125, lies midway between 27500 and
        // 58750, hence a hint at half alpha while the finger is still inside the cancel distance.
        PressHoldDrag(1, 0.2f, new Vector2(MathF.Sqrt(43125f), 0));
        Assert.Equal(0.5f, b.m_cancelTipsNode!.alpha, 2);   // alpha is kept in a byte
        Assert.False(b.m_isOnCancelRange);
        Assert.True(b.m_cancelOff!.ActiveSelf);
        Assert.Equal(ControlUISkillButton.OUT_CANCEL_COLOR, b.m_spriteRange!.color);

        w.Pointer(Centre(1) + new Vector2(400, 0), true);
        w.Step(1f / 40f);
        Assert.True(b.m_isOnCancelRange);
        Assert.Equal(ControlUISkillButton.ON_CANCEL_COLOR, b.m_spriteRange.color);
        Assert.True(b.m_cancelOn!.ActiveSelf && !b.m_cancelOff.ActiveSelf);
        Assert.Equal(1f, b.m_cancelTipsNode.alpha);
        Assert.True(w.Of(NoticeConst.PLAYER_DRAG_SKILL)[^1].isCancel);
        // the hint turns toward the finger: straight right is −90° about z
        Assert.Equal(270f, b.m_cancelTipsNode.Transform.LocalEulerAngles.Z, 1);

        // Counting before the release isolates what the release sends: a single press notice with
        // false and no request to use the skill.
        int before = w.Sent.Count;
        Release(1);
        var after = w.Sent.Skip(before).ToList();
        Assert.Equal(NoticeConst.PLAYER_PRESS_SKILL, Assert.Single(after).name);
        Assert.False(after[0].isPress);
    }

    /// <summary>
    /// Both arguments are squared distances, which is why 300 is passed as 300 × 300. The middle
    /// row works out as (43125 − 27500) / (58750 − 27500) = 0.5; at or below the lower bound the
    /// result is 0, and from the upper bound on it is 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(20000f, 0f)]
    [InlineData(27500f, 0f)]
    [InlineData(43125f, 0.5f)]
    [InlineData(58750f, 1f)]
    [InlineData(80000f, 1f)]
    [InlineData(90000f, 1f)]
    [InlineData(160000f, 1f)]
    public void The_cancel_hint_fades_in_from_27500_to_58750_at_cancel_distance_300(float squared, float alpha) =>
        Assert.Equal(alpha, ControlUISkillButton.CancelHintAlpha(squared, 300f * 300f), 4);

    /// <summary>
    /// The expected values are the knob's offset divided by 100, with y flipped from screen to
    /// button space. A drag of (300, 400) is 500 long, so it shrinks to (60, 80) and reads (0.6,
    /// −0.8).
    /// </summary>
    [Theory]
    [InlineData(60f, 80f, 0.6f, -0.8f)]      // inside: the knob under the finger
    [InlineData(300f, 400f, 0.6f, -0.8f)]    // far: on the 100-unit circle in the finger's direction
    [InlineData(-1000f, 0f, -1f, 0f)]
    public void The_knob_stays_within_100_units(float dx, float dy, float px, float py)
    {
        w.Places((1, ControlWorld.Sweep));
        // Raised so that even the drag of 1000 stays out of the cancel range and only the knob's
        // limit is tested.
        w.Button(1).m_cancelDistance = 5000;
        PressHoldDrag(1, 0.2f, new Vector2(dx, dy));
        var b = w.Button(1);
        Assert.True(b.m_tfJoystick!.LocalPosition.Length() <= 100.001f);
        Assert.Equal(px, b.m_joystickPosPct.X, 3);
        Assert.Equal(py, b.m_joystickPosPct.Y, 3);
        var drag = w.Of(NoticeConst.PLAYER_DRAG_SKILL)[^1];
        Assert.Equal(b.m_joystickPosPct, drag.point);
    }

    /// <summary>
    /// The repeat step runs on the press and in every late step while held: the press frame counts down once more, so
    /// the requests go out on frames 1 and 6, then every sixth frame (a counter of 5 that sends at 0).
    /// </summary>
    [Theory]
    [InlineData(5, new[] { 1 })]
    [InlineData(11, new[] { 1, 6 })]
    [InlineData(12, new[] { 1, 6, 12 })]
    [InlineData(18, new[] { 1, 6, 12, 18 })]
    public void A_held_normal_skill_button_repeats_its_request(int heldToFrame, int[] frames)
    {
        w.Places((1, ControlWorld.Normal));
        w.Button(1).m_isNormalSkill = true;
        w.Pointer(Centre(1), true);
        w.Step();
        int first = Time.FrameCount;
        // The press took frame 1, so this holds through frame heldToFrame and the release falls on
        // the next one. Holding to 5 or 11 puts the release on frame 6 or 12, where a request
        // would have been due, and none may go out.
        w.Step(1f / 30f, heldToFrame - 1);
        w.Pointer(Centre(1), false);
        w.Step();
        w.Step(1f / 30f, 10);
        // Subtracting first and adding 1 numbers the frames from the press frame as 1, to match
        // the expected lists.
        Assert.Equal(frames, w.Of(NoticeConst.CONTROL_WANT_USE_SKILL).Select(s => s.frame - first + 1).ToArray());
        Assert.All(w.Of(NoticeConst.CONTROL_WANT_USE_SKILL), s => Assert.Equal(ControlWorld.Normal, s.skillId));
        Assert.Empty(w.Of(NoticeConst.PLAYER_PRESS_SKILL));
    }

    [Fact]
    public void A_hold_past_one_second_opens_the_description_once_and_a_drag_closes_it_for_the_press()
    {
        w.Places((1, ControlWorld.Sweep));
        PressHoldDrag(1, 1.1f, Vector2.Zero);
        PressHoldDrag(1, 0, new Vector2(40, 0));   // still held: a drag
        // These 50 frames last 1.25 s with the finger still down, past the one-second mark once
        // more, so a description that reopened after the drag would add a second "true" entry.
        w.Step(1f / 40f, 50);
        Release(1);
        Assert.Equal(new[] { "true:" + ControlWorld.Sweep, "false:0", "false:" + ControlWorld.Sweep }, Calls("DescCalls"));
        Assert.Equal(0, w.Button(1).m_showDescSkillID);
    }

    /// <summary>
    /// Reads a global Lua table in which the scripts log their calls, as strings with nil as "".
    /// ToArray copies the entries out before the using disposes the table.
    /// </summary>
    string[] Calls(string table)
    {
        using var t = (Scripting.LuaTable)w.W.Lua.DoString("return " + table, "t")[0]!;
        return t.Sequence().Select(v => v?.ToString() ?? "").ToArray();
    }

    [Fact]
    public void An_empty_place_asks_the_scripts_for_the_unlock_tip_on_release_and_sends_nothing()
    {
        // Filling only place 2 leaves place 1 without a skill; its button is then activated and
        // updated with null by hand so that it can take the press.
        w.Places((2, ControlWorld.Sweep));
        var b = w.Button(1);
        b.GameObject.SetActive(true);
        b.UpdateButton(null, 1);
        w.Step();
        w.Pointer(Centre(1), true);
        w.Step(0.2f);
        w.Pointer(Centre(1), false);
        w.Step();
        Assert.Equal(new[] { "1" }, Calls("UnlockTips"));
        // The joystick position notice is the only one tolerated here.
        Assert.DoesNotContain(w.Sent, s => s.name != NoticeConst.CONTROL_CHANGE_JGGOLE_POINT_POS);
    }

    [Theory]
    [InlineData(40, "Lv.{0}", "Lv.40", false)]
    [InlineData(40, "Lv.{level}", "Lv.{level}", false)]   // a text that does not format is shown as it is
    [InlineData(0, "Lv.{0}", "", true)]                   // no skill for the place and no unlock level: lock and icon shown
    public void A_locked_place_shows_its_unlock_level(int unlock, string text, string shown, bool lockAndIcon)
    {
        // An unlock level above 0 goes with a place value of 0, and no unlock level goes with −1.
        // The player's level of 30 is below the tested 40, so the place counts as locked.
        w.W.Run($"Unlock[1] = {unlock}; UIText.UI_TEXT_SKILL_BTN_INDEX_UNLOCK_LEVEL = \"{text}\"; Player.level = 30; Places[1] = {(unlock > 0 ? 0 : -1)}");
        var b = w.Button(1);
        b.UpdateButton(null, 1);
        Assert.Equal(shown, b.m_labelOpenLevel!.text);
        Assert.Equal(20, b.m_labelOpenLevel.fontSize);
        Assert.Equal(lockAndIcon, b.m_spriteLock!.ActiveSelf);
        Assert.Equal(lockAndIcon, b.m_spriteSkillIcon!.Enabled);
        Assert.True(b.m_spriteSkillIconMask!.ActiveSelf);
        Assert.False(b.ShowNormal);
    }

    [Fact]
    public void A_passenger_gets_the_tip_and_presses_do_nothing()
    {
        w.Places((1, ControlWorld.Sweep));
        w.Hero.isShareRide = true;
        w.Pointer(Centre(1), true);
        // 0.3 s is well past the 0.11 s at which a range would open, so the closed range is due to
        // the shared ride and not to a short press.
        w.Step(0.3f);
        w.Pointer(Centre(1), false);
        w.Step();
        Assert.Empty(w.Sent);
        Assert.False(w.Button(1).m_isSkillRangeShow);
    }

    [Fact]
    public void A_guided_skill_with_a_target_in_range_opens_aimed_at_it()
    {
        w.Places((1, ControlWorld.Strike));
        var m = new GameObject("m").AddComponent<DummyCharacter>();
        m.info = new CCharacterInfo_Fight { id = 50, type = CharacterType.Monster, hp = 100 };
        MainCityModule.instance!.things[50] = m;
        m.cacheTransform.Position = new Vector3(3, 0, 4);   // 5 units away, use distance 6
        w.Hero.cacheTransform.Position = Vector3.Zero;
        // The focus has to be set before the press, because the opening aim is taken from the
        // focused target.
        UseSkillHelpControl.Of(w.Hero).SetFocusCharacter(50);
        var cfg = w.Button(1).skillCfg!.skillData;
        Assert.NotEqual(SkillGuideModelType.NONE, cfg.guideData.skillGuideModelType);
        PressHoldDrag(1, 0.2f, Vector2.Zero);
        // 5/6 of the 100-unit range toward (3, 4): (50, 66.7) in the button's space
        var pct = w.Button(1).m_joystickPosPct;
        // The direction (3, 4) / 5 times the reach 5/6 gives 0.6 × 5/6 = 0.5 and 0.8 × 5/6 =
        // 0.667.
        Assert.Equal(0.5f, pct.X, 3);
        Assert.Equal(4f / 6f, pct.Y, 3);
    }

    [Theory]
    [InlineData(SkillGuideType.CIRCLE, SkillGuideModelType.NONE, true)]   // a guide type without a drawn model still aims
    [InlineData(SkillGuideType.NONE, SkillGuideModelType.RANGE, false)]   // a range-only guide does not
    public void Pre_aim_follows_the_guide_type(SkillGuideType type, SkillGuideModelType model, bool aims)
    {
        w.Places((1, ControlWorld.Strike));
        var m = new GameObject("m").AddComponent<DummyCharacter>();
        m.info = new CCharacterInfo_Fight { id = 50, type = CharacterType.Monster, hp = 100 };
        MainCityModule.instance!.things[50] = m;
        m.cacheTransform.Position = new Vector3(3, 0, 4);
        w.Hero.cacheTransform.Position = Vector3.Zero;
        UseSkillHelpControl.Of(w.Hero).SetFocusCharacter(50);
        // This edits the configuration object the button already holds, so it must happen before
        // the press that reads it.
        var guide = w.Button(1).skillCfg!.skillData.guideData;
        guide.skillGuideType = type;
        guide.skillGuideModelType = model;
        PressHoldDrag(1, 0.2f, Vector2.Zero);
        var pct = w.Button(1).m_joystickPosPct;
        // The same target at (3, 4) gives the same pre-aim as the guided skill above; without a
        // guide type the knob stays at its centre although a target is focused.
        if (aims) Assert.Equal((0.5f, 0.667f), (MathF.Round(pct.X, 3), MathF.Round(pct.Y, 3)));
        else Assert.Equal(Vector2.Zero, new Vector2(pct.X, pct.Y));
    }
}
