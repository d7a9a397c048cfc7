/*
 * Receives skill wishes and joystick points as notifications and looks up a handler by
 * notification name. A skill handler reads the id, passes the entry checks in Admit and hands the
 * hero, helper and config to one of the routes that pick a target and send. Wishes come from keys,
 * by id or as aimed releases, and the helper's late step replays queued ones through the latter
 * two. The throttle raised by a sent request makes Admit turn away further wishes until it lapses.
 */
using System.Numerics;
using Facade;

namespace Client;

/// <summary>
/// The door of every wish to use a skill: checks the hero, the throttle, its state, the skill data, cooldowns and
/// target, picks a target or aim point and asks <see cref="ControlUIProxy"/> to send the request.
/// </summary>
public partial class ControlUICommand : SimpleCommand
{
    public const string CONTROL_CHANGE_JGGOLE_POINT_POS = "CONTROL_CHANGE_JGGOLE_POINT_POS";
    public const string NoTargetTip = "UI_TEXT_SCENE_SKILL_NO_TARGET", CombatPowerTip = "UI_TEXT_SKILL_CANT_USE_BY_CONDITION";

    ControlUIProxy? m_proxy;
    /// <summary>
    /// Keyed by notification name. A new wish needs an entry here and in the name list the command
    /// is registered with, since a name without a handler is ignored.
    /// </summary>
    readonly Dictionary<string, Action<object?>> m_dicRegHandle = new();

    public ControlUICommand()
    {
        m_dicRegHandle[NoticeConst.WANT_USE_SKILL_BY_KEY] = Handle_WANT_USE_SKILL_BY_KEY;
        m_dicRegHandle[NoticeConst.WANT_USE_SKILL_BY_ID] = Handle_WANT_USE_SKILL_BY_ID;
        m_dicRegHandle[NoticeConst.CONTROL_WANT_USE_SKILL] = Handle_CONTROL_WANT_USE_SKILL;
        m_dicRegHandle[CONTROL_CHANGE_JGGOLE_POINT_POS] = Handle_CONTROL_CHANGE_JGGOLE_POINT_POS;
    }

    /// <summary>
    /// Looked up on first use and kept; while the lookup yields null, the next access tries again.
    /// </summary>
    public ControlUIProxy? ControlProxy => m_proxy ??= AppFacade.instance?.GetProxy<ControlUIProxy>(ControlUIProxy.NAME);

    public override void Execute(INotification notification)
    {
        if (m_dicRegHandle.TryGetValue(notification.Name, out var handler)) handler(notification.Body);
    }

    static PlayerSkillData SkillData => GameDataManager.Inst.playerSkillData;

    /// <summary>The joystick's point steers through the touch panel's shared direction: x from its x, z from its y.</summary>
    void Handle_CONTROL_CHANGE_JGGOLE_POINT_POS(object? body)
    {
        // Only x and z are replaced; the height already in the shared direction is kept.
        var dir = UIPanelMainCity.moveDir;
        if (body is Vector3 v) UIPanelMainCity.moveDir = new Vector3(v.X, dir.Y, v.Y);
        else if (body is Vector2 p) UIPanelMainCity.moveDir = new Vector3(p.X, dir.Y, p.Y);
    }

    static void SendHandControl()
    {
        AppFacade.instance?.SendNotification(NoticeConst.PLAYER_EXECUTE_HAND_CONTROL);
        LuaFacade.SendNotification(NoticeConst.PLAYER_EXECUTE_HAND_CONTROL);
    }

    /// <summary>The entry checks: a living hero, no request on its way, a configured skill the state allows.</summary>
    static bool Admit(int skillId, out HeroCharacter hero, out UseSkillHelpControl help, out SkillItemData cfg)
    {
        // Placeholders for the out parameters: callers may read them only after a true result.
        hero = null!;
        help = null!;
        cfg = null!;
        var h = MainCityModule.GetHero();
        if (h == null || h.isDead) return false;
        var u = UseSkillHelpControl.Of(h);
        // A wish arriving during the throttle is dropped, not queued.
        if (u.isMsgSending) return false;
        var c = PlayerSkillData.GetSkillItemCfg(skillId);
        if (c == null) return false;
        // Pet array skills pass even when the hero's state forbids a release.
        if (!h.stateControl.canReleaseSkill && !c.isPetArraySkill) return false;
        (hero, help, cfg) = (h, u, c);
        return true;
    }

    /// <summary>
    /// A boxed number matches only its exact type, hence one case for each. A double loses its
    /// fraction, and any other body gives 0.
    /// </summary>
    static int SkillIdOf(object? body) => body switch { int i => i, long l => (int)l, double d => (int)d, _ => 0 };

    void Handle_WANT_USE_SKILL_BY_KEY(object? body)
    {
        // Announced before the checks, so even a refused key press counts as hand control; an
        // aimed release announces it only once admitted.
        SendHandControl();
        int skillId = SkillIdOf(body);
        if (!Admit(skillId, out var hero, out var help, out var cfg)) return;
        // During a running skill, a key whose own config has canCancel sends a cancel with the
        // pressed id instead of a use request.
        if (SkillData.isSkilling && cfg.canCancel)
        {
            ControlProxy?.SendCanCelSkill(skillId);
            return;
        }
        if (cfg.isNormalSkill) WantKeyUseNormalSkill(hero, help, cfg, skillId);
        else WantUseSkill(hero, help, cfg, skillId, false);
    }

    /// <summary>
    /// Also the way back for queued skills without drag data. It announces no hand control and
    /// passes isAuto as true.
    /// </summary>
    void Handle_WANT_USE_SKILL_BY_ID(object? body)
    {
        int skillId = SkillIdOf(body);
        if (!Admit(skillId, out var hero, out var help, out var cfg)) return;
        if (cfg.isNormalSkill) WantKeyUseNormalSkill(hero, help, cfg, skillId);
        else WantUseSkill(hero, help, cfg, skillId, true);
    }

    void Handle_CONTROL_WANT_USE_SKILL(object? body)
    {
        if (body is not SkillDragReleaseInfo drag) return;
        if (!Admit(drag.skillId, out var hero, out var help, out var cfg)) return;
        SendHandControl();
        WantUseSkill(hero, help, cfg, drag.skillId, UseSkillHelpControl.CalcSkillDispPos(drag.skillId, drag.pressPoint), drag);
    }

    static void Tip(string key) => PopUpCenter.LuaChatTipUtilShowSysPopTip(LuaConfigHelp.GetUIText(key, key), false);
}
