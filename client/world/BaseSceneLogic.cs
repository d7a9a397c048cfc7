using Facade;

namespace Client;

/// <summary>The scene logic of a map: its parts, its life events, and the scene-logic bus it owns.</summary>
public class BaseSceneLogic
{
    public const string SceneLogic_Event_AddCharacter = "SceneLogic_Event_AddCharacter";
    public const string SceneLogic_Event_RemoveCharacter = "SceneLogic_Event_RemoveCharacter";
    public const string SceneLogic_Event_MyHeroStartUseSkill = "SceneLogic_Event_MyHeroStartUseSkill";
    public const string SceneLogic_Event_MyHeroDoneUseSkill = "SceneLogic_Event_MyHeroDoneUseSkill";
    public const string SceneLogic_Event_MyHeroStartGotoPosition = "SceneLogic_Event_MyHeroStartGotoPosition";
    public const string SceneLogic_Event_ShowSkillUI = "SceneLogic_Event_ShowSkillUI";
    public const string SceneLogic_Event_HideSkillUI = "SceneLogic_Event_HideSkillUI";
    public const string SceneLogic_Event_SkillHit = "SceneLogic_Event_SkillHit";
    public const string SceneLogic_Event_AddMonster = "SceneLogic_Event_AddMonster";
    public const string SceneLogic_Event_RemoveMonster = "SceneLogic_Event_RemoveMonster";

    /// <summary>The scene-logic bus; a fresh one replaces it whenever a scene logic is torn down.</summary>
    public static UEventDispatcher sceneEventDispatcher { get => ClientRun.Current.map.sceneEvents; set => ClientRun.Current.map.sceneEvents = value; }

    public MainCityModule? mainCity;

    public virtual void EnterScene() { }
    public virtual void Update() { }
    public virtual void HandleNotification(INotification notification) { }
    public virtual void Clear() { }
    /// <summary>A character of the map came back to life (the map module's relive step).</summary>
    internal virtual void Handle_CHARACTER_RELIVE_NOW(uint id) { }
    public virtual void OnDestroy() => sceneEventDispatcher = new UEventDispatcher();

    /// <summary>The old name of the tear-down.</summary>
    public virtual void Dispose() => OnDestroy();
}

/// <summary>The logic of the map editor test mode: three figures of the chosen template around the origin.</summary>
public class EditorSceneLogic : BaseSceneLogic
{
    public static int targetTempId;
    public static Module? moduleWindow;

    public override void EnterScene()
    {
        var row = ConfigManager.GetConfigData_ItemById<ConfigData.herotemplate>(targetTempId);
        var things = mainCity?.thingsContainer;
        if (row != null && things != null)
            foreach (uint id in new uint[] { 900, 901, 902 })
            {
                var info = new CCharacterInfo_Fight
                {
                    id = id, type = CharacterType.Player, modelID = row.modelId, anID = row.aniId, heroTmpId = row.id,
                    pos = new System.Numerics.Vector3(Random.Shared.NextSingle() * 12f - 6f, 0, Random.Shared.NextSingle() * 12f - 6f),
                };
                things.CreateNetRole(info);
            }
        moduleWindow?.EnterScene(0, 0);
    }
}
