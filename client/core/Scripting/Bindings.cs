using Scripting;

namespace Client;

/// <summary>
/// The native classes the scripts see, in one place. Each line exposes a class under its own name with all its
/// public members; later subsystems add their lines here.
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
        foreach (var _ in Steps(state)) { }
    }

    /// <summary>
    /// The same registrations in about a dozen steps, so the loading can spread them over frames (all of them at
    /// once took about a hundred milliseconds of one frame).
    /// </summary>
    public static IEnumerable<int> Steps(LuaState state)
    {
        NetBindings.Register(state);
        yield return 1;
        CharacterBindings.Register(state);
        yield return 2;
        WorldBindings.Register(state);
        yield return 3;
        StoryBindings.Register(state);
        yield return 4;
        state.Classes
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
        yield return 5;
        state.Classes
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
        yield return 6;
        state.Classes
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
            .Register<GameScene>()
            .Register(typeof(UITools))
            .Register<LuaUIEventListener>()
            .Register<LuaUIItemRender>()
            .Register<LuaUITreeNodeRender>()
            .Register(typeof(UIFactory))
            .Register<UIItemList>();
        yield return 7;
        state.Classes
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
        yield return 8;
        ChatBindings.Register(state);
        PresentationBindings.Register(state);
        yield return 9;
        SceneRenderBindings.Register(state);
        UiKitBindings.Register(state);
        yield return 10;
        CombatBindings.Register(state);
        yield return 11;
        FxBindings.Register(state);
        RaceBindings.Register(state);
        DevToolsBindings.Register(state);
    }
}
