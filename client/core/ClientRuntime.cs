using Engine;

namespace Client;

/// <summary>Starts a fresh run in this process: the process-wide state of the client goes back to its start values.</summary>
public static class ClientRuntime
{
    public static void Reset()
    {
        AppFacade.Reset();
        LMainApp.Instatce = null;
        GameVars.isInit = false;
        GameVars.isDebug = true;
        GameVars.commonObj = null;
        GameVars.uiRoot = null;
        GameVars.uiCamera = null;
        GameVars.mainCamera = null;
        GameVars.loader = null;
        GameVars.tickUtils = null;
        GameVars.updateAssetHelp = null;
        GameVars.isHotUpdate = false;
        GameVars.launchResUrl = null;
        GameVars.isUseSdkLogin = false;
        GameVars.isIntranetRes = false;
        GameVars.isPreUpdate = false;
        GameVars.isMinPackage = false;
        GameVars.isAssetBundleEncrypt = false;
        GameVars.isSplitAsset = true;
        GameVars.fileStr = "file:///";
        GameVars.localCacheAssetPath = "";
        GameVars.streamingAssetUrl = null;
        GameVars.rawAssetsPath = null;
        DebugTimeStep.ClearAll();
        ConfigManager.Reset();
        ConfigInfo.cList.Clear();
        ModuleManager.Reset();
        GameScene.Reset();
        ChatUtil.Reset();
        StringFilterLogic.Reset();
        UIAtlasHelp.Reset();
        MultiLanguageManager.dicCache = new Dictionary<string, string>();
        LocalGameConfig.Reset();
        LuaFacade.fnNotification = null;
        LuaPort.Reset();
        LuaConfigHelp.Reset();
        LuaMain.instance = null;
        Scripting.LuaState.Main?.Dispose();
        ScriptConfig.source = null;
        GameDataManager.Reset();
        MainCityModuleProxy.heroInfo = null;
        MainCityModule.instance = null;
        MainCityModuleCommand.isFirstEnterMap = true;
        StoryModuleLogic.loginCount = 0;
        AoeConfigUtil.Reset();
        BuffConfigUtil.Reset();
        CollectItemConfigUtil.Reset();
        NpcConfigUtil.Reset();
        MapConfigUtil.Reset();
        BaseSceneLogic.sceneEventDispatcher = new UEventDispatcher();
        StoryModuleLogic.stroyEventDispatcher.Clear();
        AnimationModuleLogic.aniEventDispatcher.Clear();
        ScriptSeams.Reset();
        ClientHooks.Reset();
        Widgets.TextLayout.isIgnoreMarkTheEndOfWord = false;
        Widgets.TextLayout.isMarkTheEndOfWord = false;
        UIToggleIDHelp.maxId = 20000;
        GameNetWork.ResetAll();
        ProtoMsgManager.Reset();
        NetDevSettings.allowInsecureConnections = false;
        NetSettings.Reset();
        LogicServerInfo.ServerInfoLogic.Reset();
        LogEnableVars.enableNetLog = false;
        LogEnableVars.enableAllLogLevels = false;
        LogEnableVars.enableErrorNetLog = false;
        Log.MinLevel = LogLevel.Info;
        ModuleManager.Reset();
        ModuleUtil.HandlerModuleOpenFun = null;
        Module.maxID = 10;
        PopUpCenter.Reset();
        TopUpCenter.Reset();
        GameScene.Reset();
        GameScene.currentMapId = null;
        MainView.ins = null;
        MainView.dicIgnoreEscClose.Clear();
        Widgets.UIRuntime.Reset();
        PointerInput.Reset();
        UISafeArea.list.Clear();
        UIAnchorAutoUpdate.list.Clear();
        PlatformServices.Reset();
    }
}
