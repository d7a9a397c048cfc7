/*
 * Runs the client's start-up stages in order and then hands over to the Lua side. Execute starts
 * the StartUp coroutine and returns; StartUp sets the bundle rules, waits for the module
 * coroutine, and only then forwards START_UP to Lua. The yields spread the work over several
 * frames, with progress notices and DebugTimeStep marks between the stages. GetModules supplies
 * the module groups to both the coroutine and the one-frame InitModules.
 */
using System.Collections;
using Facade;

namespace Client;

/// <summary>Runs once on "START_UP": keeps the common bundles, builds the module groups, hands over to the scripts.</summary>
public class StartUpCommand : SimpleCommand
{
    public override void Execute(INotification notification) =>
        Runner.StartCoroutine(StartUp());

    /// <summary>The boot object, or the map editor test mode's object when it started the client.</summary>
    static Engine.Component Runner => LMainApp.Instatce != null ? LMainApp.Instatce : MainCityEditorMode.instance!;

    public static IEnumerator StartUp()
    {
        var facade = AppFacade.instance!;
        facade.SendNotification(NoticeConst.LOADING_UPDATE_SCENE_PROGRESS, 0.76f);
        DebugTimeStep.AddStep("varn StartUpCommand Execute");
        // The bundle rules come first so that they already hold when the module groups and the
        // atlases are set up.
        RegisterLoad();
        DebugTimeStep.AddStep("varn StartUpCommand Execute RegisterCommon");
        yield return Runner.StartCoroutine(InitModulesCoroutine());
        DebugTimeStep.AddStep("varn StartUpCommand Execute InitModules");
        yield return null;
        facade.SendNotification(NoticeConst.LOADING_UPDATE_SCENE_PROGRESS, 0.77f);
        DebugTimeStep.AddStep("varn StartUpCommand Execute End");
        // The command is removed before Lua is told, so a START_UP sent on the facade from here on
        // no longer starts this sequence through it.
        facade.RemoveCommand(NoticeConst.START_UP);
        LuaFacade.SendNotification(NoticeConst.START_UP);
        DebugTimeStep.AddStep("varn StartUpCommand Execute Lua End");
    }

    static IEnumerator InitModulesCoroutine()
    {
        ModuleManager.instance.InitModules(GetModules());
        HDRManager.ins.InitManager();
        DebugTimeStep.AddStep("varn StartUpCommand Execute InitModules HDRManager");
        SoundManager.ins.InitVolume();
        DebugTimeStep.AddStep("varn StartUpCommand Execute InitModules SoundManager");
        yield return null;
        // Waiting on the nested coroutine holds back the hand-over to Lua until the atlas
        // coroutine has ended.
        yield return Runner.StartCoroutine(UIAtlasHelp.LoadAtlasCoroutine());
        DebugTimeStep.AddStep("varn StartUpCommand Execute InitModules UIAtlasHelp");
        yield return null;
    }

    /// <summary>The bundle rules of the start-up.</summary>
    public static void RegisterLoad()
    {
        if (!MainCityModule.isEditorMode) PreLoadBundle.AddCommonToKeep();
        LoadUtil.AssetBundleLoader.AddAutoDecodeUrl("Effect");
        LoadUtil.AssetBundleLoader.AddKeepBundle("Map/texture");
        LoadUtil.AssetBundleLoader.AddKeepBundle("Map");
    }

    public static void RegisterCommon() => RegisterLoad();

    /// <summary>
    /// Each call builds a new list with new group objects, so two calls share no groups.
    /// </summary>
    public static List<ModuleGroup> GetModules() => new()
    {
        new TestMonoModuleGroup(),
        new MainCityModuleGroup(),
        new SysTipModuleGroup(),
        new StoryModuleGroup(),
        new GameDataManagerGroup(),
        new ServerInfoGroup(),
        new GameQualityGroup(),
        new ControlUIGroup(),
        new RoleSelectUIGroup(),
    };

    /// <summary>A one-frame variant of the module step (no caller).</summary>
    public static void InitModules()
    {
        ModuleManager.instance.InitModules(GetModules());
        UIAtlasHelp.LoadAtlas();
    }
}
