using System.Numerics;
using Engine;
using Modules.Fight;
using Widgets;

namespace Client.Tests.Combat;

/// <summary>The territorial-war bar's row, fill and cooldowns; the stand-alone joystick under real pointer events.</summary>
public sealed class WarBarAndJoystickTests : IDisposable
{
    readonly ControlWorld w = new();
    readonly List<(float angle, float ratio)> reports = new();
    readonly JsControlModel listener;

    public WarBarAndJoystickTests() => listener = (a, r) => reports.Add((a, r));

    public void Dispose() => w.Dispose();

    TerritorialWarSkillUI War()
    {
        var view = ControlUIViews.WarBar();
        view.Transform.SetParent(GameVars.uiRoot!.Transform, false);
        var bar = view.AddComponent<TerritorialWarSkillUI>();
        bar.moduleName = TerritorialWarSkillUI.MODULE_NAME;
        bar.TriggerModuleAwake();
        return bar;
    }

    [Fact]
    public void The_row_rises_by_100_with_the_chat_list_and_stays_hidden_through_refills()
    {
        var bar = War();
        var row = bar.m_skillMoveNode!;
        row.Transform.LocalPosition = new Vector3(30, -40, 0);
        w.W.Send(NoticeConst.CHAT_LIST_EXPAND_CHANGE_BUTTON, true);
        Assert.Equal(new Vector3(0, 100, 0), row.Transform.LocalPosition);
        w.W.Send(NoticeConst.CHAT_LIST_EXPAND_CHANGE_BUTTON, false);
        Assert.Equal(Vector3.Zero, row.Transform.LocalPosition);

        w.W.Send(NoticeConst.TERRITORIAL_WAR_SHOW_OR_HIDE, false);
        w.W.Run($"War[1] = {ControlWorld.Strike}");
        w.W.Send(NoticeConst.SELF_PLAYER_SKILL_CHANGE_TO_REFRESH_CONTROL);
        Assert.False(row.ActiveSelf);
        Assert.Equal(ControlWorld.Strike, bar.skillBtns[0]!.skillCfg!.id);
        w.W.Send(NoticeConst.TERRITORIAL_WAR_SHOW_OR_HIDE, true);
        Assert.True(row.ActiveSelf);
    }

    [Fact]
    public void The_fill_learns_the_scripts_skills_and_an_empty_place_keeps_its_picture()
    {
        w.W.Run($"War[1] = {ControlWorld.Strike}; War[2] = {ControlWorld.Sweep}; Count[{ControlWorld.Sweep}] = 0");
        var bar = War();
        bar.TriggerShow(null);
        Assert.NotNull(w.W.Skills.GetSkillItem(ControlWorld.Strike));
        var second = bar.skillBtns[1]!;
        Assert.True(second.ShowNormal);
        Assert.Equal("0", second.m_skillCountLabel!.text);
        Assert.Equal(new Color32(127, 127, 127, 255), second.m_spriteSkillIcon!.color);   // greyed: no uses left
        Assert.False(bar.skillBtns[0]!.m_skillCountLabel!.GameObject.ActiveSelf);                // −1: unlimited

        var icon = second.m_spriteSkillIcon.spriteName;
        w.W.Run("War[2] = 0");
        bar.UpdateSkillShow();
        Assert.Null(second.skillCfg);                        // no request from it
        Assert.True(second.ShowNormal);                      // but the picture stays
        Assert.Equal(icon, second.m_spriteSkillIcon.spriteName);
        Assert.False(bar.skillBtns[2]!.ShowNormal);
    }

    [Fact]
    public void A_cast_runs_the_sweep_to_the_end_of_its_cooldown_then_the_refresh_stops()
    {
        w.W.Run($"War[1] = {ControlWorld.Strike}; CD[{ControlWorld.Strike}] = 0.5");
        var bar = War();
        bar.TriggerShow(null);
        var b = bar.skillBtns[0]!;
        b.skillCfg!.cdTime = 0.5f;
        ColdControl.ActiveCDForUid(7001, ControlWorld.Strike);
        w.W.Send(NoticeConst.CONTROL_MODULE_SKILL_CD);
        var fills = new List<float>();
        for (int i = 0; i < 8 && (i == 0 || bar.needUpdateMask); i++) { w.Step(0.1f); fills.Add(b.m_spriteCoolMask!.fillAmount); }
        Assert.False(bar.needUpdateMask);
        Assert.True(fills.Count is >= 4 and <= 6, string.Join(",", fills));
        Assert.True(fills.Zip(fills.Skip(1)).Take(fills.Count - 2).All(p => p.Second < p.First), string.Join(",", fills));
        Assert.False(b.m_spriteCoolMask!.GameObject.ActiveSelf);
    }

    /// <summary>A joystick 100 pixels wide at interface point (−100, 200), clear of the combat controls, its knob "Spr_Pre".</summary>
    Joystick MakeJoystick(bool withCollider = true)
    {
        var go = new GameObject("Js") { Layer = GameLayer.UI_LAYER };
        go.Transform.SetParent(GameVars.uiRoot!.Transform, false);
        go.Transform.LocalPosition = new Vector3(-100, 200, 0);
        go.AddComponent<UIPanel>();
        var face = go.AddComponent<UISprite>();
        face.SetDimensions(100, 100);
        if (withCollider) go.AddComponent<UIBoxCollider>();
        UIFactory.AddSprite(go, "Spr_Pre", 0, 0, 30, 30, "ffffffff", 2);
        var js = go.AddComponent<Joystick>();
        Joystick.Ev_JsCont += listener;
        w.Step();
        return js;
    }

    static readonly Vector2 Centre = new(640 - 100, 360 - 200);   // top-left screen pixels

    [Theory]
    [InlineData(20f, 0f, 90f, 0.4f, 20f, 0f)]
    [InlineData(60f, 0f, 90f, 1f, 40f, 0f)]        // beyond the rim: ratio 1, the knob on the 40-pixel rim
    [InlineData(0f, -30f, 0f, 0.6f, 0f, 30f)]      // straight up (screen y down)
    [InlineData(-45f, 0f, -90f, 0.9f, -40f, 0f)]
    public void A_finger_reports_its_angle_and_ratio_and_the_knob_keeps_to_the_rim(float dx, float dy, float angle, float ratio, float kx, float ky)
    {
        var js = MakeJoystick();
        w.Pointer(Centre, true);
        w.Step();
        w.Pointer(Centre + new Vector2(dx, dy), true);
        w.Step();
        var (a, r) = reports[^1];
        Assert.Equal(angle, a, 3);
        Assert.Equal(ratio, r, 3);
        var knob = js.tra_pre!.Position;
        Assert.Equal(-100 + kx, knob.X, 3);
        Assert.Equal(200 + ky, knob.Y, 3);

        w.Pointer(Centre + new Vector2(dx, dy), false);
        w.Step();
        Assert.Equal((0f, -1f), reports[^1]);
        Assert.Equal(-1, js.int_touchIndex);
        Assert.Equal(new Vector3(-100, 200, 0), js.tra_pre.Position);
    }

    [Fact]
    public void A_second_finger_in_the_rectangle_is_ignored_while_one_is_captured()
    {
        var js = MakeJoystick();
        w.Pointer(Centre + new Vector2(10, 0), true, 0);
        w.Step();
        w.Pointer(Centre + new Vector2(-30, 0), true, 1);
        w.Step(1f / 30f, 3);
        Assert.Equal(0, js.int_touchIndex);
        Assert.Equal((90f, 0.2f), (MathF.Round(reports[^1].angle, 3), MathF.Round(reports[^1].ratio, 3)));
    }

    [Fact]
    public void With_moving_off_every_joystick_reports_not_steering_each_frame_and_without_a_collider_none_captures()
    {
        var a = MakeJoystick();
        var b = MakeJoystick(withCollider: false);
        Joystick.Ev_JsCont -= listener;   // the second one added the listener again
        Joystick.bool_canMove = false;
        reports.Clear();
        w.Step(1f / 30f, 3);
        Assert.Equal(6, reports.Count);
        Assert.All(reports, r => Assert.Equal((0f, -1f), r));

        Joystick.bool_canMove = true;
        b.OnPress(true);
        reports.Clear();
        var bp = new Vector2(640 + b.Transform.Position.X, 360 - b.Transform.Position.Y);
        w.Pointer(bp + new Vector2(5, 0), true);
        w.Step(1f / 30f, 2);
        Assert.Equal(-1, b.int_touchIndex);
    }
}
