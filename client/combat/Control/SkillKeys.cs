using System.Numerics;
using Engine;

namespace Client;

/// <summary>
/// Keys 1–3 of the hero: the normal attack, the skill of button place 1, and the skill of place 2 aimed at the
/// nearest monster as an aimed release.
/// </summary>
public static class SkillKeys
{
    public const int KeyOne = 49, KeyTwo = 50, KeyThree = 51;
    static readonly SkillDragReleaseInfo aimed = new();

    /// <summary>Sends the wish of each skill key pressed this frame.</summary>
    public static void Poll(HeroCharacter hero)
    {
        if (ControlUI.PlotRunning) return;
        var keys = PointerInput.keysPressed;
        for (int i = 0; i < keys.Count; i++) Press(hero, keys[i]);
    }

    public static void Press(HeroCharacter hero, int key)
    {
        var data = GameDataManager.Inst.playerSkillData;
        var facade = AppFacade.instance;
        switch (key)
        {
            case KeyOne when data.normalSkillId > 0:
                facade?.SendNotification(NoticeConst.WANT_USE_SKILL_BY_KEY, data.normalSkillId);
                break;
            case KeyTwo when data.GetSkillIDBySkillBtnPlace(1) is > 0 and var dash:
                facade?.SendNotification(NoticeConst.WANT_USE_SKILL_BY_KEY, dash);
                break;
            case KeyThree when data.GetSkillIDBySkillBtnPlace(2) is > 0 and var area:
                aimed.skillId = area;
                aimed.pressPoint = AimAtNearest(hero, area);
                facade?.SendNotification(NoticeConst.CONTROL_WANT_USE_SKILL, aimed);
                break;
        }
    }

    /// <summary>The drag fraction that aims the skill at the nearest attackable enemy in its range (0 without one).</summary>
    public static Vector2 AimAtNearest(HeroCharacter hero, int skillId)
    {
        var cfg = PlayerSkillData.GetSkillItemCfg(skillId);
        if (cfg == null || cfg.useDistance <= 0f) return Vector2.Zero;
        var near = ControlUICommand.SearchPosNearestEnemy(hero.cacheTransform.Position, cfg.useDistance * cfg.useDistance, 0);
        if (near == null) return Vector2.Zero;
        var d = near.cacheTransform.Position - hero.cacheTransform.Position;
        // undo the camera's yaw that CalcSkillDispPos applies
        var local = Vector3.Transform(d, Quaternion.Conjugate(UseSkillHelpControl.Yaw(UseSkillHelpControl.CameraYaw())));
        var pct = new Vector2(local.X, local.Z) / cfg.useDistance;
        return pct.Length() > 1f ? Vector2.Normalize(pct) : pct;
    }
}
