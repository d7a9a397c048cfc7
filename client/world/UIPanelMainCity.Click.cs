using System.Numerics;
using Engine;

namespace Client;

/// <summary>The panel's tap: a character is selected, the ground walked to (after the cast when the hero may not move during it).</summary>
public partial class UIPanelMainCity
{
    /// <summary>The common effect shown where a tap walks the hero.</summary>
    public const int TapEffectId = 4000044;
    const float TapRayLength = 1000f;

    /// <summary>A tap at a screen point (pixels from the top-left); true when it selected a character or walks the hero.</summary>
    public static bool OnClick(Vector2 screen)
    {
        var cam = Camera.main;
        if (screen.X < 0 || screen.X > Camera.ScreenWidth || screen.Y < 0 || screen.Y > Camera.ScreenHeight || cam == null) return false;
        var hero = MainCityModule.GetHero();
        if (hero == null || hero.stateControl.GetState(EnumState.State_ContControl) || ScreenRipple.isScreenRipple) return false;
        var ray = cam.ScreenPointToRay(screen);
        bool onMap = Physics.Raycast(ray.origin, ray.direction, out var hit, TapRayLength, Layers.Mask(BattleTools.layer_Ground, BattleTools.layer_Character));
        var struck = onMap && hit.gameObject is { Layer: GameLayer.CHARACTER } picked ? picked.GetComponentInParent<BaseCharacter>() : null;
        if (struck != null && IsSelectable(struck))
        {
            MainCityModule.instance?.OnClickCharacter(struck);
            return true;
        }
        // a figure near the pointer is what the player meant, not the ground beside it nor the hero's own body in front
        if (PickCharacter(cam, screen) is { } near)
        {
            MainCityModule.instance?.OnClickCharacter(near);
            return true;
        }
        if (onMap && hit.gameObject is { Layer: GameLayer.CHARACTER })
        {
            MainCityModule.instance?.OnClickCharacter(struck);
            return true;
        }
        if (!onMap) return false;
        var help = hero.useSkillHelpControl;
        help?.MoveTryClearWait();
        if (StoryModuleLogic.ins.isRuning || GameScene.instance.isBusy) return false;
        AppFacade.instance?.SendNotification(NoticeConst.PLAYER_EXECUTE_HAND_CONTROL);
        LuaFacade.SendNotification(NoticeConst.PLAYER_EXECUTE_HAND_CONTROL);
        if (EffectManager.ins.CreateEffectCommon(TapEffectId, null, true) is { } ef) ef.Transform.Position = hit.point;
        if (!GameDataManager.Inst.playerSkillData.isSkilling || hero.isFreeMoveBySkill)
        {
            hero.GoToPosition_Interrupted(hit.point, null, null, null);
            Log.Info($"hero walks to ({hit.point.X:0.#}, {hit.point.Z:0.#})");
        }
        else
        {
            help?.WannaMoveToPos(hit.point);
            Log.Info($"hero walks to ({hit.point.X:0.#}, {hit.point.Z:0.#}) after the cast");
        }
        return true;
    }

    /// <summary>Whether a click on the character selects or uses it: not the hero itself, nor a client-side dead body.</summary>
    static bool IsSelectable(BaseCharacter c) =>
        c.info != null && MainCityModule.instance is { IsAlive: true } m && !m.thingsContainer.IsMainHero(c) && !ThingsContainer.IsClientDeadBody(c.id);
}
