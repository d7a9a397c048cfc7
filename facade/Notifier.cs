namespace Facade;

/// <summary>
/// Base of commands, proxies and mediators: sends through the facade it belongs to
/// (the one that created or registered it), else through <see cref="NotificationFacade.Instance"/>.
/// </summary>
public abstract class Notifier
{
    NotificationFacade? facade;

    public NotificationFacade Facade
    {
        get => facade ?? NotificationFacade.Instance;
        internal set => facade = value;
    }

    public void SendNotification(string name, object? body = null, string? type = null) =>
        Facade.SendNotification(name, body, type);
}
