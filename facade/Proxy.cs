namespace Facade;

/// <summary>Holds shared data under a name; commands and mediators fetch it from the facade.</summary>
public interface IProxy
{
    string ProxyName { get; }
    object? Data { get; set; }
    void OnRegister();
    void OnRemove();
}

public class Proxy : Notifier, IProxy
{
    public Proxy(string proxyName, object? data = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(proxyName);
        ProxyName = proxyName;
        Data = data;
    }

    public string ProxyName { get; }
    public object? Data { get; set; }
    public virtual void OnRegister() { }
    public virtual void OnRemove() { }
}
