namespace Facade;

/// <summary>
/// Receives the notifications it lists. The facade reads <see cref="ListNotificationInterests"/> once,
/// when the mediator is registered.
/// </summary>
public interface IMediator
{
    string MediatorName { get; }
    IEnumerable<string> ListNotificationInterests();
    void HandleNotification(INotification notification);
    void OnRegister();
    void OnRemove();
}

public class Mediator : Notifier, IMediator
{
    public Mediator(string mediatorName, object? viewComponent = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(mediatorName);
        MediatorName = mediatorName;
        ViewComponent = viewComponent;
    }

    public string MediatorName { get; }
    public object? ViewComponent { get; set; }
    public virtual IEnumerable<string> ListNotificationInterests() => Array.Empty<string>();
    public virtual void HandleNotification(INotification notification) { }
    public virtual void OnRegister() { }
    public virtual void OnRemove() { }
}
