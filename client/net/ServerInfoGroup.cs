/*
 * Connects the FLUSH notification, which ServerInfoLogic.SaveToServer raises with its packed text,
 * to a proxy call. Init registers the proxy and the command under that one name, and Dispose takes
 * both out again. The command passes the notification's body on to the proxy as text.
 */
using Facade;

namespace Client;

public class ServerInfoGroup : ModuleGroup
{
    public const string FLUSH = "SERVER_INFO_FLUSH_TO_SERVER";

    public override void Init() => Register(new ServerInfoProxy(), typeof(ServerInfoCommand), FLUSH);

    public override void Dispose()
    {
        var f = AppFacade.instance!;
        f.RemoveProxy(ServerInfoProxy.NAME);
        f.RemoveMultiCommand([FLUSH]);
    }
}

/// <summary>Would send the packed client settings to the server; the request is not defined yet, so it sends nothing.</summary>
public class ServerInfoProxy : Proxy
{
    public const string NAME = "ServerInfoProxy";

    public ServerInfoProxy() : base(NAME) => GameNetWork.GetInstance(GameNetWork.NormalKey);

    public void Req_Flush_Client_Info(string clientInfo) { }

    public void Handler_SC_GAME_C_CLIENT_INFO(Protocol.NetEventData eventData) { }
}

public class ServerInfoCommand : SimpleCommand
{
    public ServerInfoProxy? proxy;

    public override void Execute(INotification notification)
    {
        if (notification.Name != ServerInfoGroup.FLUSH) return;
        // Looked up on first use and then kept; while no proxy is found the flush is dropped
        // without an error.
        proxy ??= AppFacade.instance?.GetProxy<ServerInfoProxy>(ServerInfoProxy.NAME);
        proxy?.Req_Flush_Client_Info(notification.Body?.ToString() ?? "");
    }
}
