/*
 * Links scene characters to their plots and follows map changes. OnRegister loads the plot table
 * and installs the two static hooks that SceneGoAroundCharacter calls; RegisterNPC then gives a
 * new component its runner and starts it when the player is logged in and on a map. The map-start
 * notification closes that gate and, for a different map resource, empties the pools; the map-end
 * notification opens it and restarts every pooled plot.
 */
using com.fenwo.proto;
using Engine;
using Facade;

namespace Client;

/// <summary>
/// The go-around plots of the map: loads "StoryClientNpc", gives every go-around scene character its runner and
/// restarts every plot when a map has been entered; the scripts pause plots through the characters they made.
/// </summary>
public class SceneNpcModule : Mediator
{
    public new const string MediatorName = "SceneNpcModule";
    public readonly Dictionary<int, IStorySceneNpcLogic> pool = new();
    public readonly Dictionary<int, SingleStoryProto> dicConfig = new();
    bool _isInMap;
    public StoryProto m_proto = new();
    bool _isInit;
    string _oldMapName = "";
    static SceneNpcModule? _ins;

    public static SceneNpcModule? ins { get => _ins; set => _ins = value; }

    public SceneNpcModule() : base(MediatorName) { }

    /// <summary>Registers the mediator once (the first map change).</summary>
    public static void Init()
    {
        if (_ins != null && AppFacade.instance?.HasMediator(MediatorName) == true) return;
        AppFacade.instance?.RegisterMediator(new SceneNpcModule());
    }

    public static void Reset()
    {
        _ins = null;
        SceneGoAroundCharacter.registerFunc = null;
        SceneGoAroundCharacter.NpcIsInMapFunc = null;
        NpcOperateObjectNode.ResetStatics();
    }

    public override void OnRegister()
    {
        // The table has to be loaded before registerFunc is set, because RegisterNPC looks plots
        // up in it.
        LoadConfig();
        ins = this;
        SceneGoAroundCharacter.registerFunc = RegisterNPC;
        SceneGoAroundCharacter.NpcIsInMapFunc = () => _isInMap;
    }

    void LoadConfig()
    {
        if (_isInit) return;
        // Set before the read, so a failed read is not tried again; m_proto then stays an empty
        // StoryProto and GetConfig finds no plot.
        _isInit = true;
        try { m_proto = ConfigManager.ReadDBData<StoryProto>("StoryClientNpc") ?? new StoryProto(); }
        catch (KeyNotFoundException e) { Log.Error(e.Message); }
        foreach (var s in m_proto.storys)
        {
            if (!dicConfig.TryAdd(s.storyID, s)) Log.Error("[SceneNpcModule] repeated storyID in StoryClientNpc, the first row is kept : " + s.storyID);
        }
    }

    public bool isInEnterMap() => _isInMap;

    public SingleStoryProto? GetConfig(int id) => dicConfig.TryGetValue(id, out var s) ? s : null;

    public void RegisterNPC(IStorySceneNpcLogic singleNPC)
    {
        // TryAdd is false for an instance already known, which keeps the runner it has. When
        // animalId has no plot, the runner gets null and its OnTrigger does nothing.
        if (pool.TryAdd(singleNPC.instanceID, singleNPC) && singleNPC.animalLogic == null)
            singleNPC.animalLogic = new SingleGoAroundNPCLogic(GetConfig(singleNPC.animalId));
        if (GameDataManager.Inst.playerBaseData.isLoginIn && _isInMap) singleNPC.OnTrigger();
    }

    public override IEnumerable<string> ListNotificationInterests() => [NoticeConst.SCENE_ENTERMAP_START, NoticeConst.SCENE_ENTERMAP_END];

    public override void HandleNotification(INotification notification)
    {
        if (notification.Name == NoticeConst.SCENE_ENTERMAP_START)
        {
            _isInMap = false;
            // On the same map resource the components and their runners stay pooled, ready to be
            // restarted at map end.
            if (CurrentMapRes() is { } res && res != _oldMapName)
            {
                pool.Clear();
                NpcOperateObjectNode.dicPool.Clear();
            }
        }
        else if (notification.Name == NoticeConst.SCENE_ENTERMAP_END)
        {
            _isInMap = true;
            _oldMapName = CurrentMapRes() ?? "";
            // The list is a copy, so the pool may change while plots start. Handle_Skip has to
            // come first, because OnTrigger ignores a plot that is still running.
            foreach (var npc in pool.Values.ToList())
            {
                npc.Handle_Skip();
                npc.OnTrigger();
            }
        }
    }

    /// <summary>The resource name of the current map; null without a map module or map.</summary>
    static string? CurrentMapRes()
    {
        if (MainCityModule.instance == null || GameScene.currentMapId == null) return null;
        return MapConfigUtil.GetMapItemCfg(GameScene.currentMapId()).mapRes;
    }

    /// <summary>Pauses or resumes the plot that made the character; the character stands still either way.</summary>
    public void SetCharacterPause(uint characterId, bool isPause)
    {
        // Only NPCs made by go-around plots have an owner to pause here; StopAllState is called
        // for whichever fight role has the id.
        if (NpcOperateObjectNode.dicPool.TryGetValue(characterId, out var owner)) owner.Pause = isPause;
        MainCityModule.instance?.thingsContainer.GetFightRole(characterId)?.StopAllState(true);
    }
}
