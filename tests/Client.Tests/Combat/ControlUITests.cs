/*
 * Drives the combat control module through pointer events, notices and direct click handlers, then
 * reads its fields, its scene objects and the notices it sent. ControlWorld supplies the module,
 * the hero and a script state; Pointer sets a touch or the mouse and Step lets the module react to
 * it, so a press shows its effect only after a step. Places fills the skill buttons, and Of
 * returns the notices recorded under one name in the order they were sent.
 */
using System.Numerics;
using Engine;
using Widgets;

namespace Client.Tests.Combat;

/// <summary>The combat control module: the joystick under real pointer events, the touch choice, the bar's layout and slide, taps and chaining.</summary>
public sealed class ControlUITests : IDisposable
{
    readonly ControlWorld w = new();
    public void Dispose() => w.Dispose();

    ControlUI Ui => w.Ui;
    /// <summary>
    /// Read afresh from the node at each use, because a press far from the base moves it.
    /// </summary>
    Vector2 BaseScreen => ControlWorld.ScreenOf(Ui.m_tfJoystickNode!);

    /// <summary>
    /// Takes the newest knob notice, so at least one must have been sent before this is read.
    /// </summary>
    Vector3 LastKnob => (Vector3)w.Of(NoticeConst.CONTROL_CHANGE_JGGOLE_POINT_POS)[^1].body!;

    [Fact]
    public void A_press_within_90_puts_the_knob_under_the_finger_and_one_beyond_moves_the_base()
    {
        w.Pointer(BaseScreen + new Vector2(30, -40), true);
        w.Step();
        Assert.True(Ui.m_isJoyPress);
        // Screen Y grows downwards and the knob's Y upwards, so (30, -40) becomes (30, 40). Its
        // length of 50 is within 90.
        Assert.Equal(new Vector3(30, 40, 0), LastKnob);
        Assert.Single(w.Of(NoticeConst.PLAYER_EXECUTE_HAND_CONTROL));
        w.Pointer(BaseScreen + new Vector2(30, -40), false);
        w.Step();
        Assert.Equal(Vector3.Zero, LastKnob);
        Assert.Equal(Ui.m_joystickNodeInitPos, Ui.m_tfJoystickNode!.LocalPosition);

        // The offset is 130 long, beyond 90. It is measured after the release has put the base
        // back in its initial place.
        var far = BaseScreen + new Vector2(120, -50);
        w.Pointer(far, true);
        w.Step();
        Assert.Equal(Vector3.Zero, LastKnob);
        Assert.Equal(far, ControlWorld.ScreenOf(Ui.m_tfJoystickNode));
    }

    [Theory]
    [InlineData(50f, 0f, 50f, 0f)]
    [InlineData(300f, -400f, 54f, 72f)]       // beyond: on the 90-unit circle in the finger's direction
    [InlineData(-900f, 0f, -90f, 0f)]
    public void A_drag_keeps_the_knob_within_90_units(float dx, float dy, float kx, float ky)
    {
        // The base's position is kept before the press, so press, drag and release share one
        // origin. Pressing right on it keeps the base still.
        var start = BaseScreen;
        w.Pointer(start, true);
        w.Step();
        w.Pointer(start + new Vector2(dx, dy) * 0.5f, true);
        w.Step();
        w.Pointer(start + new Vector2(dx, dy), true);
        w.Step();
        // An offset of (300, -400) is 500 long and shrinks by 90 / 500 = 0.18, which gives (54,
        // 72) with Y turned over.
        Assert.Equal(kx, LastKnob.X, 3);
        Assert.Equal(ky, LastKnob.Y, 3);
        w.Pointer(start + new Vector2(dx, dy), false);
        w.Step();
        Assert.False(Ui.m_isJoyPress);
        Assert.Equal(Vector3.Zero, Ui.m_tfJoystickPoint!.LocalPosition);
        Assert.Equal(Vector3.Zero, LastKnob);
    }

    [Theory]
    [InlineData(new[] { 10f, 0f, -10f, 0f }, 10f, 0f)]     // a tie: the earlier touch
    [InlineData(new[] { -10f, 0f, 10f, 0f }, -10f, 0f)]
    [InlineData(new[] { 30f, 0f, 0f, 20f }, 0f, 20f)]      // the nearer one
    [InlineData(new[] { 20000f, 0f, 0f, 20000f }, 0f, 0f)] // none nearer than 1e8 squared pixels
    public void Of_several_touches_the_one_nearest_the_base_steers(float[] offsets, float ex, float ey)
    {
        var b = BaseScreen;
        w.Pointer(b + new Vector2(offsets[0], offsets[1]), true, 1);
        w.Pointer(b + new Vector2(offsets[2], offsets[3]), true, 2);
        // The last case has its touches 20000 pixels away, 4e8 when squared, so neither is
        // accepted and the answer is plain zero, not the base's position. The test on 1000 picks
        // out that case.
        var expected = ex == 0 && ey == 0 && offsets[0] > 1000 ? Vector3.Zero : new Vector3(b + new Vector2(ex, ey), 0);
        Assert.Equal(expected, Ui.GetJoystickTouchPos());
    }

    [Fact]
    public void Without_touches_the_mouse_position_counts()
    {
        w.Pointer(new Vector2(5, 7), false);
        Assert.Equal(new Vector3(5, 7, 0), Ui.GetJoystickTouchPos());
        // With no touch down the reference point has no influence: the mouse position comes back
        // with Z 0.
        Assert.Equal(new Vector3(5, 7, 0), ControlTouch.Nearest(new Vector3(900, 900, 3)));
    }

    /// <summary>
    /// The row is filled from the right: the last pet sits at -64 and the ones before it 92 units
    /// further left each, so three pets start at -64 - 2 × 92 = -248.
    /// </summary>
    [Theory]
    [InlineData(0, new float[0])]
    [InlineData(1, new[] { -64f })]
    [InlineData(2, new[] { -156f, -64f })]
    [InlineData(3, new[] { -248f, -156f, -64f })]
    public void The_pet_array_row_is_laid_out_by_its_count(int count, float[] xs)
    {
        int[] pets = [ControlWorld.Pet1, ControlWorld.Pet2, ControlWorld.Pet3];
        w.W.Run("PetArray = { " + string.Join(", ", pets) + " }");
        var places = new List<(int, int)> { (1, ControlWorld.Sweep) };
        // Pets take button keys 6 to 8, while skillButtonsObj counts from 0, so key k is found at
        // k - 1.
        for (int i = 0; i < count; i++) places.Add((6 + i, pets[i]));
        // Positions are taken before the layout because hidden buttons must keep their X, and
        // shown ones their Y.
        var before = Enumerable.Range(6, 3).Select(k => Ui.skillButtonsObj[k - 1]!.Transform.LocalPosition).ToArray();
        w.Places(places.ToArray());
        for (int i = 0; i < 3; i++)
        {
            var t = Ui.skillButtonsObj[5 + i]!.Transform;
            Assert.Equal(i < count, t.GameObject.ActiveSelf);
            Assert.Equal(i < count ? xs[i] : before[i].X, t.LocalPosition.X);
            Assert.Equal(before[i].Y, t.LocalPosition.Y);
        }
        Assert.Equal(new Vector3(-100, 0, 0), Ui.skillButtonsObj[0]!.Transform.LocalPosition);
    }

    [Fact]
    public void The_bar_slides_out_to_1400_and_back_in_two_tenths_of_a_second()
    {
        w.Places((1, ControlWorld.Sweep));
        var bar = Ui.m_skillNode!;
        w.W.Send(NoticeConst.HOME_MODULE_SWITCH_MORE_BTNS_SHOW, true);
        Assert.False(bar.GetComponent<UIWidget>()!.Enabled);
        // Five steps make 0.25 s, just past the slide's 0.2 s. The bar is switched off only once
        // it is out, but its widget is disabled as soon as the slide starts.
        w.Step(0.05f, 5);
        Assert.Equal(1400f, bar.Transform.LocalPosition.X);
        Assert.False(bar.ActiveSelf);
        w.W.Send(NoticeConst.HOME_MODULE_SWITCH_MORE_BTNS_SHOW, false);
        Assert.True(bar.ActiveSelf);
        w.Step(0.05f, 2);
        // After 0.1 s the bar is halfway in time, so any place strictly between the ends will do.
        Assert.InRange(bar.Transform.LocalPosition.X, 1f, 1399f);
        w.Step(0.05f, 3);
        Assert.Equal(0f, bar.Transform.LocalPosition.X);
        Assert.True(bar.GetComponent<UIWidget>()!.Enabled);
    }

    [Fact]
    public void Taps_on_the_attack_button_play_the_effect_on_taps_1_and_2_then_again_after_a_second()
    {
        w.Places((1, ControlWorld.Sweep));
        w.W.Skills.AddSkillItem(ControlWorld.Normal);
        var at = ControlWorld.ScreenOf(Ui.m_btnNorMalSkill!.Transform);
        var played = new List<int>();
        for (int tap = 1; tap <= 7; tap++)
        {
            // The pause of 1.2 s is over the one-second limit, so tap 6 counts as a first tap
            // again.
            if (tap == 6) w.Step(0.6f, 2);
            float before = Ui.lastSkillNormalClickTime;
            w.Pointer(at, true); w.Step(0.05f);
            w.Pointer(at, false); w.Step(0.05f);
            // A change of the click time is the sign that the effect played; taps 3 to 5 leave it
            // alone but still ask for the skill.
            if (Ui.lastSkillNormalClickTime != before) played.Add(tap);
        }
        Assert.Equal(new[] { 1, 2, 6, 7 }, played);
        Assert.Equal(7, w.Of(NoticeConst.WANT_USE_SKILL_BY_KEY).Count);
        Assert.All(w.Of(NoticeConst.WANT_USE_SKILL_BY_KEY), s => Assert.Equal(ControlWorld.Normal, s.skillId));
    }

    [Fact]
    public void Chaining_queues_the_normal_attack_every_fifth_frame_until_the_joystick_moves()
    {
        w.W.Skills.AddSkillItem(ControlWorld.Normal);
        var m = new GameObject("m").AddComponent<DummyCharacter>();
        m.info = new CCharacterInfo_Fight { id = 50, type = CharacterType.Monster, hp = 100 };
        MainCityModule.instance!.things[50] = m;
        // The script answers that anything can be attacked, so the monster is accepted as focus.
        w.W.Run("function LuaPort_CheckCanBeAttack(id) return true end");
        var help = UseSkillHelpControl.Of(w.Hero);
        help.SetFocusCharacter(50);
        Assert.NotEqual(0u, AutoFightRobot.ins.focusTargetId);

        AutoFightRobot.ins.m_isAutoFightUse = true;
        // During auto fight the combo notice is ignored; the same notice works once auto fight is
        // off.
        w.W.Send(NoticeConst.SKILL_MODULE_TRIGGER_COMBO);
        Assert.False(Ui.isPressNormalKey);
        AutoFightRobot.ins.m_isAutoFightUse = false;
        w.W.Send(NoticeConst.SKILL_MODULE_TRIGGER_COMBO);
        Assert.True(Ui.isPressNormalKey);
        int start = Time.FrameCount;
        w.Step(1f / 30f, 12);
        // queued on every fifth frame; the skill-use control sends each queued skill in its late step
        var asked = w.Of(NoticeConst.WANT_USE_SKILL_BY_ID);
        Assert.Equal(new[] { 5, 10 }, asked.Select(s => s.frame - start).ToArray());
        Assert.All(asked, s => Assert.Equal(ControlWorld.Normal, s.skillId));

        w.Pointer(BaseScreen + new Vector2(20, 0), true);
        w.Step();
        Assert.False(Ui.isPressNormalKey);   // the joystick is manual control
    }

    [Fact]
    public void The_cooldown_loop_runs_from_a_cast_until_the_last_cooldown_ends()
    {
        w.W.Run($"CD[{ControlWorld.Sweep}] = 1");
        w.Places((1, ControlWorld.Sweep));
        var b = w.Button(1);
        b.skillCfg!.cdTime = 1;
        // The notice only starts the display loop, so the cooldown itself must be running before
        // it is sent.
        ColdControl.ActiveCDForUid(7001, ControlWorld.Sweep);
        w.W.Send(NoticeConst.CONTROL_MODULE_SKILL_CD);
        w.Step(0.3f);
        Assert.True(Ui.needUpdateMask);
        Assert.True(b.m_spriteCoolMask!.GameObject.ActiveSelf);
        // About 0.7 s is left, which the label shows as a whole second, while the mask uses the
        // exact fraction of the 1 s cooldown.
        Assert.Equal("1s", b.m_labelOpenLevel!.text);
        Assert.Equal(b.skillCfg.leftCDTime / 1f, b.m_spriteCoolMask.fillAmount, 3);
        // This brings the total to 1.5 s, past the cooldown's end, and the loop then stops itself
        // and clears mask and label.
        w.Step(0.3f, 4);
        Assert.False(Ui.needUpdateMask);
        Assert.False(b.m_spriteCoolMask.GameObject.ActiveSelf);
        Assert.Equal("", b.m_labelOpenLevel.text);
    }

    [Fact]
    public void Mount_switch_target_new_skill_and_fade_reach_the_scripts_and_the_hero()
    {
        // These functions record their arguments in tables, so the test can read back what the
        // module passed to the scripts.
        w.W.Run("""
            MountCalls, Follow, Tips = {}, false, {}
            function LuaPort_ChangeMountsState(showTip) MountCalls[#MountCalls + 1] = tostring(showTip) end
            function LuaPort_GetTeamFollowState() return Follow end
            function LuaPort_ChatTipUtilShowSysPopTip(text, notAdd) Tips[#Tips + 1] = tostring(text) end
            Texts.MSG_TIP_TEAM_CANCEL_FOLLOW_TO_DO = "following"
            """);
        Ui.OnJoystickPointClick(null);
        Assert.Equal("true", w.W.Lua.DoString("return MountCalls[1]", "t")[0]);
        Assert.Single(w.Of(NoticeConst.PLAYER_EXECUTE_HAND_CONTROL));   // the hero stands

        // While the team is being followed, changing target only shows the tip text set above.
        w.W.Run("Follow = true");
        Ui.OnClickChangeTarget(null);
        Assert.Equal("following", w.W.Lua.DoString("return Tips[1]", "t")[0]);

        w.Places((1, ControlWorld.Sweep));
        using var body = (Scripting.LuaTable)w.W.Lua.DoString($"return {{ skillID = {ControlWorld.Sweep}, skillBtnIndex = 0 }}", "t")[0]!;
        w.W.Send(NoticeConst.SKILL_MODULE_SKILL_CHANG_TO_UPDATE_SKILL_BTN, body);
        Assert.Equal((double)ControlWorld.Sweep, Convert.ToDouble(w.W.Lua.DoString("return NewSkillTips[1]", "t")[0]));

        var group = Ui.m_safeAreaTweenAlpha!.GetComponent<UIPanel>()!;
        w.W.Send(NoticeConst.SKILL_MODULE_UI_FADE_IN);
        w.Step(0.05f);
        Assert.InRange(group.alpha, 0f, 0.2f);
        // Together with the first step this is 1.25 s, enough for the fade to finish.
        w.Step(0.1f, 12);
        Assert.Equal(1f, group.alpha, 2);
    }

    [Fact]
    public void Without_a_hero_a_press_resets_the_joystick_and_the_buttons_do_nothing()
    {
        MainCityModule.instance!.hero = null;
        w.Pointer(BaseScreen + new Vector2(30, 0), true);
        w.Step();
        Assert.False(Ui.m_isJoyPress);
        // The knob is still announced at zero, so listeners see the joystick reset.
        Assert.Equal(Vector3.Zero, LastKnob);
        Ui.OnClickNormalSkill(null);
        Ui.OnClickChangeTarget(null);
        Ui.OnJoystickPointClick(null);
        Assert.Empty(w.Of(NoticeConst.WANT_USE_SKILL_BY_KEY));
        Assert.Empty(w.Of(NoticeConst.PLAYER_EXECUTE_HAND_CONTROL));
    }
}
