using Facade;

namespace Client;

/// <summary>The client's facade: one per run, installed as the framework's instance.</summary>
public class AppFacade : NotificationFacade
{
    static AppFacade()
    {
        if (NotificationFacade.Instance is not AppFacade) Install(new AppFacade());
    }

    /// <summary>The installed facade, or null when the framework's instance is not an <see cref="AppFacade"/>.</summary>
    public static AppFacade? instance => NotificationFacade.Instance as AppFacade;

    /// <summary>Makes a fresh facade the process-wide instance (tests, a new run in one process).</summary>
    public static AppFacade Reset() => Install(new AppFacade());

    public void RegisterMultiCommand(Type commandType, string[] names)
    {
        foreach (var n in names) RegisterCommand(n, commandType);
    }

    public void RemoveMultiCommand(string[] names)
    {
        foreach (var n in names) RemoveCommand(n);
    }

    /// <summary>The proxy under <paramref name="proxyName"/> as a <typeparamref name="T"/>; null when none is registered.</summary>
    public T? GetProxy<T>(string proxyName) where T : class, IProxy
    {
        var p = RetrieveProxy(proxyName);
        return p == null ? null : (T)p;
    }
}
