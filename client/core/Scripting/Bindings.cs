using Scripting;

namespace Client;

/// <summary>
/// The native classes the scripts see: the groups of binding files, in order. Each line of a binding file exposes a class
/// under its own name with all its public members; "ScriptSurface.txt" beside this file lists what they expose, and a
/// test holds it.
/// </summary>
public static class Bindings
{
    /// <summary>Delegate types native code builds from script functions; compiled when the state starts.</summary>
    public static readonly Type[] DelegateTypes =
    {
        typeof(Action<ModuleParams>), typeof(Action<ModuleParams, float>), typeof(Action<ModuleParams, List<string>>), typeof(Action<Module>),
        typeof(Action), typeof(Action<bool>), typeof(Action<float>), typeof(Action<bool, string>), typeof(Action<bool, System.Numerics.Vector3>),
        typeof(Action<UIItemRender>), typeof(Func<object?, object?, int>), typeof(Widgets.EventDelegate.Callback),
    };

    public static void Register(LuaState state)
    {
        foreach (var group in Groups) group(state);
    }

    /// <summary>
    /// The same registrations in about a dozen steps, so the loading can spread them over frames (all of them at
    /// once took about a hundred milliseconds of one frame). A group's classes are read (their members, by
    /// reflection) on a worker while frames go on, the next group's while this one registers, so the registration
    /// on this thread finds them read and the worker's data reaches the collector a group at a time.
    /// </summary>
    public static IEnumerable<int> Steps(LuaState state)
    {
        var read = Read(state, 0);
        for (int i = 0; i < Groups.Length; i++)
        {
            while (!read.IsCompleted) yield return i;
            if (i + 1 < Groups.Length) read = Read(state, i + 1);
            Groups[i](state);
            yield return i + 1;
        }
    }

    static Task Read(LuaState state, int group)
    {
        var types = state.Classes.Collect(() => Groups[group](state));
        return Task.Run(() => Scripting.Binding.ClassRegistry.Plan(types));
    }

    /// <summary>Classes of extension methods: registered first, so that every class they extend has them as members.</summary>
    static void Extensions(LuaState s) => s.Classes.Register(typeof(Widgets.ViduExpand));

    static readonly Action<LuaState>[] Groups =
    [
        s => { Extensions(s); NetBindings.Register(s); },
        CharacterBindings.Register,
        WorldBindings.Register,
        StoryBindings.Register,
        s => { BootAndServices(s); ResourceBindings.Register(s); },
        PlayerData,
        ModulesAndWindows,
        WidgetClasses,
        s => { ChatBindings.Register(s); PresentationBindings.Register(s); },
        s => { SceneRenderBindings.Register(s); UiKitBindings.Register(s); },
        CombatBindings.Register,
        s => { FxBindings.Register(s); RaceBindings.Register(s); DevToolsBindings.Register(s); },
    ];

    static void BootAndServices(LuaState s) =>
        s.Classes
            .Register(typeof(GameServerAddress))
            // boot and settings
            .Register<LMainApp>()
            .Register<LanguageType>()
            .Register(typeof(GameVars))
            .Register<LoadUtil.LoaderTools>()
            .Register<LoadUtil.GameLoader>()
            .Register(typeof(GameVersion))
            .Register(typeof(LogEnableVars))
            .Register(typeof(DebugTimeStep))
            .Register<AppFacade>()
            // the doors and the data conversion
            .Register(typeof(LuaFacade))
            .Register(typeof(LuaTools))
            .Register(typeof(CsInfoToLuaUtil))
            .Register<LuaBehaviourProxy>()
            // platform services
            .Register<BridgeControl>()
            .Register<AndroidBrige>()
            .Register<IOSBrige>()
            .Register<WebGLBrige>()
            .Register<HttpPostDingDingRobot>()
            .Register<HttpPostWebRequest>()
            .Register<GvoiceMgr>()
            .Register(typeof(QCloudManager))
            .Register<QCloudControl>()
            .Register(typeof(ThinkDataManager))
            .Register(typeof(PrintDotQELK))
            .Register<PrintDotManager>()
            .Register<EnumPrintDotType>();

    static void PlayerData(LuaState s) =>
        s.Classes
            // the player-data mirror and the hero's skills
            .Register<GameDataManager>()
            .Register<PlayerBaseData>()
            .Register<PlayerSkillData>()
            .Register<PlayerSkillItemData>()
            .Register<SkillItemData>()
            .Register<SkillGuideData>()
            .Register<SkillUpgradeSkillItemData>()
            .Register<SkillReleaseType>()
            .Register<SkillTargetType>()
            .Register<SkillGuideType>()
            .Register<SkillGuideModelType>()
            .Register<SkillAoeShapeType>()
            .Register<SkillAoeStartType>()
            .Register(typeof(ColdControl))
            .Register(typeof(BattleTools))
            // the world: navigation
            .Register(typeof(NavPathUtils));

    static void ModulesAndWindows(LuaState s) =>
        s.Classes
            // modules, windows and scene layers
            .Register<ModuleManager>()
            .Register<ModuleUtil>()
            .Register<ModuleParams>()
            .Register<Module>()
            .Register<BehaviourMediator>()
            .Register<UIWindow>()
            .Register<UITopWindow>()
            .Register(typeof(PopUpCenter))
            .Register(typeof(TopUpCenter))
            .Register(typeof(TipCenter))
            .Register<FriendChatInfoMgr>()
            .Register<com.qelk.proto.ChatTaget>()
            .Register<MainView>()
            .Register(typeof(Engine.KeyInput))
            .Register(typeof(Engine.KeyCode))
            .Register<UISafeArea>()
            .Register<GameScene>()
            .Register(typeof(UITools))
            .Register<LuaUIEventListener>()
            .Register<UIItemRender>()
            .Register<UITreeNodeRender>()
            .Register<LuaUIItemRender>()
            .Register<LuaUITreeNodeRender>()
            .Register(typeof(UIFactory))
            .Register<UIItemList>();

    static void WidgetClasses(LuaState s) =>
        s.Classes
            // widgets
            .Register<Widgets.UIEventListener>()
            .Register<Widgets.UIPanel>()
            .Register<Widgets.UIWidget>()
            .Register<Widgets.UILabel>()
            .Register<Widgets.UISprite>()
            .Register<Widgets.UITexture>()
            .Register<Widgets.UIButton>()
            .Register<Widgets.UIToggle>()
            .Register<Widgets.UIProgressBar>()
            .Register<Widgets.UISlider>()
            .Register<Widgets.TweenPosition>()
            .Register<Widgets.TweenScale>()
            .Register<Widgets.TweenAlpha>();
}
