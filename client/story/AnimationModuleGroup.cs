/*
 * Registers a data-free proxy and a command with an empty notice list, and removes both again by
 * the same name and list.
 */
using Facade;

namespace Client;

/// <summary>The animation-plot module group: a proxy without data and a command registered for no notification.</summary>
public class AnimationModuleGroup : ModuleGroup
{
    static readonly string[] Notices = [];

    public override void Init() => Register(new AnimationModuleProxy(), typeof(AnimationCommand), Notices);

    public override void Dispose()
    {
        // There is no null check, so the facade must still exist when the group is disposed.
        var f = AppFacade.instance!;
        f.RemoveProxy(AnimationModuleProxy.NAME);
        f.RemoveMultiCommand(Notices);
    }
}

public class AnimationModuleProxy : Proxy
{
    public const string NAME = "AnimationModuleProxy";
    public AnimationModuleProxy() : base(NAME) { }
}

public class AnimationCommand : SimpleCommand
{
    public override void Execute(INotification notification)
    {
        _ = notification.Name;
        _ = notification.Body;
    }
}
