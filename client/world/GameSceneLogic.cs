/*
 * Runs normal play by passing each phase of a scene's life to nine parts. The constructor
 * initialises the parts and subscribes to the scene bus; after that EnterScene, Update and Clear
 * each call the parts they need in a written order, and HandleNotification routes named
 * notifications to a single part. The bus is shared through the base class and replaced on
 * destruction, so listeners belong to the bus that was current at construction. Of the subclasses,
 * the dungeon one records where monsters start and the arena one drops the per-frame work.
 */
using Facade;

namespace Client;

/// <summary>The scene logic of normal play: nine parts, driven in fixed orders.</summary>
public class GameSceneLogic : BaseSceneLogic
{
    public readonly SceneHeroInterationLogic m_heroInterationLogic = new();
    public readonly ScenePlayerDialogLogic m_playerDialogLogic = new();
    public readonly ScenePlayerEffLogic m_playerEffLogic = new();
    public readonly SceneClientThingLogic m_clientThingsLogic = new();
    public readonly StoryPlotObjectsLogic m_storyPlotObjectsLogic = new();
    public readonly SceneCopyObjectsLogic m_copyObjectsLogic = new();
    public readonly SceneAoeAlertLogic m_aoeAlertLogic = new();
    /// <summary>Names and health bars over the map's characters.</summary>
    public readonly SceneCharacterHead3DLogic m_head3DLogic = new();
    /// <summary>Revive countdowns over dead players.</summary>
    public readonly SceneCharacterHead2DLogic m_head2DLogic = new();
    public int leaveMapEffectId = 16, enterMapEffectId = 17;
    public uint timekey;

    /// <summary>
    /// Reads the bus once, so these listeners land on the same dispatcher. A subclass constructor
    /// runs after this one, when the parts are already initialised.
    /// </summary>
    public GameSceneLogic()
    {
        foreach (var p in Parts) p.Init(this);
        var bus = sceneEventDispatcher;
        bus.AddEventListener(NoticeConst.SCENE_ENTERMAP_START, OnEnterMapStart);
        bus.AddEventListener(SceneLogic_Event_ShowSkillUI, OnShowSkillUI);
        bus.AddEventListener(SceneLogic_Event_HideSkillUI, OnHideSkillUI);
        // the countdown part subscribes nothing itself: a countdown goes with its character
        bus.AddEventListener(SceneLogic_Event_RemoveCharacter, e => { if (e.data is { } id) m_head2DLogic.HandlerRemoveCharacter(Convert.ToUInt32(id)); });
    }

    /// <summary>
    /// Builds a new array on each read, so keep it out of per-frame code. A new part has to be
    /// listed here to be initialised, and also in each phase method below that it needs.
    /// </summary>
    SceneLogicPart[] Parts => [m_heroInterationLogic, m_playerDialogLogic, m_playerEffLogic, m_clientThingsLogic,
        m_storyPlotObjectsLogic, m_copyObjectsLogic, m_aoeAlertLogic, m_head3DLogic, m_head2DLogic];

    void OnEnterMapStart(UEventData e) { }
    void OnShowSkillUI(UEventData e) { }
    void OnHideSkillUI(UEventData e) { }

    /// <summary>The revived character's panel resets its bars.</summary>
    internal override void Handle_CHARACTER_RELIVE_NOW(uint id) => m_head3DLogic.Handle_CHARACTER_RELIVE_NOW(id);

    /// <summary>
    /// Five parts take part in entry; hero interaction, player effects, area alerts and countdowns
    /// are not called.
    /// </summary>
    public override void EnterScene()
    {
        m_playerDialogLogic.EnterScene();
        m_clientThingsLogic.EnterScene();
        m_storyPlotObjectsLogic.EnterScene();
        m_copyObjectsLogic.EnterScene();
        m_head3DLogic.EnterScene();
        m_head3DLogic.AddMissingPanels();
    }

    /// <summary>
    /// Only these five parts are ticked. A part that gains per-frame work must be added here, as
    /// Parts is not looped over.
    /// </summary>
    public override void Update()
    {
        m_playerDialogLogic.Update();
        m_playerEffLogic.Update();
        m_storyPlotObjectsLogic.Update();
        m_copyObjectsLogic.Update();
        m_aoeAlertLogic.Update();
    }

    /// <summary>
    /// All nine parts are cleared, in an order that differs from Parts. The listeners on the bus
    /// are not touched.
    /// </summary>
    public override void Clear()
    {
        m_heroInterationLogic.Clear();
        m_playerDialogLogic.Clear();
        m_clientThingsLogic.Clear();
        m_storyPlotObjectsLogic.Clear();
        m_copyObjectsLogic.Clear();
        m_aoeAlertLogic.Clear();
        m_playerEffLogic.Clear();
        m_head3DLogic.Clear();
        m_head2DLogic.Clear();
    }

    public override void OnDestroy()
    {
        // The fresh bus comes first, so an event a part sends through sceneEventDispatcher while
        // clearing no longer reaches this logic's listeners.
        base.OnDestroy();
        Clear();
    }

    /// <summary>The talking body as the native array, from a script table { id, text, seconds } too; anything else is empty.</summary>
    static object?[] TalkBody(object? body)
    {
        // A native array is passed on as the same instance, without a copy or a length check.
        if (body is object?[] a) return a;
        if (body is not Scripting.LuaTable t) return [];
        // Script tables count from 1, the array from 0: { 7, "hi", 3 } becomes [7, "hi", 3] with
        // the id at index 0. A text that is not a string becomes null; id and seconds stay
        // unconverted.
        return [t[1], t[2] is string s ? s : null, t[3]];
    }

    /// <summary>
    /// Names without a case are ignored. Bodies come untyped, so each case checks or converts its
    /// own.
    /// </summary>
    public override void HandleNotification(INotification n)
    {
        switch (n.Name)
        {
            case "SC_RAID_QUERY_TARGET_POS": m_copyObjectsLogic.QueryTargetPos(); break;
            case "SKILL_AOE_ALERT_ADD_TO_SCENE":
                if (n.Body is map.ReleaseAoeAlert alert) m_aoeAlertLogic.AddAlert(alert);
                break;
            case "PLAYER_PRESS_SKILL": m_playerEffLogic.OnPress(n.Body); break;
            case "PLAYER_DRAG_SKILL": m_playerEffLogic.OnDrag(n.Body); break;
            case NoticeConst.PLAYER_TALKING: m_playerDialogLogic.Handle_PLAYER_TALKING(TalkBody(n.Body)); break;
            case "CHANGE_SELECT_TARGET_BY_ID":
                // The conversion accepts other boxed number types, so a double 12 from a script
                // gives 12; a negative number throws an OverflowException.
                if (n.Body != null) m_heroInterationLogic.SelectTarget(Convert.ToUInt32(n.Body));
                break;
            case "OTHER_PLAYER_NAV_AREA_CHANGE":
                // Another player's change matters only while that player is the selected one.
                if (n.Body != null && Convert.ToUInt32(n.Body) == m_heroInterationLogic.selectedId) m_heroInterationLogic.RefreshRing(m_heroInterationLogic.selectedId);
                break;
            case "PLAYER_MAIN_NAV_AREA_CHANGE" or "SCENE_PLAYER_TEAM_ID_CHANGE" or "SELF_PLAYER_TEAM_ID_CHANGE":
                // These changes are not tied to the selected id, so the ring is refreshed without
                // comparing.
                m_heroInterationLogic.RefreshRing(m_heroInterationLogic.selectedId);
                break;
        }
    }
}

/// <summary>A dungeon's logic: remembers each monster's start position.</summary>
public class CopySceneLogic : GameSceneLogic
{
    /// <summary>
    /// Keyed by character id. The position is a value copied when the add event arrives, so later
    /// movement does not alter it; adding the same id again overwrites it.
    /// </summary>
    public readonly Dictionary<uint, System.Numerics.Vector3> monsterStartPos = new();

    public CopySceneLogic()
    {
        sceneEventDispatcher.AddEventListener(SceneLogic_Event_AddCharacter, e =>
        {
            if (e.data is CCharacterInfo { type: CharacterType.Monster } info) monsterStartPos[info.id] = info.pos;
        });
        sceneEventDispatcher.AddEventListener(SceneLogic_Event_RemoveCharacter, e =>
        {
            if (e.data is uint id) monsterStartPos.Remove(id);
        });
    }
}

/// <summary>
/// This type and the next two behave exactly as GameSceneLogic; only their type differs.
/// </summary>
public class MirrorSceneLogic : GameSceneLogic { }
public class MirrorStelaSceneLogic : GameSceneLogic { }
public class SpecialCopySceneLogic : GameSceneLogic { }

/// <summary>An arena's logic: no per-frame work.</summary>
public class PvpSceneLogic : GameSceneLogic
{
    /// <summary>
    /// The base is not called, so the five ticked parts stand still here, while entry,
    /// notifications and clearing work as in normal play.
    /// </summary>
    public override void Update() { }
}
