using Engine;

namespace Client;

/// <summary>
/// Starts a fresh run in this process: the process-wide state of the client goes back to its start values. The end of a
/// booted host's run calls it (<see cref="ClientRun"/>); tests call it for a clean start. The run's own state (GameVars,
/// the map layer, the player data, the loaders and configuration tables) goes with <see cref="ClientRun.Renew"/>; every other
/// line is the reset of an owner whose statics are not on the run.
/// </summary>
public static class ClientRuntime
{
    public static void Reset()
    {
        AppFacade.Reset();
        LoadingCollections.Reset();
        EffectManager.Reset();
        SkillManager.Reset();
        HitStatics.Reset();
        BattleTools.ResetStatics();
        FightControl.Reset();
        RaceCharacterUtil.ResetStatics();
        ControlUISkillButton.ResetStatics();
        SoundManager.Reset();
        LoadingUI.ResetStatics();
        HeadStatics.Reset();
        LMainApp.Instatce = null;
        // the owners above still see the ending run's objects (the common object, the loader); those below see a fresh run
        ClientRun.Renew();
        DebugTimeStep.ClearAll();
        ConfigInfo.cList.Clear();
        ModuleManager.Reset();
        GameScene.Reset();
        ChatUtil.Reset();
        FriendChatInfoMgr.Reset();
        SystemGotTip.ResetCounters();
        StoryModuleLogic.Reset();
        StoryBubbleDialogLogic.ResetShared();
        SingleStoryLogic.Reset();
        AnimationModuleLogic.Reset();
        SceneNpcModule.Reset();
        TestClientRoleLogic.index = 0;
        StringFilterLogic.Reset();
        UIAtlasHelp.Reset();
        MultiLanguageManager.dicCache = new Dictionary<string, string>();
        LocalGameConfig.Reset();
        LuaFacade.fnNotification = null;
        LuaPort.Reset();
        LuaConfigHelp.Reset();
        LuaMain.instance = null;
        Scripting.LuaFileLoader.Reset();
        Scripting.LuaState.Main?.Dispose();
        GameDataManager.Reset();
        CharacterStatics.Reset();
        SearchPathRobot.Reset();
        AutoFightRobot.Reset();
        SearchMapPathUtil.Reset();
        MapSceneBase.ResetStatics();
        AoeConfigUtil.Reset();
        BuffConfigUtil.Reset();
        CollectItemConfigUtil.Reset();
        NpcConfigUtil.Reset();
        MapConfigUtil.Reset();
        StoryModuleLogic.stroyEventDispatcher.Clear();
        AnimationModuleLogic.aniEventDispatcher.Clear();
        ScriptSeams.Reset();
        ClientHooks.Reset();
        UIToggleIDHelp.maxId = 20000;
        PrefabPoolUtil.maxCount = 10;
        GameNetWork.ResetAll();
        ProtoMsgManager.Reset();
        NetDevSettings.allowInsecureConnections = false;
        NetSettings.Reset();
        LogicServerInfo.ServerInfoLogic.Reset();
        LogEnableVars.enableNetLog = false;
        LogEnableVars.enableAllLogLevels = false;
        LogEnableVars.enableErrorNetLog = false;
        Log.MinLevel = LogLevel.Info;
        Module.maxID = 10;
        PopUpCenter.Reset();
        TopUpCenter.Reset();
        MainView.ins = null;
        MainView.dicIgnoreEscClose.Clear();
        Widgets.UIRuntime.Reset();
        PointerInput.Reset();
        Screen.Reset();
        UISafeArea.list.Clear();
        UIAnchorAutoUpdate.list.Clear();
        PlatformServices.Reset();
        PresentationStatics.Reset();
    }
}
