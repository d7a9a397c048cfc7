/*
 * Builds the hero test world in its constructor: the Lua state gets the hero scripts first, then
 * the preload table, loader, data group, recorder, hero record and map module are put into the
 * client's static slots. Tests change script values with Run, trigger the mirror with Send, and
 * read results from Skills, Base and Sent. Because that state is static, a world must be disposed
 * before the next one is built.
 */
using Engine;
using Facade;
using Scripting;
using Client.Tests.PlayerData;

namespace Client.Tests.Worlds;

/// <summary>
/// A fresh client with the player-data group registered, the hero scripts on a real Lua state, a hero record and
/// (optionally) a hero character on a map module; records the facade notifications the mirror sends.
/// </summary>
public sealed class HeroWorld : IDisposable
{
    public readonly ClientFixture Fx = new();
    public readonly LuaMainState Lua = new();
    public readonly List<(string name, object? body)> Sent = new();
    public readonly CCharacterInfo_Fight_Hero Record = new() { job = 71, sex = 2 };
    /// <summary>
    /// Created even when the world is built without a hero; in that case it exists but is not
    /// attached to the module.
    /// </summary>
    public readonly HeroCharacter Hero;
    public readonly LoadUtil.GameLoader Loader;

    sealed class Recorder(HeroWorld w) : Mediator("PlayerDataRecorder")
    {
        /// <summary>
        /// Only these five names reach Sent, so a test that checks another notification must add it
        /// here first.
        /// </summary>
        public override IEnumerable<string> ListNotificationInterests() => new[]
        {
            NoticeConst.SELF_PLAYER_SKILL_CHANGE_TO_REFRESH_CONTROL, NoticeConst.TERRITORIAL_WAR_SHOW_OR_HIDE,
            NoticeConst.SELF_PLAYER_PET_ARRAY_DATA_CHANGE_TO_SHOW_SKILL, NoticeConst.PLAYER_CHARACTER_DIE,
            NoticeConst.SHOW_NEW_SYS_POP_TIP,
        };

        public override void HandleNotification(INotification n) => w.Sent.Add((n.Name, n.Body));
    }

    public HeroWorld(bool withHero = true)
    {
        Lua.Start();
        Lua.DoString(HeroScripts.Source, "hero");
        ScriptConfig.source = LuaConfigHelp.scriptConfigSource;
        PreLoadBundle.preLoadDic.Clear();
        // The job keys are boxed doubles, so a lookup with a boxed int 71 would miss. Any table
        // name other than "preLoadBundle" answers null.
        PreLoadBundle.GetDBTable = name => name != "preLoadBundle" ? null : new Dictionary<string, object?>
        {
            ["commonList"] = new List<object?>(),
            ["proList"] = new Dictionary<object, object?>
            {
                [41.0] = new List<object?> { "Role/Job41" },
                [71.0] = new List<object?> { "Role/Job71", "Skill/Job71" },
            },
        };
        Loader = GameVars.getCommonObj().AddComponent<LoadUtil.GameLoader>();
        GameVars.loader = Loader;
        new GameDataManagerGroup().Init();
        // Registered after the group's Init, so nothing sent during Init appears in Sent.
        AppFacade.instance!.RegisterMediator(new Recorder(this));
        MainCityModuleProxy.heroInfo = Record;
        var module = new GameObject("MainCity").AddComponent<MainCityModule>();
        MainCityModule.instance = module;
        Hero = new GameObject("Hero").AddComponent<HeroCharacter>();
        if (withHero) module.hero = Hero;
    }

    public PlayerSkillData Skills => GameDataManager.Inst.playerSkillData;
    public PlayerBaseData Base => GameDataManager.Inst.playerBaseData;

    public void Send(string name, object? body = null) => AppFacade.instance!.SendNotification(name, body);

    public void Run(string lua) => Lua.DoString(lua, "test");

    /// <summary>
    /// The boxed result must be unboxed as double before the cast to int, which cuts off a
    /// fraction: 2.9 becomes 2. A nil result throws.
    /// </summary>
    public int Int(string lua) => (int)(double)Lua.DoString("return " + lua, "test")[0]!;

    /// <summary>The player-module table built by the scripts' ModuleBody(...).</summary>
    public LuaTable Body(string args) => (LuaTable)Lua.DoString($"return ModuleBody({args})", "body")[0]!;

    public string[] Names() => Sent.Select(s => s.name).ToArray();

    public void Dispose()
    {
        PreLoadBundle.GetDBTable = null;
        PreLoadBundle.preLoadDic.Clear();
        ClientRuntime.Reset();
        Lua.Dispose();
        Fx.Dispose();
    }
}
