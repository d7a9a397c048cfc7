using Facade;

namespace Client;

public class ServerInfoGroup : ModuleGroup
{
    public override void Init() => Register(new ServerInfoProxy(), typeof(ServerInfoCommand), "SERVER_INFO_FLUSH_TO_SERVER");
}

public class ServerInfoProxy : Proxy
{
    public const string NAME = "ServerInfoProxy";
    public ServerInfoProxy() : base(NAME) { }
}

public class ServerInfoCommand : SimpleCommand
{
}
