using Engine;

namespace Client;

// Story mode: the start and end of a plot switch the hero, the cameras and the curtain.
public partial class StoryModuleLogic
{
    public const string curtainModule = "StoryMuBuDialogUI";

    public void OnStoryStart(UEventData eventData)
    {
        AppFacade.instance?.SendNotification(NoticeConst.HANDLE_MODULE,
            new ModuleParams(curtainModule, ModuleParams.act_Open, new object[] { 0, "", 0 }));
        if (!int.TryParse(eventData.data?.ToString(), out var id)) return;
        runningStory = GetStory(id);
        oldStoryId = id;
        Announce(NoticeConst.STORY_PLAY_START_WITH_STORYID, id);

        AppFacade.instance?.SendNotification(NoticeConst.PLAYER_EXECUTE_HAND_CONTROL);
        LuaFacade.SendNotification(NoticeConst.PLAYER_EXECUTE_HAND_CONTROL);
        HoldHero(true);
        GameVars.IsOpenMainCamera(true);
        if (MainCityModule.instance != null && CameraController.ins is { } cc) cc.isFollow = false;
        ShowStoryLayers(true);
        StoryCityModule.ins?.ClearAll();
    }

    public void OnStoryEnd(UEventData eventData)
    {
        int.TryParse(eventData.data?.ToString(), out var id);
        runningStory = null;
        finStoryId = id;
        MainCityModule.instance?.SetThingContainerActive(true);
        HoldHero(false);
        StoryCityModule.ins?.ClearAll();
        if (MainCityModule.instance != null && CameraController.ins is { } cc)
        {
            cc.isFollow = true;
            cc.ApplyNow();
        }
        ShowStoryLayers(false);
        MainView.instance?.SetUIMountNodesStatus(15, true);
        OperateObjectNode.RemoveAll();
        Announce(NoticeConst.STORY_PLAY_END_WITH_STORYID, id);
        AppFacade.instance?.SendNotification(NoticeConst.HANDLE_MODULE, new ModuleParams(curtainModule, ModuleParams.act_Close));
    }

    static void Announce(string name, int id)
    {
        AppFacade.instance?.SendNotification(name, id);
        LuaFacade.SendNotification(name, id);
    }

    /// <summary>
    /// Stops the hero through its own stop (a walk ends in its stand) and takes manual control away, or gives it
    /// back standing.
    /// </summary>
    static void HoldHero(bool hold)
    {
        var hero = MainCityModule.GetHero();
        if (hero == null) return;
        hero.StopAllState(true);
        // a move ended elsewhere without the character's stop leaves the run clip playing in place
        if (!hold && !hero.isMoving && hero.curAnimationName is FightCharacter.ActRun or FightCharacter.ActRunIdle) hero.PlayStand(true);
        AppFacade.instance?.SendNotification(NoticeConst.CS_PLAYER_STOP_MOVE);
        hero.stateControl.SetState(EnumState.State_ContControl, hold);
    }

    /// <summary>In story mode the main camera sees the story layer instead of "Default" and names overhead are gone.</summary>
    static void ShowStoryLayers(bool story)
    {
        if (GameVars.mainCamera is { } main)
        {
            main.cullingMask = Switch(main.cullingMask, BattleTools.layer_Default, !story);
            main.cullingMask = Switch(main.cullingMask, BattleTools.layer_Story, story);
        }
        if (GameVars.uiCamera is { } ui) ui.cullingMask = Switch(ui.cullingMask, BattleTools.layer_PlayerName, !story);
    }

    static int Switch(int mask, string layerName, bool on)
    {
        int layer = Layers.NameToLayer(layerName);
        if (layer < 0) return mask;
        return on ? mask | (1 << layer) : mask & ~(1 << layer);
    }
}
