using Engine;
using Facade;

namespace Client;

/// <summary>
/// A long-lived robot component on its own object under the common object, registered as a mediator. A received
/// notification goes to the robot's own table of handlers by name, with its body.
/// </summary>
public abstract class RobotBase : Component, IMediator
{
    protected readonly Dictionary<string, Action<object?>> m_dicRegHandle = new();

    protected static T Make<T>(string name) where T : RobotBase
    {
        var go = new GameObject(name);
        go.Transform.SetParent(GameVars.getCommonObj().Transform, false);
        return go.AddComponent<T>();
    }

    public abstract string MediatorName { get; }
    protected abstract string[] Interests { get; }
    public IEnumerable<string> ListNotificationInterests() => Interests;

    public virtual void HandleNotification(INotification notification)
    {
        if (m_dicRegHandle.TryGetValue(notification.Name, out var handle)) handle(notification.Body);
    }

    public void OnRegister() { }
    public void OnRemove() { }

    /// <summary>Fills the handler table and registers the robot with the facade.</summary>
    public void Init()
    {
        m_dicRegHandle.Clear();
        RegisterHandles();
        AppFacade.instance!.RegisterMediator(this);
    }

    protected abstract void RegisterHandles();

    protected static float Now => Time.RealtimeSinceStartup;
}
