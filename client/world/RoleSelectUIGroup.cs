using Facade;

namespace Client;

public class RoleSelectUIGroup : ModuleGroup
{
    public override void Init() => Register(new RoleSelectUIProxy(), typeof(RoleSelectUICommand));
}

public class RoleSelectUIProxy : Proxy
{
    public const string NAME = "RoleSelectUIProxy";
    public RoleSelectUIProxy() : base(NAME) { }
}

public class RoleSelectUICommand : SimpleCommand
{
}
