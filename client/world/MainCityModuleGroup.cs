/*
 * Wires the map and expand-city proxies and commands into the application facade. Init registers
 * each proxy with its command, and Dispose takes the same proxies and command names out again, so
 * the two methods must change together.
 */
using Facade;

namespace Client;

public class MainCityModuleGroup : ModuleGroup
{
    /// <summary>
    /// Shared by Init and Dispose. A new case in MainCityModuleCommand.Execute is reached through
    /// this group only if its name is added here.
    /// </summary>
    public static readonly string[] commandNames =
    [
        "SERVER_CHANGE_MAP_TO_MAP_ID", "CS_SCENE_PLAYER_MOVE", "SCENE_ENTERMAP_END", "CS_PLAYER_STOP_MOVE", "AUTO_FIGHT_STATE_CHANGE",
        "SELF_COLLECT_ITEM_STATE_CHANGE", "SKILL_MODULE_SINGLE_SKILL_CHANGE", "PLAYER_MAIN_EXP_CHANGE_TO_SCENE",
        "CS_TRAP_CLIENT_BE_TRIGGER", "SCENE_MONSTER_TRANSFORMER_WANNA_ACTIVE",
    ];

    public override void Init()
    {
        Register(new MainCityModuleProxy(), typeof(MainCityModuleCommand), commandNames);
        Register(new ExpandCityModuleProxy(), typeof(ExpandCityModuleCommand));
    }

    public override void Dispose()
    {
        var f = AppFacade.instance!;
        f.RemoveProxy(MainCityModuleProxy.NAME);
        f.RemoveMultiCommand(commandNames);
        f.RemoveProxy(ExpandCityModuleProxy.NAME);
        // The expand-city command was registered without names, so its list is empty.
        f.RemoveMultiCommand([]);
    }
}

public class ExpandCityModuleProxy : Proxy
{
    public const string NAME = "ExpandCityModuleProxy";
    public ExpandCityModuleProxy() : base(NAME) { }
}

public class ExpandCityModuleCommand : SimpleCommand
{
    public override void Execute(INotification notification) => AppFacade.instance?.GetProxy<ExpandCityModuleProxy>(ExpandCityModuleProxy.NAME);
}
