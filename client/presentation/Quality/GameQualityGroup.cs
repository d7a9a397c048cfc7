/*
 * Registers the settings views and the quality proxy, together with its command type, when the
 * module group starts, and removes the proxy by name on disposal; the command only logs the name
 * of the notification it receives.
 */
using Engine;
using Facade;

namespace Client;

public class GameQualityGroup : ModuleGroup
{
    public override void Init()
    {
        SettingsViews.Register();
        Register(new GameQualityProxy(), typeof(GameQualityCommand));
    }

    public override void Dispose()
    {
        var f = AppFacade.instance!;
        f.RemoveProxy(GameQualityProxy.NAME);
        f.RemoveMultiCommand([]);
    }
}

public class GameQualityProxy : Proxy
{
    public const string NAME = "GameQualityProxy";
    public GameQualityProxy() : base(NAME) => GameNetWork.GetInstance(GameNetWork.NormalKey);
}

public class GameQualityCommand : SimpleCommand
{
    public override void Execute(INotification notification) => Log.Info("没有处理的消息  " + notification.Name);
}
