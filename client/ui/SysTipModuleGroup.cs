/*
 * Registers a bare proxy and a command that adds no behaviour of its own under three tip
 * notification names, written as literals.
 */
using Facade;

namespace Client;

public class SysTipModuleGroup : ModuleGroup
{
    public override void Init() => Register(new SysTipModuleProxy(), typeof(SysTipModuleCommand), "SHOW_NEW_SYS_TIP", "SHOW_NEW_POP_TIP", "SHOW_NEW_SYS_POP_TIP");
}

public class SysTipModuleProxy : Proxy
{
    public const string NAME = "SysTipModuleProxy";
    public SysTipModuleProxy() : base(NAME) { }
}

public class SysTipModuleCommand : SimpleCommand
{
}
