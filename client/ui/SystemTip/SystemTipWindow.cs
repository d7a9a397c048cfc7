using Engine;
using Facade;

namespace Client;

/// <summary>What the three tip windows share: cached, the named parts of their view's storage, the clear notice.</summary>
public abstract class SystemTipWindow : UITopWindow
{
    protected readonly Dictionary<string, Action<INotification>> m_dicRegHandle = new();

    public override void ModuleAwake()
    {
        isCache = true;
        CreateParts();
    }

    protected abstract void CreateParts();

    /// <summary>Empties the waiting texts; tips already on screen run out.</summary>
    protected abstract void ClearQueue();

    /// <summary>A named object of the view's storage, or null.</summary>
    protected GameObject? Part(string name) => GetComponent<UIStorage>()?.GetObject(name) as GameObject;

    protected GameObject RequiredPart(string name) =>
        Part(name) ?? throw new InvalidOperationException(moduleName + ": the view's storage has no object named " + name);

    public override List<string>? GetListNotificationInterests() => [NoticeConst.CLEAR_ALL_SYS_AND_POP_TIP];

    public override void HandleNotification(INotification notification)
    {
        base.HandleNotification(notification);
        if (m_dicRegHandle.TryGetValue(notification.Name, out var handle)) handle(notification);
        if (notification.Name == NoticeConst.CLEAR_ALL_SYS_AND_POP_TIP) ClearQueue();
    }

    /// <summary>Real seconds since start-up.</summary>
    protected static float Now => Time.UnscaledTime;
}
