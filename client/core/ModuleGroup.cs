using Facade;

namespace Client;

/// <summary>Registers the commands, proxies and mediators of one feature area.</summary>
public class ModuleGroup
{
    public virtual void Init() { }
    public virtual void Dispose() { }

    /// <summary>Registers <paramref name="proxy"/>, then the command type under each name in order.</summary>
    protected static void Register(IProxy proxy, Type commandType, params string[] names)
    {
        var f = AppFacade.instance!;
        f.RegisterProxy(proxy);
        f.RegisterMultiCommand(commandType, names);
    }
}
