using Engine;
using Facade;

namespace Client;

/// <summary>An engine component that is also a mediator of the facade: it registers with its interest list and names itself.</summary>
public class BehaviourMediator : Component, IMediator
{
    public bool isDispose;
    /// <summary>The interest list taken at registration; null while not registered.</summary>
    public List<string>? listNoticeName;

    public virtual object? ViewComponent { get => null; set { } }

    public virtual IEnumerable<string> ListNotificationInterests() => listNoticeName ?? new List<string>();

    public virtual void SendNotification(string notificationName) => AppFacade.instance!.SendNotification(notificationName);
    public virtual void SendNotification(string notificationName, object? body) => AppFacade.instance!.SendNotification(notificationName, body);
    public virtual void SendNotification(string notificationName, object? body, string? type) => AppFacade.instance!.SendNotification(notificationName, body, type);

    public virtual void Dispose()
    {
        isDispose = true;
        ClearMediator();
        if (IsAlive) Destroy(GameObject);
    }

    protected override void OnDestroy() => ClearMediator();

    public virtual List<string>? GetListNotificationInterests() => null;
    public virtual void HandleNotification(INotification notification) { }
    public virtual void OnRegister() { }
    public virtual void OnRemove() { }

    public virtual string MediatorName => throw new NotImplementedException("Mediator Method is not implemented");

    /// <summary>Registers with the facade when there is something to listen to.</summary>
    public void RegisterMediator()
    {
        listNoticeName = GetListNotificationInterests();
        if (listNoticeName != null && listNoticeName.Count > 0 && MediatorName != null)
            AppFacade.instance!.RegisterMediator(this);
    }

    public void ClearMediator()
    {
        if (listNoticeName == null) return;
        var name = MediatorName;
        listNoticeName = null;
        if (name != null) AppFacade.instance?.RemoveMediator(name);
    }
}
