/*
 * Turns each quality item into an action on the renderer, the characters or the scripts.
 * GameQualityManager holds one command per item and calls the OnStateChange without a parameter
 * when limits change; the command then asks the manager through Limited whether its own item is
 * limited. Items with a value take it through OnStateChange(float) and give it back through
 * GetItemParam. InitCommand runs once, after the first mask has been applied.
 */
using Engine;

namespace Client;

/// <summary>Applies one quality item to the renderer, the scene's characters or the scripts.</summary>
public interface IGameQualityCommand
{
    /// <summary>
    /// Called after the first OnStateChange round, so a command must cope with a state change
    /// before its initialisation.
    /// </summary>
    void InitCommand();
    void OnStateChange();
    void OnStateChange(float param);
    float GetItemParam();
}

/// <summary>
/// Every member has an empty default, so a command overrides only the calls its item reacts to;
/// GetItemParam gives 0 for items without a value.
/// </summary>
public abstract class GameQualityCommandBase : IGameQualityCommand
{
    protected static bool Limited(GameQualityItem item) => GameQualityManager.IsLimit(item);
    /// <summary>The map's character registry, or null while there is no map module.</summary>
    protected static ThingsContainer? Registry() => MainCityModule.instance is { IsAlive: true } m ? m.thingsContainer : null;
    public virtual void InitCommand() { }
    public virtual void OnStateChange() { }
    public virtual void OnStateChange(float param) { }
    public virtual float GetItemParam() => 0;
}

/// <summary>
/// Sets the level for materials of kind 0 only; other kinds keep theirs.
/// </summary>
public class GameQualityOutline : GameQualityCommandBase
{
    public override void OnStateChange() =>
        LODMaterial.SetLOD(0, Limited(GameQualityItem.QUALITY_ITEM_OUT_LINE) ? LODMaterial_Level.low : LODMaterial_Level.high);
}

/// <summary>
/// The light may be missing between maps, so both the light and the registry are optional here.
/// </summary>
public class GameQualityShadow : GameQualityCommandBase
{
    public override void OnStateChange()
    {
        var light = MainLightSetting.instance;
        if (light != null && light.IsAlive)
            light.shadowType = Limited(GameQualityItem.QUALITY_ITEM_SHADOW) ? LightShadows.None : LightShadows.Hard;
        // the registry's rule: blob shadows stand in for the light's shadows while those are limited
        Registry()?.UpdateShadowShow();
    }
}

/// <summary>
/// Records the screen height at initialisation and reports it; a change of the limit does nothing
/// here, and the parameter reads 0 before InitCommand.
/// </summary>
public class GameQualityPPI : GameQualityCommandBase
{
    public float m_currHeight;
    public int scrennHeight;

    public override void InitCommand()
    {
        scrennHeight = Camera.ScreenHeight;
        m_currHeight = scrennHeight;
    }

    public override float GetItemParam() => m_currHeight;
}

public class GameQualityQualityLevel : GameQualityCommandBase
{
    public int m_level;

    public override void InitCommand()
    {
        int level = PlayerPrefs.GetInt(PlayerPrefsMacro.Game_Quality_Level, -1);
        m_level = level == -1 ? 2 : level;
        // Level 2 is taken as the engine's current level and is not set again; it is also the
        // level when nothing is stored.
        if (m_level != 2) QualitySettings.SetQualityLevel(m_level, true);
    }

    public override void OnStateChange(float param)
    {
        // Rounds down before the range check: 1.9 gives level 1, while -0.5 gives -1 and is
        // ignored.
        int i = (int)MathF.Floor(param);
        if (i < 0 || i > 2) return;
        m_level = i;
        QualitySettings.SetQualityLevel(i, true);
        PlayerPrefs.SetInt(PlayerPrefsMacro.Game_Quality_Level, i);
    }

    public override float GetItemParam() => m_level;
}

/// <summary>Read directly by the skill events; nothing to apply.</summary>
public class GameQualityOtherEffect : GameQualityCommandBase { }

public class GameQualityFieldView : GameQualityCommandBase
{
    public const float MIN_FIELD_OF_VIEW = 20, MAX_FIELD_OF_VIEW = 40;
    public float m_currField = 40;

    /// <summary>Above 1: clamped to 20..40; 0 to 1: 20 + 20 × param; negative: an error, nothing changes.</summary>
    public override void OnStateChange(float param)
    {
        if (param < 0) { Log.Error("GameQualityFieldView OnStateChange with error param : " + param); return; }
        // A parameter of exactly 1 still counts as a fraction: 0.25 gives 25, 1 gives 40, and 30
        // is taken as 30 degrees.
        float field = param > 1 ? Math.Clamp(param, MIN_FIELD_OF_VIEW, MAX_FIELD_OF_VIEW) : MIN_FIELD_OF_VIEW + 20 * param;
        var cam = GameVars.mainCamera;
        if (cam != null && cam.IsAlive) cam.fieldOfView = field;
        // Kept even when there is no live camera, so GetItemParam reports the last accepted value.
        m_currField = field;
    }

    public override float GetItemParam() => m_currField;
}

/// <summary>A who-is-shown item: the map's character registry selects the shown characters again.</summary>
public class GameQualityCharacterShow : GameQualityCommandBase
{
    public override void OnStateChange() => Registry()?.OnShowPlayerStateChange(true);
}

/// <summary>
/// Sends the negated limit: scripts receive true when drop items are to be shown.
/// </summary>
public class GameQualityShowDropItem : GameQualityCommandBase
{
    public override void OnStateChange() =>
        LuaFacade.SendNotification("GAME_QUALITY_SHOW_DROP_ITEM_CHANGE", !Limited(GameQualityItem.QUALITY_ITEM_SHOW_DROP_ITEM));
}

public class GameQualityHDR : GameQualityCommandBase
{
    public override void OnStateChange()
    {
        // Only limiting acts here; lifting the limit leaves valid as it is.
        if (Limited(GameQualityItem.QUALITY_ITEM_LIMIT_HDR)) HDRManager.ins.valid = false;
    }
}

/// <summary>
/// Sends the limit itself, not negated as for drop items: true means the titles of others are
/// limited.
/// </summary>
public class GameQualityOtherTitle : GameQualityCommandBase
{
    public override void OnStateChange() =>
        LuaFacade.SendNotification("GAME_QUALITY_TITLE_SHOW_STATE_CHANGE", Limited(GameQualityItem.QUALITY_ITEM_OTHERS_TITLE));
}
